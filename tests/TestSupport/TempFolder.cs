using ChainDerby.Engine.Platform;

namespace ChainDerby.TestSupport;

/// <summary>A fresh temporary folder for one test, removed afterwards (its write permission given back first).</summary>
public sealed class TempFolder : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("chainderby-tests-");

    public string Path => _folder.FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>A fresh store on this folder's settings file: it sees only what was saved, and any warning fails the test.</summary>
    public SettingsStore Settings() => SettingsStore.Open(File(SettingsStore.FileName), new FaultWriter());

    /// <summary>Takes away (or gives back) the right to add, rename and remove entries of this folder.</summary>
    public void SetWritable(bool writable) => SetWritable(Path, writable);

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
        SetWritable(true);
        _folder.Delete(recursive: true);
    }
}
