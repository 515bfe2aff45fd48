namespace Lumaris.Match3;

/// <summary>Counts over a list of board cells, shared by the match and hint searches.</summary>
internal static class GridCells
{
    /// <summary>How many of the cells lie in column x.</summary>
    public static int CountInColumn(List<GridPosition> cells, int x)
    {
        int c = 0;
        foreach (var p in cells) if (p.x == x) c++;
        return c;
    }

    /// <summary>How many of the cells lie in row y.</summary>
    public static int CountInRow(List<GridPosition> cells, int y)
    {
        int c = 0;
        foreach (var p in cells) if (p.y == y) c++;
        return c;
    }
}
