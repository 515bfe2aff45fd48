/*
 * Drives TileEditorManager through the same brush strokes an editor user makes and reads the
 * results back from its grid tiles, treasure list, teleport pairs and side panels. A test picks a
 * brush, mode or treasure, sends a stroke of cells, then inspects the tile objects, which the
 * board changes in place. The selection outlives a stroke, so the order of selecting and stroking
 * decides what each later stroke does. Piece layers are indexed from 0, the one erased first, and
 * layer 1 holds the matchable pieces. Expected numbers rest on the shipped catalogues plus one
 * added treasure.
 */
using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Tools.Editor;
using Xunit;

namespace Lumaris.Tests.Tools;

/// <summary>The stage editor's board over the shipped piece and treasure catalogues: brushes, erasing, layers, teleports, treasures, weights.</summary>
public sealed class StageEditorBoardTests
{
    /// <summary>
    /// The unequal sides make a swap of width and height visible, and one odd and one even side
    /// cover both kinds of centre: a whole coordinate along x, a half along y.
    /// </summary>
    private static readonly TreasureConfig Wide = new() { id = 90, dimension = new GridPositionF(3, 2) };

    private readonly PieceConfig _pieces;
    private readonly TileEditorManager _board;

    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so strokes, weights and
    /// treasures from one case do not reach the next.
    /// </summary>
    public StageEditorBoardTests()
    {
        HeadlessEngine.Create(new EngineOptions { EchoConsole = false });
        _pieces = Match3Assets.LoadPieceConfig();
        var treasures = Match3Assets.LoadTreasures();
        // Wide goes into a new list, which leaves the loaded catalogue's own list unchanged and
        // keeps the shipped treasures at their indices; the tests pick some of them by index.
        var withWide = new TreasureConfigList { treasures = treasures.treasures.Append(Wide).ToList() };
        _board = new TileEditorManager(_pieces, withWide);
    }

    /// <summary>
    /// These three pieces land on different layers: Plain on 1, Cover on 0 and Grass on 2. The
    /// Assert.Same checks need GetEntry to hand back the same instance on each call.
    /// </summary>
    private PieceConfigEntry Plain => _pieces.GetEntry(_pieces.BasicPieces[0]);
    private PieceConfigEntry Cover => _pieces.GetEntry(Match3Constants.CHAIN_ID);
    private PieceConfigEntry Grass => _pieces.GetEntry(Match3Constants.GRASS_LVL_1_ID);

    /// <summary>
    /// The brush stays selected afterwards, and choosing it drops a selected treasure, so a test
    /// that goes on with a treasure must select it again.
    /// </summary>
    private void PaintWith(PieceConfigEntry piece, int x, int y)
    {
        _board.SetCurrentTileBrush(piece);
        _board.Stroke((x, y));
    }

    /// <summary>
    /// The cells go in as one stroke rather than one stroke each. Teleports depend on this, because
    /// a pair is made from the first and last cell of a single stroke.
    /// </summary>
    private void PaintMode(BrushMode mode, params (int, int)[] cells)
    {
        _board.SelectMode(mode);
        _board.Stroke(cells);
    }

    /// <summary>
    /// Each row gives the strokes and then the expected isSpawner and isNoDrinkSpawner. A second
    /// no-drink stroke clears both flags and does not fall back to an ordinary spawner, while a
    /// spawner stroke on a no-drink cell only lifts the restriction.
    /// </summary>
    public static TheoryData<string, BrushMode[], bool, bool> SpawnerCases => new()
    {
        { "spawner on an ordinary cell", new[] { BrushMode.Spawner }, true, false },
        { "spawner twice", new[] { BrushMode.Spawner, BrushMode.Spawner }, false, false },
        { "no-drink on a spawner", new[] { BrushMode.Spawner, BrushMode.NoDrinkSpawner }, true, true },
        { "no-drink twice", new[] { BrushMode.Spawner, BrushMode.NoDrinkSpawner, BrushMode.NoDrinkSpawner }, false, false },
        { "spawner on a no-drink spawner", new[] { BrushMode.NoDrinkSpawner, BrushMode.Spawner }, true, false },
    };

    [Theory]
    [MemberData(nameof(SpawnerCases))]
    public void Spawner_brushes_toggle_and_a_no_drink_spawner_is_always_a_spawner(string why, BrushMode[] strokes, bool spawner, bool noDrink)
    {
        // Each mode is its own stroke on the same cell, since the toggling under test happens
        // between strokes.
        foreach (var mode in strokes) PaintMode(mode, (4, 4));
        var cell = _board.GetGridTile(4, 4);
        // The pairs are compared inside Assert.True so that a failure prints the row's
        // description.
        Assert.True((spawner, noDrink) == (cell.isSpawner, cell.isNoDrinkSpawner), why);
    }

