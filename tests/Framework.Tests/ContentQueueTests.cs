/*
 * Drives DLCDownloader through its states with a fake content manager, so each step happens
 * synchronously and in a known order. StartRequests first checks the metadata of the queued
 * packages and then fetches them in queue order. The fake answers metadata at once but keeps
 * package callbacks in Started until the test calls Finish with a package, or with null for a
 * failed download. Package callbacks and the queue's own complete and failed callbacks write to
 * one shared log, which lets tests assert their relative order.
 */
using Lumaris.Engine.Packages;
using Lumaris.Framework;
using Xunit;
using static Lumaris.Framework.DLCDownloader;

namespace Framework.Tests;

public class ContentQueueTests : EngineTestBase
{
    /// <summary>A content manager whose metadata and package requests the test answers by hand.</summary>
    private sealed class FakeDlc : IDLCManager
    {
        public Dictionary<string, DLCMetadata> Metadata { get; } = new();
        public Dictionary<string, DLCMetadata> Cached { get; } = new();
        public List<string> MetadataAsked { get; } = new();
        /// <summary>
        /// Keeps each fetch with its callback in call order; the downloads stay open until Finish
        /// invokes the callback.
        /// </summary>
        public List<(FakeRequest request, Action<AssetPackage> done)> Started { get; } = new();

        public IDLCRequest Fetch(string dlcName, string variant, Action<AssetPackage> callback)
        {
            var request = new FakeRequest { DlcName = dlcName, DlcVariant = variant };
            Started.Add((request, callback));
            return request;
        }

        public IDLCRequest Fetch(string dlcName, Action<AssetPackage> callback) => Fetch(dlcName, string.Empty, callback);
        public void DeleteFromCache(string dlcName, string variant, Action callback) => callback?.Invoke();
        public void DeleteFromCache(string dlcName, Action callback) => callback?.Invoke();

        /// <summary>
        /// Calls back before returning, and passes null for a name absent from Metadata, which the
        /// queue reports as NotAvailable.
        /// </summary>
        public void FetchMetadata(string dlcName, string variant, Action<DLCMetadata> callback)
        {
            MetadataAsked.Add(dlcName);
            callback(Metadata.GetValueOrDefault(dlcName));
        }

        public DLCMetadata FetchFromCache(string dlcName, string variant) => Cached.GetValueOrDefault(dlcName);

        /// <summary>
        /// Picks the latest fetch of that name, because one test may run several queues over the
        /// same fake and fetch A twice. Last throws when the name was never fetched, so a test
        /// cannot finish a package before the queue has asked for it.
        /// </summary>
        public void Finish(string name, AssetPackage package) => Started.Last(s => s.request.DlcName == name).done(package);
    }

    private sealed class FakeRequest : IDLCRequest
    {
        public string DlcName { get; set; }
        public string DlcVariant { get; set; }
        public DLCMetadata DlcMetadata { get; set; }
        public float Progress { get; set; }
        public float DownloadedInKb { get; set; }
    }

    /// <summary>
    /// A real package built in memory from one small file; the tests pass it to Finish to mean a
    /// successful download.
    /// </summary>
    private static readonly AssetPackage Package = AssetPackage.Open(
        PackageBuilder.FromFiles("p", new Dictionary<string, byte[]> { ["a.json"] = "{}"u8.ToArray() }).Bytes, null, "p", out _);

    /// <summary>
    /// RawSize is the size in whole kilobytes plus one, so 100 bytes give 1 and 3,000,000 bytes
    /// give 2930. Records share the default id unless a test passes another.
    /// </summary>
    private static DLCMetadata Record(string name, long size, string id = "00000000000000000000000000000001") =>
        new() { DlcName = name, Url = "u", ContentType = "story", ContentId = id, DlcSize = size, RawSize = size / 1024 + 1, Integrity = "1", IntegrityAlgorithm = "crc32" };

    private readonly FakeDlc dlc = new();
    private readonly List<string> log = new();

    /// <summary>
    /// Logs the name and status, with a plus sign when a package was delivered, as in "A:Success+"
    /// or "B:DownloadError".
    /// </summary>
    private RequestCallback Note(string name) => (package, status, request) => log.Add(name + ":" + status + (package == null ? "" : "+"));

    private DLCDownloader Queue(params (string name, bool mandatory)[] requests)
    {
        var queue = new DLCDownloader(dlc) { OnCompleteDownload = () => log.Add("complete"), OnFailedDownload = () => log.Add("failed") };
        foreach (var (name, mandatory) in requests)
        {
            queue.EnqueueRequest(name, string.Empty, mandatory, Note(name));
        }

        return queue;
    }

