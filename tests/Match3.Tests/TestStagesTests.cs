/*
 * Loads each bundled test stage, builds its board and checks that the mechanic it is named after
 * is really there. StageNames drives both tests, and ShowsItsMechanic picks the check by name, so
 * a stage added to the list also needs its own arm there or it fails. Dispose clears the current
 * level after each case, because that is static state that would otherwise reach the next test.
 */
using Lumaris.Match3;

namespace Match3.Tests;

public class TestStagesTests : IDisposable
{
    public void Dispose() => Match3Level.ClearCurrent();

    private const string Folder = Match3Constants.TEST_STAGES;

    private static readonly string[] StageNames =
    {
        "Test_Basic", "Test_Walls", "Test_Chains", "Test_Boxes", "Test_Grass", "Test_Treasures", "Test_Teleports",
        "Test_Bubbles", "Test_Drinks", "Test_Spawners", "Test_Coconuts", "Test_Twigs", "Test_Pearls", "Test_Specials",
        "Test_Balancing",
    };

    /// <summary>
    /// Builds a new set on each read, with one theory case per name.
    /// </summary>
    public static TheoryData<string> Names => new(StageNames);

    /// <summary>What each stage is there to show, checked on its loaded board.</summary>
    private static bool ShowsItsMechanic(string name, StageConfig stage, LogicalBoard board)
    {
        // Scans a board of 11 by 9 cells and stops at the first hit. The rule also sees -1 for an
        // empty layer, which the Test_Specials check relies on.
        bool AnyLayer(int layer, Func<int, bool> rule)
        {
            for (int x = 0; x < 11; x++)
                for (int y = 0; y < 9; y++)
                    if (rule(board.GetPieceIdAtPosition(x, y, layer))) return true;
            return false;
        }
        // Range(31, 5) means five ids starting at 31, so Test_Boxes needs all of 31 to 35
        // somewhere on the board. An unlisted name gives false rather than passing unnoticed.
        return name switch
        {
            "Test_Basic" => stage.collectGoals.Count > 0 && board.spawnerPoints.Count == 11,
            "Test_Walls" => AnyLayer(1, id => id == Match3Constants.WALL),
            "Test_Chains" => AnyLayer(0, id => id == Match3Constants.CHAIN_ID),
            "Test_Boxes" => Enumerable.Range(31, 5).All(box => AnyLayer(0, id => id == box)),
            "Test_Grass" => AnyLayer(2, id => id == 11) && AnyLayer(2, id => id == 36),
            "Test_Treasures" => board.GetTreasures().Count == 3 && board.GetTreasuresMap().Count == 7 && board.GetTreasureGoalStatus().goal == 7,
            "Test_Teleports" => stage.teleportEntries is { Count: > 0 },
            "Test_Bubbles" => board.bubbleSpawnerPoints.Count > 0 && board.bubbleVanishPoints.Count > 0 && board.GetBubblePiecesInBoard().Count == 1,
            "Test_Drinks" => board.vanishPoints.Count > 0 && board.GetPieceCount(39) == 1,
            "Test_Spawners" => board.spawnerPoints.Count == 7 && stage.fullGridTiles.Any(t => t.isNoDrinkSpawner),
            "Test_Coconuts" => AnyLayer(1, id => id == Match3Constants.COCONUT_ID),
            "Test_Twigs" => board.MultiLevelStatisticsHelper.TwigGoals > 0,
            "Test_Pearls" => board.MultiLevelStatisticsHelper.PearlGoals == 8,
            "Test_Specials" => board.GetSpecialPiecesInBoard().Count == 3 && AnyLayer(1, id => id == -1),
            "Test_Balancing" => stage.HasDoubleFruit() && stage.HasMissingFruit(),
            _ => false,
        };
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void TestStageLoadsCleanlyAndShowsItsMechanic(string name)
    {
        var pieces = Fixtures.Pieces();
        var stage = Match3Assets.LoadStage(Folder + name);
        Assert.NotNull(stage);
        Assert.Equal(name, stage.name);
        // Opened after the stage is loaded, so the empty-log check covers only what building the
        // board writes.
        using var log = new LogCapture();
        var board = Fixtures.Board(stage, pieces);
        Assert.Empty(log.Records);
        Assert.True(ShowsItsMechanic(name, stage, board), name);
        // A stage must not start with a match already on the board.
        Assert.False(board.GetMatchChecker().FindMatches(new List<Match>(), true));

        // Writing the stage to JSON and reading it back must leave its config id unchanged.
        var again = StageConfig.FromJson(stage.ToJson(), name);
        Assert.Equal(stage.GetGameLevelConfigId(false), again.GetGameLevelConfigId(false));
    }

    [Fact]
    public void TestStagesHaveDistinctIds()
    {
        var ids = StageNames.Select(n => Match3Assets.LoadStage(Folder + n).GetGameLevelConfigId(false)).ToList();
        // Two stages sharing an id would make the distinct count smaller than the total.
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }
}
