namespace Lumaris.Match3;

/// <summary>One cell of the logical board with its four layers (cover, piece, under-layer, treasure).</summary>
public sealed class Tile
{
    public int x;
    public int y;
    public bool isSpawner;
    public bool isVanishTile;
    public bool isBubbleVanishTile;
    public bool isBubbleSpawner;

    /// <summary>The piece on layer 1 is the one the stage placed (or the stage keeps the cell empty).</summary>
    public bool hasDefaultPiece;

    /// <summary>Piece id per layer; index = layer number. Held in the tile itself, so reading a cell is one load.</summary>
    public TileLayers layers;

    public Tile() { }

    public Tile(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public GridPosition Position => new GridPosition(x, y);
}

/// <summary>
/// The four layer ids of a tile, stored inline. A value type: take it by <c>ref</c> (or index the tile's field) to
/// change it, as a copy changes only the copy.
/// </summary>
[System.Runtime.CompilerServices.InlineArray(Match3Constants.NUMBER_OF_LAYERS)]
public struct TileLayers
{
    private int _first;

    public readonly int Length => Match3Constants.NUMBER_OF_LAYERS;

    public readonly int[] ToArray() => ((ReadOnlySpan<int>)this).ToArray();

    public override readonly string ToString() => string.Join(".", ToArray());
}

/// <summary>A plain piece reference: a cell and the id it holds. Turn results are lists of these.</summary>
public class Piece
{
    public int x;
    public int y;
    public int id;

    public Piece() { }

    public Piece(int x, int y, int id)
    {
        this.x = x;
        this.y = y;
        this.id = id;
    }

    public GridPosition Position => new GridPosition(x, y);

    public override bool Equals(object obj) =>
        obj is Piece other && other.GetType() == GetType() && other.x == x && other.y == y && other.id == id;

    public override int GetHashCode() => HashCode.Combine(x, y, id);

    public override string ToString() => $"[Piece: x={x}, y={y}, id={id}]";
}

/// <summary>Pieces of one drink kind on the board, against the stage's limit.</summary>
public sealed class PieceCounter
{
    public int actualCount;
    public int maxCount;

    public PieceCounter() { }

    public PieceCounter(int actualCount, int maxCount)
    {
        this.actualCount = actualCount;
        this.maxCount = maxCount;
    }

    public PieceCounter Clone() => new PieceCounter(actualCount, maxCount);
}

/// <summary>Event data of a swipe on a piece in the board view.</summary>
public sealed class OnPieceMovedEventArgs : EventArgs
{
    public Direction direction;

    public OnPieceMovedEventArgs() { }
    public OnPieceMovedEventArgs(Direction direction) => this.direction = direction;
}
