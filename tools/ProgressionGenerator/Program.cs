using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Tools.Editor;
using Lumaris.Tools.ProgressionGenerator;

// Writes the main stage chain: one stage file per stage under assets/Configs/Match3/Stages, the chain asset
// assets/Configs/Match3/Progression/ProgressionConfig.json and the curve's documentation beside it (README.md).
// First the goals are scaled down until the rules engine's random play wins nearly always within a generous move
// budget (every stage can be won). Then the automatic player's Smart bot of medium skill (intelligence 10 of 20,
// "Generalist") tunes the stage to the difficulty curve: the moves, and the goals when even the fewest moves are
// too many, are set so that its measured win rate comes closest to the stage's target.
//
//   dotnet run -c Release --project tools/ProgressionGenerator [-- --repo PATH]

const int CALIBRATION_SEEDS = 12;
const int REQUIRED_WINS = 11;
const int MOVE_BUDGET = 150;
const int MIN_MOVES = 8;
const int CURVE_ATTEMPTS = 400;
const int CURVE_SEED = 20240;
const float MEDIUM_INTELLIGENCE = 10f;

string repo = args.Length >= 2 && args[0] == "--repo" ? args[1] : FindRepo();
string assets = Path.Combine(repo, "assets");
HeadlessEngine.Create(new EngineOptions { AssetsRoot = assets, EchoConsole = false });
Lumaris.Framework.FrameworkConsole.Sink = new SilentSink();
var profile = AutomaticPlayerProfile.Load(AutomaticPlayerProfile.DEFAULT_PROFILE) ?? new AutomaticPlayerProfile { name = AutomaticPlayerProfile.DEFAULT_PROFILE };
var measured = new List<(string name, string mechanic, bool hard, double target, double rate, int moves)>();

string stagesDir = Path.Combine(assets, "Configs", "Match3", "Stages");
string chainDir = Path.Combine(assets, "Configs", "Match3", "Progression");
Directory.CreateDirectory(stagesDir);
Directory.CreateDirectory(chainDir);
foreach (string old in Directory.GetFiles(stagesDir, "Stage_*.json")) File.Delete(old);

var names = new List<string>();
List<StageSpec> chain = Chain.Build();
for (int i = 0; i < chain.Count; i++)
{
    StageSpec spec = chain[i];
    string name = $"Stage_{i + 1:000}";
    (StageConfig stage, int wins, double scale) = Calibrate(spec);
    if (stage == null)
    {
        Console.Error.WriteLine($"{name} ({spec.Mechanic}): random play cannot win it; fix its drawing.");
        return 1;
    }
    bool hard = Curve.IsHard(i);
    double target = Curve.Target(i);
    double rate;
    (stage, scale, rate) = TuneToCurve(spec, stage, scale, name, target);
    measured.Add((name, spec.Mechanic, hard, target, rate, stage.numberOfMoves));

    File.WriteAllText(Path.Combine(stagesDir, name + ".json"), stage.ToJson() + "\n");
    names.Add(name);
    Console.WriteLine($"{name}  {spec.Mechanic,-26} moves {stage.numberOfMoves,3}  goals {string.Join(" ", stage.collectGoals.Select(g => g.pieceId + "x" + g.amount))}" +
        $"{(stage.collectTreasures.Count > 0 ? " treasures " + stage.collectTreasures.Count : "")}  scale {scale:0.00}  random wins {wins}/{CALIBRATION_SEEDS}  medium bot {rate:P0} (target {target:P0}{(hard ? ", hard" : "")})");
}

// The curve's hard stages carry the hard-level flag through the chain asset (outside the stage files, so their ids
// do not change); a remote progression record can still override it.
var hardStages = names.Where((_, i) => Curve.IsHard(i)).ToList();
var asset = new { targetFolder = "Configs/Match3/Stages", stages = names, hardStages };
File.WriteAllText(Path.Combine(chainDir, "ProgressionConfig.json"), JsonSerializer.Serialize(asset, new JsonSerializerOptions { WriteIndented = true }) + "\n");
File.WriteAllText(Path.Combine(chainDir, "README.md"), Curve.Document(measured, CURVE_ATTEMPTS, MEDIUM_INTELLIGENCE));
Console.WriteLine($"{names.Count} stages written.");
return 0;

