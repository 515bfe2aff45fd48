using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Game;

/// <summary>Moves the stored stage index of one chain.</summary>
public interface IProgressionUpdateStage
{
    void UpdateCurrentStage(int newStageIndex);
}

/// <summary>Base of the stage-advance strategies; it does nothing by itself.</summary>
public class StrategyUpdateStage : IProgressionUpdateStage
{
    protected readonly ProgressionController _progressionController;

    public StrategyUpdateStage(ProgressionController progressionController) => _progressionController = progressionController;

    public virtual void UpdateCurrentStage(int newStageIndex)
    {
    }
}

/// <summary>
/// The main chain's advance: below 1 becomes 1; past the chain's end (or past the last playable stage) the main chain
/// is marked finished and the index is stored unclamped, one past the last stage.
/// </summary>
public class DefaultUpdateStage : StrategyUpdateStage
{
    public DefaultUpdateStage(ProgressionController progressionController) : base(progressionController)
    {
    }

    public override void UpdateCurrentStage(int newStageIndex)
    {
        if (newStageIndex < 1)
        {
            newStageIndex = 1;
        }
        else if (newStageIndex > ProgressionController.GetTotalNumberOfStages() || newStageIndex > PlayerStatus.lastStageOfMatch3Progression)
        {
            PlayerStatus.SetPlayerFinishedMatch3(true);
        }

        PlayerStatus.UpdateCurrentStage(newStageIndex);
        PlayerStatus.UnlockBoosters();
    }
}

/// <summary>The special event's advance: stores the index in the event's record, kept within 1 and its chain.</summary>
public class EventUpdateStage : StrategyUpdateStage
{
    public EventUpdateStage(ProgressionController progressionController) : base(progressionController)
    {
    }

    public override void UpdateCurrentStage(int newStageIndex) => PlayerStatus.UpdateCurrentStage(Math.Max(1, newStageIndex));
}

/// <summary>
/// Owns one stage chain per game context, hands out the current stage and moves the player's stage index through
/// the strategy of the progression context. The main chain is loaded at creation.
/// </summary>
public class ProgressionController : QZSingleton<ProgressionController>
{
    public const string PROGRESSION_FOLDER = "Configs/Match3/Progression";
    public const string PROGRESSION_ASSET = "ProgressionConfig";
    public const string ERR_DUPLICATE_CONTEXT_PROGRESSION = "ProgressionController: trying to add duplicated progressions! Game Context: {0}";
    public const string ERR_INVALID_PROGRESSION_CONFIG = "ProgressionController: invalid (null) progression config! Game Context: {0}";
    public const string ERR_INVALID_GAME_CONTEXT_REMOVAL = "ProgressionController: trying to remove a progression from an invalid game context({0})!";

    private Dictionary<GameContext, ProgressionConfig> _gameProgressions;

    /// <summary>How a chain is loaded for a context; replaced in tests and tools.</summary>
    public static Func<GameContext, ProgressionConfig> Loader { get; set; } = DefaultLoader;

    /// <summary>The stage-advance strategy of the special event's chain; the live-operations features install theirs.</summary>
    public static Func<ProgressionController, IProgressionUpdateStage> EventStrategy { get; set; } = DefaultEventStrategy;

    static ProgressionController()
    {
        Lumaris.Engine.EngineHost.AfterReset += () =>
        {
            Loader = DefaultLoader;
            EventStrategy = DefaultEventStrategy;
        };
    }

    private static IProgressionUpdateStage DefaultEventStrategy(ProgressionController controller) => new EventUpdateStage(controller);

    protected override void OnCreated()
    {
        base.OnCreated();
        if (IsDestroyed || !ReferenceEquals(instance, this))
        {
            return;
        }

        _gameProgressions = new Dictionary<GameContext, ProgressionConfig>(3);
        AddProgression(GameContext.DEFAULT);
    }

    private static ProgressionConfig DefaultLoader(GameContext context)
    {
        if (context == GameContext.EVENT_PARALLEL_PROGRESSION)
        {
            return ParallelProgression.Current?.GetEventProgressionConfig();
        }

        return ProgressionConfig.Load<ProgressionConfig>(Utils.MergePath(PROGRESSION_FOLDER, PROGRESSION_ASSET));
    }

    private ProgressionConfig AddProgression(GameContext context)
    {
        if (_gameProgressions.TryGetValue(context, out ProgressionConfig cached))
        {
            QZDebug.LogError(string.Format(ERR_DUPLICATE_CONTEXT_PROGRESSION, context), source: nameof(ProgressionController));
            return cached;
        }

        ProgressionConfig config = Loader(context);
        QZDebug.Assert(config != null, string.Format(ERR_INVALID_PROGRESSION_CONFIG, context), source: nameof(ProgressionController));
        _gameProgressions.Add(context, config);
        return config;
    }

    /// <summary>The cached chain of a context, loaded on first request.</summary>
    public ProgressionConfig GetProgressionConfig(GameContext context) =>
        _gameProgressions.TryGetValue(context, out ProgressionConfig config) ? config : AddProgression(context);

    /// <summary>The chain of the current progression context.</summary>
    public ProgressionConfig progressionConfig => GetProgressionConfig(GameContextController.instance.progressionContext);

    public bool RemoveProgression(GameContext context)
    {
        if (!_gameProgressions.Remove(context))
        {
            QZDebug.LogError(string.Format(ERR_INVALID_GAME_CONTEXT_REMOVAL, context), source: nameof(ProgressionController));
            return false;
        }

        return true;
    }

    /// <summary>The stage at a 0-based position of the current chain, or null out of range.</summary>
    public static StageConfig GetCurrentStageAt(int position)
    {
        ProgressionConfig config = Instance.progressionConfig;
        if (config == null || position < 0 || position >= config.Count)
        {
            return null;
        }

        return config.GetStageAtIndex(position);
    }

    /// <summary>The player's current stage of the current chain, with its 1-based index.</summary>
    public static StageConfig GetCurrentStage(out int stageIndex)
    {
        stageIndex = PlayerStatus.GetCurrentStageIndex();
        return GetCurrentStageAt(stageIndex - 1);
    }

    /// <summary>Moves the stage index by a signed amount through the progression context's strategy.</summary>
    public static void UpdateCurrentStageIndex(int amount)
    {
        int current = PlayerStatus.GetCurrentStageIndex();
        IProgressionUpdateStage strategy = GameContextController.instance.progressionContext == GameContext.EVENT_PARALLEL_PROGRESSION
            ? EventStrategy(Instance)
            : new DefaultUpdateStage(Instance);
        strategy.UpdateCurrentStage(current + amount);
    }

    /// <summary>Moves to a stage index kept within 1 and the chain's stage count.</summary>
    public static void SetCurrentStageIndex(int newStageIndex)
    {
        int clamped = Math.Clamp(newStageIndex, 1, Math.Max(1, GetTotalNumberOfStages()));
        UpdateCurrentStageIndex(clamped - PlayerStatus.GetCurrentStageIndex());
    }

    public static int GetTotalNumberOfStages() => Instance.progressionConfig?.Count ?? 0;

    public static int GetTotalNumberOfStages(GameContext context) => Instance.GetProgressionConfig(context)?.Count ?? 0;

    public static int GetCurrentStageIndex(GameContext context) => PlayerStatus.GetCurrentStageIndex(context);
}
