/*
 * Runs xwd on a window id and turns the dump it writes to standard output into a Png, with no file
 * in between. Capture starts the process, collects its bytes and hands them to Decode, which reads
 * the header, skips the colour table and rebuilds the pixels row by row. A failed capture or an
 * unsupported dump ends the test through an assertion.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Raylib_cs;

namespace ChainDerby.Desktop.Tests.Window;

/// <summary>Captures what a window shows right now, from outside the game (x11-apps' xwd), as a Png.</summary>
internal static class Xwd
{
    /// <summary>
    /// Fields of four bytes, so a dump needs at least 100 bytes before they can be read.
    /// </summary>
    private const int HeaderFields = 25;
    private const int ColourEntryBytes = 12;

    public static bool IsAvailable => Environment.GetEnvironmentVariable("PATH")?.Split(':')
        .Any(dir => File.Exists(Path.Combine(dir, "xwd"))) == true;

    public static Png Capture(string window, TimeSpan timeout)
    {
        var start = new ProcessStartInfo("xwd") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-id", window, "-silent"])
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start)!;
        using var bytes = new MemoryStream();
        // Reading starts before the wait: xwd would block on a full pipe and never exit if nobody
        // drained it.
        var copy = process.StandardOutput.BaseStream.CopyToAsync(bytes);
        Assert.True(process.WaitForExit(timeout), "xwd did not finish");
        // The process may exit before the last bytes are copied, so the copy must finish before
        // the buffer is used.
        copy.GetAwaiter().GetResult();
        Assert.True(process.ExitCode == 0, $"xwd failed: {process.StandardError.ReadToEnd()}");
        return Decode(bytes.ToArray());
    }

    /// <summary>An X window dump of 24 or 32 bits per pixel (what Xvfb at depth 24 gives).</summary>
    public static Png Decode(byte[] data)
    {
        Assert.True(data.Length >= HeaderFields * 4, "the window dump is too short for its header");
        // Header fields are read as big-endian whatever the machine's own byte order.
        uint Field(int i) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(i * 4));
        int headerSize = (int)Field(0), width = (int)Field(4), height = (int)Field(5);
        bool lsbFirst = Field(7) == 0;
        int bitsPerPixel = (int)Field(11), bytesPerLine = (int)Field(12), colours = (int)Field(19);
        uint red = Field(14), green = Field(15), blue = Field(16);
        Assert.True(bitsPerPixel is 24 or 32, $"the window dump has {bitsPerPixel} bits per pixel");
        int offset = headerSize + colours * ColourEntryBytes;
        Assert.True(data.Length >= offset + bytesPerLine * height, "the window dump is cut short");
        int step = bitsPerPixel / 8;
        var pixels = new Color[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Rows start at multiples of bytesPerLine, not width * step, because a row may end
                // in padding.
                var raw = data.AsSpan(offset + y * bytesPerLine + x * step, step);
                uint value = 0;
                for (int b = 0; b < step; b++)
                {
                    // Bytes 10 20 30 (hex) become 0x302010 when the least significant comes first,
                    // and 0x102030 otherwise.
                    value |= (uint)raw[lsbFirst ? b : step - 1 - b] << (8 * b);
                }
                pixels[y * width + x] = new Color(Channel(value, red), Channel(value, green), Channel(value, blue), (byte)255);
            }
        }
        return Png.Of(width, height, pixels);
    }

    /// <summary>
    /// Masks the channel and shifts it down: value 0x336699 with mask 0xFF00 gives 0x6600, then
    /// 0x66.
    /// </summary>
    private static byte Channel(uint value, uint mask) =>
        mask == 0 ? (byte)0 : (byte)((value & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));
}
