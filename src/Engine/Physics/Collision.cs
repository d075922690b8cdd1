using System.Numerics;
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Physics;

/// <summary>
/// A contact that has just begun, as the receiving body sees it. The records the physics world hands
/// to hooks are reused for later steps: read them inside the hook (and the first step of a routine
/// started there), do not keep them.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _pooledContacts = [];

    public Collision(Collider collider, SceneObject sceneObject, Vector3 relativeVelocity, IReadOnlyList<ContactPoint> contacts)
    {
        Collider = collider;
        SceneObject = sceneObject;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }

    internal Collision()
    {
        Collider = null!;
        SceneObject = null!;
        Contacts = _pooledContacts;
    }

    /// <summary>The other collider (a child's, for a compound body).</summary>
    public Collider Collider { get; private set; }

    /// <summary>The other body's object, or the other collider's object when it has no body.</summary>
    public SceneObject SceneObject { get; private set; }

    /// <summary>The other body's velocity minus this one's, before the solver.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public IReadOnlyList<ContactPoint> Contacts { get; private set; }

    internal ContactPoint ContactAt(int index) => Contacts[index];

    /// <summary>Refills a pooled record; returns its contact list to fill.</summary>
    internal List<ContactPoint> Reset(Collider collider, SceneObject sceneObject, Vector3 relativeVelocity)
    {
        Collider = collider;
        SceneObject = sceneObject;
        RelativeVelocity = relativeVelocity;
        _pooledContacts.Clear();
        Contacts = _pooledContacts;
        return _pooledContacts;
    }
}
