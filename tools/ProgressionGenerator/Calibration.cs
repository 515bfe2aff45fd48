using System.Globalization;
using Lumaris.Match3;
using Lumaris.Tools.Editor;

namespace Lumaris.Tools.ProgressionGenerator;

/// <summary>
/// "--calibrate": how each setting of the automatic player plays the shipped stages. For every stage named and every
/// setting (random play, the person-like player, the good player; with "--all" the rank rule at a few intelligences
/// and full intelligence with each profile) it prints the win
/// rate at the stage's own moves, and with a generous budget the median moves a win takes: the numbers the curve
/// document's choice of setting rests on.
/// </summary>
public static class Calibration
{
    public const int GENEROUS_BUDGET = 150;

    public static void Run(IReadOnlyList<string> stageNames, IReadOnlyList<AutomaticPlayerProfile> profiles, int attempts, int seed, bool all)
    {
        var c = CultureInfo.InvariantCulture;
        // Random play, the person-like player (the move that looks best, nothing simulated) and the good player
        // (full intelligence, blind to the refills); with "all", the rank rule's other settings and profiles too.
        var settings = new List<(string label, float intelligence, AutomaticPlayerProfile profile, bool foreseen, bool looksOnly)>
        {
            ("random (0)", 0f, profiles[0], true, false),
            ("looks only", 0f, profiles[0], false, true),
            ($"{profiles[0].name} 20 blind", 20f, profiles[0], false, false),
        };
        if (all)
        {
            settings.Add(($"{profiles[0].name} 10", 10f, profiles[0], true, false));
            settings.Add(($"{profiles[0].name} 18 blind", 18f, profiles[0], false, false));
            foreach (var p in profiles) settings.Add(($"{p.name} 20", 20f, p, true, false));
            foreach (var p in profiles.Skip(1)) settings.Add(($"{p.name} 20 blind", 20f, p, false, false));
        }

        Console.WriteLine($"{"stage",-10} {"moves",5}  {"setting",-22} {"win at moves",12} {"median left",11} {"win/150",8} {"median used",11}");
        foreach (string name in stageNames)
        {
            var stage = Match3Assets.LoadStage(Match3Constants.STAGES_CONFIG_RELATIVE_PATH + "/" + name);
            if (stage == null)
            {
                Console.Error.WriteLine($"no stage {name}");
                continue;
            }
            stage.name = name;
            foreach (var (label, intelligence, profile, foreseen, looksOnly) in settings)
            {
                var atMoves = Play(stage, stage.numberOfMoves, attempts, seed, intelligence, profile, foreseen, looksOnly);
                var generous = Play(stage, GENEROUS_BUDGET, attempts, seed, intelligence, profile, foreseen, looksOnly);
                double rate = atMoves.Count(o => o.won) / (double)attempts;
                double generousRate = generous.Count(o => o.won) / (double)attempts;
                Console.WriteLine($"{name,-10} {stage.numberOfMoves,5}  {label,-22} {rate.ToString("P0", c),12} {Median(atMoves.Where(o => o.won).Select(o => o.movesLeft)),11} " +
                    $"{generousRate.ToString("P0", c),8} {Median(generous.Where(o => o.won).Select(o => o.moves)),11}");
            }
        }
    }

    public static List<AutomaticPlayerOutput> Play(StageConfig stage, int moves, int attempts, int seed, float intelligence, AutomaticPlayerProfile profile, bool foreseen,
        bool looksOnly = false)
    {
        var runner = new AutomaticPlayerRunner();
        runner.RunAllAttempts(new RunSettings
        {
            StageToTest = stage,
            NumberOfMovesToTest = moves,
            NumberOfAttempts = attempts,
            PlayerProfile = profile,
            MaxIntelligence = RunSettings.MAX_INTELLIGENCE,
            Intelligence = intelligence,
            Seed = seed,
            RefillsForeseen = foreseen,
            LooksOnly = looksOnly,
        });
        return runner.Outputs;
    }

    /// <summary>The median of the values (the lower middle one of an even count); 0 when there are none.</summary>
    public static int Median(IEnumerable<int> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count == 0 ? 0 : sorted[(sorted.Count - 1) / 2];
    }
}
