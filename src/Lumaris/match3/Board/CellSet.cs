using System.Collections;

namespace Lumaris.Match3;

/// <summary>
/// A set of board cells with constant-time add, remove and test. It enumerates in board order (x outer, y inner),
/// so every rule that walks it sees the same order whatever the history of the set, and enumerating allocates nothing.
/// </summary>
public sealed class CellSet : IReadOnlyCollection<GridPosition>
{
    private const int W = Match3Constants.BOARD_WIDTH;
    private const int H = Match3Constants.BOARD_HEIGHT;
    private readonly bool[] _cells = new bool[W * H];
    private int _count;

    public CellSet() { }

    public CellSet(IEnumerable<GridPosition> cells)
    {
        foreach (var cell in cells) Add(cell);
    }

    public int Count => _count;

    private static bool OnBoard(int x, int y) => (uint)x < W && (uint)y < H;

    /// <summary>Adds a cell; false when already present or off the board.</summary>
    public bool Add(GridPosition cell) => Add(cell.x, cell.y);

    public bool Add(int x, int y)
    {
        if (!OnBoard(x, y)) return false;
        ref bool slot = ref _cells[y + H * x];
        if (slot) return false;
        slot = true;
        _count++;
        return true;
    }

    public bool Remove(GridPosition cell) => Remove(cell.x, cell.y);

    public bool Remove(int x, int y)
    {
        if (!OnBoard(x, y)) return false;
        ref bool slot = ref _cells[y + H * x];
        if (!slot) return false;
        slot = false;
        _count--;
        return true;
    }

    public bool Contains(GridPosition cell) => Contains(cell.x, cell.y);

    public bool Contains(int x, int y) => OnBoard(x, y) && _cells[y + H * x];

    public void Clear()
    {
        Array.Clear(_cells);
        _count = 0;
    }

    /// <summary>Makes this set hold exactly the cells of another.</summary>
    public void CopyFrom(CellSet other)
    {
        Array.Copy(other._cells, _cells, _cells.Length);
        _count = other._count;
    }

    public Enumerator GetEnumerator() => new Enumerator(this);
    IEnumerator<GridPosition> IEnumerable<GridPosition>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<GridPosition>
    {
        private readonly CellSet _set;
        private int _index;

        internal Enumerator(CellSet set)
        {
            _set = set;
            _index = -1;
        }

        public GridPosition Current => new GridPosition(_index / H, _index % H);
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var cells = _set._cells;
            while (++_index < cells.Length)
                if (cells[_index]) return true;
            return false;
        }

        public void Reset() => _index = -1;
        public void Dispose() { }
    }
}
