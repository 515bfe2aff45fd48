/*
 * Builds whole levels on a headless engine and checks that the picture agrees with the rules. One
 * class plays hinted moves through the controller and compares all views with the board after each
 * turn, another starts a level through its scene entry, and the last measures the goals panel on
 * two screen shapes. The level, the view services and the console echo are static state, so each
 * class resets them in Dispose; xUnit creates a new instance, and so disposes one, for every test
 * case.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Match3;
using Lumaris.Match3View;
using Xunit;

namespace Lumaris.Tests.Match3View;

public class LevelSceneTests : IDisposable
{
    private readonly HeadlessEngine engine;

    public LevelSceneTests()
    {
        engine = HeadlessEngine.Create();
        EngineConsole.Echo = false;
        // The cache is emptied before the piece configuration is loaded and its templates are
        // registered, and both happen before a test builds a scene.
        Match3Assets.ClearCache();
        // As at start-up: the pool configuration finds the board's templates, so views come from pools and go back.
        Match3ViewTemplates.RegisterAll(Match3Assets.LoadPieceConfig());
    }

    public void Dispose()
    {
        Match3Level.ClearCurrent();
        Match3ViewServices.Reset();
        EngineConsole.Echo = true;
    }

    /// <summary>
    /// Compares each slot of the 11 by 9 board on its four layers with the view shown there. Call
    /// it only when the level is at rest, since it demands final positions, near full alpha and
    /// normal size; the text in when names the moment in a failure message.
    /// </summary>
    private static void AssertViewMatchesBoard(Match3LevelScene scene, string when)
    {
        var board = scene.Controller.Board;
        for (int x = 0; x < 11; x++)
            for (int y = 0; y < 9; y++)
                for (int l = 0; l < 4; l++)
                {
                    int id = board.GetPieceIdAtPosition(x, y, l);
                    var v = scene.View.GetVisualPiece(x, y, l);
                    // Nothing is required of wall cells, with or without a view.
                    if (id == Match3Constants.WALL) continue;
                    // An empty cell has no view, except on layer 1, where a placeholder with id -1
                    // is expected. Those slots go on to the checks below, so a missing placeholder
                    // fails.
                    if (id == -1 && l != 1) { Assert.True(v == null, $"{when}: ({x},{y}) layer {l} should be empty, shows {v}"); continue; }
                    Assert.True(v != null, $"{when}: ({x},{y}) layer {l} has no view for id {id}");
                    Assert.True(v.id == id, $"{when}: ({x},{y}) layer {l} shows {v.id}, the board holds {id}");
                    Assert.True(v.x == x && v.y == y && v.layer == l, $"{when}: view {v} in slot ({x},{y},{l})");
                    Assert.True(v.SceneObject.ActiveInHierarchy, $"{when}: view {v} in slot ({x},{y},{l}) is inactive");
                    // Catches pieces left half faded or shrunk by an animation that was cut short.
                    // Views without a renderer skip this check.
                    if (v.pieceRenderer != null)
                        Assert.True(v.pieceRenderer.Color.A > 0.99f && v.pieceRenderer.Transform.LocalScale.X > 0.5f,
                            $"{when}: view {v} in slot ({x},{y},{l}) drawn with alpha {v.pieceRenderer.Color.A}, scale {v.pieceRenderer.Transform.LocalScale}");
                    Assert.True(Vector3.Distance(v.Transform.Position, scene.View.GetPiecePosition(x, y, l)) < 1e-3f, $"{when}: {v} at {v.Transform.Position}");
                }
    }

    [Theory]
    [InlineData("Test_Basic", 3)]
    [InlineData("Test_Specials", 5)]
    [InlineData("Test_Teleports", 7)]
    [InlineData("Test_Bubbles", 11)]
    public void Played_turns_leave_every_view_on_the_cell_the_rules_put_its_piece(string stageName, int seed)
    {
        var stage = Match3Assets.LoadStage(Match3Constants.TEST_RESOURCES + stageName);
        var scene = Match3LevelScene.Build(stage, seed: seed);
        Assert.True(scene.Controller.IsLoaded);
        var pools = Assert.IsType<Lumaris.Framework.QZInstanceManager>(Match3ViewServices.Instances);
        Assert.True(pools.HasPool(Match3ViewTemplates.ForPiece(scene.Controller.pieceConfig.knownPieces[2])), "the red pieces have no pool");
        bool won = false;
        // The handler is attached before the first frame is stepped, so an early win cannot be
        // missed.
        scene.Controller.OnEndGameWin += () => won = true;
        Assert.True(engine.StepUntil(() => scene.Driver.IsStateMachineInState(Match3AnimationState.Idle), 3000));
        AssertViewMatchesBoard(scene, "start");
        // The hints are picked from a stream with the same seed as the level, so a failing case
        // can be played again with the same choices.
        var rnd = new RandomStream(seed);
        int played = 0;
        for (int turn = 1; turn <= 6; turn++)
        {
            var hints = scene.Driver.Hint.Hints;
            // Leaves early when no move is on offer or the game is over. The count checked after
            // the loop keeps a run that stops too soon from passing.
            if (hints == null || hints.Count == 0 || scene.Controller.gameOver) break;
            var h = hints[rnd.Range(0, hints.Count)];
            var to = h.Destination;
            var board = scene.Controller.Board;
            // Reports the swap to the controller as the player would, with the ids that layer 1 of
            // both cells holds before the move.
            scene.Controller.BoardChangedByPlayer(new Piece(h.pieceToSwap.x, h.pieceToSwap.y, board.GetPieceIdAtPosition(h.pieceToSwap.x, h.pieceToSwap.y, 1)),
                new Piece(to.x, to.y, board.GetPieceIdAtPosition(to.x, to.y, 1)));
            played++;
            // One frame is stepped first, because the driver is still Idle from the previous turn
            // and the wait below could otherwise end at once.
            engine.Step();
            // A turn has settled when the driver is Idle with no animation running, or when it has
            // reached EndGame, whatever is still moving then.
            Assert.True(engine.StepUntil(() => scene.Driver.IsStateMachineInState(Match3AnimationState.Idle) && !scene.Driver.IsAnyAnimationRunning()
                || scene.Driver.StateMachine.CurrentStateName == "EndGame", 6000), $"turn {turn} did not settle: {scene.Driver.StateMachine.CurrentStateName}");
            if (scene.Driver.StateMachine.CurrentStateName == "EndGame")
            {
                // Won: the banner, the bonus rounds with their flights and coins, then the level pays.
                Assert.True(engine.StepUntil(() => won, 20000), "the won level never paid");
                engine.StepFrames(60);
                Assert.True(scene.Controller.CoinsCounter > 0);
                Assert.False(scene.Goals.isCollectGoalsUIEnable);
                // The bonus rounds must have used up the moves that were left.
                Assert.Equal(0, scene.Controller.MoveCounter);
                AssertViewMatchesBoard(scene, "after the bonus");
                break;
            }
            engine.StepFrames(40); // landing bounces and fades end
            AssertViewMatchesBoard(scene, $"turn {turn}");
        }
        Assert.True(played >= 3 || won, $"only {played} turns played");
        // Each played turn costs exactly one move, so after six turns the counter stands six below
        // the stage's number. A won level is left out because the bonus empties the counter.
        if (!won) Assert.Equal(stage.numberOfMoves - played, scene.Controller.MoveCounter);
        // Gravity logs under this prefix when it cannot place a path, so a stuck sweep fails the
        // test even if the board looks right at the end.
        Assert.False(EngineConsole.Contains(LogLevel.Error, "GravityState:"));
        Assert.False(EngineConsole.Contains(LogLevel.Error, "DestroyState:"));
    }
}

public class LevelEntryTests : IDisposable
{
    public void Dispose()
    {
        Match3Level.ClearCurrent();
        Match3ViewServices.Reset();
        // The test below installs the game's own services, so this class clears the default ones
        // as well.
        Match3Services.Default = null;
        EngineConsole.Echo = true;
    }

    [Fact]
    public void The_scene_entry_starts_the_current_stage_of_the_game_progression()
    {
        var engine = HeadlessEngine.Create();
        EngineConsole.Echo = false;
        Lumaris.Game.GameMatch3Services.Install();
        // Adding the component is all the test does to start the level; one engine step later
        // entry.Level must exist.
        var entry = new SceneObject("Match3").AddComponent<Match3LevelEntry>();
        engine.Step();
        Assert.NotNull(entry.Level);
        // A load failure prints the recent console messages, since the echo is off and the reason
        // would otherwise be lost.
        Assert.True(entry.Level.Controller.IsLoaded, string.Join("\n", EngineConsole.Recent.Select(r => r.Message)));
        Assert.True(engine.StepUntil(() => entry.Level.Driver.IsStateMachineInState(Match3AnimationState.Idle), 3000));
        Assert.Equal(entry.Level.Controller.stageConfig.numberOfMoves.ToString(), entry.Level.Moves.CounterText.Value);
    }
}

public class LevelGoalsPanelTests : IDisposable
{
    public void Dispose()
    {
        Match3Level.ClearCurrent();
        Match3ViewServices.Reset();
        EngineConsole.Echo = true;
    }

    // Screen pixels from the bottom left, y up.
    private static Rect Box(SceneObject o) => o.GetComponent<RectTransform>().ScreenRect;

    /// <summary>
    /// Covers a portrait and a landscape screen with different numbers of goals, because the room
    /// beside the moves counter depends on both.
    /// </summary>
    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(3, 540, 960)]
    [InlineData(4, 540, 960)]
    [InlineData(1, 1280, 720)]
    [InlineData(2, 1280, 720)]
    [InlineData(3, 1280, 720)]
    public void The_goals_sit_evenly_in_the_middle_of_a_panel_no_wider_than_they_need(int count, int width, int height)
    {
        // The screen size is given when the engine is created, before any UI is built or laid out.
        var engine = HeadlessEngine.Create(new EngineOptions { EchoConsole = false, ScreenWidth = width, ScreenHeight = height });
        EngineConsole.Echo = false;
        Match3Assets.ClearCache();
        Match3ViewTemplates.RegisterAll(Match3Assets.LoadPieceConfig());
        var stage = Match3Assets.LoadStage(Match3Constants.TEST_RESOURCES + "Test_Basic");
        // Replaces the stage's goals before the scene is built. A count of 3 gives goals for ids
        // 2, 3 and 4, ten pieces each.
        stage.collectGoals = new[] { 2, 3, 4, 5 }.Take(count).Select(id => new GoalCollectPieceEntry(id, 10)).ToList();

        var scene = Match3LevelScene.Build(stage, seed: 1);
        engine.StepFrames(3);
        // Forces a layout pass so that the rectangles read next are up to date.
        UISystem.LayoutAll(true);

        var panel = Box(scene.Goals.SceneObject);
        var goals = scene.Goals.GoalWidgets.Values.Select(w => Box(w.SceneObject)).OrderBy(r => r.X).ToList();
        Assert.Equal(count, goals.Count);
        // The free space on both sides of the row. A panel from 100 to 300 with goals from 110 to
        // 290 gives 10 and 10: inside, centred, and accepted below if a goal is at least 20 wide.
        float left = goals[0].X - panel.X, right = panel.Max.X - goals[^1].Max.X;
        Assert.True(left >= 0f && right >= 0f, $"the goals {goals[0].X}..{goals[^1].Max.X} stick out of the panel {panel.X}..{panel.Max.X}");
        Assert.True(Math.Abs(left - right) < 1f, $"the goals are off the middle of the panel: {left} on the left, {right} on the right");
        Assert.True(left <= goals[0].Width * 0.5f, $"an empty band of {left} beside the goals");
        for (int i = 0; i < count; i++)
            Assert.True(Math.Abs(goals[i].Center.Y - panel.Center.Y) < 1f, $"goal {i} at {goals[i].Center.Y}, the panel's middle at {panel.Center.Y}");
        // Compares each later gap with the first one, so it starts at the third goal and does
        // nothing for one or two.
        for (int i = 2; i < count; i++)
            Assert.True(Math.Abs(goals[i].X - goals[i - 1].Max.X - (goals[1].X - goals[0].Max.X)) < 0.5f, "the goals are unevenly spaced");
        if (count > 1) Assert.True(goals[1].X >= goals[0].Max.X, "the goals overlap");

        // Measures the parent of the counter, the box around the number, and not just the number
        // itself.
        var moves = Box(scene.Moves.Transform.Parent.SceneObject);
        Assert.True(panel.Max.X < moves.X, $"the goals panel (to {panel.Max.X}) runs under the moves counter (from {moves.X})");
        Assert.True(panel.X >= 0f && panel.Max.Y <= height, $"the goals panel {panel} is partly off the {width}x{height} screen");

        // Once won, the coin counter takes the goals' place inside the panel.
        scene.Goals.IncreaseCoinCollectGoal(5);
        engine.StepFrames(3);
        UISystem.LayoutAll(true);
        // The panel is measured again because showing the coins can change its width. The
        // rectangle of the moves counter is the one taken before.
        panel = Box(scene.Goals.SceneObject);
        var coins = Box(scene.Goals.collectCoinUI.SceneObject);
        Assert.True(scene.Goals.collectCoinUI.SceneObject.ActiveInHierarchy, "the coin counter never shows");
        Assert.True(coins.X >= panel.X && coins.Max.X <= panel.Max.X, $"the coin counter {coins} sticks out of the panel {panel}");
        Assert.True(panel.Max.X < moves.X, $"the widened panel (to {panel.Max.X}) runs under the moves counter (from {moves.X})");
    }
}
