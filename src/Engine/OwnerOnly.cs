namespace Lumaris.Engine;

/// <summary>
/// Files and folders only their owner may read: on Unix every file the game writes under its data folder is made
/// 0600 and every folder 0700, whatever the umask, and one left wider by an older build is narrowed when it is
/// written again. On Windows the user's profile folder already keeps other users out; nothing is changed there.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// Makes the folder and its missing parents 0700. An existing folder is narrowed when it is the data folder or
    /// lies inside it; folders above the data folder (the user's home, the temporary folder) are left as they are.
    /// </summary>
    public static void CreateFolder(string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }

        string full = Path.GetFullPath(path);
        if (!Directory.Exists(full))
        {
            string parent = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(parent) && !Directory.Exists(parent)) CreateFolder(parent);
            Directory.CreateDirectory(full, PrivateFolder);
        }

        if (InsideDataFolder(full)) Narrow(full, PrivateFolder);
    }

    /// <summary>Opens a file for writing, made 0600 (a file already there is narrowed to 0600 as it is opened).</summary>
    public static FileStream Create(string path, System.IO.FileMode mode, FileShare share = FileShare.None)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = share };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFile;
        var stream = new FileStream(path, options);
        if (!OperatingSystem.IsWindows()) Narrow(path, PrivateFile);
        return stream;
    }

    /// <summary>Narrows a file another library wrote (a database, a copy) to 0600; a missing file is left alone.</summary>
    public static void Restrict(string path)
    {
        if (OperatingSystem.IsWindows() || string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        Narrow(path, PrivateFile);
    }

    /// <summary>Whether the path is the data folder or inside it.</summary>
    public static bool InsideDataFolder(string fullPath)
    {
        string root = Device.PersistentDataPath;
        if (string.IsNullOrEmpty(root)) return false;
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string path = Path.TrimEndingDirectorySeparator(fullPath);
        return string.Equals(path, root, StringComparison.Ordinal)
               || path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private static void Narrow(string path, UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (File.GetUnixFileMode(path) != mode) File.SetUnixFileMode(path, mode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Warning($"OwnerOnly: cannot make '{path}' private: {e.Message}");
        }
    }
}
