using System.Diagnostics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Scenes;

namespace ChainDerby.Desktop.Tests.Hosting;

/// <summary>--watch when its folder misbehaves: gone and back, a pipe or an endless device in it. It never goes deaf, and says when it is not watching.</summary>
public sealed class ContentWatchFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StringWriter _output = new();

    public void Dispose() => _folder.Dispose();

    private string Content => _folder.File("content");
    private string Wall => Path.Combine(Content, "materials", "meadow-wall.json");

    [Theory]
    [InlineData("the folder deleted and made again")]
    [InlineData("a pipe that comes and goes")]
    [InlineData("a link to /dev/zero that comes and goes")]
    [InlineData("a folder link that loops, made and removed")]
    public void TheWatch_SeesEveryEditAfterAFault_AndSaysWhatIsWrong(string fault)
    {
        ShippedContent.CopyTo(Content);
        var options = new LaunchOptions { Headless = true, Scene = "level1", Mute = true, Analytics = false, DataDir = _folder.File("data"), Content = Content };
        using var session = GameSession.Create(options, GameScenes.Create(Content), TextWriter.Null, TextWriter.Null);
        session.LoadStartScene();
        using var watch = new ContentWatch(Content, new ChainDerby.Engine.Core.SystemClock(), _output, TextWriter.Null);
        string odd = Path.Combine(Content, "templates", "odd.json");

        if (fault == "the folder deleted and made again")
        {
            Directory.Delete(Content, recursive: true);
            PollUntil(session, watch, () => watch.Errors.Any(e => e.Contains("the content folder is gone", StringComparison.Ordinal)));
            ShippedContent.CopyTo(Content);
        }
        else if (fault.StartsWith("a folder link", StringComparison.Ordinal))
        {
            string loop = Path.Combine(Content, "templates", "loop");
            Directory.CreateSymbolicLink(loop, "..");
            PollUntil(session, watch, () => watch.Errors.Any(e => e.Contains("templates/loop:1: $: a link to a folder", StringComparison.Ordinal)));
            Directory.Delete(loop);
        }
        else
        {
            using var special = SpecialFiles.Make(fault.Contains("pipe") ? SpecialFiles.Pipe : SpecialFiles.LinkToAFile, odd, "/dev/zero");
            PollUntil(session, watch, () => watch.Errors.Any(e => e.Contains("templates/odd.json", StringComparison.Ordinal) && e.Contains("is not a regular file", StringComparison.Ordinal)));
            Assert.True(GC.GetTotalMemory(forceFullCollection: true) < 512 << 20, "the check read the device");
            File.Delete(odd);
        }
        File.WriteAllText(Wall, """{ "colour": 12 }""");
        PollUntil(session, watch, () => watch.Errors.Any(e => e.Contains("materials/meadow-wall.json:1: $.colour", StringComparison.Ordinal)));
        File.WriteAllText(Wall, """{ "colour": "#2F4A7A" }""");
        PollUntil(session, watch, () => watch.Errors.Count == 0 && _output.ToString().Contains("content: reloaded 'level1'", StringComparison.Ordinal));
    }

    /// <summary>Frames of the watch until it shows what is asked, within 15 s.</summary>
    private static void PollUntil(GameSession session, ContentWatch watch, Func<bool> shown)
    {
        var waited = Stopwatch.StartNew();
        while (!shown())
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(15), $"not seen in 15 s; the overlay shows: {string.Join(" | ", watch.Errors)}");
            watch.Poll(session.Runtime);
            Thread.Sleep(20);
        }
    }
}
