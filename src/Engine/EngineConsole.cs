namespace Lumaris.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One record written to the engine console.</summary>
public readonly record struct ConsoleRecord(LogLevel Level, string Message);

/// <summary>
/// The engine console: info, warning and error lines. Lines are echoed to standard error (when
/// <see cref="Echo"/> is on), raised on <see cref="Logged"/>, and the most recent ones are kept in <see cref="Recent"/>.
/// Safe to call from any thread.
/// </summary>
public static class EngineConsole
{
    private const int Keep = 1000;
    private static readonly object gate = new object();
    private static readonly Queue<ConsoleRecord> recent = new Queue<ConsoleRecord>();

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string> Logged;

    /// <summary>Write lines to standard error as well (on by default; the headless engine for tests turns it off).</summary>
    public static bool Echo { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception as an error, with where it happened.</summary>
    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>A copy of the most recent lines, oldest first.</summary>
    public static ConsoleRecord[] Recent
    {
        get { lock (gate) return recent.ToArray(); }
    }

    /// <summary>True when a recent line at that level contains the text.</summary>
    public static bool Contains(LogLevel level, string text)
    {
        lock (gate)
        {
            foreach (var r in recent) if (r.Level == level && r.Message.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public static void ClearRecent()
    {
        lock (gate) recent.Clear();
    }

    private static void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        lock (gate)
        {
            if (recent.Count == Keep) recent.Dequeue();
            recent.Enqueue(new ConsoleRecord(level, message));
        }
        if (Echo)
        {
            var prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[info] " };
            Console.Error.WriteLine(prefix + message);
        }
        Logged?.Invoke(level, message);
    }

    internal static void Reset(bool echo)
    {
        ClearRecent();
        Logged = null;
        Echo = echo;
    }
}
