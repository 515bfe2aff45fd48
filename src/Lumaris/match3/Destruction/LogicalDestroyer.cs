namespace Lumaris.Match3;

/// <summary>
/// Computes everything one destruction removes and when: matched pieces and the specials they make, special
/// effects and their chain reactions, combos of swapped specials, in-game boosters, covers, under-layers,
/// adjacent obstacles, treasures, drinks on exit cells and the pieces that replace destroyed ones. Each entry point
/// first collects records (reading the board, changing it only where a rule says so), then applies them in one pass.
/// </summary>
public class LogicalDestroyer
{
    private const int W = Match3Constants.BOARD_WIDTH;
    private const int H = Match3Constants.BOARD_HEIGHT;
    private const int PIECE = Match3Constants.MATCHABLE_LAYER;
    private const int COVER = Match3Constants.CHAIN_LAYER;
    private const int UNDER = Match3Constants.GRASS_LAYER;

    public const int BOOSTER_DELAY = Match3Constants.BOOSTER_ANIMATION_TIME;
    public const int RAINBOW_BOLT_DELAY = Match3Constants.DELAY_BETWEEN_RAINBOW_BOLTS;
    public const int RAINBOW_DESTROY_DELAY = Match3Constants.DELAY_BEFORE_RAINBOW_DESTROY;

    public const string ERR_EMPTY_PIECE = "LogicalDestroyer: tried to destroy an empty piece";

    protected readonly LogicalBoard _logicalBoard;
    protected readonly PieceConfig _pieceConfig;
    protected readonly MatchPatternsConfig _patternsConfig;
    protected readonly List<DestroyedPiece> _piecesToDestroy = new(16);
    protected readonly List<Piece> _piecesToInstantiate = new(8);
    protected readonly List<int> _discoveredTreasures = new(16);

    /// <summary>Raised after each match that creates a special piece.</summary>
    public event Action OnSpecialPieceCreated;

    /// <summary>Offsets of the adjacency rule, in this order: down, up, right, left.</summary>
    public static readonly IReadOnlyList<GridPosition> adjacentDirections = AdjacentOffsets;

    // The same offsets as an array: walking it needs no enumerator object.
    private static readonly GridPosition[] AdjacentOffsets =
    {
        new GridPosition(0, 1), new GridPosition(0, -1), new GridPosition(1, 0), new GridPosition(-1, 0),
    };

    private static readonly DestroyMethod[] BonusKinds = { DestroyMethod.Area, DestroyMethod.Collumn, DestroyMethod.Line };

    // Which (cell, layer) already has a record in this step: records are equal by cell and layer.
    // A slot holds the number of the step that marked it: a new step takes the next number and leaves the slots as they are.
    private readonly uint[] _inList = new uint[W * H * Match3Constants.NUMBER_OF_LAYERS];
    private uint _step = 1;
    // Pooled lists for rainbow targets and treasure cells (rules may nest).
    private readonly Stack<List<DestroyedPiece>> _recordLists = new();
    private readonly Stack<List<GridPosition>> _cellLists = new();
    private readonly int _rainbowId;
    private readonly int _coconutId;
    // The board's cells, read again at every step: the rules read a few hundred cell layers in a turn.
    private Tile[,] _tiles;

    /// <summary>
    /// Reuse the records of the previous step. Only for a caller that drops every record of a step before it asks
    /// for the next one, as the turn controller does (the presentation plays a step before it calls back); a new step
    /// is one whose result list arrives empty.
    /// </summary>
    public bool RecycleRecords;
    private readonly List<DestroyedPiece> _recordPool = new(64);
    private int _recordsUsed;
    private readonly List<Piece> _piecePool = new(8);
    private int _piecesUsed;

    public LogicalDestroyer(LogicalBoard logicalBoard)
    {
        _logicalBoard = logicalBoard;
        _pieceConfig = logicalBoard.piecesConfig;
        _patternsConfig = logicalBoard.patternsConfig;
        _rainbowId = SafeId(() => _pieceConfig.RainbowId);
        _coconutId = SafeId(() => _pieceConfig.CoconutId);
        _tiles = logicalBoard.tiles;
        _idFlags = _pieceConfig != null ? IdFlags(_pieceConfig) : Array.Empty<ushort>();
        _matchableById = _pieceConfig != null ? MatchableById(_pieceConfig) : Array.Empty<int>();
        _colourDelta = new int[_matchableById.Length];
        _touchedColours = new int[_matchableById.Length];
    }

    /// <summary>The catalogue entry of an id; null for −1 and for ids the catalogue does not have.</summary>
    private PieceConfigEntry Entry(int id) => id == -1 ? null : _pieceConfig.EntryOrNull(id);

    private static int SafeId(Func<int> lookup)
    {
        try { return lookup(); }
        catch (InvalidOperationException) { return int.MinValue; }
    }

    private Match3Statistics statistics => _logicalBoard.Level.Statistics;

    // ---- Entry points ----

    /// <summary>The matches found after a swap or by the settle check.</summary>
    public void Destroy(List<Match> matches, List<DestroyedPiece> destroyedPieces, List<Piece> instantiatePieces, List<int> discoveredTreasures)
    {
        Begin(destroyedPieces);
        foreach (var match in matches)
        {
            var kind = _patternsConfig != null && _patternsConfig.knownPatterns.TryGetValue(match.patternId, out var pattern)
                ? pattern.destroyType : DestroyMethod.Default;
            if (kind != DestroyMethod.Default)
            {
                int special = _pieceConfig.GetSpecialPieceId(match.matchableId, kind);
                if (special != -1) QueuePiece(match.spawnPosition.x, match.spawnPosition.y, special);
                foreach (var cell in match.positions)
                {
                    var record = GetPieceToDestroy(cell.x, cell.y, PIECE, 0, null);
                    record.collapseX = match.spawnPosition.x;
                    record.collapseY = match.spawnPosition.y;
                    DefaultDestroy(record);
                }
                OnSpecialPieceCreated?.Invoke();
            }
            foreach (var cell in match.positions)
            {
                if (DestroyMatchedPlainPiece(cell.x, cell.y)) continue;
                var record = GetPieceToDestroy(cell.x, cell.y, PIECE, 0, null);
                StartDestroyMethod(record);
                if (!HasPieceAbove(cell.x, cell.y))
                    CheckAndDestroyAdjacencies(cell.x, cell.y, Math.Max(record.delay, record.rainbowDelay), -1);
            }
        }
        End(destroyedPieces, instantiatePieces, discoveredTreasures);
    }

