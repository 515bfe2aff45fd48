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
/// only the account itself reaches it. Objects are written under a temporary name and then renamed; files and folders
/// are the owner's only.
/// </summary>
public sealed class CloudFolder
{
    public const string OBJECT_SUFFIX = ".object";
    public const string METADATA_SUFFIX = ".metadata.json";
    public const long MAX_OBJECT_BYTES = 100L * 1024 * 1024;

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

    /// <summary>
    /// Stores the object read from the stream, at most <see cref="MAX_OBJECT_BYTES"/>: its bytes go to a temporary
    /// file as they come (never whole in memory), which then replaces the object, and its description beside it.
    /// </summary>
    /// <returns>The object's size, or -1 when it was above the limit (nothing changed).</returns>
    public async Task<long> PutAsync(string userId, string folder, Stream body, string contentType, Dictionary<string, string> custom, CancellationToken cancel)
    {
        string userFolder = Path.Combine(root, userId);
        OwnerOnlyFiles.CreateFolder(root);
        OwnerOnlyFiles.CreateFolder(userFolder);
        string temp = Path.Combine(userFolder, folder + "." + Guid.NewGuid().ToString("N") + ".tmp");
        string metadataTemp = temp + METADATA_SUFFIX + ".tmp";
        try
        {
            long size = 0;
            await using (var file = OwnerOnlyFiles.CreateFile(temp))
            {
                byte[] buffer = new byte[81920];
                int read;
                while ((read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
                {
                    size += read;
                    if (size > MAX_OBJECT_BYTES)
                    {
                        return -1;
                    }

                    await file.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
                }

                await file.FlushAsync(cancel).ConfigureAwait(false);
                file.Flush(true);
            }

            var metadata = new CloudObjectMetadata
            {
                Name = folder + "/" + userId,
                ContentType = contentType,
                SizeBytes = size,
                Updated = DateTime.UtcNow,
                CustomMetadata = custom,
            };
            await using (var file = OwnerOnlyFiles.CreateFile(metadataTemp))
            {
                await file.WriteAsync(JsonSerializer.SerializeToUtf8Bytes(metadata), cancel).ConfigureAwait(false);
                file.Flush(true);
            }

            // Both files are whole on disk; only the renames wait for readers of the object.
            lock (gate)
            {
                File.Move(temp, ObjectFile(userId, folder), true);
                File.Move(metadataTemp, MetadataFile(userId, folder), true);
            }

            return size;
        }
        finally
        {
            File.Delete(temp);
            File.Delete(metadataTemp);
        }
    }

    /// <summary>The object's bytes as a stream to read, and its description, or null when there is none.</summary>
    public (Stream Data, CloudObjectMetadata Metadata)? Open(string userId, string folder)
    {
        lock (gate)
        {
            string file = ObjectFile(userId, folder);
            FileStream data;
            try
            {
                // Delete sharing: an upload may replace the object while this one is read.
                data = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 81920, true);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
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

            return (data, metadata ?? new CloudObjectMetadata { Name = folder + "/" + userId, SizeBytes = data.Length });
        }
    }
}
