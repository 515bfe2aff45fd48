namespace Lumaris.Match3;

/// <summary>
/// The colour grid of one board and the pattern scans over it: matches after a swap or over the whole board,
/// and the move hints. The board writes each cell's colour as pieces change; the scans clear matched cells.
/// </summary>
public sealed partial class MatchCheckerGrid
{
    private int _sizeX;
    private int _sizeY;
    private MultiIntArray _grid;
    private MatchPatternsConfig _patternsConfig;
    private MatchPatternsConfig _preSwapPatternsConfig;
    private readonly List<GridPosition> _tempList = new(16);
    private readonly List<GridPosition> _tempList2 = new(16);
    private readonly CellSet _obstacleSet = new();

    // Reused working state of the hint searches.
    private MultiIntArray _savedGrid;
    private readonly HashSet<MatchHint> _seenHints = new();

    // During one whole-board or hint search: per colour, one bit per cell (bit y × width + x) of the cells holding
    // it, kept in step with every write the search makes. A form none of whose placements the planes hold is passed
    // over without a scan, and a scan starts at the first row holding a placement: the greedy scan only ever reports
    // a complete placement, so neither changes what it finds. Boards of more than 128 cells or more than
    // MAX_PLANES colours are scanned plainly.
    private const int MAX_PLANES = 16;
    private readonly UInt128[] _planes = new UInt128[MAX_PLANES];
    private readonly UInt128[] _savedPlanes = new UInt128[MAX_PLANES];
    private readonly int[] _planeValue = new int[MAX_PLANES];
    private int _planeCount;
    private bool _planesReady;
    // The plane of each small colour value, when _planeValue confirms it (so stale entries need no clearing).
    private const int SMALL_VALUES = 64;
    private readonly byte[] _planeOfSmallValue = new byte[SMALL_VALUES];
    // The quick hint search: forms found to hold no placement stay so for the rest of the search (it only clears
    // cells, or puts back what it cleared in the same step).
    private readonly HashSet<PatternForm> _emptyForms = new();
    private bool _trackEmptyForms;

    // Cells whose colour changed since the whole-board search last left the grid without any placement of the basic
    // pattern (bit x of row y). Every standing placement holds one of them, so the line scans of the whole-board
    // search pass over the rest. Only for an owner that writes the grid through UpdateCell alone (TrackChanges).
    private ulong[] _changedInRow = Array.Empty<ulong>();
    private bool _useChanges;
    private bool _trackChanges;
    /// <summary>
    /// The owner writes the grid only through <see cref="UpdateCell"/>: the whole-board search may skip unchanged
    /// cells, and the colour planes are kept in step with every write instead of being built for each search.
    /// </summary>
    internal bool TrackChanges
    {
        get => _trackChanges;
        set
        {
            _trackChanges = value;
            MarkAllChanged();
            _planesLive = value && BuildPlanes();
            _planesReady = _planesLive;
        }
    }
    // The planes are kept in step with the grid between searches too (with TrackChanges).
    private bool _planesLive;

    // Cell lists of the matches found, reused once the owner says the last ones are spent (see RecycleMatchCells).
    private const int MAX_POOLED_MATCHES = 128;
    private readonly List<List<GridPosition>> _matchCells = new();
    private int _matchCellsUsed;
    /// <summary>
    /// Hand out the cell lists of matches from a pool. Only for an owner that is done with every match's cells
    /// before it calls <see cref="RecycleMatchCells"/>, as the board is (destruction reads them at once).
    /// </summary>
    internal bool PoolMatchCells;

    public MatchCheckerGrid(int width, int height, MatchPatternsConfig patternsConfig)
        : this(width, height, patternsConfig, null) { }

    public MatchCheckerGrid(int width, int height, MatchPatternsConfig patternsConfig, MatchPatternsConfig preSwapPatternsConfig)
    {
        _patternsConfig = patternsConfig;
        _preSwapPatternsConfig = preSwapPatternsConfig;
        InitPatterns();
        _sizeX = width;
        _sizeY = height;
        _grid = new MultiIntArray(width, height);
        _savedGrid = new MultiIntArray(width, height);
        MarkAllChanged();
    }

    private void MarkAllChanged()
    {
        if (_changedInRow.Length != _sizeY) _changedInRow = new ulong[_sizeY];
        ulong all = _sizeX >= 64 ? ulong.MaxValue : (1UL << _sizeX) - 1;
        Array.Fill(_changedInRow, all);
    }

    /// <summary>Loads the pattern assets not given and computes the forms of both lists.</summary>
    public void InitPatterns()
    {
        if (_patternsConfig == null)
        {
            _patternsConfig = Match3Assets.LoadPatterns(Match3Constants.PATTERNS_CONFIG_PATH);
            if (_patternsConfig == null) Match3Log.Error("MatchChecker: Patterns Config failed to load!");
        }
        if (_preSwapPatternsConfig == null)
        {
            _preSwapPatternsConfig = Match3Assets.LoadPreSwapPatterns(Match3Constants.PRESWAP_PATTERNS_CONFIG_PATH);
            if (_preSwapPatternsConfig == null) Match3Log.Error("MatchChecker: failed to load preswap patterns");
        }
        _patternsConfig?.PrecalculateRotations();
        _preSwapPatternsConfig?.PrecalculateRotations();
    }

    public int Width => _sizeX;
    public int Height => _sizeY;

    public void UpdateCell(int x, int y, int id)
    {
        if (!CheckBounds(x, y)) return;
        if (_grid[x, y] != id && (uint)y < (uint)_changedInRow.Length) _changedInRow[y] |= 1UL << x;
        if (_planesReady && _sessionDepth == 0)
        {
            SetCell(x, y, id);
            // A colour beyond what the planes can hold: the searches build them for themselves from now on.
            _planesLive = _planesReady;
            return;
        }
        _planesReady = false;
        _grid[x, y] = id;
    }

    public int GetCellValue(int x, int y)
    {
        if (!CheckBounds(x, y)) return -1;
        return _grid[x, y];
    }

    private bool CheckBounds(int x, int y)
    {
        if (x >= _sizeX || x < 0) { Match3Log.Error("MatchCheckerGrid: x is out of bounds"); return false; }
        if (y >= _sizeY || y < 0) { Match3Log.Error("MatchCheckerGrid: y is out of bounds"); return false; }
        return true;
    }

    /// <summary>The cell lists handed out with earlier matches may be reused (with <see cref="PoolMatchCells"/>).</summary>
    internal void RecycleMatchCells() => _matchCellsUsed = 0;

    // Cell lists of the hint searches' hints, reused by the next hint search (see PoolHintCells).
    private readonly List<List<GridPosition>> _hintCells = new();
    private int _hintCellsUsed;
    /// <summary>
    /// Each hint search (quick or full) reuses the cell lists of the hints the previous one gave. Only for an owner
    /// whose hints are all replaced before it searches again, as the board's hint cache is (it is emptied by any
    /// change of a piece, and the search runs only then).
    /// </summary>
    internal bool PoolHintCells;

