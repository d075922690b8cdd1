using System.Globalization;

namespace ChainDerby.Engine.Editing;

/// <summary>
/// Paths of object entries in a scene file, in the loader's form: <c>$[4]</c> is the fifth root
/// object, <c>$[4].children[1]</c> its second child.
/// </summary>
public static class EntryPath
{
    private const string Children = ".children";

    /// <summary>The list an entry stands in and its index there.</summary>
    public static (string List, int Index) Split(string entry)
    {
        int open = entry.LastIndexOf('[');
        return (entry[..open], int.Parse(entry[(open + 1)..^1], NumberStyles.None, CultureInfo.InvariantCulture));
    }

    public static string Item(string list, int index) => $"{list}[{index.ToString(CultureInfo.InvariantCulture)}]";

    /// <summary>The entry whose "children" hold this one; null for a root entry.</summary>
    public static string? Parent(string entry)
    {
        string list = Split(entry).List;
        return list.EndsWith(Children, StringComparison.Ordinal) ? list[..^Children.Length] : null;
    }

    public static string ChildList(string entry) => entry + Children;

    /// <summary>The longest start of a loader's error path that names an entry (<c>$[3].set["Car:AIcars.path"]</c> gives <c>$[3]</c>).</summary>
    public static string? EntryOf(string jsonPath)
    {
        string? entry = null;
        int at = 0;
        string expected = "$[";
        while (jsonPath.Length > at && jsonPath.AsSpan(at).StartsWith(expected, StringComparison.Ordinal))
        {
            int close = jsonPath.IndexOf(']', at);
            if (close < 0 || !int.TryParse(jsonPath.AsSpan(at + expected.Length, close - at - expected.Length), NumberStyles.None,
                    CultureInfo.InvariantCulture, out _))
            {
                break;
            }
            entry = jsonPath[..(close + 1)];
            at = close + 1;
            expected = Children + "[";
        }
        return entry;
    }
}
