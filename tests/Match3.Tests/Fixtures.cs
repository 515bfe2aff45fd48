using Lumaris.Match3;

namespace Match3.Tests;

/// <summary>Shared helpers: the shipped catalogues and small stages drawn as text.</summary>
internal static class Fixtures
{
    public static PieceConfig Pieces()
    {
        Match3Assets.ClearCache();
        var pieces = Match3Assets.LoadPieceConfig();
        Assert.NotNull(pieces);
        return pieces;
    }

    /// <summary>
    /// A stage from rows of text, row 0 on top: '.' random cell, '#' wall, '_' empty cell, a digit or letter a piece
    /// id from <paramref name="legend"/> (digits 2..7 are the colours themselves). Cells beyond the rows stay random.
    /// </summary>
    public static StageConfig Stage(string[] rows, Dictionary<char, int> legend = null, int[] colours = null, int moves = 20)
    {
        var stage = new StageConfig { numberOfMoves = moves, name = "test" };
        foreach (int c in colours ?? new[] { 2, 3, 4, 5 })
            stage.piecesProbability.Add(new PieceProbabilityEntry(c, 25));
        for (int y = 0; y < rows.Length; y++)
        {
            for (int x = 0; x < rows[y].Length; x++)
            {
                char ch = rows[y][x];
                if (ch == '.') continue;
                var tile = new TileEntry(x, y);
                if (ch == '#') tile.piecesId[1] = Match3Constants.WALL;
                else if (ch == '_') tile.isEmpty = true;
                else if (legend != null && legend.TryGetValue(ch, out int id)) tile.piecesId[1] = id;
                else if (char.IsDigit(ch)) tile.piecesId[1] = ch - '0';
                else throw new ArgumentException($"unknown cell '{ch}'");
                stage.gridTiles.Add(tile);
            }
        }
        return stage;
    }

    /// <summary>A fresh current level whose board is loaded with the stage.</summary>
    public static LogicalBoard Board(StageConfig stage, PieceConfig pieces = null, int seed = 1)
    {
        Match3Level.ClearCurrent();
        Match3Level.Seed(seed);
        var level = new Match3Level().MakeCurrent();
        level.Board.Init(pieces ?? Pieces(), stage);
        return level.Board;
    }
}