    /// <summary>
    /// Makes the pooled cell lists the searches of a level hand out in nearly every turn (with the pools on), and the
    /// room of the quick hint search's working set, now rather than during play.
    /// </summary>
    internal void PreparePools(int matchLists, int hintLists)
    {
        if (PoolMatchCells)
            for (int n = _matchCells.Count; n < Math.Min(matchLists, MAX_POOLED_MATCHES); n++) _matchCells.Add(new List<GridPosition>(8));
        if (PoolHintCells)
            for (int n = _hintCells.Count; n < Math.Min(hintLists, MAX_POOLED_MATCHES); n++) _hintCells.Add(new List<GridPosition>(8));
        int forms = 0;
        if (_preSwapPatternsConfig?.patterns != null)
            foreach (var pattern in _preSwapPatternsConfig.patterns)
                if (pattern != null) forms += pattern.ScanForms.Length;
        _emptyForms.EnsureCapacity(forms);
        EnsureHintForms(_preSwapPatternsConfig?.patterns?.Count ?? 0, forms);
        int patterns = Math.Max(_patternsConfig?.patterns?.Count ?? 0, _preSwapPatternsConfig?.patterns?.Count ?? 0);
        _sessionPatterns.EnsureCapacity(patterns);
        _sessionForms.EnsureCapacity(patterns);
        // The plan of the match patterns and the run masks of the board's size.
        if (_patternsConfig?.patterns != null)
        {
            EnsurePlan();
            EnsureGateWindows();
        }
        RowRunFits(1);
    }

    private List<GridPosition> HintCells(List<GridPosition> cells)
    {
        if (!PoolHintCells || _hintCellsUsed >= MAX_POOLED_MATCHES) return new List<GridPosition>(cells);
        List<GridPosition> list;
        if (_hintCellsUsed < _hintCells.Count)
        {
            list = _hintCells[_hintCellsUsed];
            list.Clear();
        }
        else
        {
            list = new List<GridPosition>(8);
            _hintCells.Add(list);
        }
        _hintCellsUsed++;
        list.AddRange(cells);
        return list;
    }

    private List<GridPosition> MatchCells(List<GridPosition> cells)
    {
        // A caller that never recycles gets fresh lists once the pool is at its bound.
        if (!PoolMatchCells || _matchCellsUsed >= MAX_POOLED_MATCHES) return new List<GridPosition>(cells);
        List<GridPosition> list;
        if (_matchCellsUsed < _matchCells.Count)
        {
            list = _matchCells[_matchCellsUsed];
            list.Clear();
        }
        else
        {
            list = new List<GridPosition>(8);
            _matchCells.Add(list);
        }
        _matchCellsUsed++;
        list.AddRange(cells);
        return list;
    }

    // ---- Search sessions ----
    // A public search (and the searches it makes) is one session: the forms of each pattern are checked against their
    // shapes once and kept for the session; the planes live for it.

    private int _sessionDepth;
    private readonly List<MatchPattern> _sessionPatterns = new(16);
    private readonly List<PatternForm[]> _sessionForms = new(16);

    /// <summary>
    /// The owner's patterns keep their shapes for as long as it searches this grid, as the board's do for its level:
    /// the forms (and the plan of the match patterns) checked against them at the first search are kept for every
    /// later one instead of being checked again at each.
    /// </summary>
    internal bool PatternsFixed;

    private void Enter(bool planes)
    {
        if (_sessionDepth++ > 0) return;
        _sessionNumber++;
        ForgetRuns();
        if (!PatternsFixed)
        {
            _sessionPatterns.Clear();
            _sessionForms.Clear();
        }
        if (_planesLive) _planesReady = true;
        else if (planes) BuildPlanes();
        else _planesReady = false;
    }

    private void Leave()
    {
        if (--_sessionDepth > 0) return;
        if (!_planesReady) _planesLive = false;
        _planesReady = _planesLive;
        _trackEmptyForms = false;
        if (!PatternsFixed)
        {
            _sessionPatterns.Clear();
            _sessionForms.Clear();
        }
    }

    private PatternForm[] FormsOf(MatchPattern pattern)
    {
        if (_sessionDepth == 0 && !PatternsFixed) return pattern.ScanForms;
        for (int i = 0; i < _sessionPatterns.Count; i++)
            if (ReferenceEquals(_sessionPatterns[i], pattern)) return _sessionForms[i];
        var forms = pattern.ScanForms;
        _sessionPatterns.Add(pattern);
        _sessionForms.Add(forms);
        return forms;
    }

    // ---- Colour planes ----

