using System.Text.RegularExpressions;

namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>What the tests that drive the real window read: the game's --trace lines, and a content copy whose opponents fall quickly.</summary>
internal static class GameTrace
{
    /// <summary>
    /// The shipped content copied into folder with one level's opponents wrecked by two ball hits: the
    /// shipped six or seven make the autopilot's win take anything from 45 s to 4 minutes, which says
    /// nothing about a flow through the screens but made such tests fail at random. Returns the copy's root.
    /// </summary>
    public static string TwoHitOpponents(string folder, string levelScene)
    {
        string content = Path.Combine(folder, "content");
        ShippedContent.CopyTo(content);
        string level = Path.Combine(content, "scenes", levelScene + ".json");
        string text = File.ReadAllText(level);
        string weakened = Regex.Replace(text, "(AIcars\\.ballDamage\": )[0-9.]+", "${1}0.5");
        Assert.NotEqual(text, weakened);
        File.WriteAllText(level, weakened);
        return content;
    }

    /// <summary>The trace's lines so far (none before the file is there), read beside the game writing it.</summary>
    public static string[] Lines(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Waits for the first line that matches; false after patience.</summary>
    public static bool TryWaitFor(string trace, Func<string, bool> match, TimeSpan patience, out string? line)
    {
        var deadline = DateTime.UtcNow + patience;
        while (DateTime.UtcNow < deadline)
        {
            if (Lines(trace).FirstOrDefault(match) is { } found)
            {
                line = found;
                return true;
            }
            Thread.Sleep(100);
        }
        line = null;
        return false;
    }
}
