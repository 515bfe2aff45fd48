using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>What follows a game over after shuffles that found no move, per game context.</summary>
public interface IMatch3ShuffleFlow { void TriggerShuffleFlow(); }

public class StrategyShuffleFlow : IMatch3ShuffleFlow
{
    protected readonly ILevelFlow _match3ScreenFlow;
    protected readonly Action _shuffleFlowAction;

    public StrategyShuffleFlow(ILevelFlow flow, Action shuffleFlowAction)
    {
        _match3ScreenFlow = flow;
        _shuffleFlowAction = shuffleFlowAction;
    }

    public virtual void TriggerShuffleFlow() =>
        Match3Statistics.Instance.GameLevelFinishedEvent.autoReshuffleEndGame = true;
}
