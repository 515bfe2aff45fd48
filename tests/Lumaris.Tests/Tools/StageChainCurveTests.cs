using System.Globalization;
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Tools.Editor;
using Xunit;

namespace Lumaris.Tests.Tools;

/// <summary>
/// The shipped main chain against the bounds a designer holds it to, read from the curve document the generator
/// wrote beside the chain asset; and a small sample played again by the automatic player, so a document that no
/// longer matches its stages fails too.
/// </summary>
public sealed class StageChainCurveTests : IDisposable
{
    private const string DOCUMENT = "Configs/Match3/Progression/README.md";
    private const string CHAIN = "Configs/Match3/Progression/ProgressionConfig";
    private const int EASY_STAGES = 5;
    private const double EASY_GOOD_MIN = 0.95;
    private const double EASY_RANDOM_MAX = 0.60;
    private const int MAX_MEDIAN_LEFT = 12;
    private const double HARD_FLOOR = 0.35;
    /// <summary>How far a measured rate may sit from its target on the curve.</summary>
    private const double CURVE_TOLERANCE = 0.10;
    private const int SAMPLE_ATTEMPTS = 80;
    private const int GENERATOR_SEED = 20240;

    public StageChainCurveTests() => HeadlessEngine.Create(new EngineOptions { EchoConsole = false });

    public void Dispose()
    {
        Lumaris.Framework.FrameworkConsole.Sink = null;
        Match3Level.ClearCurrent();
    }

    private sealed record Row(string Name, bool Hard, int Moves, string Profile, double Target, double Rate, int MedianLeft, double RandomRate,
        int ExtraWins, int ExtraSeeds, bool Eased);

    /// <summary>The document's stage table: one row per stage, in chain order.</summary>
    private static List<Row> ReadDocument()
    {
        string path = Path.Combine(Assets.Root, DOCUMENT);
        Assert.True(File.Exists(path), $"no curve document at {path}");
        var rows = new List<Row>();
        string[] header = null;
        foreach (string line in File.ReadAllLines(path))
        {
            if (!line.StartsWith('|')) continue;
            string[] cells = line.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (header == null)
            {
                header = cells;
                continue;
            }
            if (cells[0].StartsWith("---", StringComparison.Ordinal)) continue;
            string Cell(string column)
            {
                int i = Array.IndexOf(header, column);
                Assert.True(i >= 0, $"the curve document's table has no column '{column}'");
                return cells[i];
            }
            string[] extra = Cell("Random, 5 more").Split('/');
            rows.Add(new Row(Cell("Stage"), Cell("Hard") == "HardLevel", Int(Cell("Moves")), Cell("Profile"),
                Percent(Cell("Target")), Percent(Cell("Measured")), Int(Cell("Median left")), Percent(Cell("Random play")),
                Int(extra[0]), Int(extra[^1]), Cell("Eased") == "eased"));
        }
        return rows;
    }

    private static int Int(string text) => int.Parse(text.Trim(), CultureInfo.InvariantCulture);

    private static double Percent(string text) =>
        double.Parse(text.Replace("%", "").Trim(), NumberStyles.Float, CultureInfo.InvariantCulture) / 100.0;

    [Fact]
    public void TheDocumentDescribesTheShippedChainAndEveryStageKeepsTheBounds()
    {
        var chain = ProgressionConfig.Load<ProgressionConfig>(CHAIN);
        Assert.NotNull(chain);
        var rows = ReadDocument();
        Assert.Equal(chain.stages.Select(s => s.name), rows.Select(r => r.Name));
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var stage = chain.stages[i];
            Assert.True(row.Moves == stage.numberOfMoves, $"{row.Name}: the document says {row.Moves} moves, the stage has {stage.numberOfMoves}");
            Assert.True(row.Hard == stage.IsHardLevel(), $"{row.Name}: hard in the document {row.Hard}, in the chain {stage.IsHardLevel()}");
            Assert.True(row.MedianLeft <= MAX_MEDIAN_LEFT, $"{row.Name}: the good player keeps a median of {row.MedianLeft} moves at a win");
            // On the curve; a stage eased so that it can still be won sits above it, never below.
            if (row.Eased) Assert.True(row.Rate >= row.Target - CURVE_TOLERANCE, $"{row.Name} (eased): measured {row.Rate:P1}, target {row.Target:P0}");
            else Assert.True(Math.Abs(row.Rate - row.Target) <= CURVE_TOLERANCE, $"{row.Name}: measured {row.Rate:P1}, target {row.Target:P0}");
            Assert.True(row.ExtraSeeds > 0 && row.ExtraWins > 0, $"{row.Name}: random play never won with five more moves");
            if (i < EASY_STAGES)
            {
                Assert.True(row.Rate >= EASY_GOOD_MIN, $"{row.Name}: the good player wins {row.Rate:P1}");
                Assert.True(row.RandomRate <= EASY_RANDOM_MAX, $"{row.Name}: random play wins {row.RandomRate:P1}");
            }
        }

