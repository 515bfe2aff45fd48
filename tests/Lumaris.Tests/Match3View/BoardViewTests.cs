/*
 * Tests the board's geometry as pure functions and the visible board built from a stage.
 * BoardGeometryTests passes in plain numbers and playable-cell functions and needs no engine.
 * VisualBoardTests creates a BoardFixture per test, raises taps and flicks on piece views, and
 * reads the result from the fake rules' lists or from the children of the board's root. Grid rows
 * count downwards while world y points up, so a move up the screen lowers the row number.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Match3View;
using Xunit;

namespace Lumaris.Tests.Match3View;

public class BoardGeometryTests
{
    [Fact]
    public void The_middle_cell_lies_at_the_board_and_cell_zero_zero_up_left()
    {
        // With the board at (2, -1), a cell lies at x = 2 + (column - 5) * width and y = -1 - (row
        // - 4) * height, and the layer gives z. Cell (0,0) with sizes 1.5 and 0.8 is thus at
        // (-5.5, 2.2). Fractional cells follow the same formula.
        var p = new Vector3(2f, -1f, 0f);
        Assert.Equal(new Vector3(2f, -1f, 1f), BoardGeometry.CellPosition(5, 4, 1, 1f, 1f, p));
        Assert.Equal(new Vector3(2f - 5f * 1.5f, -1f + 4f * 0.8f, 3f), BoardGeometry.CellPosition(0, 0, 3, 1.5f, 0.8f, p));
        Assert.Equal(new Vector3(2.5f, -1.5f, 1f), BoardGeometry.CellPosition(5.5f, 4.5f, 1, 1f, 1f, p));
    }

    /// <summary>
    /// The result is ordered lower right, lower left, upper right, upper left. The array starts as
    /// zeros, and 0 stands for no border piece in that quarter.
    /// </summary>
    private static int[] Quarters(int x, int y, Func<int, int, bool> playable)
    {
        var q = new int[4];
        BoardGeometry.BorderQuarters(x, y, playable, q);
        return q;
    }

    private static bool Inside(int x, int y) => x >= 0 && x < 11 && y >= 0 && y < 9;

    /// <summary>
    /// The ring is one cell wide around the board: column -1 or 11, row -1 or 9. A corner touches
    /// the board diagonally and gets one quarter; an edge position touches it with a side and gets
    /// two.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 2, 0, 0, 0)]   // outer corner: only the lower-right quarter
    [InlineData(11, -1, 0, 1, 0, 0)]
    [InlineData(-1, 9, 0, 0, 3, 0)]
    [InlineData(11, 9, 0, 0, 0, 4)]
    [InlineData(4, -1, 13, 5, 0, 0)]   // top edge: only the cell below is playable
    [InlineData(-1, 4, 16, 0, 8, 0)]   // left edge: only the cell to the right
    public void The_ring_of_a_full_board_gets_its_quarter_pieces(int x, int y, int lowerRight, int lowerLeft, int upperRight, int upperLeft)
    {
        Assert.Equal(new[] { lowerRight, lowerLeft, upperRight, upperLeft }, Quarters(x, y, Inside));
    }

    [Fact]
    public void Wall_cells_get_their_quarters_by_their_playable_sides()
    {
        // An isolated wall cell surrounded by playable cells.
        Assert.Equal(new[] { 9, 10, 12, 11 }, Quarters(5, 4, (x, y) => Inside(x, y) && !(x == 5 && y == 4)));
        // A wall with playable cells to its right and below only.
        bool Corner(int x, int y) => (x == 6 && y == 4) || (x == 5 && y == 5) || (x == 6 && y == 5);
        // Right, below and the diagonal between them are playable, so the lower-right quarter gets
        // the same 9 as in the isolated wall above. The other three quarters are not checked.
        Assert.Equal(9, Quarters(5, 4, Corner)[0]);
        // The same answer as for the top edge of a full board, where the cells diagonally below
        // are playable too: once the side is playable, those diagonals do not change these
        // quarters.
        Assert.Equal(new[] { 13, 5, 0, 0 }, Quarters(5, 4, (x, y) => x == 5 && y == 5));
        Assert.Equal(new[] { 16, 0, 8, 0 }, Quarters(5, 4, (x, y) => x == 6 && y == 4));
        Assert.Equal(new[] { 0, 0, 0, 0 }, Quarters(5, 4, (_, _) => false));
    }

    /// <summary>
    /// The horizontal direction wins when |vx| is strictly larger than |vy|. Otherwise the sign of
    /// vy decides, and a vy that is not positive gives Down, which is why the zero vector ends
    /// there.
    /// </summary>
    [Theory]
    [InlineData(10f, 2f, Direction.Right)]
    [InlineData(-10f, 2f, Direction.Left)]
    [InlineData(1f, 10f, Direction.Up)]
    [InlineData(1f, -10f, Direction.Down)]
    [InlineData(5f, 5f, Direction.Up)]      // a tie counts as vertical
    [InlineData(-5f, -5f, Direction.Down)]
    [InlineData(0f, 0f, Direction.Down)]
    public void A_flick_takes_the_direction_of_its_larger_component(float vx, float vy, Direction expected)
    {
        Assert.Equal(expected, BoardGeometry.FlickDirection(vx, vy));
    }

    /// <summary>
    /// The moves are grid steps, so dy = 1 is one row down the screen and gives 270, while dy = -1
    /// goes up and gives 90.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0f)]
    [InlineData(-1, 0, 180f)]
    [InlineData(0, 1, 270f)]
    [InlineData(0, -1, 90f)]
    public void The_swap_effect_turns_with_the_move(int dx, int dy, float angle) =>
        Assert.Equal(angle, BoardGeometry.SwapEffectAngle(dx, dy));
}

public class VisualBoardTests
{
    [Fact]
    public void A_full_board_gets_a_view_per_cell_and_borders_only_on_its_ring()
    {
        using var f = new BoardFixture();
        // Cell (5,4) is the middle of the 11 by 9 grid, so it shares the root's x and y; z is 1
        // because the view is on layer 1.
        Assert.Equal(f.Root.Transform.Position with { Z = 1f }, f.ViewAt(5, 4).Transform.Position);
        Assert.Equal(f.Cell(0, 0), new Vector3(-5f, 4f, 1f));
        int borders = 0, cells = 0;
        for (int i = 0; i < f.Root.Transform.ChildCount; i++)
        {
            var name = f.Root.Transform.GetChild(i).Name;
            // Children are told apart by their object names, so renaming the border or cell
            // templates changes these counts.
            if (name.Contains("Border")) borders++;
            if (name.EndsWith("Cell", StringComparison.Ordinal)) cells++;
        }
        Assert.Equal(99, cells);
        // Corners one quarter each, 11 top and 11 bottom positions two each, 9 left and 9 right two each.
        Assert.Equal(4 + 2 * (11 + 11 + 9 + 9), borders);
        Assert.Equal(11f, f.View.boardWidthSize);
    }

    [Fact]
    public void Unknown_piece_ids_are_reported_with_their_cell_and_show_an_empty_cell()
    {
        // The bad id is written through the prepare hook because it has to be on the logical board
        // before the view is built from it.
        using var f = new BoardFixture(prepare: b => b.tiles[3, 2].layers[1] = 999);
        Assert.Single(f.View.BuildErrors);
        Assert.Contains("(3,2)", f.View.BuildErrors[0]);
        Assert.Contains("999", f.View.BuildErrors[0]);
        Assert.Equal(-1, f.ViewAt(3, 2).id);
    }

    [Fact]
    public void A_flick_requests_the_swap_with_the_neighbour_and_a_flick_off_the_board_requests_nothing()
    {
        using var f = new BoardFixture();
        f.ViewAt(4, 4).RaiseFlick(new Vector2(0f, 30f)); // screen up: the row above
        Assert.Single(f.Rules.PlayerSwaps);
        Assert.Equal(new Piece(4, 3, f.PieceAt(4, 3).id), f.Rules.PlayerSwaps[0].Item2);
        // Column 0 has no left neighbour and row 0 has none above, so the list must still hold the
        // one swap from the first flick.
        f.ViewAt(0, 4).RaiseFlick(new Vector2(-30f, 0f));
        f.ViewAt(4, 0).RaiseFlick(new Vector2(0f, 30f));
        Assert.Single(f.Rules.PlayerSwaps);
    }

    [Fact]
    public void Taps_select_deselect_move_the_selection_and_swap_neighbours()
    {
        // The selection marker is supplied through the configure hook so that it is set before the
        // view's Init runs.
        using var f = new BoardFixture(configure: v => v.selectedPieceAsset = new SceneObject("Selection"));
        f.ViewAt(2, 2).RaiseTap();
        Assert.Equal(new GridPosition(2, 2), f.View.SelectedPiece.Position);
        Assert.True(f.View.selectedPieceAsset.ActiveSelf);
        f.ViewAt(2, 2).RaiseTap();
        Assert.Null(f.View.SelectedPiece);
        Assert.False(f.View.selectedPieceAsset.ActiveSelf);
        f.ViewAt(2, 2).RaiseTap();
        f.ViewAt(3, 3).RaiseTap(); // diagonal: the selection moves
        Assert.Equal(new GridPosition(3, 3), f.View.SelectedPiece.Position);
        Assert.Empty(f.Rules.PlayerSwaps);
        f.ViewAt(3, 4).RaiseTap(); // orthogonal neighbour: a swap request
        Assert.Single(f.Rules.PlayerSwaps);
        Assert.Null(f.View.SelectedPiece);
        // Of the five taps, the first, third and fourth select a piece. The second deselects and
        // the fifth asks for a swap, and neither adds a cue.
        Assert.Equal(3, f.Sounds.Count("sfx_ingame_select_piece"));
    }

    [Fact]
    public void A_tap_while_a_booster_is_armed_targets_the_cell_and_never_selects()
    {
        using var f = new BoardFixture();
        f.Rules.SelectedInGameBooster = 2;
        f.ViewAt(6, 1).RaiseTap();
        // Single throws unless there is exactly one entry, so this also proves that the tap armed
        // no second request.
        Assert.Equal((2, new GridPosition(6, 1)), f.Rules.Boosters.Single());
        Assert.Null(f.View.SelectedPiece);
        Assert.Empty(f.Rules.PlayerSwaps);
    }

    [Fact]
    public void A_vanish_tile_that_is_a_teleport_entry_gets_both_markers()
    {
        var stage = BoardFixture.Stage();
        // The stage is changed before the fixture is built, so the tile at (2,8) is both a vanish
        // tile and the teleport's entry when the view reads it.
        stage.gridTiles.First(t => t.x == 2 && t.y == 8).isVanish = true;
        stage.teleportEntries = new List<TeleportEntry> { new TeleportEntry { teleportIn = new GridPositionF(2, 8), teleportOut = new GridPositionF(7, 0) } };
        using var f = new BoardFixture(stage);
        var names = Enumerable.Range(0, f.Root.Transform.ChildCount).Select(i => f.Root.Transform.GetChild(i)).ToList();
        Assert.Single(names, t => t.Name.EndsWith("DrinkExit", StringComparison.Ordinal));
        Assert.Single(names, t => t.Name.EndsWith("TeleportIn", StringComparison.Ordinal));
        // Column 7 lies at x = 7 - 5 = 2, so the limit of 1.5 shows that the exit marker is at the
        // exit's column and not at the entry's, where x is -3.
        Assert.Single(names, t => t.Name.EndsWith("TeleportOut", StringComparison.Ordinal) && t.Position.X > 1.5f);
    }

    [Fact]
    public void Filling_empty_cells_leaves_exactly_one_placeholder_on_each()
    {
        using var f = new BoardFixture();
        // The logical cells are emptied first, then their views removed, so that filling finds
        // both without a piece.
        f.Rules.Board.SetPiece(3, 3, 1, -1);
        f.Rules.Board.SetPiece(3, 4, 1, -1);
        f.View.RemoveVisualPiece(3, 3, 1, true);
        f.View.RemoveVisualPiece(3, 4, 1, true);
        f.View.FillEmptyTiles();
        // The second call meets cells that already have placeholders and must not add more.
        f.View.FillEmptyTiles();
        f.Step();
        Assert.Equal(-1, f.ViewAt(3, 3).id);
        Assert.Equal(f.Cell(3, 4), f.ViewAt(3, 4).Transform.Position);
        // Counts placeholders over the whole root rather than by cell, because a duplicate left
        // under the root would not show up in a lookup by position.
        int placeholders = f.Root.GetComponentsInChildren<VisualPieceBehaviour>().Count(v => v.id == -1);
        Assert.Equal(2, placeholders);
    }
}
