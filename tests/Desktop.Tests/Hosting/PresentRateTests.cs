/*
 * Runs the game through the window's frame driver on a fake clock and checks that the present rate
 * does not change the play. DriverRig takes one step per present, while the engine keeps its own
 * frames of a sixtieth of a second, so a step may run several engine frames or none. The first
 * tests measure time on the rig's clock. The later ones write a state trace of each run through
 * the Run helper and compare traces line by line, both between rates and between a recording and
 * its replay.
 */
using System.Text.RegularExpressions;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Input;
using ChainDerby.Desktop.Replay;
using ChainDerby.Desktop.Scenes;
using ChainDerby.Engine.Core;
using Raylib_cs;
using ChainDerby.Game.cars;
using ChainDerby.Game.level;
using Xunit.Abstractions;

namespace ChainDerby.Desktop.Tests.Hosting;

/// <summary>The window's frame driver at the present rates players' screens and caps give.</summary>
public sealed partial class PresentRateTests(ITestOutputHelper output)
{
    private const double EngineFrame = 1.0 / 60.0;

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(144)]
    [InlineData(240)]
    public void AHitsRecovery_LastsTheSameRealTime_AtEveryPresentRate(int presentRate)
    {
        var rig = DriverRig.On(GameScenes.Create(ShippedContent.Root), presentRate: presentRate);
        rig.Runtime.Scene.First<GameManager>()!.StartTheGame();
        // Half as many steps as presents in a second, so the game has run for half a second at
        // each rate.
        rig.Steps(presentRate / 2);
        var car = rig.Runtime.Scene.All<AIcars>().First(c => c.speedMax == 2400f);

        // Stages the hit by hand. The flag has to be up before the loop below, which waits for the
        // recovery routine to clear it.
        car.speed = 0f;
        car.hitted = true;
        car.StartRoutine(CarContacts.AfterHit(car));
        double hitAt = rig.Now;
        // The limit of 5 s makes a car that never recovers fail the range check instead of hanging
        // the test.
        while (car.hitted && rig.Now - hitAt < 5.0)
        {
            rig.Step();
        }

        // The range is 0.883 to 0.917 s, one engine frame either side. At 30 presents a second
        // that is just one present wide, as the clock is only read after whole steps.
        double recovery = rig.Now - hitAt;
        output.WriteLine($"present rate {presentRate}: recovered after {recovery:F3} s");
        // Half a second's pause, then 100 a frame up to 2400 and past it: 0.9 s, as tuned at 60 Hz.
        Assert.InRange(recovery, 0.9 - EngineFrame, 0.9 + EngineFrame);
    }

    /// <summary>
    /// A key held from a poll reaches the next engine frame due, whose picture is presented a
    /// present after the step that ran it (the window draws a step's result while the next step's
    /// input is read): from the poll, at most one engine frame plus one present.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void InputReachesTheNextEngineFrame_AndIsOnScreenAPresentAfterIt(int presentRate)
    {
        var rig = DriverRig.On(new SceneCatalog().Add("button", TestButtons.Centred), presentRate: presentRate);
        double present = 1.0 / presentRate;
        var latencies = new List<double>();
        for (int press = 0; press < 60; press++)
        {
            // Waits 3 to 9 presents, so that at rates which do not match the engine's the presses
            // fall at different points within an engine frame.
            rig.Steps(press % 7 + 3);
            rig.Devices.Held.Add(KeyboardKey.A);
            // The key is read during the next step, which ends one present from now, so the
            // latency counts from there.
            double polled = rig.Now + present;
            do
            {
                rig.Step();
            }
            while (rig.Runtime.Input.Axis("Horizontal") == 0f);
            // If the step that polls also runs the engine frame, the difference is 0 and only the
            // present that shows it remains: 6.9 ms at 144. The upper bound there is 16.7 + 6.9 =
            // 23.6 ms.
            latencies.Add(rig.Now - polled + present);
            // The axis must be back at zero before the next press, or the loop would end at once.
            // Three steps at 144 last 20.8 ms, longer than an engine frame, so the release is
            // seen.
            rig.Devices.Held.Clear();
            rig.Steps(3);
        }

        output.WriteLine($"present rate {presentRate}: poll to photon mean {latencies.Average() * 1000:F1} ms, max {latencies.Max() * 1000:F1} ms; "
            + $"from the input, up to {present * 1000:F1} ms more");
        Assert.InRange(latencies.Max(), present - 1e-9, EngineFrame + present + 1e-9);
    }

    [Fact]
    public void TheSameSeedAndInput_PlayTheSameEngineFrames_AtEveryPresentRate()
    {
        using var folder = new TempFolder();
        // ToList makes the runs happen once. Left lazy, each assertion below would play them all
        // again.
        var runs = new[] { 30, 60, 120, 240 }.Select(rate => Run(folder, rate, frames: 1500)).ToList();

        // Shows that a level really began: empty logs would also be equal to each other.
        Assert.Contains(runs[0].Analytics, line => line.Contains("level_start", StringComparison.Ordinal));
        Assert.All(runs, run => Assert.Equal(1500, run.Trace.Length));
        Assert.All(runs.Skip(1), run => Assert.Equal(runs[0].Trace, run.Trace));
        Assert.All(runs.Skip(1), run => Assert.Equal(runs[0].Analytics, run.Analytics));
    }

    [Fact]
    public void AReplayRecordedAtThirtyPresentsASecond_PlaysTheRecordedRun_AtOneHundredAndFortyFour()
    {
        using var folder = new TempFolder();
        string file = folder.File("thirty.replay");
        var recorded = Run(folder, 30, frames: 600, record: file);

        using var replay = ReplayFile.Open(file);
        var options = new LaunchOptions
        {
            Headless = true, Scene = replay.Header.Start.Scene, Seed = replay.Header.Start.Seed, Mute = true, DataDir = folder.File("played-data"),
        };
        using var session = GameSession.Create(options, GameScenes.Create(ShippedContent.Root), TextWriter.Null, TextWriter.Null);
        // Restored before the scene is loaded, so that the scene is built from the recorded
        // starting state.
        session.Runtime.Restore(replay.Header.Start);
        session.LoadStartScene();
        string trace = folder.File("played.trace");
        var player = new ReplayPlayer(replay.Frames());
        // The block closes the trace before it is read back below.
        using (var stateTrace = StateTrace.Create(trace, TextWriter.Null))
        {
            var rig = new DriverRig(session.Runtime, session.Settings, presentRate: 144, trace: stateTrace, session: session, replay: player);
            // Ends with the recording and not at a frame count. The 600 frames are 10 s of play:
            // about 300 presents when recorded, about 1440 here.
            while (!player.IsOver)
            {
                rig.Step();
            }
        }

        Assert.Equal(recorded.Trace, File.ReadAllLines(trace));
    }

    /// <summary>A run of level 1 under the autopilot through the window's frame driver at a present rate, on a fake clock.</summary>
    private static (string[] Trace, string[] Analytics) Run(TempFolder folder, int presentRate, int frames, string? record = null)
    {
        // Each rate has its own data folder, so the analytics of one run are not added to
        // another's.
        var options = new LaunchOptions { Headless = true, Level = 1, Seed = 29, Mute = true, DataDir = folder.File($"data-{presentRate}") };
        using var session = GameSession.Create(options, GameScenes.Create(ShippedContent.Root), TextWriter.Null, TextWriter.Null);
        if (record is not null)
        {
            // Set before the start scene is loaded, so the recording covers the run from its
            // beginning.
            session.Recorder = new ReplayRecorder(session.Runtime, state => new ReplayHeader(GameVersion.Text, "test", 1280, 720, state),
                record, keepRecent: false, TextWriter.Null);
        }
        session.LoadStartScene();
        string trace = folder.File($"run-{presentRate}.trace");
        using (var stateTrace = StateTrace.Create(trace, TextWriter.Null))
        {
            // At 30 presents a second one step covers two engine frames; the limit keeps the last
            // step from running past the count asked.
            var rig = new DriverRig(session.Runtime, session.Settings, presentRate, AutoplayInput.For(0), stateTrace, session, frameLimit: frames);
            while (rig.Driver.Frames < frames)
            {
                rig.Step();
            }
        }
        // Closed here so that the replay file is finished when the caller opens it.
        session.Recorder?.Dispose();
        string[] analytics = [.. File.ReadAllLines(Path.Combine(options.DataDir, "analytics.jsonl")).Select(line => TimeField().Replace(line, ""))];
        return (File.ReadAllLines(trace), analytics);
    }

    /// <summary>
    /// Takes the comma after the value too. The times are removed because they may differ between
    /// runs that play the same.
    /// </summary>
    [GeneratedRegex("\"time\":\"[^\"]*\",")]
    private static partial Regex TimeField();
}
