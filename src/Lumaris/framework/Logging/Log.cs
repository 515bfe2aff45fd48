using System.Globalization;

namespace Lumaris.Framework;

/// <summary>One log record.</summary>
public class Log
{
    public const string LOG_TEXT_TEMPLATE = "<color={0}>{1}</color>\n";

    public LogLevel Level;
    public DateTime Time;
    public SourceTypes SourceType;
    public string Source;
    public string Message;
    /// <summary>"#rrggbb"; empty means the level's colour.</summary>
    public string Color = string.Empty;

    public Log(string source, string message, LogLevel level, SourceTypes sourceType)
    {
        Source = source ?? string.Empty;
        Message = message ?? string.Empty;
        Level = level;
        SourceType = sourceType;
        Time = DateTime.UtcNow;
    }

    public void SetColor(string color) => Color = color ?? string.Empty;

    /// <summary>True when the history views show this record (level and source-type filters).</summary>
    public bool ShouldShow()
    {
        if (Level < LogConfig.LevelOfLog)
        {
            return false;
        }

        var filter = LogConfig.SrcTypesFilter;
        if (filter == null)
        {
            return false;
        }

        return filter.Contains(SourceTypes.All) || filter.Contains(SourceType);
    }

    /// <summary>One history line, or the empty text when the record does not show.</summary>
    public override string ToString()
    {
        if (!ShouldShow())
        {
            return string.Empty;
        }

        string time;
        try
        {
            time = Time.ToString(LogConfig.DateFormat, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            time = Time.ToString("O", CultureInfo.InvariantCulture);
        }

        string color = string.IsNullOrEmpty(Color) ? LevelColor(Level) : Color;
        string body;
        try
        {
            body = Extensions.FormatInvariant(LogConfig.Template ?? LogConfig.DefaultTemplate, time, Source, Message);
        }
        catch (FormatException)
        {
            // A line template with a bad index: the line keeps the standard layout (no warning here, the
            // history view would log one for every line it draws).
            body = Extensions.FormatInvariant(LogConfig.DefaultTemplate, time, Source, Message);
        }

        return Extensions.FormatInvariant(LOG_TEXT_TEMPLATE, color, body);
    }

    private static string LevelColor(LogLevel level)
    {
        var colors = LogConfig.logColors;
        int i = (int)level;
        return i >= 0 && i < colors.Length ? colors[i] : LogConfig.verboseColor;
    }
}
