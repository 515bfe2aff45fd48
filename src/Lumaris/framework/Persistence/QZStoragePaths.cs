using System.Runtime.CompilerServices;
using Lumaris.Engine;

namespace Lumaris.Framework;

/// <summary>Where the framework keeps its files.</summary>
public static class QZStoragePaths
{
    /// <summary>The application's persistent data folder.</summary>
    public static string PersistentDataPath => Device.PersistentDataPath;

    /// <summary>The packaged read-only assets folder.</summary>
    public static string PackagedAssetsPath => Device.PackagedAssetsPath;

    /// <summary>
    /// An engine reset starts a fresh process state: the framework database is closed and the paths taken from
    /// the persistent data folder are taken again.
    /// </summary>
    [ModuleInitializer]
    internal static void HookEngineReset()
    {
        EngineHost.AfterReset += ResetStorageState;
    }

    internal static void ResetStorageState()
    {
        LibraryDatabase.Release();
        SaveFileEncoder.ResetRootForTests();
        Install.ResetForTests();
    }
}
