using Lumaris.Engine.Packages;

namespace Lumaris.Framework;

/// <summary>
/// A queue for getting several content packages in one go behind a progress bar: the metadata of every queued
/// package is checked first, then the available ones are loaded or downloaded one at a time. Packages are mandatory
/// or optional. A missing or failed mandatory package ends the queue as <see cref="DLCDownloaderStatus.Failed"/>
/// and can be retried; a failed optional one is skipped and the queue goes on to the packages after it. The status
/// is <see cref="DLCDownloaderStatus.Done"/> only when every mandatory package is in.
/// </summary>
public sealed class DLCDownloader
{
    public enum CallbackStatus
    {
        Success = 0,
        NotAvailable = 1,
        DownloadError = 2,
    }

    public enum DLCDownloaderStatus
    {
        Stalled = 0,
        FetchingUpdates = 1,
        Downloading = 2,
        Loading = 3,
        Failed = 4,
        Done = 5,
    }

    public delegate void RequestCallback(AssetPackage package, CallbackStatus status, DLCRequestInfo request);

    /// <summary>One queued package; two are the same key when all four fields are equal.</summary>
    public readonly record struct DLCRequestInfo(string Name, string Variant, bool Mandatory, RequestCallback Callback);

    private readonly IDLCManager dlc;
    private readonly Queue<DLCRequestInfo> requestsQueue = new();
    private readonly Queue<DLCRequestInfo> availableRequestsQueue = new();
    private readonly List<DLCRequestInfo> mandatoryRequestsQueue = new();
    private readonly Dictionary<DLCRequestInfo, DLCMetadata> requestsMetadata = new();
    private IDLCRequest currentRequest;
    private float totalRequestSize;
    private float totalDownloaded;
    private int processedRequests;
    private int totalRequests;

    /// <summary>Over the framework's content manager.</summary>
    public DLCDownloader()
        : this(QZApp.DLC)
    {
    }

    public DLCDownloader(IDLCManager dlc)
    {
        this.dlc = dlc ?? throw new ArgumentNullException(nameof(dlc));
    }

    public Action OnCompleteDownload { get; set; }

    public Action OnFailedDownload { get; set; }

    public DLCDownloaderStatus CurrentStatus { get; private set; } = DLCDownloaderStatus.Stalled;

    /// <summary>The translation key of the status line.</summary>
    public string DLCDownloaderStatusLocale => StatusLocaleKey(CurrentStatus);

    public static string StatusLocaleKey(DLCDownloaderStatus status) => status switch
    {
        DLCDownloaderStatus.FetchingUpdates => "loading_searching_dlc_text",
        DLCDownloaderStatus.Downloading => "loading_dlc_text",
        _ => "loading_text",
    };

    /// <summary>The requests still waiting to be attempted after a failure or in progress (the retry list), in queueing order.</summary>
    public IReadOnlyList<DLCRequestInfo> PendingMandatory => mandatoryRequestsQueue;

    public float Progress => CurrentStatus switch
    {
        DLCDownloaderStatus.FetchingUpdates => totalRequests == 0 ? 0f : (float)processedRequests / totalRequests,
        DLCDownloaderStatus.Downloading => totalRequestSize <= 0 ? 0f : (totalDownloaded + (currentRequest?.DownloadedInKb ?? 0f)) * 1024f / totalRequestSize,
        DLCDownloaderStatus.Done => 1f,
        _ => 0f,
    };

    public void EnqueueRequest(string dlcName, string dlcVariant, bool mandatory, RequestCallback callback) =>
        EnqueueRequest(new DLCRequestInfo(dlcName, dlcVariant ?? string.Empty, mandatory, callback));

    public void EnqueueRequest(DLCRequestInfo request)
    {
        requestsQueue.Enqueue(request);
        if (request.Mandatory)
        {
            mandatoryRequestsQueue.Add(request);
        }
    }

    public void StartRequests()
    {
        processedRequests = 0;
        totalRequests = requestsQueue.Count;
        CheckNextMetadata();
    }

