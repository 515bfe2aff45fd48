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
    private static IConsoleSink sink = new EngineConsoleSink();

    public static IConsoleSink Sink
    {
        get => sink;
        set => sink = value ?? new EngineConsoleSink();
    }

    public static void Info(string message) => sink.Info(message);

    public static void Warning(string message) => sink.Warning(message);

    public static void Error(string message) => sink.Error(message);

    /// <summary>Writes to the engine console.</summary>
    public sealed class EngineConsoleSink : IConsoleSink
    {
        public void Info(string message) => Lumaris.Engine.EngineConsole.Info(message);

        public void Warning(string message) => Lumaris.Engine.EngineConsole.Warning(message);

        public void Error(string message) => Lumaris.Engine.EngineConsole.Error(message);
    }
}
