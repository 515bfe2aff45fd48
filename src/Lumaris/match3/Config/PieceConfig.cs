using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lumaris.Match3;

/// <summary>The special kind of a piece, i.e. how it destroys. Single bits, so kinds combine in combos.</summary>
[Flags]
public enum DestroyMethod
{
    Default = 1,
    Area = 2,
    Line = 4,
    Collumn = 8,
    Rainbow = 16,
}

/// <summary>One piece kind of the catalogue.</summary>
public sealed class PieceConfigEntry
{
    /// <summary>How a collected piece counts for goals.</summary>
    public enum PieceGoalType
    {
        Default = 0,
        Automatic = 1,
        NotCollectable = 2,
    }

    public int id = -1;
    public int matchableId = -1;
    public int replaceOnDestroy = -1;
    public string name = "";
    public string goalAnalyticsName = "";
    /// <summary>Picture name of the goal panel icon (presentation only).</summary>
    public string hudIcon = "";
    /// <summary>Template name of the piece's visual object (presentation only).</summary>
    public string prefab = "";
    public int layer;
    public bool swappable;
    public bool matchable;
    public bool gravity;
    public bool destructible;
    public bool adjacentDestructible;
    public bool canDestroyAdjacencies = true;
    public bool isBubble;
    public bool vanish;
    public bool shufflable;
    public bool special;
    public bool isBasic;
    /// <summary>
    /// A plain piece: swappable, neither special nor a bubble. Writing one over another (or over none) changes no set
    /// of the board's but the match grid and the hint cache.
    /// </summary>
    internal bool IsPlain => swappable && !special && !isBubble;
    public PieceGoalType goalType = PieceGoalType.Default;
    public DestroyMethod destroyMethod = DestroyMethod.Default;

    public override int GetHashCode() => id;

    public override string ToString() => $"{name}#{id}";
}

/// <summary>
/// The piece catalogue: every piece kind of the game, with the lookups the rules need. Read-only after loading;
/// lookups are built on first use and kept for the life of the catalogue.
/// </summary>
public sealed class PieceConfig
{
    public List<PieceConfigEntry> entries = new();

    private Dictionary<int, PieceConfigEntry> _knownPieces;
    private PieceConfigEntry[] _byId;
    private Dictionary<(int, DestroyMethod), PieceConfigEntry> _knownSpecialPieces;
    private Dictionary<int, int> _bubbleMap;

    // 0 means "not looked up yet".
    private int _generalBubbleId;
    private int _rainbowId;
    private int _coconutId;
    private int _juiceId;
    private int _twig1Id;
    private int _pearlId;

    // Null or empty means "not built yet". Each list is built whole and then published, since a loaded catalogue
    // is shared by the levels of every thread.
    private List<int> _basicPieces;
    private List<int> _twigPieces;
    private List<int> _pearlPieces;

    private List<int> Ids(ref List<int> cache, Func<PieceConfigEntry, bool> rule)
    {
        var list = Volatile.Read(ref cache);
        if (list != null && list.Count > 0) return list;
        list = new List<int>();
        foreach (var entry in entries)
            if (rule(entry)) list.Add(entry.id);
        Volatile.Write(ref cache, list);
        return list;
    }

    /// <summary>Id → entry over all entries in catalogue order; a later duplicate replaces the earlier one.</summary>
    public Dictionary<int, PieceConfigEntry> knownPieces
    {
        get
        {
            if (_knownPieces == null) BuildKnownPieces();
            return _knownPieces;
        }
    }

    private void BuildKnownPieces()
    {
        var map = new Dictionary<int, PieceConfigEntry>(entries.Count);
        int maxId = 0;
        foreach (var entry in entries)
        {
            if (entry.id == -1) Match3Log.Error("Piece id is not defined");
            map[entry.id] = entry;
            if (entry.id > maxId) maxId = entry.id;
        }
        var byId = new PieceConfigEntry[maxId + 1];
        foreach (var pair in map)
            if (pair.Key >= 0) byId[pair.Key] = pair.Value;
        // The map first: a reader on another thread that sees the array also sees the map.
        _knownPieces = map;
        Volatile.Write(ref _byId, byId);
    }

