using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Tools.Editor;
using Lumaris.Tools.ProgressionGenerator;

// Writes the main stage chain: one stage file per stage under assets/Configs/Match3/Stages, the chain asset
// assets/Configs/Match3/Progression/ProgressionConfig.json and the curve's documentation beside it (README.md).
// First the goals are scaled down until the rules engine's random play wins nearly always within a generous move
// budget (every stage can be won). Then the stage is tuned to the difficulty curve against the good player: the
// automatic player's Smart bot at full intelligence, blind to the refills, with the profile that finishes this
// stage in the fewest moves. Its moves, and its goals when even the fewest moves are too many (or, on the first
// stages, when random play would still win too often), are set so that the good player's measured win rate comes
// closest to the stage's target (on the first stages: reaches it).
//
//   dotnet run -c Release --project tools/ProgressionGenerator [-- --repo PATH]
// With "--event NAME" it writes that special event's chain instead (assets/Events/NAME/ParallelProgressionConfig1.asset.json).

const int CALIBRATION_SEEDS = 12;
const int REQUIRED_WINS = 11;
const int MOVE_BUDGET = 150;
const int MIN_MOVES = 6;
const int PLAYABILITY_SEEDS = 40;
const int CURVE_ATTEMPTS = 400;
const int CURVE_SEED = 20240;
const int PROFILE_ATTEMPTS = 100;
const int EXTRA_MOVES = 5;
const float GOOD_INTELLIGENCE = RunSettings.MAX_INTELLIGENCE;
const float RANDOM_INTELLIGENCE = 0f;

string repo = args.Length >= 2 && args[0] == "--repo" ? args[1] : FindRepo();
string assets = Path.Combine(repo, "assets");
HeadlessEngine.Create(new EngineOptions { AssetsRoot = assets, EchoConsole = false });
Lumaris.Framework.FrameworkConsole.Sink = new SilentSink();
var allProfiles = AutomaticPlayerProfile.ListNames().Select(AutomaticPlayerProfile.Load).Where(p => p != null)
    .OrderBy(p => p.name == AutomaticPlayerProfile.DEFAULT_PROFILE ? 0 : 1).ThenBy(p => p.name, StringComparer.Ordinal).ToList();
if (allProfiles.Count == 0) allProfiles.Add(new AutomaticPlayerProfile { name = AutomaticPlayerProfile.DEFAULT_PROFILE });
var measured = new List<Curve.Row>();

// --calibrate [STAGE...]: how each setting of the automatic player plays the shipped stages (nothing is written).
int calibrateArg = Array.IndexOf(args, "--calibrate");
if (calibrateArg >= 0)
{
    var stageNames = args.Skip(calibrateArg + 1).TakeWhile(a => !a.StartsWith("--")).ToList();
    if (stageNames.Count == 0) stageNames = new() { "Stage_001", "Stage_004", "Stage_005", "Stage_006", "Stage_010", "Stage_016", "Stage_024" };
    var profiles = AutomaticPlayerProfile.ListNames().Select(AutomaticPlayerProfile.Load).Where(p => p != null)
        .OrderBy(p => p.name == AutomaticPlayerProfile.DEFAULT_PROFILE ? 0 : 1).ToList();
    Calibration.Run(stageNames, profiles, 200, CURVE_SEED);
    return 0;
}

// --playability: random play's wins with a few extra moves on every shipped stage (nothing is written).
if (args.Contains("--playability"))
{
    foreach (string file in Directory.GetFiles(Path.Combine(assets, "Configs", "Match3", "Stages"), "Stage_*.json").OrderBy(f => f, StringComparer.Ordinal))
    {
        var stage = StageConfig.TryFromJson(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file));
        int wins = RandomWinsWithExtraMoves(stage, 40);
        Console.WriteLine($"{stage.name}  moves {stage.numberOfMoves,3}  random play with {EXTRA_MOVES} more: {wins}/40");
    }
    return 0;
}

