/*
 * Checks when Overlays tells a registered overlay about scenes and frames. A Watcher notes each
 * call as text, and the test compares the whole list, so a missing, repeated or misplaced call
 * fails it.
 */
using ChainDerby.Desktop.Hosting;
using ChainDerby.Engine.Core;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Tests.Hosting;

public sealed class OverlaysTests
{
    private sealed class Watcher : IOverlay
    {
        public List<string> Seen { get; } = [];

        /// <summary>
        /// The suffix appears only when the scene came with a level, which here is the one built
        /// with a GameManager.
        /// </summary>
        public void SceneLive(LiveScene scene) =>
            Seen.Add($"{scene.Scene.Name} live{(scene.Level is null ? "" : " with its level")}");

        public void AfterFrame(Runtime runtime, double elapsed) => Seen.Add($"{runtime.Scene.Name} frame");
    }

    [Fact]
    public void AnOverlayRegisteredOnce_IsToldOfTheCurrentScene_ThenOfEachGoingLive_BeforeThatFramesEnd()
    {
        var world = new TestWorld(new SceneCatalog()
            .Add("one", _ => { })
            .Add("two", scene => scene.CreateObject("Manager").Add<GameManager>()));
        // Loaded before Overlays exists, so the watcher can only hear of this scene if Overlays
        // looks at the current one and does not rely on changes alone.
        world.Runtime.LoadSceneNow("one");
        var overlays = new Overlays(world.Runtime);
        var watcher = overlays.Add(new Watcher());

        Frame(world, overlays);
        world.Runtime.LoadScene("two");
        Frame(world, overlays);
        // RETRY builds the same scene again: a new one for the overlays all the same.
        world.Runtime.LoadScene("two");
        // The name is the same as before, so a check by name would miss this change.
        Frame(world, overlays);

        Assert.Equal(["one live", "one frame", "two live with its level", "two frame", "two live with its level", "two frame"], watcher.Seen);
    }

    /// <summary>
    /// The order is part of the test: the world's frame carries out a requested scene load, and
    /// only then are the overlays told, so they see the new scene in that same frame.
    /// </summary>
    private static void Frame(TestWorld world, Overlays overlays)
    {
        world.Frame();
        overlays.AfterFrame(1.0 / 60.0);
    }
}
