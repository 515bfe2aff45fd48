#if DEBUG
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Tools.QA;
using Xunit;

namespace Lumaris.Tests.Tools.QA;

/// <summary>The in-level QA tools on the rules engine: forced ends, the distance graph's paths and the stage checks.</summary>
public sealed class Match3QAToolsTests : IDisposable
{
    private readonly List<string> _console = new();
    private readonly Match3QATools _tools;

    public Match3QAToolsTests()
    {
        HeadlessEngine.Create();
        Match3Level.ClearCurrent();
        _tools = new Match3QATools { Console = _console.Add, CellPosition = (x, y) => new Vector3(x, y, 2) };
    }

    public void Dispose()
    {
        Match3Level.ClearCurrent();
        GameTime.TimeScale = 1f;
    }

    /// <summary>Every cell present with a colour in a layout without matches; cells listed in <paramref name="walls"/> are walls.</summary>
    private static StageConfig FullStage(int moves = 20, params (int x, int y)[] walls)
    {
        var stage = new StageConfig { numberOfMoves = moves, name = "qa" };
        foreach (int c in new[] { 2, 3, 4, 5 }) stage.piecesProbability.Add(new PieceProbabilityEntry(c, 25));
        for (int x = 0; x < Match3Constants.BOARD_WIDTH; x++)
            for (int y = 0; y < Match3Constants.BOARD_HEIGHT; y++)
            {
                var tile = new TileEntry(x, y);
                if (walls.Contains((x, y))) tile.piecesId[1] = Match3Constants.WALL;
                else tile.piecesId[1] = (x + 2 * y) % 4 + 2;
                if (y == 0) tile.isSpawner = true;
                stage.gridTiles.Add(tile);
            }
        stage.collectGoals.Add(new GoalCollectPieceEntry(2, 50));
        return stage;
    }

    [Fact]
    public void APathRequestedBeforeTheGraphRunsSaysSo()
    {
        _tools.QAShowShortestPath();
        Assert.Equal(new[] { Match3QATools.NO_GRAPH }, _console);
        Assert.Empty(_tools.Lines);
    }

    [Theory]
    [InlineData("0", "1", "11", "9", "Invalid values: from (-1,0) to (10,8)!")]
    [InlineData("1", "1", "12", "9", "Invalid values: from (0,0) to (11,8)!")]
    [InlineData("1", "10", "11", "9", "Invalid values: from (0,9) to (10,8)!")]
    [InlineData("x", "1", "11", "9", "Invalid values: from (-1,0) to (10,8)!")]
    public void OutOfRangeEndsLogTheirZeroBasedValues(string xFrom, string yFrom, string xTo, string yTo, string message)
    {
        _tools.UseGraph(new Match3BoardGraph(FullStage(), true, ""));
        (_tools.XFromField, _tools.YFromField, _tools.XToField, _tools.YToField) = (xFrom, yFrom, xTo, yTo);

        _tools.QAShowShortestPath();

        Assert.Equal(new[] { message }, _console);
        Assert.Empty(_tools.Lines);
    }

    [Fact]
    public void TheCornersAreValidAndThePathIsDrawnCellByCell()
    {
        var graph = new Match3BoardGraph(FullStage(), true, "");
        _tools.UseGraph(graph);
        (_tools.XFromField, _tools.YFromField, _tools.XToField, _tools.YToField) = ("1", "1", "11", "9");

        _tools.QAShowShortestPath();

        var path = graph.GetPathTiles(0, 0, 10, 8);
        Assert.NotNull(path);
        // Two outlined cells (four edges each), then one line per step of the path.
        Assert.Equal(8 + path.Count - 1, _tools.Lines.Count);
        Assert.All(_tools.Lines.Take(4), l => Assert.Equal(Match3QATools.FromColor, l.Color));
        Assert.All(_tools.Lines.Skip(4).Take(4), l => Assert.Equal(Match3QATools.ToColor, l.Color));
        Assert.Equal(new Vector3(-0.5f, -0.5f, 2), _tools.Lines[0].From);
        Assert.Equal(new Vector3(10.5f, 8.5f, 2), _tools.Lines[6].From);
        Assert.All(_tools.Lines.Skip(8), l => Assert.Equal(Match3QATools.PathColor, l.Color));
        Assert.Equal(new Vector3(10, 8, 2), _tools.Lines[^1].To);
        Assert.Equal(path.Count - 1, _console.Count);
        Assert.Equal("0 0", _console[0]);
        // The lines last 10 seconds.
        _tools.ExpireLines(GameTime.TimeAsDouble + 9.9);
        Assert.NotEmpty(_tools.Lines);
        _tools.ExpireLines(GameTime.TimeAsDouble + 10);
        Assert.Empty(_tools.Lines);
    }

