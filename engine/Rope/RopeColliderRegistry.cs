using Cordon.Engine.Core;

namespace Cordon.Engine.Rope;

/// <summary>
/// The runtime's list of colliders that ropes collide with. Each entry is the <see cref="RopeCollider"/> marker
/// that registered its object's engine collider; its index is the collider index that rope contacts carry.
/// An index stays with its marker while it is registered; a freed index may be given to a later marker.
/// </summary>
public sealed class RopeColliderRegistry
{
    private readonly List<RopeCollider?> _entries = [];
    private readonly Stack<int> _free = new();

    /// <summary>The registry of <paramref name="runtime"/>.</summary>
    public static RopeColliderRegistry Of(GameRuntime runtime) => runtime.GetGlobal(() => new RopeColliderRegistry());

    /// <summary>Number of entries, free ones included; valid indices are 0 up to one less.</summary>
    public int Count => _entries.Count;

    /// <summary>Number of registered markers.</summary>
    public int RegisteredCount => _entries.Count - _free.Count;

    /// <summary>The marker registered at <paramref name="index"/>, or null for a free or unknown index.</summary>
    public RopeCollider? this[int index] => (uint)index < (uint)_entries.Count ? _entries[index] : null;

    internal int Add(RopeCollider collider)
    {
        if (_free.TryPop(out int index))
        {
            _entries[index] = collider;
            return index;
        }
        _entries.Add(collider);
        return _entries.Count - 1;
    }

    internal void Remove(int index)
    {
        if ((uint)index < (uint)_entries.Count && _entries[index] is not null)
        {
            _entries[index] = null;
            _free.Push(index);
        }
    }
}
