namespace Lumaris.Match3;

/// <summary>
/// The rules engine's one door to the framework log. Messages begin with the class name and a colon.
/// </summary>
internal static class Match3Log
{
    public static void Error(string message) => Write("Error", message);
    public static void Warning(string message) => Write("Warning", message);
    public static void Info(string message) => Write("Info", message);
    public static void Verbose(string message) => Write("Verbose", message);

    // Console echo until the framework log is merged in; swapped for QZDebug then.
    private static void Write(string level, string message) => Console.WriteLine($"QZLogs: [{level}] {message}");
}
