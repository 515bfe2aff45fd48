/*
 * Checks the text and numbers that the automatic player's reporting code produces: the CSV row per
 * attempt, the readable run summary, the aggregated batch row, and the batch files that are saved
 * and loaded again. The tests build small attempt outputs and run settings by hand through the
 * private factories, so no game is played here. Files go below a folder of the test's own, which
 * Dispose removes. Several expected rows are written out in full, so a change of a column, its
 * order or its number format has to be made here too.
 */
using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Tools.Editor;
using Xunit;

namespace Lumaris.Tests.Tools;

/// <summary>The per-stage report, the run summary, the batch summary and report, and the saved batches.</summary>
public sealed class AutomaticPlayerReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each one its own folder and the
    /// numbered report names start at 0 every time. Nothing creates the folder here, which is why
    /// Dispose looks for it first.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "autoplay-reports-" + Guid.NewGuid().ToString("N"));

    public AutomaticPlayerReportTests() => HeadlessEngine.Create(new EngineOptions { EchoConsole = false });

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    private static StageConfig Stage(string name, int moves) => new() { name = name, numberOfMoves = moves };

    private static AutomaticPlayerOutput Output(bool won, int moves, params (double goal, double collected)[] goals) => new()
    {
        won = won,
        moves = moves,
        goals = goals.Select((g, i) => new GoalStatus("goal" + i, g.goal, g.collected, i)).ToList(),
    };

    /// <summary>
    /// The batch win rate is divided by NumberOfAttempts, so a test that reads the rate has to pass
    /// the count of the outputs it aggregates.
    /// </summary>
    private static RunSettings Settings(StageConfig stage, int attempts = 10, bool moreMoves = false) => new()
    {
        StageToTest = stage,
        NumberOfMovesToTest = stage.numberOfMoves,
        NumberOfAttempts = attempts,
        Intelligence = 0.5f,
        UseMoreMoves = moreMoves,
        PlayerProfile = new AutomaticPlayerProfile { name = "Generalist" },
    };

    [Fact]
    public void TheStageReportHasTheHeaderOnceAndOneRowOfTwentyOneValuesPerAttempt()
    {
        var settings = Settings(Stage("Stage_x", 20));
        settings.EnableDoubleFruit = true;
        settings.MovesThreshold = 4;
        var first = Output(true, 17, (20, 12), (15, 0));
        first.DrinkGoalStatus = new GoalStatus("object_drink", 3, 2, 39);
        first.movesLeft = 3;
        AutomaticPlayerReportHelper.GenerateCSVReport(_root, settings, first);
        // This call adds to the same file, as the name comes from the stage. With the empty piece
        // after the last line break, the header and two rows split into four lines.
        AutomaticPlayerReportHelper.GenerateCSVReport(_root, settings, new AutomaticPlayerOutput { moves = 20 });

        string[] lines = File.ReadAllText(Path.Combine(_root, "CSVReport", "Stage_x.csv")).Split('\n');
        Assert.Equal(4, lines.Length);
        Assert.Equal("", lines[3]);
        Assert.Equal(AutomaticPlayerReportHelper.CSV_HEADER, lines[0]);
        Assert.Equal(21, lines[0].Split(',').Length);
        // Goal 20 collected 12: distance 8; collected 0: distance 0 (not the goal).
        Assert.Equal("Generalist,0.5,20,20,True,False,4,0,0,False,20,12,8,15,0,0,3,2,True,17,3", lines[1]);
        // No goal status: both objectives read 0.
        Assert.Equal("Generalist,0.5,20,20,True,False,4,0,0,False,0,0,0,0,0,0,0,0,False,20,0", lines[2]);
    }

    [Fact]
    public void NumbersAreWrittenInTheInvariantCultureWhateverTheMachine()
    {
        // German writes a decimal comma, so a number formatted with the current culture would turn
        // 12.5 into 12,5 and add a column to the row. The finally block puts the previous culture
        // back for whatever runs next on this thread.
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var settings = Settings(Stage("Stage_y", 20));
            settings.Intelligence = 12.5f;
            Assert.StartsWith("Generalist,12.5,", AutomaticPlayerReportHelper.CSVRow(settings, Output(false, 20, (7.5, 2.5))));
            // One win over 4 attempts gives the 0.25 looked for below; the default of 10 attempts
            // would give 0.1.
            settings.NumberOfAttempts = 4;
            var summary = BatchRuns.BatchAggregateOutput(new[] { Output(true, 10), Output(false, 20), Output(false, 20), Output(false, 20) }, settings);
            Assert.Contains(",0.25,", BatchRuns.BatchRow(summary));
            Assert.Contains("Win: </b>1/4 (25.00 %)", AutomaticPlayerReportHelper.Summary(new[] { Output(true, 10), Output(false, 20), Output(false, 20), Output(false, 20) }, 20, false, 39));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void TheFuuFactorCountsLostAttemptsAboveEightyFivePercentOfTheFirstLostTotal()
    {
        // 4 lost: three above 85 % of 20, one exactly at 85 % (not a near miss here); 2 won.
        var outputs = new[]
        {
            Output(false, 20, (10, 9), (10, 9)), Output(true, 15, (10, 10), (10, 10)), Output(false, 20, (10, 10), (10, 8)),
            Output(false, 20, (10, 9), (10, 8.5)), Output(false, 20, (10, 8.5), (10, 8.5)), Output(true, 12, (10, 10), (10, 10)),
        };
        // The first lost attempt has goals of 10 + 10 = 20, so the limit is 17. The lost attempts
        // collected 18, 18, 17.5 and 17: three are above it, and 3 / 4 is 75 %. The two wins stay
        // out of both counts.
        string summary = AutomaticPlayerReportHelper.Summary(outputs, 20, false, 39);
        Assert.Contains("\n<b>Fuu factor:</b> 75.00%", summary);
        Assert.Equal("Fuu factor: 75.00%", AutomaticPlayerReportHelper.StripTags(summary).Split('\n').Last());

        // The batch counts exactly 85 % as a near miss: 4 of 4.
        var batch = BatchRuns.BatchAggregateOutput(outputs, Settings(Stage("s", 20), attempts: 6));
        Assert.Equal(1.0, batch.FuuFactor);
    }

    [Fact]
    public void LostAttemptsWithoutGoalsMakeNoNearMissAndNoDivisionByZero()
    {
        // Without goals the first lost total is 0 and no share of it can be formed; the factor has
        // to come out as 0 instead of NaN.
        var outputs = new[] { Output(false, 20), Output(false, 20) };
        Assert.Equal((0.0, 0.0, 0.0), AutomaticPlayerReportHelper.FuuFactor(outputs, 20));
        Assert.Equal(0.0, BatchRuns.BatchAggregateOutput(outputs, Settings(Stage("s", 20), attempts: 2)).FuuFactor);
        Assert.Contains("Win: </b>0/0 (0.00 %)", AutomaticPlayerReportHelper.Summary(Array.Empty<AutomaticPlayerOutput>(), 20, false, 39));
    }

    /// <summary>
    /// On a stage of 20 moves, 23 is 3 over and fits in one extension of five, while 26 is 6 over
    /// and needs the second, so it counts as ten and not as five as well.
    /// </summary>
    [Theory]
    [InlineData(23, true, false)]
    [InlineData(26, false, true)]
    public void AWinAfterMoreMovesThanTheStageHasCountsAsAUseOfFiveOrTenMoreMoves(int moves, bool five, bool ten)
    {
        var won = Output(true, moves, (10, 10));
        AutomaticPlayerRunner.ApplyMoreMovesRule(won, 20, useMoreMoves: true);
        Assert.False(won.won);
        Assert.True(won.WonWithMoreMoves);

        var outputs = new[] { won, Output(false, 25, (10, 2)), Output(true, 18, (10, 10)), Output(false, 25, (10, 3)) };
        var batch = BatchRuns.BatchAggregateOutput(outputs, Settings(Stage("s", 20), attempts: 4, moreMoves: true));
        // The divisor is the attempts not won within the stage's own moves: the converted win and
        // the two losses, so 1 / 3. The 18-move win is left out. The last argument compares to
        // nine decimals.
        Assert.Equal(five ? 1 / 3.0 : 0, batch.UsedFiveMoreMovesPercentage, 9);
        Assert.Equal(ten ? 1 / 3.0 : 0, batch.UsedTenMoreMovesPercentage, 9);
        string summary = AutomaticPlayerReportHelper.Summary(outputs, 20, true, 39);
        Assert.Contains($"Used +5 moves:</b> {(five ? "33.33" : "0.00")}%", summary);
        Assert.Contains($"Used +10 moves:</b> {(ten ? "33.33" : "0.00")}%", summary);

        // Without extensions allowed a win stays a win.
        var plain = Output(true, moves, (10, 10));
        AutomaticPlayerRunner.ApplyMoreMovesRule(plain, 20, useMoreMoves: false);
        Assert.True(plain.won);
    }

    [Fact]
    public void TheBatchSummaryGivesRatesAsFractions()
    {
        var stage = Stage("Stage_b", 20);
        // Six wins of 10 to 15 moves, mean 75 / 6 = 12.5, and four losses. The checks below reuse
        // the losses through Skip(6) and the wins through Take(6).
        var outputs = Enumerable.Range(0, 10).Select(i => i < 6 ? Output(true, 10 + i, (10, 10)) : Output(false, 20, (10, 2))).ToList();
        var summary = BatchRuns.BatchAggregateOutput(outputs, Settings(stage));
        Assert.Equal(0.6, summary.WinRate);
        Assert.Equal(12.5, summary.WinAverageMoves);
        Assert.Equal(10, summary.MinimumWinMoves);

        var none = BatchRuns.BatchAggregateOutput(outputs.Skip(6).ToList(), Settings(stage, attempts: 4));
        Assert.Equal((0.0, 0.0, 0), (none.WinRate, none.WinAverageMoves, none.MinimumWinMoves));

        // With wins only there is no lost attempt to divide by, so the near-miss factor and both
        // extension shares must read 0.
        var all = BatchRuns.BatchAggregateOutput(outputs.Take(6).ToList(), Settings(stage, attempts: 6, moreMoves: true));
        Assert.Equal((1.0, 0.0, 0.0, 0.0), (all.WinRate, all.FuuFactor, all.UsedFiveMoreMovesPercentage, all.UsedTenMoreMovesPercentage));
    }

    [Fact]
    public void BatchReportsAreNamedAfterTheSavedBatchAndNeverReused()
    {
        // An empty batch name gives the out_new_ prefix, a saved batch its file name without the
        // extension. The number is counted per prefix, and the call itself takes the name: nothing
        // is written between the two saved_batch_3 calls, yet the second gets 1.
        string first = BatchRuns.CreateBatchReport(_root, "");
        Assert.Equal(Path.Combine(_root, "CSVReport", "out_new_0.csv"), first);
        Assert.Equal(Path.Combine(_root, "CSVReport", "out_saved_batch_3_0.csv"), BatchRuns.CreateBatchReport(_root, "saved_batch_3.csv"));
        Assert.Equal(Path.Combine(_root, "CSVReport", "out_saved_batch_3_1.csv"), BatchRuns.CreateBatchReport(_root, "saved_batch_3.csv"));

        var settings = Settings(Stage("Stage_b", 20));
        BatchRuns.CSVReport(first, BatchRuns.BatchAggregateOutput(new[] { Output(true, 12, (10, 10)) }, settings));
        string[] lines = File.ReadAllText(first).Split('\n');
        Assert.Equal(BatchRuns.BATCH_HEADER, lines[0]);
        Assert.Equal(19, lines[0].Split(',').Length);
        // The 0.1 is the one win divided by the 10 attempts of the settings, not by the single
        // output passed in.
        Assert.Equal("Stage_b,,Generalist,0.5,10,20,20,False,False,0,0,0,False,0.1,12,12,0,0,0", lines[1]);
    }

    [Fact]
    public void BatchReportNamesDoNotRaceBetweenThreads()
    {
        var paths = new System.Collections.Concurrent.ConcurrentBag<string>();
        // All calls ask for the same prefix at once. Finding a free number and taking it must act
        // as one step, or two threads would get the same path.
        Parallel.For(0, 16, _ => paths.Add(BatchRuns.CreateBatchReport(_root, "")));
        Assert.Equal(16, paths.Distinct().Count());
        // The numbers must be exactly 0 to 15, without gaps. Both sides are sorted as text, so
        // out_new_10 coming before out_new_2 does no harm.
        Assert.Equal(Enumerable.Range(0, 16).Select(n => $"out_new_{n}.csv").OrderBy(n => n),
            paths.Select(Path.GetFileName).OrderBy(n => n));
    }

    [Fact]
    public void SavedBatchesRoundTripAndOverwriteByName()
    {
        var stage = BatchRuns.CatalogueStage("Stage_001");
        var tile = BatchSelectedStage.For(stage);
        tile.NumberofAttempts = 50;
        tile.NumberOfMoves = 18;
        tile.IntelligenceSliderValue = 12.5f;
        tile.TenMoreMoves = true;
        tile.ThresholdMoves = 3;
        string name = BatchRuns.SaveBatch(_root, "New", new[] { tile });
        Assert.Equal("saved_batch_0.csv", name);
        string path = Path.Combine(_root, "SavedBatches", name);
        string[] lines = File.ReadAllText(path).Split('\n');
        Assert.Equal(BatchRuns.SAVED_BATCH_HEADER, lines[0]);
        Assert.Equal($"Stage_001, 50, {stage.numberOfMoves}, 18, 12.5, Generalist, False, False, True, 3, 0, 0", lines[1]);

        var loaded = Assert.Single(BatchRuns.LoadBatch(File.ReadAllLines(path), BatchRuns.CatalogueStage));
        Assert.Equal((50, 18, 12.5f, "Generalist", true, 3), (loaded.NumberofAttempts, loaded.NumberOfMoves, loaded.IntelligenceSliderValue, loaded.PlayerProfile, loaded.TenMoreMoves, loaded.ThresholdMoves));

        tile.NumberofAttempts = 7;
        // Saving under an existing name replaces the file: the header and two tiles give 3 lines,
        // where appending would give more.
        Assert.Equal("saved_batch_0.csv", BatchRuns.SaveBatch(_root, "saved_batch_0.csv", new[] { tile, tile }));
        Assert.Equal(3, File.ReadAllLines(path).Length);
        Assert.Equal(new[] { "saved_batch_0.csv" }, BatchRuns.ListSavedBatches(_root));
    }

    [Fact]
    public void SavedBatchLinesThatDoNotParseOrNameNoCatalogueStageAreSkipped()
    {
        string header = BatchRuns.SAVED_BATCH_HEADER;
        var errors = new List<string>();
        // One good line, then one for each way to fail: a word for a number, 8 fields in place of
        // 12, a real stage written as a path, the same with a step up, and a stage that does not
        // exist. Names are looked up in the catalogue, so a path does not pass even where it ends
        // in a real stage name.
        var loaded = BatchRuns.LoadBatch(new[]
        {
            header,
            "Stage_001, 10, 20, 20, 10, Generalist, False, False, False, 0, 0, 0",
            "Stage_002, ten, 20, 20, 10, Generalist, False, False, False, 0, 0, 0",
            "Stage_003, 10, 20, 20, 10, Generalist, False, False",
            "Configs/Match3/Stages/Stage_001, 10, 20, 20, 10, Generalist, False, False, False, 0, 0, 0",
            "../Stages/Stage_001, 10, 20, 20, 10, Generalist, False, False, False, 0, 0, 0",
            "Stage_999, 10, 20, 20, 10, Generalist, False, False, False, 0, 0, 0",
        }, BatchRuns.CatalogueStage, errors);
        Assert.Equal("Stage_001", Assert.Single(loaded).StageConfig.name);
        // A bad line costs only itself: loading goes on, and the messages come in line order.
        Assert.Equal(new[]
        {
            "Error parsing stage test in batch! Stage Stage_002 contains error in batch config!",
            "Error parsing stage test in batch! Stage Stage_003 contains error in batch config!",
            "Error loading stage config in batch! Stage: Configs/Match3/Stages/Stage_001",
            "Error loading stage config in batch! Stage: ../Stages/Stage_001",
            "Error loading stage config in batch! Stage: Stage_999",
        }, errors);

        errors.Clear();
        Assert.Empty(BatchRuns.LoadBatch(Array.Empty<string>(), BatchRuns.CatalogueStage, errors));
        Assert.Equal(new[] { BatchRuns.ERR_EMPTY_FILE }, errors);
    }

    [Fact]
    public void ProfilesHaveTheirDefaultsAndOnlyProfileAssetsAreListed()
    {
        var fresh = new AutomaticPlayerProfile();
        Assert.Equal(new[] { 1, 1, 1, 1, 3, 3, 3, 3 },
            new[] { fresh.specials, fresh.grass, fresh.chain, fresh.box, fresh.juice, fresh.goal, fresh.treasure, fresh.bubbleAware });
        var generalist = AutomaticPlayerProfile.Load("Generalist");
        Assert.Equal("Generalist", generalist.name);
        var names = AutomaticPlayerProfile.ListNames();
        Assert.Contains("Generalist", names);
        Assert.DoesNotContain("Match3MoveConfig", names);
        Assert.Null(AutomaticPlayerProfile.Load("../General/PiecesConfig"));
        // Seven of the eight values are absent here; the profile is refused as a whole, not filled
        // up from the defaults above.
        Assert.Null(AutomaticPlayerProfile.FromJson("{\"specials\": 1}", "half"));
    }
}
