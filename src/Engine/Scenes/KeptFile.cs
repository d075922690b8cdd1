namespace ChainDerby.Engine.Scenes;

/// <summary>A content file as a load read it: its bytes, to tell an edit, and the tree parsed from them.</summary>
internal sealed class KeptFile(byte[] bytes, JsonItem root)
{
    public JsonItem Root { get; } = root;

    public bool Unchanged(string fullPath)
    {
        try
        {
            return Platform.BoundedFile.ReadAll(fullPath, Platform.BoundedFile.ContentLimit).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
