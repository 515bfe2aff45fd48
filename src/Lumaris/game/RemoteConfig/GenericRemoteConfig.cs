using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Services.RemoteConfig;

namespace Lumaris.Game;

/// <summary>
/// Where the game's typed records read remote configuration: the running remote-configuration module. Without one
/// (tools, tests, a start-up that has not reached it) the packaged defaults serve alone.
/// </summary>
public static class GameRemoteConfig
{
    private static Func<IRemoteConfig> source;

    static GameRemoteConfig()
    {
        EngineHost.AfterReset += () => source = null;
    }

    /// <summary>Replaces the source of remote values (tests, tools); null restores the default.</summary>
    public static Func<IRemoteConfig> Source
    {
        get => source ?? DefaultSource;
        set => source = value;
    }

    private static IRemoteConfig DefaultSource() => QZApp.RemoteConfig ?? QZRemoteConfig.Instance;

    /// <summary>The JSON text of a key: the remote value merged over the packaged default, or the packaged default alone.</summary>
    public static string GetValue(string key)
    {
        IRemoteConfig config = Source();
        return config != null ? config.GetValue(key) : RemoteConfigUtils.GetJsonFromRemoteConfig(key);
    }

    /// <summary>Reads a record from JSON text; a reader error is logged with its message and gives null.</summary>
    public static T Deserialize<T>(string json, string source)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return default;
        }

        try
        {
            return RemoteConfigJson.Deserialize<T>(json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            QZDebug.LogError(source + ": " + e.Message, source: source);
            return default;
        }
    }
}

/// <summary>
/// Base of the typed remote-configuration records. A record's public fields are the JSON members of the same
/// names; a missing member keeps the field's default. Nothing is cached: every read builds a new record from the
/// latest value.
/// </summary>
public abstract class GenericRemoteConfig<T> where T : GenericRemoteConfig<T>
{
    public const string INVALID_DEFAULT_JSON = "{0}: Default json is invalid!";

    /// <summary>The record under the key named like the record class.</summary>
    public static T GetConfig() => GetConfig<T>(typeof(T).Name);

    /// <summary>The record under the given key.</summary>
    public static T GetConfig(string key) => GetConfig<T>(key);

    /// <summary>The record under the given key, read as U (a legacy class under a legacy key).</summary>
    public static U GetConfig<U>(string key) where U : T
    {
        string json = GameRemoteConfig.GetValue(key);
        U result = GameRemoteConfig.Deserialize<U>(json, typeof(U).Name);
        if (result == null)
        {
            QZDebug.Assert(false, string.Format(INVALID_DEFAULT_JSON, typeof(U).Name), source: typeof(U).Name);
        }

        return result;
    }
}

/// <summary>Reads records from the packaged defaults alone, ignoring remote values.</summary>
public static class RemoteConfigUtils
{
    public const string DEFAULTS_FOLDER = "QZRemoteConfig";

    /// <summary>The record of the key from its packaged default, or null when there is none.</summary>
    public static T GetConfig<T>(string key)
    {
        string json = GetJsonFromRemoteConfig(key);
        return GameRemoteConfig.Deserialize<T>(json, nameof(RemoteConfigUtils));
    }

    /// <summary>The JSON text of the top-level member named key of the packaged default asset named key; null when absent.</summary>
    public static string GetJsonFromRemoteConfig(string name)
    {
        string text = GetDefaultRemoteConfig(name);
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty(name, out JsonElement member))
            {
                return member.GetRawText();
            }
        }
        catch (JsonException e)
        {
            QZDebug.LogError("RemoteConfigUtils: packaged default " + name + " is not JSON: " + e.Message, source: nameof(RemoteConfigUtils));
        }

        return null;
    }

    /// <summary>The packaged default asset's text, or null.</summary>
    public static string GetDefaultRemoteConfig(string name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(new[] { '/', '\\', '.' }) >= 0)
        {
            return null;
        }

        return Assets.LoadText(DEFAULTS_FOLDER + "/" + name);
    }
}
