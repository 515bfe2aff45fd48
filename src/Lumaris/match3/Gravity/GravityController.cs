namespace Lumaris.Match3;

/// <summary>
/// Settles the board after every destruction step: pieces fall, pass through teleports, slide diagonally into cells
/// nothing can reach from above, and spawners emit new pieces until nothing moves. Records every movement as a
/// <see cref="GravityPath"/> keyed by the cell the piece ended in, and owns the spawn rule of drinks.
/// </summary>
public sealed class GravityController : IGravityPathSource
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
    // The chances in the order of the ids, for the draws of every spawn.
    private readonly List<VanishableProbability> _vanishableChances = new();
    private int _tick;
    public readonly GravityPathTable path = new(Match3Constants.BOARD_WIDTH, Match3Constants.BOARD_HEIGHT);

    private readonly Stack<GravityPath> _pathPool = new(Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT);
    // Teleport cells by cell index (x * height + y), for the per-cell tests of every pass.
    private readonly bool[] _isEntry = new bool[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    private readonly bool[] _isExit = new bool[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    private readonly int[] _visitStamp = new int[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    private int _stamp;
    private int _juiceId = int.MinValue;
    // Teleports by cell index: the exit of an entrance and the entrance of an exit (−1 where there is none).
    private readonly int[] _exitOf = new int[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    private readonly int[] _entryOf = new int[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    // Whether a piece kind has gravity, by id + _gravityIdBase (the empty cell and unknown ids have none); ids outside
    // the table are looked up in the catalogue.
    private bool[] _gravityById = Array.Empty<bool>();
    private int _gravityIdBase;
    // By the same index: the colour the match grid shows for a plain piece (swappable, neither special nor a bubble),
    // NOT_PLAIN for any other id.
    private int[] _plainColourById = Array.Empty<int>();
    // By the same index: the catalogue knows the id.
    private bool[] _knownById = Array.Empty<bool>();
    private const int NOT_PLAIN = int.MinValue;
    // Spawns not yet added to the board's piece counters, by the same index, and the indices with any, in the order
    // first spawned.
    private bool _deferCounters;
    private int[] _spawnedById = Array.Empty<int>();
    private int[] _spawnedIds = Array.Empty<int>();
    private int _spawnedIdCount;
    private PieceConfig _gravityTableOf;

    // The run works on its own copy of the board: the piece layer by cell index (x * height + y), and the same state
    // as bit masks, by row (bit x for column x) and by column (bit y for row y). Only the run writes the copy, through
    // MovePiece and Spawn, which keep the masks in step. Covers and spawners do not change while pieces fall.
    private int[] _runIds = new int[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    private RowMasks[] _rows = new RowMasks[Match3Constants.BOARD_HEIGHT];
    private ulong[] _emptyInColumn = new ulong[Match3Constants.BOARD_WIDTH];
    // The cells where a walk up a column stops even when empty: spawners, teleport exits and covers.
    private ulong[] _stopInColumn = new ulong[Match3Constants.BOARD_WIDTH];
    // Teleports, which the stage fixes: entrances by row, exits by column.
    private ulong[] _entryInRow = new ulong[Match3Constants.BOARD_HEIGHT];
    private ulong[] _exitInColumn = new ulong[Match3Constants.BOARD_WIDTH];
    // The copy outlives a run: at the end of one it equals the board, and the next reads again only the cells the
    // board marks as changed since. Read whole after Init, when the board's tile array is another one and when
    // another gravity read the marks.
    private bool _copyValid;
    private Tile[,] _copiedTiles;

    private struct RowMasks
    {
        public ulong empty;
        // Full cells whose piece does not fall: a cover holds it or it has no gravity. Never set on an empty cell.
        public ulong stuck;
        public ulong spawner;
        public ulong covered;
    }

    // The board is left alone during a run and each cell the run changed is written once at the end: by row, the
    // cells changed. The board's sets enumerate in board order, so the order of the writes changes nothing.
    private ulong[] _changedInRow = new ulong[Match3Constants.BOARD_HEIGHT];
    // The run's paths live in slots: the slots they would hold in a dictionary that had every path added and removed
    // in the run's order, so whoever walks the handed-over paths sees the order the step-by-step bookkeeping gave.
    // A moving piece frees its slot and takes it straight back, so it keeps its slot; a new path takes the last
    // freed one or the next. By slot, the path and the cell it ends in (−1 for a free slot); by cell, its slot + 1.
    private GravityPath[] _slotPath = new GravityPath[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    private int[] _slotCell = new int[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    private int _slotCount;
    private readonly Stack<int> _freeSlots = new(Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT);
    private int[] _slotAt = new int[Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT];
    // A run only logs its moves and spawns; the paths are made from the log when someone reads path (the view, to
    // animate the fall), so play without pictures does not pay for them. The steps of the last run that ended are
    // the first _handedSteps; steps logged after it through UpdatePiecePath go with the next run.
    private PathStep[] _steps = Array.Empty<PathStep>();
    private int _stepCount;
    private int _handedSteps;

    private struct PathStep
    {
        // The cell left (SPAWNED for a spawn, which starts from the cell above its spawner) and the cell reached.
        // Cells, row records and passes all stay far below 32,768 (a run stops after MAX_PASSES passes).
        public short from;
        public short to;
        public short tick;
        public bool teleport;
    }

    private const int SPAWNED = -1;
    // A step that stands for a whole row's fills in one pass (see RowFill): its `to` is the index of the row's record.
    private const int ROW_FILL = -2;

    // The fills of one row without a teleport entrance in one pass, in the order the pass makes them: each cell of
    // the row's masks, left to right, takes a spawned piece (spawns) or the piece above it (falls).
    private struct RowFill
    {
        public ulong falls;
        public ulong spawns;
        public int y;
    }

    private RowFill[] _rowFills = Array.Empty<RowFill>();
    private int _rowFillCount;
    // The column and row of each cell index, so the end of a run does not divide for every cell it hands over.
    private byte[] _xOf = Array.Empty<byte>();
    private byte[] _yOf = Array.Empty<byte>();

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
        _vanishableChances.Clear();
        teleports.Clear();
        _teleportEntryOfExit.Clear();
        Array.Clear(_isEntry);
        Array.Clear(_isExit);
        Array.Fill(_exitOf, -1);
        Array.Fill(_entryOf, -1);
        var stage = _logicalBoard.GetLoadedStageConfig();
        if (stage?.teleportEntries != null) LoadTeleports(stage.teleportEntries);
        MaskTeleports();
        if (stage != null) InitProbabilities(stage);
        ClearPath();
        _stepCount = 0;
        path.Resize(_width, _height);
        _copyValid = false;
        // The lookups a run needs, made now rather than in the level's first turn.
        BuildGravityTable();
        BuildCellLookups();
        // Room for a run that refills the whole board, every piece falling the board's height.
        int steps = _width * _height * (_height + 2);
        if (_steps.Length < steps) _steps = new PathStep[steps];
        // A row record per row and pass: room for runs of several times the board's height in passes.
        int rowFills = 4 * _height * (_height + 2);
        if (_rowFills.Length < rowFills) _rowFills = new RowFill[rowFills];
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
            int entryIndex = entryCell.x * _height + entryCell.y, exitIndex = exitCell.x * _height + exitCell.y;
            _isEntry[entryIndex] = true;
            _exitOf[entryIndex] = exitIndex;
            if (!_isExit[exitIndex]) _entryOf[exitIndex] = entryIndex;
            _isExit[exitIndex] = true;
        }
    }

    private void MaskTeleports()
    {
        if (_entryInRow.Length != _height) _entryInRow = new ulong[_height];
        if (_exitInColumn.Length != _width) _exitInColumn = new ulong[_width];
        Array.Clear(_entryInRow);
        Array.Clear(_exitInColumn);
        for (int x = 0, c = 0; x < _width; x++)
            for (int y = 0; y < _height; y++, c++)
            {
                if (_isEntry[c]) _entryInRow[y] |= 1UL << x;
                if (_isExit[c]) _exitInColumn[x] |= 1UL << y;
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
            var chance = new VanishableProbability
            {
                probability = Math.Min(entry.probability, MAX_DRINK_CHANCE),
                defaultProbability = Math.Min(entry.probability, MAX_DRINK_CHANCE),
                multiplier = entry.randomMultiplier,
            };
            _vanishablePiecesIds.Add(entry.pieceId);
            _vanishablePiecesProbabilities[entry.pieceId] = chance;
            _vanishableChances.Add(chance);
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
        // Nothing reads the board's piece counters during the run unless drinks may spawn or the easy zone picks the
        // missing colour: otherwise the spawns are counted here and handed to the board once, at the end.
        _deferCounters = _vanishablePiecesIds.Count == 0 && !(SpawnerManager?.IsInEasyZone() ?? false);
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
        FlushSpawnCounts();
        WriteBack();
        UpdateVanishableMultipliers();
    }

    /// <summary>
    /// The end of a run: each changed cell gets its final piece through the board (which keeps its sets, match grid
    /// and hint cache in step), and the paths go into <see cref="path"/> in their slot order.
    /// </summary>
    private void WriteBack()
    {
        var tiles = FlatTiles();
        var changedInRow = _changedInRow;
        int h = _height;
        for (int y = 0; y < changedInRow.Length; y++)
        {
            for (ulong cells = changedInRow[y]; cells != 0; cells &= cells - 1)
            {
                int x = System.Numerics.BitOperations.TrailingZeroCount(cells);
                int c = x * h + y;
                int id = _runIds[c];
                var tile = tiles[c];
                int colour = PlainColour(id);
                if (colour == NOT_PLAIN || PlainColour(tile.layers[PIECE]) == NOT_PLAIN)
                {
                    // Special pieces, bubbles and pieces that cannot be swapped: their sets are the board's business.
                    _logicalBoard.SetPiece(x, y, PIECE, id);
                }
                else
                {
                    // Also when the cell ends with the piece it started with: the write then changes only the hint
                    // cache and the change marks, as every write of a piece does.
                    _logicalBoard.SetPlainPiece(tile, x, y, id, colour);
                }
                // A cell whose piece changed during the run no longer holds the stage's own piece, even when an equal
                // one arrived after it left.
                tile.hasDefaultPiece = false;
            }
        }
        Array.Clear(changedInRow);
        // The board now holds what the copy holds: the marks its writes just left are not changes to read again.
        Array.Clear(_logicalBoard.coverOrPieceChangedInRow);
        _handedSteps = _stepCount;
        path.SetPending(this);
    }

    /// <summary>
    /// Makes the last run's paths from its log, with the bookkeeping the run would have kept step by step: the same
    /// paths, in the same order, with the same passes.
    /// </summary>
    void IGravityPathSource.BuildPaths()
    {
        var steps = _steps;
        var xOf = _xOf;
        var yOf = _yOf;
        for (int i = 0; i < _handedSteps; i++)
        {
            ref var step = ref steps[i];
            int to = step.to;
            if (step.from == SPAWNED) SpawnPath(to, step.tick);
            else if (step.from == ROW_FILL)
            {
                ref var row = ref _rowFills[to];
                for (ulong fill = row.falls | row.spawns; fill != 0; fill &= fill - 1)
                {
                    int x = System.Numerics.BitOperations.TrailingZeroCount(fill);
                    int c = x * _height + row.y;
                    if ((row.spawns & (1UL << x)) != 0) SpawnPath(c, step.tick);
                    else ExtendPath(c - 1, c, false, step.tick);
                }
            }
            else ExtendPath(step.from, to, step.teleport, step.tick);
        }
        for (int s = 0; s < _slotCount; s++)
        {
            int c = _slotCell[s];
            if (c < 0) continue;
            path.Add(c, new GridPosition(xOf[c], yOf[c]), _slotPath[s]);
            _slotPath[s] = null;
            _slotAt[c] = 0;
        }
        _slotCount = 0;
        _freeSlots.Clear();
        ForgetHandedSteps();
    }

    // A spawned piece always starts a path of its own, from the cell above the spawner (row −1 for the top row), even
    // when a piece that moved this run now stands in that cell.
    private void SpawnPath(int c, int tick)
    {
        var p = NewPath(new GridPosition(_xOf[c], _yOf[c] - 1), tick);
        p.positions.Add(new GridPosition(_xOf[c], _yOf[c]));
        SetPath(c, p);
    }

    // Drops the steps of the run handed over, keeping those logged since (single steps only, so no row record).
    private void ForgetHandedSteps()
    {
        _rowFillCount = 0;
        int left = _stepCount - _handedSteps;
        if (left > 0) Array.Copy(_steps, _handedSteps, _steps, 0, left);
        _stepCount = left;
        _handedSteps = 0;
    }

    // The colour the match grid shows for a plain piece (−1 for none and for a plain piece that does not match),
    // NOT_PLAIN for a special piece, a bubble, a piece that cannot be swapped and an id the table does not hold.
    private int PlainColour(int id)
    {
        // The table holds −1 for the empty cell, so the cells emptied before the run take no branch of their own.
        uint slot = (uint)(id + _gravityIdBase);
        var table = _plainColourById;
        if (slot < (uint)table.Length) return table[slot];
        return id == -1 ? -1 : NOT_PLAIN;
    }

    // The tiles by cell index: a board's tiles are laid out column after column, x * height + y.
    private Span<Tile> FlatTiles()
    {
        var tiles = _logicalBoard.tiles;
        if (tiles.GetLength(0) != _width || tiles.GetLength(1) != _height)
            throw new InvalidOperationException($"GravityController: the board's tiles are not {_width} x {_height}");
        return _logicalBoard.TilesByCell();
    }

    private void BuildCellLookups()
    {
        int cells = _width * _height;
        if (_xOf.Length == cells) return;
        _xOf = new byte[cells];
        _yOf = new byte[cells];
        for (int c = 0; c < cells; c++)
        {
            _xOf[c] = (byte)(c / _height);
            _yOf[c] = (byte)(c % _height);
        }
    }

    private void BuildGravityTable()
    {
        const int MAX_TABLE = 1 << 16;
        _gravityTableOf = _pieceConfigs;
        long low = -1, high = -1;
        foreach (var entry in _pieceConfigs.entries)
        {
            low = Math.Min(low, entry.id);
            high = Math.Max(high, entry.id);
        }
        high = Math.Min(high, low + MAX_TABLE);
        var table = new bool[high - low + 1];
        var known = new bool[table.Length];
        var plain = new int[table.Length];
        for (long id = low; id <= high; id++)
        {
            var e = id == -1 ? null : _pieceConfigs.EntryOrNull((int)id);
            table[id - low] = e != null && e.gravity;
            known[id - low] = e != null;
            plain[id - low] = id == -1 ? -1 : e != null && e.IsPlain ? (e.matchable ? e.matchableId : -1) : NOT_PLAIN;
        }
        _gravityById = table;
        _gravityIdBase = (int)-low;
        _knownById = known;
        _plainColourById = plain;
        _spawnedById = new int[table.Length];
        _spawnedIds = new int[table.Length];
        _spawnedIdCount = 0;
    }

    /// <summary>The piece kind has gravity; false for the empty cell and an unknown id.</summary>
    private bool HasGravity(int id)
    {
        var table = _gravityById;
        uint slot = (uint)(id + _gravityIdBase);
        if (slot < (uint)table.Length) return table[slot];
        return id != -1 && _pieceConfigs.TryGetEntry(id, out var e) && e.gravity;
    }

    private void CountRows()
    {
        int w = _width, h = _height;
        if (_rows.Length != h)
        {
            _rows = new RowMasks[h];
            _changedInRow = new ulong[h];
            _copyValid = false;
        }
        if (_emptyInColumn.Length != w)
        {
            _emptyInColumn = new ulong[w];
            _stopInColumn = new ulong[w];
            _copyValid = false;
        }
        int cells = w * h;
        if (_runIds.Length != cells)
        {
            _runIds = new int[cells];
            _copyValid = false;
            _slotPath = new GravityPath[cells];
            _slotCell = new int[cells];
            _slotAt = new int[cells];
        }
        if (_xOf.Length != cells) BuildCellLookups();
        if (_gravityTableOf != _pieceConfigs)
        {
            BuildGravityTable();
            _copyValid = false;
        }
        var changed = _logicalBoard.coverOrPieceChangedInRow;
        if (_copyValid && ReferenceEquals(_copiedTiles, _logicalBoard.tiles) && _logicalBoard.changesReader == this && changed.Length == h)
        {
            ReadChangedCells(changed);
            return;
        }
        ReadAllCells();
        _copyValid = true;
        _copiedTiles = _logicalBoard.tiles;
        _logicalBoard.changesReader = this;
        Array.Clear(changed);
    }

    private void ReadAllCells()
    {
        int w = _width, h = _height;
        var tiles = FlatTiles();
        var ids = _runIds;
        var gravity = _gravityById;
        int idBase = _gravityIdBase;
        var rows = _rows;
        Array.Clear(rows);
        // Column by column into column masks, without branches on what a cell holds (the tiles are scattered in
        // memory, and a mispredicted branch would wait for each one in turn) and without calls, so the masks stay
        // in registers. The rows take the few set bits after.
        for (int x = 0, c = 0; x < w; x++)
        {
            ulong empty = 0, stuck = 0, covered = 0, spawner = 0;
            bool outside = false;
            for (int y = 0; y < h; y++, c++)
            {
                var tile = tiles[c];
                ref var layers = ref tile.layers;
                int id = layers[PIECE];
                ids[c] = id;
                uint slot = (uint)(id + idBase);
                bool inTable = slot < (uint)gravity.Length;
                outside |= !inTable;
                bool falls = inTable && gravity[slot];
                bool isCovered = layers[Match3Constants.CHAIN_LAYER] != -1;
                empty |= (ulong)(id == -1 ? 1 : 0) << y;
                stuck |= (ulong)(id != -1 & (isCovered | !falls) ? 1 : 0) << y;
                covered |= (ulong)(isCovered ? 1 : 0) << y;
                spawner |= (ulong)(tile.isSpawner ? 1 : 0) << y;
            }
            if (outside)
            {
                // An id beyond the table: the catalogue says whether it falls.
                for (int y = 0, cy = c - h; y < h; y++, cy++)
                    if (ids[cy] != -1 && (covered & (1UL << y)) == 0 && HasGravity(ids[cy])) stuck &= ~(1UL << y);
            }
            _emptyInColumn[x] = empty;
            _stopInColumn[x] = spawner | covered | _exitInColumn[x];
            ulong bit = 1UL << x;
            for (; empty != 0; empty &= empty - 1) rows[System.Numerics.BitOperations.TrailingZeroCount(empty)].empty |= bit;
            for (; stuck != 0; stuck &= stuck - 1) rows[System.Numerics.BitOperations.TrailingZeroCount(stuck)].stuck |= bit;
            for (; covered != 0; covered &= covered - 1) rows[System.Numerics.BitOperations.TrailingZeroCount(covered)].covered |= bit;
            for (; spawner != 0; spawner &= spawner - 1) rows[System.Numerics.BitOperations.TrailingZeroCount(spawner)].spawner |= bit;
        }
    }

    // Reads again the cells the board changed since the last run and forgets the marks.
    private void ReadChangedCells(ulong[] changed)
    {
        var tiles = FlatTiles();
        ulong onBoard = _width >= 64 ? ulong.MaxValue : (1UL << _width) - 1;
        for (int y = 0; y < _height; y++)
        {
            ulong cells = changed[y] & onBoard;
            changed[y] = 0;
            for (; cells != 0; cells &= cells - 1)
            {
                int x = System.Numerics.BitOperations.TrailingZeroCount(cells);
                int c = x * _height + y;
                var tile = tiles[c];
                ref var layers = ref tile.layers;
                int id = layers[PIECE];
                bool covered = layers[Match3Constants.CHAIN_LAYER] != -1;
                _runIds[c] = id;
                ulong bit = 1UL << x, rowBit = 1UL << y;
                ref var row = ref _rows[y];
                row.empty = id == -1 ? row.empty | bit : row.empty & ~bit;
                row.stuck = id != -1 && (covered || !HasGravity(id)) ? row.stuck | bit : row.stuck & ~bit;
                row.covered = covered ? row.covered | bit : row.covered & ~bit;
                row.spawner = tile.isSpawner ? row.spawner | bit : row.spawner & ~bit;
                _emptyInColumn[x] = id == -1 ? _emptyInColumn[x] | rowBit : _emptyInColumn[x] & ~rowBit;
                bool stop = covered || (row.spawner & bit) != 0 || (_exitInColumn[x] & rowBit) != 0;
                _stopInColumn[x] = stop ? _stopInColumn[x] | rowBit : _stopInColumn[x] & ~rowBit;
            }
        }
    }

    private void MarkChanged(int x, int y) => _changedInRow[y] |= 1UL << x;

    // The cell is in the run's copy of the board and holds a piece that falls.
    private bool FallsAt(int x, int y)
    {
        ref var row = ref _rows[y];
        return ((row.empty | row.stuck) & (1UL << x)) == 0;
    }

    /// <summary><see cref="HasPieceAbove"/> on the run's copy of the board.</summary>
    private bool RunHasPieceAbove(int x, int y)
    {
        bool jumped = false;
        while (true)
        {
            // The nearest cell at or above (x, y) that is not an empty cell to walk through.
            ulong stops = (~_emptyInColumn[x] | _stopInColumn[x]) & (ulong.MaxValue >> (63 - y));
            if (stops == 0) return false;
            int sy = 63 - System.Numerics.BitOperations.LeadingZeroCount(stops);
            ulong bit = 1UL << x;
            ref var row = ref _rows[sy];
            if ((row.empty & bit) == 0) return (row.stuck & bit) == 0;
            if ((row.spawner & bit) != 0) return true;
            int c = x * _height + sy;
            int entry = _entryOf[c];
            if (entry < 0) return false; // a cover
            if (!jumped)
            {
                jumped = true;
                if (++_stamp == int.MaxValue) { Array.Clear(_visitStamp); _stamp = 1; }
            }
            ref int seen = ref _visitStamp[entry];
            if (seen == _stamp) return false;
            seen = _stamp;
            x = _xOf[entry];
            y = _yOf[entry];
        }
    }

    /// <summary>
    /// One pass, rows bottom to top, each row left to right: a teleport entrance sends its piece on (and is visited
    /// again, now empty), an empty cell takes a spawned piece or the piece above it; then each empty cell nothing can
    /// reach from above takes a piece sliding down from the upper left, else the upper right. Only the cells that
    /// change are visited.
    /// </summary>
    private bool Pass()
    {
        bool moved = false;
        int h = _height;
        var rows = _rows;
        var ids = _runIds;
        var emptyInColumn = _emptyInColumn;
        ulong onBoard = _width >= 64 ? ulong.MaxValue : (1UL << _width) - 1;
        for (int y = h - 1; y >= 0; y--)
        {
            ref var row = ref rows[y];
            if (_entryInRow[y] != 0) moved |= FillRowWithEntrances(y);
            else
            {
                // Without an entrance in the row nothing arrives in it from elsewhere, and a fall or a spawn changes
                // only its own column: the cells that fill are known before the first one does, and the row masks
                // take all the falls at once. A full row has nothing to fill nor to slide into.
                ulong empty = row.empty;
                if (empty == 0) continue;
                ulong spawns = empty & row.spawner;
                ulong falls = 0;
                if (y > 0)
                {
                    ref var up = ref rows[y - 1];
                    falls = empty & ~spawns & ~(up.empty | up.stuck);
                    row.empty &= ~falls;
                    row.stuck |= falls & row.covered;
                    up.empty |= falls;
                    _changedInRow[y] |= falls;
                    _changedInRow[y - 1] |= falls;
                }
                ulong fill = spawns | falls;
                if (fill != 0)
                {
                    moved = true;
                    LogRowFill(y, falls, spawns);
                }
                while (fill != 0)
                {
                    int x = System.Numerics.BitOperations.TrailingZeroCount(fill);
                    fill &= fill - 1;
                    if ((spawns & (1UL << x)) != 0)
                    {
                        Spawn(x, y, false);
                        continue;
                    }
                    // The piece above falls in: the column mask trades the two cells' bits.
                    int to = x * h + y, from = to - 1;
                    int id = ids[from];
                    ids[to] = id;
                    ids[from] = -1;
                    emptyInColumn[x] ^= 3UL << (y - 1);
                    if (id == _juiceId) TrackDrink(x, y - 1, x, y);
                }
            }
            if (y == 0) continue;
            // A slide fills only the cell visited; the cells it empties are in the row above. Only an empty cell
            // next to a falling piece of the row above can take one.
            ref var above = ref rows[y - 1];
            ulong falling = ~(above.empty | above.stuck) & onBoard;
            ulong open = row.empty & ((falling << 1) | (falling >> 1));
            while (open != 0)
            {
                int x = System.Numerics.BitOperations.TrailingZeroCount(open);
                open &= open - 1;
                bool fromLeft = x > 0 && FallsAt(x - 1, y - 1);
                if (!fromLeft && !(x < _width - 1 && FallsAt(x + 1, y - 1))) continue;
                if (RunHasPieceAbove(x, y)) continue;
                MovePiece(fromLeft ? x - 1 : x + 1, y - 1, x, y, false);
                moved = true;
            }
        }
        return moved;
    }

    // The first half of a pass over a row with a teleport entrance, cell by cell: a piece arriving by teleport fills
    // its cell; no cell of this row empties before it is visited, except an entrance, which is visited anyway.
    private bool FillRowWithEntrances(int y)
    {
        bool moved = false;
        int h = _height;
        var ids = _runIds;
        ulong visit = _rows[y].empty | _entryInRow[y];
        while (visit != 0)
        {
            int x = System.Numerics.BitOperations.TrailingZeroCount(visit);
            visit &= visit - 1;
            int c = x * h + y;
            if (ids[c] != -1)
            {
                int exit = _exitOf[c];
                if (exit < 0 || ids[exit] != -1 || !FallsAt(x, y)) continue;
                MovePiece(x, y, _xOf[exit], _yOf[exit], true);
                moved = true;
                // The entry is empty now: it is visited again, as an empty cell.
            }
            if ((_rows[y].spawner & (1UL << x)) != 0)
            {
                Spawn(x, y);
                moved = true;
            }
            else if (y > 0 && FallsAt(x, y - 1))
            {
                MovePiece(x, y - 1, x, y, false);
                moved = true;
            }
        }
        return moved;
    }

    // Spawns into the cell; the step goes into the log unless the row's record already holds it. Kept out of the
    // pass's loop, whose registers it would take for the few spawns of a pass.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Spawn(int x, int y, bool log = true)
    {
        int spawned = GetPieceToInstantiate(x, y);
        CountSpawn(spawned);
        // An id the catalogue does not know leaves the cell empty, as the board would.
        uint kind = (uint)(spawned + _gravityIdBase);
        if (spawned != -1 && (kind < (uint)_knownById.Length ? !_knownById[kind] : !_pieceConfigs.TryGetEntry(spawned, out _)))
        {
            Match3Log.Error("LogicalBoard: Invalid piece id");
            spawned = -1;
        }
        int c = x * _height + y;
        if (spawned != -1)
        {
            _runIds[c] = spawned;
            MarkChanged(x, y);
            ref var row = ref _rows[y];
            ulong bit = 1UL << x;
            row.empty &= ~bit;
            if ((row.covered & bit) != 0 || !HasGravity(spawned)) row.stuck |= bit;
            _emptyInColumn[x] &= ~(1UL << y);
        }
        if (_runIds[c] == _juiceId) TrackDrink(x, y - 1, x, y);
        if (log) LogStep(SPAWNED, c, false);
    }

    private void CountSpawn(int id)
    {
        uint slot = (uint)(id + _gravityIdBase);
        if (!_deferCounters || slot >= (uint)_spawnedById.Length)
        {
            _logicalBoard.IncrementPieceCounter(id);
            return;
        }
        if (_spawnedById[slot]++ == 0) _spawnedIds[_spawnedIdCount++] = (int)slot;
    }

    private void FlushSpawnCounts()
    {
        for (int i = 0; i < _spawnedIdCount; i++)
        {
            int slot = _spawnedIds[i];
            _logicalBoard.IncrementPieceCounter(slot - _gravityIdBase, _spawnedById[slot]);
            _spawnedById[slot] = 0;
        }
        _spawnedIdCount = 0;
    }

    private void MovePiece(int fromX, int fromY, int toX, int toY, bool isTeleport)
    {
        // The to-cell is empty and the piece in the from-cell falls (so it was not stuck there).
        int from = fromX * _height + fromY, to = toX * _height + toY;
        _runIds[to] = _runIds[from];
        _runIds[from] = -1;
        MarkChanged(toX, toY);
        MarkChanged(fromX, fromY);
        ref var toRow = ref _rows[toY];
        ulong toBit = 1UL << toX;
        toRow.empty &= ~toBit;
        if ((toRow.covered & toBit) != 0) toRow.stuck |= toBit;
        _emptyInColumn[toX] &= ~(1UL << toY);
        _rows[fromY].empty |= 1UL << fromX;
        _emptyInColumn[fromX] |= 1UL << fromY;
        if (_runIds[to] == _juiceId) TrackDrink(fromX, fromY, toX, toY);
        LogStep(from, to, isTeleport);
    }

    /// <summary>Extends the path of the piece that left the from-cell (or starts one) with the to-cell.</summary>
    public void UpdatePiecePath(int fromX, int fromY, int toX, int toY, bool isTeleport)
    {
        int to = toX * _height + toY;
        if (_runIds[to] == _juiceId) TrackDrink(fromX, fromY, toX, toY);
        LogStep(fromX * _height + fromY, to, isTeleport);
    }

    private void LogRowFill(int y, ulong falls, ulong spawns)
    {
        if (_rowFillCount == _rowFills.Length) Array.Resize(ref _rowFills, Math.Max(16, _rowFills.Length * 2));
        ref var row = ref _rowFills[_rowFillCount];
        row.falls = falls;
        row.spawns = spawns;
        row.y = y;
        LogStep(ROW_FILL, _rowFillCount++, false);
    }

    private void LogStep(int from, int to, bool isTeleport)
    {
        if (_stepCount == _steps.Length) Array.Resize(ref _steps, Math.Max(64, _steps.Length * 2));
        ref var step = ref _steps[_stepCount++];
        step.from = (short)from;
        step.to = (short)to;
        step.tick = (short)_tick;
        step.teleport = isTeleport;
    }

    private void ExtendPath(int from, int to, bool isTeleport, int tick)
    {
        GravityPath p;
        int slot = _slotAt[from] - 1;
        if (slot >= 0)
        {
            _slotAt[from] = 0;
            p = _slotPath[slot];
            if (_slotAt[to] == 0)
            {
                _slotCell[slot] = to;
                _slotAt[to] = slot + 1;
            }
            else
            {
                // A path already ends in the to-cell: it is replaced and keeps its slot; this one's slot is freed.
                _slotCell[slot] = -1;
                _slotPath[slot] = null;
                _freeSlots.Push(slot);
                _slotPath[_slotAt[to] - 1] = p;
            }
        }
        else
        {
            p = NewPath(new GridPosition(_xOf[from], _yOf[from]), tick);
            SetPath(to, p);
        }
        if (isTeleport) p.teleportPoints.Add(p.positions.Count);
        p.positions.Add(new GridPosition(_xOf[to], _yOf[to]));
    }

    /// <summary>Sets the path ending in a cell: a path already ending there keeps its slot, a new one takes the last freed slot or the next.</summary>
    private void SetPath(int c, GravityPath p)
    {
        int slot = _slotAt[c] - 1;
        if (slot < 0)
        {
            slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _slotCount++;
            _slotCell[slot] = c;
            _slotAt[c] = slot + 1;
        }
        _slotPath[slot] = p;
    }

    // A drink that moved or was spawned: its goal follows it.
    private void TrackDrink(int fromX, int fromY, int toX, int toY) =>
        Statistics.DrinkGoalProgress?.UpdateDrinkPosition(new GridPosition(toX, toY), new GridPosition(fromX, fromY));

    private GravityPath NewPath(GridPosition start, int tick)
    {
        var p = _pathPool.Count > 0 ? _pathPool.Pop() : new GravityPath();
        p.Reset(tick);
        p.positions.Add(start);
        return p;
    }

    private void ClearPath()
    {
        // The last run's paths go unmade when nobody read them.
        if (path.DropPending()) ForgetHandedSteps();
        for (int i = 0; i < path.BuiltCount; i++) _pathPool.Push(path.ValueAt(i));
        path.Clear();
    }

    /// <summary>The piece a spawner cell emits now: a drink when its chance draw wins, else a plain refill.</summary>
    public int GetPieceToInstantiate(int x, int y)
    {
        if (_vanishablePiecesIds.Count > 0 && DrawsDrink(x, y, out int drink)) return drink;
        int piece = SpawnerManager?.Spawn(x, y) ?? -1;
        if (piece != -1) return piece;
        // A refill must never leave a spawner empty, or the board would not come to rest.
        piece = _logicalBoard.GetRandomPieceId(true);
        if (piece == -1) piece = _pieceConfigs.GetRandomBasicPieceId(_logicalBoard.Level.Random);
        return piece;
    }

    // Whether the spawner emits a drink, one that wins its chance draw.
    private bool DrawsDrink(int x, int y, out int drink)
    {
        var spawner = SpawnerManager?.GetSpawner(x, y);
        var goals = Goals;
        for (int i = 0; i < _vanishablePiecesIds.Count; i++)
        {
            drink = _vanishablePiecesIds[i];
            if (_logicalBoard.IsPieceCounterAtMaxCount(drink)) continue;
            var chance = _vanishableChances[i];
            if (chance.probability < 1) continue;
            if (spawner != null && !spawner.SpawnsDrink) continue;
            if (goals != null
                && Math.Max(0, _logicalBoard.GetPieceCount(drink)) + goals.GetNumberOfCollectedPieces(drink) >= goals.GetPieceCollectGoal(drink))
                continue;
            long against = Math.Min((long)chance.probability * chance.multiplier, MAX_DRINK_CHANCE);
            if (_logicalBoard.Level.Random.Range(0, 100) < against) return true;
        }
        drink = -1;
        return false;
    }

    /// <summary>At the end of a run: a drink at its board limit returns to its stage chance; a missing one grows by its multiplier.</summary>
    public void UpdateVanishableMultipliers()
    {
        for (int i = 0; i < _vanishablePiecesIds.Count; i++)
        {
            int drink = _vanishablePiecesIds[i];
            var chance = _vanishableChances[i];
            if (_logicalBoard.IsPieceCounterAtMaxCount(drink)) chance.probability = chance.defaultProbability;
            else chance.probability = (int)Math.Min((long)chance.probability * chance.multiplier, MAX_DRINK_CHANCE);
        }
    }
}
