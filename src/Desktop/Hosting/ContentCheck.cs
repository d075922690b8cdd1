using ChainDerby.Desktop.Ui;

namespace ChainDerby.Desktop.Hosting;

/// <summary>--check-content: every problem with the shipped content on its own line, then a count.</summary>
internal static class ContentCheck
{
    public static int Run(string contentRoot, TextWriter output)
    {
        int errors = 0;
        foreach (var font in new[] { FontSet.RegularFile, FontSet.BoldFile })
        {
            string path = Path.Combine(contentRoot, "fonts", font);
            if (!File.Exists(path))
            {
                output.WriteLine($"{path}: missing font file");
                errors++;
            }
        }
        output.WriteLine(errors == 0 ? "content check: no errors" : $"content check: {errors} error(s)");
        return errors;
    }
}
