/*
 * Readies the town map on entry and routes its popup requests, keeping the live controller in a
 * static field. Instance builds a controller on demand: OnCreated claims the field and sets
 * gestures, sound and the back key, OnStart starts the music and queues waiting popups, and
 * OnDestroyed releases what was taken. Popups are reached by two paths: Open asks the
 * ScreenManager by id, while the pre-level, lives, shop and video-offer popups go through
 * MapPorts.Screens. Either target may be absent, so a request can end with no popup.
 * SetupTownFlows is a separate step that needs the element views.
 */
using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.Input;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3View;
using Lumaris.Presentation;

namespace Lumaris.Town;

/// <summary>
/// The town map's screen flow: prepares the map for input when it is entered (touch on, map music, back key,
/// the waiting rating and lives popups) and is the one place through which the map's buttons open its popups.
/// </summary>
public class MapScreenFlowController : Behaviour
{
    /// <summary>
    /// These ids are looked up in the ScreenManager's configuration by Open; an id with no
    /// configuration there opens nothing.
    /// </summary>
    public const string ENTER_YOUR_NAME_POPUP_ID = "enterYourNamePopup";
    public const string NOT_ENOUGH_SHELLS_POPUP_ID = "notEnoughShellsPopup";
    public const string MISSION_TABLET_POPUP_ID = "missionTabletPopup";
    public const string REWARDED_VIDEO_POPUP_ID = "rewardedVideoPopup";
    public const string REWARD_FEEDBACK_POPUP_ID = "rewardFeedbackPopup";
    public const string WATCH_WHOLE_VIDEO_POPUP_ID = "watchWholeVideoPopup";
    public const string MODULAR_BUNDLE_POPUP_ID = "modularBundlePopup";
    public const string MODULAR_BUNDLE_FEEDBACK_POPUP_ID = "modularBundleFeedbackPopup";
    public const string END_OF_MVP_POPUP_ID = "endOfMVPPopup";
    public const string QUIT_GAME_POPUP_ID = "quitGamePopup";
    public const string DAILY_REWARD_POPUP_ID = "dailyRewardPopup";
    public const string RATING_POPUP_ID = "ratingPopup";
    public const string CURRENT_STAGE_PREF = "currentStage";
    public const string MAP_MUSIC = "mus_lagoonmatch3_map_loop";
    public const string BUNDLE_OPEN_SOUND = "sfx_interface_popup_bundle_open";
    public const string SECOND_INSTANCE = "MapScreenFlowController: Should not create another instance";

    /// <summary>Stage numbers after whose win the rating popup is offered.</summary>
    public static readonly int[] ratingStages = { 7, 12, 20, 36, 48, 60 };

    /// <summary>
    /// Only OnCreated puts a controller here; OnDestroyed, the engine reset and the getter clear
    /// it.
    /// </summary>
    private static MapScreenFlowController instance;

    static MapScreenFlowController()
    {
        // A static constructor runs once, so the handler is added once and serves each later
        // reset.
        EngineHost.AfterReset += () => instance = null;
    }

    public static MapScreenFlowController Instance
    {
        get
        {
            // A controller that is no longer alive counts as none and is replaced.
            if (!Alive(instance))
            {
                instance = null;
                // The result is not stored here: the getter relies on OnCreated having set the
                // field by the time AddComponent returns.
                new SceneObject(nameof(MapScreenFlowController)).AddComponent<MapScreenFlowController>();
            }

            return instance;
        }
    }

    /// <summary>
    /// Handle of the looping music, kept so that a video can pause it and leaving the map can stop
    /// it. Null before OnStart and when there is no audio.
    /// </summary>
    public QZAudioHandle mapBgmLoop;

    public Template LoadingScreenTemplate { get; private set; }

    public float LoadingScreenTime { get; private set; }

    /// <summary>Whether the rating popup was scheduled at this entry.</summary>
    public bool RatingScheduled { get; private set; }

    /// <summary>The chapter download screen's flow (the tablet's download button).</summary>
    public FakeHomeScreenFlow ChapterDownload { get; private set; }

    /// <summary>The customisation of map elements (a long press on a customisable element).</summary>
    public CustomizationFlow Customization { get; private set; }

    public CustomizationTutorialFlow CustomizationTutorial { get; private set; }

    /// <summary>
    /// Kept so that OnDestroyed can unsubscribe from the same manager; null when no missions were
    /// given.
    /// </summary>
    private MissionManager tutorialMissions;