    /// <summary>Builds the planes from the grid for the search about to run; false (plain scans) when they cannot hold it.</summary>
    private bool BuildPlanes()
    {
        _planesReady = false;
        _planeCount = 0;
        int cells = _sizeX * _sizeY;
        int[] grid = _grid.values;
        if (cells > 128 || grid.Length < cells) return false;
        Span<ulong> low = stackalloc ulong[MAX_PLANES];
        Span<ulong> high = stackalloc ulong[MAX_PLANES];
        low.Clear();
        high.Clear();
        int lastValue = int.MinValue, lastPlane = -1;
        for (int i = 0; i < cells; i++)
        {
            int d = grid[i];
            if (d < 1) continue;
            if (d != lastValue)
            {
                lastPlane = PlaneOf(d);
                if (lastPlane < 0)
                {
                    if (_planeCount == MAX_PLANES) return false;
                    lastPlane = _planeCount++;
                    _planeValue[lastPlane] = d;
                    if (d < SMALL_VALUES) _planeOfSmallValue[d] = (byte)lastPlane;
                }
                lastValue = d;
            }
            if (i < 64) low[lastPlane] |= 1UL << i;
            else high[lastPlane] |= 1UL << (i - 64);
        }
        for (int p = 0; p < _planeCount; p++) _planes[p] = new UInt128(high[p], low[p]);
        _planesReady = true;
        return true;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private int PlaneOf(int value)
    {
        if ((uint)value < (uint)SMALL_VALUES)
        {
            int known = _planeOfSmallValue[value];
            return known < _planeCount && _planeValue[known] == value ? known : -1;
        }
        return PlaneOfLargeValue(value);
    }

    private int PlaneOfLargeValue(int value)
    {
        for (int p = 0; p < _planeCount; p++)
            if (_planeValue[p] == value) return p;
        return -1;
    }

    /// <summary>
    /// The low word of the 128-bit value (<paramref name="high"/>, <paramref name="low"/>) shifted down by 0 to 63
    /// (the high word's is high &gt;&gt; shift): the searches' plane shifts a word at a time, without the branches of a
    /// 128-bit shift. (high &lt;&lt; 1) &lt;&lt; (63 − shift) is high &lt;&lt; (64 − shift), and nothing for a shift of 0.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static ulong LowWordShifted(ulong high, ulong low, int shift) => (low >> shift) | ((high << 1) << (63 - shift));

    // The bit of cell index 0..127, without the branches of a 128-bit shift (which half the cells would mispredict).
    private static UInt128 CellBit(int at)
    {
        ulong bit = 1UL << (at & 63);
        ulong upper = 0UL - (ulong)((at >> 6) & 1);
        return new UInt128(bit & upper, bit & ~upper);
    }

    /// <summary>Writes a cell during a search, keeping the planes in step.</summary>
    private void SetCell(int x, int y, int value)
    {
        int at = x + y * _sizeX;
        int[] grid = _grid.values;
        int old = grid[at];
        if (old == value) return;
        grid[at] = value;
        if (!_planesReady) return;
        var bit = CellBit(at);
        if (old >= 1)
        {
            int p = PlaneOf(old);
            if (p >= 0) _planes[p] &= ~bit;
        }
        if (value >= 1)
        {
            int p = PlaneOf(value);
            if (p < 0)
            {
                // A colour the planes do not know: the rest of the search scans plainly.
                if (_planeCount == MAX_PLANES) { _planesReady = false; return; }
                p = _planeCount++;
                _planeValue[p] = value;
                if ((uint)value < (uint)SMALL_VALUES) _planeOfSmallValue[value] = (byte)p;
                _planes[p] = UInt128.Zero;
            }
            _planes[p] |= bit;
        }
    }

    private void SavePlanes() => Array.Copy(_planes, _savedPlanes, _planeCount);

    private void RestorePlanes() => Array.Copy(_savedPlanes, _planes, _planeCount);

    /// <summary>
    /// With the planes ready: false when no placement of the form inside the window [sx, ex) × [sy, ey) holds one
    /// colour on all its cells (no scan of that window can find one); else the top row of the first such placement.
    /// </summary>
    private bool MayHold(PatternForm form, int sx, int sy, int ex, int ey, out int firstRow)
    {
        firstRow = sy;
        var layout = form.Layout(_sizeX, _sizeY);
        UInt128 starts;
        if (sx == 0 && sy == 0 && ex == _sizeX && ey == _sizeY) starts = layout.boardStarts;
        else if (sx == 0 && ex == _sizeX && ey == _sizeY)
        {
            // The board's placements from row sy down.
            if (sy >= _sizeY) return false;
            starts = layout.boardStarts & ~((UInt128.One << (sy * _sizeX)) - UInt128.One);
        }
        else
        {
            int lastStartX = ex - form.width, lastStartY = ey - form.height;
            if (lastStartX < sx || lastStartY < sy) return false;
            ulong row = ((1UL << (lastStartX - sx + 1)) - 1) << sx;
            starts = UInt128.Zero;
            for (int i = sy; i <= lastStartY; i++) starts |= (UInt128)row << (i * _sizeX);
        }
        int first = FirstPlacement(layout.shifts, layout.narrowShifts, starts);
        if (first < 0) return false;
        firstRow = first / _sizeX;
        return true;
    }

    /// <summary>Replaces the colour grid (and the sizes).</summary>
    public void SetLogicalGrid(MultiIntArray grid)
    {
        if (grid == null)
        {
            Match3Log.Error("MatchCheckerGrid: grid is null!");
            throw new ArgumentNullException(nameof(grid));
        }
        _planesReady = false;
        _grid = grid;
        _sizeX = grid.width;
        _sizeY = grid.height;
        MarkAllChanged();
        // A replaced grid has no planes kept in step: each hint search builds its own.
        _planesLive = false;
    }

    /// <summary>The live colour grid (for tests and tools).</summary>
    public MultiIntArray GetLogicalGrid() => _grid;

    public MatchPatternsConfig GetPatternsConfig() => _patternsConfig;
    public MatchPatternsConfig GetPreSwapPatternsConfig() => _preSwapPatternsConfig;

    public void AddObstacle(int x, int y) => _obstacleSet.Add(x, y);
    public void RemoveObstable(int x, int y) => _obstacleSet.Remove(x, y);
    public bool isObstacle(int x, int y) => _obstacleSet.Contains(x, y);
    public bool isObstacle(GridPosition p) => _obstacleSet.Contains(p);
    public void ClearObstacleSet() => _obstacleSet.Clear();
    public CellSet GetObstacleSet() => _obstacleSet;

    // ---- Scanning ----

    /// <summary>
    /// Lays one form over the window [start, end): returns the colour of the first complete placement (its cells in
    /// <paramref name="tilesOnPattern"/>, column by column, each top to bottom), or −1.
    /// </summary>
    public int SearchPattern(MultiBoolArray pattern, List<GridPosition> tilesOnPattern, GridPosition start, GridPosition end)
        => Scan(pattern, tilesOnPattern, start.x, start.y, end.x, end.y);

    private int Scan(MultiBoolArray pattern, List<GridPosition> tiles, int sx, int sy, int ex, int ey)
    {
        tiles.Clear();
        int pw = pattern.width, ph = pattern.height;
        bool[] cells = pattern.values;
        int[] grid = _grid.values;
        int gw = _grid.width;
        for (int i = sy; i < ey; i++)
        {
            int k = 0, c = -1;
            for (int j = sx; j < ex; j++)
            {
                while (true)
                {
                    bool pass = true;
                    for (int row = 0; row < ph; row++)
                    {
                        int gy = i + row;
                        if (gy >= ey) { pass = false; break; }
                        if (!cells[k + row * pw]) continue;
                        int d = grid[j + gy * gw];
                        if (c == -1 && d >= 1)
                        {
                            tiles.Clear();
                            c = d;
                        }
                        if (c != -1 && d == c)
                        {
                            tiles.Add(new GridPosition(j, gy));
                        }
                        else
                        {
                            tiles.Clear();
                            pass = false;
                            break;
                        }
                    }
                    if (pass && c != -1)
                    {
                        k++;
                        if (k == pw) return c;
                        break;
                    }
                    if (k > 0)
                    {
                        // Restart the placement at this very column.
                        tiles.Clear();
                        k = 0;
                        c = -1;
                        continue;
                    }
                    c = -1;
                    break;
                }
            }
        }
        tiles.Clear();
        return -1;
    }

    /// <summary>
    /// Tries every form of a pattern in rotation order, over the whole grid (x or y negative) or over the window of
    /// placements whose bounding box covers (x, y). Returns the colour of the first placement found, or −1.
    /// </summary>
    public int SearchPattern(MatchPattern pattern, List<GridPosition> tiles, int x, int y) =>
        SearchPattern(pattern, tiles, x, y, int.MaxValue, int.MaxValue);

    /// <summary>
    /// <see cref="SearchPattern(MatchPattern, List{GridPosition}, int, int)"/>, passing over the forms that need a longer
    /// run of one colour along a row or down a column than the search area holds (their scans could not succeed).
    /// </summary>
    private int SearchPattern(MatchPattern pattern, List<GridPosition> tiles, int x, int y, int rowRun, int columnRun)
    {
        var forms = FormsOf(pattern);
        for (int f = 0; f < forms.Length; f++)
        {
            var form = forms[f];
            if (form.rowRun > rowRun || form.columnRun > columnRun) continue;
            int sx, sy, ex, ey;
            if (x < 0 || y < 0)
            {
                sx = 0; sy = 0; ex = _sizeX; ey = _sizeY;
            }
            else
            {
                int w = form.width, h = form.height;
                sx = Math.Max(0, x - w + 1);
                ex = Math.Min(x + w, _sizeX);
                sy = Math.Max(0, y - h + 1);
                ey = Math.Min(y + h, _sizeY);
            }
            int colour = ScanForm(form, tiles, sx, sy, ex, ey, sx, out _, out _);
            if (colour != -1) return colour;
        }
        tiles.Clear();
        return -1;
    }

    /// <summary>
    /// <see cref="Scan"/> on a laid-out form, inside a window of the grid, the first row starting at column
    /// <paramref name="firstRowStartX"/>: the same placements tried in the same order with the same answer, without
    /// building the cell list until a placement is complete. Rows too low for the form to fit are skipped (every
    /// placement there fails). Gives the placement's top row and left column.
    /// </summary>
    private int ScanForm(PatternForm form, List<GridPosition> tiles, int sx, int sy, int ex, int ey, int firstRowStartX,
        out int foundRow, out int foundColumn)
    {
        tiles.Clear();
        // The planes pay on searches across the board; the small windows around a cell are quicker to scan.
        if (_planesReady && sx == 0 && ex == _sizeX && ey == _sizeY)
        {
            bool wholeBoard = sy == 0;
            if ((_trackEmptyForms && _emptyForms.Contains(form)) || !MayHold(form, sx, sy, ex, ey, out int firstRow))
            {
                if (_trackEmptyForms && wholeBoard) _emptyForms.Add(form);
                foundRow = -1;
                foundColumn = -1;
                return -1;
            }
            if (firstRow > sy)
            {
                sy = firstRow;
                firstRowStartX = sx;
            }
        }
        if (form.isLine) return ScanLine(form, tiles, sx, sy, ex, ey, firstRowStartX, out foundRow, out foundColumn);
        int pw = form.width, ph = form.height;
        int[] columnStart = form.columnStart;
        int[] rows = form.rows;
        int[] grid = _grid.values;
        int gw = _grid.width;
        int lastRow = ey - ph;
        for (int i = sy; i <= lastRow; i++)
        {
            int k = 0, c = -1;
            for (int j = i == sy ? firstRowStartX : sx; j < ex; j++)
            {
                while (true)
                {
                    int colour = ColumnColour(columnStart, rows, grid, gw, j, i, k, c);
                    if (colour != -1)
                    {
                        c = colour;
                        k++;
                        if (k == pw)
                        {
                            foundRow = i;
                            foundColumn = j - pw + 1;
                            for (int col = 0; col < pw; col++)
                                for (int r = columnStart[col], end = columnStart[col + 1]; r < end; r++)
                                    tiles.Add(new GridPosition(foundColumn + col, i + rows[r]));
                            return c;
                        }
                        break;
                    }
                    if (k > 0)
                    {
                        // Restart the placement at this very column.
                        k = 0;
                        c = -1;
                        continue;
                    }
                    c = -1;
                    break;
                }
            }
        }
        foundRow = -1;
        foundColumn = -1;
        return -1;
    }

    /// <summary>
    /// The colour a placement keeps after column <paramref name="k"/> of a form, put with its top-left cell at
    /// (<paramref name="j"/> - k, <paramref name="i"/>), given the colour of its columns so far (-1 for none yet);
    /// -1 when a cell of the column is empty, not matchable or of another colour, or the column has no cell.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int ColumnColour(int[] columnStart, int[] rows, int[] grid, int gw, int j, int i, int k, int colour)
    {
        for (int r = columnStart[k], end = columnStart[k + 1]; r < end; r++)
        {
            int d = grid[j + (i + rows[r]) * gw];
            if (colour == -1)
            {
                if (d < 1) return -1;
                colour = d;
            }
            else if (d != colour) return -1;
        }
        return colour;
    }

    /// <summary>
    /// <see cref="ScanForm"/> for a straight line: the first placement in scan order whose cells hold one colour, found
    /// by counting runs of equal colours along each row (a row line) or by testing each column (a column line).
    /// </summary>
    private int ScanLine(PatternForm form, List<GridPosition> tiles, int sx, int sy, int ex, int ey, int firstRowStartX,
        out int foundRow, out int foundColumn)
    {
        int[] grid = _grid.values;
        int gw = _grid.width;
        if (form.height == 1)
        {
            int length = form.width;
            for (int i = sy; i < ey; i++)
            {
                if (_useChanges && _changedInRow[i] == 0) continue;
                int run = 0, colour = -1, rowStart = i * gw;
                for (int j = i == sy ? firstRowStartX : sx; j < ex; j++)
                {
                    int d = grid[rowStart + j];
                    if (d < 1) { run = 0; colour = -1; continue; }
                    if (d == colour) run++;
                    else { colour = d; run = 1; }
                    if (run < length) continue;
                    foundRow = i;
                    foundColumn = j - length + 1;
                    for (int k = 0; k < length; k++) tiles.Add(new GridPosition(foundColumn + k, i));
                    return colour;
                }
            }
        }
        else
        {
            int length = form.height;
            for (int i = sy; i <= ey - length; i++)
            {
                int from = i == sy ? firstRowStartX : sx;
                if (_useChanges)
                {
                    // Only the columns with a changed cell among the placement's rows.
                    ulong columns = 0;
                    for (int r = 0; r < length; r++) columns |= _changedInRow[i + r];
                    columns &= ~((1UL << from) - 1);
                    if (ex < 64) columns &= (1UL << ex) - 1;
                    while (columns != 0)
                    {
                        int j = System.Numerics.BitOperations.TrailingZeroCount(columns);
                        columns &= columns - 1;
                        int at = j + i * gw;
                        int colour = grid[at];
                        if (colour < 1) continue;
                        int r = 1;
                        while (r < length && grid[at + r * gw] == colour) r++;
                        if (r < length) continue;
                        foundRow = i;
                        foundColumn = j;
                        for (int k = 0; k < length; k++) tiles.Add(new GridPosition(j, i + k));
                        return colour;
                    }
                    continue;
                }
                for (int j = from; j < ex; j++)
                {
                    int at = j + i * gw;
                    int colour = grid[at];
                    if (colour < 1) continue;
                    int r = 1;
                    while (r < length && grid[at + r * gw] == colour) r++;
                    if (r < length) continue;
                    foundRow = i;
                    foundColumn = j;
                    for (int k = 0; k < length; k++) tiles.Add(new GridPosition(j, i + k));
                    return colour;
                }
            }
        }
        foundRow = -1;
        foundColumn = -1;
        return -1;
    }

    /// <summary>
    /// Matches around one cell: the earliest pattern of the list that fits wins, its cells are cleared, and the search
    /// starts over until nothing fits. True when <paramref name="matches"/> holds any record afterwards.
    /// </summary>
    public bool FindMatches(List<Match> matches, int x, int y, bool fromSwap)
    {
        if (_patternsConfig == null)
        {
            Match3Log.Error("MatchCheckerGrid: Null config");
            return matches.Count > 0;
        }
        var patterns = _patternsConfig.patterns;
        Enter(false);
        bool around = x >= 0 && y >= 0;
        // A cell off the board has windows but no run of its own: its forms are scanned plainly.
        bool onBoard = around && x < _sizeX && y < _sizeY;
        EnsurePlan();
        StartLocalSearch(x, y, onBoard);
        bool found = true;
        while (found)
        {
            found = false;
            if (around && !StartLocalPass(x, y, onBoard)) break;
            for (int p = 0; p < patterns.Count; p++)
            {
                var pattern = patterns[p];
                if (pattern == null)
                {
                    Match3Log.Error("MatchCheckerGrid: Null MatchPattern");
                    continue;
                }
                int colour = around ? SearchAround(p, _tempList, x, y, onBoard) : SearchPattern(pattern, _tempList, -1, -1);
                if (colour == -1) continue;
                ClearMatched(_tempList);
                var spawn = pattern.destroyType == DestroyMethod.Default || fromSwap
                    ? new GridPosition(x, y)
                    : GetPatternCenter(_tempList, pattern);
                matches.Add(new Match(p, MatchCells(_tempList), spawn, colour));
                found = true;
                break;
            }
        }
        Leave();
        return matches.Count > 0;
    }

    /// <summary>
    /// The matches a swap makes: <see cref="FindMatches(List{Match}, int, int, bool)"/> around the first cell, then
    /// around the second, as one search session (the pattern forms are checked once for both).
    /// </summary>
    internal bool FindMatchesOnSwap(List<Match> matches, int x1, int y1, int x2, int y2)
    {
        Enter(false);
        FindMatches(matches, x1, y1, true);
        FindMatches(matches, x2, y2, true);
        Leave();
        return matches.Count > 0;
    }

    // The longest one-colour runs along a row and down a column inside the windows of the current pass of a local
    // search, by window size (forms of one size share their window).
    private readonly (int width, int height, int rowRun, int columnRun)[] _windowRuns = new (int, int, int, int)[8];
    private int _windowRunsCount;

    private void WindowRuns(int w, int h, int sx, int sy, int ex, int ey, out int rowRun, out int columnRun)
    {
        for (int i = 0; i < _windowRunsCount; i++)
        {
            var known = _windowRuns[i];
            if (known.width != w || known.height != h) continue;
            rowRun = known.rowRun;
            columnRun = known.columnRun;
            return;
        }
        int[] grid = _grid.values;
        int gw = _grid.width;
        rowRun = 0;
        columnRun = 0;
        for (int i = sy; i < ey; i++)
        {
            int run = 0, colour = -1;
            for (int j = sx; j < ex; j++)
            {
                int d = grid[j + i * gw];
                if (d < 1) { run = 0; colour = -1; continue; }
                run = d == colour ? run + 1 : 1;
                colour = d;
                if (run > rowRun) rowRun = run;
            }
        }
        for (int j = sx; j < ex; j++)
        {
            int run = 0, colour = -1;
            for (int i = sy; i < ey; i++)
            {
                int d = grid[j + i * gw];
                if (d < 1) { run = 0; colour = -1; continue; }
                run = d == colour ? run + 1 : 1;
                colour = d;
                if (run > columnRun) columnRun = run;
            }
        }
        if (_windowRunsCount < _windowRuns.Length) _windowRuns[_windowRunsCount++] = (w, h, rowRun, columnRun);
    }

    /// <summary>
    /// Every match of the whole board. With <paramref name="shouldReset"/> the colour grid is put back afterwards;
    /// otherwise the matched cells stay cleared until destruction writes the board. True when any match was found.
    /// </summary>
    public bool FindMatches(List<Match> matches, bool shouldReset)
    {
        var basic = _patternsConfig?.basicPattern;
        if (basic == null)
        {
            Match3Log.Error("MatchCheckerGrid: Basic pattern is not defined");
            return false;
        }
        if (shouldReset) _savedGrid.CopyFrom(_grid);
        // On the planes (built for this search unless they are kept in step) every run start of the board is known
        // at once, which pays even for a grid whose planes must be built first.
        Enter(true);
        if (shouldReset && _planesReady) SavePlanes();
        if (!FindMatchesByLines(matches, basic, !shouldReset))
        {
            while (true)
            {
                if (SearchPattern(basic, _tempList2, -1, -1) == -1) break;
                int before = matches.Count;
                var first = _tempList2[0];
                FindMatches(matches, first.x, first.y, false);
                // A basic placement the local search cannot find again would loop for ever: stop there.
                if (matches.Count == before) break;
            }
        }
        if (shouldReset)
        {
            _grid.CopyFrom(_savedGrid);
            if (_planesReady) RestorePlanes();
        }
        Leave();
        return matches.Count > 0;
    }

    /// <summary>
    /// The whole-board loop for a basic pattern whose forms are all straight lines, false (having done nothing) for
    /// any other. A line form's scan finds the first placement in scan order, and matching only clears cells, so no
    /// placement can appear before the one found last: each search resumes where the previous one stopped (the
    /// same form, row and column) instead of starting over from the top of the board, and finds what a search from
    /// the top would.
    /// </summary>
    private bool FindMatchesByLines(List<Match> matches, MatchPattern basic, bool keepsResult)
    {
        var shapes = FormsOf(basic);
        if (shapes.Length == 0) return false;
        for (int f = 0; f < shapes.Length; f++)
            if (!shapes[f].isLine) return false;
        bool changesOnly = TrackChanges && _sizeX <= 64 && _changedInRow.Length == _sizeY;
        if (RunsUsable)
        {
            FindMatchesByRuns(matches, shapes, keepsResult, changesOnly);
            return true;
        }
        int form = 0, row = 0, column = 0;
        while (true)
        {
            int colour = -1;
            // Only these scans of the basic forms pass over the unchanged cells (the local searches look at all).
            _useChanges = changesOnly;
            for (; form < shapes.Length; form++, row = 0, column = 0)
            {
                colour = ScanForm(shapes[form], _tempList2, 0, row, _sizeX, _sizeY, column, out row, out column);
                if (colour != -1) break;
            }
            _useChanges = false;
            if (colour == -1)
            {
                // No placement is left on the grid, which stays as it is: the changes start from here.
                if (changesOnly && keepsResult) Array.Clear(_changedInRow);
                return true;
            }
            int before = matches.Count;
            var first = _tempList2[0];
            FindMatches(matches, first.x, first.y, false);
            if (matches.Count == before) return true;
        }
    }

    /// <summary>
    /// The cell that receives a cascade match's special: the middle cell of a straight line, the corner or junction
    /// (first repeated x, first repeated y) of a two-dimensional shape.
    /// </summary>
    public static GridPosition GetPatternCenter(List<GridPosition> matchedPieces, MatchPattern pattern)
    {
        if (pattern.grid.width < 2 || pattern.grid.height < 2)
            return matchedPieces[(int)Math.Floor(matchedPieces.Count * 0.5)];
        int cx = matchedPieces[0].x, cy = matchedPieces[0].y;
        bool foundX = false, foundY = false;
        for (int i = 0; i < matchedPieces.Count && !(foundX && foundY); i++)
        {
            var p = matchedPieces[i];
            if (!foundX && GridCells.CountInColumn(matchedPieces, p.x) > 1) { cx = p.x; foundX = true; }
            if (!foundY && GridCells.CountInRow(matchedPieces, p.y) > 1) { cy = p.y; foundY = true; }
        }
        return new GridPosition(cx, cy);
    }

    // ---- Move hints ----

    /// <summary>
    /// The quick hint search over the pre-swap patterns: pass after pass, each pattern's first placement becomes a
    /// hint unless its piece or destination cannot move. Stops once a pass leaves at least <paramref name="nHints"/>
    /// hints (a pass may add several) or changes nothing. The grid is left as found.
    /// </summary>
    public bool FindMatchHints(List<MatchHint> hints, int nHints)
    {
        var patterns = _preSwapPatternsConfig?.patterns;
        if (patterns == null) return hints.Count > 0;
        Enter(true);
        _hintCellsUsed = 0;
        if (_planesReady && _grid.width == _sizeX && _grid.values.Length >= _sizeX * _sizeY)
        {
            FindMatchHintsOnPlanes(patterns, hints, nHints);
            Leave();
            return hints.Count > 0;
        }
        _savedGrid.CopyFrom(_grid);
        if (_planesReady) SavePlanes();
        _emptyForms.Clear();
        _trackEmptyForms = true;
        int forms = StartFormResumes(patterns);
        bool progress = true;
        while (progress && hints.Count < nHints)
        {
            progress = false;
            for (int p = 0; p < patterns.Count; p++)
            {
                var pattern = patterns[p];
                if (pattern == null) continue;
                if (SearchPatternResuming(pattern, _patternFormStart[p], _tempList) == -1) continue;
                for (int c = 0; c < _tempList.Count; c++) SetCell(_tempList[c].x, _tempList[c].y, -1);
                var pieceToSwap = MatchHint.GetPieceToSwap(_tempList, out var direction);
                var destination = pieceToSwap + direction;
                if (_obstacleSet.Contains(pieceToSwap))
                {
                    // The obstacle cells stay cleared so later passes find other placements.
                    foreach (var cell in _tempList)
                        if (!_obstacleSet.Contains(cell)) SetCell(cell.x, cell.y, _savedGrid[cell.x, cell.y]);
                    ClearedFrom(TopRow(_tempList), forms);
                    progress = true;
                }
                else if (_obstacleSet.Contains(destination))
                {
                    // Nothing can move into the destination: this placement is spent, its cells stay cleared.
                    ClearedFrom(TopRow(_tempList), forms);
                    progress = true;
                }
                else if (!ContainsMove(hints, pieceToSwap, direction))
                {
                    // The cells are put back as they were: the grid is as the scans last saw it.
                    hints.Add(new MatchHint(HintCells(_tempList), pieceToSwap, direction));
                    foreach (var cell in _tempList) SetCell(cell.x, cell.y, _savedGrid[cell.x, cell.y]);
                    progress = true;
                }
                else
                {
                    // Already known: the cells stay cleared.
                    ClearedFrom(TopRow(_tempList), forms);
                    progress = true;
                }
            }
        }
        _grid.CopyFrom(_savedGrid);
        if (_planesReady) RestorePlanes();
        Leave();
        return hints.Count > 0;
    }

    // ---- The quick hint search on the colour planes ----
    // The same passes, steps and scans as the plain quick search, with what each scan looks for known ahead: the
    // complete placements of a form (one colour on all its cells) are the ANDs of the shifted planes, worked out once
    // per search. The search only ever clears cells (what a step puts back is what it cleared itself), so the
    // placements left are those missing every cleared cell, and a form's scan, which only ever reports a complete
    // placement and scans each row on its own, need only look at the rows holding one. The scan of such a row is the
    // plain greedy one: it can pass over a placement, and then finds the one it would have found.
    // The search writes its clearings into the grid alone and puts them back at its end, so the planes, which it only
    // reads, are in step with the grid again when it returns.

    // Per form of the pre-swap patterns, in pattern then rotation order: its complete placements (bit of the
    // top-left cell), and the count of steps that had cleared cells when they were last brought up to date (-1: not
    // worked out in this search).
    private UInt128[] _hintPlacements = Array.Empty<UInt128>();
    private int[] _hintPlacementsAt = Array.Empty<int>();
    // Per form: the placements whose first two, and first three, columns hold one colour, as the planes were when
    // the form's placements were worked out (a superset of those left now). Only a start holding such a beginning
    // of a placement can make the greedy scan pass over the placement next to it (see FindHintPlacement).
    private UInt128[] _hintTwoColumns = Array.Empty<UInt128>();
    private UInt128[] _hintThreeColumns = Array.Empty<UInt128>();
    // Per form: its layout on the board, once its placements are worked out.
    private ScanLayout[] _hintLayouts = Array.Empty<ScanLayout>();
    // Per form: the move of its placements, as the piece's and its destination's offsets from the top-left cell and
    // its direction (a move depends only on the cells' places relative to each other), and the form it was worked
    // out for.
    private PatternForm[] _hintMoveForm = Array.Empty<PatternForm>();
    private GridPosition[] _hintMoveOffset = Array.Empty<GridPosition>();
    private GridPosition[] _hintMoveDestinationOffset = Array.Empty<GridPosition>();
    private Direction[] _hintMoveDirection = Array.Empty<Direction>();
    // The colour of each cell the quick search has cleared, to put back at its end.
    private int[] _hintClearedColour = Array.Empty<int>();
    // The forms of each pre-swap pattern, for the search, and the row of each cell of the board.
    private PatternForm[][] _hintPatternForms = Array.Empty<PatternForm[]>();
    private byte[] _hintRowOf = Array.Empty<byte>();
    private int _hintRowOfWidth;

    /// <summary>Sizes the working state of the quick search for <paramref name="patterns"/> patterns of <paramref name="forms"/> forms.</summary>
    private void EnsureHintForms(int patterns, int forms)
    {
        if (_patternFormStart.Length < patterns) _patternFormStart = new int[patterns];
        if (_hintPatternForms.Length < patterns) _hintPatternForms = new PatternForm[patterns][];
        if (_hintPlacements.Length < forms)
        {
            _hintPlacements = new UInt128[forms];
            _hintPlacementsAt = new int[forms];
            _hintTwoColumns = new UInt128[forms];
            _hintThreeColumns = new UInt128[forms];
            _hintLayouts = new ScanLayout[forms];
            Array.Resize(ref _hintMoveForm, forms);
            Array.Resize(ref _hintMoveOffset, forms);
            Array.Resize(ref _hintMoveDestinationOffset, forms);
            Array.Resize(ref _hintMoveDirection, forms);
        }
        if (_hintClearedColour.Length < _sizeX * _sizeY) _hintClearedColour = new int[_sizeX * _sizeY];
        // Found placements' rows without a division per placement.
        if (_hintRowOf.Length != _sizeX * _sizeY || _hintRowOfWidth != _sizeX)
        {
            _hintRowOf = new byte[_sizeX * _sizeY];
            _hintRowOfWidth = _sizeX;
            for (int i = 0; i < _hintRowOf.Length; i++) _hintRowOf[i] = (byte)(i / _sizeX);
        }
    }

    private void FindMatchHintsOnPlanes(List<MatchPattern> patterns, List<MatchHint> hints, int nHints)
    {
        EnsureHintForms(patterns.Count, 0);
        int forms = 0;
        for (int p = 0; p < patterns.Count; p++)
        {
            _patternFormStart[p] = forms;
            var patternForms = patterns[p] == null ? Array.Empty<PatternForm>() : FormsOf(patterns[p]);
            _hintPatternForms[p] = patternForms;
            forms += patternForms.Length;
        }
        EnsureHintForms(patterns.Count, forms);
        Array.Fill(_hintPlacementsAt, -1, 0, forms);
        int[] grid = _grid.values;
        int gw = _sizeX;
        var cleared = UInt128.Zero;
        int steps = 0;
        bool progress = true;
        while (progress && hints.Count < nHints)
        {
            progress = false;
            for (int p = 0; p < patterns.Count; p++)
            {
                var patternForms = _hintPatternForms[p];
                int at = FindHintPlacement(patternForms, _patternFormStart[p], cleared, steps, out int row, out int column);
                if (at < 0) continue;
                progress = true;
                var form = patternForms[at - _patternFormStart[p]];
                int colour = grid[_tempList[0].x + _tempList[0].y * gw];
                var pieceToSwap = HintMove(at, form, row, column, out var direction, out var destination);
                bool pieceBlocked = _obstacleSet.Contains(pieceToSwap);
                if (!pieceBlocked && !_obstacleSet.Contains(destination) && !ContainsMove(hints, pieceToSwap, direction))
                {
                    // A new move: its cells stay as they are.
                    hints.Add(new MatchHint(HintCells(_tempList), pieceToSwap, direction));
                    continue;
                }
                // The placement is spent: its cells stay cleared (only its obstacle cells when the piece is one, so
                // later passes find other placements).
                bool any = false;
                for (int c = 0; c < _tempList.Count; c++)
                {
                    var cell = _tempList[c];
                    if (pieceBlocked && !_obstacleSet.Contains(cell)) continue;
                    int i = cell.x + cell.y * gw;
                    grid[i] = -1;
                    _hintClearedColour[i] = colour;
                    cleared |= CellBit(i);
                    any = true;
                }
                if (any) steps++;
            }
        }
        while (cleared != UInt128.Zero)
        {
            int i = (int)UInt128.TrailingZeroCount(cleared);
            cleared &= cleared - UInt128.One;
            grid[i] = _hintClearedColour[i];
        }
    }

    /// <summary>
    /// The first placement the plain scan finds of the forms of one pattern (the first form's that finds one), its
    /// cells in <see cref="_tempList"/>; the form's index, or -1.
    /// </summary>
    private int FindHintPlacement(PatternForm[] forms, int firstForm, UInt128 cleared, int steps, out int row, out int column)
    {
        var hintPlacements = _hintPlacements;
        var placementsAt = _hintPlacementsAt;
        for (int f = 0; f < forms.Length; f++)
        {
            int at = firstForm + f;
            ref var placements = ref hintPlacements[at];
            int known = placementsAt[at];
            if (known != steps)
            {
                placementsAt[at] = steps;
                if (known < 0) placements = FormPlacements(forms[f], at);
                if (placements != UInt128.Zero && cleared != UInt128.Zero) placements &= ~Hits(cleared, _hintLayouts[at]);
            }
            if (placements != UInt128.Zero && FirstHintPlacement(forms[f], at, placements, out row, out column)) return at;
        }
        _tempList.Clear();
        row = -1;
        column = -1;
        return -1;
    }

    /// <summary>The complete placements of a form as the planes stand at the start of the search (see <see cref="CompletePlacements"/>).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private UInt128 FormPlacements(PatternForm form, int at)
    {
        var layout = form.Layout(_sizeX, _sizeY);
        _hintLayouts[at] = layout;
        return CompletePlacements(form, layout, out _hintTwoColumns[at], out _hintThreeColumns[at]);
    }

    /// <summary>The starts of the placements holding a cell of <paramref name="cleared"/>, for a form of these cell offsets.</summary>
    private static UInt128 Hits(UInt128 cleared, ScanLayout layout)
    {
        int[] shifts = layout.shifts;
        var hit = UInt128.Zero;
        if (layout.narrowShifts)
        {
            ulong high = (ulong)(cleared >> 64), low = (ulong)cleared, hitHigh = 0, hitLow = 0;
            for (int k = 0; k < shifts.Length; k++)
            {
                int shift = shifts[k];
                hitHigh |= high >> shift;
                hitLow |= LowWordShifted(high, low, shift);
            }
            return new UInt128(hitHigh, hitLow);
        }
        else
            for (int k = 0; k < shifts.Length; k++) hit |= cleared >> shifts[k];
        return hit;
    }

    /// <summary>
    /// The placement the plain scan of a form finds, given its complete placements: true with its cells in
    /// <see cref="_tempList"/> and its top-left cell, or false.
    /// </summary>
    private bool FirstHintPlacement(PatternForm form, int at, UInt128 placements, out int row, out int column)
    {
        int gw = _sizeX;
        var rowOf = _hintRowOf;
        var left = placements;
        int width = form.width;
        while (left != UInt128.Zero)
        {
            int start = (int)UInt128.TrailingZeroCount(left);
            row = rowOf[start];
            column = start - row * gw;
            // The greedy scan reaches the row's first placement unless a start just before it holds a beginning
            // long enough to reach past it (it then goes on from where that beginning fails). A form one or two
            // columns wide restarts at the very next column, so it never passes over a placement.
            bool passable = width > 4
                || (column >= 1 && width >= 3 && HasBit(_hintTwoColumns[at], start - 1))
                || (column >= 2 && width >= 4 && HasBit(_hintThreeColumns[at], start - 2));
            if (passable) column = ScanHintRow(form, row);
            if (column >= 0)
            {
                var cells = form.cells;
                System.Runtime.InteropServices.CollectionsMarshal.SetCount(_tempList, cells.Length);
                var list = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_tempList);
                for (int c = 0; c < cells.Length && c < list.Length; c++)
                    list[c] = new GridPosition(column + cells[c].x, row + cells[c].y);
                return true;
            }
            // The greedy scan passed over this row's placements: the rows below.
            left &= ~((UInt128.One << ((row + 1) * gw)) - UInt128.One);
        }
        row = -1;
        column = -1;
        return false;
    }

