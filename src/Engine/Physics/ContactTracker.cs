using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace ChainDerby.Engine.Physics;

/// <summary>
/// Turns Jitter2's begin and end events, raised per pair of shapes and on both bodies, into one
/// begin per pair of body entries, reported again only after the pair separated: apart for longer
/// than a short grace, or drawn apart by a clear distance within it. A predicted contact can stop
/// a body a hair above the other, lose the contact and touch again a few steps later: that is the
/// same contact; a ball that bounces off and strikes again is a new one. Contact data is copied
/// inside the step (arbiters are recycled); the lists are reused, so steady play allocates nothing.
/// </summary>
internal sealed class ContactTracker(IReadOnlyDictionary<ulong, Collider> shapeColliders)
{
    private readonly Dictionary<UnorderedPair<ulong>, UnorderedPair<long>> _activeShapePairs = [];
    private readonly Dictionary<UnorderedPair<long>, int> _pairCounts = [];
    private readonly Dictionary<UnorderedPair<long>, int> _beganThisStep = [];
    /// <summary>Seconds a pair must stay apart before touching again counts as a new begin.</summary>
    private const double SeparationGrace = 0.1;

    /// <summary>How far a pair's centres must draw apart for a touch within the grace to count as new.</summary>
    internal const float SeparationDistance = 0.25f;

    private readonly Dictionary<UnorderedPair<long>, Parting> _endedAt = [];
    private readonly List<UnorderedPair<long>> _expired = [];
    private readonly List<PendingBegin> _begins = [];
    private readonly List<RawContact> _contacts = [];
    private readonly List<UnorderedPair<ulong>> _purge = [];
    private double _time;

    public IReadOnlyList<PendingBegin> Begins => _begins;

    public IReadOnlyList<RawContact> Contacts => _contacts;

    public void BeginStep(float dt)
    {
        _time += dt;
        _begins.Clear();
        _contacts.Clear();
        _beganThisStep.Clear();
    }

    /// <summary>After the step: pairs apart for longer than the grace have separated.</summary>
    public void EndStep()
    {
        foreach (var (pair, parting) in _endedAt)
        {
            if (_time - parting.Time > SeparationGrace)
            {
                _expired.Add(pair);
            }
            else
            {
                CollectionsMarshal.GetValueRefOrNullRef(_endedAt, pair).Track();
            }
        }
        foreach (var pair in _expired)
        {
            _endedAt.Remove(pair);
        }
        _expired.Clear();
    }

    public void OnBegin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = new UnorderedPair<ulong>(data.Key.Key1, data.Key.Key2);
        if (_activeShapePairs.ContainsKey(key)
            || !shapeColliders.TryGetValue(data.Key.Key1, out var collider1)
            || !shapeColliders.TryGetValue(data.Key.Key2, out var collider2)
            || arbiter.Body1.Tag is not BodyEntry entry1
            || arbiter.Body2.Tag is not BodyEntry entry2)
        {
            return;
        }
        if (collider1.Attachment != entry1)
        {
            (collider1, collider2) = (collider2, collider1);
        }
        var pair = new UnorderedPair<long>(entry1.Id, entry2.Id);
        _activeShapePairs.Add(key, pair);
        ref int count = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairCounts, pair, out _);
        count++;
        if (_beganThisStep.TryGetValue(pair, out int index))
        {
            // Another pair of shapes of the same two bodies: one record for both.
            var begin = _begins[index];
            AddContacts(arbiter, ref data, flip: begin.EntryA != entry1);
            _begins[index] = begin with { ContactCount = _contacts.Count - begin.FirstContact };
            return;
        }
        if (count > 1 || (_endedAt.Remove(pair, out var parting) && parting.Widened < SeparationDistance))
        {
            return;
        }
        int first = _contacts.Count;
        AddContacts(arbiter, ref data, flip: false);
        _beganThisStep[pair] = _begins.Count;
        _begins.Add(new PendingBegin(entry1, entry2, collider1, collider2,
            entry1.StepStartVelocity, entry2.StepStartVelocity, first, _contacts.Count - first));
    }

    public void OnEnd(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (_activeShapePairs.Remove(new UnorderedPair<ulong>(data.Key.Key1, data.Key.Key2), out var pair) && Release(pair))
        {
            _endedAt[pair] = new Parting(_time, arbiter.Body1.Tag as BodyEntry, arbiter.Body2.Tag as BodyEntry);
        }
    }

    /// <summary>
    /// Forgets a shape that leaves its body (Jitter2 raises no end for it). With keepContacts its
    /// pairs end as if apart, so a rebuilt shape that still touches does not begin them again;
    /// without, a shape that comes back (a re-enabled collider) begins anew.
    /// </summary>
    public void PurgeShape(ulong shapeId, bool keepContacts)
    {
        foreach (var (key, _) in _activeShapePairs)
        {
            if (key.Contains(shapeId))
            {
                _purge.Add(key);
            }
        }
        foreach (var key in _purge)
        {
            _activeShapePairs.Remove(key, out var pair);
            if (Release(pair))
            {
                if (keepContacts)
                {
                    _endedAt[pair] = new Parting(_time, null, null);
                }
                else
                {
                    _endedAt.Remove(pair);
                }
            }
        }
        _purge.Clear();
    }

    /// <summary>True when the pair no longer touches at all.</summary>
    private bool Release(UnorderedPair<long> pair)
    {
        ref int count = ref CollectionsMarshal.GetValueRefOrNullRef(_pairCounts, pair);
        if (Unsafe.IsNullRef(ref count) || --count > 0)
        {
            return false;
        }
        _pairCounts.Remove(pair);
        return true;
    }

    private void AddContacts(Arbiter arbiter, ref ContactData data, bool flip)
    {
        var p1 = arbiter.Body1.Position;
        var p2 = arbiter.Body2.Position;
        for (int i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0)
            {
                continue;
            }
            ref var c = ref ContactAt(ref data, i);
            var contact = new RawContact((p1 + c.RelativePosition1).ToNumerics(), (p2 + c.RelativePosition2).ToNumerics(), c.Normal.ToNumerics());
            _contacts.Add(flip ? contact.Flipped : contact);
        }
    }

    internal static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }
}
