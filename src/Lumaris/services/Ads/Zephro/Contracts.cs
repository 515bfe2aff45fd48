namespace Lumaris.Services.Zephro;

/// <summary>One advert mediation back-end.</summary>
public interface IMediator
{
    IInterstitialAdapter Interstitial { get; }
    IRewardedAdapter Rewarded { get; }
    event Action OnInitialized;
    event Action<ZephroException> OnInitializeFailed;
    void Initialize();
}

/// <summary>Interstitial adverts of one back-end. Failures arrive as events, never as exceptions.</summary>
public interface IInterstitialAdapter
{
    event Action<string> OnLoaded;
    event Action<string, ZephroException> OnLoadFailed;
    event Action<string> OnDismissed;
    event Action<string, ZephroException> OnShowFailed;
    void Load(string placementId);
    void Show(string placementId, string gameLocation = null);
    bool IsReady(string placementId);
}

/// <summary>Rewarded adverts of one back-end. Failures arrive as events, never as exceptions.</summary>
public interface IRewardedAdapter
{
    event Action<string> OnLoaded;
    event Action<string, ZephroException> OnLoadFailed;
    event Action<string> OnDismissed;
    event Action<string> OnClicked;
    event Action<string> OnRewarded;
    event Action<string, ZephroException> OnShowFailed;
    void Load(string placementId);
    void Show(string placementId, string gameLocation = null);
    bool IsReady(string placementId);
}
