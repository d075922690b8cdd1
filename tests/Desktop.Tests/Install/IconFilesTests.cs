/*
 * Keeps the icon files in the source tree equal to what IconFiles draws, and checks that both
 * containers are well formed. The first test compares bytes with the committed files, or rewrites
 * them first when an environment variable asks for it. The other two walk the ICO and ICNS
 * structures by hand and decode each PNG found inside, so they do not depend on the committed
 * files.
 */
using System.Buffers.Binary;
using ChainDerby.Desktop.Install;
using ChainDerby.Desktop.Tests.Window;

namespace ChainDerby.Desktop.Tests.Install;

public sealed class IconFilesTests
{
    /// <summary>
    /// Climbs from the test output folder until the solution file is found. At the root of the
    /// drive Parent is null, which ends the climb with an exception instead of a loop.
    /// </summary>
    private static string Committed(string name)
    {
        var repository = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(repository.FullName, "ChainDerby.slnx")))
        {
            repository = repository.Parent ?? throw new InvalidOperationException("the tests run outside the repository");
        }
        return Path.Combine(repository.FullName, "src", "Desktop", "Install", name);
    }

    [Fact]
    public void TheCommittedIconFiles_AreTheOnesTheGameDraws()
    {
        // After a change to the icon: CHAINDERBY_WRITE_ICONS=1 dotnet test --filter IconFilesTests writes them anew.
        if (Environment.GetEnvironmentVariable("CHAINDERBY_WRITE_ICONS") == "1")
        {
            File.WriteAllBytes(Committed(IconFiles.IcoName), IconFiles.Ico());
            File.WriteAllBytes(Committed(IconFiles.IcnsName), IconFiles.Icns());
        }

        Assert.True(IconFiles.Ico().AsSpan().SequenceEqual(File.ReadAllBytes(Committed(IconFiles.IcoName))),
            $"{IconFiles.IcoName} is not what the game draws: CHAINDERBY_WRITE_ICONS=1 dotnet test --filter IconFilesTests");
        Assert.True(IconFiles.Icns().AsSpan().SequenceEqual(File.ReadAllBytes(Committed(IconFiles.IcnsName))),
            $"{IconFiles.IcnsName} is not what the game draws: CHAINDERBY_WRITE_ICONS=1 dotnet test --filter IconFilesTests");
    }

    [Fact]
    public void TheIco_ListsEachSize_WithItsPngWhereItsEntrySays()
    {
        byte[] ico = IconFiles.Ico();
        var span = ico.AsSpan();

        // The ICO header is three little-endian 16-bit numbers: zero, 1 for an icon, and the count
        // of images.
        Assert.Equal((0, 1, IconFiles.IcoSizes.Length),
            (BinaryPrimitives.ReadUInt16LittleEndian(span), BinaryPrimitives.ReadUInt16LittleEndian(span[2..]), BinaryPrimitives.ReadUInt16LittleEndian(span[4..])));
        for (int i = 0; i < IconFiles.IcoSizes.Length; i++)
        {
            // Directory entries are 16 bytes each after the 6-byte header, so the second starts at
            // byte 22.
            var entry = span[(6 + 16 * i)..];
            // The width is a single byte, which cannot hold 256; the format writes that size as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]), offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            var png = Png.Decode(ico[offset..(offset + length)]);
            Assert.Equal((IconFiles.IcoSizes[i], IconFiles.IcoSizes[i], IconFiles.IcoSizes[i]), (size, png.Width, png.Height));
        }
    }

    [Fact]
    public void TheIcns_HoldsItsTypedEntries_EndToEnd()
    {
        byte[] icns = IconFiles.Icns();
        var span = icns.AsSpan();

        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        // ICNS numbers are big-endian, and the total includes the 8-byte file header.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(span[4..]));
        int at = 8;
        foreach (var (type, size) in IconFiles.IcnsEntries)
        {
            // An entry's length covers its own 8 bytes of type and length, so the PNG starts at at
            // + 8 and the next entry at at + length.
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(at + 4)..]);
            Assert.Equal(type, System.Text.Encoding.ASCII.GetString(icns, at, 4));
            var png = Png.Decode(icns[(at + 8)..(at + length)]);
            Assert.Equal((size, size), (png.Width, png.Height));
            at += length;
        }
        // Ending exactly at the file's length shows there are no entries beyond the listed ones
        // and no bytes left over.
        Assert.Equal(icns.Length, at);
    }
}
