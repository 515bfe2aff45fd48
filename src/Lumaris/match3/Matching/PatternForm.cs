namespace Lumaris.Match3;

/// <summary>
/// One form of a match pattern laid out for scanning: the row offsets of its true cells, column by column, each
/// column top to bottom (the order a placement's cells are listed in). Remembers the shape it was made from, so a
/// form whose shape has been changed since is made again.
/// </summary>
internal sealed class PatternForm
{
    public readonly MultiBoolArray source;
    public readonly int width;
    public readonly int height;
    /// <summary>Column k's true cells are <see cref="rows"/>[columnStart[k] .. columnStart[k + 1]).</summary>
    public readonly int[] columnStart;
    public readonly int[] rows;
    /// <summary>Each true cell's (column, row) offset from the top-left cell, in the same order as <see cref="rows"/>.</summary>
    public readonly GridPosition[] cells;
    /// <summary>A straight line of true cells (one row or one column): its scan finds the first placement in scan order.</summary>
    public readonly bool isLine;
    /// <summary>The longest run of true cells along one row, and down one column: any placement holds such runs of one colour.</summary>
    public readonly int rowRun;
    public readonly int columnRun;
    private readonly bool[] _shape;

    public PatternForm(MultiBoolArray form)
    {
        source = form;
        width = form.width;
        height = form.height;
        _shape = (bool[])form.values.Clone();
        columnStart = new int[width + 1];
        var list = new List<int>(width * height);
        bool full = true;
        for (int k = 0; k < width; k++)
        {
            columnStart[k] = list.Count;
            for (int row = 0; row < height; row++)
            {
                if (form.values[k + row * width]) list.Add(row);
                else full = false;
            }
        }
        columnStart[width] = list.Count;
        rows = list.ToArray();
        cells = new GridPosition[rows.Length];
        for (int k = 0; k < width; k++)
            for (int r = columnStart[k]; r < columnStart[k + 1]; r++) cells[r] = new GridPosition(k, rows[r]);
        for (int row = 0; row < height; row++)
            for (int k = 0, run = 0; k < width; k++)
            {
                run = form.values[k + row * width] ? run + 1 : 0;
                rowRun = Math.Max(rowRun, run);
            }
        for (int k = 0; k < width; k++)
            for (int row = 0, run = 0; row < height; row++)
            {
                run = form.values[k + row * width] ? run + 1 : 0;
                columnRun = Math.Max(columnRun, run);
            }
        isLine = full && width > 0 && height > 0 && (width == 1 || height == 1);
    }

    private ScanLayout _layout;

    /// <summary>The form's cells as bit offsets on a board of the given size, and its placements' starts on it.</summary>
    public ScanLayout Layout(int boardWidth, int boardHeight)
    {
        var layout = _layout;
        if (layout != null && layout.boardWidth == boardWidth && layout.boardHeight == boardHeight) return layout;
        // Made whole before it is published: levels on other threads may read the same form.
        layout = new ScanLayout(this, boardWidth, boardHeight);
        _layout = layout;
        return layout;
    }

    /// <summary>Still the form of <paramref name="form"/> as it is now.</summary>
    public bool Describes(MultiBoolArray form) =>
        ReferenceEquals(form, source) && form.width == width && form.height == height && form.values.AsSpan().SequenceEqual(_shape);
}

/// <summary>
/// A form on a board of one size, cells numbered y × board width + x: each true cell's offset from the placement's
/// top-left cell, and every top-left cell where the form fits on the board.
/// </summary>
internal sealed class ScanLayout
{
    public readonly int boardWidth;
    public readonly int boardHeight;
    public readonly int[] shifts;
    public readonly UInt128 boardStarts;
    /// <summary>Every offset is below 64: the planes shift by them a word at a time.</summary>
    public readonly bool narrowShifts;

    public ScanLayout(PatternForm form, int boardWidth, int boardHeight)
    {
        this.boardWidth = boardWidth;
        this.boardHeight = boardHeight;
        shifts = new int[form.rows.Length];
        for (int k = 0; k < form.width; k++)
            for (int r = form.columnStart[k]; r < form.columnStart[k + 1]; r++)
                shifts[r] = form.rows[r] * boardWidth + k;
        narrowShifts = true;
        foreach (int shift in shifts) narrowShifts &= (uint)shift < 64;
        int lastX = boardWidth - form.width, lastY = boardHeight - form.height;
        if (lastX < 0 || lastY < 0 || boardWidth * boardHeight > 128) return;
        ulong row = lastX >= 63 ? ulong.MaxValue : (1UL << (lastX + 1)) - 1;
        for (int y = 0; y <= lastY; y++) boardStarts |= (UInt128)row << (y * boardWidth);
    }
}
