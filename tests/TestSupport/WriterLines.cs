namespace ChainDerby.TestSupport;

public static class WriterLines
{
    /// <summary>The non-empty lines written so far.</summary>
    public static string[] Lines(this StringWriter writer) =>
        writer.ToString().Split(["\r\n", "\n"], StringSplitOptions.RemoveEmptyEntries);
}
