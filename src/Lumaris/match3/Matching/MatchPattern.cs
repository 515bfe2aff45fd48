using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lumaris.Match3;

/// <summary>
/// A shape that must hold one colour on all its true cells, tried in its rotated and mirrored forms, and the
/// special piece its match creates.
/// </summary>
public sealed class MatchPattern
{
    public string name = "";
    public MultiBoolArray grid = new(3, 3);
    public bool shouldRotate90Degrees = true;
    public bool shouldRotate180Degrees = true;
    public bool shouldRotate270Degrees = true;
    public bool shouldMirror = true;
    public DestroyMethod destroyType = DestroyMethod.Default;

    /// <summary>The forms to try, in order: grid, mirror, R90, its mirror, R180, its mirror, R270, its mirror.</summary>
    public List<MultiBoolArray> rotations = new();

    // The scan layouts of the forms, made again when the forms have changed.
    private PatternForm[] _scanForms = Array.Empty<PatternForm>();

    /// <summary>The scan layouts of <see cref="rotations"/>, in the same order.</summary>
    internal PatternForm[] ScanForms
    {
        get
        {
            var forms = _scanForms;
            var shapes = rotations;
            bool current = forms.Length == shapes.Count;
            for (int f = 0; current && f < forms.Length; f++) current = forms[f].Describes(shapes[f]);
            if (current) return forms;
            forms = new PatternForm[shapes.Count];
            for (int f = 0; f < forms.Length; f++) forms[f] = new PatternForm(shapes[f]);
            _scanForms = forms;
            return forms;
        }
    }

    /// <summary>Computes the forms once; a missing or empty grid is logged and leaves no form.</summary>
    public void PrecalculateRotations()
    {
        rotations.Clear();
        if (grid == null) { Match3Log.Error("MatchPattern: grid is null"); return; }
        if (grid.width == 0) { Match3Log.Error("MatchPattern: grid has 0 Width"); return; }
        if (grid.height == 0) { Match3Log.Error("MatchPattern: grid has 0 Height"); return; }

        AddForm(grid);
        var r90 = Rotate90Degrees(grid);
        if (shouldRotate90Degrees) AddForm(r90);
        var r180 = Rotate90Degrees(r90);
        if (shouldRotate180Degrees) AddForm(r180);
        var r270 = Rotate90Degrees(r180);
        if (shouldRotate270Degrees) AddForm(r270);
    }

    private void AddForm(MultiBoolArray form)
    {
        rotations.Add(form);
        if (shouldMirror) rotations.Add(ReflectPattern(form));
    }

    /// <summary>R[x, y] = P[w − 1 − y, x]; the result is h wide and w high.</summary>
    public static MultiBoolArray Rotate90Degrees(MultiBoolArray p)
    {
        if (p == null)
        {
            Match3Log.Error("MatchPattern: grid is null");
            throw new ArgumentNullException(nameof(p));
        }
        int w = p.width, h = p.height;
        var r = new MultiBoolArray(h, w);
        for (int x = 0; x < h; x++)
            for (int y = 0; y < w; y++)
                r[x, y] = p[w - 1 - y, x];
        return r;
    }

    /// <summary>M[x, y] = P[w − 1 − x, y]: left and right exchanged.</summary>
    public static MultiBoolArray ReflectPattern(MultiBoolArray p)
    {
        if (p == null)
        {
            Match3Log.Error("MatchPattern: Grid is null");
            throw new ArgumentNullException(nameof(p));
        }
        int w = p.width, h = p.height;
        var m = new MultiBoolArray(w, h);
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                m[x, y] = p[w - 1 - x, y];
        return m;
    }

    public int CountOfRelevantElements()
    {
        int n = 0;
        foreach (bool cell in grid.values)
            if (cell) n++;
        return n;
    }

    /// <summary>A shape from text rows: '#' (or 'X') is a true cell, anything else false. Row 0 is the top.</summary>
    public static MultiBoolArray GridFromRows(IReadOnlyList<string> rows)
    {
        if (rows == null || rows.Count == 0) return new MultiBoolArray(0, 0);
        int w = rows.Max(r => r?.Length ?? 0), h = rows.Count;
        var g = new MultiBoolArray(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < (rows[y]?.Length ?? 0); x++)
                g[x, y] = rows[y][x] is '#' or 'X' or 'x';
        return g;
    }
}

