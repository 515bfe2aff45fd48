namespace Lumaris.Match3;

/// <summary>
/// The match searches told by one-colour runs: a straight form around a cell fits exactly when the run through that
/// cell is long enough, and on the colour planes every run start of a board is one shift-and-AND away, so the
/// whole-board search finds its next basic line at once and the local search passes over the two-dimensional forms
/// whose window holds no run as long as theirs.
/// </summary>
public sealed partial class MatchCheckerGrid
{
    // Per run length: the cells where a run along a row of that length fits inside the row, for the board's size.
    private UInt128[] _rowRunFits = Array.Empty<UInt128>();
    private int _rowRunFitsWidth = -1, _rowRunFitsHeight = -1;

    private UInt128 RowRunFits(int length)
    {
        if (!RunsFitBoard) return UInt128.Zero;
        if (_rowRunFitsWidth != _sizeX || _rowRunFitsHeight != _sizeY)
        {
            var fits = new UInt128[_sizeX + 1];
            for (int l = 1; l <= _sizeX; l++)
            {
                ulong row = (1UL << (_sizeX - l + 1)) - 1;
                for (int y = 0; y < _sizeY; y++) fits[l] |= (UInt128)row << (y * _sizeX);
            }
            _rowRunFits = fits;
            _rowRunFitsWidth = _sizeX;
            _rowRunFitsHeight = _sizeY;
        }
        return (uint)length < (uint)_rowRunFits.Length ? _rowRunFits[length] : UInt128.Zero;
    }

    /// <summary>Run starts only on boards the planes cover whose rows fit one machine word.</summary>
    private bool RunsFitBoard => _sizeX < 64 && _sizeX * _sizeY <= 128;

    private bool RunsUsable => _planesReady && RunsFitBoard;

    /// <summary>
    /// With the planes ready: the cells (bit y × width + x) where a run of <paramref name="length"/> cells of one
    /// colour starts, along a row (left to right) or down a column (top to bottom).
    /// </summary>
    private UInt128 RunStarts(bool alongRow, int length)
    {
        if (length < 1 || length > (alongRow ? _sizeX : _sizeY)) return UInt128.Zero;
        int step = alongRow ? 1 : _sizeX;
        if ((length - 1) * step < 64)
        {
            // The same ANDs a word at a time: every shift is below 64.
            ulong anyHigh = 0, anyLow = 0;
            var planes = _planes;
            int planeCount = Math.Min(_planeCount, planes.Length);
            for (int p = 0; p < planeCount; p++)
            {
                ulong high = (ulong)(planes[p] >> 64), low = (ulong)planes[p];
                ulong mHigh = high, mLow = low;
                for (int shift = step; shift < length * step && (mHigh | mLow) != 0; shift += step)
                {
                    mHigh &= high >> shift;
                    mLow &= LowWordShifted(high, low, shift);
                }
                anyHigh |= mHigh;
                anyLow |= mLow;
            }
            var found = new UInt128(anyHigh, anyLow);
            return alongRow ? found & RowRunFits(length) : found;
        }
        UInt128 any = UInt128.Zero;
        for (int p = 0; p < _planeCount; p++)
        {
            var plane = _planes[p];
            var m = plane;
            for (int k = 1; k < length && m != UInt128.Zero; k++) m &= plane >> (k * step);
            any |= m;
        }
        return alongRow ? any & RowRunFits(length) : any;
    }

    // ---- The plan of the match patterns ----
    // Made from the pattern list and its forms once, and checked at the first match search of each session against
    // what the forms are now (a form changed since is laid out again, so the plan is made again).

