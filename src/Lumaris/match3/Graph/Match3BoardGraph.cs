using System.Text;
using System.Text.Json;

namespace Lumaris.Match3;

/// <summary>Edge weights of the board graph, read from "Configs/Match3/AutomaticPlayer/Match3MoveConfig".</summary>
public sealed class Match3MoveConfig
{
    public float verticalSwap = 1.0f;
    public float horizontalSwap = 1.0f;
    public float diagonalSlipper = 1.5f;
    public float teleportMove = 1.0f;

    // One reader for every level: options made per read each build their own member accessors.
    private static readonly JsonSerializerOptions ReadOptions = new() { IncludeFields = true };

    /// <summary>Reads the asset; negative or undefined weights are refused (shortest paths need them non-negative).</summary>
    public static Match3MoveConfig FromJson(string json)
    {
        Match3MoveConfig config;
        try
        {
            config = JsonSerializer.Deserialize<Match3MoveConfig>(json, ReadOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("Match3MoveConfig: not valid JSON: " + e.Message, e);
        }
        if (config == null) throw new InvalidDataException("Match3MoveConfig: empty asset");
        foreach (float w in new[] { config.verticalSwap, config.horizontalSwap, config.diagonalSlipper, config.teleportMove })
            if (!(w >= 0) || float.IsInfinity(w))
                throw new InvalidDataException($"Match3MoveConfig: weight {w} is not a finite non-negative number");
        return config;
    }
}

/// <summary>
/// The stage as a weighted directed graph over its 99 cells (node = y + 9x): horizontal and vertical moves both
/// ways, diagonal slides downwards into cells nothing can fill from above, and teleport jumps from entrance to exit.
/// </summary>
public sealed class Match3BoardGraph : IGraph
{
    public const float HORIZONTAL_EDGE_WEIGHT = 2.0f;
    public const float VERTICAL_EDGE_WEIGHT = 1.0f;
    public const float DIAGONAL_EDGE_WEIGHT = 3.0f;
    public const float TELEPORT_EDGE_WEIGHT = 1.0f;
    public const string MOVE_CONFIG_PATH = "Configs/Match3/AutomaticPlayer/Match3MoveConfig";
    public const string QA_USE_WEIGHT_KEYS = "usePlayerPrefs";
    public const string QA_HORIZONTAL_WEIGHT_KEY = "horizontalWeight";
    public const string QA_VERTICAL_WEIGHT_KEY = "verticalWeight";
    public const string QA_DIAGONAL_WEIGHT_KEY = "diagonalWeight";
    public const string QA_TELEPORT_WEIGHT_KEY = "teleportWeight";
    public const string ERR_NULL_STAGE_CONFIG = "Stage config is null (invalid)!";

    /// <summary>Reads a float preference (key, default) for the QA weight panel's "usePlayerPrefs" mode: the engine's store.</summary>
    public static Func<string, float, float> ReadFloatPreference { get; set; } = Lumaris.Engine.Prefs.GetFloat;

    public StageConfig currentStage;
    public float horizontalEdgeWeight = HORIZONTAL_EDGE_WEIGHT;
    public float verticalEdgeWeight = VERTICAL_EDGE_WEIGHT;
    public float diagonalEdgeWeight = DIAGONAL_EDGE_WEIGHT;
    public float teleportEdgeWeight = TELEPORT_EDGE_WEIGHT;

    private readonly ShortestPaths _paths = new();

    public Match3BoardGraph() { }

    /// <summary>
    /// The graph of a stage with the weights of the move-config asset at <paramref name="configPath"/> (the shipped
    /// asset when empty, in every build), or of the QA preferences when the path is "usePlayerPrefs".
    /// </summary>
    public Match3BoardGraph(StageConfig stage, bool runShortestPaths, string configPath)
    {
        if (stage == null)
        {
            Match3Log.Error(ERR_NULL_STAGE_CONFIG);
            return;
        }
        SetMatch3Weights(configPath);
        SetGraph(stage, runShortestPaths);
    }

