/*
 * Checks that stage files with out-of-range counts are refused and what the callers do next.
 * Counts supplies triples of JSON text: one at the edge, one outside it, and the start of the
 * expected message; the theory runs them through the throwing reader and then the one that answers
 * null. The second test sends an oversized file through the named-stage loader from a temporary
 * folder. The third skips JSON and plays a stage built in code, since the range belongs to the
 * reader and not to the level.
 */
using Lumaris.Match3;
using Match3.Tests.Turn;

namespace Match3.Tests;

/// <summary>
/// The stage loader's ranges for every count the level sizes its records by: a file outside them is refused with
/// the member and the range named, a file at the edge reads; a refused designer's file falls back to the stage
/// asset; a level of more moves than the statistics reserve starts and records every move.
/// </summary>
public class StageLimitsTests
{
    /// <summary>
    /// Puts commas only between items, so the result fits between JSON brackets; a count of zero
    /// gives an empty array.
    /// </summary>
    private static string Repeat(string item, int count) => string.Join(",", Enumerable.Repeat(item, count));

    private const string Teleport = "{\"teleportIn\":{\"x\":1,\"y\":1},\"teleportOut\":{\"x\":1,\"y\":2}}";
    private const string Position = "{\"x\":1,\"y\":1}";

    /// <summary>(the file at the largest count read, the same over it, what the refusal names).</summary>
    public static IEnumerable<object[]> Counts()
    {
        int cells = Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT;
        // Builds both texts from one template, at max and at max + 1, so a case follows its
        // constant when the limit changes. With a limit of 999 moves the pair is 999 and 1000.
        object[] Case(Func<int, string> file, int max, string what) => new object[] { file(max), file(max + 1), what };
        yield return Case(n => "{\"numberOfMoves\":" + n + "}", StageConfig.MAX_MOVES, "numberOfMoves " + (StageConfig.MAX_MOVES + 1));
        // The lower edge, 0, is paired with the largest int, which still parses as a number, so
        // the refusal has to come from the range check.
        yield return new object[] { "{\"numberOfMoves\":0}", "{\"numberOfMoves\":2147483647}", "numberOfMoves 2147483647" };
        yield return new object[] { "{\"numberOfMoves\":1}", "{\"numberOfMoves\":-1}", "numberOfMoves -1" };
        yield return Case(n => "{\"gridTiles\":[" + Repeat("{\"x\":1,\"y\":1,\"piecesId\":[-1,2,-1,-1]}", n) + "]}", StageConfig.MAX_LISTED_CELLS, "a gridTiles count of");
        yield return Case(n => "{\"piecesProbability\":[" + Repeat("{\"pieceId\":2,\"probability\":1}", n) + "]}", StageConfig.MAX_PIECE_WEIGHTS, "a piecesProbability count of");
        // Here n is a value inside a single entry, not a list length, and the message must name
        // the piece as well.
        yield return Case(n => "{\"piecesProbability\":[{\"pieceId\":39,\"probability\":1,\"limitOnBoard\":" + n + "}]}", cells, "a limitOnBoard of piece 39 of");
        yield return Case(n => "{\"collectGoals\":[" + Repeat("{\"pieceId\":2,\"amount\":1}", n) + "]}", StageConfig.MAX_GOALS, "a collectGoals count of");
        yield return Case(n => "{\"collectGoals\":[{\"pieceId\":39,\"amount\":" + n + "}]}", StageConfig.MAX_GOAL_AMOUNT, "a goal amount of piece 39 of");
        // Zero is a readable goal amount; only a negative one is refused. Case can't express this
        // lower edge because it always steps upwards.
        yield return new object[] { "{\"collectGoals\":[{\"pieceId\":39,\"amount\":0}]}", "{\"collectGoals\":[{\"pieceId\":39,\"amount\":-4}]}", "a goal amount of piece 39 of -4" };
        yield return Case(n => "{\"collectTreasures\":[" + Repeat("{\"treasureConfigId\":1}", n) + "]}", cells, "a collectTreasures count of");
        yield return Case(n => "{\"collectTreasures\":[{\"positions\":[" + Repeat(Position, n) + "]}]}", cells, "a position count of treasure 0 of");
        yield return Case(n => "{\"teleportEntries\":[" + Repeat(Teleport, n) + "]}", cells, "a teleportEntries count of");
    }

