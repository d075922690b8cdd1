using System.Numerics;
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Physics;

/// <summary>A contact point on the receiver's shape; the normal points from the other side toward the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>A contact that has just begun, as the receiving body sees it.</summary>
public sealed class Collision
{
    public Collision(Collider collider, SceneObject sceneObject, Vector3 relativeVelocity, IReadOnlyList<ContactPoint> contacts)
    {
        Collider = collider;
        SceneObject = sceneObject;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }

    /// <summary>The other collider (a child's, for a compound body).</summary>
    public Collider Collider { get; }

    /// <summary>The other body's object, or the other collider's object when it has no body.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The other body's velocity minus this one's, before the solver.</summary>
    public Vector3 RelativeVelocity { get; }

    public IReadOnlyList<ContactPoint> Contacts { get; }

    public ContactPoint GetContact(int index) => Contacts[index];
}
