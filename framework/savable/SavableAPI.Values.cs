namespace Template.Scripts.Savable;

// Save, delete and get of the seven element types. Ids are independent per element type.
public partial class SavableAPI
{
    /// <summary>Stores <paramref name="value"/> under <paramref name="id"/> and raises <see cref="SavedTimes"/>.</summary>
    public void SaveInt(ushort id, int value) =>
        Save(ref _data.CountInts, ref _data.IntIds, ref _data.Ints, id, value, nameof(SaveInt), "signed 32-bit integers");

    /// <summary>Removes the entry of <paramref name="id"/> if there is one; raises <see cref="SavedTimes"/> either way.</summary>
    public void DeleteInt(ushort id) => Delete(ref _data.CountInts, ref _data.IntIds, ref _data.Ints, id);

    /// <summary>The stored value of <paramref name="id"/>; on a miss <paramref name="defaultValue"/>, which is then stored without raising <see cref="SavedTimes"/>.</summary>
    public int GetInt(ushort id, int defaultValue) =>
        Get(ref _data.CountInts, ref _data.IntIds, ref _data.Ints, id, defaultValue, nameof(GetInt), "signed 32-bit integers");

    /// <inheritdoc cref="SaveInt"/>
    public void SaveUInt(ushort id, uint value) =>
        Save(ref _data.CountUInts, ref _data.UIntIds, ref _data.UInts, id, value, nameof(SaveUInt), "unsigned 32-bit integers");

    /// <inheritdoc cref="DeleteInt"/>
    public void DeleteUInt(ushort id) => Delete(ref _data.CountUInts, ref _data.UIntIds, ref _data.UInts, id);

    /// <inheritdoc cref="GetInt"/>
    public uint GetUInt(ushort id, uint defaultValue) =>
        Get(ref _data.CountUInts, ref _data.UIntIds, ref _data.UInts, id, defaultValue, nameof(GetUInt), "unsigned 32-bit integers");

    /// <inheritdoc cref="SaveInt"/>
    public void SaveLong(ushort id, long value) =>
        Save(ref _data.CountLong, ref _data.LongIds, ref _data.Longs, id, value, nameof(SaveLong), "signed 64-bit integers");

    /// <inheritdoc cref="DeleteInt"/>
    public void DeleteLong(ushort id) => Delete(ref _data.CountLong, ref _data.LongIds, ref _data.Longs, id);

    /// <inheritdoc cref="GetInt"/>
    public long GetLong(ushort id, long defaultValue) =>
        Get(ref _data.CountLong, ref _data.LongIds, ref _data.Longs, id, defaultValue, nameof(GetLong), "signed 64-bit integers");

    /// <inheritdoc cref="SaveInt"/>
    public void SaveULong(ushort id, ulong value) =>
        Save(ref _data.CountULong, ref _data.ULongIds, ref _data.ULongs, id, value, nameof(SaveULong), "unsigned 64-bit integers");

    /// <inheritdoc cref="DeleteInt"/>
    public void DeleteULong(ushort id) => Delete(ref _data.CountULong, ref _data.ULongIds, ref _data.ULongs, id);

    /// <inheritdoc cref="GetInt"/>
    public ulong GetULong(ushort id, ulong defaultValue) =>
        Get(ref _data.CountULong, ref _data.ULongIds, ref _data.ULongs, id, defaultValue, nameof(GetULong), "unsigned 64-bit integers");

    /// <inheritdoc cref="SaveInt"/>
    public void SaveFloat(ushort id, float value) =>
        Save(ref _data.CountFloat, ref _data.FloatIds, ref _data.Floats, id, value, nameof(SaveFloat), "32-bit floats");

    /// <inheritdoc cref="DeleteInt"/>
    public void DeleteFloat(ushort id) => Delete(ref _data.CountFloat, ref _data.FloatIds, ref _data.Floats, id);

    /// <summary>
    /// The stored 32-bit value of <paramref name="id"/> widened to 64 bits (a stored 0.1f reads as 0.100000001490116…);
    /// on a miss <paramref name="defaultValue"/>, which is then stored without raising <see cref="SavedTimes"/>.
    /// </summary>
    public double GetFloat(ushort id, float defaultValue) =>
        Get(ref _data.CountFloat, ref _data.FloatIds, ref _data.Floats, id, defaultValue, nameof(GetFloat), "32-bit floats");