    public Match3BoardGraph(StageConfig stage, bool runShortestPaths, float horizontal, float vertical, float diagonal, float teleport)
    {
        SetMatch3Weights(horizontal, vertical, diagonal, teleport);
        if (stage == null)
        {
            Match3Log.Error(ERR_NULL_STAGE_CONFIG);
            return;
        }
        SetGraph(stage, runShortestPaths);
    }

    /// <summary>This graph's own shortest paths.</summary>
    public ShortestPaths Paths => _paths;

    public void SetMatch3Weights(string configPath)
    {
        if (configPath == QA_USE_WEIGHT_KEYS)
        {
            Match3Log.Info("Match3BoardGraph: using player prefs weights!");
            horizontalEdgeWeight = ReadFloatPreference(QA_HORIZONTAL_WEIGHT_KEY, horizontalEdgeWeight);
            verticalEdgeWeight = ReadFloatPreference(QA_VERTICAL_WEIGHT_KEY, verticalEdgeWeight);
            diagonalEdgeWeight = ReadFloatPreference(QA_DIAGONAL_WEIGHT_KEY, diagonalEdgeWeight);
            teleportEdgeWeight = ReadFloatPreference(QA_TELEPORT_WEIGHT_KEY, teleportEdgeWeight);
            return;
        }
        var config = Match3Assets.LoadMoveConfig(string.IsNullOrEmpty(configPath) ? MOVE_CONFIG_PATH : configPath);
        if (config == null) return;
        horizontalEdgeWeight = config.horizontalSwap;
        verticalEdgeWeight = config.verticalSwap;
        diagonalEdgeWeight = config.diagonalSlipper;
        teleportEdgeWeight = config.teleportMove;
    }

    public void SetMatch3Weights(float horizontal, float vertical, float diagonal, float teleport)
    {
        horizontalEdgeWeight = horizontal;
        verticalEdgeWeight = vertical;
        diagonalEdgeWeight = diagonal;
        teleportEdgeWeight = teleport;
    }

    /// <summary>Takes the stage, makes this graph the solver's and, when asked, computes the shortest paths.</summary>
    public void SetGraph(StageConfig stage, bool runShortestPaths)
    {
        if (stage == null)
        {
            Match3Log.Error(ERR_NULL_STAGE_CONFIG);
            return;
        }
        currentStage = stage;
        FloydWarshall.Use(_paths);
        if (!runShortestPaths)
        {
            _paths.SetGraph(this);
            return;
        }
        string layout = LayoutKey();
        if (layout != null && TryGetSolvedLayout(layout, out var solved))
        {
            _paths.Adopt(this, solved.distances, solved.nextNodes);
            return;
        }
        _paths.Solve(this);
        if (layout != null)
        {
            _paths.ShareSolution(out var distances, out var nextNodes);
            StoreSolvedLayout(layout, new SolvedLayout(distances, nextNodes));
        }
    }

    // ---- Solved layouts ----
    // The shortest paths depend only on the weights, the number of nodes, which cells are walls or spawners and the
    // teleports in their order: stages (and replays of a stage) that share all of these share one solution.

    private sealed record SolvedLayout(float[,] distances, int[,] nextNodes);

    private const int MAX_SOLVED_LAYOUTS = 256;
    private static readonly Dictionary<string, SolvedLayout> SolvedLayouts = new(StringComparer.Ordinal);
    private static readonly object SolvedLayoutsLock = new();

    private static bool TryGetSolvedLayout(string layout, out SolvedLayout solved)
    {
        lock (SolvedLayoutsLock) return SolvedLayouts.TryGetValue(layout, out solved);
    }

    private static void StoreSolvedLayout(string layout, SolvedLayout solved)
    {
        lock (SolvedLayoutsLock)
        {
            if (SolvedLayouts.Count >= MAX_SOLVED_LAYOUTS) SolvedLayouts.Clear();
            SolvedLayouts[layout] = solved;
        }
    }

    /// <summary>Forgets the solutions kept for board layouts (tests).</summary>
    internal static void ClearSolvedLayouts()
    {
        lock (SolvedLayoutsLock) SolvedLayouts.Clear();
    }

