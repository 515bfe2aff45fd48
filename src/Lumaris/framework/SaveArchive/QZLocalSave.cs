/*
 * Writes save snapshots as archive files in one folder and restores them from there. Save takes a
 * snapshot from the ISaveArchive, encodes it and writes it; Load decodes a file and hands it back
 * to the same object. Both share a set of known archives, and Load accepts only entries of that
 * set, so Initialize must run before archives from an earlier run can be loaded.
 */
using Lumaris.Engine;

namespace Lumaris.Framework;

/// <summary>Save archives kept as files in a local folder.</summary>
public interface IQZLocalSave
{
    IEnumerable<SaveFileInfo> GetSaveFiles();

    SaveFileInfo Save();

    void Load(SaveFileInfo info);
}

/// <summary>
/// Keeps save archives as files of a local folder and registers every archive found there when it initialises.
/// </summary>
public class QZLocalSave : IQZAppComponent, IQZLocalSave
{
    public const string SAVE_FILE_EXTENSION = ".qzsavearchive";
    /// <summary>
    /// Must match SAVE_FILE_EXTENSION, or Initialize would not find the files that Save writes.
    /// </summary>
    public const string SAVE_FILE_NAME_PATTERN = "*.qzsavearchive";

    private readonly HashSet<SaveFileInfo> saveFilePathsByFileInfo = new();
    private readonly ISaveArchive saveArchive;
    private readonly ISaveFileEncoder fileEncoder;
    private readonly string saveFilesPath;

    public QZLocalSave(ISaveArchive saveArchive, ISaveFileEncoder fileEncoder, string saveFilesPath)
    {
        saveArchive.ThrowIfNull(nameof(saveArchive));
        saveFilesPath.ThrowIfNull(nameof(saveFilesPath));
        fileEncoder.ThrowIfNull(nameof(fileEncoder));
        this.saveArchive = saveArchive;
        this.fileEncoder = fileEncoder;
        this.saveFilesPath = saveFilesPath;
    }

    /// <summary>
    /// Returns a copy, so a later Save does not disturb a caller still enumerating.
    /// </summary>
    public IEnumerable<SaveFileInfo> GetSaveFiles() => saveFilePathsByFileInfo.ToList();

    public SaveFileInfo Save()
    {
        // Snapshot and encoding come before any disk write here, so a failure in either leaves the
        // folder as it was.
        SaveFile save = saveArchive.CreateSave();
        byte[] bytes = fileEncoder.Encode(save);
        // The name comes from the save's id, so snapshots with the same id share one path.
        string path = Path.Combine(saveFilesPath, save.Header.CloudSaveID.RemoveInvalidFileNameCharacters() + SAVE_FILE_EXTENSION);
        OwnerOnly.CreateFolder(saveFilesPath);
        AtomicFile.WriteAllBytes(path, bytes);
        // Registered only after the write succeeds, so a failed write adds no entry.
        saveFilePathsByFileInfo.Add(new SaveFileInfo(save.Header.GameInformationText ?? "", path));
        return new SaveFileInfo(save.Header.GameInformationText ?? "", path);
    }

    public void Load(SaveFileInfo info)
    {
        // The path is taken from the registered entry, not from the caller's object; null and
        // unknown infos fail alike.
        if (info == null || !saveFilePathsByFileInfo.TryGetValue(info, out SaveFileInfo registered))
        {
            throw new ArgumentException("FileInfo corresponding file do not exist.");
        }

        // Decoding finishes before the restore begins, so an unreadable archive throws while the
        // current files are still untouched.
        SaveFile save = fileEncoder.Decode(File.ReadAllBytes(registered.ArchivePath));
        saveArchive.RestoreSave(save);
    }

    public void Initialize()
    {
        // A missing folder means no saves yet; listing it would throw.
        if (!Directory.Exists(saveFilesPath))
        {
            return;
        }

        foreach (string path in Directory.GetFiles(saveFilesPath, SAVE_FILE_NAME_PATTERN, SearchOption.TopDirectoryOnly))
        {
            // The try is inside the loop so that one bad archive does not stop the rest from being
            // registered.
            try
            {
                SaveFile save = fileEncoder.Decode(File.ReadAllBytes(path));
                saveFilePathsByFileInfo.Add(new SaveFileInfo(save.Header.GameInformationText ?? "", path));
            }
            catch (Exception e)
            {
                // A damaged archive is left where it is and not offered as a save.
                this.LogWarning("Skipping unreadable save archive {0}: {1}", path, e.Message);
            }
        }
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
}
