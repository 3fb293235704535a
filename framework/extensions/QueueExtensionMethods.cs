namespace MVornUtils.ExtensionMethods;

public static class QueueExtensionMethods
{
    /// <summary>Appends every element of <paramref name="list"/>, in order, to the back of <paramref name="queue"/> (which is not emptied first).</summary>
    public static void ToQueue<T>(this Queue<T> queue, IEnumerable<T> list)
    {
        foreach (var item in list)
        {
            queue.Enqueue(item);
        }
    }
}
