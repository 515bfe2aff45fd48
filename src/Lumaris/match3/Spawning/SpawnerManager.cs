namespace Lumaris.Match3;

/// <summary>The memory of one spawner cell: its last pieces, newest first.</summary>
public sealed class Spawner
{
    public const int MAX_SPAWNER_MEMORY = 2;
    public readonly List<int> lastSpawnedPieces = new(MAX_SPAWNER_MEMORY + 1);
    public bool SpawnsDrink = true;

    public void RegisterSpawnedPiece(int pieceId)
    {
        var memory = lastSpawnedPieces;
        if (MAX_SPAWNER_MEMORY == 2 && memory.Count == 2)
        {
            // A full memory shifts in place: the oldest piece drops out, nothing is moved through the list's array.
            memory[1] = memory[0];
            memory[0] = pieceId;
            return;
        }
        memory.Insert(0, pieceId);
        if (memory.Count > MAX_SPAWNER_MEMORY) memory.RemoveAt(MAX_SPAWNER_MEMORY);
    }

    public int LastSpawnedPiece() => lastSpawnedPieces.Count > 0 ? lastSpawnedPieces[0] : -1;

    /// <summary>The spawner has just emitted the same piece twice in a row.</summary>
    public bool SpawnedDoubleFruit() => lastSpawnedPieces.Count == MAX_SPAWNER_MEMORY && lastSpawnedPieces[0] == lastSpawnedPieces[1];
}

/// <summary>
/// Chooses the piece a spawner cell emits for a plain refill: the normal draw with the stage's weights, the
/// easy-zone draw of the dynamic balancing (missing fruit, double fruit), or the end-game draw of the bonus rounds.
/// </summary>
public sealed class SpawnerManager
{
    public const int INVALID_PIECE_ID = -1;
    public const string ERR_NO_STAGE = "SpawnerManager: Load weighted random requires stage configuration!";
    public const string ERR_NO_PIECE = "SpawnerManager: Could not spawn a valid piece.";
    public const int END_GAME_WEIGHT = 50;

    public readonly Dictionary<GridPosition, Spawner> spawners = new();
    public DynamicBalancingConfig dynamicBalancing;
    public DynamicWeightedRandomPiece generalWeightedRandomPiece;
    public DynamicWeightedRandomPiece bonusWeightedRandomPiece;
    public bool isInEasyZone;
    public bool isEndGame;
    public LogicalBoard logicalBoard;
    public StageConfig stageConfig;
    public GoalsManager goalsManager;

    // Spawners by cell index, for the per-spawn lookup.
    private readonly Spawner[] _byCell = new Spawner[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];

    public void Init(LogicalBoard board)
    {
        logicalBoard = board;
        var stage = board?.GetLoadedStageConfig();
        LoadWeightedRandom(stage);
        if (stage == null) return;
        dynamicBalancing = stage.DynamicBalancing;
        stageConfig = stage;
        spawners.Clear();
        Array.Clear(_byCell);
        foreach (var tile in stage.fullGridTiles)
        {
            if (!tile.isSpawner) continue;
            var spawner = new Spawner { SpawnsDrink = !tile.isNoDrinkSpawner };
            spawners[new GridPosition(tile.x, tile.y)] = spawner;
            if ((uint)tile.x < Match3Constants.BOARD_WIDTH && (uint)tile.y < Match3Constants.BOARD_HEIGHT)
                _byCell[tile.x * Match3Constants.BOARD_HEIGHT + tile.y] = spawner;
        }
    }