    /// <summary>
    /// A matched cell whose uncovered piece is destroyed the plain way only and replaced by nothing: what the general
    /// path does for it (record, under-layer, neighbours), reading the cell once. False, with nothing done, for any
    /// other cell.
    /// </summary>
    private bool DestroyMatchedPlainPiece(int x, int y)
    {
        if (!PlainlyDestroyedAt(x, y, out var tile, out int id)) return false;
        var record = NewRecord(x, y, id, PIECE, _matchableById[id], 0);
        if (_inList[Slot(x, y, PIECE)] != _step)
        {
            if (tile.layers[UNDER] != -1 && (_idFlags[id] & SHIELDS_UNDER) == 0) DestroyLayerBelow(x, y, 0, false);
            Add(record);
        }
        // Uncovered, so nothing above holds back the hits on its neighbours.
        CheckAndDestroyAdjacencies(x, y, 0, -1);
        return true;
    }

    /// <summary>
    /// The cell's piece is uncovered and of an id destroyed the plain way only and replaced by nothing (see
    /// MATCH_PLAIN); <paramref name="tile"/> and <paramref name="id"/> are the cell's, read once.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool PlainlyDestroyedAt(int x, int y, out Tile tile, out int id)
    {
        tile = _tiles[x, y];
        id = tile.layers[PIECE];
        var flags = _idFlags;
        return tile.layers[COVER] == -1 && (uint)id < (uint)flags.Length && (flags[id] & MATCH_PLAIN) != 0;
    }

    /// <summary>
    /// The combo of a swapped special pair. The board has already swapped them: <paramref name="piece1"/> is the cell
    /// touched first (now holding the other piece), <paramref name="piece2"/> the cell the touched piece moved into.
    /// </summary>
    public void Destroy(Piece piece1, Piece piece2, List<DestroyedPiece> destroyedPieces, List<Piece> instantiatePieces, List<int> discoveredTreasures)
    {
        Begin(destroyedPieces);
        var m1 = MethodOf(piece1.id);
        var m2 = MethodOf(piece2.id);
        int combo = (int)(m1 | m2);
        switch (combo)
        {
            case 2: // Area + Area
            {
                var record = GetPieceToDestroy(piece2.x, piece2.y, PIECE, 0, null);
                record.triggerPiece = GetPieceToDestroy(piece1.x, piece1.y, PIECE, 0, null);
                record.triggerType = DestroyTriggerType.Combo;
                DestroyArea(record, 2);
                break;
            }
            case 4: case 8: case 12: // two stripes
            {
                var r1 = GetPieceToDestroy(piece1.x, piece1.y, PIECE, 0, null);
                r1.destroyMethod = DestroyMethod.Default;
                _logicalBoard.SetPiece(piece1.x, piece1.y, PIECE, -1);
                Add(r1);
                var r2 = GetPieceToDestroy(piece2.x, piece2.y, PIECE, 0, null);
                r2.destroyMethod = DestroyMethod.Line | DestroyMethod.Collumn;
                _logicalBoard.SetPiece(piece2.x, piece2.y, PIECE, -1);
                Add(r2);
                DestroyColumn(r2, 0);
                DestroyLine(r2, 0);
                break;
            }
            case 6: case 10: // Area + stripe: three columns, then three rows
            {
                var r2 = GetPieceToDestroy(piece2.x, piece2.y, PIECE, 0, null);
                r2.destroyMethod = DestroyMethod.Area | DestroyMethod.Line;
                Add(r2);
                for (int x = piece2.x - 1; x <= piece2.x + 1; x++)
                {
                    if (x < 0 || x >= W) continue;
                    // Made with the combo's cell as trigger, so a side column starts one tick after the centre.
                    var column = GetPieceToDestroy(x, piece2.y, PIECE, 0, r2);
                    column.destroyMethod = DestroyMethod.Default;
                    DestroyColumn(column, 0);
                    DestroyLayerBelow(x, piece2.y, 0, false);
                }
                for (int y = piece2.y - 1; y <= piece2.y + 1; y++)
                {
                    if (y < 0 || y >= H) continue;
                    var row = GetPieceToDestroy(piece2.x, y, PIECE, Match3Constants.DELAY_BETWEEN_COMBO_FX, r2);
                    row.destroyMethod = DestroyMethod.Default;
                    DestroyLine(row, 0);
                    DestroyLayerBelow(piece2.x, y, Match3Constants.DELAY_BETWEEN_COMBO_FX, false);
                }
                break;
            }
            case 16: // Rainbow + Rainbow
            {
                statistics.AddToRainbowCounter(2);
                var r2 = GetPieceToDestroy(piece2.x, piece2.y, PIECE, 0, null);
                r2.collapseX = piece1.x;
                r2.collapseY = piece1.y;
                DefaultDestroy(r2);
                DestroyRainbow(GetPieceToDestroy(piece1.x, piece1.y, PIECE, 0, null), DestroyMethod.Rainbow, -1);
                break;
            }
            case 17: // Rainbow + plain piece
            {
                statistics.AddToRainbowCounter(1);
                bool firstIsRainbow = m1 == DestroyMethod.Rainbow;
                var rainbow = firstIsRainbow ? piece1 : piece2;
                var other = firstIsRainbow ? piece2 : piece1;
                DestroyRainbow(GetPieceToDestroy(rainbow.x, rainbow.y, PIECE, 0, null), DestroyMethod.Default, MatchableOf(other.id));
                if (IsMatchable(piece1.id)) CheckAndDestroyAdjacencies(piece1.x, piece1.y, 0, -1);
                if (IsMatchable(piece2.id)) CheckAndDestroyAdjacencies(piece2.x, piece2.y, 0, -1);
                break;
            }
            case 18: case 20: case 24: // Rainbow + Area, Line or Collumn
            {
                statistics.AddToRainbowCounter(1);
                bool firstIsRainbow = m1 == DestroyMethod.Rainbow;
                var rainbow = firstIsRainbow ? piece1 : piece2;
                var other = firstIsRainbow ? piece2 : piece1;
                DestroyRainbow(GetPieceToDestroy(rainbow.x, rainbow.y, PIECE, 0, null), MethodOf(other.id), MatchableOf(other.id));
                break;
            }
        }
        End(destroyedPieces, instantiatePieces, discoveredTreasures);
    }

