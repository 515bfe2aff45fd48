using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Tools.Editor;
using Lumaris.Tools.ProgressionGenerator;

// Writes the main stage chain: one stage file per stage under assets/Configs/Match3/Stages, the chain asset
// assets/Configs/Match3/Progression/ProgressionConfig.json and the curve's documentation beside it (README.md).
// First the goals are scaled down until the rules engine's random play wins nearly always within a generous move
// budget (every stage can be won). Then the stage is tuned to the difficulty curve against the person-like player:
// the automatic player taking the shown move that looks best, simulating nothing. Its moves (from a designer's
// floor) and its goals (to a designer's caps, several colours rather than one giant count) are set so that the
// person-like player's measured win rate comes closest to the stage's target, within the bounds the good player
// (the Smart bot at full intelligence, blind to the refills) and random play are held to; where they conflict, the
// bounds win and the document marks the stage.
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
const int EXTRA_MOVES = 5;
// Colour goals grow by this factor a round; past SOFT_GOAL pieces a companion goal grows beside them.
const double GROWTH = 1.25;
const int SOFT_GOAL = 40;
// The person-like player the curve's targets apply to, the good player of the bounds, and random play.
var PERSON = new Player(0f, true, CURVE_ATTEMPTS);
var GOOD = new Player(RunSettings.MAX_INTELLIGENCE, false, CURVE_ATTEMPTS);
var RANDOM = new Player(0f, false, CURVE_ATTEMPTS);

string repo = args.Length >= 2 && args[0] == "--repo" ? args[1] : FindRepo();
string assets = Path.Combine(repo, "assets");
HeadlessEngine.Create(new EngineOptions { AssetsRoot = assets, EchoConsole = false });
Lumaris.Framework.FrameworkConsole.Sink = new SilentSink();
// The good player's weights: the default profile (the person-like player and random play use none).
var goodProfile = AutomaticPlayerProfile.Load(AutomaticPlayerProfile.DEFAULT_PROFILE) ?? new AutomaticPlayerProfile { name = AutomaticPlayerProfile.DEFAULT_PROFILE };
var measured = new List<Curve.Row>();

