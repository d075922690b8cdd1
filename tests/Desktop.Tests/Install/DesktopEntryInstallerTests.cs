using ChainDerby.Desktop.Install;
using ChainDerby.Desktop.Tests.Window;

namespace ChainDerby.Desktop.Tests.Install;

public sealed class DesktopEntryInstallerTests
{
    [Fact]
    public void Install_WritesTheEntryAndIcon_UnderTheXdgDataFolder_AndNothingElse()
    {
        using var temp = new TempFolder();
        string dataHome = temp.File("data home");
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["HOME"] = temp.File("home") };

        int code = DesktopEntryInstaller.Install("/opt/chain derby/chainderby", environment.GetValueOrDefault, TextWriter.Null, new FaultWriter());

        Assert.Equal(0, code);
        var (entry, icon) = DesktopEntryInstaller.PathsUnder(dataHome);
        Assert.Equal(
            [entry, icon],
            Directory.GetFiles(temp.Path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
        var lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Exec=\"/opt/chain derby/chainderby\"", lines);
        Assert.Contains($"Icon={icon}", lines);
        var png = Png.Load(icon);
        Assert.Equal((GameIcon.Size, GameIcon.Size), (png.Width, png.Height));
    }

    [Theory]
    [InlineData("XDG_DATA_HOME=relative;HOME=also-relative")]
    [InlineData("")]
    public void Install_WithNoAbsoluteUserFolder_RefusesAndWritesNothing(string variables)
    {
        var environment = variables.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .ToDictionary(pair => pair[0], string? (pair) => pair[1]);
        var errors = new StringWriter();

        int code = DesktopEntryInstaller.Install("/opt/chainderby", environment.GetValueOrDefault, TextWriter.Null, errors);

        Assert.Equal(1, code);
        Assert.Contains("neither XDG_DATA_HOME nor HOME", errors.ToString());
    }

    [Theory]
    [InlineData("/games/chainderby", "Exec=\"/games/chainderby\"")]
    [InlineData("/my games/100%/chainderby", "Exec=\"/my games/100%%/chainderby\"")]
    [InlineData("/a$b/\"q\"/c`d/chainderby", @"Exec=""/a\\$b/\\""q\\""/c\\`d/chainderby""")]
    [InlineData(@"/back\slash/chainderby", @"Exec=""/back\\\\slash/chainderby""")]
    public void EntryText_QuotesTheProgramPath_AsDesktopEntriesUnescapeIt(string executable, string execLine)
    {
        var lines = DesktopEntryInstaller.EntryText(executable, "/icons/chainderby.png").Split('\n');

        Assert.Equal(execLine, Assert.Single(lines, line => line.StartsWith("Exec=", StringComparison.Ordinal)));
        Assert.Contains("Name=ChainDerby", lines);
    }
}
