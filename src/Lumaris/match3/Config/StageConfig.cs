using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lumaris.Match3;

/// <summary>
/// One stage: cell contents, random-fill weights, moves, goals, treasures, teleports and balancing settings.
/// The nine public fields form the stage JSON; the id is the first 8 hex digits of the MD5 of the minimal JSON.
/// </summary>
/// <remarks>
/// The stage loader (<see cref="FromJson"/>) refuses a file whose counts leave these ranges, since the level sizes
/// its records by them (the shipped stages stay far inside):
/// <list type="bullet">
/// <item><c>numberOfMoves</c>: 0 (no move limit) to <see cref="MAX_MOVES"/>.</item>
/// <item><c>gridTiles</c>: at most <see cref="MAX_LISTED_CELLS"/> entries (a cell may be listed again; the later entry wins).</item>
/// <item><c>piecesProbability</c>: at most <see cref="MAX_PIECE_WEIGHTS"/> entries, each <c>limitOnBoard</c> 0 to the board's cells.</item>
/// <item><c>collectGoals</c>: at most <see cref="MAX_GOALS"/> goals, each <c>amount</c> 0 to <see cref="MAX_GOAL_AMOUNT"/>.</item>
/// <item><c>collectTreasures</c>: at most one per board cell, each on at most one position per cell.</item>
/// <item><c>teleportEntries</c>: at most one per board cell.</item>
/// <item>Grid coordinates: within ±<see cref="MAX_COORDINATE"/>.</item>
/// </list>
/// The board itself is always <see cref="Match3Constants.BOARD_WIDTH"/> × <see cref="Match3Constants.BOARD_HEIGHT"/> cells;
/// cells listed off it are left out.
/// </remarks>
public sealed class StageConfig
{
    public int id;
    public List<TileEntry> gridTiles = new();
    public List<PieceProbabilityEntry> piecesProbability = new();
    public int goalPontuation;
    public int numberOfMoves;
    public List<GoalCollectPieceEntry> collectGoals = new();
    public List<TreasureEntry> collectTreasures = new();
    /// <summary>Teleport pairs; null when the stage has none.</summary>
    public List<TeleportEntry> teleportEntries;
    public DynamicBalancingConfig DynamicBalancing = new();

    private bool _isHardLevel;
    private string _stageJson;
    private string _uniqueId;
    private List<TileEntry> _fullGridTiles;

    /// <summary>
    /// The lists the stage file left out (or wrote as null): read as empty, but kept out of the minimal JSON while
    /// they stay empty, so the stage id is the one of the file as written.
    /// </summary>
    internal HashSet<string> leftOutLists;

    internal bool IsLeftOut<T>(string member, List<T> list) =>
        leftOutLists != null && leftOutLists.Contains(member) && (list == null || list.Count == 0);

    /// <summary>The asset name (file name without extension); not part of the stage JSON.</summary>
    [JsonIgnore]
    public string name { get; set; } = "";

    /// <summary>The full list of 99 cells, element y + 9x being cell (x, y).</summary>
    [JsonIgnore]
    public List<TileEntry> fullGridTiles
    {
        get
        {
            if (_fullGridTiles == null) RebuildTiles();
            return _fullGridTiles;
        }
    }

    /// <summary>Rebuilds the full cell list from <see cref="gridTiles"/>; a later entry for a cell wins.</summary>
    public void RebuildTiles()
    {
        const int w = Match3Constants.BOARD_WIDTH, h = Match3Constants.BOARD_HEIGHT;
        var byCell = new TileEntry[w * h];
        if (gridTiles != null)
        {
            foreach (var tile in gridTiles)
            {
                // Cells off the board are not part of the stage (and must not alias a board cell's key).
                if (tile == null || tile.x < 0 || tile.x >= w || tile.y < 0 || tile.y >= h) continue;
                byCell[GetGridTileIndex(tile.x, tile.y)] = tile;
            }
        }
        var full = new List<TileEntry>(w * h);
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                full.Add(byCell[GetGridTileIndex(x, y)] ?? new TileEntry(x, y));
        _fullGridTiles = full;
    }

    public static int GetGridTileIndex(int x, int y) => y + Match3Constants.BOARD_HEIGHT * x;

