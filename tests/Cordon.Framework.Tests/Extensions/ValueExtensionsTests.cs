/*
 * Checks small helpers for floats, vectors, lists, queues, enums and pointer drags. Most tests are
 * tables of inputs and results chosen around boundaries, ties and empty input, and those on
 * refused calls often also confirm that the data is unchanged. Random helpers are tested either
 * with a generator passed in or inside an entered runtime scope, and seeds keep those runs
 * repeatable.
 */
using System.Numerics;
using Cordon.Engine.Core;
using MVornUtils.ExtensionMethods;

namespace Cordon.Framework.Tests.Extensions;

public class ValueExtensionsTests
{
    public enum Suit
    {
        Clubs,
        Hearts,
        Spades,
    }

    /// <summary>
    /// Has no members, so a random pick from it has nothing to return and must throw.
    /// </summary>
    public enum Nothing
    {
    }

    /// <summary>
    /// Both ends of the range are valid results, and the sign of the input decides between them:
    /// 540 gives 180 and -540 gives -180. Just past the end it wraps, so 181 becomes 181 - 360 =
    /// -179.
    /// </summary>
    [Theory]
    [InlineData(540f, 180f)]
    [InlineData(-190f, 170f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(181f, -179f)]
    [InlineData(-540f, -180f)]
    [InlineData(725f, 5f)]
    [InlineData(0f, 0f)]
    public void Wrap180(float angle, float expected) => Assert.Equal(expected, angle.Wrap180());

    /// <summary>
    /// The result lies from 0 up to but not including 1. Negative input wraps upwards, so -0.25
    /// becomes 0.75, and whole numbers give 0.
    /// </summary>
    [Theory]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(-2f, 0f)]
    [InlineData(0.75f, 0.75f)]
    public void Wrap1(float value, float expected) => Assert.Equal(expected, value.Wrap1());

