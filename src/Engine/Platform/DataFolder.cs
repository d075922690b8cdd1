using IOPath = System.IO.Path;

namespace ChainDerby.Engine.Platform;

/// <summary>One of the game's folders (see <see cref="GameFolders"/>), created and checked for writing.</summary>
public sealed class DataFolder
{
    private DataFolder(string path, string? problem)
    {
        Path = path;
        Problem = problem;
    }

    public string Path { get; }

    /// <summary>Why the folder could not be created or written, or null when it can.</summary>
    internal string? Problem { get; }

    public bool IsAvailable => Problem is null;

    public string FilePath(string fileName) => IOPath.Combine(Path, fileName);

    /// <summary>
    /// Creates the folder and checks that a file can be written in it. A folder that cannot be
    /// created or written is one warning line: the game goes on without keeping what it holds.
    /// </summary>
    public static DataFolder Create(string folder, TextWriter warnings)
    {
        string path = IOPath.GetFullPath(folder);
        string step = "create";
        try
        {
            Directory.CreateDirectory(path);
            step = "write to";
            using (new FileStream(IOPath.Combine(path, $".write-check-{Guid.NewGuid():N}"), FileMode.CreateNew,
                FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return new DataFolder(path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            warnings.WriteLine($"warning: cannot {step} the folder '{path}': {e.Message}; what it holds will not be kept");
            return new DataFolder(path, e.Message);
        }
    }
}