// --event NAME: the special event's chain, written inline as its package's stage chain asset.
int eventArg = Array.IndexOf(args, "--event");
if (eventArg >= 0 && eventArg + 1 < args.Length)
{
    string eventName = args[eventArg + 1];
    string eventDir = Path.Combine(assets, "Events", eventName);
    Directory.CreateDirectory(eventDir);
    var entries = new List<string>();
    List<StageSpec> eventChain = Chain.Event(eventName);
    for (int i = 0; i < eventChain.Count; i++)
    {
        string name = $"{eventName}_{i + 1:00}";
        (StageConfig stage, int wins, double scale) = Calibrate(eventChain[i]);
        if (stage == null)
        {
            Console.Error.WriteLine($"{name} ({eventChain[i].Mechanic}): random play cannot win it; fix its drawing.");
            return 1;
        }

        // Tuned like the main chain: its position's target on the curve for the good player (the tenth is a hard stage).
        bool hard = Curve.IsHard(i);
        var tuned = TuneToCurve(eventChain[i], stage, scale, name, i);
        stage = tuned.stage;
        entries.Add("    { \"name\": \"" + name + "\", \"hard\": " + (hard ? "true" : "false") + ", \"stage\": " + stage.ToJson() + " }");
        Console.WriteLine($"{name}  {eventChain[i].Mechanic,-26} moves {stage.numberOfMoves,3}  scale {tuned.scale:0.00}  random wins {wins}/{CALIBRATION_SEEDS}  good player {tuned.rate:P0} (target {Curve.Target(i):P0}{(hard ? ", hard" : "")})");
    }

    File.WriteAllText(Path.Combine(eventDir, "ParallelProgressionConfig1.asset.json"), "{\n  \"stages\": [\n" + string.Join(",\n", entries) + "\n  ]\n}\n");
    Console.WriteLine($"{eventName}: {entries.Count} stages written.");
    return 0;
}

string stagesDir = Path.Combine(assets, "Configs", "Match3", "Stages");
string chainDir = Path.Combine(assets, "Configs", "Match3", "Progression");
Directory.CreateDirectory(stagesDir);
Directory.CreateDirectory(chainDir);
// The moves each stage had before, for the document's before -> after column.
var previousMoves = new Dictionary<string, int>();
foreach (string old in Directory.GetFiles(stagesDir, "Stage_*.json"))
{
    var previous = StageConfig.TryFromJson(File.ReadAllText(old), Path.GetFileNameWithoutExtension(old));
    if (previous != null) previousMoves[Path.GetFileNameWithoutExtension(old)] = previous.numberOfMoves;
}

var names = new List<string>();
List<StageSpec> chain = Chain.Build();
// --only N...: tunes those stages (1-based) and prints them, writing nothing (to try a change of the tuning).
int onlyArg = Array.IndexOf(args, "--only");
if (onlyArg >= 0)
{
    foreach (string number in args.Skip(onlyArg + 1).TakeWhile(a => !a.StartsWith("--")))
    {
        int i = int.Parse(number, System.Globalization.CultureInfo.InvariantCulture) - 1;
        (StageConfig calibrated, _, double s0) = Calibrate(chain[i]);
        var tuned = TuneToCurve(chain[i], calibrated, s0, $"Stage_{i + 1:000}", i);
        Console.WriteLine($"Stage_{i + 1:000}  {chain[i].Mechanic,-26} moves {tuned.stage.numberOfMoves,3}  goals {string.Join(" ", tuned.stage.collectGoals.Select(g => g.pieceId + "x" + g.amount))}  " +
            $"good player ({tuned.profile.name}) {tuned.rate:P1} (target {Curve.Target(i):P0}), median left {tuned.medianLeft}, random play {tuned.randomRate:P1}, with {EXTRA_MOVES} more {tuned.extraWins}/{PLAYABILITY_SEEDS}{(tuned.eased ? ", eased" : "")}");
    }
    return 0;
}
foreach (string old in Directory.GetFiles(stagesDir, "Stage_*.json")) File.Delete(old);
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
    var tuned = TuneToCurve(spec, stage, scale, name, i);
    stage = tuned.stage;
    measured.Add(new Curve.Row(name, spec.Mechanic, hard, previousMoves.GetValueOrDefault(name), stage.numberOfMoves, tuned.profile.name,
        target, tuned.rate, tuned.medianLeft, tuned.randomRate, tuned.extraWins, PLAYABILITY_SEEDS, tuned.eased));

    File.WriteAllText(Path.Combine(stagesDir, name + ".json"), stage.ToJson() + "\n");
    names.Add(name);
    Console.WriteLine($"{name}  {spec.Mechanic,-26} moves {previousMoves.GetValueOrDefault(name),3} -> {stage.numberOfMoves,3}  goals {string.Join(" ", stage.collectGoals.Select(g => g.pieceId + "x" + g.amount))}" +
        $"{(stage.collectTreasures.Count > 0 ? " treasures " + stage.collectTreasures.Count : "")}  scale {tuned.scale:0.00}  random wins {wins}/{CALIBRATION_SEEDS}  " +
        $"good player ({tuned.profile.name}) {tuned.rate:P1} (target {target:P0}{(hard ? ", hard" : "")}), median left {tuned.medianLeft}, random play {tuned.randomRate:P1}, with {EXTRA_MOVES} more {tuned.extraWins}/{PLAYABILITY_SEEDS}{(tuned.eased ? ", eased" : "")}");
}

