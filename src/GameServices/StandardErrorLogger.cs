/*
 * Writes warnings and worse to standard error through one shared instance that holds no state.
 */
using Microsoft.Extensions.Logging;

namespace Lumaris.GameServices;

/// <summary>The server's default log: warnings and errors on standard error, one line each.</summary>
public sealed class StandardErrorLogger : ILogger
{
    public static readonly StandardErrorLogger Instance = new();

    private StandardErrorLogger()
    {
    }

    public IDisposable BeginScope<TState>(TState state) where TState : notnull => null;

    /// <summary>
    /// None is the highest level, so the first comparison alone would let it through.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning && logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception exception, Func<TState, Exception, string> formatter)
    {
        // Tested again because Log can be called without asking IsEnabled first; Critical is
        // labelled "error" too.
        if (IsEnabled(logLevel))
        {
            Console.Error.WriteLine("game services " + (logLevel >= LogLevel.Error ? "error" : "warning") + ": " + formatter(state, exception));
        }
    }
}
