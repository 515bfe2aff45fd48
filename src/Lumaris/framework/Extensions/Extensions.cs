using System.Globalization;
using System.Text;

namespace Lumaris.Framework;

/// <summary>
/// Small helpers called as if they were operations of the objects they take: logging on behalf of
/// an object, argument guards, culture-independent formatting, paths, collections and the bridge
/// from tasks to promises.
/// </summary>
public static class Extensions
{
    // ---- Log shortcuts: the record's source is the logging object's simple class name. ----

    public static void Log(this object logSource, string message, params object[] formatParams) =>
        QZDebug.Log(GetFormattedMessage(message, formatParams), SourceName(logSource), SourceTypes.Undefined);

    public static void Log(this object logSource, string message, SourceTypes srcType, params object[] formatParams) =>
        QZDebug.Log(GetFormattedMessage(message, formatParams), SourceName(logSource), srcType);

    public static void LogColor(this object logSource, string message, string hexColor, SourceTypes srcType = SourceTypes.Undefined) =>
        QZDebug.LogColor(message, hexColor, SourceName(logSource));

    public static void LogInfo(this object logSource, string message, SourceTypes srcType = SourceTypes.Undefined, params object[] formatParams) =>
        QZDebug.LogInfo(GetFormattedMessage(message, formatParams), 0, SourceName(logSource), srcType);

    public static void LogWarning(this object logSource, string message, params object[] formatParams) =>
        QZDebug.LogWarning(GetFormattedMessage(message, formatParams), 0, SourceName(logSource), SourceTypes.Undefined);

    public static void LogWarning(this object logSource, string message, SourceTypes srcType, params object[] formatParams) =>
        QZDebug.LogWarning(GetFormattedMessage(message, formatParams), 0, SourceName(logSource), srcType);

    public static void LogError(this object logSource, string message, params object[] formatParams) =>
        QZDebug.LogError(GetFormattedMessage(message, formatParams), 0, SourceName(logSource), SourceTypes.Undefined);

    /// <summary>"Error: CODE. message" for every code, <see cref="QZStatusCode.UNDEFINED"/> included.</summary>
    public static void LogError(this object logSource, string message, QZStatusCode errorCode, params object[] formatParams)
    {
        string source = SourceName(logSource);
        string text = FormatInvariant("Error: {0}. {1}", errorCode.ToString(), GetFormattedMessage(message, formatParams));
        QZDebug.LogError(text, 0, source, SourceTypes.Undefined);
    }

    /// <summary>"Error: CODE. message", or " message" when the code is <see cref="QZStatusCode.UNDEFINED"/>.</summary>
    public static void LogError(this object logSource, string message, QZStatusCode errorCode, SourceTypes srcType, params object[] formatParams)
    {
        string source = SourceName(logSource);
        QZDebug.LogError(CodedMessage(message, errorCode, formatParams), 0, source, srcType);
    }

    public static void LogCritical(this object logSource, string message, QZStatusCode errorCode, SourceTypes srcType = SourceTypes.Undefined, params object[] formatParams)
    {
        string source = SourceName(logSource);
        QZDebug.LogCritical(CodedMessage(message, errorCode, formatParams), 0, source, srcType);
    }

    /// <summary>The message formatted with the values in the current culture; unchanged when there are none.</summary>
    public static string GetFormattedMessage(string message, object[] formatParams)
    {
        if (formatParams == null || formatParams.Length == 0)
        {
            return message;
        }

        return SafeFormat(CultureInfo.CurrentCulture, message, formatParams);
    }

    public const string LOG_FORMAT_WARNING = "Log text could not be formatted, written as it is: ";

    /// <summary>
    /// Formats for a log record and never throws: a format text that does not fit its values (a missing value,
    /// a bad index, a null text) is returned as it is and a warning is logged about it.
    /// </summary>
    public static string SafeFormat(IFormatProvider provider, string format, params object[] args)
    {
        if (format == null)
        {
            return string.Empty;
        }

        try
        {
            return string.Format(provider, format, args ?? Array.Empty<object>());
        }
        catch (FormatException)
        {
            LogManagement.Log(new Log("Extensions", LOG_FORMAT_WARNING + format, LogLevel.Warning, SourceTypes.Logs));
            return format;
        }
    }

    private static string CodedMessage(string message, QZStatusCode errorCode, object[] formatParams)
    {
        string prefix = errorCode != QZStatusCode.UNDEFINED ? FormatInvariant("Error: {0}.", errorCode.ToString()) : string.Empty;
        return FormatInvariant("{0} {1}", prefix, GetFormattedMessage(message, formatParams));
    }

    private static string SourceName(object logSource)
    {
        // A log call never throws, not even on behalf of nothing.
        return logSource?.GetType().Name ?? string.Empty;
    }

    // ---- Guards ----

    public static void ThrowIfNull<T>(this T argument, string argumentName) where T : class
    {
        if (argument == null)
        {
            throw new ArgumentNullException(argumentName);
        }
    }

    public static void ThrowIfNullOrEmpty(this string text, string argumentName)
    {
        if (string.IsNullOrEmpty(text))
        {
            throw new ArgumentException("String null or empty: " + argumentName, argumentName);
        }
    }

    // ---- Formatting and comparison ----

    public static string FormatInvariant(this string format, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);

    public static StringBuilder AppendFormatInvariant(this StringBuilder builder, string format, params object[] args) =>
        builder.AppendFormat(CultureInfo.InvariantCulture, format, args);

    public static bool EqualsOrdinal(this string a, string b) => string.Equals(a, b, StringComparison.Ordinal);

