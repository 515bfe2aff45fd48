/*
 * Runs HomeInitializationManager on a headless engine with a scripted content manager, a recording
 * event manager and a real progress bar. A test first sets the player's chapter, the event names
 * and the scripted failures, then calls Start and steps the engine until the finish callback
 * writes finishedAt or a retry popup appears. The recorded lists then tell what was asked for,
 * fetched and loaded, in order. Preferences, screens and the event service are static, so the
 * constructor installs them for each test, and Dispose uninstalls the screens and releases the
 * database.
 */
using Lumaris.Engine;
using Lumaris.Engine.Packages;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Tests.Support;
using Lumaris.Town;
using Xunit;

namespace Lumaris.Tests.Town;

/// <summary>
/// The home start-up over a content manager the test scripts: which packages are asked for, in which order, what
/// a failure shows, what a retry asks again, and when the finish (map rebuild, entry animations) runs.
/// </summary>
public sealed class HomeInitializationTests : IDisposable
{
    /// <summary>A content manager answering on the next main-thread turn, as the real one does.</summary>
    private sealed class ScriptedDlc : IDLCManager
    {
        /// <summary>
        /// Names listed here get a null metadata record, so they fail before any download is tried.
        /// </summary>
        public HashSet<string> Missing { get; } = new();
        /// <summary>
        /// Names listed here have metadata but their download delivers null, which is the later of
        /// the two ways to fail.
        /// </summary>
        public HashSet<string> BrokenDownloads { get; } = new();
        public List<string> MetadataAsked { get; } = new();
        public List<string> Fetched { get; } = new();

        public IDLCRequest Fetch(string dlcName, string variant, Action<AssetPackage> callback)
        {
            Fetched.Add(dlcName);
            var request = new Request { DlcName = dlcName, DlcVariant = variant };
            // Decided when the call is made, not when the answer is delivered, so clearing the set
            // affects only later fetches; the retry test depends on this.
            bool broken = BrokenDownloads.Contains(dlcName);
            // Posting lets the caller receive its request object before the callback runs; calling
            // back directly would reverse that order.
            MainThread.Post(() => callback(broken ? null : PackageNamed(dlcName)));
            return request;
        }

        public IDLCRequest Fetch(string dlcName, Action<AssetPackage> callback) => Fetch(dlcName, string.Empty, callback);
        public void DeleteFromCache(string dlcName, string variant, Action callback) => callback?.Invoke();
        public void DeleteFromCache(string dlcName, Action callback) => callback?.Invoke();

        public void FetchMetadata(string dlcName, string variant, Action<DLCMetadata> callback)
        {
            MetadataAsked.Add(dlcName);
            DLCMetadata record = Missing.Contains(dlcName) ? null : new DLCMetadata { DlcName = dlcName, Url = "u", ContentId = "1", DlcSize = 2048 };
            MainThread.Post(() => callback(record));
        }

        public DLCMetadata FetchFromCache(string dlcName, string variant) => null;
    }

    private sealed class Request : IDLCRequest
    {
        public string DlcName { get; set; }
        public string DlcVariant { get; set; }
        public DLCMetadata DlcMetadata { get; set; }
        public float Progress { get; set; }
        public float DownloadedInKb { get; set; }
    }

    private sealed class RecordingEvents : ISpecialEventsManager
    {
        public List<string> Loaded { get; } = new();

        public void LoadDLCEvent(AssetPackage package) => Loaded.Add(package.Name);
    }

    /// <summary>
    /// Builds a real package in memory holding one empty JSON object, so loading code gets
    /// something it can open, and the name can be compared afterwards.
    /// </summary>
    private static AssetPackage PackageNamed(string name) =>
        AssetPackage.Open(PackageBuilder.FromFiles(name, new Dictionary<string, byte[]> { ["a.json"] = "{}"u8.ToArray() }).Bytes, null, name, out _);

    private readonly HeadlessEngine engine;
    private readonly string dataDir;
    private readonly ScriptedDlc dlc = new();
    private readonly RecordingEvents events = new();
    private readonly List<float> rebuilds = new();
    private readonly List<string> eventNames = new();
    private StoryDLCManager story;
    private InitializationProgressBar bar;
    /// <summary>
    /// Negative means not finished yet; tests wait for a value of zero or more.
    /// </summary>
    private float finishedAt = -1f;

    public HomeInitializationTests()
    {
        engine = HeadlessEngine.CreateWithTempData(out dataDir, new EngineOptions { EchoConsole = false });
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        TestScreens.Install(animatePopups: false);
        // The value is discarded: the read is there for its effect, ahead of the next line's use
        // of ScreenManager.instance.
        _ = TestScreens.Manager;
        HomeScreen.RegisterPopups(ScreenManager.instance);
        HomeServices.SpecialEvents = events;
    }

