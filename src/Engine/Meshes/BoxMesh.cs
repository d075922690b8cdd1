using System.Numerics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Meshes;

/// <summary>A box centred on the origin, flat-shaded (four vertices a face), wound outward.</summary>
internal static class BoxMesh
{
    [MeshGenerator("box")]
    public static Mesh Generate(MeshParameters p) => Create(p.Vector("size", Vector3.One, 0.001f, 100000f));

    public static Mesh Create(Vector3 size)
    {
        var builder = new MeshBuilder();
        builder.AddBox(0, Vector3.Zero, size);
        return builder.Build("box");
    }
}
