/*
 * Connects the level controller's end events to banners, popups, adverts and scene changes. Init
 * runs once, chooses the strategies and then subscribes; OnDestroyed undoes the subscriptions.
 * Running out of moves leads from a banner to the continue offer, and a refused offer or an
 * escaped bubble leads to CheckForRetry, which logs the loss and hands over to the retry strategy.
 * A win passes through the background fade to the win popup and then to the map. LoadScreen and
 * ReplayLevel do the leaving and share the _leaving flag, so a level starts one scene load even
 * when several popups or adverts ask for it.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Presentation;
using Lumaris.Services.Ads;
using Lumaris.Services.Zephro;

namespace Lumaris.Match3View;

/// <summary>
/// The level scene's flow: turns the rules engine's end-of-level events into banners, the continue offer, the
/// retry and suggestion popups, the give-up popup, the win popup with its double-reward advert, interstitials and
/// the return to a map. What each means per game context is asked of the strategies chosen at start.
/// </summary>
public class Match3ScreenFlowController : Behaviour, ILevelFlow, IContinueOfferHost
{
    /// <summary>
    /// ShowGameOverBanner tests for BUBBLE_ESCAPED alone, which gets its own banner and no timed
    /// hide; the other values share the plain game-over banner.
    /// </summary>
    public enum EndGameType { OUT_OF_MOVES = 0, BUBBLE_ESCAPED = 1, SHUFFLED_ENOUGH = 2 }

    public const string PLAYER_BOUGHT_GAME_BOOSTER_LOCATION = "kPlayerBought";
    public const string NOT_ENOUGH_BOOSTER_POPUP_ID = "notEnoughBoosterPopup";
    public const string OUT_OF_MOVES_POPUP_ID = "outOfMoves";
    public const string WATCH_WHOLE_VIDEO_POPUP_ID = "watchWholeVideo";
    public const string GAMEOVER_POPUP_ID = "gameOver";
    public const string GAMEOVER_BANNER_ID = "gameOverBanner";
    public const string BUBBLE_GAMEOVER_BANNER_ID = "bubbleGameOverBanner";
    public const string GIVEUP_POPUP_ID = "giveUp";
    public const string ALL_GOALS_COMPLETED_BANNER_ID = "allGoalsCompletedBanner";
    public const string MATCH3_TUTORIAL_POPUP_ID = "match3Tutorial";
    public const string POST_BONUS_POPUP_ID = "postBonus";
    public const string SUGGESTION_POPUP_ID = "suggestion";

    public const string CUE_NO_MORE_MOVES = "sfx_ingame_vignettes_match_finish_no_more_moves";
    public const string CUE_LOSE = "sfx_ingame_vignettes_match_finish_lose";
    public const string CUE_WIN = "sfx_ingame_vignettes_match_finish_win";
    public const string CUE_END_GAME = "sfx_ingame_vignettes_match_finish_endgame";

    public static Match3ScreenFlowController instance { get; private set; }

    public float loadingTime = 3f;
    /// <summary>
    /// Delay before a timed banner hides itself. At 0 or less the game-over banner gets no timed
    /// hide, while the goals-completed banner still schedules one.
    /// </summary>
    public float bannerTime = 1f;
    /// <summary>The background fade played before the win popup (inactive until the win); none opens the popup at once.</summary>
    public BgFadeOutAnimationController bgFadeOutFX;

    /// <summary>The platform services; the running game's by default.</summary>
    public ILevelFlowEnvironment Environment = new EngineLevelFlowEnvironment();
    /// <summary>The level whose events this flow follows; the current level's controller by default.</summary>
    public Match3Controller Controller;

    public bool loggedSpecialOffer { get; set; }
    public LevelStrategySet Strategies { get; private set; }
    public bool IsConciergeShown { get; private set; }
    /// <summary>
    /// Stays set when the concierge is hidden with a callback and becomes null on a plain hide, so
    /// read it together with IsConciergeShown.
    /// </summary>
    public Match3CharacterMoodAnimationTypes? ConciergeMood { get; private set; }

    /// <summary>
    /// The handlers are kept in fields because unsubscribing needs an equal delegate; writing the
    /// same lambda again in OnDestroyed would remove nothing.
    /// </summary>
    private Action _openGameOverPopupByShuffle, _openOutOfMovesPopup, _openBubbleEscapedPopup;
    private GiveUpPopup _giveUpPopup;
    /// <summary>
    /// The offer already wired by ShowOutOfMovesPopup. It goes back to null once the offer is
    /// accepted or finally declined, so that the next offer gets its handlers.
    /// </summary>
    private OutOfMovesPopUp _outOfMovesPopup;
    /// <summary>
    /// Set by the first LoadScreen or ReplayLevel and not cleared again; later requests to leave
    /// return at once.
    /// </summary>
    private bool _leaving;
    private bool _initialized;
    private QZAudioHandle _vignetteHandleWin, _vignetteHandleNoMoreMoves, _vignetteHandleLose, _vignetteHandleEndGame;

    protected override void OnCreated()
    {
        instance = this;
    }

    protected override void OnStart()
    {
        Init();
        // Runs after Init has put CheckForTutorial in the field. If a caller ran Init earlier, the
        // call above does nothing and the check still happens here.
        _tutorialCheck();
    }

    /// <summary>
    /// Starts as an empty action so that OnStart can call it without a null test; Init replaces it
    /// as its last step.
    /// </summary>
    private Action _tutorialCheck = () => { };

    // Back-key actions this level pushed; they must not outlive the level.
    private readonly List<Action> _backKeyActions = new();

    /// <summary>
    /// Records the action before registering it, so ReleaseBackKey can later find this level's
    /// entries on a stack shared with other screens.
    /// </summary>
    private void RegisterBackKeyAction(Action action, bool shouldPopAutomatically)
    {
        _backKeyActions.Add(action);
        QZBackKeyManager.RegisterBackKeyEvent(action, shouldPopAutomatically);
    }

    /// <summary>Takes this level's back-key actions (and its give-up default) off the shared back-key stack.</summary>
    private void ReleaseBackKey()
    {
        if (!QZBackKeyManager.Exists) return;
        foreach (Action action in _backKeyActions) QZBackKeyManager.Context.Remove(action);
        _backKeyActions.Clear();
        // Delegates compare by target and method, so this matches just this instance's ShowGiveUp.
        // A default set by another screen in the meantime is left in place.
        if (QZBackKeyManager.Context.defaultBackKeyAction == (Action)ShowGiveUp) QZBackKeyManager.SetDefaultAction(null, false);
    }

    /// <summary>Wires the flow to the level; the tutorial check follows (<see cref="CheckForTutorial"/>).</summary>
    public void Init()
    {
        // A second run would subscribe every handler twice, and one lost level would then open two
        // banners.
        if (_initialized) return;
        _initialized = true;
        RegisterAdsCallbacks();
        // Keeps a controller assigned before Init and falls back to the current level's one
        // otherwise. It may still be null, in which case no level events are wired.
        Controller ??= Match3Controller.instance;
        // Must come before the subscriptions and the setup calls below, since they use Strategies.
        DefineStrategies();
        if (Controller != null)
        {
            _openGameOverPopupByShuffle = () => WhenSettled(() =>
            {
                OnShowPopUp();
                Strategies.Shuffle.TriggerShuffleFlow();
            });
            // The offer is passed as the banner's finish action, so it opens when the banner
            // hides, or immediately when the banner is missing.
            _openOutOfMovesPopup = () => WhenSettled(() =>
            {
                OnShowPopUp();
                ShowGameOverBanner(() => ShowOutOfMovesPopup(), EndGameType.OUT_OF_MOVES);
            });
            // An escaped bubble gets no continue offer: once the banner hides, the level is closed
            // as lost.
            _openBubbleEscapedPopup = () => WhenSettled(() =>
            {
                OnShowPopUp();
                ShowGameOverBanner(CheckForRetry, EndGameType.BUBBLE_ESCAPED);
            });
            Controller.OnPreEndGameWin += LoadRewarded;
            Controller.OnEndGameWin += OnLevelWon;
            Controller.OnGameOverByShuffle += _openGameOverPopupByShuffle;
            Controller.OnOutOfMoves += _openOutOfMovesPopup;
            Controller.OnBubbleEscaped += _openBubbleEscapedPopup;
        }

        Scenes.Loaded += OnSceneLoaded;
        Strategies.Tutorial.InitTutorial();
        Strategies.PlayerStatusSetup.Setup();
        QZBackKeyManager.SetDefaultAction(ShowGiveUp, true);
        loggedSpecialOffer = false;
        _tutorialCheck = CheckForTutorial;
    }

    /// <summary>
    /// Whether the progression's tutorials open on this level; a level opened on a given stage (from the stage
    /// editor) is not the progression's stage and shows none.
    /// </summary>
    public bool ShowsTutorials { get; set; } = true;

    public void CheckForTutorial()
    {
        if (ShowsTutorials) Strategies.Tutorial.CheckForTutorial();
    }

    /// <summary>
    /// Hands CheckForRetry to the strategy set as the action a strategy can call to close the level
    /// as lost. The special event's audio configs are loaded just for a set that belongs to an
    /// event.
    /// </summary>
    public void DefineStrategies()
    {
        Strategies = LevelStrategySet.Define(this, CheckForRetry);
        if (Strategies.IsEventSet) LiveOpsServices.SpecialEvent.LoadAudioConfigs();
    }

    /// <summary>
    /// Pauses the vignette cues when a scene loads, so they don't play on over it.
    /// </summary>
    private void OnSceneLoaded(Scene _) => StopAllHandles();

    /// <summary>
    /// Holds an end-of-level action back until the board's animations have finished. A missing
    /// controller, presentation or animation counts as settled, so the action isn't blocked for
    /// ever.
    /// </summary>
    private void WhenSettled(Action action) =>
        Environment.RunWhenCondition(() => !(Controller?.Presentation?.Animation?.IsAnyAnimationRunning() ?? false), action);

    protected override void OnDestroyed()
    {
        UnregisterAdsCallbacks();
        ReleaseBackKey();
        Scenes.Loaded -= OnSceneLoaded;
        if (Controller != null)
        {
            Controller.OnPreEndGameWin -= LoadRewarded;
            Controller.OnEndGameWin -= OnLevelWon;
            Controller.OnGameOverByShuffle -= _openGameOverPopupByShuffle;
            Controller.OnOutOfMoves -= _openOutOfMovesPopup;
            Controller.OnBubbleEscaped -= _openBubbleEscapedPopup;
        }
    }

    // ---- adverts ----

    public void RegisterAdsCallbacks()
    {
        AdsManager.OnRewardedLoadFailed += OnRewardedFailed;
        AdsManager.OnRewardedShowFailed += OnRewardedFailed;
        AdsManager.OnRewardedReceived += OnRewardedCompleted;
        AdsManager.OnRewardedDismissed += OnRewardedDismissed;
        AdsManager.OnInterstitialDismissed += OnInterstitialDismissed;
        AdsManager.OnInterstitialShowFailed += OnInterstitialShowFailed;
    }

    public void UnregisterAdsCallbacks()
    {
        AdsManager.OnRewardedLoadFailed -= OnRewardedFailed;
        AdsManager.OnRewardedShowFailed -= OnRewardedFailed;
        AdsManager.OnRewardedReceived -= OnRewardedCompleted;
        AdsManager.OnRewardedDismissed -= OnRewardedDismissed;
        AdsManager.OnInterstitialDismissed -= OnInterstitialDismissed;
        AdsManager.OnInterstitialShowFailed -= OnInterstitialShowFailed;
    }

    /// <summary>
    /// A rewarded advert that fails to load or show withdraws the double-reward option from the win
    /// popup. When that popup isn't shown, GetPostBonusPopup returns null and nothing happens.
    /// </summary>
    public void OnRewardedFailed(string placement, ZephroException error) => GetPostBonusPopup()?.ShowDoubleReward(false);
    public void OnRewardedCompleted(string placement) => GetPostBonusPopup()?.OnVideoFinished(true);
    public void OnRewardedDismissed(string placement) => GetPostBonusPopup()?.OnVideoFinished(false);
    /// <summary>
    /// Second half of ShowInterstitialAndGoToMap: the map loads once the advert closes. A failed
    /// show takes the same route, so the player isn't left in a finished level.
    /// </summary>
    public void OnInterstitialDismissed(string placement) => LoadMapScene();
    private void OnInterstitialShowFailed(string placement, ZephroException error) => OnInterstitialDismissed(placement);

    /// <summary>
    /// Runs on OnPreEndGameWin, ahead of the win popup, to give the advert time to load before
    /// ShowPostBonusPopup asks whether it is ready.
    /// </summary>
    public void LoadRewarded()
    {
        if (IsDoubleRewardPostBonusEnabled()) Environment.LoadRewarded();
    }

    /// <summary>
    /// Decided from the adverts' remote config and the stage's difficulty. A stage without a config
    /// counts as not hard, and without a controller the answer is false.
    /// </summary>
    public bool IsDoubleRewardPostBonusEnabled()
    {
        if (Controller == null) return false;
        return DoubleReward.IsEnabled(LumarisEconomyRemoteConfig.GetAdsRemoteConfig(), Controller.stageConfig?.IsHardLevel() ?? false);
    }

    // ---- leaving ----

    /// <summary>Back to the level's time scale, then the scene behind the loading screen. One scene load per level.</summary>
    public void LoadScreen(string sceneName)
    {
        // For example, if a popup's refusal and an advert's dismissal both ask for the map, the
        // first call loads it and the second stops here.
        if (_leaving) return;
        _leaving = true;
        ReleaseBackKey();
        // The give-up popup may have left the time scale at 0, so it is restored before the load
        // begins.
        RestoreTimeScale();
        Environment.LoadScene(sceneName, loadingTime);
    }

    /// <summary>The level's own time scale again (1 unless the debug tools changed it).</summary>
    private void RestoreTimeScale()
    {
        IMatch3LevelHost host = Controller?.Presentation?.Host;
        // Without a host there is no level scale to read, so normal speed is used.
        if (host == null)
        {
            Environment.TimeScale = 1f;
            return;
        }

        // The host's scale is assigned after Unpause so that it is the value that stands.
        Controller.Unpause();
        Environment.TimeScale = host.TimeScale;
    }

    /// <summary>Where leaving the level goes instead of the map (a level opened from the stage editor returns there).</summary>
    public string ReturnScene { get; set; }

    /// <summary>The stage the level was opened on, when not the progression's: a retry plays it again.</summary>
    public LevelStart Start { get; set; }

    /// <summary>Plays the level again: the progression's stage, or the stage the level was opened on.</summary>
    public void ReplayLevel()
    {
        if (Start == null)
        {
            LoadScreen(LevelScenes.MATCH3_SCENE);
            return;
        }
        // Repeats LoadScreen's guard and clean-up because LoadScreen takes a scene name alone and
        // could not carry Start to the new scene.
        if (_leaving) return;
        _leaving = true;
        ReleaseBackKey();
        RestoreTimeScale();
        Scenes.Load(LevelScenes.MATCH3_SCENE, Start);
    }

    public void LoadMapScene()
    {
        // ReturnScene wins over the strategy, so a level with a return scene skips the map choice
        // and whatever the strategy does to the progression context.
        if (!string.IsNullOrEmpty(ReturnScene)) LoadScreen(ReturnScene);
        else Strategies.GoToMap.GoToMap();
    }

    public void ShowInterstitialAndGoToMap()
    {
        // When an advert is really shown, this method stops and the dismissed or show-failed
        // callback loads the map. If none is ready, or showing it returns false, the map loads
        // directly.
        if (Environment.IsInterstitialReady() && Environment.ShowInterstitial()) return;
        HideConcierge();
        LoadMapScene();
    }

    /// <summary>
    /// The common end of a lost level, reached from a declined offer, an escaped bubble, a give-up
    /// or a missing offer popup. What follows, such as a retry popup or the map, is up to the retry
    /// strategy.
    /// </summary>
    public void CheckForRetry()
    {
        Match3Statistics statistics = Match3Statistics.Instance;
        statistics.SetLevelFinishedStatus(false);
        GoalsManager.instance?.LogGoalsAnalytics();
        // Logging comes after the lost status is set and before Reset, which would otherwise clear
        // the figures being logged. The strategy runs last because it may leave the level.
        statistics.LogGameLevelFinishEvents();
        statistics.Reset();
        Strategies.Retry.TriggerRetryFlow();
    }

    // ---- touch ----

    public void OnShowPopUp() => Controller?.SetTouchInteraction(false);
    public void OnHidePopUp() => Controller?.SetTouchInteraction(true);

    // ---- banners ----

    public QZScreenBase ShowGameOverBanner(Action actionOnFinish, EndGameType type)
    {
        Environment.PopupSnapshot(0.8f);
        bool bubble = type == EndGameType.BUBBLE_ESCAPED;
        QZScreenBase banner = Environment.ShowPopup(bubble ? BUBBLE_GAMEOVER_BANNER_ID : GAMEOVER_BANNER_ID);
        if (banner == null)
        {
            QZDebug.LogError("Match3ScreenFlowController: banner is null");
            // A missing banner must not leave the level hanging: go on as if it had hidden.
            actionOnFinish?.Invoke();
            return null;
        }

        // The finish action hangs on the hide event, so it runs however the banner is closed, by
        // the timer or by itself.
        banner.OnHide += () =>
        {
            actionOnFinish?.Invoke();
            Environment.DefaultSnapshot(0.8f);
        };
        OnShown(banner, () =>
        {
            _vignetteHandleNoMoreMoves = Environment.PlayCue(CUE_NO_MORE_MOVES, false);
            Controller?.SetTouchInteraction(false);
            // The bubble banner gets no timer here and has to be hidden from elsewhere; the plain
            // one hides after bannerTime.
            if (!bubble && bannerTime > 0) Environment.RunWithDelay(bannerTime, () => banner.Hide(null));
        });
        return banner;
    }

    /// <summary>
    /// The interface declares this as returning nothing, while the public method returns the
    /// screen; the explicit implementation joins the two. The other explicit ILevelFlow members do
    /// the same.
    /// </summary>
    void ILevelFlow.ShowGameOverBanner(Action actionOnFinish, EndGameType type) => ShowGameOverBanner(actionOnFinish, type);

    public QZScreenBase ShowGoalsCompletedBanner(Action actionOnFinish)
    {
        Environment.PopupSnapshot(0.5f);
        QZScreenBase banner = Environment.ShowPopup(ALL_GOALS_COMPLETED_BANNER_ID);
        if (banner == null)
        {
            QZDebug.LogError("Match3ScreenFlowController: banner is null");
            actionOnFinish?.Invoke();
            return null;
        }

        banner.OnHide += () => actionOnFinish?.Invoke();
        OnShown(banner, () =>
        {
            _vignetteHandleWin = Environment.PlayCue(CUE_WIN, true);
            if (_vignetteHandleWin != null)
            {
                // The bonus loop waits for the win cue to stop, and then starts just if the
                // controller still has a bonus to play.
                _vignetteHandleWin.OnStop += () =>
                {
                    if (Controller != null && Controller.ShouldExecuteBonus()) Controller.PlayBonusLoop();
                };
            }

            // The concierge goes before the banner, because hiding the banner runs the caller's
            // finish action, which may open the next screen.
            Environment.RunWithDelay(bannerTime, () =>
            {
                HideConcierge();
                banner.Hide(null);
            });
        });
        ShowConcierge(Match3CharacterMoodAnimationTypes.GoalsCompleted);
        return banner;
    }

    /// <summary>Runs <paramref name="action"/> when the screen is shown (at once when it already is).</summary>
    private static void OnShown(QZScreenBase screen, Action action)
    {
        // A PopupBase is waited for even when it already reports itself as showing, so its action
        // runs on OnShow. Other screens already showing would raise no further OnShow, hence the
        // direct call.
        if (screen.IsShowing && screen is not PopupBase) action();
        else screen.OnShow += action;
    }

    // ---- continue offer ----

    public void ShowOutOfMovesPopup()
    {
        Environment.PopupSnapshot(0.5f);
        QZScreenBase shown = Environment.ShowPopup(OUT_OF_MOVES_POPUP_ID);
        var popup = shown as OutOfMovesPopUp;
        if (popup == null)
        {
            QZDebug.LogError("Match3ScreenFlowController: Null out of moves popup");
            // Without an offer the player cannot continue, so the level is closed as lost instead
            // of staying open with no moves.
            CheckForRetry();
            return;
        }

        // Reopening an offer that is still shown must not wire it twice.
        if (ReferenceEquals(popup, _outOfMovesPopup)) return;
        _outOfMovesPopup = popup;
        popup.Host = this;
        popup.OnShow += () =>
        {
            _vignetteHandleNoMoreMoves = Environment.PlayCue(CUE_NO_MORE_MOVES, false);
            OnShowPopUp();
        };
        // Also raised when the player accepts without enough coins, so accepted decides between
        // the two cases. A paid continue activates the booster for the popup's
        // outOfMovesProgression, lifts the game-over state and gives touch back.
        popup.OnAcceptEventHandler += () =>
        {
            if (!popup.accepted)
            {
                // Short of coins: the shop opens over the level, which stays untouchable until a fresh offer closes.
                _outOfMovesPopup = null;
                return;
            }

            BoosterController.Instance?.ActivateEndGameBooster(popup.outOfMovesProgression);
            HideConcierge();
            Controller?.SetGameOver(false);
            _outOfMovesPopup = null;
            OnHidePopUp();
        };
        popup.OnDeclineEventHandler += () => OnContinueDeclined(popup);
        popup.OnHide += () => RegisterBackKeyAction(() => { }, true);
        ShowConcierge(Match3CharacterMoodAnimationTypes.OutOfMoves);
    }

    /// <summary>
    /// Tries one last bundle offer before the level counts as lost. With no offer service, an offer
    /// already present or none available, it finishes at once.
    /// </summary>
    private void OnContinueDeclined(OutOfMovesPopUp popup)
    {
        // Finish is passed to the bundle three times and may also be called when nothing starts.
        // The flag keeps the loss from being logged, and the retry flow from being triggered, more
        // than once.
        bool finished = false;
        void Finish()
        {
            if (finished) return;
            finished = true;
            _outOfMovesPopup = null;
            OnHidePopUp();
            CheckForRetry();
        }

        IBundleOffers offers = LiveOpsServices.BundleOffers;
        if (offers == null || offers.HasExistentOffer() || !offers.CheckAvailableOffer())
        {
            Finish();
            return;
        }

        HideConciergeWithCallback(() =>
        {
            bool started = offers.ShowAndStartActiveOffer(bundle =>
            {
                QZBackKeyManager.DeRegisterBackKeyEvent();
                bundle?.Setup(Finish, Finish, Finish);
                if (bundle == null) Finish();
            });
            // An offer that starts nothing still closes the level as lost.
            if (!started) Finish();
        });
    }

    // ---- retry, suggestion, give-up ----

    public GameOverPopup ShowGameOverPopup()
    {
        Environment.PopupSnapshot(0.5f);
        var popup = Environment.ShowPopup(GAMEOVER_POPUP_ID) as GameOverPopup;
        if (popup == null)
        {
            QZDebug.LogError("Match3ScreenFlowController: Null game over popup!");
            // With no retry popup there is nothing to press, so the level is left for the map.
            ShowInterstitialAndGoToMap();
            return null;
        }

        // The same popup can come back from a repeated call. Wiring it again would double its
        // handlers, so that one press would act twice.
        if (popup.Wired) return popup;
        popup.Wired = true;
        popup.EnableRewardVideoOption(false);
        popup.OnShow += () =>
        {
            OnShowPopUp();
            _vignetteHandleLose = Environment.PlayCue(CUE_LOSE, false);
        };
        // Kept in a local so that OnPlay can remove exactly this delegate.
        Action leave = ShowInterstitialAndGoToMap;
        popup.OnBackKey += leave;
        popup.OnRefuse += leave;
        popup.OnPlay += () =>
        {
            // Once the player chooses to replay, the buttons are locked and the leave handlers
            // removed, so a late refusal or back key cannot head for the map while the level
            // reloads.
            popup.SetInteractable(false);
            popup.OnBackKey -= leave;
            popup.OnRefuse -= leave;
            ReplayLevel();
        };
        popup.OnHide += HideConcierge;
        popup.OnRefuse += HideConcierge;
        ShowConcierge(Match3CharacterMoodAnimationTypes.GameOver);
        return popup;
    }

    void ILevelFlow.ShowGameOverPopup() => ShowGameOverPopup();

    public SuggestionBoosterPopup ShowSuggestionBoosterPopup(BoosterHint.BoosterPossible booster)
    {
        ShowConcierge(Match3CharacterMoodAnimationTypes.SuggestionBooster);
        Environment.PopupSnapshot(0.5f);
        var popup = Environment.ShowPopup(SUGGESTION_POPUP_ID) as SuggestionBoosterPopup;
        QZDebug.Assert(popup != null, "Match3ScreenFlow: Null suggestion Booster popup!");
        if (popup == null)
        {
            // A missing suggestion popup falls back to the retry popup, which is also what the
            // suggestion popup can open through the delegate set below.
            ShowGameOverPopup();
            return null;
        }

        popup.ShowGameOverPopup = ShowGameOverPopup;
        popup.IsGameOverShown = () => Environment.GetShownPopup(GAMEOVER_POPUP_ID) != null;
        popup.Init(booster);
        return popup;
    }

    void ILevelFlow.ShowSuggestionBoosterPopup(BoosterHint.BoosterPossible booster) => ShowSuggestionBoosterPopup(booster);

    /// <summary>The default back-key action: the give-up popup, unless one is alive.</summary>
    public void ShowGiveUp()
    {
        // A popup that is hiding but not yet destroyed still counts as alive, so repeated back
        // presses don't stack several of them.
        if (_giveUpPopup != null && !_giveUpPopup.IsDestroyed) return;
        _giveUpPopup = ShowGiveUpPopup();
    }

    public GiveUpPopup ShowGiveUpPopup()
    {
        var popup = Environment.ShowPopup(GIVEUP_POPUP_ID) as GiveUpPopup;
        if (popup == null)
        {
            QZDebug.LogError("Match3ScreenFlowController: popup is null");
            return null;
        }

        // The level stands still only once the popup is there to resume it.
        Environment.PopupSnapshot(0.5f);
        Environment.TimeScale = 0f;
        popup.OnShow += OnShowPopUp;
        // Links the give-up button to the hide event: OnGiveUp sets it and hides the popup, and
        // the hide handler then runs CheckForRetry. The retry flow therefore starts after the
        // popup has gone, not underneath it.
        bool retryWhenHidden = false;
        popup.OnHide += () =>
        {
            OnHidePopUp();
            // After a give-up the level stays frozen, since LoadScreen or ReplayLevel restores the
            // scale on leaving; any other way of closing resumes play here.
            if (!popup.gaveUp) RestoreTimeScale();
            Environment.DefaultSnapshot(0.5f);
            if (retryWhenHidden) CheckForRetry();
        };
        popup.OnContinue += popup.HidePopUp;
        popup.OnGiveUp += () =>
        {
            Match3Statistics.Instance.GameLevelFinishedEvent.didQuit = true;
            retryWhenHidden = true;
            popup.HidePopUp();
        };
        return popup;
    }

    // ---- win ----

    /// <summary>The coins are paid: the background fades, then the win popup opens.</summary>
    public void OnLevelWon()
    {
        // Without a usable fade, the win popup opens directly so the win is not held up.
        if (bgFadeOutFX == null || bgFadeOutFX.IsDestroyed)
        {
            ShowPostBonusPopup();
            return;
        }

        void Faded()
        {
            // Unsubscribes itself first, so that another finish of the animation cannot open a
            // second win popup.
            bgFadeOutFX.OnAnimationFinished -= Faded;
            ShowPostBonusPopup();
        }

        // Subscribed before the object is activated, so even a fade that ends at once is noticed.
        bgFadeOutFX.OnAnimationFinished += Faded;
        bgFadeOutFX.SceneObject.SetActive(true);
    }

    public void ShowPostBonusPopup()
    {
        var popup = Environment.ShowPopup(POST_BONUS_POPUP_ID) as PostBonusPopup;
        if (popup == null)
        {
            QZDebug.LogError("Match3ScreenFlowController: postBonus is null");
            // A won level still has to end, so a missing popup leads straight to the map.
            LoadMapScene();
            return;
        }

        popup.LeaveToMap = LoadMapScene;
        popup.ShowWatchVideoPopup = () => ShowWatchVideoPopup();
        // The option needs both the config's consent and a loaded advert; a later failure
        // withdraws it through OnRewardedFailed.
        popup.ShowDoubleReward(IsDoubleRewardPostBonusEnabled() && Environment.IsRewardedReady());
        popup.OnShow += () =>
        {
            OnShowPopUp();
            PlayEndGameSFX();
        };
        popup.ShowAdRequested += (_, _) => Environment.ShowRewarded();
        // Replaces the give-up default while the win is on screen: the back key now goes to the
        // map rather than offering to abandon a level already won.
        RegisterBackKeyAction(() =>
        {
            HideConcierge();
            LoadMapScene();
        }, true);
        ShowConcierge(Match3CharacterMoodAnimationTypes.PostBonus);
    }

    /// <summary>
    /// Returns null, after logging an error, when the win popup isn't shown. The advert callbacks
    /// rely on that null to ignore events arriving at other times.
    /// </summary>
    public PostBonusPopup GetPostBonusPopup()
    {
        var popup = Environment.GetShownPopup(POST_BONUS_POPUP_ID) as PostBonusPopup;
        if (popup == null) QZDebug.LogError("Match3ScreenFlowController: postBonus is null");
        return popup;
    }

    public QZScreenBase ShowWatchVideoPopup()
    {
        QZScreenBase popup = Environment.ShowPopup(WATCH_WHOLE_VIDEO_POPUP_ID);
        if (popup == null) QZDebug.LogError("Match3ScreenFlowController: watch whole video popup is null!");
        return popup;
    }

    /// <summary>The end-game cue last played, or null.</summary>
    public QZAudioHandle EndGameSoundHandle => _vignetteHandleEndGame;

    /// <summary>The end-game cue, as the active skin names it (a special event's skin can replace it).</summary>
    public void PlayEndGameSFX()
    {
        // A skin without an entry, or with an empty key, falls back to CUE_END_GAME, so a cue name
        // is passed in every case.
        string cue = SkinManager.GetAudioSkin(CUE_END_GAME)?.AudioKey;
        _vignetteHandleEndGame = Environment.PlayCue(string.IsNullOrEmpty(cue) ? CUE_END_GAME : cue, false);
    }

    // ---- tutorials and booster purchase ----

    public Match3TutorialPopup ShowTutorialPopup(Match3TutorialPopup.TutorialType type)
    {
        var popup = Environment.ShowPopup(MATCH3_TUTORIAL_POPUP_ID) as Match3TutorialPopup;
        if (popup == null)
        {
            QZDebug.LogError("Match3ScreenFlowController: tutorial popup is null");
            return null;
        }

        popup.SetTutorialPopup(type);
        // Raised after the popup has been set to its type, so listeners find it ready.
        TutorialShown?.Invoke(type);
        popup.TutorialClosed += t => TutorialHidden?.Invoke(t);
        return popup;
    }

    void ILevelFlow.ShowTutorialPopup(Match3TutorialPopup.TutorialType type) => ShowTutorialPopup(type);

    /// <summary>The tutorial popup opened (the level raises its bus event from it) and its last page closed.</summary>
    public event Action<Match3TutorialPopup.TutorialType> TutorialShown;
    public event Action<Match3TutorialPopup.TutorialType> TutorialHidden;

    /// <summary>
    /// Offers in-game boosters to a player who has run out; accepting adds 3 of the requested kind.
    /// When the popup is missing, onHide still runs, so a caller waiting for it can go on.
    /// </summary>
    public NotEnoughBoosterPopUp ShowNotEnoughInGameBoosterPopup(BoosterInfo.InGameBoosters booster, object icon, Action onHide = null)
    {
        Environment.PopupSnapshot(0.5f);
        var popup = Environment.ShowPopup(NOT_ENOUGH_BOOSTER_POPUP_ID) as NotEnoughBoosterPopUp;
        if (popup == null)
        {
            QZDebug.LogError("Match3ScreenFlowController: notEnoughBoosterPopUp is null");
            onHide?.Invoke();
            return null;
        }

        // The third argument opens the same offer again with the same booster, icon and onHide, so
        // the caller's callback survives a reopening.
        popup.SetUpPopup(booster, icon, () => ShowNotEnoughInGameBoosterPopup(booster, icon, onHide));
        popup.OnAcceptEventHandler += () => PlayerStatus.UpdateInGameBooster(booster, 3, PLAYER_BOUGHT_GAME_BOOSTER_LOCATION);
        popup.OnShow += OnShowPopUp;
        popup.OnHide += () =>
        {
            OnHidePopUp();
            Environment.DefaultSnapshot(0.3f);
            onHide?.Invoke();
        };
        return popup;
    }

    // ---- concierge ----

    /// <summary>Shows the concierge in a mood. The character art comes later; until then only its state is kept.</summary>
    public void ShowConcierge(Match3CharacterMoodAnimationTypes mood)
    {
        IsConciergeShown = true;
        ConciergeMood = mood;
    }

    public void HideConcierge() => HideConciergeWithCallback(null);

    /// <summary>Hides the concierge; the callback always runs, even when a show was still playing.</summary>
    public void HideConciergeWithCallback(Action onFinishHideAction)
    {
        IsConciergeShown = false;
        // A caller with a callback is moving on to something else and the mood is kept; a plain
        // hide clears it.
        if (onFinishHideAction == null) ConciergeMood = null;
        onFinishHideAction?.Invoke();
    }

    // ---- sounds ----

    public void StopAllHandles()
    {
        foreach (QZAudioHandle h in new[] { _vignetteHandleEndGame, _vignetteHandleLose, _vignetteHandleNoMoreMoves, _vignetteHandleWin })
        {
            if (h != null && h.IsPlaying) h.Pause();
        }
    }

    public void ResumeAllHandles()
    {
        foreach (QZAudioHandle h in new[] { _vignetteHandleWin, _vignetteHandleEndGame, _vignetteHandleNoMoreMoves, _vignetteHandleLose })
        {
            if (h != null && h.IsPaused) h.Resume();
        }
    }

    /// <summary>
    /// Losing focus and pausing can both arrive for one interruption. The IsPlaying and IsPaused
    /// tests make the repeated call harmless.
    /// </summary>
    protected override void OnPause(bool paused)
    {
        if (paused) StopAllHandles();
        else ResumeAllHandles();
    }

    protected override void OnFocus(bool focused)
    {
        if (focused) ResumeAllHandles();
        else StopAllHandles();
    }

    protected override void OnQuit() => StopAllHandles();
}
