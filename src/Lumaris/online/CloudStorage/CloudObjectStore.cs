using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Lumaris.Framework;

namespace Lumaris.Online;

// Stand-in of the app-services SDK's cloud storage: a store of named byte objects with custom text metadata, a
// per-download size limit and distinct "not found" and "cancelled" outcomes. The game's store is the folder
// behind the game-services stand-in (one folder per game account, the metadata beside each object); tests use
// the in-memory store, whose faults they switch. Results complete on worker threads, as the SDK's do.

/// <summary>A failure of the storage SDK, with its own error code.</summary>
public sealed class CloudStorageSdkException : Exception
{
    public const int ERROR_UNKNOWN = -13000;
    public const int ERROR_OBJECT_NOT_FOUND = -13010;
    public const int ERROR_NOT_AUTHENTICATED = -13020;
    public const int ERROR_NOT_AUTHORIZED = -13021;
    public const int ERROR_RETRY_LIMIT_EXCEEDED = -13030;
    public const int ERROR_CANCELLED = -13040;

    public CloudStorageSdkException(int errorCode, string message) : base(message)
    {
        ErrorCode = errorCode;
    }

    public int ErrorCode { get; }
}

/// <summary>The storage SDK's object store.</summary>
public interface ICloudObjectStore
{
    /// <summary>Puts the bytes at the path with the metadata; fails with a <see cref="CloudStorageSdkException"/>.</summary>
    Task PutBytesAsync(string path, byte[] data, QZCloudStorageMetadataChange metadata);

    /// <summary>The bytes at the path; an object larger than the limit fails with <see cref="CloudStorageSdkException.ERROR_UNKNOWN"/>.</summary>
    Task<byte[]> GetBytesAsync(string path, long maxDownloadSizeBytes);

    /// <summary>The stored description of the object at the path.</summary>
    Task<QZCloudStorageMetadata> GetMetadataAsync(string path);
}

public static class CloudObjectStores
{
    public static string TooLarge(long limit) =>
        "The object is larger than the maximum download size of " + limit.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes.";

    public const string NOT_FOUND = "Object does not exist at location.";
    public const string CANCELLED = "User cancelled the operation.";
}

/// <summary>
/// Objects kept in memory, for tests: every operation completes on a worker thread; the next operations can be
/// made to fail with a storage error code, to be cancelled, or to wait for a gate.
/// </summary>
public sealed class InMemoryCloudObjectStore : ICloudObjectStore
{
    private readonly object gate = new();
    private readonly Dictionary<string, (byte[] Data, QZCloudStorageMetadataChange Metadata)> objects = new(StringComparer.Ordinal);
    private readonly Queue<Func<Exception>> faults = new();

    /// <summary>How many operations reached the store.</summary>
    public int Calls { get; private set; }

    /// <summary>The size limit of the last download asked for.</summary>
    public long LastMaxDownloadSize { get; private set; }

    /// <summary>When set, operations wait for it before completing.</summary>
    public Task Hold { get; set; }

    public IReadOnlyCollection<string> Paths
    {
        get
        {
            lock (gate)
            {
                return objects.Keys.ToList();
            }
        }
    }

    /// <summary>The next operation fails with this storage error code.</summary>
    public void FailNext(int errorCode, string message = "Injected storage failure.") => Enqueue(() => new CloudStorageSdkException(errorCode, message));

    /// <summary>The next operation fails with an error that is not the storage SDK's.</summary>
    public void FailNextWith(Exception error) => Enqueue(() => error);

    /// <summary>The next operation's task is cancelled.</summary>
    public void CancelNext() => Enqueue(() => new OperationCanceledException());

    private void Enqueue(Func<Exception> fault)
    {
        lock (gate)
        {
            faults.Enqueue(fault);
        }
    }

    public (byte[] Data, QZCloudStorageMetadataChange Metadata)? Get(string path)
    {
        lock (gate)
        {
            return objects.TryGetValue(path, out var found) ? found : null;
        }
    }

    public void Put(string path, byte[] data, QZCloudStorageMetadataChange metadata = null)
    {
        lock (gate)
        {
            objects[path] = (data.ToArray(), metadata);
        }
    }

    public Task PutBytesAsync(string path, byte[] data, QZCloudStorageMetadataChange metadata) => Run(() =>
    {
        Put(path, data, metadata);
        return true;
    });