        // The curve: the easy stages at the top, the other stages' targets never rising, the hard stages below both
        // neighbours (targets and measured rates) and never below the floor.
        Assert.All(rows.Take(EASY_STAGES), r => Assert.Equal(EASY_GOOD_MIN, r.Target, 3));
        var plain = rows.Where(r => !r.Hard).ToList();
        for (int i = 1; i < plain.Count; i++)
            Assert.True(plain[i].Target <= plain[i - 1].Target, $"{plain[i].Name}: target {plain[i].Target:P0} above {plain[i - 1].Name}'s");
        Assert.Contains(rows, r => r.Hard);
        for (int i = 0; i < rows.Count; i++)
        {
            if (!rows[i].Hard) continue;
            Assert.True(rows[i].Target >= HARD_FLOOR - 1e-9, $"{rows[i].Name}: hard target {rows[i].Target:P0}");
            foreach (int n in new[] { i - 1, i + 1 }.Where(n => n >= 0 && n < rows.Count))
            {
                Assert.True(rows[i].Target < rows[n].Target, $"{rows[i].Name}: hard target not below {rows[n].Name}'s");
                if (!rows[i].Eased && !rows[n].Eased)
                    Assert.True(rows[i].Rate < rows[n].Rate, $"{rows[i].Name}: hard stage won {rows[i].Rate:P1}, {rows[n].Name} {rows[n].Rate:P1}");
            }
        }
    }

    /// <summary>
    /// The first five stages (the bounds that matter most) and a hard one, played again headless from the generator's
    /// seed: the good player's and random play's rates must agree with the document within sampling error, and the
    /// sample must keep the bounds within that error.
    /// </summary>
    [Theory]
    [InlineData("Stage_001")]
    [InlineData("Stage_002")]
    [InlineData("Stage_003")]
    [InlineData("Stage_004")]
    [InlineData("Stage_005")]
    [InlineData("Stage_010")]
    public void ASampleReplayedByTheAutomaticPlayerAgreesWithTheDocument(string name)
    {
        var row = Assert.Single(ReadDocument(), r => r.Name == name);
        var stage = BatchRuns.CatalogueStage(name);
        Assert.NotNull(stage);
        var profile = AutomaticPlayerProfile.Load(row.Profile);
        Assert.NotNull(profile);

        var good = Play(stage, profile, RunSettings.MAX_INTELLIGENCE);
        var random = Play(stage, profile, 0f);
        double goodRate = good.Count(o => o.won) / (double)SAMPLE_ATTEMPTS;
        double randomRate = random.Count(o => o.won) / (double)SAMPLE_ATTEMPTS;
        Assert.True(Math.Abs(goodRate - row.Rate) <= Allowed(row.Rate), $"{name}: the good player won {goodRate:P1} of the sample, the document says {row.Rate:P1}");
        Assert.True(Math.Abs(randomRate - row.RandomRate) <= Allowed(row.RandomRate), $"{name}: random play won {randomRate:P1} of the sample, the document says {row.RandomRate:P1}");

        var left = good.Where(o => o.won).Select(o => o.movesLeft).OrderBy(m => m).ToList();
        Assert.NotEmpty(left);
        int median = left[(left.Count - 1) / 2];
        Assert.True(median <= MAX_MEDIAN_LEFT + 2, $"{name}: the good player kept a median of {median} moves at a win in the sample");
        Assert.True(Math.Abs(median - row.MedianLeft) <= 3, $"{name}: median moves left {median} in the sample, {row.MedianLeft} in the document");
        if (Array.IndexOf(new[] { "Stage_001", "Stage_002", "Stage_003", "Stage_004", "Stage_005" }, name) >= 0)
        {
            Assert.True(goodRate >= EASY_GOOD_MIN - Allowed(EASY_GOOD_MIN), $"{name}: the good player won {goodRate:P1} of the sample");
            Assert.True(randomRate <= EASY_RANDOM_MAX + Allowed(EASY_RANDOM_MAX), $"{name}: random play won {randomRate:P1} of the sample");
        }
    }

    /// <summary>Three standard errors of a sample of <see cref="SAMPLE_ATTEMPTS"/> at this rate, and a little more.</summary>
    private static double Allowed(double rate) => 3 * Math.Sqrt(Math.Max(rate * (1 - rate), 0.02) / SAMPLE_ATTEMPTS) + 0.02;

    /// <summary>The good player (or random play) as the generator measures it: its profile, blind to the refills, from its seed.</summary>
    private static List<AutomaticPlayerOutput> Play(StageConfig stage, AutomaticPlayerProfile profile, float intelligence)
    {
        var runner = new AutomaticPlayerRunner();
        runner.RunAllAttempts(new RunSettings
        {
            StageToTest = stage,
            NumberOfMovesToTest = stage.numberOfMoves,
            NumberOfAttempts = SAMPLE_ATTEMPTS,
            PlayerProfile = profile,
            MaxIntelligence = RunSettings.MAX_INTELLIGENCE,
            Intelligence = intelligence,
            RefillsForeseen = false,
            Seed = GENERATOR_SEED,
        });
        Assert.Equal(SAMPLE_ATTEMPTS, runner.Outputs.Count);
        return runner.Outputs;
    }
}
