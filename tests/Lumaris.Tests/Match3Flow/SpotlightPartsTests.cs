/*
 * Checks the view side of the tutorial spotlight: the masks, arrow and text box, the touch
 * blockers over the cells, and the spotlight installed on a running level. The part tests build a
 * component on a bare scene object, give it a cell-to-position function and a small stage, and
 * read its state back. The level test wires the real pieces together and follows one step change
 * from the swap event to the freed board. Tile flags are bit masks in which bit n belongs to step
 * n, so the value 1 means step 0 only.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using Xunit;

namespace Lumaris.Tests.Match3Flow;

public class SpotlightPartsTests : FlowFixture
{
    /// <summary>
    /// Rows count downwards while world y goes up, so cell (2, 3) lies at (2, -3, 0).
    /// </summary>
    private static Vector3? Cell(int x, int y) => new Vector3(x, -y, 0);

    private static StageConfig Stage(params TileEntry[] tiles) => new() { gridTiles = tiles.ToList() };

    private SpotlightVisual Visual()
    {
        var visual = new SceneObject("Spotlight").AddComponent<SpotlightVisual>();
        visual.CellPosition = Cell;
        visual.SpotlightWorldArrow = new SceneObject("Arrow");
        visual.TutorialBoxRoot = new SceneObject("Box");
        return visual;
    }

    [Fact]
    public void OneLitCellThatIsNoInputGetsTheArrowAboveItAndTwoHideIt()
    {
        SpotlightVisual visual = Visual();
        // Both tiles are lit in step 0, which gives two masks, but (4, 3) also takes input. That
        // leaves (2, 3) as the one lit cell without input, and the arrow goes there.
        Assert.True(visual.AddTileMasks(Stage(new TileEntry(2, 3) { isSpotlightVisual = 1 }, new TileEntry(4, 3) { isSpotlightVisual = 1, isSpotlightInput = 1 }), 0));
        Assert.True(visual.ArrowShown);
        // The arrow sits 0.8 above the cell centre, here at y = -2.2, and at z = -9.
        Assert.Equal(new Vector3(2, -3 + 0.8f, -9), visual.ArrowPosition);
        Assert.True(visual.SpotlightWorldArrow.ActiveSelf);
        Assert.True(visual.FadeShown);
        Assert.Equal(2, visual.tileMasks.Count);

        // Without the input flag on (4, 3) two cells qualify, so the arrow has no single target
        // and must be switched off again.
        Assert.True(visual.AddTileMasks(Stage(new TileEntry(2, 3) { isSpotlightVisual = 1 }, new TileEntry(4, 3) { isSpotlightVisual = 1 }), 0));
        Assert.False(visual.ArrowShown);
        Assert.False(visual.SpotlightWorldArrow.ActiveSelf);

        // Step 1 reads bit 1, which is clear in the value 1. Nothing is lit, and the result is
        // false.
        Assert.False(visual.AddTileMasks(Stage(new TileEntry(2, 3) { isSpotlightVisual = 1 }), 1));
    }

    [Fact]
    public void StepPastTheExplanationsHidesTheBox()
    {
        SpotlightVisual visual = Visual();
        var step0 = new SceneObject("match3Basic0");
        var step1 = new SceneObject("match3Basic1");
        visual.tutorialTexts[Match3TutorialPopup.TutorialType.match3Basic] = new[] { step0, step1 };

        // The step is the index into the type's texts: 1 shows the second text and hides the
        // first, while 2 is past the end of the array and closes the box.
        visual.ShowTutorialBox(Match3TutorialPopup.TutorialType.match3Basic, 1);
        Assert.True(visual.BoxShown);
        Assert.Same(step1, visual.ShownText);
        Assert.False(step0.ActiveSelf);

        visual.ShowTutorialBox(Match3TutorialPopup.TutorialType.match3Basic, 2);
        Assert.False(visual.BoxShown);
        Assert.False(visual.TutorialBoxRoot.ActiveSelf);

        // A type without a box changes nothing.
        visual.ShowTutorialBox(Match3TutorialPopup.TutorialType.match3Basic, 0);
        // No texts are registered for drink, so the box opened by the call before must stay open.
        visual.ShowTutorialBox(Match3TutorialPopup.TutorialType.drink, 5);
        Assert.True(visual.BoxShown);
    }

    [Fact]
    public void BlockersCoverEveryCellAndTheLitNonInputCellsGoUnderTheUnlockRoot()
    {
        var input = new SceneObject("Input").AddComponent<SpotlightInput>();
        input.CellPosition = Cell;
        Assert.True(input.LockMatch3Input(Stage(new TileEntry(2, 3) { isSpotlightVisual = 1 }, new TileEntry(4, 3) { isSpotlightVisual = 1, isSpotlightInput = 1 }), 0));
        // Only (2, 3) is lit without being input. Its blocker is named after x and then y, hence
        // "23".
        Assert.Equal(1, input.UnlockColliderRoot.Transform.ChildCount);
        Assert.Equal("TouchBlocker_23", input.UnlockColliderRoot.Transform.GetChild(0).SceneObject.Name);
        // The board has 11 x 9 = 99 cells; one blocker is under the unlock root, so 98 remain
        // here.
        Assert.Equal(11 * 9 - 1, input.LockColliderRoot.Transform.ChildCount);

        // The partial unlock only switches the unlock root off, so the full lock can bring the
        // same blockers back without a rebuild.
        input.PartialMatch3Unlock();
        Assert.False(input.UnlockColliderRoot.ActiveSelf);
        input.FullMatch3Lock();
        Assert.True(input.UnlockColliderRoot.ActiveSelf);

        // A stage with no lit tile gives false, and the blockers of the earlier call must be gone
        // as well.
        Assert.False(input.LockMatch3Input(Stage(new TileEntry(2, 3)), 0));
        Assert.Equal(0, input.LockColliderRoot.Transform.ChildCount);
    }
}

public class LevelSpotlightTests : LevelFlowFixture
{
    public LevelSpotlightTests() : base(false) { }

    [Fact]
    public void TutorialLevelKeepsSwapsOnTheLitCellsAndMovesOnAfterEachSwap()
    {
        StageConfig stage = Match3Assets.LoadStage("TestResources/Test_Basic");
        // Step 0 lights the bottom row, step 1 nothing (the guided mode then ends).
        foreach (TileEntry tile in stage.gridTiles) tile.isSpotlightVisual = tile.isSpotlightInput = 0;
        // Row 8 is the bottom row. Columns without a tile entry get one, so that all 11 cells are
        // lit and take input.
        for (int x = 0; x < 11; x++)
        {
            TileEntry tile = stage.gridTiles.FirstOrDefault(t => t.x == x && t.y == 8);
            if (tile == null) stage.gridTiles.Add(tile = new TileEntry(x, 8));
            tile.isSpotlightVisual = 1;
            tile.isSpotlightInput = 1;
        }

        // The fixed seed gives the same board on each run.
        var level = new HeadlessLevel(stage, seed: 4);
        Assert.Equal(LevelOutcome.Running, level.Start());
        var root = new SceneObject("Match3Root");
        Match3ScreenFlowController flow = LevelFlowInstaller.Install(root, level.Controller, null);
        flow.Environment = Env;
        // The spotlight is installed after the level has started, so it has to begin from the
        // stage that is already loaded.
        Match3Spotlight spot = LevelSpotlightInstaller.Install(root, level.Controller, flow,
            new Match3TutorialRemoteConfig { isSpotlightEnabled = "true" }, (x, y) => new System.Numerics.Vector3(x, -y, 0));

        Assert.True(spot.IsActive);
        Assert.Same(spot, level.Board.CanSwapExtension);
        Assert.False(level.Swap(new GridPosition(3, 2), Direction.Right));
        // The piece carries the id the board really has at that cell, so the refusal comes from
        // the unlit cell and not from a wrong id.
        Assert.False(level.Board.CanSelectPiece(new Piece(3, 2, level.Board.GetPieceIdAtPosition(3, 2, Match3Constants.MATCHABLE_LAYER))));
        Assert.True(level.Board.CanSelectPiece(new Piece(3, 8, level.Board.GetPieceIdAtPosition(3, 8, Match3Constants.MATCHABLE_LAYER))));

        // A played swap moves to step 1, which lights nothing: the board is free again.
        level.Controller.Presentation.Events.DispatchByType<Match3SwapEvent>();
        // Dispatching the swap event is enough to advance the step; no pieces are moved here.
        Assert.False(spot.IsActive);
        Assert.Null(level.Board.CanSwapExtension);
    }
}
