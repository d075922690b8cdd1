using System.Globalization;
using System.Numerics;

namespace ChainDerby.Engine.Scenes.Editing;

/// <summary>
/// A scene file's text, and edits of it that change only what they edit: a moved object gets
/// new numbers in its "position", a new object is one more line in its list, written as its
/// neighbours are, and every other character stays as it was, comments and commas included.
/// Each edit gives a new text; this one does not change.
/// </summary>
public sealed class SceneText
{
    /// <summary>The keys of an entry in the order the files give them; a new key goes into its place in this order.</summary>
    private static readonly string[] KeyOrder = ["template", "name", "tag", "active", "position", "rotation", "scale", "set", "components", "children"];

    private SceneText(string text, TextNode root)
    {
        Text = text;
        Root = root;
    }

    public string Text { get; }
    public TextNode Root { get; }

    public static SceneText Parse(string text) => new(text, JsonText.Parse(text));

    /// <summary>The value at a path of the loader's form (<c>$[3].children[2].position</c>), or null.</summary>
    public TextNode? Find(string jsonPath)
    {
        if (!jsonPath.StartsWith('$'))
        {
            return null;
        }
        var node = Root;
        int at = 1;
        while (at < jsonPath.Length)
        {
            if (jsonPath[at] == '.')
            {
                int end = at + 1;
                while (end < jsonPath.Length && jsonPath[end] is not ('.' or '['))
                {
                    end++;
                }
                node = node.Member(jsonPath[(at + 1)..end]);
                at = end;
            }
            else if (jsonPath[at] == '[' && jsonPath.IndexOf(']', at) is int close and > 0)
            {
                string inside = jsonPath[(at + 1)..close];
                if (inside.StartsWith('"'))
                {
                    close = jsonPath.IndexOf("\"]", at + 2, StringComparison.Ordinal);
                    node = close < 0 ? null : node.Member(jsonPath[(at + 2)..close]);
                    close++;
                }
                else
                {
                    node = int.TryParse(inside, NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i < node.Items.Count
                        ? node.Items[i] : null;
                }
                at = close + 1;
            }
            else
            {
                return null;
            }
            if (node is null)
            {
                return null;
            }
        }
        return node;
    }

    /// <summary>Every object entry of the scene (the root list and, inside each entry, its "children"), by path, in file order.</summary>
    public IEnumerable<(string Path, TextNode Entry)> Entries()
    {
        return Root.Kind == TextNodeKind.Array ? In(Root, "$") : [];

        static IEnumerable<(string, TextNode)> In(TextNode list, string path)
        {
            for (int i = 0; i < list.Items.Count; i++)
            {
                var item = list.Items[i];
                if (item.Kind != TextNodeKind.Object)
                {
                    continue;
                }
                string itemPath = FileScope.Index(path, i);
                yield return (itemPath, item);
                if (item.Member("children") is { Kind: TextNodeKind.Array } children)
                {
                    foreach (var inner in In(children, itemPath + ".children"))
                    {
                        yield return inner;
                    }
                }
            }
        }
    }

    /// <summary>1-based line of a character, as the loader counts lines.</summary>
    public int LineOf(int offset)
    {
        int line = 1;
        for (int i = 0; i < offset && i < Text.Length; i++)
        {
            if (Text[i] == '\n')
            {
                line++;
            }
        }
        return line;
    }

    /// <summary>The innermost entry whose text covers that line (the first of several on it), or null.</summary>
    public string? EntryAtLine(int line)
    {
        string? found = null;
        int depth = -1;
        foreach (var (path, entry) in Entries())
        {
            int entryDepth = path.Count(c => c == '[');
            if (LineOf(entry.Start) <= line && line <= LineOf(entry.End) && entryDepth > depth)
            {
                (found, depth) = (path, entryDepth);
            }
        }
        return found;
    }

    /// <summary>
    /// The entry's vector key set to the value: in place, numbers whose value did not change keep
    /// their text; a key the entry lacks is added in its place in the key order.
    /// </summary>
    public SceneText WithVector(string entryPath, string key, Vector3 value)
    {
        var entry = Entry(entryPath);
        if (entry.Member(key) is { Kind: TextNodeKind.Array, Items.Count: 3 } old && old.Items.All(n => n.Kind == TextNodeKind.Number))
        {
            var edits = new List<(int Start, int End, string Text)>();
            for (int axis = 0; axis < 3; axis++)
            {
                var number = old.Items[axis];
                float was = float.Parse(number.Value, NumberStyles.Float, CultureInfo.InvariantCulture);
                float now = axis switch { 0 => value.X, 1 => value.Y, _ => value.Z };
                if (was != now)
                {
                    edits.Add((number.Start, number.End, Number(now)));
                }
            }
            return Splice(edits);
        }
        string text = Vector(value);
        return entry.Member(key) is { } other ? Splice([(other.Start, other.End, text)]) : WithMember(entry, key, text);
    }

    /// <summary>A new item in the list at that path (an entry's "children", created if need be), before index (Count: last).</summary>
    public SceneText WithItem(string listPath, int index, string itemText)
    {
        if (Find(listPath) is not { Kind: TextNodeKind.Array } list)
        {
            // Only an entry's "children" list is ever made here.
            const string Suffix = ".children";
            if (!listPath.EndsWith(Suffix, StringComparison.Ordinal))
            {
                throw new ArgumentException($"there is no list at {listPath}", nameof(listPath));
            }
            return WithMember(Entry(listPath[..^Suffix.Length]), "children", $"[ {itemText} ]");
        }
        if (list.Items.Count == 0)
        {
            return Splice([(list.Start, list.End, $"[ {itemText} ]")]);
        }
        if (index >= list.Items.Count)
        {
            var last = list.Items[^1];
            int comma = JsonText.CommaAfter(Text, last.End);
            string gap = Gap(last.Start);
            return comma >= 0
                ? Splice([(comma, comma, $"{gap}{itemText},")])
                : Splice([(last.End, last.End, $",{gap}{itemText}")]);
        }
        var next = list.Items[index];
        return Splice([(next.Start, next.Start, $"{itemText},{Gap(next.Start)}")]);
    }

    /// <summary>The list at that path without its item at index, with the line it stood on when it had one to itself.</summary>
    public SceneText WithoutItem(string listPath, int index)
    {
        if (Find(listPath) is not { Kind: TextNodeKind.Array } list || index < 0 || index >= list.Items.Count)
        {
            throw new ArgumentException($"there is no item {index} in the list at {listPath}", nameof(listPath));
        }
        var item = list.Items[index];
        int comma = JsonText.CommaAfter(Text, item.End);
        int lineStart = Text.LastIndexOf('\n', Math.Max(item.Start - 1, 0)) + 1;
        int end = comma >= 0 ? comma : item.End;
        int lineEnd = Text.IndexOf('\n', end);
        bool ownLine = string.IsNullOrWhiteSpace(Text[lineStart..item.Start])
            && lineEnd >= 0 && string.IsNullOrWhiteSpace(Text[end..lineEnd]);
        if (ownLine)
        {
            return Splice([(lineStart, lineEnd + 1, "")]);
        }
        if (comma >= 0)
        {
            // Up to the next item (or the list's end), so that the spacing after it is kept once.
            int following = index + 1 < list.Items.Count ? list.Items[index + 1].Start : comma;
            return Splice([(item.Start, following, "")]);
        }
        // The last item with no comma after it: the comma before it goes with it.
        int from = index > 0 ? list.Items[index - 1].End : item.Start;
        return Splice([(from, item.End, "")]);
    }

    /// <summary>The entry's key as a vector when it holds three numbers; null otherwise.</summary>
    public Vector3? ReadVector(string entryPath, string key)
    {
        if (Find(entryPath)?.Member(key) is not { Kind: TextNodeKind.Array, Items.Count: 3 } list || list.Items.Any(n => n.Kind != TextNodeKind.Number))
        {
            return null;
        }
        float At(int i) => float.Parse(list.Items[i].Value, NumberStyles.Float, CultureInfo.InvariantCulture);
        return new Vector3(At(0), At(1), At(2));
    }

    /// <summary>The text of a value as it stands in the file.</summary>
    public string TextOf(TextNode node) => Text[node.Start..node.End];

    /// <summary>The entry at that path, or an ArgumentException.</summary>
    public TextNode Entry(string entryPath) =>
        Find(entryPath) is { Kind: TextNodeKind.Object } entry ? entry : throw new ArgumentException($"there is no object at {entryPath}", nameof(entryPath));

    /// <summary>A number as the files write them: at most two decimals, no exponent, no "-0".</summary>
    public static string Number(float value)
    {
        double rounded = Math.Round(value, 2);
        return rounded == 0 ? "0" : rounded.ToString("0.##", CultureInfo.InvariantCulture);
    }

    public static string Vector(Vector3 v) => $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]";

