namespace Cordon.Engine.Preferences;

/// <summary>Stored preferences kept in memory only (tests, and the fallback when no data folder is usable).</summary>
public class MemoryPreferences : IStoredPreferences
{
    protected readonly SortedDictionary<string, int> Values = new(StringComparer.Ordinal);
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
            return [.. Values];
        }
    }

    /// <summary>Called under the lock after every change.</summary>
    protected virtual void Changed()
    {
    }
}
