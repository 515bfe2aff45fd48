/*
 * Takes the player from the map to the "Match3" scene through one shared instance. ShowPreGame
 * checks the lives and opens the pre-level popup, whose handlers are attached once per popup
 * object: asking for a missing booster opens the purchase offer, and Play records the stage,
 * requests the scene and hides the map's display. An engine reset drops the shared instance and
 * restores the default hiding action, so nothing from the earlier run is carried over.
 */
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>
/// The road from the map's Play to the level: the lives popup when no life is left, else the pre-level popup
/// with its booster purchases and tutorial; its Play loads "Match3" behind a loading screen.
/// </summary>
public class PreGameScreenFlow
{
    public const string PREGAME_POPUP_ID = "preGame";
    public const string NOT_ENOUGH_BOOSTER_ID = "notEnoughBoosterPopup";
    public const string MATCH3_SCENE_NAME = "Match3";
    public const string PLAYER_BOUGHT_GAME_BOOSTER_LOCATION = "kPlayerBought";
    public const string LAST_LEVEL_STARTED = "last_level_started";
    public const string ASSERTION_FAILED = "Assertion Failed!";
    public const float MATCH3_LOADING_SECONDS = 3f;
    public const int BOUGHT_AMOUNT = 3;

    private static PreGameScreenFlow _instance;

    static PreGameScreenFlow()
    {
        EngineHost.AfterReset += () =>
        {
            _instance = null;
            HideMapHud = DefaultHideMapHud;
        };
    }

    public static PreGameScreenFlow instance => _instance ??= new PreGameScreenFlow();

    /// <summary>Hides the map's heads-up display when the level starts; replaced by the town map when it lands.</summary>
    public static Action HideMapHud { get; set; } = DefaultHideMapHud;

    private static void DefaultHideMapHud()
    {
        if (HUDController.Exists) HUDController.instance.SetDefaultAsNoElements(true);
    }

    /// <summary>
    /// The popup that already carries this flow's handlers; it is compared by reference, so a newly
    /// created popup gets wired again.
    /// </summary>
    private PreLevelPopup wiredPopup;

    /// <summary>The pre-level popup last shown.</summary>
    public PreLevelPopup PreGamePopup { get; private set; }

    /// <summary>The tutorial flow of the pre-level popup last shown.</summary>
    public PreGameTutorialScreenFlow TutorialFlow { get; private set; }

    private static ScreenManager Screens => MetaScreens.Ensure();

    public void ShowPreGame()
    {
        // Zero lives ends the road here; ShowPreGamePopup itself does not check lives, so callers
        // that go straight to it skip this test.
        if (PlayerStatus.GetCurrentLives() <= 0)
        {
            LivesScreenFlow.instance?.ShowLivesPopup(false);
            return;
        }

        ShowPreGamePopup();
    }

    public PreLevelPopup ShowPreGamePopup()
    {
        PreLevelPopup popup = Screens?.ShowPopup<PreLevelPopup>(PREGAME_POPUP_ID);
        QZDebug.Assert(popup != null, ASSERTION_FAILED, source: nameof(PreGameScreenFlow));
        if (popup == null) return null;
        PreGamePopup = popup;
        // The handlers below are lambdas that are not removed, so wiring the same popup twice
        // would make one press of Play request the scene twice.
        if (ReferenceEquals(wiredPopup, popup)) return popup;
        wiredPopup = popup;
        var tutorial = new PreGameTutorialScreenFlow(popup);
        TutorialFlow = tutorial;
        if (RemoteFlags.ToBool(LumarisEconomyRemoteConfig.GetBoosterRemoteConfig()?.enableNewBoosters))
        {
            // A popup that is already up with no animation running starts the tutorial at once;
            // otherwise the attempt waits for OnShow.
            if (popup.IsShowing && popup.AnimationSequence == null) tutorial.TryShowPreGameTutorial();
            else popup.OnShow += OnceShown(popup, () => tutorial.TryShowPreGameTutorial());
        }

        popup.NotEnoughBooster += (booster, context) =>
        {
            PreGameBoosterButton button = popup.GetBoosterButton(booster);
            ShowNotEnoughBoosterPopup(booster, button?.boosterUIButton, PreLevelPopup.IconOf(button), context, null);
        };
        popup.OnPlay += () =>
        {
            // Input is switched off first so that a second press cannot start the level again
            // while the popup is hiding.
            popup.SetInteractable(false);
            StartMatch3();
            popup.HidePopUp();
            HideMapHud?.Invoke();
        };
        return popup;
    }

