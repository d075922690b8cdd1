namespace ChainDerby.Engine.Tests.Platform;

/// <summary>A fresh folder per test, removed afterwards (permissions restored first).</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "chainderby-test-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Takes away (or gives back) the right to add, rename and remove entries; no-op on Windows.</summary>
    public void SetReadOnly(bool readOnly)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var mode = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        System.IO.File.SetUnixFileMode(Path, readOnly ? mode : mode | UnixFileMode.UserWrite);
    }

    public void Dispose()
    {
        SetReadOnly(false);
        Directory.Delete(Path, recursive: true);
    }
}
