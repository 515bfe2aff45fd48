/*
 * Adds one shell, tagged with the match-3 reward source, once the shared win bookkeeping has been
 * committed.
 */
using Lumaris.Game;

namespace Lumaris.Match3View;

public class DefaultEndGameWin : StrategyEndGameWin
{
    public const string MATCH3_REWARD_SOURCE = "kMatch3Reward";

    public override void CommitStageClear()
    {
        base.CommitStageClear();
        PlayerStatus.SetCurrentShells(PlayerStatus.GetCurrentShells() + 1, MATCH3_REWARD_SOURCE);
    }
}