    private const byte SHAPE = 0, ROW_LINE = 1, COLUMN_LINE = 2;
    private List<MatchPattern> _planPatterns;
    private MatchPattern _planBasic;
    private MatchPattern[] _planPatternOf = Array.Empty<MatchPattern>();
    private bool _planBasicListed;
    private PatternForm[][] _planFormsOf = Array.Empty<PatternForm[]>();
    private PatternForm[] _planBasicForms = Array.Empty<PatternForm>();
    private int _planSession = -1;
    // With fixed patterns: the plan has been checked against them and stands for every later search.
    private bool _planKept;
    private int _sessionNumber;
    // Pattern p's forms are the entries [_planFirst[p], _planFirst[p + 1]).
    private int[] _planFirst = Array.Empty<int>();
    private PatternForm[] _entryForm = Array.Empty<PatternForm>();
    private byte[] _entryKind = Array.Empty<byte>();
    private int[] _entryGate = Array.Empty<int>();
    // Gates: the window size and the runs a two-dimensional form needs; forms alike share one.
    private int _gateCount;
    private int[] _gateWidth = Array.Empty<int>(), _gateHeight = Array.Empty<int>();
    private int[] _gateRowRun = Array.Empty<int>(), _gateColumnRun = Array.Empty<int>();
    private int[] _gateRowSlot = Array.Empty<int>(), _gateColumnSlot = Array.Empty<int>();
    // Per gate: the cells where its runs lie inside its window around the searched cell (for the local search its
    // stamp names), and whether the grid of the pass its stamp names holds such a run both ways.
    private UInt128[] _gateRowWindow = Array.Empty<UInt128>(), _gateColumnWindow = Array.Empty<UInt128>();
    // Per gate: the top-left cells of its forms' placements inside its window (for the same stamp).
    private UInt128[] _gateStartsWindow = Array.Empty<UInt128>();
    // Per entry of a two-dimensional form: its cells' bit offsets on a board of the windows' size.
    private int[][] _entryShifts = Array.Empty<int[]>();
    private bool[] _entryNarrow = Array.Empty<bool>();
    private int[] _gateLocal = Array.Empty<int>(), _gatePass = Array.Empty<int>();
    // The same windows around every cell of a board of the plan's size: the row runs', the column runs' and the
    // placements' window of gate g around cell i at [3 × (g × cells + i)] and the next two entries.
    private UInt128[] _gateWindows = Array.Empty<UInt128>();
    private int _gateWindowsWidth = -1, _gateWindowsHeight = -1;
    private bool[] _gateHolds = Array.Empty<bool>();
    // The shortest line forms of the list, along a row and down a column; whether the list has holes (each pass
    // reports them, so no pass is left out).
    private int _shortestRowLine, _shortestColumnLine;
    private bool _planHasNull;
    // Run slots (a direction and a length) the gates and the basic forms look up; per slot, while a session lasts,
    // the run starts of the grid as it stands. Matching only clears cells, and each clearing takes out the starts of
    // the runs it broke (see ClearMatched), so a slot needs no fresh pass over the planes.
    private int _slotCount;
    private bool[] _slotAlongRow = Array.Empty<bool>();
    private int[] _slotLength = Array.Empty<int>();
    private UInt128[] _slotStarts = Array.Empty<UInt128>();
    private bool[] _slotKnown = Array.Empty<bool>();
    // Per basic form: its run slot (it is a line), or -1.
    private int[] _basicSlot = Array.Empty<int>();

    /// <summary>The plan for the current session's patterns and forms (made again when they changed).</summary>
    private void EnsurePlan()
    {
        if (_planSession == _sessionNumber && _sessionDepth > 0) return;
        if (_planKept) return;
        var patterns = _patternsConfig.patterns;
        var basic = _patternsConfig.basicPattern;
        bool current = ReferenceEquals(patterns, _planPatterns) && ReferenceEquals(basic, _planBasic)
            && _planPatternOf.Length == patterns.Count;
        for (int p = 0; current && p < patterns.Count; p++)
            current = ReferenceEquals(patterns[p], _planPatternOf[p]) && (patterns[p] == null || StillDescribe(_planFormsOf[p], patterns[p]));
        if (current && basic != null && !_planBasicListed) current = StillDescribe(_planBasicForms, basic);
        if (!current) MakePlan(patterns, basic);
        _planSession = _sessionNumber;
        _planKept = PatternsFixed;
    }

