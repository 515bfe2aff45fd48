/*
 * Carries one bundle offer through its life, held in three places: activeOffer in memory, a JSON
 * file and a repeating timer. Creation loads the saved offer or selects a new one.
 * StartAndSaveCurrentOffer starts the offer, writes the file and runs the timer; PurgeCurrentOffer
 * clears all three and raises OnBundleStop. The file separates an offer already shown from one
 * merely selected, so the popup is queued only while no valid saved offer exists. A purchase
 * pauses the timer and ends in Complete, which grants before it purges. BundleOffersPort forwards
 * to the singleton.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Lumaris.Services.GameEvents;

namespace Lumaris.LiveOps;

/// <summary>
/// The one owner of the active bundle offer: selects at most one offer from the remote list, starts and saves it when
/// its popup is first shown, counts it down once a second, sells it through the shop, grants its rewards and ends it
/// when its time runs out, when it is bought or when the QA tools purge it. Lives on its own kept scene object.
/// </summary>
public class ModularBundleManager : Behaviour
{
    public const string OBJECT_NAME = "ModularBundleManager";
    /// <summary>
    /// Passed to PlayerStatus with each granted coin or booster amount as the place the reward came
    /// from.
    /// </summary>
    public const string GAME_BOOSTER_REWARD_LOCATION = "kBundleReward";
    public const string MODULAR_BUNDLE_POPUP_ID = "modularBundlePopup";
    public const string SECOND_INSTANCE = "ModularBundleManager: Should not create another instance";
    public const string UNREADABLE_FILE = "ModularBundleManager: active offer could not be serialized from correpondent Json! Json File: ";
    public const string PREVIOUS_OFFER = "ModularBundleManager: there was a previous offer saved - ";
    public const string NOTHING_TO_SHOW = "[ModularBundleManager] no active bundle to start and show!";
    public const string SECOND_TIMER = "Cant create another timer for active bundle!";
    public const string FAILED_IAP = "ShopPopup: Failed IAP! {0}";
    public const string PURCHASE_PENDING = "ModularBundleManager: a purchase of the offer is already pending";

    /// <summary>
    /// Set in OnCreated and cleared when that same object is destroyed or the engine resets. Read
    /// it through Alive, since the reference can outlast the object.
    /// </summary>
    private static ModularBundleManager _instance;

    static ModularBundleManager()
    {
        // Static fields survive an engine reset, so the reference is dropped by hand. The static
        // constructor runs once, so the handler is subscribed once.
        EngineHost.AfterReset += () => _instance = null;
    }

    /// <summary>The shop the offers are sold through; replaced in tests.</summary>
    public static Func<IShop> Shop { get; set; } = () => QZShop.Shop;

    /// <summary>The analytics events go through here; null submits them to the analytics front door.</summary>
    public static Action<BundleEventBase> EventSink { get; set; }

    public static ModularBundleManager instance
    {
        get
        {
            if (!Alive(_instance))
            {
                var obj = new SceneObject(OBJECT_NAME);
                SceneObject.KeepAcrossLoads(obj);
                // The getter relies on AddComponent running OnCreated before it returns, because
                // that is where _instance is set.
                obj.AddComponent<ModularBundleManager>();
            }

            return _instance;
        }
    }

    /// <summary>
    /// Asks without side effects, whereas reading instance creates the manager and may select an
    /// offer.
    /// </summary>
    public static bool Exists => Alive(_instance);

    public event Action OnBundleStart;

    /// <summary>
    /// The argument is true when the offer ended by purchase, false when it ran out or was purged.
    /// </summary>
    public event Action<bool> OnBundleStop;

    /// <summary>
    /// Carries the time left; the last value before an offer runs out is negative.
    /// </summary>
    private event Action<TimeSpan> ModularBundleManagerTickEvent;

    /// <summary>
    /// Holding an offer here does not mean it has started; a selected one waits for
    /// StartAndSaveCurrentOffer.
    /// </summary>
    private ActiveBundleOfferConfig activeOffer;
    /// <summary>
    /// Non-null from StartCountdown to StopCountdown, including while paused for a purchase, so
    /// IsCountingDown stays true then.
    /// </summary>
    private QZStopWatch countdown;
    private TimeSpan lastRemaining;
    /// <summary>
    /// Blocks a second purchase and also lets Complete ignore a repeated store result.
    /// </summary>
    private bool purchasePending;

    public string OfferFilePath { get; private set; }

    /// <summary>The in-memory offer (selected or running), or null.</summary>
    public ActiveBundleOfferConfig ActiveOffer => activeOffer;

    public bool IsCountingDown => countdown != null;

    public bool IsPurchasePending => purchasePending;

    protected override void OnCreated()
    {
        // The surplus component destroys only itself and leaves _instance alone; OnDestroyed
        // compares with this for the same reason.
        if (Alive(_instance) && _instance != this)
        {
            QZDebug.LogError(SECOND_INSTANCE, source: nameof(ModularBundleManager));
            SceneObject.Destroy(this);
            return;
        }

        _instance = this;
        // Must be set before CheckAvailableOffer, which reads the file at this path.
        OfferFilePath = Path.Combine(Device.PersistentDataPath, ModularBundleConstants.ACTIVE_BUNDLE_OFFER_FILE + ".json");
        CheckAvailableOffer();
        ActiveBundleOfferConfig saved = ReadSavedOffer();
        // Only a started offer has a file, so a freshly selected one gets no timer here. If the
        // saved offer runs out between the two reads, the second one purges it and returns null,
        // and no countdown starts.
        if (saved != null && activeOffer != null && saved.Equals(activeOffer)) StartCountdown();
    }

    protected override void OnDestroyed()
    {
        // The timer would otherwise go on calling Tick on a destroyed object. The file stays, so
        // the offer resumes with the next manager.
        StopCountdown();
        if (_instance == this) _instance = null;
    }

    // ---------------------------------------------------------------- selection

    /// <summary>The in-memory offer; else the saved one; else a newly selected one (not started). Null when there is none.</summary>
    public ActiveBundleOfferConfig CheckAvailableOffer()
    {
        if (activeOffer != null) return activeOffer;
        // A saved offer that has ended is purged inside ReadSavedOffer, so OnBundleStop(false) can
        // fire here before a new offer is selected in the same call.
        activeOffer = ReadSavedOffer() ?? SelectOffer();
        return activeOffer;
    }

    /// <summary>
    /// Looks at memory only and never touches the file, unlike HasExistentOffer.
    /// </summary>
    public bool HasBundleOffer() => activeOffer?.bundle != null;

    /// <summary>
    /// Reads the file on each call, and ends the offer if its time has run out.
    /// </summary>
    public bool AlreadyShowedActiveOffer() => ReadSavedOffer() != null;

    public bool HasExistentOffer() => activeOffer != null || ReadSavedOffer() != null;

    public ModularBundleConfig GetActiveModularBundleConfig() => activeOffer?.bundle;

    /// <summary>
    /// Fetched anew on each call; a missing config or list counts as no offers.
    /// </summary>
    private static List<BundleOffer> RemoteOffers() => LumarisEconomyRemoteConfig.GetBundleOffersRemoteConfig()?.bundleOffers ?? new List<BundleOffer>();

    private ActiveBundleOfferConfig SelectOffer()
    {
        IBundleTriggerContext context = ModularBundleTriggers.Context;
        var kept = new List<(BundleOffer offer, ModularBundleConfig bundle, int order)>();
        List<BundleOffer> offers = RemoteOffers();
        for (int i = 0; i < offers.Count; i++)
        {
            BundleOffer offer = offers[i];
            ModularBundleConfig bundle = offer.GetBundle();
            // An offer without a bundle or with an unknown reward key cannot be shown, granted or counted: skipped.
            if (bundle == null || bundle.bundleRewards == null || bundle.bundleRewards.Keys.Any(k => !ModularBundleConstants.TryGetKind(k, out _))) continue;
            if (!offer.IsAvailable()) continue;
            // One booster the player has not unlocked rules the offer out, even if its triggers
            // hold.
            if (ModularBundleConstants.HasLockedReward(bundle, context)) continue;
            kept.Add((offer, bundle, i));
        }

        // The lowest priority number wins and list order breaks ties: priorities 2, 1, 1 choose
        // the second offer.
        if (kept.Count == 0) return null;
        (BundleOffer chosen, ModularBundleConfig chosenBundle, _) = kept.OrderBy(k => k.offer.priority).ThenBy(k => k.order).First();
        foreach (List<KeyValuePair<string, string>> map in chosen.GetTriggers() ?? new List<List<KeyValuePair<string, string>>>())
        {
            // Runs when a map of the chosen offer merely contains this key, whether or not that
            // entry was the one that held. It happens at selection, even if the popup is never
            // shown.
            if (map.Any(e => e.Key == ModularBundleTriggers.DAYS_OUT)) PlayerStatus.UpdateLastApplicationPauseDate();
        }

        // Only the bundle and the duration are carried over, so triggers are not checked again
        // once an offer is selected.
        return new ActiveBundleOfferConfig(chosenBundle, chosen.duration);
    }

    /// <summary>The saved offer, resumed; null when there is none, it does not read, or it has ended (then it is purged).</summary>
    private ActiveBundleOfferConfig ReadSavedOffer()
    {
        string text;
        try
        {
            text = File.ReadAllText(OfferFilePath);
            AtomicFile.DiscardLeftover(OfferFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A missing file is the normal state before an offer is first shown, so it gets a
            // plain log line and not an error.
            QZDebug.Log(e.Message, nameof(ModularBundleManager));
            return null;
        }

        if (string.IsNullOrEmpty(text)) return null;
        ActiveBundleOfferConfig saved = ActiveBundleOfferConfig.FromJson(text);
        if (saved == null)
        {
            // The unreadable file stays on disk until StartAndSaveCurrentOffer or a purge deletes
            // it.
            QZDebug.LogError(UNREADABLE_FILE + text, source: nameof(ModularBundleManager));
            return null;
        }

        // Must come before EndTime is read below. An end time equal to now already counts as
        // ended.
        saved.ResumeOffer();
        if (saved.EndTime <= BundleClock.Now())
        {
            // Clears the in-memory offer and raises OnBundleStop too, so even a query that reads
            // the file can end the offer.
            PurgeCurrentOffer(false);
            return null;
        }

        return saved;
    }

    // ---------------------------------------------------------------- showing and starting

    /// <summary>Queues the offer popup when an offer is held that has not been shown yet; otherwise only warns.</summary>
    public bool ShowAndStartActiveOffer(Action<QZScreenBase> onShow)
    {
        ScreenManager screens = BundleScreens.Ensure();
        if (activeOffer != null && ReadSavedOffer() == null && screens != null && !IsPopupQueuedOrOnTop(screens))
        {
            // True means queued, not started: the offer's time begins only with
            // StartAndSaveCurrentOffer.
            screens.SchedulePopup(MODULAR_BUNDLE_POPUP_ID, null, onShow);
            return true;
        }

        QZDebug.LogWarning(NOTHING_TO_SHOW, source: nameof(ModularBundleManager));
        return false;
    }

    /// <summary>
    /// Covers both the waiting and the topmost popup, so repeated calls cannot queue it twice.
    /// </summary>
    private static bool IsPopupQueuedOrOnTop(ScreenManager screens) =>
        screens.IsScreenScheduled(MODULAR_BUNDLE_POPUP_ID) || screens.GetActiveScreen()?.id == MODULAR_BUNDLE_POPUP_ID;

    /// <summary>Starts the in-memory offer now, saves it and starts the countdown (the popup's first showing).</summary>
    public void StartAndSaveCurrentOffer()
    {
        if (activeOffer == null) return;
        // Tests that the file exists, not that it reads, so a damaged one is also logged and
        // removed before the new offer is written.
        if (File.Exists(OfferFilePath))
        {
            string previous = SafeRead(OfferFilePath);
            QZDebug.LogError(PREVIOUS_OFFER + previous, source: nameof(ModularBundleManager));
            DeleteFile();
        }

        // Comes before ToJson and StartCountdown, since both work from the started offer.
        activeOffer.StartOffer();
        // Listeners run before the file is written, so the new offer is not yet saved when they
        // are called.
        OnBundleStart?.Invoke();
        Prefs.SetString(ModularBundleConstants.TRIGGER_LAST_OFFER_DATE_KEY, BundleClock.Format(BundleClock.Now()));
        try
        {
            AtomicFile.WriteAllText(OfferFilePath, activeOffer.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed save does not stop the offer: it counts down from memory, but there is no
            // file to resume it from after a restart.
            QZDebug.LogError("ModularBundleManager: the offer could not be saved: " + e.Message, source: nameof(ModularBundleManager));
        }

        StartCountdown();
    }

    private static string SafeRead(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The text only feeds the log message, so a failed read must not keep the new offer
            // from starting.
            return "";
        }
    }

    private void DeleteFile()
    {
        try
        {
            if (File.Exists(OfferFilePath)) File.Delete(OfferFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Logged and not thrown, so a purge still drops the offer and stops the timer when the
            // file cannot be deleted.
            QZDebug.LogError("ModularBundleManager: the offer file could not be deleted: " + e.Message, source: nameof(ModularBundleManager));
        }
    }

    // ---------------------------------------------------------------- countdown

    private void StartCountdown()
    {
        if (countdown != null)
        {
            QZDebug.LogWarning(SECOND_TIMER, source: nameof(ModularBundleManager));
            return;
        }

        // Repeats each second until StopCountdown. Tick reads the clock and does not count its
        // calls, so late or paused ticks do not lengthen the offer.
        countdown = QZTimer.RunWithDelay(1f, Tick, -1);
    }

    private void StopCountdown()
    {
        if (countdown == null) return;
        if (countdown.IsActive) countdown.Stop();
        // Cleared even when the timer is no longer active; otherwise StartCountdown would refuse
        // to make a new one.
        countdown = null;
    }

    private void Tick()
    {
        TimeSpan remaining = GetTimeSpanForCurrentOffer();
        // Listeners get the value before the purge. With the end at 12:00:00, a tick at 11:59:59.5
        // reports +0.5 s; the next, at 12:00:00.5, reports -0.5 s and then ends the offer.
        ModularBundleManagerTickEvent?.Invoke(remaining);
        if (remaining < TimeSpan.Zero) PurgeCurrentOffer(false);
    }

    /// <summary>
    /// The event keeps a reference to the listener, so a screen that goes away should call
    /// RemoveTickListener with the same delegate.
    /// </summary>
    public void AddTickListener(Action<TimeSpan> listener) => ModularBundleManagerTickEvent += listener;

    public void RemoveTickListener(Action<TimeSpan> listener) => ModularBundleManagerTickEvent -= listener;

    public TimeSpan GetTimeSpanForCurrentOffer()
    {
        // Zero and not a negative value, so a tick without an offer does not purge.
        if (activeOffer == null) return TimeSpan.Zero;
        lastRemaining = activeOffer.EndTime - BundleClock.Now();
        return lastRemaining;
    }

    /// <summary>Ends the active offer: file deleted, offer dropped, countdown stopped, then <see cref="OnBundleStop"/>.</summary>
    public void PurgeCurrentOffer(bool bought)
    {
        // The state is cleared before the event, so a listener that asks for the offer finds none
        // and may already select the next one. The event fires even when no offer was held.
        DeleteFile();
        activeOffer = null;
        StopCountdown();
        OnBundleStop?.Invoke(bought);
    }

    // ---------------------------------------------------------------- purchase

    /// <summary>
    /// Buys the offer's product. On success the rewards are granted once, the bought event is logged and the offer ends;
    /// on failure the countdown goes on. No tick arrives while the store is asked. A second call while one is pending is refused.
    /// </summary>
    public void BuyCurrentOfferedProduct(Action<QZProduct, bool> callback)
    {
        if (purchasePending)
        {
            QZDebug.LogWarning(PURCHASE_PENDING, source: nameof(ModularBundleManager));
            // The refused caller gets no callback; only the first call's callback reports a
            // result.
            return;
        }

        // Kept in a local so that the rewards come from the offer being bought, even if
        // activeOffer changes before the store answers.
        ActiveBundleOfferConfig offer = activeOffer;
        IShop shop = Shop?.Invoke();
        // No offer, no bundle, no shop and an unknown product all end as null and take the same
        // failure path, where the callback receives a null product.
        QZProduct product = offer?.bundle != null ? shop?.GetProduct(offer.bundle.productID) : null;
        if (product == null)
        {
            QZDebug.LogError(string.Format(FAILED_IAP, DesktopStoreService.UNKNOWN_PRODUCT_REASON), source: nameof(ModularBundleManager));
            callback?.Invoke(null, false);
            return;
        }

        if (countdown != null && countdown.IsActive) countdown.Pause();
        // Set before the shop is asked, because Complete drops a result that arrives while the
        // flag is false, even one delivered during the call itself.
        purchasePending = true;
        try
        {
            shop.BuyWithIAP(product, (succeeded, _, _, reason) => Complete(offer, product, succeeded, reason, callback));
        }
        catch (InvalidOperationException e)
        {
            // The shop refuses a second purchase while another one is pending.
            Complete(offer, product, false, e.Message, callback);
        }
    }

    private void Complete(ActiveBundleOfferConfig offer, QZProduct product, bool succeeded, string reason, Action<QZProduct, bool> callback)
    {
        if (!purchasePending) return;
        // Reset before the callback below, so the callback may start another purchase.
        purchasePending = false;
        if (succeeded)
        {
            // Rewards are granted and the event logged before the purge, which deletes the file
            // and tells listeners that the offer is gone.
            GrantRewards(offer.bundle);
            LogBundleEvent(new BundleBoughtEvent(), offer.bundle);
            PurgeCurrentOffer(true);
        }
        else if (countdown != null && countdown.IsActive)
        {
            // Time spent in the store still counts: if the end passed meanwhile, the next tick
            // purges the offer.
            countdown.Resume();
        }

        // Called after the purge or the resume, so the caller sees the final state.
        callback?.Invoke(product, succeeded);
        // Cancelling and an ordinary store failure are expected outcomes and stay out of the error
        // log; any other reason is logged.
        if (!succeeded && reason != DesktopStoreService.CANCELLED_REASON && reason != DesktopStoreService.FAILED_REASON)
            QZDebug.LogError(string.Format(FAILED_IAP, reason), source: nameof(ModularBundleManager));
    }

    private static void GrantRewards(ModularBundleConfig bundle)
    {
        foreach ((string key, int amount) in bundle.bundleRewards ?? new Dictionary<string, int>())
        {
            // A key without a kind grants nothing, and the remaining rewards are still handed out.
            if (!ModularBundleConstants.TryGetKind(key, out var kind)) continue;
            switch (kind)
            {
                case ModularBundleConstants.ModularBundleRewardTypes.Currency:
                    PlayerStatus.IncrementSC(amount, GAME_BOOSTER_REWARD_LOCATION);
                    break;
                case ModularBundleConstants.ModularBundleRewardTypes.PreGameBooster:
                    // The indexer throws for a key that has a kind but no mapping, so the tables
                    // in ModularBundleConstants must agree.
                    PlayerStatus.UpdatePreGameBooster(ModularBundleConstants.rewardPreGameBoosterMapping[key], amount, GAME_BOOSTER_REWARD_LOCATION);
                    break;
                default:
                    PlayerStatus.UpdateInGameBooster(ModularBundleConstants.rewardInGameBoosterMapping[key], amount, GAME_BOOSTER_REWARD_LOCATION);
                    break;
            }
        }
    }

    // ---------------------------------------------------------------- analytics

    public void LogBundleOfferedEvent()
    {
        if (activeOffer?.bundle != null) LogBundleEvent(new BundleOfferedEvent(), activeOffer.bundle);
    }

    public void LogBundleBoughtEvent()
    {
        // Needs the offer still in memory, so it logs nothing after a purge. Complete logs with
        // the captured bundle and does not depend on this.
        if (activeOffer?.bundle != null) LogBundleEvent(new BundleBoughtEvent(), activeOffer.bundle);
    }

    private static void LogBundleEvent(BundleEventBase e, ModularBundleConfig bundle)
    {
        e.productId = bundle.productID;
        e.bundleId = bundle.bundleID;
        e.discountOffered = bundle.discountAmount;
        // All coin keys go into this single sum; the loop below skips them because they are in
        // neither booster map. With sc1 = 1000 and pregame_rainbow = 2, the event carries 1000
        // soft currency and 2 pregame rainbows.
        e.softCurrencyOffered = bundle.GetTotalSCAmount();
        foreach ((string key, int amount) in bundle.bundleRewards ?? new Dictionary<string, int>())
        {
            if (ModularBundleConstants.rewardPreGameBoosterMapping.TryGetValue(key, out var pre))
            {
                switch (pre)
                {
                    case Match3.BoosterInfo.PreGameBoosters.MORE_MOVES: e.moreMovesOffered += amount; break;
                    case Match3.BoosterInfo.PreGameBoosters.LINE_AREA: e.bombsAndStripedFruitOffered += amount; break;
                    case Match3.BoosterInfo.PreGameBoosters.RAINBOW: e.pregameRainbowsOffered += amount; break;
                    case Match3.BoosterInfo.PreGameBoosters.DOUBLE_LINE: e.DoubleLineOffered += amount; break;
                    case Match3.BoosterInfo.PreGameBoosters.DOUBLE_AREA: e.DoubleAreaOffered += amount; break;
                    case Match3.BoosterInfo.PreGameBoosters.RAINBOW_AREA: e.RainbowAreaOffered += amount; break;
                }
            }
            else if (ModularBundleConstants.rewardInGameBoosterMapping.TryGetValue(key, out var inGame))
            {
                switch (inGame)
                {
                    case Match3.BoosterInfo.InGameBoosters.POPSICLE: e.popsiclesOffered += amount; break;
                    case Match3.BoosterInfo.InGameBoosters.POPSICLE_LINE: e.stripedPopsiclesOffered += amount; break;
                    case Match3.BoosterInfo.InGameBoosters.RAINBOW: e.ingameRainbowsOffered += amount; break;
                }
            }
        }

        // A set sink replaces the normal submission; the event does not go to both.
        if (EventSink != null) EventSink(e);
        else e.Submit();
    }

    // ---------------------------------------------------------------- other readers and QA

    public int GetTriggerNumberOfTries() => PlayerStatus.GetNumberOfTimesOnActualLevel();

    /// <summary>When the last offer started; the minimum date when none did or the text does not read.</summary>
    public static DateTime GetTriggerLastOfferDate() =>
        BundleClock.TryParse(Prefs.GetString(ModularBundleConstants.TRIGGER_LAST_OFFER_DATE_KEY, ""), out DateTime date) ? date : DateTime.MinValue;

    /// <summary>
    /// Uses the same order as SelectOffer but none of its filters on triggers, locked boosters or
    /// unknown keys; only offers without a readable bundle are left out.
    /// </summary>
    public List<ModularBundleConfig> GetAllConfiguredOffers() =>
        RemoteOffers().Select((o, i) => (o, i)).OrderBy(p => p.o.priority).ThenBy(p => p.i).Select(p => p.o.GetBundle()).Where(b => b != null).ToList();

    public void DebugPurgeCurrentOffer() => PurgeCurrentOffer(false);

    /// <summary>
    /// Stores the minimum date and keeps the key; GetTriggerLastOfferDate then answers as if no
    /// offer had ever started.
    /// </summary>
    public void DebugPurgeLastOfferDate() => Prefs.SetString(ModularBundleConstants.TRIGGER_LAST_OFFER_DATE_KEY, BundleClock.Format(DateTime.MinValue));
}

/// <summary>The bundle offers as the level's continue-offer decline path sees them.</summary>
public sealed class BundleOffersPort : IBundleOffers
{
    /// <summary>
    /// Goes through instance, as each member here does, so the first call may create the manager,
    /// and with it load or select an offer.
    /// </summary>
    public bool HasExistentOffer() => ModularBundleManager.instance.HasExistentOffer();

    /// <summary>
    /// Selects and holds an offer if there is none yet, so this is more than a query.
    /// </summary>
    public bool CheckAvailableOffer() => ModularBundleManager.instance.CheckAvailableOffer() != null;

    /// <summary>
    /// The cast gives null when the shown screen is not an IBundleOfferPopup, and onShow is still
    /// called, so the receiver must accept null.
    /// </summary>
    public bool ShowAndStartActiveOffer(Action<IBundleOfferPopup> onShow) =>
        ModularBundleManager.instance.ShowAndStartActiveOffer(screen => onShow?.Invoke(screen as IBundleOfferPopup));

    public bool HasBundleOffer() => ModularBundleManager.instance.HasBundleOffer();

    public bool AlreadyShowedActiveOffer() => ModularBundleManager.instance.AlreadyShowedActiveOffer();
}
