using System.Text.Json.Nodes;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Services.Internal;

namespace Lumaris.Services.RemoteConfig;

/// <summary>
/// The packaged remote-configuration defaults: every text asset of the resource folder
/// "QZRemoteConfig" holds one JSON object; its members are the keys. Loaded once per process.
/// </summary>
public static class RemoteConfigSystem
{
    public const string RESOURCE_FOLDER = "QZRemoteConfig";
    public const string DUPLICATED_KEY_ERROR = "Remote config: key [{0}] is duplicated in default values!";

    private static Dictionary<string, object> defaultValues;

    /// <summary>The defaults map: key to the member's value printed as JSON with quoted scalars.</summary>
    public static Dictionary<string, object> GetDefaultValues()
    {
        if (defaultValues != null) return defaultValues;
        defaultValues = new Dictionary<string, object>();
        var assets = Assets.LoadAll<TextAsset>(RESOURCE_FOLDER) ?? Array.Empty<TextAsset>();
        foreach (var asset in assets) AddAsset(defaultValues, asset.Name, asset.Text);
        return defaultValues;
    }

    internal static void AddAsset(Dictionary<string, object> map, string name, string text)
    {
        JsonNode node;
        if (!JsonScalarText.TryParse(text, out node) || node is not JsonObject obj)
        {
            ServiceLog.Error(nameof(RemoteConfigSystem), "RemoteConfigSystem: default asset " + name + " is not one JSON object; skipped.");
            return;
        }
        foreach (var member in obj)
        {
            if (map.ContainsKey(member.Key))
            {
                ServiceLog.Error(string.Empty, string.Format(DUPLICATED_KEY_ERROR, member.Key));
                continue;
            }
            string value = JsonScalarText.Print(member.Value);
            map[member.Key] = value;
            QZDebug.Log(member.Key, " = ", value);
        }
    }

    /// <summary>Forgets the loaded defaults (tests).</summary>
    internal static void Reset() => defaultValues = null;
}