    /// <summary>
    /// The entries by id, null where the catalogue has none; ids past its end (or negative) are looked up with
    /// <see cref="TryGetEntry"/>. For the rules' per-cell lookups.
    /// </summary>
    internal PieceConfigEntry[] EntriesById
    {
        get
        {
            if (_byId == null) BuildKnownPieces();
            return _byId;
        }
    }

    /// <summary>Constant-time entry lookup; false for ids not in the catalogue.</summary>
    public bool TryGetEntry(int pieceId, out PieceConfigEntry entry)
    {
        var byId = _byId ?? EntriesById;
        if ((uint)pieceId < (uint)byId.Length)
        {
            entry = byId[pieceId];
            return entry != null;
        }
        return _knownPieces.TryGetValue(pieceId, out entry);
    }

    /// <summary>The entry of an id; null for −1 and for ids not in the catalogue. For the rules' per-cell lookups.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal PieceConfigEntry EntryOrNull(int pieceId)
    {
        var byId = _byId ?? EntriesById;
        if ((uint)pieceId < (uint)byId.Length) return byId[pieceId];
        return pieceId != -1 && _knownPieces.TryGetValue(pieceId, out var entry) ? entry : null;
    }

    /// <summary>The entry of an id; the id must be in the catalogue (a programming error otherwise).</summary>
    public PieceConfigEntry GetEntry(int pieceId)
    {
        if (TryGetEntry(pieceId, out var entry)) return entry;
        throw new KeyNotFoundException($"PieceConfig: piece id {pieceId} is not in the catalogue");
    }

    /// <summary>(matchable id, special kind) → special entry. The rainbow is entered under every plain colour.</summary>
    public Dictionary<(int, DestroyMethod), PieceConfigEntry> knownSpecialPieces
    {
        get
        {
            if (_knownSpecialPieces != null) return _knownSpecialPieces;
            var map = new Dictionary<(int, DestroyMethod), PieceConfigEntry>();
            foreach (var entry in entries)
            {
                if (entry.id == -1) Match3Log.Error("Piece id is not defined");
                if (!entry.special) continue;
                if (entry.destroyMethod == DestroyMethod.Rainbow)
                {
                    foreach (var plain in entries)
                        if (plain.destroyMethod == DestroyMethod.Default && plain.matchable)
                            map[(plain.matchableId, DestroyMethod.Rainbow)] = entry;
                }
                else
                {
                    map[(entry.matchableId, entry.destroyMethod)] = entry;
                }
            }
            _knownSpecialPieces = map;
            return map;
        }
    }

    /// <summary>The special of a colour and kind; −1 for no colour, for Default, or when the catalogue has none.</summary>
    public int GetSpecialPieceId(int matchableId, DestroyMethod specialType)
    {
        if (matchableId == -1 || specialType == DestroyMethod.Default) return -1;
        int kind = FlatKind(specialType);
        var table = Volatile.Read(ref _specialIds) ?? BuildSpecialIds();
        if (kind >= 0 && (uint)matchableId < FLAT_COLOURS) return table[matchableId * FLAT_KINDS + kind];
        return knownSpecialPieces.TryGetValue((matchableId, specialType), out var entry) ? entry.id : -1;
    }

    // The specials of the colours below FLAT_COLOURS by single kind, as a table: the destruction asks for them per
    // match and per rainbow target. Other colours and combined kinds go to the map.
    private const int FLAT_COLOURS = 64;
    private const int FLAT_KINDS = 4;
    private int[] _specialIds;

    private static int FlatKind(DestroyMethod kind) => kind switch
    {
        DestroyMethod.Area => 0,
        DestroyMethod.Line => 1,
        DestroyMethod.Collumn => 2,
        DestroyMethod.Rainbow => 3,
        _ => -1,
    };

