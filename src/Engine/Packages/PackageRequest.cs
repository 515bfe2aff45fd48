namespace Lumaris.Engine.Packages;

/// <summary>
/// One request to the package cache for an address in a version: a stored copy whose CRC holds is loaded without
/// the network; otherwise the package is downloaded, its CRC and entries checked, stored and loaded. A file
/// address (<c>file://</c>) is read in place and not stored. The time-out covers the whole download, in whole
/// seconds, 0 meaning none; <see cref="Abort"/> ends it early. It completes on the main thread (the next frame):
/// <see cref="IsDone"/> turns true with the package or with an error text.
/// </summary>
public sealed class PackageRequest
{
    private const int CHUNK = 1 << 16;

    private readonly PackageCache cache;
    private readonly CancellationTokenSource abort = new();
    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private long downloaded;
    private long length = -1;
    private int sent;

    internal PackageRequest(PackageCache cache, string address, ContentHash version, uint? crc, string name)
    {
        this.cache = cache;
        Address = address ?? string.Empty;
        Version = version;
        Crc = crc;
        Name = name;
    }

    public string Address { get; }

    public ContentHash Version { get; }

    public uint? Crc { get; }

    public string Name { get; }

    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Whole seconds for the download; 0 means no time-out.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>Bytes received so far (0 for a stored copy).</summary>
    public long DownloadedBytes => Interlocked.Read(ref downloaded);

    /// <summary>Share of the download received, 0 until the length is known; 1 when done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone) return 1f;
            long total = Interlocked.Read(ref length);
            return total > 0 ? (float)Math.Min(1.0, (double)DownloadedBytes / total) : 0f;
        }
    }

    public bool IsDone { get; private set; }

    public AssetPackage Package { get; private set; }

    public string Error { get; private set; }

    /// <summary>The HTTP status of the download; 0 for a stored copy, a file or a failure before an answer.</summary>
    public long ResponseCode { get; private set; }

    public bool FromCache { get; private set; }

    public Task Completion => completion.Task;

    public void Send()
    {
        if (Interlocked.Exchange(ref sent, 1) == 1) return;
        if (TimeoutSeconds > 0) abort.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        int run = MainThread.CurrentRun;
        _ = Task.Run(() => Run(run));
    }

    /// <summary>Ends the download; the request completes with an error.</summary>
    public void Abort() => abort.Cancel();

    /// <summary>True once <see cref="Abort"/> was called or the time-out ran out; completion follows on a later frame.</summary>
    public bool AbortRequested => abort.IsCancellationRequested;

    private async Task Run(int run)
    {
        AssetPackage package = null;
        string error = null;
        long code = 0;
        bool fromCache = false;
        try
        {
            (package, error, code, fromCache) = await Fetch().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            error = abort.IsCancellationRequested ? "Request aborted or timed out" : "Request cancelled";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or UriFormatException)
        {
            error = e.Message;
        }
        if (error != null) EngineConsole.Error($"PackageRequest: {Name}: {error}");
        MainThread.PostForRun(run, () =>
        {
            Package = package;
            Error = error;
            ResponseCode = code;
            FromCache = fromCache;
            IsDone = true;
            completion.TrySetResult();
        });
    }

    private async Task<(AssetPackage, string, long, bool)> Fetch()
    {
        if (!Uri.TryCreate(Address, UriKind.Absolute, out Uri uri)) return (null, "not a package address", 0, false);
        if (uri.IsFile)
        {
            byte[] local = await File.ReadAllBytesAsync(uri.LocalPath, abort.Token).ConfigureAwait(false);
            return (AssetPackage.Open(local, Crc, Name, out string e), e, 0, false);
        }

        string file = cache.FileOf(Address, Version);
        if (File.Exists(file))
        {
            AssetPackage stored = AssetPackage.Open(await File.ReadAllBytesAsync(file, abort.Token).ConfigureAwait(false), Crc, Name, out string e);
            if (stored != null) return (stored, null, 0, true);
            EngineConsole.Warning($"PackageRequest: the stored copy of {Name} is refused ({e}); downloading it again");
            cache.Discard(Address, Version);
        }

        string folder = Path.GetDirectoryName(file);
        OwnerOnly.CreateFolder(folder);
        string temp = Path.Combine(folder, Version + "." + Guid.NewGuid().ToString("N") + PackageCache.PARTIAL);
        try
        {
            using PackageResponse response = await cache.Transport.GetAsync(uri, Headers, abort.Token).ConfigureAwait(false);
            if (response.StatusCode >= 400) return (null, "HTTP/1.1 " + response.StatusCode + " " + response.Reason, response.StatusCode, false);
            if (response.Length is long known) Interlocked.Exchange(ref length, known);
            var crc = new Crc32();
            using var bytes = new MemoryStream();
            var buffer = new byte[CHUNK];
            using (var output = OwnerOnly.Create(temp, FileMode.CreateNew))
            {
                int n;
                while ((n = await response.Body.ReadAsync(buffer, abort.Token).ConfigureAwait(false)) > 0)
                {
                    await output.WriteAsync(buffer.AsMemory(0, n), abort.Token).ConfigureAwait(false);
                    bytes.Write(buffer, 0, n);
                    crc.Append(buffer.AsSpan(0, n));
                    Interlocked.Add(ref downloaded, n);
                }
                output.Flush(true);
            }
            if (Crc is uint expected && crc.Value != expected)
                return (null, $"CRC mismatch: expected {expected}, got {crc.Value}", response.StatusCode, false);
            AssetPackage package = AssetPackage.Open(bytes.ToArray(), null, Name, out string refused);
            if (package == null) return (null, refused, response.StatusCode, false);
            File.Move(temp, file, true);
            return (package, null, response.StatusCode, false);
        }
        finally
        {
            if (File.Exists(temp)) TryDelete(temp);
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineConsole.Warning($"PackageRequest: cannot remove {file}: {e.Message}"); }
    }
}
