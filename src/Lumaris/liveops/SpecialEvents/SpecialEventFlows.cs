/*
 * Steers a special event through two maps: one behaviour on the main map offers, closes or
 * silently ends an event, and the other runs a visit to the event's own map. Both keep a static
 * instance that OnCreated sets and OnDestroyed clears, and both decide from
 * ParallelProgressionPersistence and the current manager of SpecialEventsManager. On the main map
 * a condition watcher waits for an idle screen before ParallelEventFlow picks a popup. On the
 * event map OnStart runs TriggerEventFlow, and ReturnToMap is the way back. A package's popup
 * config has to be registered with the screen manager before its popup is requested.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>
/// The special event on the main map: whenever the map is idle it offers the active event (start popup) or closes
/// the current one (end popup); a started event the player never opened, that is not the active one, ends silently
/// so it cannot block new events.
/// </summary>
public sealed class SpecialEventsMainMapScreenFlow : Behaviour
{
    public const string CLASS_NAME = "SpecialEventsMainMapScreenFlow";
    public const string ERR_SPECIAL_EVENTS_SCREEN_FLOW_NULL = "{0}: is null!";
    public const string ERR_DUPLICATE_INSTANCE = "{0}: Should not create another instance";
    public const string LOG_NO_CURRENT_PARALLEL_EVENT = "[SpecialEventsMainMapScreenFlow] No current parallel event manager to load";
    public const string PARALLEL_PROGRESSION_START_EVENT_POPUP_ID = "parallelEventStartPopup";
    public const string PARALLEL_PROGRESSION_END_OF_EVENT_POPUP_ID = "parallelProgressionEndOfEvent";
    public const string MAP_EVENT_ELEMENT = "ParallelProgressionMap";

    private static SpecialEventsMainMapScreenFlow _instance;
    /// <summary>
    /// The pending wait for an idle map. It is cleared when it fires and stopped before a new one
    /// is made, so at most one is pending.
    /// </summary>
    private QZConditionWatcher idleWatch;

    /// <summary>Whether a narrative dialog is loaded on the map (the town's dialog manager answers).</summary>
    public static Func<bool> DialogLoaded { get; set; } = () => false;

    static SpecialEventsMainMapScreenFlow()
    {
        // Static state outlives a scene, so an engine reset drops the old instance and puts the
        // default dialog answer back.
        EngineHost.AfterReset += () =>
        {
            _instance = null;
            DialogLoaded = () => false;
        };
    }

    /// <summary>
    /// Creates the component on first use. The assertion and the returned value rely on OnCreated
    /// having set _instance by the time AddComponent returns.
    /// </summary>
    public static SpecialEventsMainMapScreenFlow instance
    {
        get
        {
            if (!Alive(_instance))
            {
                new SceneObject(CLASS_NAME).AddComponent<SpecialEventsMainMapScreenFlow>();
            }

            QZDebug.Assert(Alive(_instance), string.Format(ERR_SPECIAL_EVENTS_SCREEN_FLOW_NULL, CLASS_NAME), source: CLASS_NAME);
            return _instance;
        }
    }

    public static bool Exists => Alive(_instance);

    /// <summary>
    /// A second copy destroys its own scene object and returns before subscribing, so the first
    /// copy keeps the instance and the handlers. In the first copy InitParallelEvent runs before
    /// WatchCurrentEnd, so an event ended silently here does not come back through OnCurrentEnded.
    /// </summary>
    protected override void OnCreated()
    {
        if (Alive(_instance) && !ReferenceEquals(_instance, this))
        {
            QZDebug.LogError(string.Format(ERR_DUPLICATE_INSTANCE, CLASS_NAME), source: CLASS_NAME);
            SceneObject.Destroy(SceneObject);
            return;
        }

        _instance = this;
        SpecialEventsManager.Instance.EventLoaded += OnEventLoaded;
        InitParallelEvent();
        WatchCurrentEnd();
    }

    /// <summary>
    /// The manager whose OnEventEnd is being listened to, kept so that the handler can be taken off
    /// that same object after the current manager has changed.
    /// </summary>
    private ParallelProgressionEventManager watched;

    // A package delivered while the map is shown is checked like one that was there when the map opened.
    private void OnEventLoaded(ParallelProgressionEventManager manager)
    {
        // The silent end comes first, so that the watch, the map button and the popup choice below
        // work from the state it leaves behind.
        InitParallelEvent();
        WatchCurrentEnd();
        SpecialEventMapHud.Refresh();
        CheckForParallelEvent();
    }

    private void WatchCurrentEnd()
    {
        ParallelProgressionEventManager current = SpecialEventsManager.Instance.CurrentParallelEventManager;
        // Returning early for the manager already watched keeps the handler attached once.
        // Otherwise it moves from the old manager to the new one, or to none when there is no
        // current event.
        if (ReferenceEquals(current, watched)) return;
        if (watched != null) watched.OnEventEnd -= OnCurrentEnded;
        watched = current;
        if (watched != null) watched.OnEventEnd += OnCurrentEnded;
    }

    private void OnCurrentEnded()
    {
        if (watched != null) watched.OnEventEnd -= OnCurrentEnded;
        // Must be cleared before WatchCurrentEnd: if the ended manager is still the current one,
        // that method would return early and leave it without a handler.
        watched = null;
        SpecialEventMapHud.Refresh();
        WatchCurrentEnd();
    }

    protected override void OnFocus(bool focused)
    {
        // The event's dates can pass while the game is out of focus, so the silent end is checked
        // again on return. The instance test keeps out a duplicate that is being destroyed.
        if (focused && ReferenceEquals(_instance, this)) InitParallelEvent();
    }

    protected override void OnStart()
    {
        if (ReferenceEquals(_instance, this)) CheckForParallelEvent();
    }

    protected override void OnDestroyed()
    {
        idleWatch?.Stop();
        idleWatch = null;
        if (watched != null) watched.OnEventEnd -= OnCurrentEnded;
        watched = null;
        // A duplicate never subscribed to EventLoaded and must not clear the instance of the first
        // copy, so both steps belong to the owner alone.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
            if (SpecialEventsManager.Exists) SpecialEventsManager.Instance.EventLoaded -= OnEventLoaded;
        }
    }

    /// <summary>Ends at once, without a popup, a started event the player never opened when no event is active.</summary>
    public void InitParallelEvent()
    {
        ParallelProgressionEventManager manager = SpecialEventsManager.Instance.CurrentParallelEventManager;
        if (manager == null)
        {
            QZDebug.Log(LOG_NO_CURRENT_PARALLEL_EVENT, source: CLASS_NAME);
            return;
        }

        string currentId = ParallelProgressionPersistence.GetCurrentEventId();
        bool currentIsActive = SpecialEventsManager.Instance.IsEventActive<ParallelProgressionEvent>(currentId);
        // The test is on the recorded event, not on whichever event is active. If event A was
        // started but never opened and A is no longer active, it ends here even while event B is
        // active. Once the player has opened A, it is left for the end popup in ParallelEventFlow.
        if (!currentIsActive && ParallelProgressionPersistence.GetEventStarted() && !ParallelProgressionPersistence.GetPlayerAccessedEvent())
        {
            manager.EndEvent();
        }
    }

    /// <summary>Once no dialog is loaded and no screen is shown, runs <see cref="ParallelEventFlow"/>.</summary>
    public void CheckForParallelEvent()
    {
        // Replaces an earlier wait, so that a package arriving while the map is still busy does
        // not make the flow run twice.
        idleWatch?.Stop();
        idleWatch = QZTimer.RunWhenCondition(
            () => !DialogLoaded() && ScreenManager.Exists && !ScreenManager.instance.HasActiveScreen(),
            () =>
            {
                idleWatch = null;
                if (IsDestroyed) return;
                // The current manager is read when the map becomes idle, not when the wait began,
                // since the event may have ended or arrived in between.
                if (SpecialEventsManager.Instance.CurrentParallelEventManager != null) ParallelEventFlow();
            });
    }

    /// <summary>
    /// Picks one outcome per call. If A is started and opened, the end popup comes when nothing is
    /// active, when B is active, or when A is won. If A is started and none of these holds, nothing
    /// is shown. If nothing is started, active event B gets its start popup unless its record is
    /// already over.
    /// </summary>
    public void ParallelEventFlow()
    {
        ParallelProgressionEvent active = SpecialEventsManager.Instance.GetActiveEvent<ParallelProgressionEvent>();
        bool started = ParallelProgressionPersistence.GetEventStarted();
        string id = started ? ParallelProgressionPersistence.GetCurrentEventId() : "";
        if (id.Length > 0 && ParallelProgressionPersistence.GetPlayerAccessedEvent()
            && (active == null || active.id != id || ParallelProgressionPersistence.GetPlayerWon()))
        {
            EndOfEventFlow();
            return;
        }

        // A started event blocks a new offer, even when another event is active. An unopened one
        // is cleared by InitParallelEvent.
        if (started) return;
        if (active != null && !IsEventAlreadyPlayed(active.id))
        {
            ShowParallelEventStartPopup();
        }
    }

    /// <summary>The end popup; the event ends when the player closes it, also when the popup waited in the queue.</summary>
    public void EndOfEventFlow()
    {
        // Held in a local so that closing the popup ends the event that was current when the popup
        // was scheduled, even if the current manager changes while it waits in the queue.
        ParallelProgressionEventManager manager = SpecialEventsManager.Instance.CurrentParallelEventManager;
        ShowEndOfEventPopup(
            () =>
            {
                // Takes the event's button off the map as the end popup shows, before the event
                // itself is ended on hide.
                if (HUDController.Exists) HUDController.instance.SetElementUnlock(MAP_EVENT_ELEMENT, false);
            },
            popup =>
            {
                if (popup != null && manager != null) popup.OnHide += manager.EndEvent;
            });
    }

    public void ShowEndOfEventPopup(Action onShow) => ShowEndOfEventPopup(onShow, null);

    private void ShowEndOfEventPopup(Action onShow, Action<QZScreenBase> whenShown)
    {
        ParallelProgressionEventManager manager = SpecialEventsManager.Instance.CurrentParallelEventManager;
        // Without a current event or a screen manager there is nothing to schedule, and the
        // handlers passed in are not called.
        if (manager == null || !ScreenManager.Exists) return;
        manager.LoadAudioConfigs();
        // The popup is scheduled by id, so its config has to be known to the screen manager first.
        // A package without this config shows no popup.
        if (!Register(manager.dlc.GetEndOfEventPopupConfig())) return;
        ScreenManager.instance.SchedulePopup(PARALLEL_PROGRESSION_END_OF_EVENT_POPUP_ID, onShow, whenShown);
    }

    public void ShowParallelEventStartPopup()
    {
        ParallelProgressionEventManager manager = SpecialEventsManager.Instance.CurrentParallelEventManager;
        if (manager == null || !ScreenManager.Exists) return;
        manager.LoadAudioConfigs();
        if (!Register(manager.dlc.GetEventStartPopupConfig())) return;
        // The event starts when the popup shows; its map button appears once the popup is closed.
        ScreenManager.instance.SchedulePopup(PARALLEL_PROGRESSION_START_EVENT_POPUP_ID, null, popup =>
        {
            if (popup != null) popup.OnHide += SpecialEventMapHud.Refresh;
        });
    }

    /// <summary>The event's record exists and is over.</summary>
    public static bool IsEventAlreadyPlayed(string eventId) =>
        ParallelProgressionPersistence.GetParallelProgressionData(eventId) is { IsEventOver: true };

    /// <summary>
    /// Returns false for a null config alone. A config already present under the same id is kept
    /// and still gives true, so repeated calls are harmless. Callers check ScreenManager.Exists
    /// beforehand, because the instance is used here directly.
    /// </summary>
    internal static bool Register(ScreenConfig config)
    {
        if (config == null) return false;
        if (ScreenManager.instance.GetScreenConfig(config.id) == null) ScreenManager.instance.AddConfig(config);
        return true;
    }
}

/// <summary>
/// The flow of the event's own map: info on the first visit, the reward chest when the event is won, the cursor
/// after a won or lost level, and the one way back to the main map.
/// </summary>
public sealed class ParallelProgressionScreenFlow : Behaviour
{
    public const string CLASS_NAME = "ParallelProgressionScreenFlow";
    public const string MAP_SCENE_NAME = "MapScene";
    public const string EVENT_REWARD_POPUP_ID = "parallelProgressionReward";
    public const string EVENT_INFO_POPUP_ID = "parallelProgressionInfo";
    public const string EVENT_PRE_GAME_POPUP_ID = "preGame";
    public const string MAP_MUSIC = "mus_lagoonmatch3_map_loop";
    public const float RETURN_LOADING_SECONDS = 3f;

    private static ParallelProgressionScreenFlow _instance;

    public float progressTransitionDelay = 1.2f;

    private ParallelProgressionEventManager manager;
    /// <summary>
    /// Set by the first ReturnToMap and not reset in this component, which limits each visit to one
    /// return.
    /// </summary>
    private bool returnToDefaultMap;
    private QZAudioHandle music;

    static ParallelProgressionScreenFlow()
    {
        EngineHost.AfterReset += () => _instance = null;
    }

    public static ParallelProgressionScreenFlow instance
    {
        get
        {
            if (!Alive(_instance)) new SceneObject(CLASS_NAME).AddComponent<ParallelProgressionScreenFlow>();
            QZDebug.Assert(Alive(_instance), "ParallelProgressionScreenFlow: is null!", source: CLASS_NAME);
            return _instance;
        }
    }

    public static bool Exists => Alive(_instance);

    public bool ReturningToMap => returnToDefaultMap;

    /// <summary>
    /// The manager is captured before LoadConfigs, which reads the popup configs from it, and stays
    /// the same for the whole visit. It is null when no event is current, so later uses allow for
    /// that. The back key gets ReturnToMap as its default action.
    /// </summary>
    protected override void OnCreated()
    {
        if (Alive(_instance) && !ReferenceEquals(_instance, this))
        {
            QZDebug.LogError("ParallelProgressionScreenFlow: Should not create another instance", source: CLASS_NAME);
            SceneObject.Destroy(SceneObject);
            return;
        }

        _instance = this;
        manager = SpecialEventsManager.Instance.CurrentParallelEventManager;
        LoadConfigs();
        QZBackKeyManager.SetDefaultAction(ReturnToMap, true);
    }

    protected override void OnStart()
    {
        if (!ReferenceEquals(_instance, this)) return;
        manager?.LoadAudioConfigs();
        AudioManager.TransitionToDefaultSnapshot(0.2f);
        music = EventSounds.Play(MAP_MUSIC);
        // Runs before the timeout handler is attached. An event that is already over is therefore
        // dealt with by TriggerEventFlow's own checks.
        TriggerEventFlow();
        if (manager != null) manager.OnEventTimeout += SetEndOfEventPreGameFlow;
    }

    protected override void OnDestroyed()
    {
        EventSounds.Stop(music);
        if (manager != null) manager.OnEventTimeout -= SetEndOfEventPreGameFlow;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void TriggerEventFlow()
    {
        if (!ParallelProgressionPersistence.GetPlayerAccessedEvent())
        {
            // Recorded before the info popup opens. From here on the main map closes this event
            // with the end popup instead of ending it silently.
            ParallelProgressionPersistence.SetPlayerAccessedEvent();
            ShowInfo();
        }

        string id = ParallelProgressionPersistence.GetCurrentEventId();
        bool won = ParallelProgressionPersistence.GetPlayerWon();
        bool active = SpecialEventsManager.Instance.IsEventActive<ParallelProgressionEvent>(id);
        // A win is handled before the activity check, so the player still sees the rewards when
        // the event ran out in the meantime. Closing the reward popup leads back to the main map.
        if (won)
        {
            ParallelProgressionRewardPopup popup = ShowRewardClaim();
            QZDebug.Assert(popup != null, "Assertion Failed!", source: CLASS_NAME);
            if (popup != null) popup.OnHide += ReturnToMap;
            return;
        }

        // There is no return here: the won or lost state below is still processed while the main
        // map loads.
        if (!active) ReturnToMap();
        if (ParallelProgressionPersistence.GetWonLastStage())
        {
            StageProgressAnimationController.instance?.MoveCursorForward(progressTransitionDelay);
            PlayerStatus.wonMatch3Stage = false;
        }
        else
        {
            // Reached on each unwon visit where GetWonLastStage is false, which includes entering
            // the map without having just played a level.
            manager?.LostEvent();
            if (PlayerStatus.Exists) PlayerStatus.Instance.lostMatch3Stage = false;
        }
    }

    /// <summary>Once per visit: the default context, the event left, the main map behind a loading screen.</summary>
    public void ReturnToMap()
    {
        if (returnToDefaultMap) return;
        // Set before the work below, so a second back press or a popup closing during the load
        // cannot exit the event or load the scene again.
        returnToDefaultMap = true;
        GameContextController.instance.SetCurrentContext(GameContext.DEFAULT, true);
        manager?.ExitEvent();
        // The screen manager shows the loading screen; without one the scene is loaded directly.
        if (ScreenManager.Exists) ScreenManager.instance.LoadScene(MAP_SCENE_NAME, RETURN_LOADING_SECONDS);
        else Scenes.Load(MAP_SCENE_NAME);
    }

    public void ShowInfo()
    {
        // An event that is no longer active has no info to show, so the request turns into a
        // return to the main map. The check further down avoids opening a second copy.
        if (!ParallelProgressionPersistence.IsCurrentEventActive())
        {
            ReturnToMap();
            return;
        }

        if (ScreenManager.Exists && ScreenManager.instance.GetShownPopup(EVENT_INFO_POPUP_ID) == null) ShowInfoPopup();
    }

    public QZScreenBase ShowInfoPopup()
    {
        QZScreenBase popup = ScreenManager.Exists ? ScreenManager.instance.ShowPopup(EVENT_INFO_POPUP_ID) : null;
        QZDebug.Assert(popup != null, "ParallelProgressionScreenFlow: Info popup is null!", source: CLASS_NAME);
        return popup;
    }

    public ParallelProgressionRewardPopup ShowRewardInfo() => ShowReward(ParallelProgressionRewardPopup.RewardPopupState.INFO);

    public ParallelProgressionRewardPopup ShowRewardClaim() => ShowReward(ParallelProgressionRewardPopup.RewardPopupState.CLAIM);

    private static ParallelProgressionRewardPopup ShowReward(ParallelProgressionRewardPopup.RewardPopupState state)
    {
        // Gives null when something else is on screen, so callers have to test the result. Init
        // must follow ShowPopup, because it fills the popup for the requested state.
        if (!ScreenManager.Exists || ScreenManager.instance.HasActiveScreen()) return null;
        var popup = ScreenManager.instance.ShowPopup<ParallelProgressionRewardPopup>(EVENT_REWARD_POPUP_ID);
        popup?.Init(state);
        return popup;
    }

    public void ShowPreGamePopup()
    {
        PreGameScreenFlow.instance.ShowPreGame();
        // Handles a popup opened after the event's end, when the timeout has already passed and
        // will not rewire it. The id check makes sure the pre-level popup is the one on screen.
        if (ScreenManager.Exists && ScreenManager.instance.GetActiveScreen()?.id == EVENT_PRE_GAME_POPUP_ID) SetEndOfEventPreGameFlow();
    }

    /// <summary>After the event's end, the pre-level popup's Play leads back to the main map.</summary>
    public void SetEndOfEventPreGameFlow()
    {
        if (!ScreenManager.Exists) return;
        var popup = ScreenManager.instance.GetShownPopup<Lumaris.Match3View.PreGamePopup>(EVENT_PRE_GAME_POPUP_ID);
        QZDebug.Assert(popup != null, "Assertion Failed!", source: CLASS_NAME);
        // While the event is still active, Play keeps its normal action. This matters when
        // ShowPreGamePopup calls here on an ordinary opening.
        if (popup == null || ParallelProgressionPersistence.IsCurrentEventActive() || !popup.IsShowing) return;
        popup.ReplacePlayAction(ReturnToMap);
    }

    /// <summary>The package's reward, info and end popups, each unless the screen manager has it.</summary>
    public void LoadConfigs()
    {
        // Skipped without an event or screen manager, in which case no package popup gets
        // registered from here.
        if (manager == null || !ScreenManager.Exists) return;
        LoadScreenConfig(manager.dlc.GetRewardPopupConfig());
        LoadScreenConfig(manager.dlc.GetInfoPopupConfig());
        LoadScreenConfig(manager.dlc.GetEndOfEventPopupConfig());
    }

    public void LoadScreenConfig(ScreenConfig config)
    {
        if (config != null) SpecialEventsMainMapScreenFlow.Register(config);
    }
}
