using System.Diagnostics;

namespace ChainDerby.TestSupport;

/// <summary>
/// A folder on a small file system with no space left (a tmpfs, filled up): files can be created
/// there, but no byte can be written. Mounting needs root; elsewhere <see cref="TryMake"/> gives
/// null and a test writes to /dev/full, which refuses every write the same way.
/// </summary>
public sealed class FullDisk : IDisposable
{
    public const string DeviceThatIsFull = "/dev/full";

    private readonly DirectoryInfo _mountPoint;

    private FullDisk(DirectoryInfo mountPoint) => _mountPoint = mountPoint;

    public string Path => _mountPoint.FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <param name="roomLeft">Bytes freed again after filling (rounded to the file system's pages): a long write then stops part way.</param>
    public static FullDisk? TryMake(int roomLeft = 0)
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            return null;
        }
        var folder = Directory.CreateTempSubdirectory("chainderby-full-");
        if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder.FullName) != 0)
        {
            folder.Delete();
            return null;
        }
        var disk = new FullDisk(folder);
        using var fill = new FileStream(disk.File(".fill"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        try
        {
            var block = new byte[4096];
            while (true)
            {
                fill.Write(block);
            }
        }
        catch (IOException)
        {
            // Full.
        }
        if (roomLeft > 0)
        {
            fill.SetLength(Math.Max(0, fill.Length - roomLeft));
        }
        return disk;
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        _mountPoint.Delete(recursive: true);
    }

    private static int Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }
}
