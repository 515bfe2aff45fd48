namespace Lumaris.Match3;

/// <summary>One bubble move: from the bubble's cell to the cell above.</summary>
public struct SwapPair
{
    public GridPosition from;
    public GridPosition to;

    public SwapPair(GridPosition from, GridPosition to)
    {
        this.from = from;
        this.to = to;
    }

    public override string ToString() => $"{from}->{to}";
}

/// <summary>The result of one bubble step, handed to the presentation.</summary>
public sealed class PreIdleData
{
    public List<SwapPair> movedBubbles;
    public List<Piece> spawnedBubbles;

    public PreIdleData(List<SwapPair> movedBubbles, List<Piece> spawnedBubbles)
    {
        this.movedBubbles = movedBubbles;
        this.spawnedBubbles = spawnedBubbles;
    }
}

/// <summary>
/// Bubbles rise one row after every player move and are born on the bubble-spawner cells with a chance that grows
/// after every move without a new bubble.
/// </summary>
public sealed class BubbleController
{
    public const string WARN_NO_PLACE = "No place found to spawn bubble";
    /// <summary>The chance never grows past this: the draw is 0..98.</summary>
    public const int MAX_CHANCE = 100;

    private LogicalBoard _logicalBoard;
    private GoalsManager _goalsManager;
    private StageConfig _stageConfig;
    private readonly Dictionary<int, PieceProbabilityEntry> _piecesParametersCache = new();
    private int _generalBubbleId;
    private PieceProbabilityEntry _generalBubble;
    private bool _stageHasGeneralBubble;
    private int _accumulatedMultiplier;
    private readonly List<GridPosition> _spawnerPoints = new(Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT);
    private readonly List<SwapPair> _movedBubbles = new(Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT);
    private readonly List<Piece> _spawnedBubbles = new(4);
    private readonly List<GridPosition> _bubbleCells = new(Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT);
    // The two pieces of a bubble's rise, described again for each bubble (the swap only reads and updates them).
    private readonly Piece _rising = new();
    private readonly Piece _sinking = new();
    // The bubble born in a step (at most one), listed in the step's own result: it lives as long as that list, which
    // the presentation plays before it asks for the next step.
    private readonly Piece _born = new();
    private PreIdleData _result;

    public int AccumulatedMultiplier { get => _accumulatedMultiplier; set => _accumulatedMultiplier = value; }

    public void Init(LogicalBoard logicalBoard)
    {
        _logicalBoard = logicalBoard;
        _goalsManager = logicalBoard.Level.Goals ?? GoalsManager.instance;
        _stageConfig = logicalBoard.GetLoadedStageConfig();
        BuildPiecesParametersCache();
        _generalBubbleId = logicalBoard.piecesConfig.generalBubbleId;
        _stageHasGeneralBubble = _piecesParametersCache.TryGetValue(_generalBubbleId, out _generalBubble);
        if (!_stageHasGeneralBubble) _generalBubble = new PieceProbabilityEntry(_generalBubbleId, 0);
        _accumulatedMultiplier = _generalBubble.probability;
        _result = new PreIdleData(_movedBubbles, _spawnedBubbles);
    }

    public void BuildPiecesParametersCache()
    {
        _piecesParametersCache.Clear();
        if (_stageConfig == null) return;
        foreach (var entry in _stageConfig.piecesProbability)
            if (entry != null) _piecesParametersCache.TryAdd(entry.pieceId, entry);
    }

    /// <summary>One step: the bubbles rise, then one may be born.</summary>
    public PreIdleData UpdateBubbles()
    {
        _movedBubbles.Clear();
        MoveBubbles(_movedBubbles);
        _spawnedBubbles.Clear();
        if (ShouldBubbleSpawn()) SpawnBubbles(_spawnedBubbles);
        return _result;
    }

