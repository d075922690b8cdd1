namespace ChainDerby.Engine.Platform;

/// <summary>
/// The one way the game reads a file that comes from outside (content, settings, replays): only a
/// regular file, never a pipe, socket, device or folder (opening a pipe waits for its writer for
/// good, a device can be endless), and never more than a size stated for its kind. A failure is an
/// IOException saying what the path is or how large it is, for the caller to put after its name.
/// </summary>
public static class BoundedFile
{
    /// <summary>A scene, template, material or scene list: the shipped ones are under 30 KB.</summary>
    public const long ContentLimit = 1 << 20;

    /// <summary>A font: the shipped ones are under 1 MB.</summary>
    public const long FontLimit = 16 << 20;

    /// <summary>A settings file: a few dozen short entries.</summary>
    public const long SettingsLimit = 64 << 10;

    /// <summary>The whole file at path, at most limit bytes long.</summary>
    public static byte[] ReadAll(string path, long limit)
    {
        using var stream = OpenRead(path);
        long length = stream.Length;
        if (length > limit)
        {
            throw TooLarge(length, limit);
        }
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        // Grown since it was measured: still no more than the limit.
        if (stream.ReadByte() >= 0)
        {
            throw TooLarge(length + 1, limit);
        }
        return bytes;
    }

    /// <summary>The regular file at path (links followed), open for reading; to be read within a bound of the caller's own.</summary>
    public static FileStream OpenRead(string path)
    {
        if (FileEntries.NotARegularFile(path, followLinks: true) is { } notAFile)
        {
            throw new IOException(notAFile);
        }
        if (FileEntries.Identity(path) is null)
        {
            throw FileEntries.IsLink(path)
                ? new IOException("is a link that leads nowhere, or round in a loop")
                : new FileNotFoundException("there is no such file", path);
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
    }

    private static IOException TooLarge(long length, long limit) => new($"is {length} bytes long, more than the {limit} bytes allowed");
}