    [Fact]
    public void Forced_empty_and_layer_one_pieces_clear_each_other_other_layers_leave_the_flag()
    {
        var cell = _board.GetGridTile(2, 3);
        PaintWith(Plain, 2, 3);
        // Forcing the cell empty removes the plain piece painted just before, because an empty
        // cell may not hold a layer 1 piece.
        PaintMode(BrushMode.Empty, (2, 3));
        Assert.True(cell.isEmpty);
        Assert.Null(cell.objects[1]);

        // Cover and Grass go to layers 0 and 2, so the flag must survive both; only the layer 1
        // piece that follows lifts it.
        PaintWith(Cover, 2, 3);
        PaintWith(Grass, 2, 3);
        Assert.True(cell.isEmpty);
        PaintWith(Plain, 2, 3);
        Assert.False(cell.isEmpty);
        Assert.Same(Plain, cell.objects[1]);
    }

    [Fact]
    public void Erase_takes_the_topmost_shown_layer_hidden_layers_are_kept_and_the_cell_is_unmarked_when_empty()
    {
        var cell = _board.GetGridTile(5, 5);
        PaintWith(Cover, 5, 5);
        PaintWith(Plain, 5, 5);
        PaintWith(Grass, 5, 5);

        // With layer 0 hidden, the erase passes over Cover and takes Plain from layer 1, the next
        // one down that is shown.
        _board.ToggleLayerVisibility(0);
        // A null brush is the eraser.
        _board.SetCurrentTileBrush(null);
        _board.Stroke((5, 5));
        Assert.Same(Cover, cell.objects[0]);
        Assert.Null(cell.objects[1]);
        Assert.Same(Grass, cell.objects[2]);

        _board.ToggleLayerVisibility(0);
        // One stroke removes one layer, so Cover and Grass need two. The manuallyPlaced mark goes
        // once nothing is left, which makes the cell open to random fill again.
        _board.Stroke((5, 5));
        _board.Stroke((5, 5));
        Assert.All(cell.objects, Assert.Null);
        Assert.False(cell.manuallyPlaced);
    }

    [Fact]
    public void A_focused_layer_fades_other_cells_whose_erase_then_removes_only_the_treasure()
    {
        PaintWith(Plain, 0, 0);
        _board.SelectTreasure(new TreasureTileButton(_board, _board.treasureConfig.knownTreasures[3]));
        _board.Stroke((0, 0));
        Assert.Single(_board.treasuresList);

        // The cell has nothing on layer 2, so focusing there fades it. An erase on a faded cell
        // leaves its pieces alone but still takes the treasure lying over it.
        _board.FocusOnLayer(2);
        var cell = _board.GetGridTile(0, 0);
        Assert.True(cell.isAlpha);
        Assert.Equal(0.3f, cell.LayerAlpha(1));
        _board.SetCurrentTileBrush(null);
        _board.Stroke((0, 0));
        Assert.Same(Plain, cell.objects[1]);
        Assert.Empty(_board.treasuresList);

        // The eraser is still selected, so the same stroke on the unfaded cell now removes the
        // piece.
        _board.UnfocusAll();
        _board.Stroke((0, 0));
        Assert.Null(cell.objects[1]);
    }

    [Fact]
    public void A_selected_treasure_wins_over_the_piece_brush_and_a_brush_choice_drops_the_treasure()
    {
        _board.SetCurrentTileBrush(Plain);
        _board.SelectTreasure(new TreasureTileButton(_board, _board.treasureConfig.knownTreasures[1]));
        _board.Stroke((3, 3));
        // Both a piece and a treasure are selected at this point; an empty layer 1 shows that the
        // stroke went to the treasure alone.
        Assert.Null(_board.GetGridTile(3, 3).objects[1]);
        Assert.Single(_board.treasuresList);

        _board.SetCurrentTileBrush(Plain);
        Assert.Null(_board.currentTreasure);
        _board.Stroke((3, 4));
        Assert.Same(Plain, _board.GetGridTile(3, 4).objects[1]);
    }

