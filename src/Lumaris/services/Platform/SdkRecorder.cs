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

    /// <summary>How many records each SDK keeps in memory (the oldest go first).</summary>
    public static int MemoryCap { get; set; } = 10000;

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
                        writer.WriteString("value", Convert.ToString(p.Value, CultureInfo.InvariantCulture));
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

    private static void Write(string path, string line)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            System.Console.Error.WriteLine("JsonLinesWriter: could not write " + path + ": " + e.Message);
        }
    }
}
