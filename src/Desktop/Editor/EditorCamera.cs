using System.Numerics;
using ChainDerby.Desktop.Rendering;
using ChainDerby.Engine.Maths;

namespace ChainDerby.Desktop.Editor;

/// <summary>
/// The editor's free camera: it looks at a point on the floor from a heading, a tilt and a
/// distance. Orbit turns the heading and tilt, pan slides the point along the floor, zoom changes
/// the distance; the top view looks straight down with +z up the screen.
/// </summary>
internal sealed class EditorCamera
{
    public const float FieldOfView = 50f;
    private const float MinTilt = 8f, MaxTilt = 90f, MinDistance = 8f, MaxDistance = 2000f;
    private float _tiltBeforeTop = 55f;
    private float _yawBeforeTop;

    /// <summary>The floor point looked at.</summary>
    public Vector3 Target { get; set; }

    /// <summary>Degrees about +y: 0 looks along +z.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees below the horizon: 90 looks straight down.</summary>
    public float Tilt { get; set; } = 55f;

    public float Distance { get; set; } = 420f;

    public bool IsTopView => Tilt >= MaxTilt;

    public Quaternion Rotation => Engine.Maths.Rotation.FromAngles(Tilt, Yaw, 0f);

    public Vector3 Position => Target - Engine.Maths.Rotation.Forward(Rotation) * Distance;

    public FreeCamera View => new(Position, Rotation, FieldOfView, Math.Max(0.5f, Distance * 0.002f), Distance * 6f + 2000f);

    /// <summary>A drag of the pointer, in pixels, turns the view round the target.</summary>
    public void Orbit(Vector2 pixels)
    {
        Yaw = FloorWrap(Yaw + pixels.X * 0.3f);
        Tilt = Math.Clamp(Tilt + pixels.Y * 0.3f, MinTilt, MaxTilt);
    }

    /// <summary>A drag of the pointer, in pixels, slides the target along the floor so the ground follows the pointer.</summary>
    public void Pan(Vector2 pixels)
    {
        float yaw = Yaw * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float unitsPerPixel = Distance * 0.0016f;
        Target += (-right * pixels.X + forward * pixels.Y) * unitsPerPixel;
    }

    /// <summary>Wheel notches: forward (positive) comes closer.</summary>
    public void Zoom(float notches) => Distance = Math.Clamp(Distance * MathF.Pow(0.88f, notches), MinDistance, MaxDistance);

    /// <summary>Straight down and back to the view before.</summary>
    public void ToggleTopView()
    {
        if (IsTopView)
        {
            (Tilt, Yaw) = (_tiltBeforeTop, _yawBeforeTop);
            return;
        }
        (_tiltBeforeTop, _yawBeforeTop) = (Tilt, Yaw);
        (Tilt, Yaw) = (MaxTilt, 0f);
    }

    /// <summary>Frames a box of the arena: its centre looked at from a distance that holds it.</summary>
    public void Frame(Bounds arena)
    {
        Target = arena.Centre with { Y = 0f };
        float size = MathF.Max(arena.Size.X, arena.Size.Z);
        Distance = Math.Clamp(size * 1.25f, MinDistance, MaxDistance);
    }

    private static float FloorWrap(float degrees) => Engine.Editing.FloorGizmo.Wrap(degrees);
}
