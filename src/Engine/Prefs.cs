using System.Globalization;
using System.Text.Json;

namespace Lumaris.Engine;

/// <summary>
/// The engine's key-value preference store (int, float, string) kept in one file, "prefs.json" in the
/// persistent data folder. Changes stay in memory until <see cref="Save"/> (also done on pause and quit);
/// the file is replaced atomically, so an interrupted save leaves the previous file readable.
/// Reading a key as another type than it was stored with gives the default. An unreadable file is
/// logged and the store starts empty.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    private static Dictionary<string, JsonElement> values;
    private static bool dirty;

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

    /// <summary>Writes the store if it changed since the last save. Failures are logged; the old file stays.</summary>
    public static void Save()
    {
        if (!dirty || values == null) return;
        try
        {
            var sorted = new SortedDictionary<string, JsonElement>(values, StringComparer.Ordinal);
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(sorted, new JsonSerializerOptions { WriteIndented = true }));
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Error($"Prefs: cannot save '{FilePath}': {e.Message}");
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
        var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var path = FilePath;
        if (!File.Exists(path)) return result;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind is JsonValueKind.Number or JsonValueKind.String) result[p.Name] = p.Value.Clone();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineConsole.Error($"Prefs: cannot read '{path}', starting empty: {e.Message}");
            result.Clear();
        }
        return result;
    }

    internal static void Reset()
    {
        values = null;
        dirty = false;
    }
}
