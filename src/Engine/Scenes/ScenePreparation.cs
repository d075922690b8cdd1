namespace ChainDerby.Engine.Scenes;

/// <summary>
/// The work of a later first load of a scene done ahead, one small piece per step: the templates,
/// material files and mesh generator calls its file names, made as its load would make them. A
/// preparation without errors is kept like a clean load's content, so that load only builds the
/// scene's own objects. Its parsed scene file is kept as unchecked: its load checks the scene.
/// Nothing of a running scene is touched (no random draws, no physics), so a run plays the same.
/// </summary>
internal sealed class ScenePreparation
{
    private readonly LoadSession _session;
    private readonly string _file;
    private readonly FileScope _scope;
    private readonly Queue<Action> _steps = new();

    // Template and material files already planned: a file named many times is one step.
    private readonly HashSet<string> _planned = new(StringComparer.Ordinal);

    public ScenePreparation(string scene, KeptContent kept, Func<KeptContent, LoadSession> newSession)
    {
        Scene = scene;
        Base = kept;
        _session = newSession(kept);
        _file = SceneList.SceneFile(scene);
        _scope = new FileScope(_file, _session.Errors, scene: null, via: null);
        _steps.Enqueue(Plan);
    }

    public string Scene { get; }

    /// <summary>The kept content this preparation started from and adds to.</summary>
    public KeptContent Base { get; }

    public bool Finished => _steps.Count == 0;

    /// <summary>What was made, for the next load; null when something was wrong (its load reports it then).</summary>
    public KeptContent? Made => Finished && _session.Errors.Count == 0 ? _session.KeptAhead(_file) : null;

    public void Step()
    {
        if (_steps.TryDequeue(out var step))
        {
            step();
        }
    }

    private void Plan()
    {
        if (_session.ReadFile(_file, "scene", null, 1, "$") is { } root)
        {
            Collect(root, "$");
        }
    }

    private void Collect(JsonItem item, string path)
    {
        switch (item.Kind)
        {
            case JsonItemKind.Object:
                if (item.Member("template") is { Value.IsString: true } placed)
                {
                    EnqueueTemplate(placed.Value.Text, placed.Line, path);
                }
                if (item.Member("generate") is not null)
                {
                    _steps.Enqueue(() => _session.Meshes.TryGenerate(item, new ValueSite(_scope, null, path), out _));
                }
                foreach (var m in item.Members)
                {
                    Collect(m.Value, FileScope.Key(path, m.Name));
                }
                break;
            case JsonItemKind.Array:
                for (int i = 0; i < item.Items.Count; i++)
                {
                    Collect(item.Items[i], FileScope.Index(path, i));
                }
                break;
            case JsonItemKind.String when item.Text.StartsWith(ValueReader.TemplatePrefix, StringComparison.Ordinal):
                EnqueueTemplate(item.Text[ValueReader.TemplatePrefix.Length..], item.Line, path);
                break;
            case JsonItemKind.String when item.Text.StartsWith(ValueReader.MaterialPrefix, StringComparison.Ordinal):
                string material = item.Text[ValueReader.MaterialPrefix.Length..];
                if (_planned.Add(material))
                {
                    _steps.Enqueue(() => _session.MaterialFile(material, _scope, item.Line, path));
                }
                break;
        }
    }

    private void EnqueueTemplate(string template, int line, string path)
    {
        if (_planned.Add(template))
        {
            _steps.Enqueue(() => _session.Template(template, _scope, line, path));
        }
    }
}
