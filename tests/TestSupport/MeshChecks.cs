using System.Numerics;
using ChainDerby.Engine.Meshes;
using ChainDerby.Engine.Rendering;

namespace ChainDerby.TestSupport;

/// <summary>Geometry checks shared by the mesh generator tests and the content rules.</summary>
public static class MeshChecks
{
    /// <summary>Calls a generator by name, as a scene file does, and checks that it read every argument.</summary>
    internal static Mesh Generate(this MeshGenerators generators, string name, params (string Key, object Value)[] arguments)
    {
        var generator = generators.Find(name, out string error);
        Assert.True(generator is not null, error);
        var parameters = new MeshParameters(arguments.ToDictionary(a => a.Key, a => a.Value));
        var mesh = generator(parameters);
        Assert.Empty(parameters.Unread);
        return mesh;
    }

    /// <summary>Finite vertices, unit normals, no degenerate triangle, each facing along its normals, and fresh bounds.</summary>
    public static void AssertSoundTriangles(Mesh mesh, string name)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Indices;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.Uv.Length);
        Assert.NotEmpty(t);
        Assert.All(v, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
        Assert.All(n, normal => Assert.Equal(1f, normal.Length(), 1e-3f));
        for (int i = 0; i < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            Assert.True(a != b && b != c && c != a, $"{name}: triangle {i / 3} repeats a vertex");
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            Assert.True(face.Length() > 1e-7f, $"{name}: triangle {i / 3} has no area");
            // A vertex normal against its own face means the winding or the smoothing is inside out.
            Assert.True(Vector3.Dot(face, n[a] + n[b] + n[c]) > 0f, $"{name}: triangle {i / 3} faces against its normals");
        }
        var (min, max) = Bounds(v);
        Assert.True(Vector3.Distance(min, mesh.Bounds.Min) < 1e-3f && Vector3.Distance(max, mesh.Bounds.Max) < 1e-3f, $"{name}: stale bounds");
    }

    /// <summary>Watertight and wound outward (positive volume), and of the given size when one is given.</summary>
    public static void AssertClosed(Mesh mesh, string name, Vector3? size)
    {
        Assert.Equal("", string.Join("; ", UnpairedEdges(mesh).Take(6)));
        Assert.True(SignedVolume(mesh) > 0f, $"{name}: signed volume {SignedVolume(mesh)}");
        if (size is { } expected)
        {
            var (min, max) = Bounds(mesh.Vertices);
            Assert.True(Vector3.Distance(expected, max - min) < 1e-3f, $"{name}: size {max - min}, expected {expected}");
        }
    }

    /// <summary>A bad argument fails the call with a FormatException whose message says what is wrong.</summary>
    internal static void AssertRefused(this MeshGenerators generators, string name, string argument, object value, string message)
    {
        var generator = generators.Find(name, out string error);
        Assert.True(generator is not null, error);
        var refusal = Assert.Throws<FormatException>(() => generator(new MeshParameters(new Dictionary<string, object> { [argument] = value })));
        Assert.Contains(message, refusal.Message);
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
