/*
 * Defines how a level behaves in each game context: at stage start, on a win, after a loss, when
 * reshuffling ends the game, on the way to the map and for tutorials. Each concern has an
 * interface, a Strategy base class and Default and ParallelProgression variants, and
 * LevelStrategySet picks the variants from the active context. Strategies that change the screen
 * do so through the ILevelFlow passed to their constructor, while player, event and statistics
 * data sit in shared services. Setup registers a life, and in the event also a pending reset,
 * which the win and loss strategies settle later.
 */
using Lumaris.Game;
using Lumaris.Match3;
using GameContext = Lumaris.Match3.GameContext;

namespace Lumaris.Match3View;

/// <summary>What the per-context strategies ask of the level's screen flow.</summary>
public interface ILevelFlow
{
    void LoadScreen(string sceneName);
    void ShowGameOverBanner(Action actionOnFinish, Match3ScreenFlowController.EndGameType type);
    void ShowGameOverPopup();
    void ShowSuggestionBoosterPopup(BoosterHint.BoosterPossible booster);
    void ShowInterstitialAndGoToMap();
    void ShowTutorialPopup(Match3TutorialPopup.TutorialType type);
    void CheckForRetry();
}

public interface IMatch3EndGameWin { void CommitStageClear(); }
public interface IMatch3PlayerStatusSetup { void Setup(); }
public interface IMatch3GoToMap { void GoToMap(); }
public interface IMatch3RetryFlow { void TriggerRetryFlow(); }
public interface IMatch3ShuffleFlow { void TriggerShuffleFlow(); }

public interface IMatch3TutorialFlow
{
    /// <summary>
    /// Must run before CheckForTutorial, which searches the table built here.
    /// </summary>
    void InitTutorial();
    void CheckForTutorial();
}

/// <summary>Scene names the level leaves for.</summary>
public static class LevelScenes
{
    public const string MAP_SCENE = "MapScene";
    public const string EVENT_MAP_SCENE = "EventMapScene";
    public const string MATCH3_SCENE = "Match3";
}

// ---- won stage ----

public class StrategyEndGameWin : IMatch3EndGameWin
{
    /// <summary>
    /// Shared part of a win in either context; overrides call it first and then add their own
    /// rewards or event records.
    /// </summary>
    public virtual void CommitStageClear()
    {
        GoalsManager.instance?.LogGoalsAnalytics();
        Match3Statistics statistics = Match3Statistics.Instance;
        // The finished status has to be set before the finish events are logged, and Reset comes
        // after both so that the events still describe this stage.
        statistics.SetLevelFinishedStatus(true);
        statistics.LogGameLevelFinishEvents();
        statistics.Reset();
        PlayerStatus.wonMatch3Stage = true;
        PlayerStatus.ResetNumberOfTimesOnActualLevel();
        // Settles the life registered by Setup at stage start; the loss strategies call
        // ConsumeLifeByGameLose instead.
        PlayerStatus.LiberateLifeByGameWin();
        ProgressionController.UpdateCurrentStageIndex(1);
    }
}

public class DefaultEndGameWin : StrategyEndGameWin
{
    public const string MATCH3_REWARD_SOURCE = "kMatch3Reward";

    public override void CommitStageClear()
    {
        base.CommitStageClear();
        // Reads the balance and writes it back one higher, for example 7 becomes 8; the source
        // string tells PlayerStatus where the shell came from.
        PlayerStatus.SetCurrentShells(PlayerStatus.GetCurrentShells() + 1, MATCH3_REWARD_SOURCE);
    }
}

/// <summary>
/// Derives from the base rather than from DefaultEndGameWin, so an event win does not add the
/// shell.
/// </summary>
public class ParallelProgressionEndGameWin : StrategyEndGameWin
{
    public override void CommitStageClear()
    {
        base.CommitStageClear();
        ISpecialEventProgress progress = LiveOpsServices.SpecialEvent;
        // The id is read once so that both calls below refer to the same event.
        string id = progress.GetCurrentEventId();
        // Withdraws the reset that Setup registered; left in place, it would send the event back
        // to its first stage at the next CheckResetParallelProgression.
        progress.UnregisterParallelProgressionReset(id);
        progress.SetWonLastStage(true, id);
    }
}

