using System.Numerics;
using Raylib_cs;

namespace ChainDerby.Desktop.Rendering;

/// <summary>raylib's 3D mode on a frame's view: our mirrored matrices, front faces culled.</summary>
internal static class Mirrored3D
{
    public static void Begin(ViewProjection view)
    {
        // raylib's own camera matrices are replaced at once: its field of view does not matter.
        Raylib.BeginMode3D(new Camera3D(view.Position, view.Position + view.Forward, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        // The mirrored projection turns the winding around: cull front faces to keep the outsides.
        Rlgl.SetCullFace(0);
    }

    public static void End()
    {
        Raylib.EndMode3D();
        // Back to back-face culling, or the 2D drawing that follows vanishes.
        Rlgl.SetCullFace(1);
    }
}
