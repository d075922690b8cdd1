using System.Numerics;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// A finer level for a ball seen up close: when every vertex of a mesh lies on one sphere about
/// its centre with its normal pointing straight out, each triangle is split in four and the new
/// points are pushed out onto the sphere, so its outline stays round however large it is drawn.
/// </summary>
internal static class FinerSphere
{
    /// <summary>How far a vertex may stray from the sphere, as a share of its radius.</summary>
    private const float OnSphere = 1e-3f;

    /// <summary>How far a normal may lean from straight out (about 8 degrees: normals averaged over a coarse sphere's faces lean a little).</summary>
    private const float OutwardCosine = 0.99f;

    /// <summary>Whether every vertex lies on one sphere about the centre, its normal pointing straight out.</summary>
    public static bool IsSphere(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Vector3 centre)
    {
        if (positions.Length == 0 || normals.Length != positions.Length)
        {
            return false;
        }
        float radius = Vector3.Distance(positions[0], centre);
        for (int i = 0; i < positions.Length; i++)
        {
            var outward = positions[i] - centre;
            if (radius <= 0f || MathF.Abs(outward.Length() - radius) > radius * OnSphere
                || Vector3.Dot(Vector3.Normalize(outward), Vector3.Normalize(normals[i])) < OutwardCosine)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The split mesh of a sphere (<see cref="IsSphere"/>): its own vertices, then the sections' index lists.</summary>
    public static (Vector3[] Positions, Vector3[] Normals, int[][] Sections) Of(ReadOnlySpan<Vector3> positions, Vector3 centre, IReadOnlyList<int[]> sections)
    {
        float radius = Vector3.Distance(positions[0], centre);
        var points = new List<Vector3>(positions.ToArray());
        var middles = new Dictionary<(int, int), int>();
        int Middle(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (!middles.TryGetValue(key, out int m))
            {
                m = points.Count;
                points.Add(centre + Vector3.Normalize(points[a] + points[b] - 2f * centre) * radius);
                middles[key] = m;
            }
            return m;
        }
        var split = new int[sections.Count][];
        for (int s = 0; s < sections.Count; s++)
        {
            var indices = sections[s];
            var finer = new int[indices.Length * 4];
            for (int t = 0, o = 0; t + 2 < indices.Length; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                int ab = Middle(a, b), bc = Middle(b, c), ca = Middle(c, a);
                foreach (int v in (ReadOnlySpan<int>)[a, ab, ca, ab, b, bc, ca, bc, c, ab, bc, ca])
                {
                    finer[o++] = v;
                }
            }
            split[s] = finer;
        }
        var all = points.ToArray();
        var outwards = new Vector3[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            outwards[i] = Vector3.Normalize(all[i] - centre);
        }
        return (all, outwards, split);
    }
}