    /// <summary>The check <see cref="MatchPattern.ScanForms"/> makes: the forms still describe the pattern's rotations.</summary>
    private static bool StillDescribe(PatternForm[] forms, MatchPattern pattern)
    {
        var rotations = pattern.rotations;
        if (rotations == null || rotations.Count != forms.Length) return false;
        for (int f = 0; f < forms.Length; f++)
            if (!forms[f].Describes(rotations[f])) return false;
        return true;
    }

    private void MakePlan(List<MatchPattern> patterns, MatchPattern basic)
    {
        _planPatterns = patterns;
        _planBasic = basic;
        _planPatternOf = patterns.ToArray();
        _planBasicListed = basic != null && patterns.Contains(basic);
        _planFormsOf = new PatternForm[patterns.Count][];
        _planFirst = new int[patterns.Count + 1];
        _planHasNull = false;
        int entries = 0;
        for (int p = 0; p < patterns.Count; p++)
        {
            _planFirst[p] = entries;
            if (patterns[p] == null)
            {
                _planHasNull = true;
                continue;
            }
            _planFormsOf[p] = FormsOf(patterns[p]);
            entries += _planFormsOf[p].Length;
        }
        _planFirst[patterns.Count] = entries;
        _planBasicForms = basic != null ? FormsOf(basic) : Array.Empty<PatternForm>();
        _entryForm = new PatternForm[entries];
        _entryKind = new byte[entries];
        _entryGate = new int[entries];
        _gateCount = 0;
        _slotCount = 0;
        _shortestRowLine = int.MaxValue;
        _shortestColumnLine = int.MaxValue;
        var gates = new List<(int w, int h, int rowRun, int columnRun)>();
        var slots = new List<(bool alongRow, int length)>();
        int Slot(bool alongRow, int length)
        {
            int at = slots.IndexOf((alongRow, length));
            if (at >= 0) return at;
            slots.Add((alongRow, length));
            return slots.Count - 1;
        }
        for (int p = 0, e = 0; p < patterns.Count; p++)
        {
            if (_planFormsOf[p] == null) continue;
            foreach (var form in _planFormsOf[p])
            {
                _entryForm[e] = form;
                _entryKind[e] = !form.isLine ? SHAPE : form.height == 1 ? ROW_LINE : COLUMN_LINE;
                if (_entryKind[e] == ROW_LINE) _shortestRowLine = Math.Min(_shortestRowLine, form.width);
                if (_entryKind[e] == COLUMN_LINE) _shortestColumnLine = Math.Min(_shortestColumnLine, form.height);
                if (!form.isLine)
                {
                    var gate = (form.width, form.height, form.rowRun, form.columnRun);
                    int at = gates.IndexOf(gate);
                    if (at < 0)
                    {
                        gates.Add(gate);
                        at = gates.Count - 1;
                    }
                    _entryGate[e] = at;
                }
                e++;
            }
        }
        _basicSlot = new int[_planBasicForms.Length];
        for (int f = 0; f < _planBasicForms.Length; f++)
        {
            var form = _planBasicForms[f];
            _basicSlot[f] = !form.isLine ? -1 : form.height == 1 ? Slot(true, form.width) : Slot(false, form.height);
        }
        _gateCount = gates.Count;
        _gateWidth = new int[_gateCount];
        _gateHeight = new int[_gateCount];
        _gateRowRun = new int[_gateCount];
        _gateColumnRun = new int[_gateCount];
        _gateRowSlot = new int[_gateCount];
        _gateColumnSlot = new int[_gateCount];
        _gateRowWindow = new UInt128[_gateCount];
        _gateColumnWindow = new UInt128[_gateCount];
        _gateStartsWindow = new UInt128[_gateCount];
        _gateLocal = new int[_gateCount];
        _gatePass = new int[_gateCount];
        _gateHolds = new bool[_gateCount];
        Array.Fill(_gateLocal, -1);
        Array.Fill(_gatePass, -1);
        for (int g = 0; g < _gateCount; g++)
        {
            (_gateWidth[g], _gateHeight[g], _gateRowRun[g], _gateColumnRun[g]) = gates[g];
            _gateRowSlot[g] = Slot(true, gates[g].rowRun);
            _gateColumnSlot[g] = Slot(false, gates[g].columnRun);
        }
        _gateWindowsWidth = -1;
        _slotCount = slots.Count;
        _slotAlongRow = new bool[_slotCount];
        _slotLength = new int[_slotCount];
        _slotStarts = new UInt128[_slotCount];
        _slotKnown = new bool[_slotCount];
        for (int s = 0; s < _slotCount; s++) (_slotAlongRow[s], _slotLength[s]) = slots[s];
    }

