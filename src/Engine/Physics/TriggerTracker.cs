using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ChainDerby.Engine.Physics;

/// <summary>
/// Triggers on top of Jitter2, which has none: the narrow phase records overlapping pairs that
/// involve a trigger and drops their contact (no push); entries are this step's pairs that were not
/// there in the step before. Other pairs go through the usual filter.
/// </summary>
internal sealed class TriggerTracker(INarrowPhaseFilter inner) : INarrowPhaseFilter
{
    private HashSet<UnorderedPair<ulong>> _now = [];
    private HashSet<UnorderedPair<ulong>> _before = [];

    /// <summary>Pairs overlapping in the last step.</summary>
    public HashSet<UnorderedPair<ulong>> Current => _now;

    public bool IsNew(UnorderedPair<ulong> pair) => !_before.Contains(pair);

    public void BeginStep()
    {
        (_now, _before) = (_before, _now);
        _now.Clear();
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!ShapeInfo.IsTrigger(shapeA) && !ShapeInfo.IsTrigger(shapeB))
        {
            return inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
        // Continuous detection asks early, with the shapes still apart.
        if (penetration >= 0f)
        {
            _now.Add(new UnorderedPair<ulong>(shapeA.ShapeId, shapeB.ShapeId));
        }
        return false;
    }

    /// <summary>A shape that left: a later overlap of its collider is a new entry.</summary>
    public void PurgeShape(ulong shapeId)
    {
        _now.RemoveWhere(p => p.Contains(shapeId));
        _before.RemoveWhere(p => p.Contains(shapeId));
    }
}
