using System.Numerics;
using System.Runtime.InteropServices;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// The soft dark discs under cars, balls and pickups: two stacked rings each, softer and smaller
/// the higher the thing floats. All discs of one darkness share a mesh built each frame, so the
/// shadows cost a few draw calls, not two per thing.
/// </summary>
internal sealed class ShadowBatch : IDisposable
{
    public const int Levels = 4;
    private const int Segments = 28;
    private const float Lift = 0.05f;
    private const float MaxAlpha = 58f;

    private readonly Level[] _levels = [new(), new(), new(), new()];

    /// <summary>Builds this frame's discs and draws each darkness with its alpha (0 to 255).</summary>
    public void Draw(List<(Vector3 Position, float Radius)> shadows, Action<int, DynamicMesh> draw)
    {
        foreach (var (position, radius) in shadows)
        {
            float height = MathF.Max(position.Y, 0f);
            float strength = Math.Clamp(1f - height / (radius * 8f + 10f), 0.25f, 1f);
            int level = Math.Min(Levels - 1, (int)(strength * Levels));
            float quantised = (level + 1f) / Levels;
            for (int ring = 0; ring < 2; ring++)
            {
                float r = radius * (ring == 0 ? 1f : 0.62f) * (0.7f + 0.3f * quantised);
                AddDisc(_levels[level], new Vector3(position.X, Lift + ring * 0.01f, position.Z), r);
            }
        }
        for (int i = 0; i < Levels; i++)
        {
            var l = _levels[i];
            if (l.Indices.Count == 0)
            {
                continue;
            }
            l.Mesh.Write(CollectionsMarshal.AsSpan(l.Positions), CollectionsMarshal.AsSpan(l.Normals), CollectionsMarshal.AsSpan(l.Indices));
            draw((int)(MaxAlpha * (i + 1f) / Levels), l.Mesh);
            l.Positions.Clear();
            l.Normals.Clear();
            l.Indices.Clear();
        }
    }

    public void Dispose()
    {
        foreach (var l in _levels)
        {
            l.Mesh.Dispose();
        }
    }

    private static void AddDisc(Level level, Vector3 centre, float radius)
    {
        if (level.Positions.Count + Segments + 1 > DynamicMesh.MaxVertices)
        {
            return;
        }
        int start = level.Positions.Count;
        level.Positions.Add(centre);
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            level.Positions.Add(centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius);
        }
        for (int i = 0; i <= Segments; i++)
        {
            level.Normals.Add(Vector3.UnitY);
        }
        for (int i = 0; i < Segments; i++)
        {
            // centre, next, this: cross(b - a, c - a) points up.
            level.Indices.Add((ushort)start);
            level.Indices.Add((ushort)(start + (i + 1) % Segments + 1));
            level.Indices.Add((ushort)(start + i + 1));
        }
    }

    private sealed class Level
    {
        public readonly List<Vector3> Positions = [];
        public readonly List<Vector3> Normals = [];
        public readonly List<ushort> Indices = [];
        public readonly DynamicMesh Mesh = new();
    }
}
