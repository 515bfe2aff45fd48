using System.Numerics;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>The board's plane geometry, the border quarter rule and the flick direction rule.</summary>
public static class BoardGeometry
{
    public const int Width = Match3Constants.BOARD_WIDTH;
    public const int Height = Match3Constants.BOARD_HEIGHT;

    /// <summary>
    /// World position of a cell's layer: the middle cell (5, 4) lies at the board's origin, columns run left to
    /// right and rows top to bottom; z is the layer number.
    /// </summary>
    public static Vector3 CellPosition(float x, float y, int layer, float cellWidth, float cellHeight, Vector3 origin) =>
        new Vector3(
            cellWidth * 0.5f + (cellWidth * x + cellWidth * -5.5f) + origin.X,
            cellHeight * 4.5f - cellHeight * y - cellHeight * 0.5f + origin.Y,
            layer);

    public static bool IsInside(int x, int y) => x >= 0 && x < Width && y >= 0 && y < Height;

    /// <summary>The neighbouring cell in a direction (Up is towards row 0); any other value is the cell itself.</summary>
    public static GridPosition Neighbour(int x, int y, Direction direction) => direction switch
    {
        Direction.Left => new GridPosition(x - 1, y),
        Direction.Right => new GridPosition(x + 1, y),
        Direction.Up => new GridPosition(x, y - 1),
        Direction.Down => new GridPosition(x, y + 1),
        _ => new GridPosition(x, y),
    };

    /// <summary>
    /// The direction of a flick from its screen vector (y up): the larger component decides; a tie, and no
    /// movement at all, count as vertical (no movement reads Down).
    /// </summary>
    public static Direction FlickDirection(float vx, float vy)
    {
        if (Math.Abs(vx) > Math.Abs(vy)) return vx > 0f ? Direction.Right : Direction.Left;
        return vy > 0f ? Direction.Up : Direction.Down;
    }

    /// <summary>
    /// The quarter pieces (numbers 1..16 of the border set) for a ring position or a wall cell, in the order
    /// lower right, lower left, upper right, upper left; 0 where a quarter gets nothing.
    /// <paramref name="playable"/> answers for any cell, inside or outside the board.
    /// </summary>
    public static void BorderQuarters(int x, int y, Func<int, int, bool> playable, Span<int> quarters)
    {
        bool r = playable(x + 1, y), l = playable(x - 1, y), u = playable(x, y - 1), d = playable(x, y + 1);
        bool ur = playable(x + 1, y - 1), dr = playable(x + 1, y + 1), ul = playable(x - 1, y - 1), dl = playable(x - 1, y + 1);
        quarters[0] = Quarter(r, d, dr, both: 9, vertical: 13, horizontal: 16, corner: 2);
        quarters[1] = Quarter(l, d, dl, both: 10, vertical: 5, horizontal: 15, corner: 1);
        quarters[2] = Quarter(r, u, ur, both: 12, vertical: 14, horizontal: 8, corner: 3);
        quarters[3] = Quarter(l, u, ul, both: 11, vertical: 6, horizontal: 7, corner: 4);
    }

    private static int Quarter(bool horizontalSide, bool verticalSide, bool diagonal, int both, int vertical, int horizontal, int corner)
    {
        if (horizontalSide && verticalSide) return both;
        if (verticalSide) return vertical;
        if (horizontalSide) return horizontal;
        return diagonal ? corner : 0;
    }

    /// <summary>Turn of the swap effect about z for a swap direction in cells (y down): left 180°, down 270°, up 90°, right 0°.</summary>
    public static float SwapEffectAngle(int dx, int dy)
    {
        if (dx < 0) return 180f;
        if (dy > 0) return 270f;
        if (dy < 0) return 90f;
        return 0f;
    }

    /// <summary>The punch of a swapped piece: (sx·f, sy·f) for a horizontal swap, the components exchanged for a vertical one.</summary>
    public static Vector3 SwapPunch(int dy, float scaleX, float scaleY, float factor) =>
        dy == 0 ? new Vector3(scaleX * factor, scaleY * factor, 0f) : new Vector3(scaleY * factor, scaleX * factor, 0f);

    /// <summary>World direction of a hint: Left (-1,0), Right (1,0), Up (0,1), Down (0,-1); anything else none.</summary>
    public static Vector3 HintDirection(Direction direction) => direction switch
    {
        Direction.Left => new Vector3(-1, 0, 0),
        Direction.Right => new Vector3(1, 0, 0),
        Direction.Up => new Vector3(0, 1, 0),
        Direction.Down => new Vector3(0, -1, 0),
        _ => Vector3.Zero,
    };
}