    /// <summary>The cell (x, y) of the full list; the caller passes a board cell.</summary>
    public TileEntry GetGridTile(int x, int y) => fullGridTiles[GetGridTileIndex(x, y)];

    public bool IsHardLevel() => _isHardLevel;
    public void SetHardLevel(bool value) => _isHardLevel = value;

    /// <summary>The cached stage id without computing it (null when never computed).</summary>
    public string GetStageHash() => _uniqueId;

    private DynamicBalancingConfig Balancing => DynamicBalancing ??= new DynamicBalancingConfig();

    public bool HasDoubleFruit() => Balancing.DoubleFruitEnabled;
    public void SetDoubleFruit(bool value) => Balancing.DoubleFruitEnabled = value;
    public bool HasMissingFruit() => Balancing.MissingFruitEnabled;
    public void SetMissingFruit(bool value) => Balancing.MissingFruitEnabled = value;
    public void SetMovesThreshold(int value) => Balancing.MovesThreshold = value;
    public void SetDelayedMovesThreshold(int value) => Balancing.DelayedMovesThreshold = value;
    public void SetMinimumDropProbability(int value) => Balancing.MinimumDropProbability = value;

    /// <summary>
    /// The minimal JSON: compact, members in declaration order, false booleans, nulls and members equal to a
    /// fresh default (balancing record, (0, 0) positions) left out; numbers in invariant text. Cached.
    /// </summary>
    public string GetMinimumJson(bool forceRegenerate)
    {
        if (!string.IsNullOrEmpty(_stageJson) && !forceRegenerate) return _stageJson;
        _stageJson = StageJson.WriteMinimal(this);
        return _stageJson;
    }

    /// <summary>The stage id: the first 8 lower-case hex digits of the MD5 of the minimal JSON. Cached.</summary>
    public string GetGameLevelConfigId(bool forceRegenerate)
    {
        if (!string.IsNullOrEmpty(_uniqueId) && !forceRegenerate) return _uniqueId;
        _uniqueId = HashUtils.GetMD5Hash(GetMinimumJson(forceRegenerate)).Substring(0, 8);
        return _uniqueId;
    }

    /// <summary>Restores the id and JSON stored with a shipped stage, so it answers with its authored id.</summary>
    public void SetStoredIdentity(string stageJson, string uniqueId)
    {
        _stageJson = stageJson;
        _uniqueId = uniqueId;
    }

    public static string FieldsToCSV() =>
        string.Format(CultureInfo.InvariantCulture, "gameLevelConfigId, stageName, numberOfMoves, hardLevel, {0}",
            DynamicBalancingConfig.FieldsToCSV());

    public string ValuesToCSV() =>
        string.Format(CultureInfo.InvariantCulture, "{0}, {1}, {2}, {3}, {4}",
            _uniqueId ?? "", name, numberOfMoves, _isHardLevel, Balancing.ValuesToCSV());

    // ---- Stage files ----

    /// <summary>
    /// Reads a stage file. Absent members keep their defaults; a stage without balancing gets a default record;
    /// a cell without "piecesId" reads as four empty layers (with a warning). Throws
    /// <see cref="InvalidDataException"/> for text that is not a stage and for a count outside its range (see the
    /// class remarks).
    /// </summary>
    public static StageConfig FromJson(string json, string stageName = "")
    {
        StageConfig stage;
        try
        {
            stage = JsonSerializer.Deserialize<StageConfig>(json, StageJson.ReadOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"StageConfig: stage '{stageName}' is not valid stage JSON: {e.Message}", e);
        }
        if (stage == null) throw new InvalidDataException($"StageConfig: stage '{stageName}' is empty");
        stage.leftOutLists = LeftOutLists(json);
        stage.name = stageName ?? "";
        stage.Normalise();
        return stage;
    }

    private static readonly string[] ListMembers = { "gridTiles", "piecesProbability", "collectGoals", "collectTreasures", "teleportEntries" };

    private static HashSet<string> LeftOutLists(string json)
    {
        var leftOut = new HashSet<string>(StringComparer.Ordinal);
        using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) return leftOut;
        foreach (string member in ListMembers)
        {
            bool present = false;
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (string.Equals(p.Name, member, StringComparison.OrdinalIgnoreCase) && p.Value.ValueKind != JsonValueKind.Null) present = true;
            }