// ---- stage start ----

public class StrategyMatch3PlayerStatus : IMatch3PlayerStatusSetup
{
    /// <summary>
    /// Only registers the life; whether it is given back or consumed is decided when the stage is
    /// won or lost.
    /// </summary>
    public virtual void Setup() => PlayerStatus.RegisterLifeToBeConsumed();
}

public class DefaultMatch3PlayerStatus : StrategyMatch3PlayerStatus { }

public class ParallelProgressionMatch3PlayerStatus : DefaultMatch3PlayerStatus
{
    public override void Setup()
    {
        base.Setup();
        ISpecialEventProgress progress = LiveOpsServices.SpecialEvent;
        // Registers the reset at the start, so that a loss finds it pending and restarts the
        // event; a win unregisters it first.
        progress.RegisterParallelProgressionReset(progress.GetCurrentEventId());
    }
}

// ---- back to the map ----

public class StrategyMatch3ToMap : IMatch3GoToMap
{
    protected readonly ILevelFlow _match3ScreenFlow;

    public StrategyMatch3ToMap(ILevelFlow flow) => _match3ScreenFlow = flow;

    /// <summary>
    /// Does nothing in the base, so a variant without an override would leave the player in the
    /// level.
    /// </summary>
    public virtual void GoToMap() { }
}

public class DefaultMatch3ToMap : StrategyMatch3ToMap
{
    public DefaultMatch3ToMap(ILevelFlow flow) : base(flow) { }

    public override void GoToMap()
    {
        // The context is switched before the load is requested, so the map scene does not open
        // under the context of the level just left.
        GameContextController.instance.SetProgressionContext(GameContext.DEFAULT);
        _match3ScreenFlow.LoadScreen(LevelScenes.MAP_SCENE);
    }
}

public class ParallelProgressionMatch3ToMap : StrategyMatch3ToMap
{
    public ParallelProgressionMatch3ToMap(ILevelFlow flow) : base(flow) { }

    public override void GoToMap()
    {
        ISpecialEventProgress progress = LiveOpsServices.SpecialEvent;
        // A player who has won still returns to the event map after the event stops being active.
        // Only when both checks fail does the code go on to leave the event.
        if (progress.IsCurrentEventActive() || progress.GetPlayerWon())
        {
            GameContextController.instance.SetProgressionContext(GameContext.EVENT_PARALLEL_PROGRESSION);
            _match3ScreenFlow.LoadScreen(LevelScenes.EVENT_MAP_SCENE);
            return;
        }

        // With NoSpecialEventProgress both checks above are false, so this path runs: ExitEvent
        // does nothing, the context becomes DEFAULT and the ordinary map loads.
        progress.ExitEvent();
        GameContextController.instance.SetProgressionContext(GameContext.DEFAULT);
        _match3ScreenFlow.LoadScreen(LevelScenes.MAP_SCENE);
    }
}

// ---- after a loss ----

public class StrategyRetryFlow : IMatch3RetryFlow
{
    /// <summary>
    /// Must stay a power of two, because DefaultRetryFlow uses this value minus one as a bit mask.
    /// </summary>
    public const int NUMBER_FAIL_TRIES = 4;
    protected readonly ILevelFlow _match3ScreenFlow;

    public StrategyRetryFlow(ILevelFlow flow) => _match3ScreenFlow = flow;

    public virtual void TriggerRetryFlow() { }
}

public class DefaultRetryFlow : StrategyRetryFlow
{
    /// <summary>
    /// The hint is offered only when all of these are unlocked; a booster added here becomes a
    /// further condition for showing it.
    /// </summary>
    private static readonly BoosterInfo.PreGameBoosters[] SuggestionBoosters =
    {
        BoosterInfo.PreGameBoosters.MORE_MOVES, BoosterInfo.PreGameBoosters.LINE_AREA, BoosterInfo.PreGameBoosters.RAINBOW,
    };

    public DefaultRetryFlow(ILevelFlow flow) : base(flow) { }

