using System.Globalization;
using System.Text;
using Lumaris.Match3;

namespace Lumaris.Tools.Editor;

/// <summary>
/// The reports of balancing runs: the per-stage CSV report (one row per attempt) and the summary text of a run.
/// Numbers are written in the invariant culture, so a report reads the same on every machine. Every report goes
/// under one root folder that the caller names.
/// </summary>
public static class AutomaticPlayerReportHelper
{
    public const string CSV_REPORT_SAVE_DIRECTORY = "CSVReport";
    public const double FUU_FACTOR_THRESHOLD = 0.85;
    public const string DRINK_COLLECTED_STATUS = "object_drink_collected";
    public const string TREASURE_STATUS = "Seahorse";
    public const string MAX_FAILED_TEXT = "<b>Reached maximum of failed attempts</b>";

    public const string CSV_HEADER =
        "Bot Profile, Bot Intelligence, Target Moves, Tested Moves, Double Fruit On, Missing Fruit On, Moves Threshold, " +
        "Tolerated Delayed Moves, Missing Fruit Minimum Probability, Use 10 More Moves, Objective 1 Goal, Objective 1 Collected, " +
        "Objective 1 Distance to Goal, Objective 2 Goal, Objective 2 Collected, Objective 2 Distance to Goal, Drink Goal, " +
        "Drink Collected,Won, Moves Used, Moves Left";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string Number(float value) => value.ToString("G7", Invariant);
    public static string Number(double value) => value.ToString("G15", Invariant);
    public static string Number(int value) => value.ToString(Invariant);
    public static string Flag(bool value) => value ? "True" : "False";

    /// <summary>The per-stage report file of a stage under the reports root.</summary>
    public static string StageReportPath(string reportsRoot, string stageName) =>
        Path.Combine(reportsRoot, CSV_REPORT_SAVE_DIRECTORY, SafeFileName(stageName) + ".csv");

    /// <summary>A stage name as a file name: a plain name stays as it is, anything else loses its unsafe characters.</summary>
    public static string SafeFileName(string name)
    {
        if (StageSources.IsSafeStageName(name)) return name;
        var builder = new StringBuilder();
        foreach (char c in name ?? "")
            builder.Append(c is '/' or '\\' or ':' || Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0 ? '_' : c);
        string result = builder.ToString().Replace("..", "_");
        return string.IsNullOrWhiteSpace(result) ? "stage" : result;
    }

    /// <summary>The row of one attempt, 21 values, the last followed by a line feed.</summary>
    public static string CSVRow(RunSettings settings, AutomaticPlayerOutput output)
    {
        var values = new List<string>
        {
            settings.ProfileName,
            Number(settings.Intelligence),
            Number(settings.StageToTest?.numberOfMoves ?? 0),
            Number(settings.NumberOfMovesToTest),
            Flag(settings.EnableDoubleFruit),
            Flag(settings.EnableMissingFruit),
            Number(settings.MovesThreshold),
            Number(settings.DelayedMovesThresold),
            Number(settings.MinimumDropProbability),
            Flag(settings.UseMoreMoves),
        };
        for (int i = 0; i < 2; i++)
        {
            var status = i < output.goals.Count ? output.goals[i] : null;
            double goal = status?.goal ?? 0, collected = status?.collected ?? 0;
            values.Add(Number(goal));
            values.Add(Number(collected));
            values.Add(Number(collected > 0 ? goal - collected : 0));
        }
        values.Add(Number(output.DrinkGoalStatus?.goal ?? 0));
        values.Add(Number(output.DrinkGoalStatus?.collected ?? 0));
        values.Add(Flag(output.won));
        values.Add(Number(output.moves));
        values.Add(Number(output.movesLeft));
        return string.Join(",", values) + "\n";
    }

    /// <summary>Appends one attempt's row to the stage's report; a new file starts with the header.</summary>
    public static string GenerateCSVReport(string reportsRoot, RunSettings settings, AutomaticPlayerOutput output)
    {
        string path = StageReportPath(reportsRoot, settings.StageToTest.name);
        AppendRows(path, CSV_HEADER, new[] { CSVRow(settings, output) });
        return path;
    }

    /// <summary>Appends every attempt's row to the stage's report at once.</summary>
    public static string GenerateCSVReport(string reportsRoot, RunSettings settings, IEnumerable<AutomaticPlayerOutput> outputs)
    {
        string path = StageReportPath(reportsRoot, settings.StageToTest.name);
        AppendRows(path, CSV_HEADER, outputs.Select(o => CSVRow(settings, o)));
        return path;
    }

