using System.Globalization;
using Lumaris.Engine;

namespace Lumaris.Services.Platform;

/// <summary>The advert kinds of the mediation SDK.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
}

/// <summary>
/// What the player sees while an advert shows: a full-screen overlay that blocks input, with a
/// countdown and a close button (<see cref="AdOverlayView"/> unless a tool sets another).
/// </summary>
public interface IAdOverlay
{
    /// <summary>Opens the overlay; the two callbacks are the close button and a press on the advert.</summary>
    void Open(AdKind kind, string unitId, float durationSeconds, Action onClose, Action onClick);

    /// <summary>Seconds left until the advert has been watched to its end (0 when done); whether closing is allowed now.</summary>
    void UpdateCountdown(float secondsLeft, bool canClose);

    void Close();
}

/// <summary>The advert being shown, for tests and tools.</summary>
public sealed class ShowingAdvert
{
    internal ShowingAdvert(AdKind kind, string unitId, float duration)
    {
        Kind = kind;
        UnitId = unitId;
        Duration = duration;
    }

    public AdKind Kind { get; }
    public string UnitId { get; }
    public float Duration { get; }
    public float Watched { get; internal set; }
    public bool Displayed { get; internal set; }
    public bool Finished => Watched >= Duration;
    public bool Rewarded { get; internal set; }
    internal bool closing;
}

/// <summary>
/// The SDK events of one advert kind. Unit ids are strings; error numbers are the SDK's own.
/// Every event arrives on the main thread through the dispatcher, on a later frame than its cause.
/// </summary>
public sealed class AdKindEvents
{
    internal AdKindEvents(AdKind kind)
    {
        Kind = kind;
    }

    public AdKind Kind { get; }

    public event Action<string> OnAdLoadedEvent;
    public event Action<string, int> OnAdLoadFailedEvent;
    public event Action<string> OnAdDisplayedEvent;
    public event Action<string, int> OnAdDisplayFailedEvent;
    public event Action<string> OnAdClickedEvent;
    public event Action<string> OnAdHiddenEvent;
    /// <summary>Rewarded adverts only: unit id, reward label, reward amount.</summary>
    public event Action<string, string, int> OnAdReceivedRewardEvent;

    internal void RaiseLoaded(string unit) => OnAdLoadedEvent?.Invoke(unit);
    internal void RaiseLoadFailed(string unit, int code) => OnAdLoadFailedEvent?.Invoke(unit, code);
    internal void RaiseDisplayed(string unit) => OnAdDisplayedEvent?.Invoke(unit);
    internal void RaiseDisplayFailed(string unit, int code) => OnAdDisplayFailedEvent?.Invoke(unit, code);
    internal void RaiseClicked(string unit) => OnAdClickedEvent?.Invoke(unit);
    internal void RaiseHidden(string unit) => OnAdHiddenEvent?.Invoke(unit);
    internal void RaiseReward(string unit, string label, int amount) => OnAdReceivedRewardEvent?.Invoke(unit, label, amount);

    internal void ClearHandlers()
    {
        OnAdLoadedEvent = null;
        OnAdLoadFailedEvent = null;
        OnAdDisplayedEvent = null;
        OnAdDisplayFailedEvent = null;
        OnAdClickedEvent = null;
        OnAdHiddenEvent = null;
        OnAdReceivedRewardEvent = null;
    }
}

/// <summary>
/// Stand-in for the advert mediation SDK. Loads fill at a configurable rate after a delay; a show
/// opens the overlay, takes the window's focus away and gives it back when the advert closes; a
/// rewarded advert watched to its end reports the reward, then hidden; closed early, hidden only.
/// Load errors, display failures and thrown exceptions can be scripted for tests.
/// </summary>
public static class AdMediationSdk
{
    /// <summary>The SDK's error number for "no fill".</summary>
    public const int NoFillError = 204;

    /// <summary>The SDK's error number for a display failure.</summary>
    public const int DisplayFailedError = -23;

    private static readonly Dictionary<(AdKind, string), bool> loaded = new Dictionary<(AdKind, string), bool>();
    private static readonly Queue<int> scriptedLoadErrors = new Queue<int>();
    private static readonly Queue<int> scriptedDisplayErrors = new Queue<int>();
    private static RandomStream random = new RandomStream(1);
    private static ShowingAdvert showing;
    private static AdWatcher watcher;

    // A reset engine stands for a new process: the SDK starts uninitialised, with no advert loaded,
    // no subscriber, nothing scripted and its default settings.
    static AdMediationSdk()
    {
        EngineHost.AfterReset += Reset;
    }

    public static AdKindEvents Interstitial { get; } = new AdKindEvents(AdKind.Interstitial);
    public static AdKindEvents Rewarded { get; } = new AdKindEvents(AdKind.Rewarded);

    /// <summary>Raised once the SDK finished initialising (the argument is the SDK's configuration text).</summary>
    public static event Action<string> OnSdkInitializedEvent;

    public static SdkRecorder Recorder { get; private set; } = new SdkRecorder("ad_mediation");

