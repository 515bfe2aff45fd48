using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumaris.Services.RemoteConfig;

/// <summary>The three kinds of JSON node the remote configuration tells apart.</summary>
public enum JsonKind
{
    Scalar,
    Object,
    Array,
}

/// <summary>
/// The JSON document reading and printing of remote configuration: a text without "{" or "[" holds
/// no node, and a node is printed back with every scalar (string, number, true, false, null) as a
/// double-quoted JSON string.
/// </summary>
public static class JsonScalarText
{
    private static readonly JsonDocumentOptions ReadOptions = new JsonDocumentOptions
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonWriterOptions WriteOptions = new JsonWriterOptions
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Reads a document. Returns false for malformed text (also a name or string escaping half a character,
    /// "\ud83d"); true with a null node for a text that holds no object or array. A member written twice in one
    /// object reads as its last value.
    /// </summary>
    public static bool TryParse(string text, out JsonNode node)
    {
        node = null;
        if (text == null) return true;
        if (text.IndexOf('{') < 0 && text.IndexOf('[') < 0) return true;
        try
        {
            using JsonDocument document = JsonDocument.Parse(text, ReadOptions);
            node = ToNode(document.RootElement);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            node = null;
            return false;
        }
    }

    // A node tree built member by member: the object's indexer replaces an earlier value of the same name, where
    // a node parsed in one go would throw on its first use.
    private static JsonNode ToNode(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (JsonProperty member in element.EnumerateObject()) obj[member.Name] = ToNode(member.Value);
                return obj;
            case JsonValueKind.Array:
                var array = new JsonArray();
                foreach (JsonElement item in element.EnumerateArray()) array.Add(ToNode(item));
                return array;
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.String:
                // Read once here, so that a string no reader can give back is refused with the document.
                element.GetString();
                return JsonValue.Create(element.Clone());
            default:
                return JsonValue.Create(element.Clone());
        }
    }

    public static JsonKind KindOf(JsonNode node) => node switch
    {
        JsonObject => JsonKind.Object,
        JsonArray => JsonKind.Array,
        _ => JsonKind.Scalar,
    };

    /// <summary>Prints a node with every scalar as a quoted string.</summary>
    public static string Print(JsonNode node)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, WriteOptions))
        {
            Write(writer, node);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The text of a scalar node: a string's content, a number's digits, "true", "false" or "null".</summary>
    public static string ScalarText(JsonNode node)
    {
        if (node == null) return "null";
        return node.GetValueKind() switch
        {
            JsonValueKind.String => node.GetValue<string>(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            JsonValueKind.Null => "null",
            _ => node.ToJsonString(),
        };
    }

    private static void Write(Utf8JsonWriter writer, JsonNode node)
    {
        switch (node)
        {
            case JsonObject obj:
                writer.WriteStartObject();
                foreach (var member in obj)
                {
                    writer.WritePropertyName(member.Key);
                    Write(writer, member.Value);
                }
                writer.WriteEndObject();
                break;
            case JsonArray array:
                writer.WriteStartArray();
                foreach (var item in array) Write(writer, item);
                writer.WriteEndArray();
                break;
            default:
                writer.WriteStringValue(ScalarText(node));
                break;
        }
    }

    /// <summary>
    /// The plain text of a value: a quoted JSON string loses its quotes and escapes, anything else
    /// comes back unchanged.
    /// </summary>
    public static string Unquote(string value)
    {
        if (value == null || value.Length < 2 || value[0] != '"' || value[^1] != '"') return value;
        try
        {
            return JsonSerializer.Deserialize<string>(value) ?? value;
        }
        catch (JsonException)
        {
            return value;
        }
    }
}
