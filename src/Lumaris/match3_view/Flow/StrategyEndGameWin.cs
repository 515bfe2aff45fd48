using Lumaris.Game;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>What a won stage commits (statistics, the stage index, the life given back), per game context.</summary>
public interface IMatch3EndGameWin { void CommitStageClear(); }

public class StrategyEndGameWin : IMatch3EndGameWin
{
    public virtual void CommitStageClear()
    {
        GoalsManager.instance?.LogGoalsAnalytics();
        Match3Statistics statistics = Match3Statistics.Instance;
        statistics.SetLevelFinishedStatus(true);
        statistics.LogGameLevelFinishEvents();
        statistics.Reset();
        PlayerStatus.wonMatch3Stage = true;
        PlayerStatus.ResetNumberOfTimesOnActualLevel();
        PlayerStatus.LiberateLifeByGameWin();
        ProgressionController.UpdateCurrentStageIndex(1);
    }
}