    // Settings of the stand-in.
    public static float FillRate { get; set; } = 1f;
    public static float LoadDelaySeconds { get; set; } = 1f;
    public static float InitializationDelaySeconds { get; set; } = 0.5f;
    public static float InterstitialSeconds { get; set; } = 5f;
    public static float RewardedSeconds { get; set; } = 15f;
    /// <summary>An interstitial's close button appears after this many seconds.</summary>
    public static float InterstitialCloseAfterSeconds { get; set; } = 2f;
    /// <summary>Close the advert by itself when it has been watched to its end.</summary>
    public static bool AutoCloseWhenFinished { get; set; }
    /// <summary>Send a hidden event after a display failure, as some networks do.</summary>
    public static bool HiddenAfterDisplayFailure { get; set; }
    /// <summary>Report the reward after the hidden event instead of before it.</summary>
    public static bool RewardAfterHidden { get; set; }
    /// <summary>Take the window's focus away while an advert shows.</summary>
    public static bool TakesFocus { get; set; } = true;
    /// <summary>The next call to load or show throws this (a broken SDK binding).</summary>
    public static Exception ThrowOnNextCall { get; set; }

    private static IAdOverlay overlay;

    /// <summary>What the player sees while an advert shows; the overlay view unless another is set.</summary>
    public static IAdOverlay Overlay
    {
        get => overlay ??= new AdOverlayView();
        set => overlay = value;
    }

    // What the game set.
    public static string SdkKey { get; private set; }
    public static bool VerboseLogging { get; private set; }
    public static bool HasUserConsent { get; private set; }
    public static bool DoNotSell { get; private set; }
    public static bool IsAgeRestrictedUser { get; private set; }
    public static bool IsInitialized { get; private set; }
    public static bool InitializationStarted { get; private set; }

    /// <summary>The advert on screen, or null.</summary>
    public static ShowingAdvert Showing => showing;

    public static void SeedFill(int seed) => random = new RandomStream(seed);

    /// <summary>The next load of any unit fails with this SDK error number.</summary>
    public static void ScriptLoadError(int errorCode) => scriptedLoadErrors.Enqueue(errorCode);

    /// <summary>The next show fails to display with this SDK error number.</summary>
    public static void ScriptDisplayError(int errorCode) => scriptedDisplayErrors.Enqueue(errorCode);

    public static void SetSdkKey(string sdkKey)
    {
        SdkKey = sdkKey;
        Recorder.Record("setting", "sdk_key", null, string.IsNullOrEmpty(sdkKey) ? "empty" : "set");
    }

    public static void SetVerboseLogging(bool enabled) => VerboseLogging = enabled;

    public static void SetHasUserConsent(bool value) => HasUserConsent = value;

    public static void SetDoNotSell(bool value) => DoNotSell = value;

    public static void SetIsAgeRestrictedUser(bool value) => IsAgeRestrictedUser = value;

    public static void InitializeSdk()
    {
        ThrowIfScripted();
        InitializationStarted = true;
        Recorder.Record("init", "initialize");
        PlatformScheduler.Deliver(InitializationDelaySeconds, () =>
        {
            IsInitialized = true;
            OnSdkInitializedEvent?.Invoke("{\"consentDialogState\":\"unknown\"}");
        });
    }

    private static AdKindEvents Events(AdKind kind) => kind == AdKind.Interstitial ? Interstitial : Rewarded;

    public static void LoadInterstitial(string unitId) => Load(AdKind.Interstitial, unitId);
    public static void LoadRewardedAd(string unitId) => Load(AdKind.Rewarded, unitId);
    public static bool IsInterstitialReady(string unitId) => IsReady(AdKind.Interstitial, unitId);
    public static bool IsRewardedAdReady(string unitId) => IsReady(AdKind.Rewarded, unitId);
    public static void ShowInterstitial(string unitId) => Show(AdKind.Interstitial, unitId);
    public static void ShowRewardedAd(string unitId) => Show(AdKind.Rewarded, unitId);

    private static void ThrowIfScripted()
    {
        var e = ThrowOnNextCall;
        if (e == null) return;
        ThrowOnNextCall = null;
        throw e;
    }

    private static void Load(AdKind kind, string unitId)
    {
        ThrowIfScripted();
        if (string.IsNullOrEmpty(unitId)) throw new ArgumentException("AdMediationSdk: an advert unit id is required", nameof(unitId));
        Recorder.Record("load", unitId, null, kind.ToString());
        int? error = scriptedLoadErrors.Count > 0 ? scriptedLoadErrors.Dequeue() : null;
        bool fills = error == null && random.Value < FillRate;
        PlatformScheduler.Deliver(LoadDelaySeconds, () =>
        {
            if (fills)
            {
                loaded[(kind, unitId)] = true;
                Events(kind).RaiseLoaded(unitId);
            }
            else
            {
                Events(kind).RaiseLoadFailed(unitId, error ?? NoFillError);
            }
        });
    }

    private static bool IsReady(AdKind kind, string unitId) =>
        IsInitialized && unitId != null && loaded.TryGetValue((kind, unitId), out var ready) && ready && showing == null;

