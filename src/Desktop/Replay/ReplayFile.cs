using System.Buffers.Binary;
using System.Text;

namespace ChainDerby.Desktop.Replay;

/// <summary>
/// A replay read whole: its header and every whole frame. The layout (docs/REPLAYS.md): the magic
/// "CDREPLAY", the format version (u16), the header's length (i32) and JSON, its CRC-32; then
/// frame records, each a 7-bit length, the payload (<see cref="ReplayFrameCodec"/>) and its CRC-32.
/// Integers are little-endian.
/// </summary>
internal sealed class ReplayFile
{
    public const string Magic = "CDREPLAY";
    public const ushort FormatVersion = 1;

    // No frame payload comes near this; a larger length is a damaged one.
    private const int MaxPayload = 256;
    private const int MaxHeader = 1 << 20;

    private ReplayFile(ReplayHeader header, IReadOnlyList<ReplayFrame> frames, string? cutShort)
    {
        Header = header;
        Frames = frames;
        CutShort = cutShort;
    }

    public ReplayHeader Header { get; }
    public IReadOnlyList<ReplayFrame> Frames { get; }

    /// <summary>Set when the file ends inside a frame (a recording that was interrupted): says so.</summary>
    public string? CutShort { get; }

    /// <summary>Reads the replay at path; a ReplayException names the file and what is wrong (exit code 2 for another format version).</summary>
    public static ReplayFile Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"replay {path}: cannot be read: {e.Message}");
        }
        return Parse(path, bytes);
    }

    internal static ReplayFile Parse(string path, ReadOnlySpan<byte> bytes)
    {
        int headStart = Magic.Length + 2 + 4;
        if (bytes.Length < headStart || Encoding.ASCII.GetString(bytes[..Magic.Length]) != Magic)
        {
            throw new ReplayException($"replay {path}: not a replay file (it does not start with {Magic}).");
        }
        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[Magic.Length..]);
        // A later format only adds what earlier ones lack (input channels, say): earlier files still read.
        if (version is < 1 or > FormatVersion)
        {
            throw new ReplayException(
                $"replay {path}: written in replay format {version}; this game plays format {FormatVersion} and earlier.", exitCode: 2);
        }
        int headerLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[(Magic.Length + 2)..]);
        if (headerLength is <= 0 or > MaxHeader || bytes.Length < headStart + headerLength + 4)
        {
            throw new ReplayException($"replay {path}: the header is damaged or cut short (length {headerLength}, file {bytes.Length} bytes).");
        }
        var json = bytes.Slice(headStart, headerLength);
        if (Crc32.Of(json) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[(headStart + headerLength)..]))
        {
            throw new ReplayException($"replay {path}: the header is damaged (its checksum does not match).");
        }
        ReplayHeader header;
        try
        {
            header = ReplayHeader.FromJson(json);
        }
        catch (InvalidDataException e)
        {
            throw new ReplayException($"replay {path}: {e.Message}.");
        }
        var (frames, cutShort) = ReadFrames(path, bytes, headStart + headerLength + 4, header);
        return new ReplayFile(header, frames, cutShort);
    }

    private static (List<ReplayFrame>, string?) ReadFrames(string path, ReadOnlySpan<byte> bytes, int at, ReplayHeader header)
    {
        var frames = new List<ReplayFrame>();
        var previous = ReplayFrameCodec.Before(header.Start);
        while (at < bytes.Length)
        {
            int recordStart = at;
            string Where() => $"replay {path}: frame {frames.Count + 1} (byte {recordStart})";
            if (!TryReadLength(bytes, ref at, out int length))
            {
                return (frames, $"{Where()}: the file ends inside it (an interrupted recording); playing its {frames.Count} whole frames.");
            }
            if (length is <= 0 or > MaxPayload)
            {
                throw new ReplayException($"{Where()} is damaged: a record length of {length}.");
            }
            if (bytes.Length - at < length + 4)
            {
                return (frames, $"{Where()}: the file ends inside it (an interrupted recording); playing its {frames.Count} whole frames.");
            }
            var payload = bytes.Slice(at, length);
            if (Crc32.Of(payload) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + length)..]))
            {
                throw new ReplayException($"{Where()} is damaged: its checksum does not match.");
            }
            at += length + 4;
            try
            {
                using var reader = new BinaryReader(new MemoryStream(payload.ToArray()));
                previous = ReplayFrameCodec.Read(reader, previous);
                if (reader.BaseStream.Position != length)
                {
                    throw new InvalidDataException($"{length - reader.BaseStream.Position} bytes left over");
                }
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException or FormatException)
            {
                throw new ReplayException($"{Where()} cannot be read: {e.Message}.");
            }
            frames.Add(previous);
        }
        return (frames, null);
    }

    private static bool TryReadLength(ReadOnlySpan<byte> bytes, ref int at, out int length)
    {
        length = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (at >= bytes.Length)
            {
                return false;
            }
            byte b = bytes[at++];
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return true;
            }
        }
        length = -1;
        return true;
    }
}
