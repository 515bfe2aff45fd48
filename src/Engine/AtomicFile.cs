using System.Text;

namespace Lumaris.Engine;

/// <summary>
/// Writes a file so that a crash never leaves it half-written: the content goes to a temporary file
/// beside it, is flushed to disk, and the temporary file then replaces the target by rename. The file and the
/// folders made for it are owner-only (<see cref="OwnerOnly"/>).
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook: runs after the temporary file is written and before the rename.</summary>
    internal static Action<string> BeforeRename;

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>The suffix of the temporary file beside the target.</summary>
    public const string TempSuffix = ".tmp";

    // Targets being written now, by full path: their temporary file is not a leftover.
    private static readonly HashSet<string> writing = new(StringComparer.Ordinal);

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) OwnerOnly.CreateFolder(dir);
        var temp = path + TempSuffix;
        lock (writing) writing.Add(full);
        try
        {
            // The new file takes the temporary file's mode with the rename: owner-only.
            using (var fs = OwnerOnly.Create(temp, FileMode.Create))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            BeforeRename?.Invoke(path);
            File.Move(temp, path, true);
        }
        finally
        {
            lock (writing) writing.Remove(full);
        }
    }

    /// <summary>
    /// Removes the temporary file an interrupted write left beside <paramref name="path"/>. Called once the store
    /// has read the file itself (the previous or the new content, never the temporary one); a write under way in
    /// this process keeps its temporary file. True when a leftover was removed.
    /// </summary>
    public static bool DiscardLeftover(string path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        var full = Path.GetFullPath(path);
        var temp = full + TempSuffix;
        lock (writing)
        {
            if (writing.Contains(full) || !File.Exists(temp)) return false;
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineConsole.Warning($"AtomicFile: cannot remove the leftover '{temp}': {e.Message}");
                return false;
            }
        }
        EngineConsole.Info($"AtomicFile: removed '{temp}', left by an interrupted write");
        return true;
    }
}
