using ChainDerby.Engine.Platform;
using Raylib_cs;

namespace ChainDerby.Desktop.Ui;

/// <summary>The HUD's regular and bold faces, loaded large and filtered so that they scale cleanly.</summary>
internal sealed class FontSet : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    private const int LoadSize = 72;

    private readonly bool _regularLoaded;
    private readonly bool _boldLoaded;

    public FontSet(string fontFolder, TextWriter warnings)
    {
        int[] codepoints = Codepoints();
        (Regular, _regularLoaded) = Load(Path.Combine(fontFolder, RegularFile), codepoints, warnings);
        (Bold, _boldLoaded) = Load(Path.Combine(fontFolder, BoldFile), codepoints, warnings);
    }

    public Font Regular { get; }
    public Font Bold { get; }

    public void Dispose()
    {
        if (_regularLoaded)
        {
            Raylib.UnloadFont(Regular);
        }
        if (_boldLoaded)
        {
            Raylib.UnloadFont(Bold);
        }
    }

    /// <summary>A missing or broken font file is named once on stderr; the game goes on with the built-in font.</summary>
    private static (Font Font, bool Loaded) Load(string path, int[] codepoints, TextWriter warnings)
    {
        byte[] bytes;
        try
        {
            // Read here, bounded: the library would open a pipe and wait, or read a device without end.
            bytes = BoundedFile.ReadAll(path, BoundedFile.FontLimit);
        }
        catch (FileNotFoundException)
        {
            warnings.WriteLine($"warning: font {path} is missing; using the built-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.WriteLine($"warning: font {path} cannot be read ({e.Message}); using the built-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        var font = Raylib.LoadFontFromMemory(".ttf", bytes, LoadSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            warnings.WriteLine($"warning: font {path} could not be read as a TrueType font; using the built-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return (font, true);
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the HUD uses (arrows, times, bullet, star, triangles, disc).</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2190, 0x2191, 0x2192, 0x2193, 0x2022, 0x2026, 0x2605, 0x25B2, 0x25BC, 0x25CF]);
        return [.. list];
    }
}
