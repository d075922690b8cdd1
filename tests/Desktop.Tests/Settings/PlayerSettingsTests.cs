/*
 * Writes a settings file, loads it through SettingsStore and PlayerSettings, and checks the values
 * in force, the warnings and what the file holds afterwards. Open builds the settings as a fresh
 * start of the game would, while Saved reads the file separately, so a test can tell a value that
 * only holds for the run from one that was saved. Warnings from every Open in a test collect in
 * one writer. Key codes in the older number form appear beside key names because both have to
 * load.
 */
using System.Text.Json;
using ChainDerby.Desktop.Settings;
using ChainDerby.Engine.Platform;
using Raylib_cs;

namespace ChainDerby.Desktop.Tests.Settings;

public sealed class PlayerSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StringWriter _warnings = new();

    /// <summary>
    /// This property hides System.IO.File inside the class, which is why calls to that type are
    /// written with its full name.
    /// </summary>
    private string File => _folder.File(SettingsStore.FileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Changes_RoundTripThroughTheFile_BesideTheLevelAndUnknownKeys()
    {
        // Neither entry is changed by this test, and the second is unknown to the game. Both must
        // survive each save made below.
        System.IO.File.WriteAllText(File, """{ "LevelNumber": 3, "SomethingNewer": 9 }""");
        var settings = Open();

        settings.Set(SettingsCatalogue.Volume, 40);
        settings.Set(SettingsCatalogue.FrameCap, 0);
        settings.Set(SettingsCatalogue.ReduceMotion, 1);
        settings.Set(SettingsCatalogue.ColourBlindSafe, 1);
        Assert.Null(settings.Rebind(GameAction.Pause, KeyboardKey.Q));

        // A second load sees only what reached the disk, so this proves that each change was saved
        // without a separate save call.
        var again = Open();
        Assert.Equal((40, 0, 1, KeyboardKey.Q),
            (again[SettingsCatalogue.Volume], again[SettingsCatalogue.FrameCap], again[SettingsCatalogue.ReduceMotion], again.Keys[GameAction.Pause]));
        var saved = Saved();
        Assert.Equal(3, saved["LevelNumber"]);
        Assert.Equal(9, saved["SomethingNewer"]);
        // The names the drawing reads at start-up.
        Assert.Equal((1, 1), (saved["ReduceMotion"], saved["ColourBlindSafe"]));
        Assert.Equal(string.Empty, _warnings.ToString());
    }

    [Fact]
    public void AnOlderFile_OfPlainNumbers_IsReadAndWrittenBackWithNamesAndTrueFalse()
    {
        System.IO.File.WriteAllText(File, """{ "LevelNumber": 3, "Muted": 1, "VSync": 0, "KeyPause": 81, "KeyScreenshot": 301, "SomethingNewer": 9 }""");

        var settings = Open();

        Assert.Equal((true, false, KeyboardKey.Q, KeyboardKey.F12),
            (settings.IsOn(SettingsCatalogue.Muted), settings.IsOn(SettingsCatalogue.VSync), settings.Keys[GameAction.Pause], settings.Keys[GameAction.Screenshot]));
        // Nothing was set after loading, so the new form found here was written by opening the
        // file alone. The raw JSON is read because Saved turns names and true or false back into
        // numbers.
        using var file = JsonDocument.Parse(System.IO.File.ReadAllText(File));
        var root = file.RootElement;
        // The version has to be the first entry, although the older file had none.
        Assert.Equal("version", root.EnumerateObject().First().Name);
        Assert.Equal(SettingsStore.FormatVersion, root.GetProperty("version").GetInt32());
        Assert.Equal((JsonValueKind.True, JsonValueKind.False), (root.GetProperty("Muted").ValueKind, root.GetProperty("VSync").ValueKind));
        Assert.Equal(("Q", "F12"), (root.GetProperty("KeyPause").GetString(), root.GetProperty("KeyScreenshot").GetString()));
        Assert.Equal((3, 9), (root.GetProperty("LevelNumber").GetInt32(), root.GetProperty("SomethingNewer").GetInt32()));
        Assert.Equal(string.Empty, _warnings.ToString());
    }

    [Theory]
    [InlineData("\"KeyPause\": \"q\"", null)]
    [InlineData("\"KeyPause\": \"Kp5\"", null)]
    [InlineData("\"KeyPause\": \"NoSuchKey\"", "a key name such as")]
    [InlineData("\"Muted\": \"yes\"", "true or false")]
    [InlineData("\"LevelNumber\": true", "a 32-bit whole number")]
    public void AHandEditedFile_TakesNamesInAnyCase_AndNamesWhatAWrongValueShouldBe(string entry, string? warning)
    {
        // With two dollar signs only doubled braces are filled in, so the single ones stay as
        // JSON.
        System.IO.File.WriteAllText(File, $$"""{ "version": 1, {{entry}} }""");

        var settings = Open();

        if (warning is null)
        {
            Assert.Equal(string.Empty, _warnings.ToString());
            // Both accepted cases share this check: "q" gives Q in spite of its case, and "Kp5"
            // gives the keypad key.
            Assert.Contains(settings.Keys[GameAction.Pause], new[] { KeyboardKey.Q, KeyboardKey.Kp5 });
        }
        else
        {
            Assert.Contains(warning, _warnings.ToString());
            Assert.Equal(KeyboardKey.P, settings.Keys[GameAction.Pause]);
        }
    }

    [Theory]
    [InlineData("\"FrameCap\": 45", "'FrameCap' = 45 is not one of 30, 60, 120, 0")]
    [InlineData("\"UiScale\": 500", "'UiScale' = 500, outside 75 to 150")]
    [InlineData("\"KeyPause\": 65", "A is already bound to Steer left")]
    [InlineData("\"KeyZoom\": 256", "ESCAPE is kept by the game")]
    [InlineData("\"Volume\": \"loud\"", "'Volume' that is not a 32-bit whole number")]
    [InlineData("\"HowToPlaySeen\": 5", "'HowToPlaySeen' = 5, outside 0 to 1")]
    [InlineData("\"HowToPlaySeen\": -1", "'HowToPlaySeen' = -1, outside 0 to 1")]
    public void ABadEntry_LosesOnlyItself_WithAWarningNamingTheFile(string bad, string warning)
    {
        // The bad entry sits between good ones, so a loader that stopped at it would lose
        // SteeringRate. Code 65 is A, which makes "KeyPause": 65 clash with the steering key set
        // just before it.
        System.IO.File.WriteAllText(File, $$"""{ "LevelNumber": 2, "KeySteerLeft": 65, "Muted": 1, {{bad}}, "SteeringRate": 1200 }""");

        var settings = Open();

        Assert.Contains(warning, _warnings.ToString());
        Assert.Contains(File, _warnings.ToString());
        Assert.True(settings.IsOn(SettingsCatalogue.Muted));
        Assert.Equal(1200, settings[SettingsCatalogue.SteeringRate]);
        Assert.Equal(KeyboardKey.A, settings.Keys[GameAction.SteerLeft]);
        // These are the defaults. Whichever of the five the bad entry named must fall back to its
        // own, and the others were never set.
        Assert.Equal((60, 100, 80, KeyboardKey.P, KeyboardKey.Z),
            (settings[SettingsCatalogue.FrameCap], settings[SettingsCatalogue.UiScale], settings[SettingsCatalogue.Volume],
                settings.Keys[GameAction.Pause], settings.Keys[GameAction.Zoom]));
        Assert.Equal(2, Saved()["LevelNumber"]);
    }

    [Fact]
    public void ACommandLineOverride_LastsForTheRun_AndNeverReachesTheFile()
    {
        System.IO.File.WriteAllText(File, """{ "VSync": 1, "Fullscreen": 0 }""");
        // Each override is the opposite of what the file says, so a mix-up of the two shows at
        // once.
        var settings = Open(new Dictionary<Setting, int> { [SettingsCatalogue.VSync] = 0, [SettingsCatalogue.Fullscreen] = 1 });

        Assert.False(settings.IsOn(SettingsCatalogue.VSync));
        // Changing an unrelated setting makes the file be written while the overrides are in
        // force. They must not be carried along with it.
        settings.Set(SettingsCatalogue.Volume, 30);
        Assert.Equal((1, 0), (Saved()["VSync"], Saved()["Fullscreen"]));

        // Changed in the menu, the player's choice wins over the option and is kept.
        settings.Set(SettingsCatalogue.Fullscreen, 0);
        // The final value equals the override again, yet it must be saved, because it is now the
        // player's own choice.
        settings.Set(SettingsCatalogue.Fullscreen, 1);
        Assert.True(settings.IsOn(SettingsCatalogue.Fullscreen));
        Assert.Equal(1, Saved()["Fullscreen"]);
        // Loaded without overrides, VSync comes from the file again, where it stayed 1.
        Assert.True(Open().IsOn(SettingsCatalogue.VSync));
    }

    [Theory]
    [InlineData("Pause", KeyboardKey.A, "A is already bound to Steer left")]
    [InlineData("Restart", KeyboardKey.F12, "F12 is already bound to Screenshot")]
    [InlineData("SteerLeft", KeyboardKey.Escape, "ESCAPE is kept by the game")]
    [InlineData("Zoom", KeyboardKey.Left, "LEFT is kept by the game")]
    public void ARebindingConflict_IsRefused_AndNothingChanges(string actionName, KeyboardKey key, string why)
    {
        var action = Enum.Parse<GameAction>(actionName);
        var settings = Open();
        var before = settings.Keys[action];

        Assert.Equal(why, settings.Rebind(action, key));
        Assert.Equal(before, settings.Keys[action]);
        // A refused rebinding may leave no file at all, since none was there to begin with. If
        // there is one, it must not hold an entry for this action.
        Assert.False(System.IO.File.Exists(File) && Saved().ContainsKey(KeyBindings.KeyOf(action)));
    }

    [Fact]
    public void ABindingOnAnotherActionsDefault_LosesOnlyItself_AndTheOtherCustomBindingsStay()
    {
        // Zoom has no binding of its own, and Pause took Zoom's default.
        System.IO.File.WriteAllText(File, """{ "KeySteerLeft": 81, "KeyRestart": 84, "KeyPause": 90 }""");

        var settings = Open();

        Assert.Equal((KeyboardKey.Q, KeyboardKey.T, KeyboardKey.P, KeyboardKey.Z),
            (settings.Keys[GameAction.SteerLeft], settings.Keys[GameAction.Restart], settings.Keys[GameAction.Pause], settings.Keys[GameAction.Zoom]));
        // Exactly one line is allowed, so the two good bindings must load without a warning.
        string warning = Assert.Single(_warnings.Lines());
        Assert.Contains("'KeyPause' is refused: Z is the default of Camera zoom step, which has no key of its own; Pause keeps its default", warning);
    }

    [Theory]
    // Never chosen: this machine's default holds for the run and is not saved.
    [InlineData("{ }", null, 0)]
    // Chosen in the settings screen once, or on the command line: the choice holds.
    [InlineData("""{ "Msaa": true }""", null, 1)]
    [InlineData("{ }", 1, 1)]
    public void AMachinesDefault_HoldsOnlyWhereThePlayerNeverChose(string file, int? commandLine, int expected)
    {
        System.IO.File.WriteAllText(File, file);
        var settings = Open(commandLine is { } v ? new Dictionary<Setting, int> { [SettingsCatalogue.Msaa] = v } : null);

        // Applied after loading, when the file and the command line have already had their say. It
        // takes effect only in the first case, where neither of them names Msaa.
        settings.DefaultOnThisMachine(SettingsCatalogue.Msaa, 0);

        Assert.Equal(expected, settings[SettingsCatalogue.Msaa]);
        // The machine's default and the command-line value both stay out of the file, so the entry
        // is there only if the file started with it.
        Assert.Equal(file.Contains("Msaa"), Saved().ContainsKey("Msaa"));
        // Choosing afterwards saves and wins.
        settings.Set(SettingsCatalogue.Msaa, 1);
        Assert.Equal((1, 1), (settings[SettingsCatalogue.Msaa], Saved()["Msaa"]));
    }

    /// <summary>
    /// Each call loads the file anew, so a second call in a test stands for the next start of the
    /// game. Opening may itself rewrite the file, as it does for one in the older form.
    /// </summary>
    private PlayerSettings Open(IReadOnlyDictionary<Setting, int>? overrides = null) =>
        PlayerSettings.Load(SettingsStore.Open(File, _warnings, SettingsCatalogue.Ranges), File, _warnings, overrides);

    /// <summary>What the file holds, read without writing it back.</summary>
    private IReadOnlyDictionary<string, int> Saved() => SettingsStore.OpenReadOnly(File, TextWriter.Null, SettingsCatalogue.Ranges).Snapshot();
}
