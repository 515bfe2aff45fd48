using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.Packages;

namespace Lumaris.Fuzz;

/// <summary>What the targets share: the shipped assets next to the binaries, a headless engine over a data folder of its own, package containers.</summary>
public static class FuzzWorld
{
    /// <summary>The shipped assets folder (copied next to the binaries by the build).</summary>
    public static string AssetsRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    private static readonly List<string> folders = new();

    /// <summary>The engine the last <see cref="StartEngine"/> made.</summary>
    public static HeadlessEngine Engine { get; private set; }

    /// <summary>A fresh headless engine over a new data folder (removed by <see cref="RemoveDataFolders"/>).</summary>
    public static string StartEngine()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "lumaris-fuzz-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        lock (folders)
        {
            folders.Add(dataDir);
        }

        Engine = HeadlessEngine.Create(new EngineOptions { DataDir = dataDir, EchoConsole = false });
        return dataDir;
    }

    /// <summary>A fresh engine with the game's own registrations (component allow-list, templates, scenes), as its start-up makes them.</summary>
    public static string StartGame()
    {
        string dataDir = StartEngine();
        new LumarisGameStartup().Register();
        return dataDir;
    }

    public static void RemoveDataFolders()
    {
        Prefs.Flush();
        lock (folders)
        {
            foreach (string dir in folders)
            {
                try
                {
                    if (Directory.Exists(dir))
                    {
                        Directory.Delete(dir, true);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Left for the system's temporary-folder clean-up.
                }
            }

            folders.Clear();
        }
    }

    /// <summary>Every file under an assets folder matching the pattern, in ordinal order of their paths.</summary>
    public static List<byte[]> AssetFiles(string folder, string pattern = "*.json", bool recursive = true) =>
        Directory.Exists(Path.Combine(AssetsRoot, folder))
            ? Directory.EnumerateFiles(Path.Combine(AssetsRoot, folder), pattern, recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly)
                .OrderBy(p => p, StringComparer.Ordinal).Select(File.ReadAllBytes).ToList()
            : new List<byte[]>();

    /// <summary>The bytes of a package the build generated (under assets/Packaged or assets/DLC).</summary>
    public static byte[] ShippedPackage(string relativePath) => File.ReadAllBytes(Path.Combine(AssetsRoot, relativePath));

    // A 1×1 picture: what the fuzzer's packages hold in place of the shipped pictures, so that an input stays small.
    private static readonly byte[] TinyPng = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>The files of a package archive by entry name, the manifest left out, every picture a 1×1 one.</summary>
    public static SortedDictionary<string, byte[]> PackageFiles(byte[] archive)
    {
        AssetPackage package = AssetPackage.Open(archive, null, "seed", out string error) ?? throw new InvalidDataException("a shipped package does not open: " + error);
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (PackageAsset asset in package.Manifest.assets)
        {
            files[asset.file] = asset.file.EndsWith(".png", StringComparison.Ordinal) ? TinyPng : package.ReadBytes(asset.path);
        }

        package.Unload();
        return files;
    }

    /// <summary>
    /// The text files of a package as one JSON object, entry name → the entry's JSON (a text that is not JSON as
    /// a string), so that one input changes any of them, or drops or adds one.
    /// </summary>
    public static byte[] Container(IReadOnlyDictionary<string, byte[]> files)
    {
        var root = new JsonObject();
        foreach ((string name, byte[] bytes) in files)
        {
            if (!IsText(name))
            {
                continue;
            }

            string text = Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
            try
            {
                root[name] = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            }
            catch (JsonException)
            {
                root[name] = text;
            }
        }

        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// The files of a container input over the base files: each member replaces (or adds) its entry with the
    /// member's text as written (escapes and all), an entry the container lacks is left out. An input that is no
    /// longer a JSON object replaces the entry named <paramref name="fallbackEntry"/> with its raw bytes.
    /// </summary>
    public static SortedDictionary<string, byte[]> Uncontain(byte[] input, IReadOnlyDictionary<string, byte[]> baseFiles, string fallbackEntry)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var texts = new List<(string name, string text)>();
        try
        {
            using JsonDocument document = JsonDocument.Parse(input);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                texts = null;
            }
            else
            {
                foreach (JsonProperty member in document.RootElement.EnumerateObject())
                {
                    string name = member.Name;
                    string text = member.Value.GetRawText();
                    if (member.Value.ValueKind == JsonValueKind.String && !name.EndsWith(".json", StringComparison.Ordinal))
                    {
                        try
                        {
                            text = member.Value.GetString();
                        }
                        catch (InvalidOperationException)
                        {
                            // A text entry escaping half a character: kept as written.
                        }
                    }

                    texts.Add((name, text));
                }
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // Not JSON, or a member name that does not read.
            texts = null;
        }

        foreach ((string name, byte[] bytes) in baseFiles)
        {
            if (!IsText(name) || texts == null)
            {
                files[name] = bytes;
            }
        }

        if (texts == null)
        {
            files[fallbackEntry] = input;
            return files;
        }

        foreach ((string name, string text) in texts)
        {
            if (AssetPackage.RefusedName(name) == null && AssetPackage.Kinds.ContainsKey(Path.GetExtension(name).ToLowerInvariant()))
            {
                files[name] = Encoding.UTF8.GetBytes(text);
            }
        }

        return files;
    }

    private static bool IsText(string name) => name.EndsWith(".json", StringComparison.Ordinal) || name.EndsWith(".txt", StringComparison.Ordinal);
}
