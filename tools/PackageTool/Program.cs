/*
 * Runs as one pass: Main resolves its paths through Option, reads the JSON config, then checks,
 * builds and writes one entry at a time. Each package is built once and its bytes go to every
 * configured store through WriteIfChanged. Nothing is rolled back, so entries written before a bad
 * one stay on disk.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lumaris.Engine;
using Lumaris.Engine.Packages;

namespace Lumaris.Tools.PackageTool;

/// <summary>
/// Builds content packages from asset folders and writes, beside each, the metadata record the content manager
/// reads: <c>&lt;out&gt;/&lt;place&gt;/&lt;store&gt;/&lt;name&gt;.zip</c> and <c>.json</c>, with the url relative to the
/// place's folder. "Packaged" is the app's packaged folder, "DLC" the game-services server's content folder.
/// Files whose bytes did not change are left alone.
/// <c>dotnet run --project tools/PackageTool -- [--config FILE] [--repo DIR] [--out DIR]</c>
/// </summary>
public static class Program
{
    private static readonly JsonSerializerOptions Pretty = new() { WriteIndented = true };

    /// <summary>
    /// Filled by the JSON serializer; a key missing from the file leaves its list empty, and with
    /// no stores packages are still built but not written.
    /// </summary>
    public sealed class Config
    {
        [JsonPropertyName("stores")] public List<string> Stores { get; set; } = new();
        [JsonPropertyName("packages")] public List<Entry> Packages { get; set; } = new();
    }

    public sealed class Entry
    {
        [JsonPropertyName("name")] public string Name { get; set; }
        [JsonPropertyName("source")] public string Source { get; set; }
        [JsonPropertyName("content_type")] public string ContentType { get; set; }
        [JsonPropertyName("place")] public string Place { get; set; }
    }

    public static int Main(string[] args)
    {
        // The repo root anchors the default paths and the entries' sources; a relative --config or
        // --out resolves against the current directory instead.
        string repo = Option(args, "--repo") ?? Directory.GetCurrentDirectory();
        string configFile = Option(args, "--config") ?? Path.Combine(repo, "tools", "PackageTool", "packages.json");
        string output = Option(args, "--out") ?? Path.Combine(repo, "obj", "packages");
        Config config = JsonSerializer.Deserialize<Config>(File.ReadAllText(configFile));
        foreach (Entry entry in config.Packages)
        {
            // The name becomes a file name and a url segment, so a slash is refused here; the
            // place becomes a folder and must match exactly, case included.
            if (AssetPackage.RefusedName(entry.Name) != null || entry.Name.Contains('/') || entry.Place is not ("Packaged" or "DLC"))
            {
                Console.Error.WriteLine($"PackageTool: bad package entry '{entry.Name}' ({entry.Place})");
                return 2;
            }

            BuiltPackage built = PackageBuilder.FromFolder(Path.Combine(repo, entry.Source), entry.Name);
            foreach (string store in config.Stores)
            {
                string folder = Path.Combine(output, entry.Place, store);
                // The url leaves out the place: store "s1" and name "n" give "s1/n.zip" for the
                // file at DLC/s1/n.zip.
                var record = new Dictionary<string, object>
                {
                    ["dlc_name"] = entry.Name,
                    ["url"] = store + "/" + entry.Name + ".zip",
                    ["content_type"] = entry.ContentType,
                    ["content_id"] = built.ContentId.ToString(),
                    ["dlc_size"] = built.Size,
                    ["raw_size"] = built.RawSizeKb,
                    ["integrity"] = built.Crc.ToString(CultureInfo.InvariantCulture),
                    ["integrity_algorithm"] = "crc32",
                };
                // The archive goes before its record, so a failed archive write leaves the old
                // record in place.
                WriteIfChanged(Path.Combine(folder, entry.Name + ".zip"), built.Bytes);
                WriteIfChanged(Path.Combine(folder, entry.Name + ".json"), JsonSerializer.SerializeToUtf8Bytes(record, Pretty));
            }

            Console.WriteLine($"PackageTool: {entry.Name} -> {entry.Place}: {built.Size} bytes, crc {built.Crc}, content id {built.ContentId}");
        }

        return 0;
    }

    private static void WriteIfChanged(string file, byte[] bytes)
    {
        // The existence test must come first, since reading a missing file throws.
        if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
        {
            return;
        }

        AtomicFile.WriteAllBytes(file, bytes);
    }

    private static string Option(string[] args, string name)
    {
        // Takes the first match and the argument after it, whatever that is; a trailing "--out"
        // yields null, so the caller's default applies.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
