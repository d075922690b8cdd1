/*
 * Turns the pairs found by the last step into hook calls, collisions first and then trigger
 * entries. Each pair becomes two events, one per side, in the shared list _events, which is
 * cleared, filled, sorted and walked by each pass in turn. Hooks run game code that can disable or
 * remove colliders, so liveness is tested again at each event's turn.
 */
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Physics;

/// <summary>Collision-begin and trigger-entry dispatch after a step.</summary>
public sealed partial class PhysicsWorld
{
    private void DispatchCollisions()
    {
        var begins = _contacts.Begins;
        _events.Clear();
        for (int i = 0; i < begins.Count; i++)
        {
            var b = begins[i];
            if (ContactBegan is { } observer && IsLive(b.ColliderA) && IsLive(b.ColliderB))
            {
                // The velocity is B's relative to A; with no contact points, A's transform
                // position stands in for the point.
                observer(new ContactBegin(b.ColliderA, b.ColliderB, b.VelocityB - b.VelocityA, b.ContactCount > 0 ? _contacts.Contacts[b.FirstContact].PointA : b.ColliderA.Transform.Position));
            }
            // List.Sort is not stable, so the sequence settles ties: begin 3 gives 6 for side A
            // and 7 for side B.
            _events.Add(new DispatchEvent(b.ColliderA, b.ColliderB, b.EntryA, b.EntryB, i, false, 2 * i));
            _events.Add(new DispatchEvent(b.ColliderB, b.ColliderA, b.EntryB, b.EntryA, i, true, 2 * i + 1));
        }
        _events.Sort();
        int pooled = 0;
        foreach (var e in _events)
        {
            if (!IsLive(e.Own) || !IsLive(e.Other))
            {
                continue;
            }
            var b = begins[e.BeginIndex];
            // The pool grows to the most events delivered in one pass and is reused from index 0
            // the next time, so a Collision kept after its hook gets overwritten.
            if (pooled == _collisionPool.Count)
            {
                _collisionPool.Add(new Collision());
            }
            var collision = _collisionPool[pooled++];
            // The other side's velocity minus the receiver's own, whichever side receives.
            var relative = e.IsSideB ? b.VelocityA - b.VelocityB : b.VelocityB - b.VelocityA;
            var contacts = collision.Reset(e.Other, e.OtherEntry.Receiver, relative);
            for (int k = 0; k < b.ContactCount; k++)
            {
                var raw = _contacts.Contacts[b.FirstContact + k];
                // Normals run from A toward B: a receiver is pushed away from the other side.
                contacts.Add(e.IsSideB ? new ContactPoint(raw.PointB, raw.Normal) : new ContactPoint(raw.PointA, -raw.Normal));
            }
            _currentCollision = collision;
            _scene.ForEachReceiver(e.OwnEntry.Receiver, _collisionHook, nameof(Behaviour.OnCollisionBegin));
        }
        _currentCollision = null;
    }

    private void DispatchTriggerEntries()
    {
        _events.Clear();
        foreach (var pair in _triggers!.Current)
        {
            // A shape id no longer mapped to an attached collider drops the pair.
            if (!_triggers.IsNew(pair)
                || !_shapeColliders.TryGetValue(pair.First, out var a) || a.Attachment is not { } entryA
                || !_shapeColliders.TryGetValue(pair.Second, out var b) || b.Attachment is not { } entryB)
            {
                continue;
            }
            // Count is read before each Add, giving 0 and 1, then 2 and 3; -1 marks no begin
            // record.
            _events.Add(new DispatchEvent(a, b, entryA, entryB, -1, false, _events.Count));
            _events.Add(new DispatchEvent(b, a, entryB, entryA, -1, true, _events.Count));
        }
        _events.Sort();
        foreach (var e in _events)
        {
            if (!IsLive(e.Own) || !IsLive(e.Other))
            {
                continue;
            }
            _currentOther = e.Other;
            _scene.ForEachReceiver(e.OwnEntry.Receiver, _triggerHook, nameof(Behaviour.OnTriggerBegin));
        }
        _currentOther = null;
    }

    /// <summary>By its turn, an event's colliders must still be enabled, in the world and active.</summary>
    private static bool IsLive(Collider collider) =>
        collider.IsAlive && collider.Enabled && collider.Attachment is not null && collider.SceneObject.ActiveInTree;
}
