using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using ChainDerby.Engine.Platform;

namespace ChainDerby.Desktop.Replay;

/// <summary>
/// A replay being read: its header at once, its frames one by one as they are played, so that a
/// replay of any length takes the memory of one record. The layout (docs/REPLAYS.md): the magic
/// "CDREPLAY", the format version (u16), the header's length (i32) and JSON, its CRC-32; then
/// frame records, each a 7-bit length, the payload (<see cref="ReplayFrameCodec"/>) and its CRC-32.
/// Integers are little-endian.
/// </summary>
internal sealed class ReplayFile : IDisposable
{
    public const string Magic = "CDREPLAY";
    public const ushort FormatVersion = 1;

    /// <summary>The longest header read: a real one is under 1 KB.</summary>
    public const int MaxHeader = 64 << 10;

    // No frame payload comes near this; a larger length is a damaged one.
    private const int MaxPayload = 256;
    private const int HeadLength = 8 + 2 + 4;

    private readonly string _path;
    private readonly Stream _stream;
    private readonly BinaryReader _reader;
    private readonly byte[] _record = new byte[MaxPayload + 4];
    private readonly MemoryStream _payload;
    private readonly BinaryReader _payloadReader;
    private bool _framesTaken;

    private ReplayFile(string path, Stream stream)
    {
        _path = path;
        _stream = stream;
        _reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        _payload = new MemoryStream(_record, 0, MaxPayload, writable: true);
        _payloadReader = new BinaryReader(_payload);
        Header = ReadHeader();
    }

    public ReplayHeader Header { get; }

    /// <summary>Set once the frames ran into the file's end inside a frame (a recording that was interrupted): says so.</summary>
    public string? CutShort { get; private set; }

    /// <summary>Opens the replay at path and reads its header; a ReplayException names the file and what is wrong (exit code 2 for another format version).</summary>
    public static ReplayFile Open(string path)
    {
        FileStream file;
        try
        {
            file = BoundedFile.OpenRead(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"replay {path}: cannot be read: {e.Message}");
        }
        return Read(path, new BufferedStream(file, 64 << 10));
    }

    /// <summary>The replay in stream, named path in its errors; the replay owns the stream.</summary>
    internal static ReplayFile Read(string path, Stream stream)
    {
        try
        {
            return new ReplayFile(path, stream);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The frames, read as they are asked for: once, from the first. A damaged record throws a
    /// ReplayException where it is met; a file that ends inside one ends the frames and sets CutShort.
    /// </summary>
    /// <summary>The recorded time of the replay at path, its frames' steps summed (up to a cut-short end).</summary>
    public static double SecondsOf(string path)
    {
        using var file = Open(path);
        double seconds = 0;
        foreach (var frame in file.Frames())
        {
            seconds += frame.Elapsed;
        }
        return seconds;
    }

    public IEnumerable<ReplayFrame> Frames()
    {
        if (_framesTaken)
        {
            throw new InvalidOperationException("a replay's frames are read once");
        }
        _framesTaken = true;
        return Read();

        IEnumerable<ReplayFrame> Read()
        {
            var previous = ReplayFrameCodec.Before(Header.Start);
            for (int count = 0; TryRead(count, ref previous); count++)
            {
                yield return previous;
            }
        }
    }

    public void Dispose()
    {
        _reader.Dispose();
        _stream.Dispose();
    }

    private ReplayHeader ReadHeader()
    {
        Span<byte> head = stackalloc byte[HeadLength];
        int got = ReadUpTo(head);
        if (got < HeadLength || !head[..Magic.Length].SequenceEqual(Encoding.ASCII.GetBytes(Magic)))
        {
            throw new ReplayException($"replay {_path}: not a replay file (it does not start with {Magic}).");
        }
        int version = BinaryPrimitives.ReadUInt16LittleEndian(head[Magic.Length..]);
        // A later format only adds what earlier ones lack (input channels, say): earlier files still read.
        if (version is < 1 or > FormatVersion)
        {
            throw new ReplayException(
                $"replay {_path}: written in replay format {version}; this game plays format {FormatVersion} and earlier.", exitCode: 2);
        }
        int headerLength = BinaryPrimitives.ReadInt32LittleEndian(head[(Magic.Length + 2)..]);
        if (headerLength is <= 0 or > MaxHeader)
        {
            throw new ReplayException($"replay {_path}: the header is damaged (a length of {headerLength} bytes; at most {MaxHeader}).");
        }
        var json = new byte[headerLength + 4];
        if (ReadUpTo(json) < json.Length)
        {
            throw new ReplayException($"replay {_path}: the header is cut short (the file ends inside its {headerLength} bytes).");
        }
        if (Crc32.HashToUInt32(json.AsSpan(0, headerLength)) != BinaryPrimitives.ReadUInt32LittleEndian(json.AsSpan(headerLength)))
        {
            throw new ReplayException($"replay {_path}: the header is damaged (its checksum does not match).");
        }
        try
        {
            return ReplayHeader.FromJson(json.AsSpan(0, headerLength));
        }
        catch (InvalidDataException e)
        {
            throw new ReplayException($"replay {_path}: {e.Message}.");
        }
    }

    /// <summary>The frame after previous into previous; false at the end of the file.</summary>
    private bool TryRead(int count, ref ReplayFrame previous)
    {
        long recordStart = _stream.Position;
        string Where() => $"replay {_path}: frame {count + 1} (byte {recordStart})";
        string CutAt() => $"{Where()}: the file ends inside it (an interrupted recording); played its {count} whole frames.";
        int length;
        try
        {
            if (_stream.ReadByte() < 0)
            {
                return false;
            }
            _stream.Position = recordStart;
            length = _reader.Read7BitEncodedInt();
        }
        catch (EndOfStreamException)
        {
            CutShort = CutAt();
            return false;
        }
        catch (FormatException)
        {
            length = -1;
        }
        catch (IOException e)
        {
            throw new ReplayException($"replay {_path}: cannot be read: {e.Message}");
        }
        if (length is <= 0 or > MaxPayload)
        {
            throw new ReplayException($"{Where()} is damaged: a record length of {length}.");
        }
        var record = _record.AsSpan(0, length + 4);
        // Growing the payload's length clears what it uncovers: before the bytes are read into it.
        _payload.SetLength(length);
        _payload.Position = 0;
        if (ReadUpTo(record) < record.Length)
        {
            CutShort = CutAt();
            return false;
        }
        if (Crc32.HashToUInt32(record[..length]) != BinaryPrimitives.ReadUInt32LittleEndian(record[length..]))
        {
            throw new ReplayException($"{Where()} is damaged: its checksum does not match.");
        }
        try
        {
            previous = ReplayFrameCodec.Read(_payloadReader, previous);
            if (_payload.Position != length)
            {
                throw new InvalidDataException($"{length - _payload.Position} bytes left over");
            }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or FormatException)
        {
            throw new ReplayException($"{Where()} cannot be read: {e.Message}.");
        }
        return true;
    }

    /// <summary>Fills into from the file as far as it goes; how many bytes that was.</summary>
    private int ReadUpTo(Span<byte> into)
    {
        try
        {
            return _stream.ReadAtLeast(into, into.Length, throwOnEndOfStream: false);
        }
        catch (IOException e)
        {
            throw new ReplayException($"replay {_path}: cannot be read: {e.Message}");
        }
    }
}
