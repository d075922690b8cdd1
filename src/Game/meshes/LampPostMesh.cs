using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Game.meshes;

/// <summary>
/// A floodlight standing on y = 0: a round pole on a wider foot with an arm reaching along +z and a
/// flat lamp under the arm's end. Section 0 is the pole and arm, 1 the lamp (give it a glowing material).
/// </summary>
public static class LampPostMesh
{
    [MeshGenerator("lampPost")]
    public static Mesh Generate(MeshParameters p)
    {
        float height = p.Float("height", 22f, 1f, 1000f);
        float radius = p.Float("radius", 0.5f, 0.02f, 100f);
        float reach = p.Float("reach", 4f, 0f, 1000f);
        float lamp = p.Float("lamp", 2.4f, 0.05f, 100f);
        int segments = p.Int("segments", 10, 3, 128);

        var builder = new MeshBuilder(2);
        float foot = radius * 2.2f, footHeight = MathF.Min(1f, height * 0.1f);
        builder.AddLathe(0, segments, [new(0f, 0f), new(foot, 0f)], [new(foot, 0f), new(foot, footHeight)], [new(foot, footHeight), new(0f, footHeight)]);
        builder.AddLathe(0, segments, [new(0f, footHeight), new(radius, footHeight)], [new(radius, footHeight), new(radius, height)], [new(radius, height), new(0f, height)]);
        float arm = radius * 1.2f;
        builder.AddBox(0, new Vector3(0f, height - arm * 0.5f, reach * 0.5f), new Vector3(arm, arm, reach + radius));
        builder.AddBox(1, new Vector3(0f, height - arm - lamp * 0.15f, reach), new Vector3(lamp, lamp * 0.3f, lamp * 1.3f));
        return builder.Build("lampPost");
    }
}