    public Task<byte[]> GetBytesAsync(string path, long maxDownloadSizeBytes)
    {
        LastMaxDownloadSize = maxDownloadSizeBytes;
        return Run(() => Download(path, maxDownloadSizeBytes));
    }

    private byte[] Download(string path, long maxDownloadSizeBytes)
    {
        var found = Get(path) ?? throw new CloudStorageSdkException(CloudStorageSdkException.ERROR_OBJECT_NOT_FOUND, CloudObjectStores.NOT_FOUND);
        if (found.Data.LongLength > maxDownloadSizeBytes)
        {
            throw new CloudStorageSdkException(CloudStorageSdkException.ERROR_UNKNOWN, CloudObjectStores.TooLarge(maxDownloadSizeBytes));
        }

        return found.Data.ToArray();
    }

    public Task<QZCloudStorageMetadata> GetMetadataAsync(string path) => Run(() =>
    {
        var found = Get(path) ?? throw new CloudStorageSdkException(CloudStorageSdkException.ERROR_OBJECT_NOT_FOUND, CloudObjectStores.NOT_FOUND);
        return new QZCloudStorageMetadata(path, found.Metadata?.ContentType, "memory://" + path, found.Data.LongLength, found.Metadata?.CustomMetadata);
    });

    private Task<T> Run<T>(Func<T> operation)
    {
        Func<Exception> fault;
        lock (gate)
        {
            Calls++;
            fault = faults.Count > 0 ? faults.Dequeue() : null;
        }

        Task hold = Hold ?? Task.CompletedTask;
        return Task.Run(async () =>
        {
            await hold.ConfigureAwait(false);
            Exception error = fault?.Invoke();
            if (error is OperationCanceledException)
            {
                throw new OperationCanceledException(CloudObjectStores.CANCELLED, new CancellationToken(true));
            }

            if (error != null)
            {
                throw error;
            }

            return operation();
        });
    }
}

/// <summary>
/// The cloud folder behind the game-services stand-in: objects under "/storage/v1/objects/", each request carrying
/// the game account's ID token, which the server checks against the object's path.
/// </summary>
public sealed class ServerCloudObjectStore : ICloudObjectStore
{
    public const string OBJECTS_PATH = "/storage/v1/objects/";
    public const string METADATA_HEADER = "X-Storage-Metadata";

    private static readonly HttpClient client = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly Func<Task<string>> gameIdToken;

    /// <param name="gameIdToken">Gives the current game account's ID token.</param>
    public ServerCloudObjectStore(Func<Task<string>> gameIdToken)
    {
        gameIdToken.ThrowIfNull(nameof(gameIdToken));
        this.gameIdToken = gameIdToken;
    }

    /// <summary>Seconds before an operation gives up with the retry-limit error.</summary>
    public int TimeoutSeconds { get; set; } = 60;

    public Task PutBytesAsync(string path, byte[] data, QZCloudStorageMetadataChange metadata) => Task.Run(async () =>
    {
        using var content = new ByteArrayContent(data);
        content.Headers.ContentType = new MediaTypeHeaderValue(string.IsNullOrEmpty(metadata?.ContentType) ? "application/octet-stream" : metadata.ContentType);
        using HttpResponseMessage response = await Send(HttpMethod.Put, path, content, metadata, null).ConfigureAwait(false);
        await Check(response).ConfigureAwait(false);
    });

    public Task<byte[]> GetBytesAsync(string path, long maxDownloadSizeBytes) => Task.Run(async () =>
    {
        using HttpResponseMessage response = await Send(HttpMethod.Get, path, null, null, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        await Check(response).ConfigureAwait(false);
        if (response.Content.Headers.ContentLength is long announced && announced > maxDownloadSizeBytes)
        {
            throw new CloudStorageSdkException(CloudStorageSdkException.ERROR_UNKNOWN, CloudObjectStores.TooLarge(maxDownloadSizeBytes));
        }

        // The limit holds for the bytes read too, whatever length the answer announced.
        await using Stream stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxDownloadSizeBytes)
            {
                throw new CloudStorageSdkException(CloudStorageSdkException.ERROR_UNKNOWN, CloudObjectStores.TooLarge(maxDownloadSizeBytes));
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    });

    public Task<QZCloudStorageMetadata> GetMetadataAsync(string path) => Task.Run(async () =>
    {
        using HttpResponseMessage response = await Send(HttpMethod.Head, path, null, null, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        await Check(response).ConfigureAwait(false);
        var custom = response.Headers.TryGetValues(METADATA_HEADER, out var values) ? DecodeMetadata(values.FirstOrDefault()) : null;
        return new QZCloudStorageMetadata(path, response.Content.Headers.ContentType?.MediaType, response.RequestMessage?.RequestUri?.ToString(),
            response.Content.Headers.ContentLength ?? 0, custom);
    });

    /// <summary>The custom metadata travels as base64 of its JSON, so any text fits a header.</summary>
    public static string EncodeMetadata(IDictionary<string, string> custom) =>
        custom == null ? null : Convert.ToBase64String(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(custom)));

    public static Dictionary<string, string> DecodeMetadata(string header)
    {
        if (string.IsNullOrEmpty(header))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(Encoding.UTF8.GetString(Convert.FromBase64String(header)));
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            return null;
        }
    }

