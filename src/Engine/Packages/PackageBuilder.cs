using System.IO.Compression;
using System.Text.Json;

namespace Lumaris.Engine.Packages;

/// <summary>What a built package is: its archive bytes and the figures its metadata record states.</summary>
public sealed class BuiltPackage
{
    public byte[] Bytes;
    public uint Crc;
    public ContentHash ContentId;

    public long Size => Bytes.LongLength;

    /// <summary>Size in kilobytes (1024 bytes), rounded up, so a package is never stated smaller than it is.</summary>
    public long RawSizeKb => (Bytes.LongLength + 1023) / 1024;
}

/// <summary>
/// Builds a package archive from asset files: every file of a data kind becomes an asset named by its path without
/// extension, entries sorted by name and stamped with one fixed time, so the same files always give the same bytes
/// (and so the same content id). Files of other kinds are refused.
/// </summary>
public static class PackageBuilder
{
    private static readonly DateTimeOffset Stamp = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Builds from a folder: every file under it, paths relative to it.</summary>
    public static BuiltPackage FromFolder(string folder, string name, IEnumerable<string> scenes = null)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            files[Path.GetRelativePath(folder, file).Replace('\\', '/')] = File.ReadAllBytes(file);
        return FromFiles(name, files, scenes);
    }

    /// <summary>Builds from files given by relative path ('/'-separated).</summary>
    public static BuiltPackage FromFiles(string name, IReadOnlyDictionary<string, byte[]> files, IEnumerable<string> scenes = null)
    {
        var manifest = new PackageManifest { name = name, scenes = scenes?.ToList() ?? new List<string>() };
        foreach (string file in files.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            string refused = AssetPackage.RefusedName(file);
            if (refused != null) throw new ArgumentException($"'{file}' cannot go into a package: {refused}");
            string ext = Path.GetExtension(file).ToLowerInvariant();
            if (!AssetPackage.Kinds.TryGetValue(ext, out string kind)) throw new ArgumentException($"'{file}' is not a data file a package may hold");
            manifest.assets.Add(new PackageAsset { path = file[..^ext.Length], type = kind, file = file });
        }
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, true))
        {
            Add(zip, PackageManifest.FILE, JsonSerializer.SerializeToUtf8Bytes(manifest, new JsonSerializerOptions { IncludeFields = true, WriteIndented = true }));
            foreach (PackageAsset asset in manifest.assets) Add(zip, asset.file, files[asset.file]);
        }
        byte[] bytes = buffer.ToArray();
        return new BuiltPackage { Bytes = bytes, Crc = Crc32.Compute(bytes), ContentId = ContentHash.Of(bytes) };
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        ZipArchiveEntry entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = Stamp;
        entry.ExternalAttributes = 0x81A4 << 16; // a plain file, rw-r--r--
        using Stream s = entry.Open();
        s.Write(bytes);
    }
}
