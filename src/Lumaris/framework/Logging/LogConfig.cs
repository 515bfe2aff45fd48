/*
 * Holds the process-wide settings that the log pipeline consults while it runs. Log.ShouldShow and
 * Log.ToString read the filters, colours and formats each time a history line is drawn, so a
 * change also alters how records already in the history appear. LogManagement reads the remote
 * switch and token as a record is added, and the capacity when it builds its ring. Changing a
 * setting does not move LogManagement.Version.
 */
namespace Lumaris.Framework;

/// <summary>Settings of the log pipeline. The debug console reads and writes them directly.</summary>
public static class LogConfig
{
    public static string ApplicationName = string.Empty;
    /// <summary>
    /// Posting also needs a non-empty DatadogAPIKey, and DebugLogConfig.Get overwrites this switch
    /// from its asset on every call.
    /// </summary>
    public static bool ShouldSendToDatadog;
    /// <summary>Base address of the remote log intake (ends in "/v1/input/"); a setting, empty by default.</summary>
    public static string DatadogBaseURL = string.Empty;
    /// <summary>Client token of the remote log intake; a setting with no built-in value. Empty turns the sink off.</summary>
    public static string DatadogAPIKey = string.Empty;
    public static string Template = DefaultTemplate;
    public static string DateFormat = DefaultDateFormat;
    /// <summary>
    /// Read when a ring is built, with values below 1 raised to 1; a ring already in use keeps its
    /// size until LogManagement.ResetLogs.
    /// </summary>
    public static int LogCapacity = 1000;
    /// <summary>
    /// Hides lower levels from the history views only: such records are still echoed, stored and
    /// posted.
    /// </summary>
    public static LogLevel LevelOfLog = LogLevel.Verbose;
    public static List<SourceTypes> SrcTypesFilter = new List<SourceTypes> { SourceTypes.All };
    /// <summary>
    /// Level given to captured engine messages of type Log; warnings and errors from the engine
    /// have fixed levels.
    /// </summary>
    public static LogLevel ExternalLogsLevel = LogLevel.Info;

    public static string criticalColor = "#DC143C";
    public static string errorColor = "#ff0000";
    public static string warningColor = "#ffa500";
    public static string infoColor = "#A9A9A9";
    public static string verboseColor = "#ffffff";
    /// <summary>
    /// Indexed by the numeric LogLevel, Verbose = 0 to Critical = 4. Static initialisers run in
    /// textual order, so this must stay below the five colour fields or it would capture nulls.
    /// </summary>
    public static string[] logColors = { verboseColor, infoColor, warningColor, errorColor, criticalColor };

    public const string DefaultTemplate = "[{0}] [{1}]: {2}";
    /// <summary>
    /// "hh" is the 12-hour clock, so a record made at 15:04:05.678 UTC shows 03:04:05.678.
    /// </summary>
    public const string DefaultDateFormat = "hh:mm:ss.fff";

    /// <summary>Where the application identifier comes from (the host sets it at start-up).</summary>
    public static Func<string> ApplicationIdentifier = () => Lumaris.Engine.Device.AppId;

    /// <summary>
    /// A null identifier becomes empty text, and LogManagement asks again at its next set-up while
    /// the name is empty.
    /// </summary>
    public static void SetAppName() => ApplicationName = ApplicationIdentifier() ?? string.Empty;

    public static void SetShouldSendLogToRemote(bool shouldSend) => ShouldSendToDatadog = shouldSend;

    public static bool SetCritialLogColor(string color)
    {
        // The colour is held twice and both copies must change together: Log takes level colours
        // from the array, and verboseColor for a level outside it. The text is not checked, so the
        // result is true for any input.
        criticalColor = color;
        logColors[(int)LogLevel.Critical] = color;
        return true;
    }

    public static bool SetErrorLogColor(string color)
    {
        errorColor = color;
        logColors[(int)LogLevel.Error] = color;
        return true;
    }

    public static bool SetWarningLogColor(string color)
    {
        warningColor = color;
        logColors[(int)LogLevel.Warning] = color;
        return true;
    }

    public static bool SetInfoLogColor(string color)
    {
        infoColor = color;
        logColors[(int)LogLevel.Info] = color;
        return true;
    }

