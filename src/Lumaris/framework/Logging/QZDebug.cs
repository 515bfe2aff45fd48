namespace Lumaris.Framework;

/// <summary>Records non-fatal errors with the crash-report service, when the platform has one.</summary>
public interface ICrashReporter
{
    void RecordNonFatal(Exception exception);
}

/// <summary>
/// The logging facade. Every call becomes a record of the log pipeline (<see cref="LogManagement"/>);
/// logging never throws and never stops the program.
/// </summary>
public static class QZDebug
{
    private static BuildConfig cachedConfig;

    /// <summary>The crash-report service; none on platforms without one.</summary>
    public static ICrashReporter CrashReporter { get; set; }

    /// <summary>
    /// True inside the editor host or when the build configuration turns debug logs on. Never throws:
    /// a missing build configuration reads as false.
    /// </summary>
    public static bool IsDebug
    {
        get
        {
            if (Utils.IsEditorPlatform)
            {
                return true;
            }

            var config = cachedConfig;
            if (config == null)
            {
                try
                {
                    config = BuildConfig.Get();
                    cachedConfig = config;
                }
                catch (Exception)
                {
                    return false;
                }
            }

            return config.debugLogs;
        }
    }

    /// <summary>Forgets the cached build configuration (tests).</summary>
    internal static void ResetForTests() => cachedConfig = null;

    /// <summary>Only when <see cref="IsDebug"/>: the objects' texts joined without separator, at Verbose.</summary>
    public static void Log(params object[] objects)
    {
        if (!IsDebug)
        {
            return;
        }

        string message;
        lock (Utils.STRING_BUILDER)
        {
            var builder = Utils.STRING_BUILDER;
            builder.Length = 0;
            if (objects != null)
            {
                foreach (var o in objects)
                {
                    if (o != null)
                    {
                        builder.Append(o);
                    }
                }
            }

            message = builder.ToString();
        }

        LogManagement.Log(string.Empty, message, LogLevel.Verbose, SourceTypes.Undefined);
    }

    public static void Log(string message, string source = "", SourceTypes sourceType = SourceTypes.Undefined) =>
        LogManagement.Log(source, message, LogLevel.Verbose, sourceType);

    public static void LogColor(string message, string hexColor, string source = "") =>
        LogManagement.LogColor(source, message, hexColor, LogLevel.Verbose, SourceTypes.Undefined);

    public static void LogInfo(string message, int ignoreStackLevel = 0, string source = "", SourceTypes sourceType = SourceTypes.Undefined) =>
        LogManagement.Log(source, message, LogLevel.Info, sourceType);

    public static void LogWarning(string message, int ignoreStackLevel = 0, string source = "", SourceTypes sourceType = SourceTypes.Undefined) =>
        LogManagement.Log(source, message, LogLevel.Warning, sourceType);

    public static void LogError(string message, int ignoreStackLevel = 0, string source = "", SourceTypes sourceType = SourceTypes.Undefined) =>
        LogManagement.Log(source, message, LogLevel.Error, sourceType);

    public static void LogCritical(string message, int ignoreStackLevel = 0, string source = "", SourceTypes sourceType = SourceTypes.Undefined) =>
        LogManagement.Log(source, message, LogLevel.Critical, sourceType);

    /// <summary>A false condition logs an error and execution goes on.</summary>
    public static void Assert(bool condition, string message, int ignoreStackLevel = 0, string source = "", SourceTypes sourceType = SourceTypes.Undefined)
    {
        if (!condition)
        {
            LogManagement.Log(source, message, LogLevel.Error, sourceType);
        }
    }

    public static void ClearLogHistory() => LogManagement.ResetLogs();

    public static IEnumerable<string> GetLogHistory(int count) => LogManagement.GetLogHistory(count);

    /// <summary>Called once at start-up. Connects nothing to the engine console.</summary>
    public static void RegisterLogHandler()
    {
    }

    /// <summary>An engine message: errors (or any message in debug) go to the crash reporter; the console redraws.</summary>
    public static void LogHandler(string condition, string stackTrace, EngineLogType engineLogType)
    {
        try
        {
            if (engineLogType == EngineLogType.Error || IsDebug)
            {
                if (engineLogType == EngineLogType.Error)
                {
                    RecordCustomException(condition ?? string.Empty, stackTrace ?? string.Empty);
                }

                QZDebugUI.RefreshLogs();
            }
        }
        catch (Exception)
        {
            // Never let a crash-report failure escape a log callback.
        }
    }

    /// <summary>Records a logged error with the crash reporter as a non-fatal exception, stack trimmed.</summary>
    public static void RecordCustomException(string message, string stack)
    {
        var reporter = CrashReporter;
        if (reporter == null)
        {
            return;
        }

        string trimmed = StackTraceSanitizer.ClearStack(stack ?? string.Empty);
        reporter.RecordNonFatal(new CustomStackException(trimmed, message ?? string.Empty));
    }
}
