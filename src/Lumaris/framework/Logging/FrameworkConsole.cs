namespace Lumaris.Framework;

/// <summary>Where framework components write straight to the engine console.</summary>
public interface IConsoleSink
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}

/// <summary>
/// The framework's door to the engine console. The log pipeline echoes every record here; a few
/// components write here directly. Tests replace <see cref="Sink"/> to capture the lines.
/// </summary>
public static class FrameworkConsole
{
    private static IConsoleSink sink = new StandardConsoleSink();

    public static IConsoleSink Sink
    {
        get => sink;
        set => sink = value ?? new StandardConsoleSink();
    }

    public static void Info(string message) => sink.Info(message);

    public static void Warning(string message) => sink.Warning(message);

    public static void Error(string message) => sink.Error(message);

    /// <summary>Writes to the process's standard streams (errors and warnings to standard error).</summary>
    public sealed class StandardConsoleSink : IConsoleSink
    {
        public void Info(string message) => Console.Out.WriteLine(message);

        public void Warning(string message) => Console.Error.WriteLine(message);

        public void Error(string message) => Console.Error.WriteLine(message);
    }
}
