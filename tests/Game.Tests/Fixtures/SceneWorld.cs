using ChainDerby.Engine.Core;
using ChainDerby.Engine.Routines;

namespace ChainDerby.Game.Tests.Fixtures;

/// <summary>
/// A runtime on the manual clock with one code-built scene (empty unless a builder is given),
/// stepped frame by frame with the input given for each; log lines and faults are kept.
/// </summary>
internal sealed class SceneWorld
{
    public SceneWorld(Action<Scene>? build = null, int seed = 1)
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            Scenes = new SceneCatalog().Add("level", build ?? (_ => { })),
            ErrorOutput = Errors,
            Seed = seed,
        });
        Runtime.Log.LineWritten += Log.Add;
        Loop = new HeadlessLoop(Runtime);
        Runtime.LoadSceneNow(0);
    }

    public Runtime Runtime { get; }
    public HeadlessLoop Loop { get; }
    public StringWriter Errors { get; } = new();
    public List<string> Log { get; } = [];
    public Scene Scene => Runtime.Scene;
    public Time Time => Runtime.Time;

    public void Frame(InputFrame input = default)
    {
        Loop.Input = input;
        Loop.Frame();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>Frames until the routine ends; fails past the limit.</summary>
    public int RunUntilFinished(Routine routine, int limit = 3000)
    {
        int frames = 0;
        while (!routine.IsFinished)
        {
            Assert.True(frames < limit, $"routine still running after {limit} frames");
            Frame();
            frames++;
        }
        return frames;
    }

    public void PressSecondaryButton() => Frame(new InputFrame { Button1 = true });
}
