/*
 * Run looks at the two font files itself and hands what it finds to ContentChecker.Run, whose
 * count it returns. Require runs the same check into a string and turns any problem into a
 * LaunchException that carries the report.
 */
using ChainDerby.Desktop.Scenes;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Platform;
using ChainDerby.Engine.Scenes;

namespace ChainDerby.Desktop.Hosting;

/// <summary>--check-content: every problem with the scene files and the fonts on its own line; returns their number.</summary>
internal static class ContentCheck
{
    public static int Run(string contentRoot, TextWriter output)
    {
        // Font problems are collected, not thrown, so one run can report both fonts.
        var missingFonts = new List<string>();
        foreach (var font in new[] { FontSet.RegularFile, FontSet.BoldFile })
        {
            string path = Path.Combine(contentRoot, "fonts", font);
            try
            {
                using var file = BoundedFile.OpenRead(path);
                // Only the length is looked at; a file exactly at the limit passes.
                if (file.Length > BoundedFile.FontLimit)
                {
                    missingFonts.Add($"{path}: the font file is {file.Length} bytes long, more than the {BoundedFile.FontLimit} bytes allowed");
                }
            }
            catch (FileNotFoundException)
            {
                // Must be caught ahead of the wider clause, since FileNotFoundException is itself
                // an IOException.
                missingFonts.Add($"{path}: the font file is missing");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                missingFonts.Add($"{path}: the font file cannot be read: {e.Message}");
            }
        }
        return ContentChecker.Run(contentRoot, GameScenes.ComponentAssemblies, output, missingFonts);
    }

    /// <summary>--content: the folder must exist and pass the same check; otherwise a LaunchException lists what is wrong.</summary>
    public static void Require(string contentRoot)
    {
        // Asked first, so a mistyped folder gives one plain message instead of a report.
        if (!Directory.Exists(contentRoot))
        {
            throw new LaunchException($"--content: there is no folder '{contentRoot}'.");
        }
        var report = new StringWriter();
        if (Run(contentRoot, report) > 0)
        {
            throw new LaunchException($"--content: the content in {contentRoot} cannot be played:{Environment.NewLine}{report.ToString().TrimEnd()}");
        }
    }
}
