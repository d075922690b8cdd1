/*
 * Builds a whole WAV image in one array, a 44-byte header and then the samples, all little-endian;
 * LoopStream copies it to native memory for raylib to stream.
 */
using System.Buffers.Binary;

namespace ChainDerby.Desktop.Audio;

/// <summary>16-bit mono samples as the bytes of a WAV file, for the sound library's streams.</summary>
internal static class WavFile
{
    private const int HeaderSize = 44;

    public static byte[] Bytes(short[] samples, int sampleRate)
    {
        int dataSize = samples.Length * sizeof(short);
        var bytes = new byte[HeaderSize + dataSize];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first eight bytes, its own tag and this field: two samples
        // give 36 + 4 = 40.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], HeaderSize - 8 + dataSize);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        // Bytes per second, with one two-byte sample per frame: a rate of 44100 gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(b[(HeaderSize + i * 2)..], samples[i]);
        }
        return bytes;
    }
}