    /// <inheritdoc cref="SaveInt"/>
    public void SaveDouble(ushort id, double value) =>
        Save(ref _data.CountDouble, ref _data.DoubleIds, ref _data.Doubles, id, value, nameof(SaveDouble), "64-bit floats");

    /// <inheritdoc cref="DeleteInt"/>
    public void DeleteDouble(ushort id) => Delete(ref _data.CountDouble, ref _data.DoubleIds, ref _data.Doubles, id);

    /// <inheritdoc cref="GetInt"/>
    public double GetDouble(ushort id, double defaultValue) =>
        Get(ref _data.CountDouble, ref _data.DoubleIds, ref _data.Doubles, id, defaultValue, nameof(GetDouble), "64-bit floats");

    /// <summary>
    /// Stores the text <paramref name="value"/> under <paramref name="id"/> and raises <see cref="SavedTimes"/>.
    /// An absent text, or one with an unpaired surrogate, is refused with an error and changes nothing.
    /// </summary>
    public void SaveString(ushort id, string value)
    {
        if (RefuseText(nameof(SaveString), id, value))
        {
            return;
        }
        Save(ref _data.CountString, ref _data.StringIds, ref _data.Strings, id, value, nameof(SaveString), "texts");
    }

    /// <inheritdoc cref="DeleteInt"/>
    public void DeleteString(ushort id) => Delete(ref _data.CountString, ref _data.StringIds, ref _data.Strings, id);

    /// <summary>
    /// The stored text of <paramref name="id"/>; on a miss <paramref name="defaultValue"/>, which is then stored
    /// without raising <see cref="SavedTimes"/> (an absent or unencodable default is returned but not stored, with an error).
    /// </summary>
    public string GetString(ushort id, string defaultValue)
    {
        lock (_lock)
        {
            int at = Array.IndexOf(_data.StringIds, id);
            if (at >= 0)
            {
                return _data.Strings[at];
            }
        }
        if (RefuseText(nameof(GetString), id, defaultValue))
        {
            return defaultValue;
        }
        return Get(ref _data.CountString, ref _data.StringIds, ref _data.Strings, id, defaultValue, nameof(GetString), "texts");
    }

    /// <summary>The current array of text ids itself, not a copy: adding or removing a text id later replaces the array, so this one keeps the old ids.</summary>
    public ushort[] GetAllIdsOfString()
    {
        lock (_lock)
        {
            return _data.StringIds;
        }
    }

    private void Save<T>(ref ushort count, ref ushort[] ids, ref T[] values, ushort id, T value, string operation, string typeName)
    {
        bool stored;
        lock (_lock)
        {
            stored = SavableAPIUtils.Update(ref count, ref ids, ref values, id, value);
            if (stored)
            {
                // Raised after the change: a write that copied the content before it is always followed by another.
                Interlocked.Increment(ref _savedTimes);
            }
        }
        if (!stored)
        {
            LogFull(operation, id, typeName);
        }
    }

    private void Delete<T>(ref ushort count, ref ushort[] ids, ref T[] values, ushort id)
    {
        lock (_lock)
        {
            SavableAPIUtils.Delete(ref ids, ref values, ref count, id);
            Interlocked.Increment(ref _savedTimes);
        }
    }

    private T Get<T>(ref ushort count, ref ushort[] ids, ref T[] values, ushort id, T defaultValue, string operation, string typeName)
    {
        T result;
        bool refused;
        lock (_lock)
        {
            result = SavableAPIUtils.GetValue(ref count, ref ids, ref values, id, defaultValue);
            refused = count == SavableAPIUtils.MaxCount && Array.IndexOf(ids, id) < 0;
        }
        if (refused)
        {
            LogFull(operation, id, typeName);
        }
        return result;
    }

    private bool RefuseText(string operation, ushort id, string? text)
    {
        if (IsWritableText(text))
        {
            return false;
        }
        string reason = text is null
            ? "the text is absent (null); a save file holds only present texts"
            : "the text holds an unpaired surrogate, which UTF-8 cannot encode";
        _log.Error($"{operation}: id {id} refused for save file '{_path}': {reason}; nothing was changed");
        return true;
    }

    private void LogFull(string operation, ushort id, string typeName) =>
        _log.Error($"{operation}: id {id} refused for save file '{_path}': the {typeName} already hold "
            + $"{SavableAPIUtils.MaxCount} entries, the most a 16-bit count can state; nothing was changed");
}
