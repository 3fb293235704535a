using System.Numerics;
using Cordon.Engine.Core;
using Cordon.Engine.SceneGraph;
using Cordon.Engine.Mathematics;

namespace MVornUtils.ExtensionMethods;

/// <summary>Operations on lists: sorting by position, random picks, moving an element, shuffling.</summary>
public static class ListExtensionMethods
{
    /// <summary>A new list of the objects ordered by the distance of their world positions from <paramref name="mesureFrom"/>, nearest first; equal distances keep their input order.</summary>
    public static List<SceneObject> SortByDistance(this IEnumerable<SceneObject> objects, Vector3 mesureFrom) =>
        [.. objects.OrderBy(o => StableMath.Distance(o.Transform.Position, mesureFrom))];

    /// <summary>A list of fewer than 2 points itself; otherwise a new list by ascending x, equal keys keeping their input order.</summary>
    public static List<Vector3> SortListV3X(this List<Vector3> data) => data.Count < 2 ? data : [.. data.OrderBy(v => v.X)];

    /// <summary>A list of fewer than 2 points itself; otherwise a new list by ascending y, equal keys keeping their input order.</summary>
    public static List<Vector3> SortListV3Y(this List<Vector3> data) => data.Count < 2 ? data : [.. data.OrderBy(v => v.Y)];

    /// <summary>A list of fewer than 2 points itself; otherwise a new list by ascending z, equal keys keeping their input order.</summary>
    public static List<Vector3> SortListV3Z(this List<Vector3> data) => data.Count < 2 ? data : [.. data.OrderBy(v => v.Z)];

    /// <summary>
    /// The element at an index drawn uniformly from 0 to count − 1 with the random generator of the runtime ticking on
    /// this thread. An empty list is refused.
    /// </summary>
    public static T GetRandomItem<T>(this IList<T> list) => list.GetRandomItem(CurrentRandom(nameof(GetRandomItem)));

    /// <summary>The same with a given random generator.</summary>
    public static T GetRandomItem<T>(this IList<T> list, GameRandom random) => list[RandomIndex(list, random, nameof(GetRandomItem))];

    /// <summary>Removes and returns the element at an index drawn as <see cref="GetRandomItem{T}(IList{T})"/> draws it. An empty list is refused.</summary>
    public static T RemoveRandomItem<T>(this IList<T> list) => list.RemoveRandomItem(CurrentRandom(nameof(RemoveRandomItem)));

    /// <summary>The same with a given random generator.</summary>
    public static T RemoveRandomItem<T>(this IList<T> list, GameRandom random)
    {
        int index = RandomIndex(list, random, nameof(RemoveRandomItem));
        T item = list[index];
        list.RemoveAt(index);
        return item;
    }

    /// <summary>
    /// Takes the element at <paramref name="oldIndex"/> out and puts it back just before the element that stood at
    /// <paramref name="newIndex"/> (at the end for <paramref name="newIndex"/> = count): moving 0 to 2 in A, B, C, D gives
    /// B, A, C, D. An old index outside [0, count) or a new one outside [0, count] is refused, leaving the list as it was.
    /// </summary>
    public static void Move<T>(this IList<T> list, int oldIndex, int newIndex)
    {
        if ((uint)oldIndex >= (uint)list.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(oldIndex), oldIndex, $"the list has {list.Count} elements");
        }
        if ((uint)newIndex > (uint)list.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(newIndex), newIndex, $"the list has {list.Count} elements; the new index may be at most {list.Count}");
        }
        T item = list[oldIndex];
        list.RemoveAt(oldIndex);
        list.Insert(newIndex > oldIndex ? newIndex - 1 : newIndex, item);
    }

    /// <summary>Moves the first occurrence of <paramref name="item"/> as <see cref="Move{T}(IList{T}, int, int)"/> does; an item not in the list is refused.</summary>
    public static void Move<T>(this IList<T> list, T item, int newIndex)
    {
        int oldIndex = list.IndexOf(item);
        if (oldIndex < 0)
        {
            throw new ArgumentException($"the item {item} is not in the list", nameof(item));
        }
        list.Move(oldIndex, newIndex);
    }

    /// <summary>Shuffles in place (Fisher–Yates) with a new generator seeded from the clock, so every call differs.</summary>
    public static void ShuffleList<T>(this IList<T> list)
    {
#pragma warning disable RS0030 // Documented to differ on every call: the one unseeded generator, never used by the simulation.
        list.ShuffleList(new Random());
#pragma warning restore RS0030
    }

    /// <summary>Shuffles in place with a given generator: while n > 1, swap a uniformly drawn k in [0, n − 1] with n − 1.</summary>
    public static void ShuffleList<T>(this IList<T> list, Random random)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
            n--;
        }
    }

    private static GameRandom CurrentRandom(string operation) =>
        GameRuntime.Current?.Random
        ?? throw new InvalidOperationException($"{operation} needs the runtime that is ticking on this thread; none is");

    private static int RandomIndex<T>(IList<T> list, GameRandom random, string operation)
    {
        if (list.Count == 0)
        {
            throw new InvalidOperationException($"{operation} needs at least one element; the list is empty");
        }
        return random.Range(0, list.Count);
    }
}
