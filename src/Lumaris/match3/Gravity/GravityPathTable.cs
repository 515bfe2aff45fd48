using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Lumaris.Match3;

/// <summary>Makes the paths of the run it handed over, on the first read of the table.</summary>
internal interface IGravityPathSource
{
    void BuildPaths();
}

/// <summary>
/// The paths of one gravity run by the cell each ends in, enumerated in the order the run handed them over. Looks a
/// cell up by its index instead of hashing it, and reuses its arrays from run to run. A run may hand its paths over
/// unmade: they are made when the table is first read.
/// </summary>
public sealed class GravityPathTable : IReadOnlyDictionary<GridPosition, GravityPath>
{
    private int _width;
    private int _height;
    private GridPosition[] _keys = Array.Empty<GridPosition>();
    private GravityPath[] _values = Array.Empty<GravityPath>();
    // By cell index (x * height + y): the entry of the path ending there + 1, 0 for none.
    private int[] _entryAt = Array.Empty<int>();
    private int _count;
    private IGravityPathSource _pending;

    public GravityPathTable(int width, int height) => Resize(width, height);

    /// <summary>Makes room for a board of the given size; the table is emptied.</summary>
    internal void Resize(int width, int height)
    {
        Clear();
        int cells = width * height;
        _width = width;
        _height = height;
        if (_entryAt.Length == cells) return;
        _keys = new GridPosition[cells];
        _values = new GravityPath[cells];
        _entryAt = new int[cells];
    }

    /// <summary>Adds the path ending in a cell that holds none yet.</summary>
    internal void Add(int cell, GridPosition end, GravityPath path)
    {
        if (_entryAt[cell] != 0) throw new ArgumentException($"GravityPathTable: a path already ends in {end}");
        _keys[_count] = end;
        _values[_count] = path;
        _entryAt[cell] = ++_count;
    }

    internal void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            var key = _keys[i];
            _entryAt[key.x * _height + key.y] = 0;
            _values[i] = null;
        }
        _count = 0;
    }

    /// <summary>The path at a position in the handed-over order, among those made.</summary>
    internal GravityPath ValueAt(int index) => _values[index];

    /// <summary>The paths made so far, without making those handed over unmade.</summary>
    internal int BuiltCount => _count;

    /// <summary>The source makes the paths when the table is next read.</summary>
    internal void SetPending(IGravityPathSource source) => _pending = source;

    /// <summary>Forgets paths handed over unmade; whether there were any.</summary>
    internal bool DropPending()
    {
        if (_pending == null) return false;
        _pending = null;
        return true;
    }

    private void EnsureBuilt()
    {
        var source = _pending;
        if (source == null) return;
        _pending = null;
        source.BuildPaths();
    }

    public int Count
    {
        get
        {
            EnsureBuilt();
            return _count;
        }
    }

    private int EntryOf(GridPosition cell)
    {
        EnsureBuilt();
        return (uint)cell.x < (uint)_width && (uint)cell.y < (uint)_height ? _entryAt[cell.x * _height + cell.y] - 1 : -1;
    }

    public GravityPath this[GridPosition key]
    {
        get
        {
            int e = EntryOf(key);
            if (e < 0) throw new KeyNotFoundException($"GravityPathTable: no path ends in {key}");
            return _values[e];
        }
    }

    public bool ContainsKey(GridPosition key) => EntryOf(key) >= 0;

    public bool TryGetValue(GridPosition key, [MaybeNullWhen(false)] out GravityPath value)
    {
        int e = EntryOf(key);
        value = e >= 0 ? _values[e] : null;
        return e >= 0;
    }

    public IEnumerable<GridPosition> Keys
    {
        get
        {
            EnsureBuilt();
            return KeysMade();
        }
    }

    private IEnumerable<GridPosition> KeysMade()
    {
        for (int i = 0; i < _count; i++) yield return _keys[i];
    }

    public IEnumerable<GravityPath> Values
    {
        get
        {
            EnsureBuilt();
            return ValuesMade();
        }
    }

    private IEnumerable<GravityPath> ValuesMade()
    {
        for (int i = 0; i < _count; i++) yield return _values[i];
    }

    public Enumerator GetEnumerator()
    {
        EnsureBuilt();
        return new(this);
    }
    IEnumerator<KeyValuePair<GridPosition, GravityPath>> IEnumerable<KeyValuePair<GridPosition, GravityPath>>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<KeyValuePair<GridPosition, GravityPath>>
    {
        private readonly GravityPathTable _table;
        private int _index;

        internal Enumerator(GravityPathTable table)
        {
            _table = table;
            _index = -1;
        }

        public readonly KeyValuePair<GridPosition, GravityPath> Current => new(_table._keys[_index], _table._values[_index]);
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++_index < _table._count;
        public void Reset() => _index = -1;
        public readonly void Dispose() { }
    }
}
