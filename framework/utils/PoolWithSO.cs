namespace Template.Scripts.Utils;

/// <summary>
/// Idle objects of type <typeparamref name="T"/> kept for reuse under key objects of type <typeparamref name="Q"/>,
/// one ordered list per key, oldest first. Keys are compared by identity, never by value. There is one such pool
/// per pair of types for the whole process; it outlives scene loads until <see cref="ForceClearAll"/>. Main
/// thread only.
/// </summary>
public static class PoolWithSO<Q, T> where Q : class where T : class, IPoolObject
{
    private static readonly List<PoolObj> _pool = [];

    /// <summary>Number of keys that have an entry (an entry stays, possibly empty, until <see cref="ForceClearAll"/>).</summary>
    public static int KeyCount => _pool.Count;

    /// <summary>
    /// The oldest idle object under <paramref name="id"/>, told <see cref="IPoolObject.OnExitPool"/>. When the key has
    /// no idle object, <paramref name="onMissing"/> is called first and must pool at least one new object under
    /// <paramref name="id"/> through <see cref="SetInPool"/>; such an object is thus told
    /// <see cref="IPoolObject.OnEnterPool"/> and then <see cref="IPoolObject.OnExitPool"/>. A fill procedure that
    /// pools nothing under the key is refused.
    /// </summary>
    public static T GetFromPool(Q id, Action onMissing)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(onMissing);
        var entry = Find(id);
        if (entry is null || entry.List.Count == 0)
        {
            onMissing();
            entry = Find(id);
            if (entry is null || entry.List.Count == 0)
            {
                throw new InvalidOperationException(
                    $"the fill procedure given to PoolWithSO<{typeof(Q).Name}, {typeof(T).Name}>.GetFromPool pooled no object under the requested key");
            }
        }
        T obj = entry.List[0];
        entry.List.RemoveAt(0);
        obj.OnExitPool();
        return obj;
    }

    /// <summary>
    /// Tells <paramref name="obj"/> <see cref="IPoolObject.OnEnterPool"/> and keeps it as the newest idle object under
    /// <paramref name="id"/>; an object already idle under that key is notified again but kept once.
    /// </summary>
    public static void SetInPool(Q id, T obj)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(obj);
        obj.OnEnterPool();
        var entry = Find(id);
        if (entry is null)
        {
            entry = new PoolObj(id);
            entry.List.Add(obj);
            _pool.Add(entry);
            return;
        }
        foreach (var idle in entry.List)
        {
            if (ReferenceEquals(idle, obj))
            {
                return;
            }
        }
        entry.List.Add(obj);
    }

    /// <summary>Forgets every key and every idle object without notifying any.</summary>
    public static void ForceClearAll() => _pool.Clear();

    /// <summary>Number of idle objects under <paramref name="id"/> (0 for a key never pooled).</summary>
    public static int CountOf(Q id) => Find(id)?.List.Count ?? 0;

    private static PoolObj? Find(Q id)
    {
        foreach (var entry in _pool)
        {
            if (ReferenceEquals(entry.Id, id))
            {
                return entry;
            }
        }
        return null;
    }

    /// <summary>A key and its idle objects, oldest first.</summary>
    private sealed class PoolObj(Q id)
    {
        public Q Id { get; } = id;

        public List<T> List { get; } = [];
    }
}
