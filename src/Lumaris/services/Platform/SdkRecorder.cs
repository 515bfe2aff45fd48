using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lumaris.Services.Platform;

/// <summary>One call that reached a stand-in SDK: an event, a user property, a screen, a purchase or a user id.</summary>
public sealed class SdkCall
{
    public string Sdk { get; init; }
    public string Kind { get; init; }
    public string Name { get; init; }
    public string Value { get; init; }
    public IReadOnlyList<KeyValuePair<string, object>> Parameters { get; init; } = Array.Empty<KeyValuePair<string, object>>();
    public DateTime TimeUtc { get; init; }

    /// <summary>The value of the first parameter with the key, or null.</summary>
    public object this[string key]
    {
        get
        {
            foreach (var p in Parameters) if (p.Key == key) return p.Value;
            return null;
        }
    }

    public IEnumerable<string> Keys => Parameters.Select(p => p.Key);
}

/// <summary>Where the stand-in SDKs write their records.</summary>
public static class PlatformSettings
{
    private static string persistentFolder;

    /// <summary>Write the record files (on by default; tests that do not look at files turn it off).</summary>
    public static bool WriteRecords { get; set; } = true;

    /// <summary>The folder under which the SDKs write their record files; the engine's persistent folder unless set.</summary>
    public static string PersistentFolder
    {
        get => persistentFolder ?? Lumaris.Engine.Device.PersistentDataPath;
        set => persistentFolder = value;
    }

    /// <summary>
    /// How many records each SDK keeps in memory (the oldest go first): enough for what one screen or level sends
    /// (the files keep everything), few enough that a long session's memory stays flat.
    /// </summary>
    public static int MemoryCap { get; set; } = 256;

    /// <summary>Names this run's record files (one file per SDK and session).</summary>
    public static string SessionStamp { get; set; } = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
}

/// <summary>
/// Keeps every call a stand-in SDK receives, in order with typed parameters, in memory and as JSON
/// lines in "Analytics/{sdk}-{session}.jsonl" under the persistent folder. Files are written by a
/// worker task so no frame waits for the disk.
/// </summary>
public sealed class SdkRecorder
{
    private readonly object gate = new object();
    private readonly List<SdkCall> calls = new List<SdkCall>();

    public SdkRecorder(string sdkName)
    {
        SdkName = sdkName;
    }

    public string SdkName { get; }

    /// <summary>A copy of the calls so far, oldest first.</summary>
    public IReadOnlyList<SdkCall> Calls
    {
        get { lock (gate) return calls.ToArray(); }
    }

    /// <summary>The calls of one kind (for example "event") so far.</summary>
    public IReadOnlyList<SdkCall> OfKind(string kind) => Calls.Where(c => c.Kind == kind).ToArray();

    /// <summary>The path of this run's file, or null when no persistent folder is set.</summary>
    public string FilePath => !PlatformSettings.WriteRecords || PlatformSettings.PersistentFolder == null
        ? null
        : Path.Combine(PlatformSettings.PersistentFolder, "Analytics", SdkName + "-" + PlatformSettings.SessionStamp + ".jsonl");

    public void Clear()
    {
        lock (gate) calls.Clear();
    }

    public SdkCall Record(string kind, string name, IEnumerable<KeyValuePair<string, object>> parameters = null, string value = null)
    {
        var call = new SdkCall
        {
            Sdk = SdkName,
            Kind = kind,
            Name = name,
            Value = value,
            Parameters = parameters?.ToArray() ?? Array.Empty<KeyValuePair<string, object>>(),
            TimeUtc = DateTime.UtcNow,
        };
        lock (gate)
        {
            if (calls.Count >= PlatformSettings.MemoryCap && calls.Count > 0) calls.RemoveAt(0);
            calls.Add(call);
        }
        var path = FilePath;
        if (path != null) JsonLinesWriter.Append(path, ToJsonLine(call));
        return call;
    }

