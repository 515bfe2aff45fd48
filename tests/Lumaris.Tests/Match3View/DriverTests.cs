/*
 * Tests the state machine that paces the board, first as a bare transition table and then with the
 * driver on a full board. BoardMachineTransitionTests builds the machine from its data alone,
 * forces a state, sets a trigger and updates once. BoardDriverFlowTests brings a BoardFixture to
 * Idle, calls the driver as the rules would, and steps time to see which states are visited. A
 * trigger stays set until a state leaves on it, so both the order of triggers and any left over
 * matter throughout.
 */
using Lumaris.Engine.Animation;
using Lumaris.Match3;
using Lumaris.Match3View;
using Xunit;

namespace Lumaris.Tests.Match3View;

public class BoardMachineTransitionTests
{
    /// <summary>
    /// Each row holds the state to start from, the trigger to set and the state expected next.
    /// </summary>
    public static IEnumerable<object[]> Table => new[]
    {
        new object[] { "Idle", "swap", "Swap" },
        new object[] { "Hint", "swap", "Swap" },
        new object[] { "Idle", "doubleSwap", "DoubleSwap" },
        new object[] { "Hint", "doubleSwap", "DoubleSwap" },
        new object[] { "Swap", "destroy", "Destroy" },
        new object[] { "CheckMatch", "destroy", "Destroy" },
        new object[] { "Idle", "forceDestroy", "Destroy" },
        new object[] { "Hint", "forceDestroy", "Destroy" },
        new object[] { "Bonus", "forceDestroy", "Destroy" },
        new object[] { "Destroy", "instantiate", "Instantiate" },
        new object[] { "Instantiate", "runGravity", "Gravity" },
        new object[] { "Gravity", "checkMatch", "CheckMatch" },
        new object[] { "PreIdle", "checkMatch", "CheckMatch" },
        new object[] { "AutoShuffle", "checkMatch", "CheckMatch" },
        new object[] { "Start", "forceCheckMatch", "CheckMatch" },
        new object[] { "CheckMatch", "forceCheckMatch", "CheckMatch" },
        new object[] { "Idle", "forceCheckMatch", "CheckMatch" },
        new object[] { "Hint", "forceCheckMatch", "CheckMatch" },
        new object[] { "CheckMatch", "stabilize", "Idle" },
        new object[] { "DoubleSwap", "stabilize", "Idle" },
        new object[] { "Hint", "stabilize", "Idle" },
        new object[] { "Idle", "hint", "Hint" },
        new object[] { "CheckMatch", "preIdle", "PreIdle" },
        new object[] { "CheckMatch", "shuffle", "AutoShuffle" },
        new object[] { "CheckMatch", "endGame", "EndGame" },
        new object[] { "EndGame", "bonus", "Bonus" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_trigger_takes_its_state_to_the_next(string from, string trigger, string to)
    {
        var m = new AnimatorStateMachine(BoardStateMachine.CreateData());
        // The first update lets the machine enter its own starting state, so that Play then moves
        // a running machine.
        m.Update(0f);
        m.Play(from);
        m.SetTrigger(trigger);
        // No time passes in this update, so the transition must happen at once and cannot depend
        // on a state's length.
        m.Update(0f);
        Assert.Equal(to, m.CurrentStateName);
        // Taking the transition uses the trigger up; if it stayed set, it could fire again in a
        // later state.
        Assert.False(m.IsTriggerSet(trigger));
    }

    /// <summary>
    /// The state here has no way out on the given trigger, so the machine stays and the trigger
    /// remains set. A runGravity set during Destroy, for instance, is used later, when Instantiate
    /// leaves on it.
    /// </summary>
    [Theory]
    [InlineData("Idle", "destroy")]
    [InlineData("Idle", "stabilize")]
    [InlineData("Swap", "stabilize")]
    [InlineData("Destroy", "runGravity")]
    [InlineData("Gravity", "destroy")]
    [InlineData("EndGame", "forceDestroy")]
    public void A_trigger_fired_early_waits_for_the_state_that_leaves_on_it(string state, string trigger)
    {
        var m = new AnimatorStateMachine(BoardStateMachine.CreateData());
        m.Update(0f);
        m.Play(state);
        m.SetTrigger(trigger);
        m.Update(0f);
        Assert.Equal(state, m.CurrentStateName);
        Assert.True(m.IsTriggerSet(trigger));
    }

    [Fact]
    public void Every_state_the_driver_asks_for_by_name_exists()
    {
        var m = new AnimatorStateMachine(BoardStateMachine.CreateData());
        // States are looked up by their text name, so renaming an enum member without renaming its
        // state fails here with that name as the message.
        foreach (var s in Enum.GetNames<Match3AnimationState>()) Assert.True(m.HasState(s), s);
        foreach (var s in new[] { "Start", "PreIdle", "EndGame", "Bonus" }) Assert.True(m.HasState(s), s);
    }
}

public class BoardDriverFlowTests
{
    [Fact]
    public void A_refused_swap_goes_idle_double_swap_idle_without_a_settle_step()
    {
        using var f = new BoardFixture();
        f.GoIdle();
        // Taken after GoIdle, so the later comparison covers the refused swap alone.
        int settles = f.Rules.CheckAllBoardCalls;
        var before = f.ViewAt(3, 3);
        var beforePos = before.Transform.Position;
        var visited = new List<string>();
        // Subscribed after GoIdle, so the list leaves out the states passed on the way to Idle.
        f.Driver.StateMachine.StateEntered += visited.Add;
        f.Driver.DoDoubleSwap(f.PieceAt(3, 3), f.PieceAt(4, 3));
        // A quarter of a second is in the middle of the move: the piece has left its cell but not
        // yet come back.
        f.StepSeconds(0.25f);
        Assert.Equal("DoubleSwap", f.State);
        Assert.NotEqual(beforePos, before.Transform.Position);
        // 0.65 seconds have passed in total, enough for the swap there and back and the return to
        // Idle.
        f.StepSeconds(0.4f);
        Assert.Equal(new[] { "DoubleSwap", "Idle" }, visited);
        Assert.Equal(settles, f.Rules.CheckAllBoardCalls);
        Assert.Same(before, f.ViewAt(3, 3));
        Assert.Equal(beforePos, before.Transform.Position);
        // The counter still has the fixture's starting value, so a refused swap costs no move.
        Assert.Equal(20, f.Rules.MoveCounter);
        Assert.Equal(1, f.Sounds.Count("sfx_ingame_piece_swap_failed"));
        Assert.Equal(2, f.Driver.DoubleSwap.LastMovedCount);
    }

    [Fact]
    public void A_refused_swap_of_a_covered_piece_moves_nothing_and_returns_to_idle()
    {
        using var f = new BoardFixture(BoardFixture.Stage());
        // The covering id goes on layer 0, while the piece itself stays on layer 1 and is what
        // PieceAt returns.
        f.Rules.Board.SetPiece(3, 3, 0, 9); // a chain over the moved piece
        f.GoIdle();
        var pos = f.ViewAt(3, 3).Transform.Position;
        f.Driver.DoDoubleSwap(f.PieceAt(3, 3), f.PieceAt(4, 3));
        f.StepSeconds(0.2f);
        Assert.Equal(0, f.Driver.DoubleSwap.LastMovedCount);
        Assert.Equal(pos, f.ViewAt(3, 3).Transform.Position);
        // Idle is reached within 0.3 seconds, although with two free pieces the machine is still
        // in DoubleSwap at 0.25. The failed cue plays even though nothing moves.
        f.StepSeconds(0.1f);
        Assert.Equal("Idle", f.State);
        Assert.Equal(1, f.Sounds.Count("sfx_ingame_piece_swap_failed"));
    }

    [Fact]
    public void A_refused_swap_next_to_a_covered_piece_moves_only_the_moving_piece()
    {
        using var f = new BoardFixture();
        // This time the cover is on the neighbour, not on the piece being moved, so one of the two
        // can still move.
        f.Rules.Board.SetPiece(4, 3, 0, 9);
        f.GoIdle();
        f.Driver.DoDoubleSwap(f.PieceAt(3, 3), f.PieceAt(4, 3));
        f.Step();
        Assert.Equal(1, f.Driver.DoubleSwap.LastMovedCount);
        // The swap goes right, from column 3 to 4, and the punch is negative on x. It is compared
        // to four decimals.
        Assert.Equal(-0.2f, f.Driver.DoubleSwap.LastPunch.X, 4); // punched along the swap's own axis
    }

    [Fact]
    public void A_booster_during_the_hint_goes_straight_to_destroy()
    {
        using var f = new BoardFixture();
        var hint = new MatchHint(new List<GridPosition> { new(1, 1), new(2, 1), new(3, 2) }, new GridPosition(3, 2), Direction.Up);
        f.GoIdle(new List<MatchHint> { hint });
        // Just past the four-second wait, so the hint has started.
        f.StepSeconds(4.1f);
        Assert.Equal("Hint", f.State);

        // What the rules do for an in-game booster on a cell.
        f.Driver.TriggerIdleFromHint();
        // In Hint this trigger would lead to Idle on the next update, which would compete with the
        // destroy step configured below.
        Assert.True(f.Driver.StateMachine.IsTriggerSet("stabilize"));
        // The true argument makes the step wait for a swap, so configuring it does not set the
        // destroy trigger; the forced trigger below starts it instead.
        f.Driver.ConfigureDestroy(new List<DestroyedPiece> { new DestroyedPiece(f.PieceAt(5, 5), 1, BoardFixture.Red, 0) }, new List<Piece>(), new List<int>(), true, 1);
        f.Driver.TriggerForceDestroy();
        // Forcing the destroy step clears the pending settle trigger. Left set, it could take the
        // machine from Hint to Idle, or wait and end a later CheckMatch too early.
        Assert.False(f.Driver.StateMachine.IsTriggerSet("stabilize"));
        f.Step();
        Assert.Equal("Destroy", f.State);
    }

    [Fact]
    public void Configure_destroy_waiting_for_the_swap_fires_only_run_gravity()
    {
        using var f = new BoardFixture();
        f.GoIdle();
        var view = f.ViewAt(2, 2);
        f.Driver.ConfigureDestroy(new List<DestroyedPiece> { new DestroyedPiece(f.PieceAt(2, 2), 1, BoardFixture.Red, 0) }, new List<Piece>(), new List<int>(), true, 1);
        // The later runGravity trigger can be set already, because it waits until Instantiate
        // leaves on it. The destroy trigger is left to the end of the swap.
        Assert.True(f.Driver.StateMachine.IsTriggerSet("runGravity"));
        Assert.False(f.Driver.StateMachine.IsTriggerSet("destroy"));
        // A second passes with runGravity set. Idle has no way out on it, so nothing is destroyed.
        f.StepSeconds(1f);
        Assert.Equal("Idle", f.State);
        Assert.Same(view, f.ViewAt(2, 2));

        // The swap's completion fires "destroy": the step plays through gravity to the settle step.
        f.Driver.DoSwap(f.PieceAt(2, 2), f.PieceAt(3, 2));
        f.StepSeconds(2f);
        // The machine rests here because the fake rules count the check without configuring what
        // follows.
        Assert.Equal("CheckMatch", f.State);
        // The count covers the whole test, so GoIdle's pass through CheckMatch and the swap's
        // together made one call.
        Assert.Equal(1, f.Rules.CheckAllBoardCalls);
    }

    [Fact]
    public void An_accepted_swap_walks_swap_destroy_instantiate_gravity_check_match()
    {
        using var f = new BoardFixture();
        f.GoIdle();
        var visited = new List<string>();
        f.Driver.StateMachine.StateEntered += visited.Add;
        var moved = f.ViewAt(2, 2);
        // The destroyed cell (6,6) is also where the new piece with id 18 is to be made, so the
        // Instantiate step has something to place there.
        f.Driver.ConfigureDestroy(new List<DestroyedPiece> { new DestroyedPiece(f.PieceAt(6, 6), 1, BoardFixture.Red, 0) },
            new List<Piece> { new Piece(6, 6, 18) }, new List<int>(), true, 1);
        f.Driver.DoSwap(f.PieceAt(2, 2), f.PieceAt(3, 2));
        // No frame has run since DoSwap, so the registry still has the old order.
        Assert.Same(moved, f.ViewAt(2, 2));
        f.Step();
        Assert.Same(moved, f.ViewAt(3, 2)); // the registry swaps at once, the picture follows
        f.StepSeconds(2f);
        Assert.Equal(new[] { "Swap", "Destroy", "Instantiate", "Gravity", "CheckMatch" }, visited);
        Assert.Equal(18, f.ViewAt(6, 6).id);
        Assert.Equal(1, f.Sounds.Count("sfx_ingame_special_pieces_stripped_fruit_create"));
        // The list is dropped after use, so a later pass through Instantiate cannot create the
        // same pieces again.
        Assert.False(f.Driver.Instantiate.HasList);
    }

    [Fact]
    public void The_hint_waits_four_seconds_and_a_tap_in_the_hint_returns_to_idle_restarting_the_wait()
    {
        using var f = new BoardFixture();
        var hint = new MatchHint(new List<GridPosition> { new(1, 1), new(2, 1), new(3, 2) }, new GridPosition(3, 2), Direction.Up);
        f.GoIdle(new List<MatchHint> { hint });
        var home = f.ViewAt(3, 2).Transform.Position;
        // The two steps bracket the wait: still Idle at 3.8 seconds, in Hint at 4.2.
        f.StepSeconds(3.8f);
        Assert.Equal("Idle", f.State);
        f.StepSeconds(0.4f);
        Assert.Equal("Hint", f.State);
        Assert.Equal(new GridPosition(3, 2), f.Driver.Hint.Shown.Value.pieceToSwap);
        f.StepSeconds(0.75f); // mid-loop: the piece is out
        Assert.NotEqual(home, f.ViewAt(3, 2).Transform.Position);
        f.ViewAt(3, 2).RaiseTap();
        f.Step();
        Assert.Equal("Idle", f.State);
        // The tap came while the piece was away from its cell, so leaving the hint has to put it
        // back exactly, not leave it where the loop stopped.
        Assert.Equal(home, f.ViewAt(3, 2).Transform.Position);
        // More than four seconds have passed since the first Idle, so staying in Idle here shows
        // that the wait began again from zero.
        f.StepSeconds(3.8f);
        Assert.Equal("Idle", f.State);
        f.StepSeconds(0.4f);
        Assert.Equal("Hint", f.State);
    }

    [Fact]
    public void The_hint_timer_ending_outside_idle_does_nothing_and_leaving_idle_stops_it()
    {
        using var f = new BoardFixture();
        var hint = new MatchHint(new List<GridPosition> { new(1, 1), new(2, 1), new(3, 2) }, new GridPosition(3, 2), Direction.Up);
        f.GoIdle(new List<MatchHint> { hint });
        Assert.NotNull(f.Driver.HintTimer);
        // Half the wait is used up before the swap interrupts it.
        f.StepSeconds(2f);
        f.Driver.DoDoubleSwap(f.PieceAt(3, 3), f.PieceAt(4, 3));
        f.Step();
        Assert.Equal("DoubleSwap", f.State);
        Assert.Null(f.Driver.HintTimer); // no paused timer is left behind
        f.StepSeconds(0.6f);
        Assert.Equal("Idle", f.State);
        // About 5.1 seconds after the first Idle, past the end of the first wait, but less than
        // four since the return to Idle.
        f.StepSeconds(2.5f); // the first wait would have ended here
        Assert.Equal("Idle", f.State);
        // With this the second wait is past four seconds too, so the hint comes from the new
        // timer.
        f.StepSeconds(1.6f);
        Assert.Equal("Hint", f.State);
    }

    [Fact]
    public void A_lost_level_settles_in_idle_with_touch_off_and_never_shows_a_hint()
    {
        using var f = new BoardFixture();
        // Set before GoIdle, because touch and the hint timer are decided as the machine enters
        // Idle.
        f.Rules.GameOver = true;
        f.GoIdle(new List<MatchHint>());
        // Requests to turn touch off are allowed; what must not appear is a request to turn it on.
        Assert.DoesNotContain(true, f.Rules.Touch);
        Assert.Null(f.Driver.HintTimer);
        // Longer than the four-second hint wait, so a timer that was running would have ended.
        f.StepSeconds(6f);
        Assert.Equal("Idle", f.State);
    }

    [Fact]
    public void Pending_pre_game_boosters_keep_touch_off_at_idle()
    {
        using var f = new BoardFixture();
        f.Rules.PreGameBoostersPending = true;
        f.GoIdle();
        Assert.DoesNotContain(true, f.Rules.Touch);
        // Idle still reports the settled board to the rules once; pending boosters hold back
        // touch, not that report.
        Assert.Equal(1, f.Rules.StabilizeCalls);
    }

    [Fact]
    public void A_tap_outside_the_hint_fires_nothing()
    {
        using var f = new BoardFixture();
        f.GoIdle();
        f.ViewAt(4, 4).RaiseTap();
        // Idle does not leave on this trigger, so one set here would wait and cut short the next
        // state that does, such as CheckMatch or Hint.
        Assert.False(f.Driver.StateMachine.IsTriggerSet("stabilize"));
    }
}