    public override void TriggerRetryFlow()
    {
        // Must come before the lives check, which has to see the count after this loss: going in
        // with 1 life ends in the branch below.
        PlayerStatus.ConsumeLifeByGameLose();
        if (PlayerStatus.GetCurrentLives() <= 0)
        {
            // This flow only ever raises the flag; it does not clear it when lives remain.
            PlayerStatus.Instance.LostAllLives = true;
            _match3ScreenFlow.ShowInterstitialAndGoToMap();
            return;
        }

        int tries = PlayerStatus.GetNumberOfTimesOnActualLevel();
        bool anyLocked = false;
        foreach (BoosterInfo.PreGameBoosters booster in SuggestionBoosters)
        {
            if (PlayerStatus.IsBoosterLocked(booster))
            {
                anyLocked = true;
                break;
            }
        }

        // Equivalent to tries % 4 != 0 for this constant: tries 1, 2 and 3 show the game-over
        // popup, 4 and 8 go on to the hint. A count of 0 would pass the mask too.
        if ((tries & (NUMBER_FAIL_TRIES - 1)) != 0 || anyLocked)
        {
            _match3ScreenFlow.ShowGameOverPopup();
            return;
        }

        // Reached only with lives left, a try count divisible by 4 and no suggestion booster
        // locked.
        _match3ScreenFlow.ShowSuggestionBoosterPopup(new BoosterHint().ChooseHint());
    }
}

/// <summary>
/// A loss in the event offers no retry: whatever lives remain, the player is sent to the map.
/// </summary>
public class ParallelProgressionRetryFlow : StrategyRetryFlow
{
    public ParallelProgressionRetryFlow(ILevelFlow flow) : base(flow) { }

    public override void TriggerRetryFlow()
    {
        PlayerStatus.ConsumeLifeByGameLose();
        // Assigned in both directions, unlike the default flow: 0 lives gives true, 2 lives gives
        // false and clears an earlier true.
        PlayerStatus.Instance.LostAllLives = PlayerStatus.GetCurrentLives() <= 0;
        // Marks the board as over directly, since no game-over popup is shown on this path;
        // skipped when there is no controller.
        Match3Controller.instance?.SetGameOver(true);
        ISpecialEventProgress progress = LiveOpsServices.SpecialEvent;
        // Acts on the reset registered at stage start and must precede the trip to the map, which
        // would otherwise be reached with the event's progress not yet set back.
        progress.CheckResetParallelProgression(progress.GetCurrentEventId());
        _match3ScreenFlow.ShowInterstitialAndGoToMap();
    }
}

// ---- shuffle game over ----

public class StrategyShuffleFlow : IMatch3ShuffleFlow
{
    protected readonly ILevelFlow _match3ScreenFlow;
    /// <summary>
    /// Run by the banner when it finishes; LevelStrategySet.Define passes its checkForRetry action
    /// here.
    /// </summary>
    protected readonly Action _shuffleFlowAction;

    public StrategyShuffleFlow(ILevelFlow flow, Action shuffleFlowAction)
    {
        _match3ScreenFlow = flow;
        _shuffleFlowAction = shuffleFlowAction;
    }

    /// <summary>
    /// Only marks the statistics, so that the finish event can tell a reshuffle ending from other
    /// endings; showing something is left to overrides.
    /// </summary>
    public virtual void TriggerShuffleFlow() =>
        Match3Statistics.Instance.GameLevelFinishedEvent.autoReshuffleEndGame = true;
}

public class DefaultShuffleFlow : StrategyShuffleFlow
{
    public DefaultShuffleFlow(ILevelFlow flow, Action action) : base(flow, action) { }

    public override void TriggerShuffleFlow()
    {
        base.TriggerShuffleFlow();
        // The banner is only the first step: the retry decision follows from the action handed
        // over here, not from this method.
        _match3ScreenFlow.ShowGameOverBanner(_shuffleFlowAction, Match3ScreenFlowController.EndGameType.SHUFFLED_ENOUGH);
    }
}

/// <summary>
/// Behaves exactly like the default; the event's different handling of a loss comes from its retry
/// strategy.
/// </summary>
public class ParallelProgressionShuffleFlow : DefaultShuffleFlow
{
    public ParallelProgressionShuffleFlow(ILevelFlow flow, Action action) : base(flow, action) { }
}

