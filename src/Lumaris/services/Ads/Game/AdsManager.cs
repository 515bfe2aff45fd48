using Lumaris.Engine;
using Lumaris.Services.Internal;
using Lumaris.Services.Zephro;
using Lumaris.Services.Zephro.Mediators.Max;

namespace Lumaris.Services.Ads;

/// <summary>
/// The advert settings of this build: the mediation SDK key and the advert unit ids. The game sets
/// them from its build settings before <see cref="AdsManager.Initialize"/>; the key is never written
/// into the code.
/// </summary>
public static class AdsSettings
{
    public static string SdkKey { get; set; } = string.Empty;
    public static string RewardedUnitId { get; set; } = "5a1e0c3b9d7f2468";
    public static string InterstitialUnitId { get; set; } = "c8e4a2f06b1d3957";
}

/// <summary>The game's names of its advert places; two names per kind hold the same unit.</summary>
public static class GameLocations
{
    public static class Rewarded
    {
        public static string MAP_AD_LOCATION => AdsSettings.RewardedUnitId;
        public static string ADS_LOCATION_SCREEN => AdsSettings.RewardedUnitId;
    }

    public static class Interstitial
    {
        public static string END_GAME_AFTER_LOSS => AdsSettings.InterstitialUnitId;
        public static string MISSION_COMPLETED => AdsSettings.InterstitialUnitId;
    }
}

/// <summary>
/// The game's single door to adverts: starts the advert library with the game's settings, keeps
/// interstitials behind the tutorial stages, keeps one rewarded advert loaded and re-raises the
/// library's adapter events.
/// </summary>
public static class AdsManager
{
    /// <summary>The last stage counted as tutorial; interstitials start after it.</summary>
    public const int LAST_TUTORIAL_STAGE = 7;

    private static bool initialized;

    // Once per process: a reset engine is a new process, whose start-up initialises the adverts again.
    static AdsManager() => EngineHost.AfterReset += Reset;

    /// <summary>
    /// The 1-based index of the current stage of the active progression (the main chain or a
    /// special event's own chain); the game's profile fills it in.
    /// </summary>
    public static Func<int> CurrentStageIndex { get; set; } = () => 1;

    public static event Action<string> OnInterstitialLoaded;
    public static event Action<string, ZephroException> OnInterstitialLoadFailed;
    public static event Action<string, ZephroException> OnInterstitialShowFailed;
    public static event Action<string> OnInterstitialDismissed;
    public static event Action<string> OnRewardedLoaded;
    public static event Action<string, ZephroException> OnRewardedLoadFailed;
    public static event Action<string, ZephroException> OnRewardedShowFailed;
    public static event Action<string> OnRewardedDismissed;
    public static event Action<string> OnRewardedClicked;
    public static event Action<string> OnRewardedReceived;

    private static string RewardedPlacement => GameLocations.Rewarded.MAP_AD_LOCATION;

    /// <summary>Starts the advert library; once per process.</summary>
    public static void Initialize()
    {
        if (initialized)
        {
            ServiceLog.Warning(nameof(AdsManager), "AdsManager: already initialized.");
            return;
        }
        initialized = true;

        var mediator = new MaxMediator(AdsSettings.SdkKey, hasUserConsent: false, doNotSell: true, isAgeRestrictedUser: false, verboseLogging: false);
        Zephro.Ads.Initialize(mediator);

        var interstitial = mediator.Interstitial;
        interstitial.OnLoaded += id => OnInterstitialLoaded?.Invoke(id);
        interstitial.OnLoadFailed += (id, e) => OnInterstitialLoadFailed?.Invoke(id, e);
        interstitial.OnShowFailed += (id, e) => OnInterstitialShowFailed?.Invoke(id, e);
        interstitial.OnDismissed += id => OnInterstitialDismissed?.Invoke(id);

        var rewarded = mediator.Rewarded;
        rewarded.OnLoaded += id => OnRewardedLoaded?.Invoke(id);
        rewarded.OnLoadFailed += (id, e) => OnRewardedLoadFailed?.Invoke(id, e);
        rewarded.OnShowFailed += (id, e) => OnRewardedShowFailed?.Invoke(id, e);
        rewarded.OnClicked += id => OnRewardedClicked?.Invoke(id);
        rewarded.OnDismissed += id =>
        {
            LoadRewarded(RewardedPlacement);
            OnRewardedDismissed?.Invoke(id);
        };
        rewarded.OnRewarded += id =>
        {
            LoadRewarded(RewardedPlacement);
            OnRewardedReceived?.Invoke(id);
        };

        Zephro.Ads.OnInitialized += () => LoadRewarded(RewardedPlacement);

        OnInterstitialLoaded += _ => Line("[MAX] Event OnInterstitialLoaded");
        OnInterstitialLoadFailed += (_, _) => Line("[MAX] Event OnInterstitialLoadFailed");
        OnInterstitialShowFailed += (_, _) => Line("[MAX] Event OnInterstitialShowFailed");
        OnInterstitialDismissed += _ => Line("[MAX] Event OnInterstitialDismissed");
        OnRewardedLoaded += _ => Line("[MAX] Event OnRewardedLoaded");
        OnRewardedLoadFailed += (_, _) => Line("[MAX] Event OnRewardedLoadFailed");
        OnRewardedShowFailed += (_, _) => Line("[MAX] Event OnRewardedShowFailed");
        OnRewardedDismissed += _ => Line("[MAX] Event OnRewardedDismissed");
        OnRewardedClicked += _ => Line("[MAX] Event OnRewardedClicked");
        OnRewardedReceived += _ => Line("[MAX] Event OnRewardedReceived");
    }

