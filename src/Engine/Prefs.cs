using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Lumaris.Engine;

/// <summary>
/// The engine's key-value preference store (int, float, string) kept in one file, "prefs.json" in the
/// persistent data folder. Every change reaches the disk by the end of the frame it was made in: at the end of
/// the frame the store is copied into a snapshot that one background writer puts on disk, in order, the newest
/// snapshot winning over older ones not yet written. <see cref="Save"/> writes at once on the calling thread.
/// The file is replaced atomically (write then rename), so a kill at any moment leaves the previous or the new
/// file, never a mix; a temporary file a kill left beside it is removed once the store is read. Reading a key as
/// another type than it was stored with gives the default. An unreadable file (or a folder in its place) is logged,
/// kept aside as a backup, and the store starts empty.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    public const string DamagedSuffix = ".damaged-";
    private static Dictionary<string, JsonElement> values;
    private static bool dirty;

    // One writer at a time on the file; versions make sure an older snapshot never replaces a newer one.
    private static readonly object writeLock = new object();
    private static readonly object slotLock = new object();
    private static Snapshot pending;
    private static Task writer = Task.CompletedTask;
    private static long lastVersion;
    private static long writtenVersion;

    private static bool writerRunning;

    private sealed class Snapshot
    {
        public string Path;
        public Dictionary<string, JsonElement> Values;
        public long Version;
    }

    private static readonly JsonSerializerOptions WriteOptions = new JsonSerializerOptions { WriteIndented = true };

    private static Dictionary<string, JsonElement> Values => values ??= LoadFile();

    /// <summary>The file the store is kept in.</summary>
    public static string FilePath => Path.Combine(Device.PersistentDataPath, FileName);

    public static bool HasKey(string key) => key != null && Values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) && !IsFloatText(e) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var e) && e.ValueKind == JsonValueKind.Number && IsFloatText(e) && e.TryGetDouble(out var v) ? (float)v : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : defaultValue;

    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void SetFloat(string key, float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value))
        {
            EngineConsole.Warning($"Prefs: refused non-finite value for '{key}'");
            return;
        }
        // Always written with a decimal point so that the stored type reads back.
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        if (!text.Contains('.') && !text.Contains('E')) text += ".0";
        Set(key, JsonDocument.Parse(text).RootElement.Clone());
    }

    public static void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value ?? string.Empty));

    public static void DeleteKey(string key)
    {
        if (key != null && Values.Remove(key)) dirty = true;
    }

    public static void DeleteAll()
    {
        Values.Clear();
        dirty = true;
    }

    /// <summary>True while a change has not been handed to the writer yet.</summary>
    public static bool HasUnsavedChanges => dirty;

    /// <summary>
    /// Writes the store now, on the calling thread, if it changed since the last snapshot, and waits for any
    /// snapshot still being written. Failures are logged; the old file stays and the next frame tries again.
    /// </summary>
    public static void Save()
    {
        if (dirty && values != null)
        {
            Snapshot snapshot = TakeSnapshot();
            lock (slotLock)
            {
                if (pending != null && pending.Version < snapshot.Version)
                {
                    pending = null; // superseded: the newer text goes now
                }
            }

            Write(snapshot);
        }

        Flush();
    }

    /// <summary>Waits until every snapshot handed to the writer is on disk (or its failure logged).</summary>
    public static void Flush()
    {
        Task running;
        lock (slotLock)
        {
            running = writer;
        }

        try
        {
            running.Wait();
        }
        catch (AggregateException)
        {
            // The writer logs its own failures.
        }
    }

    /// <summary>
    /// Called by the engine at the end of every frame: when the store changed, its snapshot goes to the
    /// background writer, which replaces a snapshot still waiting (the last one wins).
    /// </summary>
    internal static void EndOfFrame()
    {
        if (!dirty || values == null)
        {
            return;
        }

        Snapshot snapshot = TakeSnapshot();
        lock (slotLock)
        {
            pending = snapshot;
            if (!writerRunning)
            {
                writerRunning = true;
                writer = Task.Run(WriterLoop);
            }
        }
    }

    /// <summary>
    /// A copy of the values (the elements themselves never change, so a shallow copy is enough); sorting and
    /// writing the text happen on the writer's thread.
    /// </summary>
    private static Snapshot TakeSnapshot()
    {
        dirty = false;
        return new Snapshot
        {
            Path = FilePath,
            Values = new Dictionary<string, JsonElement>(values, StringComparer.Ordinal),
            Version = Interlocked.Increment(ref lastVersion),
        };
    }

    private static void WriterLoop()
    {
        while (true)
        {
            Snapshot next;
            lock (slotLock)
            {
                next = pending;
                pending = null;
                if (next == null)
                {
                    writerRunning = false;
                    return;
                }
            }

            Write(next);
        }
    }

    private static void Write(Snapshot snapshot)
    {
        lock (writeLock)
        {
            if (snapshot.Version <= writtenVersion)
            {
                return; // a newer snapshot is already on disk
            }

            try
            {
                var sorted = new SortedDictionary<string, JsonElement>(snapshot.Values, StringComparer.Ordinal);
                AtomicFile.WriteAllText(snapshot.Path, JsonSerializer.Serialize(sorted, WriteOptions));
                writtenVersion = snapshot.Version;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineConsole.Error($"Prefs: cannot save '{snapshot.Path}': {e.Message}");
                MainThread.Post(MarkDirtyAfterFailedWrite);
            }
        }
    }

    private static void MarkDirtyAfterFailedWrite()
    {
        if (values != null)
        {
            dirty = true;
        }
    }

    private static bool TryGet(string key, out JsonElement e)
    {
        e = default;
        return key != null && Values.TryGetValue(key, out e);
    }

    private static bool IsFloatText(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Contains('.') || raw.Contains('e') || raw.Contains('E');
    }

    private static void Set(string key, JsonElement value)
    {
        if (key == null) throw new ArgumentNullException(nameof(key));
        Values[key] = value;
        dirty = true;
    }

    private static Dictionary<string, JsonElement> LoadFile()
    {
        var path = FilePath;
        var result = ReadFile(path);
        // What was read is the store; a temporary file beside it is a write a kill cut short.
        lock (writeLock) AtomicFile.DiscardLeftover(path);
        return result;
    }

    private static Dictionary<string, JsonElement> ReadFile(string path)
    {
        var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (Directory.Exists(path))
        {
            EngineConsole.Error($"Prefs: cannot read '{path}', a folder is in its place; starting empty");
            KeepAside(path, isDirectory: true);
            return result;
        }

        if (!File.Exists(path)) return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A name or a string escaping half a character ("\ud83d") throws as it is read, here: the store is damaged.
                if (p.Value.ValueKind == JsonValueKind.String) p.Value.GetString();
                if (p.Value.ValueKind is JsonValueKind.Number or JsonValueKind.String) result[p.Name] = p.Value.Clone();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException or InvalidOperationException)
        {
            EngineConsole.Error($"Prefs: cannot read '{path}', starting empty: {e.Message}");
            result.Clear();
            KeepAside(path, isDirectory: false);
        }
        return result;
    }

    /// <summary>Keeps a damaged store under a name of its own beside it, so the next save cannot replace it.</summary>
    private static void KeepAside(string path, bool isDirectory)
    {
        string aside = path + DamagedSuffix + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        for (int i = 1; File.Exists(aside) || Directory.Exists(aside); i++)
        {
            aside = path + DamagedSuffix + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture) + "-" + i;
        }

        try
        {
            if (isDirectory) Directory.Move(path, aside);
            else
            {
                File.Copy(path, aside);
                OwnerOnly.Restrict(aside);
            }
            EngineConsole.Warning($"Prefs: the damaged store was kept as '{aside}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Error($"Prefs: cannot keep the damaged store aside: {e.Message}");
        }
    }

    internal static void Reset()
    {
        // A snapshot already handed to the writer belongs to the old run: let it land before the folder changes.
        Flush();
        values = null;
        dirty = false;
    }
}
