using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Lumaris.Engine.Packages;

/// <summary>One asset of a package: its path without extension, its kind and the archive entry that holds it.</summary>
public sealed class PackageAsset
{
    public string path;
    public string type;
    public string file;
}

/// <summary>The list a package carries of its assets and scene paths (<c>manifest.json</c> at the archive's root).</summary>
public sealed class PackageManifest
{
    public const string FILE = "manifest.json";

    public string name;
    public List<PackageAsset> assets = new();
    public List<string> scenes = new();
}

/// <summary>
/// A loaded asset package: a zip archive of data files (JSON records, text, PNG pictures, WAV and OGG sounds) with a
/// manifest of its asset paths, kinds and scene paths. Opening checks the CRC-32 of the whole archive and every
/// entry before anything is read: an entry whose name climbs out ("..") or is rooted, a link, an entry the
/// manifest does not list, a kind that is not data or a size past the limits refuses the whole package. Nothing in
/// a package is ever run; records are read as plain JSON into the type the caller asks for (no type names).
/// </summary>
public sealed class AssetPackage
{
    /// <summary>The file kinds a package may hold, by extension.</summary>
    public static readonly IReadOnlyDictionary<string, string> Kinds = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [".json"] = "json", [".txt"] = "text", [".png"] = "png", [".wav"] = "wav", [".ogg"] = "ogg",
    };

    public const long MAX_ENTRY_BYTES = 64L << 20;
    public const long MAX_TOTAL_BYTES = 512L << 20;

    private static readonly Dictionary<Type, Func<string, byte[], object>> decoders = new();
    private readonly object gate = new();
    private readonly Dictionary<string, string> files;
    private ZipArchive archive;

    private AssetPackage(string name, PackageManifest manifest, ZipArchive archive, Dictionary<string, string> files, long byteSize)
    {
        Name = name;
        Manifest = manifest;
        this.archive = archive;
        this.files = files;
        ByteSize = byteSize;
    }

    public string Name { get; }

    public PackageManifest Manifest { get; }

    /// <summary>Size of the archive in bytes.</summary>
    public long ByteSize { get; }

    public bool IsUnloaded => archive == null;

    public IReadOnlyList<string> AssetPaths => Manifest.assets.Select(a => a.path).ToList();

    public IReadOnlyList<string> ScenePaths => Manifest.scenes;

    /// <summary>Teaches packages to read assets of type T from their bytes (pictures, sounds); the presentation registers these.</summary>
    public static void RegisterDecoder<T>(Func<string, byte[], T> decoder) where T : class
    {
        if (decoder == null) throw new ArgumentNullException(nameof(decoder));
        lock (decoders) decoders[typeof(T)] = (path, bytes) => decoder(path, bytes);
    }

    /// <summary>Opens a package from its archive bytes; null with the reason when the CRC differs or the archive is refused.</summary>
    public static AssetPackage Open(byte[] bytes, uint? expectedCrc, string name, out string error)
    {
        error = null;
        if (bytes == null || bytes.Length == 0) { error = "empty package"; return null; }
        if (expectedCrc is uint crc)
        {
            uint actual = Crc32.Compute(bytes);
            if (actual != crc) { error = $"CRC mismatch: expected {crc}, got {actual}"; return null; }
        }
        ZipArchive zip;
        try { zip = new ZipArchive(new MemoryStream(bytes, false), ZipArchiveMode.Read); }
        catch (InvalidDataException e) { error = "not a package archive: " + e.Message; return null; }
        try
        {
            error = Check(zip, out PackageManifest manifest, out Dictionary<string, string> files);
            if (error != null) { zip.Dispose(); return null; }
            return new AssetPackage(string.IsNullOrEmpty(name) ? manifest.name : name, manifest, zip, files, bytes.Length);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or JsonException or NotSupportedException)
        {
            zip.Dispose();
            error = "damaged package: " + e.Message;
            return null;
        }
    }

    /// <summary>Starts reading a package file in the background; its progress is the share of the file read.</summary>
    public static PackageLoad LoadFileAsync(string file, uint? expectedCrc, string name)
    {
        var load = new PackageLoad();
        _ = Task.Run(() => load.Run(file, expectedCrc, name));
        return load;
    }

    /// <summary>Null when every entry is acceptable, else why the package is refused.</summary>
    private static string Check(ZipArchive zip, out PackageManifest manifest, out Dictionary<string, string> files)
    {
        manifest = null;
        files = new Dictionary<string, string>(StringComparer.Ordinal);
        var entries = new HashSet<string>(StringComparer.Ordinal);
        long total = 0;
        foreach (ZipArchiveEntry entry in zip.Entries)
        {
            string bad = RefusedEntry(entry);
            if (bad != null) return $"entry '{entry.FullName}' refused: {bad}";
            if (entry.FullName.EndsWith('/')) continue;
            if (!entries.Add(entry.FullName)) return $"entry '{entry.FullName}' appears twice";
            total += entry.Length;
            if (total > MAX_TOTAL_BYTES) return "the package unpacks to more than the limit";
        }
        ZipArchiveEntry manifestEntry = zip.GetEntry(PackageManifest.FILE);
        if (manifestEntry == null) return "no manifest";
        using (var reader = new StreamReader(manifestEntry.Open(), Encoding.UTF8))
            manifest = JsonSerializer.Deserialize<PackageManifest>(reader.ReadToEnd(), Assets.Json);
        if (manifest?.assets == null) return "the manifest is empty";
        manifest.scenes ??= new List<string>();
        foreach (PackageAsset asset in manifest.assets)
        {
            if (asset == null || string.IsNullOrEmpty(asset.path) || string.IsNullOrEmpty(asset.file)) return "a manifest asset has no path or file";
            if (!entries.Contains(asset.file)) return $"the manifest names the missing file '{asset.file}'";
            if (!files.TryAdd(asset.path, asset.file)) return $"two assets have the path '{asset.path}'";
        }
        var listed = new HashSet<string>(files.Values, StringComparer.Ordinal) { PackageManifest.FILE };
        string stray = entries.FirstOrDefault(e => !listed.Contains(e));
        return stray == null ? null : $"entry '{stray}' is not in the manifest";
    }

    /// <summary>Why an entry may not be in a package, or null.</summary>
    public static string RefusedEntry(ZipArchiveEntry entry)
    {
        string bad = RefusedName(entry.FullName);
        if (bad != null) return bad;
        int unixType = (entry.ExternalAttributes >> 16) & 0xF000;
        if (unixType == 0xA000) return "a link";
        if (unixType != 0 && unixType != 0x8000 && unixType != 0x4000) return "not a plain file";
        if (entry.Length > MAX_ENTRY_BYTES) return "too large";
        if (entry.FullName.EndsWith('/')) return entry.Length == 0 ? null : "a folder with data";
        string ext = Path.GetExtension(entry.FullName).ToLowerInvariant();
        if (entry.FullName != PackageManifest.FILE && !Kinds.ContainsKey(ext)) return "not a data file";
        return null;
    }

    /// <summary>Why an entry name may not be used, or null: names are relative, '/'-separated and never climb out.</summary>
    public static string RefusedName(string name)
    {
        if (string.IsNullOrEmpty(name)) return "no name";
        if (name.Contains('\\') || name.Contains(':') || name.Contains('\0')) return "a foreign path form";
        if (name.StartsWith('/') || Path.IsPathRooted(name)) return "a rooted path";
        foreach (string part in name.TrimEnd('/').Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return "a path that climbs out";
        return null;
    }

    public bool Contains(string assetPath) => assetPath != null && files.ContainsKey(assetPath);

    /// <summary>The asset's bytes, or null when the package has no such asset or its entry does not unpack (logged).</summary>
    public byte[] ReadBytes(string assetPath)
    {
        if (assetPath == null || !files.TryGetValue(assetPath, out string file)) return null;
        lock (gate)
        {
            if (archive == null) throw new ObjectDisposedException(nameof(AssetPackage), $"the package {Name} is unloaded");
            try
            {
                ZipArchiveEntry entry = archive.GetEntry(file);
                using Stream s = entry.Open();
                var bytes = new byte[entry.Length];
                s.ReadExactly(bytes);
                return bytes;
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                // An entry listed whole whose data is damaged: an unknown compression method, data shorter than stated.
                EngineConsole.Error($"AssetPackage: cannot unpack '{assetPath}' of {Name}: {e.Message}");
                return null;
            }
        }
    }

    public string ReadText(string assetPath)
    {
        byte[] bytes = ReadBytes(assetPath);
        return bytes == null ? null : Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>
    /// The asset as T: bytes, text, a template, a type a decoder was registered for, or a JSON record. Null when
    /// the package has no such asset; an asset that cannot be read as T is logged and gives null.
    /// </summary>
    public T Load<T>(string assetPath) where T : class => (T)Load(assetPath, typeof(T));

    public object Load(string assetPath, Type type)
    {
        byte[] bytes = ReadBytes(assetPath);
        if (bytes == null) return null;
        if (type == typeof(byte[])) return bytes;
        Func<string, byte[], object> decoder;
        lock (decoders) decoders.TryGetValue(type, out decoder);
        if (decoder != null) return decoder(assetPath, bytes);
        string text = Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
        if (type == typeof(string)) return text;
        if (type == typeof(TextAsset)) return new TextAsset(Path.GetFileName(assetPath), text);
        try
        {
            if (type == typeof(Template)) return Templates.Parse(Path.GetFileName(assetPath), text);
            return JsonSerializer.Deserialize(text, type, Assets.Json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or TemplateException)
        {
            EngineConsole.Error($"AssetPackage: cannot read '{assetPath}' of {Name} as {type.Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>Lets go of the archive; the package must not be read afterwards.</summary>
    public void Unload()
    {
        lock (gate)
        {
            archive?.Dispose();
            archive = null;
        }
    }
}

/// <summary>A background read of a package file: progress, then the package or the reason there is none.</summary>
public sealed class PackageLoad
{
    private volatile bool done;
    private float progress;

    public float Progress => Volatile.Read(ref progress);

    public bool IsDone => done;

    public AssetPackage Package { get; private set; }

    public string Error { get; private set; }

    internal void Run(string file, uint? expectedCrc, string name)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = stream.Length;
            var bytes = new byte[length];
            int read = 0;
            while (read < length)
            {
                int n = stream.Read(bytes, read, (int)Math.Min(1 << 16, length - read));
                if (n == 0) throw new EndOfStreamException();
                read += n;
                Volatile.Write(ref progress, (float)read / length);
            }
            Package = AssetPackage.Open(bytes, expectedCrc, name, out string error);
            Error = error;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Error = "cannot read the package file: " + e.Message;
        }
        if (Error != null) EngineConsole.Error($"AssetPackage: {name}: {Error}");
        Volatile.Write(ref progress, 1f);
        done = true;
    }
}
