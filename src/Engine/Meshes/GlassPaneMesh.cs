using System.Numerics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Meshes;

/// <summary>A glass pane in the x-y plane, thin along z, centred on the origin (as are its shards' offsets).</summary>
public static class GlassPaneMesh
{
    [MeshGenerator("glassPane")]
    internal static Mesh Generate(MeshParameters p)
    {
        var builder = new MeshBuilder();
        builder.AddBox(0, Vector3.Zero, PaneSize(p));
        return builder.Build("glassPane");
    }

    /// <summary>Width, height and thickness, shared with the shards so that they tile the same pane.</summary>
    public static Vector3 PaneSize(MeshParameters p) => new(
        p.Float("width", 10f, 0.05f, 1000f),
        p.Float("height", 5f, 0.05f, 1000f),
        p.Float("thickness", 0.2f, 0.005f, 100f));
}