    /// <summary>The windows of every gate around every cell, for the board's size.</summary>
    private void EnsureGateWindows()
    {
        if (!RunsFitBoard || (_gateWindowsWidth == _sizeX && _gateWindowsHeight == _sizeY)) return;
        int cells = _sizeX * _sizeY;
        var windows = new UInt128[3 * _gateCount * cells];
        for (int g = 0; g < _gateCount; g++)
        {
            int w = _gateWidth[g], h = _gateHeight[g];
            for (int y = 0; y < _sizeY; y++)
                for (int x = 0; x < _sizeX; x++)
                {
                    int sx = Math.Max(0, x - w + 1), ex = Math.Min(x + w, _sizeX);
                    int sy = Math.Max(0, y - h + 1), ey = Math.Min(y + h, _sizeY);
                    int at = 3 * (g * cells + x + y * _sizeX);
                    windows[at] = RunsInside(_gateRowRun[g], 1, sx, sy, ex, ey);
                    windows[at + 1] = RunsInside(1, _gateColumnRun[g], sx, sy, ex, ey);
                    windows[at + 2] = RunsInside(w, h, sx, sy, ex, ey);
                }
        }
        var shifts = new int[_entryForm.Length][];
        var narrow = new bool[_entryForm.Length];
        for (int e = 0; e < shifts.Length; e++)
            if (_entryKind[e] == SHAPE)
            {
                var layout = _entryForm[e].Layout(_sizeX, _sizeY);
                shifts[e] = layout.shifts;
                narrow[e] = layout.narrowShifts;
            }
        _entryShifts = shifts;
        _entryNarrow = narrow;
        _gateWindows = windows;
        _gateWindowsWidth = _sizeX;
        _gateWindowsHeight = _sizeY;
    }

    /// <summary>The run slots start over: the grid may have changed since they were filled.</summary>
    private void ForgetRuns() => Array.Clear(_slotKnown);

    private UInt128 SlotStarts(int slot)
    {
        if (!_slotKnown[slot])
        {
            _slotStarts[slot] = RunStarts(_slotAlongRow[slot], _slotLength[slot]);
            _slotKnown[slot] = true;
        }
        return _slotStarts[slot];
    }

    /// <summary>Clears the cells of a match, and the run starts kept of the runs through them.</summary>
    private void ClearMatched(List<GridPosition> cells)
    {
        // SetCell's write of −1, with the cleared cells gathered on the way (in two words: the board's cells are
        // numbered below 128 whenever the planes are ready).
        ulong low = 0, high = 0;
        int[] grid = _grid.values;
        for (int c = 0; c < cells.Count; c++)
        {
            var cell = cells[c];
            int at = cell.x + cell.y * _sizeX;
            int old = grid[at];
            if (old == -1) continue;
            grid[at] = -1;
            if (!_planesReady) continue;
            ulong lowBit = at < 64 ? 1UL << at : 0, highBit = at < 64 ? 0 : 1UL << (at - 64);
            low |= lowBit;
            high |= highBit;
            if (old >= 1)
            {
                int p = PlaneOf(old);
                if (p >= 0) _planes[p] &= ~new UInt128(highBit, lowBit);
            }
        }
        var cleared = new UInt128(high, low);
        if (!RunsUsable)
        {
            ForgetRuns();
            return;
        }
        for (int s = 0; s < _slotCount; s++)
        {
            if (!_slotKnown[s]) continue;
            int step = _slotAlongRow[s] ? 1 : _sizeX;
            int length = _slotLength[s];
            if ((length - 1) * step < 64)
            {
                // A word at a time: every shift is below 64.
                ulong brokenHigh = high, brokenLow = low;
                for (int shift = step; shift < length * step; shift += step)
                {
                    brokenHigh |= high >> shift;
                    brokenLow |= LowWordShifted(high, low, shift);
                }
                _slotStarts[s] &= ~new UInt128(brokenHigh, brokenLow);
                continue;
            }
            var broken = cleared;
            for (int k = 1; k < length; k++) broken |= cleared >> (k * step);
            _slotStarts[s] &= ~broken;
        }
    }