    /// <summary>
    /// Pins the numeric value of each status as well as its text key, so reordering the enum fails
    /// here. The key must also appear in each JSON table of the general localization folder.
    /// </summary>
    [Theory]
    [InlineData(DLCDownloaderStatus.Stalled, 0, "loading_text")]
    [InlineData(DLCDownloaderStatus.FetchingUpdates, 1, "loading_searching_dlc_text")]
    [InlineData(DLCDownloaderStatus.Downloading, 2, "loading_dlc_text")]
    [InlineData(DLCDownloaderStatus.Loading, 3, "loading_text")]
    [InlineData(DLCDownloaderStatus.Failed, 4, "loading_text")]
    [InlineData(DLCDownloaderStatus.Done, 5, "loading_text")]
    public void EveryStatusHasItsValueAndATranslatedKey(DLCDownloaderStatus status, int value, string key)
    {
        Assert.Equal(value, (int)status);
        Assert.Equal(key, StatusLocaleKey(status));
        string[] tables = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "Localization", "general"), "*.json");
        // Assert.All passes on an empty list, so the number of tables is checked first.
        Assert.True(tables.Length >= 4);
        Assert.All(tables, table => Assert.Contains("\"" + key + "\"", File.ReadAllText(table)));
    }

    [Fact]
    public void ProgressCountsKilobytesOfFinishedAndCurrentPackagesAgainstTheirBytes()
    {
        dlc.Metadata["A"] = Record("A", 3_000_000);
        dlc.Metadata["B"] = Record("B", 3_000_000);
        DLCDownloader queue = Queue(("A", true), ("B", true));
        Assert.Equal(DLCDownloaderStatus.Stalled, queue.CurrentStatus);
        queue.StartRequests();
        Assert.Equal(DLCDownloaderStatus.Downloading, queue.CurrentStatus);
        Assert.Equal("loading_dlc_text", queue.DLCDownloaderStatusLocale);

        dlc.Started[0].request.DownloadedInKb = 2929.6875f;
        dlc.Finish("A", Package);
        dlc.Started[1].request.DownloadedInKb = 1000f;
        // Each package is 3,000,000 / 1024 = 2929.6875 KB. With A finished and 1000 KB of B
        // received, progress is 3929.6875 / 5859.375 = 0.6707. Dividing by RawSize, which is
        // rounded, would lose this precision.
        Assert.Equal(0.6707, queue.Progress, 4);

        // A package whose version is already cached loads: the bar reads 0 meanwhile.
        dlc.Metadata["C"] = Record("C", 10);
        // The cached record equals the fresh metadata in each field, so the queue goes to Loading
        // instead of Downloading.
        dlc.Cached["C"] = Record("C", 10);
        DLCDownloader cached = Queue(("C", true));
        cached.StartRequests();
        Assert.Equal(DLCDownloaderStatus.Loading, cached.CurrentStatus);
        Assert.Equal(0f, cached.Progress);
    }

    [Fact]
    public void AFailedOptionalPackageIsSkippedAndTheQueueIsDoneOnlyWithEveryMandatoryPackage()
    {
        foreach (string name in new[] { "A", "B", "C" })
        {
            dlc.Metadata[name] = Record(name, 100);
        }

        DLCDownloader queue = Queue(("A", true), ("B", false), ("C", true));
        queue.StartRequests();
        dlc.Finish("A", Package);
        // B is optional, so its failure reaches its own callback but not the queue's failed
        // callback, and the queue moves on to C.
        dlc.Finish("B", null);
        Assert.Equal(DLCDownloaderStatus.Downloading, queue.CurrentStatus);
        Assert.Equal(new[] { "A", "B", "C" }, dlc.Started.Select(s => s.request.DlcName));
        dlc.Finish("C", Package);

        // The last package's completion comes before its own callback.
        Assert.Equal(new[] { "A:Success+", "B:DownloadError", "complete", "C:Success+" }, log);
        Assert.Equal(DLCDownloaderStatus.Done, queue.CurrentStatus);
        // Progress reaches 1 although B was never delivered.
        Assert.Equal(1f, queue.Progress);

        // A mandatory package that fails to download leaves the queue failed, and the rest is not attempted.
        log.Clear();
        DLCDownloader failing = Queue(("A", true), ("C", true));
        failing.StartRequests();
        dlc.Finish("A", null);
        Assert.Equal(DLCDownloaderStatus.Failed, failing.CurrentStatus);
        // The queue's failed callback runs before the package's own, the same order as on
        // completion. Both A, which failed, and C, which was not tried, remain pending for a
        // retry.
        Assert.Equal(new[] { "failed", "A:DownloadError" }, log);
        Assert.Equal(new[] { "A", "C" }, failing.PendingMandatory.Select(r => r.Name));
    }

    [Fact]
    public void AMissingMandatoryPackageStopsTheCheckAndARetryChecksOnlyTheMandatoryOnesAgain()
    {
        dlc.Metadata["A"] = Record("A", 100);
        dlc.Metadata["O"] = Record("O", 100);
        DLCDownloader queue = Queue(("A", true), ("O", false), ("M", true), ("Z", true));
        queue.StartRequests();
        // M is mandatory and has no metadata, so the check stops there and Z is not asked about.
        // Nothing is fetched, even though A and O were found. Here the package callback comes
        // before the failed callback, the reverse of a failed download.
        Assert.Equal(new[] { "A", "O", "M" }, dlc.MetadataAsked);
        Assert.Equal(new[] { "M:NotAvailable", "failed" }, log);
        Assert.Equal(DLCDownloaderStatus.Failed, queue.CurrentStatus);
        Assert.Empty(dlc.Started);

        dlc.MetadataAsked.Clear();
        log.Clear();
        dlc.Metadata["M"] = Record("M", 100);
        dlc.Metadata["Z"] = Record("Z", 100);
        queue.RetryMandatoryDownloads();
        // The retry leaves out the optional O and asks about A again, although its metadata was
        // found the first time.
        Assert.Equal(new[] { "A", "M", "Z" }, dlc.MetadataAsked);
        foreach (string name in new[] { "A", "M", "Z" })
        {
            dlc.Finish(name, Package);
        }

        Assert.Equal(DLCDownloaderStatus.Done, queue.CurrentStatus);
        Assert.Equal(new[] { "A:Success+", "M:Success+", "complete", "Z:Success+" }, log);

        log.Clear();
        // A queue without requests has nothing to wait for: it goes straight to Done and still
        // reports completion once.
        DLCDownloader empty = Queue();
        empty.StartRequests();
        Assert.Equal(DLCDownloaderStatus.Done, empty.CurrentStatus);
        Assert.Equal(new[] { "complete" }, log);
    }
}