/// <summary>An ordered list of match patterns (earlier wins) and the basic pattern that tells whether any match stands.</summary>
public sealed class MatchPatternsConfig
{
    public List<MatchPattern> patterns = new();
    public MatchPattern basicPattern;
    private Dictionary<int, MatchPattern> _knownPatterns;
    private bool _rotationsReady;
    private readonly object _rotationsLock = new();

    /// <summary>Index in <see cref="patterns"/> → pattern.</summary>
    public Dictionary<int, MatchPattern> knownPatterns
    {
        get
        {
            if (_knownPatterns != null) return _knownPatterns;
            var map = new Dictionary<int, MatchPattern>(patterns.Count);
            for (int i = 0; i < patterns.Count; i++) map[i] = patterns[i];
            _knownPatterns = map;
            return map;
        }
    }

    /// <summary>Computes the forms of every pattern once.</summary>
    public void PrecalculateRotations()
    {
        // A loaded catalogue is shared by the levels of every thread: the first one fills the rotations.
        if (Volatile.Read(ref _rotationsReady)) return;
        lock (_rotationsLock)
        {
            if (_rotationsReady) return;
            foreach (var pattern in patterns)
                pattern?.PrecalculateRotations();
            if (basicPattern != null && !patterns.Contains(basicPattern)) basicPattern.PrecalculateRotations();
            Volatile.Write(ref _rotationsReady, true);
        }
    }

    // ---- Asset format ----
    // { "basicPattern": "three", "patterns": [ { "name": "three", "rows": ["###"], "shouldRotate90Degrees": true, ... } ] }

    private sealed class PatternAsset
    {
        public string name = "";
        public List<string> rows = new();
        public bool shouldRotate90Degrees = true;
        public bool shouldRotate180Degrees = true;
        public bool shouldRotate270Degrees = true;
        public bool shouldMirror = true;
        public DestroyMethod destroyType = DestroyMethod.Default;
    }

    private sealed class PatternsAsset
    {
        public string basicPattern = null;
        public List<PatternAsset> patterns = new();
    }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// Reads a pattern asset; the basic pattern is named and must be one of the list. Throws
    /// <see cref="InvalidDataException"/> for malformed text, an empty shape or an unknown basic pattern.
    /// </summary>
    public static MatchPatternsConfig FromJson(string json, bool requireBasicPattern)
    {
        PatternsAsset asset;
        try
        {
            asset = JsonSerializer.Deserialize<PatternsAsset>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("MatchPatternsConfig: the pattern asset is not valid JSON: " + e.Message, e);
        }
        if (asset?.patterns == null || asset.patterns.Count == 0)
            throw new InvalidDataException("MatchPatternsConfig: the pattern asset lists no pattern");
        var config = new MatchPatternsConfig();
        foreach (var p in asset.patterns)
        {
            if (p == null) continue;
            var grid = MatchPattern.GridFromRows(p.rows);
            if (grid.width == 0 || grid.height == 0 || !grid.values.Any(v => v))
                throw new InvalidDataException($"MatchPatternsConfig: pattern '{p.name}' has an empty shape");
            config.patterns.Add(new MatchPattern
            {
                name = p.name ?? "",
                grid = grid,
                shouldRotate90Degrees = p.shouldRotate90Degrees,
                shouldRotate180Degrees = p.shouldRotate180Degrees,
                shouldRotate270Degrees = p.shouldRotate270Degrees,
                shouldMirror = p.shouldMirror,
                destroyType = p.destroyType,
            });
        }
        if (!string.IsNullOrEmpty(asset.basicPattern))
        {
            config.basicPattern = config.patterns.FirstOrDefault(p => p.name == asset.basicPattern)
                ?? throw new InvalidDataException($"MatchPatternsConfig: basic pattern '{asset.basicPattern}' is not in the list");
        }
        else if (requireBasicPattern)
        {
            throw new InvalidDataException("MatchPatternsConfig: the pattern asset names no basic pattern");
        }
        return config;
    }
}

/// <summary>One match: the pattern that fitted, its cells in scan order, the special's cell and the colour.</summary>
public struct Match
{
    public int patternId;
    public List<GridPosition> positions;
    public GridPosition spawnPosition;
    public int matchableId;

    public Match(int patternId, List<GridPosition> positions, GridPosition spawnPosition, int matchableId)
    {
        this.patternId = patternId;
        this.positions = positions;
        this.spawnPosition = spawnPosition;
        this.matchableId = matchableId;
    }
}
