/*
 * Checks the states around a move: the swap animation, the choice of hints and the rising of
 * bubbles. Each test takes the fixture's driver to the wanted state, hands it the data the rules
 * would supply, then steps time and compares views, recorded punches and sounds. The order
 * matters, because a state is given its data through a Configure call and only acts on it when
 * frames are stepped.
 */
using System.Numerics;
using Lumaris.Match3;
using Lumaris.Match3View;
using Xunit;

namespace Lumaris.Tests.Match3View;

public class MoveStatesTests
{
    /// <summary>
    /// The cases move right, left, down and up from (4, 4). Rows grow downwards, so the step to row
    /// 5 turns the effect to 270 degrees and the step to row 3 to 90.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 5, 4, 0f)]
    [InlineData(4, 4, 3, 4, 180f)]
    [InlineData(4, 4, 4, 5, 270f)]
    [InlineData(4, 4, 4, 3, 90f)]
    public void A_swap_punches_the_moved_piece_twice_as_hard_along_its_axis_and_turns_the_effect(int x1, int y1, int x2, int y2, float angle)
    {
        using var f = new BoardFixture();
        f.Driver.Swap.swapFxTemplate = Match3ViewTemplates.SwapFx;
        f.GoIdle();
        var swap = f.Driver.Swap;
        // The lists are empty, so no piece is destroyed and the moved one can still be found on
        // its target cell at the end.
        f.Driver.ConfigureDestroy(new List<DestroyedPiece>(), new List<Piece>(), new List<int>(), true, 1);
        f.Driver.DoSwap(f.PieceAt(x1, y1), f.PieceAt(x2, y2));
        f.Step();
        Assert.Equal(angle, swap.LastEffectAngle);
        bool horizontal = y1 == y2;
        // The punch follows the axis of the swap. With scales a and b a horizontal swap gives (2a,
        // 2b) and a vertical one (2b, 2a); the other piece gets half of that.
        var expected = horizontal ? new Vector3(swap.scaleX * 2, swap.scaleY * 2, 0) : new Vector3(swap.scaleY * 2, swap.scaleX * 2, 0);
        Assert.Equal(expected, swap.LastMovedPunch);
        Assert.Equal(expected / 2, swap.LastOtherPunch);
        Assert.Equal(1, f.Sounds.Count("sfx_ingame_piece_swap"));
        f.StepSeconds(0.6f);
        Assert.Equal(f.Cell(x2, y2), f.ViewAt(x2, y2).Transform.Position); // back at the piece layer's depth
    }

    [Fact]
    public void With_several_hints_each_can_be_shown_and_with_one_it_is_always_that_one()
    {
        using var f = new BoardFixture();
        var hints = new List<MatchHint>
        {
            new(new List<GridPosition>(), new GridPosition(1, 1), Direction.Up),
            new(new List<GridPosition>(), new GridPosition(6, 2), Direction.Left),
            new(new List<GridPosition>(), new GridPosition(8, 7), Direction.Down),
        };
        f.GoIdle(hints);
        var seen = new HashSet<GridPosition>();
        // Stops as soon as all three hints have been seen. If the choice is even and independent,
        // 30 rounds miss one of them about once in 60,000 runs.
        for (int i = 0; i < 30 && seen.Count < 3; i++)
        {
            // Slightly more than four seconds of idling brings up the next hint; each round then
            // returns to Idle so that the wait starts afresh.
            f.StepSeconds(4.1f);
            Assert.Equal("Hint", f.State);
            seen.Add(f.Driver.Hint.Shown.Value.pieceToSwap);
            f.Driver.TriggerIdleFromHint();
            f.Step();
        }
        Assert.Equal(3, seen.Count);
        // Replaces the list while the driver is idle, leaving only the hint at (1, 1), which must
        // then come up in each of the five rounds.
        f.Driver.ConfigureHint(hints.Take(1).ToList());
        for (int i = 0; i < 5; i++)
        {
            f.StepSeconds(4.1f);
            Assert.Equal(new GridPosition(1, 1), f.Driver.Hint.Shown.Value.pieceToSwap);
            f.Driver.TriggerIdleFromHint();
            f.Step();
        }
    }

    [Fact]
    public void A_bubble_phase_without_bubbles_completes_at_once()
    {
        using var f = new BoardFixture();
        f.Driver.TriggerForceCheck();
        f.Step(2);
        // With no swaps and no pieces there is nothing to animate, so the board check has to
        // follow within three steps.
        f.Driver.ConfigurePreIdle(new PreIdleData(new List<SwapPair>(), new List<Piece>()));
        f.Step(3);
        Assert.Equal(1, f.Rules.CheckAllBoardCalls);
    }

    [Fact]
    public void A_bubble_in_row_six_rises_from_a_third_of_a_second_and_the_piece_it_passed_moves_down_behind_it()
    {
        using var f = new BoardFixture();
        const int bubbleId = 37;
        f.Rules.Board.SetPiece(3, 6, 1, bubbleId);
        f.View.RemoveVisualPiece(3, 6, 1, true);
        var bubble = f.View.InstantiatePiece(3, 6, bubbleId, 1);
        // Kept before the phase starts, because the two views trade slots and could not be told
        // apart by cell afterwards.
        var passed = f.ViewAt(3, 5);
        f.Driver.TriggerForceCheck();
        f.Step(2);
        f.Driver.ConfigurePreIdle(new PreIdleData(new List<SwapPair> { new(new GridPosition(3, 6), new GridPosition(3, 5)) }, new List<Piece>()));
        f.Step();
        // The slots are exchanged in the first frame, while both objects still wait at their old
        // positions; the movement follows later.
        Assert.Same(bubble, f.ViewAt(3, 5));
        Assert.Same(passed, f.ViewAt(3, 6));
        var bubbleStart = bubble.Transform.Position;
        var passedStart = passed.Transform.Position;
        f.StepSeconds(0.22f);
        Assert.Equal(bubbleStart, bubble.Transform.Position);
        Assert.Equal(passedStart, passed.Transform.Position);
        f.Engine.StepFrames(2); // about 0.27 s: the passed piece (row 5) has started, the bubble (row 6) not yet
        Assert.True(Vector3.Distance(bubbleStart, bubble.Transform.Position) < 1e-3f);
        Assert.NotEqual(passedStart, passed.Transform.Position);
        Assert.Equal(1.5f, passed.Transform.Position.Z, 3); // behind the bubbles
        // Leaves time for both moves to end, after which the passed piece is also back at its
        // normal depth, since the whole position is compared.
        f.StepSeconds(0.6f);
        Assert.Equal(f.Cell(3, 5), bubble.Transform.Position);
        Assert.Equal(f.Cell(3, 6), passed.Transform.Position);
        Assert.Equal(1, f.Rules.CheckAllBoardCalls);
        Assert.Equal(1, f.Sounds.Count("sfx_ingame_obstacle_move_bubble"));
    }
}
