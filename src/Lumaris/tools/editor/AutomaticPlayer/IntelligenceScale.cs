namespace Lumaris.Tools.Editor;

/// <summary>
/// What the bot's intelligence means, in the words the balancing screens and the autoplay help show: the scale is
/// not a skill level. 0 plays random moves; from there on the bot plays the move at that rank of its sorted scores,
/// so a middle setting takes middling moves on purpose and can lose more often than random play.
/// </summary>
public static class IntelligenceScale
{
    public const string CURVE_DOCUMENT = "assets/Configs/Match3/Progression/README.md";

    public static readonly string Line = string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "Intelligence 0 to {0:0}: 0 plays random moves; above 0 the bot plays the move at that rank of its sorted scores " +
        "({1:0} the median move, {0:0} the best), so a middle value can lose more than random play.",
        RunSettings.MAX_INTELLIGENCE, RunSettings.MAX_INTELLIGENCE / 2);

    public static readonly string Person = string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "Playing like a person: the looks-only player (--looks-only), which takes the shown move that looks best and " +
        "foresees nothing; the stage chain is tuned to its win rates, and {0:0} blind to the refills is the good player (see {1}).",
        RunSettings.MAX_INTELLIGENCE, CURVE_DOCUMENT);

    /// <summary>
    /// A text cut at blanks into lines of at most <paramref name="width"/> characters; a word longer than a line (a
    /// path) is cut after its slashes, and only a part without one can stay longer.
    /// </summary>
    public static List<string> Wrap(string text, int width)
    {
        width = Math.Max(8, width);
        // The pieces in order, each with whether a blank comes before it (not between the parts of one path).
        var pieces = new List<(string text, bool blank)>();
        foreach (string word in (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word.Length <= width || !word.Contains('/'))
            {
                pieces.Add((word, true));
                continue;
            }
            string[] parts = word.Split('/');
            for (int i = 0; i < parts.Length; i++)
                pieces.Add((i < parts.Length - 1 ? parts[i] + "/" : parts[i], i == 0));
        }

        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var (piece, blank) in pieces)
        {
            bool space = line.Length > 0 && blank;
            if (line.Length > 0 && line.Length + (space ? 1 : 0) + piece.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
                space = false;
            }
            if (space) line.Append(' ');
            line.Append(piece);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines;
    }
}