// ---- tutorials ----

public class StrategyMatch3TutorialFlow : IMatch3TutorialFlow
{
    protected readonly ILevelFlow _match3ScreenFlow;
    /// <summary>
    /// Holds the same types as _tutorialOrder; the two must be cleared and filled together, because
    /// the search looks up each listed type without checking that it exists.
    /// </summary>
    protected readonly Dictionary<Match3TutorialPopup.TutorialType, int> _tutorialStages = new();
    // Insertion order of the table: the search below walks the types from the lowest.
    protected readonly List<Match3TutorialPopup.TutorialType> _tutorialOrder = new();

    public StrategyMatch3TutorialFlow(ILevelFlow flow) => _match3ScreenFlow = flow;

    /// <summary>
    /// Exposes the live table rather than a copy, so a later InitTutorial changes what a holder of
    /// it sees.
    /// </summary>
    public IReadOnlyDictionary<Match3TutorialPopup.TutorialType, int> TutorialStages => _tutorialStages;

    /// <summary>
    /// Both methods are empty in the base, so a variant that overrides neither shows no tutorials.
    /// </summary>
    public virtual void InitTutorial() { }
    public virtual void CheckForTutorial() { }
}

public class DefaultMatch3TutorialFlow : StrategyMatch3TutorialFlow
{
    public const string ERR_INVALID_INDEX = "Match3ScreenFlow: Invalid tutorial index";

    public DefaultMatch3TutorialFlow(ILevelFlow flow) : base(flow) { }

    public override void InitTutorial()
    {
        _tutorialStages.Clear();
        _tutorialOrder.Clear();
        Match3TutorialRemoteConfig config = Match3TutorialRemoteConfig.GetConfig() ?? new Match3TutorialRemoteConfig();
        // Starts at 0, which a second page would receive only if no earlier type had resolved to a
        // stage.
        int previous = 0;
        // The cast relies on the enum running from 0 up to box without gaps; a type placed after
        // box would not be reached, and a value without a case in StageOf is logged and skipped.
        for (int i = 0; i <= (int)Match3TutorialPopup.TutorialType.box; i++)
        {
            var type = (Match3TutorialPopup.TutorialType)i;
            int? stage = StageOf(config, type, previous);
            if (stage == null)
            {
                Lumaris.Framework.QZDebug.LogError(ERR_INVALID_INDEX);
                continue;
            }

            _tutorialStages[type] = stage.Value;
            _tutorialOrder.Add(type);
            // Updated only after a successful lookup, so a skipped type does not disturb the stage
            // a following second page inherits.
            previous = stage.Value;
        }
    }

    /// <summary>The stage a tutorial type opens at; the second pages take their first page's stage.</summary>
    public static int? StageOf(Match3TutorialRemoteConfig c, Match3TutorialPopup.TutorialType type, int previous) => type switch
    {
        Match3TutorialPopup.TutorialType.match3Basic => c.match3Basic,
        Match3TutorialPopup.TutorialType.specialPiecesLine => c.specialPiecesLine,
        Match3TutorialPopup.TutorialType.specialPiecesCross => c.specialPiecesCross,
        Match3TutorialPopup.TutorialType.drink => c.drink,
        Match3TutorialPopup.TutorialType.popsicle => c.popsicle,
        Match3TutorialPopup.TutorialType.seaHorse => c.seaHorse,
        Match3TutorialPopup.TutorialType.coconut => c.coconut,
        Match3TutorialPopup.TutorialType.bubble => c.bubble,
        Match3TutorialPopup.TutorialType.bubble2 => previous,
        Match3TutorialPopup.TutorialType.twig => c.twig,
        Match3TutorialPopup.TutorialType.pearl => c.pearl,
        Match3TutorialPopup.TutorialType.teleport => c.teleport,
        Match3TutorialPopup.TutorialType.popsicleLine => c.popsicleLine,
        Match3TutorialPopup.TutorialType.rainbow => c.rainbow,
        Match3TutorialPopup.TutorialType.jam => c.jam,
        Match3TutorialPopup.TutorialType.jam2 => previous,
        Match3TutorialPopup.TutorialType.jamline => c.jamline,
        Match3TutorialPopup.TutorialType.rope => c.rope,
        Match3TutorialPopup.TutorialType.box => c.box,
        _ => null,
    };

