using Lumaris.Services.Platform;
using Lumaris.Services.Zephro;
using Lumaris.Services.Zephro.Mediators.Max;

namespace Services.Tests.Support;

/// <summary>An advert SDK stand-in with short delays and a started mediation back-end.</summary>
public abstract class AdsFixture : ServicesFixture
{
    protected MaxMediator mediator;
    protected readonly List<string> gameEvents = new List<string>();
    protected readonly List<ZephroException> failures = new List<ZephroException>();

    protected AdsFixture()
    {
        FastSdk();
    }

    protected static void FastSdk()
    {
        AdMediationSdk.LoadDelaySeconds = 0.1f;
        AdMediationSdk.InitializationDelaySeconds = 0f;
    }

    protected MaxMediator StartMediator()
    {
        mediator = new MaxMediator("test-sdk-key", false, true, false, false);
        Ads.Initialize(mediator);
        StepUntil(() => Ads.Initialized);
        var i = mediator.Interstitial;
        i.OnLoaded += p => gameEvents.Add("i.loaded " + p);
        i.OnLoadFailed += (p, e) => { gameEvents.Add("i.loadFailed " + p); failures.Add(e); };
        i.OnShowFailed += (p, e) => { gameEvents.Add("i.showFailed " + p); failures.Add(e); };
        i.OnDismissed += p => gameEvents.Add("i.dismissed " + p);
        var r = mediator.Rewarded;
        r.OnLoaded += p => gameEvents.Add("r.loaded " + p);
        r.OnLoadFailed += (p, e) => { gameEvents.Add("r.loadFailed " + p); failures.Add(e); };
        r.OnShowFailed += (p, e) => { gameEvents.Add("r.showFailed " + p); failures.Add(e); };
        r.OnDismissed += p => gameEvents.Add("r.dismissed " + p);
        r.OnRewarded += p => gameEvents.Add("r.rewarded " + p);
        r.OnClicked += p => gameEvents.Add("r.clicked " + p);
        return mediator;
    }

    protected void LoadReady(bool rewarded, string placement)
    {
        if (rewarded) mediator.Rewarded.Load(placement); else mediator.Interstitial.Load(placement);
        StepUntil(() => rewarded ? mediator.Rewarded.IsReady(placement) : mediator.Interstitial.IsReady(placement));
    }

    /// <summary>Shows a loaded advert until the SDK confirmed its display.</summary>
    protected void ShowDisplayed(bool rewarded, string placement, string gameLocation = null)
    {
        if (rewarded) mediator.Rewarded.Show(placement, gameLocation); else mediator.Interstitial.Show(placement, gameLocation);
        StepUntil(() => AdMediationSdk.Showing?.Displayed == true);
    }

    /// <summary>Loads, shows, lets the close button appear and closes an advert; waits for its end events.</summary>
    protected void ShowAndClose(bool rewarded, string placement, bool watchToEnd = false)
    {
        LoadReady(rewarded, placement);
        ShowDisplayed(rewarded, placement);
        engine.StepSeconds(watchToEnd ? AdMediationSdk.RewardedSeconds + 0.1f : 2.1f);
        Assert.True(AdMediationSdk.PressClose());
        engine.StepSeconds(0.7f);
    }
}
