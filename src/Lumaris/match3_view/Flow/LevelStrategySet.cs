/*
 * Chooses the level-flow strategies that match the active game context. Define builds the whole
 * set used by the screen flow, while DefineEndGameWin picks only the win strategy, which
 * InGameController asks for separately. Both walk the same ordered context list, so they agree as
 * long as the context does not change between the two calls.
 */
using Lumaris.Game;
using GameContext = Lumaris.Match3.GameContext;

namespace Lumaris.Match3View;

/// <summary>One context's set of level-flow strategies.</summary>
public sealed class LevelStrategySet
{
    public IMatch3TutorialFlow Tutorial;
    public IMatch3GoToMap GoToMap;
    public IMatch3RetryFlow Retry;
    public IMatch3ShuffleFlow Shuffle;
    public IMatch3PlayerStatusSetup PlayerStatusSetup;
    /// <summary>
    /// Lets the holder of a set tell the event variant apart without inspecting the strategy types.
    /// </summary>
    public bool IsEventSet;

    /// <summary>
    /// Later entries override earlier ones, so a new context's position here decides its priority.
    /// </summary>
    private static readonly GameContext[] ContextOrder =
        { GameContext.NONE, GameContext.DEFAULT, GameContext.EVENT_PARALLEL_PROGRESSION };

    /// <summary>
    /// Walks the contexts in ascending order and keeps the set of the last active one: the event set exactly when the
    /// event bit of the current context is set.
    /// </summary>
    public static LevelStrategySet Define(ILevelFlow flow, Action checkForRetry)
    {
        LevelStrategySet set = null;
        foreach (GameContext context in ContextOrder)
        {
            if (!GameContextController.instance.IsContextActive(context)) continue;
            // Any context other than the event one gets the default set, NONE included.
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

        // Null when no listed context was active.
        return set;
    }

    /// <summary>The won-stage strategy, picked the same way.</summary>
    public static IMatch3EndGameWin DefineEndGameWin()
    {
        IMatch3EndGameWin win = null;
        foreach (GameContext context in ContextOrder)
        {
            if (!GameContextController.instance.IsContextActive(context)) continue;
            // Keep this choice in step with the one in Define, or a level could start under one
            // context's rules and be won under another's.
            win = context == GameContext.EVENT_PARALLEL_PROGRESSION ? new ParallelProgressionEndGameWin() : new DefaultEndGameWin();
        }

        return win;
    }
}