    /// <summary>An in-game booster on a cell.</summary>
    public void DestroyPositionWithBooster(GridPosition position, List<DestroyedPiece> destroyedPieces, List<Piece> instantiatePieces,
        List<int> discoveredTreasures, BoosterInfo.InGameBoosters booster)
    {
        Begin(destroyedPieces);
        int x = position.x, y = position.y;
        var trigger = GetPieceToDestroy(x, y, PIECE, 0, null);
        if (booster != BoosterInfo.InGameBoosters.RAINBOW) trigger.delay = BOOSTER_DELAY;
        int id = trigger.piece.id;
        bool destructible = CanDestroy(id);
        if (HasPieceAbove(x, y))
        {
            DestroyLayerAbove(x, y, BOOSTER_DELAY);
        }
        else if (destructible)
        {
            if (booster == BoosterInfo.InGameBoosters.RAINBOW)
                DestroyRainbow(trigger, trigger.destroyMethod, trigger.matchableId);
            else if (id == _rainbowId)
                trigger.matchableId = _pieceConfig.GetRandomBasicPieceId(_logicalBoard.Level.Random);
        }
        else
        {
            DestroyLayerBelow(x, y, BOOSTER_DELAY, false);
        }

        if (booster == BoosterInfo.InGameBoosters.POPSICLE_LINE)
        {
            var cross = GetPieceToDestroy(x, y, PIECE, BOOSTER_DELAY, null);
            cross.destroyMethod = trigger.destroyMethod | DestroyMethod.Line | DestroyMethod.Collumn;
            if (destructible) StartDestroyMethod(cross);
            DestroyColumn(cross, 0);
            DestroyLine(cross, 0);
        }
        else if (id != -1)
        {
            StartDestroyMethod(trigger);
        }
        End(destroyedPieces, instantiatePieces, discoveredTreasures);
    }

    /// <summary>Fires each listed cell with its own destruction method, delay 0.</summary>
    public void DestroyPieces(List<Piece> pieces, List<DestroyedPiece> destroyedPieces, List<Piece> instantiatePieces, List<int> discoveredTreasures, int layer)
    {
        Begin(destroyedPieces);
        foreach (var p in pieces) StartDestroyMethod(GetPieceToDestroy(p.x, p.y, layer, 0, null));
        End(destroyedPieces, instantiatePieces, discoveredTreasures);
    }

    /// <summary>One cell with its destruction method; reports removals and treasures only.</summary>
    public void Destroy(GridPosition position, List<DestroyedPiece> destroyedPieces, List<int> discoveredTreasures, int layer)
    {
        Begin(destroyedPieces);
        StartDestroyMethod(GetPieceToDestroy(position.x, position.y, layer, 0, null));
        End(destroyedPieces, null, discoveredTreasures);
    }

    /// <summary>Removes the drinks standing on exit cells; appends only the removals.</summary>
    public void DestroyVanishablePieces(List<DestroyedPiece> destroyedPieces, List<GridPosition> vanishPoints)
    {
        Begin(destroyedPieces);
        foreach (var cell in vanishPoints)
        {
            int id = Id(cell.x, cell.y, PIECE);
            if (!Vanishes(id)) continue;
            var entry = Entry(id);
            if (entry == null || !entry.vanish) continue;
            var record = GetPieceToDestroy(cell.x, cell.y, entry.layer, 0, null);
            _piecesToDestroy.Add(record);
            Mark(record);
        }
        UpdateLogicalBoard();
        destroyedPieces?.AddRange(_piecesToDestroy);
    }

    // ---- Queries ----

    /// <summary>The cell is covered.</summary>
    public bool HasPieceAbove(int x, int y) => Id(x, y, COVER) != -1;

    /// <summary>The cell has an under-layer.</summary>
    public bool HasPieceBelow(int x, int y) => Id(x, y, UNDER) != -1;

    public static bool isOutOfBounds(int x, int y) => x < 0 || x >= W || y < 0 || y >= H;

    public bool CanDestroy(int pieceId)
    {
        var flags = _idFlags;
        if ((uint)pieceId < (uint)flags.Length) return (flags[pieceId] & DESTRUCTIBLE) != 0;
        return pieceId != -1 && Entry(pieceId) is { destructible: true };
    }

    /// <summary>A piece of this id leaves the board from an exit cell.</summary>
    internal bool Vanishes(int pieceId)
    {
        var flags = _idFlags;
        if ((uint)pieceId < (uint)flags.Length) return (flags[pieceId] & VANISHES) != 0;
        return pieceId != -1 && Entry(pieceId) is { vanish: true };
    }

