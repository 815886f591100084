/*
 * Exercises the list extensions on growable lists and on arrays, which take different overloads: a
 * List<T> is changed directly, while an array is copied, changed as a list and written back. Bad
 * input is checked through a table of actions, each run under a log capture so that the exact
 * warning and the unchanged content can be compared. The remaining tests cover range swaps,
 * rotation, seeded random operations, containment and text output. Many of them compare lists
 * through the ToString(true) extension, so a fault there shows up in many tests at once.
 */
using MatchStack.Engine.Diagnostics;
using MatchStack.Engine.Hosting;
using MatchStack.Util;

namespace MatchStack.Tests.Util;

public sealed class ExtensionMethodsListTests
{
    /// <summary>
    /// Each element equals its own index, so an expected text such as "[4,0,1,2,3]" shows directly
    /// which position every element came from.
    /// </summary>
    private static List<int> Numbers(int count) => Enumerable.Range(0, count).ToList();

    /// <summary>
    /// Runs the action under a log capture and copies the warnings into a new list before the
    /// capture is disposed. Actions without a useful result return a dummy 0 because a Func has to
    /// return something.
    /// </summary>
    private static (List<string> Warnings, T Result) Run<T>(Func<T> action)
    {
        using var log = Log.Capture();
        var result = action();
        return (log.Warnings.ToList(), result);
    }

