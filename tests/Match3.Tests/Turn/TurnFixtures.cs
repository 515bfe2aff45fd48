/*
 * Builds the stages and levels that the turn tests play and checks a board between turns. Stage
 * draws a StageConfig, a test may then edit it, and Level turns it into a HeadlessLevel that the
 * caller still has to start. CheckInvariants recounts the board cell by cell and compares the
 * result with the counters and position sets the board maintains, returning a text instead of
 * throwing so that a test can report it.
 */
using Lumaris.Match3;

namespace Match3.Tests.Turn;

/// <summary>Helpers of the turn tests: playable stages drawn as text, levels and board checks.</summary>
internal static class TurnFixtures
{
    public static readonly int[] Colours = { 2, 3, 4, 5 };

    /// <summary>
    /// A playable stage: the rows as in <see cref="Fixtures.Stage"/>, every top-row cell a spawner, the colours
    /// with equal weights and a collect goal of the first colour.
    /// </summary>
    public static StageConfig Stage(string[] rows = null, Dictionary<char, int> legend = null, int moves = 20,
        int[] colours = null, int goalAmount = 1000, bool spawners = true, bool fill = false)
    {
        var stage = Fixtures.Stage(rows ?? Array.Empty<string>(), fill, legend, colours ?? Colours, moves);
        if (spawners)
        {
            for (int x = 0; x < Match3Constants.BOARD_WIDTH; x++)
            {
                var tile = stage.gridTiles.FirstOrDefault(t => t.x == x && t.y == 0);
                // An existing top-row tile is reused, so pieces drawn there survive and no second
                // tile is added for the same cell.
                if (tile == null) stage.gridTiles.Add(tile = new TileEntry(x, 0));
                tile.isSpawner = true;
            }
        }
        // The default goal of 1000 is far beyond what 20 moves collect, so a level does not end
        // early by winning. A goalAmount of 0 leaves the goals to the caller.
        if (goalAmount > 0) stage.collectGoals.Add(new GoalCollectPieceEntry((colours ?? Colours)[0], goalAmount));
        stage.RebuildTiles();
        return stage;
    }

    /// <summary>
    /// Finds the tile at a position or adds an empty one, so the caller can always edit the result.
    /// </summary>
    public static TileEntry Cell(StageConfig stage, int x, int y)
    {
        var tile = stage.gridTiles.FirstOrDefault(t => t.x == x && t.y == y);
        if (tile == null) stage.gridTiles.Add(tile = new TileEntry(x, y));
        return tile;
    }

    public static HeadlessLevel Level(StageConfig stage, int seed = 7, Match3Services services = null)
    {
        // The current level and the asset cache are static, so both are cleared to keep an earlier
        // test from leaking into this one.
        Match3Level.ClearCurrent();
        Match3Assets.ClearCache();
        // Rebuilt again here because tests change the stage's tiles after Stage has returned.
        stage.RebuildTiles();
        var level = new HeadlessLevel(stage, services ?? Match3Services.InMemory(), seed);
        return level;
    }

    /// <summary>The invariants that hold between turns; the first broken one, or null.</summary>
    public static string CheckInvariants(HeadlessLevel level)
    {
        var board = level.Board;
        var config = board.piecesConfig;
        var colourCounts = new Dictionary<int, int>();
        var drinkCounts = new Dictionary<int, int>();
        for (int x = 0; x < Match3Constants.BOARD_WIDTH; x++)
        {
            for (int y = 0; y < Match3Constants.BOARD_HEIGHT; y++)
            {
                var tile = board.tiles[x, y];
                int id = tile.layers[Match3Constants.MATCHABLE_LAYER];
                // A tile without pieces counts as no wall. The comparison works both ways, so a
                // wall that vanished and a wall that appeared are both reported.
                bool wallInStage = board.GetLoadedStageConfig().GetGridTile(x, y).piecesId?.ElementAtOrDefault(1) == Match3Constants.WALL;
                if (wallInStage != (id == Match3Constants.WALL)) return $"wall changed at ({x},{y}): {id}";
                for (int layer = 0; layer < Match3Constants.NUMBER_OF_LAYERS; layer++)
                {
                    int lid = tile.layers[layer];
                    if (lid == -1) continue;
                    if (!config.TryGetEntry(lid, out var e)) return $"unknown id {lid} at ({x},{y}) layer {layer}";
                    // The treasure layer may hold ids whose own entry names another layer.
                    if (e.layer != layer && layer != Match3Constants.TREASURE_LAYER) return $"piece {lid} on layer {layer} at ({x},{y})";
                }
                if (id == -1 || id == Match3Constants.WALL) continue;
                var entry = config.GetEntry(id);
                if (board.aggregatedPieceCounter.ContainsKey(entry.matchableId))
                    colourCounts[entry.matchableId] = colourCounts.GetValueOrDefault(entry.matchableId) + 1;
                if (entry.vanish) drinkCounts[id] = drinkCounts.GetValueOrDefault(id) + 1;
                // Membership must equal the piece's flag, which catches both a stale position and
                // a forgotten one.
                if (entry.special != board.GetSpecialPiecesInBoard().Contains(x, y)) return $"special set out of step at ({x},{y})";
                if (entry.isBubble != board.GetBubblePiecesInBoard().Contains(x, y)) return $"bubble set out of step at ({x},{y})";
            }
        }
        // A colour absent from the board counts as 0, so its counter has to be 0 as well.
        foreach (var pair in board.aggregatedPieceCounter)
            if (colourCounts.GetValueOrDefault(pair.Key) != pair.Value)
                return $"colour {pair.Key}: counter {pair.Value}, board {colourCounts.GetValueOrDefault(pair.Key)}";
        foreach (var pair in board.GetPieceCounters())
            if (drinkCounts.GetValueOrDefault(pair.Key) != pair.Value.actualCount)
                return $"drink {pair.Key}: counter {pair.Value.actualCount}, board {drinkCounts.GetValueOrDefault(pair.Key)}";
        foreach (var goal in level.Level.Goals.CollectGoals)
            if (goal.collected < 0 || goal.goal - goal.collected > goal.goal) return $"goal {goal.id} went negative";
        if (level.Controller.MoveCounter < 0) return "moves went negative";
        return null;
    }
}
