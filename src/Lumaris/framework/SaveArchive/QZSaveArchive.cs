namespace Lumaris.Framework;

/// <summary>The game's side of a save archive.</summary>
public interface IGameSaveManager
{
    string GetGameInformation();

    IEnumerable<string> GetFilesPathsToSave();

    /// <summary>Which of the two saves wins a cloud synchronisation.</summary>
    Task<CloudSaveConflictResult> ResolveSaveConflict(SaveFile local, SaveFile remote);
}

/// <summary>Handlers that replace the application's default reactions to save-archive events.</summary>
public interface ISaveArchiveEvents
{
    Action ArchiveStarting { get; }

    Action SaveRestoring { get; }

    Action SaveRestored { get; }
}

/// <summary>Creates, checks and restores save snapshots.</summary>
public interface ISaveArchive
{
    event Action ArchiveStarting;

    event Action SaveRestoring;

    event Action SaveRestored;

    /// <summary>Raised when a restore failed after <see cref="SaveRestoring"/>; the old files are in place.</summary>
    event Action SaveRestoreFailed;

    string GetCurrentSaveId();

    bool CheckCompatibility(SaveFileHeader header);

    void RestoreSave(SaveFile saveFile);

    SaveFile CreateSave();

    /// <summary>True when the path is one of the files a save of this archive holds.</summary>
    bool IsSavedFile(string path);
}

/// <summary>
/// Turns the player's saved state (the game's files and the framework database) into a save snapshot and back.
/// Its life-cycle calls do nothing.
/// </summary>
public class QZSaveArchive : IQZAppComponent, ISaveArchive
{
    public static readonly string CURRENT_SAVE_ID = "qz_currentSaveId";

    private const string RESTORE_TEMP_SUFFIX = ".restoring";
    private const string RESTORE_BACKUP_SUFFIX = ".replaced";

    private readonly IGameSaveManager gameSaveManager;
    private readonly List<string> libraryPaths;
    private readonly IFixtureVersionsProvider fixtureVersionsProvider;
    private readonly Func<string> uniqueIdGenerator;

    public QZSaveArchive(IGameSaveManager gameSaveManager, IFixtureVersionsProvider fixtureVersionsProvider,
        IEnumerable<string> libraryFilePaths, Func<string> uniqueIdGenerator = null)
    {
        libraryFilePaths.ThrowIfNull(nameof(libraryFilePaths));
        gameSaveManager.ThrowIfNull(nameof(gameSaveManager));
        fixtureVersionsProvider.ThrowIfNull(nameof(fixtureVersionsProvider));
        this.gameSaveManager = gameSaveManager;
        this.fixtureVersionsProvider = fixtureVersionsProvider;
        libraryPaths = libraryFilePaths.ToList();
        this.uniqueIdGenerator = uniqueIdGenerator ?? (() => Guid.NewGuid().ToString("N"));
    }

    public event Action ArchiveStarting;

    public event Action SaveRestoring;

    public event Action SaveRestored;

    public event Action SaveRestoreFailed;

    public string GetCurrentSaveId()
    {
        string id = QZPlayerPrefs.Get<string>(CURRENT_SAVE_ID, null);
        if (string.IsNullOrEmpty(id))
        {
            id = uniqueIdGenerator();
            QZPlayerPrefs.Set(CURRENT_SAVE_ID, id);
        }

        return id;
    }

    public bool CheckCompatibility(SaveFileHeader header)
    {
        if (header == null)
        {
            return false;
        }

        return header.GameFixtureVersion <= fixtureVersionsProvider.GameFixtureVersion
            && header.LibraryFixtureVersion <= fixtureVersionsProvider.QZFixtureVersion;
    }

    public SaveFile CreateSave()
    {
        IEnumerable<string> gameFilePaths = gameSaveManager.GetFilesPathsToSave();
        gameFilePaths.ThrowIfNull(nameof(gameFilePaths));
        List<string> gamePaths = gameFilePaths.ToList();
        ArchiveStarting?.Invoke();

        var allPaths = new List<string>(gamePaths);
        allPaths.AddRange(libraryPaths);
        return SaveFileBuilder.CreateSaveFile(allPaths, fixtureVersionsProvider.GameFixtureVersion,
            fixtureVersionsProvider.QZFixtureVersion, gameSaveManager.GetGameInformation(), GetCurrentSaveId());
    }

    /// <summary>
    /// Replaces the saved files by those of the snapshot. The framework database is closed first; every file is
    /// written under a temporary name and only then swapped in, so a failure leaves all the old files in place.
    /// </summary>
    public void RestoreSave(SaveFile saveFile)
    {
        saveFile.ThrowIfNull(nameof(saveFile));
        if (!CheckCompatibility(saveFile.Header))
        {
            throw new InvalidOperationException("Save file not compatible.");
        }

        CheckContainment((saveFile.FilesInSave ?? new Dictionary<string, byte[]>()).Keys);
        try
        {
            SaveRestoring?.Invoke();
            LibraryDatabase.Release();
            ReplaceFiles(saveFile.FilesInSave ?? new Dictionary<string, byte[]>());
        }
        catch (Exception e)
        {
            this.LogError("Restoring the save failed; the previous files are kept. Error: {0}", e.Message);
            SaveRestoreFailed?.Invoke();
            throw;
        }

        SaveRestored?.Invoke();
    }

    public void Initialize()
    {
    }

    public void Shutdown()
    {
    }

    public void NotifyAppPause()
    {
    }

    public void NotifyAppResume()
    {
    }

    public void NotifyGotFocus()
    {
    }

