using Lumaris.Match3;

namespace Match3.Tests;

/// <summary>Shared helpers: the shipped catalogues and small stages drawn as text.</summary>
internal static class Fixtures
{
    public const int Red = 2, Yellow = 3, Green = 4, Blue = 5, Purple = 6;
    public const int Rainbow = 30, Coconut = 38, Drink = 39, Chain = 9, Grass = 11, Grass2 = 36;
    public const int RedArea = 12, RedLine = 18, RedColumn = 24, YellowLine = 19;

    public static PieceConfig Pieces()
    {
        Match3Assets.ClearCache();
        var pieces = Match3Assets.LoadPieceConfig();
        Assert.NotNull(pieces);
        return pieces;
    }

    private static readonly Dictionary<char, int> DefaultLegend = new()
    {
        ['R'] = Rainbow, ['C'] = Coconut, ['D'] = Drink, ['A'] = RedArea, ['L'] = RedLine, ['K'] = RedColumn,
        ['P'] = Match3Constants.PEARL_LVL_1_ID,
    };

    /// <summary>
    /// A stage from rows of text, row 0 on top: '.' random cell, '#' wall, '_' empty cell, a digit a colour id,
    /// letters from the legend (R rainbow, C coconut, D drink, A/L/K red area/line/column, P pearl).
    /// With <paramref name="fill"/> every cell not drawn (and every '.') gets the colour (x + 2y) mod 4 + 2,
    /// a layout with no match and no move.
    /// </summary>
    public static StageConfig Stage(string[] rows, bool fill = false, Dictionary<char, int> legend = null, int[] colours = null, int moves = 20)
    {
        var stage = new StageConfig { numberOfMoves = moves, name = "test" };
        foreach (int c in colours ?? new[] { Red, Yellow, Green, Blue })
            stage.piecesProbability.Add(new PieceProbabilityEntry(c, 25));
        for (int x = 0; x < Match3Constants.BOARD_WIDTH; x++)
        {
            for (int y = 0; y < Match3Constants.BOARD_HEIGHT; y++)
            {
                char ch = y < rows.Length && x < rows[y].Length ? rows[y][x] : '.';
                var tile = new TileEntry(x, y);
                if (ch == '.')
                {
                    if (!fill) continue;
                    tile.piecesId[1] = FillColour(x, y);
                }
                else if (ch == '#') tile.piecesId[1] = Match3Constants.WALL;
                else if (ch == '_') tile.isEmpty = true;
                else if ((legend ?? DefaultLegend).TryGetValue(ch, out int id)) tile.piecesId[1] = id;
                else if (char.IsDigit(ch)) tile.piecesId[1] = ch - '0';
                else throw new ArgumentException($"unknown cell '{ch}'");
                stage.gridTiles.Add(tile);
            }
        }
        return stage;
    }

    public static int FillColour(int x, int y) => (x + 2 * y) % 4 + 2;

    public static TileEntry Cell(this StageConfig stage, int x, int y)
    {
        var tile = stage.gridTiles.FirstOrDefault(t => t.x == x && t.y == y);
        if (tile == null)
        {
            tile = new TileEntry(x, y);
            stage.gridTiles.Add(tile);
        }
        return tile;
    }

    /// <summary>A fresh current level whose board is loaded with the stage.</summary>
    public static LogicalBoard Board(StageConfig stage, PieceConfig pieces = null, int seed = 1)
    {
        Match3Level.ClearCurrent();
        var level = new Match3Level(seed).MakeCurrent();
        level.Board.Init(pieces ?? Pieces(), stage);
        return level.Board;
    }

    public static int Id(this LogicalBoard board, int x, int y, int layer = 1) => board.GetPieceIdAtPosition(x, y, layer);

    public static Piece PieceAt(this LogicalBoard board, int x, int y) => new(x, y, board.Id(x, y));
}

/// <summary>Collects what the rules engine logs while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<(string Level, string Message)> Records = new();

    public LogCapture() => Match3Log.Observer = (level, message) => Records.Add((level, message));

    public int Count(string message) => Records.Count(r => r.Message == message);

    public bool Any(string prefix) => Records.Any(r => r.Message.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose() => Match3Log.Observer = null;
}