    /// <summary>Everything the edge weights read, as text; null when a teleport is incomplete (then nothing is shared).</summary>
    private string LayoutKey()
    {
        const int w = Match3Constants.BOARD_WIDTH, h = Match3Constants.BOARD_HEIGHT;
        var teleports = currentStage.teleportEntries;
        int teleportCount = teleports?.Count ?? 0;
        if (teleports != null)
            foreach (var t in teleports)
                if (t?.teleportIn == null || t.teleportOut == null) return null;
        var key = new char[2 + w * h + 8 + teleportCount * 8];
        int at = 0;
        void Put(float value)
        {
            int bits = BitConverter.SingleToInt32Bits(value);
            key[at++] = (char)(bits & 0xFFFF);
            key[at++] = (char)((bits >> 16) & 0xFFFF);
        }
        int nodes = GetNumberOfNodes();
        key[at++] = (char)(nodes & 0xFFFF);
        key[at++] = (char)((nodes >> 16) & 0xFFFF);
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                var tile = currentStage.GetGridTile(x, y);
                key[at++] = IsWall(tile) ? 'w' : tile.isSpawner ? 's' : '.';
            }
        Put(horizontalEdgeWeight);
        Put(verticalEdgeWeight);
        Put(diagonalEdgeWeight);
        Put(teleportEdgeWeight);
        if (teleports != null)
            foreach (var t in teleports)
            {
                Put(t.teleportIn.x);
                Put(t.teleportIn.y);
                Put(t.teleportOut.x);
                Put(t.teleportOut.y);
            }
        return new string(key);
    }

    public int GetNumberOfNodes()
    {
        if (currentStage == null)
        {
            Match3Log.Error(ERR_NULL_STAGE_CONFIG);
            return -1;
        }
        return currentStage.fullGridTiles.Count;
    }

    public static int GetTileToIndex(int x, int y) => y + Match3Constants.BOARD_HEIGHT * x;

    public float GetEdgeWeight(int fromNode, int toNode)
    {
        if (fromNode == toNode) return 0f;
        if (currentStage == null)
        {
            Match3Log.Error(ERR_NULL_STAGE_CONFIG);
            return -1f;
        }
        const int h = Match3Constants.BOARD_HEIGHT;
        return GetEdgeWeight(fromNode / h, fromNode % h, toNode / h, toNode % h);
    }

    public float GetEdgeWeight(int xFrom, int yFrom, int xTo, int yTo)
    {
        if (xFrom == xTo && yFrom == yTo) return 0f;
        if (currentStage == null)
        {
            Match3Log.Error(ERR_NULL_STAGE_CONFIG);
            return -1f;
        }
        int dx = xTo - xFrom, dy = yTo - yFrom;
        // Cells that are not neighbours are joined by a teleport or not at all.
        if ((dx > 1 || dx < -1 || dy > 1 || dy < -1) && (currentStage.teleportEntries == null || currentStage.teleportEntries.Count == 0))
            return float.PositiveInfinity;
        if (IsWall(xFrom, yFrom) || IsWall(xTo, yTo)) return float.PositiveInfinity;
        if (Math.Abs(dx) == 1 && dy == 0) return horizontalEdgeWeight;
        if (dx == 0 && Math.Abs(dy) == 1) return verticalEdgeWeight;
        if (Math.Abs(dx) == 1 && dy == 1 && IsSlipperingPossible(xTo, yTo)) return diagonalEdgeWeight;
        if (AreTeleportConnected(xFrom, yFrom, xTo, yTo)) return teleportEdgeWeight;
        return float.PositiveInfinity;
    }

    private static bool OnBoard(int x, int y) =>
        x >= 0 && x < Match3Constants.BOARD_WIDTH && y >= 0 && y < Match3Constants.BOARD_HEIGHT;

    private bool IsWall(int x, int y) => !OnBoard(x, y) || IsWall(currentStage.GetGridTile(x, y));