    /// <summary>Every bubble not in the top row swaps with the piece above it when the board allows; top rows first.</summary>
    public void MoveBubbles(List<SwapPair> movedBubbles)
    {
        _bubbleCells.Clear();
        var bubbles = _logicalBoard.GetBubblePiecesInBoard();
        if (bubbles.Count == 0) return;
        for (int y = 0; y < _logicalBoard.Height; y++)
            for (int x = 0; x < _logicalBoard.Width; x++)
                if (bubbles.Contains(x, y)) _bubbleCells.Add(new GridPosition(x, y));
        var tiles = _logicalBoard.tiles;
        foreach (var cell in _bubbleCells)
        {
            if (cell.y == 0) continue;
            int bubble = tiles[cell.x, cell.y].layers[Match3Constants.MATCHABLE_LAYER];
            int above = tiles[cell.x, cell.y - 1].layers[Match3Constants.MATCHABLE_LAYER];
            if (above == -1) continue;
            var p1 = _rising;
            p1.x = cell.x;
            p1.y = cell.y;
            p1.id = bubble;
            var p2 = _sinking;
            p2.x = cell.x;
            p2.y = cell.y - 1;
            p2.id = above;
            if (!_logicalBoard.CanSwap(p1, p2)) continue;
            _logicalBoard.SwapPieces(p1, p2);
            movedBubbles.Add(new SwapPair(cell, new GridPosition(cell.x, cell.y - 1)));
        }
    }

    public bool ShouldBubbleSpawn()
    {
        int onBoard = _logicalBoard.GetBubblePiecesInBoard().Count;
        if (_goalsManager != null)
        {
            int goal = _goalsManager.GetPieceCollectGoal(_generalBubbleId);
            if (goal > 0 && _goalsManager.GetNumberOfCollectedPieces(_generalBubbleId) + onBoard >= goal) return false;
        }
        if (!_stageHasGeneralBubble) return false;
        if (onBoard >= _generalBubble.limitOnBoard || _logicalBoard.bubbleSpawnerPoints.Count == 0) return false;
        if (_logicalBoard.Level.Random.Range(0, 99) < _accumulatedMultiplier)
        {
            _accumulatedMultiplier = _generalBubble.probability;
            return true;
        }
        _accumulatedMultiplier = (int)Math.Min((long)_accumulatedMultiplier * _generalBubble.randomMultiplier, MAX_CHANCE);
        return false;
    }

    /// <summary>Wraps a plain piece on one bubble-spawner cell, chosen uniformly, in the bubble of its colour.</summary>
    public void SpawnBubbles(List<Piece> spawnedPieces)
    {
        _spawnerPoints.Clear();
        var config = _logicalBoard.piecesConfig;
        foreach (var cell in _logicalBoard.bubbleSpawnerPoints)
        {
            int id = _logicalBoard.tiles[cell.x, cell.y].layers[Match3Constants.MATCHABLE_LAYER];
            if (id != -1 && config.TryGetEntry(id, out var entry) && CanSpawnInTile(entry)) _spawnerPoints.Add(cell);
        }
        if (_spawnerPoints.Count == 0)
        {
            Match3Log.Warning(WARN_NO_PLACE);
            return;
        }
        var chosen = _spawnerPoints[_logicalBoard.Level.Random.Range(0, _spawnerPoints.Count)];
        int piece = _logicalBoard.tiles[chosen.x, chosen.y].layers[Match3Constants.MATCHABLE_LAYER];
        int bubble = config.GetBubblePieceId(config.GetEntry(piece).matchableId);
        _logicalBoard.SetPiece(chosen.x, chosen.y, Match3Constants.MATCHABLE_LAYER, bubble);
        Piece born;
        if (ReferenceEquals(spawnedPieces, _spawnedBubbles))
        {
            born = _born;
            born.x = chosen.x;
            born.y = chosen.y;
            born.id = bubble;
        }
        else
        {
            born = new Piece(chosen.x, chosen.y, bubble);
        }
        spawnedPieces.Add(born);
    }

    /// <summary>The piece may be wrapped in a bubble: matchable, not special and not a bubble.</summary>
    public static bool CanSpawnInTile(PieceConfigEntry pieceInTile) =>
        pieceInTile != null && pieceInTile.matchable && !pieceInTile.special && !pieceInTile.isBubble;
}