// The curve's hard stages carry the hard-level flag through the chain asset (outside the stage files, so their ids
// do not change); a remote progression record can still override it.
var hardStages = names.Where((_, i) => Curve.IsHard(i)).ToList();
var asset = new { targetFolder = "Configs/Match3/Stages", stages = names, hardStages };
File.WriteAllText(Path.Combine(chainDir, "ProgressionConfig.json"), JsonSerializer.Serialize(asset, new JsonSerializerOptions { WriteIndented = true }) + "\n");
File.WriteAllText(Path.Combine(chainDir, "README.md"), Curve.Document(measured, CURVE_ATTEMPTS, CURVE_SEED));
Console.WriteLine($"{names.Count} stages written.");
return 0;

// The fewest moves (from MIN_MOVES) at which the good player's win rate comes closest to the target (on the easy
// stages: reaches it). The goals grow and the search runs again when even MIN_MOVES wins too often, and on the easy
// stages while random play still wins more than Curve.EASY_RANDOM_MAX of its games.
(StageConfig stage, double scale, double rate, int medianLeft, double randomRate, int extraWins, bool eased, AutomaticPlayerProfile profile) TuneToCurve(
    StageSpec spec, StageConfig calibrated, double scale, string name, int index)
{
    double target = Curve.Target(index);
    bool easy = index < Curve.EASY_STAGES;
    // The colour goals grow; a stage without any gets a companion colour goal that grows instead.
    bool scalable = spec.ScaledGoal.Count > 0;
    double companion = 0;
    AutomaticPlayerProfile profile = FittingProfile(calibrated, name);
    StageConfig best = calibrated;
    (double rate, int medianLeft) bestRun = (0, 0);
    double randomRate = 0;
    int moves = calibrated.numberOfMoves;
    bool shrunk = false;
    var cache = new Dictionary<int, (double rate, int medianLeft)>();
    (double rate, int medianLeft) RunAt(int m)
    {
        if (!cache.TryGetValue(m, out var run)) cache[m] = run = Measure(spec.Build(scale, m, companion), name, profile, GOOD_INTELLIGENCE);
        return run;
    }
    double RateAt(int m) => RunAt(m).rate;
    for (int round = 0; round < 16; round++)
    {
        cache.Clear();
        int low = MIN_MOVES, high = Math.Max(MIN_MOVES, calibrated.numberOfMoves * 2);
        while (high < MOVE_BUDGET && RateAt(high) < target) high = Math.Min(MOVE_BUDGET, high * 2);
        while (low < high)
        {
            int mid = (low + high) / 2;
            if (RateAt(mid) >= target) high = mid;
            else low = mid + 1;
        }
        // low: the fewest moves reaching the target; one move fewer may come closer (not on the easy stages, which
        // must reach it).
        moves = low;
        if (!easy && low > MIN_MOVES && Math.Abs(RateAt(low - 1) - target) < Math.Abs(RateAt(low) - target)) moves = low - 1;
        best = spec.Build(scale, moves, companion);
        bestRun = RunAt(moves);
        randomRate = Measure(best, name, profile, RANDOM_INTELLIGENCE).rate;
        bool tooShort = moves == MIN_MOVES && bestRun.rate > target + 0.1;
        bool randomWinsTooOften = easy && randomRate > Curve.EASY_RANDOM_MAX;
        // Every stage can still be won by random play given a few more moves; smaller goals (and so fewer moves)
        // make those few moves count for more.
        if (!Playable(best) && !easy)
        {
            if (companion > 0) { companion = companion / 1.3 < 1 ? 0 : companion / 1.3; shrunk = true; continue; }
            if ((scalable || spec.Drinks > 1 || spec.Bubbles > 1) && scale > 0.3) { scale /= 1.3; shrunk = true; continue; }
        }
        if (shrunk || !(tooShort || randomWinsTooOften)) break;
        if (scalable) scale *= 1.3;
        else companion = companion == 0 ? 1 : companion * 1.3;
        // Bigger goals can suit another profile better.
        profile = FittingProfile(spec.Build(scale, Math.Max(calibrated.numberOfMoves, moves), companion), name);
    }
    // Where smaller goals were not enough, more moves. Either way the stage is eased off its target.
    bool eased = shrunk;
    bool movesAdded = false;
    while (!Playable(best) && moves < MOVE_BUDGET)
    {
        moves++;
        eased = movesAdded = true;
        best = spec.Build(scale, moves, companion);
    }
    if (movesAdded)
    {
        bestRun = RunAt(moves);
        randomRate = Measure(best, name, profile, RANDOM_INTELLIGENCE).rate;
    }
    best.name = name;
    return (best, scale, bestRun.rate, bestRun.medianLeft, randomRate, RandomWinsWithExtraMoves(best, PLAYABILITY_SEEDS), eased, profile);
}

