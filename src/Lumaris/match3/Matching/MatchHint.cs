namespace Lumaris.Match3;

/// <summary>A possible move: the piece to move, its direction, and the cells of the shape the move completes.</summary>
public struct MatchHint : IEquatable<MatchHint>
{
    public List<GridPosition> positions;
    public GridPosition pieceToSwap;
    public Direction direction;

    /// <summary>Copies the cells and works out the move of the pre-swap shape they form.</summary>
    public MatchHint(List<GridPosition> positions)
    {
        this.positions = new List<GridPosition>(positions);
        pieceToSwap = GetPieceToSwap(this.positions, out direction);
    }

    public MatchHint(List<GridPosition> positions, GridPosition pieceToSwap, Direction direction)
    {
        this.positions = positions;
        this.pieceToSwap = pieceToSwap;
        this.direction = direction;
    }

    /// <summary>The cell the moved piece goes to.</summary>
    public GridPosition Destination => pieceToSwap + direction;

    /// <summary>Same move: same piece and direction (the cells do not count).</summary>
    public bool Equals(MatchHint other) => pieceToSwap == other.pieceToSwap && direction == other.direction;
    public override bool Equals(object obj) => obj is MatchHint other && Equals(other);

    /// <summary>Sum of the cell hashes of the shape.</summary>
    public override int GetHashCode()
    {
        int sum = 0;
        if (positions != null)
            foreach (var p in positions) sum += p.GetHashCode();
        return sum;
    }

    public override string ToString() => $"{pieceToSwap} {direction}";

    /// <summary>
    /// The piece to move, and where, for a pre-swap shape (a line of one colour with one cell one step out of line),
    /// with the cells in scan order.
    /// </summary>
    public static GridPosition GetPieceToSwap(List<GridPosition> positions, out Direction direction)
    {
        int n = positions.Count;
        // Column group: the first cell whose column holds two or more cells (else the last cell's column).
        int colX = positions[n - 1].x, colCount = 0;
        for (int i = 0; i < n; i++)
        {
            int c = GridCells.CountInColumn(positions, positions[i].x);
            if (c >= 2 || i == n - 1)
            {
                colX = positions[i].x;
                colCount = c;
                if (c >= 2) break;
            }
        }
        int rowY = positions[n - 1].y, rowCount = 0;
        for (int i = 0; i < n; i++)
        {
            int c = GridCells.CountInRow(positions, positions[i].y);
            if (c >= 2 || i == n - 1)
            {
                rowY = positions[i].y;
                rowCount = c;
                if (c >= 2) break;
            }
        }

        if (colCount == n) return CheckAlignedYCase(positions, out direction);
        if (rowCount == n) return CheckAlignedXCase(positions, out direction);

        if (rowCount < colCount)
        {
            // The line is vertical: the piece out of it moves sideways onto the line's column.
            var r = LastWithOtherX(positions, colX);
            direction = colX >= r.x ? Direction.Right : Direction.Left;
            return r;
        }
        var q = LastWithOtherY(positions, rowY);
        direction = rowY >= q.y ? Direction.Down : Direction.Up;
        return q;
    }

    /// <summary>A vertical shape with a gap: the cell beyond the gap moves into it.</summary>
    public static GridPosition CheckAlignedYCase(List<GridPosition> positions, out Direction direction)
    {
        var first = positions[0];
        var farthest = first;
        int best = -1;
        bool nextToFirst = false;
        for (int i = 0; i < positions.Count; i++)
        {
            int d = Math.Abs(positions[i].y - first.y);
            if (d > best) { best = d; farthest = positions[i]; }
            if (d == 1) nextToFirst = true;
        }
        if (nextToFirst)
        {
            direction = first.y >= farthest.y ? Direction.Down : Direction.Up;
            return farthest;
        }
        direction = farthest.y >= first.y ? Direction.Down : Direction.Up;
        return first;
    }

    /// <summary>A horizontal shape with a gap: the cell beyond the gap moves into it.</summary>
    public static GridPosition CheckAlignedXCase(List<GridPosition> positions, out Direction direction)
    {
        var first = positions[0];
        var farthest = first;
        int best = -1;
        bool nextToFirst = false;
        for (int i = 0; i < positions.Count; i++)
        {
            int d = Math.Abs(positions[i].x - first.x);
            if (d > best) { best = d; farthest = positions[i]; }
            if (d == 1) nextToFirst = true;
        }
        if (nextToFirst)
        {
            direction = first.x >= farthest.x ? Direction.Right : Direction.Left;
            return farthest;
        }
        direction = farthest.x >= first.x ? Direction.Right : Direction.Left;
        return first;
    }

    private static GridPosition LastWithOtherX(List<GridPosition> cells, int x)
    {
        for (int i = cells.Count - 1; i >= 0; i--)
            if (cells[i].x != x) return cells[i];
        return cells[cells.Count - 1];
    }

    private static GridPosition LastWithOtherY(List<GridPosition> cells, int y)
    {
        for (int i = cells.Count - 1; i >= 0; i--)
            if (cells[i].y != y) return cells[i];
        return cells[cells.Count - 1];
    }
}

/// <summary>One exchange made by an automatic shuffle, in the order made.</summary>
public struct ShuffleInfo
{
    public GridPosition p1;
    public GridPosition p2;

    public ShuffleInfo(GridPosition p1, GridPosition p2)
    {
        this.p1 = p1;
        this.p2 = p2;
    }
}
