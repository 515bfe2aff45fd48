namespace Lumaris.Match3;

/// <summary>
/// Settles the board after every destruction step: pieces fall, pass through teleports, slide diagonally into cells
/// nothing can reach from above, and spawners emit new pieces until nothing moves. Records every movement as a
/// <see cref="GravityPath"/> keyed by the cell the piece ended in, and owns the spawn rule of drinks.
/// </summary>
public sealed class GravityController
{
    private const int PIECE = Match3Constants.MATCHABLE_LAYER;
    /// <summary>Passes after which a run stops whatever still moves (a stage whose teleports feed each other).</summary>
    public const int MAX_PASSES = 500;
    /// <summary>The spawn chance never exceeds this: the draw is 0..99.</summary>
    public const int MAX_DRINK_CHANCE = 100;

    /// <summary>The gravity of the current level.</summary>
    public static GravityController instance => Match3Level.Current?.Gravity;

    private int _width = Match3Constants.BOARD_WIDTH;
    private int _height = Match3Constants.BOARD_HEIGHT;
    private LogicalBoard _logicalBoard;
    private PieceConfig _pieceConfigs;
    public SpawnerManager SpawnerManager;
    public readonly Dictionary<GridPosition, GridPosition> teleports = new();
    private readonly Dictionary<GridPosition, GridPosition> _teleportEntryOfExit = new();
    private readonly List<int> _vanishablePiecesIds = new();
    private readonly Dictionary<int, VanishableProbability> _vanishablePiecesProbabilities = new();
    private int _tick;
    public readonly Dictionary<GridPosition, GravityPath> path = new(Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT);

