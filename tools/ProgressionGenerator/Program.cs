using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Tools.ProgressionGenerator;

// Writes the main stage chain: one stage file per stage under assets/Configs/Match3/Stages and the chain asset
// assets/Configs/Match3/Progression/ProgressionConfig.json. Each stage's moves are tuned by the rules engine's random
// play: the goals are scaled down until random play wins nearly always within a generous move budget, and the
// stage gets the number of moves that 80 % of those wins needed.
//
//   dotnet run -c Release --project tools/ProgressionGenerator [-- --repo PATH]
// With "--event NAME" it writes that special event's chain instead (assets/Events/NAME/ParallelProgressionConfig1.asset.json).

const int CALIBRATION_SEEDS = 12;
const int REQUIRED_WINS = 11;
const int MOVE_BUDGET = 150;
const int MIN_MOVES = 10;

string repo = args.Length >= 2 && args[0] == "--repo" ? args[1] : FindRepo();
string assets = Path.Combine(repo, "assets");
HeadlessEngine.Create(new EngineOptions { AssetsRoot = assets, EchoConsole = false });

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

        entries.Add("    { \"name\": \"" + name + "\", \"stage\": " + stage.ToJson() + " }");
        Console.WriteLine($"{name}  {eventChain[i].Mechanic,-26} moves {stage.numberOfMoves,3}  scale {scale:0.00}  wins {wins}/{CALIBRATION_SEEDS}");
    }

    File.WriteAllText(Path.Combine(eventDir, "ParallelProgressionConfig1.asset.json"), "{\n  \"stages\": [\n" + string.Join(",\n", entries) + "\n  ]\n}\n");
    Console.WriteLine($"{eventName}: {entries.Count} stages written.");
    return 0;
}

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

    File.WriteAllText(Path.Combine(stagesDir, name + ".json"), stage.ToJson() + "\n");
    names.Add(name);
    Console.WriteLine($"{name}  {spec.Mechanic,-26} moves {stage.numberOfMoves,3}  goals {string.Join(" ", stage.collectGoals.Select(g => g.pieceId + "x" + g.amount))}" +
        $"{(stage.collectTreasures.Count > 0 ? " treasures " + stage.collectTreasures.Count : "")}  scale {scale:0.00}  wins {wins}/{CALIBRATION_SEEDS}");
}

var asset = new { targetFolder = "Configs/Match3/Stages", stages = names };
File.WriteAllText(Path.Combine(chainDir, "ProgressionConfig.json"), JsonSerializer.Serialize(asset, new JsonSerializerOptions { WriteIndented = true }) + "\n");
Console.WriteLine($"{names.Count} stages written.");
return 0;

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
