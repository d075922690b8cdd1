using System.Numerics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Meshes;

/// <summary>
/// A wall segment along x centred on the origin (so a box collider of the same size fits it), with a
/// wider cap along its top. Section 0 is the wall, 1 the cap.
/// </summary>
internal static class WallMesh
{
    [MeshGenerator("wall")]
    public static Mesh Generate(MeshParameters p)
    {
        float length = p.Float("length", 40f, 0.1f, 10000f);
        float height = p.Float("height", 8f, 0.1f, 1000f);
        float thickness = p.Float("thickness", 1.2f, 0.02f, 1000f);
        float capHeight = MathF.Min(p.Float("capHeight", 0.5f, 0.01f, 100f), height * 0.5f);
        float overhang = p.Float("overhang", 0.2f, 0f, 100f);

        var builder = new MeshBuilder(2);
        float bodyHeight = height - capHeight;
        builder.AddBox(0, new Vector3(0f, (bodyHeight - height) * 0.5f, 0f), new Vector3(length, bodyHeight, thickness));
        builder.AddBox(1, new Vector3(0f, (height - capHeight) * 0.5f, 0f), new Vector3(length + 2f * overhang, capHeight, thickness + 2f * overhang));
        return builder.Build("wall");
    }
}