    private readonly Stack<GravityPath> _pathPool = new();
    // Teleport cells by cell index (x * height + y), for the per-cell tests of every pass.
    private readonly bool[] _isEntry = new bool[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    private readonly bool[] _isExit = new bool[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    private readonly int[] _visitStamp = new int[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    private int _stamp;
    private int _juiceId = int.MinValue;
    // During a run: empty piece cells per row, and whether a row holds a teleport entrance. A row with neither has
    // nothing to do in a pass (nothing can fall, spawn or slide into it, and no piece leaves it by teleport).
    private int[] _emptyInRow = new int[Match3Constants.BOARD_HEIGHT];
    private bool[] _entryInRow = new bool[Match3Constants.BOARD_HEIGHT];
    // During a run, by cell index (x * height + y): the piece layer (only the run writes it, through WritePiece),
    // whether a cover holds the cell and whether it is a spawner (neither changes while pieces fall).
    private int[] _runIds = new int[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    private bool[] _runCovered = new bool[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    private bool[] _runSpawner = new bool[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];

    public GravityController() { }

    public GravityController(LogicalBoard board) => _logicalBoard = board;

    private GoalsManager Goals => _logicalBoard?.Level.Goals;
    private Match3Statistics Statistics => _logicalBoard?.Level.Statistics ?? Match3Statistics.Instance;

    public void Init(SpawnerManager spawnerManager)
    {
        if (spawnerManager == null) Match3Log.Error("GravityController: SpawnerManager is null!");
        SpawnerManager = spawnerManager;
        _logicalBoard ??= LogicalBoard.Instance;
        _pieceConfigs = _logicalBoard.piecesConfig;
        _width = _logicalBoard.Width;
        _height = _logicalBoard.Height;
        try { _juiceId = _pieceConfigs.JuiceId; } catch (InvalidOperationException) { _juiceId = int.MinValue; }
        _vanishablePiecesIds.Clear();
        _vanishablePiecesProbabilities.Clear();
        teleports.Clear();
        _teleportEntryOfExit.Clear();
        Array.Clear(_isEntry);
        Array.Clear(_isExit);
        var stage = _logicalBoard.GetLoadedStageConfig();
        if (stage?.teleportEntries != null) LoadTeleports(stage.teleportEntries);
        if (stage != null) InitProbabilities(stage);
        ClearPath();
        // A run holds at most one path per cell (each ends in its own cell): make them now rather than during play.
        for (int n = _pathPool.Count; n < _width * _height; n++) _pathPool.Push(new GravityPath());
    }

    private void LoadTeleports(List<TeleportEntry> entries)
    {
        foreach (var entry in entries)
        {
            if (entry?.teleportIn == null || entry.teleportOut == null) continue;
            var entryCell = entry.teleportIn.ToGridPosition();
            var exitCell = entry.teleportOut.ToGridPosition();
            if (!OnBoard(entryCell.x, entryCell.y) || !OnBoard(exitCell.x, exitCell.y) || entryCell == exitCell)
            {
                Match3Log.Error($"GravityController: teleport {entryCell} -> {exitCell} is not a pair of two board cells; ignored");
                continue;
            }
            if (teleports.ContainsKey(entryCell)) continue;
            if (LeadsBackTo(exitCell, entryCell))
            {
                Match3Log.Error($"GravityController: teleport {entryCell} -> {exitCell} would send pieces round in a loop; ignored");
                continue;
            }
            teleports[entryCell] = exitCell;
            _teleportEntryOfExit.TryAdd(exitCell, entryCell);
            _isEntry[entryCell.x * _height + entryCell.y] = true;
            _isExit[exitCell.x * _height + exitCell.y] = true;
        }
    }

    // Whether following the teleports from a cell reaches the given entry.
    private bool LeadsBackTo(GridPosition from, GridPosition entry)
    {
        var cell = from;
        for (int guard = 0; guard <= teleports.Count; guard++)
        {
            if (cell == entry) return true;
            if (!teleports.TryGetValue(cell, out cell)) return false;
        }
        return true;
    }

    private void InitProbabilities(StageConfig stage)
    {
        foreach (var entry in stage.piecesProbability)
        {
            if (entry.probability <= 0 || !_pieceConfigs.TryGetEntry(entry.pieceId, out var e) || !e.vanish) continue;
            if (_vanishablePiecesProbabilities.ContainsKey(entry.pieceId)) continue;
            _vanishablePiecesIds.Add(entry.pieceId);
            _vanishablePiecesProbabilities[entry.pieceId] = new VanishableProbability
            {
                probability = Math.Min(entry.probability, MAX_DRINK_CHANCE),
                defaultProbability = Math.Min(entry.probability, MAX_DRINK_CHANCE),
                multiplier = entry.randomMultiplier,
            };
        }
    }

    private bool OnBoard(int x, int y) => (uint)x < (uint)_width && (uint)y < (uint)_height;

    private int Id(int x, int y) => _logicalBoard.tiles[x, y].layers[PIECE];

    public int GetTicks() => _tick;

    public void SetBonusProbabilities() => SpawnerManager?.EnableEndGame();

    /// <summary>For a drink, sets its current and default chance; other ids change no draw.</summary>
    public void SetPieceInstantiationProbability(int pieceId, int newProbability)
    {
        if (!_vanishablePiecesProbabilities.TryGetValue(pieceId, out var p)) return;
        p.probability = p.defaultProbability = Math.Min(newProbability, MAX_DRINK_CHANCE);
    }

    public VanishableProbability GetDrinkProbability(int pieceId) =>
        _vanishablePiecesProbabilities.TryGetValue(pieceId, out var p) ? p : null;

    public bool IsTeleportIn(int x, int y, out GridPosition teleportOut)
    {
        if (OnBoard(x, y) && _isEntry[x * _height + y]) return teleports.TryGetValue(new GridPosition(x, y), out teleportOut);
        teleportOut = default;
        return false;
    }

    public bool IsTeleportOut(int x, int y) => OnBoard(x, y) && _isExit[x * _height + y];

    public bool IsTeleportOut(int x, int y, out GridPosition teleportIn)
    {
        if (OnBoard(x, y) && _isExit[x * _height + y]) return _teleportEntryOfExit.TryGetValue(new GridPosition(x, y), out teleportIn);
        teleportIn = default;
        return false;
    }

    public bool IsTeleportEmpty(int x, int y) => Id(x, y) == -1;

    /// <summary>The piece has gravity and its cell is not covered.</summary>
    public bool CanFall(int x, int y, int id)
    {
        if (id == -1 || !_pieceConfigs.TryGetEntry(id, out var e) || !e.gravity) return false;
        return _logicalBoard.tiles[x, y].layers[Match3Constants.CHAIN_LAYER] == -1;
    }

    /// <summary>Something can still reach the cell from above: walks up through teleports to a piece, a spawner, a cover or the top.</summary>
    public bool HasPieceAbove(int x, int y)
    {
        if (++_stamp == int.MaxValue) { Array.Clear(_visitStamp); _stamp = 1; }
        int cx = x, cy = y;
        while (cy >= 0)
        {
            var tile = _logicalBoard.tiles[cx, cy];
            int id = tile.layers[PIECE];
            if (id != -1) return CanFall(cx, cy, id);
            if (tile.isSpawner) return true;
            if (IsTeleportOut(cx, cy, out var entry))
            {
                ref int seen = ref _visitStamp[entry.x * _height + entry.y];
                if (seen == _stamp) return false;
                seen = _stamp;
                cx = entry.x;
                cy = entry.y;
                continue;
            }
            if (tile.layers[Match3Constants.CHAIN_LAYER] != -1) return false;
            cy--;
        }
        return false;
    }

    /// <summary>Settles the board; <see cref="path"/> then holds one path per piece that moved or was spawned.</summary>
    public void RunGravity()
    {
        _tick = 0;
        ClearPath();
        CountRows();
        bool moved;
        do
        {
            moved = Pass();
            _tick++;
            if (moved && _tick >= MAX_PASSES)
            {
                Match3Log.Error($"GravityController: the board still moves after {MAX_PASSES} passes; the run stops");
                break;
            }
        } while (moved);
        UpdateVanishableMultipliers();
    }

    private void CountRows()
    {
        if (_emptyInRow.Length != _height)
        {
            _emptyInRow = new int[_height];
            _entryInRow = new bool[_height];
        }
        int cells = _width * _height;
        if (_runIds.Length != cells)
        {
            _runIds = new int[cells];
            _runCovered = new bool[cells];
            _runSpawner = new bool[cells];
        }
        var tiles = _logicalBoard.tiles;
        Array.Clear(_emptyInRow);
        Array.Clear(_entryInRow);
        for (int x = 0; x < _width; x++)
        {
            for (int y = 0; y < _height; y++)
            {
                var tile = tiles[x, y];
                int c = x * _height + y;
                int id = tile.layers[PIECE];
                _runIds[c] = id;
                _runCovered[c] = tile.layers[Match3Constants.CHAIN_LAYER] != -1;
                _runSpawner[c] = tile.isSpawner;
                if (id == -1) _emptyInRow[y]++;
                if (_isEntry[c]) _entryInRow[y] = true;
            }
        }
    }

    /// <summary>Writes a cell's piece and keeps the run's copy of the piece layer and the row's count of empty cells.</summary>
    private void WritePiece(int x, int y, int id)
    {
        int c = x * _height + y;
        bool wasEmpty = _runIds[c] == -1;
        _logicalBoard.SetPiece(x, y, PIECE, id);
        int now = Id(x, y);
        _runIds[c] = now;
        bool isEmpty = now == -1;
        if (wasEmpty != isEmpty) _emptyInRow[y] += isEmpty ? 1 : -1;
    }

    /// <summary><see cref="CanFall"/> on the run's copy of the board.</summary>
    private bool Falls(int c, int id)
    {
        if (id == -1 || !_pieceConfigs.TryGetEntry(id, out var e) || !e.gravity) return false;
        return !_runCovered[c];
    }

    /// <summary><see cref="HasPieceAbove"/> on the run's copy of the board.</summary>
    private bool RunHasPieceAbove(int x, int y)
    {
        if (++_stamp == int.MaxValue) { Array.Clear(_visitStamp); _stamp = 1; }
        int cx = x, cy = y;
        while (cy >= 0)
        {
            int c = cx * _height + cy;
            int id = _runIds[c];
            if (id != -1) return Falls(c, id);
            if (_runSpawner[c]) return true;
            if (_isExit[c] && _teleportEntryOfExit.TryGetValue(new GridPosition(cx, cy), out var entry))
            {
                ref int seen = ref _visitStamp[entry.x * _height + entry.y];
                if (seen == _stamp) return false;
                seen = _stamp;
                cx = entry.x;
                cy = entry.y;
                continue;
            }
            if (_runCovered[c]) return false;
            cy--;
        }
        return false;
    }

    private bool Pass()
    {
        bool moved = false;
        int h = _height;
        var ids = _runIds;
        for (int y = h - 1; y >= 0; y--)
        {
            if (_emptyInRow[y] == 0 && !_entryInRow[y]) continue;
            for (int x = 0; x < _width; x++)
            {
                int c = x * h + y;
                int id = ids[c];
                if (id != -1)
                {
                    if (_isEntry[c] && IsTeleportIn(x, y, out var exit) && ids[exit.x * h + exit.y] == -1 && Falls(c, id))
                    {
                        MovePiece(x, y, exit.x, exit.y, true);
                        moved = true;
                        x--; // the entry is empty now: visit it again
                    }
                    continue;
                }
                if (_runSpawner[c])
                {
                    int spawned = GetPieceToInstantiate(x, y);
                    _logicalBoard.IncrementPieceCounter(spawned);
                    WritePiece(x, y, spawned);
                    RecordSpawn(x, y);
                    moved = true;
                }
                else if (y > 0 && Falls(c - 1, ids[c - 1]))
                {
                    MovePiece(x, y - 1, x, y, false);
                    moved = true;
                }
            }
            if (y == 0 || _emptyInRow[y] == 0) continue;
            for (int x = 0; x < _width; x++)
            {
                int c = x * h + y;
                if (ids[c] != -1 || RunHasPieceAbove(x, y)) continue;
                if (x > 0 && Falls(c - h - 1, ids[c - h - 1]))
                {
                    MovePiece(x - 1, y - 1, x, y, false);
                    moved = true;
                }
                else if (x < _width - 1 && Falls(c + h - 1, ids[c + h - 1]))
                {
                    MovePiece(x + 1, y - 1, x, y, false);
                    moved = true;
                }
            }
        }
        return moved;
    }

    private void MovePiece(int fromX, int fromY, int toX, int toY, bool isTeleport)
    {
        int id = _runIds[fromX * _height + fromY];
        WritePiece(toX, toY, id);
        WritePiece(fromX, fromY, -1);
        UpdatePiecePath(fromX, fromY, toX, toY, isTeleport);
    }

    /// <summary>Extends the path of the piece that left the from-cell (or starts one) with the to-cell.</summary>
    public void UpdatePiecePath(int fromX, int fromY, int toX, int toY, bool isTeleport)
    {
        var from = new GridPosition(fromX, fromY);
        var to = new GridPosition(toX, toY);
        if (!path.Remove(from, out var p)) p = NewPath(from);
        if (isTeleport) p.teleportPoints.Add(p.positions.Count);
        p.positions.Add(to);
        path[to] = p;
        TrackDrink(from, to);
    }

    // A spawned piece always starts a path of its own, from the cell above the spawner (row −1 for the top row),
    // even when a piece that moved this run now stands in that cell.
    private void RecordSpawn(int x, int y)
    {
        var from = new GridPosition(x, y - 1);
        var to = new GridPosition(x, y);
        var p = NewPath(from);
        p.positions.Add(to);
        path[to] = p;
        TrackDrink(from, to);
    }

    private void TrackDrink(GridPosition from, GridPosition to)
    {
        if (Id(to.x, to.y) == _juiceId) Statistics.DrinkGoalProgress?.UpdateDrinkPosition(to, from);
    }

    private GravityPath NewPath(GridPosition start)
    {
        var p = _pathPool.Count > 0 ? _pathPool.Pop() : new GravityPath();
        p.Reset(_tick);
        p.positions.Add(start);
        return p;
    }

    private void ClearPath()
    {
        foreach (var p in path.Values) _pathPool.Push(p);
        path.Clear();
    }

    /// <summary>The piece a spawner cell emits now: a drink when its chance draw wins, else a plain refill.</summary>
    public int GetPieceToInstantiate(int x, int y)
    {
        var spawner = SpawnerManager?.GetSpawner(x, y);
        var goals = Goals;
        foreach (int drink in _vanishablePiecesIds)
        {
            if (_logicalBoard.IsPieceCounterAtMaxCount(drink)) continue;
            var chance = _vanishablePiecesProbabilities[drink];
            if (chance.probability < 1) continue;
            if (spawner != null && !spawner.SpawnsDrink) continue;
            if (goals != null
                && Math.Max(0, _logicalBoard.GetPieceCount(drink)) + goals.GetNumberOfCollectedPieces(drink) >= goals.GetPieceCollectGoal(drink))
                continue;
            long against = Math.Min((long)chance.probability * chance.multiplier, MAX_DRINK_CHANCE);
            if (_logicalBoard.Level.Random.Range(0, 100) < against) return drink;
        }
        int piece = SpawnerManager?.Spawn(x, y) ?? -1;
        if (piece != -1) return piece;
        // A refill must never leave a spawner empty, or the board would not come to rest.
        piece = _logicalBoard.GetRandomPieceId(true);
        if (piece == -1) piece = _pieceConfigs.GetRandomBasicPieceId(_logicalBoard.Level.Random);
        return piece;
    }

    /// <summary>At the end of a run: a drink at its board limit returns to its stage chance; a missing one grows by its multiplier.</summary>
    public void UpdateVanishableMultipliers()
    {
        foreach (int drink in _vanishablePiecesIds)
        {
            var chance = _vanishablePiecesProbabilities[drink];
            if (_logicalBoard.IsPieceCounterAtMaxCount(drink)) chance.probability = chance.defaultProbability;
            else chance.probability = (int)Math.Min((long)chance.probability * chance.multiplier, MAX_DRINK_CHANCE);
        }
    }
}
