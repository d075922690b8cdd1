using System.Text.Json;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Engine.Platform;
using ChainDerby.Game.level;

namespace ChainDerby.Desktop.Tests.Hosting;

[SlowTest]
public sealed class AutoplayRunsTests
{
    [Fact]
    public void TwoHeadlessRuns_OnOneDataFolder_TheSecondGoesOnAfterTheFirstsWin_WithBothEventsInOrder()
    {
        using var folder = new TempFolder();
        // A first launch: the data folder is not there yet.
        string data = folder.File("data");
        var first = Run("--headless", "--autoplay", "--level", "1", "--frames", "7500", "--seed", "1", "--data-dir", data);
        Assert.Contains("win", first.Split(Environment.NewLine));
        var settings = SettingsStore.Open(Path.Combine(data, SettingsStore.FileName), TextWriter.Null);
        int saved = settings.Read(SettingsKeys.LevelNumber, 0);
        Assert.True(saved >= 2, $"saved level {saved}");

        Run("--headless", "--autoplay", "--frames", "120", "--seed", "1", "--data-dir", data);

        var events = File.ReadLines(Path.Combine(data, JsonLinesAnalyticsSink.FileName))
            .Select(line => JsonDocument.Parse(line).RootElement).ToList();
        // Level n is played on scene n - 1 of the four: it reports a start for each try (a loss
        // retries it) and a finish after its start when it is won, before the next level starts.
        int level = 1;
        string previous = "";
        foreach (var e in events)
        {
            string name = e.GetProperty("name").GetString()!;
            var parameters = e.GetProperty("parameters").EnumerateObject().ToList();
            Assert.Equal(name == "level_start" ? 8 : 12, parameters.Count);
            Assert.Equal("level_number", parameters[0].Name);
            Assert.Equal((level - 1) % ShippedContent.Levels.Count + 1, parameters[0].Value.GetInt32());
            if (name == "level_finish")
            {
                Assert.Equal("level_start", previous);
                level++;
            }
            previous = name;
        }
        Assert.Equal(saved, level);
        Assert.Equal("level_start", previous);
    }

    private static string Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = GameCommandLine.Run(args, output, errors, new GameLauncher(output, errors).Launch);
        Assert.True(code == 0, $"exit {code}: {errors}");
        return output.ToString();
    }
}
