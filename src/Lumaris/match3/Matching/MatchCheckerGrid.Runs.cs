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
    private bool RunsUsable => _planesReady && _sizeX < 64 && _sizeX * _sizeY <= 128;

    /// <summary>
    /// With the planes ready: the cells (bit y × width + x) where a run of <paramref name="length"/> cells of one
    /// colour starts, along a row (left to right) or down a column (top to bottom).
    /// </summary>
    private UInt128 RunStarts(bool alongRow, int length)
    {
        if (length < 1 || length > (alongRow ? _sizeX : _sizeY)) return UInt128.Zero;
        int step = alongRow ? 1 : _sizeX;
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

    // Run starts of the grid as it stands, by direction and length, while a search session lasts: matching only
    // clears cells, and each clearing takes out the starts of the runs it broke (see ClearMatched), so they need
    // no fresh pass over the planes.
    private readonly (bool alongRow, int length, UInt128 starts)[] _runs = new (bool, int, UInt128)[4];
    private int _runsCount;

    private UInt128 Runs(bool alongRow, int length)
    {
        for (int n = 0; n < _runsCount; n++)
        {
            var known = _runs[n];
            if (known.alongRow == alongRow && known.length == length) return known.starts;
        }
        var starts = RunStarts(alongRow, length);
        if (_runsCount < _runs.Length) _runs[_runsCount++] = (alongRow, length, starts);
        return starts;
    }

    /// <summary>Clears the cells of a match, and the run starts kept of the runs through them.</summary>
    private void ClearMatched(List<GridPosition> cells)
    {
        UInt128 cleared = UInt128.Zero;
        for (int c = 0; c < cells.Count; c++)
        {
            var cell = cells[c];
            SetCell(cell.x, cell.y, -1);
            cleared |= UInt128.One << (cell.x + cell.y * _sizeX);
        }
        if (!RunsUsable)
        {
            _runsCount = 0;
            return;
        }
        for (int n = 0; n < _runsCount; n++)
        {
            var known = _runs[n];
            int step = known.alongRow ? 1 : _sizeX;
            var broken = cleared;
            for (int k = 1; k < known.length; k++) broken |= cleared >> (k * step);
            _runs[n] = (known.alongRow, known.length, known.starts & ~broken);
        }
    }

    /// <summary>
    /// The whole-board loop on the planes, for a basic pattern of line forms only: the plain loop's first placement
    /// is the first start, in row-major order, of a run as long as the first form that has any, and matching only
    /// clears cells, so taking it again after each local search gives the plain loop's matches in its order.
    /// </summary>
    private void FindMatchesByRuns(List<Match> matches, PatternForm[] shapes, bool keepsResult, bool changesKept)
    {
        while (true)
        {
            int at = -1;
            for (int f = 0; f < shapes.Length && at < 0; f++)
            {
                var form = shapes[f];
                var starts = form.height == 1 ? Runs(true, form.width) : Runs(false, form.height);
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

    // The run of the cell's colour through the searched cell along its row and down its column, for the current
    // pass (the grid is unchanged inside a pass): its first and last cell.
    private bool _rowRunKnown, _columnRunKnown;
    private int _runLeft, _runRight, _runTop, _runBottom;

    // The cells where a run as long as a two-dimensional form's lies inside its window around the searched cell,
    // along a row and down a column, by window size and runs.
    private readonly (int width, int height, int rowRun, int columnRun, UInt128 rowStarts, UInt128 columnStarts)[] _windows =
        new (int, int, int, int, UInt128, UInt128)[8];
    private int _windowsCount;

    private void StartLocalSearch() => _windowsCount = 0;

    private void StartLocalPass()
    {
        _rowRunKnown = false;
        _columnRunKnown = false;
        _windowRunsCount = 0;
    }

    /// <summary>
    /// The scan of a straight form over the window of placements covering (x, y), which must be on the board: any
    /// placement there of the form's length holds (x, y), so the first one in scan order is the run through (x, y)
    /// clipped to the window, when that is long enough.
    /// </summary>
    private int LineThrough(PatternForm form, List<GridPosition> tiles, int x, int y)
    {
        tiles.Clear();
        int[] grid = _grid.values;
        int gw = _grid.width;
        int at = x + y * gw;
        int colour = grid[at];
        if (colour < 1) return -1;
        if (form.height == 1)
        {
            if (!_rowRunKnown)
            {
                int l = x, r = x;
                while (l > 0 && grid[at - (x - l) - 1] == colour) l--;
                while (r < _sizeX - 1 && grid[at + (r - x) + 1] == colour) r++;
                _runLeft = l;
                _runRight = r;
                _rowRunKnown = true;
            }
            int length = form.width;
            int first = Math.Max(_runLeft, x - length + 1), last = Math.Min(_runRight, x + length - 1);
            if (last - first + 1 < length) return -1;
            for (int k = 0; k < length; k++) tiles.Add(new GridPosition(first + k, y));
        }
        else
        {
            if (!_columnRunKnown)
            {
                int t = y, b = y;
                while (t > 0 && grid[at - (y - t + 1) * gw] == colour) t--;
                while (b < _sizeY - 1 && grid[at + (b - y + 1) * gw] == colour) b++;
                _runTop = t;
                _runBottom = b;
                _columnRunKnown = true;
            }
            int length = form.height;
            int first = Math.Max(_runTop, y - length + 1), last = Math.Min(_runBottom, y + length - 1);
            if (last - first + 1 < length) return -1;
            for (int k = 0; k < length; k++) tiles.Add(new GridPosition(x, first + k));
        }
        return colour;
    }

    /// <summary>
    /// False when no placement of a two-dimensional form can stand in its window [sx, ex) × [sy, ey): the window
    /// lacks a one-colour run along a row or down a column as long as the form's (its scan could not succeed).
    /// </summary>
    private bool MayFitAround(PatternForm form, int sx, int sy, int ex, int ey)
    {
        int w = form.width, h = form.height;
        if (!RunsUsable)
        {
            WindowRuns(w, h, sx, sy, ex, ey, out int rowRun, out int columnRun);
            return form.rowRun <= rowRun && form.columnRun <= columnRun;
        }
        int n = 0;
        while (n < _windowsCount)
        {
            var known = _windows[n];
            if (known.width == w && known.height == h && known.rowRun == form.rowRun && known.columnRun == form.columnRun) break;
            n++;
        }
        UInt128 rowStarts, columnStarts;
        if (n < _windowsCount)
        {
            rowStarts = _windows[n].rowStarts;
            columnStarts = _windows[n].columnStarts;
        }
        else
        {
            rowStarts = RunsInside(form.rowRun, 1, sx, sy, ex, ey);
            columnStarts = RunsInside(1, form.columnRun, sx, sy, ex, ey);
            if (_windowsCount < _windows.Length) _windows[_windowsCount++] = (w, h, form.rowRun, form.columnRun, rowStarts, columnStarts);
        }
        return (Runs(true, form.rowRun) & rowStarts) != UInt128.Zero && (Runs(false, form.columnRun) & columnStarts) != UInt128.Zero;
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