    public static bool EqualsIgnoreCase(this string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    public static void Clear(this StringBuilder builder) => builder.Length = 0;

    // ---- Paths ----

    /// <summary>
    /// True when the file lies inside the directory: both paths are normalised and the directory
    /// must be followed by a separator, so a sibling folder whose name extends the directory's name
    /// does not count.
    /// </summary>
    public static bool IsUnderDirectory(this string filePath, string directoryPath)
    {
        filePath.ThrowIfNull(nameof(filePath));
        directoryPath.ThrowIfNull(nameof(directoryPath));
        string file = Path.GetFullPath(filePath);
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directoryPath));
        if (!file.StartsWith(root, PathComparison))
        {
            return false;
        }

        if (file.Length == root.Length)
        {
            return false;
        }

        // A root that is a bare drive or "/" already ends with a separator.
        return IsSeparator(root[root.Length - 1]) || IsSeparator(file[root.Length]);
    }

    public static string MakeRelativeTo(this string filePath, string parentDirectory)
    {
        if (!IsUnderDirectory(filePath, parentDirectory))
        {
            throw new ArgumentException("File path must be under parent directory to be made relative", "originalFilePath");
        }

        string file = Path.GetFullPath(filePath);
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(parentDirectory));
        return file.Substring(root.Length).TrimStart(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
    }

    public static string EnsureAbsolute(this string relativeFilePath, string defaultParentDirectory)
    {
        relativeFilePath.ThrowIfNull(nameof(relativeFilePath));
        defaultParentDirectory.ThrowIfNull("parentDirectory");
        if (Path.IsPathRooted(relativeFilePath))
        {
            return relativeFilePath;
        }

        return Path.Combine(defaultParentDirectory.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar), relativeFilePath);
    }

    public static string RemoveInvalidFileNameCharacters(this string fileName)
    {
        fileName.ThrowIfNull(nameof(fileName));
        var invalid = Path.GetInvalidFileNameChars();
        var builder = new StringBuilder(fileName.Length);
        foreach (char c in fileName)
        {
            if (Array.IndexOf(invalid, c) < 0)
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    private static bool IsSeparator(char c) => c == Path.DirectorySeparatorChar || c == Path.AltDirectorySeparatorChar;

    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    // ---- Collections ----

    /// <summary>The value under the key; when absent, made once by <paramref name="create"/> and stored.</summary>
    public static TValue Ensure<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, Func<TValue> create)
    {
        if (!dictionary.TryGetValue(key, out var value))
        {
            value = create();
            dictionary[key] = value;
        }

        return value;
    }

    /// <summary>Fisher–Yates from the end, drawing from the engine-wide generator.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int i = list.Count; i > 1; i--)
        {
            int j = Lumaris.Engine.Rng.Range(0, i);
            (list[j], list[i - 1]) = (list[i - 1], list[j]);
        }
    }

    // ---- Task-to-promise bridge (promises are tasks) ----

    /// <summary>A pending promise settled by the task's outcome (on the thread where the task ends).</summary>
    public static Task ToPromise(this Task task, string taskDescription)
    {
        task.ThrowIfNull(nameof(task));
        var promise = new TaskCompletionSource();
        task.ContinueWith(t =>
        {
            if (!TryRejectPromise(t, taskDescription, promise))
            {
                QZDebug.Log("Task completed. Converting to promise.");
                promise.TrySetResult();
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return promise.Task;
    }

    /// <summary>Typed form of <see cref="ToPromise(Task, string)"/>: resolves with the task's result.</summary>
    public static Task<T> ToPromise<T>(this Task<T> task, string taskDescription)
    {
        task.ThrowIfNull(nameof(task));
        var promise = new TaskCompletionSource<T>();
        task.ContinueWith(t =>
        {
            if (!TryRejectPromise(t, taskDescription, promise))
            {
                QZDebug.Log("Task completed. Converting to promise.");
                promise.TrySetResult(t.Result);
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return promise.Task;
    }

    public static bool TryRejectPromise(Task task, string taskDescription, TaskCompletionSource promise) =>
        TryReject(task, taskDescription, e => promise?.TrySetException(e), m => Reject(promise, m));

    public static bool TryRejectPromise<T>(Task task, string taskDescription, TaskCompletionSource<T> promise) =>
        TryReject(task, taskDescription, e => promise?.TrySetException(e), m => Reject(promise, m));

    private static bool TryReject(Task task, string taskDescription, Action<Exception> reject, Action<string> rejectWithMessage)
    {
        string prefix = string.IsNullOrEmpty(taskDescription) ? "The task" : "The task [" + taskDescription + "]";
        if (task.IsCanceled)
        {
            reject(new QZException(prefix + " has been cancelled", QZStatusCode.OPERATION_CANCELLED));
            return true;
        }

        if (task.IsFaulted && task.Exception != null)
        {
            var aggregate = task.Exception;
            reject(aggregate.InnerExceptions.Count > 0 ? aggregate.InnerExceptions[0] : aggregate);
            return true;
        }

        if (!task.IsCompleted)
        {
            rejectWithMessage(prefix + " failed with an inconsistent state");
            return true;
        }

        return false;
    }

    /// <summary>Rejects the promise with an <see cref="QZStatusCode.ERROR_OPERATION"/> failure; a null promise is ignored.</summary>
    public static void Reject(this TaskCompletionSource promise, string errorMessage) =>
        promise?.TrySetException(new QZException(errorMessage, QZStatusCode.ERROR_OPERATION));

    public static void Reject<T>(this TaskCompletionSource<T> promise, string errorMessage) =>
        promise?.TrySetException(new QZException(errorMessage, QZStatusCode.ERROR_OPERATION));
}
