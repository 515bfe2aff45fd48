/*
 * Drives interstitial and rewarded adverts through the mediation SDK and turns its callbacks into
 * adapter events, funnel analytics and show counts. The base class owns the common sequence:
 * Initialize subscribes to the SDK, Load and Show send requests, and private handlers process the
 * answers. Subclasses supply the SDK calls, error codes and event raising through abstract
 * members. Show leaves a pending impression under its placement, and the display callback takes it
 * out to report and count it. Initialize has to run first, since it creates the analytics object
 * and fetches the counters both adapters share. The rewarded adapter adds a latch and a delayed
 * dismissal.
 */
using Lumaris.Framework;
using Lumaris.Services.Analytics;
using Lumaris.Services.Internal;
using Lumaris.Services.Platform;
using Lumaris.Services.Zephro.Mediators.Max.Analytics;

namespace Lumaris.Services.Zephro.Mediators.Max;

/// <summary>What both adapters share: the funnel, the counters and the show bookkeeping.</summary>
public abstract class MaxAdapterBase
{
    private readonly MaxMediator mediator;
    /// <summary>
    /// Holds at most one entry per placement: Show adds it, and a display, a show failure or an
    /// exception removes it. A further Show of the same placement overwrites it.
    /// </summary>
    private readonly Dictionary<string, PendingImpression> pendingImpressions = new Dictionary<string, PendingImpression>();

    /// <summary>
    /// MaxMediator passes itself here from its own constructor, so the reference is only stored; it
    /// is first used in Initialize.
    /// </summary>
    protected MaxAdapterBase(MaxMediator mediator)
    {
        this.mediator = mediator;
    }

    /// <summary>
    /// Null until Initialize runs, which is what IsInitialized tests.
    /// </summary>
    public AdsAnalytics MaxAnalytics { get; private set; }
    protected MediatorInfoState sharedMediatorInfoState;
    protected AdTypes adType;

    protected abstract AdKindEvents SdkEvents { get; }
    protected abstract string LoadProgrammingErrorCode { get; }
    protected abstract string ShowProgrammingErrorCode { get; }
    protected abstract string LoadErrorCode { get; }
    protected abstract string ShowErrorCode { get; }
    protected abstract void SdkLoad(string placementId);
    protected abstract bool SdkIsReady(string placementId);
    protected abstract void SdkShow(string placementId);
    protected abstract void RaiseLoaded(string placementId);
    protected abstract void RaiseLoadFailed(string placementId, ZephroException failure);
    protected abstract void RaiseShowFailed(string placementId, ZephroException failure);

    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized => MaxAnalytics != null;

    /// <summary>The counters, for tools and tests.</summary>
    public MediatorInfoState Counters => sharedMediatorInfoState;

    /// <summary>
    /// Taken when the show is requested, so that the later display callback, which brings only a
    /// unit id, can report the same impression id, game location and orders.
    /// </summary>
    private sealed class PendingImpression
    {
        public string impressionId;
        public string gameLocation;
        /// <summary>
        /// The three orders are counts from before this show, so they start at 0. With 2 earlier
        /// shows this session, 1 of them at this placement, sessionOrder is 2 and
        /// sessionLocationOrder is 1.
        /// </summary>
        public int sessionOrder;
        public int sessionLocationOrder;
        public int userOrder;
    }

    /// <summary>
    /// Meant to run once per adapter: the subscriptions are not removed, and a second run would
    /// make each SDK event be handled twice.
    /// </summary>
    public void Initialize()
    {
        MaxAnalytics = new AdsAnalytics(MaxMediator.AnalyticsSource());
        // Every adapter that is not rewarded is treated as interstitial, so a new kind of adapter
        // needs its own case here.
        adType = this is MaxRewardedAdapter ? AdTypes.Rewarded : AdTypes.Interstitial;
        // The first adapter to get here causes the store to be built; the second receives the same
        // instance, so neither overwrites the other's saved counts.
        sharedMediatorInfoState = mediator.SharedMediatorInfoState;
        var events = SdkEvents;
        events.OnAdLoadedEvent += OnMaxLoaded;
        events.OnAdLoadFailedEvent += OnMaxLoadFailedInternal;
        events.OnAdDisplayedEvent += OnMaxDisplayed;
        events.OnAdDisplayFailedEvent += OnMaxShowFailed;
        events.OnAdHiddenEvent += OnMaxDismissed;
        SubscribeKindEvents(events);
    }

