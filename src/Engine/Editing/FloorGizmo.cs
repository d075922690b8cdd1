using System.Numerics;

namespace ChainDerby.Engine.Editing;

/// <summary>What part of the gizmo a drag holds.</summary>
public enum GizmoPart { None, Move, MoveX, MoveZ, Turn }

/// <summary>
/// The editor's gizmo, as maths: it moves an object on the floor plane (freely or along x or z)
/// and turns it about the vertical axis. Positions snap to whole units and angles to 15 degrees
/// unless the drag is free (Shift). All on the horizontal plane through the object's centre.
/// </summary>
public static class FloorGizmo
{
    public const float Grid = 1f;
    public const float AngleStep = 15f;

    /// <summary>The ring's radius and the arrows' length, as a share of the camera's distance: the same size on screen at any zoom.</summary>
    public const float SizePerDistance = 0.12f;

    /// <summary>How near the ring or an arrow a point counts as on it, as a share of the ring's radius.</summary>
    private const float Reach = 0.12f;

    /// <summary>Where a ray meets the horizontal plane at that height; null when it runs along it or away from it.</summary>
    public static Vector3? OnPlane(Vector3 origin, Vector3 direction, float height)
    {
        if (MathF.Abs(direction.Y) < 1e-6f)
        {
            return null;
        }
        float t = (height - origin.Y) / direction.Y;
        return t < 0f ? null : origin + direction * t;
    }

    /// <summary>The part of a gizmo of that radius, centred there, under a point of its plane.</summary>
    public static GizmoPart PartAt(Vector3 centre, float radius, Vector3 point)
    {
        var d = point - centre;
        float reach = radius * Reach;
        float fromCentre = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        if (MathF.Abs(fromCentre - radius) <= reach)
        {
            return GizmoPart.Turn;
        }
        if (fromCentre <= reach * 2f)
        {
            return GizmoPart.Move;
        }
        if (MathF.Abs(d.Z) <= reach && d.X > 0f && d.X < radius)
        {
            return GizmoPart.MoveX;
        }
        if (MathF.Abs(d.X) <= reach && d.Z > 0f && d.Z < radius)
        {
            return GizmoPart.MoveZ;
        }
        return GizmoPart.None;
    }

    /// <summary>
    /// Where a move drag puts the object: its start position plus the pointer's travel on the plane
    /// (only along the arrow's axis for MoveX and MoveZ), x and z snapped unless free; y is kept.
    /// </summary>
    public static Vector3 Moved(GizmoPart part, Vector3 start, Vector3 grabbed, Vector3 pointer, bool free)
    {
        var travel = pointer - grabbed;
        float x = part == GizmoPart.MoveZ ? start.X : start.X + travel.X;
        float z = part == GizmoPart.MoveX ? start.Z : start.Z + travel.Z;
        return free ? new Vector3(x, start.Y, z) : new Vector3(Snap(x, Grid), start.Y, Snap(z, Grid));
    }

    /// <summary>
    /// The heading (degrees about +y) a turn drag gives: the start heading plus the angle the
    /// pointer swept round the centre, snapped to 15 degrees unless free; within [0, 360).
    /// </summary>
    public static float Turned(float startYaw, Vector3 centre, Vector3 grabbed, Vector3 pointer, bool free)
    {
        float swept = Heading(pointer - centre) - Heading(grabbed - centre);
        float yaw = startYaw + swept;
        return Wrap(free ? yaw : Snap(yaw, AngleStep));
    }

    /// <summary>
    /// An arrow key's step on the floor, along the world axis nearest to the way the key points on
    /// screen for a camera of that heading: one unit, a tenth when fine.
    /// </summary>
    /// <param name="screenX">-1 left, +1 right, 0 neither.</param>
    /// <param name="screenUp">+1 up (away from the camera), -1 down, 0 neither.</param>
    public static Vector3 Nudge(float cameraYaw, int screenX, int screenUp, bool fine)
    {
        float yaw = cameraYaw * MathF.PI / 180f;
        // A heading of 0 looks along +z with +x to the right.
        var forward = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var right = new Vector2(forward.Y, -forward.X);
        var wanted = forward * screenUp + right * screenX;
        if (wanted == Vector2.Zero)
        {
            return Vector3.Zero;
        }
        float step = fine ? Grid / 10f : Grid;
        return MathF.Abs(wanted.X) >= MathF.Abs(wanted.Y)
            ? new Vector3(MathF.Sign(wanted.X) * step, 0f, 0f)
            : new Vector3(0f, 0f, MathF.Sign(wanted.Y) * step);
    }

    public static float Snap(float value, float step) => MathF.Round(value / step, MidpointRounding.AwayFromZero) * step;

    public static float Wrap(float degrees)
    {
        float wrapped = degrees % 360f;
        return wrapped < 0f ? wrapped + 360f : wrapped == 360f ? 0f : wrapped;
    }

    /// <summary>The heading of a direction on the plane: 0 along +z, 90 along +x.</summary>
    private static float Heading(Vector3 d) => MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
}
