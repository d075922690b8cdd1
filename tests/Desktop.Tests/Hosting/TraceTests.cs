/*
 * Runs launches through GameLauncher and checks how the trace and recording outputs behave when
 * they work, when their path cannot be opened and when the disk fills. Each test goes through
 * Launch, which fixes the options the tests share, then judges the exit code, the lines on the
 * error writer and the trace itself. xUnit builds a new instance for each case, so the temporary
 * folder behind the paths and the game's data is not shared between cases.
 */
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Scenes;

namespace ChainDerby.Desktop.Tests.Hosting;

public sealed class TraceTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("below a file")]
    [InlineData("a folder")]
    public void TraceThatCannotBeWritten_IsOneClearError_AndExitOne(string where)
    {
        File.WriteAllText(_folder.File("taken"), "");
        Directory.CreateDirectory(_folder.File("folder"));
        // Both paths fail on opening whatever the user's rights: one has a regular file where its
        // parent folder should be, the other names an existing folder.
        string path = where == "a folder" ? _folder.File("folder") : Path.Combine(_folder.File("taken"), "trace.txt");

        foreach (bool headless in new[] { true, false })
        {
            var errors = new StringWriter();
            int code = Launch(errors, new LaunchOptions { Headless = headless, Frames = 3, Trace = path, Mute = true });

            Assert.Equal(1, code);
            string line = Assert.Single(errors.Lines());
            Assert.StartsWith($"chainderby: --trace: cannot write '{path}': ", line);
        }
    }

    public static TheoryData<bool, string> FullDisks => new()
    {
        { true, "trace" }, { false, "trace" }, { true, "record" }, { false, "record" },
    };

    /// <summary>On a full disk (a small full file system when root may mount one, else /dev/full): one warning, and play goes on to its end.</summary>
    [Theory]
    [MemberData(nameof(FullDisks))]
    public void TraceOrRecordingOnAFullDisk_IsOneWarning_AndPlayGoesOn(bool headless, string file)
    {
        using var disk = FullDisk.TryMake();
        string path = disk?.File($"run.{file}") ?? FullDisk.DeviceThatIsFull;
        var errors = new StringWriter();

        int code = Launch(errors, new LaunchOptions
        {
            Headless = headless, Frames = 240, Mute = true, AutoplayAfter = 0,
            Trace = file == "trace" ? path : null, Record = file == "record" ? path : null,
        });

        Assert.Equal(0, code);
        string warning = Assert.Single(errors.Lines());
        Assert.Contains(path, warning);
        Assert.Contains(file == "trace" ? "--trace stopped" : "recording stopped", warning);
        // Stack trace lines start with this text, so a warning that printed the whole exception
        // would fail here.
        Assert.DoesNotContain("   at ", errors.ToString());
    }

    [Fact]
    public void HeadlessTrace_HasALinePerFrame_AndTheSameSeedGivesTheSameTrace()
    {
        // The two runs differ in their trace file alone, so their lines can be compared one by
        // one.
        string[] Run(string name)
        {
            string path = _folder.File(name);
            Assert.Equal(0, Launch(TextWriter.Null, new LaunchOptions { Headless = true, Frames = 120, Seed = 3, Trace = path, AutoplayAfter = 0 }));
            return File.ReadAllLines(path);
        }

        var first = Run("a.txt");

        Assert.Equal(120, first.Length);
        Assert.StartsWith("frame=1 scene=level1 ", first[0]);
        Assert.StartsWith("frame=120 ", first[^1]);
        Assert.Equal(first, Run("b.txt"));
    }

    /// <summary>
    /// The with expression replaces any DataDir, Level or Analytics a caller passes.
    /// </summary>
    private int Launch(TextWriter errors, LaunchOptions options) =>
        new GameLauncher(TextWriter.Null, errors).Launch(options with { DataDir = _folder.File("data"), Level = 1, Analytics = false },
            GameScenes.Create(ShippedContent.Root));
}
