using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace ChainDerby.Desktop.Replay;

/// <summary>
/// Writes a replay as it is played: the header first, then one record per frame, each record
/// whole on its own (length, payload, CRC-32), so a run cut short leaves a file readable up to its
/// last whole frame. With flushEachFrame every record reaches the file when the frame ends.
/// </summary>
internal sealed class ReplayWriter : IDisposable
{
    private readonly Stream _stream;
    private readonly bool _flushEachFrame;
    private readonly MemoryStream _payload = new();
    private readonly BinaryWriter _payloadWriter;
    private readonly BinaryWriter _recordWriter;
    private readonly byte[] _recordEnd = new byte[4];
    private ReplayFrame _previous;

    public ReplayWriter(Stream stream, ReplayHeader header, bool flushEachFrame)
    {
        _stream = stream;
        _flushEachFrame = flushEachFrame;
        _payloadWriter = new BinaryWriter(_payload);
        _recordWriter = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        _previous = ReplayFrameCodec.Before(header.Start);
        byte[] json = header.ToJson();
        Span<byte> head = stackalloc byte[ReplayFile.Magic.Length + 2 + 4];
        Encoding.ASCII.GetBytes(ReplayFile.Magic, head);
        BinaryPrimitives.WriteUInt16LittleEndian(head[ReplayFile.Magic.Length..], ReplayFile.FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(head[(ReplayFile.Magic.Length + 2)..], json.Length);
        _stream.Write(head);
        _stream.Write(json);
        BinaryPrimitives.WriteUInt32LittleEndian(_recordEnd, Crc32.HashToUInt32(json));
        _stream.Write(_recordEnd);
        _stream.Flush();
    }

    public void Append(in ReplayFrame frame)
    {
        _payload.SetLength(0);
        ReplayFrameCodec.Write(_payloadWriter, _previous, frame);
        _payloadWriter.Flush();
        var payload = _payload.GetBuffer().AsSpan(0, (int)_payload.Length);
        _recordWriter.Write7BitEncodedInt(payload.Length);
        _stream.Write(payload);
        BinaryPrimitives.WriteUInt32LittleEndian(_recordEnd, Crc32.HashToUInt32(payload));
        _stream.Write(_recordEnd);
        if (_flushEachFrame)
        {
            _stream.Flush();
        }
        _previous = frame;
    }

    public void Dispose()
    {
        _payloadWriter.Dispose();
        _stream.Dispose();
    }
}
