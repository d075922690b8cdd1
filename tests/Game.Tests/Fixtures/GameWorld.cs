using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;
using ChainDerby.Engine.Ui;
using ChainDerby.Game.cars;
using ChainDerby.Game.level;

namespace ChainDerby.Game.Tests.Fixtures;

/// <summary>
/// A headless runtime whose four level scenes are all built by one fixture builder, stepped on the
/// manual clock at 60 frames per second with scripted pointer input. Any fault a hook reports
/// fails the test unless the test passes its own error writer.
/// </summary>
internal sealed class GameWorld
{
    public const int LevelScenes = 4;
    public const float PointerY = 360f;

    public GameWorld(Action<Scene> level, int startScene = 0, SettingsStore? settings = null, TextWriter? errors = null,
        IAnalyticsSink? analytics = null)
    {
        var catalog = new SceneCatalog();
        for (int i = 0; i < LevelScenes; i++)
        {
            catalog.Add("level" + i, level);
        }
        Settings = settings ?? SettingsStore.InMemory();
        Runtime = new Runtime(new RuntimeOptions
        {
            Scenes = catalog,
            AnalyticsSink = analytics ?? Analytics,
            Settings = Settings,
            ErrorOutput = errors ?? new FaultWriter(),
        });
        Runtime.Log.LineWritten += Log.Add;
        Loop = new HeadlessLoop(Runtime);
        Runtime.LoadSceneNow(startScene);
        Frame();
    }

    public Runtime Runtime { get; }
    public HeadlessLoop Loop { get; }
    public SettingsStore Settings { get; }
    /// <summary>Where the events go unless the test gives a sink of its own.</summary>
    public MemoryAnalyticsSink Analytics { get; } = new();
    public List<string> Log { get; } = [];
    public Scene Scene => Runtime.Scene;

    public GameManager Manager => Scene.First<GameManager>()!;
    public CarPlayer Player => Scene.First<CarPlayer>()!;
    public AIcars Opponent => Scene.First<AIcars>()!;

    public void Frame() => Loop.Frame();

    public void Frames(int count) => Loop.Frames(count);

    /// <summary>Frames of 1/60 s adding up to the given seconds of real time.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds * 60.0));

    /// <summary>Runs whole frames until the given number of physics steps has run.</summary>
    public void Steps(int count)
    {
        var counter = Scene.First<StepCounter>()!;
        int target = counter.Steps + count;
        while (counter.Steps < target)
        {
            Frame();
        }
    }

    /// <summary>Holds pointer button 0 at x (a press in the first frame it is held).</summary>
    public void Hold(float x) => Loop.Input = Loop.Input with { Pointer = new(x, PointerY), Button0 = true };

    public void Release() => Loop.Input = Loop.Input with { Button0 = false };

    /// <summary>Presses and releases the pointer on the middle of the named button, as a player would.</summary>
    public void Click(string buttonName)
    {
        var button = Scene.All<Button>().Single(b => b.Name == buttonName);
        var centre = Scene.Ui.RectOf(button.Get<UiRect>()!).Centre;
        Loop.Input = Loop.Input with { Pointer = centre, Button0 = true };
        Frame();
        Release();
        Frame();
    }
}
