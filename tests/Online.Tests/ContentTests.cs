/*
 * Downloads content packages end to end, from a local game-services server through `DLCManager`
 * into an on-disk cache, and checks what is loaded, stored and reported. Tests put a zip and its
 * JSON record in the content folder, fetch by name, and step the engine until the request is done.
 * State is shared through the fixture's `Root`, `DataDir` and `Server`, so a second manager over
 * the same `DataDir` behaves like a restarted game. `MemoryTransport` replaces only the package
 * bytes; the record still comes from the server, so publishing has to come before fetching.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Engine.Packages;
using Lumaris.Framework;
using Lumaris.GameServices;
using Lumaris.Services.Analytics;

namespace Lumaris.Online.Tests;

/// <summary>The installation login, as the content manager asks for it before its first server fetch.</summary>
internal sealed class InstallationLogin : IQZLogin
{
    private readonly IAuthProvider auth;

    public InstallationLogin(IAuthProvider auth)
    {
        this.auth = auth;
    }

    /// <summary>
    /// Counts attempts, not successes: it goes up before the outcome is known.
    /// </summary>
    public int Logins { get; private set; }
    public QZLoginUser LoggedUser => null;
    public IAppleSignIn AppleSignIn => null;
    /// <summary>
    /// Keeps no flag of its own: the login counts as done once the auth provider has a game user
    /// id.
    /// </summary>
    public bool IsLoggedIn => !string.IsNullOrEmpty(auth.GetGameUserId());
    /// <summary>
    /// Subscribers are dropped by the empty accessors, so a login result is delivered only through
    /// the callback given to `Login`.
    /// </summary>
    public event IQZLoginResult OnLogin { add { } remove { } }
    public event IQZLoginResult OnLogout { add { } remove { } }

    public void Login(IQZLoginResult callback, Providers provider)
    {
        Logins++;
        // The continuation also runs when the login task faults or is cancelled, so the callback
        // hears `false` then rather than nothing.
        auth.LoginWithInstallation().ContinueWith(t => callback(t.IsCompletedSuccessfully, string.Empty, provider));
    }

    public void Logout(IQZLoginResult callback, Providers provider) => callback?.Invoke(false, string.Empty, provider);
    public bool IsLoggedIntoSocial() => false;
    public bool IsLoggedInto(Providers provider) => provider == Providers.Firebase && IsLoggedIn;
    public bool CanLoginInto(Providers provider) => provider == Providers.Firebase;
}

/// <summary>Package bytes from memory, with the faults of a real network: a stall, a cut mid-body.</summary>
internal sealed class MemoryTransport : IPackageTransport
{
    public byte[] Bytes { get; set; }
    public bool Stall { get; set; }
    /// <summary>
    /// A negative value means no cut. Zero is a real cut, before the first byte. `Stall` wins when
    /// both are set.
    /// </summary>
    public int CutAfter { get; set; } = -1;
    public int Calls { get; private set; }

    /// <summary>
    /// Announces the full `Bytes.Length` with status 200 even for a stalled or cut body, so the
    /// reader is promised more than it gets. `Bytes` must be set before the first call.
    /// </summary>
    public Task<PackageResponse> GetAsync(Uri address, IReadOnlyDictionary<string, string> headers, CancellationToken cancel)
    {
        Calls++;
        Stream body = Stall ? new StallingStream(cancel) : CutAfter >= 0 ? new CutStream(Bytes, CutAfter) : new MemoryStream(Bytes);
        return Task.FromResult(new PackageResponse(200, "OK", Bytes.Length, body));
    }

    private sealed class StallingStream(CancellationToken cancel) : MemoryStream
    {
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken token = default)
        {
            // The endless delay ends only by cancellation of either token, which throws, so a read
            // never reports end of stream.
            await Task.Delay(Timeout.Infinite, CancellationTokenSource.CreateLinkedTokenSource(cancel, token).Token);
            return 0;
        }
    }

    /// <summary>
    /// Holds just the first `cut` bytes. Where a plain stream would return 0 at the end, this one
    /// throws, so the reader sees a broken connection and not a short but complete body.
    /// </summary>
    private sealed class CutStream(byte[] bytes, int cut) : MemoryStream(bytes[..cut])
    {
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken token = default)
        {
            int n = await base.ReadAsync(buffer, token);
            return n > 0 ? n : throw new IOException("connection reset");
        }
    }
}

public class ContentTests : OnlineFixture
{
    private readonly AnalyticsRecorder analytics = new();
    /// <summary>
    /// The store's own subfolder; it matches the "google/" prefix that `Publish` puts in each
    /// record's `Url`.
    /// </summary>
    private readonly string content;

    public ContentTests()
    {
        content = Path.Combine(Root, "content", "google");
        Directory.CreateDirectory(content);
    }

    /// <summary>
    /// Builds a manager with its own auth and login but, by default, the same cache folder under
    /// `DataDir`. Packages stored by an earlier manager are therefore visible to the next one.
    /// </summary>
    private DLCManager NewManager(PackageCache cache = null)
    {
        var auth = new QZAuth();
        auth.Initialize();
        return new DLCManager(QZObjectSerializer.Instance, new DLCAnalytics(analytics))
        {
            Auth = auth,
            Login = new InstallationLogin(auth),
            Cache = cache ?? new PackageCache(Path.Combine(DataDir, "PackageCache")),
        };
    }

    /// <summary>Publishes a package on the stand-in the way the packaging tool lays it out; gives its record.</summary>
    private DLCMetadata Publish(string name, string text, Action<DLCMetadata> spoil = null)
    {
        BuiltPackage built = PackageBuilder.FromFiles(name, new Dictionary<string, byte[]> { ["Config.json"] = Encoding.UTF8.GetBytes(text) });
        File.WriteAllBytes(Path.Combine(content, name + ".zip"), built.Bytes);
        var record = new DLCMetadata
        {
            DlcName = name, Url = "google/" + name + ".zip", ContentType = "story", ContentId = built.ContentId.ToString(),
            DlcSize = built.Size, RawSize = built.RawSizeKb, Integrity = built.Crc.ToString(CultureInfo.InvariantCulture), IntegrityAlgorithm = "crc32",
        };
        // Runs after the zip is written and before the record is, so a test can make the record
        // disagree with an intact package.
        spoil?.Invoke(record);
        File.WriteAllText(Path.Combine(content, name + ".json"), JsonSerializer.Serialize(record));
        return record;
    }

    /// <summary>
    /// Drives one fetch to its end. The package stays null when the fetch fails, and the request is
    /// returned too so that a test can see why.
    /// </summary>
    private (AssetPackage package, DLCRequest request) Get(DLCManager dlc, string name)
    {
        AssetPackage got = null;
        var request = (DLCRequest)dlc.Fetch(name, p => got = p);
        StepUntil(() => request.IsDone);
        return (got, request);
    }

    private string CacheRecordFile(string name) => Path.Combine(DataDir, "google", name + ".json");

    /// <summary>
    /// The cases sit on both sides of the rounding point: 12 / 25 = 0.48 gives 0, 13 / 25 = 0.52
    /// gives 1, 37 / 25 = 1.48 gives 1 and 38 / 25 = 1.52 gives 2. The result is the nearest whole
    /// second, not the floor or the ceiling.
    /// </summary>
    [Theory]
    [InlineData(1000, 40)]
    [InlineData(12, 0)]
    [InlineData(13, 1)]
    [InlineData(37, 1)]
    [InlineData(38, 2)]
    public void TheDownloadTimeOutIsOneSecondPer25Kilobytes(long rawSizeKb, int seconds) =>
        Assert.Equal(seconds, DLCRequest.TimeoutSeconds(rawSizeKb));

    [Fact]
    public void AShippedChapterIsFetchedFromTheStandInCachedAndThenLoadedOffline()
    {
        foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "DLC", "google")))
        {
            File.Copy(file, Path.Combine(content, Path.GetFileName(file)));
        }

        DLCManager dlc = NewManager();
        var login = (InstallationLogin)dlc.Login;
        var (package, request) = Get(dlc, "ch01");
        Assert.NotNull(package);
        Assert.NotNull(package.Load<object>("ChapterDLCConfig"));
        // One login covers both the record request and the file request that follows it.
        Assert.Equal(1, login.Logins);
        Assert.False(request.Download.FromCache);
        ReceivedRequest asked = Server.ReceivedOn(Routes.DlcDownload).Single();
        Assert.Equal("/dlc/v1/dlcs/ch01/download?store=google&scale-suffix=default", asked.PathAndQuery);
        Assert.NotEmpty(asked.Header("x-quazel-game-user-id-token"));
        // This is the header the client sent with its file request, not the type of the answer.
        Assert.Equal("application/octet-stream", Server.ReceivedOn(Routes.DlcFile).Single().Header("Content-Type"));
        Assert.True(File.Exists(CacheRecordFile("ch01")));
        Assert.Equal(1f, request.Progress);
        Assert.Equal(request.DlcMetadata.DlcSize / 1024f, request.DownloadedInKb, 2);
        Assert.Single(analytics.Named(DLCAnalytics.CONTENT_DOWNLOAD_EVENT));

        // No server at all: the cache record and the stored version load the chapter, nothing is downloaded.
        GameServicesEndpoints.UseServer("http://127.0.0.1:9");
        // Cleared after the first fetch, so the empty list below proves that the second one sent
        // nothing to this server.
        Server.ClearReceived();
        var (offline, again) = Get(NewManager(), "ch01");
        Assert.NotNull(offline);
        Assert.True(again.Download.FromCache);
        Assert.Empty(Server.Received);
        Assert.Equal(package.Load<string>("ChapterDLCConfig"), offline.Load<string>("ChapterDLCConfig"));
    }

    private static (DateTime start, DateTime end) Window(AssetPackage package)
    {
        using JsonDocument config = JsonDocument.Parse(package.Load<string>("EventConfig.asset"));
        // The text carries no zone, so the parsed value is only marked as UTC, without shifting
        // the hours. Comparing `DateTime` values ignores their kind, which is why both sides must
        // already be in UTC.
        DateTime Read(string member) => DateTime.SpecifyKind(DateTime.ParseExact(config.RootElement.GetProperty(member).GetString(),
            "dd/MM/yyyy HH:mm", CultureInfo.InvariantCulture), DateTimeKind.Utc);
        return (Read("startDateUTC"), Read("endDateUTC"));
    }

    [Fact]
    public void TheShippedEventsAreServedOnTheCurrentWeekAndTheNextOneAndANewWeekIsANewVersion()
    {
        foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "DLC", "google")))
        {
            File.Copy(file, Path.Combine(content, Path.GetFileName(file)));
        }

        DateTime now = DateTime.UtcNow;
        DLCManager dlc = NewManager();
        AssetPackage coral = Get(dlc, "ev_coral").package;
        AssetPackage storm = Get(dlc, "ev_storm").package;
        Assert.NotNull(coral);
        Assert.NotNull(storm);
        var (coralStart, coralEnd) = Window(coral);
        var (stormStart, stormEnd) = Window(storm);
        // The window is half open: the start instant belongs to it and the end instant does not.
        // That lets the next event start exactly at this one's end without an overlap or a gap.
        Assert.True(coralStart <= now && now < coralEnd, $"the coral event (higher priority) runs now: {coralStart:u} .. {coralEnd:u}");
        Assert.Equal(DayOfWeek.Monday, coralStart.DayOfWeek);
        Assert.Equal(TimeSpan.FromDays(7), coralEnd - coralStart);
        Assert.Equal(coralEnd, stormStart);
        Assert.Equal(TimeSpan.FromDays(7), stormEnd - stormStart);
        string thisWeek = dlc.FetchFromCache("ev_coral", "").ContentId;

        // A week later the same stand-in content is a new version, one week on; the chapters are served as they are.
        string chapterId = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "ch01.json"))).RootElement.GetProperty("content_id").GetString();
        // A second server over the same content folder; its clock is fixed at the captured `now`
        // plus seven days, so the expected windows below are exact.
        using var later = GameServicesServer.Start(new GameServicesOptions
        {
            DataDirectory = Path.Combine(Root, "server"), ContentDirectory = Path.Combine(Root, "content"), UtcNow = () => now.AddDays(7),
        });
        GameServicesEndpoints.UseServer(later.Origin);
        // The new manager still finds last week's package in the shared cache folder, so the fetch
        // has to prefer the new version over the stored one.
        dlc = NewManager();
        AssetPackage next = Get(dlc, "ev_coral").package;
        Assert.NotNull(next);
        Assert.Equal((coralStart.AddDays(7), coralEnd.AddDays(7)), Window(next));
        Assert.NotEqual(thisWeek, dlc.FetchFromCache("ev_coral", "").ContentId);
        Assert.NotNull(Get(dlc, "ch01").package);
        // The id equals the one in the published file, so the server passed the chapter's record
        // through without giving it a new version.
        Assert.Equal(chapterId, dlc.FetchFromCache("ch01", "").ContentId);
    }

    [Fact]
    public void ANewVersionDiscardsTheOldOnceAndAFailedDownloadKeepsTheOldRecord()
    {
        DLCManager dlc = NewManager();
        DLCMetadata v1 = Publish("ev", "{\"v\": 1}");
        Assert.NotNull(Get(dlc, "ev").package);
        Assert.True(v1.TryGetVersion(out ContentHash version1));
        // A stored package is looked up by its address and version together, so two versions under
        // one address are told apart.
        Assert.True(dlc.Cache.Has(dlc.FetchFromCache("ev", "").Url, version1));

        DLCMetadata v2 = Publish("ev", "{\"v\": 2}");
        Assert.Contains("2", Get(dlc, "ev").package.Load<string>("Config"));
        // The count belongs to this manager and accumulates, so it must still be 1 after the
        // repeat fetch further down.
        Assert.Equal(1, dlc.Discards);
        Assert.Equal(v2.ContentId, dlc.FetchFromCache("ev", "").ContentId);
        Assert.False(dlc.Cache.Has(dlc.FetchFromCache("ev", "").Url, version1));

        // The same version again: no discard, the record is written again.
        Assert.NotNull(Get(dlc, "ev").package);
        Assert.Equal(1, dlc.Discards);

        // Version 3 fails on its way (the file route errs): the record and the stored copy of version 2 stay.
        Publish("ev", "{\"v\": 3}");
        // Only the file route fails. The client still receives the record of version 3, which
        // shows that a new record alone must not replace the stored one.
        Server.Faults.Set(Routes.DlcFile, FaultKind.ServerError);
        var (failed, request) = Get(dlc, "ev");
        Assert.Null(failed);
        Assert.Equal(500, request.Download.ResponseCode);
        Assert.Equal(v2.ContentId, dlc.FetchFromCache("ev", "").ContentId);
        Assert.Single(analytics.Named(DLCAnalytics.CONTENT_ERROR_EVENT));
        Server.Faults.ClearAll();
        GameServicesEndpoints.UseServer("http://127.0.0.1:9");
        // A fresh manager without a server can only use what is on disk, so this shows that record
        // and package of version 2 still fit together.
        Assert.Contains("2", Get(NewManager(), "ev").package.Load<string>("Config"));
    }

    [Fact]
    public void ACrcMismatchOnDownloadIsRefusedAndNothingIsStored()
    {
        DLCManager dlc = NewManager();
        // The zip is intact; only the recorded checksum is changed, so the mismatch can be found
        // only after the bytes have arrived.
        DLCMetadata record = Publish("bad", "{}", r => r.Integrity = "12345");
        var (package, request) = Get(dlc, "bad");
        Assert.Null(package);
        Assert.Contains("CRC mismatch", request.Download.Error);
        Assert.False(File.Exists(CacheRecordFile("bad")));
        Assert.Empty(Directory.GetFiles(dlc.Cache.Root, "*", SearchOption.AllDirectories));

        // An integrity text that is not a CRC never starts a download.
        Publish("worse", "{}", r => r.Integrity = "not-a-number");
        var (none, refused) = Get(dlc, "worse");
        Assert.Null(none);
        // No download object exists, so the refusal came while the record was read and not after a
        // transfer.
        Assert.Null(refused.Download);
        Assert.NotNull(record);
    }

    [Fact]
    public void ADownloadCutMidwayLeavesTheStoredVersionAndNoPartialFile()
    {
        var transport = new MemoryTransport();
        var cache = new PackageCache(Path.Combine(DataDir, "PackageCache"), transport);
        DLCManager dlc = NewManager(cache);
        Publish("ev", "{\"v\": 1}");
        // The transport does not follow `Publish`. Its bytes are read again after each publish, as
        // they have to match the checksum in the record that the server hands out.
        transport.Bytes = File.ReadAllBytes(Path.Combine(content, "ev.zip"));
        Assert.NotNull(Get(dlc, "ev").package);

        DLCMetadata v2 = Publish("ev", "{\"v\": 2, \"padding\": \"" + new string('x', 5000) + "\"}");
        transport.Bytes = File.ReadAllBytes(Path.Combine(content, "ev.zip"));
        // Half the zip arrives before the error, so some bytes have been delivered by the time the
        // transfer breaks.
        transport.CutAfter = transport.Bytes.Length / 2;
        var (cut, request) = Get(dlc, "ev");
        Assert.Null(cut);
        Assert.Contains("connection reset", request.Download.Error);
        Assert.Empty(Directory.GetFiles(cache.Root, "*" + PackageCache.PARTIAL, SearchOption.AllDirectories));
        Assert.NotEqual(v2.ContentId, dlc.FetchFromCache("ev", "").ContentId);
        // Exactly one stored package remains, that of version 1: the broken download neither
        // removed it nor added a second.
        Assert.Single(Directory.GetFiles(cache.Root, "*" + PackageCache.EXTENSION, SearchOption.AllDirectories));
    }

    [Fact]
    public void ADownloadThatNeverMovesIsAbortedAtTheSecondWatchdogCheck()
    {
        var transport = new MemoryTransport { Stall = true };
        DLCManager dlc = NewManager(new PackageCache(Path.Combine(DataDir, "PackageCache"), transport));
        // By the rule of one second per 25 KB this size allows 100,000 / 25 = 4000 seconds, so the
        // ordinary time-out cannot be what ends the download.
        Publish("slow", "{}", r => r.RawSize = 100_000);
        // The content is never read; only the length is used, as the announced size.
        transport.Bytes = new byte[1000];
        AssetPackage got = null;
        var request = (DLCRequest)dlc.Fetch("slow", p => got = p);
        // The clock starts once the download exists, so time spent fetching the record is not
        // counted.
        StepUntil(() => request.Download != null);
        float start = GameTime.RealTimeSinceStartup;
        // Half a second per frame until the watchdog gives up on the download; its completion then comes from the
        // download's worker, so it is awaited in wall time with short frames (a loaded machine may take a while).
        Assert.True(Engine.StepUntil(() => request.Download.AbortRequested, 100, 0.5f), "the stalled download was never aborted");
        float abortedAt = GameTime.RealTimeSinceStartup - start;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!request.IsDone && wall.Elapsed.TotalSeconds < 10)
        {
            Engine.Step(0.001f);
            Thread.Sleep(2);
        }

        Assert.True(request.IsDone, "the aborted download never completed");
        // Measured in game time, which moves by 0.5 seconds a frame, so the range leaves room for
        // a frame or two around 20 seconds.
        Assert.InRange(abortedAt, 19.5f, 21f);
        Assert.Null(got);
        Assert.Equal(0f, request.LastEvaluatedProgress);
        List<AnalyticsParameter> download = analytics.Named(DLCAnalytics.CONTENT_DOWNLOAD_EVENT).Single();
        // `Equals` on boxed values also compares the type, so the parameter has to be a double; a
        // float zero would not match.
        Assert.Contains(download, p => p.parameterKey == "last_progress" && Equals(p.parameterValue, 0.0));
    }
}
