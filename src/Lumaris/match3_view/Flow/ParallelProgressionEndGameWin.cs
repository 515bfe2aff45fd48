/*
 * Commits the win as the base class does, then cancels the event's pending progression reset and
 * records the stage as won.
 */
namespace Lumaris.Match3View;

public class ParallelProgressionEndGameWin : StrategyEndGameWin
{
    public override void CommitStageClear()
    {
        base.CommitStageClear();
        ISpecialEventProgress progress = LiveOpsServices.SpecialEvent;
        string id = progress.GetCurrentEventId();
        progress.UnregisterParallelProgressionReset(id);
        progress.SetWonLastStage(true, id);
    }
}
