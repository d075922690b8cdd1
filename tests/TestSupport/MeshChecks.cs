using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.TestSupport;

/// <summary>Geometry checks shared by the mesh generator tests and the content rules.</summary>
public static class MeshChecks
{
    public static Mesh Generate(string name, params (string Key, object Value)[] arguments)
    {
        Assert.True(MeshGenerators.TryGet(name, out var generator), $"no generator '{name}'");
        var parameters = new MeshParameters(arguments.ToDictionary(a => a.Key, a => a.Value));
        var mesh = generator(parameters);
        Assert.Empty(parameters.Unread);
        return mesh;
    }

    public static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Indices;
        for (int i = 0; i < t.Length; i += 3)
        {
            yield return (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
        }
    }

    public static float SignedVolume(Mesh mesh) =>
        Triangles(mesh).Sum(t => Vector3.Dot(t.A, Vector3.Cross(t.B, t.C))) / 6f;

    /// <summary>
    /// Directed edges (between positions rounded to 1e-3) that no triangle runs the other way: none
    /// for a closed, consistently wound surface.
    /// </summary>
    public static List<string> UnpairedEdges(Mesh mesh, bool byIndex = false)
    {
        var v = mesh.Vertices;
        var t = mesh.Indices;
        var balance = new Dictionary<(object, object), int>();
        // Adding zero turns -0 into 0, which would otherwise print and hash as another point.
        object Key(int index) => byIndex ? index : Vector3.Round(v[index] * 1000f) + Vector3.Zero;
        void Count(int from, int to)
        {
            var (a, b) = (Key(from), Key(to));
            if (a.Equals(b))
            {
                return;
            }
            var edge = string.CompareOrdinal(a.ToString(), b.ToString()) < 0 ? (a, b) : (b, a);
            int step = edge.Item1.Equals(a) ? 1 : -1;
            balance[edge] = balance.GetValueOrDefault(edge) + step;
        }
        for (int i = 0; i < t.Length; i += 3)
        {
            Count(t[i], t[i + 1]);
            Count(t[i + 1], t[i + 2]);
            Count(t[i + 2], t[i]);
        }
        return [.. balance.Where(e => e.Value != 0).Select(e => $"{e.Key.Item1} -> {e.Key.Item2} ({e.Value})")];
    }

    public static (Vector3 Min, Vector3 Max) Bounds(Vector3[] vertices) =>
        (vertices.Aggregate(Vector3.Min), vertices.Aggregate(Vector3.Max));

    /// <summary>Each vertex's distance to its nearest other vertex.</summary>
    public static float[] NearestNeighbourGaps(Vector3[] vertices) =>
        [.. vertices.Select((p, i) => vertices.Where((_, j) => j != i).Min(q => Vector3.Distance(p, q)))];
}
