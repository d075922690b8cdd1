using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;

namespace ChainDerby.TestSupport;

/// <summary>How far a car's hull, as the physics world holds it, lies from the walls and pillars of its scene (static colliders tagged "Wall").</summary>
public sealed class WallTouch
{
    /// <summary>Walls farther than this from the hull's centre are passed over: a car is under 10 across.</summary>
    private const float NearEnough = 10f;

    private readonly Scene _scene;
    private readonly List<ColliderView> _walls = [];
    private readonly List<ColliderView> _views = [];

    public WallTouch(Scene scene)
    {
        _scene = scene;
        scene.Physics.GetColliders(_views);
        _walls.AddRange(_views.Where(v => v.IsStatic && !v.IsTrigger && v.Collider.Tag == "Wall"));
    }

    /// <summary>The smallest gap between the hull's points and any wall's box or upright pillar; infinity with none near.</summary>
    public float Gap(SceneObject hull) => Touch(hull, 0f).Gap;

    /// <summary>
    /// The smallest gap, and the flat direction away from the walls the hull is within the given
    /// distance of (their sum, unit length; zero when it touches none).
    /// </summary>
    public (float Gap, Vector3 Away) Touch(SceneObject hull, float within)
    {
        _views.Clear();
        _scene.Physics.GetColliders(_views);
        var view = _views.Single(v => v.Collider.SceneObject == hull);
        var mesh = ((MeshCollider)view.Collider).Asset!;
        float gap = float.PositiveInfinity;
        var away = Vector3.Zero;
        foreach (var wall in _walls)
        {
            var inverse = Quaternion.Inverse(wall.Rotation);
            if (Outside(Vector3.Transform(view.Position - wall.Position, inverse), wall).Length() > NearEnough)
            {
                continue;
            }
            float nearest = float.PositiveInfinity;
            var nearestAway = Vector3.Zero;
            foreach (var vertex in mesh.Vertices)
            {
                var point = view.Position + Vector3.Transform(vertex * view.Size, view.Rotation);
                var outside = Outside(Vector3.Transform(point - wall.Position, inverse), wall);
                if (outside.Length() < nearest)
                {
                    nearest = outside.Length();
                    nearestAway = Vector3.Transform(outside, wall.Rotation) with { Y = 0f };
                }
            }
            gap = Math.Min(gap, nearest);
            if (nearest < within && nearestAway.LengthSquared() > 1e-12f)
            {
                away += Vector3.Normalize(nearestAway);
            }
        }
        return (gap, away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.Zero);
    }

    /// <summary>From the wall's surface to a point outside it, in the wall's own axes; zero inside.</summary>
    private static Vector3 Outside(Vector3 local, ColliderView wall)
    {
        switch (wall.Kind)
        {
            case ColliderKind.Box:
                var half = wall.Size / 2f;
                return local - Vector3.Clamp(local, -half, half);
            case ColliderKind.Capsule:
                // Upright pillars: the gap to the round side.
                var radial = new Vector3(local.X, 0f, local.Z);
                float length = radial.Length(), radius = wall.Size.X / 2f;
                return length <= radius || length < 1e-6f ? Vector3.Zero : radial * ((length - radius) / length);
            default:
                return new Vector3(float.PositiveInfinity);
        }
    }
}