    /// <summary>
    /// Opens at most one popup per call. A second page shares its stage with an entry listed before
    /// it, so the search stops at that earlier entry: with bubble and bubble2 both at 12, stage 12
    /// opens bubble.
    /// </summary>
    public override void CheckForTutorial()
    {
        int stage = PlayerStatus.GetCurrentStageIndex();
        foreach (Match3TutorialPopup.TutorialType type in _tutorialOrder)
        {
            if (_tutorialStages[type] == stage)
            {
                _match3ScreenFlow.ShowTutorialPopup(type);
                return;
            }
        }
    }
}

/// <summary>
/// Overrides neither tutorial method, so event levels open no tutorial popups through this
/// strategy.
/// </summary>
public class ParallelProgressionMatch3TutorialFlow : StrategyMatch3TutorialFlow
{
    public ParallelProgressionMatch3TutorialFlow(ILevelFlow flow) : base(flow) { }
}

/// <summary>One context's set of level-flow strategies.</summary>
public sealed class LevelStrategySet
{
    public IMatch3TutorialFlow Tutorial;
    public IMatch3GoToMap GoToMap;
    public IMatch3RetryFlow Retry;
    public IMatch3ShuffleFlow Shuffle;
    public IMatch3PlayerStatusSetup PlayerStatusSetup;
    /// <summary>
    /// Set only in the event branch of Define; the default set leaves it false.
    /// </summary>
    public bool IsEventSet;

    /// <summary>
    /// The order carries meaning: the event context comes last so that it overrides DEFAULT when
    /// both are active.
    /// </summary>
    private static readonly GameContext[] ContextOrder =
        { GameContext.NONE, GameContext.DEFAULT, GameContext.EVENT_PARALLEL_PROGRESSION };

    /// <summary>
    /// Walks the contexts in ascending order and keeps the set of the last active one: the event set exactly when the
    /// event bit of the current context is set.
    /// </summary>
    public static LevelStrategySet Define(ILevelFlow flow, Action checkForRetry)
    {
        // Stays null when none of the listed contexts is active, so callers must be ready for a
        // missing set.
        LevelStrategySet set = null;
        foreach (GameContext context in ContextOrder)
        {
            if (!GameContextController.instance.IsContextActive(context)) continue;
            // With DEFAULT and the event both active, a default set is built first and then
            // replaced. That is harmless because the constructors only store their arguments.
            set = context == GameContext.EVENT_PARALLEL_PROGRESSION
                ? new LevelStrategySet
                {
                    Tutorial = new ParallelProgressionMatch3TutorialFlow(flow),
                    GoToMap = new ParallelProgressionMatch3ToMap(flow),
                    Retry = new ParallelProgressionRetryFlow(flow),
                    Shuffle = new ParallelProgressionShuffleFlow(flow, checkForRetry),
                    PlayerStatusSetup = new ParallelProgressionMatch3PlayerStatus(),
                    IsEventSet = true,
                }
                : new LevelStrategySet
                {
                    Tutorial = new DefaultMatch3TutorialFlow(flow),
                    GoToMap = new DefaultMatch3ToMap(flow),
                    Retry = new DefaultRetryFlow(flow),
                    Shuffle = new DefaultShuffleFlow(flow, checkForRetry),
                    PlayerStatusSetup = new DefaultMatch3PlayerStatus(),
                };
        }

        return set;
    }

    /// <summary>The won-stage strategy, picked the same way.</summary>
    public static IMatch3EndGameWin DefineEndGameWin()
    {
        // Null again means no active context; InGameController then commits nothing on a win.
        IMatch3EndGameWin win = null;
        foreach (GameContext context in ContextOrder)
        {
            if (!GameContextController.instance.IsContextActive(context)) continue;
            win = context == GameContext.EVENT_PARALLEL_PROGRESSION ? new ParallelProgressionEndGameWin() : new DefaultEndGameWin();
        }

        return win;
    }
}
