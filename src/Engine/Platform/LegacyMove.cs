namespace ChainDerby.Engine.Platform;

/// <summary>
/// Moves what earlier versions kept in their one folder to the folders this version uses, once:
/// the files are gone from the old folder afterwards, so a later launch finds nothing to move. A
/// move that fails is undone, so the old folder stays as it was, and the next launch tries again.
/// </summary>
public static class LegacyMove
{
    /// <summary>
    /// Moves the old folder's files and returns the folders to use: these, or the old folder for
    /// everything when the move failed. One line to report says what moved where, or why nothing did.
    /// </summary>
    public static GameFolders Run(GameFolders folders, TextWriter report)
    {
        if (folders.Legacy is not { } legacy || !Directory.Exists(legacy))
        {
            return folders;
        }
        var moves = Planned(folders, legacy).ToList();
        if (moves.Count == 0)
        {
            return folders;
        }
        var done = new List<(string From, string To)>();
        try
        {
            foreach (var (from, to) in moves)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                if (Directory.Exists(from))
                {
                    Directory.Move(from, to);
                }
                else
                {
                    File.Move(from, to);
                }
                done.Add((from, to));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Undo(done);
            report.WriteLine($"warning: could not move the files of '{legacy}' to this version's folders ({e.Message}); " +
                "they stay where they were and this run keeps everything there; the next start tries again");
            return GameFolders.OneFolder(legacy);
        }
        var targets = moves.Select(m => Path.GetDirectoryName(m.To)!).Distinct();
        report.WriteLine($"moved {moves.Count} {(moves.Count == 1 ? "file" : "files")} of an earlier version from '{legacy}' to " +
            string.Join(", ", targets.Select(t => $"'{t}'")));
        return folders;
    }

    /// <summary>Each old file or folder and where it goes; one whose new place is taken, or is the old one, stays.</summary>
    private static IEnumerable<(string From, string To)> Planned(GameFolders folders, string legacy)
    {
        var entries = new List<(string Name, string Folder)>
        {
            (SettingsStore.FileName, folders.Config),
            (JsonLinesAnalyticsSink.FileName, folders.State),
            (Path.GetFileNameWithoutExtension(JsonLinesAnalyticsSink.FileName) + ".1.jsonl", folders.State),
            ("replays", folders.State),
        };
        entries.AddRange(Directory.EnumerateFiles(legacy, SettingsStore.FileName + ".corrupt-*").Select(f => (Path.GetFileName(f), folders.State)));
        foreach (var (name, folder) in entries)
        {
            string from = Path.Combine(legacy, name);
            string to = Path.Combine(folder, name);
            if (to != from && Exists(from) && !Exists(to))
            {
                yield return (from, to);
            }
        }
        string shots = Path.Combine(legacy, "screenshots");
        if (folders.Screenshots != shots && Directory.Exists(shots) && !Exists(folders.Screenshots))
        {
            yield return (shots, folders.Screenshots);
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static void Undo(List<(string From, string To)> done)
    {
        for (int i = done.Count - 1; i >= 0; i--)
        {
            var (from, to) = done[i];
            try
            {
                if (Directory.Exists(to))
                {
                    Directory.Move(to, from);
                }
                else
                {
                    File.Move(to, from);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The same folders that took the file give it back; nothing more can be done here.
            }
        }
    }
}
