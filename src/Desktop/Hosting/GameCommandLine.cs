/*
 * Turns the program's arguments into a LaunchOptions, passes it to the launch callback and returns
 * that callback's exit code. Run declares the options, lets the autoplay, replay and edit groups
 * add theirs to the same root command, then parses. Single values are checked by custom parsers
 * and option validators, combinations by validators on the root command. Their errors gather in
 * the parse result, which Run looks at before invoking, so a refused command line does not reach
 * the launch callback.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// The game's command line: options in, launch options out; bad input is one line that says what
/// is wrong and points at --help, and exit 2. The help gives every option's default.
/// </summary>
internal static class GameCommandLine
{
    /// <summary>
    /// GameLauncher also gives this code to a replay it refuses because the scene is missing or the
    /// content differs, so changing it changes both exits.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>
    /// Returns UsageError when parsing found an error, otherwise what invoking the parsed command
    /// returns: for a normal start, the result of launch. A help request is answered by the library
    /// without calling launch.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, Func<LaunchOptions, int> launch)
    {
        // The nullable type keeps "not given" (null) apart from a number. The lower bound of 1 is
        // checked here; the number of levels is not known at this point, so a too large N passes.
        var level = new Option<int?>("--level")
        {
            Description = "Start on level N, counted from 1 as the HUD does (1 to the number of levels the scene list holds: its Nth scene). Default: the saved level.",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--level", 1),
        };
        var scene = new Option<string?>("--scene")
        {
            Description = "Start on a scene by name, e.g. one outside the list. Default: the level's scene.",
            HelpName = "NAME",
        };
        // Null when not given, so the action can fill in the default size and still report through
        // SizeChosen whether the player picked one.
        var size = new Option<(int Width, int Height)?>("--size")
        {
            Description = $"Window size (and the virtual screen of --headless). Default: {LaunchOptions.DefaultWidth}x{LaunchOptions.DefaultHeight}, " +
                "or the size the window had when it was last closed.",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        // A bare --fullscreen has no value but does have a result, which Switch reads as on.
        // --vsync below lacks optionalValue and so must be followed by on or off.
        var fullscreen = OnOff("--fullscreen", "Borderless full screen (F11 and Alt+Enter toggle it); this run only.", "the saved setting; alone: on",
            optionalValue: true);
        var windowed = new Option<bool>("--windowed") { Description = "The same as --fullscreen off." };
        var vsync = OnOff("--vsync", "Wait for the display's refresh; this run only.", "the saved setting");
        var msaa = OnOff("--msaa", "4x multisampling; this run only.", "the saved setting; alone: on", optionalValue: true);
        // int.MinValue as the minimum means no lower bound: negative seeds are accepted, and
        // ParseInt leaves the minimum out of its error message.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the game's random numbers. Default: a new one each run.",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--seed", int.MinValue),
        };
        // FolderDefaults runs whenever the options are built, so the folders are resolved on every
        // start and not just when the help is shown.
        var dataDir = NeedsAName(new Option<string?>("--data-dir")
        {
            Description = "Keep every file of the game in DIR: settings, records, analytics, the log, replays, screenshots. " + FolderDefaults(),
            HelpName = "DIR",
        });
        var analytics = OnOff("--analytics", "Write analytics.jsonl in the state folder; it never leaves this machine.");
        var frames = new Option<int?>("--frames")
        {
            Description = "Quit after N frames. Default: run until the window closes.",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--frames", 1),
        };
        var headless = new Option<bool>("--headless") { Description = "No window: a fixed 60 Hz frame loop, as fast as it runs." };
        var screenshot = NeedsAName(new Option<string?>("--screenshot")
        {
            Description = "With --frames: save the last frame as a PNG. Default: none.",
            HelpName = "FILE",
        });
        var checkContent = new Option<bool>("--check-content") { Description = "Check the scene files and assets, print the errors, exit." };
        var installDesktopEntry = new Option<bool>("--install-desktop-entry")
        {
            Description = "Linux: add the game to the application menu (files under your XDG data folder only), exit.",
        };
        var mute = new Option<bool>("--mute") { Description = "No sound." };
        var debug = new Option<bool>("--debug") { Description = "Collider outlines, frame figures; Ctrl+click selects, Ctrl+right-click strikes a car." };
        var benchFrames = new Option<int?>("--bench-frames")
        {
            Description = "Play N frames, then print frame-time percentiles, FPS, CPU time and draw calls. Default: none.",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--bench-frames", 1),
        };
        var trace = NeedsAName(new Option<string?>("--trace")
        {
            Description = "Write one game-state line per frame to FILE (for tests). Default: none.",
            HelpName = "FILE",
        });
        var uncapped = new Option<bool>("--uncapped") { Description = "Draw as fast as possible, ignoring the game's target frame rate." };
        var autoplay = new AutoplayOptions();
        var replay = new ReplayOptions();

        // The option objects themselves are the keys for reading values back, so an option has to
        // be both registered here (or by an AddTo call below) and read in the action through the
        // same instance.
        var root = new RootCommand("ChainDerby: steer your car, swing your wrecking ball, wreck every opponent.")
        {
            level, scene, size, fullscreen, windowed, vsync, msaa, seed, dataDir, analytics, frames, headless, screenshot, checkContent,
            mute, debug, benchFrames, uncapped, trace, installDesktopEntry,
        };
        autoplay.AddTo(root);
        replay.AddTo(root, headless, level, scene, seed, size);
        var edit = new Editor.EditOptions();
        edit.AddTo(root, scene, [headless, .. replay.FileOptions, replay.Watch, .. autoplay.Options]);
        // Covers the options that name a single file; --data-dir names a folder and stays out. A
        // new file option belongs in this list too.
        NoFileTwice(root, [trace, screenshot, .. replay.FileOptions]);
        root.Validators.Add(result =>
        {
            // Presence, not values: a bad value already has its own error.
            bool hasFrames = result.GetResult(frames) is not null;
            bool hasBenchFrames = result.GetResult(benchFrames) is not null;
            // Either option gives the run a known last frame to save, so one of them is enough.
            if (result.GetValue(screenshot) is not null && !hasFrames && !hasBenchFrames)
            {
                result.AddError("--screenshot needs --frames or --bench-frames (it saves the last frame).");
            }
            if (hasFrames && hasBenchFrames)
            {
                result.AddError("--frames and --bench-frames both set the run's length: give one.");
            }
            // --fullscreen counts by presence, whatever its value: "--windowed --fullscreen off"
            // is refused too, although the two agree.
            if (result.GetValue(windowed) && result.GetResult(fullscreen) is not null)
            {
                result.AddError("--windowed and --fullscreen both set full screen: give one.");
            }
            if (result.GetValue(screenshot) is not null && result.GetValue(headless))
            {
                result.AddError("--screenshot needs a window; it cannot be used with --headless.");
            }
        });
        // Runs from Invoke at the end of this method, after the error check, so the values read
        // here have passed their parsers and validators.
        root.SetAction(result =>
        {
            var chosenSize = result.GetValue(size);
            // Works from the inside out: the plain options are filled first, replay.Read gets that
            // result, and edit.Read gets what replay.Read returns. Fullscreen, VSync and Msaa stay
            // null when not given, which leaves the choice to the saved setting.
            return launch(edit.Read(result, replay.Read(result, new LaunchOptions
            {
                Level = result.GetValue(level),
                Scene = result.GetValue(scene),
                Width = chosenSize?.Width ?? LaunchOptions.DefaultWidth,
                Height = chosenSize?.Height ?? LaunchOptions.DefaultHeight,
                SizeChosen = chosenSize is not null,
                Fullscreen = result.GetValue(windowed) ? false : Switch(result, fullscreen),
                VSync = result.GetValue(vsync) is { } vsyncValue ? vsyncValue == "on" : null,
                Msaa = Switch(result, msaa),
                Seed = result.GetValue(seed),
                DataDir = result.GetValue(dataDir),
                Analytics = result.GetValue(analytics) != "off",
                Frames = result.GetValue(frames),
                Headless = result.GetValue(headless),
                Screenshot = result.GetValue(screenshot),
                CheckContent = result.GetValue(checkContent),
                InstallDesktopEntry = result.GetValue(installDesktopEntry),
                Mute = result.GetValue(mute),
                Debug = result.GetValue(debug),
                BenchFrames = result.GetValue(benchFrames),
                Uncapped = result.GetValue(uncapped),
                Trace = result.GetValue(trace),
                AutoplayAfter = autoplay.Read(result),
            })));
        });

        // "@FILE" is no feature of the game: it would read arguments from any file.
        var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Must come before Invoke, which on a failed parse would print the library's own error
        // text and return its own exit code.
        if (parsed.Errors.Count > 0)
        {
            // The first error only: the others mostly follow from it ("--levle 2" also finds '2' unexpected).
            errors.WriteLine($"error: {OneLine(parsed.Errors[0].Message)}; see chainderby --help");
            return UsageError;
        }
        // The game's own signal handlers are in place from the start: none of the parser's on top.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = errors, ProcessTerminationTimeout = null });
    }

    /// <summary>The option with a check that its value names something: a blank name would quietly mean another place.</summary>
    public static Option<string?> NeedsAName(Option<string?> option)
    {
        option.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>()))
            {
                // HelpName decides the wording: "DIR" gives "folder", anything else "file".
                r.AddError($"{option.Name}: the {(option.HelpName == "DIR" ? "folder" : "file")} name is empty.");
            }
        });
        return option;
    }

    /// <summary>Two file options naming one file (one path, a link to it, a hard link) would write over each other, or over a replay being read.</summary>
    private static void NoFileTwice(RootCommand root, Option<string?>[] files) => root.Validators.Add(result =>
    {
        for (int i = 0; i < files.Length; i++)
        {
            // Starting at i + 1 compares each pair once and no option with itself: three files
            // give the pairs 0-1, 0-2 and 1-2.
            for (int j = i + 1; j < files.Length; j++)
            {
                string? a = result.GetValue(files[i]), b = result.GetValue(files[j]);
                // Options not given are null and are skipped; a blank name is skipped as well,
                // since NeedsAName reports it.
                if (!string.IsNullOrWhiteSpace(a) && !string.IsNullOrWhiteSpace(b) && FileEntries.SameFile(a, b))
                {
                    result.AddError($"{files[i].Name} and {files[j].Name} name the same file '{b}': give each its own.");
                }
            }
        }
    });

    /// <summary>
    /// The value stays a string so that null can mean "not given". The fallback goes into the help
    /// text alone and sets no default, so the code reading the option has to apply the same one.
    /// </summary>
    private static Option<string?> OnOff(string name, string description, string fallback = "on", bool optionalValue = false)
    {
        var option = new Option<string?>(name) { Description = $"{description} Default: {fallback}.", HelpName = "on|off" };
        if (optionalValue)
        {
            option.Arity = ArgumentArity.ZeroOrOne;
        }
        option.Validators.Add(r =>
        {
            // Null passes, which lets an option stand without a value where the arity allows it.
            // The match is case-sensitive: "ON" is refused.
            if (r.GetValueOrDefault<string?>() is { } value && value is not ("on" or "off"))
            {
                r.AddError($"{name}: '{value}' is not on or off");
            }
        });
        return option;
    }

    /// <summary>
    /// The trailing full stop goes because Run continues the sentence: "--level 0" prints "error:
    /// --level: '0' is not a whole number of 1 or more; see chainderby --help".
    /// </summary>
    private static string OneLine(string message) => string.Join(' ', message.Split('\n', StringSplitOptions.TrimEntries)).TrimEnd('.');

    /// <summary>An on|off option whose value may be left out (meaning on); null when it is not given.</summary>
    private static bool? Switch(ParseResult result, Option<string?> option) =>
        result.GetResult(option) is null ? null : result.GetValue(option) != "off";

    /// <summary>Where the files go without --data-dir, on this machine.</summary>
    private static string FolderDefaults()
    {
        // The same call the launcher makes for its log folder when no --data-dir is given, so the
        // help shows the folders of this machine.
        var folders = Engine.Platform.GameFolders.Resolve(null);
        return $"Default: settings in {folders.Config}, records in {folders.Data}, analytics and replays in {folders.State}, " +
            $"the log in {folders.Logs}, screenshots in {folders.Screenshots}.";
    }

    private static int? ParseInt(ArgumentResult result, string name, int min)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // Accepts a sign and digits, nothing else: "+3" passes, while " 3", "1,000" and
        // "3000000000" (beyond int) fail like any other text.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min)
        {
            return value;
        }
        result.AddError(min == int.MinValue ? $"{name}: '{text}' is not a whole number." : $"{name}: '{text}' is not a whole number of {min} or more.");
        // Null equals "not given", but the error just added keeps Run from launching with it.
        return null;
    }

    private static (int Width, int Height)? ParseSize(ArgumentResult result)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // Three parts, as in "1280x720x2", fail the length check below, which also has to come
        // before parts[1] is read.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            && width is >= 160 and <= 16384 && height is >= 120 and <= 16384)
        {
            return (width, height);
        }
        // The limits are repeated here as text and must change together with the range check
        // above. "100x720" ends here because its width is under 160, "-640x480" because signs are
        // not allowed.
        result.AddError($"--size: '{text}' is not WIDTHxHEIGHT (160x120 to 16384x16384), e.g. 1280x720.");
        return null;
    }
}
