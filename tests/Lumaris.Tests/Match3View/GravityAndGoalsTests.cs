/*
 * Checks how the board view plays falling pieces, and how the goal, coin, move, stage and shuffle
 * labels follow the rules. The gravity tests fill the fixture's rules with paths and matching
 * views, then call Play, which drives the state machine through an empty destroy step into
 * Gravity; paths and views must therefore be in place before Play. The panel tests build a small
 * UI by hand, raise rule events on the fixture and read the widgets back. Time only moves when a
 * test steps the engine, so the second counts decide what is finished at each assertion.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Match3;
using Lumaris.Match3View;
using Xunit;

namespace Lumaris.Tests.Match3View;

public class GravityStateTests
{
    /// <summary>
    /// Builds a path from its cells in travel order, start first and landing cell last. Callers
    /// store it in Rules.Paths under the landing cell, so Path(0, (4, 7), (4, 8)) goes under (4,
    /// 8).
    /// </summary>
    private static GravityPath Path(int tick, params (int x, int y)[] cells)
    {
        var p = new GravityPath { tick = tick };
        foreach (var (x, y) in cells) p.positions.Add(new GridPosition(x, y));
        return p;
    }

    /// <summary>
    /// Brings the driver to the Gravity state by way of a forced check and a destroy step with
    /// empty lists, so nothing is destroyed on the way. Fails if Gravity is not reached within 20
    /// steps.
    /// </summary>
    private static void Play(BoardFixture f)
    {
        f.Driver.TriggerForceCheck();
        f.Step(2);
        f.Driver.ConfigureDestroy(new List<DestroyedPiece>(), new List<Piece>(), new List<int>(), false, 1);
        Assert.True(f.Engine.StepUntil(() => f.State == "Gravity", 20));
    }

    [Fact]
    public void A_step_where_nothing_moved_settles_at_once()
    {
        // No path is added to the rules, so gravity has nothing to move and must hand over to the
        // next board check within two steps.
        using var f = new BoardFixture();
        Play(f);
        f.Step(2);
        Assert.Equal(1, f.Rules.CheckAllBoardCalls);
        Assert.Equal("CheckMatch", f.State);
    }

    [Fact]
    public void A_column_falling_one_cell_each_resolves_from_the_front_and_lands_with_a_bounce()
    {
        using var f = new BoardFixture();
        // The logic removed (4,8) and moved the column above down by one; (4,0) is refilled from the spawner.
        var views = new[] { f.ViewAt(4, 5), f.ViewAt(4, 6), f.ViewAt(4, 7) };
        // Puts a view with id -1 in the landing cell, standing for the hole. Rows count downwards,
        // so (4, 8) lies below (4, 7).
        f.View.RemoveVisualPiece(4, 8, 1, true);
        f.View.InstantiatePiece(4, 8, -1, 1);
        // The three paths form a chain: each landing cell except (4, 8) is the start of another
        // path. The front piece has to go first, and each exchange then frees the cell for the one
        // behind it.
        f.Rules.Paths[new GridPosition(4, 8)] = Path(0, (4, 7), (4, 8));
        f.Rules.Paths[new GridPosition(4, 7)] = Path(0, (4, 6), (4, 7));
        f.Rules.Paths[new GridPosition(4, 6)] = Path(0, (4, 5), (4, 6));
        Play(f);
        // The slots are already reassigned when Gravity is entered, while the objects themselves
        // are still falling. That is why identity is checked here and position only later.
        Assert.Equal(0, f.Driver.Gravity.UnresolvedPaths);
        Assert.Same(views[2], f.ViewAt(4, 8));
        Assert.Same(views[1], f.ViewAt(4, 7));
        Assert.Same(views[0], f.ViewAt(4, 6));
        Assert.Equal(-1, f.ViewAt(4, 5).id); // the placeholder went up with the exchanges
        f.StepSeconds(0.2f);
        Assert.NotEqual(f.Cell(4, 8), views[2].Transform.Position); // two points: 0.3 s of fall
        // Brings the total to 0.32 s, just past the 0.3 s fall, so the front piece must now stand
        // exactly on its cell.
        f.StepSeconds(0.12f);
        Assert.Equal(f.Cell(4, 8), views[2].Transform.Position);
        f.StepSeconds(0.3f);
        Assert.Equal(1, f.Rules.CheckAllBoardCalls);
        // Needed beside the next assertion, because Assert.All passes on an empty sequence and
        // would prove nothing if no sound had played.
        Assert.True(f.Sounds.Count("sfx_ingame_pieces_falling") >= 1);
        Assert.All(f.Sounds.Played.Where(p => p.cue == "sfx_ingame_pieces_falling"), p => Assert.False(p.additively));
    }

    [Fact]
    public void A_new_piece_starts_above_its_spawner_invisible_and_grows_while_it_falls()
    {
        // The spawner is declared twice, as a flag on the tile and as an entry in spawnerPoints,
        // so that both descriptions of the board agree.
        using var f = new BoardFixture(prepare: b => b.tiles[2, 0].isSpawner = true);
        f.Rules.Board.spawnerPoints.Add(new GridPosition(2, 0));
        f.View.RemoveVisualPiece(2, 0, 1, true);
        f.View.InstantiatePiece(2, 0, -1, 1);
        // The path starts in row -1, one cell above the board, where no view exists. The piece
        // therefore has to be created rather than taken from another slot.
        f.Rules.Paths[new GridPosition(2, 0)] = Path(0, (2, -1), (2, 0));
        Play(f);
        var v = f.ViewAt(2, 0);
        // The -1 placeholder must have been replaced by a real piece by the time Gravity is
        // entered.
        Assert.NotEqual(-1, v.id);
        Assert.True(v.Transform.LocalScale.X < 0.5f);
        // World Y grows upwards while grid rows grow downwards, so a larger Y means the piece is
        // still above its cell.
        Assert.True(v.Transform.Position.Y > f.Cell(2, 0).Y);
        f.StepSeconds(0.4f);
        Assert.Equal(Vector3.One, v.Transform.LocalScale);
        Assert.Equal(f.Cell(2, 0), v.Transform.Position);
    }

    [Fact]
    public void A_sweep_that_cannot_place_any_path_stops_and_logs_instead_of_looping()
    {
        using var f = new BoardFixture();
        // Two pieces that would each land on the other's cell: a cycle no sweep can resolve.
        f.Rules.Paths[new GridPosition(1, 2)] = Path(0, (1, 1), (1, 2));
        // Each path waits for the other's landing cell, so neither has a free end to start from
        // and both stay counted in UnresolvedPaths.
        f.Rules.Paths[new GridPosition(1, 1)] = Path(0, (1, 2), (1, 1));
        // Empties the recent messages, so the error found below can only come from this run.
        EngineConsole.ClearRecent();
        Play(f);
        f.Step(3);
        Assert.Equal(2, f.Driver.Gravity.UnresolvedPaths);
        Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Error, "GravityState:"));
        // Even with two unplaced paths the state has to finish and ask for the board check exactly
        // once, or the level would hang.
        f.StepSeconds(1f);
        Assert.Equal(1, f.Rules.CheckAllBoardCalls);
    }

    [Fact]
    public void A_fall_through_a_teleport_uses_a_shrinking_copy_and_the_view_pops_out_of_the_exit()
    {
        using var f = new BoardFixture();
        var v = f.ViewAt(1, 3);
        f.View.RemoveVisualPiece(6, 1, 1, true);
        f.View.InstantiatePiece(6, 1, -1, 1);
        var path = Path(0, (1, 3), (1, 4), (6, 0), (6, 1));
        // The number is an index into the path's positions: 0 is (1, 3), 1 is (1, 4) and 2 is (6,
        // 0), the first cell after the jump. It must match the exit registered with the rules.
        path.teleportPoints.Add(2);
        f.Rules.TeleportExits.Add(new GridPosition(6, 0));
        f.Rules.Paths[new GridPosition(6, 1)] = path;
        // Counted after the setup and before the fall, so the only extra root expected later is
        // the copy that shrinks at the entrance.
        int before = SceneObject.Roots.Count;
        Play(f);
        // The real view already belongs to the exit side, while the copy plays the part of the
        // fall before the teleport.
        Assert.Same(v, f.ViewAt(6, 1));
        Assert.True(v.Transform.LocalScale.X < 0.2f); // waits invisible above the exit
        Assert.Equal(before + 1, SceneObject.Roots.Count(r => !r.IsDestroyed)); // the copy
        f.StepSeconds(0.7f);
        Assert.Equal(Vector3.One, v.Transform.LocalScale);
        Assert.Equal(f.Cell(6, 1), v.Transform.Position);
    }

    [Theory]
    [InlineData(39, 0.1f, 0.5f)]
    [InlineData(38, 0.1f, 0.5f)]
    [InlineData(2, 0.1f, 0.5f)]
    public void Landings_punch_the_picture_by_kind(int id, float x, float duration)
    {
        using var f = new BoardFixture();
        // Changes the piece in the rules' board and in the view, since setting one does not stand
        // in for the other here.
        f.Rules.Board.SetPiece(3, 3, 1, id);
        f.View.RemoveVisualPiece(3, 3, 1, true);
        var v = f.View.InstantiatePiece(3, 3, id, 1);
        var gravity = f.Driver.Gravity;
        gravity.SetupGravity(null);
        gravity.rigidPieceScaleX = 0.3f;
        // The tween is requested directly, without playing a fall, so its target and duration can
        // be read before it runs.
        var bounce = gravity.BounceTween(v);
        // Id 2 takes its expected time from the gravity state's own fruitBounceTime; 38 and 39 use
        // the 0.5 s of the test data. Durations are compared to three decimals.
        Assert.Equal(id == 2 ? gravity.fruitBounceTime : duration, bounce.Duration, 3);
        // The bounce must act on the picture's transform and not on the view's, so the view's own
        // position and scale stay untouched by the punch.
        Assert.Same(v.pieceRenderer.Transform, bounce.Target);
        Assert.NotEqual(v.Transform, bounce.Target);
        _ = x;
    }
}

public class GoalsPanelTests
{
    /// <summary>
    /// Builds the goal widget in code: Icon, Text and Complete children first, CollectGoalUI last.
    /// Nothing here assigns that component's image, text or completeIcon, so the child names and
    /// this order should be kept.
    /// </summary>
    private static Template GoalWidget() => Templates.Register("test/GoalWidget", root =>
    {
        root.AddComponent<RectTransform>();
        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(root.Transform, false);
        icon.AddComponent<RectTransform>();
        icon.AddComponent<Image>();
        var text = new SceneObject("Text");
        text.Transform.SetParent(root.Transform, false);
        text.AddComponent<RectTransform>();
        text.AddComponent<Text>();
        var done = new SceneObject("Complete");
        done.Transform.SetParent(root.Transform, false);
        done.AddComponent<RectTransform>();
        done.AddComponent<Image>();
        root.AddComponent<FadeGroup>();
        root.AddComponent<CollectGoalUI>();
    });

    /// <summary>
    /// Builds the panel and starts it. Goals a test wants shown are added to Rules.PieceGoalList
    /// before this call, because the widgets are expected as soon as it returns.
    /// </summary>
    private static GoalsUIController Panel(BoardFixture f)
    {
        var canvas = new SceneObject("Hud");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var panel = new SceneObject("Goals");
        panel.Transform.SetParent(canvas.Transform, false);
        panel.AddComponent<RectTransform>();
        var goals = panel.AddComponent<GoalsUIController>();
        goals.collectGoalUITemplate = GoalWidget();
        var coins = new SceneObject("Coins");
        coins.Transform.SetParent(panel.Transform, false);
        coins.AddComponent<RectTransform>();
        var t = new SceneObject("Text");
        t.Transform.SetParent(coins.Transform, false);
        t.AddComponent<RectTransform>();
        t.AddComponent<Text>();
        var i = new SceneObject("Icon");
        i.Transform.SetParent(coins.Transform, false);
        i.AddComponent<RectTransform>();
        i.AddComponent<Image>();
        coins.AddComponent<FadeGroup>();
        goals.collectCoinUI = coins.AddComponent<CollectUI>();
        // The coin counter starts hidden, so a later check that it is active proves the panel
        // switched it on.
        coins.SetActive(false);
        // Init comes after the widget template and the coin counter have been assigned.
        goals.Init();
        f.Step();
        return goals;
    }

    [Fact]
    public void A_goal_of_ten_reads_nine_of_ten_then_completes_once_and_freezes()
    {
        using var f = new BoardFixture();
        f.Rules.PieceGoalList.Add(new CollectGoalState(BoardFixture.Red, 0, 10));
        var goals = Panel(f);
        var w = goals.GoalWidgets[BoardFixture.Red];
        Assert.NotNull(w.image.Sprite);
        f.Rules.RaisePieceGoal(new CollectGoalState(BoardFixture.Red, 9, 10));
        Assert.Equal("9/10", w.text.Value);
        f.Rules.RaisePieceGoal(new CollectGoalState(BoardFixture.Red, 10, 10));
        Assert.False(w.text.SceneObject.ActiveSelf);
        Assert.True(w.completeIcon.SceneObject.ActiveSelf);
        // An update past the goal must change nothing: the text stays 10/10 instead of 11/10, and
        // the completion sound is not played again.
        f.Rules.RaisePieceGoal(new CollectGoalState(BoardFixture.Red, 11, 10));
        Assert.Equal(1, f.Sounds.Count("sfx_ingame_objective_completed"));
        Assert.Equal("10/10", w.text.Value);
    }

    [Fact]
    public void A_stage_without_treasure_goal_has_no_treasure_widget_and_ignores_its_updates()
    {
        using var f = new BoardFixture();
        var goals = Panel(f);
        Assert.Null(goals.TreasureWidget);
        // The event must pass without an exception although there is no widget to receive it.
        f.Rules.RaiseTreasureGoal(new CollectGoalState(-1, 1, 1));
        // No piece goals were added either, so asking for the position of a colour without a
        // widget gives the zero vector.
        Assert.Equal(Vector3.Zero, goals.GetGoalsUIPosition(BoardFixture.Blue));
    }

    [Fact]
    public void The_first_coins_hide_the_goals_and_show_the_counter_later_ones_only_add()
    {
        using var f = new BoardFixture();
        f.Rules.PieceGoalList.Add(new CollectGoalState(BoardFixture.Red, 3, 10));
        var goals = Panel(f);
        goals.IncreaseCoinCollectGoal(10);
        // The flag drops at once, while the widgets are only required to be gone after the 0.6 s
        // stepped next.
        Assert.False(goals.isCollectGoalsUIEnable);
        f.StepSeconds(0.6f);
        Assert.False(goals.GoalWidgets[BoardFixture.Red].SceneObject.ActiveSelf);
        Assert.True(goals.collectCoinUI.SceneObject.ActiveSelf);
        goals.IncreaseCoinCollectGoal(3);
        // The second amount is added to the first, 10 + 3 = 13, and the rules' counter and the
        // label must agree.
        Assert.Equal(13, f.Rules.CoinsCounter);
        Assert.Equal("13", goals.collectCoinUI.text.Value);
    }

    /// <summary>
    /// Below the goal the row shows the count and no check. With 12 of 10 the goal counts as
    /// reached, so the text is empty and the check appears.
    /// </summary>
    [Theory]
    [InlineData(3, 10, "<color=#E63C3CFF>3</color> / 10", false)]
    [InlineData(12, 10, "", true)]
    public void A_popup_goal_row_shows_progress_in_the_fail_colour_or_a_check(int collected, int goal, string text, bool check)
    {
        using var f = new BoardFixture();
        var row = new SceneObject("Row");
        var t = new SceneObject("Amount");
        t.Transform.SetParent(row.Transform, false);
        t.AddComponent<Text>();
        var checkIcon = new SceneObject("Check");
        checkIcon.Transform.SetParent(row.Transform, false);
        var layout = row.AddComponent<GoalHolderLayout>();
        layout.checkIcon = checkIcon;
        layout.UpdateLayout(new CollectGoalState(BoardFixture.Red, collected, goal), null);
        Assert.Equal(text, layout.amount.Value);
        Assert.Equal(check, checkIcon.ActiveSelf);
    }

    [Theory]
    [InlineData(7, "7")]
    [InlineData(-3, "129")]
    public void The_stage_number_shows_the_index_and_129_for_a_negative_one(int index, string shown)
    {
        using var f = new BoardFixture();
        var o = new SceneObject("Stage");
        var text = o.AddComponent<Text>();
        var ui = o.AddComponent<StageIndexUI>();
        ui.SetStageIndex(index);
        Assert.Equal(shown, text.Value);
    }

    [Fact]
    public void The_moves_counter_updates_silently_for_a_spent_move_and_bounces_for_extra_moves_after_half_a_second()
    {
        using var f = new BoardFixture();
        var o = new SceneObject("Moves");
        var text = o.AddComponent<Text>();
        o.AddComponent<CounterUI>();
        f.Step();
        f.Rules.MoveCounter = 19;
        // The two events differ in the number and in the second argument. With false the label
        // changes at once; with true it waits and then bounces.
        f.Rules.RaiseMoves(19, false, true);
        Assert.Equal("19", text.Value);
        f.Rules.MoveCounter = 24;
        f.Rules.RaiseMoves(24, true, true);
        f.StepSeconds(0.4f);
        Assert.Equal("19", text.Value);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        // Reaches 0.6 s after the event. The label still read 19 at 0.4 s, so the change and the
        // start of the bounce fall between those two moments.
        f.StepSeconds(0.2f);
        Assert.Equal("24", text.Value);
        Assert.NotEqual(Vector3.One, o.Transform.LocalScale);
    }

    [Fact]
    public void Two_shuffles_in_quick_succession_restart_the_label_from_its_place()
    {
        using var f = new BoardFixture();
        var o = new SceneObject("ShuffleLabel");
        o.Transform.LocalPosition = new Vector3(0f, -900f, 0f);
        var label = o.AddComponent<ShuffleLabel>();
        f.Step();
        f.Rules.RaiseShuffle();
        f.StepSeconds(0.5f);
        Assert.True(o.Transform.LocalPosition.Y > -900f);
        // Raised while the first animation is under way. No frame is stepped before the next
        // check, so the label must jump back to -900 inside the event itself.
        f.Rules.RaiseShuffle();
        Assert.Equal(-900f, o.Transform.LocalPosition.Y);
        // Long enough for the whole restarted run, which ends at 900, the mirror image of the
        // starting height.
        f.StepSeconds(3.2f);
        Assert.Equal(900f, o.Transform.LocalPosition.Y, 2);
    }
}
