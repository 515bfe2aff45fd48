/*
 * Pins down the small value types under the board: whole and float positions, pieces, the int grid
 * and the ordered cell set. The tests share no state and need no level. Together they fix
 * conventions that callers lean on: y grows downwards, cells are walked column by column, and a
 * position may lie off the board.
 */
using Lumaris.Match3;

namespace Match3.Tests;

public class BoardTypesTests
{
    /// <summary>
    /// A step is plain arithmetic with no range check: (0,0) going left gives (-1,0), so a caller
    /// has to test the bounds itself. An undefined direction such as 7 adds nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 4, Direction.Up, 3, 3)]
    [InlineData(3, 4, Direction.Down, 3, 5)]
    [InlineData(3, 4, Direction.Right, 4, 4)]
    [InlineData(0, 0, Direction.Left, -1, 0)]
    [InlineData(2, 2, (Direction)7, 2, 2)]
    public void AddingADirectionGivesTheUnclippedNeighbour(int x, int y, Direction d, int ex, int ey)
    {
        Assert.Equal(new GridPosition(ex, ey), new GridPosition(x, y) + d);
    }

    [Fact]
    public void CellHashesAreUniqueOnTheBoardAndMatchTheDenseKey()
    {
        // Both values fit 31 * x + y. With y below 9 the columns cannot overlap: column 0 ends at
        // 8, column 1 starts at 31.
        Assert.Equal(31, new GridPosition(1, 0).GetHashCode());
        Assert.Equal(8, new GridPosition(0, 8).GetHashCode());
        var hashes = new HashSet<int>();
        for (int x = 0; x < 11; x++)
            for (int y = 0; y < 9; y++)
            {
                Assert.True(hashes.Add(new GridPosition(x, y).GetHashCode()));
                Assert.Equal(HashUtils.HashPosition(x, y), new GridPosition(x, y).GetHashCode());
            }
        Assert.Equal("(3,7)", new GridPosition(3, 7).ToString());
    }

    /// <summary>
    /// The fraction is dropped, so -1.7 becomes -1 and -0.5 becomes 0; rounding down would give -2
    /// and -1.
    /// </summary>
    [Theory]
    [InlineData(2.9f, -0.5f, 2, 0)]
    [InlineData(10.0f, 8.0f, 10, 8)]
    [InlineData(-1.7f, 3.2f, -1, 3)]
    public void FloatPositionsTruncateTowardsZero(float x, float y, int ex, int ey)
    {
        Assert.Equal(new GridPosition(ex, ey), new GridPositionF(x, y).ToGridPosition());
    }

    [Fact]
    public void FloatPositionEqualityFollowsBothCoordinates()
    {
        Assert.Equal(new GridPositionF(0, 0), new GridPositionF());
        Assert.NotEqual(new GridPositionF(0, 1), new GridPositionF());
        Assert.True(new GridPositionF(-0f, 0).Equals(new GridPositionF(0, 0)));
        // NaN equals itself here, as in float.Equals; comparing with == would say false.
        Assert.True(new GridPositionF(float.NaN, 1).Equals(new GridPositionF(float.NaN, 1)));
        Assert.False(new GridPositionF().Equals(null));
    }

    [Fact]
    public void PiecesAreEqualByCellAndIdAndNeverEqualNull()
    {
        Assert.Equal(new Piece(1, 2, 3), new Piece(1, 2, 3));
        Assert.NotEqual(new Piece(1, 2, 3), new Piece(1, 2, 4));
        Assert.False(new Piece(1, 2, 3).Equals(null));
        Assert.Equal("[Piece: x=1, y=2, id=3]", new Piece(1, 2, 3).ToString());
    }

    [Fact]
    public void CopiedIntArrayIsIndependentOfItsSource()
    {
        var source = new MultiIntArray(new[,] { { 1, 2 }, { 3, 4 }, { 5, 6 } });
        Assert.Equal(3, source.Width);
        Assert.Equal(2, source.Height);
        Assert.Equal(4, source[1, 1]);
        // Values are stored as x + y * Width, so cell (1,1) of this 3 by 2 grid is index 4.
        Assert.Equal(4, source.values[1 + 1 * 3]);
        var copy = new MultiIntArray(source);
        copy[1, 1] = 99;
        Assert.Equal(4, source[1, 1]);
    }

    [Fact]
    public void CellSetWalksInBoardOrderWhateverTheInsertionOrder()
    {
        var set = new CellSet();
        set.Add(new GridPosition(5, 1));
        set.Add(new GridPosition(0, 8));
        set.Add(new GridPosition(5, 0));
        set.Add(new GridPosition(5, 0));
        // Column 11 is one past the last, so this add is ignored; with the repeated (5,0) dropped
        // too, five adds leave three cells.
        set.Add(new GridPosition(11, 0));
        Assert.Equal(3, set.Count);
        Assert.Equal(new[] { new GridPosition(0, 8), new GridPosition(5, 0), new GridPosition(5, 1) }, set.ToArray());
        Assert.True(set.Remove(new GridPosition(5, 0)));
        Assert.False(set.Contains(5, 0));
        Assert.Equal(2, set.Count);
    }
}
