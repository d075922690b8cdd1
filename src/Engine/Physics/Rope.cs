using System.Numerics;
using ChainDerby.Engine.Core;
using Jitter2.Dynamics.Constraints;

namespace ChainDerby.Engine.Physics;

/// <summary>
/// A distance limit between a point on one body and the centre of another: it can go slack but
/// not stretch past MaxLength. Its joint exists while both bodies are in the world. With an
/// anchor point (an object in From's tree) the rope's end follows that object every step.
/// </summary>
internal sealed class Rope(RigidBody from, Vector3 localAnchor, RigidBody to, float maxLength, Transform? anchorPoint)
{
    public RigidBody From { get; } = from;

    /// <summary>Where the rope starts in From's body space (no scale).</summary>
    public Vector3 LocalAnchor { get; set; } = localAnchor;

    public Transform? AnchorPoint { get; } = anchorPoint;
    public RigidBody To { get; } = to;
    public float MaxLength { get; } = maxLength;

    public DistanceLimit? Joint { get; set; }

    /// <summary>How far past its length the rope is now; 0 when slack or not in the world.</summary>
    public float Stretch => Joint is { IsValid: true } joint ? MathF.Max(joint.Distance - MaxLength, 0f) : 0f;
}
