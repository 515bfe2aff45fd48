using System.Globalization;
using System.Text;

namespace Lumaris.Framework;

/// <summary>Roots of the app's folders.</summary>
public enum BaseFolder
{
    /// <summary>The packaged read-only assets folder.</summary>
    PackagedAssets = 0,
    /// <summary>The app's writable persistent data folder.</summary>
    PersistentDataPath = 1,
    /// <summary>The app's data folder.</summary>
    DataPath = 2,
}

/// <summary>The framework's small shared operations: folders and paths, connectivity, command line, text.</summary>
public static partial class Utils
{
    /// <summary>Shared builder for the path operations and the object-list log (main thread; the log locks it).</summary>
    public static readonly StringBuilder STRING_BUILDER = new StringBuilder(1000);

    public const int INTERNET_CONNECTION_TIMEOUT_IN_MS = 5000;

    // ---- Environment ----

    /// <summary>Host setting: the program runs inside the editor host (set explicitly, never guessed from the OS).</summary>
    public static bool IsEditorPlatform { get; set; }

    public static bool IsEditorBuild => false;

    public static bool IsDevelopmentBuild => false;

    /// <summary>True only inside the editor while it is not playing; always false on a device.</summary>
    public static bool IsRunningUnitTests() => false;

    public static int GetiOSVersion() => 0;

    // ---- Paths ----

    /// <summary>Joins two parts with exactly one separator (one trailing and one leading separator dropped).</summary>
    public static string MergePath(string path1, string path2)
    {
        path1 ??= string.Empty;
        path2 ??= string.Empty;
        char sep = Path.DirectorySeparatorChar;
        if (path1.Length > 0 && path1[path1.Length - 1] == sep)
        {
            path1 = path1.Substring(0, path1.Length - 1);
        }

        if (path2.Length > 0 && path2[0] == sep)
        {
            path2 = path2.Substring(1);
        }

        return path1 + sep + path2;
    }

    /// <summary>The platform's path combination left to right; none gives the empty text.</summary>
    public static string CombinePath(params string[] parts)
    {
        if (parts == null || parts.Length == 0)
        {
            return string.Empty;
        }

        string result = parts[0] ?? string.Empty;
        for (int i = 1; i < parts.Length; i++)
        {
            result = Path.Combine(result, parts[i] ?? string.Empty);
        }

        return result;
    }

    /// <summary>All parts but the last two, each with a separator, then the second-to-last (a/b/c gives a/b).</summary>
    public static string GetParentFolder(string folderPath)
    {
        if (string.IsNullOrEmpty(folderPath))
        {
            return string.Empty;
        }

        char sep = Path.DirectorySeparatorChar;
        var parts = folderPath.Split(sep);
        if (parts.Length < 2)
        {
            return string.Empty;
        }

        var builder = new StringBuilder(folderPath.Length);
        for (int i = 0; i < parts.Length - 2; i++)
        {
            builder.Append(parts[i]).Append(sep);
        }

        builder.Append(parts[parts.Length - 2]);
        return builder.ToString();
    }

    /// <summary>Creates the folder, and first its missing parents.</summary>
    public static void CreateFolderStructure(string folderPath)
    {
        if (string.IsNullOrEmpty(folderPath) || Directory.Exists(folderPath))
        {
            return;
        }

        string parent = GetParentFolder(folderPath);
        if (!string.IsNullOrEmpty(parent))
        {
            CreateFolderStructure(parent);
        }

        Lumaris.Engine.OwnerOnly.CreateFolder(folderPath);
    }

    // ---- Text and parsing ----

    /// <summary>First character upper case, the rest lower case; the empty text stays empty.</summary>
    public static string ToUpperFirst(string s)
    {
        if (string.IsNullOrEmpty(s))
        {
            return s ?? string.Empty;
        }

        var culture = CultureInfo.CurrentCulture;
        return char.ToUpper(s[0], culture) + s.Substring(1).ToLower(culture);
    }

    /// <summary>The first part in lower case, then every further part with an upper-case first letter.</summary>
    public static string ConcatenateAsCamelCase(IList<string> parts)
    {
        if (parts == null || parts.Count == 0)
        {
            QZDebug.LogError("[QZ] [Utils] - ConcatenateAsCameCase: empty stringArray");
            return string.Empty;
        }

        var builder = new StringBuilder();
        builder.Append((parts[0] ?? string.Empty).ToLower(CultureInfo.CurrentCulture));
        for (int i = 1; i < parts.Count; i++)
        {
            builder.Append(ToUpperFirst(parts[i]));
        }

        return builder.ToString();
    }

    /// <summary>BOOSTER_PRICE gives boosterPrice.</summary>
    public static string SnakeToCamelCase(string s) => ConcatenateAsCamelCase((s ?? string.Empty).Split('_'));

    public static float ParseFloatString(string text, float defaultValue) => TryParseWithDefault.ToSingle(text, defaultValue);

    /// <summary>A defined name of the enumeration (case-sensitive) gives its value; anything else the default.</summary>
    public static TEnum ToEnum<TEnum>(string text, TEnum defaultValue) where TEnum : struct, Enum =>
        TryParse<TEnum>(text, out var value) ? value : defaultValue;

    public static bool TryParse<TEnum>(string text, out TEnum value) where TEnum : struct, Enum
    {
        if (!string.IsNullOrEmpty(text) && Enum.IsDefined(typeof(TEnum), text) && Enum.TryParse(text, false, out value))
        {
            return true;
        }

        value = default;
        return false;
    }

    // ---- Command line ----

    /// <summary>The process's command-line arguments (the host replaces this with the engine's).</summary>
    public static Func<IReadOnlyList<string>> CommandLineArgs = () => Lumaris.Engine.Device.CommandLine;

    /// <summary>
    /// The argument after the first one equal to <paramref name="name"/>, or the default (with an
    /// error) when there is none. Argument values are never written to the console.
    /// </summary>
    public static string GetCmdArg(string name, string defaultValue)
    {
        var args = CommandLineArgs() ?? Array.Empty<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == name && i + 1 < args.Count)
            {
                return args[i + 1];
            }

            if (args[i] == name)
            {
                break;
            }
        }

        QZDebug.LogError(Extensions.FormatInvariant("Error getting cmd arg {0}", name));
        return defaultValue;
    }

    public static bool GetCmdFlag(string name) => (CommandLineArgs() ?? Array.Empty<string>()).Contains(name);

    // ---- Console shortcuts ----

    /// <summary>Writes the objects to the engine console, each followed by one blank, bypassing the framework log.</summary>
    public static void DebugLog(params object[] objects)
    {
        if (objects == null)
        {
            return;
        }

        var format = new StringBuilder();
        for (int i = 0; i < objects.Length; i++)
        {
            format.Append('{').Append(i.ToString(CultureInfo.InvariantCulture)).Append("} ");
        }

        FrameworkConsole.Info(string.Format(CultureInfo.InvariantCulture, format.ToString(), objects));
    }

    public static void DebugLog(string text)
    {
    }

    public static void DebugLogError(string text)
    {
    }

    public static void DebugLogWarning(string text)
    {
    }

    public static void DebugStack<T>(Stack<T> stack, string stackName)
    {
        var builder = new StringBuilder();
        builder.Append(stackName).Append('\n');
        if (stack != null)
        {
            foreach (var element in stack)
            {
                builder.Append(element).Append('\n');
            }
        }

        FrameworkConsole.Info(builder.ToString());
    }

    public static void DispatchEvent(Action callback) => callback?.Invoke();
}
