/*
 * Settles a lost level: a life is consumed first, and the lives left then decide what follows.
 * With none left the player goes to the map; otherwise either the game-over popup or a booster
 * suggestion is shown.
 */
using Lumaris.Game;
using Lumaris.Match3;

namespace Lumaris.Match3View;

public class DefaultRetryFlow : StrategyRetryFlow
{
    private static readonly BoosterInfo.PreGameBoosters[] SuggestionBoosters =
    {
        BoosterInfo.PreGameBoosters.MORE_MOVES, BoosterInfo.PreGameBoosters.LINE_AREA, BoosterInfo.PreGameBoosters.RAINBOW,
    };

    public DefaultRetryFlow(ILevelFlow flow) : base(flow) { }

    public override void TriggerRetryFlow()
    {
        PlayerStatus.ConsumeLifeByGameLose();
        if (PlayerStatus.GetCurrentLives() <= 0)
        {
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

        // The mask is 3, so only try counts divisible by 4 pass: 4 & 3 is 0, 5 & 3 is 1. One
        // locked suggestion booster also rules the hint out.
        if ((tries & (NUMBER_FAIL_TRIES - 1)) != 0 || anyLocked)
        {
            _match3ScreenFlow.ShowGameOverPopup();
            return;
        }

        _match3ScreenFlow.ShowSuggestionBoosterPopup(new BoosterHint().ChooseHint());
    }
}
