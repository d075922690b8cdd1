using System.Text;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Desktop.Hosting;

/// <summary>
/// The program's stdout or stderr, line by line: each stderr message starts "chainderby: " (an
/// indented line goes on the message above it as it is), and every line is also written to the
/// log once one is opened.
/// </summary>
internal sealed class MessageWriter(TextWriter inner, string? prefix) : TextWriter
{
    private readonly StringBuilder _line = new();
    private readonly Lock _gate = new();

    public const string Prefix = "chainderby: ";

    /// <summary>Where the lines also go; null until the run's folders are known.</summary>
    public LogFile? Log { get; set; }

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value)
    {
        lock (_gate)
        {
            if (value == '\n')
            {
                EndLine();
            }
            else if (value != '\r')
            {
                _line.Append(value);
            }
        }
    }

    public override void Write(string? value)
    {
        foreach (char c in value ?? "")
        {
            Write(c);
        }
    }

    public override void WriteLine(string? value)
    {
        lock (_gate)
        {
            Write(value);
            EndLine();
        }
    }

    public override void Flush() => inner.Flush();

    private void EndLine()
    {
        string line = _line.ToString();
        _line.Clear();
        if (prefix is not null && line.Length > 0 && !char.IsWhiteSpace(line[0]) && !line.StartsWith(prefix, StringComparison.Ordinal))
        {
            line = prefix + line;
        }
        inner.WriteLine(line);
        inner.Flush();
        Log?.Append(line);
    }
}