    /// <summary>The map's popups and its customisation and download flows, once the element views exist.</summary>
    public void SetupTownFlows(MapElementsModel model, CameraMapController camera, MissionManager missions, MapElementsStateView views)
    {
        // These two steps come before the model check, so popups and the chapter download work on
        // a map without an elements model. Customization and CustomizationTutorial then stay null.
        TownScreens.Install();
        ChapterDownload = new FakeHomeScreenFlow(StoryDLCManager.Instance);
        if (model == null) return;
        CustomizationTutorial = new CustomizationTutorialFlow(camera);
        Customization = new CustomizationFlow(model, camera, CustomizationTutorial);
        Customization.AttachToViews(views);
        if (missions != null)
        {
            // OnDestroyed detaches only the manager and tutorial held last, so a controller should
            // be given one such setup.
            tutorialMissions = missions;
            missions.OnStepCompleted += CustomizationTutorial.TryShowMapCustomizationTutorial;
            missions.OnCompleteMission += CustomizationTutorial.IncrementPreTutorialCompletedMissions;
        }
    }

    /// <summary>
    /// Only stores the values; until it is called the template is null and the time is 0.
    /// </summary>
    public void Configure(Template loadingScreen, float loadingTime)
    {
        LoadingScreenTemplate = loadingScreen;
        LoadingScreenTime = loadingTime;
    }

    protected override void OnCreated()
    {
        // A second controller logs and leaves before touching the field or any shared setting, so
        // the first one stays in charge.
        if (Alive(instance) && !ReferenceEquals(instance, this))
        {
            QZDebug.LogError(SECOND_INSTANCE, source: nameof(MapScreenFlowController));
            return;
        }

        instance = this;
        Prefs.SetString(CURRENT_STAGE_PREF, "");
        Gestures.Enabled = true;
        AudioManager.TransitionToDefaultSnapshot(0.2f);
        // ShowQuitGame, not ShowQuitGamePopup, is registered because it checks first whether the
        // popup is already shown.
        QZBackKeyManager.SetDefaultAction(ShowQuitGame, true);
        // The marks of a lost stage are cleared on entry, while wonMatch3Stage is left alone
        // because ShowRating still reads it in OnStart.
        PlayerStatus.Instance.lostMatch3Stage = false;
        PlayerStatus.Instance.ClearMostRecentLostStage();
    }

    protected override void OnStart()
    {
        // A rejected second controller stops here, otherwise the music would start twice and the
        // popups would be queued again.
        if (!ReferenceEquals(instance, this)) return;
        mapBgmLoop = QZApp.Audio?.PlaySound(MAP_MUSIC, true, -1);
        Tweens.Validate();
        SchedulePopups();
    }