    private static void Show(AdKind kind, string unitId)
    {
        ThrowIfScripted();
        Recorder.Record("show", unitId, null, kind.ToString());
        var events = Events(kind);
        if (scriptedDisplayErrors.Count > 0 || !IsReady(kind, unitId))
        {
            int code = scriptedDisplayErrors.Count > 0 ? scriptedDisplayErrors.Dequeue() : DisplayFailedError;
            loaded.Remove((kind, unitId));
            PlatformScheduler.Deliver(0, () =>
            {
                events.RaiseDisplayFailed(unitId, code);
                if (HiddenAfterDisplayFailure) events.RaiseHidden(unitId);
            });
            return;
        }

        loaded.Remove((kind, unitId));
        var ad = new ShowingAdvert(kind, unitId, kind == AdKind.Rewarded ? RewardedSeconds : InterstitialSeconds);
        showing = ad;
        Overlay.Open(kind, unitId, ad.Duration, () => PressClose(), () => PressAdvert());
        EnsureWatcher();
        PlatformScheduler.Deliver(0, () =>
        {
            if (showing != ad) return;
            ad.Displayed = true;
            if (TakesFocus) EngineHost.Focus(false);
            events.RaiseDisplayed(unitId);
        });
    }

    /// <summary>True when the close button is offered now.</summary>
    public static bool CanClose
    {
        get
        {
            var ad = showing;
            if (ad == null || ad.closing) return false;
            return ad.Kind == AdKind.Rewarded || ad.Watched >= Math.Min(InterstitialCloseAfterSeconds, ad.Duration);
        }
    }

    /// <summary>The player pressed the close button. Returns false when no close button is offered.</summary>
    public static bool PressClose()
    {
        if (!CanClose) return false;
        CloseShowing();
        return true;
    }

    /// <summary>The player pressed the advert itself (rewarded adverts report a click).</summary>
    public static void PressAdvert()
    {
        var ad = showing;
        if (ad == null) return;
        Recorder.Record("click", ad.UnitId, null, ad.Kind.ToString());
        if (ad.Kind == AdKind.Rewarded) PlatformScheduler.Deliver(0, () => Rewarded.RaiseClicked(ad.UnitId));
    }

    /// <summary>Advances the advert on screen by real time; called every frame by the SDK's own component.</summary>
    internal static void Advance(float seconds)
    {
        var ad = showing;
        if (ad == null || ad.closing || !ad.Displayed) return;
        ad.Watched = Math.Min(ad.Duration, ad.Watched + seconds);
        Overlay.UpdateCountdown(ad.Duration - ad.Watched, CanClose);
        if (ad.Finished && ad.Kind == AdKind.Rewarded && !ad.Rewarded)
        {
            ad.Rewarded = true;
            if (!RewardAfterHidden) PlatformScheduler.Deliver(0, () => Rewarded.RaiseReward(ad.UnitId, "coins", 1));
        }
        if (ad.Finished && AutoCloseWhenFinished) CloseShowing();
    }

    private static void CloseShowing()
    {
        var ad = showing;
        ad.closing = true;
        showing = null;
        Overlay.Close();
        Recorder.Record("hidden", ad.UnitId, null, ad.Watched.ToString("0.##", CultureInfo.InvariantCulture));
        var events = Events(ad.Kind);
        PlatformScheduler.Deliver(0, () =>
        {
            if (TakesFocus && ad.Displayed) EngineHost.Focus(true);
            events.RaiseHidden(ad.UnitId);
            if (ad.Rewarded && RewardAfterHidden) PlatformScheduler.Deliver(0, () => Rewarded.RaiseReward(ad.UnitId, "coins", 1));
        });
    }

    private static void EnsureWatcher()
    {
        if (watcher != null && !watcher.IsDestroyed) return;
        var host = new SceneObject("AdMediationSdk");
        SceneObject.KeepAcrossLoads(host);
        watcher = host.AddComponent(new AdWatcher());
    }

    private static void ResetShowing()
    {
        showing = null;
        watcher = null;
        loaded.Clear();
    }

    /// <summary>Puts the stand-in back to its first state (tests).</summary>
    public static void Reset()
    {
        ResetShowing();
        scriptedLoadErrors.Clear();
        scriptedDisplayErrors.Clear();
        Interstitial.ClearHandlers();
        Rewarded.ClearHandlers();
        OnSdkInitializedEvent = null;
        Recorder = new SdkRecorder("ad_mediation");
        random = new RandomStream(1);
        FillRate = 1f;
        LoadDelaySeconds = 1f;
        InitializationDelaySeconds = 0.5f;
        InterstitialSeconds = 5f;
        RewardedSeconds = 15f;
        InterstitialCloseAfterSeconds = 2f;
        AutoCloseWhenFinished = false;
        HiddenAfterDisplayFailure = false;
        RewardAfterHidden = false;
        TakesFocus = true;
        ThrowOnNextCall = null;
        overlay = null;
        SdkKey = null;
        VerboseLogging = HasUserConsent = DoNotSell = IsAgeRestrictedUser = false;
        IsInitialized = InitializationStarted = false;
    }

    private sealed class AdWatcher : Behaviour
    {
        protected override void OnUpdate() => Advance(GameTime.UnscaledDeltaTime);
    }
}
