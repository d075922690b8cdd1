/*
 * Drives a ContentWatch and a headless game session by hand over a copy of the shipped content,
 * damages the folder while both run, and waits for the watch to report it. Once the damage is
 * undone, a broken edit and then a good one to the same wall material must both be noticed, which
 * shows that the watch survived. PollUntil does the waiting: it runs a frame, polls the watch and
 * asks again.
 */
using System.Diagnostics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Scenes;

namespace ChainDerby.Desktop.Tests.Hosting;

/// <summary>--watch when its folder misbehaves: gone and back, a pipe or an endless device in it. It never goes deaf, and says when it is not watching.</summary>
public sealed class ContentWatchFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StringWriter _output = new();
    private readonly StringWriter _errors = new();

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
        using var session = GameSession.Create(options, GameScenes.Create(Content), TextWriter.Null, _errors);
        session.LoadStartScene();
        using var watch = new ContentWatch(Content, new ChainDerby.Engine.Core.SystemClock(), _output, TextWriter.Null);
        string odd = Path.Combine(Content, "templates", "odd.json");

        if (fault == "the folder deleted and made again")
        {
            Directory.Delete(Content, recursive: true);
            // The copy must wait until the loss is reported: made at once, the folder could be
            // back before the next poll and the fault would go unseen.
            PollUntil(session, watch, () => watch.Errors.Any(e => e.Contains("the content folder is gone", StringComparison.Ordinal)));
            ShippedContent.CopyTo(Content);
        }
        else if (fault.StartsWith("a folder link", StringComparison.Ordinal))
        {
            string loop = Path.Combine(Content, "templates", "loop");
            Directory.CreateSymbolicLink(loop, "..");
            PollUntil(session, watch, () => watch.Errors.Any(e => e.Contains("templates/loop:1: $: a link to a folder", StringComparison.Ordinal)));
            // Without recursive this removes the link itself and leaves the content folder it
            // leads to.
            Directory.Delete(loop);
        }
        else
        {
            using var special = SpecialFiles.Make(fault.Contains("pipe") ? SpecialFiles.Pipe : SpecialFiles.LinkToAFile, odd, "/dev/zero");
            PollUntil(session, watch, () => watch.Errors.Any(e => e.Contains("templates/odd.json", StringComparison.Ordinal) && e.Contains("is not a regular file", StringComparison.Ordinal)));
            // 512 << 20 is 536,870,912 bytes. /dev/zero has no end, so a check that tried to read
            // it whole would run past that.
            Assert.True(GC.GetTotalMemory(forceFullCollection: true) < 512 << 20, "the check read the device");
            File.Delete(odd);
        }
        File.WriteAllText(Wall, """{ "colour": 12 }""");
        PollUntil(session, watch, () => watch.Errors.Any(e => e.Contains("materials/meadow-wall.json:1: $.colour", StringComparison.Ordinal)));
        File.WriteAllText(Wall, """{ "colour": "#2F4A7A" }""");
        // The output keeps its old lines, so a reload message may date from the fault being
        // undone. It is the error list, filled by the broken edit and now empty, that shows this
        // fix was taken.
        PollUntil(session, watch, () => watch.Errors.Count == 0 && _output.ToString().Contains("content: reloaded 'level1'", StringComparison.Ordinal));
    }

    /// <summary>Frames of the game and its watch, as a window runs them, until the watch shows what is asked (a minute at most: a loaded machine checks slowly).</summary>
    private void PollUntil(GameSession session, ContentWatch watch, Func<bool> shown)
    {
        var waited = Stopwatch.StartNew();
        while (!shown())
        {
            Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1),
                $"not seen in a minute; the overlay shows: {string.Join(" | ", watch.Errors)}; the game said: {_output}{_errors}");
            session.RunFrame(1.0 / 60, default);
            watch.Poll(session.Runtime);
            // The watch runs on the system clock, so the wait has to take real time; the game is
            // given 1/60 s a frame however long the sleep lasts.
            Thread.Sleep(15);
        }
    }
}