    [Theory]
    [MemberData(nameof(Counts))]
    public void ACountOutsideItsRangeIsRefusedByNameAndTheEdgeReads(string edge, string over, string what)
    {
        Assert.NotNull(StageConfig.FromJson(edge, "edge"));
        // Throws accepts exactly InvalidDataException; a derived or different exception type fails
        // the test.
        var e = Assert.Throws<InvalidDataException>(() => StageConfig.FromJson(over, "over"));
        // Only the start is compared, because for most cases the expected text stops at "of",
        // before the actual number.
        Assert.StartsWith("StageConfig: stage 'over' has " + what, e.Message);
        // Anchored at the end, so the message must close with the allowed range; the lower bound
        // may be negative.
        Assert.Matches(@"outside -?\d+\.\.\d+$", e.Message);
        // The game's readers answer null and log it.
        using var log = new LogCapture();
        Assert.Null(StageConfig.TryFromJson(over, "over"));
        Assert.True(log.Any("StageConfig: stage 'over' has " + what));
    }

    [Fact]
    public void ADesignersStageFileOutOfRangeFallsBackToTheShippedStageOfItsName()
    {
        // The Guid gives each run its own folder, so runs side by side can't read or delete each
        // other's files.
        string persistent = Path.Combine(Path.GetTempPath(), "lumaris-stage-limits-" + Guid.NewGuid().ToString("N"));
        string stages = Path.Combine(persistent, StageSources.STAGES_FOLDER);
        Directory.CreateDirectory(stages);
        try
        {
            var shipped = Match3Assets.LoadStage(Lumaris.Framework.Utils.MergePath(Match3Constants.STAGES_CONFIG_RELATIVE_PATH, "Stage_001"));
            Assert.NotNull(shipped);
            var huge = StageConfig.FromJson(shipped.ToJson(), "Stage_001");
            // The replacement matches the exact spacing ToJson writes after the colon. If that
            // format changed, Replace would silently alter nothing, which the next assertion
            // catches.
            string text = huge.ToJson().Replace("\"numberOfMoves\": " + shipped.numberOfMoves, "\"numberOfMoves\": 2147483647");
            Assert.Contains("2147483647", text);
            File.WriteAllText(Path.Combine(stages, "Stage_001.json"), text);
            var services = Match3Services.InMemory();
            services.DebugTools = () => true;
            services.PersistentDataPath = () => persistent;
            using var log = new LogCapture();
            var stage = StageSources.LoadNamedStage("Stage_001", services);
            // Equal move counts show that the stage in use is the shipped one and not the
            // oversized file.
            Assert.Equal(shipped.numberOfMoves, stage.numberOfMoves);
            Assert.True(log.Any("StageConfig: stage 'Stage_001' has numberOfMoves 2147483647, outside 0..999"));
            Assert.True(log.Any("Match3Controller: stage file"));
        }
        finally
        {
            Directory.Delete(persistent, recursive: true);
        }
    }

    [Fact]
    public void ALevelOfMoreMovesThanTheReserveStartsAndRecordsEveryMove()
    {
        // A stage made in code (the automatic player's long runs) is not bound by the file's range.
        var level = TurnFixtures.Level(TurnFixtures.Stage(moves: int.MaxValue, goalAmount: 5000), seed: 5);
        Assert.Equal(LevelOutcome.Running, level.Start());
        var statistics = level.Level.Statistics;
        // Must be read before any swap, as the list grows while moves are recorded. It shows that
        // the reserve is capped rather than sized from int.MaxValue moves.
        Assert.InRange(statistics.doubleFruitMoves.Capacity, 1, Match3Statistics.RESERVED_MOVES);
        var choices = new Lumaris.Engine.RandomStream(2);
        // Twenty moves past the cap force the list to grow beyond what was reserved.
        int moves = Match3Statistics.RESERVED_MOVES + 20;
        // Swaps are drawn from the current hints with a fixed seed. The loop also ends if the
        // level does, and the Running check after it then fails.
        for (int i = 0; i < moves && level.Outcome == LevelOutcome.Running; i++)
            Assert.True(level.Swap(level.Presenter.Hints[choices.Range(0, level.Presenter.Hints.Count)]));
        Assert.Equal(LevelOutcome.Running, level.Outcome);
        Assert.Equal(moves, statistics.doubleFruitMoves.Count);
        Assert.Equal(moves, statistics.missingFruitMoves.Count);
    }
}
