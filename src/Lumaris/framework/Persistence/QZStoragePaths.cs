namespace Lumaris.Framework;

/// <summary>
/// Where the framework keeps its files. The persistent data folder can be set (tests and tools point it at a
/// folder of their own); unset, it is the application's persistent data folder.
/// </summary>
public static class QZStoragePaths
{
    private static string persistentDataPath;

    public static string PersistentDataPath
    {
        get => string.IsNullOrEmpty(persistentDataPath) ? DefaultPersistentDataPath() : persistentDataPath;
        set => persistentDataPath = value;
    }

    /// <summary>The packaged read-only assets folder.</summary>
    public static string PackagedAssetsPath => Path.Combine(AppContext.BaseDirectory, "assets");

    private static string DefaultPersistentDataPath() => Path.Combine(AppContext.BaseDirectory, "PersistentData");
}
