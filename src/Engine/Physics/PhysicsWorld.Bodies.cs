using System.Numerics;
using ChainDerby.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ChainDerby.Engine.Physics;

/// <summary>Bodies and colliders entering and leaving the world, their shapes and their mass.</summary>
public sealed partial class PhysicsWorld
{
    internal void AddBody(RigidBody body)
    {
        var world = EnsureWorld();
        var t = body.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var jb = world.CreateRigidBody();
        jb.Position = position.ToJitter();
        jb.Orientation = rotation.ToJitter();
        jb.MotionType = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = body.AffectedByGravity;
        jb.AllowedMotion = body.AllowedMotion;
        jb.EnableCcd = true;
        var entry = NewEntry(jb, body, null);
        entry.SetPose(position, rotation);
        body.Entry = entry;
        body.SeenVersion = t.Version;
        InsertByCreation(entry);

        // Its colliders may have been static or pending until now.
        var colliders = new List<Collider>();
        CollectColliders(body.SceneObject, colliders);
        foreach (var collider in colliders)
        {
            if (collider.InWorld && collider.Enabled)
            {
                Detach(collider, keepContacts: false);
                TryAttach(collider, entry);
            }
        }
        UpdateMass(entry);
        foreach (var rope in body.Ropes)
        {
            Connect(rope);
        }
    }

    internal void RemoveBody(RigidBody body)
    {
        if (body.Entry is not { } entry)
        {
            return;
        }
        foreach (var collider in entry.Colliders.ToArray())
        {
            Detach(collider, keepContacts: false);
        }
        // Removing the body discards its joints; they are made again when it comes back.
        foreach (var rope in body.Ropes)
        {
            rope.Joint = null;
        }
        _world!.Remove(entry.Body);
        _bodies.Remove(entry);
        body.Entry = null;
    }

    internal void AddCollider(Collider collider)
    {
        if (!collider.Enabled || collider.Attachment is not null)
        {
            return;
        }
        if (NearestBody(collider.Transform) is { } owner)
        {
            // A body not yet in the world collects its colliders when it enters.
            if (owner.Entry is { } entry)
            {
                TryAttach(collider, entry);
                UpdateMass(entry);
            }
            return;
        }
        var world = EnsureWorld();
        var t = collider.Transform;
        collider.CreateShapes(this, onBody: false, t.WorldScale);
        var jb = world.CreateRigidBody();
        jb.Position = t.Position.ToJitter();
        jb.Orientation = t.Rotation.ToJitter();
        jb.MotionType = MotionType.Static;
        var staticEntry = NewEntry(jb, null, collider);
        staticEntry.SetPose(t.Position, t.Rotation);
        _statics.Add(staticEntry);
        AttachShapes(collider, staticEntry);
    }

    internal void RemoveCollider(Collider collider)
    {
        var owner = collider.Attachment?.Owner;
        Detach(collider, keepContacts: false);
        if (owner?.Entry is { } entry)
        {
            UpdateMass(entry);
        }
    }

    /// <summary>Makes a collider's shapes anew; keepContacts: its ongoing contacts do not begin again.</summary>
    internal void RebuildCollider(Collider collider, bool keepContacts)
    {
        var owner = collider.Attachment?.Owner;
        Detach(collider, keepContacts);
        if (collider.InWorld)
        {
            AddCollider(collider);
        }
        if (owner?.Entry is { } entry && entry.MassDirty)
        {
            UpdateMass(entry);
        }
    }

    private void TryAttach(Collider collider, BodyEntry entry)
    {
        try
        {
            collider.CreateShapes(this, onBody: true, collider.Transform.WorldScale);
            AttachShapes(collider, entry);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            collider.Shapes.Clear();
            _scene.Runtime.ReportFault($"{collider} joining '{entry.Receiver.Name}'", e);
        }
    }

