using System.Globalization;
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Tools.Editor;
using Xunit;

namespace Lumaris.Tests.Tools;

/// <summary>
/// The shipped main chain against the curve and the bounds a designer holds it to, read from the curve document the
/// generator wrote beside the chain asset and from the stage files; and a small sample played again by the automatic
/// player (the person-like player, the good player and random play), so a document that no longer matches its
/// stages fails too.
/// </summary>
public sealed class StageChainCurveTests : IDisposable
{
    private const string DOCUMENT = "Configs/Match3/Progression/README.md";
    private const string CHAIN = "Configs/Match3/Progression/ProgressionConfig";
    private const int EASY_STAGES = 5;
    private const double EASY_GOOD_MIN = 0.95;
    private const double EASY_RANDOM_MAX = 0.60;
    private const int MAX_MEDIAN_LEFT = 12;
    private const int EARLY_STAGES = 10;
    /// <summary>The designer's floor of moves: the first five stages, to the tenth, after.</summary>
    private const int EASY_MIN_MOVES = 8, EARLY_MIN_MOVES = 12, MIN_MOVES = 10;
    /// <summary>The most pieces one colour goal asks for: the first stage, to the tenth, anywhere.</summary>
    private const int EASY_GOAL_CAP = 200, EARLY_GOAL_CAP = 60, GOAL_CAP = 100;
    private static readonly int[] Colours = { 2, 3, 4, 5, 6 };
    private const double HARD_FLOOR = 0.35;
    /// <summary>How far a measured rate may sit from its target on the curve (and the document's rounding of the target).</summary>
    private const double CURVE_TOLERANCE = 0.10 + 0.005;
    private const int SAMPLE_ATTEMPTS = 80;
    private const int GENERATOR_SEED = 20240;

    public StageChainCurveTests() => HeadlessEngine.Create(new EngineOptions { EchoConsole = false });

    public void Dispose()
    {
        Lumaris.Framework.FrameworkConsole.Sink = null;
        Match3Level.ClearCurrent();
    }

    private sealed record Row(string Name, bool Hard, int Moves, double Target, double Rate, double GoodRate, int MedianLeft, double RandomRate,
        int ExtraWins, int ExtraSeeds, string Mark)
    {
        public bool Eased => Mark == "eased";
        public bool Bounded => Mark == "bounded";
    }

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
            string mark = Cell("Marked");
            Assert.True(mark is "" or "eased" or "bounded", $"{cells[0]}: unknown mark '{mark}'");
            rows.Add(new Row(Cell("Stage"), Cell("Hard") == "HardLevel", Int(Cell("Moves")), Percent(Cell("Target")),
                Percent(Cell("Person-like")), Percent(Cell("Good player")), Int(Cell("Median left")), Percent(Cell("Random play")),
                Int(extra[0]), Int(extra[^1]), mark));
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
            // On the curve; a stage eased so that it keeps a bound sits above it, one whose moves the bound above cut
            // sits below it; never the other way round.
            if (row.Eased) Assert.True(row.Rate >= row.Target - CURVE_TOLERANCE, $"{row.Name} (eased): person-like {row.Rate:P1}, target {row.Target:P0}");
            else if (row.Bounded) Assert.True(row.Rate <= row.Target + CURVE_TOLERANCE, $"{row.Name} (bounded): person-like {row.Rate:P1}, target {row.Target:P0}");
            else Assert.True(Math.Abs(row.Rate - row.Target) <= CURVE_TOLERANCE, $"{row.Name}: person-like {row.Rate:P1}, target {row.Target:P0}");
            // The person-like player is a player between random play and full skill.
            Assert.True(row.RandomRate <= row.Rate + CURVE_TOLERANCE && row.Rate <= row.GoodRate + CURVE_TOLERANCE,
                $"{row.Name}: random play {row.RandomRate:P1}, person-like {row.Rate:P1}, good player {row.GoodRate:P1}");
            Assert.True(row.ExtraSeeds > 0 && row.ExtraWins > 0, $"{row.Name}: random play never won with five more moves");
            int floor = i < EASY_STAGES ? EASY_MIN_MOVES : i < EARLY_STAGES ? EARLY_MIN_MOVES : MIN_MOVES;
            if (!row.Bounded) Assert.True(stage.numberOfMoves >= floor, $"{row.Name}: {stage.numberOfMoves} moves, below the floor of {floor}");
            // Goals a designer would set: no giant count of one colour.
            int cap = i < EASY_STAGES ? EASY_GOAL_CAP : i < EARLY_STAGES ? EARLY_GOAL_CAP : GOAL_CAP;
            foreach (var goal in stage.collectGoals.Where(g => Colours.Contains(g.pieceId)))
                Assert.True(goal.amount <= cap, $"{row.Name}: a goal of {goal.amount} pieces of colour {goal.pieceId}, above {cap}");
            if (i < EASY_STAGES)
            {
                Assert.True(row.GoodRate >= EASY_GOOD_MIN, $"{row.Name}: the good player wins {row.GoodRate:P1}");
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
                if (rows[i].Mark == "" && rows[n].Mark == "")
                    Assert.True(rows[i].Rate < rows[n].Rate, $"{rows[i].Name}: hard stage won {rows[i].Rate:P1}, {rows[n].Name} {rows[n].Rate:P1}");
            }
        }
    }

    /// <summary>
    /// The first five stages (the bounds that matter most) and a hard one, played again headless from the generator's
    /// seed by the person-like player, the good player and random play: each rate must agree with the document within
    /// sampling error, and the sample must keep the bounds within that error.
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
        var profile = AutomaticPlayerProfile.Load(AutomaticPlayerProfile.DEFAULT_PROFILE);
        Assert.NotNull(profile);

        var person = Play(stage, profile, 0f, looksOnly: true);
        var good = Play(stage, profile, RunSettings.MAX_INTELLIGENCE, looksOnly: false);
        var random = Play(stage, profile, 0f, looksOnly: false);
        double personRate = Rate(person), goodRate = Rate(good), randomRate = Rate(random);
        Assert.True(Math.Abs(personRate - row.Rate) <= Allowed(row.Rate), $"{name}: the person-like player won {personRate:P1} of the sample, the document says {row.Rate:P1}");
        Assert.True(Math.Abs(goodRate - row.GoodRate) <= Allowed(row.GoodRate), $"{name}: the good player won {goodRate:P1} of the sample, the document says {row.GoodRate:P1}");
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

    private static double Rate(List<AutomaticPlayerOutput> outputs) => outputs.Count(o => o.won) / (double)SAMPLE_ATTEMPTS;

    /// <summary>Three standard errors of a sample of <see cref="SAMPLE_ATTEMPTS"/> at this rate, and a little more.</summary>
    private static double Allowed(double rate) => 3 * Math.Sqrt(Math.Max(rate * (1 - rate), 0.02) / SAMPLE_ATTEMPTS) + 0.02;

    /// <summary>A player as the generator measures it, from its seed: blind to the refills, the default profile.</summary>
    private static List<AutomaticPlayerOutput> Play(StageConfig stage, AutomaticPlayerProfile profile, float intelligence, bool looksOnly)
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
            LooksOnly = looksOnly,
            Seed = GENERATOR_SEED,
        });
        Assert.Equal(SAMPLE_ATTEMPTS, runner.Outputs.Count);
        return runner.Outputs;
    }
}