    /// <summary>Queues every mandatory package not obtained yet again and starts; optional ones of the earlier run are dropped.</summary>
    public void RetryMandatoryDownloads()
    {
        requestsQueue.Clear();
        availableRequestsQueue.Clear();
        var retry = mandatoryRequestsQueue.ToList();
        mandatoryRequestsQueue.Clear();
        foreach (DLCRequestInfo request in retry)
        {
            EnqueueRequest(request);
        }

        StartRequests();
    }

    private void CheckNextMetadata()
    {
        if (requestsQueue.Count == 0)
        {
            if (availableRequestsQueue.Count > 0)
            {
                totalRequestSize = requestsMetadata.Values.Sum(m => (float)m.DlcSize);
                DownloadNext();
            }
            else
            {
                Complete();
            }

            return;
        }

        CurrentStatus = DLCDownloaderStatus.FetchingUpdates;
        DLCRequestInfo request = requestsQueue.Dequeue();
        dlc.FetchMetadata(request.Name, request.Variant, metadata =>
        {
            if (metadata != null)
            {
                availableRequestsQueue.Enqueue(request);
                requestsMetadata[request] = metadata;
                processedRequests++;
                CheckNextMetadata();
                return;
            }

            request.Callback?.Invoke(null, CallbackStatus.NotAvailable, request);
            if (request.Mandatory)
            {
                CurrentStatus = DLCDownloaderStatus.Failed;
                QZDebug.LogError("DLCDownloader: Mandatory DLC is not available: " + request.Name, source: nameof(DLCDownloader));
                FinishAsFailed();
                return;
            }

            processedRequests++;
            CheckNextMetadata();
        });
    }

    private void DownloadNext()
    {
        if (availableRequestsQueue.Count == 0)
        {
            Complete();
            return;
        }

        DLCRequestInfo request = availableRequestsQueue.Dequeue();
        DLCMetadata cached = dlc.FetchFromCache(request.Name, request.Variant);
        bool inCache = cached != null && requestsMetadata.TryGetValue(request, out DLCMetadata wanted) &&
            string.Equals(cached.ContentId, wanted.ContentId, StringComparison.Ordinal);
        CurrentStatus = inCache ? DLCDownloaderStatus.Loading : DLCDownloaderStatus.Downloading;
        IDLCRequest started = null;
        started = dlc.Fetch(request.Name, request.Variant, package => Finished(request, started, package));
        currentRequest = started;
    }

    private void Finished(DLCRequestInfo request, IDLCRequest finished, AssetPackage package)
    {
        if (package != null)
        {
            if (request.Mandatory)
            {
                mandatoryRequestsQueue.Remove(request);
            }

            totalDownloaded += finished?.DownloadedInKb ?? 0f;
            DownloadNext();
            request.Callback?.Invoke(package, CallbackStatus.Success, request);
            return;
        }

        if (request.Mandatory)
        {
            CurrentStatus = DLCDownloaderStatus.Failed;
            FinishAsFailed();
            request.Callback?.Invoke(null, CallbackStatus.DownloadError, request);
            return;
        }

        // An optional package that failed is skipped: the queue goes on, so the mandatory packages after it still come.
        // Its requester learns of it through its own callback; the queue's outcome is the mandatory packages'.
        request.Callback?.Invoke(null, CallbackStatus.DownloadError, request);
        DownloadNext();
    }

    private void Complete()
    {
        if (CurrentStatus == DLCDownloaderStatus.Failed)
        {
            OnCompleteDownload?.Invoke();
            return;
        }

        if (mandatoryRequestsQueue.Count > 0)
        {
            // Every mandatory package must be in before the queue is done.
            CurrentStatus = DLCDownloaderStatus.Failed;
            FinishAsFailed();
            return;
        }

        CurrentStatus = DLCDownloaderStatus.Done;
        OnCompleteDownload?.Invoke();
    }

    private void FinishAsFailed()
    {
        if (CurrentStatus != DLCDownloaderStatus.Failed)
        {
            CurrentStatus = DLCDownloaderStatus.Done;
        }

        OnFailedDownload?.Invoke();
    }
}
