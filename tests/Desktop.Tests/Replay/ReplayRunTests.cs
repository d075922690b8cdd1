/*
 * Records runs of the game and replays them in a separate headless process, then compares the
 * state traces line by line and, for some runs, the analytics. Play starts the built program
 * through Run, insists on exit code 0 and gathers the trace and events; tests that expect a
 * refusal call Run directly and check the code and message. Two tests instead drive a GameSession
 * in this process, to reach the recent-play buffer and the restart key, and hand only the replay
 * to the built game. Names passed to Play and Run become folder and file names under one temporary
 * folder, so runs in the same test need different ones.
 */
using System.Text.RegularExpressions;
using ChainDerby.Desktop.Audio;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Input;
using ChainDerby.Desktop.Replay;
using ChainDerby.Desktop.Scenes;
using ChainDerby.Desktop.Tests.Audio;
using ChainDerby.Desktop.Tests.Hardening;
using ChainDerby.Desktop.Tests.Hosting;
using ChainDerby.Desktop.Tests.Input;
using ChainDerby.Engine.Core;
using Raylib_cs;

namespace ChainDerby.Desktop.Tests.Replay;

/// <summary>Recorded runs of the built game, replayed headless: the same analytics (time aside) and trace, or a clear refusal.</summary>
[SlowTest]
public sealed partial class ReplayRunTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(180);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task EveryLevel_RecordedHeadless_ReplaysToTheSameAnalyticsAndTrace_AndRecordingChangesNothing()
    {
        // Level 1 is won within these frames, so its replay crosses into the next scene.
        int levels = GameScenes.Create(ShippedContent.Root).ListedScenes.Count;
        // Levels run side by side, but the three runs of one level stay in order, because the
        // replay reads the file that the first run writes.
        var runs = Enumerable.Range(1, levels).Select(level => Task.Run(() =>
        {
            string[] play = ["--headless", "--scene", $"level{level}", "--autoplay", "--seed", "7", "--frames", "3600", "--mute"];
            var recorded = Play($"rec{level}", [.. play, "--record", _folder.File($"level{level}.replay")]);
            // The same arguments without --record: a difference from the recorded run would mean
            // that recording affects play.
            var unrecorded = Play($"plain{level}", play);
            var replayed = Play($"replay{level}", "--headless", "--replay", _folder.File($"level{level}.replay"), "--mute");
            return (level, recorded, unrecorded, replayed);
        })).ToArray();

        foreach (var (level, recorded, unrecorded, replayed) in await Task.WhenAll(runs))
        {
            Assert.Equal(recorded.Trace, unrecorded.Trace);
            Assert.Equal(recorded.Analytics, unrecorded.Analytics);
            Assert.Equal(3600, replayed.Trace.Length);
            Assert.Equal(recorded.Trace, replayed.Trace);
            // Two empty lists would compare equal, so this makes sure there were events to
            // compare.
            Assert.True(recorded.Analytics.Length > 0, $"level {level} reported nothing");
            Assert.Equal(recorded.Analytics, replayed.Analytics);
        }
    }

    [Fact]
    public void CutShortReplay_PlaysToItsLastWholeFrame_AndDamagedOrForeignOnesAreRefusedClearly()
    {
        string replay = _folder.File("run.replay");
        var recorded = Play("rec", "--headless", "--scene", "level2", "--autoplay", "--seed", "3", "--frames", "600", "--mute", "--record", replay);
        byte[] bytes = File.ReadAllBytes(replay);

        string cut = _folder.File("cut.replay");
        // The last record ends in four bytes that follow its payload, so losing three spoils that
        // record alone: 599 of the 600 frames remain. Play still requires exit code 0, so a cut
        // replay is a warning and not a failure.
        File.WriteAllBytes(cut, bytes[..^3]);
        var played = Play("cut", "--headless", "--replay", cut, "--mute");
        Assert.Contains("interrupted", played.Errors);
        Assert.Equal(recorded.Trace[..599], played.Trace);

        string damaged = _folder.File("damaged.replay");
        byte[] flipped = (byte[])bytes.Clone();
        // With 600 frames recorded, the middle of the file lies among the frames and not in the
        // header, which is why the error is expected to name a frame.
        flipped[bytes.Length / 2] ^= 0x5A;
        File.WriteAllBytes(damaged, flipped);
        var (code, _, errors) = Run("damaged", "--headless", "--replay", damaged, "--mute");
        Assert.Equal(1, code);
        Assert.Contains($"replay {damaged}: frame ", errors);
        Assert.Contains("damaged", errors);

        // The same replay against content with one colour changed.
        string content = _folder.File("content");
        ShippedContent.CopyTo(content);
        File.WriteAllText(Path.Combine(content, "materials", "wall.json"), """{ "colour": "#E03030" }""");
        (code, _, errors) = Run("foreign", "--headless", "--replay", replay, "--content", content, "--mute");
        // Content that differs is reported as a usage error, unlike the damaged file above, which
        // exits with 1. The way out is an option, and the message has to name it.
        Assert.Equal(GameCommandLine.UsageError, code);
        Assert.Contains("other content", errors);
        Assert.Contains("--force", errors);
        var forced = Play("forced", "--headless", "--replay", replay, "--content", content, "--force", "--mute");
        Assert.Contains("may play out otherwise", forced.Errors);
        // Only the number of frames is checked, since a forced replay on other content is not
        // promised to play the same.
        Assert.Equal(600, forced.Trace.Length);
    }

    [Fact]
    public void ContentFolder_ACopyPlaysTheSame_ABrokenOrMissingOneFailsNamingWhatIsWrong()
    {
        string copy = _folder.File("copy");
        ShippedContent.CopyTo(copy);
        string[] play = ["--headless", "--scene", "level1", "--autoplay", "--seed", "4", "--frames", "900", "--mute"];
        var shipped = Play("shipped", play);
        var copied = Play("copied", [.. play, "--content", copy]);
        Assert.Equal(shipped.Trace, copied.Trace);
        Assert.Equal(shipped.Analytics, copied.Analytics);

        string broken = _folder.File("broken");
        ShippedContent.CopyTo(broken);
        // Just one template is removed, and the error must give its path within the content folder
        // as well as the option that chose the folder.
        File.Delete(Path.Combine(broken, "templates", "arena", "wall.json"));
        var (code, _, errors) = Run("broken", "--headless", "--scene", "level1", "--frames", "5", "--content", broken);
        Assert.Equal(1, code);
        Assert.Contains("--content", errors);
        Assert.Contains("templates/arena/wall.json", errors);

        (code, _, errors) = Run("missing", "--headless", "--frames", "5", "--content", _folder.File("nowhere"));
        Assert.Equal(1, code);
        Assert.Contains($"no folder '{_folder.File("nowhere")}'", errors);
    }

    [Fact]
    public void RecentPlay_SavedAfterASceneChange_StartsThereAndReplaysTheRunsTail()
    {
        // Level 2 is won well inside these frames; a 5 s buffer then holds the level after it alone.
        string data = _folder.File("recent");
        string trace = _folder.File("recent.trace");
        var options = new LaunchOptions
        {
            Headless = true, Scene = "level2", AutoplayAfter = 0, Seed = 7, Frames = 6000, Mute = true, DataDir = data, Trace = trace,
        };
        string? saved;
        using (var session = GameSession.Create(options, GameScenes.Create(GameLauncher.ShippedContentRoot), TextWriter.Null, TextWriter.Null))
        {
            string hash = ContentHash.Of(GameLauncher.ShippedContentRoot);
            // With no record path, the play is held only for SaveRecent. The state handed to the
            // header function becomes the start of the saved replay, which here lies in a later
            // scene than the run's own start.
            session.Recorder = new ReplayRecorder(session.Runtime, state => new ReplayHeader(GameVersion.Text, hash, 1280, 720, state),
                recordPath: null, keepRecent: true, TextWriter.Null, keepSeconds: 5);
            session.LoadStartScene();
            // The trace is closed at the end of this block, before it is read back below. The save
            // comes after it but while the session is still open.
            using (var stateTrace = StateTrace.Create(trace, TextWriter.Null))
            {
                HeadlessHost.Run(session, options, TextWriter.Null, trace: stateTrace);
            }
            saved = session.Recorder.SaveRecent(data).Path;
        }

        Assert.NotNull(saved);
        Assert.StartsWith(Path.Combine(data, "replays"), saved);
        var replay = ReadReplay.Of(saved);
        string start = replay.Header.Start.Scene;
        // Were the start still level2, the buffer would reach back past the scene change and the
        // test would not cover it.
        Assert.NotEqual("level2", start);
        var replayed = Play("replay", "--headless", "--replay", saved, "--mute");
        // The saved replay starts partway through the run, so the frame field at the head of each
        // line is dropped before comparing.
        string[] recorded = [.. File.ReadAllLines(trace).Select(WithoutFrame)];
        // The replay covers the end of the run: one of 200 frames, for example, is compared with
        // the last 200 lines of the trace.
        string[] tail = recorded[^replay.Frames.Count..];
        Assert.StartsWith($"scene={start} ", tail[0]);
        Assert.Equal(tail, replayed.Trace.Select(WithoutFrame));
    }

    /// <summary>
    /// Runs the game to a successful end and returns its trace lines, its events and its error
    /// text. The time field is cut from each event because it differs between runs, and a missing
    /// analytics file counts as no events.
    /// </summary>
    private (string[] Trace, string[] Analytics, string Errors) Play(string name, params string[] args)
    {
        string trace = _folder.File($"{name}.trace");
        var (code, output, errors) = Run(name, [.. args, "--trace", trace]);
        Assert.True(code == 0, $"{string.Join(' ', args)} exited {code}: {output}{errors}");
        string analytics = Path.Combine(_folder.File(name), "analytics.jsonl");
        string[] events = File.Exists(analytics) ? [.. File.ReadAllLines(analytics).Select(line => TimeField().Replace(line, ""))] : [];
        return (File.ReadAllLines(trace), events, errors);
    }

    /// <summary>The player's restart (the R key here) happens between frames: the replay restarts on the same frame.</summary>
    [Fact]
    public void RestartByTheHostsKey_IsRecorded_AndTheReplayRestartsOnTheSameFrame()
    {
        string file = _folder.File("restart.replay");
        string trace = _folder.File("restart.trace");
        var options = new LaunchOptions { Headless = true, Scene = "level1", Seed = 5, Mute = true, DataDir = _folder.File("restart-data") };
        using (var session = GameSession.Create(options, GameScenes.Create(GameLauncher.ShippedContentRoot), TextWriter.Null, TextWriter.Null))
        {
            string hash = ContentHash.Of(GameLauncher.ShippedContentRoot);
            session.Recorder = new ReplayRecorder(session.Runtime, state => new ReplayHeader(GameVersion.Text, hash, 1280, 720, state),
                file, keepRecent: false, TextWriter.Null);
            session.LoadStartScene();
            var devices = new FakeDevices();
            using var stateTrace = StateTrace.Create(trace, TextWriter.Null);
            // The driver gets fake devices and a clock that starts at 0, so the test decides every
            // key press and time step. Its two callbacks lead into the session, whose recorder
            // therefore sees both the frames and the restart.
            var driver = new FrameDriver(session.Runtime, session.Settings, devices, new EngineFrameClock(0.0), autoplay: null,
                new Overlays(session.Runtime), stateTrace)
            {
                EngineFrame = session.RunFrame,
                RestartScene = session.RestartScene,
            };
            double now = 0;
            void Steps(int count)
            {
                for (int i = 0; i < count; i++)
                {
                    // Time moves on before the step, so the first frame comes at 1/60 s and not at
                    // 0.
                    now += 1.0 / 60.0;
                    driver.Step(now, DriverRig.Screen);
                    devices.EndFrame();
                }
            }
            devices.Pad.IsConnected = true;
            Steps(2);
            // The pad's A button is held for three frames and then let go, which starts play
            // before the restart is tried.
            devices.Pad.Down.Add(PadButton.A);
            Steps(3);
            devices.Pad.Down.Clear();
            Steps(120);
            // R is tapped after 2 + 3 + 120 = 125 frames, so its effect shows from the 126th line
            // of the trace.
            devices.Tap(KeyboardKey.R);
            Steps(60);
        }

        var replayed = Play("restart-replay", "--headless", "--replay", file, "--mute");
        string[] recorded = [.. File.ReadAllLines(trace).Select(WithoutFrame)];
        // Skipping the 125 lines before the tap leaves only those after it. A line that is not
        // playing there shows that the restart really happened, so the comparison below cannot
        // pass on a run without one.
        Assert.Contains(recorded.Skip(125), line => line.Contains("playing=False"));
        Assert.Equal(recorded, replayed.Trace.Select(WithoutFrame));
    }

    /// <summary>
    /// Gives each named run its own data folder, so settings and analytics from one run do not
    /// reach another. The exit code is returned unchecked, for tests that expect a failure.
    /// </summary>
    private (int Code, string Output, string Errors) Run(string name, params string[] args)
    {
        string data = _folder.File(name);
        Directory.CreateDirectory(data);
        return GameProcess.Run(GameProcess.BuiltProgram, data, Patience, [.. args, "--data-dir", data]);
    }

    /// <summary>
    /// Drops everything up to and including the first space. A line with no space is returned
    /// whole, as IndexOf then gives -1 and the slice starts at 0.
    /// </summary>
    private static string WithoutFrame(string line) => line[(line.IndexOf(' ') + 1)..];

    /// <summary>
    /// The comma after the value is part of the match, so the field is removed only where another
    /// one follows it.
    /// </summary>
    [GeneratedRegex("\"time\":\"[^\"]*\",")]
    private static partial Regex TimeField();
}
