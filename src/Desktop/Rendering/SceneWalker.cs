using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;
using ChainDerby.Engine.Rendering;
using ChainDerby.Engine.Ui;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// Walks the active scene and gathers what to draw at drawn poses. An object's pose at an engine
/// frame: a dynamic body and its subtree sit at the pose interpolated between its last two
/// physics poses; the fragments of an activated demolition fly apart and fade. After each engine
/// frame the walk records the moving objects' poses (<see cref="Record"/>); a present draws each
/// moving object between its last two (<see cref="EnginePoses"/>).
/// </summary>
internal sealed class SceneWalker(EnginePoses poses)
{
    private const float FragmentGravity = 9.81f;

    private DrawList _list = null!;
    private StaticBatch _batch = null!;
    private Camera? _camera;
    private float _physicsFraction;
    private double _scaledTime;
    private bool _collectStill;
    private bool _recording;

    /// <summary>Gathers the draw list for a present, moving objects drawn between their last two engine-frame poses.</summary>
    public void Walk(Scene scene, StaticBatch batch, bool collectStill, DrawList list)
    {
        list.Clear();
        _list = list;
        _batch = batch;
        _camera = scene.MainCamera;
        _collectStill = collectStill;
        _recording = false;
        VisitRoots(scene);
    }

    /// <summary>Records the moving objects' poses of the engine frame that just ran.</summary>
    public void Record(Scene scene)
    {
        poses.BeginRecording(scene.Runtime.Time.FrameCount);
        _recording = true;
        VisitRoots(scene);
    }

    private void VisitRoots(Scene scene)
    {
        _physicsFraction = scene.Runtime.Time.FixedStepFraction;
        _scaledTime = scene.Runtime.Time.ScaledTime;
        // Index loops: the read-only lists' enumerators would be boxed, every object every frame.
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].ActiveInTree)
            {
                Visit(roots[i], Matrix4x4.Identity, movable: false, alpha: 1f);
            }
        }
    }

    private void Visit(SceneObject obj, Matrix4x4 parentWorld, bool movable, float alpha)
    {
        var t = obj.Transform;
        Matrix4x4 world;
        var body = obj.Get<RigidBody>();
        if (body is { IsKinematic: false })
        {
            var (position, rotation) = body.GetInterpolatedPose(_physicsFraction);
            world = Matrix4x4.CreateScale(t.WorldScale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        }
        else
        {
            world = Local(t) * parentWorld;
        }
        movable |= body is not null;
        var components = obj.Components;
        Demolition? demolition = null;
        Canvas? canvas = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Behaviour:
                    movable = true;
                    break;
                case Demolition d:
                    demolition = d;
                    movable = true;
                    break;
                case Canvas c:
                    canvas ??= c;
                    break;
            }
        }
        var drawn = world;
        if (movable && _recording)
        {
            poses.Record(obj, world);
        }
        else if (movable)
        {
            drawn = poses.Drawn(obj, world);
        }
        if (canvas is not null)
        {
            if (_recording)
            {
                return;
            }
            if (canvas.Mode == CanvasMode.Screen)
            {
                _list.ScreenCanvases.Add(canvas);
            }
            else
            {
                _list.WorldOverlays.Add(new WorldOverlay(obj, drawn.Translation));
            }
            // A canvas draws its own subtree as user interface.
            return;
        }
        for (int i = 0; !_recording && i < components.Count; i++)
        {
            Collect(components[i], obj, drawn, movable, alpha);
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.Child(i).SceneObject;
            if (!child.ActiveInTree)
            {
                continue;
            }
            if (demolition is null)
            {
                Visit(child, world, movable, alpha);
            }
            else if (FragmentPose(demolition, child, i, world) is { } fragment)
            {
                Visit(child, fragment.Parent, movable: true, alpha * fragment.Alpha);
            }
        }
    }

    private void Collect(Component c, SceneObject obj, Matrix4x4 world, bool movable, float alpha)
    {
        switch (c)
        {
            case Surface { Enabled: true } renderer when obj.Get<MeshSlot>()?.Asset is { VertexCount: > 0 } mesh:
                if (_batch.Contains(renderer))
                {
                    break;
                }
                _list.Meshes.Add(new MeshDraw(mesh, renderer, world, alpha));
                if (_collectStill && !movable && alpha >= 1f)
                {
                    _list.StillMeshes.Add((renderer, mesh));
                }
                break;
            case FloorShadow shadow when obj.Get<Surface>() is { Enabled: true } && obj.Get<MeshSlot>()?.Asset is { VertexCount: > 0 } mesh:
                var footprint = mesh.Bounds.Size * obj.Transform.WorldScale;
                _list.Shadows.Add((Vector3.Transform(mesh.Bounds.Centre, world), MathF.Max(footprint.X, footprint.Z) * shadow.Size));
                break;
            case TextLabel:
                // Reached outside any canvas: a label floating at its object's point.
                _list.WorldOverlays.Add(new WorldOverlay(obj, world.Translation));
                break;
            case OffScreenIndicator { Enabled: true } indicator:
                _list.Indicators.Add((indicator, world.Translation));
                break;
            case TrailEmitter trail:
                _list.Trails.Add((trail, world.Translation));
                break;
            case ParticleEffect effect:
                _list.Particles.Add((effect, world.Translation));
                break;
            case Camera camera when ReferenceEquals(camera, _camera):
                Matrix4x4.Decompose(world, out _, out var rotation, out var position);
                _list.CameraPose = (position, rotation);
                break;
        }
    }

    /// <summary>Where a fragment's parent frame has flown to, and how faded it is; null once gone.</summary>
    private (Matrix4x4 Parent, float Alpha)? FragmentPose(Demolition d, SceneObject fragment, int index, Matrix4x4 world)
    {
        float age = (float)(_scaledTime - d.ActivatedAt);
        if (double.IsNaN(d.ActivatedAt) || age < 0f)
        {
            return (world, 1f);
        }
        if (age >= d.Lifetime)
        {
            return null;
        }
        var local = fragment.Transform.LocalPosition;
        var outward = Vector3.TransformNormal(local.LengthSquared() > 1e-6f ? Vector3.Normalize(local) : Vector3.UnitY, world);
        outward = outward.LengthSquared() > 1e-12f ? Vector3.Normalize(outward) : Vector3.UnitY;
        var offset = outward * d.Speed * age + Vector3.UnitY * (d.Speed * 0.6f * age - 0.5f * FragmentGravity * age * age);
        // Spin each fragment about its own point, on an axis that differs from its neighbours'.
        var axis = Vector3.Normalize(new Vector3(MathF.Sin(index * 1.7f), 1f, MathF.Cos(index * 2.3f)));
        var pivot = Vector3.Transform(local, world);
        var spin = Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateFromAxisAngle(axis, d.Spin * age)
            * Matrix4x4.CreateTranslation(pivot + offset);
        float fade = Math.Clamp(2f * (1f - age / d.Lifetime), 0f, 1f);
        return (world * spin, fade);
    }

    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
}