    /// <summary>
    /// Each row holds a label, an action, the one warning expected and the content afterwards. Rows
    /// without a list return null and leave the content text unused. Some rows also fix the order
    /// of the checks: range (9, 1) on four elements is both reversed and out of range, and the
    /// range warning "9 &gt; 4" wins. The one-element shifts have to be refused before the modulo,
    /// whose divisor count - 1 would be 0.
    /// </summary>
    public static TheoryData<string, Func<object?>, string, string> Warnings => new()
    {
        { "swap on no list", () => { ((List<int>?)null).Swap(0, 1); return null; }, "Can't swap indexes, the list is null", "" },
        { "swap past the end", () => { var l = Numbers(5); l.Swap(2, 7); return l; }, "Can't swap indexes, the list is out of range : 7 > 5", "[0,1,2,3,4]" },
        { "swap at the count", () => { var l = Numbers(5); l.Swap(5, 1); return l; }, "Can't swap indexes, the list is out of range : 5 > 5", "[0,1,2,3,4]" },
        { "swap range on no list", () => { ((List<int>?)null).SwapRange(new IndexRange(0, 1), new IndexRange(2, 3)); return null; }, "Can't swap index range, the list is null", "" },
        { "swap range on no array", () => { ((int[]?)null).SwapRange(new IndexRange(0, 1), new IndexRange(2, 3)); return null; }, "Can't swap index range, the list is null", "" },
        { "swap range reversed", () => { var l = Numbers(6); l.SwapRange(new IndexRange(2, 1), new IndexRange(4, 5)); return l; }, "Can't swap index range, baseRange.end < baseRange.start OR destRange.end < destRange.start", "[0,1,2,3,4,5]" },
        { "swap range past the end", () => { var l = Numbers(6); l.SwapRange(new IndexRange(0, 1), new IndexRange(4, 6)); return l; }, "Can't swap index range, the list is out of range : 6 > 6", "[0,1,2,3,4,5]" },
        { "swap range largest bound named", () => { var a = Numbers(4).ToArray(); a.SwapRange(new IndexRange(9, 1), new IndexRange(2, 3)); return a; }, "Can't swap index range, the list is out of range : 9 > 4", "[0,1,2,3]" },
        { "shuffle no list", () => { ((List<int>?)null).Shuffle(new RandomSource(1)); return null; }, "Can't shuffle, the list is null", "" },
        { "shift no list", () => { ((List<int>?)null).Shift(1); return null; }, "Can't shift, the list is null", "" },
        { "shift no array", () => { ((int[]?)null).Shift(2); return null; }, "Can't shift, the list is null", "" },
        { "shift one element", () => { var l = Numbers(1); l.Shift(1); return l; }, "Can't shift, the list does not have enough elements", "[0]" },
        { "shift one element array", () => { var a = new[] { 4 }; a.Shift(-3); return a; }, "Can't shift, the list does not have enough elements", "[4]" },
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public void Tested_bad_input_logs_its_exact_warning_and_changes_nothing(string name, Func<object?> action, string warning, string after)
    {
        // The label only identifies the row in the test results; the discard marks it as
        // deliberately unused.
        _ = name;
        var (warnings, result) = Run(action);

        Assert.Equal(new[] { warning }, warnings);
        // Both List<int> and int[] match IList<int>, so one check serves both kinds of row, and a
        // null result skips it.
        if (result is IList<int> list)
        {
            Assert.Equal(after, list.ToString(true));
        }
    }

    /// <summary>
    /// For runs 1..3 and 5..6, a copy of 1,2,3 is inserted at 5, then three elements are removed at
    /// 1. Insertion and removal cancel out, so 5,6 again start at index 5, where they are removed
    /// before being inserted at 1. The result is 0,5,6,4,1,2,3,7,8,9. Element 4 moves from index 4
    /// to 3 because the runs differ in length. Identical runs must come out unchanged.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 5, 6, "[0,5,6,4,1,2,3,7,8,9]")] // runs of different lengths
    [InlineData(5, 6, 1, 3, "[0,5,6,4,1,2,3,7,8,9]")] // the same runs given the other way round
    [InlineData(0, 0, 9, 9, "[9,1,2,3,4,5,6,7,8,0]")]
    [InlineData(4, 4, 4, 4, "[0,1,2,3,4,5,6,7,8,9]")]
    public void SwapRange_exchanges_two_runs_and_keeps_the_rest_in_order(int a0, int a1, int b0, int b1, string expected)
    {
        var list = Numbers(10);
        var array = Numbers(10).ToArray();

        var (warnings, _) = Run(() =>
        {
            list.SwapRange(new IndexRange(a0, a1), new IndexRange(b0, b1));
            array.SwapRange(new IndexRange(a0, a1), new IndexRange(b0, b1));
            return 0;
        });

        Assert.Empty(warnings);
        Assert.Equal(expected, list.ToString(true));
        Assert.Equal(expected, array.ToString(true));
    }

    /// <summary>
    /// Three elements give a divisor of 2. Offset 3 leaves 1, so C moves to the front; -7 leaves
    /// -1, because the C# remainder keeps the sign of the dividend, so A moves to the end.
    /// </summary>
    [Theory]
    [InlineData(1, "C,A,B")]
    [InlineData(-1, "B,C,A")]
    [InlineData(2, "A,B,C")] // 2 remainder (3 - 1) is 0
    [InlineData(3, "C,A,B")]
    [InlineData(-7, "B,C,A")]
    public void Shift_rotates_by_the_offset_modulo_count_minus_one(int offset, string expected)
    {
        var list = new List<string> { "A", "B", "C" };
        var array = new[] { "A", "B", "C" };

        var (warnings, _) = Run(() =>
        {
            list.Shift(offset);
            array.Shift(offset);
            return 0;
        });

        Assert.Empty(warnings);
        Assert.Equal(expected, string.Join(",", list));
        Assert.Equal(expected, string.Join(",", array));
    }

    /// <summary>
    /// Offset 4 equals the divisor, leaves 0 and changes nothing, where a plain modulo by the count
    /// would rotate by four. Offset 5 leaves 1, and -7 leaves -3, which moves 0,1,2 to the end.
    /// </summary>
    [Theory]
    [InlineData(4, "[0,1,2,3,4]")]
    [InlineData(5, "[4,0,1,2,3]")]
    [InlineData(-7, "[3,4,0,1,2]")]
    public void Shift_of_five_uses_a_divisor_of_four(int offset, string expected)
    {
        var list = Numbers(5);

        list.Shift(offset);

        Assert.Equal(expected, list.ToString(true));
    }

    /// <summary>
    /// The zero check comes before the null check in both overloads, so a missing list draws no
    /// warning here, unlike with any other offset.
    /// </summary>
    [Fact]
    public void Shift_by_zero_does_nothing_even_without_a_list()
    {
        var (warnings, _) = Run(() =>
        {
            ((List<int>?)null).Shift(0);
            ((int[]?)null).Shift(0);
            return 0;
        });

        Assert.Empty(warnings);
    }

    [Fact]
    public void Shuffle_and_random_picks_keep_the_elements_and_follow_the_seed()
    {
        List<int> ShuffledWith(int seed)
        {
            var list = Numbers(20);
            list.Shuffle(new RandomSource(seed));
            return list;
        }

        var first = ShuffledWith(7);
        // Sorting the result shows that nothing was lost or duplicated; the next two lines check
        // that the same seed repeats the order and that the order really changed.
        Assert.Equal(Numbers(20), first.Order());
        Assert.Equal(first, ShuffledWith(7));
        Assert.NotEqual(Numbers(20), first);
    }

    [Fact]
    public void Shuffle_draws_each_partner_from_the_whole_list()
    {
        // Three swaps with partners from all three places give 27 equally likely paths onto six orders: three orders
        // come 5 times in 27 and three 4 times. A partner drawn only from the places not yet visited would make
        // every order equally likely (1 in 6, 4,500 of 27,000).
        var rng = new RandomSource(5);
        var seen = new Dictionary<string, int>();
        // One random source serves all rounds; creating it anew with the same seed inside the loop
        // would yield the same order 27,000 times.
        for (var i = 0; i < 27_000; i++)
        {
            var list = Numbers(3);
            list.Shuffle(rng);
            var order = list.ToString(true);
            seen[order] = seen.GetValueOrDefault(order) + 1;
        }

        foreach (var (order, paths) in new[] { ("[0,1,2]", 4), ("[0,2,1]", 5), ("[1,0,2]", 5), ("[1,2,0]", 5), ("[2,0,1]", 4), ("[2,1,0]", 4) })
        {
            // Each path is expected about 1,000 times, so the bands are 3,750 to 4,250 and 4,750
            // to 5,250. An even shuffle's 4,500 falls between them and fails for every order.
            Assert.InRange(seen.GetValueOrDefault(order), (paths * 1000) - 250, (paths * 1000) + 250);
        }
    }

    [Fact]
    public void GetRandomValue_picks_an_element_or_the_empty_value()
    {
        var rng = new RandomSource(1);

        Assert.Null(new List<string>().GetRandomValue(rng));
        Assert.Equal(0, new List<int>().GetRandomValue(rng));
        Assert.Contains(new List<int> { 3, 5, 8 }.GetRandomValue(rng), new[] { 3, 5, 8 });
    }

    /// <summary>
    /// A negative amount passes the length check and never enters the picking loop, so it gives an
    /// empty list, while asking for too many gives null. In the table, -1 stands for that null.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 3)]
    [InlineData(4, 4, 4)]
    [InlineData(4, 0, 0)]
    [InlineData(4, -2, 0)]
    [InlineData(4, 5, -1)] // more than the source holds: none
    public void GetDistinctRandomValues_picks_distinct_positions(int count, int amount, int expectedCount)
    {
        var source = Numbers(count);

        var picked = source.GetDistinctRandomValues(amount, new RandomSource(1));

        if (expectedCount < 0)
        {
            Assert.Null(picked);
            return;
        }

        Assert.Equal(expectedCount, picked!.Count);
        Assert.Equal(expectedCount, picked.Distinct().Count());
        Assert.All(picked, v => Assert.Contains(v, source));
        // Picked values are removed from a copy, so the source must keep all its elements in
        // order.
        Assert.Equal(Numbers(count), source);
    }

    /// <summary>
    /// A position is used once, but its value may occur again: the first pick removes one "A" from
    /// the pool and the second pick takes the other.
    /// </summary>
    [Fact]
    public void GetDistinctRandomValues_can_repeat_equal_values_of_the_source()
    {
        var picked = new List<string> { "A", "A" }.GetDistinctRandomValues(2, new RandomSource(1));

        Assert.Equal(new[] { "A", "A" }, picked);
    }

    [Theory]
    [InlineData("A,B", "A,A", true)]
    [InlineData("A", "A,B", false)]
    [InlineData("A,B,C", "C,A", true)]
    [InlineData("A", "", true)]
    [InlineData("", "A", false)]
    public void ContainsAll_asks_whether_every_value_occurs(string source, string values, bool expected)
    {
        // Splitting an empty string would give one empty element rather than none, so the empty
        // case is handled separately.
        static List<string> Split(string s) => s.Length == 0 ? new List<string>() : s.Split(',').ToList();

        Assert.Equal(expected, Split(source).ContainsAll(Split(values)));
    }

    [Fact]
    public void ToString_shows_the_content_without_spaces_or_the_default_text()
    {
        Assert.Equal("[1,2,3]", new List<int> { 1, 2, 3 }.ToString(true));
        Assert.Equal("[]", new List<int>().ToString(true));
        // A null element becomes empty text between its commas instead of throwing.
        Assert.Equal("[a,,b]", new List<string?> { "a", null, "b" }.ToString(true));

        // Without the content it is the type's own text, whatever the list holds.
        Assert.Equal("System.Collections.Generic.List`1[System.Int32]", new List<int> { 1 }.ToString(false));
        Assert.Equal("System.String[]", new[] { "a", "b" }.ToString(false));
    }

    [Fact]
    public void Swap_exchanges_two_elements_of_a_list_or_an_array()
    {
        var list = Numbers(4);
        var array = Numbers(4).ToArray();

        list.Swap(0, 3);
        // Swapping a position with itself has to leave the array unchanged.
        array.Swap(2, 2);

        Assert.Equal("[3,1,2,0]", list.ToString(true));
        Assert.Equal("[0,1,2,3]", array.ToString(true));
    }
}
