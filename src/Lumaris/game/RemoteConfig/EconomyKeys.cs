/*
 * Routes each economy record read to one of two key families, chosen by a single integer
 * preference. A getter evaluates UsesLegacyKeys, then calls GetConfig on the matching record
 * class, which fetches the JSON and builds a new object. The legacy classes derive from the
 * current ones, so callers handle one type whichever branch ran. Nothing is held between calls, so
 * records read before and after a change of the preference can come from different families.
 */
using Lumaris.Framework;

namespace Lumaris.Game;

/// <summary>The switch between the two generations of economy keys.</summary>
public static class EconomyKeys
{
    /// <summary>
    /// Added to a record's KEY, so "ShopRemoteConfig" is read as "ShopRemoteConfigNew". The
    /// packaged default asset and its top-level member are looked up under that same full name, so
    /// all of them must change together.
    /// </summary>
    public const string NEW_SUFFIX = "New";

    /// <summary>Framework preference: absent or 0 new economy; 1 marked legacy by a save upgrade (still new keys); 2 legacy keys.</summary>
    public const string LEGACY_ECONOMY_KEY = "LegacyEconomy";

    public const int LEGACY_MARKED = 1;
    public const int LEGACY_ACTIVE = 2;

    public static int LegacyEconomy => QZPlayerPrefs.Get(LEGACY_ECONOMY_KEY, 0);

    /// <summary>
    /// Equality matters here: 0, 1 and any unlisted value such as 3 give the new keys.
    /// </summary>
    public static bool UsesLegacyKeys => LegacyEconomy == LEGACY_ACTIVE;
}

/// <summary>Chooses each economy record between its new and its legacy key; the preference is read on every call.</summary>
public static class LumarisEconomyRemoteConfig
{
    public static ShopRemoteConfig GetShopRemoteConfig() =>
        EconomyKeys.UsesLegacyKeys ? ShopRemoteConfigLegacy.GetConfig() : ShopRemoteConfig.GetConfig();

    public static BoosterRemoteConfig GetBoosterRemoteConfig() =>
        EconomyKeys.UsesLegacyKeys ? BoosterRemoteConfigLegacy.GetConfig() : BoosterRemoteConfig.GetConfig();

    public static BundleOffersRemoteConfig GetBundleOffersRemoteConfig() =>
        EconomyKeys.UsesLegacyKeys ? BundleOffersRemoteConfigLegacy.GetConfig() : BundleOffersRemoteConfig.GetConfig();

    public static LivesRemoteConfig GetLivesRemoteConfig() =>
        EconomyKeys.UsesLegacyKeys ? LivesRemoteConfigLegacy.GetConfig() : LivesRemoteConfig.GetConfig();

    public static Match3RemoteConfig GetMatch3RemoteConfig() =>
        EconomyKeys.UsesLegacyKeys ? Match3RemoteConfigLegacy.GetConfig() : Match3RemoteConfig.GetConfig();

    public static MapVideoAdRemoteConfig GetMapVideoAdRemoteConfig() =>
        EconomyKeys.UsesLegacyKeys ? MapVideoAdRemoteConfigLegacy.GetConfig() : MapVideoAdRemoteConfig.GetConfig();

    public static DailyRewardRemoteConfig GetDailyRewardRemoteConfig() =>
        EconomyKeys.UsesLegacyKeys ? DailyRewardRemoteConfigLegacy.GetConfig() : DailyRewardRemoteConfig.GetConfig();

    public static FacebookConnectRewardRemoteConfig GetFacebookConnectRewardRemoteConfig() =>
        EconomyKeys.UsesLegacyKeys ? FacebookConnectRewardRemoteConfigLegacy.GetConfig() : FacebookConnectRewardRemoteConfig.GetConfig();

    public static AdsRemoteConfig GetAdsRemoteConfig() =>
        EconomyKeys.UsesLegacyKeys ? AdsRemoteConfigLegacy.GetConfig() : AdsRemoteConfig.GetConfig();
}