    /// <summary>
    /// The fraction is measured from the next lower whole number: -1.25 is 0.75 above -2. Cutting
    /// off the whole part would give -0.25.
    /// </summary>
    [Theory]
    [InlineData(-1.25f, 0.75f)]
    [InlineData(3.5f, 0.5f)]
    [InlineData(2f, 0f)]
    public void GetFraction(float value, float expected) => Assert.Equal(expected, value.GetFraction());

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(-3.5f, -4)]
    [InlineData(2.49f, 2)]
    [InlineData(2.51f, 3)]
    public void RoundToInt_sends_halves_to_the_even_neighbour(float value, int expected) => Assert.Equal(expected, value.RoundToInt());

    [Theory]
    [InlineData(-1f, 0f, 2f, 0f)]
    [InlineData(3f, 0f, 2f, 2f)]
    [InlineData(1f, 0f, 2f, 1f)]
    [InlineData(2f, 0f, 2f, 2f)]
    public void Clamp(float value, float min, float max, float expected) => Assert.Equal(expected, value.Clamp(min, max));

    [Fact]
    public void Zero_tests_are_strict_about_the_processors_smallest_float()
    {
        float eps = FloatExtensionMethods.Epsilon;
        // The smallest usable float depends on whether the processor keeps denormal numbers or
        // flushes them to zero, so either value is accepted.
        Assert.True(eps == float.Epsilon || eps == FloatExtensionMethods.MinNormal);
        Assert.True(0f.IsEqualToZero());
        Assert.False(0f.NotEqualToZero());
        Assert.False(eps.IsEqualToZero());
        // At exactly the epsilon both tests answer false, so one is not the negation of the other.
        // Code that needs the opposite of IsEqualToZero must not swap in NotEqualToZero.
        Assert.False(eps.NotEqualToZero());
        Assert.False((-eps).NotEqualToZero());
        Assert.True(1e-30f.NotEqualToZero());
        Assert.True((-1e-30f).NotEqualToZero());
        Assert.False(1e-30f.IsEqualToZero());
    }

    [Fact]
    public void Bool_and_queue_helpers()
    {
        Assert.False(true.Invert());
        Assert.Equal(1, true.ToInt());
        Assert.Equal(0, false.ToInt());

        var queue = new Queue<int>([1]);
        // The items are appended to the existing queue, behind the 1 it already holds.
        queue.ToQueue([2, 3]);
        Assert.Equal([1, 2, 3], queue);
    }

    public static TheoryData<Vector3[], Vector3> ClosestCases => new()
    {
        { [], Vector3.Zero },
        { [new(5, 0, 0)], new(5, 0, 0) },
        { [new(3, 0, 0), new(-3, 0, 0)], new(3, 0, 0) },
        { [new(9, 0, 0), new(0, 2, 0), new(0, -2, 0), new(1, 1, 1)], new(1, 1, 1) },
        { [new(0, 0, 4), new(0, 4, 0)], new(0, 0, 4) },
    };

    /// <summary>
    /// Ties go to the point listed first, as with (3, 0, 0) and (-3, 0, 0). In the four-point row
    /// (1, 1, 1) wins with a distance of about 1.73 against 2 and 9.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosestCases))]
    public void GetClosest_keeps_the_first_of_equally_near_points(Vector3[] points, Vector3 expected) =>
        Assert.Equal(expected, Vector3.Zero.GetClosest(points));

    /// <summary>
    /// The receiver is far from zero here, which rules out that an empty sequence returns the
    /// receiver itself.
    /// </summary>
    [Fact]
    public void GetClosest_an_empty_sequence_gives_the_origin_even_far_from_it() =>
        Assert.Equal(Vector3.Zero, new Vector3(100, 100, 100).GetClosest([]));

    [Fact]
    public void Vector_component_helpers()
    {
        // Vector3 is a value type and the helpers return changed copies, so each line below starts
        // again from (1, 2, 3).
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v.SetX(9));
        Assert.Equal(new Vector3(1, 9, 3), v.SetY(9));
        Assert.Equal(new Vector3(1, 2, 9), v.SetZ(9));
        Assert.Equal(new Vector3(2, 2, 3), v.AddX(1));
        Assert.Equal(new Vector3(1, 3, 3), v.AddY(1));
        Assert.Equal(new Vector3(1, 2, 4), v.AddZ(1));
        Assert.Equal(new Vector2(1, 2), v.ToVector2());
        Assert.Equal(new Vector3(1, 2, 7), new Vector2(1, 2).ToVector3(7));
        Assert.Equal(new Vector3(1, 2, 7), new Vector2(1, 2).SetZ(7));
        Assert.Equal(new Vector2(5, 2), new Vector2(1, 2).SetX(5));
        Assert.Equal(new Vector2(1, 5), new Vector2(1, 2).SetY(5));
        Assert.Equal(new Vector2(2, 2), new Vector2(1, 2).AddX(1));
        Assert.Equal(new Vector2(1, 3), new Vector2(1, 2).AddY(1));
        Assert.Equal(new Vector3(2, 3, 4), v.GetMidPoint(new Vector3(3, 4, 5)));
        Assert.Equal(5f, Vector3.Zero.GetDistanceTo(new Vector3(3, 4, 0)));
    }

    /// <summary>
    /// The new index refers to the list before the element is taken out. Moving 0 to 2 puts A
    /// before C and gives BACD; moving 0 to 1 puts A before B, where it already is. Index 4, the
    /// count, means the end.
    /// </summary>
    public static TheoryData<int, int, string> MoveCases => new()
    {
        { 0, 2, "BACD" },
        { 3, 1, "ADBC" },
        { 0, 4, "BCDA" },
        { 2, 2, "ABCD" },
        { 1, 0, "BACD" },
        { 0, 1, "ABCD" },
        { 3, 0, "DABC" },
        { 3, 4, "ABCD" },
    };

    [Theory]
    [MemberData(nameof(MoveCases))]
    public void Move_puts_the_element_just_before_the_one_at_the_new_index(int oldIndex, int newIndex, string expected)
    {
        var list = new List<char>("ABCD");
        list.Move(oldIndex, newIndex);
        Assert.Equal(expected, new string([.. list]));

        var byItem = new List<char>("ABCD");
        // The letters are all different, so finding the element by value must lead to the same
        // result as its index.
        byItem.Move("ABCD"[oldIndex], newIndex);
        Assert.Equal(expected, new string([.. byItem]));
    }

    /// <summary>
    /// The two limits differ: 4 is refused as an old index, since no element is there, while a new
    /// index is refused only from 5 upwards.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(4, 0)]
    [InlineData(0, 5)]
    [InlineData(0, -1)]
    public void Move_outside_the_list_is_refused_and_changes_nothing(int oldIndex, int newIndex)
    {
        var list = new List<char>("ABCD");
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Move(oldIndex, newIndex));
        Assert.Equal("ABCD", new string([.. list]));
    }

    [Fact]
    public void Move_of_an_item_not_in_the_list_is_refused()
    {
        var list = new List<char>("ABCD");
        // Assert.Throws demands the exact type, so the ArgumentOutOfRangeException of the index
        // overload would fail here. A missing item has to be detected before any index is used.
        Assert.Throws<ArgumentException>(() => list.Move('Z', 0));
        Assert.Equal("ABCD", new string([.. list]));
    }

    public static TheoryData<Vector3[], char, Vector3[]> SortCases => new()
    {
        { [new(3, 0, 0), new(1, 5, 0), new(2, -1, 9)], 'x', [new(1, 5, 0), new(2, -1, 9), new(3, 0, 0)] },
        { [new(3, 0, 0), new(1, 5, 0), new(2, -1, 9)], 'y', [new(2, -1, 9), new(3, 0, 0), new(1, 5, 0)] },
        { [new(3, 0, 2), new(1, 5, 0), new(2, -1, 1)], 'z', [new(1, 5, 0), new(2, -1, 1), new(3, 0, 2)] },
        // Equal keys keep their input order.
        { [new(1, 2, 0), new(0, 0, 0), new(1, 1, 0), new(1, 0, 0)], 'x', [new(0, 0, 0), new(1, 2, 0), new(1, 1, 0), new(1, 0, 0)] },
    };

    [Theory]
    [MemberData(nameof(SortCases))]
    public void SortListV3_orders_by_one_axis_into_a_new_list(Vector3[] input, char axis, Vector3[] expected)
    {
        var data = new List<Vector3>(input);
        var sorted = Sort(data, axis);
        Assert.Equal(expected, sorted);
        Assert.NotSame(data, sorted);
        // The input must keep its order, because sorting happens in a separate list.
        Assert.Equal(input, data);
    }

    /// <summary>
    /// Lists with fewer than two items come back as the same instance, unlike longer ones. A caller
    /// that changes the result may therefore be changing its input.
    /// </summary>
    [Theory]
    [InlineData('x')]
    [InlineData('y')]
    [InlineData('z')]
    public void SortListV3_returns_a_short_list_itself(char axis)
    {
        var one = new List<Vector3> { new(1, 2, 3) };
        var none = new List<Vector3>();
        Assert.Same(one, Sort(one, axis));
        Assert.Same(none, Sort(none, axis));
    }

    private static List<Vector3> Sort(List<Vector3> data, char axis) => axis switch
    {
        'x' => data.SortListV3X(),
        'y' => data.SortListV3Y(),
        _ => data.SortListV3Z(),
    };

    [Fact]
    public void Random_items_come_from_the_runtime_generator_and_an_empty_list_is_refused()
    {
        var runtime = new GameRuntime(new RuntimeOptions { Seed = 7 });
        var list = new List<int> { 10, 20, 30 };
        var seen = new HashSet<int>();
        using (runtime.EnterScope())
        {
            for (int i = 0; i < 200; i++)
            {
                seen.Add(list.GetRandomItem());
            }
            Assert.Equal([10, 20, 30], seen.Order());

            // Three removals must empty the list and give each value once, which shows that the
            // item returned is also the item removed.
            var removed = new List<int> { list.RemoveRandomItem(), list.RemoveRandomItem(), list.RemoveRandomItem() };
            Assert.Empty(list);
            Assert.Equal([10, 20, 30], removed.Order());

            Assert.Throws<InvalidOperationException>(() => list.GetRandomItem());
            Assert.Throws<InvalidOperationException>(() => list.RemoveRandomItem());
            Assert.Contains(Suit.Clubs.GetRandomEnum(), Enum.GetValues<Suit>());
            // An enum without members is refused with the same exception type as an empty list.
            Assert.Throws<InvalidOperationException>(() => default(Nothing).GetRandomEnum());
        }
        // Outside a running runtime there is no shared generator.
        Assert.Throws<InvalidOperationException>(() => new List<int> { 1 }.GetRandomItem());

        var a = new GameRandom(3);
        var b = new GameRandom(3);
        // Equal seeds must give the same 20 picks, so the choice depends only on the generator
        // passed in.
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => new List<int> { 1, 2, 3, 4 }.GetRandomItem(a)),
            Enumerable.Range(0, 20).Select(_ => new List<int> { 1, 2, 3, 4 }.GetRandomItem(b)));
    }

    [Fact]
    public void ShuffleList_is_a_permutation_and_follows_its_generator()
    {
        var list = Enumerable.Range(0, 50).ToList();
        // No scope has been entered here, so shuffling without a generator must work outside a
        // runtime, unlike GetRandomItem.
        list.ShuffleList();
        Assert.Equal(Enumerable.Range(0, 50), list.Order());

        var first = Enumerable.Range(0, 50).ToList();
        var second = Enumerable.Range(0, 50).ToList();
        first.ShuffleList(new Random(5));
        second.ShuffleList(new Random(5));
        Assert.Equal(first, second);
        // Without this check, a shuffle that moved nothing would pass the comparisons above.
        Assert.NotEqual(Enumerable.Range(0, 50), first);
    }

    [Fact]
    public void GetDragDirection_is_the_sign_of_the_drag_on_each_axis()
    {
        var runtime = new GameRuntime();
        runtime.Input.SetPointer(new Vector2(100, 50), false);
        runtime.Tick(0.02f);
        using var scope = runtime.EnterScope();
        // The drag runs from the given start to the pointer at (100, 50): 100 - 40 is positive and
        // 50 - 80 negative, giving (1, -1). An axis without movement gives 0.
        Assert.Equal(new Vector2(1, -1), new Vector2(40, 80).GetDragDirection());
        Assert.Equal(new Vector2(-1, 0), new Vector2(140, 50).GetDragDirection());
        Assert.Equal(Vector2.Zero, new Vector2(100, 50).GetDragDirection());
    }
}