    /// <summary>Whether bit <paramref name="i"/> (0 to 127) of <paramref name="bits"/> is set.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool HasBit(UInt128 bits, int i)
    {
        ulong word = i < 64 ? (ulong)bits : (ulong)(bits >> 64);
        return ((word >> (i & 63)) & 1) != 0;
    }

    /// <summary>
    /// The placements of a form on the board holding one colour on all its cells, by their top-left cells; and the
    /// starts whose first two, and first three, columns of the form hold one colour.
    /// </summary>
    private UInt128 CompletePlacements(PatternForm form, ScanLayout layout, out UInt128 twoColumns, out UInt128 threeColumns)
    {
        int[] shifts = layout.shifts;
        int[] columnStart = form.columnStart;
        // The cells of the first two and three columns come first in the form's cell order.
        int two = form.width >= 3 ? columnStart[2] : -1;
        int three = form.width >= 4 ? columnStart[3] : -1;
        twoColumns = UInt128.Zero;
        threeColumns = UInt128.Zero;
        var planes = _planes;
        int planeCount = Math.Min(_planeCount, planes.Length);
        if (layout.narrowShifts)
        {
            // The same ANDs a word at a time: every offset is below 64.
            ulong anyHigh = 0, anyLow = 0;
            for (int p = 0; p < planeCount; p++)
            {
                ulong high = (ulong)(planes[p] >> 64), low = (ulong)planes[p];
                ulong mHigh = ulong.MaxValue, mLow = ulong.MaxValue;
                int k = 0;
                for (; k < shifts.Length; k++)
                {
                    if (k == two) twoColumns |= new UInt128(mHigh, mLow);
                    if (k == three) threeColumns |= new UInt128(mHigh, mLow);
                    int shift = shifts[k];
                    mHigh &= high >> shift;
                    mLow &= LowWordShifted(high, low, shift);
                    if ((mHigh | mLow) == 0) break;
                }
                if (k < shifts.Length) continue;
                if (k == two) twoColumns |= new UInt128(mHigh, mLow);
                if (k == three) threeColumns |= new UInt128(mHigh, mLow);
                anyHigh |= mHigh;
                anyLow |= mLow;
            }
            return new UInt128(anyHigh, anyLow) & layout.boardStarts;
        }
        UInt128 any = UInt128.Zero, firstTwo = UInt128.Zero, firstThree = UInt128.Zero;
        for (int p = 0; p < planeCount; p++)
        {
            var plane = planes[p];
            var m = UInt128.MaxValue;
            for (int k = 0; m != UInt128.Zero; k++)
            {
                if (k == two) firstTwo |= m;
                if (k == three) firstThree |= m;
                if (k == shifts.Length) break;
                m &= plane >> shifts[k];
            }
            any |= m;
        }
        twoColumns = firstTwo;
        threeColumns = firstThree;
        return any & layout.boardStarts;
    }

