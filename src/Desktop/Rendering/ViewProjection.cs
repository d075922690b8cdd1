using System.Numerics;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// The view and projection of one camera for one frame, mirrored so that +x appears to the right
/// of a camera looking along +z. Drawing and world-space UI both use these matrices, so overlays
/// sit exactly on what is drawn. Row-vector matrices (System.Numerics); raylib wants them transposed.
/// </summary>
internal readonly struct ViewProjection
{
    private const float BehindEpsilon = 1e-4f;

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