    private static void Line(string text) => ServiceLog.Console(text);

    private static string B(bool value) => value ? "True" : "False";

    /// <summary>Stage index 9 or higher: the tutorial stages are behind the player.</summary>
    public static bool HasPassedTutorialStages() => CurrentStageIndex() - 1 > LAST_TUTORIAL_STAGE;

    public static void LoadInterstitial(string placementId)
    {
        bool ready = Zephro.Ads.Initialized;
        bool passed = HasPassedTutorialStages();
        Line($"[MAX] LoadInterstitial:{placementId} - [{B(ready)}, {B(passed)}]");
        if (ready && passed) Zephro.Ads.Interstitial.Load(placementId);
    }

    public static bool IsInterstitialReady(string placementId)
    {
        bool ready = Zephro.Ads.Initialized;
        bool passed = HasPassedTutorialStages();
        bool adapterReady = Zephro.Ads.Mediator != null && Zephro.Ads.Interstitial.IsReady(placementId);
        Line($"[MAX] IsInterstitialReady:{placementId} - [{B(ready)}, {B(passed)}] => {B(adapterReady)}");
        return ready && passed && adapterReady;
    }

    public static bool ShowInterstitial(string placementId)
    {
        bool ready = Zephro.Ads.Initialized;
        bool passed = HasPassedTutorialStages();
        Line($"[MAX] ShowInterstitial:{placementId} - [{B(ready)}, {B(passed)}]");
        if (!ready || !passed) return false;
        bool adapterReady = Zephro.Ads.Interstitial.IsReady(placementId);
        Zephro.Ads.Interstitial.Show(placementId, null);
        return adapterReady;
    }

    public static void LoadRewarded(string placementId)
    {
        bool ready = Zephro.Ads.Initialized;
        Line($"[MAX] LoadRewarded:{placementId} - [{B(ready)}]");
        if (ready) Zephro.Ads.Rewarded.Load(placementId);
    }

    public static bool IsRewardedReady(string placementId)
    {
        bool ready = Zephro.Ads.Initialized;
        bool adapterReady = Zephro.Ads.Mediator != null && Zephro.Ads.Rewarded.IsReady(placementId);
        Line($"[MAX] IsRewardedReady:{placementId} - [{B(ready)}] => {B(adapterReady)}");
        return ready && adapterReady;
    }

    public static void ShowRewarded(string placementId)
    {
        bool ready = Zephro.Ads.Initialized;
        Line($"[MAX] ShowRewarded:{placementId} - [{B(ready)}]");
        if (ready) Zephro.Ads.Rewarded.Show(placementId, null);
    }

    /// <summary>Forgets the library and every subscriber (tests).</summary>
    internal static void Reset()
    {
        initialized = false;
        CurrentStageIndex = () => 1;
        OnInterstitialLoaded = null;
        OnInterstitialLoadFailed = null;
        OnInterstitialShowFailed = null;
        OnInterstitialDismissed = null;
        OnRewardedLoaded = null;
        OnRewardedLoadFailed = null;
        OnRewardedShowFailed = null;
        OnRewardedDismissed = null;
        OnRewardedClicked = null;
        OnRewardedReceived = null;
        Zephro.Ads.Reset();
    }
}
