namespace Lumaris.Services.Internal;

/// <summary>
/// The one place where this assembly reaches the framework log and the engine console, so the
/// services stay readable and tests can capture every line.
/// </summary>
internal static class ServiceLog
{
    /// <summary>Raised for every line written through this class (tests listen here).</summary>
    internal static event Action<string, string> Written;

    internal static void Verbose(string source, string message) => Emit("verbose", source, message);
    internal static void Info(string source, string message) => Emit("info", source, message);
    internal static void Warning(string source, string message) => Emit("warning", source, message);
    internal static void Error(string source, string message) => Emit("error", source, message);

    /// <summary>A line for the engine console directly (not the framework log).</summary>
    internal static void Console(string message) => Emit("console", null, message);
    internal static void ConsoleWarning(string message) => Emit("console-warning", null, message);
    internal static void ConsoleError(string message) => Emit("console-error", null, message);

    private static void Emit(string level, string source, string message)
    {
        Written?.Invoke(level, message);
        LogSink.Write(level, source, message);
    }
}