    /// <summary>A stage cell whose piece layer holds the wall.</summary>
    public bool IsWall(TileEntry tile)
    {
        if (tile == null || !OnBoard(tile.x, tile.y)) return true;
        return tile.piecesId != null && tile.piecesId.Count > Match3Constants.MATCHABLE_LAYER
            && tile.piecesId[Match3Constants.MATCHABLE_LAYER] == Match3Constants.WALL;
    }

    /// <summary>
    /// Whether a piece can slide diagonally into the cell: walking up its column (following teleport exits back to
    /// their entrances) meets a wall or the top before any spawner. A walk that comes back to a cell it has already
    /// seen meets no spawner either.
    /// </summary>
    public bool IsSlipperingPossible(int x, int y)
    {
        Span<bool> visited = stackalloc bool[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
        visited.Clear();
        int cx = x, cy = y;
        while (true)
        {
            if (cy < 0) return true;
            if (!OnBoard(cx, cy)) return true;
            int index = GetTileToIndex(cx, cy);
            if (visited[index]) return true;
            visited[index] = true;
            var tile = currentStage.GetGridTile(cx, cy);
            if (IsWall(tile)) return true;
            if (tile.isSpawner) return false;
            if (IsTeleportOut(cx, cy, out var tileIn))
            {
                cx = tileIn.x;
                cy = tileIn.y;
                continue;
            }
            cy--;
        }
    }

    /// <summary>The first teleport whose entrance is the from cell decides: true when its exit is the to cell.</summary>
    public bool AreTeleportConnected(int xFrom, int yFrom, int xTo, int yTo)
    {
        var teleports = currentStage?.teleportEntries;
        if (teleports == null || teleports.Count == 0) return false;
        foreach (var t in teleports)
        {
            if (t.teleportIn.x == xFrom && t.teleportIn.y == yFrom)
                return t.teleportOut.x == xTo && t.teleportOut.y == yTo;
        }
        return false;
    }

    public bool AreTeleportConnected(TileEntry from, TileEntry to) => AreTeleportConnected(from.x, from.y, to.x, to.y);

    /// <summary>Whether the cell is a teleport exit; gives the entrance cell of the first such teleport.</summary>
    public bool IsTeleportOut(int xOut, int yOut, out TileEntry tileIn)
    {
        tileIn = null;
        var teleports = currentStage?.teleportEntries;
        if (teleports == null) return false;
        foreach (var t in teleports)
        {
            if (t.teleportOut.x != xOut || t.teleportOut.y != yOut) continue;
            var cell = t.teleportIn.ToGridPosition();
            if (!OnBoard(cell.x, cell.y)) return false;
            tileIn = currentStage.GetGridTile(cell.x, cell.y);
            return true;
        }
        return false;
    }

    /// <summary>The shortest distance between two cells; positive infinity when unreachable.</summary>
    public float GetDistanceBetweenTiles(int xFrom, int yFrom, int xTo, int yTo)
    {
        if (!_paths.hasRun || !OnBoard(xFrom, yFrom) || !OnBoard(xTo, yTo)) return float.PositiveInfinity;
        return _paths.Distances[GetTileToIndex(xFrom, yFrom), GetTileToIndex(xTo, yTo)];
    }

    /// <summary>The cells of a shortest path, both ends included, or null when there is none.</summary>
    public List<TileEntry> GetPathTiles(int xFrom, int yFrom, int xTo, int yTo)
    {
        if (currentStage == null || !OnBoard(xFrom, yFrom) || !OnBoard(xTo, yTo)) return null;
        var nodes = _paths.Path(GetTileToIndex(xFrom, yFrom), GetTileToIndex(xTo, yTo));
        if (nodes == null) return null;
        var tiles = currentStage.fullGridTiles;
        return nodes.Select(n => tiles[n]).ToList();
    }

    public void DebugPath(int xFrom, int yFrom, int xTo, int yTo)
    {
        var path = GetPathTiles(xFrom, yFrom, xTo, yTo);
        if (path == null) return;
        var sb = new StringBuilder();
        foreach (var tile in path) sb.Append('(').Append(tile.x).Append(',').Append(tile.y).Append(") -> ");
        Match3Log.Verbose(sb.ToString());
    }
}