    [Fact]
    public void Spotlight_paints_the_bit_of_the_step_and_the_step_stays_in_0_to_1()
    {
        // Two increments end at 1 because the step is held at its upper bound. Step n paints the
        // bit 1 << n, so both masks read 2 after the strokes at step 1.
        _board.IncSpotlightStep();
        _board.IncSpotlightStep();
        Assert.Equal(1, _board.spotlightStep);
        PaintMode(BrushMode.SpotlightVisual, (1, 1));
        PaintMode(BrushMode.SpotlightInput, (1, 1));
        Assert.Equal((2, 2), (_board.GetGridTile(1, 1).isSpotlightVisual, _board.GetGridTile(1, 1).isSpotlightInput));
        _board.DecSpotlightStep();
        _board.DecSpotlightStep();
        Assert.Equal("0", _board.SpotlightStepText);
        PaintMode(BrushMode.SpotlightVisual, (1, 1));
        // Step 0 adds bit 1 to the 2 already there, giving 3: painting one step keeps the bits of
        // the others.
        Assert.Equal(3, _board.GetGridTile(1, 1).isSpotlightVisual);
    }

    // ---- Teleports ----

    private GridTile Cell(int x, int y) => _board.GetGridTile(x, y);

    [Fact]
    public void Teleport_strokes_commit_from_first_to_last_cell_and_a_touch_of_a_pair_removes_it()
    {
        // A stroke of one cell has an entry but no exit, so nothing is committed and the entry
        // mark is taken back.
        PaintMode(BrushMode.Teleport, (0, 0));
        Assert.Empty(_board.TeleportTiles);
        Assert.Equal(TeleportType.None, Cell(0, 0).teleportType);

        // Read before the stroke, because committing a pair moves the board on to its next colour.
        var firstColor = _board.GetTeleportColor();
        PaintMode(BrushMode.Teleport, (1, 1), (2, 2), (3, 3));
        Assert.Equal(Cell(3, 3), Assert.Single(_board.TeleportTiles).Value);
        // The middle cell was only passed over, and it must not keep the mark of an exit.
        Assert.Equal(TeleportType.None, Cell(2, 2).teleportType);
        Assert.Equal((TeleportType.In, TeleportType.Out), (Cell(1, 1).teleportType, Cell(3, 3).teleportType));
        Assert.Equal(firstColor, Cell(1, 1).tileColor);
        Assert.NotEqual(firstColor, _board.GetTeleportColor());

        // Touching the entry dissolves the whole pair: the exit turns white again and the freed
        // colour is the next one handed out.
        PaintMode(BrushMode.Teleport, (1, 1));
        Assert.Empty(_board.TeleportTiles);
        Assert.Equal(EditorColor.White, Cell(3, 3).tileColor);
        Assert.Equal(firstColor, _board.GetTeleportColor());
    }

    [Fact]
    public void Teleport_stroke_back_onto_its_entry_leaves_nothing_but_going_on_to_another_cell_pairs_it()
    {
        // The last cell equals the first, so there is no exit to pair with, and the cell crossed
        // on the way must be unmarked too.
        PaintMode(BrushMode.Teleport, (4, 0), (5, 0), (4, 0));
        Assert.Empty(_board.TeleportTiles);
        Assert.All(_board.tiles, t => Assert.Equal(TeleportType.None, t.teleportType));

        // Coming back over the entry does not end the stroke: (4, 0) stays the entry and the final
        // cell becomes the exit.
        PaintMode(BrushMode.Teleport, (4, 0), (5, 0), (4, 0), (7, 0));
        var pair = Assert.Single(_board.TeleportTiles);
        Assert.Equal((Cell(4, 0), Cell(7, 0)), (pair.Key, pair.Value));
        Assert.Equal(TeleportType.None, Cell(5, 0).teleportType);
    }

    [Fact]
    public void Teleport_colours_run_out_into_random_opaque_colours()
    {
        // The palette holds a single colour, so the first pair uses it up and the second must get
        // one from outside it.
        var board = new TileEditorManager(_pieces, new TreasureConfigList(), new[] { new EditorColor(1, 0, 0) });
        board.SelectMode(BrushMode.Teleport);
        board.Stroke((0, 0), (0, 1));
        board.Stroke((1, 0), (1, 1));
        Assert.Equal(2, board.TeleportTiles.Count);
        var second = board.GetGridTile(1, 0).tileColor;
        Assert.NotEqual(new EditorColor(1, 0, 0), second);
        Assert.InRange(second.R, 0, 1);
    }

    // ---- Treasures ----

