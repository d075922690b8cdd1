using System.Numerics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Rendering.Shadows;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Platform;
using ChainDerby.Game.level;
using Raylib_cs;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// The ARENAS screen's pictures and names, learnt an arena a frame while the screen is up: each
/// listed scene is built in a runtime of its own (nothing of it runs), its card read and, unless
/// the data folder holds its picture for this content already, drawn from the title's orbit and
/// kept there as a PNG. A scene that cannot be built keeps its name and no picture.
/// </summary>
internal sealed class ArenaPictures(ISceneSource scenes, string cacheFolder, string contentHash, TextWriter errors) : IDisposable
{
    public const int Width = 480;
    public const int Height = 270;

    /// <summary>A kept picture is a few hundred kilobytes; anything far larger is no picture of ours.</summary>
    private const long PictureLimit = 8 << 20;

    private readonly Dictionary<string, Arena> _arenas = new(StringComparer.Ordinal);
    private SceneRenderer? _renderer;

    /// <summary>What is known of a scene: its card's name (null until learnt) and its picture (null without one).</summary>
    public (string? Title, Texture2D? Picture) Of(string scene) =>
        _arenas.TryGetValue(scene, out var arena) ? (arena.Title, arena.Picture) : (null, null);

    /// <summary>Learns the next arena not known yet, if any; call before the frame's picture is drawn, which covers what this draws.</summary>
    public void LearnNext()
    {
        foreach (string scene in scenes.ListedScenes)
        {
            if (!_arenas.ContainsKey(scene))
            {
                _arenas[scene] = Learn(scene);
                return;
            }
        }
        // All known: the drawing of pictures is over.
        _renderer?.Dispose();
        _renderer = null;
    }

    public void Dispose()
    {
        _renderer?.Dispose();
        foreach (var arena in _arenas.Values)
        {
            if (arena.Picture is { } picture)
            {
                Raylib.UnloadTexture(picture);
            }
        }
        _arenas.Clear();
    }

    private Arena Learn(string scene)
    {
        Scene built;
        var runtime = new Runtime(new RuntimeOptions { Scenes = scenes, AnalyticsSink = new NullAnalyticsSink(), ErrorOutput = errors });
        try
        {
            built = runtime.LoadSceneNow(scene);
        }
        catch (Exception e)
        {
            errors.WriteLine($"chainderby: warning: arena '{scene}' has no card: {e.Message}");
            return new Arena(scene.ToUpperInvariant(), null);
        }
        string title = built.First<ArenaCard>() is { Title.Length: > 0 } card ? card.Title : scene.ToUpperInvariant();
        string kept = Path.Combine(cacheFolder, $"{scene}-{contentHash[..Math.Min(16, contentHash.Length)]}.png");
        if (LoadKept(kept) is { } picture)
        {
            return new Arena(title, picture);
        }
        return new Arena(title, Draw(built, kept));
    }

    /// <summary>
    /// Draws the arena on the window's back buffer, before the frame's own picture covers it, and
    /// takes it from there: the renderer's shadow pass draws into a texture of its own, so the
    /// picture cannot be drawn into one. The middle of the window at the picture's shape, scaled down.
    /// </summary>
    private Texture2D Draw(Scene scene, string kept)
    {
        // No shade maps: their passes draw into targets of their own, which would end this picture's.
        _renderer ??= new SceneRenderer(ShadowQuality.Off);
        _renderer.SceneLive(LiveScene.Of(scene));
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The first passes gather the arena's still parts and their extent; the last draws them from the orbit.
        for (int pass = 0; pass < 3; pass++)
        {
            _renderer.FreeCamera = _renderer.ArenaBounds is { } bounds ? ArenaOrbit.At(bounds, ArenaOrbit.SecondsPerTurn * 0.125) : null;
            _renderer.Draw(scene, screen, 0f);
            Rlgl.DrawRenderBatchActive();
        }
        var image = Raylib.LoadImageFromScreen();
        float width = MathF.Min(image.Width, image.Height * (float)Width / Height);
        float height = width * Height / Width;
        Raylib.ImageCrop(ref image, new Rectangle((image.Width - width) * 0.5f, (image.Height - height) * 0.5f, width, height));
        Raylib.ImageResize(ref image, Width, Height);
        Keep(image, kept);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    /// <summary>Writes the picture beside its final name and renames it there, so a kill leaves no half picture.</summary>
    private void Keep(Image image, string path)
    {
        string temp = path + ".tmp.png";
        try
        {
            Directory.CreateDirectory(cacheFolder);
            if (Raylib.ExportImage(image, temp))
            {
                File.Move(temp, path, overwrite: true);
                ForgetOlder(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"chainderby: warning: arena picture not kept at '{path}': {e.Message}");
        }
    }

    /// <summary>The pictures of the same arena drawn for other content are no use any more.</summary>
    private void ForgetOlder(string kept)
    {
        string scene = Path.GetFileName(kept)[..Path.GetFileName(kept).LastIndexOf('-')];
        foreach (string older in Directory.EnumerateFiles(cacheFolder, scene + "-*.png"))
        {
            if (older != kept && Path.GetFileName(older)[..Path.GetFileName(older).LastIndexOf('-')] == scene)
            {
                File.Delete(older);
            }
        }
    }

    private static Texture2D? LoadKept(string path)
    {
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAll(path, PictureLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (image.Width != Width || image.Height != Height)
        {
            Raylib.UnloadImage(image);
            return null;
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture.Id == 0 ? null : texture;
    }

    private sealed record Arena(string Title, Texture2D? Picture);
}
