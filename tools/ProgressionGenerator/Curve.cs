using System.Globalization;
using System.Text;

namespace Lumaris.Tools.ProgressionGenerator;

/// <summary>
/// The difficulty curve of the main chain, as win rates of a medium-skill bot: the first five stages are nearly
/// always won, then a gentle climb down to about one win in two by stage 30 and a little below that afterwards;
/// every fifth stage from the tenth is a hard stage, about 20 points below its neighbours (never below 35 %).
/// </summary>
public static class Curve
{
    public const int EASY_STAGES = 5;
    public const int CLIMB_END = 30;
    public const double EASY = 0.95;
    public const double CLIMB_TO = 0.55;
    public const double LATE_TO = 0.45;
    public const double HARD_DROP = 0.20;
    public const double HARD_FLOOR = 0.35;

    /// <summary>Whether the stage at this 0-based position is a hard stage.</summary>
    public static bool IsHard(int index) => index >= 9 && (index + 1) % 5 == 0;

    /// <summary>The medium bot's target win rate at this 0-based position.</summary>
    public static double Target(int index)
    {
        double rate;
        if (index < EASY_STAGES) rate = EASY;
        else if (index < CLIMB_END) rate = EASY - (EASY - CLIMB_TO) * (index - EASY_STAGES + 1) / (CLIMB_END - EASY_STAGES);
        else rate = CLIMB_TO - (CLIMB_TO - LATE_TO) * Math.Min(1.0, (index - CLIMB_END + 1) / 15.0);
        return IsHard(index) ? Math.Max(HARD_FLOOR, rate - HARD_DROP) : rate;
    }

    public static string Document(List<(string name, string mechanic, bool hard, double target, double rate, int moves)> stages, int attempts, float intelligence)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("# The main stage chain and its difficulty curve\n\n");
        text.Append("Written by `dotnet run -c Release --project tools/ProgressionGenerator` with the stages and ");
        text.Append("`ProgressionConfig.json`; do not edit by hand.\n\n");
        text.Append("The curve is the win rate of the automatic player's Smart bot of medium skill (intelligence ");
        text.Append(intelligence.ToString("0", c)).Append(" of 20, profile \"Generalist\"): the first five stages are nearly always won (95 %), ");
        text.Append("then a gentle climb down to about one win in two by stage 30 (55 %) and to 45 % by the last stage. ");
        text.Append("Every fifth stage from stage 10 is a hard stage (\"HardLevel\"), 20 points below its neighbours ");
        text.Append("and never below 35 %. The generator first scales each stage's goals so that random play wins it nearly always ");
        text.Append("within a generous move budget, then sets its moves (and, where even the fewest moves win too often, its goals) ");
        text.Append("so that the measured rate comes closest to the target. Rates are measured over ");
        text.Append(attempts.ToString(c)).Append(" seeded attempts; replay one with `dotnet run --project src/App -- autoplay run Stage_NNN --intelligence 10`.\n\n");
        text.Append("The hard-level flag reaches the hard stages through the chain asset's `hardStages` list (the stage files and their ids stay as they are); the remote progression record (`hardLevel`) can override it.\n\n");
        text.Append("| Stage | Mechanic | Hard | Moves | Target | Measured |\n|---|---|---|---|---|---|\n");
        foreach (var s in stages)
        {
            text.Append("| ").Append(s.name).Append(" | ").Append(s.mechanic).Append(" | ").Append(s.hard ? "HardLevel" : "").Append(" | ")
                .Append(s.moves.ToString(c)).Append(" | ").Append(s.target.ToString("P0", c)).Append(" | ").Append(s.rate.ToString("P1", c)).Append(" |\n");
        }
        return text.ToString();
    }
}
