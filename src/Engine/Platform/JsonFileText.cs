namespace ChainDerby.Engine.Platform;

/// <summary>The text of a small JSON file as an editor may leave it: a byte order mark dropped, a blank file as no file.</summary>
public static class JsonFileText
{
    /// <summary>False for a blank file; otherwise its text without the byte order mark.</summary>
    public static bool TryContent(byte[] bytes, out ReadOnlyMemory<byte> text)
    {
        text = bytes.AsMemory();
        if (text.Span.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }
        return !text.Span.Trim(" \t\r\n"u8).IsEmpty;
    }
}
