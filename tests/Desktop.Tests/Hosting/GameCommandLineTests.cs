/*
 * Feeds argument arrays to GameCommandLine.Run and checks what comes back: the exit code, the text
 * written to the two writers, and the LaunchOptions handed to the launch callback. The callback is
 * a lambda that stores the options or sets a flag, so parsing is tested without starting a game.
 * Refused arguments must end in UsageError with the callback never called, while accepted ones
 * must reach it as one LaunchOptions compared whole. Text a test does not look at goes to
 * TextWriter.Null.
 */
using ChainDerby.Desktop.Hosting;

namespace ChainDerby.Desktop.Tests.Hosting;

public sealed class GameCommandLineTests
{
    /// <summary>
    /// Rows hold either a value its option cannot take or options that do not go together, such as
    /// --force or --replay-speed without a replay. In the last three, two options name one file.
    /// "./x" and "t/../t" spell "x" and "t" differently, so comparing the arguments as plain text
    /// would let them through.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "12x8")]
    [InlineData("--size", "-5x720")]
    [InlineData("--level", "two")]
    [InlineData("--level", "-1")]
    [InlineData("--level", "0")]
    [InlineData("--vsync", "maybe")]
    [InlineData("--analytics", "yes")]
    [InlineData("--frames", "0")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--headless", "--frames", "3", "--screenshot", "shot.png")]
    [InlineData("--bench-frames", "0")]
    [InlineData("--frames", "3", "--bench-frames", "3")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "  ")]
    [InlineData("--replay", "r", "--record", "x")]
    [InlineData("--replay", "r", "--seed", "1")]
    [InlineData("--replay", "r", "--scene", "level1")]
    [InlineData("--replay", "r", "--size", "800x600")]
    [InlineData("--replay", "r", "--replay-speed", "0")]
    [InlineData("--replay-speed", "2")]
    [InlineData("--force")]
    [InlineData("--watch", "--record", "x")]
    [InlineData("--watch", "--headless")]
    [InlineData("--edit", "--headless")]
    [InlineData("--edit", "level1", "--scene", "level2")]
    [InlineData("--edit", "--replay", "r")]
    [InlineData("--edit", "--watch")]
    [InlineData("--edit", "--autoplay")]
    [InlineData("--content", "")]
    [InlineData("--levle", "2")]
    [InlineData("--fullscreen", "maybe")]
    [InlineData("--windowed", "--fullscreen", "on")]
    [InlineData("--trace", "")]
    [InlineData("--record", "")]
    [InlineData("--replay", " ")]
    [InlineData("--frames", "3", "--screenshot", "")]
    // One file named twice: a replay overwritten by its own trace, a recording mixed with a trace.
    [InlineData("--replay", "r", "--trace", "r")]
    [InlineData("--record", "x", "--trace", "./x")]
    [InlineData("--frames", "3", "--trace", "t", "--screenshot", "t/../t")]
    public void BadOptions_AreOneLinePointingAtTheHelp_AndExitTwo_WithoutLaunching(params string[] args)
    {
        var errors = new StringWriter();
        bool launched = false;

        // The callback returns 0, so a launch by mistake would show in the exit code as well as in
        // the flag.
        int code = GameCommandLine.Run(args, TextWriter.Null, errors, _ => { launched = true; return 0; });

        Assert.Equal(GameCommandLine.UsageError, code);
        Assert.False(launched);
        // Single fails on no line as well as on two, so an error that also printed the usage text
        // would not pass.
        string line = Assert.Single(errors.Lines());
        Assert.StartsWith("error: ", line);
        Assert.EndsWith("; see chainderby --help", line);
    }

    /// <summary>
    /// Null means the option was not given, which is distinct from an explicit off. In the last row
    /// --msaa stands before --level: the bare option must count as on and leave the next option
    /// alone, not take it as its value.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(true, null, "--fullscreen")]
    [InlineData(true, false, "--fullscreen", "on", "--msaa", "off")]
    [InlineData(false, null, "--fullscreen", "off")]
    [InlineData(false, null, "--windowed")]
    [InlineData(null, true, "--msaa", "--level", "2")]
    public void FullScreenAndMultisampling_TakeOnOrOff_OrStandAloneForOn(bool? fullscreen, bool? msaa, params string[] args)
    {
        // Stays null if the arguments are refused, and then the first assertion below throws, so a
        // row that fails to parse cannot pass.
        LaunchOptions? seen = null;

        GameCommandLine.Run(args, TextWriter.Null, TextWriter.Null, o => { seen = o; return 0; });

        Assert.Equal(fullscreen, seen!.Fullscreen);
        Assert.Equal(msaa, seen.Msaa);
    }

