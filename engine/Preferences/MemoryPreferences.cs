namespace Cordon.Engine.Preferences;

/// <summary>Stored preferences kept in memory only (tests, and the fallback when no data folder is usable).</summary>
public class MemoryPreferences : IStoredPreferences
{
    // Room for every key the game stores, so that storing a key for the first time during play allocates nothing.
    // Kept in no order: the snapshot and the stored file list keys in ordinal order.
    protected readonly Dictionary<string, int> Values = new(32, StringComparer.Ordinal);
    protected readonly Lock Gate = new();

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            return Values.TryGetValue(key, out int value) ? value : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (Values.TryGetValue(key, out int old) && old == value)
            {
                return;
            }
            Values[key] = value;
            Changed();
        }
    }

    public bool HasKey(string key)
    {
        lock (Gate)
        {
            return Values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (Gate)
        {
            if (Values.Remove(key))
            {
                Changed();
            }
        }
    }

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot()
    {
        lock (Gate)
        {
            return SortedEntries();
        }
    }

    /// <summary>The keys and values in ordinal order of the keys; call under the lock.</summary>
    protected List<KeyValuePair<string, int>> SortedEntries()
    {
        var entries = new List<KeyValuePair<string, int>>(Values);
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    /// <summary>Called under the lock after every change.</summary>
    protected virtual void Changed()
    {
    }
}
