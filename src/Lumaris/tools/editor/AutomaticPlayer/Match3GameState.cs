using Lumaris.Match3;

namespace Lumaris.Tools.Editor;

/// <summary>
/// A snapshot of one level's game state that lets the automatic player undo a simulated move: every cell with its
/// flags and all four layers, the goals, the board's derived sets and counters, and the flags a simulated win or
/// escaped bubble would otherwise leave set. Every part is an object of its own, never shared with the board; the
/// snapshot may be taken again into the same object (the Smart strategy reuses two).
/// </summary>
public sealed class Match3GameState
{
    private const int W = Match3Constants.BOARD_WIDTH;
    private const int H = Match3Constants.BOARD_HEIGHT;

    public readonly Tile[,] tiles = new Tile[W, H];
    public readonly Dictionary<int, CollectGoalState> pieceCollectGoals = new();
    public CollectGoalState treasureGoalState = new();
    public readonly CellSet specialPieces = new();
    public readonly CellSet bubblePieces = new();
    public readonly List<List<GridPosition>> treasures = new();
    public readonly Dictionary<GridPosition, int> treasureMap = new();
    public readonly Dictionary<int, PieceCounter> pieceCounters = new();
    /// <summary>Pieces of each basic colour on the board (the missing-fruit balancing reads them).</summary>
    public readonly Dictionary<int, int> colourCounts = new();
    /// <summary>The goals manager's all-goals-completed flag.</summary>
    public bool allGoalsCompleted;
    /// <summary>The attempt's bubble game-over flag.</summary>
    public bool gameOverByBubble;

    public Match3GameState()
    {
        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
            {
                var tile = tiles[x, y] = new Tile(x, y);
                ((Span<int>)tile.layers).Fill(-1);
            }
    }

    /// <summary>Takes the state of <paramref name="board"/> and <paramref name="goals"/> into this snapshot.</summary>
    public Match3GameState Capture(LogicalBoard board, GoalsManager goals, bool bubbleFlag)
    {
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                var from = board.tiles[x, y];
                var to = tiles[x, y];
                to.isSpawner = from.isSpawner;
                to.isVanishTile = from.isVanishTile;
                to.isBubbleVanishTile = from.isBubbleVanishTile;
                to.isBubbleSpawner = from.isBubbleSpawner;
                to.hasDefaultPiece = from.hasDefaultPiece;
                for (int layer = 0; layer < Match3Constants.NUMBER_OF_LAYERS; layer++) to.layers[layer] = from.layers[layer];
            }
        }

        pieceCollectGoals.Clear();
        foreach (var pair in goals.GetPieceCollectGoalsDictionary()) pieceCollectGoals[pair.Key] = pair.Value.Clone();
        treasureGoalState = goals.GetTreasureCollectGoalStatus();
        allGoalsCompleted = goals.allGoalsCompleted;
        gameOverByBubble = bubbleFlag;

        specialPieces.CopyFrom(board.GetSpecialPiecesInBoard());
        bubblePieces.CopyFrom(board.GetBubblePiecesInBoard());

        LogicalBoard.CopyTreasureCells(board.GetTreasures(), treasures);
        treasureMap.Clear();
        foreach (var pair in board.GetTreasuresMap()) treasureMap[pair.Key] = pair.Value;

        pieceCounters.Clear();
        foreach (var pair in board.GetPieceCounters()) pieceCounters[pair.Key] = pair.Value.Clone();
        colourCounts.Clear();
        foreach (var pair in board.aggregatedPieceCounter) colourCounts[pair.Key] = pair.Value;
        return this;
    }

    /// <summary>
    /// Puts this snapshot back: every cell's flags and layers (written through the board's single write path), the
    /// counters, goals, sets and treasures, then the board's derived state is rebuilt. The hint cache ends empty.
    /// </summary>
    public void Restore(LogicalBoard board, GoalsManager goals)
    {
        board.GetMatchChecker()?.ClearObstacleSet();
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                var from = tiles[x, y];
                var to = board.tiles[x, y];
                if (to == null) board.tiles[x, y] = to = new Tile(x, y);
                to.x = x;
                to.y = y;
                to.isSpawner = from.isSpawner;
                to.isVanishTile = from.isVanishTile;
                to.isBubbleVanishTile = from.isBubbleVanishTile;
                to.isBubbleSpawner = from.isBubbleSpawner;
                for (int layer = 0; layer < Match3Constants.NUMBER_OF_LAYERS; layer++)
                {
                    if (to.layers[layer] != from.layers[layer]) board.SetPiece(x, y, layer, from.layers[layer]);
                }
                to.hasDefaultPiece = from.hasDefaultPiece;
            }
        }

        board.SetPieceCounter(pieceCounters);
        board.aggregatedPieceCounter.Clear();
        foreach (var pair in colourCounts) board.aggregatedPieceCounter[pair.Key] = pair.Value;
        goals.SetPieceCollectedGoals(pieceCollectGoals);
        goals.SetTreasureCollectedGoals(treasureGoalState);
        goals.allGoalsCompleted = allGoalsCompleted;
        board.SetSpecialPiecesInBoard(specialPieces);
        board.SetBubblePiecesInBoard(bubblePieces);
        board.SetTreasureMap(treasures, treasureMap);
        board.UpdateMatchChecker();
    }
}