    [Theory]
    [InlineData(9, 2, false)]
    [InlineData(8, 2, true)]
    [InlineData(8, 7, true)]
    [InlineData(8, 8, false)]
    public void A_3x2_treasure_fits_only_inside_the_board(int x, int y, bool placed)
    {
        // The stroked cell is the treasure's lowest x and y. At x = 8 it spans columns 8 to 10 and
        // at y = 7 rows 7 and 8, which are the last on the board; starting one further in either
        // direction is refused.
        _board.SelectTreasure(new TreasureTileButton(_board, Wide));
        _board.Stroke((x, y));
        Assert.Equal(placed, _board.treasuresList.Count == 1);
        // The preview is gone after the stroke whether or not the treasure was placed.
        Assert.Null(_board.treasurePlacing);
        if (!placed)
        {
            Assert.All(_board.tiles, t => Assert.Null(t.treasure));
            return;
        }
        var entry = _board.treasuresList[0];
        // The centre is the start cell plus (size - 1) / 2: 8 + 1 = 9 along x and y + 0.5 along y.
        Assert.Equal(new GridPositionF(9, y + 0.5f), entry.center);
        // Positions are listed column by column, and this comparison depends on that order.
        Assert.Equal(new[] { (8, y), (8, y + 1), (9, y), (9, y + 1), (10, y), (10, y + 1) },
            entry.positions.Select(p => ((int)p.x, (int)p.y)));
        Assert.Equal(new GridPositionF(3, 2), entry.dimension);
        Assert.Equal(6, _board.tiles.Count(t => t.treasure == entry));
    }

    [Fact]
    public void Dragging_a_treasure_previews_each_cell_and_places_it_where_released_never_over_another()
    {
        var brush = new TreasureTileButton(_board, _board.treasureConfig.knownTreasures[3]);
        _board.SelectTreasure(brush);
        // The drag is played by hand instead of through Stroke, so that the preview can be read
        // between cells. AddTreasureToStage commits at the last previewed cell.
        _board.SetPainting(true);
        Cell(0, 0).Paint();
        Assert.True(_board.treasurePlacing.valid);
        // This treasure is 2x2, so starting in column 10 it would need column 11, which the board
        // does not have.
        Cell(10, 0).Paint();
        Assert.False(_board.treasurePlacing.valid);
        Cell(2, 2).Paint();
        _board.AddTreasureToStage();
        _board.SetPainting(false);
        Assert.Equal(new GridPositionF(2.5f, 2.5f), Assert.Single(_board.treasuresList).center);

        // The treasure placed at (2, 2) also covers (3, 3), so this one is refused; at (4, 3) the
        // two only touch, which is allowed.
        _board.Stroke((3, 3));
        Assert.Single(_board.treasuresList);
        _board.Stroke((4, 3));
        Assert.Equal(2, _board.treasuresList.Count);
    }

    [Fact]
    public void Erasing_any_covered_cell_removes_the_whole_treasure_and_its_entry()
    {
        _board.SelectTreasure(new TreasureTileButton(_board, _board.treasureConfig.knownTreasures[3]));
        _board.Stroke((6, 6));
        _board.SetCurrentTileBrush(null);
        // The treasure was placed from (6, 6), and (7, 7) is its opposite corner, so the eraser
        // must find it from a cell other than its start.
        _board.Stroke((7, 7));
        Assert.Empty(_board.treasuresList);
        Assert.All(_board.tiles, t => Assert.Null(t.treasure));
    }

    [Fact]
    public void Rotating_swaps_width_and_height_and_four_turns_come_back()
    {
        var brush = new TreasureTileButton(_board, Wide);
        brush.RotateSprite();
        // One turn takes 90 degrees off and wraps, so 0 becomes 270; the next three give 180, 90
        // and 0.
        Assert.Equal((new GridPositionF(2, 3), 270, "2x3"), (brush.GetDimension(), brush.rotation, brush.size));
        for (int i = 0; i < 3; i++) brush.RotateSprite();
        Assert.Equal((new GridPositionF(3, 2), 0), (brush.GetDimension(), brush.rotation));
    }

    // ---- Weights and random fill ----