    [Fact]
    public void TheHelp_GivesTheDefaultOfEveryOptionThatTakesAValue_TheFoldersIncluded()
    {
        var output = new StringWriter();

        GameCommandLine.Run(["--help"], output, TextWriter.Null, _ => 0);

        string help = output.ToString();
        // Keeps the help lines that begin with an option and show a value in angle brackets. The
        // default has to be on that same line: one wrapped onto the next would not be found.
        var options = help.Split('\n').Where(line => line.TrimStart().StartsWith("--", StringComparison.Ordinal) && line.Contains(" <")).ToArray();
        // Assert.All passes on an empty list, so without this a change in the help's layout could
        // leave nothing checked.
        Assert.NotEmpty(options);
        Assert.All(options, line => Assert.Contains("Default", line));
        // Resolved on the machine running the test, so the help must show the real folders and not
        // a fixed example path.
        var folders = Engine.Platform.GameFolders.Resolve(null);
        Assert.Contains(folders.Config, help);
        Assert.Contains(folders.State, help);
    }

    /// <summary>
    /// The two kinds need different detection. A symbolic link leads to the replay's path when
    /// followed, but a hard link is a second equal name for the same file, with no target to
    /// follow, so comparing resolved paths alone would miss it.
    /// </summary>
    [Theory]
    [InlineData("a link")]
    [InlineData("a hard link")]
    public void ReplayAndTraceOnOneFileByAnotherName_AreAUsageError_AndTheReplayIsKept(string how)
    {
        using var folder = new TempFolder();
        string replay = folder.File("run.replay"), other = folder.File("other-name");
        File.WriteAllText(replay, "the replay");
        if (how == "a link")
        {
            File.CreateSymbolicLink(other, replay);
        }
        else
        {
            // Without -s, ln makes a hard link. The wait matters: the second name has to exist
            // before Run looks at it. The test needs an ln program on the path.
            using var ln = System.Diagnostics.Process.Start("ln", [replay, other]);
            ln.WaitForExit();
        }
        var errors = new StringWriter();

        int code = GameCommandLine.Run(["--replay", replay, "--trace", other], TextWriter.Null, errors, _ => 0);

        Assert.Equal(GameCommandLine.UsageError, code);
        Assert.Contains("--trace and --replay name the same file", errors.ToString());
        // Both names lead to the same bytes, so a trace written through the other one would have
        // replaced this text.
        Assert.Equal("the replay", File.ReadAllText(replay));
    }

    [Fact]
    public void ArgumentStartingWithAt_IsNoResponseFile()
    {
        // The file holds valid options on purpose. If the argument were expanded into the file's
        // content, "--level 2" would parse and launch, and the flag and the exit code would both
        // give it away.
        using var folder = new TempFolder();
        string file = folder.File("args");
        File.WriteAllText(file, "--level 2");
        var errors = new StringWriter();
        bool launched = false;

        int code = GameCommandLine.Run(["@" + file], TextWriter.Null, errors, _ => { launched = true; return 0; });

        Assert.Equal(GameCommandLine.UsageError, code);
        Assert.False(launched);
        // The message must quote the argument as typed, with its @.
        Assert.Contains($"@{file}", errors.ToString());
    }

