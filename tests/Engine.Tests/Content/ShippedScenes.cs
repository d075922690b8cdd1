/*
 * Finds the repository's content folder by climbing from the test binaries, loads a scene from it
 * into a headless runtime and offers walks over the resulting object tree.
 */
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Scenes;
using ChainDerby.Game;

namespace ChainDerby.Engine.Tests.Content;

/// <summary>The repository's content folder, and its scenes loaded live and run headless.</summary>
internal static class ShippedScenes
{
    public static readonly string[] Levels = ["level1", "level2", "level3", "level4"];

    /// <summary>
    /// Located once, when the class is first used; a failure in Locate then surfaces wrapped in a
    /// TypeInitializationException.
    /// </summary>
    public static string ContentRoot { get; } = Locate();

    /// <summary>Loads a scene and runs it for a few frames; the faults it printed come back too.</summary>
    public static (Scene Scene, string Faults) Run(string name, int frames = 30)
    {
        // Faults are collected as text rather than thrown, so the caller has to check the returned
        // string.
        var faults = new StringWriter();
        var runtime = new Runtime(new RuntimeOptions
        {
            Scenes = new SceneFileSource(ContentRoot, [GameAssembly.Assembly]),
            ErrorOutput = faults,
        });
        runtime.LoadSceneNow(name);
        new HeadlessLoop(runtime).Frames(frames);
        return (runtime.Scene, faults.ToString());
    }

    public static IEnumerable<SceneObject> AllObjects(Scene scene) => scene.RootObjects.SelectMany(Descendants);

    /// <summary>
    /// Depth first, with the root itself ahead of its descendants.
    /// </summary>
    public static IEnumerable<SceneObject> Descendants(SceneObject root) =>
        root.Transform.Children.SelectMany(c => Descendants(c.SceneObject)).Prepend(root);

    private static string Locate()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string content = Path.Combine(dir.FullName, "content");
            // Asking for a src folder beside content singles out the repository root, so a content
            // folder copied next to the binaries is not taken for it.
            if (File.Exists(Path.Combine(content, "scenes", "scenes.json")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
            {
                return content;
            }
        }
        throw new DirectoryNotFoundException("no repository content folder above " + AppContext.BaseDirectory);
    }
}