    /// <summary>
    /// The whole-board loop on the planes, for a basic pattern of line forms only: the plain loop's first placement
    /// is the first start, in row-major order, of a run as long as the first form that has any, and matching only
    /// clears cells, so taking it again after each local search gives the plain loop's matches in its order.
    /// </summary>
    private void FindMatchesByRuns(List<Match> matches, PatternForm[] shapes, bool keepsResult, bool changesKept)
    {
        // A board without a basic line (the usual one) is told before the plan of every pattern is looked at.
        int first = -1;
        UInt128 firstStarts = UInt128.Zero;
        for (int f = 0; f < shapes.Length && first < 0; f++)
        {
            firstStarts = shapes[f].height == 1 ? RunStarts(true, shapes[f].width) : RunStarts(false, shapes[f].height);
            if (firstStarts != UInt128.Zero) first = f;
        }
        if (first < 0)
        {
            if (changesKept && keepsResult) Array.Clear(_changedInRow);
            return;
        }
        EnsurePlan();
        int slot = _basicSlot[first];
        if (!_slotKnown[slot])
        {
            _slotStarts[slot] = firstStarts;
            _slotKnown[slot] = true;
        }
        while (true)
        {
            int at = -1;
            for (int f = 0; f < _basicSlot.Length && at < 0; f++)
            {
                var starts = SlotStarts(_basicSlot[f]);
                if (starts != UInt128.Zero) at = (int)UInt128.TrailingZeroCount(starts);
            }
            if (at < 0)
            {
                // No placement is left on the grid, which stays as it is: the changes start from here.
                if (changesKept && keepsResult) Array.Clear(_changedInRow);
                return;
            }
            int before = matches.Count;
            FindMatches(matches, at % _sizeX, at / _sizeX, false);
            if (matches.Count == before) return;
        }
    }

    // ---- One local search (FindMatches around a cell) ----

    // The searched cell's colour and its run along its row and down its column, for the current pass (the grid is
    // unchanged inside a pass): the first and last cell of each, or an empty run for a cell without colour.
    private int _cellColour;
    private int _runLeft, _runRight, _runTop, _runBottom;
    // Stamps of the current local search and pass; a gate's window and state are known for the stamp they carry.
    private int _localNumber, _passNumber;
    // The searched cell's number when the gate windows around it come from the table, else -1.
    private int _localCell;
    private bool _runsUsable;

    private void StartLocalSearch(int x, int y, bool onBoard)
    {
        _localNumber++;
        _runsUsable = RunsUsable;
        _localCell = -1;
        // The windows' table also gives the shape forms' cell offsets, for a cell off the board too.
        if (_runsUsable) EnsureGateWindows();
        if (!onBoard) _cellColour = -1;
        else if (_runsUsable) _localCell = x + y * _sizeX;
    }

