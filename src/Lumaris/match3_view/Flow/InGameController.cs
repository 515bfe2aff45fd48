using Lumaris.Engine;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>The level's in-level controller: picks what a won stage commits and runs it on the win event.</summary>
public class InGameController : Behaviour
{
    public static InGameController instance { get; private set; }

    public IMatch3EndGameWin _endGameWinStrategy;
    public Match3Controller Controller;
    private Match3Controller _subscribed;

    protected override void OnCreated()
    {
        instance = this;
        DefineStrategies();
    }

    public void DefineStrategies() => _endGameWinStrategy = LevelStrategySet.DefineEndGameWin();

    protected override void OnStart() => Init();

    public void Init()
    {
        Controller ??= Match3Controller.instance;
        if (Controller == null || _subscribed != null) return;
        _subscribed = Controller;
        Controller.OnEndGameWin += CommitStageClear;
    }

    private void CommitStageClear() => _endGameWinStrategy?.CommitStageClear();

    protected override void OnDestroyed()
    {
        if (_subscribed != null) _subscribed.OnEndGameWin -= CommitStageClear;
        _subscribed = null;
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>The rules engine's door to the level's popups.</summary>
public sealed class LevelScreenFlowPort : IMatch3ScreenFlow
{
    private readonly Match3ScreenFlowController _flow;

    public LevelScreenFlowPort(Match3ScreenFlowController flow) => _flow = flow;

    public void ShowNotEnoughInGameBoosterPopup(BoosterInfo.InGameBoosters booster, object icon, Action onHide) =>
        _flow.ShowNotEnoughInGameBoosterPopup(booster, icon, onHide);
}

/// <summary>Puts the level flow into a level scene beside the board.</summary>
public static class LevelFlowInstaller
{
    /// <summary>
    /// Adds the screen flow and the in-level controller to <paramref name="root"/> for <paramref name="controller"/>;
    /// the end-game state's goals-completed banner goes through the flow.
    /// </summary>
    public static Match3ScreenFlowController Install(SceneObject root, Match3Controller controller, Match3ControllerRules rules)
    {
        var flow = root.AddComponent<Match3ScreenFlowController>();
        flow.Controller = controller;
        var inGame = root.AddComponent<InGameController>();
        inGame.Controller = controller;
        // The board scene may bring its own goals-completed banner; otherwise the flow opens it.
        if (rules != null) rules.GoalsCompletedBanner ??= onFinish => flow.ShowGoalsCompletedBanner(onFinish);
        if (controller?.Presentation != null) controller.Presentation.ScreenFlow = new LevelScreenFlowPort(flow);
        return flow;
    }
}
