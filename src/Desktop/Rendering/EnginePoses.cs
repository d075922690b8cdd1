using System.Numerics;
using System.Runtime.InteropServices;
using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Rendering;

/// <summary>
/// The pose lookup of drawing between engine frames: each moving object's world pose at the last
/// two engine frames, and where the present stands between them. A present between two engine
/// frames draws each object blended between its two poses (position and scale linearly, rotation
/// spherically), never past the last; an object new in the last frame, or unseen in the one
/// before, is drawn where it is. Behaviours never see these poses.
/// </summary>
internal sealed class EnginePoses
{
    // Objects gone for this many engine frames are forgotten.
    private const long ForgetAfterFrames = 120;

    private readonly Dictionary<SceneObject, Pair> _pairs = new(ReferenceEqualityComparer.Instance);
    private long _lastSweep;

    private float _fraction = 1f;

    /// <summary>Where the present stands between the previous engine frame (0) and the last (1).</summary>
    public float Fraction
    {
        get => _fraction;
        set => _fraction = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The engine frame the recorded poses are of.</summary>
    public long Frame { get; private set; } = -1;

    /// <summary>An engine frame ended: the poses recorded from now on are its own.</summary>
    public void BeginRecording(long frame)
    {
        Frame = frame;
        if (frame - _lastSweep >= ForgetAfterFrames)
        {
            _lastSweep = frame;
            foreach (var (obj, pair) in _pairs)
            {
                if (frame - pair.Frame >= ForgetAfterFrames)
                {
                    _pairs.Remove(obj);
                }
            }
        }
    }

    /// <summary>Keeps an object's world pose as of the current engine frame.</summary>
    public void Record(SceneObject obj, in Matrix4x4 world)
    {
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, obj, out bool known);
        if (!known || pair.Frame < Frame - 1)
        {
            pair.Previous = Pose.Of(world);
        }
        else if (pair.Frame == Frame - 1)
        {
            pair.Previous = pair.Current;
        }
        pair.Current = pair.Previous.World == world ? pair.Previous : Pose.Of(world);
        pair.Frame = Frame;
    }

    /// <summary>
    /// The pose to draw an object at, given its pose at the last engine frame: blended from the
    /// frame before at <see cref="Fraction"/>, or that pose itself when there is nothing to blend.
    /// </summary>
    public Matrix4x4 Drawn(SceneObject obj, in Matrix4x4 current)
    {
        if (Fraction >= 1f || !_pairs.TryGetValue(obj, out var pair) || pair.Frame != Frame
            || pair.Previous.World == current || pair.Current.World != current || !pair.Previous.Blendable || !pair.Current.Blendable)
        {
            return current;
        }
        return Pose.Blend(pair.Previous, pair.Current, Fraction);
    }

    /// <summary>Forgets every pose: a new scene starts from where its objects are.</summary>
    public void Clear()
    {
        _pairs.Clear();
        Frame = -1;
        _lastSweep = 0;
    }

    private struct Pair
    {
        public Pose Previous;
        public Pose Current;
        public long Frame;
    }

    /// <summary>A world pose and its parts; one that is not a scale, rotation and move is not blended.</summary>
    private readonly record struct Pose(Matrix4x4 World, Vector3 Scale, Quaternion Rotation, Vector3 Position, bool Blendable)
    {
        public static Pose Of(in Matrix4x4 world) =>
            Matrix4x4.Decompose(world, out var scale, out var rotation, out var position)
                ? new Pose(world, scale, rotation, position, true)
                : new Pose(world, Vector3.One, Quaternion.Identity, world.Translation, false);

        public static Matrix4x4 Blend(in Pose from, in Pose to, float fraction) =>
            Matrix4x4.CreateScale(Vector3.Lerp(from.Scale, to.Scale, fraction))
            * Matrix4x4.CreateFromQuaternion(Quaternion.Slerp(from.Rotation, to.Rotation, fraction))
            * Matrix4x4.CreateTranslation(Vector3.Lerp(from.Position, to.Position, fraction));
    }
}