// The chain's playability bounds: random play wins at least two of its first four seeds given EXTRA_MOVES more
// moves, and a greedy choice among the shown moves wins with the stage's own moves for one of six seeds.
bool Playable(StageConfig stage)
{
    stage.name ??= "";
    return RandomWinsWithExtraMoves(stage, 4) >= 2 && GreedyWins(stage, 6);
}

// The profile that plays this stage best at full intelligence: the most wins within a generous budget, then the
// fewest moves to a win (the default profile first among equals).
AutomaticPlayerProfile FittingProfile(StageConfig stage, string name)
{
    AutomaticPlayerProfile chosen = allProfiles[0];
    (int wins, int median) best = (-1, int.MaxValue);
    foreach (var candidate in allProfiles)
    {
        var outputs = Play(stage, name, candidate, GOOD_INTELLIGENCE, MOVE_BUDGET, PROFILE_ATTEMPTS);
        int wins = outputs.Count(o => o.won);
        int median = Calibration.Median(outputs.Where(o => o.won).Select(o => o.moves));
        if (wins > best.wins || (wins == best.wins && median < best.median)) (chosen, best) = (candidate, (wins, median));
    }
    return chosen;
}

// The win rate over the curve's attempts and the median moves left at a win.
(double rate, int medianLeft) Measure(StageConfig stage, string name, AutomaticPlayerProfile player, float intelligence)
{
    var outputs = Play(stage, name, player, intelligence, stage.numberOfMoves, CURVE_ATTEMPTS);
    return (outputs.Count(o => o.won) / (double)CURVE_ATTEMPTS, Calibration.Median(outputs.Where(o => o.won).Select(o => o.movesLeft)));
}

List<AutomaticPlayerOutput> Play(StageConfig stage, string name, AutomaticPlayerProfile player, float intelligence, int moves, int attempts)
{
    stage.name = name;
    return Calibration.Play(stage, moves, attempts, CURVE_SEED, intelligence, player, foreseen: false);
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

// Random play of the rules engine on the stage with EXTRA_MOVES more moves: the wins over that many seeds.
static int RandomWinsWithExtraMoves(StageConfig stage, int seeds)
{
    int wins = 0;
    for (int seed = 101; seed < 101 + seeds; seed++)
    {
        var copy = StageConfig.FromJson(stage.ToJson(), stage.name);
        copy.numberOfMoves += EXTRA_MOVES;
        Match3Level.ClearCurrent();
        var level = new HeadlessLevel(copy, Match3Services.InMemory(), seed);
        if (level.Start() != LevelOutcome.Running) continue;
        if (level.PlayRandom(new RandomStream(seed * 31), 500) == LevelOutcome.Won) wins++;
    }
    return wins;
}

// Whether the move that lines up the most cells (among equals the lowest) wins the stage with its own moves for
// one of the seeds 1..seeds.
static bool GreedyWins(StageConfig stage, int seeds)
{
    for (int seed = 1; seed <= seeds; seed++)
    {
        var copy = StageConfig.FromJson(stage.ToJson(), stage.name);
        Match3Level.ClearCurrent();
        var level = new HeadlessLevel(copy, Match3Services.InMemory(), seed);
        if (level.Start() != LevelOutcome.Running) continue;
        while (level.Outcome == LevelOutcome.Running && level.Turns < 300)
        {
            var hints = level.Presenter.Hints;
            if (!level.Presenter.IsIdle || hints.Count == 0) break;
            MatchHint best = hints[0];
            foreach (MatchHint h in hints)
            {
                int a = h.positions.Count, b = best.positions.Count;
                if (a > b || (a == b && h.positions.Max(p => p.y) > best.positions.Max(p => p.y))) best = h;
            }
            level.Swap(best);
        }
        if (level.Outcome == LevelOutcome.Won) return true;
    }
    return false;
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
