using System.Numerics;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.Engine.Meshes;

/// <summary>
/// A wall segment along x centred on the origin (so a box collider of the same size fits it), with a
/// wider cap along its top, and if asked posts standing proud of both faces at a spacing and a band
/// of colour along its length. The same from both sides, so one wall serves any edge. Section 0 is
/// the wall, 1 the cap, 2 the posts, 3 the band; a collider should be as thick as the posts' depth.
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
        float postSpacing = p.Float("postSpacing", 0f, 0f, 10000f);
        float postWidth = p.Float("postWidth", 1.5f, 0.05f, 100f);
        float postDepth = p.Float("postDepth", 0.4f, 0f, 100f);
        float postRise = p.Float("postRise", 0.6f, 0f, 100f);
        float bandHeight = p.Float("bandHeight", 0f, 0f, 1000f);
        float bandAt = p.Float("bandAt", 0.5f, 0f, 1f);
        float bandDepth = p.Float("bandDepth", 0.05f, 0f, 100f);

        var builder = new MeshBuilder(4);
        float bottom = -height * 0.5f;
        float bodyHeight = height - capHeight;
        builder.AddBox(0, new Vector3(0f, bottom + bodyHeight * 0.5f, 0f), new Vector3(length, bodyHeight, thickness));
        builder.AddBox(1, new Vector3(0f, bottom + bodyHeight + capHeight * 0.5f, 0f), new Vector3(length + 2f * overhang, capHeight, thickness + 2f * overhang));
        if (postSpacing > 0f)
        {
            // Posts at both ends and evenly between.
            int gaps = Math.Max(1, (int)MathF.Round((length - postWidth) / postSpacing));
            float postHeight = height + postRise;
            for (int k = 0; k <= gaps; k++)
            {
                float x = -0.5f * (length - postWidth) + k * (length - postWidth) / gaps;
                builder.AddBox(2, new Vector3(x, bottom + postHeight * 0.5f, 0f), new Vector3(postWidth, postHeight, thickness + 2f * postDepth));
            }
        }
        if (bandHeight > 0f)
        {
            float band = MathF.Min(bandHeight, bodyHeight);
            float y = bottom + band * 0.5f + bandAt * (bodyHeight - band);
            builder.AddBox(3, new Vector3(0f, y, 0f), new Vector3(length, band, thickness + 2f * bandDepth));
        }
        return builder.Build("wall");
    }
}
