using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace ChainDerby.Engine.Platform;

/// <summary>Tells what a path names without opening it: opening a pipe waits for its other end.</summary>
public static class FileEntries
{
    // The runtime's own native shim: its status record is the same on every Unix and its type bits are normalised.
    private const int TypeMask = 0xF000;
    private const int Directory = 0x4000;
    private const int Regular = 0x8000;
    private const int SymbolicLink = 0xA000;
    private const int ModeOffset = 4;
    private const int DeviceOffset = 88;
    private const int InodeOffset = 104;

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

    /// <summary>True when path itself is a symbolic link, wherever it leads.</summary>
    internal static bool IsLink(string path) => KindOf(path, followLinks: false) == EntryKind.Link;

    /// <summary>Null when path is a regular file or missing; otherwise what it is, for a warning.</summary>
    internal static string? NotARegularFile(string path, bool followLinks) => KindOf(path, followLinks) switch
    {
        EntryKind.Directory => "is a folder, not a file",
        EntryKind.Link => "is a symbolic link, which is never written through",
        EntryKind.Special => "is not a regular file (a pipe, socket or device)",
        _ => null,
    };

    /// <summary>
    /// True when both paths name one file: the same path once links are followed, or (on Unix)
    /// the same device and inode, as two hard links are.
    /// </summary>
    public static bool SameFile(string first, string second)
    {
        string a = FinalPath(first), b = FinalPath(second);
        if (string.Equals(a, b, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
        {
            return true;
        }
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        var statusA = new byte[256];
        var statusB = new byte[256];
        return Stat(a, statusA) == 0 && Stat(b, statusB) == 0 && SameIdentity(statusA, statusB);
    }

    /// <summary>What tells the entry at path from one put there later (device and inode; on Windows its full path); null when nothing is there.</summary>
    public static string? Identity(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return File.Exists(path) || System.IO.Directory.Exists(path) ? Path.GetFullPath(path) : null;
        }
        var status = new byte[256];
        return Stat(path, status) == 0
            ? $"{BitConverter.ToInt64(status, DeviceOffset)}:{BitConverter.ToInt64(status, InodeOffset)}"
            : null;
    }

    /// <summary>True when the open file is the one path names now (on Windows, where an open file cannot be renamed, always).</summary>
    public static bool SameFile(SafeFileHandle open, string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }
        var statusA = new byte[256];
        var statusB = new byte[256];
        return FileStat(open, statusA) == 0 && Stat(path, statusB) == 0 && SameIdentity(statusA, statusB);
    }

    private static bool SameIdentity(byte[] a, byte[] b) =>
        a.AsSpan(DeviceOffset, 8).SequenceEqual(b.AsSpan(DeviceOffset, 8)) && a.AsSpan(InodeOffset, 8).SequenceEqual(b.AsSpan(InodeOffset, 8));

    /// <summary>The full path a path stands for once every link on the way is followed; the path itself if a link leads nowhere or round.</summary>
    internal static string FinalPath(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        }
        catch (IOException)
        {
            return full;
        }
    }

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

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat")]
    private static extern int FileStat(SafeFileHandle file, [Out] byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    private static extern int LinkStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
}
