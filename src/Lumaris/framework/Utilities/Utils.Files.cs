using Lumaris.Engine;

namespace Lumaris.Framework;

public static partial class Utils
{
    /// <summary>The packaged read-only assets folder of the desktop build.</summary>
    public static string defaultPackagedAssets => Device.PackagedAssetsPath;

    /// <summary>The root folder of a base folder; the empty text for an unknown value.</summary>
    public static string TranslateBaseFolder(BaseFolder folder) => folder switch
    {
        BaseFolder.PackagedAssets => defaultPackagedAssets,
        BaseFolder.PersistentDataPath => Device.PersistentDataPath ?? string.Empty,
        BaseFolder.DataPath => Device.DataPath,
        _ => string.Empty,
    };

    /// <summary>The whole text of the file at the base folder's root combined with the relative path.</summary>
    public static string ReadTextFile(string relativePath, BaseFolder folder) =>
        File.ReadAllText(Path.Combine(TranslateBaseFolder(folder), relativePath));

    /// <summary>
    /// The text of the cached copy under <paramref name="cachedFolder"/>; when there is none yet it is
    /// first copied from <paramref name="fallbackPath"/> (written to a temporary file, then renamed).
    /// </summary>
    public static string ReadCachedTextFile(string relativePath, BaseFolder fallbackPath, BaseFolder cachedFolder)
    {
        string cached = Path.Combine(TranslateBaseFolder(cachedFolder), relativePath);
        if (!File.Exists(cached))
        {
            string source = MergePath(TranslateBaseFolder(fallbackPath), relativePath);
            string text = File.ReadAllText(source);
            WriteAtomically(cached, System.Text.Encoding.UTF8.GetBytes(text));
        }

        return File.ReadAllText(cached);
    }

    /// <summary>
    /// Copies a file between base folders without blocking the frame: the bytes are read in the
    /// background and written on the main thread when the read is done; then the callback runs.
    /// </summary>
    public static void RestoreFileFromDefault(string fromFile, string toFile, BaseFolder fromFolder, BaseFolder toFolder, float timeout, Action OnFinishedLoading)
    {
        string source = MergePath(TranslateBaseFolder(fromFolder), fromFile);
        string target = MergePath(TranslateBaseFolder(toFolder), toFile);
        var read = Task.Run(() => File.ReadAllBytes(source));
        QZTimer.RunWhenCondition(() => read.IsCompleted, () =>
        {
            if (read.IsFaulted)
            {
                QZDebug.LogError("Utils: cannot restore " + fromFile + ": " + read.Exception?.InnerException?.Message);
                return;
            }

            WriteAtomically(target, read.Result);
            OnFinishedLoading?.Invoke();
        });
    }

    /// <summary>Tells whether the file exists in the packaged read-only assets folder (at once on desktop).</summary>
    public static void isFileInPackagedAssets(string filePath, Action<bool> callback)
    {
        string path = Path.Combine(defaultPackagedAssets, filePath ?? string.Empty);
        callback?.Invoke(File.Exists(path));
    }

    /// <summary>Hands the text of a packaged file to the callback (at once on desktop; a missing file throws).</summary>
    public static void ReadFileInPackagedAssets(string filePath, Action<string> callback)
    {
        string path = Path.Combine(defaultPackagedAssets, filePath ?? string.Empty);
        callback?.Invoke(File.ReadAllText(path));
    }

    private static void WriteAtomically(string path, byte[] bytes) => AtomicFile.WriteAllBytes(path, bytes);

    /// <summary>
    /// The part of a '/'-separated path from its "Assets" folder on, each part followed by the
    /// separator; the empty text when the path has no such folder.
    /// </summary>
    public static string GetPathRelativeToAssets(string fullPath)
    {
        if (string.IsNullOrEmpty(fullPath))
        {
            return string.Empty;
        }

        var builder = new System.Text.StringBuilder(fullPath.Length);
        bool found = false;
        foreach (var part in fullPath.Split('/'))
        {
            found |= part == "Assets";
            if (found)
            {
                builder.Append(part).Append(Path.DirectorySeparatorChar);
            }
        }

        return builder.ToString();
    }
}
