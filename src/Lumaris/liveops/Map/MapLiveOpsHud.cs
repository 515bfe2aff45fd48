using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>
/// The live-operations buttons of the town map's HUD: the daily reward button shows while a reward is available;
/// the bundle offer is checked when the map starts, every 1000 seconds and on resume or regained focus (each
/// restarts the period): a held offer not shown yet opens its popup, a running one shows the offer button.
/// </summary>
public class MapLiveOpsHud : Behaviour
{
    public const string HUD_GROUP = "MapLiveOps";
    public const float OFFER_CHECK_SECONDS = 1000f;

    private static HUDController registeredWith;

    static MapLiveOpsHud()
    {
        EngineHost.AfterReset += () => registeredWith = null;
    }

    private QZStopWatch offerCheck;
    private ModularBundleManager bundles;

    /// <summary>Whether the map HUD is unlocked (the bundle offer only shows then); the map decides.</summary>
    public Func<bool> IsHudUnlocked { get; set; } = () => true;

    /// <summary>Registers the two buttons with the HUD and adds them to the map's default HUD state next to <paramref name="groups"/>.</summary>
    public static MapLiveOpsHud Install(SceneObject host, params string[] groups)
    {
        MapLiveOpsHud hud = host.GetComponent<MapLiveOpsHud>() ?? host.AddComponent<MapLiveOpsHud>();
        hud.Setup(groups);
        return hud;
    }

    private void Setup(string[] groups)
    {
        DailyRewardScreens.Ensure();
        BundleScreens.Ensure();
        HUDController hud = HUDController.instance;
        // The HUD keeps its configurations across maps; the buttons are registered once per HUD.
        if (!ReferenceEquals(registeredWith, hud))
        {
            registeredWith = hud;
            DailyRewardScreens.RegisterHudElement(HUD_GROUP);
            BundleScreens.RegisterHudElement(HUD_GROUP);
        }

        hud.SetElementUnlock(DailyRewardScreens.HUD_ELEMENT_ID, false);
        hud.SetElementUnlock(BundleScreens.HUD_ELEMENT_ID, false);
        var state = new List<string>(groups ?? Array.Empty<string>()) { HUD_GROUP };
        hud.SetDefaultHUDState(state, hud.DefaultLayer, false);

        bundles = ModularBundleManager.instance;
        bundles.OnBundleStop -= OnBundleStop;
        bundles.OnBundleStop += OnBundleStop;
        ScreenManager.instance.OnActivePopupChanged -= OnActivePopupChanged;
        ScreenManager.instance.OnActivePopupChanged += OnActivePopupChanged;
        RefreshDailyReward(false);
        bundles.CheckAvailableOffer();
        hud.ForceUpdateHUD(null);
        // An offer popup waits for the start-up bar to leave, so nothing covers it.
        if (StartupBarGone()) RestartOfferChecks();
        else startWait = QZTimer.RunWhenCondition(StartupBarGone, RestartOfferChecks);
    }

    private QZConditionWatcher startWait;

    private static bool StartupBarGone() =>
        !Game.InitializationProgressBar.Exists || Game.InitializationProgressBar.Instance.progressBarUI?.canvasGroup == null
        || Game.InitializationProgressBar.Instance.progressBarUI.canvasGroup.Alpha <= 0f;

    protected override void OnDestroyed()
    {
        if (offerCheck != null && offerCheck.IsActive) offerCheck.Stop();
        offerCheck = null;
        if (startWait != null && startWait.IsActive) startWait.Stop();
        startWait = null;
        if (bundles != null && Alive(bundles)) bundles.OnBundleStop -= OnBundleStop;
        if (ScreenManager.Exists) ScreenManager.instance.OnActivePopupChanged -= OnActivePopupChanged;
    }

    protected override void OnPause(bool paused)
    {
        if (!paused) Resume();
    }

    protected override void OnFocus(bool focused)
    {
        if (focused) Resume();
    }

    private void Resume()
    {
        RefreshDailyReward(true);
        RestartOfferChecks();
    }

    private void RestartOfferChecks()
    {
        if (offerCheck != null && offerCheck.IsActive) offerCheck.Stop();
        CheckOffer();
        offerCheck = QZTimer.RunWithDelay(OFFER_CHECK_SECONDS, CheckOffer, -1);
    }

    /// <summary>The daily reward button shows while a reward is available.</summary>
    public void RefreshDailyReward(bool applyNow)
    {
        DailyRewardManager manager = DailyRewardManager.instance;
        manager.UpdateTimeReferencesAndPersistence();
        bool show = manager.hasDailyRewardAvailable && !manager.IsDailyRewardDisabled();
        HUDController.instance.SetElementUnlock(DailyRewardScreens.HUD_ELEMENT_ID, show);
        if (applyNow) HUDController.instance.ForceUpdateHUD(null);
    }

    public void CheckOffer()
    {
        if (bundles == null || !Alive(bundles)) return;
        bundles.CheckAvailableOffer();
        if (!IsHudUnlocked() || !bundles.HasBundleOffer()) return;
        if (!bundles.AlreadyShowedActiveOffer())
        {
            bundles.ShowAndStartActiveOffer(popup =>
            {
                (popup as ModularBundlePopupBase)?.Setup(null, () =>
                {
                    if (bundles.HasBundleOffer()) MapLiveOpsFlow.ShowModularBundle(false);
                }, null);
                SetupBundleButton();
            });
            return;
        }

        SetupBundleButton();
    }

    private void SetupBundleButton()
    {
        HUDController hud = HUDController.instance;
        hud.SetElementUnlock(BundleScreens.HUD_ELEMENT_ID, true);
        hud.ForceUpdateHUD(null);
        // Made (hidden) when a popup holds the HUD; it slides in when the map is back on top.
        ModularBundleButton button = hud.GetInstantiatedElement(BundleScreens.HUD_ELEMENT_ID)?.GetComponent<ModularBundleButton>();
        button?.SetupBundle(bundles.GetActiveModularBundleConfig());
    }

    private void OnBundleStop(bool bought)
    {
        HUDController.instance.SetElementUnlock(BundleScreens.HUD_ELEMENT_ID, false);
    }

    private void OnActivePopupChanged(ScreenConfig active)
    {
        // Back on the map after a popup (a claim, a purchase): the buttons follow the state.
        if (active != null) return;
        RefreshDailyReward(false);
        if (bundles != null && Alive(bundles) && bundles.HasBundleOffer() && bundles.AlreadyShowedActiveOffer()) SetupBundleButton();
    }
}
