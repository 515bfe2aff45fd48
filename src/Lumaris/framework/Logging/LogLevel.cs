namespace Lumaris.Framework;

/// <summary>Severity of a log record.</summary>
public enum LogLevel
{
    Verbose = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    Critical = 4,
}

/// <summary>Category of a log record, used to filter the history views.</summary>
public enum SourceTypes
{
    /// <summary>Filter value only: every type.</summary>
    All = -1,
    Undefined = 0,
    Build = 1,
    Ads = 2,
    /// <summary>Messages captured from the engine console.</summary>
    External = 3,
    /// <summary>Messages of the remote sink itself; never posted.</summary>
    Logs = 4,
    Game = 5,
    TimerAds = 6,
}

/// <summary>Types of engine console messages, as the engine's log callback numbers them.</summary>
public enum EngineLogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
