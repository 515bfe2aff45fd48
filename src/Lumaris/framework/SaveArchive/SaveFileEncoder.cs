/*
 * Turns a save snapshot into one byte array and back. Encode checks the snapshot, rewrites its
 * paths relative to the persistent data folder, then joins header and file bytes. Decode reads the
 * header, checks its lists against the archive's length, cuts the files out by their sizes and
 * makes the paths absolute again. Both directions resolve paths against one root folder, cached in
 * a static field and dropped after an engine reset.
 */
using System.Text;

namespace Lumaris.Framework;

public interface ISaveFileEncoder
{
    /// <summary>
    /// Expects absolute paths in the snapshot and changes the passed object: its header and file
    /// keys hold relative paths afterwards.
    /// </summary>
    byte[] Encode(SaveFile saveFile);

    SaveFile Decode(byte[] saveFileContents);
}

/// <summary>
/// The save archive format: the header's compact JSON (UTF-8), immediately followed by the bytes of each file
/// in the header's order. Paths are relative to the persistent data folder inside an archive.
/// </summary>
public class SaveFileEncoder : ISaveFileEncoder
{
    public const int ARCHIVE_VERSION = 2;

    public static readonly Encoding FILE_ENCODING = new UTF8Encoding(false);

    /// <summary>
    /// Null means the folder has not been taken yet, or was dropped by ResetRoot; the property
    /// below fills it on next use.
    /// </summary>
    private static string filesRootDirectory;

    static SaveFileEncoder()
    {
        // After an engine reset the persistent data folder may be another one.
        Lumaris.Engine.EngineHost.AfterReset += ResetRoot;
    }

    /// <summary>The full, normalised persistent data folder, taken once on first use.</summary>
    public static string FILES_ROOT_DIRECTORY => filesRootDirectory ??= Normalise(QZStoragePaths.PersistentDataPath);

    /// <summary>Takes the persistent data folder again on next use.</summary>
    internal static void ResetRoot()
    {
        filesRootDirectory = null;
    }

    public static string ToRelativePath(string path) => path.MakeRelativeTo(FILES_ROOT_DIRECTORY);

    public static string ToAbsolutePath(string path) => path.EnsureAbsolute(FILES_ROOT_DIRECTORY);

    public static bool IsUnderApplicationDirectory(string path) => path.IsUnderDirectory(FILES_ROOT_DIRECTORY);

    public byte[] Encode(SaveFile saveFile)
    {
        if (saveFile == null)
        {
            throw new ArgumentNullException(nameof(saveFile));
        }

        SaveFileHeader header = saveFile.Header;
        if (header == null)
        {
            throw new ArgumentNullException("saveFile.Header");
        }

        if (saveFile.FilesInSave == null || saveFile.FilesInSave.Count == 0)
        {
            throw new ArgumentException("Cannot create a save with no files");
        }

        if (string.IsNullOrEmpty(header.CloudSaveID))
        {
            throw new ArgumentException("Save file must have a CloudSaveId");
        }

        int fileCount = saveFile.FilesInSave.Count;
        // Equal counts alone would let through lists that name different files, so each ordered
        // path is also looked up in both dictionaries. A missing list ends in the same exception.
        if (header.FilesOrder == null || header.FileSizes == null
            || header.FilesOrder.Count != fileCount || header.FileSizes.Count != fileCount
            || header.FilesOrder.Any(p => !saveFile.FilesInSave.ContainsKey(p) || !header.FileSizes.ContainsKey(p)))
        {
            throw new ArgumentException("Inconsistent files lists");
        }

        // Has to run while the keys are still absolute, so before the conversion below.
        if (saveFile.FilesInSave.Keys.Any(p => !IsUnderApplicationDirectory(p)))
        {
            throw new ArgumentException("All file paths must be under application directory: " + FILES_ROOT_DIRECTORY);
        }

        if (string.IsNullOrEmpty(header.GameEngine))
        {
            throw new ArgumentException("Engine provided is null");
        }

        // From here on the caller's own header and snapshot are modified. All the checks come
        // first, so a refused snapshot is left as it was.
        header.ArchiveFixtureVersion = ARCHIVE_VERSION;
        // The order list, the sizes and the file bytes must be converted together, because the
        // copy loop uses a path from the first as the key into the others.
        header.FilesOrder = header.FilesOrder.Select(ToRelativePath).ToList();
        header.FileSizes = header.FileSizes.ToDictionary(pair => ToRelativePath(pair.Key), pair => pair.Value);
        saveFile.FilesInSave = saveFile.FilesInSave.ToDictionary(pair => ToRelativePath(pair.Key), pair => pair.Value);

        // Serialized only after the version and relative paths are set, since the archive must
        // carry those values. The length of these bytes is also where the first file starts.
        byte[] headerBytes = FILE_ENCODING.GetBytes(QZObjectSerializer.Instance.SerializeToJson(header));
        // With a 120-byte header and files of 10 and 5 bytes the total is 135, and the files start
        // at offsets 120 and 130.
        long total = headerBytes.LongLength + header.FilesOrder.Sum(p => header.FileSizes[p]);
        var archive = new byte[total];
        Buffer.BlockCopy(headerBytes, 0, archive, 0, headerBytes.Length);
        long offset = headerBytes.LongLength;
        foreach (string path in header.FilesOrder)
        {
            byte[] bytes = saveFile.FilesInSave[path];
            Array.Copy(bytes, 0, archive, offset, bytes.LongLength);
            offset += bytes.LongLength;
        }

        return archive;
    }

