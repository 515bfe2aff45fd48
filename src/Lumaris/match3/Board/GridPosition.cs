namespace Lumaris.Match3;

/// <summary>A move direction on the board. Up is towards row 0.</summary>
public enum Direction
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
}

/// <summary>A board cell: x is the column (0..10, left to right), y the row (0..8, top to bottom).</summary>
public struct GridPosition : IEquatable<GridPosition>
{
    public int x;
    public int y;

    public GridPosition(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public bool Equals(GridPosition other) => x == other.x && y == other.y;
    public override bool Equals(object obj) => obj is GridPosition other && Equals(other);

    /// <summary>y + 31x: unique per cell while y stays below 31, so it doubles as a dense key.</summary>
    public override int GetHashCode() => y + 31 * x;

    public static bool operator ==(GridPosition a, GridPosition b) => a.Equals(b);
    public static bool operator !=(GridPosition a, GridPosition b) => !a.Equals(b);

    /// <summary>The neighbour in a direction; not clipped to the board.</summary>
    public static GridPosition operator +(GridPosition p, Direction d) => d switch
    {
        Direction.Left => new GridPosition(p.x - 1, p.y),
        Direction.Right => new GridPosition(p.x + 1, p.y),
        Direction.Up => new GridPosition(p.x, p.y - 1),
        Direction.Down => new GridPosition(p.x, p.y + 1),
        _ => p,
    };

    public GridPositionF ToGridPositionF() => new GridPositionF(x, y);

    public override string ToString() => $"({x},{y})";
}

/// <summary>The float coordinate form used by stage data (teleports, treasures). A class, so it may be null.</summary>
public sealed class GridPositionF : IEquatable<GridPositionF>
{
    public float x;
    public float y;

    public GridPositionF() { }

    public GridPositionF(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public bool Equals(GridPositionF other) => other is not null && x.Equals(other.x) && y.Equals(other.y);
    public override bool Equals(object obj) => obj is GridPositionF other && Equals(other);
    public override int GetHashCode() => (int)x * 31 + (int)y;

    /// <summary>Truncates both coordinates towards zero.</summary>
    public GridPosition ToGridPosition() => new GridPosition((int)x, (int)y);

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({x},{y})");
}
