using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lumaris.Match3;

/// <summary>One kind of treasure that a stage can hide under grass.</summary>
public sealed class TreasureConfig
{
    public int id = -1;
    /// <summary>Width and height in cells.</summary>
    public GridPositionF dimension = new();
    /// <summary>Template name of the treasure's visual object (presentation only).</summary>
    public string prefab = "";
    public string hudIcon = "";
    /// <summary>Translation key of the kind's name (presentation only), without the amount suffix.</summary>
    public string name = "";
}

/// <summary>The treasure catalogue.</summary>
public sealed class TreasureConfigList
{
    public List<TreasureConfig> treasures = new();
    private Dictionary<int, TreasureConfig> _knownTreasures;

    /// <summary>Id → treasure; a later duplicate replaces the earlier one.</summary>
    public Dictionary<int, TreasureConfig> knownTreasures
    {
        get
        {
            if (_knownTreasures != null) return _knownTreasures;
            var map = new Dictionary<int, TreasureConfig>();
            foreach (var treasure in treasures)
            {
                if (treasure.id == -1) Match3Log.Error("treasure id is not defined");
                map[treasure.id] = treasure;
            }
            _knownTreasures = map;
            return map;
        }
    }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads the catalogue; throws <see cref="InvalidDataException"/> for malformed text.</summary>
    public static TreasureConfigList FromJson(string json)
    {
        TreasureConfigList list;
        try
        {
            list = JsonSerializer.Deserialize<TreasureConfigList>(json, JsonOptions) ?? new TreasureConfigList();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("TreasureConfigList: the catalogue is not valid JSON: " + e.Message, e);
        }
        list.treasures ??= new List<TreasureConfig>();
        list.treasures.RemoveAll(t => t == null);
        foreach (var t in list.treasures) t.dimension ??= new GridPositionF();
        return list;
    }
}
