using System.Collections.Concurrent;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumaris.GameServices;

/// <summary>
/// Serves the special-event packages of a store on a calendar relative to the present: the events are ranked by
/// priority (highest first, then by id) and each gets one week, the first the current week (Monday 00:00 UTC to the
/// next Monday), the next the week after it, and so on. The package's "EventConfig.asset.json" is rewritten with
/// those dates in the events' own pattern and the metadata record states the rewritten archive's size, CRC-32 and
/// content id. Within one week the bytes stay the same, so the game's package cache keeps its copy; a new week is
/// a new version. Packages without an event config are served as they are.
/// </summary>
internal sealed class EventWindows
{
    public const string CONFIG_ENTRY = "EventConfig.asset.json";
    public const string DATE_FORMAT = "dd/MM/yyyy HH:mm";
    public static readonly TimeSpan Length = TimeSpan.FromDays(7);

    private readonly string contentDirectory;
    private readonly Func<DateTime> utcNow;
    private readonly ConcurrentDictionary<(string store, DateTime week), IReadOnlyDictionary<string, Served>> cache = new();

    public sealed record Served(byte[] Bytes, uint Crc, string ContentId, DateTime Start, DateTime End);

    public EventWindows(string contentDirectory, Func<DateTime> utcNow)
    {
        this.contentDirectory = contentDirectory;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>Monday 00:00 UTC of the week holding the instant.</summary>
    public static DateTime WeekStart(DateTime utc)
    {
        DateTime day = DateTime.SpecifyKind(utc.Date, DateTimeKind.Utc);
        int sinceMonday = ((int)day.DayOfWeek + 6) % 7;
        return day.AddDays(-sinceMonday);
    }

    /// <summary>The rewritten package file (by file name, e.g. "ev_coral.zip"), or null when it is not an event's.</summary>
    public Served Find(string store, string file)
    {
        if (contentDirectory == null) return null;
        DateTime week = WeekStart(utcNow());
        IReadOnlyDictionary<string, Served> served = cache.GetOrAdd((store, week), key => Build(key.store, key.week));
        return served.TryGetValue(file, out Served entry) ? entry : null;
    }

    /// <summary>The metadata record with the rewritten archive's figures, when the record names an event package.</summary>
    public void Restate(string store, JsonObject record)
    {
        string url = record["url"]?.GetValue<string>() ?? "";
        Served served = Find(store, Path.GetFileName(url));
        if (served == null) return;
        record["dlc_size"] = served.Bytes.LongLength;
        record["raw_size"] = (served.Bytes.LongLength + 1023) / 1024;
        record["integrity"] = served.Crc.ToString(CultureInfo.InvariantCulture);
        record["content_id"] = served.ContentId;
    }

    private IReadOnlyDictionary<string, Served> Build(string store, DateTime week)
    {
        string folder = Path.Combine(contentDirectory, store);
        var events = new List<(string file, string id, int priority, byte[] bytes)>();
        if (Directory.Exists(folder))
        {
            foreach (string file in Directory.EnumerateFiles(folder, "*.zip"))
            {
                byte[] bytes = File.ReadAllBytes(file);
                JsonObject config = ReadConfig(bytes);
                if (config == null) continue;
                int priority = config["priority"] is JsonValue p && p.TryGetValue(out int value) ? value : 0;
                string id = config["id"]?.GetValue<string>() ?? Path.GetFileNameWithoutExtension(file);
                events.Add((Path.GetFileName(file), id, priority, bytes));
            }
        }

        events.Sort((a, b) => a.priority != b.priority ? b.priority.CompareTo(a.priority) : string.CompareOrdinal(a.id, b.id));
        var result = new Dictionary<string, Served>(StringComparer.Ordinal);
        for (int slot = 0; slot < events.Count; slot++)
        {
            DateTime start = week + Length * slot;
            DateTime end = start + Length;
            byte[] bytes = Rewrite(events[slot].bytes, start, end);
            result[events[slot].file] = new Served(bytes, Crc32(bytes), ContentId(bytes), start, end);
        }

        return result;
    }

    private static JsonObject ReadConfig(byte[] package)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(package), ZipArchiveMode.Read);
            ZipArchiveEntry entry = zip.GetEntry(CONFIG_ENTRY);
            if (entry == null) return null;
            using Stream s = entry.Open();
            return JsonNode.Parse(s) as JsonObject;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException)
        {
            return null;
        }
    }

    /// <summary>The same entries in the same order and stamps, the event config's two dates replaced.</summary>
    private static byte[] Rewrite(byte[] package, DateTime start, DateTime end)
    {
        using var source = new ZipArchive(new MemoryStream(package), ZipArchiveMode.Read);
        using var buffer = new MemoryStream();
        using (var target = new ZipArchive(buffer, ZipArchiveMode.Create, true))
        {
            foreach (ZipArchiveEntry entry in source.Entries)
            {
                byte[] bytes;
                using (Stream s = entry.Open())
                using (var copy = new MemoryStream())
                {
                    s.CopyTo(copy);
                    bytes = copy.ToArray();
                }

                if (entry.FullName == CONFIG_ENTRY && JsonNode.Parse(bytes) is JsonObject config)
                {
                    config["startDateUTC"] = start.ToString(DATE_FORMAT, CultureInfo.InvariantCulture);
                    config["endDateUTC"] = end.ToString(DATE_FORMAT, CultureInfo.InvariantCulture);
                    bytes = JsonSerializer.SerializeToUtf8Bytes(config, new JsonSerializerOptions { WriteIndented = true });
                }

                ZipArchiveEntry written = target.CreateEntry(entry.FullName, CompressionLevel.Optimal);
                written.LastWriteTime = entry.LastWriteTime;
                written.ExternalAttributes = entry.ExternalAttributes;
                using Stream w = written.Open();
                w.Write(bytes);
            }
        }

        return buffer.ToArray();
    }

    private static string ContentId(byte[] bytes)
    {
        byte[] digest = MD5.HashData(bytes);
        return BitConverter.ToUInt64(digest, 0).ToString("x16", CultureInfo.InvariantCulture) + BitConverter.ToUInt64(digest, 8).ToString("x16", CultureInfo.InvariantCulture);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }

        return ~c;
    }
}
