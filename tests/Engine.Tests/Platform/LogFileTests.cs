/*
 * Checks that LogFile stays within a bounded set of files and refuses a symbolic link at its path.
 * Each test opens a log with LogFile.In on a temporary folder, appends lines, then reads the
 * folder and the warnings the log wrote to _warnings.
 */
using ChainDerby.Engine.Platform;

namespace ChainDerby.Engine.Tests.Platform;

public sealed class LogFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StringWriter _warnings = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TheLog_MovesOnBeforePassingItsSize_KeepingAFewFilesOfBoundedSize()
    {
        var log = LogFile.In(_folder.Path, _warnings);
        string line = new('x', 1000);

        // Each line is over 1000 bytes, so the loop writes about five times RotateBytes, more than
        // the four files may hold, and the oldest lines must be dropped.
        for (int i = 0; i < 5 * LogFile.RotateBytes / 1000; i++)
        {
            log.Append($"{i} {line}");
        }

        string[] files = [.. Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
        Assert.Equal(["chainderby.1.log", "chainderby.2.log", "chainderby.3.log", "chainderby.log"], files);
        Assert.All(files, file => Assert.InRange(new FileInfo(_folder.File(file)).Length, 1, LogFile.RotateBytes));
        // Each line after its UTC time; the newest in the current file.
        string last = File.ReadLines(log.Path).Last();
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \d+ x+$", last);
        // The time takes 24 characters and a space follows, so the message starts at index 25.
        Assert.StartsWith($"{5 * LogFile.RotateBytes / 1000 - 1} ", last[25..]);
        Assert.Empty(_warnings.ToString());
    }

    [Fact]
    public void ALinkInTheLogsPlace_IsNeverWrittenThrough_AndTheLogStopsWithOneWarning()
    {
        string target = _folder.File("elsewhere");
        File.WriteAllText(target, "someone else's file");
        File.CreateSymbolicLink(_folder.File(LogFile.FileName), target);
        var log = LogFile.In(_folder.Path, _warnings);

        log.Append("one");
        log.Append("two");

        Assert.Equal("someone else's file", File.ReadAllText(target));
        Assert.Contains(LogFile.FileName, Assert.Single(_warnings.Lines()));
    }
}