    public static bool SetVerboseLogColor(string color)
    {
        verboseColor = color;
        logColors[(int)LogLevel.Verbose] = color;
        return true;
    }

    public static bool SetNewLogColors(string critical, string error, string warning, string info, string verbose)
    {
        SetCritialLogColor(critical);
        SetErrorLogColor(error);
        SetWarningLogColor(warning);
        SetInfoLogColor(info);
        SetVerboseLogColor(verbose);
        return true;
    }

    /// <summary>Five colours in the order critical, error, warning, info, verbose; anything else is refused.</summary>
    public static bool SetNewLogColors(string[] colors)
    {
        // The expected order is the reverse of logColors, which starts at verbose.
        if (colors == null || colors.Length != 5)
        {
            return false;
        }

        return SetNewLogColors(colors[0], colors[1], colors[2], colors[3], colors[4]);
    }

    /// <summary>Accepted only when the template holds both "{0}" and "{1}".</summary>
    public static bool SetTemplate(string template)
    {
        // Log.ToString fills {0} with the time, {1} with the source and {2} with the message; {2}
        // is not required here. An index such as {7} passes too, and Log.ToString then falls back
        // to DefaultTemplate when formatting throws.
        if (template == null || !template.Contains("{0}") || !template.Contains("{1}"))
        {
            return false;
        }

        Template = template;
        return true;
    }

    /// <summary>
    /// Not checked here; Log.ToString switches to the round-trip "O" format when this one throws a
    /// FormatException.
    /// </summary>
    public static void SetDateFormat(string format) => DateFormat = format;

    public static void SetLevelOfLog(LogLevel level) => LevelOfLog = level;

    public static void SetExternalLogLevel(LogLevel level) => ExternalLogsLevel = level;

    /// <summary>The given list itself becomes the filter.</summary>
    public static void SetSourceTypeFilter(List<SourceTypes> filter) => SrcTypesFilter = filter;

    public static void SetSourceTypeFilter(SourceTypes[] types)
    {
        // Null ends as an empty filter, which shows nothing. All absorbs the rest: Ads, All, Game
        // becomes just All.
        types ??= Array.Empty<SourceTypes>();
        SrcTypesFilter = Array.IndexOf(types, SourceTypes.All) >= 0
            ? new List<SourceTypes> { SourceTypes.All }
            : new List<SourceTypes>(types);
    }

    public static void AddSrcTypeToSourceTypeFilter(SourceTypes[] types)
    {
        if (types == null)
        {
            return;
        }

        if (Array.IndexOf(types, SourceTypes.All) >= 0)
        {
            SrcTypesFilter = new List<SourceTypes> { SourceTypes.All };
            return;
        }

        // Adding changes the current list in place, including one handed over by a caller. If it
        // already holds All, everything keeps showing whatever is added.
        SrcTypesFilter ??= new List<SourceTypes>();
        foreach (var type in types)
        {
            if (!SrcTypesFilter.Contains(type))
            {
                SrcTypesFilter.Add(type);
            }
        }
    }

    public static void RemoveSrcTypeToSourceTypeFilter(SourceTypes[] types)
    {
        if (types == null || SrcTypesFilter == null)
        {
            return;
        }

        foreach (var type in types)
        {
            // Takes out one occurrence, and a type not in the list is ignored. While All remains
            // in the list, removing Ads hides nothing.
            SrcTypesFilter.Remove(type);
        }
    }

    /// <summary>An empty filter: no record shows until types are added.</summary>
    public static void CleanSrcTypeFilter() => SrcTypesFilter = new List<SourceTypes>();

    /// <summary>Restores every default (tests and a fresh start).</summary>
    public static void ResetToDefaults()
    {
        ShouldSendToDatadog = false;
        DatadogBaseURL = string.Empty;
        DatadogAPIKey = string.Empty;
        Template = DefaultTemplate;
        DateFormat = DefaultDateFormat;
        LogCapacity = 1000;
        LevelOfLog = LogLevel.Verbose;
        SrcTypesFilter = new List<SourceTypes> { SourceTypes.All };
        ExternalLogsLevel = LogLevel.Info;
        // Goes through the setters so that the colour fields and logColors are restored together.
        SetNewLogColors("#DC143C", "#ff0000", "#ffa500", "#A9A9A9", "#ffffff");
    }
}
