/*
 * Checks that a run can be captured and continued identically in a new runtime. The first test
 * covers the random source, which is brought to a position by seed and number of draws. The second
 * plays a scene, captures the state as the next scene goes live, then feeds the same frame times
 * and input to a restored runtime. Its Probe logs time, random numbers, settings and button edges
 * in each frame, so a difference in any of them breaks the comparison.
 */
using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Engine.Tests.Core;

public sealed class RunStateTests
{
    [Fact]
    public void SkippingToADrawCount_LeavesTheSourceWhereThoseDrawsLeftIt_WhateverRangesTheyTook()
    {
        var played = new GameRandom(42);
        played.Range(0f, 1f);
        played.Range(3, 9);
        // Mixes floats, the full int range and the empty range 5 to 5, so the draw count must mean
        // the same whatever was asked for.
        played.Range(int.MinValue, int.MaxValue);
        played.Range(5, 5);
        played.Range(-2f, 2f);

        var restored = new GameRandom(42);
        restored.SkipTo(played.Draws);

        Assert.Equal(played.Draws, restored.Draws);
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(played.Range(0, 1000), restored.Range(0, 1000));
        }
    }

    [Fact]
    public void ARestoredRuntime_GoesOnAsTheCapturedOne_FromTheSceneThatWentLive()
    {
        // A scene whose every frame reads time, random numbers, settings and a press.
        var trace = new List<string>();
        void Build(Scene scene) => scene.CreateObject("probe").Add<Probe>().Trace = trace;
        var scenes = new SceneCatalog().Add("a", Build).Add("b", Build);
        var original = new Runtime(new RuntimeOptions { Scenes = scenes, Seed = 5 });
        var loop = new HeadlessLoop(original);
        original.LoadSceneNow("a");
        RunState? captured = null;
        // Subscribed after "a" is loaded, so the state captured is the one taken when "b" goes
        // live.
        original.SceneGoingLive += scene => captured = original.CaptureState(scene);
        var frames = new List<(double, InputFrame)>();
        for (int i = 0; i < 40; i++)
        {
            var input = new InputFrame { Button0 = i % 7 < 3, Pointer = new Vector2(i, 2 * i) };
            // Frame lengths grow by 0.1 ms each, so a replay that assumed a constant frame would
            // drift.
            double elapsed = 1.0 / 60 + i * 1e-4;
            // Changes time scale and settings while "a" still runs, so both have to travel in the
            // captured state. The load takes effect after frame 9, so "b" plays frames 10 to 39,
            // which is 30 lines.
            if (i == 9)
            {
                original.Time.TimeScale = 0.5f;
                original.Settings.Write("k", 3);
                original.LoadScene("b");
            }
            loop.Frame(elapsed, input);
            if (i > 9)
            {
                frames.Add((elapsed, input));
            }
        }
        // The copy has to be made before the clear: Skip is lazy, and the replayed scene writes to
        // the same list.
        var expected = trace.Skip(trace.FindIndex(line => line.StartsWith("b "))).ToList();
        trace.Clear();

        var replayed = new Runtime(new RuntimeOptions { Scenes = scenes, Seed = captured!.Seed });
        // Restored before the scene is loaded, so that "b" goes live on the captured state.
        replayed.Restore(captured);
        replayed.LoadSceneNow(captured.Scene);
        var replayLoop = new HeadlessLoop(replayed);
        foreach (var (elapsed, input) in frames)
        {
            replayLoop.Frame(elapsed, input);
        }

        Assert.Equal("b", captured.Scene);
        Assert.Equal(30, expected.Count);
        Assert.Equal(expected, trace);
    }

    private sealed class Probe : Behaviour
    {
        public List<string> Trace = [];

        /// <summary>
        /// The R format prints a double so that it reads back exactly, which makes even a tiny
        /// drift in time visible. The random draw also advances the source once a frame, so a wrong
        /// starting position shows.
        /// </summary>
        protected internal override void OnFrame() => Trace.Add(
            $"{Scene!.Name} {Time.RealSeconds:R} {Time.ScaledTime:R} {Time.FrameCount} {Runtime.Random.Range(0, 1 << 20)} "
            + $"{Runtime.Settings.Read("k", 0)} {Runtime.Input.Pressed(0)} {Runtime.Input.Released(0)}");
    }
}