    /// <summary>A string as JSON writes it.</summary>
    public static string Quote(string value) => System.Text.Json.JsonSerializer.Serialize(value);

    private SceneText WithMember(TextNode entry, string key, string valueText)
    {
        string member = $"{Quote(key)}: {valueText}";
        int rank = Array.IndexOf(KeyOrder, key);
        // After the last member that comes before it in the key order, else before the first.
        int after = -1;
        for (int i = 0; i < entry.Members.Count; i++)
        {
            int other = Array.IndexOf(KeyOrder, entry.Members[i].Key);
            if (other >= 0 && other < rank)
            {
                after = i;
            }
        }
        if (entry.Members.Count == 0)
        {
            return Splice([(entry.Start, entry.End, $"{{ {member} }}")]);
        }
        if (after < 0)
        {
            int first = entry.Members[0].KeyStart;
            return Splice([(first, first, $"{member},{Gap(first)}")]);
        }
        var previous = entry.Members[after];
        int comma = JsonText.CommaAfter(Text, previous.Value.End);
        string gap = Gap(previous.KeyStart);
        return comma >= 0
            ? Splice([(comma, comma, $"{gap}{member},")])
            : Splice([(previous.Value.End, previous.Value.End, $",{gap}{member}")]);
    }

    /// <summary>What goes between two neighbours like the one at offset: its line break and indent when it starts a line, else a space.</summary>
    private string Gap(int offset)
    {
        int lineStart = Text.LastIndexOf('\n', Math.Max(offset - 1, 0)) + 1;
        if (offset > 0 && lineStart > 0 && string.IsNullOrWhiteSpace(Text[lineStart..offset]))
        {
            bool crlf = lineStart >= 2 && Text[lineStart - 2] == '\r';
            return (crlf ? "\r\n" : "\n") + Text[lineStart..offset];
        }
        return " ";
    }

    /// <summary>The text with spans replaced (each against this text; none overlapping), parsed again.</summary>
    private SceneText Splice(List<(int Start, int End, string Text)> edits)
    {
        if (edits.Count == 0)
        {
            return this;
        }
        var text = new System.Text.StringBuilder(Text);
        foreach (var (start, end, replacement) in edits.OrderByDescending(e => e.Start))
        {
            text.Remove(start, end - start).Insert(start, replacement);
        }
        return Parse(text.ToString());
    }
}