    private int[] BuildSpecialIds()
    {
        var table = new int[FLAT_COLOURS * FLAT_KINDS];
        Array.Fill(table, -1);
        foreach (var pair in knownSpecialPieces)
        {
            var (colour, method) = pair.Key;
            int kind = FlatKind(method);
            if (kind >= 0 && (uint)colour < FLAT_COLOURS) table[colour * FLAT_KINDS + kind] = pair.Value.id;
        }
        Volatile.Write(ref _specialIds, table);
        return table;
    }

    /// <summary>The special of a colour for one kind drawn uniformly from <paramref name="specials"/> with <paramref name="random"/>.</summary>
    public int GetRandomSpecialId(int matchableId, DestroyMethod[] specials, Lumaris.Engine.RandomStream random)
    {
        var kind = specials[random.Range(0, specials.Length)];
        return GetSpecialPieceId(matchableId, kind);
    }

    public int generalBubbleId => _generalBubbleId != 0 ? _generalBubbleId
        : _generalBubbleId = FindFirst(e => e.isBubble && e.matchableId == -1, "general bubble");

    public int RainbowId => _rainbowId != 0 ? _rainbowId
        : _rainbowId = FindFirst(e => e.destroyMethod == DestroyMethod.Rainbow, "rainbow");

    public int CoconutId => _coconutId != 0 ? _coconutId
        : _coconutId = FindFirst(e => e.destructible && e.adjacentDestructible && e.canDestroyAdjacencies && e.swappable && !e.matchable, "coconut");

    public int JuiceId => _juiceId != 0 ? _juiceId
        : _juiceId = FindFirst(e => e.vanish, "drink");

    public int twig1Id => _twig1Id != 0 ? _twig1Id
        : _twig1Id = FindFirst(e => e.destructible && e.layer == Match3Constants.GRASS_LAYER && e.canDestroyAdjacencies && e.name == "object_twig", "twig");

    public int PearlId => _pearlId != 0 ? _pearlId
        : _pearlId = FindFirst(e => e.destructible && e.adjacentDestructible && e.name == "object_pearl", "pearl");

    private int FindFirst(Func<PieceConfigEntry, bool> rule, string what)
    {
        foreach (var entry in entries)
            if (rule(entry)) return entry.id;
        throw new InvalidOperationException($"PieceConfig: the catalogue has no {what} piece");
    }

    /// <summary>The bubble of a colour (−1 gives the colourless bubble); the colour must have one.</summary>
    public int GetBubblePieceId(int matchableId)
    {
        if (_bubbleMap == null)
        {
            var map = new Dictionary<int, int>();
            foreach (var entry in entries)
                if (entry.isBubble) map[entry.matchableId] = entry.id;
            _bubbleMap = map;
        }
        if (_bubbleMap.TryGetValue(matchableId, out int id)) return id;
        throw new KeyNotFoundException($"PieceConfig: no bubble for colour {matchableId}");
    }

    /// <summary>Ids of the plain colour pieces, in catalogue order.</summary>
    public List<int> BasicPieces
    {
        get
        {
            return Ids(ref _basicPieces, entry => entry.isBasic);
        }
    }

    public List<int> TwigPieces
    {
        get
        {
            return Ids(ref _twigPieces, entry => entry.destructible && entry.layer == Match3Constants.GRASS_LAYER
                && entry.canDestroyAdjacencies && entry.name != null && entry.name.Contains("object_twig", StringComparison.Ordinal));
        }
    }

    public List<int> PearlPieces
    {
        get
        {
            return Ids(ref _pearlPieces, entry => entry.destructible && entry.adjacentDestructible
                && entry.name != null && entry.name.Contains("object_pearl", StringComparison.Ordinal));
        }
    }

