using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace ChainDerby.Engine.Physics;

/// <summary>The ropes and no-collide groups of chains.</summary>
public sealed partial class PhysicsWorld
{
    internal int NewNoCollideGroup() => ++_nextGroup;

    internal Rope AddRope(RigidBody from, Vector3 localAnchor, RigidBody to, float maxLength)
    {
        var rope = new Rope(from, localAnchor, to, maxLength);
        from.Ropes.Add(rope);
        to.Ropes.Add(rope);
        Connect(rope);
        return rope;
    }

    internal void RemoveRope(Rope rope)
    {
        if (rope.Joint is { IsValid: true } joint)
        {
            _world!.Remove(joint);
        }
        rope.Joint = null;
        rope.From.Ropes.Remove(rope);
        rope.To.Ropes.Remove(rope);
    }

    private void Connect(Rope rope)
    {
        if (rope.Joint is not null || rope.From.Entry is not { } a || rope.To.Entry is not { } b || _world is null)
        {
            return;
        }
        var anchorA = a.Body.Position + JVector.Transform(rope.LocalAnchor.ToJitter(), a.Body.Orientation);
        var anchorB = b.Body.Position;
        float start = (anchorB - anchorA).ToNumerics().Length();
        var joint = _world.CreateConstraint<DistanceLimit>(a.Body, b.Body);
        // Offsets from the starting distance: anything up to MaxLength, slack allowed.
        joint.Initialize(anchorA, anchorB, new LinearLimit(-(start + 1f), rope.MaxLength - start));
        rope.Joint = joint;
    }
}
