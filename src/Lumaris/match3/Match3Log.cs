using Lumaris.Framework;

namespace Lumaris.Match3;

/// <summary>
/// The rules engine's one door to the framework log. Messages begin with the class name and a colon.
/// </summary>
internal static class Match3Log
{
    /// <summary>Sees every record the rules engine logs (level name, message); tests listen here.</summary>
    internal static Action<string, string> Observer;

    public static void Error(string message)
    {
        Observer?.Invoke("Error", message);
        QZDebug.LogError(message, 0, "", SourceTypes.Game);
    }

    public static void Warning(string message)
    {
        Observer?.Invoke("Warning", message);
        QZDebug.LogWarning(message, 0, "", SourceTypes.Game);
    }

    public static void Info(string message)
    {
        Observer?.Invoke("Info", message);
        QZDebug.LogInfo(message, 0, "", SourceTypes.Game);
    }

    public static void Verbose(string message)
    {
        Observer?.Invoke("Verbose", message);
        QZDebug.Log(message, "", SourceTypes.Game);
    }
}
