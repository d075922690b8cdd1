using System.Numerics;
using ChainDerby.Desktop.Hosting;
using ChainDerby.Desktop.Ui;
using ChainDerby.Engine.Rendering;
using ChainDerby.Game.cars;
using Raylib_cs;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// Keeps the player's own car in sight: a ring on the floor around it, and its trailing ball drawn
/// see-through while it covers the car from the camera.
/// </summary>
internal sealed class PlayerMarker
{
    /// <summary>How opaque the ball is while it covers the car.</summary>
    public const float CoveringAlpha = 0.35f;

    /// <summary>Alpha change per second as the ball starts or stops covering.</summary>
    private const float FadeRate = 6f;

    private const float RingRadius = 5.8f;
    private const float RingWidth = 0.9f;
    private const float RingLift = 0.09f;
    private const int RingSegments = 40;

    /// <summary>The car's middle, above its body's origin on the floor.</summary>
    private const float CarMiddleHeight = 1.2f;

    /// <summary>The ball covers the car once the car's middle is this far inside the ball's disc on screen.</summary>
    private const float CoveredWithin = 0.9f;

    private static readonly Color RingColour = HudColours.Yellow with { A = 235 };
    private static readonly Color RingEdge = new(30, 34, 48, 170);

    private CarPlayer? _car;
    private Surface? _body;
    private Surface? _ball;
    private Vector3? _carPosition;

    /// <summary>The ball's alpha now: 1 in the clear, down to CoveringAlpha over the car.</summary>
    public float BallAlpha { get; private set; } = 1f;

    /// <summary>Finds the car and ball among the frame's draws and fades the ball where it covers the car.</summary>
    public void SceneLive(LiveScene scene)
    {
        _car = scene.Player;
        _body = _car?.bodyOfCar?.SceneObject.Get<Surface>();
        _ball = _car?.ball?.SceneObject.Get<Surface>();
        BallAlpha = 1f;
    }

    public void Update(List<MeshDraw> draws, ViewProjection view, float seconds)
    {
        _carPosition = null;
        int ballIndex = -1;
        for (int i = 0; i < draws.Count; i++)
        {
            var renderer = draws[i].Renderer;
            if (ReferenceEquals(renderer, _body))
            {
                _carPosition = draws[i].World.Translation;
            }
            else if (ReferenceEquals(renderer, _ball))
            {
                ballIndex = i;
            }
        }
        if (_car is null || _car.dead || _carPosition is not { } car || ballIndex < 0)
        {
            BallAlpha = 1f;
            return;
        }
        var ball = draws[ballIndex];
        float radius = ball.Mesh.Bounds.Size.X * 0.5f * new Vector3(ball.World.M11, ball.World.M12, ball.World.M13).Length();
        float target = Covers(view, ball.World.Translation, radius, car) ? CoveringAlpha : 1f;
        float step = FadeRate * seconds;
        BallAlpha = Math.Clamp(target, BallAlpha - step, BallAlpha + step);
        if (BallAlpha < 1f)
        {
            draws[ballIndex] = ball with { Alpha = ball.Alpha * BallAlpha };
        }
    }

    /// <summary>True when a ball nearer the camera than the car hides the car's middle on screen.</summary>
    public static bool Covers(ViewProjection view, Vector3 ball, float ballRadius, Vector3 car)
    {
        float ballDepth = view.Depth(ball);
        float carDepth = view.Depth(car);
        var middle = car + Vector3.UnitY * CarMiddleHeight;
        if (ballDepth <= ballRadius || ballDepth >= carDepth || !view.TryProject(ball, out var ballPoint) || !view.TryProject(middle, out var carPoint))
        {
            return false;
        }
        float reach = CoveredWithin * ballRadius * view.PixelsPerUnitAtDepthOne / ballDepth;
        return Vector2.DistanceSquared(ballPoint, carPoint) < reach * reach;
    }

    /// <summary>The ring under the car; inside the 3D pass, with culling off.</summary>
    public void DrawRing()
    {
        if (_car is null || _car.dead || _carPosition is not { } car)
        {
            return;
        }
        var centre = new Vector3(car.X, RingLift, car.Z);
        Ring(centre, RingRadius + RingWidth * 0.5f, RingRadius + RingWidth, RingEdge);
        Ring(centre, RingRadius - RingWidth * 0.5f, RingRadius + RingWidth * 0.5f, RingColour);
    }

    private static void Ring(Vector3 centre, float inner, float outer, Color colour)
    {
        for (int i = 0; i < RingSegments; i++)
        {
            float a0 = 2f * MathF.PI * i / RingSegments;
            float a1 = 2f * MathF.PI * (i + 1) / RingSegments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            Raylib.DrawTriangle3D(centre + d0 * inner, centre + d0 * outer, centre + d1 * outer, colour);
            Raylib.DrawTriangle3D(centre + d0 * inner, centre + d1 * outer, centre + d1 * inner, colour);
        }
    }
}
