/*
 * Runs the game in two ways: as its own process through GameProcess, or inside the test process
 * through Launch with scenes made for the test. Drawing tests let it run a fixed number of frames,
 * save a screenshot and then judge the pixels by colour. Pointer tests drive xdotool from a
 * background task, because Launch holds the test's thread until the game ends, and that task
 * cancels a token to end it. Settings reach the game through a settings.json written to its data
 * folder before it starts.
 */
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Tests.Hardening;
using ChainDerby.Desktop.Scenes;
using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void Game_StartsOnEachLevelScene_DrawsAFrame_AndCloses()
    {
        // Counting the shipped scenes brings a newly listed level into the test by itself; the
        // check for more than zero keeps an empty list from passing without running the loop.
        int levels = GameScenes.Create(ShippedContent.Root).ListedScenes.Count;
        Assert.True(levels > 0);
        for (int level = 1; level <= levels; level++)
        {
            string shot = Path.Combine(_folder.Path, $"level{level}.png");

            var (code, output, errors) = GameProcess.Run(GameProcess.BuiltProgram, _folder.Path, Patience,
                "--level", $"{level}", "--frames", "3", "--screenshot", shot, "--data-dir", _folder.Path);

            Assert.True(code == 0, $"level {level} exited {code}: {output}{errors}");
            // This run is started without --mute, so a message about sound would turn up in its
            // output.
            Assert.DoesNotContain("sound", output + errors);
            var png = Png.Load(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            // A frame that was only cleared would hold very few colours, so more than 50 shows
            // that a scene was drawn.
            Assert.True(png.DistinctColours() > 50, $"level {level} drew a nearly blank frame");
        }
    }

    /// <summary>
    /// Plays 300 autopilot frames three times with the same seed and compares the whole trace
    /// texts, so a single frame that depends on drawing or on the frame rate breaks the equality.
    /// </summary>
    [WindowFact]
    public void AnAutopilotRun_PlaysTheSameEngineFrames_HeadlessCappedAtThirtyAndUncapped()
    {
        string[] run = ["--level", "1", "--autoplay", "--seed", "11", "--frames", "300", "--mute"];
        string Play(string name, params string[] how)
        {
            string data = _folder.File(name);
            Directory.CreateDirectory(data);
            // Each run gets its own data folder with the same cap of 30, so the switches in how
            // are what sets the runs apart.
            File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"FrameCap\": 30 }");
            string trace = _folder.File(name + ".trace");
            var (code, output, errors) = GameProcess.Run(GameProcess.BuiltProgram, data, Patience, [.. run, .. how, "--trace", trace, "--data-dir", data]);
            Assert.True(code == 0, $"{name} exited {code}: {output}{errors}");
            return File.ReadAllText(trace);
        }

        string headless = Play("headless", "--headless");

        Assert.Equal(headless, Play("capped"));
        Assert.Equal(headless, Play("uncapped", "--uncapped"));
    }

    [WindowFact]
    public void ObjectToTheCamerasRight_IsDrawnInTheRightHalf()
    {
        string shot = Path.Combine(_folder.Path, "right.png");
        var scenes = new SceneCatalog().Add("right", TestScenes.BoxToTheRight);

        int code = Launch(new LaunchOptions { Scene = "right", Frames = 2, Screenshot = shot }, scenes);

        Assert.Equal(0, code);
        // Averages the x of nearly pure red pixels. The result is null when none match, which is
        // checked first so that a missing marker is told apart from a misplaced one.
        double? x = Png.Load(shot).MeanX(c => c.R > 200 && c.G < 60 && c.B < 60);
        Assert.NotNull(x);
        // 640 is the middle of a 1280-pixel-wide frame; the further 100 pixels rule out a marker
        // that is merely a little off centre.
        Assert.True(x > 640 + 100, $"the marker's pixels centre on x = {x}");
    }

    [WindowFact]
    public void MeshWrittenInAFrame_IsDrawnChanged_InThatFrame()
    {
        string shot = Path.Combine(_folder.Path, "squashed.png");
        var scenes = new SceneCatalog().Add("squash", TestScenes.SquashedBox);

        // Frame 1 draws the full box (uploading it), frame 2 the squashed one.
        int code = Launch(new LaunchOptions { Scene = "squash", Frames = 2, Screenshot = shot }, scenes);

        Assert.Equal(0, code);
        var png = Png.Load(shot);
        bool Red(Raylib_cs.Color c) => c.R > 200 && c.G < 60 && c.B < 60;
        Assert.NotNull(png.MeanX(Red));
        // Red in the upper half would be the full box of frame 1 still being drawn. In a frame 720
        // rows high the limit is row 358, two rows above the middle, which allows for the box's
        // edge.
        Assert.Equal(0, png.Count(Red, aboveRow: png.Height / 2 - 2));
    }

    [WindowFact]
    public void Effects_TyreMarksBehindATurningCar_AnEdgeArrowAndParticles_AreDrawn()
    {
        string shot = Path.Combine(_folder.Path, "effects.png");
        var scenes = new SceneCatalog().Add("effects", TestScenes.Effects);

        int code = Launch(new LaunchOptions { Scene = "effects", Frames = 100, Screenshot = shot }, scenes);

        Assert.Equal(0, code);
        TestShots.Keep(shot);
        var png = Png.Load(shot);
        var arrowX = png.MeanX(c => c.R > 220 && c.G < 40 && c.B > 220);
        // Comparing null with < gives false, so this also fails when no arrow pixel was found.
        Assert.True(arrowX < 120, $"the arrow's pixels centre on x = {arrowX}");
        // Tyre marks are taken to be dark and nearly grey: red and green below 150, with red and
        // blue less than 15 apart. Passing the full height as aboveRow counts over the whole
        // picture.
        int marks = png.Count(c => c.R < 150 && c.G < 150 && Math.Abs(c.R - c.B) < 15, aboveRow: png.Height);
        Assert.True(marks > 1500, $"only {marks} tyre-mark pixels");
        // Flames are orange: strong red, green from 91 to 189 and little blue.
        int flames = png.Count(c => c.R > 200 && c.G is > 90 and < 190 && c.B < 120, aboveRow: png.Height);
        Assert.True(flames > 300, $"only {flames} flame pixels");
    }

    /// <summary>
    /// Takes one shot without shadows and one with them. The first gives the open floor's
    /// brightness, against which each pixel of the second is judged to be in shade or not.
    /// </summary>
    [WindowFact]
    public void SunShadows_DarkenTheFloorOnce_WhereverCastersOverlap_AndOffLeavesItInFullSun()
    {
        var scenes = new SceneCatalog().Add("sun", TestScenes.SunOnPillar);
        // Writes the setting before launching, as the game has to find it when it starts. The
        // picture is named after the setting, so the second shot does not overwrite the first.
        Png Shot(int shadows)
        {
            File.WriteAllText(Path.Combine(_folder.Path, "settings.json"), $"{{ \"Shadows\": {shadows} }}");
            string shot = Path.Combine(_folder.Path, $"sun-{shadows}.png");
            Assert.Equal(0, Launch(new LaunchOptions { Scene = "sun", Frames = 30, Screenshot = shot }, scenes));
            TestShots.Keep(shot);
            return Png.Load(shot);
        }
        // Picks out reddish pixels, which are left out of the shade count so that a dark side of a
        // red object is not taken for shadowed floor.
        static bool Red(Raylib_cs.Color c) => c.R > c.G + 60;
        static int Light(Raylib_cs.Color c) => c.R + c.G + c.B;
        var off = Shot(0);
        var on = Shot(1);
        // The open floor's light, from the screen's top corners (far from both casters).
        int floor = Math.Min(Light(off[10, 10]), Light(off[off.Width - 10, 10]));

        var shade = new List<int>();
        for (int y = 0; y < on.Height; y++)
        {
            for (int x = 0; x < on.Width; x++)
            {
                // Shade is anything not red with less than 85% of the open floor's light: with a
                // floor of 600, a sum below 510.
                if (!Red(on[x, y]) && Light(on[x, y]) < floor * 0.85)
                {
                    shade.Add(Light(on[x, y]));
                }
            }
        }

        // The same test must find nothing with shadows off, which proves that the threshold picks
        // up shadows and not some other dark part of the scene.
        Assert.Equal(0, off.CountIn(c => !Red(c) && Light(c) < floor * 0.85, 0, 0, off.Width, off.Height));
        // Also guards the average below, which throws on an empty list.
        Assert.True(shade.Count > 3000, $"only {shade.Count} pixels in shade");
        // A box's own faces overlap on the floor, and so do the two pillars' shadows: darkened at
        // each overlap they would show darker levels where they meet, and be darker throughout.
        double mean = shade.Average();
        // With a mean of 300, the darkest shaded pixel must stay above 255; a patch darkened twice
        // would fall below that. The next check keeps the shade as a whole above 40% of the
        // floor's light.
        Assert.True(shade.Min() > mean * 0.85, $"shade from {shade.Min()} to {shade.Max()} (mean {mean:F0}, open floor {floor})");
        Assert.True(mean > floor * 0.4, $"shade at {mean / floor:P0} of the open floor's light");
    }

    /// <summary>
    /// Holds the button for 0.1 s, so the press and the release can fall into different polls.
    /// </summary>
    [WindowFact(needsXdotool: true)]
    public void ScriptedClick_ReachesTheButtonsAction_AndTheSceneSeesItWhereThePointerIs() =>
        ClickReachesTheButton("mousedown", "1", "sleep", "0.1", "mouseup", "1");

    /// <summary>Pressed and released at once, between two polls of the window, as a short touchpad tap is: still a click.</summary>
    [WindowFact(needsXdotool: true)]
    public void ClickPressedAndReleasedBetweenTwoPolls_StillReachesTheButton() => ClickReachesTheButton("click", "1");

    /// <summary>
    /// Launches a scene with a button in the middle while a background task clicks it with the
    /// given xdotool commands, then checks both the button's action and what the scene itself saw
    /// of the pointer.
    /// </summary>
    private void ClickReachesTheButton(params string[] click)
    {
        var scenes = TestScenes.ClickTarget(out var probe);
        using var stop = new CancellationTokenSource();
        var clicker = Task.Run(async () =>
        {
            try
            {
                string window = Xdotool.GameWindow();
                // The pointer's position is only known once it has moved inside the window.
                Xdotool.Run(Patience, ["mousemove", "--window", window, "630", "350", "sleep", "0.2",
                    "mousemove", "--window", window, "640", "360", "sleep", "0.2", .. click]);
                // Waits for the scene to see the release before ending the game. After ten seconds
                // it gives up, so a lost click ends in a failed assertion instead of a long run.
                await Task.WhenAny(probe.Released, Task.Delay(TimeSpan.FromSeconds(10)));
            }
            finally
            {
                // Cancels even when xdotool throws; otherwise the game would go on through all its
                // 3600 frames.
                stop.Cancel();
            }
        });

        int code = Launch(new LaunchOptions { Scene = "click", Frames = 3600 }, scenes, stop.Token);
        // Rethrows whatever went wrong in the clicking task, so an xdotool failure is reported as
        // itself and not as a click that never arrived.
        clicker.GetAwaiter().GetResult();

        Assert.Equal(0, code);
        Assert.True(probe.Released.IsCompleted, "the scene never saw button 0 go up");
        Assert.True(probe.Shown!.Active, "the button's action did not run");
        // The scene's own coordinates must agree with the window position given to xdotool, to
        // within one pixel.
        Assert.Equal(640f, probe.PressedAt!.Value.X, 1f);
        Assert.Equal(360f, probe.PressedAt!.Value.Y, 1f);
    }

    // In-process runs stay mute: the null sound device is set up for the game's own process below.
    [WindowFact(needsXdotool: true)]
    public void DebugCtrlClick_SelectsTheObjectUnderThePointer_AndTheSceneNeverSeesTheClick()
    {
        var scenes = TestScenes.SelectableBox(out var probe, out var selection);
        using var stop = new CancellationTokenSource();
        var clicker = Task.Run(async () =>
        {
            try
            {
                string window = Xdotool.GameWindow();
                // Ctrl goes down before the button and comes up after it, so both the press and
                // the release happen with it held.
                Xdotool.Run(Patience, "mousemove", "--window", window, "630", "350", "sleep", "0.2",
                    "mousemove", "--window", window, "640", "360", "sleep", "0.2",
                    "keydown", "ctrl", "sleep", "0.1", "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "0.1", "keyup", "ctrl");
                await Task.WhenAny(selection.Drawn, Task.Delay(TimeSpan.FromSeconds(10)));
                // A few more frames in which a leaked press would reach the scene.
                await Task.Delay(300);
            }
            finally
            {
                stop.Cancel();
            }
        });

        int code = Launch(new LaunchOptions { Scene = "select", Frames = 3600, Debug = true }, scenes, stop.Token);
        clicker.GetAwaiter().GetResult();

        Assert.Equal(0, code);
        Assert.True(selection.Drawn.IsCompleted, "the box under the pointer was not selected");
        Assert.Null(probe.PressedAt);
    }

    /// <summary>
    /// Overrides the data folder and mute whatever options says, so a test cannot touch the user's
    /// settings or play sound. Normal output is dropped, while errors go to the console.
    /// </summary>
    private int Launch(LaunchOptions options, ISceneSource scenes, CancellationToken stop = default) =>
        new GameLauncher(TextWriter.Null, Console.Error).Launch(options with { DataDir = _folder.Path, Mute = true }, scenes, stop);
}
