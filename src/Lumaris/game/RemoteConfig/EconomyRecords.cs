/*
 * Declares the typed records that economy settings are read into, with JSON members matched to
 * public fields by name, so renaming a field cuts it off from its data. Each GetConfig hands its
 * key to GenericRemoteConfig, which fetches the text, deserializes a new object and asserts when
 * the result is null. A legacy class derives from its current record and differs in the key it
 * reads, which lets LumarisEconomyRemoteConfig return either as the base type. The daily reward
 * record also carries a consistency check, Validate, which GetConfig does not run, so a caller has
 * to ask for it.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lumaris.Game;

// The economy records. Each has a key with the suffix "New" (the current economy) and a legacy key read by the
// players who began before the economy was reworked; the legacy class adds no fields.

/// <summary>Shop item tags.</summary>
public class ShopRemoteConfig : GenericRemoteConfig<ShopRemoteConfig>
{
    public const string KEY = "ShopRemoteConfig";

    public int shopBestOffer;
    public int shopMorePopular;

    /// <summary>
    /// Hides the inherited parameterless GetConfig, which builds its key from the class name. That
    /// name equals KEY without the suffix, so without this method the call would read the legacy
    /// key "ShopRemoteConfig" instead of "ShopRemoteConfigNew".
    /// </summary>
    public new static ShopRemoteConfig GetConfig() => GetConfig(KEY + EconomyKeys.NEW_SUFFIX);
}

public class ShopRemoteConfigLegacy : ShopRemoteConfig
{
    /// <summary>
    /// KEY is the constant inherited from ShopRemoteConfig, used bare. The explicit type argument
    /// makes the reader build the legacy class; if this method were removed, the call would bind to
    /// the parent's GetConfig and read the suffixed key.
    /// </summary>
    public new static ShopRemoteConfigLegacy GetConfig() => GetConfig<ShopRemoteConfigLegacy>(KEY);
}

/// <summary>Booster prices, unlock stages and the continue-offer rows.</summary>
public class BoosterRemoteConfig : GenericRemoteConfig<BoosterRemoteConfig>
{
    public const string KEY = "BoosterRemoteConfig";

    /// <summary>
    /// A price missing from the JSON stays 0, which a reader of the record cannot tell from a
    /// configured 0. The same holds for the unlock stages below.
    /// </summary>
    public int pregameMoreMovesPrice;
    public int pregameLineAreaPrice;
    public int pregameRainbowPrice;
    public int preGameBoosterDoubleLinePrice;
    public int preGameBoosterDoubleAreaPrice;
    public int pregameRainbowAreaPrice;
    public int ingamePopsiclePrice;
    public int ingamePopsicleLinePrice;
    public int ingameRainbowPrice;
    public int unlockPreGameMoreMoves;
    public int unlockPreGameLineArea;
    public int unlockPreGameRainbow;
    public int unlockPreGameDoubleLine;
    public int unlockPreGameDoubleArea;
    public int unlockPreGameRainbowArea;
    public int unlockInGamePopsicle;
    public int unlockInGamePopsicleLine;
    public int unlockInGameRainbow;
    public int unlockEndGameBooster0;
    public int unlockEndGameBooster1;
    public int unlockEndGameBooster2;
    public int unlockEndGameBooster3;
    public int unlockEndGameBooster4;
    public int unlockEndGameBooster5;
    public int endGameBooster0Price;
    public int endGameBooster1Price;
    public int endGameBooster2Price;
    public int endGameBooster3Price;
    public int endGameBooster4Price;
    public int endGameBooster5Price;
    /// <summary>
    /// Held as text, so a missing member is null and not false.
    /// </summary>
    public string enableNewBoosters;

    public new static BoosterRemoteConfig GetConfig() => GetConfig(KEY + EconomyKeys.NEW_SUFFIX);
}

public class BoosterRemoteConfigLegacy : BoosterRemoteConfig
{
    public new static BoosterRemoteConfigLegacy GetConfig() => GetConfig<BoosterRemoteConfigLegacy>(KEY);
}

/// <summary>
/// One trigger-driven bundle offer. The bundle offers keep their own fields; this record carries the ordering
/// fields and keeps every other member as read.
/// </summary>
public class BundleOffer
{
    public int priority;
    public float duration;

    /// <summary>
    /// Collects the JSON members that match no field above. For
    /// {"priority":2,"duration":1.5,"id":"a"} the dictionary holds just "id"; declaring a new field
    /// moves its member out of here, so code looking it up by name must change too. It stays null
    /// when there is nothing extra.
    /// </summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement> members;
}

public class BundleOffersRemoteConfig : GenericRemoteConfig<BundleOffersRemoteConfig>
{
    public const string KEY = "BundleOffersRemoteConfig";

    /// <summary>
    /// Stays null when the member is absent, so check it before looping.
    /// </summary>
    public List<BundleOffer> bundleOffers;

    public new static BundleOffersRemoteConfig GetConfig() => GetConfig(KEY + EconomyKeys.NEW_SUFFIX);
}

public class BundleOffersRemoteConfigLegacy : BundleOffersRemoteConfig
{
    public new static BundleOffersRemoteConfigLegacy GetConfig() => GetConfig<BundleOffersRemoteConfigLegacy>(KEY);
}

/// <summary>Lives: the coin price of a full refill and the minutes per life.</summary>
public class LivesRemoteConfig : GenericRemoteConfig<LivesRemoteConfig>
{
    public const string KEY = "LivesRemoteConfig";

    public int refillPrice;
    /// <summary>
    /// A float, so part minutes are possible: 0.5 is 30 seconds.
    /// </summary>
    public float lifeRefillTime;

    public new static LivesRemoteConfig GetConfig() => GetConfig(KEY + EconomyKeys.NEW_SUFFIX);
}

public class LivesRemoteConfigLegacy : LivesRemoteConfig
{
    public new static LivesRemoteConfigLegacy GetConfig() => GetConfig<LivesRemoteConfigLegacy>(KEY);
}

/// <summary>The main chain's last playable stage and the level pay-out.</summary>
public class Match3RemoteConfig : GenericRemoteConfig<Match3RemoteConfig>
{
    public const string KEY = "Match3RemoteConfig";

    public int lastStageOfMatch3;
    public int bonusCoinAmountBySpecialPiece;
    public int bonusEndGameCoin;

    public new static Match3RemoteConfig GetConfig() => GetConfig(KEY + EconomyKeys.NEW_SUFFIX);
}

public class Match3RemoteConfigLegacy : Match3RemoteConfig
{
    public new static Match3RemoteConfigLegacy GetConfig() => GetConfig<Match3RemoteConfigLegacy>(KEY);
}

/// <summary>The rewarded map video: interval and coin range.</summary>
public class MapVideoAdRemoteConfig : GenericRemoteConfig<MapVideoAdRemoteConfig>
{
    public const string KEY = "MapVideoAdRemoteConfig";

    public int mapVideoAdMinimumInterval;
    public int mapVideoAdRewardAmountMin;
    public int mapVideoAdRewardAmountMax;

    public new static MapVideoAdRemoteConfig GetConfig() => GetConfig(KEY + EconomyKeys.NEW_SUFFIX);
}

public class MapVideoAdRemoteConfigLegacy : MapVideoAdRemoteConfig
{
    public new static MapVideoAdRemoteConfigLegacy GetConfig() => GetConfig<MapVideoAdRemoteConfigLegacy>(KEY);
}

/// <summary>One weighted draw list of the daily reward.</summary>
public class DailyRewardGachaConfig
{
    /// <summary>
    /// Each option names a reward pack by its rewardPackId. Validate accepts a null list as having
    /// nothing to check.
    /// </summary>
    public List<GachaOption> winList;
    public List<GachaOption> missList;
}

/// <summary>
/// Inherits both lists, so Validate passes them through the same Check as the default ones;
/// rewardDay itself is not checked.
/// </summary>
public class DailyRewardCustomGachaConfig : DailyRewardGachaConfig
{
    public int rewardDay;
}

/// <summary>The daily reward: its reward packs and the draw lists.</summary>
public class DailyRewardRemoteConfig : GenericRemoteConfig<DailyRewardRemoteConfig>
{
    public const string KEY = "DailyRewardRemoteConfig";
    /// <summary>
    /// Filled with the id, the member holding the lists and the list name, for example "invalid
    /// rewardPackId 'p9' on config customConfigs.winList".
    /// </summary>
    public const string INVALID_PACK_ID = "DailyRewardRemoteConfig: invalid rewardPackId '{0}' on config {1}.{2}";

    public string resetSequenceOnMissedDay;
    public List<RewardPack> rewardPacks;
    public DailyRewardGachaConfig defaultConfig;
    public List<DailyRewardCustomGachaConfig> customConfigs;
    public string disabled;

    public new static DailyRewardRemoteConfig GetConfig() => GetConfig(KEY + EconomyKeys.NEW_SUFFIX);

    /// <summary>True when some reward pack carries the id.</summary>
    public bool ValidateRewardPackId(string id) => rewardPacks != null && rewardPacks.Any(p => p != null && p.rewardPackId == id);

    /// <summary>Checks that every draw option names a reward pack; the first failure as text, or null.</summary>
    public string Validate(out bool isValid)
    {
        string problem = null;
        if (defaultConfig != null)
        {
            // The ?? runs the second Check only when the first found nothing, so the win list's
            // problem is the one reported when both lists have one.
            problem = Check(defaultConfig.winList, "defaultConfig", "winlist") ?? Check(defaultConfig.missList, "defaultConfig", "missList");
        }

        // Custom lists are examined only once the default ones pass, which keeps the result to a
        // single, first problem.
        if (problem == null && customConfigs != null)
        {
            foreach (DailyRewardCustomGachaConfig custom in customConfigs)
            {
                if (custom == null)
                {
                    // A null entry holds no options, so it is passed over and does not fail the
                    // check.
                    continue;
                }

                problem = Check(custom.winList, "customConfigs", "winList") ?? Check(custom.missList, "customConfigs", "missList");
                if (problem != null)
                {
                    // Stopping here keeps the problem found; another round would overwrite it,
                    // with null if the next entry were valid.
                    break;
                }
            }
        }

        isValid = problem == null;
        return problem;
    }

    /// <summary>
    /// Returns the message for the first option whose id matches no reward pack, or null when the
    /// list is null, empty or fully matched.
    /// </summary>
    private string Check(List<GachaOption> options, string configName, string listName)
    {
        if (options == null)
        {
            return null;
        }

        foreach (GachaOption option in options)
        {
            // A null option gives a null id, which fails unless some pack's own id is null. When
            // rewardPacks is null, every id fails, so any non-empty list is reported.
            string id = option?.option;
            if (!ValidateRewardPackId(id))
            {
                return string.Format(INVALID_PACK_ID, id, configName, listName);
            }
        }

        return null;
    }
}

/// <summary>
/// Inherits Validate as well, so a problem in legacy data is still reported under the name
/// DailyRewardRemoteConfig.
/// </summary>
public class DailyRewardRemoteConfigLegacy : DailyRewardRemoteConfig
{
    public new static DailyRewardRemoteConfigLegacy GetConfig() => GetConfig<DailyRewardRemoteConfigLegacy>(KEY);
}

/// <summary>The one-time social connect reward.</summary>
public class FacebookConnectRewardRemoteConfig : GenericRemoteConfig<FacebookConnectRewardRemoteConfig>
{
    public const string KEY = "FacebookConnectRewardRemoteConfig";

    public int unlockStageIndex;
    public int scReward;

    public new static FacebookConnectRewardRemoteConfig GetConfig() => GetConfig(KEY + EconomyKeys.NEW_SUFFIX);
}

public class FacebookConnectRewardRemoteConfigLegacy : FacebookConnectRewardRemoteConfig
{
    public new static FacebookConnectRewardRemoteConfigLegacy GetConfig() => GetConfig<FacebookConnectRewardRemoteConfigLegacy>(KEY);
}

/// <summary>Advert switches and bonus percentages, all as text.</summary>
public class AdsRemoteConfig : GenericRemoteConfig<AdsRemoteConfig>
{
    public const string KEY = "AdsRemoteConfig";

    public string EnableMapAds;
    public string EnableMatch3Ads;
    public string EnableEngGameDoubleRewardAds;
    /// <summary>
    /// Percentages arrive as text, so a reader must parse them and allow for null when the member
    /// is absent.
    /// </summary>
    public string RewardBonusPercentage;
    public string EnableHardLevelIncreaseReward;
    public string HardLevelRewardBonusPercentage;

    public new static AdsRemoteConfig GetConfig() => GetConfig(KEY + EconomyKeys.NEW_SUFFIX);
}

public class AdsRemoteConfigLegacy : AdsRemoteConfig
{
    public new static AdsRemoteConfigLegacy GetConfig() => GetConfig<AdsRemoteConfigLegacy>(KEY);
}
