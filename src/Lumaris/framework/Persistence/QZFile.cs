namespace Lumaris.Framework;

/// <summary>Per-store files in the persistent data folder.</summary>
public static class QZFile
{
    /// <summary>The persistent data folder, then the build's store folder (created when missing), then the file name.</summary>
    public static string GetPersistentFilePath(string fileName)
    {
        return GetPersistentFilePath(fileName, BuildConfig.Get().StoreString);
    }

    internal static string GetPersistentFilePath(string fileName, string storeName)
    {
        string folder = Utils.CombinePath(QZStoragePaths.PersistentDataPath, storeName);
        Utils.CreateFolderStructure(folder);
        return Utils.CombinePath(folder, fileName);
    }
}
