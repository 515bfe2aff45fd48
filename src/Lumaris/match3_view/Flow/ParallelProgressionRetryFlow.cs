/*
 * Closes a lost event level without a retry popup: a life is consumed, the event's reset is
 * checked and the player heads for the map.
 */
using Lumaris.Game;
using Lumaris.Match3;

namespace Lumaris.Match3View;

public class ParallelProgressionRetryFlow : StrategyRetryFlow
{
    public ParallelProgressionRetryFlow(ILevelFlow flow) : base(flow) { }

    public override void TriggerRetryFlow()
    {
        PlayerStatus.ConsumeLifeByGameLose();
        // Read after the life is consumed, so losing the last one counts.
        PlayerStatus.Instance.LostAllLives = PlayerStatus.GetCurrentLives() <= 0;
        Match3Controller.instance?.SetGameOver(true);
        ISpecialEventProgress progress = LiveOpsServices.SpecialEvent;
        progress.CheckResetParallelProgression(progress.GetCurrentEventId());
        _match3ScreenFlow.ShowInterstitialAndGoToMap();
    }
}
