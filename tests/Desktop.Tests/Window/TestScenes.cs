using System.Numerics;
using ChainDerby.Desktop.Tests.Scenes;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Maths;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Desktop.Tests.Window;

/// <summary>Scenes that exist only in the tests, handed to the launcher in place of the game's.</summary>
internal static class TestScenes
{
    public static readonly Colour Marker = new(1f, 0f, 0f);

    /// <summary>A camera at the origin looking along +z and one red box ahead and to its right.</summary>
    public static void BoxToTheRight(Scene scene)
    {
        var b = new SceneBuilder(scene);
        b.Camera(Vector3.Zero, Vector3.UnitZ * 10f);
        b.Light(new Vector3(50f, 0f, 0f));
        var box = b.Box("Marker", new Vector3(6f, 0f, 25f), new Vector3(3f, 3f, 3f), Marker);
        b.Material(Marker).Emission = 1f;
        box.Transform.LocalRotation = Rotation.FromAngles(0f, 30f, 0f);
    }

    /// <summary>A red box straight ahead of the camera that squashes itself flat below eye level in its second frame.</summary>
    public static void SquashedBox(Scene scene)
    {
        var b = new SceneBuilder(scene);
        b.Camera(Vector3.Zero, Vector3.UnitZ * 10f);
        b.Box("Marker", new Vector3(0f, 0f, 12f), new Vector3(3f, 3f, 3f), Marker).Add<Squasher>();
        b.Material(Marker).Emission = 1f;
    }

    public static readonly Colour ArrowColour = new(1f, 0f, 1f);

    /// <summary>
    /// A car driving in a circle on a light floor laying tyre marks, a far object off to the left
    /// with an edge arrow, and a fire and an explosion in view.
    /// </summary>
    public static void Effects(Scene scene)
    {
        var b = new SceneBuilder(scene);
        b.Camera(new Vector3(0f, 26f, -26f), new Vector3(0f, 0f, 6f));
        b.Light(new Vector3(50f, 30f, 0f));
        b.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(300f, 1f, 300f), new Colour(0.86f, 0.87f, 0.9f));
        var car = b.Box("Car", Vector3.Zero, new Vector3(4f, 2f, 8f), new Colour(0.15f, 0.45f, 1f));
        car.Add<FloorShadow>();
        car.Add<Circler>();
        foreach (float side in (ReadOnlySpan<float>)[-1.6f, 1.6f])
        {
            var tyre = scene.CreateObject("TyreMark", car.Transform);
            tyre.Transform.LocalPosition = new Vector3(side, -1f, -3f);
            tyre.Add<TrailEmitter>().Emitting = true;
        }
        var far = scene.CreateObject("FarCar");
        far.Transform.Position = new Vector3(-300f, 0f, 6f);
        var arrow = far.Add<OffScreenIndicator>();
        arrow.Enabled = true;
        arrow.Colour = ArrowColour;
        arrow.Shape = IndicatorShape.Diamond;
        var fire = scene.CreateObject("Fire");
        fire.Transform.Position = new Vector3(12f, 0.5f, 16f);
        fire.Add<ParticleEffect>().Size = 1.5f;
        var blast = scene.CreateObject("Blast");
        blast.Transform.Position = new Vector3(-12f, 2f, 16f);
        blast.Active = false;
        var explosion = blast.Add<ParticleEffect>();
        explosion.Kind = ParticleKind.Explosion;
        explosion.Loop = false;
        explosion.Rate = 200f;
        explosion.Size = 0.6f;
        car.Get<Circler>()!.Blast = blast;
    }

    /// <summary>
    /// A light floor under a slanting sun seen from high above, with two still pillars whose
    /// shadows overlap and a box driving a circle (a moving caster), all red and lit by themselves.
    /// </summary>
    public static void SunOnPillar(Scene scene)
    {
        var b = new SceneBuilder(scene);
        b.Camera(new Vector3(0f, 24f, -6f), new Vector3(0f, 0f, 6f));
        b.Light(new Vector3(55f, 40f, 0f));
        b.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(300f, 1f, 300f), new Colour(0.86f, 0.87f, 0.9f));
        b.Box("Pillar", new Vector3(-4f, 4f, 6f), new Vector3(2f, 8f, 2f), Marker);
        // Beside the first, so that their shadows overlap along their length.
        b.Box("Post", new Vector3(-1.5f, 3f, 6.5f), new Vector3(1.5f, 6f, 1.5f), Marker);
        b.Box("Car", Vector3.Zero, new Vector3(4f, 2f, 8f), Marker).Add<Circler>();
        b.Material(Marker).Emission = 1f;
    }

    /// <summary>A box with a collider in the middle of the view that draws when selected, and a probe of the pointer.</summary>
    public static SceneCatalog SelectableBox(out PointerProbe probe, out SelectionProbe selection)
    {
        var made = (Pointer: new PointerProbe(), Selection: new SelectionProbe());
        (probe, selection) = made;
        return new SceneCatalog().Add("select", scene =>
        {
            var b = new SceneBuilder(scene);
            b.Camera(new Vector3(0f, 10f, -20f), Vector3.Zero);
            var box = b.Box("Selectable", Vector3.Zero, new Vector3(4f, 4f, 4f), Marker);
            box.Add<BoxCollider>().Size = new Vector3(4f, 4f, 4f);
            box.Add(made.Selection);
            scene.CreateObject("Probe").Add(made.Pointer);
        });
    }

    /// <summary>A big button in the middle of the screen that shows a hidden object, and a probe of the pointer.</summary>
    public static SceneCatalog ClickTarget(out PointerProbe probe)
    {
        var made = new PointerProbe();
        probe = made;
        return new SceneCatalog().Add("click", scene =>
        {
            var b = new SceneBuilder(scene);
            b.Camera(new Vector3(0f, 10f, -20f), Vector3.Zero);
            var shown = scene.CreateObject("ShownByTheButton");
            shown.Active = false;
            made.Shown = shown;
            var canvas = b.ScreenCanvas("UI");
            var target = b.Anchored("Target", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 200f));
            var button = target.Add<Button>();
            button.Label = "CLICK";
            button.ClickActions.Add(ButtonAction.SetObjectActive(shown, true));
            scene.CreateObject("Probe").Add(made);
        });
    }
}

