namespace Lumaris.Framework;

/// <summary>
/// The log pipeline: turns each call into a <see cref="T:Lumaris.Framework.Log"/> record, echoes its message to the
/// engine console as "QZLogs:" + message, keeps the last records in a ring for the debug console
/// and, when switched on, posts each record to the remote sink. Records arrive from the main thread
/// and from worker threads; the ring, its set-up and its snapshot share one lock.
/// </summary>
public static class LogManagement
{
    public const string EchoTag = "QZLogs:";
    public const string ExternalSource = "External";

    private static readonly object historyLock = new object();
    private static CircularBuffer<Log> logHistory;
    private static string guidIdentifier;
    private static int version;

    /// <summary>Changes whenever a record is added or the history is emptied (views redraw when it moves).</summary>
    public static int Version => Volatile.Read(ref version);

    /// <summary>Identifies this run of the application to the remote sink.</summary>
    public static string GuidIdentifier
    {
        get
        {
            lock (historyLock)
            {
                return guidIdentifier;
            }
        }
    }

    /// <summary>Hands a record to the remote sink; replaced in tests.</summary>
    internal static Action<Log, string> RemotePublisher = DefaultPublisher;

    private static void DefaultPublisher(Log record, string guid)
    {
        // Queued for the sink's one worker; a post that fails (no network, time-out) is dropped, not retried.
        RemoteLogSink.Enqueue(new LogDatadog(record, guid).createDatadogLogJson());
    }

    public static Log CreateLog(string source, string message, LogLevel level, SourceTypes srcType) =>
        new Log(source, message, level, srcType);

    public static void Log(string source, string message, LogLevel level, SourceTypes srcType) =>
        Log(CreateLog(source, message, level, srcType));

    public static void Log(string source, string message, SourceTypes srcType = SourceTypes.Undefined) =>
        Log(source, message, LogLevel.Verbose, srcType);

    public static void LogColor(string source, string message, string color, LogLevel level = LogLevel.Verbose, SourceTypes srcType = SourceTypes.Undefined)
    {
        var record = CreateLog(source, message, level, srcType);
        record.SetColor(color);
        Log(record);
    }

    public static void LogInfo(string source, string message, SourceTypes srcType = SourceTypes.Undefined) =>
        Log(source, message, LogLevel.Info, srcType);

    public static void LogWarning(string source, string message, SourceTypes srcType = SourceTypes.Undefined) =>
        Log(source, message, LogLevel.Warning, srcType);

    public static void LogError(string source, string message, SourceTypes srcType = SourceTypes.Undefined) =>
        Log(source, message, LogLevel.Error, srcType);

    public static void LogCritical(string source, string message, SourceTypes srcType = SourceTypes.Undefined) =>
        Log(source, message, LogLevel.Critical, srcType);

    /// <summary>The pipeline step: console echo, then history and remote sink.</summary>
    public static void Log(Log record)
    {
        if (record == null)
        {
            return;
        }

        try
        {
            string echo = Extensions.FormatInvariant("QZLogs:{0}", record.Message);
            switch (record.Level)
            {
                case LogLevel.Warning:
                    FrameworkConsole.Warning(echo);
                    break;
                case LogLevel.Error:
                case LogLevel.Critical:
                    FrameworkConsole.Error(echo);
                    break;
                default:
                    FrameworkConsole.Info(echo);
                    break;
            }
        }
        catch
        {
            // Logging never stops the program; a broken console only loses the echo.
        }

        AddLog(record);
    }

    /// <summary>History and remote sink, without echo.</summary>
    public static void AddLog(Log record)
    {
        if (record == null)
        {
            return;
        }

        string guid;
        lock (historyLock)
        {
            if (logHistory == null)
            {
                InitLocked();
            }

            logHistory.Add(record);
            version++;
            guid = guidIdentifier;
        }

        if (LogConfig.ShouldSendToDatadog && record.SourceType != SourceTypes.Logs && !string.IsNullOrEmpty(LogConfig.DatadogAPIKey))
        {
            try
            {
                RemotePublisher(record, guid);
            }
            catch
            {
                // A post that cannot even start is dropped: the sink never reaches the caller.
            }
        }
    }

    /// <summary>First-use set-up of the pipeline.</summary>
    public static void InitQZKitLogs()
    {
        lock (historyLock)
        {
            InitLocked();
        }
    }

    private static void InitLocked()
    {
        if (string.IsNullOrEmpty(LogConfig.ApplicationName))
        {
            LogConfig.SetAppName();
        }

        guidIdentifier = Guid.NewGuid().ToString("D");
        logHistory = new CircularBuffer<Log>(Math.Max(1, LogConfig.LogCapacity));
    }

    /// <summary>Replaces the history by an empty ring (the run's identifier stays).</summary>
    public static void ResetLogs()
    {
        RemoteLogSink.Reset();
        lock (historyLock)
        {
            if (guidIdentifier == null)
            {
                InitLocked();
            }
            else
            {
                logHistory = new CircularBuffer<Log>(Math.Max(1, LogConfig.LogCapacity));
            }

            version++;
        }
    }

    /// <summary>Number of history records that the filters show.</summary>
    public static int GetLogHistoryCount()
    {
        Log[] snapshot;
        lock (historyLock)
        {
            if (logHistory == null)
            {
                InitLocked();
            }

            snapshot = logHistory.ToArray();
        }

        int count = 0;
        foreach (var record in snapshot)
        {
            if (record.ShouldShow())
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The last <paramref name="count"/> history lines that the filters show, oldest first.</summary>
    public static IEnumerable<string> GetLogHistory(int count)
    {
        Log[] snapshot;
        lock (historyLock)
        {
            if (logHistory == null)
            {
                return Array.Empty<string>();
            }

            snapshot = logHistory.ToArray();
        }

        var lines = new CircularBuffer<string>(Math.Max(1, LogConfig.LogCapacity));
        foreach (var record in snapshot)
        {
            if (!record.ShouldShow())
            {
                continue;
            }

            string line = record.ToString();
            if (!string.IsNullOrEmpty(line))
            {
                lines.Add(line);
            }
        }

        int total = lines.Count;
        int start = Math.Max(total - Math.Max(count, 0), 0);
        return lines.GetInterval(start, total);
    }

    /// <summary>Level of a captured engine console message.</summary>
    public static LogLevel MapEngineTypeToLogLevel(EngineLogType engineLogType) => engineLogType switch
    {
        EngineLogType.Warning => LogLevel.Warning,
        EngineLogType.Log => LogConfig.ExternalLogsLevel,
        EngineLogType.Error or EngineLogType.Assert or EngineLogType.Exception => LogLevel.Error,
        _ => LogLevel.Verbose,
    };

    /// <summary>Captures one engine console message into the history (the pipeline's own echo is ignored).</summary>
    public static void LogHandler(string condition, string stackTrace, EngineLogType engineLogType)
    {
        if (condition == null || condition.Contains(EchoTag))
        {
            return;
        }

        AddLog(CreateLog(ExternalSource, condition, MapEngineTypeToLogLevel(engineLogType), SourceTypes.External));
    }

    /// <summary>Forgets the history and the run identifier (tests).</summary>
    internal static void ResetForTests()
    {
        lock (historyLock)
        {
            logHistory = null;
            guidIdentifier = null;
        }

        RemotePublisher = DefaultPublisher;
    }
}