    /// <summary>
    /// The plain scan of one row of placements of a form over the whole board's width (a column placement started
    /// is given up at the column where it fails, which is tried again as a first column): the left column of the
    /// placement it finds, or -1.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private int ScanHintRow(PatternForm form, int i)
    {
        int pw = form.width;
        int[] columnStart = form.columnStart;
        int[] rows = form.rows;
        int[] grid = _grid.values;
        int gw = _sizeX;
        int k = 0, c = -1;
        for (int j = 0; j < _sizeX; j++)
        {
            while (true)
            {
                int colour = ColumnColour(columnStart, rows, grid, gw, j, i, k, c);
                if (colour != -1)
                {
                    c = colour;
                    k++;
                    if (k == pw) return j - pw + 1;
                    break;
                }
                if (k > 0)
                {
                    k = 0;
                    c = -1;
                    continue;
                }
                c = -1;
                break;
            }
        }
        return -1;
    }

    /// <summary>The move of a placement of a form (the one in <see cref="_tempList"/>) whose top-left cell is (column, row).</summary>
    private GridPosition HintMove(int at, PatternForm form, int row, int column, out Direction direction, out GridPosition destination)
    {
        if (!ReferenceEquals(_hintMoveForm[at], form))
        {
            var piece = MatchHint.GetPieceToSwap(_tempList, out var found);
            var to = piece + found;
            _hintMoveOffset[at] = new GridPosition(piece.x - column, piece.y - row);
            _hintMoveDestinationOffset[at] = new GridPosition(to.x - column, to.y - row);
            _hintMoveDirection[at] = found;
            _hintMoveForm[at] = form;
        }
        direction = _hintMoveDirection[at];
        var offset = _hintMoveDestinationOffset[at];
        destination = new GridPosition(column + offset.x, row + offset.y);
        offset = _hintMoveOffset[at];
        return new GridPosition(column + offset.x, row + offset.y);
    }

