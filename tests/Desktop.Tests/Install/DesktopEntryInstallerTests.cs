/*
 * Installs the desktop entry and icons into a temporary folder and checks what lands on disk, what
 * is refused and how the program path is quoted. The environment is handed to Install as a lookup
 * over a dictionary, so the variables of the machine running the tests play no part in choosing
 * the folder. Successful installs are also put before desktop-file-validate, while refusals must
 * return 1, say why and leave the folder as it was.
 */
using ChainDerby.Desktop.Install;
using ChainDerby.Desktop.Tests.Window;

namespace ChainDerby.Desktop.Tests.Install;

public sealed class DesktopEntryInstallerTests
{
    [Fact]
    public void Install_WritesAValidEntryAndAnIconOfEachSize_UnderTheXdgDataFolder_AndNothingElse()
    {
        using var temp = new TempFolder();
        string program = temp.File("chain derby");
        File.WriteAllText(program, "");
        string dataHome = temp.File("data home");
        // HOME is set as well, to show that XDG_DATA_HOME wins: a file written under home would
        // break the exact listing below.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["HOME"] = temp.File("home") };

        int code = DesktopEntryInstaller.Install(program, environment.GetValueOrDefault, TextWriter.Null, new FaultWriter());

        Assert.Equal(0, code);
        var (entry, icons) = DesktopEntryInstaller.PathsUnder(dataHome);
        // The full listing is compared, the program included, so a stray file fails the test. Both
        // sides are sorted because GetFiles promises no order.
        Assert.Equal(
            new[] { entry, program }.Concat(icons).Order(StringComparer.Ordinal),
            Directory.GetFiles(temp.Path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
        var lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains($"Exec=\"{program}\"", lines);
        Assert.Contains("Icon=chainderby", lines);
        // Icon paths must come in the order of GameIcon.Sizes, as the two sequences are compared
        // place by place.
        Assert.Equal(GameIcon.Sizes.Select(size => (size, size)), icons.Select(icon => Png.Load(icon)).Select(png => (png.Width, png.Height)));
        Assert.Equal("", Validate(entry));
    }

    /// <summary>What desktop-file-validate says of the entry: nothing when it is clean.</summary>
    private static string Validate(string entry)
    {
        // A missing validator fails the test with the package to install, rather than letting it
        // pass unchecked.
        if (!File.Exists("/usr/bin/desktop-file-validate"))
        {
            Assert.Fail("desktop-file-validate is not installed (Debian package desktop-file-utils)");
        }
        using var validate = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("desktop-file-validate", [entry])
        {
            RedirectStandardOutput = true,
        })!;
        // Output is read to its end before the wait; the other way round, a child blocked on a
        // full pipe would never exit.
        string said = validate.StandardOutput.ReadToEnd();
        validate.WaitForExit();
        return said.Trim();
    }

    /// <summary>
    /// A relative folder counts as none at all, so the first case gets the same error as the empty
    /// environment.
    /// </summary>
    [Theory]
    [InlineData("XDG_DATA_HOME=relative;HOME=also-relative", true, "neither XDG_DATA_HOME nor HOME")]
    [InlineData("", true, "neither XDG_DATA_HOME nor HOME")]
    [InlineData("XDG_DATA_HOME=<temp>", false, "there is no program at")]
    public void Install_RefusesAndWritesNothing_WithNoUserFolderOrNoProgram(string variables, bool programExists, string error)
    {
        using var temp = new TempFolder();
        // "A=x;B=y" becomes two variables, and an empty string becomes none. A value may not hold
        // '=' itself, since only the part up to the next one is kept.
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
        // File system entries include folders, so even an empty folder left under the temporary
        // one fails this.
        Assert.Equal(programExists ? [program] : [], Directory.GetFileSystemEntries(temp.Path));
    }

    /// <summary>
    /// A desktop entry holds one key per line, so a line break in a path written to it would begin
    /// a line of its own.
    /// </summary>
    [Theory]
    [InlineData("data\nExec=/bin/sh -c evil\nX=", "chainderby")]
    [InlineData("data", "chain\rderby")]
    [InlineData("data", "chain\tderby")]
    public void Install_RefusesAPathWithAControlCharacter_AndWritesNothing(string dataFolder, string programName)
    {
        using var temp = new TempFolder();
        string program = temp.File(programName);
        // The program does exist under its odd name, so the refusal cannot be the one for a
        // missing program.
        File.WriteAllText(program, "");
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.File(dataFolder) };
        var errors = new StringWriter();

        int code = DesktopEntryInstaller.Install(program, environment.GetValueOrDefault, TextWriter.Null, errors);

        Assert.Equal(1, code);
        Assert.Contains("holds a control character", Assert.Single(errors.Lines()));
        Assert.Equal([program], Directory.GetFileSystemEntries(temp.Path));
    }

    [Fact]
    public void EntryForAFolderWithAPercentSign_PassesTheDesktopEntryValidator()
    {
        // In an Exec line a bare percent sign starts a field code, and quotes and dollar signs
        // need escapes; this one path holds them together, with a space.
        using var temp = new TempFolder();
        string program = temp.File(Path.Combine("100% \"game\" $dir", "chainderby"));
        Directory.CreateDirectory(Path.GetDirectoryName(program)!);
        File.WriteAllText(program, "");
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = temp.File("50% data") };

        Assert.Equal(0, DesktopEntryInstaller.Install(program, environment.GetValueOrDefault, TextWriter.Null, new FaultWriter()));

        string entry = DesktopEntryInstaller.PathsUnder(temp.File("50% data")).Entry;
        Assert.Equal("", Validate(entry));
    }

    /// <summary>
    /// Two layers of escaping add up. Inside the quotes $ becomes \$, and the string value then
    /// doubles the backslash, giving \\$; a backslash in the path goes to two and then to four. A
    /// percent sign is doubled.
    /// </summary>
    [Theory]
    [InlineData("/games/chainderby", "Exec=\"/games/chainderby\"")]
    [InlineData("/my games/100%/chainderby", "Exec=\"/my games/100%%/chainderby\"")]
    [InlineData("/a$b/\"q\"/c`d/chainderby", @"Exec=""/a\\$b/\\""q\\""/c\\`d/chainderby""")]
    [InlineData(@"/back\slash/chainderby", @"Exec=""/back\\\\slash/chainderby""")]
    public void EntryText_QuotesTheProgramPath_AsDesktopEntriesUnescapeIt(string executable, string execLine)
    {
        var lines = DesktopEntryInstaller.EntryText(executable).Split('\n');

        Assert.Equal(execLine, Assert.Single(lines, line => line.StartsWith("Exec=", StringComparison.Ordinal)));
        Assert.Contains("Name=ChainDerby", lines);
    }
}