    /// <summary>
    /// Starts a pass of the local search around (x, y); false when the pass can find nothing: the cell holds no run
    /// as long as any line form and no two-dimensional form's window holds the runs it needs.
    /// </summary>
    private bool StartLocalPass(int x, int y, bool onBoard)
    {
        _passNumber++;
        _windowRunsCount = 0;
        if (!onBoard) return true;
        int[] grid = _grid.values;
        int gw = _grid.width;
        int at = x + y * gw;
        int colour = grid[at];
        _cellColour = colour;
        bool lines = false;
        if (colour >= 1)
        {
            int l = x, r = x;
            while (l > 0 && grid[at - (x - l) - 1] == colour) l--;
            while (r < _sizeX - 1 && grid[at + (r - x) + 1] == colour) r++;
            int t = y, b = y;
            while (t > 0 && grid[at - (y - t + 1) * gw] == colour) t--;
            while (b < _sizeY - 1 && grid[at + (b - y + 1) * gw] == colour) b++;
            _runLeft = l;
            _runRight = r;
            _runTop = t;
            _runBottom = b;
            lines = r - l + 1 >= _shortestRowLine || b - t + 1 >= _shortestColumnLine;
        }
        if (lines || !_runsUsable || _planHasNull) return true;
        for (int g = 0; g < _gateCount; g++)
            if (GateHolds(g, x, y)) return true;
        return false;
    }

    /// <summary>
    /// <see cref="SearchPattern(MatchPattern, List{GridPosition}, int, int)"/> around (x, y) for pattern
    /// <paramref name="p"/> of the list. A line form around a cell of the board is told by the run through the cell:
    /// any placement of its length in its window holds the cell, so the first one in scan order is the run's first
    /// cells inside the window, when the run is that long. A two-dimensional form whose window cannot hold it (see
    /// <see cref="GateHolds"/>) is passed over.
    /// </summary>
    private int SearchAround(int p, List<GridPosition> tiles, int x, int y, bool onBoard)
    {
        for (int e = _planFirst[p], end = _planFirst[p + 1]; e < end; e++)
        {
            var form = _entryForm[e];
            int kind = _entryKind[e];
            if (kind == ROW_LINE && onBoard)
            {
                int length = form.width;
                if (_cellColour < 1 || _runRight - _runLeft + 1 < length) continue;
                tiles.Clear();
                int first = Math.Max(_runLeft, x - length + 1);
                for (int k = 0; k < length; k++) tiles.Add(new GridPosition(first + k, y));
                return _cellColour;
            }
            if (kind == COLUMN_LINE && onBoard)
            {
                int length = form.height;
                if (_cellColour < 1 || _runBottom - _runTop + 1 < length) continue;
                tiles.Clear();
                int first = Math.Max(_runTop, y - length + 1);
                for (int k = 0; k < length; k++) tiles.Add(new GridPosition(x, first + k));
                return _cellColour;
            }
            if (kind == SHAPE && _runsUsable && !GateHolds(_entryGate[e], x, y)) continue;
            int w = form.width, h = form.height;
            int sx = Math.Max(0, x - w + 1), ex = Math.Min(x + w, _sizeX);
            int sy = Math.Max(0, y - h + 1), ey = Math.Min(y + h, _sizeY);
            if (kind == SHAPE && _runsUsable && _planesReady)
            {
                // The scan reports only a placement holding one colour on all its cells, and scans each row on its
                // own: a window without one is passed over, and the rows above the first one give nothing.
                int first = FirstPlacement(_entryShifts[e], _entryNarrow[e], _gateStartsWindow[_entryGate[e]]);
                if (first < 0) continue;
                sy = first / _sizeX;
            }
            else if (kind == SHAPE && !_runsUsable)
            {
                WindowRuns(w, h, sx, sy, ex, ey, out int rowRun, out int columnRun);
                if (form.rowRun > rowRun || form.columnRun > columnRun) continue;
            }
            int colour = ScanForm(form, tiles, sx, sy, ex, ey, sx, out _, out _);
            if (colour != -1) return colour;
        }
        tiles.Clear();
        return -1;
    }

