namespace Template.Scripts.Savable;

/// <summary>
/// The one algorithm behind all seven element types of a save container. An element type is a count, an id
/// array and a value array of that many elements; these operations replace the arrays (never resize them) when
/// an entry is added or removed, and overwrite one element when an existing entry changes.
/// </summary>
public static class SavableAPIUtils
{
    /// <summary>Most entries one element type can hold: its count is stored as an unsigned 16-bit number.</summary>
    public const ushort MaxCount = ushort.MaxValue;

    /// <summary>A new array of <paramref name="count"/> successive <see cref="IByteReader{T}.Read"/> results (the reader's fallback where its bytes are missing).</summary>
    public static T[] Create<T>(ushort count, IByteReader<T> reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var array = new T[count];
        for (int i = 0; i < array.Length; i++)
        {
            array[i] = reader.Read();
        }
        return array;
    }

    /// <summary>
    /// Sets the value of <paramref name="id"/>: overwrites the first entry with that id, or appends a new entry,
    /// replacing both arrays by arrays one element longer. Returns false, changing nothing, when a new entry is
    /// needed but the element type already holds <see cref="MaxCount"/> entries.
    /// </summary>
    public static bool Update<T>(ref ushort count, ref ushort[] ids, ref T[] array, ushort id, T value)
    {
        for (int i = 0; i < count; i++)
        {
            if (ids[i] == id)
            {
                array[i] = value;
                return true;
            }
        }
        if (count == MaxCount)
        {
            return false;
        }
        var newIds = new ushort[count + 1];
        var newArray = new T[count + 1];
        Array.Copy(ids, newIds, count);
        Array.Copy(array, newArray, count);
        newIds[count] = id;
        newArray[count] = value;
        count++;
        ids = newIds;
        array = newArray;
        return true;
    }

    /// <summary>
    /// Removes the last entry with <paramref name="id"/>, if any: both arrays are rebuilt without it, the other
    /// entries keep their order, and <paramref name="countArray"/> becomes the old id-array length minus one.
    /// </summary>
    public static void Delete<T>(ref ushort[] ids, ref T[] array, ref ushort countArray, ushort id)
    {
        int found = -1;
        for (int i = 0; i < ids.Length; i++)
        {
            if (ids[i] == id)
            {
                found = i;
            }
        }
        if (found < 0)
        {
            return;
        }
        var idList = new List<ushort>(ids);
        var valueList = new List<T>(array);
        idList.RemoveAt(found);
        valueList.RemoveAt(found);
        countArray = (ushort)(ids.Length - 1);
        ids = [.. idList];
        array = [.. valueList];
    }

    /// <summary>
    /// The value of the first entry with <paramref name="id"/>; when there is none, <paramref name="defaultValue"/>
    /// is stored as a new entry (see <see cref="Update{T}"/>) and returned.
    /// </summary>
    public static T GetValue<T>(ref ushort count, ref ushort[] ids, ref T[] array, ushort id, T defaultValue)
    {
        for (int i = 0; i < ids.Length; i++)
        {
            if (ids[i] == id)
            {
                return array[i];
            }
        }
        Update(ref count, ref ids, ref array, id, defaultValue);
        return defaultValue;
    }
}