    /// <summary>A piece of this id can be a rainbow's target: of the colour, or of any colour for two rainbows.</summary>
    internal bool MayBeRainbowTarget(int pieceId, bool anyColour, int colour)
    {
        var flags = _idFlags;
        if ((uint)pieceId < (uint)flags.Length)
            return (flags[pieceId] & TARGETABLE) != 0 && (anyColour || _matchableById[pieceId] == colour);
        return pieceId != -1 && Entry(pieceId) is { } e && (e.matchable || e.swappable) && (anyColour || e.matchableId == colour);
    }

    /// <summary>
    /// The table of ids sends a removal of this id to the board's short write path (known to the catalogue,
    /// swappable, neither special nor a bubble). Ids past the table answer no.
    /// </summary>
    internal bool ClearsAsPlainPiece(int pieceId) =>
        (uint)pieceId < (uint)_idFlags.Length && (_idFlags[pieceId] & PLAIN) != 0;

    /// <summary>
    /// The table of ids sends a matched or caught uncovered piece of this id down the short path (destructible,
    /// replaced by nothing, destroyed the plain way only). Ids past the table answer no.
    /// </summary>
    internal bool DestroyedPlainly(int pieceId) =>
        (uint)pieceId < (uint)_idFlags.Length && (_idFlags[pieceId] & MATCH_PLAIN) != 0;

    /// <summary>A piece of this id keeps a hit from reaching the under-layer of its cell.</summary>
    internal bool ShieldsUnderLayer(int pieceId)
    {
        var flags = _idFlags;
        if ((uint)pieceId < (uint)flags.Length) return (flags[pieceId] & SHIELDS_UNDER) != 0;
        return pieceId != -1 && Entry(pieceId) is { } e && ShieldsUnder(e);
    }

    private static bool ShieldsUnder(PieceConfigEntry e) =>
        !(e.destructible && e.swappable) && (e.destroyMethod & DestroyMethod.Rainbow) == 0;

    public static int GetPieceDistance(Piece p1, Piece p2) => GetPieceDistance(p1.x, p1.y, p2.x, p2.y);

    public static int GetPieceDistance(int x1, int y1, int x2, int y2) => Math.Abs(x1 - x2) + Math.Abs(y1 - y2);

    /// <summary>A piece to create (on the piece layer) stands on p's cell.</summary>
    public bool isCenterCollapse(Piece p)
    {
        foreach (var q in _piecesToInstantiate)
            if (q.x == p.x && q.y == p.y && LayerOf(q.id) == PIECE) return true;
        return false;
    }

    // ---- Records ----

    private void Begin(List<DestroyedPiece> callerList)
    {
        _tiles = _logicalBoard.tiles;
        if (RecycleRecords && (callerList == null || callerList.Count == 0))
        {
            _recordsUsed = 0;
            _piecesUsed = 0;
        }
        _piecesToDestroy.Clear();
        _piecesToInstantiate.Clear();
        _discoveredTreasures.Clear();
        if (++_step == 0)
        {
            // The numbers came round: slots marked that many steps ago must not read as marked now.
            Array.Clear(_inList);
            _step = 1;
        }
    }

    private void End(List<DestroyedPiece> destroyedPieces, List<Piece> instantiatePieces, List<int> discoveredTreasures)
    {
        UpdateLogicalBoard();
        destroyedPieces?.AddRange(_piecesToDestroy);
        instantiatePieces?.AddRange(_piecesToInstantiate);
        discoveredTreasures?.AddRange(_discoveredTreasures);
    }

    private static int Slot(int x, int y, int layer) => (x * H + y) * Match3Constants.NUMBER_OF_LAYERS + layer;

    private bool InList(DestroyedPiece record) =>
        !isOutOfBounds(record.piece.x, record.piece.y) && _inList[Slot(record.piece.x, record.piece.y, record.layer)] == _step;

    private void Mark(DestroyedPiece record)
    {
        if (isOutOfBounds(record.piece.x, record.piece.y)) return;
        int slot = Slot(record.piece.x, record.piece.y, record.layer);
        _inList[slot] = _step;
    }

    /// <summary>Adds a record unless an equal one (same cell and layer) is present.</summary>
    private bool Add(DestroyedPiece record)
    {
        if (InList(record)) return false;
        _piecesToDestroy.Add(record);
        Mark(record);
        return true;
    }

    private int Id(int x, int y, int layer) => _tiles[x, y].layers[layer];

    private DestroyMethod MethodOf(int id) => Entry(id)?.destroyMethod ?? DestroyMethod.Default;
    private int MatchableOf(int id) => Entry(id)?.matchableId ?? -1;
    private bool IsMatchable(int id) => Entry(id) is { matchable: true };
    private int LayerOf(int id) => Entry(id)?.layer ?? -1;

    /// <summary>A record of one layer of a cell; with a trigger, the distance to it is added unless the trigger strikes as a rainbow.</summary>
    public DestroyedPiece GetPieceToDestroy(int x, int y, int layer, int delay, DestroyedPiece trigger)
    {
        int id = Id(x, y, layer);
        var entry = Entry(id);
        var record = NewRecord(x, y, id, layer, entry?.matchableId ?? -1, delay);
        if (trigger != null)
        {
            record.triggerPiece = trigger;
            if (!StrikesAsRainbow(trigger)) record.delay += GetPieceDistance(x, y, trigger.piece.x, trigger.piece.y);
            record.rainbowDelay = trigger.rainbowDelay;
        }
        record.destroyMethod = entry?.destroyMethod ?? DestroyMethod.Default;
        return record;
    }

