using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>
/// One place through which the presentation framework logs: the framework log for nearly everything,
/// the engine console for the few messages that go there directly.
/// </summary>
internal static class PresentationLog
{
    public static void Info(string message) => QZDebug.LogInfo(message);

    public static void Warning(string message) => QZDebug.LogWarning(message);

    public static void Error(string message) => QZDebug.LogError(message);

    /// <summary>Logs an error when <paramref name="condition"/> is false, then goes on.</summary>
    public static void Assert(bool condition, string message) => QZDebug.Assert(condition, message);

    public static void ConsoleWarning(string message) => EngineConsole.Warning(message);

    public static void ConsoleError(string message) => EngineConsole.Error(message);

    public static void ConsoleLog(string message) => EngineConsole.Info(message);
}