    public void NotifyLostFocus()
    {
    }

    public void ForcePersist()
    {
    }

    public bool Initialized() => true;

    /// <summary>
    /// Writes every file under a temporary name beside it, then swaps each in, the old one moved to a backup name.
    /// The temporary and backup names carry a token of this restore and are checked against every file of the
    /// archive and against the disk, so no name of the swap can be one of the archive's own files.
    /// </summary>
    private static void ReplaceFiles(Dictionary<string, byte[]> files)
    {
        var targets = new HashSet<string>(files.Keys.Select(Path.GetFullPath), PathComparer);
        string token = SwapToken(targets);
        string Temp(string path) => path + "." + token + RESTORE_TEMP_SUFFIX;
        string Backup(string path) => path + "." + token + RESTORE_BACKUP_SUFFIX;

        var written = new List<string>();
        var swapped = new List<(string Path, bool HadOld)>();
        try
        {
            foreach (KeyValuePair<string, byte[]> file in files)
            {
                string temp = Temp(file.Key);
                string folder = Path.GetDirectoryName(Path.GetFullPath(file.Key));
                if (!string.IsNullOrEmpty(folder))
                {
                    Lumaris.Engine.OwnerOnly.CreateFolder(folder);
                }

                written.Add(temp);
                using (var stream = Lumaris.Engine.OwnerOnly.Create(temp, FileMode.CreateNew))
                {
                    stream.Write(file.Value, 0, file.Value.Length);
                    stream.Flush(true);
                }
            }

            foreach (string path in files.Keys)
            {
                bool hadOld = File.Exists(path);
                if (hadOld)
                {
                    File.Move(path, Backup(path), false);
                }

                swapped.Add((path, hadOld));
                File.Move(Temp(path), path);
            }
        }
        catch
        {
            RollBack(swapped, Backup);
            DeleteQuietly(written);
            throw;
        }

        DeleteQuietly(swapped.Where(s => s.HadOld).Select(s => Backup(s.Path)));
    }

    private static readonly StringComparer PathComparer = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        ? StringComparer.OrdinalIgnoreCase
        : StringComparer.Ordinal;

    /// <summary>A token whose temporary and backup names are no file of the archive and exist nowhere yet.</summary>
    private static string SwapToken(HashSet<string> targets)
    {
        while (true)
        {
            string token = Guid.NewGuid().ToString("N").Substring(0, 12);
            bool clash = targets.Any(path =>
            {
                string temp = path + "." + token + RESTORE_TEMP_SUFFIX;
                string backup = path + "." + token + RESTORE_BACKUP_SUFFIX;
                return targets.Contains(temp) || targets.Contains(backup) || File.Exists(temp) || File.Exists(backup)
                    || Directory.Exists(temp) || Directory.Exists(backup);
            });
            if (!clash)
            {
                return token;
            }
        }
    }

    /// <summary>
    /// True when the path is one of the files this archive saves (the game's files and the framework database).
    /// A save from elsewhere (the cloud) is restored only when every file of it is one of these.
    /// </summary>
    public bool IsSavedFile(string path)
    {
        if (string.IsNullOrEmpty(path) || path.IndexOf('\0') >= 0)
        {
            return false;
        }

        string full = Path.GetFullPath(path);
        return (gameSaveManager.GetFilesPathsToSave() ?? Enumerable.Empty<string>()).Concat(libraryPaths)
            .Where(p => !string.IsNullOrEmpty(p)).Any(p => PathComparer.Equals(Path.GetFullPath(p), full));
    }

    /// <summary>
    /// Refuses the restore before anything is touched when a file, once every symbolic link on its way is
    /// followed, would be written outside the persistent data folder.
    /// </summary>
    private static void CheckContainment(IEnumerable<string> paths)
    {
        string root = QZStoragePaths.PersistentDataPath;
        if (string.IsNullOrEmpty(root))
        {
            return;
        }

        string resolvedRoot = ResolvedPath.Of(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        foreach (string path in paths)
        {
            string resolved = ResolvedPath.Of(path);
            if (!resolved.StartsWith(resolvedRoot, PathComparer == StringComparer.Ordinal ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase))
            {
                throw new UnauthorizedAccessException("A file of the save leads outside the application directory: " + path);
            }
        }
    }

    private static void RollBack(List<(string Path, bool HadOld)> swapped, Func<string, string> backupOf)
    {
        for (int i = swapped.Count - 1; i >= 0; i--)
        {
            (string path, bool hadOld) = swapped[i];
            try
            {
                string backup = backupOf(path);
                if (hadOld && File.Exists(backup))
                {
                    File.Move(backup, path, true);
                }
                else if (!hadOld && File.Exists(path))
                {
                    File.Delete(path);
                }
            }
            catch (Exception)
            {
                // Keep undoing the other files; the backup stays beside the file for a later look.
            }
        }
    }

    private static void DeleteQuietly(IEnumerable<string> paths)
    {
        foreach (string path in paths)
        {
            try
            {
                if (File.Exists(path))
                {
                    File.Delete(path);
                }
            }
            catch (Exception)
            {
                // A leftover temporary file does no harm.
            }
        }
    }
}

public static class QZSaveArchiveFactory
{
    public static QZSaveArchive Create(IGameSaveManager gameSaveManager, IFixtureVersionsProvider fixtureVersionsProvider,
        IEnumerable<string> libraryFilePaths, Func<string> uniqueIdGenerator = null)
    {
        return new QZSaveArchive(gameSaveManager, fixtureVersionsProvider, libraryFilePaths, uniqueIdGenerator);
    }
}
