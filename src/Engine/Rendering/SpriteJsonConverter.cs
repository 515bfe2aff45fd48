/*
 * Stores sprites and audio clips in JSON as plain name strings, so no pixels, borders or sound
 * data are written. Reading looks the name up again, so a value survives a round trip only if its
 * Name still leads the lookup to the same asset.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lumaris.Engine;

/// <summary>Template and record data name sprites by their asset path ("Art/Pieces/piece_red"); null for none.</summary>
public sealed class SpriteJsonConverter : JsonConverter<Sprite>
{
    public override Sprite Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("SpriteJsonConverter: a sprite is written as its name");
        // An unknown name does not stop deserialization: Sprites.Get returns null, logging an
        // error the first time, and the record ends up without a sprite. Only a token of the wrong
        // type throws.
        return Sprites.Get(reader.GetString());
    }

    public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options)
    {
        if (value == null) writer.WriteNullValue();
        else writer.WriteStringValue(value.Name);
    }
}

/// <summary>Record data name audio clips by their asset path without extension ("Audio/sfx_tap"); null for none.</summary>
public sealed class AudioClipJsonConverter : JsonConverter<Audio.AudioClip>
{
    public override Audio.AudioClip Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("AudioClipJsonConverter: a clip is written as its path");
        // The string goes to the audio system unchanged, so it must be in the form LoadClip
        // expects.
        return Audio.AudioSystem.LoadClip(reader.GetString());
    }

    public override void Write(Utf8JsonWriter writer, Audio.AudioClip value, JsonSerializerOptions options)
    {
        if (value == null) writer.WriteNullValue();
        else writer.WriteStringValue(value.Name);
    }
}