    protected virtual void SubscribeKindEvents(AdKindEvents events)
    {
    }

    /// <summary>
    /// An exception becomes a load-failed event with the programming-error code. That covers a call
    /// before Initialize too, where MaxAnalytics is still null. The SDK's own answer comes later
    /// through OnMaxLoaded or OnMaxLoadFailedInternal.
    /// </summary>
    public void Load(string placementId)
    {
        try
        {
            MaxAnalytics.LogAdPreLoadStarted(placementId, adType, QZAnalytics.GenerateUniqueString());
            SdkLoad(placementId);
            MaxAnalytics.LogAdLoadRequest(placementId, adType, QZAnalytics.GenerateUniqueString());
        }
        catch (Exception e)
        {
            RaiseLoadFailed(placementId, new ZephroException(LoadProgrammingErrorCode, ZephroErrors.LoadRequestExceptionMessage, placementId, e));
        }
    }

    /// <summary>The SDK's answer; an adapter that was never initialised answers false.</summary>
    public bool IsReady(string placementId)
    {
        if (!IsInitialized) return false;
        try
        {
            return SdkIsReady(placementId);
        }
        catch (Exception e)
        {
            // A query that throws is logged and answered as not ready, so callers need no
            // exception handling.
            ServiceLog.Error(GetType().Name, GetType().Name + ": is-ready query failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Logs the request, then either hands a ready advert to the SDK or logs a lost impression.
    /// Nothing is counted here; that waits for OnMaxDisplayed.
    /// </summary>
    public void Show(string placementId, string gameLocation = null)
    {
        // The game location serves analytics only. Counters and pending impressions are keyed by
        // placement id.
        string location = gameLocation ?? placementId;
        try
        {
            // Inside the try, so that an exception from an override is also reported as a show
            // failure.
            BeforeShow();
            // One id links the requested, available or lost, and displayed steps of the same
            // impression.
            string impressionId = QZAnalytics.GenerateUniqueString();
            MaxAnalytics.LogAdImpressionRequested(location, placementId, adType, impressionId);
            if (SdkIsReady(placementId))
            {
                var pending = new PendingImpression
                {
                    impressionId = impressionId,
                    gameLocation = location,
                    sessionOrder = sharedMediatorInfoState.GetAdsCountInSession(adType),
                    sessionLocationOrder = sharedMediatorInfoState.GetAdsCountInSession(adType, placementId),
                    userOrder = sharedMediatorInfoState.GetAdsCountInLifetime(adType),
                };
                MaxAnalytics.LogAdImpressionAvailable(location, placementId, pending.sessionOrder, pending.sessionLocationOrder, pending.userOrder, adType, impressionId);
                // Stored before the SDK call, so that a display callback raised during that call
                // already finds it.
                pendingImpressions[placementId] = pending;
                SdkShow(placementId);
            }
            else
            {
                MaxAnalytics.LogAdLostImpression(location, placementId, adType, impressionId);
            }
        }
        catch (Exception e)
        {
            // Without this, a later display callback could count a show that was reported as
            // failed.
            pendingImpressions.Remove(placementId);
            // The null check matters when Show runs before Initialize: the null analytics object
            // is what threw, and the failure event must still go out. The id is new because
            // impressionId is out of scope here.
            MaxAnalytics?.LogAdImpressionNetworkError(location, placementId, adType, e, QZAnalytics.GenerateUniqueString());
            RaiseShowFailed(placementId, new ZephroException(ShowProgrammingErrorCode, ZephroErrors.ShowRequestExceptionMessage, placementId, e));
        }
    }

    protected virtual void BeforeShow()
    {
    }

    /// <summary>
    /// Subscribers are told of the load in either case; the readiness answer only selects which
    /// analytics entry is written.
    /// </summary>
    private void OnMaxLoaded(string unitId)
    {
        RaiseLoaded(unitId);
        if (SdkIsReady(unitId))
            MaxAnalytics.LogAdLoadCompleted(unitId, adType, true, null, QZAnalytics.GenerateUniqueString(), false);
        else
            MaxAnalytics.LogAdLoadDenied(unitId, adType, false, QZAnalytics.GenerateUniqueString());
    }

    /// <summary>
    /// Uses the SDK error code, unlike the catch block in Load, so receivers can tell a reported
    /// failure from an exception. The number is formatted culture-independently to keep
    /// InternalCode stable across devices.
    /// </summary>
    private void OnMaxLoadFailedInternal(string unitId, int errorCode)
    {
        RaiseLoadFailed(unitId, new ZephroException(LoadErrorCode, ZephroErrors.SdkLoadErrorMessage, unitId, null)
        {
            InternalCode = errorCode.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        MaxAnalytics.LogAdLoadCompleted(unitId, adType, SdkIsReady(unitId), null, QZAnalytics.GenerateUniqueString(), true);
    }

    /// <summary>The SDK confirmed the display: the impression is reported and counted now.</summary>
    private void OnMaxDisplayed(string unitId)
    {
        // Removal is both lookup and claim: a repeated display callback, or one with no pending
        // show, finds nothing and is neither reported nor counted.
        if (!pendingImpressions.Remove(unitId, out var pending)) return;
        MaxAnalytics.LogAdImpression(pending.gameLocation, unitId, pending.sessionLocationOrder, pending.sessionOrder, adType, pending.userOrder, pending.impressionId);
        // Counted under the unit id, the same key Show uses when it reads the per-placement order.
        sharedMediatorInfoState.UpdateAdShowInfo(adType, unitId);
    }

    /// <summary>
    /// Dropping the pending impression first means a failed show can't be counted later. Overrides
    /// must call this base version, or no failure event is raised.
    /// </summary>
    protected virtual void OnMaxShowFailed(string unitId, int errorCode)
    {
        pendingImpressions.Remove(unitId);
        RaiseShowFailed(unitId, new ZephroException(ShowErrorCode, ZephroErrors.SdkShowErrorMessage, unitId, null)
        {
            InternalCode = errorCode.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
    }

    /// <summary>
    /// Subscribed in Initialize; each adapter decides when a hidden advert counts as dismissed.
    /// </summary>
    protected abstract void OnMaxDismissed(string unitId);
}

/// <summary>Interstitial adverts over the mediation SDK.</summary>
public class MaxInterstitialAdapter : MaxAdapterBase, IInterstitialAdapter
{
    public MaxInterstitialAdapter(MaxMediator mediator) : base(mediator)
    {
    }

    public event Action<string> OnLoaded;
    public event Action<string, ZephroException> OnLoadFailed;
    public event Action<string> OnDismissed;
    public event Action<string, ZephroException> OnShowFailed;

    protected override AdKindEvents SdkEvents => AdMediationSdk.Interstitial;
    protected override string LoadProgrammingErrorCode => ZephroErrors.InterstitialLoadProgrammingError;
    protected override string ShowProgrammingErrorCode => ZephroErrors.InterstitialShowProgrammingError;
    protected override string LoadErrorCode => ZephroErrors.InterstitialLoadError;
    protected override string ShowErrorCode => ZephroErrors.InterstitialShowError;
    protected override void SdkLoad(string placementId) => AdMediationSdk.LoadInterstitial(placementId);
    protected override bool SdkIsReady(string placementId) => AdMediationSdk.IsInterstitialReady(placementId);
    protected override void SdkShow(string placementId) => AdMediationSdk.ShowInterstitial(placementId);
    protected override void RaiseLoaded(string placementId) => OnLoaded?.Invoke(placementId);
    protected override void RaiseLoadFailed(string placementId, ZephroException failure) => OnLoadFailed?.Invoke(placementId, failure);
    protected override void RaiseShowFailed(string placementId, ZephroException failure) => OnShowFailed?.Invoke(placementId, failure);

    /// <summary>
    /// No reward can follow an interstitial, so the hidden event is passed on at once.
    /// </summary>
    protected override void OnMaxDismissed(string unitId) => OnDismissed?.Invoke(unitId);
}

/// <summary>
/// Rewarded adverts over the mediation SDK. A closing latch makes each show end in exactly one of
/// reward, show failure or dismissal; a hidden event is held for a short grace time so that a
/// reward the SDK reports just after it still wins over the dismissal.
/// </summary>
public class MaxRewardedAdapter : MaxAdapterBase, IRewardedAdapter
{
    /// <summary>How long a hidden event waits for a late reward, in seconds of real time.</summary>
    public static double RewardGraceSeconds { get; set; } = 0.5;

    /// <summary>
    /// The closing latch: BeforeShow opens it by setting false, and a reward, show failure or
    /// dismissal closes it. It is one flag for the whole adapter, not one per placement.
    /// </summary>
    private bool lastRewardedDismissed;
    /// <summary>
    /// The timer of a hidden event still in its grace time, or null when none is waiting.
    /// </summary>
    private QZStopWatch pendingDismissal;

    public MaxRewardedAdapter(MaxMediator mediator) : base(mediator)
    {
    }

    public event Action<string> OnLoaded;
    public event Action<string, ZephroException> OnLoadFailed;
    public event Action<string> OnDismissed;
    public event Action<string> OnClicked;
    public event Action<string> OnRewarded;
    public event Action<string, ZephroException> OnShowFailed;

    protected override AdKindEvents SdkEvents => AdMediationSdk.Rewarded;
    protected override string LoadProgrammingErrorCode => ZephroErrors.RewardedLoadProgrammingError;
    protected override string ShowProgrammingErrorCode => ZephroErrors.RewardedShowProgrammingError;
    protected override string LoadErrorCode => ZephroErrors.RewardedLoadError;
    protected override string ShowErrorCode => ZephroErrors.RewardedShowError;
    protected override void SdkLoad(string placementId) => AdMediationSdk.LoadRewardedAd(placementId);
    protected override bool SdkIsReady(string placementId) => AdMediationSdk.IsRewardedAdReady(placementId);
    protected override void SdkShow(string placementId) => AdMediationSdk.ShowRewardedAd(placementId);
    protected override void RaiseLoaded(string placementId) => OnLoaded?.Invoke(placementId);
    protected override void RaiseLoadFailed(string placementId, ZephroException failure) => OnLoadFailed?.Invoke(placementId, failure);
    protected override void RaiseShowFailed(string placementId, ZephroException failure) => OnShowFailed?.Invoke(placementId, failure);

    protected override void SubscribeKindEvents(AdKindEvents events)
    {
        events.OnAdReceivedRewardEvent += OnMaxRewarded;
        events.OnAdClickedEvent += OnMaxClicked;
    }

    /// <summary>
    /// A timer left from the previous show would find the latch open again and report a dismissal
    /// during the new show, so it is cancelled along with the reset.
    /// </summary>
    protected override void BeforeShow()
    {
        CancelPendingDismissal();
        lastRewardedDismissed = false;
    }

    protected override void OnMaxShowFailed(string unitId, int errorCode)
    {
        // Closed before the base raises the failure event. A handler may call Show at once, which
        // reopens the latch, and closing it afterwards would shut the new show's latch.
        lastRewardedDismissed = true;
        base.OnMaxShowFailed(unitId, errorCode);
    }

    protected override void OnMaxDismissed(string unitId)
    {
        // Ignores a hidden event after the show has ended, and a repeated one during the grace
        // time, which therefore does not extend the wait.
        if (lastRewardedDismissed || pendingDismissal != null) return;
        // With the default 0.5 seconds, a reward 0.2 seconds after hiding stops this timer and
        // only OnRewarded is raised. If none arrives, the callback raises OnDismissed.
        pendingDismissal = QZTimer.RunWithDelay((float)RewardGraceSeconds, () =>
        {
            pendingDismissal = null;
            // Checked again because a show failure during the grace time closes the latch without
            // stopping the timer.
            if (lastRewardedDismissed) return;
            lastRewardedDismissed = true;
            OnDismissed?.Invoke(unitId);
        }, 1);
    }

    private void CancelPendingDismissal()
    {
        // Only a running timer is stopped, but the reference is cleared in either case, since a
        // leftover one would make OnMaxDismissed ignore the next hidden event.
        if (pendingDismissal != null && pendingDismissal.IsActive) pendingDismissal.Stop();
        pendingDismissal = null;
    }

    private void OnMaxRewarded(string unitId, string label, int amount)
    {
        // Latch and timer are settled before the event, so a hidden callback that follows the
        // reward is ignored and a handler can start the next show.
        lastRewardedDismissed = true;
        CancelPendingDismissal();
        OnRewarded?.Invoke(unitId);
    }

    /// <summary>
    /// A click touches neither latch nor timer, so it can't end a show.
    /// </summary>
    private void OnMaxClicked(string unitId)
    {
        OnClicked?.Invoke(unitId);
        MaxAnalytics.LogAdImpressionClicked(unitId, unitId, adType, QZAnalytics.GenerateUniqueString());
    }
}
