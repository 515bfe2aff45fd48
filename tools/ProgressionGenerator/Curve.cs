using System.Globalization;
using System.Text;

namespace Lumaris.Tools.ProgressionGenerator;

/// <summary>
/// The difficulty curve of the main chain, as win rates of the good player (the automatic player at full skill):
/// the first five stages are nearly always won, then a gentle climb down to about one win in two by stage 30 and a
/// little below that afterwards; every fifth stage from the tenth is a hard stage, about 20 points below its
/// neighbours (never below 35 %). What a designer holds the chain to: no stage leaves the good player a median of
/// more than <see cref="MAX_MEDIAN_MOVES_LEFT"/> moves at a win, and on the first five stages random play wins at
/// most <see cref="EASY_RANDOM_MAX"/> of its games.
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
    public const double EASY_RANDOM_MAX = 0.60;
    public const int MAX_MEDIAN_MOVES_LEFT = 12;

    /// <summary>One stage of the document's table.</summary>
    public sealed record Row(string Name, string Mechanic, bool Hard, int MovesBefore, int Moves, string Profile, double Target,
        double Rate, int MedianLeft, double RandomRate, int ExtraWins, int ExtraSeeds, bool Eased);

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

    public static string Document(List<Row> stages, int attempts, int seed)
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("# The main stage chain and its difficulty curve\n\n");
        text.Append("Written by `dotnet run -c Release --project tools/ProgressionGenerator` with the stages and ");
        text.Append("`ProgressionConfig.json`; do not edit by hand.\n\n");
        text.Append("## Whom the curve is measured against\n\n");
        text.Append("The curve is the win rate of the good player: the automatic player's Smart bot at full intelligence (20 of 20), ");
        text.Append("blind to the refills, with the profile that fits the stage's goals. That is the setting of the bot that plays most like a person:\n\n");
        text.Append("- A person takes the move that looks best on the board. Below full intelligence the Smart bot takes the move at a rank of ");
        text.Append("its sorted scores (intelligence 10 takes the median move), which no person does: on the old Stage_010 it won 92 % at ");
        text.Append("intelligence 0 (random play), 27 % at 5, 68 % at 10 and 100 % at 20, so a middle setting plays worse than random, and ");
        text.Append("on drink stages it needed dozens of moves a person does not (the old Stage_004, 2 drinks in 87 moves: median 31 moves ");
        text.Append("to a win at intelligence 10, 17 for random play, 7 at full intelligence). Full intelligence is the one setting that is ");
        text.Append("never worse than random play and finishes goals the way a player does, going for them.\n");
        text.Append("- A person cannot see what falls in next. The bot simulates every candidate move; blind to the refills, its simulations ");
        text.Append("draw refills of their own, so it judges a move by the board alone and cannot pick a move for the cascade its refills ");
        text.Append("will bring.\n");
        text.Append("- The profile that fits the goal: for every stage the generator plays each profile in `Configs/Match3/AutomaticPlayer` ");
        text.Append("at full intelligence with a generous budget and keeps the one with the most wins, then the fewest moves to a win ");
        text.Append("(the default one first among equals); the table names it.\n\n");
        text.Append("`dotnet run -c Release --project tools/ProgressionGenerator -- --calibrate [Stage_NNN...]` prints, for the shipped stages, ");
        text.Append("the win rate at the stage's moves and the median moves to a win of random play, intelligence 10, 18 and 20 with each ");
        text.Append("profile, with and without the refills foreseen: the measurement this choice rests on.\n\n");
        text.Append("## The curve\n\n");
        text.Append("The first five stages are won at least 95 % of the time by the good player, and at most ");
        text.Append(EASY_RANDOM_MAX.ToString("P0", c)).Append(" by random play (intelligence 0): the early stages can be lost when played badly. ");
        text.Append("Then a gentle climb down to about one win in two by stage 30 (55 %) and to 45 % by the last stage. ");
        text.Append("Every fifth stage from stage 10 is a hard stage (\"HardLevel\"), 20 points below its neighbours ");
        text.Append("and never below 35 %. No stage leaves the good player a median of more than ").Append(MAX_MEDIAN_MOVES_LEFT.ToString(c));
        text.Append(" moves at a win: the bonus rounds play every move left (about 1.6 s each, a tap does not shorten them), so a ");
        text.Append("generous budget is a long wait. And every stage can still be won: random play of the rules engine wins at least two ");
        text.Append("of four seeded games given five more moves than the stage has (the column gives its wins over 40 seeds), and a greedy choice among the shown moves wins with the stage's own moves for one of six seeds. Where that holds only with smaller goals than the curve asks for, the goals ");
        text.Append("shrink, and where even that is not enough the stage gets more moves: either way its good-player rate sits above ");
        text.Append("its target and the table marks it eased.\n\n");
        text.Append("The generator first scales each stage's goals so that random play wins it nearly always within a generous move budget ");
        text.Append("(every stage can be won), then sets its moves so that the good player's measured rate comes closest to the target ");
        text.Append("(on the first five stages: reaches it); where even the fewest moves win too often, or on the first five stages ");
        text.Append("random play still wins too often, the goals grow and the moves are searched again. Rates are measured over ");
        text.Append(attempts.ToString(c)).Append(" attempts from seed ").Append(seed.ToString(c));
        text.Append("; replay one with `dotnet run --project src/App -- autoplay run Stage_NNN --intelligence 20 --blind --seed 20240 --attempts 400` (with the table's profile).\n\n");
        text.Append("The hard-level flag reaches the hard stages through the chain asset's `hardStages` list (the stage files and their ids stay as they are); the remote progression record (`hardLevel`) can override it.\n\n");
        text.Append("Columns: the moves before and after the last change of the tuning, the good player's profile, the target, the good ");
        text.Append("player's measured win rate, its median moves left at a win, random play's win rate at the same moves, and random play's wins with five more moves.\n\n");
        text.Append("| Stage | Mechanic | Hard | Moves before | Moves | Profile | Target | Measured | Median left | Random play | Random, 5 more | Eased |\n");
        text.Append("|---|---|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var s in stages)
        {
            text.Append("| ").Append(s.Name).Append(" | ").Append(s.Mechanic).Append(" | ").Append(s.Hard ? "HardLevel" : "").Append(" | ")
                .Append(s.MovesBefore.ToString(c)).Append(" | ").Append(s.Moves.ToString(c)).Append(" | ").Append(s.Profile).Append(" | ")
                .Append(s.Target.ToString("P0", c)).Append(" | ").Append(s.Rate.ToString("P1", c)).Append(" | ")
                .Append(s.MedianLeft.ToString(c)).Append(" | ").Append(s.RandomRate.ToString("P1", c)).Append(" | ")
                .Append(s.ExtraWins.ToString(c)).Append('/').Append(s.ExtraSeeds.ToString(c)).Append(" | ").Append(s.Eased ? "eased" : "").Append(" |\n");
        }
        return text.ToString();
    }
}