    private static readonly JsonWriterOptions LineOptions = new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly ConcurrentDictionary<(string, string), bool> personal = new ConcurrentDictionary<(string, string), bool>();
    private static readonly byte[] pseudonymKey = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);

    /// <summary>
    /// Marks a parameter of an event as something the player typed about themselves: record files hold a keyed
    /// hash of it (the key lives in memory for this run only), never the text.
    /// </summary>
    public static void MarkPersonal(string eventName, string parameterKey) => personal[(eventName, parameterKey)] = true;

    /// <summary>The form a personal value takes in record files: equal values of one run give equal forms.</summary>
    public static string Pseudonym(string value)
    {
        byte[] hash = System.Security.Cryptography.HMACSHA256.HashData(pseudonymKey, System.Text.Encoding.UTF8.GetBytes(value ?? ""));
        return "hidden:" + Convert.ToHexString(hash, 0, 8).ToLowerInvariant();
    }

    internal static string ToJsonLine(SdkCall call)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, LineOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("time", call.TimeUtc.ToString("o", CultureInfo.InvariantCulture));
            writer.WriteString("kind", call.Kind);
            writer.WriteString("name", call.Name);
            if (call.Value != null) writer.WriteString("value", call.Value);
            writer.WriteStartArray("parameters");
            foreach (var p in call.Parameters)
            {
                writer.WriteStartObject();
                writer.WriteString("key", p.Key);
                switch (p.Value)
                {
                    case double d:
                        writer.WriteString("type", "double");
                        if (double.IsFinite(d)) writer.WriteNumber("value", d); else writer.WriteString("value", d.ToString(CultureInfo.InvariantCulture));
                        break;
                    case null:
                        writer.WriteString("type", "null");
                        writer.WriteNull("value");
                        break;
                    default:
                        writer.WriteString("type", "string");
                        string text = Convert.ToString(p.Value, CultureInfo.InvariantCulture);
                        writer.WriteString("value", call.Kind == "event" && personal.ContainsKey((call.Name, p.Key)) ? Pseudonym(text) : text);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}

/// <summary>Appends lines to files from a worker task, in the order they were handed in.</summary>
public static class JsonLinesWriter
{
    private static readonly ConcurrentQueue<(string path, string line)> pending = new ConcurrentQueue<(string, string)>();
    private static readonly object fileGate = new object();
    private static int draining;

    public static void Append(string path, string line)
    {
        pending.Enqueue((path, line));
        if (Interlocked.CompareExchange(ref draining, 1, 0) == 0) Task.Run(Drain);
    }

    /// <summary>Waits until every line handed in so far is on disk (shutdown and tests).</summary>
    public static void Flush()
    {
        var spin = new SpinWait();
        while (!pending.IsEmpty || Volatile.Read(ref draining) != 0)
        {
            if (Interlocked.CompareExchange(ref draining, 1, 0) == 0) Drain();
            else spin.SpinOnce();
        }
    }

    private static void Drain()
    {
        do
        {
            lock (fileGate)
            {
                while (pending.TryDequeue(out var item)) Write(item.path, item.line);
            }
            Volatile.Write(ref draining, 0);
        }
        // A line handed in after the queue looked empty is picked up here, not left behind.
        while (!pending.IsEmpty && Interlocked.CompareExchange(ref draining, 1, 0) == 0);
    }

    /// <summary>A file grows to this size at most; the next line starts a new one.</summary>
    public const long MAX_FILE_BYTES = 1024 * 1024;

    /// <summary>Earlier files kept beside each file (name.1 the newest ... name.3 the oldest).</summary>
    public const int MAX_ROTATED_FILES = 3;

    /// <summary>Record files kept in one folder at most, the oldest going first.</summary>
    public const int MAX_FILES_IN_FOLDER = 24;

    private const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static void Write(string path, string line)
    {
        try
        {
            string folder = Path.GetDirectoryName(path);
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
            bool created = !Directory.Exists(folder);
            Lumaris.Engine.OwnerOnly.CreateFolder(folder);

            var info = new FileInfo(path);
            if (info.Exists && info.Length > 0 && info.Length + bytes.Length > MAX_FILE_BYTES)
            {
                Rotate(path);
                created = true;
            }
            else if (!info.Exists)
            {
                created = true;
            }

            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = PrivateFile;
            }

            using (var stream = new FileStream(path, options))
            {
                stream.Write(bytes, 0, bytes.Length);
            }

            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~PrivateFile) != 0)
            {
                // A file left by an older build, or made under a wide umask, becomes private too.
                File.SetUnixFileMode(path, PrivateFile);
            }

            if (created)
            {
                TrimFolder(folder);
            }
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            System.Console.Error.WriteLine("JsonLinesWriter: could not write " + path + ": " + e.Message);
        }
    }

    /// <summary>name.2 becomes name.3 (the oldest is dropped), name.1 name.2, and the file name.1.</summary>
    private static void Rotate(string path)
    {
        string Numbered(int n) => path + "." + n.ToString(CultureInfo.InvariantCulture);
        File.Delete(Numbered(MAX_ROTATED_FILES));
        for (int n = MAX_ROTATED_FILES - 1; n >= 1; n--)
        {
            if (File.Exists(Numbered(n))) File.Move(Numbered(n), Numbered(n + 1), true);
        }
        File.Move(path, Numbered(1), true);
    }

    /// <summary>Keeps the newest record files of the folder (every run makes new ones) and deletes the rest.</summary>
    private static void TrimFolder(string folder)
    {
        var files = new DirectoryInfo(folder).GetFiles("*.jsonl*")
            .OrderByDescending(f => f.LastWriteTimeUtc)
            .ThenByDescending(f => f.Name, StringComparer.Ordinal)
            .ToList();
        foreach (FileInfo old in files.Skip(MAX_FILES_IN_FOLDER))
        {
            try
            {
                old.Delete();
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
            {
                // Tried again when the next file is made.
            }
        }
    }
}