    private void AttachShapes(Collider collider, BodyEntry entry)
    {
        if (entry.Owner is { } owner)
        {
            PlaceOnBody(collider, owner.Transform);
        }
        else
        {
            collider.Place(Quaternion.Identity, Vector3.Zero, collider.Transform.WorldScale);
        }
        foreach (var shape in collider.Shapes)
        {
            _shapeColliders[shape.ShapeId] = collider;
        }
        if (collider.Shapes.Count > 0)
        {
            entry.Body.AddShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
        }
        entry.Colliders.Add(collider);
        collider.Attachment = entry;
        entry.MassDirty = true;
    }

    private void Detach(Collider collider, bool keepContacts)
    {
        if (collider.Attachment is not { } entry)
        {
            return;
        }
        foreach (var shape in collider.Shapes)
        {
            _shapeColliders.Remove(shape.ShapeId);
            _contacts.PurgeShape(shape.ShapeId, keepContacts);
            _triggers!.PurgeShape(shape.ShapeId);
        }
        if (entry.StaticCollider == collider)
        {
            _world!.Remove(entry.Body);
            _statics.Remove(entry);
        }
        else
        {
            if (collider.Shapes.Count > 0)
            {
                entry.Body.RemoveShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
            }
            entry.MassDirty = true;
        }
        collider.Shapes.Clear();
        entry.Colliders.Remove(collider);
        collider.Attachment = null;
    }

    /// <summary>
    /// Places a collider's shapes relative to its body; true when their scale changed. The pose is
    /// composed from the local poses between them, never from world poses: those differ from step
    /// to step in the last bits as the body turns, and every write of a shape's pose boxes it anew
    /// without its motion, so Jitter2 sweeps nothing for it that step (a car pressed into a corner
    /// then drives through the wall).
    /// </summary>
    private static bool PlaceOnBody(Collider collider, Transform bodyTransform)
    {
        var t = collider.Transform;
        if (t == bodyTransform)
        {
            return collider.Place(Quaternion.Identity, Vector3.Zero, t.WorldScale);
        }
        var position = t.LocalPosition;
        var rotation = t.LocalRotation;
        for (var step = t.Parent!; step != bodyTransform; step = step.Parent!)
        {
            position = Vector3.Transform(position * step.LocalScale, step.LocalRotation) + step.LocalPosition;
            rotation = step.LocalRotation * rotation;
        }
        return collider.Place(Quaternion.Normalize(rotation), position * bodyTransform.WorldScale, t.WorldScale);
    }

    /// <summary>
    /// Mass from the body, inertia from its solid shapes scaled to that mass (scale never changes
    /// the mass). A body with no solid volume gets the inertia of a small ball.
    /// </summary>
    internal void UpdateMass(BodyEntry entry)
    {
        if (entry.Owner is not { } body)
        {
            return;
        }
        var sum = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var collider in entry.Colliders)
        {
            if (collider.IsTrigger)
            {
                continue;
            }
            foreach (var shape in collider.Shapes)
            {
                if (ShapeInfo.IsSuppressed(shape))
                {
                    continue;
                }
                shape.CalculateMassInertia(out var inertia, out _, out float mass);
                if (float.IsFinite(mass) && mass > 0f)
                {
                    sum = JSymmetricMatrix.Add(sum, inertia);
                    volume += mass;
                }
            }
        }
        var scaled = volume > 1e-9f ? JSymmetricMatrix.Multiply(sum, body.Mass / volume) : JSymmetricMatrix.Identity;
        float det = scaled.Determinant();
        if (volume <= 1e-9f || !float.IsFinite(det) || det <= 1e-30f)
        {
            scaled = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * body.Mass);
        }
        entry.Body.SetMassInertia(scaled, body.Mass, false);
        entry.MassDirty = false;
        if (entry.HeldInverseInertia is not null)
        {
            // A turn held for this step stays held, and its end gives back the new inertia.
            entry.HeldInverseInertia = null;
            HoldTurnAgainstContacts(entry);
        }
    }
}
