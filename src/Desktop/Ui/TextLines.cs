namespace ChainDerby.Desktop.Ui;

/// <summary>
/// A label's text cut at its line breaks, kept from frame to frame so that drawing the same text
/// again allocates nothing. The store is emptied when it grows past a few hundred texts.
/// </summary>
internal sealed class TextLines
{
    private const int MaxTexts = 256;

    private readonly Dictionary<string, string[]> _split = [];

    public string[] Of(string text)
    {
        if (!_split.TryGetValue(text, out var lines))
        {
            if (_split.Count >= MaxTexts)
            {
                _split.Clear();
            }
            lines = text.Split('\n');
            _split[text] = lines;
        }
        return lines;
    }
}
