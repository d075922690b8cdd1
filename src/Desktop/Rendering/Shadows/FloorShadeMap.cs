using System.Numerics;
using Raylib_cs;

namespace ChainDerby.Desktop.Rendering.Shadows;

/// <summary>
/// A square 8-bit texture over the arena's floor, seen from straight above: white where the sun
/// reaches the floor, black where something stands in its way. Sampled with linear filtering,
/// its edges come out soft.
/// </summary>
internal sealed class FloorShadeMap : IDisposable
{
    private readonly RenderTexture2D _target;

    public FloorShadeMap(int size)
    {
        _target = Raylib.LoadRenderTexture(size, size);
        if (!Raylib.IsRenderTextureValid(_target))
        {
            throw new InvalidOperationException($"A {size}x{size} shadow texture could not be made on this OpenGL driver.");
        }
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
    }

    public Texture2D Texture => _target.Texture;

    /// <summary>Clears the map to full sun and starts drawing shade into it (no depth test, both faces).</summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.White);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Back to the screen, with raylib's 2D matrices and the usual depth test and culling.</summary>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => Raylib.UnloadRenderTexture(_target);
}
