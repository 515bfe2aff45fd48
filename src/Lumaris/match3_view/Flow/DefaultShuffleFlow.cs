/*
 * Flags the reshuffle ending in the statistics, then shows the game-over banner, which receives
 * the stored action to run on finish.
 */
namespace Lumaris.Match3View;

public class DefaultShuffleFlow : StrategyShuffleFlow
{
    public DefaultShuffleFlow(ILevelFlow flow, Action action) : base(flow, action) { }

    public override void TriggerShuffleFlow()
    {
        base.TriggerShuffleFlow();
        _match3ScreenFlow.ShowGameOverBanner(_shuffleFlowAction, Match3ScreenFlowController.EndGameType.SHUFFLED_ENOUGH);
    }
}