    /// <summary>
    /// With <see cref="RecycleRecords"/> set: makes the first <paramref name="count"/> records of the pool, the pieces
    /// a step may create and the room of the working lists now rather than during play.
    /// </summary>
    internal void PrepareRecords(int count)
    {
        if (!RecycleRecords) return;
        _recordPool.EnsureCapacity(count);
        for (int n = _recordPool.Count; n < count; n++) _recordPool.Add(new DestroyedPiece(new Piece(), 0, -1, 0));
        // Every cell's layer has at most one record in a step; a piece to create is queued once per cell and id.
        _piecesToDestroy.EnsureCapacity(W * H * Match3Constants.NUMBER_OF_LAYERS);
        _piecesToInstantiate.EnsureCapacity(W * H);
        _piecePool.EnsureCapacity(W * H);
        for (int n = _piecePool.Count; n < PREPARED_PIECES; n++) _piecePool.Add(new Piece());
        // Lists of rainbow targets (every cell at most once) and of treasure cells: a rainbow struck by another
        // rainbow, or a treasure uncovered by what an uncovered treasure fires, needs one more each.
        while (_recordLists.Count < PREPARED_NESTING) _recordLists.Push(new List<DestroyedPiece>(W * H));
        while (_cellLists.Count < PREPARED_NESTING) _cellLists.Push(new List<GridPosition>(W * H));
    }

    // Pieces a step creates: one per special made and per replaced cover or under-layer; a few in nearly every step.
    private const int PREPARED_PIECES = 16;
    // Rule nesting (rainbow in rainbow, treasure in treasure) with working lists of its own from the start.
    private const int PREPARED_NESTING = 3;

    private DestroyedPiece NewRecord(int x, int y, int id, int layer, int matchableId, int delay)
    {
        if (!RecycleRecords) return new DestroyedPiece(new Piece(x, y, id), layer, matchableId, delay);
        DestroyedPiece record;
        if (_recordsUsed < _recordPool.Count)
        {
            record = _recordPool[_recordsUsed];
            record.Reuse(x, y, id, layer, matchableId, delay);
        }
        else
        {
            record = new DestroyedPiece(new Piece(x, y, id), layer, matchableId, delay);
            _recordPool.Add(record);
        }
        _recordsUsed++;
        return record;
    }

    private bool StrikesAsRainbow(DestroyedPiece record) => record.actsAsRainbow || record.piece.id == _rainbowId;

    /// <summary>Plain removal of a piece-layer record, with its cover or under-layer.</summary>
    private void DefaultDestroy(DestroyedPiece current)
    {
        if (InList(current)) return;
        int x = current.piece.x, y = current.piece.y;
        int d = current.rainbowDelay > 0 ? current.rainbowDelay : current.delay;
        if (HasPieceAbove(x, y))
        {
            if (isCenterCollapse(current.piece))
            {
                if (CanDestroy(current.piece.id)) Add(current);
            }
            else if (current.layer == PIECE && current.piece.id != -1)
            {
                // The covered piece stays (the match search cleared its colour; this restores it).
                _logicalBoard.SetPiece(x, y, PIECE, current.piece.id);
            }
            DestroyLayerAbove(x, y, d);
            return;
        }
        DestroyLayerBelow(x, y, d, false);
        if (CanDestroy(current.piece.id) && Add(current)) SetPieceToReplace(current);
    }

    /// <summary>Fires a record with its destruction method (a covered piece fires as a plain one).</summary>
    private void StartDestroyMethod(DestroyedPiece current)
    {
        if (current.piece.id == -1) Match3Log.Error(ERR_EMPTY_PIECE);
        if (HasPieceAbove(current.piece.x, current.piece.y)) current.destroyMethod = DestroyMethod.Default;
        var m = current.destroyMethod;
        if ((m & DestroyMethod.Default) != 0) DefaultDestroy(current);
        if ((m & DestroyMethod.Line) != 0)
        {
            statistics.AddToLineCounter();
            DestroyLine(current, 0);
        }
        if ((m & DestroyMethod.Collumn) != 0)
        {
            statistics.AddToCollumnCounter();
            DestroyColumn(current, 0);
        }
        if ((m & DestroyMethod.Area) != 0)
        {
            statistics.AddToAreaCounter();
            DestroyArea(current, 1);
        }
        if ((m & DestroyMethod.Rainbow) != 0) DestroyRainbow(current, DestroyMethod.Default, -1);
    }

    // ---- Shapes ----

    private void DestroyLine(DestroyedPiece trigger, int radius)
    {
        DefaultDestroy(trigger);
        for (int y = trigger.piece.y - radius; y <= trigger.piece.y + radius; y++)
        {
            if (y < 0 || y >= H) continue;
            for (int x = 0; x < W; x++) CatchInShape(x, y, trigger);
        }
    }

    private void DestroyColumn(DestroyedPiece trigger, int radius)
    {
        DefaultDestroy(trigger);
        for (int x = trigger.piece.x - radius; x <= trigger.piece.x + radius; x++)
        {
            if (x < 0 || x >= W) continue;
            for (int y = 0; y < H; y++) CatchInShape(x, y, trigger);
        }
    }

    /// <summary>Every cell within Manhattan distance radius + 1 of the trigger (13 cells for radius 1 on an open board).</summary>
    private void DestroyArea(DestroyedPiece trigger, int radius)
    {
        DefaultDestroy(trigger);
        int tx = trigger.piece.x, ty = trigger.piece.y, reach = radius + 1;
        // Board order (x, then y) over the cells in reach, as a walk over the whole board would meet them.
        int x0 = Math.Max(0, tx - reach), x1 = Math.Min(W - 1, tx + reach);
        for (int x = x0; x <= x1; x++)
        {
            int rest = reach - Math.Abs(x - tx);
            int y0 = Math.Max(0, ty - rest), y1 = Math.Min(H - 1, ty + rest);
            for (int y = y0; y <= y1; y++) CatchInShape(x, y, trigger);
        }
    }

