using Lumaris.Engine;

namespace Lumaris.Match3View;

/// <summary>The special event's progress record as the level flow sees it.</summary>
public interface ISpecialEventProgress
{
    /// <summary>The current event's id; "" when none.</summary>
    string GetCurrentEventId();
    bool IsCurrentEventActive();
    bool GetPlayerWon();
    void RegisterParallelProgressionReset(string eventId);
    void UnregisterParallelProgressionReset(string eventId);
    void SetWonLastStage(bool flag, string eventId);
    /// <summary>When a reset is registered, the event goes back to its first stage and the reset and win flags clear.</summary>
    void CheckResetParallelProgression(string eventId);
    /// <summary>Leaves the event (its skin group off).</summary>
    void ExitEvent();
    /// <summary>Adds the event's sound cues to the audio service.</summary>
    void LoadAudioConfigs();
}

/// <summary>A shown bundle-offer popup: exactly one of the three outcomes runs when it closes.</summary>
public interface IBundleOfferPopup
{
    void Setup(Action onPurchaseSuccess, Action onPurchaseFail, Action onCloseWithoutBuying);
}

/// <summary>The trigger-driven bundle offers as the continue offer's decline path sees them.</summary>
public interface IBundleOffers
{
    /// <summary>An active or saved offer exists.</summary>
    bool HasExistentOffer();
    /// <summary>Finds an offer that can start and makes it the active one; false when none.</summary>
    bool CheckAvailableOffer();
    /// <summary>Shows the active offer; <paramref name="onShow"/> gets the popup. Returns false when nothing was started.</summary>
    bool ShowAndStartActiveOffer(Action<IBundleOfferPopup> onShow);
    /// <summary>An offer is active now (its bundle is known).</summary>
    bool HasBundleOffer();
    /// <summary>The active offer's popup has been shown once (the offer was started and saved).</summary>
    bool AlreadyShowedActiveOffer();
}

/// <summary>
/// Minimal special-event record until the live-operations features land: no event is running, so the event
/// strategies act on nothing and every wait ends.
/// </summary>
public sealed class NoSpecialEventProgress : ISpecialEventProgress
{
    public string GetCurrentEventId() => "";
    public bool IsCurrentEventActive() => false;
    public bool GetPlayerWon() => false;
    public void RegisterParallelProgressionReset(string eventId) { }
    public void UnregisterParallelProgressionReset(string eventId) { }
    public void SetWonLastStage(bool flag, string eventId) { }
    public void CheckResetParallelProgression(string eventId) { }
    public void ExitEvent() { }
    public void LoadAudioConfigs() { }
}

/// <summary>Where the level flow finds the live-operations services; reset with the engine.</summary>
public static class LiveOpsServices
{
    private static ISpecialEventProgress specialEvent;
    private static IBundleOffers bundleOffers;

    static LiveOpsServices()
    {
        EngineHost.AfterReset += Reset;
    }

    public static ISpecialEventProgress SpecialEvent
    {
        get => specialEvent ??= new NoSpecialEventProgress();
        set => specialEvent = value;
    }

    /// <summary>The bundle offers the live operations install at start-up; null when none are installed (nothing is offered).</summary>
    public static IBundleOffers BundleOffers
    {
        get => bundleOffers;
        set => bundleOffers = value;
    }

    public static void Reset()
    {
        specialEvent = null;
        bundleOffers = null;
    }
}
