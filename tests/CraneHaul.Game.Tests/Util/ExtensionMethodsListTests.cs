/*
 * Checks the in-place list operations Swap, SwapRange, Shuffle and Shift, for their results and
 * for how they refuse bad arguments. A refused call throws nothing: it logs one error and leaves
 * the list as it was. Each test therefore opens a log capture before the call, where it cares
 * about messages, and compares both the list and the captured text. The exact wording of the
 * messages is part of what is tested.
 */
using CraneHaul.Engine.Core;
using CustomPackages;

namespace CraneHaul.Game.Tests.Util;

public class ExtensionMethodsListTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before each one and keeps the
    /// expected errors off standard error.
    /// </summary>
    public ExtensionMethodsListTests()
    {
        Log.ToStandardError = false;
    }

    /// <summary>
    /// Each value equals its index, so an expected array shows directly which element moved where.
    /// </summary>
    private static List<int> Numbers(int count)
    {
        var list = new List<int>();
        for (int i = 0; i < count; i++)
        {
            list.Add(i);
        }

        return list;
    }

    private static List<char> Letters(string text) => new(text);

    /// <summary>
    /// An index equal to the count is already out of range, which gives the message 5 &gt; 5 for a
    /// list of five. When both indexes are bad, as with 7 and 6, the first one is reported.
    /// </summary>
    [Theory]
    [InlineData(0, 4, new[] { 4, 1, 2, 3, 0 }, null)]
    [InlineData(3, 1, new[] { 0, 3, 2, 1, 4 }, null)]
    [InlineData(2, 2, new[] { 0, 1, 2, 3, 4 }, null)]
    [InlineData(1, 5, new[] { 0, 1, 2, 3, 4 }, "Can't swap indexes, the list is out of range : 5 > 5")]
    [InlineData(5, 1, new[] { 0, 1, 2, 3, 4 }, "Can't swap indexes, the list is out of range : 5 > 5")]
    [InlineData(7, 6, new[] { 0, 1, 2, 3, 4 }, "Can't swap indexes, the list is out of range : 7 > 5")]
    [InlineData(-1, 2, new[] { 0, 1, 2, 3, 4 }, "Can't swap indexes, negative index : -1")]
    public void Swap_exchanges_in_range_elements_or_logs_and_keeps_the_list(int first, int second, int[] expected, string? error)
    {
        var list = Numbers(5);
        using var capture = Log.Capture();

        list.Swap(first, second);

        Assert.Equal(expected, list);
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void Every_operation_logs_a_null_list()
    {
        // These are extension methods, so calling them on null reaches their own check instead of
        // throwing at the call.
        List<int>? list = null;
        using var capture = Log.Capture();

        list.Swap(0, 1);
        list.SwapRange(0, 1, 2, 3);
        list.Shuffle();
        list.Shift(1);

        // One message per call, in call order; each operation has its own wording.
        Assert.Equal(
            new[]
            {
                "Can't swap indexes, the list is null",
                "Can't swap index range, the list is null",
                "Can't shuffle, the list is null",
                "Can't shift, the list is null",
            },
            capture.Messages(LogLevel.Error));
    }

    /// <summary>
    /// An offset of 1 brings the last element to the front. On four elements -1 and 3 are the same
    /// rotation, as are -3 and 1. An offset of 0 is accepted and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 4, 1, 2, 3 })]
    [InlineData(-1, new[] { 2, 3, 4, 1 })]
    [InlineData(3, new[] { 2, 3, 4, 1 })]
    [InlineData(-3, new[] { 4, 1, 2, 3 })]
    [InlineData(2, new[] { 3, 4, 1, 2 })]
    [InlineData(0, new[] { 1, 2, 3, 4 })]
    public void Shift_rotates_right_for_positive_offsets_and_left_for_negative_ones(int offset, int[] expected)
    {
        var list = new List<int> { 1, 2, 3, 4 };
        using var capture = Log.Capture();

        list.Shift(offset);

        Assert.Equal(expected, list);
        Assert.Empty(capture.Entries);
    }

    /// <summary>
    /// The size of the offset must be below the count, so even 0 is refused on an empty list.
    /// int.MinValue has no positive counterpart in int, so a check built on Math.Abs would throw
    /// here instead of logging.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(-4, 4)]
    [InlineData(9, 4)]
    [InlineData(int.MinValue, 4)]
    [InlineData(0, 0)]
    public void Shift_by_the_count_or_more_logs_and_keeps_the_list(int offset, int count)
    {
        var list = Numbers(count);
        using var capture = Log.Capture();

        list.Shift(offset);

        Assert.Equal(Numbers(count), list);
        Assert.Equal(new[] { "Can't shift, the list does not have enough elements" }, capture.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Too few elements to shuffle is not an error, unlike a shift of the empty list: nothing is
    /// logged.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffle_of_an_empty_or_one_element_list_changes_nothing(int count)
    {
        var list = Numbers(count);
        using var capture = Log.Capture();

        list.Shuffle();

        Assert.Equal(Numbers(count), list);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void Shuffle_keeps_every_element_and_repeats_under_the_same_seed()
    {
        var first = Numbers(20);
        var second = Numbers(20);

        // Shuffle draws from the shared GameRandom, so seeding it again before the second call
        // must replay the same order.
        GameRandom.Seed(1234);
        first.Shuffle();
        GameRandom.Seed(1234);
        second.Shuffle();

        Assert.Equal(first, second);
        Assert.NotEqual(Numbers(20), first);
        // Sorting comes last because it destroys the shuffled order; if the result is 0 to 19
        // again, no element was lost or doubled.
        first.Sort();
        Assert.Equal(Numbers(20), first);
    }

    /// <summary>
    /// Each range includes its start and excludes its end: 0 to 2 and 4 to 6 exchange ab with ef.
    /// Lengths may differ, in which case the elements between shift: a against def gives defbcagh.
    /// An empty range acts as an insertion point, so 1 to 1 against 3 to 4 moves d to index 1. A
    /// range swapped with itself changes nothing and is not an overlap error.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 4, 6, "efcdabgh")]
    [InlineData(4, 6, 0, 2, "efcdabgh")]
    [InlineData(0, 1, 3, 6, "defbcagh")]
    [InlineData(3, 6, 0, 1, "defbcagh")]
    [InlineData(0, 2, 2, 4, "cdabefgh")]
    [InlineData(0, 2, 4, 7, "efgcdabh")]
    [InlineData(1, 1, 3, 4, "adbcefgh")]
    [InlineData(3, 4, 1, 1, "adbcefgh")]
    [InlineData(2, 4, 2, 4, "abcdefgh")]
    public void SwapRange_exchanges_two_ranges_given_in_either_order(int baseFirst, int baseSecond, int destFirst, int destSecond, string expected)
    {
        var list = Letters("abcdefgh");
        using var capture = Log.Capture();

        list.SwapRange(baseFirst, baseSecond, destFirst, destSecond);

        Assert.Equal(expected, new string(list.ToArray()));
        Assert.Empty(capture.Entries);
    }

    /// <summary>
    /// Ranges overlap when the later start lies before the earlier range's end, and the message
    /// gives those two numbers in either argument order: 0 to 4 and 2 to 6 report 2 &lt; 4. An
    /// empty range strictly inside the other, such as 2 to 2 in 1 to 4, is refused as well.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 4, 8, "Can't swap index range, the list is out of range : 8 > 8")]
    [InlineData(9, 2, 4, 6, "Can't swap index range, the list is out of range : 9 > 8")]
    [InlineData(-1, 2, 4, 6, "Can't swap index range, negative index : -1")]
    [InlineData(2, 0, 4, 6, "Can't swap index range, the range ends before it starts : 2 > 0")]
    [InlineData(0, 2, 6, 4, "Can't swap index range, the range ends before it starts : 6 > 4")]
    [InlineData(0, 4, 2, 6, "Can't swap index range, the ranges overlap : 2 < 4")]
    [InlineData(2, 6, 0, 4, "Can't swap index range, the ranges overlap : 2 < 4")]
    [InlineData(1, 4, 2, 2, "Can't swap index range, the ranges overlap : 2 < 4")]
    public void SwapRange_rejects_bad_ranges_and_keeps_the_list(int baseFirst, int baseSecond, int destFirst, int destSecond, string error)
    {
        var list = Letters("abcdefgh");
        using var capture = Log.Capture();

        list.SwapRange(baseFirst, baseSecond, destFirst, destSecond);

        Assert.Equal("abcdefgh", new string(list.ToArray()));
        Assert.Equal(new[] { error }, capture.Messages(LogLevel.Error));
    }
}
