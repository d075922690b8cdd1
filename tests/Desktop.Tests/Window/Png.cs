using Raylib_cs;

namespace ChainDerby.Desktop.Tests.Window;

/// <summary>Pixels of a screenshot (decoded on the CPU: no window needed).</summary>
internal sealed class Png
{
    /// <summary>
    /// Row by row from the top, so its length must be Width * Height. In an image 4 wide, pixel (1,
    /// 2) is at index 9.
    /// </summary>
    private readonly Color[] _pixels;

    private Png(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Only the array's own bounds are checked: with a width of 4, (4, 0) reads index 4, which is
    /// pixel (0, 1). Callers keep x below Width.
    /// </summary>
    public Color this[int x, int y] => _pixels[y * Width + x];

    /// <summary>Pixels read some other way (a window dump), row by row from the top.</summary>
    public static Png Of(int width, int height, Color[] pixels) => new(width, height, pixels);

    /// <summary>How many pixels inside a rectangle match.</summary>
    public int CountIn(Func<Color, bool> match, int left, int top, int right, int bottom)
    {
        int count = 0;
        // Left and top are included, right and bottom are not. The rectangle is clipped to the
        // image, so one lying wholly outside gives 0.
        for (int y = Math.Max(0, top); y < Math.Min(Height, bottom); y++)
        {
            for (int x = Math.Max(0, left); x < Math.Min(Width, right); x++)
            {
                count += match(this[x, y]) ? 1 : 0;
            }
        }
        return count;
    }

    public static Png Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        return Read(Raylib.LoadImage(path), path);
    }

    /// <summary>A PNG held in memory (an icon file's entry).</summary>
    public static Png Decode(byte[] bytes) => Read(Raylib.LoadImageFromMemory(".png", bytes), "the PNG bytes");

    private static Png Read(Image image, string what)
    {
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{what} is not a readable image");
            var pixels = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
                }
            }
            return new Png(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Alpha is left out, so pixels that differ only in transparency count as one colour.
    /// </summary>
    public int DistinctColours() => _pixels.Select(p => (p.R, p.G, p.B)).Distinct().Count();

    /// <summary>How many pixels above the row match.</summary>
    public int Count(Func<Color, bool> match, int aboveRow)
    {
        int count = 0;
        // Not clipped like CountIn: aboveRow may be at most Height, and passing Height covers the
        // whole image.
        for (int y = 0; y < aboveRow; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                count += match(this[x, y]) ? 1 : 0;
            }
        }
        return count;
    }

    /// <summary>Mean x of the pixels that match, or null when none does.</summary>
    public double? MeanX(Func<Color, bool> match)
    {
        long sum = 0, count = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (match(this[x, y]))
                {
                    sum += x;
                    count++;
                }
            }
        }
        // The cast comes before the division and keeps the fraction: matches at x 2 and 5 give
        // 3.5. Without a match there is no mean, and null avoids dividing by zero.
        return count == 0 ? null : (double)sum / count;
    }
}
