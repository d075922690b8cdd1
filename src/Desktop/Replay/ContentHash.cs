using System.Security.Cryptography;
using System.Text;
using ChainDerby.Engine.Platform;
using ChainDerby.Engine.Scenes;

namespace ChainDerby.Desktop.Replay;

/// <summary>
/// SHA-256 of a content folder: every file's path below the folder ('/' separated, in ordinal
/// order), its length and its bytes, the files as the content check sees them (no folder links
/// followed). Replays carry it: other content may play out otherwise.
/// </summary>
internal static class ContentHash
{
    /// <summary>The folder's hash; a ReplayException names a file that is no regular file or larger than any content file may be.</summary>
    public static string Of(string contentRoot)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> length = stackalloc byte[8];
        var chunk = new byte[64 << 10];
        foreach (string relative in ContentFiles.Under(contentRoot, ""))
        {
            string full = Path.Combine(contentRoot, relative);
            try
            {
                using var file = BoundedFile.OpenRead(full);
                if (file.Length > BoundedFile.FontLimit)
                {
                    throw new IOException($"is {file.Length} bytes long, more than the {BoundedFile.FontLimit} bytes any content file may have");
                }
                hash.AppendData(Encoding.UTF8.GetBytes(relative));
                BitConverter.TryWriteBytes(length, file.Length);
                hash.AppendData([0]);
                hash.AppendData(length);
                long left = file.Length;
                while (left > 0)
                {
                    int read = file.Read(chunk, 0, (int)Math.Min(chunk.Length, left));
                    if (read == 0)
                    {
                        throw new IOException("became shorter while it was read");
                    }
                    hash.AppendData(chunk, 0, read);
                    left -= read;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ReplayException($"content {contentRoot}: {relative} cannot be read: {e.Message}");
            }
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