    // ---- Resuming scans of the quick hint search ----
    // The quick search only ever clears cells (or puts back, in the same step, those it has just cleared), and the
    // scan of a form along one row depends on the grid rows that row's placements cover alone. So the scan of a form
    // may start at the row where it last found its placement, or higher only where cells were cleared since: rows
    // above both gave nothing then and hold the same cells now. (Clearing can let the greedy scan find a placement it
    // passed over before, so a cleared row is scanned again, not skipped.)

    // Per form of the pre-swap patterns, in pattern then rotation order: the row its next scan starts at (the
    // board's height when its last scan found nothing), and the top row cleared since that scan.
    private int[] _formResumeRow = Array.Empty<int>();
    private int[] _formClearedRow = Array.Empty<int>();
    private int[] _patternFormStart = Array.Empty<int>();

    /// <summary>Every form's scan starts from the top; returns the number of forms.</summary>
    private int StartFormResumes(List<MatchPattern> patterns)
    {
        if (_patternFormStart.Length < patterns.Count) _patternFormStart = new int[patterns.Count];
        int forms = 0;
        for (int p = 0; p < patterns.Count; p++)
        {
            _patternFormStart[p] = forms;
            if (patterns[p] != null) forms += FormsOf(patterns[p]).Length;
        }
        if (_formResumeRow.Length < forms)
        {
            _formResumeRow = new int[forms];
            _formClearedRow = new int[forms];
        }
        Array.Clear(_formResumeRow, 0, forms);
        Array.Fill(_formClearedRow, int.MaxValue, 0, forms);
        return forms;
    }