    [Fact]
    public void Weight_rows_start_at_their_defaults_and_list_only_the_general_bubble()
    {
        var rows = _board.probabilityManager.rows;
        var plain = rows.Single(r => r.tile == Plain);
        // A plain colour starts with weight 50, and its limits cannot be edited; a drink starts at
        // 0 with editable limits, so it stays out of a random fill until given a weight.
        Assert.Equal((50f, "50", "0", "1", false), (plain.weight, plain.WeightInput, plain.limitOnBoard, plain.randomMultiplier, plain.limitsEditable));
        var drink = rows.Single(r => r.tile.id == _pieces.JuiceId);
        Assert.Equal((0f, true), (drink.weight, drink.limitsEditable));
        var bubbles = rows.Where(r => r.tile.isBubble).ToList();
        Assert.Equal(_pieces.generalBubbleId, Assert.Single(bubbles).tile.id);
        Assert.All(rows, r => Assert.Equal(Match3Constants.MATCHABLE_LAYER, r.tile.layer));
        Assert.Equal(50, _board.pieceProbabilities[Plain]);
    }

    [Fact]
    public void Typing_a_weight_moves_the_row_and_the_table_but_text_that_is_no_number_changes_nothing()
    {
        var row = _board.probabilityManager.parameters[Plain];
        row.SetWeightText("12");
        Assert.Equal((12f, 12), (row.weight, _board.pieceProbabilities[Plain]));
        // Text that does not parse leaves the last good weight of 12, whereas empty text counts as
        // zero.
        row.SetWeightText("1x");
        Assert.Equal((12f, 12), (row.weight, _board.pieceProbabilities[Plain]));
        row.SetWeightText("");
        Assert.Equal(0, _board.pieceProbabilities[Plain]);
        // The slider writes back to the text field, so the two inputs show one value.
        row.SetSlider(30);
        Assert.Equal("30", row.WeightInput);
    }

    [Fact]
    public void Random_fill_keeps_painted_cells_and_with_all_weights_zero_leaves_layer_one_empty()
    {
        // Cover sits on layer 0 only, yet it marks the cell as painted, so the fill must leave
        // that cell's layer 1 empty.
        PaintWith(Cover, 0, 0);
        PaintWith(Plain, 1, 0);
        _board.ShuffleGrid();
        var basics = _pieces.BasicPieces;
        Assert.All(_board.tiles.Where(t => !t.manuallyPlaced), t => Assert.Contains(t.objects[1].id, basics));
        Assert.Null(Cell(0, 0).objects[1]);

        foreach (var row in _board.probabilityManager.rows) row.SetSlider(0);
        // The first fill has to clear the pieces of the earlier one; the second runs over cells
        // that are already empty.
        _board.ShuffleGrid();
        _board.ShuffleGrid();
        Assert.All(_board.tiles.Where(t => !t.manuallyPlaced), t => Assert.Null(t.objects[1]));
        Assert.Same(Plain, Cell(1, 0).objects[1]);
    }

    [Fact]
    public void Palette_filters_hide_plain_colours_and_keep_specials_and_obstacles()
    {
        _board.brushPanel.normal = false;
        _board.brushPanel.FilterSpecials();
        var shown = _board.brushPanel.shownBrushes.Select(b => b.tile).ToList();
        Assert.DoesNotContain(Plain, shown);
        Assert.Contains(shown, e => e.special);
        Assert.Contains(Cover, shown);
    }

    [Fact]
    public void Goal_rows_of_automatic_or_uncollectable_pieces_are_locked()
    {
        Assert.All(_board.goalManager.rows, r =>
            Assert.Equal(r.tile.goalType == PieceConfigEntry.PieceGoalType.Default, r.editable));
        // Without a locked row in the catalogue, the check above would pass without testing the
        // locked case.
        Assert.Contains(_board.goalManager.rows, r => !r.editable);
    }

    [Fact]
    public void Clearing_resets_cells_weights_goals_treasures_and_pairs()
    {
        // One change of each kind is made first, so that a reset that skips any of them leaves
        // something to find.
        PaintWith(Plain, 0, 0);
        PaintMode(BrushMode.Spawner, (0, 0));
        PaintMode(BrushMode.Teleport, (2, 0), (2, 4));
        _board.SelectTreasure(new TreasureTileButton(_board, _board.treasureConfig.knownTreasures[1]));
        _board.Stroke((5, 5));
        _board.goalManager.SetCollectPiece(Plain.id, 7);
        _board.probabilityManager.SetProbability(Plain.id, 3);

        _board.ClearGrid();
        Assert.All(_board.tiles, t => Assert.False(t.isSpawner || t.manuallyPlaced || t.treasure != null || t.teleportType != TeleportType.None || t.objects.Any(o => o != null)));
        Assert.Empty(_board.TeleportTiles);
        Assert.Empty(_board.treasuresList);
        Assert.All(_board.goalManager.rows, r => Assert.Equal("0", r.amount));
        Assert.Equal(50, _board.pieceProbabilities[Plain]);
    }
}