    /// <summary>Builds the draws that do not exist yet.</summary>
    public void LoadWeightedRandom(StageConfig stage)
    {
        if (stage == null)
        {
            Match3Log.Error(ERR_NO_STAGE);
            return;
        }
        var pieces = logicalBoard.piecesConfig;
        if (generalWeightedRandomPiece == null)
        {
            generalWeightedRandomPiece = new DynamicWeightedRandomPiece(NormalWeights(stage, pieces), stage.DynamicBalancing?.MinimumDropProbability ?? 0, logicalBoard.Level.Random);
        }
        if (bonusWeightedRandomPiece == null)
        {
            var items = new Dictionary<int, int>();
            foreach (int basic in pieces.BasicPieces)
            {
                bool named = false;
                foreach (var entry in stage.piecesProbability)
                    if (entry.pieceId == basic) { named = true; break; }
                if (!named) items[basic] = END_GAME_WEIGHT;
            }
            foreach (var entry in stage.piecesProbability)
            {
                if (!pieces.TryGetEntry(entry.pieceId, out var e) || e.vanish || e.isBubble) continue;
                int weight = e.isBasic ? END_GAME_WEIGHT : entry.probability;
                if (weight > 0 && !items.ContainsKey(entry.pieceId)) items[entry.pieceId] = weight;
            }
            bonusWeightedRandomPiece = new DynamicWeightedRandomPiece(items, 0, logicalBoard.Level.Random);
        }
    }

    /// <summary>The normal refill weights: the stage's entries above 0 that are neither drinks nor bubbles, in list order.</summary>
    public static Dictionary<int, int> NormalWeights(StageConfig stage, PieceConfig pieces)
    {
        var items = new Dictionary<int, int>();
        foreach (var entry in stage.piecesProbability)
        {
            if (entry.probability <= 0 || !pieces.TryGetEntry(entry.pieceId, out var e) || e.vanish || e.isBubble) continue;
            items.TryAdd(entry.pieceId, entry.probability);
        }
        return items;
    }

    /// <summary>
    /// Whether a stage can be played: its refills must have some weight, or spawners could never settle the board.
    /// Gives the reason when it cannot.
    /// </summary>
    public static bool ValidateStage(StageConfig stage, PieceConfig pieces, out string error)
    {
        error = null;
        if (stage == null) { error = "no stage"; return false; }
        int sum = 0;
        foreach (int w in NormalWeights(stage, pieces).Values) sum += w;
        if (sum > 0) return true;
        error = $"SpawnerManager: stage '{stage.name}' gives no weight to any refill piece (piecesProbability needs an entry above 0 that is neither a drink nor a bubble)";
        return false;
    }

    public Spawner GetSpawner(int x, int y) =>
        (uint)x < Match3Constants.BOARD_WIDTH && (uint)y < Match3Constants.BOARD_HEIGHT ? _byCell[x * Match3Constants.BOARD_HEIGHT + y] : null;

    /// <summary>The piece the spawner at (x, y) emits now; −1 when no draw gives one.</summary>
    public int Spawn(int x, int y)
    {
        var spawner = GetSpawner(x, y);
        int result;
        if (isEndGame)
        {
            result = bonusWeightedRandomPiece?.GetItem(-1, -1, -1) ?? -1;
        }
        else if (isInEasyZone && generalWeightedRandomPiece != null)
        {
            int doubled = -1;
            if (dynamicBalancing != null && dynamicBalancing.DoubleFruitEnabled && spawner != null && !spawner.SpawnedDoubleFruit())
            {
                int last = spawner.LastSpawnedPiece();
                if (last != -1 && logicalBoard.piecesConfig.TryGetEntry(last, out var e) && e.isBasic) doubled = last;
            }
            int missing = GetMissingFruit();
            if (doubled == missing) doubled = -1;
            result = generalWeightedRandomPiece.GetItem(missing, doubled, -1);
        }
        else
        {
            result = generalWeightedRandomPiece?.GetItem(-1, -1, -1) ?? -1;
        }
        if (result == INVALID_PIECE_ID) Match3Log.Error(ERR_NO_PIECE);
        spawner?.RegisterSpawnedPiece(result);
        return result;
    }

    /// <summary>The missing-fruit colour while the easy zone is on with missing fruit, else −1.</summary>
    public int GetMissingFruit()
    {
        if (!isInEasyZone || dynamicBalancing == null || !dynamicBalancing.MissingFruitEnabled) return -1;
        return logicalBoard.GetLessFrequentPieceNonObjective(goalsManager);
    }

    public void EnterEasyZone() => isInEasyZone = true;
    public void ExitEasyZone() => isInEasyZone = false;
    public bool IsInEasyZone() => isInEasyZone;
    public void EnableEndGame() => isEndGame = true;
    public void SetGoalsManager(GoalsManager goals) => goalsManager = goals;
}
