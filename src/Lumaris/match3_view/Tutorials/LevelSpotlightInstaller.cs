using System.Numerics;
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>Puts the tutorial spotlight into a level scene and feeds it the level's events.</summary>
public static class LevelSpotlightInstaller
{
    /// <summary>
    /// Adds the spotlight's parts under <paramref name="root"/> and starts the guided mode for the controller's stage
    /// (at once when the stage is already loaded). The rules engine's events reach the spotlight through the level's
    /// event sink, made when the level has none. Returns the spotlight (inactive when remote configuration disables it).
    /// </summary>
    public static Match3Spotlight Install(SceneObject root, Match3Controller controller, Match3ScreenFlowController flow,
        Match3TutorialRemoteConfig config = null, Func<int, int, Vector3?> cellPosition = null)
    {
        var visualObj = new SceneObject("Spotlight");
        visualObj.Transform.SetParent(root.Transform, false);
        var visual = visualObj.AddComponent<SpotlightVisual>();
        var inputObj = new SceneObject("SpotlightInput");
        inputObj.Transform.SetParent(root.Transform, false);
        var input = inputObj.AddComponent<SpotlightInput>();
        if (cellPosition != null)
        {
            visual.CellPosition = cellPosition;
            input.CellPosition = cellPosition;
        }

        var spotlight = new Match3Spotlight(visual, input, config);
        spotlight.Destroyed += () =>
        {
            if (!visualObj.IsDestroyed) SceneObject.Destroy(visualObj);
            if (!inputObj.IsDestroyed) SceneObject.Destroy(inputObj);
        };
        if (!spotlight.IsActive || controller == null) return spotlight;

        Match3Presentation presentation = controller.Presentation;
        if (presentation.Events is not InMemoryEventSink events)
        {
            if (presentation.Events != null) return spotlight;
            events = new InMemoryEventSink { keep = false };
            presentation.Events = events;
        }

        events.AddListener<Match3SwapEvent>(_ => spotlight.OnSwapPiece());
        events.AddListener<Match3OnApplyInGameBooster>(_ => spotlight.OnApplyInGameBooster());
        events.AddListener<Match3OnSelectInGameBoosterEvent>(e => spotlight.OnMatch3SelectBooster(e?.button));
        if (flow != null)
        {
            flow.TutorialShown += spotlight.OnShowTutorialPopup;
            flow.TutorialHidden += spotlight.OnHideTutorialPopup;
        }

        if (controller.IsLoaded) spotlight.OnMatch3StageLoaded(new Match3StageLoadedEvent(controller.stageConfig), controller.Board);
        else events.AddListener<Match3StageLoadedEvent>(e => spotlight.OnMatch3StageLoaded(e, controller.Board));
        return spotlight;
    }
}
