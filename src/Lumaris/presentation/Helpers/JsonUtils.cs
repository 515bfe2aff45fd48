using System.Text.Json;
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>JSON reading for the typed remote-configuration records.</summary>
public static class JsonUtils
{
    /// <summary>
    /// Reads <paramref name="jsonStr"/> into a T. Malformed JSON logs its message as an error and gives none;
    /// any other error propagates.
    /// </summary>
    public static T DeserializeObject<T>(string jsonStr) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(jsonStr, Assets.Json);
        }
        catch (JsonException e)
        {
            PresentationLog.Error("JsonUtils: " + e.Message);
            return null;
        }
    }
}
