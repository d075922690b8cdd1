using System.Numerics;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// The view and projection of one camera for one frame, mirrored so that +x appears to the right
/// of a camera looking along +z. Drawing and world-space UI both use these matrices, so overlays
/// sit exactly on what is drawn. Row-vector matrices (System.Numerics); raylib wants them transposed.
/// </summary>
internal readonly struct ViewProjection
{
    private const float BehindEpsilon = 1e-4f;

    /// <summary>How far to the sides the horizon is sampled, per unit ahead: wider than any field of view used.</summary>
    private const float HorizonSideReach = 4f;

    private ViewProjection(Matrix4x4 view, Matrix4x4 projection, Vector3 position, Vector3 forward, Vector2 screen)
    {
        View = view;
        Projection = projection;
        ViewProjectionMatrix = view * projection;
        Position = position;
        Forward = forward;
        Screen = screen;
    }

    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Matrix4x4 ViewProjectionMatrix { get; }
    public Vector3 Position { get; }
    public Vector3 Forward { get; }
    public Vector2 Screen { get; }

    public static ViewProjection Create(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, Vector2 screen, float near, float far)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var view = Matrix4x4.CreateLookAt(position, position + forward, up);
        float aspect = screen.Y > 0 ? screen.X / screen.Y : 1f;
        float fov = Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathF.PI / 180f;
        near = Math.Max(near, 1e-3f);
        far = Math.Max(far, near * 2f);
        var p = Matrix4x4.CreatePerspectiveFieldOfView(fov, aspect, near, far);
        // System.Numerics maps depth to [0, 1]; OpenGL clips to [-1, 1].
        p.M33 = 2f * p.M33 - p.M34;
        p.M43 = 2f * p.M43 - p.M44;
        // The look-at view is right-handed (x to the left of a +z view); negating clip x puts +x on the right.
        var projection = p * Matrix4x4.CreateScale(-1f, 1f, 1f);
        return new ViewProjection(view, projection, position, forward, screen);
    }

    /// <summary>Pixels on screen per world unit at a depth of one: a sphere's radius over its depth, times this, is its radius on screen.</summary>
    public float PixelsPerUnitAtDepthOne => MathF.Abs(Projection.M22) * Screen.Y * 0.5f;

    /// <summary>
    /// The lowest screen row (y down) the horizon crosses, from 0 to the screen's height: what is
    /// below it looks down. Points at infinity along level directions, ahead and out to the sides.
    /// </summary>
    public float HorizonRow()
    {
        var level = new Vector3(Forward.X, 0f, Forward.Z);
        if (level.LengthSquared() < 1e-6f)
        {
            return Forward.Y > 0f ? Screen.Y : 0f;
        }
        level = Vector3.Normalize(level);
        var side = Vector3.Cross(Vector3.UnitY, level) * HorizonSideReach;
        float lowest = float.NegativeInfinity;
        foreach (var direction in (ReadOnlySpan<Vector3>)[level - side, level, level + side])
        {
            var clip = Vector4.Transform(new Vector4(direction, 0f), ViewProjectionMatrix);
            if (clip.W > BehindEpsilon)
            {
                lowest = MathF.Max(lowest, (0.5f - clip.Y / clip.W * 0.5f) * Screen.Y);
            }
        }
        return float.IsNegativeInfinity(lowest) ? Screen.Y : Math.Clamp(lowest, 0f, Screen.Y);
    }

    /// <summary>
    /// The lowest screen row, within the screen's width, that the outline of a box's base reaches:
    /// for a camera above the box's footprint, everything below that row looks down into the box.
    /// The screen's height when the camera is outside the footprint.
    /// </summary>
    public float LowestRowOfBase(Bounds box)
    {
        var (min, max) = (box.Min, box.Max);
        if (Position.X < min.X || Position.X > max.X || Position.Z < min.Z || Position.Z > max.Z)
        {
            return Screen.Y;
        }
        ReadOnlySpan<Vector3> corners = [new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), new(min.X, min.Y, max.Z)];
        float lowest = float.NegativeInfinity;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = Vector4.Transform(new Vector4(corners[i], 1f), ViewProjectionMatrix);
            var b = Vector4.Transform(new Vector4(corners[(i + 1) % corners.Length], 1f), ViewProjectionMatrix);
            if (ClipToFront(ref a, ref b) && ClipToWidth(ToScreen(a), ToScreen(b)) is { } row)
            {
                lowest = MathF.Max(lowest, row);
            }
        }
        return float.IsNegativeInfinity(lowest) ? Screen.Y : Math.Clamp(lowest, 0f, Screen.Y);
    }

    /// <summary>Distance of a point in front of the camera along its forward axis (negative behind).</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Position, Forward);

    /// <summary>The world ray under a screen point: from the near plane, its direction reaching the far plane.</summary>
    public (Vector3 Origin, Vector3 Direction) RayThrough(Vector2 screen)
    {
        Matrix4x4.Invert(ViewProjectionMatrix, out var inverse);
        float x = Screen.X > 0 ? screen.X / Screen.X * 2f - 1f : 0f;
        float y = Screen.Y > 0 ? 1f - screen.Y / Screen.Y * 2f : 0f;
        var near = Vector4.Transform(new Vector4(x, y, -1f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inverse);
        var origin = new Vector3(near.X, near.Y, near.Z) / near.W;
        return (origin, new Vector3(far.X, far.Y, far.Z) / far.W - origin);
    }

    /// <summary>Moves the end of a clip-space segment that is behind the camera to where it crosses in front; false when all of it is behind.</summary>
    private static bool ClipToFront(ref Vector4 a, ref Vector4 b)
    {
        const float front = 1e-3f;
        if (a.W < front && b.W < front)
        {
            return false;
        }
        if (a.W < front)
        {
            a = Vector4.Lerp(a, b, (front - a.W) / (b.W - a.W));
        }
        else if (b.W < front)
        {
            b = Vector4.Lerp(b, a, (front - b.W) / (a.W - b.W));
        }
        return true;
    }

    private Vector2 ToScreen(Vector4 clip) =>
        new((clip.X / clip.W * 0.5f + 0.5f) * Screen.X, (0.5f - clip.Y / clip.W * 0.5f) * Screen.Y);

    /// <summary>The larger row of a screen segment's part between x = 0 and the screen's width; null when none of it is.</summary>
    private float? ClipToWidth(Vector2 a, Vector2 b)
    {
        if (a.X > b.X)
        {
            (a, b) = (b, a);
        }
        if (b.X < 0f || a.X > Screen.X)
        {
            return null;
        }
        float RowAt(float x) => b.X - a.X < 1e-6f ? MathF.Max(a.Y, b.Y) : a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
        return MathF.Max(RowAt(MathF.Max(a.X, 0f)), RowAt(MathF.Min(b.X, Screen.X)));
    }

    /// <summary>
    /// Whether any of a sphere is inside the view's frustum (a conservative test: a sphere near a
    /// corner outside may pass, none inside fails). Each side of the frustum is a plane read off
    /// the view-projection's columns.
    /// </summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var m = ViewProjectionMatrix;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var point = new Vector4(centre, 1f);
        return Inside(w + x) && Inside(w - x) && Inside(w + y) && Inside(w - y) && Inside(w + z) && Inside(w - z);

        bool Inside(Vector4 plane) => Vector4.Dot(plane, point) >= -radius * new Vector3(plane.X, plane.Y, plane.Z).Length();
    }

    /// <summary>Screen pixels (x right, y down) of a world point; false for points behind the camera.</summary>
    public bool TryProject(Vector3 world, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        if (clip.W <= BehindEpsilon)
        {
            screen = default;
            return false;
        }
        screen = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * Screen.X, (0.5f - clip.Y / clip.W * 0.5f) * Screen.Y);
        return true;
    }
}
