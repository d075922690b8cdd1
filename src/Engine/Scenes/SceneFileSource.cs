using System.Collections.Concurrent;
using System.Reflection;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Scenes;

/// <summary>
/// Scenes from content files. A scene with any error does not start: Build throws one
/// SceneLoadException listing them all, and the scene being built is thrown away.
/// </summary>
public sealed class SceneFileSource : ISceneSource
{
    private SceneList _list;
    private readonly ComponentTypes _types;
    private readonly MeshGenerators _generators;
    private readonly ConcurrentDictionary<string, Mesh> _generated = new();
    private KeptContent _kept = KeptContent.None;
    private readonly MeshBakes _bakes = new();
    private ScenePreparation? _preparation;
    private readonly Dictionary<string, byte[]> _held = new(StringComparer.Ordinal);

    /// <param name="componentAssemblies">Where component types and mesh generators are looked up by name, besides the engine.</param>
    public SceneFileSource(string contentRoot, IReadOnlyList<Assembly> componentAssemblies)
    {
        ContentRoot = contentRoot;
        _types = new ComponentTypes(componentAssemblies);
        _generators = new MeshGenerators(componentAssemblies);
        _list = ReadList();
    }

    /// <summary>Reads the scene list again (the editor added a scene); a broken one throws and the old one stays.</summary>
    public void ReloadList() => _list = ReadList();

    private SceneList ReadList()
    {
        var session = NewSession();
        var list = SceneList.Read(session);
        session.Errors.ThrowIfAny(SceneList.File);
        return list!;
    }

    internal string ContentRoot { get; }

    public IReadOnlyList<string> ListedScenes => _list.List;

    public IReadOnlyList<string> AllScenes => [.. _list.All];

    public bool Contains(string name) => _list.All.Contains(name);

    /// <summary>The path in its scene file of each object the last build made from the file's own entries (not a template's parts).</summary>
    public IReadOnlyDictionary<SceneObject, string> Origins { get; private set; } = new Dictionary<SceneObject, string>();

    /// <summary>Builds read that file (a content path) from these bytes instead of the disk until released: an editor's unsaved text.</summary>
    public void Hold(string file, byte[] bytes) => _held[file] = bytes;

    public void Release(string file) => _held.Remove(file);

    public void Build(Scene scene, string name)
    {
        if (!Contains(name))
        {
            throw new KeyNotFoundException($"There is no scene named '{name}' in {SceneList.File}.");
        }
        // The meshes this source keeps across loads keep their collision bakes with them.
        scene.Physics.Bakes = _bakes;
        var kept = Volatile.Read(ref _kept);
        var unchanged = kept.IfUnchanged(ContentRoot);
        if (unchanged != kept)
        {
            // What was prepared went with the change: prepare again.
            _preparation = null;
        }
        var session = NewSession(unchanged);
        BuildInto(session, scene, SceneList.SceneFile(name));
        session.Errors.ThrowIfAny($"scene '{name}'");
        Volatile.Write(ref _kept, session.Kept);
        Origins = session.Origins;
    }

    /// <summary>
    /// One small piece of the work of a first load of that scene, done ahead (a template, a material
    /// file or a mesh), so that a NEXT later builds only the scene's own objects; nothing once done.
    /// A preparation overtaken by a load starts again; one that met an error leaves it to the load.
    /// </summary>
    public void Prepare(string name)
    {
        // Asked every frame: once done, nothing is looked up or allocated.
        if (_preparation is { Finished: true } done && done.Scene == name || !Contains(name))
        {
            return;
        }
        var kept = Volatile.Read(ref _kept);
        if (_preparation is null || _preparation.Scene != name || (!_preparation.Finished && _preparation.Base != kept))
        {
            // Content that changed is dropped now rather than at the next load.
            var unchanged = kept.IfUnchanged(ContentRoot);
            Interlocked.CompareExchange(ref _kept, unchanged, kept);
            _preparation = new ScenePreparation(name, unchanged, NewSession);
            return;
        }
        _preparation.Step();
        if (_preparation.Made is { } made)
        {
            Interlocked.CompareExchange(ref _kept, made, kept);
        }
    }

    /// <summary>
    /// A load: templates and material files are made once per session, or taken from earlier clean
    /// sessions while their files are unchanged; generated meshes are kept across sessions.
    /// </summary>
    private LoadSession NewSession(KeptContent? kept = null) => new(ContentRoot, _types, _generators, _generated, kept) { Held = _held };

    internal static void BuildInto(LoadSession session, Scene scene, string file)
    {
        var root = session.ReadFile(file, "scene", null, 1, "$");
        if (root is not null)
        {
            new ObjectBuilder(session, new FileScope(file, session.Errors, scene, via: null)).BuildScene(root);
        }
    }
}
