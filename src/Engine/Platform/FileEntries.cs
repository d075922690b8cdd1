using System.Runtime.InteropServices;

namespace ChainDerby.Engine.Platform;

/// <summary>Tells what a path names without opening it: opening a pipe waits for its other end.</summary>
internal static class FileEntries
{
    // The runtime's own native shim: its status record is the same on every Unix and its type bits are normalised.
    private const int TypeMask = 0xF000;
    private const int Directory = 0x4000;
    private const int Regular = 0x8000;
    private const int SymbolicLink = 0xA000;
    private const int ModeOffset = 4;

    /// <summary>The kind of entry at path; a link is reported as a link unless followLinks.</summary>
    private static EntryKind KindOf(string path, bool followLinks)
    {
        if (OperatingSystem.IsWindows())
        {
            return KindOnWindows(path, followLinks);
        }
        var status = new byte[256];
        int result = followLinks ? Stat(path, status) : LinkStat(path, status);
        if (result != 0)
        {
            return EntryKind.Missing;
        }
        return (BitConverter.ToInt32(status, ModeOffset) & TypeMask) switch
        {
            Regular => EntryKind.Regular,
            Directory => EntryKind.Directory,
            SymbolicLink => EntryKind.Link,
            _ => EntryKind.Special,
        };
    }

    /// <summary>Null when path is a regular file or missing; otherwise what it is, for a warning.</summary>
    public static string? NotARegularFile(string path, bool followLinks) => KindOf(path, followLinks) switch
    {
        EntryKind.Directory => "is a folder, not a file",
        EntryKind.Link => "is a symbolic link, which is never written through",
        EntryKind.Special => "is not a regular file (a pipe, socket or device)",
        _ => null,
    };

    private static EntryKind KindOnWindows(string path, bool followLinks)
    {
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget is not null)
        {
            return EntryKind.Link;
        }
        return info.Exists ? EntryKind.Regular : System.IO.Directory.Exists(path) ? EntryKind.Directory : EntryKind.Missing;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    private static extern int LinkStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
}
