using System.Text;

namespace Lumaris.LiveOps;

/// <summary>The time to the next life as "minutes:seconds", each with at least two digits; minutes are not capped.</summary>
public sealed class LivesCountdown
{
    private readonly StringBuilder builder = new StringBuilder(16);
    private int lastSeconds = int.MinValue;
    private string lastText = "00:00";

    /// <summary>The text for a number of seconds left; 0, less, or no running clock (-1) gives "00:00".</summary>
    public static string Format(double secondsLeft) => new LivesCountdown().Text(secondsLeft);

    /// <summary>The same, reusing the last text while the whole seconds do not change (no allocation per frame).</summary>
    public string Text(double secondsLeft)
    {
        int seconds = double.IsNaN(secondsLeft) || secondsLeft <= 0 ? 0 : secondsLeft >= int.MaxValue ? int.MaxValue : (int)Math.Truncate(secondsLeft);
        if (seconds == lastSeconds) return lastText;
        lastSeconds = seconds;
        int minutes = seconds / 60;
        int rest = seconds % 60;
        builder.Clear();
        if (minutes < 10) builder.Append('0');
        builder.Append(minutes);
        builder.Append(':');
        if (rest < 10) builder.Append('0');
        builder.Append(rest);
        lastText = builder.ToString();
        return lastText;
    }
}