            if (!present) leftOut.Add(member);
        }

        return leftOut;
    }

    /// <summary>Like <see cref="FromJson"/>, but logs the problem and answers null instead of throwing.</summary>
    public static StageConfig TryFromJson(string json, string stageName = "")
    {
        try
        {
            return FromJson(json, stageName);
        }
        catch (InvalidDataException e)
        {
            Match3Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>The stage file as the stage editor writes it: all nine members, listing only cells that need it.</summary>
    public string ToJson() => StageJson.WriteFull(this);

    /// <summary>The most moves a stage file may give a level.</summary>
    public const int MAX_MOVES = 999;
    /// <summary>The cells of the board.</summary>
    public const int BOARD_CELLS = Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT;
    /// <summary>The most cell entries a stage file may list.</summary>
    public const int MAX_LISTED_CELLS = 4 * BOARD_CELLS;
    /// <summary>The most random-fill weights a stage file may list.</summary>
    public const int MAX_PIECE_WEIGHTS = 64;
    /// <summary>The most collect goals a stage file may list.</summary>
    public const int MAX_GOALS = 16;
    /// <summary>The most pieces one collect goal may ask for.</summary>
    public const int MAX_GOAL_AMOUNT = 9999;

    // A count out of range is refused here, with what it is and the range, not met later as a level that cannot start.
    private void CheckCount(long value, long min, long max, string what)
    {
        if (value < min || value > max)
        {
            throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                "StageConfig: stage '{0}' has {1} {2}, outside {3}..{4}", name, what, value, min, max));
        }
    }

    private void CheckCounts()
    {
        CheckCount(numberOfMoves, 0, MAX_MOVES, "numberOfMoves");
        CheckCount(gridTiles?.Count ?? 0, 0, MAX_LISTED_CELLS, "a gridTiles count of");
        CheckCount(piecesProbability?.Count ?? 0, 0, MAX_PIECE_WEIGHTS, "a piecesProbability count of");
        foreach (var weight in piecesProbability ?? new List<PieceProbabilityEntry>())
        {
            if (weight != null) CheckCount(weight.limitOnBoard, 0, BOARD_CELLS, $"a limitOnBoard of piece {weight.pieceId} of");
        }
        CheckCount(collectGoals?.Count ?? 0, 0, MAX_GOALS, "a collectGoals count of");
        foreach (var goal in collectGoals ?? new List<GoalCollectPieceEntry>())
        {
            if (goal != null) CheckCount(goal.amount, 0, MAX_GOAL_AMOUNT, $"a goal amount of piece {goal.pieceId} of");
        }
        CheckCount(collectTreasures?.Count ?? 0, 0, BOARD_CELLS, "a collectTreasures count of");
        for (int i = 0; i < (collectTreasures?.Count ?? 0); i++)
        {
            var positions = collectTreasures[i]?.positions;
            CheckCount(positions?.Count ?? 0, 0, BOARD_CELLS, $"a position count of treasure {i} of");
        }
        CheckCount(teleportEntries?.Count ?? 0, 0, BOARD_CELLS, "a teleportEntries count of");
    }

    private void Normalise()
    {
        CheckCounts();
        gridTiles ??= new List<TileEntry>();
        gridTiles.RemoveAll(t => t == null);
        foreach (var tile in gridTiles)
        {
            if (tile.piecesId == null)
            {
                Match3Log.Warning($"StageConfig: cell ({tile.x},{tile.y}) of stage '{name}' has no piecesId; read as four empty layers");
                tile.piecesId = new List<int> { -1, -1, -1, -1 };
            }
        }
        piecesProbability ??= new List<PieceProbabilityEntry>();
        piecesProbability.RemoveAll(p => p == null);
        collectGoals ??= new List<GoalCollectPieceEntry>();
        collectGoals.RemoveAll(g => g == null);
        collectTreasures ??= new List<TreasureEntry>();
        collectTreasures.RemoveAll(t => t == null);
        for (int i = 0; i < collectTreasures.Count; i++)
        {
            var t = collectTreasures[i];
            t.positions ??= new List<GridPositionF>();
            t.positions.RemoveAll(p => p == null);
            t.center ??= new GridPositionF();
            t.dimension ??= new GridPositionF();
            CheckCoordinates(t.center, $"treasure {i} centre");
            CheckCoordinates(t.dimension, $"treasure {i} dimension");
            foreach (var p in t.positions) CheckCoordinates(p, $"treasure {i} position");
        }
        if (teleportEntries != null)
        {
            teleportEntries.RemoveAll(t => t == null);
            for (int i = 0; i < teleportEntries.Count; i++)
            {
                var t = teleportEntries[i];
                t.teleportIn ??= new GridPositionF();
                t.teleportOut ??= new GridPositionF();
                CheckCoordinates(t.teleportIn, $"teleport {i} in");
                CheckCoordinates(t.teleportOut, $"teleport {i} out");
            }
        }
        DynamicBalancing ??= new DynamicBalancingConfig();
    }

    /// <summary>The largest grid coordinate a stage may name; far beyond any board, far inside a float's range.</summary>
    public const float MAX_COORDINATE = 10000f;

    // A number too large for a float reads as infinity: refused here, with what it is, not later at level start.
    private void CheckCoordinates(GridPositionF p, string what)
    {
        if (!float.IsFinite(p.x) || !float.IsFinite(p.y) || Math.Abs(p.x) > MAX_COORDINATE || Math.Abs(p.y) > MAX_COORDINATE)
        {
            throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                "StageConfig: stage '{0}' has a {1} of ({2}, {3}), outside -{4}..{4}", name, what, p.x, p.y, MAX_COORDINATE));
        }
    }
}

