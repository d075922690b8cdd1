using System.Numerics;
using Raylib_cs;

namespace ChainDerby.Desktop.Install;

/// <summary>
/// The game's icon, drawn in code from the game's own colours: the player's yellow car on the
/// arena's blue, its chain and green wrecking ball. The window and the desktop entry share it.
/// </summary>
internal static class GameIcon
{
    public const int Size = 128;

    private static readonly Color Arena = new(0x2F, 0x4A, 0x7A, 0xFF);
    private static readonly Color Floor = new(0xEC, 0xE7, 0xDD, 0xFF);
    private static readonly Color Car = new(0xFF, 0xC8, 0x32, 0xFF);
    private static readonly Color Glass = new(0x30, 0x34, 0x3C, 0xFF);
    private static readonly Color Chain = new(0x8A, 0x90, 0x99, 0xFF);
    private static readonly Color Ball = new(0x7B, 0xC0, 0x43, 0xFF);
    private static readonly Color Shine = new(0xB8, 0xE0, 0x8E, 0xFF);

    /// <summary>A new RGBA image (the format the window icon needs); the caller unloads it.</summary>
    public static Image Draw()
    {
        var image = Raylib.GenImageColor(Size, Size, Color.Blank);
        Raylib.ImageDrawCircle(ref image, 64, 64, 63, Arena);
        Raylib.ImageDrawCircle(ref image, 64, 64, 54, Floor);

        // Chain from the car's tail up to the ball.
        for (int link = 0; link < 5; link++)
        {
            var at = Vector2.Lerp(new Vector2(58, 72), new Vector2(76, 50), link / 4f);
            Raylib.ImageDrawCircle(ref image, (int)at.X, (int)at.Y, link % 2 == 0 ? 4 : 3, Chain);
        }
        Raylib.ImageDrawCircle(ref image, 86, 40, 20, Ball);
        Raylib.ImageDrawCircle(ref image, 80, 34, 6, Shine);

        Raylib.ImageDrawRectangle(ref image, 24, 72, 36, 26, Car);
        Raylib.ImageDrawRectangle(ref image, 31, 77, 22, 9, Glass);
        Raylib.ImageDrawRectangle(ref image, 20, 96, 12, 8, Glass);
        Raylib.ImageDrawRectangle(ref image, 52, 96, 12, 8, Glass);
        return image;
    }

    /// <summary>Writes the icon as a PNG; false when the file could not be written.</summary>
    public static bool WritePng(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Draw();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
