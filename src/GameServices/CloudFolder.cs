using System.Text.Json;
using System.Text.RegularExpressions;

namespace Lumaris.GameServices;

/// <summary>One stored object's description, kept beside its bytes.</summary>
public sealed class CloudObjectMetadata
{
    public string Name { get; set; }

    public string ContentType { get; set; }

    public long SizeBytes { get; set; }

    public DateTime Updated { get; set; }

    public Dictionary<string, string> CustomMetadata { get; set; }
}

/// <summary>
/// The cloud file store of the stand-in: a folder per game account under the data folder, each object as
/// "&lt;name&gt;.object" with "&lt;name&gt;.metadata.json" beside it. An object's path is "&lt;folder&gt;/&lt;game account&gt;":
/// only the account itself reaches it. Objects are written under a temporary name and then renamed.
/// </summary>
public sealed class CloudFolder
{
    public const string OBJECT_SUFFIX = ".object";
    public const string METADATA_SUFFIX = ".metadata.json";
    public const long MAX_OBJECT_BYTES = 200L * 1024 * 1024;

    private static readonly Regex SafeSegment = new("^[A-Za-z0-9_][A-Za-z0-9_.-]{0,127}$", RegexOptions.CultureInvariant);
    private readonly string root;
    private readonly object gate = new();

    public CloudFolder(string root)
    {
        this.root = root;
    }

    /// <summary>The folder name of an object path owned by the user, or null when the path is not the user's own.</summary>
    public static string OwnFolder(string path, string userId)
    {
        string[] parts = (path ?? string.Empty).Split('/');
        if (parts.Length != 2 || !SafeSegment.IsMatch(parts[0]) || parts[0].EndsWith(METADATA_SUFFIX, StringComparison.Ordinal)
            || !string.Equals(parts[1], userId, StringComparison.Ordinal) || !SafeSegment.IsMatch(userId ?? string.Empty))
        {
            return null;
        }

        return parts[0];
    }

    private string ObjectFile(string userId, string folder) => Path.Combine(root, userId, folder + OBJECT_SUFFIX);

    private string MetadataFile(string userId, string folder) => Path.Combine(root, userId, folder + METADATA_SUFFIX);

    public void Put(string userId, string folder, byte[] data, string contentType, Dictionary<string, string> custom)
    {
        lock (gate)
        {
            Directory.CreateDirectory(Path.Combine(root, userId));
            var metadata = new CloudObjectMetadata
            {
                Name = folder + "/" + userId,
                ContentType = contentType,
                SizeBytes = data.LongLength,
                Updated = DateTime.UtcNow,
                CustomMetadata = custom,
            };
            WriteAtomically(ObjectFile(userId, folder), data);
            WriteAtomically(MetadataFile(userId, folder), JsonSerializer.SerializeToUtf8Bytes(metadata));
        }
    }

    /// <summary>The object's bytes and description, or null when there is none.</summary>
    public (byte[] Data, CloudObjectMetadata Metadata)? Get(string userId, string folder)
    {
        lock (gate)
        {
            string file = ObjectFile(userId, folder);
            if (!File.Exists(file))
            {
                return null;
            }

            CloudObjectMetadata metadata = null;
            try
            {
                metadata = JsonSerializer.Deserialize<CloudObjectMetadata>(File.ReadAllBytes(MetadataFile(userId, folder)));
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
            }

            byte[] data = File.ReadAllBytes(file);
            return (data, metadata ?? new CloudObjectMetadata { Name = folder + "/" + userId, SizeBytes = data.LongLength });
        }
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, true);
    }
}
