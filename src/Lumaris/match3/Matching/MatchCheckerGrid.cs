namespace Lumaris.Match3;

/// <summary>
/// The colour grid of one board and the pattern scans over it: matches after a swap or over the whole board,
/// and the move hints. The board writes each cell's colour as pieces change; the scans clear matched cells.
/// </summary>
public sealed class MatchCheckerGrid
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

    /// <summary>Replaces the colour grid (and the sizes).</summary>
    public void SetLogicalGrid(MultiIntArray grid)
    {
        if (grid == null)
        {
            Match3Log.Error("MatchCheckerGrid: grid is null!");
            throw new ArgumentNullException(nameof(grid));
        }
        _grid = grid;
        _sizeX = grid.width;
        _sizeY = grid.height;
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
        var forms = pattern.ScanForms;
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
                    int colour = c;
                    bool pass = true;
                    for (int r = columnStart[k], end = columnStart[k + 1]; r < end; r++)
                    {
                        int d = grid[j + (i + rows[r]) * gw];
                        if (colour == -1)
                        {
                            if (d >= 1) colour = d;
                            else { pass = false; break; }
                        }
                        else if (d != colour) { pass = false; break; }
                    }
                    if (pass && colour != -1)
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
                for (int j = i == sy ? firstRowStartX : sx; j < ex; j++)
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
        int reach = -1, rowNeed = 0, columnNeed = 0;
        if (x >= 0 && y >= 0) reach = Reach(patterns, out rowNeed, out columnNeed);
        bool found = true;
        while (found)
        {
            found = false;
            int rowRun = int.MaxValue, columnRun = int.MaxValue;
            if (reach >= 0) LongestRuns(x, y, reach, rowNeed, columnNeed, out rowRun, out columnRun);
            for (int p = 0; p < patterns.Count; p++)
            {
                var pattern = patterns[p];
                if (pattern == null)
                {
                    Match3Log.Error("MatchCheckerGrid: Null MatchPattern");
                    continue;
                }
                int colour = SearchPattern(pattern, _tempList, x, y, rowRun, columnRun);
                if (colour == -1) continue;
                foreach (var cell in _tempList) _grid[cell.x, cell.y] = -1;
                var spawn = pattern.destroyType == DestroyMethod.Default || fromSwap
                    ? new GridPosition(x, y)
                    : GetPatternCenter(_tempList, pattern);
                matches.Add(new Match(p, new List<GridPosition>(_tempList), spawn, colour));
                found = true;
                break;
            }
        }
        return matches.Count > 0;
    }

    /// <summary>
    /// How far from its cell a local search looks (one less than the largest side of any form), and the longest
    /// runs along a row and down a column that any form needs.
    /// </summary>
    private static int Reach(List<MatchPattern> patterns, out int rowNeed, out int columnNeed)
    {
        int reach = 0;
        rowNeed = 0;
        columnNeed = 0;
        for (int p = 0; p < patterns.Count; p++)
        {
            if (patterns[p] == null) continue;
            foreach (var form in patterns[p].ScanForms)
            {
                reach = Math.Max(reach, Math.Max(form.width, form.height) - 1);
                rowNeed = Math.Max(rowNeed, form.rowRun);
                columnNeed = Math.Max(columnNeed, form.columnRun);
            }
        }
        return reach;
    }

    /// <summary>
    /// The longest runs of one colour along a row and down a column inside the square of <paramref name="reach"/>
    /// cells around (x, y), which holds every placement a local search can try. The count along rows (or down
    /// columns) stops once it reaches what the longest form needs: a longer run rules out nothing more.
    /// </summary>
    private void LongestRuns(int x, int y, int reach, int rowNeed, int columnNeed, out int rowRun, out int columnRun)
    {
        int[] grid = _grid.values;
        int gw = _grid.width;
        int x0 = Math.Max(0, x - reach), x1 = Math.Min(_sizeX - 1, x + reach);
        int y0 = Math.Max(0, y - reach), y1 = Math.Min(_sizeY - 1, y + reach);
        rowRun = 0;
        columnRun = 0;
        for (int i = y0; i <= y1 && rowRun < rowNeed; i++)
        {
            int run = 0, colour = -1;
            for (int j = x0; j <= x1; j++)
            {
                int d = grid[j + i * gw];
                if (d < 1) { run = 0; colour = -1; continue; }
                run = d == colour ? run + 1 : 1;
                colour = d;
                if (run > rowRun) rowRun = run;
            }
        }
        for (int j = x0; j <= x1 && columnRun < columnNeed; j++)
        {
            int run = 0, colour = -1;
            for (int i = y0; i <= y1; i++)
            {
                int d = grid[j + i * gw];
                if (d < 1) { run = 0; colour = -1; continue; }
                run = d == colour ? run + 1 : 1;
                colour = d;
                if (run > columnRun) columnRun = run;
            }
        }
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
        if (!FindMatchesByLines(matches, basic))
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
        if (shouldReset) _grid.CopyFrom(_savedGrid);
        return matches.Count > 0;
    }

    /// <summary>
    /// The whole-board loop for a basic pattern whose forms are all straight lines, false (having done nothing) for
    /// any other. A line form's scan finds the first placement in scan order, and matching only clears cells, so no
    /// placement can appear before the one found last: each search resumes where the previous one stopped (the
    /// same form, row and column) instead of starting over from the top of the board, and finds what a search from
    /// the top would.
    /// </summary>
    private bool FindMatchesByLines(List<Match> matches, MatchPattern basic)
    {
        var shapes = basic.ScanForms;
        if (shapes.Length == 0) return false;
        for (int f = 0; f < shapes.Length; f++)
            if (!shapes[f].isLine) return false;
        int form = 0, row = 0, column = 0;
        while (true)
        {
            int colour = -1;
            for (; form < shapes.Length; form++, row = 0, column = 0)
            {
                colour = ScanForm(shapes[form], _tempList2, 0, row, _sizeX, _sizeY, column, out row, out column);
                if (colour != -1) break;
            }
            if (colour == -1) return true;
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
        _savedGrid.CopyFrom(_grid);
        bool progress = true;
        while (progress && hints.Count < nHints)
        {
            progress = false;
            for (int p = 0; p < patterns.Count; p++)
            {
                var pattern = patterns[p];
                if (pattern == null) continue;
                if (SearchPattern(pattern, _tempList, -1, -1) == -1) continue;
                foreach (var cell in _tempList) _grid[cell.x, cell.y] = -1;
                var pieceToSwap = MatchHint.GetPieceToSwap(_tempList, out var direction);
                var destination = pieceToSwap + direction;
                if (_obstacleSet.Contains(pieceToSwap))
                {
                    // The obstacle cells stay cleared so later passes find other placements.
                    foreach (var cell in _tempList)
                        if (!_obstacleSet.Contains(cell)) _grid[cell.x, cell.y] = _savedGrid[cell.x, cell.y];
                    progress = true;
                }
                else if (_obstacleSet.Contains(destination))
                {
                    // Nothing can move into the destination: this placement is spent, its cells stay cleared.
                    progress = true;
                }
                else if (!ContainsMove(hints, pieceToSwap, direction))
                {
                    hints.Add(new MatchHint(new List<GridPosition>(_tempList), pieceToSwap, direction));
                    foreach (var cell in _tempList) _grid[cell.x, cell.y] = _savedGrid[cell.x, cell.y];
                    progress = true;
                }
                else
                {
                    // Already known: the cells stay cleared.
                    progress = true;
                }
            }
        }
        _grid.CopyFrom(_savedGrid);
        return hints.Count > 0;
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
                        if (_obstacleSet.Contains(cell)) _grid[cell.x, cell.y] = -1;
                    continue;
                }
                var hint = new MatchHint(new List<GridPosition>(_tempList), pieceToSwap, direction);
                if (!_obstacleSet.Contains(hint.Destination) && _seenHints.Add(hint)) hints.Add(hint);

                for (int c = 0; c < _tempList.Count; c++)
                {
                    var cell = _tempList[c];
                    _grid[cell.x, cell.y] = -1;
                    if (SearchPattern(pattern, _tempList2, cell.x, cell.y) != -1)
                    {
                        var other = MatchHint.GetPieceToSwap(_tempList2, out var otherDirection);
                        if (!_obstacleSet.Contains(other) && !_obstacleSet.Contains(other + otherDirection))
                        {
                            var otherHint = new MatchHint(new List<GridPosition>(_tempList2), other, otherDirection);
                            if (_seenHints.Add(otherHint)) hints.Add(otherHint);
                        }
                    }
                    _grid[cell.x, cell.y] = _savedGrid[cell.x, cell.y];
                }
                foreach (var cell in _tempList) _grid[cell.x, cell.y] = -1;
            }
            _seenHints.Clear();
            _grid.CopyFrom(_savedGrid);
        }
        _grid.CopyFrom(_savedGrid);
        return hints.Count > 0;
    }
}
