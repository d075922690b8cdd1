using System.Numerics;
using ChainDerby.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ChainDerby.Engine.Physics;

/// <summary>
/// A collision shape; it belongs to the nearest rigid body at or above its object, or is static when
/// there is none. It takes its object's world scale and its pose relative to that body.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A shape thinner than this on any axis takes part in nothing.</summary>
    internal const float MinScale = 1e-4f;

    private bool _isTrigger;
    private bool _enabled = true;
    private string _ignoreTag = "";

    /// <summary>Reports entries and never pushes.</summary>
    [SceneField]
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Rebuild(keepContacts: false);
            }
        }
    }

    /// <summary>A disabled collider takes part in nothing; enabling it brings it back.</summary>
    [SceneField]
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                Rebuild(keepContacts: false);
            }
        }
    }

    /// <summary>
    /// Colliders on objects with this tag pass through this one and it through them: a pickup that
    /// only some things take. Empty: it meets everything.
    /// </summary>
    [SceneField]
    internal string IgnoreTag
    {
        get => _ignoreTag;
        set => _ignoreTag = value ?? "";
    }

    /// <summary>The rigid body this collider is a shape of; null when static or out of the world.</summary>
    internal RigidBody? Body => Attachment?.Owner;

    internal abstract ColliderKind Kind { get; }

    internal BodyEntry? Attachment { get; set; }

    internal List<RigidBodyShape> Shapes { get; } = [];

    /// <summary>Pose and world scale the shapes were last placed at, relative to their body.</summary>
    internal Quaternion ShapeRotation { get; private set; } = Quaternion.Identity;
    internal Vector3 ShapePosition { get; private set; }
    internal Vector3 ShapeScale { get; private set; }

    /// <summary>Where the collider sits in its object's own space.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Rotation from the object's axes to the shape's own (a capsule's axis).</summary>
    internal virtual Quaternion LocalAxes => Quaternion.Identity;

    internal override void OnEnterWorld() => Scene!.Physics.AddCollider(this);

    internal override void OnLeaveWorld() => Scene!.Physics.RemoveCollider(this);

    /// <summary>Re-creates the shapes after a change of kind, mesh or flags.</summary>
    private protected void Rebuild(bool keepContacts)
    {
        if (InWorld)
        {
            Scene!.Physics.RebuildCollider(this, keepContacts);
        }
    }

    /// <summary>Makes the shapes; onBody: part of a rigid body, which needs convex shapes.</summary>
    internal virtual void CreateShapes(PhysicsWorld world, bool onBody, Vector3 scale)
    {
        var inner = CreateInnerShape(world, onBody);
        if (inner is not null)
        {
            Shapes.Add(new ColliderShape(this, inner));
        }
    }

    internal abstract RigidBodyShape? CreateInnerShape(PhysicsWorld world, bool onBody);

    /// <summary>Sizes the inner shape for a world scale and returns the linear map still to apply to it.</summary>
    internal abstract JMatrix SizeInner(Vector3 scale);

    /// <summary>The shape's extents for the debug view.</summary>
    internal abstract Vector3 ViewSize(Vector3 scale);

    /// <summary>Places the shapes at a pose relative to their body; true when their scale changed.</summary>
    internal virtual bool Place(Quaternion relativeRotation, Vector3 relativePosition, Vector3 scale)
    {
        bool rescaled = scale != ShapeScale;
        ShapeRotation = relativeRotation;
        ShapePosition = relativePosition;
        ShapeScale = scale;
        if (Shapes.Count != 1 || Shapes[0] is not ColliderShape shape)
        {
            return rescaled;
        }
        var size = Vector3.Abs(scale);
        shape.Suppressed = !(MathF.Min(size.X, MathF.Min(size.Y, size.Z)) >= MinScale);
        size = Vector3.Max(size, new Vector3(MinScale));
        if (!Maths.Vectors.IsFinite(size))
        {
            shape.Suppressed = true;
            return rescaled;
        }
        var linear = JMatrix.Multiply(JMatrix.CreateFromQuaternion((relativeRotation * LocalAxes).ToJitter()), SizeInner(size));
        var translation = (relativePosition + Vector3.Transform(LocalCenter * scale, relativeRotation)).ToJitter();
        if (!linear.Equals(shape.Transformation))
        {
            shape.Transformation = linear;
        }
        if (!translation.Equals(shape.Translation))
        {
            shape.Translation = translation;
        }
        return rescaled;
    }

    /// <summary>True when the shapes must be made anew for this scale (triangle meshes bake it in).</summary>
    internal virtual bool NeedsRebuild(Vector3 scale) => false;

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
