using System.Diagnostics;
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.Packages;
using Lumaris.Framework;
using Lumaris.Services.Analytics;

namespace Lumaris.Online;

/// <summary>
/// One attempt to get one content package: resolves its metadata through the content manager, then loads it from
/// the local folder or downloads it through the versioned package cache, the CRC checked either way. A download
/// has a time-out of one second per 25 kilobytes and a watchdog that aborts it when its progress has not moved
/// between two checks 10 seconds apart. A successful download becomes the cache record (the previous version
/// discarded first when it differs); a failed one leaves the previous record and version as they were.
/// </summary>
public sealed class DLCRequest : IDLCRequest
{
    public const float MINIMUM_DOWNLOAD_RATE_IN_KBPS = 25.0f;
    public const float MAXIMUM_TIME_WITHOUT_PROGRESS_IN_SECONDS = 10.0f;

    private readonly Action<AssetPackage> callback;
    private readonly DLCManager dlc;
    private readonly IDLCAnalytics dlcAnalytics;
    private string requestId;
    private float lastEvaluatedProgress;
    private QZStopWatch watchdog;

    public DLCRequest(string dlcName, string dlcVariant, Action<AssetPackage> callback, DLCManager dlc, IDLCAnalytics dlcAnalytics)
        : this(dlcName, dlcVariant, callback, dlc, dlcAnalytics, null)
    {
    }

    public DLCRequest(string dlcName, string dlcVariant, Action<AssetPackage> callback, DLCManager dlc, IDLCAnalytics dlcAnalytics, Action<DLCMetadata> fetchedMetadataCallback)
    {
        this.dlc = dlc ?? throw new ArgumentNullException(nameof(dlc));
        this.dlcAnalytics = dlcAnalytics ?? throw new ArgumentNullException(nameof(dlcAnalytics));
        DlcName = dlcName ?? string.Empty;
        DlcVariant = dlcVariant ?? string.Empty;
        this.callback = callback;
        if (fetchedMetadataCallback != null)
        {
            FetchedMetadataCallback += fetchedMetadataCallback;
        }

        MainThread.Post(Start);
    }

    public event Action<DLCMetadata> FetchedMetadataCallback;

    public string DlcName { get; }

    public string DlcVariant { get; }

    public DLCMetadata DlcMetadata { get; private set; }

    public float Progress { get; private set; }

    public float DownloadedInKb { get; private set; }

    /// <summary>The watchdog's view of the progress; -1 from the start of a download until its first check.</summary>
    public float LastEvaluatedProgress => lastEvaluatedProgress;

    /// <summary>The package request of a download, once one started.</summary>
    public PackageRequest Download { get; private set; }

    /// <summary>True once the callback has been called.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The time-out of a package of this many kilobytes: one second per 25 kilobytes, rounded; 0 means none.</summary>
    public static int TimeoutSeconds(long rawSizeKb) => (int)Math.Round(rawSizeKb / (double)MINIMUM_DOWNLOAD_RATE_IN_KBPS, MidpointRounding.AwayFromZero);

    private void Start()
    {
        requestId = QZAnalytics.GenerateUniqueString();
        dlc.FetchMetadata(DlcName, DlcVariant, OnMetadata);
    }

    private void OnMetadata(DLCMetadata metadata)
    {
        DlcMetadata = metadata;
        if (metadata == null)
        {
            this.LogError("Can't find metadata for dlc: {0}{1}", DlcName, DlcVariant);
            End(null);
            return;
        }

        if (!metadata.TryGetCrc(out uint crc))
        {
            this.LogError("The integrity of dlc {0}{1} is not a CRC-32: {2}", DlcName, DlcVariant, metadata.Integrity);
            End(null);
            return;
        }

        dlc.IsDLCOnDisk(DlcName, DlcVariant, onDisk =>
        {
            if (onDisk)
            {
                LoadLocal(metadata, crc);
            }
            else
            {
                StartDownload(metadata, crc);
            }
        });
        FetchedMetadataCallback?.Invoke(metadata);
    }

    private void LoadLocal(DLCMetadata metadata, uint crc)
    {
        PackageLoad load = AssetPackage.LoadFileAsync(Path.Combine(dlc.LocalPath, metadata.Url), crc, DlcName);
        QZTimer.RunWhenCondition(() =>
        {
            Progress = load.Progress;
            DownloadedInKb = load.Progress * metadata.RawSize;
            return load.IsDone;
        }, () => End(load.Package));
    }

    private void StartDownload(DLCMetadata metadata, uint crc)
    {
        if (!metadata.TryGetVersion(out ContentHash version))
        {
            this.LogError("The content id of dlc {0}{1} is not a 128-bit hash: {2}", DlcName, DlcVariant, metadata.ContentId);
            End(null);
            return;
        }

        PackageRequest request = dlc.PackageCache.Request(metadata.Url, version, crc, DlcName);
        request.Headers["Content-Type"] = "application/octet-stream";
        request.TimeoutSeconds = TimeoutSeconds(metadata.RawSize);
        Download = request;
        request.Send();
        var clock = Stopwatch.StartNew();
        lastEvaluatedProgress = -1f;
        watchdog = QZTimer.RunWithDelay(MAXIMUM_TIME_WITHOUT_PROGRESS_IN_SECONDS, () =>
        {
            if (Progress == lastEvaluatedProgress)
            {
                request.Abort();
            }
            else
            {
                lastEvaluatedProgress = Progress;
            }
        }, -1);
        QZTimer.RunWhenCondition(() =>
        {
            Progress = request.DownloadProgress;
            DownloadedInKb = request.DownloadedBytes / 1024f;
            return request.IsDone;
        }, () => Downloaded(metadata, request, clock));
    }

    private void Downloaded(DLCMetadata metadata, PackageRequest request, Stopwatch clock)
    {
        watchdog?.Stop();
        double seconds = clock.Elapsed.TotalSeconds;
        AssetPackage package = request.Package;
        if (package != null)
        {
            DLCMetadata previous = dlc.FetchFromCache(DlcName, DlcVariant);
            lastEvaluatedProgress = Progress;
            if (previous != null && !string.Equals(previous.ContentId, metadata.ContentId, StringComparison.Ordinal))
            {
                // The new record is written once the old one is gone, so the discard never removes it.
                dlc.DeleteFromCache(DlcName, DlcVariant, () => dlc.Persist(metadata, DlcName, DlcVariant));
            }
            else
            {
                dlc.Persist(metadata, DlcName, DlcVariant);
            }
        }
        else
        {
            dlcAnalytics.LogContentError(DlcName, requestId, request.Error);
            this.LogError("Failed downloading dlc: " + metadata.DlcName);
        }

        dlcAnalytics.LogContentDownload(DlcName, metadata.DlcSize, seconds, request.ResponseCode.ToString(CultureInfo.InvariantCulture), lastEvaluatedProgress);
        End(package);
    }

    private void End(AssetPackage package)
    {
        IsDone = true;
        callback?.Invoke(package);
    }
}