    /// <summary>A shape cell whose piece already has its record in this step: catching it again changes nothing.</summary>
    private bool AlreadyFired(int x, int y, int layer)
    {
        if (_inList[Slot(x, y, layer)] != _step) return false;
        int id = Id(x, y, layer);
        return id != _rainbowId && CanDestroy(id);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void CatchInShape(int x, int y, DestroyedPiece trigger)
    {
        if (trigger.layer == PIECE && CatchPlainPiece(x, y, trigger)) return;
        CatchAnyInShape(x, y, trigger);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void CatchAnyInShape(int x, int y, DestroyedPiece trigger)
    {
        if (AlreadyFired(x, y, trigger.layer)) return;
        SetPieceToDestroy(GetPieceToDestroy(x, y, trigger.layer, trigger.delay, trigger), trigger);
    }

    /// <summary>
    /// A shape cell on the piece layer whose uncovered piece is destroyed the plain way only and replaced by nothing:
    /// what the general path does for it (record with the trigger's delay, under-layer), reading the cell once. False,
    /// with nothing done, for any other cell.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool CatchPlainPiece(int x, int y, DestroyedPiece trigger)
    {
        if (!PlainlyDestroyedAt(x, y, out var tile, out int id)) return false;
        // Already fired in this step: catching it again changes nothing.
        if (_inList[Slot(x, y, PIECE)] == _step) return true;
        var record = NewRecord(x, y, id, PIECE, _matchableById[id], trigger.delay);
        record.triggerPiece = trigger;
        if (!StrikesAsRainbow(trigger)) record.delay += GetPieceDistance(x, y, trigger.piece.x, trigger.piece.y);
        record.rainbowDelay = trigger.rainbowDelay;
        if (tile.layers[UNDER] != -1 && (_idFlags[id] & SHIELDS_UNDER) == 0)
            DestroyLayerBelow(x, y, record.rainbowDelay > 0 ? record.rainbowDelay : record.delay, false);
        Add(record);
        return true;
    }

    /// <summary>A cell caught in a shape: destructible pieces (but the rainbow) fire; anything else has its cover or under-layer hit.</summary>
    private void SetPieceToDestroy(DestroyedPiece current, DestroyedPiece trigger)
    {
        int id = current.piece.id;
        if (CanDestroy(id) && id != _rainbowId)
        {
            if (InList(current)) return;
            if ((current.destroyMethod & DestroyMethod.Rainbow) != 0)
            {
                current.matchableId = trigger.matchableId;
                current.delay = Math.Max(trigger.delay, trigger.rainbowDelay);
                current.rainbowDelay = 0;
            }
            StartDestroyMethod(current);
            return;
        }
        int x = current.piece.x, y = current.piece.y;
        int t = Math.Max(trigger.delay, trigger.rainbowDelay) + GetPieceDistance(x, y, trigger.piece.x, trigger.piece.y);
        if (HasPieceAbove(x, y)) DestroyLayerAbove(x, y, t);
        else DestroyLayerBelow(x, y, t, false);
    }

    /// <summary>
    /// A rainbow strike: every matching piece (every piece for two rainbows) is a target, struck 4 ticks after the
    /// previous one; with a stripe or area combo the targets first turn into such specials. The rainbow goes 40
    /// ticks after its last target.
    /// </summary>
    private void DestroyRainbow(DestroyedPiece trigger, DestroyMethod combo, int otherMatchableId)
    {
        trigger.actsAsRainbow = true;
        if (otherMatchableId == -1)
        {
            otherMatchableId = trigger.matchableId;
            if (otherMatchableId == _rainbowId) otherMatchableId = _pieceConfig.GetRandomBasicPieceId(_logicalBoard.Level.Random);
        }
        int lineId = -1, columnId = -1, areaId = -1;
        if (combo != DestroyMethod.Rainbow)
        {
            lineId = _pieceConfig.GetSpecialPieceId(otherMatchableId, DestroyMethod.Line);
            columnId = _pieceConfig.GetSpecialPieceId(otherMatchableId, DestroyMethod.Collumn);
            areaId = _pieceConfig.GetSpecialPieceId(otherMatchableId, DestroyMethod.Area);
        }
        var targets = _recordLists.Count > 0 ? _recordLists.Pop() : new List<DestroyedPiece>(W * H);
        targets.Clear();
        int n = 0;
        int tx = trigger.piece.x, ty = trigger.piece.y;
        var tiles = _tiles;
        bool anyColour = combo == DestroyMethod.Rainbow;
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                int id = tiles[x, y].layers[PIECE];
                if (id == -1)
                {
                    if (combo == DestroyMethod.Rainbow) DestroyLayerBelow(x, y, trigger.delay, false);
                    continue;
                }
                // The rainbow's own cell is not one of its targets.
                if (x == tx && y == ty) continue;
                // Most cells are not targets: the table of ids turns them away without their entries.
                if (!MayBeRainbowTarget(id, anyColour, otherMatchableId)) continue;
                var entry = Entry(id);
                if (entry == null || !(entry.matchable || entry.swappable)) continue;
                if (combo != DestroyMethod.Rainbow && entry.matchableId != otherMatchableId) continue;
                bool covered = HasPieceAbove(x, y);
                if (!covered && !entry.special)
                {
                    if (combo == DestroyMethod.Area && areaId != -1)
                        _logicalBoard.SetPiece(x, y, PIECE, areaId);
                    else if ((combo == DestroyMethod.Line || combo == DestroyMethod.Collumn) && lineId != -1 && columnId != -1)
                        _logicalBoard.SetPiece(x, y, PIECE, _logicalBoard.Level.Random.Value > 0.5f ? lineId : columnId);
                }
                var record = GetPieceToDestroy(x, y, trigger.layer, trigger.delay, trigger);
                if (InList(record) || !(covered || CanDestroy(record.piece.id))) continue;
                n++;
                record.delay += RAINBOW_BOLT_DELAY * n;
                targets.Add(record);
            }
        }
        trigger.delay += RAINBOW_BOLT_DELAY * n + RAINBOW_DESTROY_DELAY;
        DefaultDestroy(trigger);
        foreach (var target in targets)
        {
            target.triggerPiece = trigger;
            target.rainbowDelay = trigger.delay;
            DefaultDestroy(target);
            CheckAndDestroyAdjacencies(target.piece.x, target.piece.y, trigger.delay, _coconutId);
        }
        foreach (var target in targets) StartDestroyMethod(target);
        targets.Clear();
        _recordLists.Push(targets);
    }