/// <summary>Records what behaviours read of button 0; the test thread waits on it.</summary>
internal sealed class PointerProbe : Behaviour
{
    private readonly TaskCompletionSource<Vector2> _released = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public SceneObject? Shown { get; set; }
    public Vector2? PressedAt { get; private set; }
    public Task<Vector2> Released => _released.Task;

    protected internal override void OnFrame()
    {
        if (Input.Pressed(0))
        {
            PressedAt = Input.PointerPosition;
        }
        if (Input.Released(0) && PressedAt is not null)
        {
            _released.TrySetResult(Input.PointerPosition);
        }
    }
}

/// <summary>Draws a ring when selected in the debug view; the test thread waits on it.</summary>
internal sealed class SelectionProbe : Behaviour
{
    private readonly TaskCompletionSource _drawn = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task Drawn => _drawn.Task;

    protected internal override void OnDrawSelected(DebugDraw draw)
    {
        draw.SphereOutline(Transform.Position, 3f);
        _drawn.TrySetResult();
    }
}

/// <summary>Drives its object round a circle (turning left), and sets off a blast late in the run.</summary>
internal sealed class Circler : Behaviour
{
    public SceneObject? Blast { get; set; }

    protected internal override void OnFrame()
    {
        float angle = (float)Time.ScaledTime * 1.1f;
        Transform.Position = new Vector3(10f * MathF.Cos(angle), 1f, 6f + 10f * MathF.Sin(angle));
        // Heading along the circle's tangent.
        Transform.Rotation = Rotation.Facing(new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle)), Vector3.UnitY);
        if (Time.FrameCount == 80)
        {
            Blast?.Active = true;
        }
    }
}

/// <summary>Moves its mesh's top vertices down in place, as a dent does.</summary>
internal sealed class Squasher : Behaviour
{
    protected internal override void OnFrame()
    {
        var mesh = Get<Engine.Rendering.MeshSlot>()!.Instance!;
        if (Time.FrameCount == 2)
        {
            mesh.Vertices = [.. mesh.Vertices.Select(v => v.Y > 0f ? v with { Y = -1.2f } : v)];
            mesh.ComputeNormals();
        }
    }
}
