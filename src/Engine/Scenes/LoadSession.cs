using System.Collections.Concurrent;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Platform;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Scenes;

/// <summary>
/// One load of content (a scene, or the content check): the files read, the templates and material
/// files made (one instance of each per load, or the ones kept from earlier clean loads) and every
/// error found.
/// </summary>
internal sealed class LoadSession
{
    /// <summary>How deep templates may place templates: far past any real content, well short of the stack's end.</summary>
    public const int MaxTemplateDepth = 32;

    /// <summary>How many objects one scene or template file may make, its templates' copies included: the shipped levels make under 500.</summary>
    public const int MaxObjects = 20_000;

    private readonly string _contentRoot;
    private readonly KeptContent _kept;
    private readonly Dictionary<string, KeptFile> _read = [];
    private readonly Dictionary<string, SceneObject?> _templates = [];
    private readonly HashSet<string> _templatesBeingBuilt = [];
    private readonly Dictionary<string, Material?> _materials = [];

    /// <param name="generated">Meshes kept from earlier loads, shared by equal generator calls; null for this load's own.</param>
    /// <param name="kept">Files, templates and materials of earlier clean loads, checked unchanged; null to read everything.</param>
    public LoadSession(string contentRoot, ComponentTypes types, MeshGenerators generators, ConcurrentDictionary<string, Mesh>? generated = null,
        KeptContent? kept = null)
    {
        _contentRoot = contentRoot;
        _kept = kept ?? KeptContent.None;
        Types = types;
        Meshes = new MeshCalls(generators, generated);
        Values = new ValueReader(this);
        References = new References(types);
        ButtonActions = new ButtonActionReader(References);
        Materials = new MaterialReader(Values);
    }

    public ComponentTypes Types { get; }
    public LoadErrors Errors { get; } = new();
    public ValueReader Values { get; }
    public References References { get; }
    public ButtonActionReader ButtonActions { get; }
    public MaterialReader Materials { get; }
    public MeshCalls Meshes { get; }

    /// <summary>Files read from these bytes instead of the disk, by content path: an editor's unsaved text.</summary>
    public IReadOnlyDictionary<string, byte[]> Held { get; init; } = new Dictionary<string, byte[]>();

    /// <summary>The path in its file of each object built from a scene file's own entries (not from a template's).</summary>
    public Dictionary<SceneObject, string> Origins { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Every file so far came from kept content and nothing was wrong: the same bytes that earlier
    /// clean loads built, so a scene built from them passes its whole-scene rules again.
    /// </summary>
    public bool AllFromKeptContent => _read.Count == 0 && Errors.Count == 0;

    /// <summary>What this load kept with what it read and made anew: for the next load, when this one had no errors.</summary>
    public KeptContent Kept => _kept.With(_read, _templates, _materials);

    /// <summary>As <see cref="Kept"/>, for a load still to come of the scene in that file, which has not been checked.</summary>
    public KeptContent KeptAhead(string sceneFile) => _kept.With(_read, _templates, _materials, sceneFile);

    /// <summary>
    /// Parses a content file. A path that is not a content path, or a file that does not exist, is
    /// reported where it was asked for; broken JSON is reported in the file itself.
    /// </summary>
    public JsonItem? ReadFile(string path, string kind, FileScope? from, int line, string jsonPath)
    {
        if (Held.TryGetValue(path, out var held))
        {
            // Never kept: the next load may hold other bytes, or read the disk's.
            return Parse(path, held, from, line, keep: false);
        }
        if (_kept.File(path) is { } kept)
        {
            if (!_kept.Checked(path))
            {
                // Read for this load, as if from the disk: its scene is checked and then kept as checked.
                _read[path] = kept;
            }
            return kept.Root;
        }
        if (!ContentPath.IsValid(path))
        {
            Report(from, path, line, jsonPath, ContentPath.Describe(path));
            return null;
        }
        string full = ContentPath.Full(_contentRoot, path);
        if (!File.Exists(full) && !Directory.Exists(full))
        {
            Report(from, path, line, jsonPath, $"{kind} file \"{path}\" does not exist");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAll(full, BoundedFile.ContentLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(from, path, line, jsonPath, $"{kind} file \"{path}\" cannot be read: {e.Message}");
            return null;
        }
        return Parse(path, bytes, from, line, keep: true);
    }

    private JsonItem? Parse(string path, byte[] bytes, FileScope? from, int line, bool keep)
    {
        var root = JsonTree.Parse(bytes, out int errorLine, out string error);
        if (root is null)
        {
            Errors.Add(new SceneLoadError(path, errorLine, "$", error, from?.At(line)));
        }
        else if (keep)
        {
            _read[path] = new KeptFile(bytes, root);
        }
        return root;
    }

    /// <summary>The template of that file, built once per load as a detached tree; null if it cannot be.</summary>
    public SceneObject? Template(string path, FileScope? from, int line, string jsonPath)
    {
        if (_templates.TryGetValue(path, out var cached))
        {
            return cached;
        }
        if (_kept.Template(path) is { } kept)
        {
            return kept;
        }
        if (_templatesBeingBuilt.Count >= MaxTemplateDepth)
        {
            Report(from, path, line, jsonPath, $"template \"{path}\" is placed more than {MaxTemplateDepth} templates deep");
            return null;
        }
        if (!_templatesBeingBuilt.Add(path))
        {
            Report(from, path, line, jsonPath, $"template \"{path}\" places itself (directly or through other templates)");
            return null;
        }
        var root = ReadFile(path, "template", from, line, jsonPath);
        SceneObject? template = null;
        if (root is not null)
        {
            var scope = new FileScope(path, Errors, scene: null, from?.At(line));
            var builder = new ObjectBuilder(this, scope);
            template = builder.BuildTemplate(root);
            if (builder.TooLarge)
            {
                // Reported in its own file; placed nowhere, so the files above it stay small.
                template = null;
            }
        }
        _templatesBeingBuilt.Remove(path);
        _templates[path] = template;
        return template;
    }

    /// <summary>The material of that file: one shared instance per file per load.</summary>
    public Material? MaterialFile(string path, FileScope? from, int line, string jsonPath)
    {
        if (_materials.TryGetValue(path, out var cached))
        {
            return cached;
        }
        if (_kept.Material(path) is { } kept)
        {
            return kept;
        }
        var root = ReadFile(path, "material", from, line, jsonPath);
        Material? material = null;
        if (root is not null)
        {
            var scope = new FileScope(path, Errors, scene: null, from?.At(line));
            material = Materials.Read(root, new ValueSite(scope, null, "$"), Path.GetFileNameWithoutExtension(path));
        }
        _materials[path] = material;
        return material;
    }

    private void Report(FileScope? from, string path, int line, string jsonPath, string message)
    {
        if (from is null)
        {
            Errors.Add(new SceneLoadError(path, 1, "$", message));
        }
        else
        {
            from.Error(line, jsonPath, message);
        }
    }
}
