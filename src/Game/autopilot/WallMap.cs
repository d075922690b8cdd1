using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;

namespace ChainDerby.Game.autopilot;

/// <summary>
/// Floor plans of the walls and pillars (solid colliders tagged as walls), read once per scene:
/// they never move. Round shapes count as their square, which only errs on the safe side.
/// </summary>
internal sealed class WallMap
{
    private readonly WallBox[] _boxes;

    public WallMap(IEnumerable<WallBox> boxes) => _boxes = [.. boxes];

    public IReadOnlyList<WallBox> Boxes => _boxes;

    public static WallMap Of(Scene scene)
    {
        var boxes = new List<WallBox>();
        foreach (var collider in scene.All<Collider>())
        {
            if (collider.Tag == GameTags.Wall && collider.Enabled && !collider.IsTrigger && LocalBox(collider) is { } box)
            {
                boxes.Add(Place(collider.Transform, box.Centre, box.Size));
            }
        }
        return new WallMap(boxes);
    }

    /// <summary>
    /// How far the car can drive, up to range, along the arc that starts at origin heading along
    /// forward and turns by degreesPerUnit for each unit driven, keeping margin from every wall and
    /// out of every hazard. A car already closer than that may go on as long as it comes no closer.
    /// </summary>
    public float Clearance(Vector2 origin, Vector2 forward, float degreesPerUnit, float range, float margin, ReadOnlySpan<Hazard> hazards) =>
        Clearances(origin, forward, degreesPerUnit, range, margin, hazards).All;

    /// <summary>The clearance along the arc from the walls alone, and from the walls and the hazards.</summary>
    public (float Walls, float All) Clearances(Vector2 origin, Vector2 forward, float degreesPerUnit, float range, float margin,
        ReadOnlySpan<Hazard> hazards)
    {
        const int Samples = 16;
        float spacing = range / Samples;
        Span<Vector2> arc = stackalloc Vector2[Samples];
        var point = origin;
        for (int i = 0; i < Samples; i++)
        {
            point += Steering.Turned(forward, degreesPerUnit * (i + 0.5f) * spacing) * spacing;
            arc[i] = point;
        }
        float walls = range;
        foreach (var box in _boxes)
        {
            walls = FirstBreach(arc, spacing, walls, MathF.Min(margin, box.Distance(origin)), box);
        }
        float all = walls;
        foreach (var hazard in hazards)
        {
            all = FirstBreach(arc, spacing, all, MathF.Min(0f, hazard.Distance(origin)), hazard);
        }
        return (walls, all);
    }

    /// <summary>The distance along the arc, before clear, of its first point nearer than allowed; clear if none.</summary>
    private static float FirstBreach<T>(ReadOnlySpan<Vector2> arc, float spacing, float clear, float allowed, in T shape)
        where T : struct, IFloorShape
    {
        for (int i = 0; i * spacing < clear; i++)
        {
            if (shape.Distance(arc[i]) < allowed - 1e-3f)
            {
                return i * spacing;
            }
        }
        return clear;
    }

    private static (Vector3 Centre, Vector3 Size)? LocalBox(Collider collider) => collider switch
    {
        BoxCollider box => (box.Centre, box.Size),
        SphereCollider sphere => (sphere.Centre, new Vector3(2f * sphere.Radius)),
        CapsuleCollider capsule => (capsule.Centre, CapsuleSize(capsule)),
        MeshCollider { Asset: { } mesh } => (mesh.Bounds.Centre, mesh.Bounds.Size),
        _ => null,
    };

    private static Vector3 CapsuleSize(CapsuleCollider capsule)
    {
        float across = 2f * capsule.Radius;
        float along = MathF.Max(capsule.Height, across);
        return capsule.Direction switch
        {
            0 => new Vector3(along, across, across),
            2 => new Vector3(across, across, along),
            _ => new Vector3(across, along, across),
        };
    }

    private static WallBox Place(Transform transform, Vector3 centre, Vector3 size)
    {
        var world = transform.PointToWorld(centre);
        var u = Flat(transform.VectorToWorld(new Vector3(size.X * 0.5f, 0f, 0f)));
        var v = Flat(transform.VectorToWorld(new Vector3(0f, 0f, size.Z * 0.5f)));
        return new WallBox(Flat(world), Unit(u, Vector2.UnitX), Unit(v, Vector2.UnitY), new Vector2(u.Length(), v.Length()));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 Unit(Vector2 v, Vector2 fallback) => v.Length() > 1e-5f ? Vector2.Normalize(v) : fallback;
}
