namespace ChainDerby.Engine.Platform;

/// <summary>
/// An advisory lock on a data folder, held for a run: a second copy of the game on the same
/// folder finds it taken and plays without saving, so two copies never overwrite each other's level.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>False when another copy of the game holds the folder.</summary>
    public bool IsHeld => _file is not null;

    /// <summary>Takes the lock on folder; when another copy holds it, one warning line says so.</summary>
    public static DataFolderLock Take(DataFolder folder, TextWriter warnings)
    {
        string path = folder.FilePath(FileName);
        string? problem = FileEntries.NotARegularFile(path, followLinks: false);
        if (problem is null)
        {
            try
            {
                // On Unix, FileShare.None is an exclusive, non-blocking flock: it ends with the process.
                return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException)
            {
                warnings.WriteLine($"warning: another copy of the game is using its folder '{folder.Path}'; this one plays on without saving settings");
                return new DataFolderLock(null);
            }
            catch (UnauthorizedAccessException e)
            {
                problem = e.Message;
            }
        }
        warnings.WriteLine($"warning: cannot lock the game's folder '{folder.Path}' ('{path}' {problem}); settings will not be saved");
        return new DataFolderLock(null);
    }

    public void Dispose() => _file?.Dispose();
}
