/*
 * Collects log messages in an in-memory list and supplies the small argument, path and text
 * helpers that the framework calls as extension methods. The logging extensions format their
 * message through Fmt and pass it to QZDebug, which appends it to Records behind a letter for its
 * level. The path helpers build on each other: MakeRelativeTo relies on IsUnderDirectory, which
 * relies on ThrowIfNull.
 */
namespace Lumaris.Framework;

// Temporary stand-in for the framework's logging and helpers until they are merged in.
internal static class QZDebug
{
    /// <summary>
    /// Holds entries in call order, such as "W disk full"; the source, stack level and colour
    /// arguments are not recorded.
    /// </summary>
    public static readonly List<string> Records = new();
    public static void Log(string message, string source = "", int sourceType = 0) => Records.Add("V " + message);
    public static void LogInfo(string message, int ignoreStackLevel = 0, string source = "", int sourceType = 0) => Records.Add("I " + message);
    public static void LogWarning(string message, int ignoreStackLevel = 0, string source = "", int sourceType = 0) => Records.Add("W " + message);
    public static void LogError(string message, int ignoreStackLevel = 0, string source = "", int sourceType = 0) => Records.Add("E " + message);
    public static void LogCritical(string message, int ignoreStackLevel = 0, string source = "", int sourceType = 0) => Records.Add("C " + message);
    public static void LogColor(string message, string hexColor, string source = "") => Records.Add("V " + message);
}

internal static class Extensions
{
    public static void Log(this object source, string message, params object[] formatParams) => QZDebug.Log(Fmt(message, formatParams), source.GetType().Name);
    public static void LogWarning(this object source, string message, params object[] formatParams) => QZDebug.LogWarning(Fmt(message, formatParams), 0, source.GetType().Name);
    public static void LogError(this object source, string message, params object[] formatParams) => QZDebug.LogError(Fmt(message, formatParams), 0, source.GetType().Name);
    /// <summary>
    /// Without arguments the message is returned untouched, so braces in it are harmless; with
    /// arguments, literal braces must be doubled.
    /// </summary>
    private static string Fmt(string m, object[] p) => p == null || p.Length == 0 ? m : string.Format(m, p);
    public static void ThrowIfNull(this object argument, string argumentName) { if (argument == null) throw new ArgumentNullException(argumentName); }
    public static void ThrowIfNullOrEmpty(this string text, string argumentName) { if (string.IsNullOrEmpty(text)) throw new ArgumentException("String null or empty: " + argumentName); }
    /// <summary>
    /// Only filePath is expanded to its full form, so directoryPath must already be a full path
    /// with the same letter case.
    /// </summary>
    public static bool IsUnderDirectory(this string filePath, string directoryPath) { filePath.ThrowIfNull("filePath"); return Path.GetFullPath(filePath).StartsWith(directoryPath, StringComparison.Ordinal); }
    /// <summary>
    /// For parent /data, the path /data/a/../b.bin expands to /data/b.bin, loses its first five
    /// characters and then the separator, giving b.bin.
    /// </summary>
    public static string MakeRelativeTo(this string filePath, string parentDirectory)
    {
        if (!filePath.IsUnderDirectory(parentDirectory)) throw new ArgumentException("File path must be under parent directory to be made relative", "originalFilePath");
        return Path.GetFullPath(filePath).Substring(parentDirectory.Length).TrimStart(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
    }
    /// <summary>
    /// A rooted path comes back unchanged; otherwise /data/ and a.bin give /data/a.bin.
    /// </summary>
    public static string EnsureAbsolute(this string relativeFilePath, string defaultParentDirectory)
    {
        relativeFilePath.ThrowIfNull("relativeFilePath"); defaultParentDirectory.ThrowIfNull("parentDirectory");
        return Path.IsPathRooted(relativeFilePath) ? relativeFilePath : Path.Combine(defaultParentDirectory.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar), relativeFilePath);
    }
    /// <summary>
    /// The removed characters depend on the platform; a slash is always among them, so a/b becomes
    /// ab.
    /// </summary>
    public static string RemoveInvalidFileNameCharacters(this string fileName) => new string(fileName.Where(c => !Path.GetInvalidFileNameChars().Contains(c)).ToArray());
    public static string FormatInvariant(this string format, params object[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
}