// --calibrate [STAGE...]: how each setting of the automatic player plays the shipped stages (nothing is written).
int calibrateArg = Array.IndexOf(args, "--calibrate");
if (calibrateArg >= 0)
{
    var stageNames = args.Skip(calibrateArg + 1).TakeWhile(a => !a.StartsWith("--")).ToList();
    if (stageNames.Count == 0) stageNames = Enumerable.Range(1, 10).Select(n => $"Stage_{n:000}").ToList();
    var profiles = AutomaticPlayerProfile.ListNames().Select(AutomaticPlayerProfile.Load).Where(p => p != null)
        .OrderBy(p => p.name == AutomaticPlayerProfile.DEFAULT_PROFILE ? 0 : 1).ToList();
    if (profiles.Count == 0) profiles.Add(goodProfile);
    Calibration.Run(stageNames, profiles, 200, CURVE_SEED, args.Contains("--all"));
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
        Console.WriteLine($"{name}  {eventChain[i].Mechanic,-26} moves {stage.numberOfMoves,3}  scale {tuned.scale:0.00}  random wins {wins}/{CALIBRATION_SEEDS}  {tuned.Describe(Curve.Target(i), hard)}");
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
        Console.WriteLine($"Stage_{i + 1:000}  {chain[i].Mechanic,-26} moves {tuned.stage.numberOfMoves,3}  goals {Curve.Goals(tuned.stage)}  {tuned.Describe(Curve.Target(i), Curve.IsHard(i))}");
    }
    return 0;
}
// --probe N SCALE COMPANION FROM TO: the three players' rates on stage N (1-based) with those goal scales, at each
// number of moves from FROM to TO (nothing is written).
int probeArg = Array.IndexOf(args, "--probe");
if (probeArg >= 0 && probeArg + 5 < args.Length)
{
    var inv = System.Globalization.CultureInfo.InvariantCulture;
    int i = int.Parse(args[probeArg + 1], inv) - 1;
    double s1 = double.Parse(args[probeArg + 2], inv), c1 = double.Parse(args[probeArg + 3], inv);
    for (int m = int.Parse(args[probeArg + 4], inv); m <= int.Parse(args[probeArg + 5], inv); m++)
    {
        var probe = chain[i].Build(s1, m, c1, Curve.GoalCap(i));
        string probeName = $"Stage_{i + 1:000}";
        var good = Measure(probe, probeName, GOOD);
        Console.WriteLine($"{probeName} moves {m,3} goals {Curve.Goals(probe)}  person-like {Measure(probe, probeName, PERSON).rate:P1}  good {good.rate:P1} median left {good.medianLeft}  random {Measure(probe, probeName, RANDOM).rate:P1}");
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
    measured.Add(new Curve.Row(name, spec.Mechanic, hard, previousMoves.GetValueOrDefault(name), stage.numberOfMoves, Curve.Goals(stage),
        target, tuned.person, tuned.good, tuned.medianLeft, tuned.random, tuned.extraWins, PLAYABILITY_SEEDS, tuned.mark));

    File.WriteAllText(Path.Combine(stagesDir, name + ".json"), stage.ToJson() + "\n");
    names.Add(name);
    Console.WriteLine($"{name}  {spec.Mechanic,-26} moves {previousMoves.GetValueOrDefault(name),3} -> {stage.numberOfMoves,3}  goals {Curve.Goals(stage)}  " +
        $"scale {tuned.scale:0.00}  random wins {wins}/{CALIBRATION_SEEDS}  {tuned.Describe(target, hard)}");
}

// The curve's hard stages carry the hard-level flag through the chain asset (outside the stage files, so their ids
// do not change); a remote progression record can still override it.
var hardStages = names.Where((_, i) => Curve.IsHard(i)).ToList();
var asset = new { targetFolder = "Configs/Match3/Stages", stages = names, hardStages };
File.WriteAllText(Path.Combine(chainDir, "ProgressionConfig.json"), JsonSerializer.Serialize(asset, new JsonSerializerOptions { WriteIndented = true }) + "\n");
File.WriteAllText(Path.Combine(chainDir, "README.md"), Curve.Document(measured, CURVE_ATTEMPTS, CURVE_SEED));
Console.WriteLine($"{names.Count} stages written.");
return 0;

// The moves, from the designer's floor, at which the person-like player's win rate comes closest to the target (on
// the easy stages: reaches it). The colour goals grow (up to the stage's cap, a companion colour goal beside them
// rather than one giant count) and the search runs again while even the floor wins too often, and on the easy stages
// while random play wins more than Curve.EASY_RANDOM_MAX of its games. The good player's median moves left at a win
// bounds the moves from above: where it exceeds Curve.MAX_MEDIAN_MOVES_LEFT the goals shrink once, and if that is
// not enough the moves are cut (the bound wins; the stage is marked). A stage that must keep more moves or smaller
// goals than its target asks for to stay winnable is marked as well.
Tuned TuneToCurve(StageSpec spec, StageConfig calibrated, double scale, string name, int index)
{
    double target = Curve.Target(index);
    bool easy = index < Curve.EASY_STAGES;
    int floor = Curve.MinMoves(index);
    // The easy stages start at the early cap and reach theirs only where no spread of capped goals keeps their bounds.
    int cap = easy ? Curve.EARLY_GOAL_CAP : Curve.GoalCap(index);
    bool scalable = spec.ScaledGoal.Count > 0;
    int companionColours = spec.Companions ? spec.CompanionColours.Count : 0;
    double companion = 0;
    var cache = new Dictionary<int, double>();
    double PersonAt(int m)
    {
        if (!cache.TryGetValue(m, out double rate)) cache[m] = rate = Measure(spec.Build(scale, m, companion, cap), name, PERSON).rate;
        return rate;
    }
    int MaxScaled() => scalable ? spec.ScaledGoal.Max(g => StageSpec.ColourAmount(g.amount, scale, cap)) : 0;
    int soft = SOFT_GOAL;
    // The companion goals' pieces, over the free colours.
    int CompanionAmount() => companion > 0 ? (int)Math.Round(StageSpec.COMPANION_AMOUNT * companion) : 0;
    // Bigger goals, spread over the scaled goals and the companion goals; false when every colour goal is at its cap.
    bool Grow()
    {
        int most = MaxScaled(), beside = CompanionAmount();
        bool scaledRoom = scalable && most < cap, companionRoom = beside < cap * companionColours;
        if (scaledRoom && (!companionRoom || most <= soft || beside >= most)) { scale *= GROWTH; return true; }
        if (companionRoom) { companion = companion == 0 ? 1.5 : companion * GROWTH; return true; }
        if (easy && cap < Curve.GoalCap(index))
        {
            // Goals spread over every colour count random play's matches as much as the good player's: one colour
            // grows past the early cap instead, the companions start again from none.
            cap = Curve.GoalCap(index);
            soft = cap;
            if (scalable) companion = 0;
            else companion = Curve.EARLY_GOAL_CAP / (double)StageSpec.COMPANION_AMOUNT;
            return true;
        }
        return false;
    }
    bool Shrink()
    {
        if (companion > 0) { companion = companion / GROWTH < 1 ? 0 : companion / GROWTH; return true; }
        if ((scalable || spec.Drinks > 1 || spec.Bubbles > 1) && scale > 0.3) { scale /= GROWTH; return true; }
        return false;
    }

    int moves = floor;
    string mark = "";
    bool shrunk = false;
    StageConfig best = null;
    double person = 0, random = 0;
    var goodCache = new Dictionary<int, double>();
    var randomCache = new Dictionary<int, double>();
    double GoodAt(int m)
    {
        if (!goodCache.TryGetValue(m, out double rate)) goodCache[m] = rate = Measure(spec.Build(scale, m, companion, cap), name, GOOD).rate;
        return rate;
    }
    double RandomAt(int m)
    {
        if (!randomCache.TryGetValue(m, out double rate)) randomCache[m] = rate = Measure(spec.Build(scale, m, companion, cap), name, RANDOM).rate;
        return rate;
    }
    for (int round = 0; round < 24; round++)
    {
        cache.Clear();
        goodCache.Clear();
        randomCache.Clear();
        if (easy)
        {
            // The easy stages' bounds come first (the person-like target is out of their reach): the fewest moves at
            // which the good player wins nearly always, bigger goals while random play wins more than its share
            // there, then more moves (for the person-like player) while random play stays within it.
            int lo = floor, hi = Math.Max(floor, calibrated.numberOfMoves);
            while (hi < MOVE_BUDGET && GoodAt(hi) < Curve.EASY) hi = Math.Min(MOVE_BUDGET, hi * 2);
            while (lo < hi)
            {
                int mid = (lo + hi) / 2;
                if (GoodAt(mid) >= Curve.EASY) hi = mid;
                else lo = mid + 1;
            }
            moves = lo;
            if (RandomAt(moves) > Curve.EASY_RANDOM_MAX && Grow()) continue;
            while (PersonAt(moves) < target && moves < MOVE_BUDGET && RandomAt(moves + 1) <= Curve.EASY_RANDOM_MAX) moves++;
            person = PersonAt(moves);
            random = RandomAt(moves);
            best = spec.Build(scale, moves, companion, cap);
            break;
        }
        int low = floor, high = Math.Max(floor, calibrated.numberOfMoves);
        while (high < MOVE_BUDGET && PersonAt(high) < target) high = Math.Min(MOVE_BUDGET, high * 2);
        while (low < high)
        {
            int mid = (low + high) / 2;
            if (PersonAt(mid) >= target) high = mid;
            else low = mid + 1;
        }
        moves = low;
        if (!easy && low > floor && Math.Abs(PersonAt(low - 1) - target) < Math.Abs(PersonAt(low) - target)) moves = low - 1;
        person = PersonAt(moves);
        best = spec.Build(scale, moves, companion, cap);
        bool tooEasy = moves == floor && person > target + 0.1;
        if (!shrunk && tooEasy && Grow()) continue;
        random = Measure(best, name, RANDOM).rate;
        if (!Playable(best) && Shrink()) { shrunk = true; continue; }
        if (!shrunk && moves > floor)
        {
            var probe = Measure(best, name, GOOD);
            if (probe.medianLeft > Curve.MAX_MEDIAN_MOVES_LEFT && Shrink()) { shrunk = true; continue; }
        }
        break;
    }
    if (person > target + 0.1) mark = "eased";
    else if (person < target - 0.1) mark = "bounded";
    var good = Measure(best, name, GOOD);
    // The bound wins over the target: fewer moves until the good player keeps at most the bound at a win.
    while (good.medianLeft > Curve.MAX_MEDIAN_MOVES_LEFT && moves > MIN_MOVES)
    {
        moves = Math.Max(MIN_MOVES, moves - (good.medianLeft - Curve.MAX_MEDIAN_MOVES_LEFT));
        best = spec.Build(scale, moves, companion, cap);
        good = Measure(best, name, GOOD);
        person = Measure(best, name, PERSON).rate;
        random = Measure(best, name, RANDOM).rate;
        mark = "bounded";
    }
    // The good player wins the easy stages nearly always.
    while (easy && good.rate < Curve.EASY && moves < MOVE_BUDGET)
    {
        moves++;
        best = spec.Build(scale, moves, companion, cap);
        good = Measure(best, name, GOOD);
        person = Measure(best, name, PERSON).rate;
        random = Measure(best, name, RANDOM).rate;
        mark = "eased";
    }
    // Every stage stays winnable by weak play: more moves where smaller goals were not enough.
    bool movesAdded = false;
    while (!Playable(best) && moves < MOVE_BUDGET)
    {
        moves++;
        movesAdded = true;
        best = spec.Build(scale, moves, companion, cap);
    }
    if (movesAdded)
    {
        good = Measure(best, name, GOOD);
        person = Measure(best, name, PERSON).rate;
        random = Measure(best, name, RANDOM).rate;
    }
    if (shrunk || movesAdded) mark = person > target + 0.1 ? "eased" : mark;
    if (easy && random > Curve.EASY_RANDOM_MAX) mark = "eased";
    best.name = name;
    return new Tuned(best, scale, person, good.rate, good.medianLeft, random, RandomWinsWithExtraMoves(best, PLAYABILITY_SEEDS), mark);
}

// The chain's playability bounds: random play wins at least two of its first four seeds given EXTRA_MOVES more
// moves, and a greedy choice among the shown moves wins with the stage's own moves for one of six seeds.
bool Playable(StageConfig stage)
{
    stage.name ??= "";
    return RandomWinsWithExtraMoves(stage, 4) >= 2 && GreedyWins(stage, 6);
}

// The win rate over the curve's attempts and the median moves left at a win.
(double rate, int medianLeft) Measure(StageConfig stage, string name, Player player)
{
    stage.name = name;
    var outputs = Calibration.Play(stage, stage.numberOfMoves, player.Attempts, CURVE_SEED, player.Intelligence, goodProfile, foreseen: false, player.LooksOnly);
    return (outputs.Count(o => o.won) / (double)player.Attempts, Calibration.Median(outputs.Where(o => o.won).Select(o => o.movesLeft)));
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

/// <summary>A player of the tuning: the automatic player's intelligence, whether it goes by the board's look alone, its attempts.</summary>
internal sealed record Player(float Intelligence, bool LooksOnly, int Attempts);

/// <summary>A tuned stage and its measured rates.</summary>
internal sealed record Tuned(StageConfig stage, double scale, double person, double good, int medianLeft, double random, int extraWins, string mark)
{
    public string Describe(double target, bool hard) =>
        $"person-like {person:P1} (target {target:P0}{(hard ? ", hard" : "")}), good player {good:P1} median left {medianLeft}, random play {random:P1}, with 5 more {extraWins}/40{(mark.Length > 0 ? ", " + mark : "")}";
}

internal sealed class SilentSink : Lumaris.Framework.IConsoleSink
{
    public void Info(string message) { }
    public void Warning(string message) { }
    public void Error(string message) { }
}