    public const string INVALID_PATH = "The object path is not valid.";

    /// <summary>The object's address; a path with an empty, "." or ".." segment is refused before anything is sent.</summary>
    private static Uri Url(string path)
    {
        if ((path ?? string.Empty).Split('/').Any(segment => segment.Length == 0 || segment == "." || segment == ".."))
        {
            throw new CloudStorageSdkException(CloudStorageSdkException.ERROR_UNKNOWN, INVALID_PATH);
        }

        string origin = GameServicesEndpoints.Origin(GameServicesEndpoints.IsDevEnvironment);
        string escaped = string.Join("/", (path ?? string.Empty).Split('/').Select(Uri.EscapeDataString));
        return !string.IsNullOrEmpty(origin) && WebRequests.IsAllowedAddress(origin + OBJECTS_PATH + escaped, out Uri uri) ? uri : null;
    }

    private async Task<HttpResponseMessage> Send(HttpMethod method, string path, HttpContent content, QZCloudStorageMetadataChange metadata, HttpCompletionOption? option)
    {
        Uri uri = Url(path) ?? throw new CloudStorageSdkException(CloudStorageSdkException.ERROR_UNKNOWN, "The cloud storage cannot be reached.");
        string token = await gameIdToken().ConfigureAwait(false);
        if (string.IsNullOrEmpty(token))
        {
            throw new CloudStorageSdkException(CloudStorageSdkException.ERROR_NOT_AUTHENTICATED, "User is not authenticated, please authenticate and try again.");
        }

        using var request = new HttpRequestMessage(method, uri) { Content = content };
        foreach (var header in WebRequests.baseHeader.Where(h => h.Key != WebRequests.CONTENT_TYPE_HEADER))
        {
            request.Headers.TryAddWithoutValidation(header.Key, header.Value);
        }

        request.Headers.TryAddWithoutValidation(QZAuth.GAME_TOKEN_HEADER, token);
        string encoded = EncodeMetadata(metadata?.CustomMetadata);
        if (encoded != null)
        {
            request.Headers.TryAddWithoutValidation(METADATA_HEADER, encoded);
        }

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(GameServicesEndpoints.Timeout(TimeoutSeconds)));
        try
        {
            return await client.SendAsync(request, option ?? HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            throw new CloudStorageSdkException(CloudStorageSdkException.ERROR_RETRY_LIMIT_EXCEEDED, "The maximum time limit to retry the operation has been exceeded.");
        }
        catch (HttpRequestException e)
        {
            throw new CloudStorageSdkException(CloudStorageSdkException.ERROR_UNKNOWN, "The cloud storage cannot be reached: " + e.Message);
        }
    }

    private static async Task Check(HttpResponseMessage response)
    {
        if (response.IsSuccessStatusCode)
        {
            return;
        }

        string detail = string.Empty;
        try
        {
            detail = JsonDocument.Parse(await response.Content.ReadAsStringAsync().ConfigureAwait(false)).RootElement.GetProperty("detail").GetString();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
        }

        int code = (int)response.StatusCode switch
        {
            404 => CloudStorageSdkException.ERROR_OBJECT_NOT_FOUND,
            401 => CloudStorageSdkException.ERROR_NOT_AUTHENTICATED,
            403 => CloudStorageSdkException.ERROR_NOT_AUTHORIZED,
            _ => CloudStorageSdkException.ERROR_UNKNOWN,
        };
        string message = code == CloudStorageSdkException.ERROR_OBJECT_NOT_FOUND ? CloudObjectStores.NOT_FOUND : "HTTP " + (int)response.StatusCode + (detail.Length > 0 ? ": " + detail : string.Empty);
        throw new CloudStorageSdkException(code, message);
    }
}
