/*
 * Turns remote bundle offers into typed data and decides whether an offer may run. The extension
 * methods in BundleOfferRules read an offer's raw JSON members: the bundle member becomes a
 * ModularBundleConfig, and the triggers member becomes lists of key and value texts, which
 * IsAvailable checks through ModularBundleTriggers. ModularBundleConstants sorts each reward key
 * into a kind and then maps booster keys to enum values, so a booster key needs an entry in two
 * tables. Nothing is remembered between calls, and a missing or malformed bundle comes back as
 * null.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>What a bundle offer sells and grants; also names the popup layout and the map button's theme.</summary>
public class ModularBundleConfig
{
    /// <summary>
    /// The explicit orders fix the member sequence when a config is written as JSON; reading goes
    /// by name. Nothing here requires a text member to be present, so each of them can be null
    /// after reading.
    /// </summary>
    [JsonPropertyOrder(0)] public string bundleID { get; set; }
    [JsonPropertyOrder(1)] public string productID { get; set; }
    /// <summary>
    /// The manager looks up the shop product by productID, not by this value, which ToString labels
    /// as the original ID.
    /// </summary>
    [JsonPropertyOrder(2)] public string productIDRaw { get; set; }
    /// <summary>
    /// Held in percent, as ToString prints it before a % sign: 30 means 30 %, not 0.3.
    /// </summary>
    [JsonPropertyOrder(3)] public float discountAmount { get; set; }
    [JsonPropertyOrder(4)] public string titleLocaleKey { get; set; }
    [JsonPropertyOrder(5)] public string offerDescriptionLocaleKey { get; set; }

    /// <summary>Reward key (<see cref="ModularBundleConstants"/>) to amount, in the order the record gives them.</summary>
    [JsonPropertyOrder(6)] [JsonInclude] public Dictionary<string, int> bundleRewards = new();

    /// <summary>The coins of every coin key together; 0 when there is none.</summary>
    public int GetTotalSCAmount()
    {
        int total = 0;
        // A JSON null can overwrite the field's initial empty map, hence the fallback. With sc1 =
        // 500, sc3 = 200 and ingame_rainbow = 1 the result is 700.
        foreach ((string key, int amount) in bundleRewards ?? new Dictionary<string, int>())
        {
            if (ModularBundleConstants.TryGetKind(key, out var kind) && kind == ModularBundleConstants.ModularBundleRewardTypes.Currency) total += amount;
        }

        return total;
    }

    /// <summary>The booster rewards (every key not of the coin kind), in map order.</summary>
    public Dictionary<string, int> GetBoosterRewards()
    {
        var result = new Dictionary<string, int>();
        foreach ((string key, int amount) in bundleRewards ?? new Dictionary<string, int>())
        {
            // A key missing from rewardTypes also lands here, because TryGetKind fails for it. So
            // each reward counts either as coins or as a booster, never as both.
            if (!ModularBundleConstants.TryGetKind(key, out var kind) || kind != ModularBundleConstants.ModularBundleRewardTypes.Currency) result[key] = amount;
        }

        return result;
    }

    public override bool Equals(object obj)
    {
        // The runtime types must match exactly, which keeps the comparison symmetric if a subclass
        // is ever added.
        if (obj is not ModularBundleConfig other || other.GetType() != GetType()) return false;
        if (!string.Equals(bundleID, other.bundleID, StringComparison.Ordinal) || !string.Equals(productID, other.productID, StringComparison.Ordinal)
            || !string.Equals(productIDRaw, other.productIDRaw, StringComparison.Ordinal) || !discountAmount.Equals(other.discountAmount)
            || !string.Equals(titleLocaleKey, other.titleLocaleKey, StringComparison.Ordinal)
            || !string.Equals(offerDescriptionLocaleKey, other.offerDescriptionLocaleKey, StringComparison.Ordinal)) return false;
        // A null reward map and an empty one compare as equal.
        var mine = bundleRewards ?? new Dictionary<string, int>();
        var theirs = other.bundleRewards ?? new Dictionary<string, int>();
        // Equal counts make the one-way walk below sufficient: if every key of theirs is found in
        // mine, mine cannot hold an extra one. Entry order plays no part.
        if (mine.Count != theirs.Count) return false;
        foreach ((string key, int amount) in theirs)
        {
            if (!mine.TryGetValue(key, out int value) || value != amount) return false;
        }

        return true;
    }

    /// <summary>
    /// Leaves out the locale keys and the rewards. Equal configs still get equal hashes, and Equals
    /// tells apart those that differ only there. The members are mutable, so changing one of the
    /// hashed four while the config sits in a hash set makes it unfindable.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(bundleID, productID, productIDRaw, discountAmount);

    public override string ToString()
    {
        // The invariant culture keeps the dump the same on every device: a discount of 12.5 prints
        // as "12.5", not "12,5".
        var text = new StringBuilder();
        text.AppendFormat(CultureInfo.InvariantCulture, "ModularBundleConfig - Bundle ID: {0}", bundleID);
        text.Append('\n').AppendFormat(CultureInfo.InvariantCulture, "Title: {0}", LocalizationSystem.Get(titleLocaleKey ?? "", titleLocaleKey ?? ""));
        text.Append('\n').AppendFormat(CultureInfo.InvariantCulture, "Description: {0}", LocalizationSystem.Get(offerDescriptionLocaleKey ?? "", offerDescriptionLocaleKey ?? ""));
        text.Append('\n').AppendFormat(CultureInfo.InvariantCulture, "Product ID Original: {0}, Product ID New: {1}", productIDRaw, productID);
        text.Append('\n').AppendFormat(CultureInfo.InvariantCulture, "Discount: {0} %", discountAmount);
        text.Append('\n').Append(" Bundle Rewards: ");
        foreach ((string key, int amount) in bundleRewards ?? new Dictionary<string, int>()) text.AppendFormat(CultureInfo.InvariantCulture, "{0} = {1}, ", key, amount);
        return text.ToString();
    }
}

/// <summary>The reward keys a bundle may grant, their kinds and boosters, and the offers' fixed names.</summary>
public static class ModularBundleConstants
{
    public enum ModularBundleRewardTypes
    {
        /// <summary>
        /// Zero is also the enum's default, so a failed TryGetKind leaves Currency in its out
        /// value; check the returned bool before using the kind.
        /// </summary>
        Currency = 0,
        PreGameBooster = 1,
        InGameBooster = 2,
    }

    public const int MAX_NUMBER_BUNDLE_BONUS_ITEMS = 3;
    public const string BUNDLE_THEMES_PATH = "Bundles";
    public const string BUNDLE_THEMES_LIST = "bundleThemesList";
    public const string BUNDLE_ITEMS_LIST = "bundleItemsList";
    /// <summary>
    /// Name without extension; the manager appends ".json" and places the file in the persistent
    /// data folder.
    /// </summary>
    public const string ACTIVE_BUNDLE_OFFER_FILE = "activeBundleOffer";
    /// <summary>
    /// Prefs key for the time the last offer started. Renaming it makes players' stored dates
    /// unreachable.
    /// </summary>
    public const string TRIGGER_LAST_OFFER_DATE_KEY = "triggerLastOfferedDateKey";

    /// <summary>
    /// The gate for remote bundles: the manager skips an offer holding any key that is not listed
    /// here. Keys are case-sensitive. A new booster key must also go into the mapping for its kind,
    /// or granting it would throw on the lookup after the purchase.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, ModularBundleRewardTypes> rewardTypes = new Dictionary<string, ModularBundleRewardTypes>
    {
        ["sc1"] = ModularBundleRewardTypes.Currency,
        ["sc2"] = ModularBundleRewardTypes.Currency,
        ["sc3"] = ModularBundleRewardTypes.Currency,
        ["sc4"] = ModularBundleRewardTypes.Currency,
        ["sc5"] = ModularBundleRewardTypes.Currency,
        ["pregame_moremoves"] = ModularBundleRewardTypes.PreGameBooster,
        ["pregame_linearea"] = ModularBundleRewardTypes.PreGameBooster,
        ["pregame_rainbow"] = ModularBundleRewardTypes.PreGameBooster,
        ["pregame_doubleline"] = ModularBundleRewardTypes.PreGameBooster,
        ["pregame_doublearea"] = ModularBundleRewardTypes.PreGameBooster,
        ["pregame_rainbowarea"] = ModularBundleRewardTypes.PreGameBooster,
        ["ingame_popsicle"] = ModularBundleRewardTypes.InGameBooster,
        ["ingame_popsicle_line"] = ModularBundleRewardTypes.InGameBooster,
        ["ingame_rainbow"] = ModularBundleRewardTypes.InGameBooster,
    };

    /// <summary>
    /// Must cover each key marked PreGameBooster above, because the manager's grant step indexes it
    /// directly without a fallback.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, BoosterInfo.PreGameBoosters> rewardPreGameBoosterMapping = new Dictionary<string, BoosterInfo.PreGameBoosters>
    {
        ["pregame_moremoves"] = BoosterInfo.PreGameBoosters.MORE_MOVES,
        ["pregame_linearea"] = BoosterInfo.PreGameBoosters.LINE_AREA,
        ["pregame_rainbow"] = BoosterInfo.PreGameBoosters.RAINBOW,
        ["pregame_doubleline"] = BoosterInfo.PreGameBoosters.DOUBLE_LINE,
        ["pregame_doublearea"] = BoosterInfo.PreGameBoosters.DOUBLE_AREA,
        ["pregame_rainbowarea"] = BoosterInfo.PreGameBoosters.RAINBOW_AREA,
    };

    /// <summary>
    /// Must cover each key marked InGameBooster above; the grant step sends every kind other than
    /// Currency and PreGameBooster to this table.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, BoosterInfo.InGameBoosters> rewardInGameBoosterMapping = new Dictionary<string, BoosterInfo.InGameBoosters>
    {
        ["ingame_popsicle"] = BoosterInfo.InGameBoosters.POPSICLE,
        ["ingame_popsicle_line"] = BoosterInfo.InGameBoosters.POPSICLE_LINE,
        ["ingame_rainbow"] = BoosterInfo.InGameBoosters.RAINBOW,
    };

    public static bool TryGetKind(string key, out ModularBundleRewardTypes kind)
    {
        kind = default;
        // The null test comes first because a dictionary lookup with a null key throws.
        return key != null && rewardTypes.TryGetValue(key, out kind);
    }

    /// <summary>True when one of the bundle's boosters is still locked for the player (coins never lock).</summary>
    public static bool HasLockedReward(ModularBundleConfig bundle, IBundleTriggerContext context)
    {
        // A missing bundle or reward map gives an empty sequence, so nothing counts as locked.
        foreach (string key in bundle?.bundleRewards?.Keys ?? Enumerable.Empty<string>())
        {
            // One locked booster is enough to reject the whole bundle. Coin keys are in neither
            // map and pass both tests.
            if (rewardPreGameBoosterMapping.TryGetValue(key, out var pre) && context.IsBoosterLocked(pre)) return true;
            if (rewardInGameBoosterMapping.TryGetValue(key, out var inGame) && context.IsBoosterLocked(inGame)) return true;
        }

        return false;
    }
}

/// <summary>The bundle and the trigger maps of a remote bundle offer, as this subsystem reads them from the record's members.</summary>
public static class BundleOfferRules
{
    public const string BUNDLE_MEMBER = "bundle";
    public const string TRIGGERS_MEMBER = "triggers";

    // Remote values may carry numbers as texts ("60.0").
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, NumberHandling = JsonNumberHandling.AllowReadingFromString };

    /// <summary>The offer's bundle, or null when the record has none (or it does not read).</summary>
    public static ModularBundleConfig GetBundle(this BundleOffer offer)
    {
        // A member that is present but is JSON null, an array or a plain value is treated the same
        // as a missing one.
        if (offer?.members == null || !offer.members.TryGetValue(BUNDLE_MEMBER, out JsonElement element) || element.ValueKind != JsonValueKind.Object) return null;
        try
        {
            return element.Deserialize<ModularBundleConfig>(Options);
        }
        catch (JsonException)
        {
            // One wrong value drops the whole bundle: a reward amount of 2.5 or "two" does not fit
            // an int, so no half-read config gets through.
            return null;
        }
    }

    /// <summary>The trigger maps in array order, each map's entries in the order the record gives them; null when absent.</summary>
    public static List<List<KeyValuePair<string, string>>> GetTriggers(this BundleOffer offer)
    {
        if (offer?.members == null || !offer.members.TryGetValue(TRIGGERS_MEMBER, out JsonElement element) || element.ValueKind != JsonValueKind.Array) return null;
        var maps = new List<List<KeyValuePair<string, string>>>();
        foreach (JsonElement map in element.EnumerateArray())
        {
            var entries = new List<KeyValuePair<string, string>>();
            if (map.ValueKind == JsonValueKind.Object)
            {
                // A list of pairs, unlike a dictionary, keeps a key that occurs twice in one map,
                // and each occurrence is evaluated.
                foreach (JsonProperty p in map.EnumerateObject())
                {
                    // Everything becomes text for ValidateTrigger: "5" gives 5 without quotes, the
                    // number 60.0 keeps its digits as "60.0", true gives "true", and JSON null
                    // stays null.
                    string value = p.Value.ValueKind switch
                    {
                        JsonValueKind.String => p.Value.GetString(),
                        JsonValueKind.Null => null,
                        _ => p.Value.GetRawText(),
                    };
                    entries.Add(new KeyValuePair<string, string>(p.Name, value));
                }
            }

            // An array element that is not an object still adds an empty map. Such a map cannot
            // hold, so [5] makes the offer unavailable instead of being ignored.
            maps.Add(entries);
        }

        return maps;
    }

    /// <summary>
    /// Every trigger map holds (a map holds when one of its entries does, walked in order, stopping at the first);
    /// an empty array holds, an empty map does not. An offer without a triggers array is treated as having none.
    /// </summary>
    public static bool IsAvailable(this BundleOffer offer)
    {
        List<List<KeyValuePair<string, string>>> maps = offer.GetTriggers();
        if (maps == null || maps.Count == 0) return true;
        // The maps are joined by AND, the entries within one by OR: [{a, b}, {c}] means (a or b)
        // and c.
        foreach (List<KeyValuePair<string, string>> map in maps)
        {
            bool holds = false;
            foreach ((string key, string value) in map)
            {
                if (ModularBundleTriggers.ValidateTrigger(key, value))
                {
                    holds = true;
                    break;
                }
            }

            if (!holds) return false;
        }

        return true;
    }

    /// <summary>The same evaluation as log lines, every entry evaluated.</summary>
    public static List<string> DebugOffer(this BundleOffer offer)
    {
        var lines = new List<string> { "Logs for bundle..." };
        bool anyFailed = false;
        // An offer without triggers yields the heading line only, which matches IsAvailable
        // returning true.
        List<List<KeyValuePair<string, string>>> maps = offer.GetTriggers() ?? new List<List<KeyValuePair<string, string>>>();
        for (int i = 0; i < maps.Count; i++)
        {
            lines.Add(string.Format(CultureInfo.InvariantCulture, "Checking condition {0}", i));
            bool holds = false;
            for (int j = 0; j < maps[i].Count; j++)
            {
                (string key, string value) = maps[i][j];
                bool ok = ModularBundleTriggers.ValidateTrigger(key, value);
                // The trigger was already evaluated into ok, so later entries are still checked
                // and logged after one has held.
                holds |= ok;
                lines.Add(string.Format(CultureInfo.InvariantCulture, "Checking trigger {0}...{1} {2}", j, key, value) + (ok ? " - OK!" : " - NOT SATISFIED"));
            }

            if (!holds)
            {
                anyFailed = true;
                lines.Add(string.Format(CultureInfo.InvariantCulture, "Condition {0} not satisfied", i));
            }
        }

        // Appears in the same case in which IsAvailable returns false: at least one map had no
        // entry that held.
        if (anyFailed) lines.Add("Bundle not valid to show");
        return lines;
    }
}
