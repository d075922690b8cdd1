using System.Globalization;

namespace ChainDerby.Engine.Platform;

/// <summary>
/// Writes a file whole or not at all: a temporary file beside it, created afresh (a link left in
/// its place is removed, never written through), flushed to disk, then renamed over the old one,
/// so a crash leaves either the old file or the new one. A broken file is moved aside under a name
/// of its own.
/// </summary>
public static class AtomicFile
{
    /// <summary>Null when path is a regular file or missing; otherwise what it is, for a warning (nothing is opened).</summary>
    public static string? NotARegularFile(string path) => FileEntries.NotARegularFile(path, followLinks: true);

    /// <summary>Writes through write; an IOException or UnauthorizedAccessException reaches the caller, and the temporary file is gone.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                // On disk before the rename, or a power cut could leave an empty file in its place.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(temp);
            throw;
        }
    }

    public static void Write(string path, byte[] bytes) => Write(path, stream => stream.Write(bytes));

    /// <summary>
    /// Renames the file at path to a free .corrupt-&lt;UTC time&gt; name, in folder when one is given
    /// (the state folder) and beside it otherwise, and returns that name.
    /// </summary>
    public static string MoveAside(string path, string? folder = null)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string kept = folder is null ? path : Path.Combine(folder, Path.GetFileName(path));
        string aside = $"{kept}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{kept}.corrupt-{stamp}-{n}";
        }
        File.Move(path, aside);
        return aside;
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a leftover temporary file; the next save replaces it.
        }
    }
}
