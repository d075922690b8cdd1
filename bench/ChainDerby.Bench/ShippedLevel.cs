using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Scenes;
using ChainDerby.Game;
using ChainDerby.Game.cars;
using ChainDerby.Game.level;

namespace ChainDerby.Bench;

/// <summary>
/// The busiest level scene of the shipped content (the most opponents), loaded from its file and
/// played headless on the manual clock: started, and steered by a slow side-to-side drag.
/// </summary>
internal sealed class ShippedLevel
{
    private readonly HeadlessLoop _loop;
    private readonly string _scene;
    private int _frame;

    public ShippedLevel()
    {
        var scenes = new SceneFileSource(FindContent(), [GameAssembly.Assembly]);
        var runtime = new Runtime(new RuntimeOptions { Scenes = scenes, Seed = 1 });
        _loop = new HeadlessLoop(runtime);
        _scene = scenes.ListedScenes.MaxBy(name => runtime.LoadSceneNow(name).All<AIcars>().Count)!;
        Console.WriteLine($"// busiest level: {_scene}, {Runtime.LoadSceneNow(_scene).All<AIcars>().Count} opponents");
    }

    public Runtime Runtime => _loop.Runtime;
    public Scene Scene => Runtime.Scene;
    public bool Playing => Scene.First<GameManager>()!.gameIsStarted;

    /// <summary>Loads the level afresh, taps to start and plays the given frames.</summary>
    public void Restart(int frames)
    {
        Runtime.LoadSceneNow(_scene);
        _loop.Input = new InputFrame { Pointer = new Vector2(640f, 360f), Button0 = true };
        _loop.Frame();
        _loop.Input.Button0 = false;
        _loop.Frame();
        for (int i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    /// <summary>One 60 Hz frame with the pointer held, drifting left and right over about four seconds.</summary>
    public void Frame()
    {
        _frame++;
        _loop.Input = new InputFrame { Pointer = new Vector2(640f + 200f * MathF.Sin(_frame * 0.026f), 360f), Button0 = true };
        _loop.Frame();
    }

    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, "scenes", "scenes.json")))
            {
                return content;
            }
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
