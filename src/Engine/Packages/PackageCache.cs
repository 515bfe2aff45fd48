using System.Security.Cryptography;
using System.Text;

namespace Lumaris.Engine.Packages;

/// <summary>
/// The versioned package cache in the data folder: one file per package address and version,
/// <c>&lt;root&gt;/&lt;address key&gt;/&lt;version&gt;.pkg</c>. The address key is a hash of the address without its
/// scheme, host and port (a local server's port changes between runs), so no part of an address ever becomes a
/// path. A download is written under a temporary name and renamed once its CRC and its entries are checked, so an
/// interrupted download never replaces or damages a stored version.
/// </summary>
public sealed class PackageCache
{
    public const string EXTENSION = ".pkg";
    public const string PARTIAL = ".part";

    private static PackageCache shared;

    static PackageCache()
    {
        EngineHost.AfterReset += () => shared = null;
    }

    public PackageCache(string root, IPackageTransport transport = null)
    {
        Root = Path.GetFullPath(root ?? throw new ArgumentNullException(nameof(root)));
        Transport = transport ?? new HttpPackageTransport();
    }

    /// <summary>The cache under the device's data folder, made on first use.</summary>
    public static PackageCache Shared
    {
        get => shared ??= new PackageCache(Path.Combine(Device.PersistentDataPath ?? Path.GetTempPath(), "PackageCache"));
        set => shared = value;
    }

    public string Root { get; }

    public IPackageTransport Transport { get; set; }

    /// <summary>The folder of an address, named by a hash of the address's path and query.</summary>
    public string FolderOf(string address)
    {
        string key = Uri.TryCreate(address, UriKind.Absolute, out Uri uri) && !uri.IsFile ? uri.PathAndQuery : address ?? string.Empty;
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        return Path.Combine(Root, Convert.ToHexStringLower(hash, 0, 16));
    }

    public string FileOf(string address, ContentHash version) => Path.Combine(FolderOf(address), version + EXTENSION);

    public bool Has(string address, ContentHash version) => File.Exists(FileOf(address, version));

    /// <summary>Removes the stored version of an address; true when there was one.</summary>
    public bool Discard(string address, ContentHash version)
    {
        string file = FileOf(address, version);
        if (!File.Exists(file)) return false;
        try { File.Delete(file); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Error($"PackageCache: cannot discard a version: {e.Message}");
            return false;
        }
    }

    /// <summary>A request for the package at an address in the given version; send it to start.</summary>
    public PackageRequest Request(string address, ContentHash version, uint? crc, string name) => new(this, address, version, crc, name);
}
