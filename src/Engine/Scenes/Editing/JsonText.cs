/*
 * Turns JSON text into a tree of nodes in one forward pass, by recursive descent. All parsing
 * methods share one cursor: each value method is entered with it on the value's first character
 * and leaves it just past the last, and those two positions become the node's Start and End.
 * Spaces and comments are skipped between tokens by the caller, so they never fall at the edges of
 * a span. Anything unreadable ends the parse with a FormatException; no partial tree is returned.
 */
using System.Globalization;
using System.Text;

namespace ChainDerby.Engine.Scenes.Editing;

/// <summary>
/// Reads content JSON (comments and trailing commas allowed, as the loader takes it) into nodes
/// that know where they stand in the text. The loader's own reader keeps lines only; an editor
/// needs every value's span to change it in place.
/// </summary>
public static class JsonText
{
    /// <summary>The text's root value; throws FormatException naming the offset of what is wrong.</summary>
    public static TextNode Parse(string text)
    {
        var reader = new Reader(text);
        reader.SkipSpace();
        var root = reader.Value();
        // Trailing spaces and comments have to go first, or they would be taken for a second value
        // below.
        reader.SkipSpace();
        if (!reader.AtEnd)
        {
            throw reader.Fault("more than one value at the top level");
        }
        return root;
    }

    /// <summary>Where the comma after a value (and any space or comments before it) ends; -1 when none follows.</summary>
    internal static int CommaAfter(string text, int end)
    {
        var reader = new Reader(text, end);
        reader.SkipSpace();
        return !reader.AtEnd && text[reader.Position] == ',' ? reader.Position + 1 : -1;
    }

    /// <summary>
    /// The cursor is a field of this struct, so a copy would advance on its own; keep using the one
    /// variable.
    /// </summary>
    private ref struct Reader(string text, int position = 0)
    {
        private readonly string _text = text;
        private int _at = position;

        public readonly bool AtEnd => _at >= _text.Length;
        public readonly int Position => _at;

        /// <summary>
        /// Returned, not thrown, so that it can stand in throw expressions. The offset is the
        /// cursor's, which may already be past the culprit: an unknown escape is reported just
        /// after its letter.
        /// </summary>
        public readonly FormatException Fault(string what) => new($"{what} at character {_at}");

        public void SkipSpace()
        {
            while (_at < _text.Length)
            {
                char c = _text[_at];
                // Decoding a file's bytes keeps its byte-order mark as a character, so it has to
                // pass as space here.
                if (c is ' ' or '\t' or '\r' or '\n' or '\uFEFF')
                {
                    _at++;
                }
                else if (c == '/' && _at + 1 < _text.Length && _text[_at + 1] == '/')
                {
                    int line = _text.IndexOf('\n', _at);
                    _at = line < 0 ? _text.Length : line + 1;
                }
                else if (c == '/' && _at + 1 < _text.Length && _text[_at + 1] == '*')
                {
                    int close = _text.IndexOf("*/", _at + 2, StringComparison.Ordinal);
                    _at = close < 0 ? throw Fault("an unclosed comment") : close + 2;
                }
                else
                {
                    return;
                }
            }
        }

        public TextNode Value()
        {
            if (AtEnd)
            {
                throw Fault("a value missing");
            }
            return _text[_at] switch
            {
                '{' => Object(),
                '[' => Array(),
                '"' => StringValue(),
                _ => Scalar(),
            };
        }

        private TextNode Object()
        {
            int start = _at++;
            var members = new List<TextMember>();
            while (true)
            {
                SkipSpace();
                if (AtEnd)
                {
                    throw Fault("an unclosed object");
                }
                if (_text[_at] == '}')
                {
                    // This test also runs after a comma, which is what lets a trailing comma
                    // through; "{,}" still fails, as a comma is no key.
                    return new TextNode(TextNodeKind.Object, start, ++_at) { Members = members };
                }
                if (_text[_at] != '"')
                {
                    throw Fault("a key expected");
                }
                int keyStart = _at;
                // Only the decoded key is kept, so its place in the text must be noted beforehand.
                // Repeated keys all stay in the list, in file order.
                string key = StringValue().Value;
                SkipSpace();
                if (AtEnd || _text[_at] != ':')
                {
                    throw Fault("':' expected");
                }
                _at++;
                SkipSpace();
                members.Add(new TextMember(key, keyStart, Value()));
                Separator('}');
            }
        }

        private TextNode Array()
        {
            int start = _at++;
            var items = new List<TextNode>();
            while (true)
            {
                SkipSpace();
                if (AtEnd)
                {
                    throw Fault("an unclosed list");
                }
                if (_text[_at] == ']')
                {
                    return new TextNode(TextNodeKind.Array, start, ++_at) { Items = items };
                }
                items.Add(Value());
                Separator(']');
            }
        }

        /// <summary>
        /// Consumes a comma but only looks at the closing character, leaving that for the caller's
        /// loop, which needs it to end the node.
        /// </summary>
        private void Separator(char close)
        {
            SkipSpace();
            if (!AtEnd && _text[_at] == ',')
            {
                _at++;
            }
            else if (AtEnd || _text[_at] != close)
            {
                throw Fault($"',' or '{close}' expected");
            }
        }

        private TextNode StringValue()
        {
            int start = _at++;
            var value = new StringBuilder();
            while (true)
            {
                if (AtEnd)
                {
                    throw Fault("an unclosed string");
                }
                char c = _text[_at++];
                if (c == '"')
                {
                    return new TextNode(TextNodeKind.String, start, _at) { Value = value.ToString() };
                }
                if (c != '\\')
                {
                    value.Append(c);
                    continue;
                }
                char e = AtEnd ? throw Fault("an unfinished escape") : _text[_at++];
                switch (e)
                {
                    case 'n': value.Append('\n'); break;
                    case 't': value.Append('\t'); break;
                    case 'r': value.Append('\r'); break;
                    case 'b': value.Append('\b'); break;
                    case 'f': value.Append('\f'); break;
                    case 'u' when _at + 4 <= _text.Length
                        && int.TryParse(_text.AsSpan(_at, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code):
                        value.Append((char)code);
                        _at += 4;
                        break;
                    case '"' or '\\' or '/': value.Append(e); break;
                    default: throw Fault("an unknown escape");
                }
            }
        }

        private TextNode Scalar()
        {
            int start = _at;
            // Letters are taken along with digits, so "true" and "1.5e3" are each one token, and
            // "12abc" is refused whole instead of being split after 12.
            while (!AtEnd && (char.IsAsciiLetterOrDigit(_text[_at]) || _text[_at] is '-' or '+' or '.'))
            {
                _at++;
            }
            // Value has ruled out the end of the text, so there is a character here to name.
            if (_at == start)
            {
                throw Fault($"an unexpected '{_text[_at]}'");
            }
            string raw = _text[start.._at];
            var kind = raw is "true" or "false" or "null" ? TextNodeKind.Literal : TextNodeKind.Number;
            // The parse is only a test and its result is dropped: the node keeps the raw text, so
            // "1.50" stays "1.50". Literals match by exact case, so "True" lands here and is
            // refused.
            if (kind == TextNodeKind.Number && !double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            {
                throw Fault($"'{raw}' is not a number");
            }
            return new TextNode(kind, start, _at) { Value = raw };
        }
    }
}
