namespace Lumaris.Framework;

/// <summary>Per-store files in the persistent data folder.</summary>
public static class QZFile
{
    /// <summary>The persistent data folder, then the store's folder (created when missing), then the file name.</summary>
    public static string GetPersistentFilePath(string fileName, string storeName)
    {
        string folder = Path.Combine(QZStoragePaths.PersistentDataPath, storeName);
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, fileName);
    }
}
