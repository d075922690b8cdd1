using System.Numerics;

namespace ChainDerby.Engine.Physics;

/// <summary>A body pair whose contact began in the last step, with what the hooks will be told.</summary>
internal readonly record struct PendingBegin(
    BodyEntry EntryA,
    BodyEntry EntryB,
    Collider ColliderA,
    Collider ColliderB,
    Vector3 VelocityA,
    Vector3 VelocityB,
    int FirstContact,
    int ContactCount);
