using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;

namespace Lumaris.Tests.Support;

/// <summary>
/// A test that starts the game as the app does: a fresh headless engine on its own data folder, the framework's
/// preference store on it, the log history empty; afterwards the composition's process-wide choices are cleared
/// and the data folder removed.
/// </summary>
public abstract class BootedGameTest : IDisposable
{
    protected readonly HeadlessEngine engine;
    protected readonly string dataDir;

    protected BootedGameTest(EngineOptions options = null)
    {
        engine = HeadlessEngine.CreateWithTempData(out dataDir, options ?? new EngineOptions { EchoConsole = false });
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        LogManagement.ResetLogs();
    }

    public virtual void Dispose()
    {
        QZApp.ModuleFactory = null;
        AppManager.DailyRewardSource = null;
        Match3Services.Default = null;
        LibraryDatabase.Release();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
