using Cordon.Engine.Core;
using Cordon.Engine.Physics;

namespace Cordon.Engine.Rope;

/// <summary>
/// The runtime's list of colliders that ropes collide with. Each entry is the <see cref="RopeCollider"/> marker
/// that registered an engine collider; its index is the collider index that rope contacts carry.
/// An index stays with its marker while it is registered; a freed index may be given to a later marker.
/// </summary>
public sealed class RopeColliderRegistry
{
    private readonly List<RopeCollider?> _entries = [];
    private readonly List<Collider?> _bound = [];
    private readonly Dictionary<Collider, int> _byCollider = [];
    private readonly List<int> _unbound = [];
    private readonly Stack<int> _free = new();

    /// <summary>The registry of <paramref name="runtime"/>.</summary>
    public static RopeColliderRegistry Of(GameRuntime runtime) => runtime.GetGlobal(() => new RopeColliderRegistry());

    /// <summary>Number of entries, free ones included; valid indices are 0 up to one less.</summary>
    public int Count => _entries.Count;

    public int RegisteredCount => _entries.Count - _free.Count;

    /// <summary>The marker registered at <paramref name="index"/>, or null for a free or unknown index.</summary>
    public RopeCollider? this[int index] => (uint)index < (uint)_entries.Count ? _entries[index] : null;

    /// <summary>
    /// Index of the marker that registered the engine collider <paramref name="collider"/>, or -1 when no registered
    /// marker names it (a collider named by two markers is found under the one that named it first).
    /// </summary>
    public int IndexOf(Collider collider) =>
        collider is not null && _byCollider.TryGetValue(collider, out int index) ? index : -1;

    internal int Add(RopeCollider marker)
    {
        if (!_free.TryPop(out int index))
        {
            index = _entries.Count;
            _entries.Add(null);
            _bound.Add(null);
        }
        _entries[index] = marker;
        _bound[index] = null;
        _unbound.Add(index);
        return index;
    }

    internal void Remove(int index)
    {
        if ((uint)index < (uint)_entries.Count && _entries[index] is not null)
        {
            Bind(index, null);
            _unbound.Remove(index);
            _entries[index] = null;
            _free.Push(index);
        }
    }

    /// <summary>Records that the marker at <paramref name="index"/> now names <paramref name="collider"/> (null: none yet).</summary>
    internal void Bind(int index, Collider? collider)
    {
        if ((uint)index >= (uint)_entries.Count || _entries[index] is null)
        {
            return;
        }
        var old = _bound[index];
        if (ReferenceEquals(old, collider))
        {
            return;
        }
        if (old is not null && _byCollider.TryGetValue(old, out int holder) && holder == index)
        {
            _byCollider.Remove(old);
        }
        _bound[index] = collider;
        if (collider is null)
        {
            if (!_unbound.Contains(index))
            {
                _unbound.Add(index);
            }
            return;
        }
        _byCollider.TryAdd(collider, index);
        _unbound.Remove(index);
    }

    /// <summary>Gives the markers that named no collider when they registered another look (a collider may have been added since).</summary>
    internal void BindPending()
    {
        for (int i = _unbound.Count - 1; i >= 0; i--)
        {
            if (i < _unbound.Count)
            {
                // Reading the marker's collider finds one on its object and binds it.
                _ = _entries[_unbound[i]]?.Collider;
            }
        }
    }
}
