using System.Text.Json;
using Lumaris.Engine;

namespace Lumaris.Tools.Editor;

/// <summary>
/// The eight weights of the Smart strategy. A profile asset lives in "Configs/Match3/AutomaticPlayer/" and its
/// asset name is the profile's name; "Generalist" is the default.
/// </summary>
public sealed class AutomaticPlayerProfile
{
    public const string LOAD_PATH = "Configs/Match3/AutomaticPlayer/";
    public const string DEFAULT_PROFILE = "Generalist";
    private static readonly string[] WeightNames = { "specials", "grass", "chain", "box", "juice", "goal", "treasure", "bubbleAware" };

    public string name = "";
    public int specials = 1;
    public int grass = 1;
    public int chain = 1;
    public int box = 1;
    public int juice = 3;
    public int goal = 3;
    public int treasure = 3;
    public int bubbleAware = 3;

    /// <summary>
    /// Reads a profile asset. It must be a JSON object naming all eight weights as whole numbers, so the folder's
    /// other assets (the move configuration) are never taken for a profile.
    /// </summary>
    public static AutomaticPlayerProfile FromJson(string json, string profileName)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var weights = new int[WeightNames.Length];
            for (int i = 0; i < WeightNames.Length; i++)
            {
                if (!root.TryGetProperty(WeightNames[i], out var value) || !value.TryGetInt32(out weights[i])) return null;
            }
            return new AutomaticPlayerProfile
            {
                name = profileName ?? "",
                specials = weights[0], grass = weights[1], chain = weights[2], box = weights[3],
                juice = weights[4], goal = weights[5], treasure = weights[6], bubbleAware = weights[7],
            };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The profile asset of that name, or null (unknown name, a name that is not plain, or not a profile).</summary>
    public static AutomaticPlayerProfile Load(string profileName)
    {
        if (!Lumaris.Match3.StageSources.IsSafeStageName(profileName)) return null;
        return FromJson(Assets.LoadText(LOAD_PATH + profileName), profileName);
    }

    /// <summary>The names of every profile asset, in name order.</summary>
    public static List<string> ListNames()
    {
        var names = new List<string>();
        string folder = Path.Combine(Assets.Root, LOAD_PATH.TrimEnd('/'));
        if (!Directory.Exists(folder)) return names;
        foreach (string file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            string profileName = Path.GetFileNameWithoutExtension(file);
            if (FromJson(File.ReadAllText(file), profileName) != null) names.Add(profileName);
        }
        return names;
    }

    public override string ToString() => name;
}
