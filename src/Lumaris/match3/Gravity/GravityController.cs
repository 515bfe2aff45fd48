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
    // During a run, by row (bit x for column x): the empty piece cells and the teleport entrances. A pass visits only
    // these cells: nothing can fall, spawn or slide into a full cell, and only an entrance sends its piece elsewhere.
    private ulong[] _emptyInRow = new ulong[Match3Constants.BOARD_HEIGHT];
    private ulong[] _entryInRow = new ulong[Match3Constants.BOARD_HEIGHT];
    // During a run, by cell index (x * height + y): the piece layer (only the run writes it, through WritePiece),
    // whether a cover holds the cell and whether it is a spawner (neither changes while pieces fall).
    private int[] _runIds = new int[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    private bool[] _runCovered = new bool[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    private bool[] _runSpawner = new bool[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    // During a run the board itself is left alone: the run works on its copy and writes each cell it changed once,
    // at the end. Cells changed by the run, by cell index, and the list of them in the order first changed.
    private bool[] _runChanged = new bool[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    private int[] _changedCells = new int[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    private int _changedCount;
    // During a run, the paths by the cell they end in (cell index), and the slots they would hold in a dictionary
    // that had every path added and removed in the run's order: the run hands its paths over in that order, so
    // whoever walks them sees the order the step-by-step bookkeeping gave.
    private GravityPath[] _pathAt = new GravityPath[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    private readonly List<int> _slotCell = new(Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT);
    private readonly Stack<int> _freeSlots = new(Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT);
    private int[] _slotOfCell = new int[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];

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
        WriteBack();
        UpdateVanishableMultipliers();
    }

    /// <summary>
    /// The end of a run: each changed cell gets its final piece through the board (which keeps its sets, match grid
    /// and hint cache in step), and the paths go into <see cref="path"/> in their slot order.
    /// </summary>
    private void WriteBack()
    {
        var tiles = _logicalBoard.tiles;
        for (int i = 0; i < _changedCount; i++)
        {
            int c = _changedCells[i];
            _runChanged[c] = false;
            int x = c / _height, y = c - x * _height;
            _logicalBoard.SetPiece(x, y, PIECE, _runIds[c]);
            // A cell whose piece changed during the run no longer holds the stage's own piece, even when an equal one
            // arrived after it left.
            tiles[x, y].hasDefaultPiece = false;
        }
        _changedCount = 0;
        for (int s = 0; s < _slotCell.Count; s++)
        {
            int c = _slotCell[s];
            if (c < 0) continue;
            path.Add(new GridPosition(c / _height, c % _height), _pathAt[c]);
            _pathAt[c] = null;
        }
        _slotCell.Clear();
        _freeSlots.Clear();
    }

    private void CountRows()
    {
        if (_emptyInRow.Length != _height)
        {
            _emptyInRow = new ulong[_height];
            _entryInRow = new ulong[_height];
        }
        int cells = _width * _height;
        if (_runIds.Length != cells)
        {
            _runIds = new int[cells];
            _runCovered = new bool[cells];
            _runSpawner = new bool[cells];
            _runChanged = new bool[cells];
            _changedCells = new int[cells];
            _pathAt = new GravityPath[cells];
            _slotOfCell = new int[cells];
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
                if (id == -1) _emptyInRow[y] |= 1UL << x;
                if (_isEntry[c]) _entryInRow[y] |= 1UL << x;
            }
        }
    }

    /// <summary>
    /// Writes a cell's piece on the run's copy of the piece layer (the board gets it at the end of the run) and keeps
    /// the row's count of empty cells. An id the catalogue does not know leaves the cell empty, as the board would.
    /// </summary>
    private void WritePiece(int x, int y, int id)
    {
        int c = x * _height + y;
        int old = _runIds[c];
        if (id != -1 && !_pieceConfigs.TryGetEntry(id, out _))
        {
            Match3Log.Error("LogicalBoard: Invalid piece id");
            id = -1;
        }
        if (id == old) return;
        _runIds[c] = id;
        if (!_runChanged[c])
        {
            _runChanged[c] = true;
            _changedCells[_changedCount++] = c;
        }
        if (id == -1) _emptyInRow[y] |= 1UL << x;
        else _emptyInRow[y] &= ~(1UL << x);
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

    /// <summary>
    /// One pass, rows bottom to top, each row left to right: a teleport entrance sends its piece on (and is visited
    /// again, now empty), an empty cell takes a spawned piece or the piece above it; then each empty cell nothing can
    /// reach from above takes a piece sliding down from the upper left, else the upper right. Only the empty cells
    /// and the entrances of a row are visited: every other cell would do nothing.
    /// </summary>
    private bool Pass()
    {
        bool moved = false;
        int h = _height;
        var ids = _runIds;
        for (int y = h - 1; y >= 0; y--)
        {
            // A piece arriving by teleport fills its cell; no cell of this row empties before it is visited, except
            // an entrance, which is visited anyway.
            ulong visit = _emptyInRow[y] | _entryInRow[y];
            while (visit != 0)
            {
                int x = System.Numerics.BitOperations.TrailingZeroCount(visit);
                visit &= visit - 1;
                int c = x * h + y;
                int id = ids[c];
                if (id != -1)
                {
                    if (!_isEntry[c] || !IsTeleportIn(x, y, out var exit) || ids[exit.x * h + exit.y] != -1 || !Falls(c, id)) continue;
                    MovePiece(x, y, exit.x, exit.y, true);
                    moved = true;
                    // The entry is empty now: it is visited again, as an empty cell.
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
            if (y == 0) continue;
            // A slide fills only the cell visited; the cells it empties are in the row above.
            ulong empty = _emptyInRow[y];
            while (empty != 0)
            {
                int x = System.Numerics.BitOperations.TrailingZeroCount(empty);
                empty &= empty - 1;
                int c = x * h + y;
                if (RunHasPieceAbove(x, y)) continue;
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
        if (!TakePath(fromX * _height + fromY, out var p)) p = NewPath(from);
        if (isTeleport) p.teleportPoints.Add(p.positions.Count);
        p.positions.Add(to);
        PutPath(toX * _height + toY, p);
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
        PutPath(x * _height + y, p);
        TrackDrink(from, to);
    }

    /// <summary>Takes the path ending in a cell out of the run's paths; its slot becomes the first to be used again.</summary>
    private bool TakePath(int c, out GravityPath p)
    {
        p = _pathAt[c];
        if (p == null) return false;
        _pathAt[c] = null;
        int slot = _slotOfCell[c];
        _slotCell[slot] = -1;
        _freeSlots.Push(slot);
        return true;
    }

    /// <summary>Sets the path ending in a cell: a path already ending there keeps its slot, a new one takes the last freed slot or the next.</summary>
    private void PutPath(int c, GravityPath p)
    {
        if (_pathAt[c] == null)
        {
            int slot;
            if (_freeSlots.Count > 0)
            {
                slot = _freeSlots.Pop();
                _slotCell[slot] = c;
            }
            else
            {
                slot = _slotCell.Count;
                _slotCell.Add(c);
            }
            _slotOfCell[c] = slot;
        }
        _pathAt[c] = p;
    }

    private void TrackDrink(GridPosition from, GridPosition to)
    {
        if (_runIds[to.x * _height + to.y] == _juiceId) Statistics.DrinkGoalProgress?.UpdateDrinkPosition(to, from);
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
