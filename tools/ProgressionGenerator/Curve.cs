using System.Globalization;
using System.Text;

namespace Lumaris.Tools.ProgressionGenerator;

/// <summary>
/// The difficulty curve of the main chain, as win rates of the person-like player (the automatic player going by the
/// board's look alone):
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
    /// <summary>The designer's floor of moves: the first stages more, so a new player has room to learn.</summary>
    public const int MIN_MOVES = 10, EARLY_MIN_MOVES = 12, EASY_MIN_MOVES = 8;
    /// <summary>
    /// The most pieces a colour goal asks for: to the tenth stage, then any stage. The first five stages may go up to
    /// <see cref="EASY_GOAL_CAP"/> pieces of one colour where their bounds need it (random play is held to its share
    /// only by a large count of one colour).
    /// </summary>
    public const int EARLY_GOAL_CAP = 60, GOAL_CAP = 100, EASY_GOAL_CAP = 200;
    public const int EARLY_STAGES = 10;

    /// <summary>The fewest moves a stage at this 0-based position has.</summary>
    public static int MinMoves(int index) => index < EASY_STAGES ? EASY_MIN_MOVES : index < EARLY_STAGES ? EARLY_MIN_MOVES : MIN_MOVES;

    /// <summary>The most pieces a colour goal of the stage at this 0-based position asks for.</summary>
    public static int GoalCap(int index) => index < EASY_STAGES ? EASY_GOAL_CAP : index < EARLY_STAGES ? EARLY_GOAL_CAP : GOAL_CAP;

    /// <summary>One stage of the document's table.</summary>
    public sealed record Row(string Name, string Mechanic, bool Hard, int MovesBefore, int Moves, string Goals, double Target,
        double PersonRate, double GoodRate, int MedianLeft, double RandomRate, int ExtraWins, int ExtraSeeds, string Mark);

    private static readonly Dictionary<int, string> GoalNames = new()
    {
        [2] = "red", [3] = "yellow", [4] = "green", [5] = "blue", [6] = "purple", [9] = "chain", [11] = "grass", [31] = "box",
        [37] = "bubble", [38] = "coconut", [39] = "drink", [46] = "twig", [48] = "pearl",
    };

    /// <summary>The stage's goals as the table shows them: "25 red, 3 treasures".</summary>
    public static string Goals(Lumaris.Match3.StageConfig stage)
    {
        var parts = stage.collectGoals.Select(g => $"{g.amount} {GoalNames.GetValueOrDefault(g.pieceId, "#" + g.pieceId)}").ToList();
        if (stage.collectTreasures.Count > 0) parts.Add($"{stage.collectTreasures.Count} treasure{(stage.collectTreasures.Count > 1 ? "s" : "")}");
        return string.Join(", ", parts);
    }

    /// <summary>Whether the stage at this 0-based position is a hard stage.</summary>
    public static bool IsHard(int index) => index >= 9 && (index + 1) % 5 == 0;

    /// <summary>The person-like player's target win rate at this 0-based position.</summary>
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
        text.Append("The curve's targets are the win rates of the person-like player: the automatic player with `LooksOnly` set ");
        text.Append("(`autoplay run Stage_NNN --looks-only`). It looks at the moves the board shows and takes the one that looks best: a move ");
        text.Append("that makes a special (four or more cells) first, then the one hitting the most goal pieces (pieces of a goal colour, ");
        text.Append("grass, twigs and chains under or over the matched cells, boxes, coconuts and pearls beside them, a drink above them), then ");
        text.Append("the longest match, then the lowest. It simulates nothing: no cascade, no refill, no look ahead. That is how a person plays: ");
        text.Append("what is on the board can be read at a glance, what falls in and what it sets off cannot.\n\n");
        text.Append("Why not the Smart bot at full intelligence (20 of 20), which the chain was tuned against before: it plays every shown move ");
        text.Append("on a copy of the board with all its cascades (even blind to the refills, its copies draw refills of their own) and ");
        text.Append("takes the best outcome, which no person does. It finishes goals in very few moves, so a chain tuned to its win rates gets ");
        text.Append("six to eight moves per stage, and random play, which gets the same cascades, must then be held down with inflated goals. ");
        text.Append("Below full intelligence the bot takes the move at a rank of its sorted scores, which plays worse than random. The ");
        text.Append("person-like player sits between random play and full intelligence on every one of the first ten stages (measured by ");
        text.Append("`dotnet run -c Release --project tools/ProgressionGenerator -- --calibrate`, which prints random play, the person-like player ");
        text.Append("and full intelligence at each stage's moves and with a generous budget; `--all` adds the rank rule's other settings).\n\n");
        text.Append("The good player of the bounds stays the Smart bot at full intelligence, blind to the refills, with the default profile: ");
        text.Append("what a designer holds a stage to is what a strong player gets from it.\n\n");
        text.Append("## The curve and its bounds\n\n");
        text.Append("Targets (for the person-like player): the first five stages ").Append(EASY.ToString("P0", c));
        text.Append(", then a gentle climb down to ").Append(CLIMB_TO.ToString("P0", c)).Append(" by stage ").Append(CLIMB_END.ToString(c));
        text.Append(" and to ").Append(LATE_TO.ToString("P0", c)).Append(" by the last stage. Every fifth stage from stage 10 is a hard stage ");
        text.Append("(\"HardLevel\"), 20 points below its neighbours and never below ").Append(HARD_FLOOR.ToString("P0", c)).Append(".\n\n");
        text.Append("Bounds (the designer's; where a target conflicts with them, the bound wins and the table marks the stage):\n\n");
        text.Append("- The good player wins each of the first five stages at least ").Append(EASY.ToString("P0", c));
        text.Append(" of the time, and random play (intelligence 0) at most ").Append(EASY_RANDOM_MAX.ToString("P0", c)).Append(".\n");
        text.Append("- No stage leaves the good player a median of more than ").Append(MAX_MEDIAN_MOVES_LEFT.ToString(c));
        text.Append(" moves at a win: the bonus rounds play every move left (about 1.6 s each, a tap does not shorten them). Where the ");
        text.Append("target needs more moves than that, the goals shrink once and then the moves are cut.\n");
        text.Append("- A designer's floor of moves: ").Append(EASY_MIN_MOVES.ToString(c)).Append(" on the first five stages, ");
        text.Append(EARLY_MIN_MOVES.ToString(c)).Append(" to stage ").Append(EARLY_STAGES.ToString(c)).Append(", ").Append(MIN_MOVES.ToString(c));
        text.Append(" after (only the bound above cuts below it).\n");
        text.Append("- Goals sized as a designer would: no colour goal above ").Append(GOAL_CAP.ToString(c)).Append(" pieces, and none above ");
        text.Append(EARLY_GOAL_CAP.ToString(c)).Append(" on stages 6 to ").Append(EARLY_STAGES.ToString(c));
        text.Append("; a stage that needs more asks for another colour beside its first rather than one giant count. The first five ");
        text.Append("stages are the exception: their two bounds hold only with large goals, over several colours of up to ");
        text.Append(EARLY_GOAL_CAP.ToString(c)).Append(" each where that is enough, else one colour of up to ").Append(EASY_GOAL_CAP.ToString(c));
        text.Append(" (the first stage keeps a single goal). Random play gets the same cascades as a player, so small goals are finished by random play nearly as often as by ");
        text.Append("the good player, and goals spread over every colour count random play's matches as much as the player's; a large ");
        text.Append("count of one colour, which a player goes for and random play does not, is what tells them apart. Measured on the ");
        text.Append("first stage (400 attempts each, good player / random play): 30 red in 9 moves 96 % / 69 %; 30 red and 30 yellow ");
        text.Append("in 9 moves 96 % / 64 %; 30 of each of four colours in 10 moves 96 % / 65 %; 60 red in 12 moves 95 % / 59 %; ");
        text.Append("100 of each of four colours in 17 moves 95 % / 63 %.\n");
        text.Append("- Every stage can be won: random play of the rules engine wins at least two of four seeded games given five more moves ");
        text.Append("than the stage has (the column gives its wins over 40 seeds), and a greedy choice among the shown moves wins with the ");
        text.Append("stage's own moves for one of six seeds. Where that holds only with smaller goals or more moves, the stage gets them.\n\n");
        text.Append("Marks: \"eased\", the person-like rate sits more than 10 points above its target because the floor of moves, the goal ");
        text.Append("caps or playability hold it there; \"bounded\", a bound holds it below its target (on the first five stages random ");
        text.Append("play's share: at the moves where the person-like player would win 95 %, random play wins far more than 60 %; elsewhere ");
        text.Append("the good player's median moves left).\n\n");
        text.Append("The generator scales each stage's goals so that random play wins it nearly always within a generous move budget, then ");
        text.Append("searches the moves, from the floor, at which the person-like player's rate comes closest to the target; where even the ");
        text.Append("floor wins too often the goals grow (to their caps) and the moves are searched again. On the first five stages it takes ");
        text.Append("the fewest moves at which the good player wins 95 %, grows the goals while random play wins more than 60 % there, then ");
        text.Append("adds moves for the person-like player while random play stays within its share. Rates are measured over ");
        text.Append(attempts.ToString(c)).Append(" attempts from seed ").Append(seed.ToString(c)).Append("; replay one with ");
        text.Append("`dotnet run --project src/App -- autoplay run Stage_NNN --looks-only --seed 20240 --attempts 400` (the good player: ");
        text.Append("`--intelligence 20 --blind`; random play: `--intelligence 0`).\n\n");
        text.Append("The hard-level flag reaches the hard stages through the chain asset's `hardStages` list (the stage files and their ids stay as they are); the remote progression record (`hardLevel`) can override it.\n\n");
        text.Append("Columns: the moves before and after the last change of the tuning, the goals, the target, the person-like player's ");
        text.Append("measured win rate, the good player's win rate and median moves left at a win, random play's win rate at the same ");
        text.Append("moves, random play's wins with five more moves, and the mark.\n\n");
        text.Append("| Stage | Mechanic | Hard | Moves before | Moves | Goals | Target | Person-like | Good player | Median left | Random play | Random, 5 more | Marked |\n");
        text.Append("|---|---|---|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var s in stages)
        {
            text.Append("| ").Append(s.Name).Append(" | ").Append(s.Mechanic).Append(" | ").Append(s.Hard ? "HardLevel" : "").Append(" | ")
                .Append(s.MovesBefore.ToString(c)).Append(" | ").Append(s.Moves.ToString(c)).Append(" | ").Append(s.Goals).Append(" | ")
                .Append(s.Target.ToString("P0", c)).Append(" | ").Append(s.PersonRate.ToString("P1", c)).Append(" | ")
                .Append(s.GoodRate.ToString("P1", c)).Append(" | ").Append(s.MedianLeft.ToString(c)).Append(" | ")
                .Append(s.RandomRate.ToString("P1", c)).Append(" | ")
                .Append(s.ExtraWins.ToString(c)).Append('/').Append(s.ExtraSeeds.ToString(c)).Append(" | ").Append(s.Mark).Append(" |\n");
        }
        return text.ToString();
    }
}
