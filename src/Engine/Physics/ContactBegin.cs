using System.Numerics;

namespace ChainDerby.Engine.Physics;

/// <summary>
/// A contact that began in a step, as the host sees it (for sounds): both colliders, B's velocity
/// minus A's before the solver, and a world point of the contact.
/// </summary>
public readonly record struct ContactBegin(Collider A, Collider B, Vector3 RelativeVelocity, Vector3 Point);
