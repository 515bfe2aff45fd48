using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lumaris.Framework;

/// <summary>
/// Reads the framework's configuration assets from the resources root (assets/): typed JSON
/// records by path or every record in a folder, in ordinal file order.
/// </summary>
internal static class FrameworkResources
{
    private static readonly JsonSerializerOptions json = new JsonSerializerOptions
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static string Root = Path.Combine(AppContext.BaseDirectory, "assets");

    public static T Load<T>(string path) where T : class
    {
        string file = Path.Combine(Root, path + ".json");
        if (!File.Exists(file))
        {
            return null;
        }

        return JsonSerializer.Deserialize<T>(File.ReadAllText(file), json);
    }

    public static T[] LoadAll<T>(string folder) where T : class
    {
        string dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir))
        {
            return Array.Empty<T>();
        }

        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var result = new List<T>(files.Length);
        foreach (var file in files)
        {
            var record = JsonSerializer.Deserialize<T>(File.ReadAllText(file), json);
            if (record != null)
            {
                result.Add(record);
            }
        }

        return result.ToArray();
    }
}
