/*
 * Builds a runtime with one empty scene, already loaded, and steps it a frame at a time while
 * collecting its log lines.
 */
using ChainDerby.Engine.Core;

namespace ChainDerby.Game.Tests.extras;

/// <summary>A one-scene runtime on the manual clock for the stand-alone behaviours.</summary>
internal sealed class StandaloneWorld
{
    public StandaloneWorld()
    {
        Runtime = new Runtime(new RuntimeOptions { Scenes = new SceneCatalog().Add("test", _ => { }) });
        Runtime.LoadSceneNow(0);
        Loop = new HeadlessLoop(Runtime);
        // Subscribed after the scene has loaded, so lines written during loading are not
        // collected.
        Runtime.Log.LineWritten += Log.Add;
    }

    public Runtime Runtime { get; }
    public HeadlessLoop Loop { get; }
    public Scene Scene => Runtime.Scene;
    public List<string> Log { get; } = [];

    public void Frame(InputFrame input = default)
    {
        // Set on each call, so input from an earlier frame does not linger.
        Loop.Input = input;
        Loop.Frame();
    }
}
