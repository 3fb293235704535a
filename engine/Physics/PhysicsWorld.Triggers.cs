using System.Numerics;
using Cordon.Engine.SceneGraph;
using Jitter2.Collision;

namespace Cordon.Engine.Physics;

// Trigger contacts: pairs of a trigger and another collider (or two triggers) that overlap, and the calls made
// when such a pair begins to overlap.
public sealed partial class PhysicsWorld
{
    // Room for the usual few contacts from the start, so that the first ones during play allocate nothing.
    private readonly List<TriggerPair> _pairs = new(16);
    private readonly List<TriggerPair> _pending = new(16);
    private readonly List<Collider> _candidates = [];
    private readonly bool[] _ignoredLayerPairs = new bool[LayerTable.Count * LayerTable.Count];
    private int _checkStamp;
    private bool _delivering;

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public long Key;
        public int Seen;
    }

    /// <summary>Makes colliders of layers <paramref name="a"/> and <paramref name="b"/> ignore each other (or not) for movers and trigger contacts.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or >= LayerTable.Count || b is < 0 or >= LayerTable.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(a), $"layers must be in [0, {LayerTable.Count - 1}], not {a} and {b}");
        }
        _ignoredLayerPairs[a * LayerTable.Count + b] = ignore;
        _ignoredLayerPairs[b * LayerTable.Count + a] = ignore;
    }

    /// <summary>Whether colliders of the two layers interact (movers are blocked, triggers report). True unless ignored.</summary>
    public bool LayersCollide(int a, int b) => !_ignoredLayerPairs[a * LayerTable.Count + b];

    /// <summary>Mask of the layers that layer <paramref name="layer"/> interacts with.</summary>
    public LayerMask CollisionMaskOf(int layer)
    {
        int bits = 0;
        for (int other = 0; other < LayerTable.Count; other++)
        {
            if (LayersCollide(layer, other))
            {
                bits |= 1 << other;
            }
        }
        return new LayerMask(bits);
    }

    internal void OnTriggerFlagChanged(Collider collider)
    {
        ForgetTriggerPairs(collider);
        RemoveSolid(collider);
        AddSolid(collider);
    }

    private void ClearTriggerPairs()
    {
        _pairs.Clear();
        _pending.Clear();
        _candidates.Clear();
    }

    private void ForgetTriggerPairs(Collider collider)
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            if (_pairs[i].A == collider || _pairs[i].B == collider)
            {
                _pairs.RemoveAt(i);
            }
        }
    }

    /// <summary>Checks every trigger against what it overlaps and delivers the contacts that began.</summary>
    internal void CheckTriggers()
    {
        int stamp = ++_checkStamp;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            if (trigger.IsTrigger)
            {
                CheckAgainstOthers(trigger, stamp, triggersOnly: false);
            }
        }
        // Pairs not seen in a full check no longer overlap.
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            if (_pairs[i].Seen != stamp)
            {
                _pairs.RemoveAt(i);
            }
        }
        Deliver();
    }

    /// <summary>Checks the pairs of one collider (a mover that has just moved) and delivers the contacts that began.</summary>
    internal void CheckTriggers(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }
        int stamp = ++_checkStamp;
        CheckAgainstOthers(collider, stamp, triggersOnly: !collider.IsTrigger);
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if ((pair.A == collider || pair.B == collider) && pair.Seen != stamp)
            {
                _pairs.RemoveAt(i);
            }
        }
        Deliver();
    }

    private void CheckAgainstOthers(Collider collider, int stamp, bool triggersOnly)
    {
        _candidates.Clear();
        var sink = new CandidateSink(_candidates);
        var box = new Jitter2.LinearMath.JBoundingBox(collider.BoundsMin, collider.BoundsMax);
        _tree.Query(ref sink, box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var other = _candidates[i];
            if (other == collider || (triggersOnly && !other.IsTrigger) || other.SceneObject == collider.SceneObject)
            {
                continue;
            }
            if (!LayersCollide(collider.Layer, other.Layer) || !collider.BoundsOverlap(other.BoundsMin, other.BoundsMax))
            {
                continue;
            }
            if (!collider.Overlaps(other))
            {
                continue;
            }
            Touch(collider, other, stamp);
        }
        _candidates.Clear();
    }

    private void Touch(Collider a, Collider b, int stamp)
    {
        long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        for (int i = 0; i < _pairs.Count; i++)
        {
            if (_pairs[i].Key == key)
            {
                var existing = _pairs[i];
                existing.Seen = stamp;
                _pairs[i] = existing;
                return;
            }
        }
        var pair = new TriggerPair { A = a, B = b, Key = key, Seen = stamp };
        _pairs.Add(pair);
        _pending.Add(pair);
    }

    private void Deliver()
    {
        if (_delivering)
        {
            return;
        }
        _delivering = true;
        try
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                var pair = _pending[i];
                // A handler may have disabled either collider: then this contact no longer happens.
                if (pair.A.World != this || pair.B.World != this)
                {
                    continue;
                }
                Notify(pair.A, pair.B);
                if (pair.A.World != this || pair.B.World != this)
                {
                    continue;
                }
                Notify(pair.B, pair.A);
            }
        }
        finally
        {
            _pending.Clear();
            _delivering = false;
        }
    }

    private void Notify(Collider receiver, Collider other)
    {
        var components = receiver.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                component.OnTriggerContact(other);
            }
            catch (Exception failure)
            {
                Runtime.Log.Exception(failure);
            }
        }
    }

    private readonly struct CandidateSink(List<Collider> list) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (item is ColliderProxy proxy)
            {
                list.Add(proxy.Owner);
            }
        }
    }

    /// <summary>Colliders overlapping the box, into a reused list (for the mover and overlap queries).</summary>
    internal void Candidates(Vector3 min, Vector3 max, List<Collider> into)
    {
        into.Clear();
        var sink = new CandidateSink(into);
        var box = new Jitter2.LinearMath.JBoundingBox(min, max);
        _tree.Query(ref sink, box);
    }
}
