/*
 * Breaks a level scene in a private copy of the content, then checks what the game reports and
 * what it leaves alone. One test runs the copied program on a broken start scene; the other plays
 * in-process up to a broken second level and presses NEXT repeatedly. Both plant the same Faults
 * through Break and look for each of them in the report through AssertEveryFaultReported, so a new
 * entry in the table also changes the "3 errors" both expect.
 */
using System.Text.RegularExpressions;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>A level scene file with errors in a copy of the game: clear errors, and it never starts.</summary>
public sealed class SceneFaultTests : IDisposable
{
    // Three faults of different kinds (a pattern, its replacement, what the report says), each on its own line of the report.
    private static readonly (string Pattern, string To, string Reported)[] Faults =
    [
        ("\":GameManager.totalNumberOfenemies\": \\d+", "\":GameManager.totalNumberOfenemies\": \"two\"",
            "scenes/LEVEL.json:6: $[0].set[\":GameManager.totalNumberOfenemies\"]: expected a whole number"),
        ("\"@Rig0/Car0/WinEffect\"", "\"@Rig0/Car0/NoSuchEffect\"",
            "\"@Rig0/Car0/NoSuchEffect\" refers to nothing"),
        ("\"Intensity\"", "\"Intensty\"", "unknown field \"Intensty\" of Light"),
    ];

    private readonly TempFolder _folder = new();

    private string DataDir => Path.Combine(_folder.Path, "data");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void BrokenStartScene_ThroughTheProgram_PrintsEveryError_ExitsNonZero_AndTouchesNoData()
    {
        string program = GameProcess.CopyTo(_folder.Path);
        // The LevelNumber of 5 saved below still leads to level1, as the expected message shows,
        // so that is the scene to break.
        Break(Path.Combine(_folder.Path, "content"), "level1");
        Directory.CreateDirectory(DataDir);
        string settings = Path.Combine(DataDir, SettingsStore.FileName);
        const string Saved = """{ "version": 1, "LevelNumber": 5 }""";
        File.WriteAllText(settings, Saved);

        var (code, output, errors) = GameProcess.Run(program, _folder.Path, TimeSpan.FromSeconds(60),
            "--headless", "--frames", "30", "--data-dir", DataDir);

        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.StartsWith("chainderby: cannot load scene 'level1': scene 'level1' has 3 errors:", errors);
        AssertEveryFaultReported("level1", errors);
        // The lock and the log may appear in the folder even on a failed start; anything else
        // beside the settings file fails the test.
        Assert.Equal([settings], Directory.GetFiles(DataDir).Where(f => Path.GetFileName(f) is not (DataFolderLock.FileName or LogFile.FileName)));
        Assert.Equal(Saved, File.ReadAllText(settings));
        // A game started from a menu has no terminal: the log holds what stderr said, line for line.
        string[] logged = [.. File.ReadAllLines(Path.Combine(DataDir, LogFile.FileName)).Select(line => line[(line.IndexOf(' ') + 1)..])];
        // Each log line is compared without its first word, the text up to the first space; a line
        // with no space is kept whole, as IndexOf gives -1 and the slice starts at 0.
        Assert.Equal(errors.TrimEnd('\n').Split('\n'), logged);
    }

    [Fact]
    public void BrokenNextScene_ReportsEveryError_OnEachNext_AndNeitherCountsNorReportsAMove()
    {
        string content = Path.Combine(_folder.Path, "content");
        ShippedContent.CopyTo(content);
        Break(content, "level2");
        var game = new ShippedGame(DataDir, contentRoot: content);

        var scene = game.WinAndGoOn();
        for (int press = 0; press < 3; press++)
        {
            game.Click("HUD/WinPanel/Card/Action");
            game.Frames(2);
        }

        Assert.Same(scene, game.Scene);
        Assert.Equal(0, scene.ListIndex);
        // WinAndGoOn has clicked NEXT once and the loop three times more: 1 + 3 = 4 reports, one
        // for each press.
        Assert.Equal(4, game.ErrorLines.Length);
        Assert.All(game.ErrorLines, error =>
        {
            Assert.StartsWith("error in load of scene 'level2': SceneLoadException: scene 'level2' has 3 errors:", error);
            AssertEveryFaultReported("level2", error);
        });
        Assert.Equal(1, game.Manager.currentLevel);
        // The fallback of 0 differs from the expected 1, so a missing value fails too.
        Assert.Equal(1, SettingsStore.Open(Path.Combine(DataDir, SettingsStore.FileName), TextWriter.Null).Read("LevelNumber", 0));
        Assert.DoesNotContain(File.ReadLines(Path.Combine(DataDir, JsonLinesAnalyticsSink.FileName)), line => line.Contains("level_finish", StringComparison.Ordinal));
    }

    private static void Break(string contentRoot, string scene)
    {
        string file = Path.Combine(contentRoot, "scenes", scene + ".json");
        string text = File.ReadAllText(file);
        foreach (var (pattern, to, _) in Faults)
        {
            // A pattern that no longer matches the shipped scene would plant no fault, so it fails
            // here rather than as a missing report later.
            Assert.Matches(pattern, text);
            // In a replacement "$" starts a group reference; doubling it keeps any in the new text
            // literal.
            text = Regex.Replace(text, pattern, to.Replace("$", "$$"));
        }
        File.WriteAllText(file, text);
    }

    private static void AssertEveryFaultReported(string scene, string errors)
    {
        foreach (var (_, _, reported) in Faults)
        {
            Assert.Contains(reported.Replace("LEVEL", scene), errors);
        }
    }
}
