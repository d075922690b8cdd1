/*
 * Launches the game through GameLauncher with a trace path and checks the exit code, the error
 * text and the trace file. The launches share one helper, which keeps the game's data inside the
 * test's own temporary folder.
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
        // Neither path can be opened for writing: one names an existing folder, the other uses the
        // plain file "taken" as a parent folder.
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

    [Fact]
    public void HeadlessTrace_HasALinePerFrame_AndTheSameSeedGivesTheSameTrace()
    {
        // The two runs write to different names but use the same seed, so the line-by-line
        // comparison fails at the first frame that differs.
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
    /// These three settings override whatever the caller passed, so a test cannot pick another
    /// level here.
    /// </summary>
    private int Launch(TextWriter errors, LaunchOptions options) =>
        new GameLauncher(TextWriter.Null, errors).Launch(options with { DataDir = _folder.File("data"), Level = 1, Analytics = false },
            GameScenes.Create(ShippedContent.Root));
}
