using Lumaris.Engine;

namespace Lumaris.Framework;

/// <summary>Where the framework keeps its files.</summary>
public static class QZStoragePaths
{
    /// <summary>The application's persistent data folder.</summary>
    public static string PersistentDataPath => Device.PersistentDataPath;

    /// <summary>The packaged read-only assets folder.</summary>
    public static string PackagedAssetsPath => Device.PackagedAssetsPath;
}
