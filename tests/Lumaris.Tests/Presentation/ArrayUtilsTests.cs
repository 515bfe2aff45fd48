/*
 * Checks the ArrayUtils helpers: a descending comparer that lets a SortedList hold equal keys, an
 * in-place shuffle and a single-quoted JSON writer.
 */
using Lumaris.Engine;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation;

public class ArrayUtilsTests
{
    [Fact]
    public void SortedListWithDuplicateKeysReadsHighestFirstAndNewestFirstAmongEquals()
    {
        // SortedList rejects a key only when the comparer returns 0, which this one never does.
        // Its binary search compares an existing key with the new one, and 1 for equals places the
        // newcomer in front, so "c" lands before "b".
        var list = new SortedList<int, string>(new ArrayUtils.DuplicateKeyComparer<int>());
        list.Add(1, "a");
        list.Add(5, "b");
        list.Add(5, "c");

        Assert.Equal(new[] { "c", "b", "a" }, list.Values);
        Assert.Equal(new[] { 5, 5, 1 }, list.Keys);
    }

    [Theory]
    [InlineData(1, 2, 1)]
    [InlineData(2, 1, -1)]
    [InlineData(3, 3, 1)]
    public void ComparerIsDescendingAndNeverEqual(int x, int y, int expected)
    {
        Assert.Equal(expected, Math.Sign(new ArrayUtils.DuplicateKeyComparer<int>().Compare(x, y)));
    }

    [Fact]
    public void ShufflingOneElementLeavesItAndEveryPermutationOfThreeIsReachable()
    {
        // A fixed seed makes the sequence repeatable. Three elements have 3! = 6 orders, and the
        // loop stops early once all are seen, with 300 tries as the limit.
        Rng.Seed(12345);
        var single = new List<int> { 7 };
        ArrayUtils.ShuffleArray(single);
        Assert.Equal(new[] { 7 }, single);

        var seen = new HashSet<string>();
        for (int i = 0; i < 300 && seen.Count < 6; i++)
        {
            var three = new List<int> { 1, 2, 3 };
            ArrayUtils.ShuffleArray(three);
            Assert.Equal(new[] { 1, 2, 3 }, three.OrderBy(v => v));
            seen.Add(string.Join(",", three));
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void ArrayToStringWritesJsonWithSingleQuotes()
    {
        Assert.Equal("['a','b c']", ArrayUtils.ArrayToString(new[] { "a", "b c" }));
        Assert.Equal("[1,2]", ArrayUtils.ArrayToString(new List<int> { 1, 2 }));
    }
}
