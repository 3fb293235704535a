namespace Cordon.Engine.Preferences;

/// <summary>The player's stored integers by key; they survive the program.</summary>
public interface IStoredPreferences
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key has none.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>.</summary>
    void SetInt(string key, int value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Every key with its value, sorted by key.</summary>
    IReadOnlyList<KeyValuePair<string, int>> Snapshot();
}
