/*
 * Checks that DataFolder.Create makes nested folders, and that a path it cannot use leads to
 * warnings and an unavailable folder while the services built on it keep running.
 */
using ChainDerby.Engine.Platform;

namespace ChainDerby.Engine.Tests.Platform;

public sealed class DataFolderTests
{
    [Fact]
    public void Create_MakesMissingFolders()
    {
        using var temp = new TempFolder();
        string path = Path.Combine(temp.Path, "a", "b");

        var folder = DataFolder.Create(path, TextWriter.Null);

        Assert.True(folder.IsAvailable);
        Assert.True(Directory.Exists(path));
        Assert.Equal(Path.Combine(path, "settings.json"), folder.FilePath("settings.json"));
    }

    [Fact]
    public void Create_WhereAFileStands_WarnsOnce_AndTheServicesGoOnWithoutThrowing()
    {
        using var temp = new TempFolder();
        string path = temp.File("taken");
        // A plain file at the path keeps a directory from being created there.
        File.WriteAllText(path, "not a folder");
        var warnings = new StringWriter();

        var folder = DataFolder.Create(path, warnings);
        var settings = SettingsStore.Open(folder.FilePath(SettingsStore.FileName), warnings);
        settings.Write("LevelNumber", 2);
        settings.Save();
        new JsonLinesAnalyticsSink(folder.FilePath(JsonLinesAnalyticsSink.FileName), warnings)
            .Write("level_start", new Dictionary<string, object>());

        Assert.False(folder.IsAvailable);
        string[] lines = warnings.Lines();
        // The folder, the settings store and the analytics sink share one writer, and the whole
        // run may leave three lines, the first naming the path.
        Assert.Equal(3, lines.Length);
        Assert.Contains(path, lines[0]);
        // The file in the way must keep its content.
        Assert.Equal("not a folder", File.ReadAllText(path));
    }
}