    private static int TopRow(List<GridPosition> cells)
    {
        int top = int.MaxValue;
        for (int i = 0; i < cells.Count; i++) top = Math.Min(top, cells[i].y);
        return top;
    }

    /// <summary>Cells from row <paramref name="row"/> down were cleared: every form scans from the placements covering it.</summary>
    private void ClearedFrom(int row, int forms)
    {
        for (int f = 0; f < forms; f++)
            if (row < _formClearedRow[f]) _formClearedRow[f] = row;
    }

    /// <summary>
    /// <see cref="SearchPattern(MatchPattern, List{GridPosition}, int, int)"/> over the whole grid, each form's scan
    /// starting where nothing before it can have changed (the forms of the pattern start at <paramref name="firstForm"/>).
    /// </summary>
    private int SearchPatternResuming(MatchPattern pattern, int firstForm, List<GridPosition> tiles)
    {
        var forms = FormsOf(pattern);
        for (int f = 0; f < forms.Length; f++)
        {
            var form = forms[f];
            int at = firstForm + f;
            int start = _formResumeRow[at];
            int cleared = _formClearedRow[at];
            if (cleared != int.MaxValue) start = Math.Min(start, Math.Max(0, cleared - form.height + 1));
            _formClearedRow[at] = int.MaxValue;
            if (start > _sizeY - form.height)
            {
                _formResumeRow[at] = _sizeY;
                continue;
            }
            int colour = ScanForm(form, tiles, 0, start, _sizeX, _sizeY, 0, out int row, out _);
            _formResumeRow[at] = colour == -1 ? _sizeY : row;
            if (colour != -1) return colour;
        }
        tiles.Clear();
        return -1;
    }

