using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumaris.Match3;

/// <summary>
/// The state of one level while it is played: 11 × 9 tiles with four layers, the sets and counters derived from
/// them, the match grid and the destroyer. Every change of a cell layer after loading goes through <see cref="SetPiece(int,int,int,int)"/>.
/// </summary>
public sealed partial class LogicalBoard
{
    private const int W = Match3Constants.BOARD_WIDTH;
    private const int H = Match3Constants.BOARD_HEIGHT;

    /// <summary>The board of the running level.</summary>
    public static LogicalBoard Instance => Match3Level.Current?.Board;

    /// <summary>The level that owns this board.</summary>
    public Match3Level Level { get; }

    public Tile[,] tiles = new Tile[W, H];

    /// <summary>
    /// <see cref="tiles"/> by cell index, x × height + y: the order the array lays them out, so a walk of every cell
    /// needs no index arithmetic.
    /// </summary>
    internal Span<Tile> TilesByCell() =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, Tile>(ref MemoryMarshal.GetArrayDataReference(tiles)), tiles.Length);

    /// <summary>
    /// By row (bit x for column x): cells whose cover or piece layer changed since gravity last read them. Gravity
    /// keeps its own copy of those layers between runs and reads only these cells again.
    /// </summary>
    internal readonly ulong[] coverOrPieceChangedInRow = new ulong[H];
    /// <summary>The gravity that reads and clears <see cref="coverOrPieceChangedInRow"/>; another one reads the whole board.</summary>
    internal GravityController changesReader;
    // The tiles of the first stage loaded, made one after another with the board so that they (and their layers)
    // lie side by side in memory: the rules walk the cells many times a turn. A later load makes new ones.
    private readonly Tile[] _firstTiles = NewTiles();
    private int _firstTilesUsed;
    public MatchPatternsConfig patternsConfig;
    /// <summary>Pre-swap patterns; loaded by the match grid when not assigned.</summary>
    public MatchPatternsConfig preSwapPatternsConfig;
    public PieceConfig piecesConfig;
    public StageConfig stageConfig;

    public CellSet bubbles = new();
    private CellSet _specialPieces = new();
    public List<GridPosition> spawnerPoints = new();
    public List<GridPosition> bubbleSpawnerPoints = new();
    private List<GridPosition> _vanishPoints = new();
    public List<GridPosition> bubbleVanishPoints = new();
    public List<GridPosition> shuffablePieces = new();
    private MatchCheckerGrid _checkerGrid;
    private LogicalDestroyer _destroyer;
    public DynamicWeightedRandomPiece generalPieceWeightedRandom;
    public DynamicWeightedRandomPiece basicPieceWeightedRandom;
    private readonly int _width = W;
    private readonly int _height = H;
    private Dictionary<int, PieceCounter> _pieceCounters = new();
    public Dictionary<int, int> aggregatedPieceCounter = new();
    private readonly List<int> _colourOrder = new();
    private List<List<GridPosition>> _treasures = new();
    private Dictionary<GridPosition, int> _treasureMap = new();
    private readonly List<MatchHint> _matchHints = new(16);
    public int minimumDropProbability;
    public int piecesWeightSum;
    private bool _initialized;

    /// <summary>Most redraw rounds of the starting-match removal before the board is kept as it is.</summary>
    public const int MAX_INITIAL_MATCH_REDRAWS = 1000;

    public ICanSwapExtension CanSwapExtension;

    /// <summary>Raised after every automatic shuffle.</summary>
    public event Action OnShuffle;

    // Reused result list of the match searches.
    private readonly List<Match> _matches = new(8);
    private long _writes;

    /// <summary>
    /// Counts the writes of the board's state (every <see cref="SetPiece(int,int,int,int)"/> and every restore): while
    /// it stands still, every search of the board finds what it found before.
    /// </summary>
    internal long Writes => _writes;

    /// <summary>A board with a level context of its own (tools and tests); it becomes current at Init when none is.</summary>
    public LogicalBoard()
    {
        Level = new Match3Level(this);
    }

    internal LogicalBoard(Match3Level level)
    {
        Level = level;
    }

    public MultiLevelStatisticsHelper MultiLevelStatisticsHelper => Level.Statistics.MultiLevelStatisticsHelper;

    public int Width => _width;
    public int Height => _height;

    // ---- Set-up ----

    /// <summary>Prepares the board for a level and loads the stage into it. May be called again for another stage.</summary>
    public void Init(PieceConfig pieceConfig, StageConfig stageConfig)
    {
        if (Match3Level.Current == null) Level.MakeCurrent();

        if (patternsConfig == null)
            patternsConfig = Match3Assets.LoadPatterns(Match3Constants.PATTERNS_CONFIG_PATH);
        if (patternsConfig == null) Match3Log.Error("LogicalBoard: Patterns Config failed to load!");
        else patternsConfig.PrecalculateRotations();

        piecesConfig = pieceConfig;
        this.stageConfig = stageConfig;
        _initialized = false;
        if (pieceConfig == null)
        {
            Match3Log.Error("LogicalBoard: Not initialized!");
            return;
        }
        _destroyer = new LogicalDestroyer(this);
        spawnerPoints = new List<GridPosition>();
        bubbleSpawnerPoints = new List<GridPosition>();
        _vanishPoints = new List<GridPosition>();
        bubbleVanishPoints = new List<GridPosition>();
        _pieceCounters = new Dictionary<int, PieceCounter>();
        aggregatedPieceCounter = new Dictionary<int, int>();
        _colourOrder.Clear();
        _specialPieces = new CellSet();
        bubbles = new CellSet();
        _matchHints.Clear();
        _treasures = new List<List<GridPosition>>();
        _treasureMap = new Dictionary<GridPosition, int>();
        minimumDropProbability = stageConfig?.DynamicBalancing?.MinimumDropProbability ?? 0;
        LoadBoard();
    }

    private void LoadBoard()
    {
        Array.Fill(coverOrPieceChangedInRow, ulong.MaxValue);
        shuffablePieces = new List<GridPosition>();
        Level.Statistics.Reset();
        if (stageConfig == null)
        {
            Match3Log.Error("LogicalBoard: StageConfig is not initialized!");
            return;
        }
        // A stage built in code may leave lists unset; they read as empty.
        stageConfig.piecesProbability ??= new List<PieceProbabilityEntry>();
        stageConfig.collectTreasures ??= new List<TreasureEntry>();
        BuildPieceDraws();

        var fullTiles = stageConfig.fullGridTiles;
        if (stageConfig.gridTiles == null) Match3Log.Error("LogicalBoard: gridTiles on Stage is null");

        _checkerGrid = new MatchCheckerGrid(W, H, patternsConfig, preSwapPatternsConfig);
        // Destruction reads each match's cells at once and the board recycles them before its next search.
        _checkerGrid.PoolMatchCells = true;
        // The board writes the colour grid only through UpdateCell.
        _checkerGrid.TrackChanges = true;
        // The hint cache is emptied before every new search, and its hints replace the ones handed out before.
        _checkerGrid.PoolHintCells = true;
        // The level's patterns keep their shapes while it is played.
        _checkerGrid.PatternsFixed = true;
        preSwapPatternsConfig ??= _checkerGrid.GetPreSwapPatternsConfig();

        foreach (var weight in stageConfig.piecesProbability)
        {
            if (!piecesConfig.TryGetEntry(weight.pieceId, out var entry)) continue;
            if (entry.isBasic && !aggregatedPieceCounter.ContainsKey(weight.pieceId))
            {
                aggregatedPieceCounter[weight.pieceId] = 0;
                _colourOrder.Add(weight.pieceId);
            }
            if (entry.vanish && !_pieceCounters.ContainsKey(weight.pieceId))
                _pieceCounters[weight.pieceId] = new PieceCounter(0, weight.limitOnBoard);
        }

        _initialized = true;
        foreach (var entry in fullTiles) LoadCell(entry);

        RemoveStartingMatches();
        LoadTreasures();
        UpdateShuffablePieces(false);
        piecesWeightSum = 0;
        foreach (var weight in stageConfig.piecesProbability) piecesWeightSum += weight.probability;
        FillLayerStatistics();
    }

    private void BuildPieceDraws()
    {
        var general = new Dictionary<int, int>();
        var basic = new Dictionary<int, int>();
        foreach (var weight in stageConfig.piecesProbability)
        {
            if (weight.probability <= 0) continue;
            if (!piecesConfig.TryGetEntry(weight.pieceId, out var entry))
            {
                Match3Log.Error("LogicalBoard: Piece config does not constains id");
                continue;
            }
            if (general.ContainsKey(weight.pieceId) || basic.ContainsKey(weight.pieceId))
            {
                Match3Log.Error($"LogicalBoard: piece {weight.pieceId} is listed twice in the stage's weights; the first weight is kept");
                continue;
            }
            if (!entry.vanish && !entry.isBubble) general[weight.pieceId] = weight.probability;
            if (entry.isBasic) basic[weight.pieceId] = weight.probability;
        }
        generalPieceWeightedRandom = new DynamicWeightedRandomPiece(general, 0, Level.Random);
        basicPieceWeightedRandom = new DynamicWeightedRandomPiece(basic, 0, Level.Random);
    }

    private void LoadCell(TileEntry entry)
    {
        int x = entry.x, y = entry.y;
        var tile = NewTile(x, y);
        tile.isSpawner = entry.isSpawner;
        tile.isBubbleSpawner = entry.isBubbleSpawner;
        tiles[x, y] = tile;
        var cell = new GridPosition(x, y);
        if (entry.isVanish)
        {
            tile.isVanishTile = true;
            _vanishPoints.Add(cell);
        }
        if (entry.isBubbleVanish)
        {
            tile.isBubbleVanishTile = true;
            bubbleVanishPoints.Add(cell);
        }
        if (entry.isSpawner) spawnerPoints.Add(cell);
        if (entry.isBubbleSpawner) bubbleSpawnerPoints.Add(cell);

        var layers = entry.piecesId;
        if (layers == null || layers.Count != Match3Constants.NUMBER_OF_LAYERS)
            Match3Log.Error("LogicalBoard: Invalid number of layers");

        // Missing layers read as empty, extra ones are ignored.
        int Layer(int i) => layers != null && i < layers.Count ? layers[i] : -1;

        SetPiece(x, y, Match3Constants.CHAIN_LAYER, Layer(0));

        int pieceId = Layer(1);
        bool placed = pieceId != -1 || entry.isEmpty;
        if (pieceId == -1 && !entry.isEmpty)
            pieceId = GetRandomPieceId(tile.layers[Match3Constants.CHAIN_LAYER] != -1);
        SetPiece(x, y, Match3Constants.MATCHABLE_LAYER, pieceId);
        pieceId = tile.layers[Match3Constants.MATCHABLE_LAYER];
        if (pieceId != -1) IncrementPieceCounter(pieceId);
        tile.hasDefaultPiece = placed;

        tile.layers[Match3Constants.GRASS_LAYER] = ValidId(Layer(2));
        tile.layers[Match3Constants.TREASURE_LAYER] = ValidId(Layer(3));
    }

    private static Tile[] NewTiles()
    {
        var made = new Tile[W * H];
        for (int i = 0; i < made.Length; i++) made[i] = new Tile();
        return made;
    }

    /// <summary>A tile as new: one of the board's first tiles while any is left.</summary>
    private Tile NewTile(int x, int y)
    {
        if (_firstTilesUsed >= _firstTiles.Length) return new Tile(x, y);
        var tile = _firstTiles[_firstTilesUsed];
        _firstTiles[_firstTilesUsed++] = null;
        tile.x = x;
        tile.y = y;
        return tile;
    }

    private int ValidId(int id)
    {
        if (id == -1 || piecesConfig.TryGetEntry(id, out _)) return id;
        Match3Log.Error("LogicalBoard: Invalid piece id");
        return -1;
    }

    /// <summary>Cells the stage left to chance, whose piece may be redrawn to break a starting match.</summary>
    private bool IsRandomCell(int x, int y)
    {
        var entry = stageConfig.GetGridTile(x, y);
        int layer1 = entry.piecesId != null && entry.piecesId.Count > 1 ? entry.piecesId[1] : -1;
        return layer1 == -1 && !entry.isEmpty;
    }

    private void RemoveStartingMatches()
    {
        var basic = patternsConfig?.basicPattern;
        if (basic == null) return;
        var found = new List<GridPosition>(8);
        for (int round = 0; ; round++)
        {
            if (_checkerGrid.SearchPattern(basic, found, -1, -1) == -1) return;
            if (round >= MAX_INITIAL_MATCH_REDRAWS)
            {
                Match3Log.Warning($"LogicalBoard: starting matches still stand after {MAX_INITIAL_MATCH_REDRAWS} redraws; the board keeps them");
                return;
            }
            bool redrawn = false;
            foreach (var cell in found)
            {
                var tile = tiles[cell.x, cell.y];
                int old = tile.layers[Match3Constants.MATCHABLE_LAYER];
                if (IsRandomCell(cell.x, cell.y))
                {
                    int id = GetRandomPieceId(tile.layers[Match3Constants.CHAIN_LAYER] != -1);
                    if (old != -1) DecrementPieceCounter(old);
                    SetPiece(cell.x, cell.y, Match3Constants.MATCHABLE_LAYER, id);
                    if (id != -1) IncrementPieceCounter(id);
                    tile.hasDefaultPiece = false;
                    redrawn = true;
                }
                else
                {
                    bool placed = tile.hasDefaultPiece;
                    SetPiece(cell.x, cell.y, Match3Constants.MATCHABLE_LAYER, old);
                    tile.hasDefaultPiece = placed;
                }
            }
            if (!redrawn)
            {
                Match3Log.Warning("LogicalBoard: Stage contains an initial match");
                return;
            }
        }
    }

    private void LoadTreasures()
    {
        var treasures = stageConfig.collectTreasures;
        for (int i = 0; i < treasures.Count; i++)
        {
            var cells = new List<GridPosition>();
            _treasures.Add(cells);
            foreach (var position in treasures[i]?.positions ?? new List<GridPositionF>())
            {
                if (position == null) continue;
                var cell = position.ToGridPosition();
                if (cell.x < 0 || cell.x >= W) { Match3Log.Error("LogicalBoard: Invalid x position"); continue; }
                if (cell.y < 0 || cell.y >= H) { Match3Log.Error("LogicalBoard: Invalid y position"); continue; }
                if (cells.Contains(cell)) continue;
                cells.Add(cell);
                if (tiles[cell.x, cell.y].layers[Match3Constants.GRASS_LAYER] != -1 && !_treasureMap.ContainsKey(cell))
                    _treasureMap[cell] = i;
            }
        }
    }

    private void FillLayerStatistics()
    {
        var helper = Level.Statistics.MultiLevelStatisticsHelper;
        var grass = helper.GrassAnalyticsHelper;
        foreach (var cells in _treasures)
        {
            foreach (var cell in cells)
            {
                int id = tiles[cell.x, cell.y].layers[Match3Constants.GRASS_LAYER];
                int hits = id == Match3Constants.GRASS_LVL_1_ID ? 1 : id == Match3Constants.GRASS_LVL_2_ID ? 2 : 0;
                if (hits == 0) continue;
                grass.GrassGoals += hits;
                grass.TreasureGrass[cell] = hits;
            }
        }
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                ref var layers = ref tiles[x, y].layers;
                switch (layers[Match3Constants.GRASS_LAYER])
                {
                    case Match3Constants.TWIG_LVL_1_ID: helper.TwigGoals += 1; break;
                    case Match3Constants.TWIG_LVL_2_ID: helper.TwigGoals += 2; break;
                }
                switch (layers[Match3Constants.MATCHABLE_LAYER])
                {
                    case Match3Constants.PEARL_LVL_1_ID: helper.PearlGoals += 1; break;
                    case Match3Constants.PEARL_LVL_2_ID: helper.PearlGoals += 2; break;
                    case Match3Constants.PEARL_LVL_3_ID: helper.PearlGoals += 3; break;
                }
            }
        }
    }

    // ---- Writing ----

    /// <summary>Writes one layer of one cell, keeping the match grid, obstacle, special and bubble sets and hint cache in step.</summary>
    public void SetPiece(int x, int y, int layer, int id)
    {
        if ((uint)x >= W || (uint)y >= H || (uint)layer >= Match3Constants.NUMBER_OF_LAYERS)
        {
            Match3Log.Error($"LogicalBoard: Invalid position! x: {x} y: {y}");
            return;
        }
        var tile = tiles[x, y];
        if (tile == null) tiles[x, y] = tile = NewTile(x, y);
        if (layer <= Match3Constants.MATCHABLE_LAYER) coverOrPieceChangedInRow[y] |= 1UL << x;

        PieceConfigEntry newEntry = null;
        if (id != -1 && (newEntry = Entry(id)) == null)
        {
            // An unknown id would break every later lookup: the layer is left empty instead.
            Match3Log.Error("LogicalBoard: Invalid piece id");
            id = -1;
        }

        if (layer == Match3Constants.CHAIN_LAYER)
        {
            if (id == -1)
            {
                int piece = tile.layers[Match3Constants.MATCHABLE_LAYER];
                if (piece == -1 || piece == 0 || Entry(piece) is { swappable: true })
                    _checkerGrid?.RemoveObstable(x, y);
            }
            else
            {
                _checkerGrid?.AddObstacle(x, y);
            }
        }
        else if (layer == Match3Constants.MATCHABLE_LAYER)
        {
            _matchHints.Clear();
            int old = tile.layers[Match3Constants.MATCHABLE_LAYER];
            if (old != -1 && old != 0 && Entry(old) is { } oldEntry)
            {
                if (oldEntry.special) _specialPieces.Remove(x, y);
                if (oldEntry.isBubble) bubbles.Remove(x, y);
                bool covered = tile.layers[Match3Constants.CHAIN_LAYER] != -1 && tile.layers[Match3Constants.CHAIN_LAYER] != 0;
                if (!oldEntry.swappable && (newEntry == null || newEntry.swappable) && !covered)
                    _checkerGrid?.RemoveObstable(x, y);
            }
            if (newEntry != null)
            {
                if (newEntry.special) _specialPieces.Add(x, y);
                if (!newEntry.swappable) _checkerGrid?.AddObstacle(x, y);
                if (newEntry.isBubble) bubbles.Add(x, y);
            }
            if (id != old) tile.hasDefaultPiece = false;
            _checkerGrid?.UpdateCell(x, y, newEntry != null && newEntry.matchable ? newEntry.matchableId : -1);
        }
        tile.layers[layer] = id;
        _writes++;
    }

    public void SetPiece(Piece p, int layer) => SetPiece(p.x, p.y, layer, p.id);

    /// <summary>
    /// <see cref="SetPiece(int, int, int, int)"/> on layer 1 for a caller that knows the cell holds a plain piece or
    /// none and gets one or none (known to the catalogue, swappable, neither special nor a bubble), so no set of
    /// special pieces, bubbles or obstacles changes; <paramref name="colour"/> is what the match grid shows for it, and
    /// <paramref name="tile"/> is the board's tile at (x, y).
    /// </summary>
    internal void SetPlainPiece(Tile tile, int x, int y, int id, int colour)
    {
        coverOrPieceChangedInRow[y] |= 1UL << x;
        _matchHints.Clear();
        if (id != tile.layers[Match3Constants.MATCHABLE_LAYER]) tile.hasDefaultPiece = false;
        _checkerGrid?.UpdateCell(x, y, colour);
        tile.layers[Match3Constants.MATCHABLE_LAYER] = id;
        _writes++;
    }

    /// <summary>
    /// <see cref="SetPiece(int, int, int, int)"/> with id −1 on a layer below the piece layer (under-layer or
    /// treasure layer) of <paramref name="tile"/>: no set, grid or hint depends on those layers.
    /// </summary>
    internal void ClearLayerBelowPiece(Tile tile, int layer)
    {
        tile.layers[layer] = -1;
        _writes++;
    }

    /// <summary>
    /// What <paramref name="delta"/> calls of <see cref="IncrementPieceCounter(int)"/> (or −delta calls of
    /// <see cref="DecrementPieceCounter(int)"/>) do for pieces of colour <paramref name="colour"/> that have no
    /// counter of their own.
    /// </summary>
    internal void AddToColourCount(int colour, int delta)
    {
        ref int n = ref CollectionsMarshal.GetValueRefOrNullRef(aggregatedPieceCounter, colour);
        if (!Unsafe.IsNullRef(ref n)) n += delta;
    }

    /// <summary>Swaps the layer-1 pieces of two cells; afterwards each <see cref="Piece"/> describes its cell again.</summary>
    public void SwapPieces(Piece p1, Piece p2)
    {
        int id1 = p1.id, id2 = p2.id;
        SetPiece(p1.x, p1.y, Match3Constants.MATCHABLE_LAYER, id2);
        SetPiece(p2.x, p2.y, Match3Constants.MATCHABLE_LAYER, id1);
        p1.id = id2;
        p2.id = id1;
        if (IsDrink(id2)) ReportDrinkMove(p1.Position, p2.Position);
        else if (IsDrink(id1)) ReportDrinkMove(p2.Position, p1.Position);
    }

    /// <summary>Exchanges the ids of one layer between two cells.</summary>
    public void SwapPieces(GridPosition p1, GridPosition p2, int layer)
    {
        int id1 = GetPieceIdAtPosition(p1, layer), id2 = GetPieceIdAtPosition(p2, layer);
        SetPiece(p1.x, p1.y, layer, id2);
        SetPiece(p2.x, p2.y, layer, id1);
        if (IsDrink(id1)) ReportDrinkMove(p2, p1);
        else if (IsDrink(id2)) ReportDrinkMove(p1, p2);
    }

    private bool IsDrink(int id) => Entry(id) is { vanish: true };

    private void ReportDrinkMove(GridPosition newPos, GridPosition oldPos) =>
        Level.Statistics.DrinkGoalProgress?.UpdateDrinkPosition(newPos, oldPos);

    // ---- Reading ----

    public int GetPieceIdAtPosition(int x, int y, int layer)
    {
        if (!_initialized) { Match3Log.Error("LogicalBoard: Not initialized!"); return -1; }
        if ((uint)x >= W || (uint)y >= H || (uint)layer >= Match3Constants.NUMBER_OF_LAYERS)
        {
            Match3Log.Error($"LogicalBoard: Invalid position! x: {x} y: {y}");
            return -1;
        }
        return tiles[x, y].layers[layer];
    }

    public int GetPieceIdAtPosition(GridPosition p, int layer) => GetPieceIdAtPosition(p.x, p.y, layer);

    public Tile GetTileAtPosition(int x, int y)
    {
        if (!_initialized) { Match3Log.Error("LogicalBoard: Not initialized!"); return null; }
        if ((uint)x >= W || (uint)y >= H) { Match3Log.Error("LogicalBoard: Invalid position!"); return null; }
        return tiles[x, y];
    }

    public int GetMatchableIdAtPosition(int x, int y)
    {
        if (!_initialized) { Match3Log.Error("LogicalBoard: Not initialized!"); return -1; }
        if ((uint)x >= W || (uint)y >= H) { Match3Log.Error("LogicalBoard: Invalid position!"); return -1; }
        int value = _checkerGrid.GetCellValue(x, y);
        if (value != -1) return value;
        int id = tiles[x, y].layers[Match3Constants.MATCHABLE_LAYER];
        if (id == -1) return -1;
        return piecesConfig.TryGetEntry(id, out var e) ? e.matchableId : -1;
    }

    /// <summary>True above and left of the board (negative coordinates), else whether layer 1 holds the wall.</summary>
    public bool IsWall(int x, int y)
    {
        if (x < 0 || y < 0 || x >= W || y >= H) return true;
        return tiles[x, y].layers[Match3Constants.MATCHABLE_LAYER] == Match3Constants.WALL;
    }

    public bool IsSpawner(int x, int y)
    {
        if (x < 0 || y < 0) return true;
        if (x >= W || y >= H) return false;
        return tiles[x, y].isSpawner;
    }

    public bool IsOutOfBounds(GridPosition p) => p.x < 0 || p.x >= W || p.y < 0 || p.y >= H;

    public bool IsInitialized => _initialized;

    public StageConfig GetLoadedStageConfig() => stageConfig;
    public MatchCheckerGrid GetMatchChecker() => _checkerGrid;
    public LogicalDestroyer GetDestroyer() => _destroyer;

    /// <summary>Replaces the destroyer (the full destruction rules plug in here).</summary>
    public void SetDestroyer(LogicalDestroyer destroyer) => _destroyer = destroyer;

    public CellSet GetSpecialPiecesInBoard() => _specialPieces;
    public CellSet GetBubblePiecesInBoard() => bubbles;
    public List<List<GridPosition>> GetTreasures() => _treasures;
    public Dictionary<GridPosition, int> GetTreasuresMap() => _treasureMap;
    public Dictionary<int, PieceCounter> GetPieceCounters() => _pieceCounters;
    public List<GridPosition> vanishPoints => _vanishPoints;

    /// <summary>The drink counter's count; −1 for a piece without counter (only drinks have one).</summary>
    public int GetPieceCount(int pieceId) => _pieceCounters.TryGetValue(pieceId, out var c) ? c.actualCount : -1;

    public bool IsPieceCounterAtMaxCount(int pieceId) =>
        _pieceCounters.TryGetValue(pieceId, out var c) && c.actualCount >= c.maxCount;

    public int GetPieceCountByMatchableId(int colour) => aggregatedPieceCounter.TryGetValue(colour, out int n) ? n : 0;

    /// <summary>True when a bubble on the board carries this colour.</summary>
    public bool ExistsBubbleOverPiece(int colour)
    {
        foreach (var cell in bubbles)
        {
            int id = tiles[cell.x, cell.y].layers[Match3Constants.MATCHABLE_LAYER];
            if (id != -1 && piecesConfig.TryGetEntry(id, out var e) && e.matchableId == colour) return true;
        }
        return false;
    }

    /// <summary>The piece's share of the stage's weights, in percent, exceeds the minimum drop probability.</summary>
    public bool IsGreaterThanMinimumDropProbability(int pieceId)
    {
        if (piecesWeightSum <= 0) return false;
        int probability = 0;
        foreach (var weight in stageConfig.piecesProbability)
            if (weight.pieceId == pieceId) { probability = weight.probability; break; }
        return probability / (float)piecesWeightSum * 100f > minimumDropProbability;
    }

    /// <summary>
    /// The missing colour of the dynamic balancing: the basic colour with the fewest pieces on the board that is no
    /// goal, carried by no bubble and has more than the minimum drop share; the first of equal counts; −1 for none.
    /// </summary>
    public int GetLessFrequentPieceNonObjective(IGoalsQuery goalsManager)
    {
        if (goalsManager == null) return -1;
        int candidate = -1, best = int.MaxValue;
        foreach (int colour in _colourOrder)
        {
            int count = aggregatedPieceCounter[colour];
            if (count >= best) continue;
            if (goalsManager.IsAGoal(colour)) continue;
            if (!piecesConfig.TryGetEntry(colour, out var e) || !e.isBasic) continue;
            if (ExistsBubbleOverPiece(colour)) continue;
            if (!IsGreaterThanMinimumDropProbability(colour)) continue;
            candidate = colour;
            best = count;
        }
        return candidate;
    }

    /// <summary>A plain weighted draw from the basic-colour draw or the general draw; −1 when it holds no weight.</summary>
    public int GetRandomPieceId(bool basic)
    {
        var draw = basic ? basicPieceWeightedRandom : generalPieceWeightedRandom;
        return draw?.GetDefaultRandomPieceId(-1) ?? -1;
    }

    /// <summary>Cells, x then y, whose piece a booster may replace.</summary>
    public List<GridPosition> GetReplaceablePiecesPositions(bool discardDefaultPieces)
    {
        var result = new List<GridPosition>();
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                var tile = tiles[x, y];
                int id = tile.layers[Match3Constants.MATCHABLE_LAYER];
                if (id == -1 || !piecesConfig.TryGetEntry(id, out var e)) continue;
                if (!IsReplacebleByBooster(e, tile.layers[Match3Constants.CHAIN_LAYER])) continue;
                if (discardDefaultPieces || !tile.hasDefaultPiece) result.Add(new GridPosition(x, y));
            }
        }
        return result;
    }

    public static bool IsPieceShuffable(PieceConfigEntry entry, int coverId) =>
        coverId == -1 && entry.matchable && !entry.special && !entry.isBubble;

    public static bool IsReplacebleByBooster(PieceConfigEntry entry, int coverId) =>
        coverId == -1 && !entry.special && !entry.isBubble;

    /// <summary>Calls the action for every cell whose layer 1 holds a piece, x then y.</summary>
    public void ExecuteActionOnNonEmptyTiles(Action<Tile, int> action)
    {
        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
            {
                int id = tiles[x, y].layers[Match3Constants.MATCHABLE_LAYER];
                if (id != -1) action(tiles[x, y], id);
            }
    }

    /// <summary>The stage's cells that hold the drink, in stage cell order, once per layer entry.</summary>
    public List<GridPosition> FetchOnBoardDrinksPositions()
    {
        var result = new List<GridPosition>();
        if (stageConfig == null) return result;
        int drink = piecesConfig.JuiceId;
        foreach (var entry in stageConfig.fullGridTiles)
        {
            if (entry.piecesId == null) continue;
            foreach (int id in entry.piecesId)
                if (id == drink) result.Add(new GridPosition(entry.x, entry.y));
        }
        return result;
    }

    public GoalStatus GetTreasureGoalStatus()
    {
        var grass = Level.Statistics.MultiLevelStatisticsHelper.GrassAnalyticsHelper;
        return new GoalStatus("treasure", grass.GrassGoals, grass.CollectedGrass);
    }

    // ---- Counters ----

    public void IncrementPieceCounter(int pieceId) => ChangePieceCounter(pieceId, 1);

    public void DecrementPieceCounter(int pieceId) => ChangePieceCounter(pieceId, -1);

    /// <summary>What <paramref name="count"/> calls of <see cref="IncrementPieceCounter(int)"/> do, in one lookup.</summary>
    internal void IncrementPieceCounter(int pieceId, int count)
    {
        if (_pieceCounters.TryGetValue(pieceId, out var counter))
        {
            for (int i = 0; i < count; i++)
            {
                counter.actualCount++;
                if (counter.actualCount < 0) Match3Log.Error($"LogicalBoard: Piece Counter for piece {pieceId} is below 0!");
            }
            return;
        }
        AddToColourCounter(pieceId, count);
    }

    private void ChangePieceCounter(int pieceId, int delta)
    {
        // Only drinks have a counter of their own, and most stages have none.
        if (_pieceCounters.Count > 0 && _pieceCounters.TryGetValue(pieceId, out var counter))
        {
            counter.actualCount += delta;
            if (counter.actualCount < 0)
                Match3Log.Error($"LogicalBoard: Piece Counter for piece {pieceId} is below 0!");
            return;
        }
        AddToColourCounter(pieceId, delta);
    }

    // The count of the piece's colour, for a piece without a counter of its own.
    private void AddToColourCounter(int pieceId, int delta)
    {
        var entry = Entry(pieceId);
        if (entry != null) AddToColourCount(entry.matchableId, delta);
    }

    /// <summary>The catalogue entry of an id; null for −1 and for ids the catalogue does not have.</summary>
    private PieceConfigEntry Entry(int id) => id == -1 ? null : piecesConfig.EntryOrNull(id);

    // ---- Treasures ----

    /// <summary>Takes an uncovered cell out of its treasure; its treasure index, or −1.</summary>
    public int RemoveTreasurePosition(int x, int y)
    {
        var cell = new GridPosition(x, y);
        if (!_treasureMap.TryGetValue(cell, out int index)) return -1;
        _treasureMap.Remove(cell);
        return index;
    }

    /// <summary>True when the treasure has cells and none of them is still covered.</summary>
    public bool CheckTreasureDiscovery(int treasureId)
    {
        if ((uint)treasureId >= (uint)_treasures.Count) { Match3Log.Error("LogicalBoard: Invalid treasure index"); return false; }
        var cells = _treasures[treasureId];
        if (cells.Count == 0) return false;
        foreach (var cell in cells)
            if (_treasureMap.ContainsKey(cell)) return false;
        return true;
    }

    public List<GridPosition> GetTreasurePositions(int treasureId)
    {
        if ((uint)treasureId >= (uint)_treasures.Count) { Match3Log.Error("LogicalBoard: Invalid treasure index"); return null; }
        return _treasures[treasureId];
    }

    /// <summary>Empties a discovered treasure's cell list, so it is reported once.</summary>
    public void RemoveTreasure(int treasureId)
    {
        if ((uint)treasureId >= (uint)_treasures.Count) { Match3Log.Error("LogicalBoard: Invalid treasure index"); return; }
        _treasures[treasureId].Clear();
    }

    // ---- State restore (the automatic player rewinds simulated moves) ----

    public void SetSpecialPiecesInBoard(CellSet set)
    {
        _specialPieces.CopyFrom(set);
        _writes++;
    }

    public void SetBubblePiecesInBoard(CellSet set)
    {
        bubbles.CopyFrom(set);
        _writes++;
    }

    public void SetTreasureMap(List<List<GridPosition>> treasures, Dictionary<GridPosition, int> treasureMap)
    {
        _writes++;
        // Copied into the board's own lists and map (a snapshot keeps its own), in the given order.
        if (ReferenceEquals(treasures, _treasures) || ReferenceEquals(treasureMap, _treasureMap))
        {
            _treasures = treasures.Select(t => new List<GridPosition>(t)).ToList();
            _treasureMap = new Dictionary<GridPosition, int>(treasureMap);
            return;
        }
        CopyTreasureCells(treasures, _treasures);
        _treasureMap.Clear();
        foreach (var pair in treasureMap) _treasureMap.Add(pair.Key, pair.Value);
    }

    /// <summary>Makes <paramref name="into"/> hold the cells of each treasure of <paramref name="from"/>, reusing its lists.</summary>
    public static void CopyTreasureCells(List<List<GridPosition>> from, List<List<GridPosition>> into)
    {
        while (into.Count > from.Count) into.RemoveAt(into.Count - 1);
        while (into.Count < from.Count) into.Add(new List<GridPosition>());
        for (int i = 0; i < from.Count; i++)
        {
            into[i].Clear();
            into[i].AddRange(from[i]);
        }
    }

    public void SetPieceCounter(Dictionary<int, PieceCounter> counters)
    {
        _writes++;
        if (SameKeysInOrder(counters))
        {
            // The same counters (a snapshot of this level): their values are copied in place.
            foreach (var pair in counters)
            {
                var kept = _pieceCounters[pair.Key];
                kept.actualCount = pair.Value.actualCount;
                kept.maxCount = pair.Value.maxCount;
            }
            return;
        }
        _pieceCounters = new Dictionary<int, PieceCounter>(counters.Count);
        foreach (var pair in counters) _pieceCounters[pair.Key] = pair.Value.Clone();
    }

    private bool SameKeysInOrder(Dictionary<int, PieceCounter> counters)
    {
        if (ReferenceEquals(counters, _pieceCounters) || counters.Count != _pieceCounters.Count) return false;
        using var kept = _pieceCounters.GetEnumerator();
        foreach (var pair in counters)
            if (!kept.MoveNext() || kept.Current.Key != pair.Key || ReferenceEquals(kept.Current.Value, pair.Value)) return false;
        return true;
    }

    /// <summary>Re-derives the match grid, obstacle, special and bubble sets and hint cache from the tiles.</summary>
    public void UpdateMatchChecker()
    {
        _writes++;
        _checkerGrid.ClearObstacleSet();
        _specialPieces.Clear();
        bubbles.Clear();
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                var tile = tiles[x, y];
                bool placed = tile.hasDefaultPiece;
                int cover = tile.layers[Match3Constants.CHAIN_LAYER];
                if (cover != -1 && cover != 0) _checkerGrid.AddObstacle(x, y);
                SetPiece(x, y, Match3Constants.MATCHABLE_LAYER, tile.layers[Match3Constants.MATCHABLE_LAYER]);
                tile.hasDefaultPiece = placed;
            }
        }
    }
}
