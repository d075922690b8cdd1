using System.Numerics;
using Raylib_cs;

namespace ChainDerby.Desktop.Install;

/// <summary>
/// The game's icon, drawn in code from the game's own colours: the player's yellow car on the
/// arena's blue, its chain and green wrecking ball. The window, the desktop entry and the
/// Windows and macOS icon files share it, at the sizes desktops ask for.
/// </summary>
internal static class GameIcon
{
    /// <summary>The size the window gets.</summary>
    public const int Size = 128;

    /// <summary>The sizes of the desktop entry's icons and of the .ico and .icns files.</summary>
    public static readonly int[] Sizes = [32, 64, 128, 256];

    // Drawn at the largest size (a Retina dock's), in the coordinates of a 128-pixel icon, then scaled down.
    public const int DrawnSize = 512;
    private const int Scale = DrawnSize / 128;

    private static readonly Color Arena = new(0x2F, 0x4A, 0x7A, 0xFF);
    private static readonly Color Floor = new(0xEC, 0xE7, 0xDD, 0xFF);
    private static readonly Color Car = new(0xFF, 0xC8, 0x32, 0xFF);
    private static readonly Color Glass = new(0x30, 0x34, 0x3C, 0xFF);
    private static readonly Color Chain = new(0x8A, 0x90, 0x99, 0xFF);
    private static readonly Color Ball = new(0x7B, 0xC0, 0x43, 0xFF);
    private static readonly Color Shine = new(0xB8, 0xE0, 0x8E, 0xFF);

    /// <summary>A new RGBA image (the format the window icon needs) of size pixels a side; the caller unloads it.</summary>
    public static Image Draw(int size = Size)
    {
        var image = Raylib.GenImageColor(DrawnSize, DrawnSize, Color.Blank);
        Circle(ref image, 64, 64, 63.5f, Arena);
        Circle(ref image, 64, 64, 54, Floor);

        // Chain from the car's tail up to the ball.
        for (int link = 0; link < 5; link++)
        {
            var at = Vector2.Lerp(new Vector2(58, 72), new Vector2(76, 50), link / 4f);
            Circle(ref image, at.X, at.Y, link % 2 == 0 ? 4 : 3, Chain);
        }
        Circle(ref image, 86, 40, 20, Ball);
        Circle(ref image, 80, 34, 6, Shine);

        Box(ref image, 24, 72, 36, 26, Car);
        Box(ref image, 31, 77, 22, 9, Glass);
        Box(ref image, 20, 96, 12, 8, Glass);
        Box(ref image, 52, 96, 12, 8, Glass);
        if (size != DrawnSize)
        {
            Raylib.ImageResize(ref image, size, size);
        }
        return image;
    }

    /// <summary>The icon at size as PNG bytes.</summary>
    public static unsafe byte[] Png(int size)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Draw(size);
        byte* data = null;
        try
        {
            int length = 0;
            fixed (byte* type = ".png\0"u8)
            {
                data = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &length);
            }
            return data is null ? throw new InvalidOperationException("the icon could not be encoded as a PNG") : new ReadOnlySpan<byte>(data, length).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
            Raylib.UnloadImage(image);
        }
    }

    private static void Circle(ref Image image, float x, float y, float radius, Color colour) =>
        Raylib.ImageDrawCircle(ref image, (int)(x * Scale), (int)(y * Scale), (int)(radius * Scale), colour);

    private static void Box(ref Image image, int x, int y, int width, int height, Color colour) =>
        Raylib.ImageDrawRectangle(ref image, x * Scale, y * Scale, width * Scale, height * Scale, colour);
}