    private static bool ContainsMove(List<MatchHint> hints, GridPosition piece, Direction direction)
    {
        for (int i = 0; i < hints.Count; i++)
            if (hints[i].pieceToSwap == piece && hints[i].direction == direction) return true;
        return false;
    }

    /// <summary>
    /// The full hint search: every placement of every pre-swap pattern and the placements overlapping it, until at
    /// least <paramref name="nHints"/> hints are found. The grid is left as found.
    /// </summary>
    public bool FindAllMatchHints(List<MatchHint> hints, int nHints)
    {
        var patterns = _preSwapPatternsConfig?.patterns;
        if (patterns == null) return hints.Count > 0;
        _savedGrid.CopyFrom(_grid);
        Enter(true);
        if (_planesReady) SavePlanes();
        _hintCellsUsed = 0;
        _seenHints.Clear();
        for (int p = 0; p < patterns.Count; p++)
        {
            var pattern = patterns[p];
            if (pattern == null) continue;
            if (hints.Count >= nHints) break;
            while (hints.Count < nHints)
            {
                if (SearchPattern(pattern, _tempList, -1, -1) == -1) break;
                var pieceToSwap = MatchHint.GetPieceToSwap(_tempList, out var direction);
                if (_obstacleSet.Contains(pieceToSwap))
                {
                    foreach (var cell in _tempList)
                        if (_obstacleSet.Contains(cell)) SetCell(cell.x, cell.y, -1);
                    continue;
                }
                if (!_obstacleSet.Contains(pieceToSwap + direction))
                {
                    int taken = _hintCellsUsed;
                    var hint = new MatchHint(HintCells(_tempList), pieceToSwap, direction);
                    if (_seenHints.Add(hint)) hints.Add(hint);
                    // A move already given: its list goes to the next hint.
                    else _hintCellsUsed = taken;
                }

                for (int c = 0; c < _tempList.Count; c++)
                {
                    var cell = _tempList[c];
                    SetCell(cell.x, cell.y, -1);
                    if (SearchPattern(pattern, _tempList2, cell.x, cell.y) != -1)
                    {
                        var other = MatchHint.GetPieceToSwap(_tempList2, out var otherDirection);
                        if (!_obstacleSet.Contains(other) && !_obstacleSet.Contains(other + otherDirection))
                        {
                            int taken = _hintCellsUsed;
                            var otherHint = new MatchHint(HintCells(_tempList2), other, otherDirection);
                            if (_seenHints.Add(otherHint)) hints.Add(otherHint);
                            else _hintCellsUsed = taken;
                        }
                    }
                    SetCell(cell.x, cell.y, _savedGrid[cell.x, cell.y]);
                }
                foreach (var cell in _tempList) SetCell(cell.x, cell.y, -1);
            }
            _seenHints.Clear();
            _grid.CopyFrom(_savedGrid);
            if (_planesReady) RestorePlanes();
        }
        _grid.CopyFrom(_savedGrid);
        if (_planesReady) RestorePlanes();
        Leave();
        return hints.Count > 0;
    }
}
