using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Services.Ads;

namespace Lumaris.Town;

/// <summary>
/// The map's rewarded video: when its button may show (ads on, past chapter 0, no waiting interval), loading and
/// showing the map placement, and the "VideoAd" HUD element following the advert's availability. Only the map
/// placement's own answers count, and a view pays at most once.
/// </summary>
public class MapAdsManager : Behaviour
{
    public const string VIDEO_AD_ELEMENT_ID = "VideoAd";
    public const string MAP_AD_TIMER_KEY = "MapVideoAdTimer";
    public const string SOURCE = "map_video_ad";

    private static MapAdsManager _instance;

    static MapAdsManager()
    {
        EngineHost.AfterReset += () => _instance = null;
    }

    public static MapAdsManager instance
    {
        get
        {
            if (!Alive(_instance)) _instance = new SceneObject(nameof(MapAdsManager)).AddComponent<MapAdsManager>();
            return _instance;
        }
    }

    public static string Placement => GameLocations.Rewarded.MAP_AD_LOCATION;

    private Action<bool> callback;
    private bool showing;

    protected override void OnEnabled()
    {
        AdsManager.OnRewardedLoaded += OnLoaded;
        AdsManager.OnRewardedLoadFailed += OnFailed;
        AdsManager.OnRewardedShowFailed += OnFailed;
        AdsManager.OnRewardedReceived += OnReceived;
        AdsManager.OnRewardedDismissed += OnDismissed;
    }

    protected override void OnDisabled()
    {
        AdsManager.OnRewardedLoaded -= OnLoaded;
        AdsManager.OnRewardedLoadFailed -= OnFailed;
        AdsManager.OnRewardedShowFailed -= OnFailed;
        AdsManager.OnRewardedReceived -= OnReceived;
        AdsManager.OnRewardedDismissed -= OnDismissed;
    }

    protected override void OnDestroyed()
    {
        OnDisabled();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void InitRewardedAd()
    {
        if (IsMapAdButtonEnabled()) AdsManager.LoadRewarded(Placement);
    }

    public bool CanShowVideoAd() => IsMapAdButtonEnabled() && AdsManager.IsRewardedReady(Placement);

    public void ShowVideoAd(Action<bool> finishCallback)
    {
        callback = finishCallback;
        showing = true;
        AdsManager.ShowRewarded(Placement);
    }

    public void RemoveRewardedAd()
    {
    }

    public bool IsMapAdButtonEnabled() =>
        IsEnabled(LumarisEconomyRemoteConfig.GetAdsRemoteConfig(), PlayerStatus.GetCurrentChapter(), RemainingSeconds());

    /// <summary>Ads switched on (or no record), past the first chapter, and no interval left.</summary>
    public static bool IsEnabled(AdsRemoteConfig ads, int chapter, double remainingSeconds) =>
        (ads == null || (ads.EnableMapAds ?? "").ToLowerInvariant().Contains("true")) && chapter > 0 && remainingSeconds <= 0;

    public bool HasFinishedInitialChapter() => PlayerStatus.GetCurrentChapter() > 0;

    public bool HasFinishedMapAdButtonTimer(out double remaining)
    {
        remaining = RemainingSeconds();
        return remaining <= 0;
    }

    private static double RemainingSeconds() => QZApp.Clocks?.GetClock(MAP_AD_TIMER_KEY)?.RemainingTime.TotalSeconds ?? 0;

    private static bool Mine(string placement) => string.Equals(placement, Placement, StringComparison.Ordinal);

    private void OnLoaded(string placement)
    {
        if (!Mine(placement)) return;
        SetElement(true);
    }

    private void OnFailed(string placement, Exception _)
    {
        if (!Mine(placement)) return;
        SetElement(false);
    }

    private static void SetElement(bool unlocked)
    {
        if (!HUDController.Exists)
        {
            QZDebug.LogError("Hud Controller is null", source: nameof(MapAdsManager));
            return;
        }

        HUDController.instance.SetElementUnlock(VIDEO_AD_ELEMENT_ID, unlocked);
        HUDController.instance.ForceUpdateHUD(VIDEO_AD_ELEMENT_ID);
    }

    private void OnReceived(string placement)
    {
        if (Mine(placement)) Finish(true);
    }

    private void OnDismissed(string placement)
    {
        if (Mine(placement)) Finish(false);
    }

    /// <summary>One answer per view: a second reward or a dismissal after the reward of the same view is ignored.</summary>
    public void Finish(bool completed)
    {
        if (!showing) return;
        showing = false;
        callback?.Invoke(completed);
        if (completed)
        {
            int interval = LumarisEconomyRemoteConfig.GetMapVideoAdRemoteConfig()?.mapVideoAdMinimumInterval ?? 0;
            if (interval > 0) QZApp.Clocks?.SetClock(MAP_AD_TIMER_KEY, interval);
        }

        if (IsMapAdButtonEnabled()) AdsManager.LoadRewarded(Placement);
    }
}

/// <summary>The map video's reward: coins drawn from the remote range and paid to the wallet.</summary>
public static class RewardPopup
{
    public const string VIDEO_AD_MAX_REWARD_KEY = "mapVideoAdRewardAmountMax";
    public const string VIDEO_AD_MIN_REWARD_KEY = "mapVideoAdRewardAmountMin";

    /// <summary>A whole number from min up to but not including max (min when the range is empty).</summary>
    public static int Draw(MapVideoAdRemoteConfig config, Func<int, int, int> range)
    {
        int min = config?.mapVideoAdRewardAmountMin ?? 0, max = config?.mapVideoAdRewardAmountMax ?? 0;
        return max > min ? range(min, max) : min;
    }

    public static int PayReward(MapVideoAdRemoteConfig config, Func<int, int, int> range)
    {
        try
        {
            int amount = Draw(config, range);
            if (amount > 0) PlayerStatus.IncrementSC(amount, MapAdsManager.SOURCE);
            return amount;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            QZDebug.LogError("Failed to get Reward on Start - RewardPopup Try/Catch: " + e.Message, source: nameof(RewardPopup));
            return 0;
        }
    }
}

/// <summary>The coins a watched map video paid ("rewardFeedbackPopup"): "You got N coins!".</summary>
public class MapRewardPopup : PopupBase
{
    public const string MESSAGE_KEY = "map_reward_coins";
    public const string MESSAGE_FALLBACK = "You got {[coins]} coins!";

    public int Coins { get; private set; }

    public void SetCoins(int coins)
    {
        Coins = coins;
        Text message = Transform.Find("Body/Message")?.SceneObject.GetComponent<Text>();
        if (message != null)
        {
            message.Value = LocalizationSystem.Get(MESSAGE_KEY, MESSAGE_FALLBACK)
                .Replace("{[coins]}", coins.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
    }
}