    public SaveFile Decode(byte[] saveFileContents)
    {
        if (saveFileContents == null)
        {
            throw new ArgumentNullException(nameof(saveFileContents));
        }

        SaveFileHeader fileHeader;
        long headerLength;
        // Any failure while reading the JSON surfaces as a FormatException with the cause inside;
        // headerLength receives the position where the file bytes begin.
        try
        {
            fileHeader = QZObjectSerializer.ReadFirstValue<SaveFileHeader>(saveFileContents, out headerLength);
        }
        catch (Exception e)
        {
            throw new FormatException("The header is not in a valid json format", e);
        }

        // JSON that parses can still yield no header or leave a list out, so these are checked
        // separately from the parse.
        if (fileHeader == null)
        {
            throw new ArgumentNullException(nameof(fileHeader));
        }

        if (fileHeader.FilesOrder == null)
        {
            throw new ArgumentNullException("fileHeader.FilesOrder");
        }

        if (fileHeader.FileSizes == null)
        {
            throw new ArgumentNullException("fileHeader.FileSizes");
        }

        if (fileHeader.FilesOrder.Count != fileHeader.FileSizes.Count)
        {
            throw new FormatException("Inconsistent sizes in file lists");
        }

        // The loop below relies on this call: it indexes sizes, allocates arrays and copies ranges
        // without checks of its own.
        ValidateBeforeTakingBytes(fileHeader, saveFileContents.LongLength, headerLength);

        var files = new Dictionary<string, byte[]>();
        // The archive stores no separators or offsets, so each file's position is the header
        // length plus the sizes of the files before it.
        long offset = headerLength;
        foreach (string path in fileHeader.FilesOrder)
        {
            long size = fileHeader.FileSizes[path];
            var bytes = new byte[size];
            Array.Copy(saveFileContents, offset, bytes, 0, size);
            offset += size;
            files.Add(ToAbsolutePath(path), bytes);
        }

        // Undoes the path conversion of Encode, so the header's paths match the absolute keys of
        // the files dictionary.
        fileHeader.FilesOrder = fileHeader.FilesOrder.Select(ToAbsolutePath).ToList();
        fileHeader.FileSizes = fileHeader.FileSizes.ToDictionary(pair => ToAbsolutePath(pair.Key), pair => pair.Value);
        return new SaveFile { Header = fileHeader, FilesInSave = files };
    }

    /// <summary>
    /// Refuses a malformed archive before any file bytes are taken: every listed path once, in both lists, relative
    /// and inside the persistent data folder; sizes not negative; and the files filling the archive exactly from the
    /// end of the header on.
    /// </summary>
    private static void ValidateBeforeTakingBytes(SaveFileHeader header, long archiveLength, long headerLength)
    {
        if (header.FileSizes.Count == 0)
        {
            throw new FormatException("The save file lists no files");
        }

        // Holds resolved full paths. As the two lists have equal counts, distinct paths that each
        // have a size also prove that no size entry is left without a place in the order.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        long sum = 0;
        foreach (string path in header.FilesOrder)
        {
            if (path == null || !header.FileSizes.TryGetValue(path, out long size))
            {
                throw new FormatException("Inconsistent files in lists");
            }

            if (size < 0)
            {
                throw new FormatException("Negative file size in save file: " + path);
            }

            if (!IsSafeRelativePath(path))
            {
                throw new FormatException("File path leaves the application directory: " + path);
            }

            // Two spellings of one file ("a" and "./a") count as a file listed twice.
            if (!seen.Add(Path.GetFullPath(Path.Combine(FILES_ROOT_DIRECTORY, path))))
            {
                throw new FormatException("Inconsistent files in lists");
            }

            // Comparing with the remaining length instead of adding first keeps sum at or below
            // archiveLength, so huge sizes from the header cannot overflow it.
            if (size > archiveLength - sum)
            {
                throw new EndOfStreamException("Save file ended unexpectedly");
            }

            sum += size;
        }

        // Counts back from the end. For 100 bytes with files of 25 and 35, the files start at 40,
        // which must equal the header length: a smaller value means missing bytes, a larger one
        // extra bytes.
        long filesStart = archiveLength - sum;
        if (filesStart < headerLength)
        {
            throw new EndOfStreamException("Save file ended unexpectedly");
        }

        if (filesStart > headerLength)
        {
            throw new FormatException("Save file is longer than its header describes");
        }
    }

    /// <summary>A non-empty relative path that, joined to the root, stays strictly inside it.</summary>
    private static bool IsSafeRelativePath(string path)
    {
        // A rooted path would make Path.Combine drop the root, and a null character would make
        // GetFullPath throw instead of giving a false result.
        if (path.Length == 0 || Path.IsPathRooted(path) || path.IndexOf('\0') >= 0)
        {
            return false;
        }

        string root = FILES_ROOT_DIRECTORY;
        string full = Path.GetFullPath(Path.Combine(root, path));
        // The separator keeps a sibling folder from matching: with root /data/save, the path
        // ../save2/x resolves to /data/save2/x, which starts with the bare root.
        string rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        // The length test refuses paths that resolve to the folder itself, such as "a/../".
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) && full.Length > rootWithSeparator.Length;
    }

    private static string Normalise(string folder)
    {
        string full = Path.GetFullPath(folder);
        string trimmed = full.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        // Trimming a file system root such as "/" leaves nothing, so the untrimmed path is kept
        // then.
        return trimmed.Length == 0 ? full : trimmed;
    }
}
