/*
 * Checks the installer that adds the game to a Linux desktop's menu by writing an entry file and
 * an icon. The tests run it inside a temporary folder and pass a dictionary lookup in place of the
 * real environment, so the user's own folders are not touched. The text of the entry is also
 * checked alone, because the program path needs careful escaping.
 */
using ChainDerby.Desktop.Install;
using ChainDerby.Desktop.Tests.Window;

namespace ChainDerby.Desktop.Tests.Install;

public sealed class DesktopEntryInstallerTests
{
    [Fact]
    public void Install_WritesTheEntryAndIcon_UnderTheXdgDataFolder_AndNothingElse()
    {
        using var temp = new TempFolder();
        // The space in the name makes the test depend on the path being quoted in the Exec line.
        string program = temp.File("chain derby");
        File.WriteAllText(program, "");
        string dataHome = temp.File("data home");
        // HOME is set as well, so the file listing below also shows that XDG_DATA_HOME wins over
        // it.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["HOME"] = temp.File("home") };

        int code = DesktopEntryInstaller.Install(program, environment.GetValueOrDefault, TextWriter.Null, new FaultWriter());

        Assert.Equal(0, code);
        var (entry, icon) = DesktopEntryInstaller.PathsUnder(dataHome);
        // Comparing the full listing catches a stray file as well as a missing one; both sides are
        // sorted because the file system promises no order.
        Assert.Equal(
            new[] { entry, icon, program }.Order(StringComparer.Ordinal),
            Directory.GetFiles(temp.Path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
        var lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains($"Exec=\"{program}\"", lines);
        Assert.Contains($"Icon={icon}", lines);
        var png = Png.Load(icon);
        Assert.Equal((GameIcon.Size, GameIcon.Size), (png.Width, png.Height));
    }

    [Theory]
    [InlineData("XDG_DATA_HOME=relative;HOME=also-relative", true, "neither XDG_DATA_HOME nor HOME")]
    [InlineData("", true, "neither XDG_DATA_HOME nor HOME")]
    [InlineData("XDG_DATA_HOME=<temp>", false, "there is no program at")]
    public void Install_RefusesAndWritesNothing_WithNoUserFolderOrNoProgram(string variables, bool programExists, string error)
    {
        using var temp = new TempFolder();
        // Attributes accept only constants, so the real temporary path is put in here.
        var environment = variables.Replace("<temp>", temp.Path).Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .ToDictionary(pair => pair[0], string? (pair) => pair[1]);
        string program = temp.File("chainderby");
        if (programExists)
        {
            File.WriteAllText(program, "");
        }
        var errors = new StringWriter();

        int code = DesktopEntryInstaller.Install(program, environment.GetValueOrDefault, TextWriter.Null, errors);

        Assert.Equal(1, code);
        Assert.Contains(error, errors.ToString());
        // A refusal must leave the folder as it was: just the program if it was created, otherwise
        // nothing.
        Assert.Equal(programExists ? [program] : [], Directory.GetFileSystemEntries(temp.Path));
    }

    /// <summary>
    /// Two layers of escaping apply. Quoting puts a backslash before a dollar sign, double quote,
    /// backtick or backslash, and the entry file's string rules then double each backslash. So a$b
    /// becomes a\\$b, and one backslash in the path becomes four. A percent sign is doubled because
    /// a single one starts a field code.
    /// </summary>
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