    private static Action OnceShown(QZScreenBase screen, Action action)
    {
        // Declared before the lambda so that the lambda can capture the variable and unsubscribe
        // itself; the action then runs on the first OnShow only, not each time the popup is shown
        // again.
        Action handler = null;
        handler = () =>
        {
            screen.OnShow -= handler;
            action();
        };
        return handler;
    }

    public void StartMatch3()
    {
        int stage = PlayerStatus.GetCurrentStageStrategy();
        // Recorded before the load is requested; when no user properties are available the record
        // is skipped and the scene still loads.
        PlayerStatus.UserProperties?.Invoke()?.SetUserProperty(LAST_LEVEL_STARTED, stage.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Screens?.LoadScene(MATCH3_SCENE_NAME, MATCH3_LOADING_SECONDS);
    }

    public void HidePreGame()
    {
        // The property keeps its reference after the popup is destroyed, hence the check for a
        // live object.
        if (EngineObject.Alive(PreGamePopup)) PreGamePopup.HidePopUp();
    }

    /// <summary>The purchase flag of the current attempt for a bought booster.</summary>
    public static void SetPurchaseFlag(BoosterInfo.PreGameBoosters booster)
    {
        // A booster without a case here leaves all the flags as they were.
        switch (booster)
        {
            case BoosterInfo.PreGameBoosters.MORE_MOVES: PlayerPreGameParameters.ExtraMovesPurchased = true; break;
            case BoosterInfo.PreGameBoosters.LINE_AREA: PlayerPreGameParameters.FruitAndJamPurchased = true; break;
            case BoosterInfo.PreGameBoosters.RAINBOW: PlayerPreGameParameters.RainbowPurchased = true; break;
            case BoosterInfo.PreGameBoosters.DOUBLE_LINE: PlayerPreGameParameters.DoubleLinePurchased = true; break;
            case BoosterInfo.PreGameBoosters.DOUBLE_AREA: PlayerPreGameParameters.DoubleAreaPurchased = true; break;
            case BoosterInfo.PreGameBoosters.RAINBOW_AREA: PlayerPreGameParameters.RainbowAreaPurchased = true; break;
        }
    }

    /// <summary>
    /// Offers a booster the player has none of. Paying adds 3 ("kPlayerBought"), sets the purchase flag and switches
    /// the toggle on, which selects it; the toggle is usable again when the offer closes.
    /// </summary>
    public NotEnoughBoosterPopUp ShowNotEnoughBoosterPopup(BoosterInfo.PreGameBoosters booster, Toggle toggle, Sprite icon, PreGameContext context, Action afterPopup)
    {
        NotEnoughBoosterPopUp shown = Screens?.GetShownPopup<NotEnoughBoosterPopUp>(NOT_ENOUGH_BOOSTER_ID);
        // An offer already on screen is returned untouched, so its accept handler is not added
        // twice and one payment does not grant 6 instead of 3.
        if (shown != null) return shown;
        NotEnoughBoosterPopUp popup = Screens?.ShowPopup<NotEnoughBoosterPopUp>(NOT_ENOUGH_BOOSTER_ID);
        QZDebug.Assert(popup != null, ASSERTION_FAILED, source: nameof(PreGameScreenFlow));
        if (popup == null) return null;
        if (toggle != null)
        {
            // Switched off silently so that the toggle's change handlers do not run, then locked
            // while the offer is open.
            toggle.SetIsOnWithoutNotify(false);
            toggle.Interactable = false;
        }

        // The callback opens this offer again with the same booster, toggle, icon, context and
        // follow-up action.
        popup.SetUpPopup(booster, icon, context, () => ShowNotEnoughBoosterPopup(booster, toggle, icon, context, afterPopup));
        popup.OnAcceptEventHandler += () =>
        {
            // Stock and flag come before the toggle because setting IsOn notifies its listeners,
            // and PreGameBoosterButton reads the stock there: from 0 held it shows "3", not "+".
            PlayerStatus.UpdatePreGameBooster(booster, BOUGHT_AMOUNT, PLAYER_BOUGHT_GAME_BOOSTER_LOCATION);
            SetPurchaseFlag(booster);
            if (toggle != null)
            {
                toggle.Interactable = true;
                toggle.IsOn = true;
            }
        };
        popup.OnHide += () =>
        {
            // Runs on closing with or without a purchase; the toggle may have been destroyed by
            // then, but the follow-up action is still called.
            if (EngineObject.Alive(toggle)) toggle.Interactable = true;
            afterPopup?.Invoke();
        };
        return popup;
    }
}
