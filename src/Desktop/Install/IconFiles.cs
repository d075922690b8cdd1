using System.Buffers.Binary;

namespace ChainDerby.Desktop.Install;

/// <summary>
/// The game's icon in the containers Windows and macOS read: an .ico (embedded in the Windows
/// program) and an .icns (in the macOS app bundle), each a set of the PNGs <see cref="GameIcon"/>
/// draws. Both are kept in the repository, since the build needs them before the game can run;
/// a test checks that they are still what the game draws.
/// </summary>
internal static class IconFiles
{
    public const string IcoName = "chainderby.ico";
    public const string IcnsName = "chainderby.icns";

    /// <summary>The sizes Windows picks from: the taskbar, the title bar, Explorer's views.</summary>
    public static readonly int[] IcoSizes = [16, 32, 48, 64, 128, 256];

    /// <summary>Each .icns entry's type and its size in pixels (the @2x types are twice their point size).</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512)];

    /// <summary>An icon directory whose images are PNGs, as Windows reads since Vista.</summary>
    public static byte[] Ico()
    {
        var images = IcoSizes.Select(GameIcon.Png).ToArray();
        const int HeaderBytes = 6, EntryBytes = 16;
        int offset = HeaderBytes + EntryBytes * images.Length;
        var file = new byte[offset + images.Sum(image => image.Length)];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Length);
        for (int i = 0; i < images.Length; i++)
        {
            var entry = span[(HeaderBytes + EntryBytes * i)..];
            // A width or height of 0 stands for 256.
            entry[0] = entry[1] = (byte)(IcoSizes[i] % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            images[i].CopyTo(span[offset..]);
            offset += images[i].Length;
        }
        return file;
    }

    /// <summary>An Apple icon file: "icns", its length, then typed PNG entries, all lengths big-endian and counting their headers.</summary>
    public static byte[] Icns()
    {
        var images = IcnsEntries.Select(e => (e.Type, Png: GameIcon.Png(e.Size))).ToArray();
        const int HeaderBytes = 8;
        var file = new byte[HeaderBytes + images.Sum(image => HeaderBytes + image.Png.Length)];
        var span = file.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)file.Length);
        int at = HeaderBytes;
        foreach (var (type, png) in images)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(span[at..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(at + 4)..], (uint)(HeaderBytes + png.Length));
            png.CopyTo(span[(at + HeaderBytes)..]);
            at += HeaderBytes + png.Length;
        }
        return file;
    }
}
