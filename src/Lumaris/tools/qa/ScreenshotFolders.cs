using Lumaris.Engine;
using Lumaris.Presentation;

namespace Lumaris.Tools.QA;

/// <summary>Where a screenshot is written: the saving side of the screenshot and map element tools.</summary>
public interface IScreenshotSink
{
    /// <summary>Asks for the current frame to be written to <paramref name="fullPath"/>, <paramref name="scale"/> times the screen's size.</summary>
    void Capture(string fullPath, int scale);
}

/// <summary>The engine's end-of-frame capture: at the screen's size, or drawn again larger for a scale above 1.</summary>
public sealed class EngineScreenshotSink : IScreenshotSink
{
    public void Capture(string fullPath, int scale)
    {
        if (scale <= 1) ScreenCapture.Capture(fullPath);
        else Screenshots.Capture(fullPath, scale);
    }
}

/// <summary>
/// Folder names of the QA screenshots. Every QA shot of one language goes under one output root, in
/// "Screenshots/&lt;language&gt;/", whichever tool takes it, so a translator finds one language in one folder:
/// the language is its listed name ("English", "Spanish"), the name the translators work by, with every
/// character a file name cannot hold (path separators among them) left out; the code stands in when the name
/// leaves nothing. The root is named once and both the folder and the capture paths are built from it, so
/// neither depends on the process's working folder.
/// </summary>
public static class ScreenshotFolders
{
    public const string SCREENSHOTS = "Screenshots";
    public const string STAGES = "Stages";
    public const string UNKNOWN_LANGUAGE = "Unknown";

    private static readonly char[] Invalid = Path.GetInvalidFileNameChars().Concat(new[] { '/', '\\', ':' }).Distinct().ToArray();

    /// <summary>The output root of the game's QA shots: the persistent data folder (set once in a test or by a command line).</summary>
    public static string DefaultOutputRoot => Device.PersistentDataPath;

    /// <summary>The folder name of a language: its listed name without the characters a file name cannot hold, else its code.</summary>
    public static string LanguageFolder(Language language)
    {
        string name = Clean(language?.language);
        if (name.Length == 0) name = Clean(language?.code);
        return name.Length == 0 ? UNKNOWN_LANGUAGE : name;
    }

    /// <summary>"Screenshots/&lt;language&gt;/" of the current language.</summary>
    public static string CurrentLanguageDirectory() => SCREENSHOTS + "/" + LanguageFolder(LocalizationSystem.CurrentLanguage) + "/";

    /// <summary>A file-name-safe form of a text: invalid characters left out, outer blanks and dots trimmed.</summary>
    public static string Clean(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var chars = text.Where(c => Array.IndexOf(Invalid, c) < 0 && !char.IsControl(c)).ToArray();
        return new string(chars).Trim().Trim('.').Trim();
    }

    /// <summary>The full path of a relative shot path under a root.</summary>
    public static string Resolve(string root, string relative) =>
        Path.GetFullPath(Path.Combine(root ?? DefaultOutputRoot, relative.Replace('/', Path.DirectorySeparatorChar)));
}
