/*
 * Checks how MessageWriter marks messages with the game's name and copies them to a log. Two
 * writers, one with the prefix and one without, share one log, so its lines must come out in the
 * order written across both.
 */
using ChainDerby.Desktop.Hosting;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Desktop.Tests.Hosting;

public sealed class MessageWriterTests
{
    [Fact]
    public void EachMessage_StartsWithTheGamesName_Once_AndGoesToTheLogToo()
    {
        using var folder = new TempFolder();
        var terminal = new StringWriter();
        var log = LogFile.In(folder.Path, TextWriter.Null);
        var errors = new MessageWriter(terminal, MessageWriter.Prefix) { Log = log };
        var output = new MessageWriter(new StringWriter(), prefix: null) { Log = log };

        // Three cases: a plain message gains the name, one that already has it does not get it
        // twice, and an indented detail line stays bare.
        errors.WriteLine("warning: settings file 'x' is odd");
        errors.WriteLine("chainderby: cannot load scene 'level1': scene 'level1' has 2 errors:");
        errors.Write("  level1.json:3: bad\n");
        output.WriteLine("screenshot saved: /tmp/a.png");

        Assert.Equal(
            ["chainderby: warning: settings file 'x' is odd", "chainderby: cannot load scene 'level1': scene 'level1' has 2 errors:", "  level1.json:3: bad"],
            terminal.Lines());
        // Each log line has 25 characters ahead of the message, which are cut off before
        // comparing.
        Assert.Equal([.. terminal.Lines(), "screenshot saved: /tmp/a.png"], File.ReadAllLines(log.Path).Select(line => line[25..]));
    }
}
