/*
 * Turns the bytes of a records file into ArenaRecord and PlayTotals values for PlayRecords.Load.
 * Read checks the root and the version, then hands over the arenas, then the totals. ReadArena and
 * ReadTotals answer null for an entry with a bad value, which Read turns into a problem text while
 * it goes on with the rest. A field that is absent is no fault, but one of the wrong type or range
 * costs its whole entry.
 */
using System.Text.Json;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Desktop.Records;

/// <summary>
/// Reads records.json: what it holds goes into the caller's tables entry by entry (an arena, or the
/// totals), and an entry with a bad value is left out. Returns what is wrong with the file, or null.
/// </summary>
internal static class RecordsJson
{
    /// <summary>How the problem of a file written by a later version of the game begins.</summary>
    public const string LaterVersion = "was written by a later version";

    /// <summary>
    /// The returned text continues the caller's sentence after the file's path, so it starts with a
    /// verb. Entries already stored stay valid alongside a returned problem, unless the JSON itself
    /// fails.
    /// </summary>
    public static string? Read(byte[] bytes, Dictionary<string, ArenaRecord> arenas, Action<PlayTotals> totals)
    {
        if (!JsonFileText.TryContent(bytes, out var text))
        {
            // No content counts as no records yet: null makes Load return without a warning or
            // moving the file.
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"holds a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object";
            }
            string? problem = null;
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32Value(out int number) || number < 1)
            {
                // Only noted, not returned, so the entries of a file without a usable version are
                // still recovered.
                problem = "has no version number";
            }
            else if (number > PlayRecords.FormatVersion)
            {
                // Returns before any table is touched. Load recognises the case by this opening
                // text and stops saving, so LaterVersion must stay at the front.
                return $"{LaterVersion} (format {number}; this one reads {PlayRecords.FormatVersion})";
            }
            if (root.TryGetProperty("arenas", out var list))
            {
                if (list.ValueKind != JsonValueKind.Object)
                {
                    // The first problem found is the one reported; later ones do not replace it.
                    problem ??= "has 'arenas' that is not an object";
                }
                else
                {
                    foreach (var arena in list.EnumerateObject())
                    {
                        if (ReadArena(arena.Value) is { } record && arena.Name.Length > 0)
                        {
                            arenas[arena.Name] = record;
                        }
                        else
                        {
                            problem ??= $"has a bad entry for arena '{arena.Name}'";
                        }
                    }
                }
            }
            if (root.TryGetProperty("totals", out var sums))
            {
                if (ReadTotals(sums) is { } read)
                {
                    totals(read);
                }
                else
                {
                    problem ??= "has bad totals";
                }
            }
            return problem;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A syntax error surfaces in Parse, before anything is stored, but reading an element
            // can still throw halfway through the arenas; clearing drops that partial set. The
            // totals are handed over last and need no undoing.
            arenas.Clear();
            return $"is not valid JSON ({e.Message})";
        }
    }

    private static ArenaRecord? ReadArena(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        // Null stands for no win yet, which differs from a recorded 0, so these two bypass Counts
        // and its default.
        double? best = null;
        int? fewest = null;
        if (entry.TryGetProperty("bestSeconds", out var seconds))
        {
            if (!Seconds(seconds, out double read))
            {
                return null;
            }
            best = read;
        }
        if (entry.TryGetProperty("fewestHitsTaken", out var hits))
        {
            if (!Count(hits, out int read))
            {
                return null;
            }
            fewest = read;
        }
        return Counts(entry, out int wrecked, "mostWrecked") && Counts(entry, out int stars, "bestStars") && stars <= 3
            && Counts(entry, out int wins, "wins") && Counts(entry, out int losses, "losses")
            ? new ArenaRecord { BestSeconds = best, FewestHitsTaken = fewest, MostWrecked = wrecked, BestStars = stars, Wins = wins, Losses = losses }
            : null;
    }

    private static PlayTotals? ReadTotals(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        double seconds = 0;
        if (entry.TryGetProperty("playSeconds", out var played) && !Seconds(played, out seconds))
        {
            return null;
        }
        // A streak above the longest one is inconsistent and rejects the totals. An absent
        // longestWinStreak reads as 0, so a winStreak of 2 without it is rejected as well.
        return Counts(entry, out int wrecks, "wrecks") && Counts(entry, out int wins, "wins") && Counts(entry, out int losses, "losses")
            && Counts(entry, out int streak, "winStreak") && Counts(entry, out int longest, "longestWinStreak") && streak <= longest
            ? new PlayTotals { PlaySeconds = seconds, Wrecks = wrecks, Wins = wins, Losses = losses, WinStreak = streak, LongestWinStreak = longest }
            : null;
    }

    /// <summary>A count the entry may leave out (0); present, it must be a whole number of 0 or more.</summary>
    private static bool Counts(JsonElement entry, out int value, string name)
    {
        value = 0;
        return !entry.TryGetProperty(name, out var field) || Count(field, out value);
    }

    private static bool Count(JsonElement field, out int value) => field.TryGetInt32Value(out value) && value >= 0;

    private static bool Seconds(JsonElement field, out double value)
    {
        value = 0;
        // The kind is tested first because TryGetDouble throws on a non-number, which would
        // discard the whole file instead of one entry. The finite test stops a number such as
        // 1e999, which can parse as infinity.
        return field.ValueKind == JsonValueKind.Number && field.TryGetDouble(out value) && double.IsFinite(value) && value >= 0;
    }

    /// <summary>
    /// Answers false for text, for a fraction such as 1.5 and for a number beyond the int range,
    /// where TryGetInt32 alone would throw on the text.
    /// </summary>
    private static bool TryGetInt32Value(this JsonElement field, out int value)
    {
        value = 0;
        return field.ValueKind == JsonValueKind.Number && field.TryGetInt32(out value);
    }
}
