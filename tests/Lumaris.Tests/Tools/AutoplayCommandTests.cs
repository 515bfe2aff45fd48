/*
 * Runs the autoplay command in process and checks its exit codes, its printed text and the CSV
 * files it leaves. Each test goes through Run, which captures both output streams and sends the
 * reports to a temporary folder belonging to that test instance. xUnit builds a new instance for
 * each fact and each theory case, so file numbering starts at 0 and a missing report folder shows
 * that nothing was played. The tests expect 0 for success, 1 for a run that fails and 2 for
 * refused arguments.
 */
using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Tools.Editor;
using Xunit;

namespace Lumaris.Tests.Tools;

/// <summary>The "autoplay" command of the app, run in process on the shipped stages and profiles.</summary>
public sealed class AutoplayCommandTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. The folder appears when a command or a test writes into it,
    /// which is why Dispose checks that it exists.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "autoplay-cli-" + Guid.NewGuid().ToString("N"));

    public AutoplayCommandTests() => HeadlessEngine.Create(new EngineOptions { EchoConsole = false });

    public void Dispose()
    {
        Match3Level.ClearCurrent();
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>
    /// Appends the reports option after the test's own arguments, so the command's files stay
    /// inside the folder that Dispose deletes.
    /// </summary>
    private (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = new AutoplayCommand(output, error).Run(args.Concat(new[] { "--reports", _root }).ToArray());
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void ARunWritesTheStageReportAndPrintsTheSummaryWithoutTags()
    {
        var (code, output, _) = Run("run", "Stage_003", "--attempts", "6", "--seed", "4", "--threads", "3", "--intelligence", "10");
        Assert.Equal(0, code);
        Assert.Contains("\nWin: ", output);
        Assert.Contains("Fuu factor: ", output);
        Assert.DoesNotContain("<b>", output);
        string[] rows = File.ReadAllLines(Path.Combine(_root, "CSVReport", "Stage_003.csv"));
        // One header line plus one row for each of the 6 attempts.
        Assert.Equal(7, rows.Length);
        Assert.All(rows.Skip(1), r => Assert.StartsWith("Generalist,10,", r));

        // The same seed plays the same games.
        Run("run", "Stage_003", "--attempts", "6", "--seed", "4", "--threads", "1", "--intelligence", "10");
        rows = File.ReadAllLines(Path.Combine(_root, "CSVReport", "Stage_003.csv"));
        Assert.Equal(rows.Skip(1).Take(6), rows.Skip(7));
    }

    [Fact]
    public void ABatchFromASavedBatchWritesOneSummaryRowPerStage()
    {
        var (code, _, _) = Run("batch", "Stage_001", "Stage_002", "--attempts", "3", "--seed", "1", "--save-batch", "--intelligence", "0.5");
        Assert.Equal(0, code);
        Assert.True(File.Exists(Path.Combine(_root, "SavedBatches", "saved_batch_0.csv")));
        string[] first = File.ReadAllLines(Path.Combine(_root, "CSVReport", "out_new_0.csv"));
        // A batch report has one row per stage, not per attempt: the header and two stages.
        Assert.Equal(3, first.Length);

        (code, _, _) = Run("batch", "--saved", "saved_batch_0.csv");
        Assert.Equal(0, code);
        string[] rows = File.ReadAllLines(Path.Combine(_root, "CSVReport", "out_saved_batch_0_0.csv"));
        Assert.Equal(BatchRuns.BATCH_HEADER, rows[0]);
        Assert.Equal(new[] { "Stage_001", "Stage_002" }, rows.Skip(1).Select(r => r.Split(',')[0]));
        // The second command passes no attempts option, so the 3 in this column can only come from
        // the saved batch.
        Assert.All(rows.Skip(1), r => Assert.Equal("3", r.Split(',')[4]));
    }

    [Theory]
    [InlineData("mine", "mine.csv")]
    [InlineData("mine.csv", "mine.csv")]
    [InlineData("new", "saved_batch_0.csv")]
    [InlineData(null, "saved_batch_0.csv")]
    public void SaveBatchTakesAnyPlainNameAndTheStagesAroundItStayStages(string name, string file)
    {
        // A name sits between the stages; without one the option comes last, or before another option.
        var args = new List<string> { "batch", "Stage_001" };
        // Stage_002 follows the name directly, so the parser must take one value for the option
        // and still read the next word as a stage.
        if (name != null) args.AddRange(new[] { "--save-batch", name, "Stage_002", "--attempts", "2" });
        else args.AddRange(new[] { "Stage_002", "--save-batch", "--attempts", "2" });
        args.AddRange(new[] { "--seed", "1", "--intelligence", "0" });
        var (code, output, _) = Run(args.ToArray());
        Assert.Equal(0, code);
        Assert.Contains("saved batch: " + file, output);
        string[] saved = File.ReadAllLines(Path.Combine(_root, "SavedBatches", file));
        Assert.Equal(new[] { "Stage_001", "Stage_002" }, saved.Skip(1).Select(l => l.Split(',')[0]));
        // The batch that was played must hold the same two stages as the saved file, with the name
        // in neither.
        Assert.Equal(new[] { "Stage_001", "Stage_002" }, File.ReadAllLines(Path.Combine(_root, "CSVReport", "out_new_0.csv")).Skip(1).Select(r => r.Split(',')[0]));
    }

    [Theory]
    [InlineData("Stage_003", "is a stage")]
    [InlineData("other/mine", "plain file name")]
    [InlineData("stage.json", "is a stage")]
    public void SaveBatchRefusesANameThatIsAStageOrAPathAndRunsNothing(string name, string message)
    {
        var (code, _, error) = Run("batch", "Stage_001", "--save-batch", name, "--attempts", "2");
        Assert.Equal(2, code);
        Assert.Contains(message, error);
        // The refusal has to come before the first attempt, otherwise a report folder would exist.
        Assert.False(Directory.Exists(Path.Combine(_root, "CSVReport")));
    }

    [Fact]
    public void TheHelpExplainsTheIntelligenceScaleAndNamesThePersonSetting()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        // Cut to the terminal's width: read with its line breaks and indents folded back into blanks.
        string text = System.Text.RegularExpressions.Regex.Replace(output, @"\s+", " ");
        Assert.Contains(IntelligenceScale.Line, text);
        Assert.Contains(IntelligenceScale.Person, text);
        Assert.Contains("--intelligence 20 --blind", text);
        // Checked against the raw output, so wrapping must not break the document's path.
        Assert.Contains(IntelligenceScale.CURVE_DOCUMENT, output);
        // Skips to the first line naming the option, drops that line and takes the indented lines
        // after it. Each may be at most 80 characters, not counting the carriage return of a
        // Windows line ending.
        Assert.All(output.Split('\n').SkipWhile(l => !l.Contains("--intelligence", StringComparison.Ordinal)).Skip(1).TakeWhile(l => l.StartsWith("   ", StringComparison.Ordinal)),
            l => Assert.True(l.TrimEnd('\r').Length <= 80, l));
    }

    [Fact]
    public void AStageThatCannotBePlayedReachesTheFailureLimitAndExitsNonZero()
    {
        // The test writes its stage file before the command runs, so it has to create the folder
        // itself.
        Directory.CreateDirectory(_root);
        string file = Path.Combine(_root, "broken.json");
        File.WriteAllText(file, new StageConfig { numberOfMoves = 10 }.ToJson());
        var (code, output, error) = Run("run", file, "--attempts", "5");
        // The arguments are valid here, so the code is 1 for a failed run and not 2 for bad usage.
        Assert.Equal(1, code);
        Assert.Contains("Reached maximum of failed attempts", output);
        Assert.Contains("cannot be played", error);
    }

    /// <summary>
    /// Each case breaks one rule: an unknown stage, zero attempts, an intelligence just above the
    /// maximum of 20, an unknown profile, two stages for a single run, a batch without stages and
    /// an unknown command.
    /// </summary>
    [Theory]
    [InlineData("run", "Stage_999")]
    [InlineData("run", "Stage_001", "--attempts", "0")]
    [InlineData("run", "Stage_001", "--intelligence", "21")]
    [InlineData("run", "Stage_001", "--profile", "Nobody")]
    [InlineData("run", "Stage_001", "Stage_002")]
    [InlineData("batch")]
    [InlineData("fly")]
    public void BadArgumentsAreRefusedWithTheUsage(params string[] args)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains("usage: autoplay", error);
        Assert.False(Directory.Exists(Path.Combine(_root, "CSVReport")));
    }

    [Fact]
    public void TheCataloguesAreListed()
    {
        var (code, output, _) = Run("stages");
        Assert.Equal(0, code);
        // The lines are compared whole after trimming, so a longer name that merely contains this
        // one would not pass.
        Assert.Contains("Stage_001", output.Split('\n').Select(l => l.Trim()));
        (code, output, _) = Run("profiles");
        Assert.Contains("Generalist", output.Split('\n').Select(l => l.Trim()));
    }
}
