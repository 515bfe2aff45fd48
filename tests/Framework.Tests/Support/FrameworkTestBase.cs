/*
 * Keeps tests apart by putting the framework's shared settings back to known values before and
 * after a test, and collects console output in memory. The constructor must reset first and
 * install its CaptureConsole second, because the reset clears the sink. An override of Dispose has
 * to call the base, or the changed statics leak into the next test.
 */
using Lumaris.Framework;

namespace Framework.Tests;

/// <summary>Captures the engine-console echo of the framework.</summary>
public sealed class CaptureConsole : IConsoleSink
{
    public readonly List<(string Kind, string Text)> Lines = new();

    public void Info(string message) { lock (Lines) Lines.Add(("info", message)); }

    public void Warning(string message) { lock (Lines) Lines.Add(("warning", message)); }

    public void Error(string message) { lock (Lines) Lines.Add(("error", message)); }

    public List<string> Texts(string kind = null)
    {
        // Copies under the lock the writers take, so the result can be enumerated while other
        // threads still log; a null kind selects every line.
        lock (Lines) return Lines.Where(l => kind == null || l.Kind == kind).Select(l => l.Text).ToList();
    }
}

/// <summary>Resets the framework's process-wide statics around each test.</summary>
public abstract class FrameworkTestBase : IDisposable
{
    protected readonly CaptureConsole Console = new CaptureConsole();

    protected FrameworkTestBase()
    {
        ResetStatics();
        FrameworkConsole.Sink = Console;
    }

    public virtual void Dispose()
    {
        ResetStatics();
    }

    private static void ResetStatics()
    {
        LogConfig.ResetToDefaults();
        LogManagement.ResetForTests();
        BuildConfig.ResetForTests(() => new[] { new BuildConfig { debugLogs = false } });
        Utils.IsEditorPlatform = false;
        Utils.ResetProbeForTests();
        FrameworkConsole.Sink = null;
    }

    /// <summary>The messages (not lines) of the records in the history, oldest first.</summary>
    protected static List<string> HistoryMessages(int count = 5000) =>
        LogManagement.GetLogHistory(count).ToList();
}
