using System.Security.Cryptography;
using System.Text;

namespace ChainDerby.Desktop.Replay;

/// <summary>
/// SHA-256 of a content folder: every file's path below the folder ('/' separated, in ordinal
/// order), its length and its bytes. Replays carry it: other content may play out otherwise.
/// </summary>
internal static class ContentHash
{
    public static string Of(string contentRoot)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories)
            .Select(f => (Relative: Path.GetRelativePath(contentRoot, f).Replace('\\', '/'), Full: f))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        Span<byte> length = stackalloc byte[8];
        foreach (var (relative, full) in files)
        {
            byte[] bytes = File.ReadAllBytes(full);
            hash.AppendData(Encoding.UTF8.GetBytes(relative));
            BitConverter.TryWriteBytes(length, (long)bytes.Length);
            hash.AppendData([0]);
            hash.AppendData(length);
            hash.AppendData(bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
