namespace ChainDerby.Desktop.Tests.Hardening;

/// <summary>A fresh temporary folder for one test, removed afterwards (its write permission given back first).</summary>
internal sealed class ScratchFolder : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("chainderby-hardening-");

    public string Path => _folder.FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Takes away (or gives back) the owner's right to write a file or folder; no-op on Windows.</summary>
    public static void SetWritable(string path, bool writable)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var mode = UnixFileMode.UserRead | (Directory.Exists(path) ? UnixFileMode.UserExecute : 0);
        System.IO.File.SetUnixFileMode(path, writable ? mode | UnixFileMode.UserWrite : mode);
    }

    public void Dispose()
    {
        SetWritable(Path, true);
        _folder.Delete(recursive: true);
    }
}
