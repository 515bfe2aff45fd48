using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Lumaris.Engine.Packages;

namespace Lumaris.Framework;

/// <summary>
/// What a content package is and where it lies: the record of the packaged folder, of the game-services server's
/// answer and of the data folder's cache. A record missing any figure is invalid and counts as no record.
/// </summary>
public class DLCMetadata
{
    public const string METADATA_EXTENSION = ".json";

    private static readonly Regex SafeFileName = new("^[A-Za-z0-9_][A-Za-z0-9_.-]{0,95}$", RegexOptions.CultureInvariant);

    [JsonPropertyName("dlc_name")] public string DlcName { get; set; }

    /// <summary>Server records: the absolute download address; local records: a path relative to the local folder.</summary>
    [JsonPropertyName("url")] public string Url { get; set; }

    [JsonPropertyName("content_type")] public string ContentType { get; set; }

    /// <summary>The version: the package's 128-bit content hash in hexadecimal.</summary>
    [JsonPropertyName("content_id")] public string ContentId { get; set; }

    /// <summary>Size in bytes.</summary>
    [JsonPropertyName("dlc_size")] public long DlcSize { get; set; }

    /// <summary>Size in kilobytes.</summary>
    [JsonPropertyName("raw_size")] public long RawSize { get; set; }

    /// <summary>The decimal text of the package's CRC-32.</summary>
    [JsonPropertyName("integrity")] public string Integrity { get; set; }

    [JsonPropertyName("integrity_algorithm")] public string IntegrityAlgorithm { get; set; }

    [JsonIgnore] public bool ContentInfoIsInvalid => string.IsNullOrEmpty(ContentId) || string.IsNullOrEmpty(ContentType) || RawSize <= 0;

    [JsonIgnore] public bool DlcInfoIsInvalid => DlcSize <= 0 || string.IsNullOrEmpty(DlcName);

    [JsonIgnore] public bool IntegrityInfoIsInvalid => string.IsNullOrEmpty(Integrity) || string.IsNullOrEmpty(IntegrityAlgorithm) || string.IsNullOrEmpty(Url);

    [JsonIgnore] public bool IsInvalid => ContentInfoIsInvalid || DlcInfoIsInvalid || IntegrityInfoIsInvalid;

    /// <summary>The CRC-32 the integrity text states; false when it is not a decimal unsigned 32-bit number.</summary>
    public bool TryGetCrc(out uint crc) =>
        uint.TryParse(Integrity, NumberStyles.None, CultureInfo.InvariantCulture, out crc);

    public bool TryGetVersion(out ContentHash version) => ContentHash.TryParse(ContentId, out version);

    /// <summary>
    /// The file name of a package's records, from the requested name and variant: the joined text itself when it is
    /// made of letters, digits, '_', '-' and '.' (not leading), else a hash of it. No server text ever names a path.
    /// </summary>
    public static string FileNameOf(string dlcName, string variant)
    {
        string joined = (dlcName ?? string.Empty) + (variant ?? string.Empty);
        if (SafeFileName.IsMatch(joined)) return joined + METADATA_EXTENSION;
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(joined));
        return "_" + Convert.ToHexStringLower(hash, 0, 16) + METADATA_EXTENSION;
    }

    /// <summary>Writes the record as the cache record of the requested package (written to a temporary file, then renamed).</summary>
    public void PersistInDataPath(IQZObjectSerializer serializer, string dlcName, string variant)
    {
        Lumaris.Engine.AtomicFile.WriteAllText(QZFile.GetPersistentFilePath(FileNameOf(dlcName, variant)), serializer.SerializeToJson(this));
    }

    /// <summary>Deletes the cache record of the requested package.</summary>
    public static void DeleteFromDataPath(string dlcName, string variant)
    {
        string file = QZFile.GetPersistentFilePath(FileNameOf(dlcName, variant));
        if (File.Exists(file)) File.Delete(file);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[{0}: dlc_name={1}, url={2}, content_type={3}, content_id={4}, dlc_size={5}, raw_size={6}, integrity={7}, integrity_algorithm={8}]",
        nameof(DLCMetadata), DlcName, Url, ContentType, ContentId, DlcSize, RawSize, Integrity, IntegrityAlgorithm);
}

/// <summary>One attempt to get one package, as the download queue reads it.</summary>
public interface IDLCRequest
{
    string DlcName { get; }

    string DlcVariant { get; }

    DLCMetadata DlcMetadata { get; }

    /// <summary>0..1.</summary>
    float Progress { get; }

    /// <summary>Kilobytes (of 1024 bytes) obtained so far.</summary>
    float DownloadedInKb { get; }
}

/// <summary>
/// Downloadable content packages: finds a package's metadata (the packaged folder, then the game-services server,
/// then the data folder's cache) and starts the requests that load or download it.
/// </summary>
public interface IDLCManager
{
    /// <summary>A new request for the package; it starts on the next main-thread turn and hands the package, or null, to the callback once.</summary>
    IDLCRequest Fetch(string dlcName, string variant, Action<AssetPackage> callback);

    IDLCRequest Fetch(string dlcName, Action<AssetPackage> callback);

    /// <summary>Discards the cached version of a package and its cache record; the callback may be null.</summary>
    void DeleteFromCache(string dlcName, string variant, Action callback);

    void DeleteFromCache(string dlcName, Action callback);

    /// <summary>Resolves the package's metadata and hands it, or null, to the callback exactly once.</summary>
    void FetchMetadata(string dlcName, string variant, Action<DLCMetadata> callback);

    /// <summary>The cache record of the package, or null, at once.</summary>
    DLCMetadata FetchFromCache(string dlcName, string variant);
}