    [Fact]
    public void AnUnreachableEndLogsThatThereIsNoPath()
    {
        _tools.UseGraph(new Match3BoardGraph(FullStage(20, (10, 8)), true, ""));
        (_tools.XFromField, _tools.YFromField, _tools.XToField, _tools.YToField) = ("1", "1", "11", "9");

        _tools.QAShowShortestPath();

        Assert.Equal(new[] { "Inexistent path between (0,0) to (10,8)!" }, _console);
    }

    [Fact]
    public void WeightFieldsThatParseAreStoredAndOthersGiveOne()
    {
        Prefs.SetFloat(Match3BoardGraph.QA_VERTICAL_WEIGHT_KEY, 7f);

        Assert.Equal(2.5f, Match3QATools.WriteWeightInput(Match3BoardGraph.QA_HORIZONTAL_WEIGHT_KEY, "2.5"));
        Assert.Equal(1f, Match3QATools.WriteWeightInput(Match3BoardGraph.QA_VERTICAL_WEIGHT_KEY, "two"));

        Assert.Equal(2.5f, Prefs.GetFloat(Match3BoardGraph.QA_HORIZONTAL_WEIGHT_KEY));
        Assert.Equal(7f, Prefs.GetFloat(Match3BoardGraph.QA_VERTICAL_WEIGHT_KEY));
    }

    private (Match3Controller controller, HeadlessPresenter presenter, List<string> ends) Level(int moves)
    {
        var presenter = new HeadlessPresenter { Record = false };
        var level = new Match3Level(3);
        var controller = new Match3Controller(level, Match3Services.InMemory(), presenter.Presentation, FullStage(moves));
        presenter.Attach(controller);
        var ends = new List<string>();
        controller.OnOutOfMoves += () => ends.Add("out of moves");
        controller.OnPreEndGameWin += () => ends.Add("goals reached");
        controller.OnEndGameWin += () => ends.Add("won");
        controller.Init();
        Assert.True(presenter.Run());
        return (controller, presenter, ends);
    }

    [Fact]
    public void LosingALevelWithMovesLeftEndsItOutOfMoves()
    {
        var (controller, presenter, ends) = Level(20);
        Assert.Equal(20, controller.MoveCounter);
        Assert.Empty(ends);

        _tools.LoseStage();
        presenter.Run();

        Assert.Equal(0, controller.MoveCounter);
        Assert.Contains("out of moves", ends);
        Assert.DoesNotContain("won", ends);
        Assert.All(Match3Level.Current.Goals.CollectGoals, g => Assert.Equal(0, g.collected));
    }

    [Fact]
    public void WinningALevelReachesEveryGoal()
    {
        var (controller, presenter, ends) = Level(20);

        _tools.WinStage();
        presenter.Run();

        Assert.Equal(new[] { "goals reached", "won" }, ends);
        Assert.All(Match3Level.Current.Goals.CollectGoals, g => Assert.Equal(g.goal, g.collected));
    }

    [Fact]
    public void TheGameSpeedSetsTheEngineAndTheLevelThatItsUnpauseRestores()
    {
        var (controller, _, _) = Level(20);

        _tools.SetTimescale(2f);
        controller.Pause();
        controller.Unpause();

        Assert.Equal(2f, GameTime.TimeScale);
        Assert.Equal(2f, controller.Presentation.Host.TimeScale);
    }

    [Theory]
    [InlineData(31, "true", "false", "false")]
    [InlineData(33, "true", "false", "false")]
    [InlineData(35, "true", "false", "false")]
    [InlineData(30, "false", "false", "false")]
    [InlineData(36, "false", "false", "false")]
    [InlineData(38, "false", "true", "false")]
    [InlineData(9, "false", "false", "true")]
    public void ObstacleIdsAreReported(int id, string box, string coconut, string rope)
    {
        var stage = FullStage();
        stage.gridTiles[40].piecesId[0] = id;

        StageDebugTools.VerifyStageObstacles(stage, out string teleport, out string boxText, out string ropeText, out string coconutText, out string bubble);

        Assert.Equal((box, coconut, rope), (boxText, coconutText, ropeText));
        Assert.Equal(("false", "false"), (teleport, bubble));
    }

    [Fact]
    public void ABubbleSpawnerInTheFirstCellAndATeleportPairAreReported()
    {
        var stage = FullStage();
        stage.gridTiles[0].isBubbleSpawner = true;
        stage.teleportEntries = new List<TeleportEntry> { new() };

        StageDebugTools.VerifyStageObstacles(stage, out string teleport, out _, out _, out _, out string bubble);

        Assert.Equal(("true", "true"), (teleport, bubble));
    }
}
#endif
