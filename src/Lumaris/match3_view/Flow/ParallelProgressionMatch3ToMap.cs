/*
 * Chooses the map after an event level. While the event is active or the player has won it, the
 * event map opens in the event's context; otherwise the event is exited and the default map opens.
 * The context is set before loading.
 */
using Lumaris.Game;
using GameContext = Lumaris.Match3.GameContext;

namespace Lumaris.Match3View;

public class ParallelProgressionMatch3ToMap : StrategyMatch3ToMap
{
    public ParallelProgressionMatch3ToMap(ILevelFlow flow) : base(flow) { }

    public override void GoToMap()
    {
        ISpecialEventProgress progress = LiveOpsServices.SpecialEvent;
        if (progress.IsCurrentEventActive() || progress.GetPlayerWon())
        {
            GameContextController.instance.SetProgressionContext(GameContext.EVENT_PARALLEL_PROGRESSION);
            _match3ScreenFlow.LoadScreen(LevelScenes.EVENT_MAP_SCENE);
            return;
        }

        progress.ExitEvent();
        GameContextController.instance.SetProgressionContext(GameContext.DEFAULT);
        _match3ScreenFlow.LoadScreen(LevelScenes.MAP_SCENE);
    }
}