/// <summary>Writers and reader settings of the stage JSON.</summary>
internal static class StageJson
{
    internal static readonly JsonSerializerOptions ReadOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static string WriteMinimal(StageConfig stage) => Write(stage, minimal: true);

    public static string WriteFull(StageConfig stage) => Write(stage, minimal: false);

    private static string Write(StageConfig s, bool minimal)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = !minimal }))
        {
            w.WriteStartObject();
            w.WriteNumber("id", s.id);
            List<TileEntry> tiles = s.gridTiles;
            if (!minimal && tiles != null)
            {
                // The editor lists only the cells that hold anything, in order of x, then y.
                tiles = tiles.Where(t => t.ShouldSerialize()).OrderBy(t => t.x).ThenBy(t => t.y).ToList();
            }
            WriteList(w, s, "gridTiles", tiles, minimal, WriteTile);
            WriteList(w, s, "piecesProbability", s.piecesProbability, minimal, (w2, p, _) =>
            {
                w2.WriteStartObject();
                w2.WriteNumber("pieceId", p.pieceId);
                w2.WriteNumber("probability", p.probability);
                w2.WriteNumber("limitOnBoard", p.limitOnBoard);
                w2.WriteNumber("randomMultiplier", p.randomMultiplier);
                w2.WriteEndObject();
            });
            w.WriteNumber("goalPontuation", s.goalPontuation);
            w.WriteNumber("numberOfMoves", s.numberOfMoves);
            WriteList(w, s, "collectGoals", s.collectGoals, minimal, (w2, g, _) =>
            {
                w2.WriteStartObject();
                w2.WriteNumber("pieceId", g.pieceId);
                w2.WriteNumber("amount", g.amount);
                w2.WriteEndObject();
            });
            WriteList(w, s, "collectTreasures", s.collectTreasures, minimal, WriteTreasure);
            WriteList(w, s, "teleportEntries", s.teleportEntries, minimal, (w2, t, m) =>
            {
                w2.WriteStartObject();
                WritePositionMember(w2, "teleportIn", t.teleportIn, m);
                WritePositionMember(w2, "teleportOut", t.teleportOut, m);
                w2.WriteEndObject();
            });
            var b = s.DynamicBalancing;
            if (b == null)
            {
                if (!minimal) w.WriteNull("DynamicBalancing");
            }
            else if (!minimal || !b.Equals(new DynamicBalancingConfig()))
            {
                w.WriteStartObject("DynamicBalancing");
                w.WriteNumber("MovesThreshold", b.MovesThreshold);
                w.WriteNumber("DelayedMovesThreshold", b.DelayedMovesThreshold);
                WriteBool(w, "MissingFruitEnabled", b.MissingFruitEnabled, minimal);
                WriteBool(w, "DoubleFruitEnabled", b.DoubleFruitEnabled, minimal);
                w.WriteNumber("MinimumDropProbability", b.MinimumDropProbability);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteList<T>(Utf8JsonWriter w, StageConfig s, string name, List<T> list, bool minimal, Action<Utf8JsonWriter, T, bool> writeItem)
    {
        if (minimal && s != null && s.IsLeftOut(name, list)) return;
        if (list == null)
        {
            if (!minimal) w.WriteNull(name);
            return;
        }
        w.WriteStartArray(name);
        foreach (var item in list)
        {
            if (item == null) w.WriteNullValue();
            else writeItem(w, item, minimal);
        }
        w.WriteEndArray();
    }

    private static void WriteBool(Utf8JsonWriter w, string name, bool value, bool minimal)
    {
        if (value || !minimal) w.WriteBoolean(name, value);
    }

    private static void WriteTile(Utf8JsonWriter w, TileEntry t, bool minimal)
    {
        w.WriteStartObject();
        if (t.piecesId != null)
        {
            w.WriteStartArray("piecesId");
            foreach (int id in t.piecesId) w.WriteNumberValue(id);
            w.WriteEndArray();
        }
        else if (!minimal)
        {
            w.WriteNull("piecesId");
        }
        WriteBool(w, "isSpawner", t.isSpawner, minimal);
        WriteBool(w, "isNoDrinkSpawner", t.isNoDrinkSpawner, minimal);
        WriteBool(w, "isVanish", t.isVanish, minimal);
        WriteBool(w, "isEmpty", t.isEmpty, minimal);
        WriteBool(w, "isBubbleSpawner", t.isBubbleSpawner, minimal);
        WriteBool(w, "isBubbleVanish", t.isBubbleVanish, minimal);
        w.WriteNumber("isSpotlightVisual", t.isSpotlightVisual);
        w.WriteNumber("isSpotlightInput", t.isSpotlightInput);
        w.WriteNumber("x", t.x);
        w.WriteNumber("y", t.y);
        w.WriteEndObject();
    }

    private static void WriteTreasure(Utf8JsonWriter w, TreasureEntry t, bool minimal)
    {
        w.WriteStartObject();
        w.WriteNumber("treasureConfigId", t.treasureConfigId);
        WritePositionMember(w, "center", t.center, minimal);
        WriteList(w, null, "positions", t.positions, minimal, (w2, p, _) => WritePosition(w2, p));
        w.WriteNumber("rotation", t.rotation);
        WriteBool(w, "flip", t.flip, minimal);
        WritePositionMember(w, "dimension", t.dimension, minimal);
        w.WriteEndObject();
    }

    private static readonly GridPositionF Origin = new();

    private static void WritePositionMember(Utf8JsonWriter w, string name, GridPositionF p, bool minimal)
    {
        if (p == null)
        {
            if (!minimal) w.WriteNull(name);
            return;
        }
        if (minimal && p.Equals(Origin)) return;
        w.WritePropertyName(name);
        WritePosition(w, p);
    }

    private static void WritePosition(Utf8JsonWriter w, GridPositionF p)
    {
        w.WriteStartObject();
        w.WriteNumber("x", p.x);
        w.WriteNumber("y", p.y);
        w.WriteEndObject();
    }
}

/// <summary>Position keys and MD5 digests.</summary>
public static class HashUtils
{
    /// <summary>y + 31x, the same value as the <see cref="GridPosition"/> hash.</summary>
    public static int HashPosition(int x, int y) => y + 31 * x;

    /// <summary>The MD5 of the UTF-8 bytes of a text, as 32 lower-case hex digits.</summary>
    public static string GetMD5Hash(string source)
    {
        using var md5 = System.Security.Cryptography.MD5.Create();
        return ComputeMD5Hash(md5, source);
    }

    public static string ComputeMD5Hash(System.Security.Cryptography.MD5 md5, string input)
    {
        byte[] digest = md5.ComputeHash(Encoding.UTF8.GetBytes(input ?? ""));
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>True when the MD5 of the input equals the hash, ignoring letter case.</summary>
    public static bool VerifyMd5Hash(System.Security.Cryptography.MD5 md5, string input, string hash) =>
        string.Equals(ComputeMD5Hash(md5, input), hash, StringComparison.OrdinalIgnoreCase);
}