    protected override void OnDestroyed()
    {
        // The mission manager's events would otherwise keep calling the tutorial of a map that is
        // gone.
        if (tutorialMissions != null && CustomizationTutorial != null)
        {
            tutorialMissions.OnStepCompleted -= CustomizationTutorial.TryShowMapCustomizationTutorial;
            tutorialMissions.OnCompleteMission -= CustomizationTutorial.IncrementPreTutorialCompletedMissions;
        }

        if (mapBgmLoop != null) QZApp.Audio?.StopSound(mapBgmLoop);
        // Destroying a rejected second controller must not clear the field or the back key that
        // belong to the first.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
            // Only the map's own default goes: the next scene may have set its own already.
            Action quit = ShowQuitGame;
            // Delegates are equal when target and method match, so this newly made one matches the
            // action OnCreated registered, and no other controller's.
            if (Equals(QZBackKeyManager.Context.defaultBackKeyAction, quit)) QZBackKeyManager.SetDefaultAction(null, false);
        }
    }

    /// <summary>
    /// The ScreenManager, not to be confused with the port MapPorts.Screens. It is null while no
    /// manager exists, which callers absorb with null-conditional calls.
    /// </summary>
    private static ScreenManager Screens => ScreenManager.Exists ? ScreenManager.instance : null;

    // ---------------------------------------------------------------- entry

    public void SchedulePopups()
    {
        // Both requests may apply on one entry; the lives popup is passed unforced so that it
        // queues rather than pushes in.
        ShowRating();
        if (PlayerStatus.Instance.LostAllLives) MapPorts.Screens?.ShowLivesPopup(false);
    }

    /// <summary>Whether a level won at this stage index (the next stage's index) asks for the rating popup.</summary>
    public static bool ShouldShowRating(bool wonLastLevel, int currentStageIndex) =>
        wonLastLevel && Array.IndexOf(ratingStages, currentStageIndex - 1) >= 0;

    /// <summary>
    /// The current index is already one past the stage just won: index 8 gives 8 - 1 = 7, which is
    /// in ratingStages, so the popup is scheduled; index 7 gives 6 and nothing happens.
    /// RatingScheduled records this decision even when there is no ScreenManager to take the popup.
    /// </summary>
    public void ShowRating()
    {
        RatingScheduled = false;
        if (!ShouldShowRating(PlayerStatus.wonMatch3Stage, PlayerStatus.GetCurrentStageIndex())) return;
        RatingScheduled = true;
        Screens?.SchedulePopup(RATING_POPUP_ID);
    }

    // ---------------------------------------------------------------- openers

    private QZScreenBase Open(string id, string nullMessage)
    {
        // A non-null configuration also proves that Screens is not null, so the second access
        // needs no check. With no manager or an unknown id the result is null.
        QZScreenBase popup = Screens?.GetScreenConfig(id) != null ? Screens.ShowPopup(id) : null;
        // Callers pass a null message where a missing popup is acceptable or where they report it
        // themselves.
        if (popup == null && nullMessage != null) QZDebug.LogError(nullMessage, source: nameof(MapScreenFlowController));
        return popup;
    }

    private static bool IsShown(string id) => Screens?.GetShownPopup(id) != null;

    public void ShowPreGame()
    {
        // The finished game is tested before lives, so a player who has completed it sees the end
        // popup even with no lives left.
        if (PlayerStatus.GetPlayerFinishedMatch3())
        {
            ShowEndGamePopup();
            return;
        }

        if (PlayerStatus.GetCurrentLives() <= 0)
        {
            MapPorts.Screens?.ShowLivesPopup(false);
            return;
        }

        MapPorts.Screens?.ShowPreGame();
    }

    public QZScreenBase ShowEndGamePopup() => Open(END_OF_MVP_POPUP_ID, "MapScreenFlowController: End Of MVP Popup is null!");

    public void ShowMissionTablet()
    {
        // Without a mission manager the story check is skipped and the tablet opens as usual.
        if (Map.MissionManager != null && MissionManager.GetPlayerFinishedStory())
        {
            ShowEndGamePopup();
            return;
        }

        if (!IsShown(MISSION_TABLET_POPUP_ID)) ShowMissionTabletPopup();
    }

    /// <summary>
    /// Opens without checking whether the tablet is already shown; ShowMissionTablet makes that
    /// check.
    /// </summary>
    public QZScreenBase ShowMissionTabletPopup()
    {
        QZScreenBase popup = Open(MISSION_TABLET_POPUP_ID, "MapScreenFlowController: Mission Tablet popup is null!");
        if (popup != null)
        {
            // The decision waits until the tablet starts to hide, because only then is it known
            // whether a dialog is about to play.
            popup.OnBeginHide += () =>
            {
                if (Map.DialogManager == null || !Map.DialogManager.WillPlay) return;
                Map.HudController?.DisableHUD(null);
                HudHiddenForNarrative = true;
            };
        }

        return popup;
    }

    /// <summary>The tablet hid the HUD for a narrative that is about to play.</summary>
    public bool HudHiddenForNarrative { get; private set; }

    /// <summary>A narrative gave input back: the HUD the tablet hid for it returns (nothing else is touched).</summary>
    public void RestoreHudAfterNarrative()
    {
        // The flag limits this to a HUD that the tablet hid, so a narrative started another way
        // leaves the HUD as it is.
        if (!HudHiddenForNarrative) return;
        HudHiddenForNarrative = false;
        // The flag is already cleared here, so a HUD that is still locked stays off and is not
        // retried later.
        if (PlayerStatus.GetIsHUDUnlocked()) Map.HudController?.EnableHUD();
    }

    public QZScreenBase ShowNotEnoughShellsPopup() => Open(NOT_ENOUGH_SHELLS_POPUP_ID, "MapScreenFlowController: Not Enough Shells popup is null!");

    public void ShowRewardedVideo() => ShowRewardedVidePopup();

    public void ShowRewardedVidePopup()
    {
        if (MapPorts.Screens == null)
        {
            QZDebug.LogError("MapScreenFlowController: Rewarded Video Popup is null!", source: nameof(MapScreenFlowController));
            return;
        }

        // Accepting pauses the music and starts the ad; its callback resumes the music first and
        // then pays for a finished video or asks the player to watch it all. Declining passes
        // null, so nothing further runs.
        MapPorts.Screens.ShowRewardedVideoOffer(() =>
        {
            if (mapBgmLoop != null) QZApp.Audio?.PauseSound(mapBgmLoop);
            MapAdsManager.instance.ShowVideoAd(finished =>
            {
                if (mapBgmLoop != null) QZApp.Audio?.ResumeSound(mapBgmLoop);
                if (finished) ShowReward();
                else ShowWatchVideo();
            });
        }, null);
    }

    /// <summary>Pays the map video's coins and shows them ("rewardFeedbackPopup" when configured).</summary>
    public void ShowReward()
    {
        // The coins are paid before the popup is opened, so a missing popup costs the player only
        // the display and is logged as a warning.
        int coins = RewardPopup.PayReward(LumarisEconomyRemoteConfig.GetMapVideoAdRemoteConfig(), Rng.Range);
        if (ShowRewardPopup(coins) == null) QZDebug.LogWarning("MapScreenFlow: Reward Feedback popup is null! (" + coins + " coins paid)", source: nameof(MapScreenFlowController));
    }

    /// <summary>Shows the coins a video paid ("rewardFeedbackPopup"); pays nothing itself.</summary>
    public QZScreenBase ShowRewardPopup(int coins)
    {
        // No message is passed, since ShowReward logs the null result together with the amount. A
        // popup of another type is still shown, but without its coins set.
        QZScreenBase popup = Open(REWARD_FEEDBACK_POPUP_ID, null);
        (popup as MapRewardPopup)?.SetCoins(coins);
        return popup;
    }

    public QZScreenBase ShowWatchVideo() => Open(WATCH_WHOLE_VIDEO_POPUP_ID, "MapScreenFlowController: Watch Whole Video popup is null!");

    /// <summary>The active offer's popup (with the opening cue when asked), unless it is shown; none then.</summary>
    public QZScreenBase ShowModularBundle(bool playSFX)
    {
        if (IsShown(MODULAR_BUNDLE_POPUP_ID)) return null;
        // The cue plays before the popup is opened, so it is heard even if opening fails.
        if (playSFX) InterfaceSound.PlayAdditive(BUNDLE_OPEN_SOUND);
        return ShowCurrentModularBundleOffered();
    }

    /// <summary>
    /// Does not check whether the offer is already shown; ShowModularBundle does that before coming
    /// here.
    /// </summary>
    public QZScreenBase ShowCurrentModularBundleOffered()
    {
        QZScreenBase popup = Open(MODULAR_BUNDLE_POPUP_ID, "MapScreenFlowController: Modular Bundle Popup is null!");
        // The cast gives null for a missing popup or one of another type, and then no failure
        // handler is attached.
        ReopenOnFailedPurchase(popup as IBundleOfferPopup);
        return popup;
    }

    /// <summary>A failed purchase in <paramref name="popup"/> opens the offer again while it runs.</summary>
    public static void ReopenOnFailedPurchase(IBundleOfferPopup popup) =>
        popup?.Setup(null, () =>
        {
            // The offer is checked when the purchase fails, not when the popup opens, because it
            // may have ended meanwhile. Reopening passes false, so the cue is not repeated.
            if (LiveOpsServices.BundleOffers?.HasBundleOffer() ?? false) Instance?.ShowModularBundle(false);
        }, null);

    public QZScreenBase ShowDailyReward() => Open(DAILY_REWARD_POPUP_ID, null);

    public void ShowFacebookConnectReward() => MapPorts.Social?.ShowFacebookConnectReward();

    public QZScreenBase ShowEnterYourNamePopUp() => Open(ENTER_YOUR_NAME_POPUP_ID, null);

    public void ShowShop() => ShowShopPopup(null);

    public void ShowShopPopup(Action doOnHide) => MapPorts.Screens?.ShowShop(doOnHide);

    /// <summary>
    /// Closes the shop through the ScreenManager although it is opened through the port; does
    /// nothing when it is not shown.
    /// </summary>
    public void HideShop() => Screens?.GetShownPopup("shop")?.Hide(null);

    public void ShowQuitGame()
    {
        // Repeated back key presses would otherwise ask for the popup again while it is open.
        if (!IsShown(QUIT_GAME_POPUP_ID)) ShowQuitGamePopup();
    }

    public QZScreenBase ShowQuitGamePopup() => Open(QUIT_GAME_POPUP_ID, "MapScreenFlowController: Quit Game popup is null!");
}
