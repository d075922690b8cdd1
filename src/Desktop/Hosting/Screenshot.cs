using Raylib_cs;

namespace ChainDerby.Desktop.Hosting;

/// <summary>Saves what has been drawn so far this frame; call before EndDrawing.</summary>
internal static class Screenshot
{
    /// <summary>True when written; a failure is reported on one line and the game goes on.</summary>
    public static bool Save(string path, TextWriter errors)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool written = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!written)
            {
                errors.WriteLine($"warning: screenshot not saved: could not write {full}.");
            }
            return written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"warning: screenshot not saved: could not write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>A new file name in the screenshots folder for F12.</summary>
    public static string NextPath(string folder) => Path.Combine(folder, $"chainderby-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
