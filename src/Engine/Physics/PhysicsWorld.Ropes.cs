using System.Numerics;
using ChainDerby.Engine.Core;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace ChainDerby.Engine.Physics;

/// <summary>The ropes and no-collide groups of chains.</summary>
public sealed partial class PhysicsWorld
{
    internal int NewNoCollideGroup() => ++_nextGroup;

    internal Rope AddRope(RigidBody from, Vector3 localAnchor, RigidBody to, float maxLength, Transform? anchorPoint = null)
    {
        var rope = new Rope(from, localAnchor, to, maxLength, anchorPoint);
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

    /// <summary>A body's ropes that start at a moving point of its tree take that point's place on it for the coming step.</summary>
    private static void FollowAnchorPoints(BodyEntry entry)
    {
        var body = entry.Owner!;
        foreach (var rope in body.Ropes)
        {
            if (rope.From != body || rope.AnchorPoint is not { } point || rope.Joint is not { IsValid: true } joint)
            {
                continue;
            }
            var local = BodySpace(body.Transform, point.Position);
            if (local != rope.LocalAnchor)
            {
                rope.LocalAnchor = local;
                joint.Anchor1 = entry.Body.Position + JVector.Transform(local.ToJitter(), entry.Body.Orientation);
            }
        }
    }

    /// <summary>A world point in a body's own space: its pose without its scale, as the solver holds it.</summary>
    internal static Vector3 BodySpace(Transform body, Vector3 world) =>
        Vector3.Transform(world - body.Position, Quaternion.Conjugate(body.Rotation));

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
