using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Tools.Editor;
using Xunit;

namespace Lumaris.Tests.Tools;

/// <summary>The automatic player's score terms and its visual mode on a live level controller.</summary>
public sealed class AutomaticPlayerVisualTests : IDisposable
{
    private readonly PieceConfig _pieces;

    public AutomaticPlayerVisualTests()
    {
        HeadlessEngine.Create(new EngineOptions { EchoConsole = false });
        _pieces = Match3Assets.LoadPieceConfig();
    }

    public void Dispose()
    {
        Lumaris.Framework.FrameworkConsole.Sink = null;
        Match3Level.ClearCurrent();
    }

    [Fact]
    public void Box_grass_and_chain_terms_count_each_cell()
    {
        int box = 0, grass = 0, chain = 0;
        var boxEntry = _pieces.GetEntry(Match3Constants.BOX_LVL_1_ID);
        AIMatch3Controller.UpdateBoxScore(ref box, boxEntry);
        AIMatch3Controller.UpdateBoxScore(ref box, _pieces.GetEntry(_pieces.BasicPieces[0]));
        Assert.Equal(-Match3Constants.BOX_LVL_1_ID, box);
        AIMatch3Controller.UpdateGrassScore(ref grass, _pieces, Match3Constants.GRASS_LVL_2_ID);
        Assert.Equal(-2, grass);
        AIMatch3Controller.UpdateGrassScore(ref grass, _pieces, Match3Constants.GRASS_LVL_1_ID);
        AIMatch3Controller.UpdateGrassScore(ref grass, _pieces, -1);
        Assert.Equal(-3, grass);
        AIMatch3Controller.UpdateChainScore(ref chain, Match3Constants.CHAIN_ID);
        AIMatch3Controller.UpdateChainScore(ref chain, -1);
        Assert.Equal(-1, chain);
    }

    [Theory]
    [InlineData(5, 0, -4)] // a bubble in row 5, the column's bubble exit in row 0
    [InlineData(5, 5, -9)] // a bubble on the bubble exit itself
    [InlineData(5, 6, 0)]  // the exit below the bubble does not count
    [InlineData(5, -1, 0)] // no exit in the column
    public void A_bubble_counts_by_its_distance_to_the_exit_above(int bubbleRow, int exitRow, int expected)
    {
        var state = new Match3GameState();
        state.Capture(LevelOn("Stage_001").Level.Board, Match3Level.Current.Goals, false);
        for (int y = 0; y < Match3Constants.BOARD_HEIGHT; y++) state.tiles[3, y].isBubbleVanishTile = y == exitRow;
        int bubble = 0;
        AIMatch3Controller.UpdateBubbleScore(ref bubble, state, 3, bubbleRow);
        Assert.Equal(expected, bubble);
    }

    private static Match3Controller LevelOn(string stageName)
    {
        var stage = BatchRuns.CatalogueStage(stageName);
        var controller = new Match3Controller(new Match3Level(7), Match3Services.InMemory(), new Match3Presentation(), stage);
        controller.Init();
        Assert.True(controller.IsLoaded);
        return controller;
    }

    [Fact]
    public void The_visual_mode_binds_the_live_level_then_plays_each_move_through_its_controller()
    {
        var controller = LevelOn("Stage_002");
        var ai = AIMatch3Controller.ForVisualBoard(controller, 20, 20);
        int moves = controller.MoveCounter;

        ai.PlayOnVisualBoard();
        // The first call only binds (and asks the level for a settle check).
        Assert.True(ai.playingOnVisualBoard);
        Assert.Same(controller.Level.Board, ai.Board);
        Assert.Equal(0, ai.visualMoves);

        for (int i = 0; i < 3; i++)
        {
            ai.PlayOnVisualBoard();
            controller.CheckAllBoard();
        }
        Assert.Equal(3, ai.visualMoves);
        // The level spends its own moves; the automatic player's counter stays.
        Assert.Equal(moves - 3, controller.MoveCounter);
        Assert.Equal(moves, ai.moveCounter);
        // The level's win handler is attached again after every simulation.
        ai.StopOnVisualBoard();
        Assert.False(ai.playingOnVisualBoard);
    }

    [Fact]
    public void The_visual_mode_stops_following_a_level_without_moves()
    {
        var controller = LevelOn("Stage_001");
        var ai = AIMatch3Controller.ForVisualBoard(controller, 20, 20);
        ai.PlayOnVisualBoard();
        controller.MoveCounter = 0;
        ai.PlayOnVisualBoard();
        Assert.Equal((0, false), (ai.visualMoves, ai.playingOnVisualBoard));
    }
}
