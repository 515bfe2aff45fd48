namespace Lumaris.GameServices;

/// <summary>
/// Files of the server's data folder: readable by their owner only (0600 files in 0700 folders on Unix), created
/// with that mode rather than changed afterwards, and written under a temporary name then renamed.
/// </summary>
public static class OwnerOnlyFiles
{
    public const UnixFileMode FILE_MODE = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FOLDER_MODE = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates the folder (and its missing parents) as 0700; an existing one is left as it is.</summary>
    public static void CreateFolder(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path, FOLDER_MODE);
        }
        else
        {
            Directory.CreateDirectory(path);
        }
    }

    /// <summary>Opens a new file for writing, created 0600 (an existing one is replaced).</summary>
    public static FileStream CreateFile(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FILE_MODE;
        }

        return new FileStream(path, options);
    }

    /// <summary>Creates an empty 0600 file when there is none (a database is then opened on it and keeps its mode).</summary>
    public static void EnsureFile(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FILE_MODE;
        }

        using var _ = new FileStream(path, options);
    }

    /// <summary>Writes the whole file under a temporary name, flushed to disk, then renames it over the old one.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = path + ".tmp";
        File.Delete(temp); // a leftover of an interrupted write would keep its old mode
        using (var stream = CreateFile(temp))
        {
            stream.Write(bytes);
            stream.Flush(true);
        }

        File.Move(temp, path, true);
    }

    /// <summary>
    /// Takes away what group and others may do on the folder, everything in it and below it (a data folder left by an
    /// older version of the server).
    /// </summary>
    public static void Tighten(string root)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(root))
        {
            return;
        }

        TightenEntry(root, FOLDER_MODE);
        foreach (string entry in Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint }))
        {
            TightenEntry(entry, Directory.Exists(entry) ? FOLDER_MODE : FILE_MODE);
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void TightenEntry(string path, UnixFileMode allowed)
    {
        try
        {
            UnixFileMode mode = File.GetUnixFileMode(path);
            if ((mode & ~allowed) != 0)
            {
                File.SetUnixFileMode(path, mode & allowed);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not ours to change (or gone meanwhile): left as it is.
        }
    }
}