    // ---- Layers ----

    /// <summary>Hits the cover of a cell; a multi-hit cover is replaced by its next stage.</summary>
    private void DestroyLayerAbove(int x, int y, int d)
    {
        var record = GetPieceToDestroy(x, y, COVER, d, null);
        record.destroyMethod = DestroyMethod.Default;
        if (record.piece.id == -1) return;
        if (Add(record)) SetPieceToReplace(record);
    }

    /// <summary>Hits the under-layer of a cell unless its piece shields it; the last stage uncovers the treasure cell.</summary>
    private void DestroyLayerBelow(int x, int y, int d, bool forceDestroy)
    {
        if (!forceDestroy && ShieldsUnderLayer(Id(x, y, PIECE))) return;
        if (!HasPieceBelow(x, y)) return;
        var record = GetPieceToDestroy(x, y, UNDER, d, null);
        if (!Add(record)) return;
        if (SetPieceToReplace(record) == -1) DestroyTreasurePosition(x, y, record);
    }

    /// <summary>Queues the piece that replaces the record's piece; its id, or −1 for none.</summary>
    private int SetPieceToReplace(DestroyedPiece record)
    {
        int replacement = ReplacementOf(record.piece.id);
        if (replacement == -1) return -1;
        QueuePiece(record.piece.x, record.piece.y, replacement);
        return replacement;
    }

    /// <summary>The id that replaces a destroyed piece of this id; −1 for none.</summary>
    internal int ReplacementOf(int pieceId)
    {
        // Most destroyed pieces are replaced by nothing: the table answers for them without their entries.
        if ((uint)pieceId < (uint)_idFlags.Length && (_idFlags[pieceId] & REPLACED) == 0) return -1;
        return Entry(pieceId)?.replaceOnDestroy ?? -1;
    }

    private void QueuePiece(int x, int y, int id)
    {
        foreach (var queued in _piecesToInstantiate)
            if (queued.x == x && queued.y == y && queued.id == id && queued.GetType() == typeof(Piece)) return;
        _piecesToInstantiate.Add(NewPiece(x, y, id));
    }

    /// <summary>A piece to create; with <see cref="RecycleRecords"/>, one of the step's pool (the same lifetime as its records).</summary>
    private Piece NewPiece(int x, int y, int id)
    {
        if (!RecycleRecords) return new Piece(x, y, id);
        Piece piece;
        if (_piecesUsed < _piecePool.Count)
        {
            piece = _piecePool[_piecesUsed];
            piece.x = x;
            piece.y = y;
            piece.id = id;
        }
        else
        {
            piece = new Piece(x, y, id);
            _piecePool.Add(piece);
        }
        _piecesUsed++;
        return piece;
    }

    /// <summary>Takes the cell out of its treasure; a fully uncovered treasure is reported and clears the pieces on it.</summary>
    private void DestroyTreasurePosition(int x, int y, DestroyedPiece record)
    {
        int treasure = _logicalBoard.RemoveTreasurePosition(x, y);
        if (treasure == -1 || !_logicalBoard.CheckTreasureDiscovery(treasure)) return;
        var cells = _cellLists.Count > 0 ? _cellLists.Pop() : new List<GridPosition>(8);
        cells.Clear();
        cells.AddRange(_logicalBoard.GetTreasurePositions(treasure));
        foreach (var cell in cells)
        {
            var onTreasure = GetPieceToDestroy(cell.x, cell.y, PIECE, record.delay + 1, null);
            if (onTreasure.piece.id == -1) continue;
            onTreasure.triggerType = DestroyTriggerType.Seahorse;
            if (!InList(onTreasure) && (cell.x != x || cell.y != y)) StartDestroyMethod(onTreasure);
        }
        cells.Clear();
        _cellLists.Push(cells);
        _discoveredTreasures.Add(treasure);
        _logicalBoard.RemoveTreasure(treasure);
    }

