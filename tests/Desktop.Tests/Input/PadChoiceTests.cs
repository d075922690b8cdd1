/*
 * Checks the choice of the pad that drives and the reading of the controller mappings file. The
 * choice is tested as a pure function over sets of pad numbers, the file with real files in a
 * temporary folder.
 */
using ChainDerby.Desktop.Input;

namespace ChainDerby.Desktop.Tests.Input;

public sealed class PadChoiceTests
{
    /// <summary>
    /// With pad 1 driving and both pads in use, pad 0 takes over; with neither in use, pad 1 keeps
    /// driving.
    /// </summary>
    [Theory]
    // the pad in use, the pads connected, the pads being used this frame; then the pad that drives
    [InlineData(0, "0", "", 0)]
    [InlineData(0, "", "", 0)]
    [InlineData(0, "2", "", 2)]
    [InlineData(0, "0 1", "1", 1)]
    [InlineData(1, "0 1", "", 1)]
    [InlineData(1, "0 1", "0 1", 0)]
    [InlineData(1, "0 3", "", 0)]
    [InlineData(2, "1 2 3", "3", 3)]
    public void TheLastPadUsed_Drives_AndAPulledOutOneHandsOverToTheFirstConnected(int current, string connected, string used, int expected)
    {
        var plugged = Pads(connected);
        var busy = Pads(used);

        Assert.Equal(expected, LastUsedPad.Pick(current, plugged.Contains, busy.Contains));
    }

    [Fact]
    public void TheMappingsFile_IsReadFromTheConfigFolder_AndABrokenOneIsOneWarning()
    {
        using var config = new TempFolder();
        var warnings = new StringWriter();
        Assert.Null(GamepadMappings.Read(config.Path, warnings));
        Assert.Empty(warnings.ToString());

        string file = config.File(GamepadMappings.FileName);
        // The comment and the blank line do not count as mappings, hence a count of 1.
        File.WriteAllText(file, "# Game Controller DB\n030000005e0400008e02000010010000,Some Pad,a:b0,b:b1,platform:Linux,\n\n");
        var read = GamepadMappings.Read(config.Path, warnings);
        Assert.Equal((file, 1), (read?.Path, read?.Count));

        File.WriteAllText(file, "not a mapping\n");
        Assert.Null(GamepadMappings.Read(config.Path, warnings));
        // A folder under the file's name exists but cannot be read as a file. It gives the second
        // warning; the missing file and the good one gave none.
        File.Delete(file);
        Directory.CreateDirectory(file);
        Assert.Null(GamepadMappings.Read(config.Path, warnings));
        Assert.All(warnings.Lines(), line => Assert.Contains(file, line));
        Assert.Equal(2, warnings.Lines().Length);
    }

    /// <summary>
    /// Without RemoveEmptyEntries an empty list would split into one empty string, which int.Parse
    /// rejects.
    /// </summary>
    private static HashSet<int> Pads(string list) => [.. list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse)];
}