// The fewest moves (from MIN_MOVES) at which the medium bot's win rate comes closest to the target; when even
// MIN_MOVES wins too often, the goals grow and the search runs again.
(StageConfig stage, double scale, double rate) TuneToCurve(StageSpec spec, StageConfig calibrated, double scale, string name, double target)
{
    StageConfig best = calibrated;
    double bestRate = WinRate(calibrated, name);
    for (int round = 0; round < 10; round++)
    {
        int low = MIN_MOVES, high = Math.Max(MIN_MOVES, calibrated.numberOfMoves * 2);
        double RateAt(int moves) => WinRate(spec.Build(scale, moves), name);
        while (high < MOVE_BUDGET && RateAt(high) < target) high = Math.Min(MOVE_BUDGET, high * 2);
        while (low < high)
        {
            int mid = (low + high) / 2;
            if (RateAt(mid) >= target) high = mid;
            else low = mid + 1;
        }
        // low: the fewest moves reaching the target; one move fewer may come closer.
        double atLow = RateAt(low);
        int moves = low;
        double rate = atLow;
        if (low > MIN_MOVES)
        {
            double below = RateAt(low - 1);
            if (Math.Abs(below - target) < Math.Abs(atLow - target)) (moves, rate) = (low - 1, below);
        }
        best = spec.Build(scale, moves);
        bestRate = rate;
        if (moves > MIN_MOVES || rate <= target + 0.1) break;
        scale *= 1.3;
    }
    return (best, scale, bestRate);
}

double WinRate(StageConfig stage, string name)
{
    stage.name = name;
    var settings = new RunSettings
    {
        StageToTest = stage,
        NumberOfMovesToTest = stage.numberOfMoves,
        NumberOfAttempts = CURVE_ATTEMPTS,
        PlayerProfile = profile,
        MaxIntelligence = RunSettings.MAX_INTELLIGENCE,
        Intelligence = MEDIUM_INTELLIGENCE,
        Seed = CURVE_SEED,
    };
    var runner = new AutomaticPlayerRunner();
    runner.RunAllAttempts(settings);
    return runner.Outputs.Count(o => o.won) / (double)CURVE_ATTEMPTS;
}

static (StageConfig stage, int wins, double scale) Calibrate(StageSpec spec)
{
    double scale = 1.0;
    for (int attempt = 0; attempt < 8; attempt++, scale *= 0.8)
    {
        var turns = new List<int>();
        for (int seed = 1; seed <= CALIBRATION_SEEDS; seed++)
        {
            int used = PlayRandom(spec.Build(scale, MOVE_BUDGET), seed, MOVE_BUDGET);
            if (used > 0) turns.Add(used);
        }

        if (turns.Count >= REQUIRED_WINS)
        {
            turns.Sort();
            int moves = Math.Max(MIN_MOVES, turns[(int)Math.Ceiling(turns.Count * 0.8) - 1]);
            return (spec.Build(scale, moves), turns.Count, scale);
        }
    }

    return (null, 0, 0);
}

// <summary>The swaps random play needed to win, or 0 when it did not win.</summary>
static int PlayRandom(StageConfig stage, int seed, int budget)
{
    Match3Level.ClearCurrent();
    var level = new HeadlessLevel(stage, Match3Services.InMemory(), seed);
    if (level.Start() != LevelOutcome.Running) return 0;
    LevelOutcome outcome = level.PlayRandom(new RandomStream(seed * 7919 + 13), budget);
    return outcome == LevelOutcome.Won ? level.Turns : 0;
}

static string FindRepo()
{
    string dir = Directory.GetCurrentDirectory();
    while (dir != null && !File.Exists(Path.Combine(dir, "Lumaris.sln"))) dir = Path.GetDirectoryName(dir);
    return dir ?? throw new InvalidOperationException("Run from inside the repository or pass --repo PATH.");
}

internal sealed class SilentSink : Lumaris.Framework.IConsoleSink
{
    public void Info(string message) { }
    public void Warning(string message) { }
    public void Error(string message) { }
}
