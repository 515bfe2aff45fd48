/*
 * Sets up an engine with a temporary data folder, a database-backed preference store and an empty
 * log for a storage test, and clears the database and folder away in Dispose.
 */
using Lumaris.Engine;
using Lumaris.Framework;

namespace Framework.Tests.Storage;

/// <summary>A fresh engine with its own persistent data folder and a fresh framework database for every test.</summary>
public abstract class StorageTestBase : IDisposable
{
    protected StorageTestBase()
    {
        Engine = HeadlessEngine.CreateWithTempData(out string dataDir);
        DataDir = dataDir;
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        LogManagement.ResetLogs();
    }

    protected HeadlessEngine Engine { get; }

    protected string DataDir { get; }

    protected string DatabaseFile => Path.Combine(DataDir, "QZDatabase.db");

    protected static List<string> LogLines() => QZDebug.GetLogHistory(1000).ToList();

    protected static bool Logged(string text) => LogLines().Any(line => line.Contains(text, StringComparison.Ordinal));

    public virtual void Dispose()
    {
        // Comes before the delete because a database file that is still open can block it; an
        // IOException is swallowed, so a leftover folder doesn't fail the test.
        LibraryDatabase.Release();
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
