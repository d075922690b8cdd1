using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Game.meshes;

/// <summary>
/// A stylised conifer standing on y = 0: a round trunk under tiers of cones that narrow toward the
/// top. Section 0 is the trunk, 1 the foliage.
/// </summary>
public static class PineTreeMesh
{
    [MeshGenerator("pineTree")]
    public static Mesh Generate(MeshParameters p)
    {
        float height = p.Float("height", 16f, 0.5f, 1000f);
        float radius = p.Float("radius", 5f, 0.1f, 1000f);
        int tiers = p.Int("tiers", 3, 1, 8);
        int segments = p.Int("segments", 10, 3, 128);

        var builder = new MeshBuilder(2);
        float trunkTop = height * 0.3f;
        float trunk = radius * 0.16f;
        builder.AddLathe(0, segments, [new(0f, 0f), new(trunk, 0f)], [new(trunk, 0f), new(trunk, trunkTop)], [new(trunk, trunkTop), new(0f, trunkTop)]);
        float tierHeight = (height - height * 0.2f) / tiers;
        for (int t = 0; t < tiers; t++)
        {
            // Each tier starts a little inside the one below, so the foliage reads as one crown.
            float foot = height * 0.2f + t * tierHeight * 0.8f;
            float top = t == tiers - 1 ? height : foot + tierHeight * 1.4f;
            float r = radius * (1f - 0.22f * t);
            builder.AddLathe(1, segments, [new(0f, foot), new(r, foot)], [new(r, foot), new(0f, top)]);
        }
        return builder.Build("pineTree");
    }
}
