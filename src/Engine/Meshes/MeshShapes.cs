using System.Numerics;

namespace ChainDerby.Engine.Meshes;

/// <summary>The shapes the generators are assembled from, each closed or flat and wound outward.</summary>
public static class MeshShapes
{
    /// <summary>Turns a lathe built about +y to lie along +x (wheels roll about x).</summary>
    public static readonly Matrix4x4 YToX = Matrix4x4.CreateRotationZ(-MathF.PI / 2f);

    // Box faces as (normal, u, v) with cross(u, v) = normal, so a grid over u then v faces out.
    private static readonly (Vector3 Normal, Vector3 U, Vector3 V)[] BoxFaces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    ];

    /// <summary>The flat parallelogram origin + [0, 1] u + [0, 1] v, facing cross(u, v).</summary>
    public static void AddPatch(this MeshBuilder builder, int section, Vector3 origin, Vector3 u, Vector3 v, int columns = 1, int rows = 1) =>
        builder.AddGrid(columns, rows, builder.NewGroup(), (i, j) => origin + u * i / columns + v * j / rows, section);

    public static void AddBox(this MeshBuilder builder, int section, Vector3 centre, Vector3 size) =>
        builder.AddBox(_ => section, centre, size, Vector3.One, 0f);

    /// <summary>
    /// A box cut into divisions (cells per axis). With a radius its edges and corners are rounded
    /// and shade smoothly; without one each face is flat.
    /// </summary>
    public static void AddBox(this MeshBuilder builder, Func<Vector3, int> sectionAt, Vector3 centre, Vector3 size, Vector3 divisions, float radius)
    {
        var half = size * 0.5f;
        var inner = Vector3.Max(half - new Vector3(radius), Vector3.Zero);
        int smoothGroup = builder.NewGroup();
        foreach (var (normal, u, v) in BoxFaces)
        {
            int columns = (int)Vector3.Dot(u, divisions), rows = (int)Vector3.Dot(v, divisions);
            Vector3 OnCube(int i, int j) => (normal + u * (2f * i / columns - 1f) + v * (2f * j / rows - 1f)) * half;
            Vector3 Rounded(int i, int j)
            {
                var onCube = OnCube(i, j);
                var core = Vector3.Clamp(onCube, -inner, inner);
                return centre + core + Vector3.Normalize(onCube - core) * radius;
            }
            builder.AddGrid(columns, rows, radius > 0f ? smoothGroup : builder.NewGroup(),
                radius > 0f ? Rounded : (i, j) => centre + OnCube(i, j), sectionAt);
        }
    }

    /// <summary>
    /// A surface of revolution about +y. Each section is a smooth run of (radius, height) points and
    /// sections meet at sharp edges. Walk the outline from the bottom centre outward, up the outside
    /// and back in at the top: that winds it outward.
    /// </summary>
    public static void AddLathe(this MeshBuilder builder, int meshSection, int segments, params Vector2[][] sections)
    {
        foreach (var section in sections)
        {
            builder.AddGrid(section.Length - 1, segments, builder.NewGroup(), (i, j) =>
            {
                float angle = 2f * MathF.PI * j / segments;
                // Poles sit on the axis exactly, so their collapsed quads are dropped.
                float radius = MathF.Abs(section[i].X) < 1e-6f ? 0f : section[i].X;
                return new Vector3(radius * MathF.Cos(angle), section[i].Y, radius * MathF.Sin(angle));
            }, meshSection);
        }
    }

    /// <summary>Points on a circular arc in the (radius, height) plane, angles in degrees, both ends included.</summary>
    public static Vector2[] Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, int steps)
    {
        var points = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float angle = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180f;
            points[i] = centre + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return points;
    }
}
