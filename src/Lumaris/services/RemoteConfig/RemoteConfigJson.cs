/*
 * Deserialize parses configuration text with one lazily built options object, which extends a copy
 * of the framework's settings with tolerance for quoted numbers, comments and trailing commas, and
 * with a converter for loosely written booleans.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lumaris.Framework;

namespace Lumaris.Services.RemoteConfig;

/// <summary>
/// The framework's JSON form, read leniently: merged values print every scalar as a quoted string,
/// so numbers and booleans written as strings are accepted.
/// </summary>
public static class RemoteConfigJson
{
    private static JsonSerializerOptions options;

    public static JsonSerializerOptions Options => options ??= Create();

    private static JsonSerializerOptions Create()
    {
        // Copying leaves the framework's shared options unchanged by the edits below.
        var o = new JsonSerializerOptions(QZObjectSerializer.JsonOptions);
        // The OR keeps number-handling flags already set; this flag covers numbers only, hence the
        // separate bool converter.
        o.NumberHandling |= JsonNumberHandling.AllowReadingFromString;
        o.AllowTrailingCommas = true;
        o.ReadCommentHandling = JsonCommentHandling.Skip;
        // The first converter that accepts a type wins, so index 0 puts this one ahead of any
        // copied bool converter.
        o.Converters.Insert(0, new LenientBoolConverter());
        return o;
    }

    /// <summary>Reads a record from a remote-configuration text; malformed text throws a JSON error.</summary>
    public static T Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    private sealed class LenientBoolConverter : JsonConverter<bool>
    {
        public override bool Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.True: return true;
                case JsonTokenType.False: return false;
                case JsonTokenType.Number: return reader.GetDouble() != 0;
                case JsonTokenType.String:
                    var text = reader.GetString()?.Trim();
                    if (bool.TryParse(text, out var b)) return b;
                    // Numeric text follows the number rule: "1" gives true, "0.0" gives false. The
                    // invariant culture keeps the decimal point independent of the machine's
                    // locale.
                    if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return d != 0;
                    throw new JsonException("Not a boolean: \"" + text + "\"");
                default:
                    throw new JsonException("Not a boolean token: " + reader.TokenType);
            }
        }

        public override void Write(Utf8JsonWriter writer, bool value, JsonSerializerOptions options) => writer.WriteBooleanValue(value);
    }
}
