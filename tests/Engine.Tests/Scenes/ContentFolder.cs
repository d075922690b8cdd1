using ChainDerby.Engine.Core;
using ChainDerby.Engine.Scenes;

namespace ChainDerby.Engine.Tests.Scenes;

/// <summary>A content folder in a temporary directory, with one scene "test" unless told otherwise.</summary>
internal sealed class ContentFolder : IDisposable
{
    private readonly TempFolder _folder = new();

    public ContentFolder() => Write("scenes/scenes.json", """{ "list": ["test"], "others": [] }""");

    public string Root => _folder.Path;

    public ContentFolder Write(string path, string text)
    {
        string full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public SceneFileSource Source() => new(Root, [typeof(Probe).Assembly]);

    public Runtime NewRuntime(TextWriter? errors = null) =>
        new(new RuntimeOptions { Scenes = Source(), ErrorOutput = errors ?? new StringWriter() });

    /// <summary>Writes the scene "test" and loads it live.</summary>
    public Scene Load(string sceneText, Runtime? runtime = null)
    {
        Write("scenes/test.json", sceneText);
        return (runtime ?? NewRuntime()).LoadSceneNow("test");
    }

    /// <summary>Writes the scene "test" and returns the errors its load reports.</summary>
    public SceneLoadException LoadFails(string sceneText)
    {
        Write("scenes/test.json", sceneText);
        return Assert.Throws<SceneLoadException>(() => NewRuntime().LoadSceneNow("test"));
    }

    public void Dispose() => _folder.Dispose();
}
