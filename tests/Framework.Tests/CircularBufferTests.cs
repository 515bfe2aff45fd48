/*
 * Pins down a fixed-capacity buffer that overwrites its oldest item once full. Filled builds a
 * buffer through Add, and the tests then read its count, indices, enumeration and intervals.
 * Interval positions count from the oldest item, not from the storage slot, and the end position
 * is exclusive.
 */
using Lumaris.Framework;
using Xunit;

namespace Framework.Tests;

public class CircularBufferTests
{
    private static CircularBuffer<string> Filled(int capacity, params string[] items)
    {
        var buffer = new CircularBuffer<string>(capacity);
        foreach (var item in items) buffer.Add(item);
        return buffer;
    }

    /// <summary>
    /// firstIndex is the storage slot of the oldest item. In the last row, seven additions to three
    /// slots put g in slot 6 % 3 = 0, which leaves e, the oldest, in slot 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b", "c", "d" }, 3, "b,c,d", 1)]
    [InlineData(new[] { "a", "b" }, 2, "a,b", 0)]
    [InlineData(new string[0], 0, "", 0)]
    [InlineData(new[] { "a", "b", "c", "d", "e", "f", "g" }, 3, "e,f,g", 1)]
    public void Enumerates_oldest_first(string[] added, int count, string expected, int firstIndex)
    {
        var buffer = Filled(3, added);
        Assert.Equal(count, buffer.Count);
        Assert.Equal(expected, string.Join(",", buffer));
        Assert.Equal(firstIndex, buffer.FirstElementIndex);
    }

    [Fact]
    public void Full_after_exactly_capacity_additions_and_next_replaces_first()
    {
        var buffer = Filled(3, "a", "b", "c");
        Assert.True(buffer.IsFull);
        // The third Add fills the last slot and wraps the write index to 0, where the next Add
        // replaces a.
        Assert.Equal(0, buffer.WriteIndex);
        buffer.Add("d");
        Assert.Equal("b,c,d", string.Join(",", buffer));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Refuses_capacity_not_above_zero(int capacity)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new CircularBuffer<int>(capacity));
        Assert.Equal("capacity", e.ParamName);
    }

    [Fact]
    public void Interval_checks_in_order()
    {
        var buffer = Filled(3, "a", "b");
        // An end of 3 would fit the capacity but exceeds the count of 2. The order of start and
        // end is compared only after both range checks pass, as with (2, 1).
        Assert.Equal("end", Assert.Throws<ArgumentOutOfRangeException>(() => buffer.GetInterval(0, 3)).ParamName);
        Assert.Equal("start", Assert.Throws<ArgumentOutOfRangeException>(() => buffer.GetInterval(-1, 0)).ParamName);
        var e = Assert.Throws<ArgumentException>(() => buffer.GetInterval(2, 1));
        Assert.Equal("end must have greater index than start", e.Message);
        Assert.Empty(buffer.GetInterval(1, 1));
        Assert.Equal(new[] { "b" }, buffer.GetInterval(1, 2));
    }

    [Fact]
    public void Interval_is_read_when_enumerated()
    {
        var buffer = Filled(3, "a", "b", "c");
        var interval = buffer.GetInterval(0, 2);
        // This Add comes after GetInterval but before enumeration, so positions 0 and 1 now hold b
        // and c instead of a and b.
        buffer.Add("d");
        Assert.Equal(new[] { "b", "c" }, interval.ToArray());
        Assert.Equal(new[] { "b", "c" }, interval.ToArray());
    }

    [Fact]
    public void Enumerator_cannot_be_reset()
    {
        var buffer = Filled(2, "a");
        using var enumerator = buffer.GetEnumerator();
        Assert.Throws<NotSupportedException>(() => enumerator.Reset());
    }
}