    /// <summary>One plain colour drawn uniformly with <paramref name="random"/>.</summary>
    public int GetRandomBasicPieceId(Lumaris.Engine.RandomStream random)
    {
        var basics = BasicPieces;
        return basics[random.Range(0, basics.Count)];
    }

    public bool IsBubble(int pieceId) => pieceId != -1 && GetEntry(pieceId).isBubble;

    public bool isSpecial(int pieceId) => pieceId != -1 && GetEntry(pieceId).special;

    // ---- Reading and checking ----

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads a catalogue without checking it (tests of the lookups use this).</summary>
    public static PieceConfig Parse(string json)
    {
        var config = JsonSerializer.Deserialize<PieceConfig>(json, JsonOptions) ?? new PieceConfig();
        config.entries ??= new List<PieceConfigEntry>();
        config.entries.RemoveAll(e => e == null);
        return config;
    }

    /// <summary>Reads and checks a catalogue; throws <see cref="InvalidDataException"/> naming every problem.</summary>
    public static PieceConfig FromJson(string json)
    {
        PieceConfig config;
        try
        {
            config = Parse(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("PieceConfig: the catalogue is not valid JSON: " + e.Message, e);
        }
        var problems = config.Validate();
        if (problems.Count > 0)
            throw new InvalidDataException("PieceConfig: invalid catalogue: " + string.Join("; ", problems));
        return config;
    }

    /// <summary>
    /// Everything the rules need of a catalogue: unique defined ids (never 0), colours of 1 or more, the fixed ids
    /// on their layers, one rainbow, a colourless bubble and one per colour, a drink, the twig and pearl families,
    /// and the three specials of every colour. Returns the problems found; empty when the catalogue is sound.
    /// </summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        var seen = new Dictionary<int, PieceConfigEntry>();
        foreach (var e in entries)
        {
            if (e.id == -1) { problems.Add($"entry '{e.name}' has no id"); continue; }
            if (e.id <= 0) problems.Add($"entry '{e.name}' has id {e.id} (ids are 1 or more)");
            if (seen.TryGetValue(e.id, out var other))
                problems.Add($"id {e.id} is used by both '{other.name}' and '{e.name}'");
            else
                seen[e.id] = e;
            if (e.matchableId == 0 || e.matchableId < -1)
                problems.Add($"entry {e.id} has matchable id {e.matchableId} (colours are 1 or more, or -1)");
            if (e.layer < 0 || e.layer >= Match3Constants.NUMBER_OF_LAYERS)
                problems.Add($"entry {e.id} lies on layer {e.layer}");
            if (e.isBasic && e.id != e.matchableId)
                problems.Add($"basic piece {e.id} must have its colour as id (matchable id {e.matchableId})");
        }
        foreach (var e in entries)
            if (e.replaceOnDestroy != -1 && !seen.ContainsKey(e.replaceOnDestroy))
                problems.Add($"entry {e.id} is replaced by unknown id {e.replaceOnDestroy}");

        void RequireFixed(int id, int layer, string what)
        {
            if (!seen.TryGetValue(id, out var e)) problems.Add($"missing {what} (id {id})");
            else if (e.layer != layer) problems.Add($"{what} (id {id}) must lie on layer {layer}, not {e.layer}");
        }
        RequireFixed(Match3Constants.WALL, Match3Constants.MATCHABLE_LAYER, "wall");
        RequireFixed(Match3Constants.CHAIN_ID, Match3Constants.CHAIN_LAYER, "chain");
        RequireFixed(Match3Constants.GRASS_LVL_1_ID, Match3Constants.GRASS_LAYER, "grass level 1");
        RequireFixed(Match3Constants.GRASS_LVL_2_ID, Match3Constants.GRASS_LAYER, "grass level 2");
        RequireFixed(Match3Constants.BOX_LVL_1_ID, Match3Constants.CHAIN_LAYER, "box level 1");
        RequireFixed(Match3Constants.BOX_LVL_2_ID, Match3Constants.CHAIN_LAYER, "box level 2");
        RequireFixed(Match3Constants.BOX_LVL_3_ID, Match3Constants.CHAIN_LAYER, "box level 3");
        RequireFixed(Match3Constants.BOX_LVL_4_ID, Match3Constants.CHAIN_LAYER, "box level 4");
        RequireFixed(Match3Constants.BOX_LVL_5_ID, Match3Constants.CHAIN_LAYER, "box level 5");
        RequireFixed(Match3Constants.COCONUT_ID, Match3Constants.MATCHABLE_LAYER, "coconut");
        RequireFixed(Match3Constants.TWIG_LVL_1_ID, Match3Constants.GRASS_LAYER, "twig level 1");
        RequireFixed(Match3Constants.TWIG_LVL_2_ID, Match3Constants.GRASS_LAYER, "twig level 2");
        RequireFixed(Match3Constants.PEARL_LVL_1_ID, Match3Constants.MATCHABLE_LAYER, "pearl level 1");
        RequireFixed(Match3Constants.PEARL_LVL_2_ID, Match3Constants.MATCHABLE_LAYER, "pearl level 2");
        RequireFixed(Match3Constants.PEARL_LVL_3_ID, Match3Constants.MATCHABLE_LAYER, "pearl level 3");

        int rainbows = entries.Count(e => e.destroyMethod == DestroyMethod.Rainbow);
        if (rainbows != 1) problems.Add($"the catalogue needs exactly one rainbow, it has {rainbows}");
        else if (!entries.First(e => e.destroyMethod == DestroyMethod.Rainbow).special)
            problems.Add("the rainbow must be special");
        if (!entries.Any(e => e.isBubble && e.matchableId == -1)) problems.Add("missing the colourless bubble");
        if (!entries.Any(e => e.vanish)) problems.Add("missing the drink (a vanish piece)");

        // The rule-derived ids must land on the fixed ids, or the rules and the stages disagree.
        void RequireDerived(Func<PieceConfigEntry, bool> rule, int expected, string what)
        {
            var first = entries.FirstOrDefault(rule);
            if (first == null) problems.Add($"missing the {what}");
            else if (first.id != expected) problems.Add($"the first {what} entry is {first.id}, expected {expected}");
        }
        RequireDerived(e => e.destructible && e.adjacentDestructible && e.canDestroyAdjacencies && e.swappable && !e.matchable,
            Match3Constants.COCONUT_ID, "coconut");
        RequireDerived(e => e.destructible && e.layer == Match3Constants.GRASS_LAYER && e.canDestroyAdjacencies && e.name == "object_twig",
            Match3Constants.TWIG_LVL_1_ID, "twig (\"object_twig\")");
        RequireDerived(e => e.destructible && e.adjacentDestructible && e.name == "object_pearl",
            Match3Constants.PEARL_LVL_1_ID, "pearl (\"object_pearl\")");

        var basics = entries.Where(e => e.isBasic).ToList();
        if (basics.Count < 2) problems.Add($"the catalogue needs at least two basic colours, it has {basics.Count}");
        foreach (var basic in basics)
        {
            if (!basic.matchable) problems.Add($"basic piece {basic.id} must be matchable");
            foreach (var kind in new[] { DestroyMethod.Area, DestroyMethod.Line, DestroyMethod.Collumn })
                if (!entries.Any(e => e.special && e.matchableId == basic.matchableId && e.destroyMethod == kind))
                    problems.Add($"missing the {kind} special of colour {basic.matchableId}");
            if (!entries.Any(e => e.isBubble && e.matchableId == basic.matchableId))
                problems.Add($"missing the bubble of colour {basic.matchableId}");
        }
        int bubblesPerColour = entries.Where(e => e.isBubble).GroupBy(e => e.matchableId).Count(g => g.Count() > 1);
        if (bubblesPerColour > 0) problems.Add("a colour has more than one bubble");
        return problems;
    }
}