    public void Dispose()
    {
        TestScreens.Uninstall();
        // Comes before the folder is deleted, because a database file that is still open can block
        // the deletion on some systems.
        LibraryDatabase.Release();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The home screen's start: the bar at the loader's 0.75, then its 1.5-second fill to 1.0 and the manager.</summary>
    private HomeInitializationManager Start(StoryDLCConfig index)
    {
        story = new StoryDLCManager(index);
        bar = InitializationProgressBar.Instance;
        engine.StepFrames(2);
        bar.InitializationProgress = MainSceneLoader.LOADER_PROGRESS;
        // Five seconds of frames let the bar settle at the loader's value before the manager
        // exists, so the fill to 1 below is the one that the manager sees.
        engine.StepSeconds(5f, 1f / 60f);
        var manager = new HomeInitializationManager(() => finishedAt = GameTime.RealTimeSinceStartup, dlc, story, bar,
            () => new DLCRemoteConfig { parallelEvents = eventNames }, packages =>
            {
                // Notes when the map rebuild was asked for, so tests can count rebuilds and
                // compare the time with the finish.
                rebuilds.Add(GameTime.RealTimeSinceStartup);
                return false;
            });
        // The duration is set before the target, so that the fill started by the next line uses
        // it.
        bar.InitializationBarDurationAnimation = HomeFlowController.START_FILL_SECONDS;
        bar.InitializationProgress = 1f;
        return manager;
    }

    private static StoryDLCConfig Index(string[] local, params (int chapter, string name)[] chapters) => new()
    {
        LocalPackages = local.Select(n => new ChapterDLCEntry { DLCName = n }).ToList(),
        ChapterDLCs = chapters.Select(c => new ChapterDLCEntry { Chapter = c.chapter, DLCName = c.name }).ToList(),
    };

    private static List<T> All<T>() where T : class
    {
        var found = new List<T>();
        SceneObject.FindAll(found);
        return found;
    }

    /// <summary>
    /// A closed popup object may still be found, so only those that are not destroyed and are
    /// showing count.
    /// </summary>
    private int RetryPopups() => All<DLCConnectionErrorPopup>().Count(p => !p.IsDestroyed && p.IsShowing);

    [Fact]
    public void WithNothingToFetchTheQueueIsDoneAtTheFirstPollAndTheFinishFollowsTheFullBarByATenthOfASecond()
    {
        // The index lists chapter 1, but this test does not move the player to it, so no package
        // is due and the metadata list stays empty.
        HomeInitializationManager home = Start(Index(Array.Empty<string>(), (1, "ch01")));
        float filledAt = -1f;
        // Keeps the time of the first completion only; later ones leave the value as it is.
        bar.OnComplete += () => filledAt = filledAt < 0 ? GameTime.RealTimeSinceStartup : filledAt;

        Assert.True(engine.StepUntil(() => finishedAt >= 0, 60 * 5));

        Assert.True(home.Started);
        Assert.Empty(dlc.MetadataAsked);
        Assert.Equal(1f, bar.progressBarUI.ShownValue);
        Assert.Single(rebuilds);
        Assert.InRange(filledAt, 1.4f, 100f);
        // The expected delay is 0.1 seconds; the range leaves room for a frame of about 0.017
        // seconds.
        Assert.InRange(finishedAt - filledAt, 0.09f, 0.13f);
        Assert.Equal(rebuilds[0], finishedAt);
    }

    [Fact]
    public void TheBuiltInChaptersComeFirstThenTheDownloadedOnesUpToThePlayersChapterThenTheEventPackages()
    {
        PlayerStatus.SetCurrentChapter(1);
        // The empty name must be skipped, and ch02 in the index lies beyond the player's chapter
        // 1, so neither appears among the names asked for.
        eventNames.AddRange(new[] { "ev_spring", "" });
        Start(Index(new[] { "ch00" }, (1, "ch01"), (2, "ch02")));

        Assert.True(engine.StepUntil(() => finishedAt >= 0, 60 * 5));

        Assert.Equal(new[] { "ch00", "ch01", "ev_spring" }, dlc.MetadataAsked);
        Assert.Equal(new[] { "ch00", "ch01" }, story.LoadedDLCs.Select(p => p.GetPackageName()));
        Assert.Equal(new[] { "ev_spring" }, events.Loaded);
        Assert.Equal(0, RetryPopups());
    }

    [Fact]
    public void AMandatoryFailureShowsOneRetryPopupWhoseBackKeyQuitsAndWhoseRetryAsksOnlyTheStoryAgain()
    {
        PlayerStatus.SetCurrentChapter(1);
        eventNames.Add("ev_spring");
        dlc.BrokenDownloads.Add("ch01");
        HomeInitializationManager home = Start(Index(Array.Empty<string>(), (1, "ch01")));

        Assert.True(engine.StepUntil(() => RetryPopups() == 1, 60 * 5));
        engine.StepFrames(3);
        // A poll while the popup is up shows no second one and pushes no second back-key action.
        int backActions = QZBackKeyManager.Context.Count;
        // Polls by hand while the popup is open, the case in which a second popup or a second quit
        // action could pile up.
        home.statusHandler.SetProgressBarStatus();
        engine.StepFrames(2);
        Assert.Equal(1, RetryPopups());
        Assert.Equal(backActions, QZBackKeyManager.Context.Count);
        // No timer is left running while the player decides, so polling resumes only through the
        // retry.
        Assert.Null(home.statusHandler.ProgressBarUpdateTimer);
        Assert.Equal(-1f, finishedAt);
        Assert.True(QZBackKeyManager.Context.IsOnTop(AppManager.QuitApp));

        // Retry: the story package is checked and fetched again, the event package is not.
        dlc.BrokenDownloads.Clear();
        DLCConnectionErrorPopup popup = All<DLCConnectionErrorPopup>().Single(p => p.IsShowing);
        popup.Transform.Find(DLCConnectionErrorPopup.RETRY_BUTTON).SceneObject.GetComponent<Lumaris.Engine.UI.Button>().Click();
        Assert.True(engine.StepUntil(() => finishedAt >= 0, 60 * 5));

        // The list covers both rounds: ch01 and ev_spring at first, then ch01 alone after the
        // retry.
        Assert.Equal(new[] { "ch01", "ev_spring", "ch01" }, dlc.MetadataAsked);
        // The event package was checked but does not reach a download in either round, which is
        // why no event is loaded below even though the home finishes.
        Assert.Equal(new[] { "ch01", "ch01" }, dlc.Fetched);
        Assert.Empty(events.Loaded);
        Assert.Equal(new[] { "ch01" }, story.LoadedDLCs.Select(p => p.GetPackageName()));
        Assert.Equal(0, RetryPopups());
        // The quit action must leave the back-key stack with the popup, or a later back press at
        // home would end the game without asking.
        Assert.False(QZBackKeyManager.Context.Contains(AppManager.QuitApp));
    }

    [Fact]
    public void TheBackKeyOnTheRetryPopupQuitsTheGame()
    {
        PlayerStatus.SetCurrentChapter(1);
        // Fails at the metadata check instead of the download, and leads to the same retry popup.
        dlc.Missing.Add("ch01");
        Start(Index(Array.Empty<string>(), (1, "ch01")));
        Assert.True(engine.StepUntil(() => RetryPopups() == 1, 60 * 5));
        engine.StepFrames(3);

        QZBackKeyManager.HandleBackKey();

        Assert.True(EngineHost.QuitRequested);
    }

    [Fact]
    public void AnEventPackageThatFailsShowsTheConnectionNoticeAndTheHomeStillFinishes()
    {
        eventNames.Add("ev_spring");
        dlc.BrokenDownloads.Add("ev_spring");
        Start(Index(new[] { "ch00" }));

        Assert.True(engine.StepUntil(() => finishedAt >= 0, 60 * 5));

        // An event package is optional: its failure gives a notice instead of a retry popup, and
        // the built-in chapter is still loaded.
        Assert.NotNull(ScreenManager.instance.GetShownPopup(HomeInitializationManager.EVENT_CONNECTION_ERROR_POPUP_NAME));
        Assert.Empty(events.Loaded);
        Assert.Equal(new[] { "ch00" }, story.LoadedDLCs.Select(p => p.GetPackageName()));
    }

    [Fact]
    public void ASecondFullFillOfTheBarAfterTheDownloadsBeganDoesNotStartThemAgain()
    {
        Start(Index(new[] { "ch00" }));
        Assert.True(engine.StepUntil(() => finishedAt >= 0, 60 * 5));
        Assert.Equal(new[] { "ch00" }, dlc.MetadataAsked);

        // The bar already stands at its full target, so the target is cleared before 1 is set
        // again to get a second fill.
        bar.ClearProgressTarget();
        bar.InitializationBarDurationAnimation = 0.2f;
        bar.InitializationProgress = 1f;
        // One second covers the 0.2-second fill and the tenth of a second after it, enough for a
        // wrongly repeated start to show.
        engine.StepSeconds(1f, 1f / 60f);

        Assert.Equal(new[] { "ch00" }, dlc.MetadataAsked);
        Assert.Single(rebuilds);
    }
}
