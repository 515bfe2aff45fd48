/*
 * Runs the match-3 board's view driver frame by frame and checks when pieces shrink, fly, land,
 * sound and pay coins. A test builds a BoardFixture, brings the driver to a known state with a
 * trigger, hands it the work of the next phase through a Configure call, then steps the engine and
 * compares positions, scales, sound counts or the recorded rule calls. The order matters: views
 * are looked up before the destruction that may remove them from the board, and a configured phase
 * shows nothing until the engine is stepped. Times come from the game clock, so they advance with
 * the steps and not with real time.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Match3View;
using Xunit;

namespace Lumaris.Tests.Match3View;

public class DestroyTimelineTests
{
    /// <summary>
    /// Brings a fresh board into CheckMatch, the state from which the tests below hand over their
    /// destroy list. The trigger only takes effect through stepping, hence the two steps, and the
    /// assertion makes a wrong starting state fail here instead of as a puzzling timing error
    /// later.
    /// </summary>
    private static void ToCheckMatch(BoardFixture f)
    {
        f.Driver.TriggerForceCheck();
        f.Step(2);
        Assert.Equal("CheckMatch", f.State);
    }

    /// <summary>Steps in 10 ms frames and records when each view's scale first leaves its start.</summary>
    private static Dictionary<VisualPieceBehaviour, float> ScaleStarts(BoardFixture f, IEnumerable<VisualPieceBehaviour> views, float seconds)
    {
        var starts = new Dictionary<VisualPieceBehaviour, float>();
        // The clock is read before the first step, so a view that changes in the very first frame
        // gets about 0.01 s and not 0.
        float t0 = GameTime.Time;
        var list = views.ToList();
        for (float t = 0; t < seconds; t += 0.01f)
        {
            f.Engine.Step(0.01f);
            // Only the first departure from full scale is kept. A view that never changes gets no
            // entry, so reading its start in the caller throws instead of yielding a misleading
            // zero.
            foreach (var v in list)
                if (!starts.ContainsKey(v) && v.Transform.LocalScale != Vector3.One) starts[v] = GameTime.Time - t0;
        }
        return starts;
    }

    /// <summary>
    /// One delay tick is a tenth of a second: delay 3 starts 3 x 0.1 = 0.3 s after delay 0. The
    /// piece at (7, 7) has the same delay 3 as the one at (5, 5) but the Seahorse trigger, which
    /// adds 0.1 s, so it starts about 0.4 s after the first.
    /// </summary>
    [Fact]
    public void Delays_zero_and_three_start_a_third_of_a_second_apart_and_a_treasure_kill_a_tenth_later()
    {
        using var f = new BoardFixture();
        ToCheckMatch(f);
        var a = f.ViewAt(2, 2);
        var b = f.ViewAt(5, 5);
        var c = f.ViewAt(7, 7);
        var seahorse = new DestroyedPiece(f.PieceAt(7, 7), 1, -1, 3) { triggerType = DestroyTriggerType.Seahorse };
        f.Driver.ConfigureDestroy(new List<DestroyedPiece>
        {
            new DestroyedPiece(f.PieceAt(2, 2), 1, -1, 0),
            new DestroyedPiece(f.PieceAt(5, 5), 1, -1, 3),
            seahorse,
        }, new List<Piece>(), new List<int>(), false, 1);
        var starts = ScaleStarts(f, new[] { a, b, c }, 1f);
        // Comparing differences between views cancels any lead-in they share, such as the frames
        // before the destroy state begins.
        Assert.Equal(0.3f, starts[b] - starts[a], 2);
        Assert.Equal(0.1f, starts[c] - starts[b], 2);
        // Asks the rule directly, without the frame grid of the measurement above, so four
        // decimals can be demanded here.
        Assert.Equal(0.3f, f.Driver.Destroy.StartTime(new DestroyedPiece(new Piece(0, 0, 2), 1, -1, 3)), 4);
    }

    /// <summary>
    /// By the tick rule a delay of 8 would hold a piece back for 0.8 s. A piece with a collapse
    /// target ignores it: the target (4, 4) lies one column to the right of (3, 4), so a larger X
    /// after just three steps shows both that the wait is skipped and that the direction is right.
    /// </summary>
    [Fact]
    public void Pieces_collapsing_into_a_new_special_move_at_once_whatever_their_delays()
    {
        using var f = new BoardFixture();
        ToCheckMatch(f);
        var v = f.ViewAt(3, 4);
        var start = v.Transform.Position;
        f.Driver.ConfigureDestroy(new List<DestroyedPiece>
        {
            new DestroyedPiece(f.PieceAt(3, 4), 1, -1, 8, collapseX: 4, collapseY: 4),
        }, new List<Piece>(), new List<int>(), false, 1);
        f.Step(3);
        Assert.NotEqual(start, v.Transform.Position);
        Assert.True(v.Transform.Position.X > start.X);
    }

    /// <summary>
    /// The first step of a cascade has the plain cue; step n from 2 on plays sequence number n - 1,
    /// capped at 06. So step 6 gives 05, step 7 gives 06, and step 12 stays at 06 instead of asking
    /// for a cue 11.
    /// </summary>
    [Theory]
    [InlineData(1, "sfx_ingame_piece_match")]
    [InlineData(2, "sfx_ingame_piece_match_sequence_01")]
    [InlineData(6, "sfx_ingame_piece_match_sequence_05")]
    [InlineData(7, "sfx_ingame_piece_match_sequence_06")]
    [InlineData(12, "sfx_ingame_piece_match_sequence_06")]
    public void A_plain_colour_match_sounds_by_its_place_in_the_cascade(int step, string cue)
    {
        using var f = new BoardFixture();
        ToCheckMatch(f);
        f.Driver.ConfigureDestroy(new List<DestroyedPiece> { new DestroyedPiece(f.PieceAt(2, 2), 1, -1, 0) }, new List<Piece>(), new List<int>(), false, step);
        f.StepSeconds(1f);
        Assert.Equal(1, f.Sounds.Count(cue));
    }

    /// <summary>
    /// Collecting splits a view's life from the board's: the cell is empty at once, while the view
    /// lives on until its flight ends. The third DestroyedPiece argument carries the goal's id
    /// here, where the other tests pass -1.
    /// </summary>
    [Fact]
    public void A_collected_piece_leaves_the_registry_and_keeps_flying_after_the_state_ends()
    {
        using var f = new BoardFixture();
        f.Rules.Goals.Add(BoardFixture.Red);
        ToCheckMatch(f);
        // Searches row 4 for a red piece instead of assuming a column, so the test depends only on
        // that row holding one; First throws if it does not.
        int x = Enumerable.Range(0, 11).First(i => f.PieceAt(i, 4).id == BoardFixture.Red);
        // The view must be fetched now, because the same lookup returns null once the piece is
        // collected.
        var v = f.ViewAt(x, 4);
        f.Driver.ConfigureDestroy(new List<DestroyedPiece> { new DestroyedPiece(f.PieceAt(x, 4), 1, BoardFixture.Red, 0) }, new List<Piece>(), new List<int>(), false, 1);
        f.Step(2);
        Assert.Null(f.ViewAt(x, 4));
        Assert.True(f.Driver.IsAnyAnimationRunning());
        // After 0.6 s the destroy state is over but the flight is not, which is why the running
        // check has to cover flights as well as the state. The further 2 s let the flight end.
        f.StepSeconds(0.6f);
        Assert.NotEqual("Destroy", f.State);
        Assert.True(f.Driver.IsAnyAnimationRunning());
        Assert.False(v.IsDestroyed);
        f.StepSeconds(2f);
        Assert.False(f.Driver.IsAnyAnimationRunning());
        Assert.Equal(1, f.Sounds.Count("sfx_ingame_objective_piece_collect"));
    }

    /// <summary>
    /// Flight time grows with distance, scaled so that the way from the reference cell (10, 8) to
    /// the target takes exactly collectTime. Starting at the midpoint halves the distance and so
    /// the time. Both points share Z = -5, so depth adds nothing to the distance.
    /// </summary>
    [Fact]
    public void A_collect_flight_lasts_the_collect_time_from_the_reference_cell_and_half_from_half_the_distance()
    {
        using var f = new BoardFixture();
        var d = f.Driver.Destroy;
        var reference = f.Cell(10, 8) with { Z = -5f };
        var target = reference + new Vector3(-6f, 4f, 0f);
        Assert.Equal(d.collectTime, d.FlightTime(reference, target), 4);
        Assert.Equal(d.collectTime * 0.5f, d.FlightTime((reference + target) * 0.5f, target), 4);
        // A target standing at the reference cell: no division by zero, the plain collect time.
        float t = d.FlightTime(f.Cell(0, 0) with { Z = -5f }, reference);
        // With the target on the reference cell the scaling distance is zero. A float division by
        // it would not throw but give infinity or NaN, and the flight would never end, so the
        // plain collect time has to come back.
        Assert.False(float.IsNaN(t) || float.IsInfinity(t));
        Assert.Equal(d.collectTime, t, 4);
    }

    /// <summary>
    /// The destroyed piece has kind 32 on layer 0, and destroying it leaves kind 31 in the same
    /// view. The held reference v is checked, not a new lookup, so the test fails if the view is
    /// swapped for another or starts to shrink.
    /// </summary>
    [Fact]
    public void A_weaker_kind_is_replaced_on_the_spot_instead_of_shrinking()
    {
        using var f = new BoardFixture();
        f.Rules.Board.SetPiece(2, 2, 0, 32); // a box of level 2 turns into a box of level 1
        var cover = new SceneObject("dummy");
        // The rules' board and the view are set separately, so both need kind 32 before the driver
        // runs.
        f.View.InstantiatePiece(2, 2, 32, 0);
        var v = f.ViewAt(2, 2, 0);
        v.pieceFx.animateOnDestroy = false;
        ToCheckMatch(f);
        f.Driver.ConfigureDestroy(new List<DestroyedPiece> { new DestroyedPiece(new Piece(2, 2, 32), 0, -1, 0) }, new List<Piece>(), new List<int>(), false, 1);
        f.Step(3);
        Assert.Equal(31, v.id);
        Assert.Equal(Vector3.One, v.Transform.LocalScale);
    }
}

/// <summary>
/// Covers what follows a finished level: the end-game entry, the bonus flights that spend leftover
/// moves, and the board shuffle. The callback given to ConfigureEndGame runs on entering EndGame
/// and decides what comes next.
/// </summary>
public class BonusRoundTests
{
    /// <summary>
    /// Moves are spent at 0, 0.5 and 1.0 s, leaving 2, 1 and 0. The third special appears 1.7 s
    /// after the first spend, so 0.7 s after its own, and the destruction begins 1 s after that,
    /// about 2.7 s in all.
    /// </summary>
    [Fact]
    public void Three_new_specials_spend_a_move_every_half_second_and_the_destruction_follows_a_second_after_the_last_landing()
    {
        using var f = new BoardFixture();
        f.Rules.MoveCounter = 3;
        // Emptied so that the list holds only the writes of the bonus round, not those made while
        // setting up.
        f.Rules.MoveSets.Clear();
        f.Driver.TriggerForceCheck();
        f.Step(2);
        var specials = new List<Piece> { new Piece(1, 1, 18), new Piece(5, 5, 24), new Piece(9, 7, 12) };
        f.Driver.ConfigureEndGame(() =>
        {
            // The destruction is configured before the bonus but runs after it: the driver passes
            // EndGame, Bonus and then Destroy.
            f.Driver.ConfigureDestroy(new List<DestroyedPiece>(), new List<Piece>(), new List<int>(), true, 1);
            f.Driver.ConfigureBonus(specials);
        });
        f.Driver.TriggerEndGame();
        float start = -1f;
        float landed = -1f, destroyAt = -1f;
        // 400 frames of 10 ms cover 4 s, enough for the 2.7 s sequence. The -1 marks keep the
        // first frame in which each event is seen.
        for (int i = 0; i < 400; i++)
        {
            f.Engine.Step(0.01f);
            // The state is seen only after the step that entered it, so one frame is taken off to
            // get the beginning of that step.
            if (start < 0 && f.State == "Bonus") start = GameTime.Time - 0.01f;
            if (landed < 0 && f.ViewAt(9, 7).id == 12) landed = GameTime.Time;
            if (destroyAt < 0 && f.State == "Destroy") destroyAt = GameTime.Time;
        }
        Assert.Equal(1, f.Rules.Banners);
        Assert.Equal(new[] { 2, 1, 0 }, f.Rules.MoveSets.Select(m => m.value));
        var times = f.Rules.MoveSets.Select(m => m.time - start).ToArray();
        Assert.Equal(0f, times[0], 1);
        Assert.Equal(0.5f, times[1] - times[0], 2);
        Assert.Equal(1.0f, times[2] - times[0], 2);
        Assert.Equal(1.7f, landed - start - (times[0]), 1);
        Assert.Equal(1.0f, destroyAt - landed, 1);
        Assert.Equal(3, f.Sounds.Count("sfx_ingame_bonus_moves_left"));
    }

    /// <summary>
    /// A special already showing at its cell needs no flight, so no move is spent. The Bonus state
    /// is still entered, only without waiting in it.
    /// </summary>
    [Fact]
    public void A_round_of_specials_already_on_the_board_flies_nothing_and_goes_straight_to_the_destruction()
    {
        using var f = new BoardFixture();
        f.View.ReplaceVisualPiece(4, 4, 18, 1);
        f.Rules.MoveCounter = 0;
        f.Rules.MoveSets.Clear();
        f.Driver.TriggerForceCheck();
        f.Step(2);
        f.Driver.ConfigureEndGame(() =>
        {
            f.Driver.ConfigureDestroy(new List<DestroyedPiece>(), new List<Piece>(), new List<int>(), true, 1);
            f.Driver.ConfigureBonus(new List<Piece> { new Piece(4, 4, 18) });
        });
        var visited = new List<string>();
        // Subscribed after the forced check, so that the first recorded state is EndGame and not
        // CheckMatch.
        f.Driver.StateMachine.StateEntered += visited.Add;
        f.Driver.TriggerEndGame();
        f.Step(5);
        Assert.Equal(0, f.Driver.Bonus.Flights);
        Assert.Empty(f.Rules.MoveSets);
        Assert.Equal(new[] { "EndGame", "Bonus", "Destroy" }, visited.Take(3));
    }

    /// <summary>
    /// Three rounds enter EndGame three times: the callback runs each time, but the banner and the
    /// coins (10, or 20 on a hard level) come once. Paying on each entry would give 30 or 60.
    /// </summary>
    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 20)]
    public void The_banner_and_the_coin_bonus_come_on_the_first_end_game_entry_only(bool hard, int coins)
    {
        using var f = new BoardFixture();
        f.Rules.IsHardLevel = hard;
        int steps = 0;
        f.Driver.ConfigureEndGame(() => steps++);
        for (int round = 0; round < 3; round++)
        {
            f.Driver.TriggerForceCheck();
            f.Step(2);
            f.Driver.TriggerEndGame();
            f.Step(2);
            Assert.Equal("EndGame", f.State);
            // The machine has to leave EndGame, or the next round would not count as a new entry.
            f.Driver.StateMachine.Play("CheckMatch");
        }
        Assert.Equal(1, f.Rules.Banners);
        Assert.Equal(coins, f.Rules.CoinsCounter);
        Assert.Equal(3, steps);
    }

    [Fact]
    public void A_shuffle_with_no_pairs_completes_at_once_and_a_shuffle_moves_each_pair_across()
    {
        using var f = new BoardFixture();
        f.Driver.TriggerForceCheck();
        f.Step(2);
        // Taken as a baseline, since the forced check may itself have checked the board. Each
        // shuffle, even an empty one, must add exactly one call.
        int calls = f.Rules.CheckAllBoardCalls;
        f.Driver.ConfigureShuffle(new List<ShuffleInfo>());
        f.Step(3);
        Assert.Equal(calls + 1, f.Rules.CheckAllBoardCalls);

        var a = f.ViewAt(0, 0);
        var b = f.ViewAt(3, 3);
        var pa = a.Transform.Position;
        var pb = b.Transform.Position;
        f.Driver.ConfigureShuffle(new List<ShuffleInfo> { new ShuffleInfo(new GridPosition(0, 0), new GridPosition(3, 3)) });
        // At 0.9 s the pair still rests; 1.5 s later, 2.4 s in all, the swap is complete. The
        // registry must follow the movement, so the view from (0, 0) is then found under (3, 3).
        f.StepSeconds(0.9f);
        Assert.Equal(pa, a.Transform.Position); // nothing moves for a second
        f.StepSeconds(1.5f);
        Assert.Same(a, f.ViewAt(3, 3));
        Assert.Equal(pb, a.Transform.Position);
        Assert.Equal(pa, b.Transform.Position);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.Equal(calls + 2, f.Rules.CheckAllBoardCalls);
    }
}

public class TreasureAndCoinTests
{
    /// <summary>
    /// The treasure spans four cells and waits for the slowest of those being uncovered: delays 2,
    /// 5 and 0 give 5 ticks, or 0.5 s. The fourth cell has no entry in the destroy list and does
    /// not hold it back.
    /// </summary>
    [Fact]
    public void A_treasure_starts_after_the_longest_delay_of_the_under_layer_over_it_and_counts_as_running_until_it_fades()
    {
        var stage = BoardFixture.Stage();
        // The under-layer is written into the stage before the fixture is built from it, because
        // the views are created from that data.
        foreach (var (x, y) in new[] { (1, 1), (2, 1), (1, 2), (2, 2) }) stage.gridTiles.First(t => t.x == x && t.y == y).piecesId[2] = 11;
        stage.collectTreasures.Add(new TreasureEntry
        {
            treasureConfigId = 3,
            center = new GridPositionF(1.5f, 1.5f),
            positions = new List<GridPositionF> { new(1, 1), new(2, 1), new(1, 2), new(2, 2) },
            dimension = new GridPositionF(2, 2),
        });
        using var f = new BoardFixture(stage);
        var treasure = f.View.GetTreasure(0);
        Assert.NotNull(treasure);
        Assert.Equal(f.Cell(1.5f, 1.5f, 3), treasure.Transform.Position);
        f.Driver.TriggerForceCheck();
        f.Step(2);
        f.Driver.ConfigureDestroy(new List<DestroyedPiece>
        {
            new DestroyedPiece(new Piece(1, 1, 11), 2, -1, 2),
            new DestroyedPiece(new Piece(2, 1, 11), 2, -1, 5),
            new DestroyedPiece(new Piece(1, 2, 11), 2, -1, 0),
        }, new List<Piece>(), new List<int> { 0 }, false, 1);
        f.Step(2);
        Assert.Equal(5, f.Driver.Destroy.TreasureDelayTicks(0));
        Assert.True(f.Driver.IsAnyAnimationRunning());
        var scale = treasure.Transform.LocalScale;
        f.StepSeconds(0.45f);
        Assert.Equal(scale, treasure.Transform.LocalScale); // waits 5 ticks
        f.StepSeconds(0.3f);
        Assert.NotEqual(scale, treasure.Transform.LocalScale);
        // StepUntil returns false if 600 steps pass first, so a treasure that never finishes fails
        // the test instead of hanging it.
        Assert.True(f.Engine.StepUntil(() => !f.Driver.IsAnyAnimationRunning(), 600));
        f.Step(2);
        Assert.True(treasure.IsDestroyed);
        Assert.Equal(1, f.Sounds.Count("sfx_ingame_objective_seahorse_collect"));
    }

    /// <summary>
    /// Both pieces are specials, but the one at (6, 6) collapses into (6, 5) and pays nothing. The
    /// counter must therefore equal a single bonus amount; a coin for each would double it.
    /// </summary>
    [Fact]
    public void In_the_bonus_rounds_a_destroyed_special_sends_a_coin_and_a_collapsing_piece_sends_none()
    {
        using var f = new BoardFixture();
        f.Rules.IsAllGoalsCompleted = true;
        f.Driver.Destroy.collectCoinFx = Match3ViewTemplates.CollectCoinFx;
        f.View.ReplaceVisualPiece(2, 2, 18, 1);
        f.View.ReplaceVisualPiece(6, 6, 24, 1);
        f.Driver.TriggerForceCheck();
        f.Step(2);
        f.Driver.ConfigureDestroy(new List<DestroyedPiece>
        {
            new DestroyedPiece(new Piece(2, 2, 18), 1, -1, 0),
            new DestroyedPiece(new Piece(6, 6, 24), 1, -1, 0, collapseX: 6, collapseY: 5),
        }, new List<Piece>(), new List<int>(), false, 1);
        f.Step(2);
        Assert.True(f.Driver.IsAnyAnimationRunning());
        Assert.True(f.Engine.StepUntil(() => !f.Driver.IsAnyAnimationRunning(), 600));
        Assert.Equal(f.Rules.BonusCoinAmountBySpecialPiece, f.Rules.CoinsCounter);
        Assert.Equal(1, f.Sounds.Count("sfx_ingame_bonus_collect_coin"));
    }
}
