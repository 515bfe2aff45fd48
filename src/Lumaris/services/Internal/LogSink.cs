/*
 * Picks the output by level string: four levels go to QZDebug with their source, the others to
 * EngineConsole, which gets the message alone.
 */
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Services.Internal;

/// <summary>Forwards service log lines to the framework log and the engine console.</summary>
internal static class LogSink
{
    internal static void Write(string level, string source, string message)
    {
        source ??= string.Empty;
        switch (level)
        {
            case "verbose": QZDebug.Log(message, source); break;
            case "info": QZDebug.LogInfo(message, 0, source); break;
            case "warning": QZDebug.LogWarning(message, 0, source); break;
            case "error": QZDebug.LogError(message, 0, source); break;
            case "console-warning": EngineConsole.Warning(message); break;
            case "console-error": EngineConsole.Error(message); break;
            // Takes the "console" level that ServiceLog sends, and equally a null or unknown
            // level.
            default: EngineConsole.Info(message); break;
        }
    }
}
