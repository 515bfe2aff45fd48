/*
 * Leaves the level for the ordinary map, setting the progression context to DEFAULT before the map
 * scene is requested.
 */
using Lumaris.Game;
using GameContext = Lumaris.Match3.GameContext;

namespace Lumaris.Match3View;

public class DefaultMatch3ToMap : StrategyMatch3ToMap
{
    public DefaultMatch3ToMap(ILevelFlow flow) : base(flow) { }

    public override void GoToMap()
    {
        GameContextController.instance.SetProgressionContext(GameContext.DEFAULT);
        _match3ScreenFlow.LoadScreen(LevelScenes.MAP_SCENE);
    }
}