    /// <summary>
    /// With the run slots usable: whether the window of gate <paramref name="gate"/>'s forms around (x, y) holds, on
    /// the grid of the current pass, a one-colour run along a row and one down a column as long as theirs. When it
    /// does not, no placement of those forms can stand there (their scans could not succeed).
    /// </summary>
    private bool GateHolds(int gate, int x, int y)
    {
        if (_gatePass[gate] == _passNumber) return _gateHolds[gate];
        if (_localCell >= 0)
        {
            int at = 3 * (gate * _sizeX * _sizeY + _localCell);
            _gateRowWindow[gate] = _gateWindows[at];
            _gateColumnWindow[gate] = _gateWindows[at + 1];
            _gateStartsWindow[gate] = _gateWindows[at + 2];
        }
        else if (_gateLocal[gate] != _localNumber)
        {
            int w = _gateWidth[gate], h = _gateHeight[gate];
            int sx = Math.Max(0, x - w + 1), ex = Math.Min(x + w, _sizeX);
            int sy = Math.Max(0, y - h + 1), ey = Math.Min(y + h, _sizeY);
            _gateRowWindow[gate] = RunsInside(_gateRowRun[gate], 1, sx, sy, ex, ey);
            _gateColumnWindow[gate] = RunsInside(1, _gateColumnRun[gate], sx, sy, ex, ey);
            _gateStartsWindow[gate] = RunsInside(w, h, sx, sy, ex, ey);
            _gateLocal[gate] = _localNumber;
        }
        bool holds = (SlotStarts(_gateRowSlot[gate]) & _gateRowWindow[gate]) != UInt128.Zero
            && (SlotStarts(_gateColumnSlot[gate]) & _gateColumnWindow[gate]) != UInt128.Zero;
        _gateHolds[gate] = holds;
        _gatePass[gate] = _passNumber;
        return holds;
    }

    /// <summary>
    /// With the planes ready: the first of <paramref name="starts"/> (as a cell number) where a form of these cell
    /// offsets holds one colour on all its cells, or -1.
    /// </summary>
    private int FirstPlacement(int[] shifts, bool narrow, UInt128 starts)
    {
        var planes = _planes;
        int planeCount = Math.Min(_planeCount, planes.Length);
        if (narrow)
        {
            // The same ANDs a word at a time: every offset is below 64.
            ulong startsHigh = (ulong)(starts >> 64), startsLow = (ulong)starts, anyHigh = 0, anyLow = 0;
            for (int p = 0; p < planeCount; p++)
            {
                ulong high = (ulong)(planes[p] >> 64), low = (ulong)planes[p];
                ulong mHigh = startsHigh, mLow = startsLow;
                for (int k = 0; k < shifts.Length && (mHigh | mLow) != 0; k++)
                {
                    int shift = shifts[k];
                    mHigh &= high >> shift;
                    mLow &= LowWordShifted(high, low, shift);
                }
                anyHigh |= mHigh;
                anyLow |= mLow;
            }
            if (anyLow != 0) return System.Numerics.BitOperations.TrailingZeroCount(anyLow);
            return anyHigh != 0 ? 64 + System.Numerics.BitOperations.TrailingZeroCount(anyHigh) : -1;
        }
        UInt128 any = UInt128.Zero;
        for (int p = 0; p < planeCount; p++)
        {
            var plane = planes[p];
            var m = starts;
            for (int k = 0; k < shifts.Length && m != UInt128.Zero; k++) m &= plane >> shifts[k];
            any |= m;
        }
        return any == UInt128.Zero ? -1 : (int)UInt128.TrailingZeroCount(any);
    }

    /// <summary>The cells where a run of <paramref name="w"/> × <paramref name="h"/> cells starts inside the window.</summary>
    private UInt128 RunsInside(int w, int h, int sx, int sy, int ex, int ey)
    {
        int lastX = ex - w, lastY = ey - h;
        if (w < 1 || h < 1 || lastX < sx || lastY < sy) return UInt128.Zero;
        ulong row = ((1UL << (lastX - sx + 1)) - 1) << sx;
        UInt128 starts = UInt128.Zero;
        for (int i = sy; i <= lastY; i++) starts |= (UInt128)row << (i * _sizeX);
        return starts;
    }
}
