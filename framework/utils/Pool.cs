namespace Template.Scripts.Utils;

/// <summary>
/// Idle objects of type <typeparamref name="T"/> kept for reuse, oldest first. There is one pool per type for the
/// whole process; it outlives scene loads, so a user whose objects belong to a scene empties it with
/// <see cref="ForceClearAll"/> when that scene's user goes away. Main thread only.
/// </summary>
public static class Pool<T> where T : class, IPoolObject
{
    private static readonly List<T> _pool = [];

    public static int Count => _pool.Count;

    /// <summary>
    /// The oldest idle object, told <see cref="IPoolObject.OnExitPool"/>; when the pool is empty, a new object from
    /// <paramref name="onMissing"/>, handed out without either notification.
    /// </summary>
    public static T GetFromPool(Func<T> onMissing)
    {
        ArgumentNullException.ThrowIfNull(onMissing);
        if (_pool.Count == 0)
        {
            return onMissing() ?? throw new InvalidOperationException($"the factory given to Pool<{typeof(T).Name}>.GetFromPool returned no object");
        }
        T obj = _pool[0];
        _pool.RemoveAt(0);
        obj.OnExitPool();
        return obj;
    }

    /// <summary>
    /// Tells <paramref name="obj"/> <see cref="IPoolObject.OnEnterPool"/> and keeps it as the newest idle object;
    /// an object already idle is notified again but kept once.
    /// </summary>
    public static void SetInPool(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.OnEnterPool();
        if (IndexOf(obj) >= 0)
        {
            return;
        }
        _pool.Add(obj);
    }

    /// <summary>Forgets every idle object without notifying it.</summary>
    public static void ForceClearAll() => _pool.Clear();

    // By identity: two distinct objects that compare equal are still two objects.
    private static int IndexOf(T obj)
    {
        for (int i = 0; i < _pool.Count; i++)
        {
            if (ReferenceEquals(_pool[i], obj))
            {
                return i;
            }
        }
        return -1;
    }
}