    [Fact]
    public void Options_ReachTheLaunch_AsParsed()
    {
        LaunchOptions? seen = null;

        // The callback returns 5, a number Run has no other cause to give here, so the assertion
        // on the code shows that the launch's own result is passed on.
        int code = GameCommandLine.Run(
            ["--level", "2", "--size", "800x600", "--vsync", "off", "--analytics", "off", "--seed", "7",
             "--bench-frames", "30", "--screenshot", "out.png", "--data-dir", "d", "--msaa", "--fullscreen",
             "--mute", "--debug", "--uncapped"],
            TextWriter.Null, TextWriter.Null, o => { seen = o; return 5; });

        Assert.Equal(5, code);
        // Comparing the whole object also catches a property set that no option asked for.
        // SizeChosen has no option of its own: --size sets it together with Width and Height.
        Assert.Equal(new LaunchOptions
        {
            Level = 2, Width = 800, Height = 600, SizeChosen = true, VSync = false, Analytics = false, Seed = 7, BenchFrames = 30,
            Screenshot = "out.png", DataDir = "d", Msaa = true, Fullscreen = true, Mute = true, Debug = true, Uncapped = true,
        }, seen);
    }

    [Fact]
    public void ReplayAndContentOptions_ReachTheLaunch_AsParsed()
    {
        var seen = new List<LaunchOptions>();
        // The order matters, as seen[0] to seen[4] below match these rows by position. The last
        // two show the optional value of --edit: "level3" lands in Scene, while --edit followed by
        // --level leaves Scene unset and fills Level.
        string[][] runs =
        [
            ["--replay", "r.replay", "--replay-speed", "0.5", "--force", "--content", "c", "--headless"],
            ["--record", "out.replay", "--scene", "level2"],
            ["--content", "c", "--watch"],
            ["--edit", "level3", "--content", "c"],
            ["--edit", "--level", "2"],
        ];

        foreach (var args in runs)
        {
            Assert.Equal(0, GameCommandLine.Run(args, TextWriter.Null, TextWriter.Null, o => { seen.Add(o); return 0; }));
        }

        Assert.Equal(new LaunchOptions { Replay = "r.replay", ReplaySpeed = 0.5, Force = true, Content = "c", Headless = true }, seen[0]);
        Assert.Equal(new LaunchOptions { Record = "out.replay", Scene = "level2" }, seen[1]);
        Assert.Equal(new LaunchOptions { Content = "c", Watch = true }, seen[2]);
        Assert.Equal(new LaunchOptions { Edit = true, Scene = "level3", Content = "c" }, seen[3]);
        Assert.Equal(new LaunchOptions { Edit = true, Level = 2 }, seen[4]);
    }

    [Fact]
    public void NoOptions_LaunchTheSavedLevelInAWindow()
    {
        LaunchOptions? seen = null;

        // With no arguments each option keeps its default. The saved level is not looked up here:
        // a launch with neither Level nor Scene makes GameSession.ChooseStartScene fall back on
        // the saved number.
        GameCommandLine.Run([], TextWriter.Null, TextWriter.Null, o => { seen = o; return 0; });

        Assert.Equal(new LaunchOptions(), seen);
    }

    [Fact]
    public void Version_ExitsWithoutLaunching_AndTheMenusAboutLineCarriesIt_NotTheTitle()
    {
        bool launched = false;

        // The callback would return 5, so an exit code of 0 can only come from Run answering
        // --version itself.
        int code = GameCommandLine.Run(["--version"], TextWriter.Null, TextWriter.Null, _ => { launched = true; return 5; });

        Assert.Equal(0, code);
        Assert.False(launched);
        // --version prints the entry assembly's version: the test host here, the game in a real run (CI checks that).
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Text);
        Assert.Equal($"ChainDerby {GameVersion.Text}", ChainDerby.Desktop.Menu.MenuRenderer.About);
        // The title is the window's class, which the desktop entry names for docks to match.
        Assert.Equal("ChainDerby", WindowHost.Title);
        // Split into lines so that one whole line has to match: a longer class name that merely
        // starts with the title would fail.
        Assert.Contains($"StartupWMClass={WindowHost.Title}", ChainDerby.Desktop.Install.DesktopEntryInstaller.EntryText("/games/chainderby").Split('\n'));
    }

    [Fact]
    public void InstallDesktopEntry_ReachesTheLaunch()
    {
        LaunchOptions? seen = null;

        // Unlike --version, this option is not answered by Run itself but handed to the launch as
        // a flag.
        GameCommandLine.Run(["--install-desktop-entry"], TextWriter.Null, TextWriter.Null, o => { seen = o; return 0; });

        Assert.Equal(new LaunchOptions { InstallDesktopEntry = true }, seen);
    }
}
