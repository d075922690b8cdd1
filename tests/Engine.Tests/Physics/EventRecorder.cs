using System.Numerics;
using ChainDerby.Engine.Core;
using ChainDerby.Engine.Physics;

namespace ChainDerby.Engine.Tests.Physics;

/// <summary>Copies what its object's collision and trigger hooks are told (records are reused by the world).</summary>
internal sealed class EventRecorder : Behaviour
{
    public sealed record Hit(long Frame, Collider Collider, SceneObject SceneObject, Vector3 RelativeVelocity, ContactPoint[] Contacts);

    public List<Hit> Hits { get; } = [];
    public List<(long Frame, Collider Other)> Entries { get; } = [];

    /// <summary>Runs inside the hook, after recording.</summary>
    public Action<Collision>? OnHit { get; set; }

    protected internal override void OnCollisionBegin(Collision collision)
    {
        Hits.Add(new Hit(Time.FrameCount, collision.Collider, collision.SceneObject, collision.RelativeVelocity, [.. collision.Contacts]));
        OnHit?.Invoke(collision);
    }

    protected internal override void OnTriggerBegin(Collider other) => Entries.Add((Time.FrameCount, other));
}
