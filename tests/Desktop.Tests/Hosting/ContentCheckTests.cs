/*
 * Damages a copy of the shipped content in a chosen number of places, then holds ContentCheck's
 * return value, listed lines and closing summary to that number.
 */
using ChainDerby.Desktop.Hosting;

namespace ChainDerby.Desktop.Tests.Hosting;

public sealed class ContentCheckTests
{
    [Theory]
    [InlineData(0, 0, "content OK: 5 scenes")]
    [InlineData(1, 0, "content has 1 error")]
    [InlineData(2, 1, "content has 3 errors")]
    public void Summary_CountsEveryErrorItListed_FontsIncluded(int missingFonts, int sceneErrors, string summary)
    {
        using var folder = new TempFolder();
        ShippedContent.CopyTo(folder.Path);
        foreach (string font in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" }.Take(missingFonts))
        {
            File.Delete(Path.Combine(folder.Path, "fonts", font));
        }
        // Only a switch: a value over 0 writes one broken template, so it adds one error at most.
        if (sceneErrors > 0)
        {
            File.WriteAllText(Path.Combine(folder.Path, "templates", "spare.json"), """{ "name": "Spare", "components": [ { "type": "Nope" } ] }""");
        }
        var output = new StringWriter();

        int count = ContentCheck.Run(folder.Path, output);

        var lines = output.Lines();
        Assert.Equal(missingFonts + sceneErrors, count);
        // The summary comes last, so 3 errors make 4 lines.
        Assert.Equal(count, lines.Length - 1);
        Assert.StartsWith(summary, lines[^1]);
    }
}
