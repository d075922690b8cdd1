/*
 * Checks how the data folder's path is chosen and what happens when that folder is opened. Resolve
 * takes the override, the environment lookup, the platform and the working directory as arguments,
 * so its cases need nothing from the host's own settings. The Create tests use real temporary
 * folders. The last one carries an unusable folder on into the settings store and the analytics
 * sink, with one shared warning writer, to see that they warn instead of throwing.
 */
using System.Runtime.InteropServices;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Engine.Tests.Platform;

public sealed class DataFolderTests
{
    /// <summary>
    /// Base for a relative override ("saves" gives "/work/game/saves") and for the ".chainderby"
    /// fallback.
    /// </summary>
    private const string Cwd = "/work/game";

    /// <summary>
    /// An empty override counts as none, and a relative XDG_DATA_HOME or HOME is passed over for
    /// the next choice.
    /// </summary>
    [Theory]
    [InlineData("LINUX", "/saves", "XDG_DATA_HOME=/xdg;HOME=/home/u", "/saves")]
    [InlineData("LINUX", "saves", "HOME=/home/u", "/work/game/saves")]
    [InlineData("LINUX", null, "XDG_DATA_HOME=/xdg;HOME=/home/u", "/xdg/chainderby")]
    [InlineData("LINUX", null, "XDG_DATA_HOME=relative;HOME=/home/u", "/home/u/.local/share/chainderby")]
    [InlineData("LINUX", "", "HOME=/home/u", "/home/u/.local/share/chainderby")]
    [InlineData("LINUX", null, "HOME=relative", "/work/game/.chainderby")]
    [InlineData("LINUX", null, "", "/work/game/.chainderby")]
    [InlineData("OSX", null, "XDG_DATA_HOME=/xdg;HOME=/Users/u", "/Users/u/Library/Application Support/ChainDerby")]
    [InlineData("OSX", null, "", "/work/game/.chainderby")]
    [InlineData("WINDOWS", null, "APPDATA=/roaming;HOME=/home/u", "/roaming/ChainDerby")]
    [InlineData("WINDOWS", null, "HOME=/home/u", "/work/game/.chainderby")]
    public void Resolve_PicksTheOverride_ThenThePlatformsUsualFolder_ThenAFallback(
        string platform, string? overridePath, string environment, string expected)
    {
        // Without RemoveEmptyEntries an empty environment would give one blank pair, and pair[1]
        // would be out of range.
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .ToDictionary(pair => pair[0], pair => pair[1]);

        string resolved = DataFolder.Resolve(overridePath, variables.GetValueOrDefault, OSPlatform.Create(platform), Cwd);

        Assert.Equal(expected, resolved.Replace('\\', '/'));
    }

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
        // A regular file at the path makes creating the folder fail without touching permissions.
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
        // The total over the folder, the store and the sink, so a repeated warning breaks the
        // count.
        Assert.Equal(3, lines.Length);
        Assert.Contains(path, lines[0]);
        Assert.Equal("not a folder", File.ReadAllText(path));
    }
}
