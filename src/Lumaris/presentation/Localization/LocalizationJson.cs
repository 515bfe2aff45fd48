using System.Text.Json;
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>JSON readers of the translation client.</summary>
public static class LocalizationJson
{
    /// <summary>
    /// Reads a flat JSON object into key → text, in document order. String members are taken as they are;
    /// other values by their JSON text; null becomes the empty text. A text that is not a JSON object (or holds a
    /// key or text that does not read) logs an error and gives an empty map.
    /// </summary>
    public static Dictionary<string, string> DeserializeToStringDictionary(string json)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(json)) return result;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineConsole.Error("LocalizationJson: a translation table must be a JSON object");
                return result;
            }
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                result[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Null => string.Empty,
                    _ => p.Value.GetRawText(),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: a key or text escaping half a character ("\ud83d"), which no text can hold.
            EngineConsole.Error("LocalizationJson: a translation table is not valid JSON: " + e.Message);
            result.Clear();
        }
        return result;
    }
}

/// <summary>Reads top-level JSON arrays of records.</summary>
public static class JsonArrayUtility
{
    private sealed class Wrapper<T>
    {
        public T[] items { get; set; }
    }

    /// <summary>The records of a top-level JSON array; an empty array when nothing could be read.</summary>
    public static T[] FromJson<T>(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return Array.Empty<T>();
        try
        {
            Wrapper<T> w = JsonSerializer.Deserialize<Wrapper<T>>("{\"items\":" + json + "}", Assets.Json);
            return w?.items ?? Array.Empty<T>();
        }
        catch (JsonException e)
        {
            EngineConsole.Error("JsonArrayUtility: not a JSON array of " + typeof(T).Name + ": " + e.Message);
            return Array.Empty<T>();
        }
    }

    public static JsonPaginatedWrapper<T> FromPaginatedJson<T>(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return new JsonPaginatedWrapper<T> { results = Array.Empty<T>() };
        try
        {
            return JsonSerializer.Deserialize<JsonPaginatedWrapper<T>>(json, Assets.Json) ?? new JsonPaginatedWrapper<T> { results = Array.Empty<T>() };
        }
        catch (JsonException e)
        {
            EngineConsole.Error("JsonArrayUtility: not a paged list of " + typeof(T).Name + ": " + e.Message);
            return new JsonPaginatedWrapper<T> { results = Array.Empty<T>() };
        }
    }
}
