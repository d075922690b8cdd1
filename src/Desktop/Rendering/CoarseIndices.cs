using System.Numerics;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// A coarse triangle list over the same vertices, for meshes drawn small on screen: vertices are
/// grouped by a grid cell and the direction of their normal (so hard edges stay hard), each group
/// drawn through its first vertex, and triangles that collapse, turn over or repeat are left out. Because the
/// coarse list only points at existing vertices, a dent that moves them shows at both levels.
/// </summary>
internal static class CoarseIndices
{
    /// <summary>The coarse list, with the grid cell a fraction of the mesh's largest extent.</summary>
    public static int[] Of(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> indices, float cellShare)
    {
        var (min, largest) = Extent(positions, indices);
        float cell = largest * cellShare;
        if (indices.Length == 0 || cell <= 0f)
        {
            return indices.ToArray();
        }
        var groups = new Dictionary<(int, int, int, int), int>();
        var representative = new Dictionary<int, int>();
        foreach (int i in indices)
        {
            if (representative.ContainsKey(i))
            {
                continue;
            }
            var c = (positions[i] - min) / cell;
            var key = ((int)c.X, (int)c.Y, (int)c.Z, NormalBucket(i < normals.Length ? normals[i] : Vector3.Zero));
            if (!groups.TryGetValue(key, out int first))
            {
                groups[key] = first = i;
            }
            representative[i] = first;
        }
        var coarse = new List<int>(indices.Length / 2);
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = representative[indices[t]], b = representative[indices[t + 1]], c = representative[indices[t + 2]];
            if (a == b || b == c || a == c || Flips(positions, indices.Slice(t, 3), a, b, c) || !seen.Add(Canonical(a, b, c)))
            {
                continue;
            }
            coarse.Add(a);
            coarse.Add(b);
            coarse.Add(c);
        }
        return [.. coarse];
    }

    /// <summary>The corner of the box around the vertices the triangles use, and the box's largest side.</summary>
    public static (Vector3 Min, float Largest) Extent(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (int i in indices)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        var extent = max - min;
        return (min, MathF.Max(MathF.Max(extent.X, extent.Y), extent.Z));
    }

    /// <summary>A moved triangle that turned its back on where the original faced would show as a hole or a fold.</summary>
    private static bool Flips(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> original, int a, int b, int c)
    {
        var (oa, ob, oc) = (positions[original[0]], positions[original[1]], positions[original[2]]);
        var before = Vector3.Cross(ob - oa, oc - oa);
        var after = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        return Vector3.Dot(before, after) <= 0f;
    }

    /// <summary>One of 27 directions: each component rounded to -1, 0 or 1.</summary>
    private static int NormalBucket(Vector3 n)
    {
        int Round(float v) => v > 0.5f ? 2 : v < -0.5f ? 0 : 1;
        return Round(n.X) * 9 + Round(n.Y) * 3 + Round(n.Z);
    }

    /// <summary>The same triangle whichever corner it starts from (the winding is kept).</summary>
    private static (int, int, int) Canonical(int a, int b, int c) =>
        a < b && a < c ? (a, b, c) : b < a && b < c ? (b, c, a) : (c, a, b);
}