    /// <summary>Hits the adjacent obstacles of a cell (down, up, right, left) unless its piece cannot.</summary>
    private void CheckAndDestroyAdjacencies(int x, int y, int delay, int ignoreId)
    {
        var tiles = _tiles;
        int own = tiles[x, y].layers[PIECE];
        var flags = _idFlags;
        if ((uint)own < (uint)flags.Length)
        {
            if ((flags[own] & HOLDS_BACK_ADJACENCIES) != 0) return;
        }
        else if (own != -1 && Entry(own) is { canDestroyAdjacencies: false })
        {
            return;
        }
        // Most neighbours are plain pieces: the table of ids answers for them without their catalogue entries.
        if (y + 1 < H) HitAdjacent(x, y + 1, tiles[x, y + 1].layers[PIECE], delay, ignoreId, flags);
        if (y > 0) HitAdjacent(x, y - 1, tiles[x, y - 1].layers[PIECE], delay, ignoreId, flags);
        if (x + 1 < W) HitAdjacent(x + 1, y, tiles[x + 1, y].layers[PIECE], delay, ignoreId, flags);
        if (x > 0) HitAdjacent(x - 1, y, tiles[x - 1, y].layers[PIECE], delay, ignoreId, flags);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void HitAdjacent(int nx, int ny, int nid, int delay, int ignoreId, ushort[] flags)
    {
        if (nid == -1 || nid == ignoreId) return;
        if ((uint)nid < (uint)flags.Length && (flags[nid] & ADJACENT_DESTRUCTIBLE) == 0) return;
        HitAdjacentSlow(nx, ny, nid, delay);
    }

    private void HitAdjacentSlow(int nx, int ny, int nid, int delay)
    {
        var entry = Entry(nid);
        if (entry == null || !entry.adjacentDestructible) return;
        DefaultDestroy(GetPieceToDestroy(nx, ny, entry.layer, delay, null));
    }

    // Per catalogue id (below the length of the catalogue's table of ids): the rules' frequent questions about a
    // piece, read from one small table rather than from entries spread over memory. Ids without an entry answer no.
    private const ushort ADJACENT_DESTRUCTIBLE = 1;
    private const ushort HOLDS_BACK_ADJACENCIES = 2;
    private const ushort DESTRUCTIBLE = 4;
    private const ushort SHIELDS_UNDER = 8;
    private const ushort REPLACED = 16;
    private const ushort VANISHES = 32;
    private const ushort TARGETABLE = 64;
    // Known to the catalogue, swappable, neither special nor a bubble: the board's short write path takes it.
    private const ushort PLAIN = 128;
    // Destructible, replaced by nothing, destroyed the plain way only: a matched uncovered piece of this id needs
    // no more than its record, its under-layer hit and its neighbours hit.
    private const ushort MATCH_PLAIN = 256;
    private readonly ushort[] _idFlags;
    // Per catalogue id (as _idFlags): the entry's colour, −1 without an entry.
    private readonly int[] _matchableById;
    // By colour (below the length of the table of ids): a step's removals not yet counted, and the colours that have some.
    private readonly int[] _colourDelta;
    private readonly int[] _touchedColours;

    private static int[] MatchableById(PieceConfig config)
    {
        var byId = config.EntriesById;
        var colours = new int[byId.Length];
        for (int id = 0; id < byId.Length; id++) colours[id] = byId[id]?.matchableId ?? -1;
        return colours;
    }

    private static ushort[] IdFlags(PieceConfig config)
    {
        var byId = config.EntriesById;
        var flags = new ushort[byId.Length];
        for (int id = 0; id < byId.Length; id++)
        {
            var entry = byId[id];
            if (entry == null) continue;
            if (entry.adjacentDestructible) flags[id] |= ADJACENT_DESTRUCTIBLE;
            if (!entry.canDestroyAdjacencies) flags[id] |= HOLDS_BACK_ADJACENCIES;
            if (entry.destructible) flags[id] |= DESTRUCTIBLE;
            if (ShieldsUnder(entry)) flags[id] |= SHIELDS_UNDER;
            if (entry.replaceOnDestroy != -1) flags[id] |= REPLACED;
            if (entry.vanish) flags[id] |= VANISHES;
            if (entry.matchable || entry.swappable) flags[id] |= TARGETABLE;
            if (entry.IsPlain) flags[id] |= PLAIN;
            if (entry.destructible && entry.replaceOnDestroy == -1 && entry.destroyMethod == DestroyMethod.Default)
                flags[id] |= MATCH_PLAIN;
        }
        return flags;
    }

    /// <summary>Applies the step: every removal empties its layer, then the queued pieces are written.</summary>
    protected void UpdateLogicalBoard()
    {
        var board = _logicalBoard;
        var records = _piecesToDestroy;
        var tiles = board.tiles;
        var flags = _idFlags;
        var colours = _matchableById;
        var delta = _colourDelta;
        // Pieces with a counter of their own (drinks) count one by one, as their counters report going below 0.
        var counters = board.GetPieceCounters();
        bool ownCounters = counters.Count > 0;
        int touched = 0;
        for (int i = 0; i < records.Count; i++)
        {
            var record = records[i];
            var piece = record.piece;
            int id = piece.id, x = piece.x, y = piece.y, layer = record.layer;
            // The colour counts take the step's removals at once, one sum per colour.
            int colour;
            if ((uint)id < (uint)flags.Length && (uint)(colour = colours[id]) < (uint)delta.Length
                && !(ownCounters && counters.ContainsKey(id)))
            {
                if (delta[colour] == 0) _touchedColours[touched++] = colour;
                delta[colour]--;
            }
            else
            {
                board.DecrementPieceCounter(id);
            }
            Tile tile;
            if ((uint)x >= W || (uint)y >= H || (tile = tiles[x, y]) == null)
            {
                board.SetPiece(x, y, layer, -1);
                continue;
            }
            if (layer == PIECE)
            {
                // A plain piece (or none) leaves no special, bubble or obstacle behind.
                int old = tile.layers[PIECE];
                if (old == -1 || ((uint)old < (uint)flags.Length && (flags[old] & PLAIN) != 0))
                    board.SetPlainPiece(tile, x, y, -1, -1);
                else
                    board.SetPiece(x, y, PIECE, -1);
            }
            else if (layer > PIECE && layer < Match3Constants.NUMBER_OF_LAYERS)
            {
                board.ClearLayerBelowPiece(tile, layer);
            }
            else
            {
                board.SetPiece(x, y, layer, -1);
            }
        }
        for (int i = 0; i < touched; i++)
        {
            int colour = _touchedColours[i];
            board.AddToColourCount(colour, delta[colour]);
            delta[colour] = 0;
        }
        if (_piecesToInstantiate.Count > 0) InstantiatePieces();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void InstantiatePieces()
    {
        foreach (var piece in _piecesToInstantiate)
        {
            _logicalBoard.IncrementPieceCounter(piece.id);
            _logicalBoard.SetPiece(piece.x, piece.y, (Entry(piece.id) ?? _pieceConfig.GetEntry(piece.id)).layer, piece.id);
        }
    }

    internal static DestroyMethod[] BonusSpecialKinds => BonusKinds;
}