    internal static void AppendRows(string path, string header, IEnumerable<string> rows)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
        bool fresh = stream.Length == 0;
        stream.Seek(0, SeekOrigin.End);
        using var writer = new StreamWriter(stream, new UTF8Encoding(false));
        if (fresh) writer.Write(header + "\n");
        foreach (string row in rows) writer.Write(row);
    }

    // ---- Summary of a run ----

    private static bool Counted(GoalStatus status) => status.goalName != DRINK_COLLECTED_STATUS && status.goalName != TREASURE_STATUS;

    /// <summary>
    /// The near-miss share of the lost attempts, in percent: a lost attempt whose progress on the counted goals is
    /// above <see cref="FUU_FACTOR_THRESHOLD"/> of the first lost attempt's goal total; a zero total makes no near miss.
    /// Also the shares of lost attempts won only with five or with ten more moves.
    /// </summary>
    public static (double fuu, double usedFive, double usedTen) FuuFactor(IReadOnlyList<AutomaticPlayerOutput> outputs, int stageMoves)
    {
        var lost = outputs.Where(o => !o.won).ToList();
        if (lost.Count == 0) return (0, 0, 0);
        double total = lost[0].goals.Where(Counted).Sum(g => g.goal);
        int near = 0, five = 0, ten = 0;
        foreach (var output in lost)
        {
            double reached = output.goals.Where(Counted).Sum(g => Math.Min(g.goal, g.collected));
            if (total > 0 && reached / total > FUU_FACTOR_THRESHOLD) near++;
            if (!output.WonWithMoreMoves) continue;
            if (output.moves - stageMoves > 5) ten++;
            else five++;
        }
        return (near * 100.0 / lost.Count, five * 100.0 / lost.Count, ten * 100.0 / lost.Count);
    }

    /// <summary>The mean drink count, each cut to a whole number first, rounded half to even; 0 for none.</summary>
    public static int CalculateCollectedDrinksAverage(IReadOnlyList<AutomaticPlayerOutput> outputs)
    {
        if (outputs.Count == 0) return 0;
        return (int)Math.Round(outputs.Average(o => Math.Truncate(o.DrinkGoalStatus?.collected ?? 0)), MidpointRounding.ToEven);
    }

    /// <summary>The summary text of a run, with its rich-text tags.</summary>
    public static string Summary(IReadOnlyList<AutomaticPlayerOutput> outputs, int stageMoves, bool tenMoreMoves, int drinkId)
    {
        var c = Invariant;
        int p = outputs.Count;
        var won = outputs.Where(o => o.won).ToList();
        int w = won.Count;
        var text = new StringBuilder();
        text.Append("<b>Win: </b>").Append(w).Append('/').Append(p).Append(string.Format(c, " ({0:P2})", p > 0 ? (float)w / p : 0f));
        text.Append("\n<b>Win Avg. Moves: </b>").Append(w > 0 ? (int)Math.Round(won.Average(o => o.moves), MidpointRounding.ToEven) : 0);
        text.Append("\n<b>Win Min. Moves: </b>").Append(w > 0 ? won.Min(o => o.moves) : 0);
        text.Append("\n<b>Avg. Special Pieces: </b>").Append(p > 0 ? (int)Math.Round(outputs.Average(o => o.specialPiecesCreated), MidpointRounding.ToEven) : 0);
        text.Append("\n<b>Avg. Shuffles: </b>").Append(string.Format(c, " ({0:0.00})", p > 0 ? outputs.Sum(o => o.shuffles) / (double)p : 0));
        if (p - w >= 1)
        {
            int s = outputs.Count(o => o.shuffles >= 2 && !o.won && o.moves < stageMoves);
            text.Append("\n<b>Game Over by Shuffle: </b>").Append(s).Append('/').Append(p - w).Append(string.Format(c, " ({0:P2})", s / (double)(p - w)));
            text.Append("\n<b>Avg. Goals Failed: </b>");
            var first = outputs[0];
            for (int i = 0; i < first.goals.Count; i++)
            {
                var failed = outputs.Where(o => i < o.goals.Count && o.goals[i].collected < o.goals[i].goal).ToList();
                if (failed.Count > 0)
                {
                    double meanCollected = failed.Average(o => o.goals[i].collected);
                    double meanGoal = outputs.Where(o => i < o.goals.Count).Average(o => o.goals[i].goal);
                    text.Append("\n- ").Append(first.goals[i].goalName).Append(" (").Append(meanCollected.ToString("F1", c))
                        .Append('/').Append(meanGoal.ToString("F1", c)).Append(')');
                }
                if (first.DrinkGoalStatus != null && first.goals[i].GoalId == drinkId)
                {
                    var short_ = outputs.Where(o => o.DrinkGoalStatus != null && o.DrinkGoalStatus.collected < o.DrinkGoalStatus.goal).ToList();
                    double meanDrinkGoal = outputs.Average(o => o.DrinkGoalStatus?.goal ?? 0);
                    text.Append("\n-").Append(first.DrinkGoalStatus.goalName).Append("_collected").Append(" (")
                        .Append(CalculateCollectedDrinksAverage(short_)).Append('/').Append(meanDrinkGoal.ToString(c)).Append(')');
                }
            }
        }
        var (fuu, five, ten) = FuuFactor(outputs, stageMoves);
        text.Append(string.Format(c, "\n<b>Fuu factor:</b> {0:0.00}%", fuu));
        if (tenMoreMoves)
        {
            text.Append(string.Format(c, "\n<b>Used +5 moves:</b> {0:0.00}%", five));
            text.Append(string.Format(c, "\n<b>Used +10 moves:</b> {0:0.00}%", ten));
        }
        return text.ToString();
    }

    /// <summary>Rich text without its tags (for a terminal).</summary>
    public static string StripTags(string richText) =>
        System.Text.RegularExpressions.Regex.Replace(richText ?? "", "<[^<>]*>", "");
}
