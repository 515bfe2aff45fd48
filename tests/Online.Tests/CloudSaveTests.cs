/*
 * Tests when CloudSaveServices uploads, restores or refuses a save, and what it reports to
 * analytics. The constructor wires the services to a store, a recorder and a save manager whose
 * answer to conflicts each test can choose. Conflict tests start from RemoteWithProgressOne, which
 * leaves progress 1 in the store and 2 on the device, so reading "progress" after a sync tells
 * which save won. The counters saves.Asked and store.Calls show whether a refusal came before the
 * player was asked or the store was reached.
 */
using System.Text.Json;
using Lumaris.Framework;
using Lumaris.Game;

namespace Lumaris.Online.Tests;

/// <summary>Cloud save over the in-memory store, with the framework's real save archive and encoder.</summary>
public class CloudSaveTests : OnlineFixture
{
    /// <summary>
    /// The last part must equal the id given to SetUserId in the constructor, or the tests would
    /// look at a different object from the one the services write.
    /// </summary>
    private const string RemotePath = CloudSaveServices.SAVE_FILE_CLOUD_DIRECTORY_PATH + "game-user";

    private sealed class Versions : IFixtureVersionsProvider
    {
        /// <summary>
        /// Settable so that a test can lower it after an upload, which makes the stored save newer
        /// than the running game.
        /// </summary>
        public int GameFixtureVersion { get; set; } = 14;

        public int QZFixtureVersion { get; set; } = 1;
    }

    /// <summary>The game's side with a chosen answer to conflicts (or the game's own manual solver).</summary>
    private sealed class Saves : IGameSaveManager
    {
        /// <summary>
        /// Null until a test sets it, so an unexpected conflict question throws instead of passing
        /// unnoticed.
        /// </summary>
        public Func<Task<CloudSaveConflictResult>> Answer;
        public int Asked;

        public string GetGameInformation() => "";

        public IEnumerable<string> GetFilesPathsToSave() => Array.Empty<string>();

        public Task<CloudSaveConflictResult> ResolveSaveConflict(SaveFile local, SaveFile remote)
        {
            // Counted before the answer is fetched, so a question is recorded even if the answer
            // fails.
            Asked++;
            return Answer();
        }
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the store, the recorded events
    /// and the counters start empty each time.
    /// </summary>
    private readonly InMemoryCloudObjectStore store = new();
    private readonly AnalyticsRecorder analytics = new();
    private readonly Saves saves = new();
    private readonly Versions versions = new();
    private readonly SaveFileEncoder encoder = new();
    private readonly QZSaveArchive archive;
    private readonly CloudSaveServices cloud;

    public CloudSaveTests()
    {
        // The database path given here is what brings "progress" into a save, as the save manager
        // above lists no files.
        archive = new QZSaveArchive(saves, versions, new[] { LibraryDatabase.Instance.DBPath });
        cloud = new CloudSaveServices(saves, CloudStorageFactory.Create(new FixedAccount(), store), archive, encoder, QZObjectSerializer.Instance, analytics);
        // The user id is set but the services stay disabled, so a test has to enable them before
        // an operation can succeed.
        cloud.SetUserId("game-user");
    }

    /// <summary>
    /// Result blocks on an unfinished task, so call this only after Settle has returned for it.
    /// </summary>
    private static T ResultOf<T>(Task<T> promise) => promise.Result;

    /// <summary>
    /// Throws when the event was never recorded, so using it also asserts that the event was sent.
    /// Parameters keep their order, and comparisons with a whole array depend on that.
    /// </summary>
    private List<string> Last(string eventName) => analytics.Named(eventName).Last().Select(p => p.parameterKey + "=" + p.parameterValue).ToList();

    /// <summary>A save of another device: the framework database with progress 1, uploaded; then progress 2 here.</summary>
    private SaveFile RemoteWithProgressOne()
    {
        // The order matters: 1 has to be in the database when the upload takes its copy, and 2 is
        // written only once that upload has settled.
        QZPlayerPrefs.Set("progress", 1);
        cloud.EnableServices();
        Task<SaveFile> upload = cloud.Upload(false);
        Assert.Null(Settle(upload));
        QZPlayerPrefs.Set("progress", 2);
        // Drops the events of the preparing upload, so later checks see only what the operation
        // under test reports.
        analytics.Events.Clear();
        return ResultOf(upload);
    }

    [Fact]
    public void AnUploadHoldsTheEncodedSaveAndOnlyTheTwoMetadataEntries()
    {
        SaveFile save = RemoteWithProgressOne();

        var stored = store.Get(RemotePath).Value;
        // Sorting the keys makes the check independent of dictionary order, and comparing the
        // whole sequence rules out a third entry.
        Assert.Equal(new[] { CloudSaveServices.GAME_METADATA_NAME, CloudSaveServices.HEADER_METADATA_NAME }, stored.Metadata.CustomMetadata.Keys.OrderBy(k => k));
        Assert.Null(stored.Metadata.ContentType);
        Assert.Equal("", stored.Metadata.CustomMetadata[CloudSaveServices.GAME_METADATA_NAME]);
        // The same id must appear in the header metadata and inside the encoded bytes, so that the
        // metadata describes exactly the save it lies beside.
        Assert.Equal(save.Header.CloudSaveID, JsonDocument.Parse(stored.Metadata.CustomMetadata[CloudSaveServices.HEADER_METADATA_NAME]).RootElement.GetProperty("cloudSaveID").GetString());
        Assert.Equal(save.Header.CloudSaveID, encoder.Decode(stored.Data).Header.CloudSaveID);
    }

    [Fact]
    public void ASyncWithoutARemoteSaveKeepsTheLocalOneAndUploadsNothing()
    {
        cloud.EnableServices();
        // The argument tells whether the trigger was automatic: false is reported as
        // "trigger=manual", true as "trigger=auto".
        Task<CloudSaveSyncInfo> sync = cloud.Sync(false);
        Assert.Null(Settle(sync));

        Assert.Equal(CloudSaveConflictSolution.Local, ResultOf(sync).ConflictSolution);
        Assert.Empty(store.Paths);
        Assert.Equal(0, saves.Asked);
        // The source is "game" because nobody was asked. A conflict answered by the player reports
        // "user" instead.
        Assert.Equal(new[] { "cloud_save_id=" + archive.GetCurrentSaveId(), "trigger=manual", "save_chosen=local", "solution_source=game" },
            Last(CloudSaveAnalytics.RESTORE_SUCCESS_EVENT));
        Assert.Equal(CloudSaveServices.MAX_DOWNLOAD_BYTES, store.LastMaxDownloadSize);
        // Pins the limit at 100 × 1024 × 1024 bytes.
        Assert.Equal(104_857_600L, CloudSaveServices.MAX_DOWNLOAD_BYTES);
    }

    [Fact]
    public void WhileDisabledEveryOperationIsCancelledAndTheSyncReportsAFailedRestore()
    {
        // All three operations are started while the array is built, before the first one is
        // settled.
        foreach (Task operation in new Task[] { cloud.Upload(false), cloud.DownloadFromFolder(cloud.SaveFileCloudDirectoryPath), cloud.Sync(true) })
        {
            var error = Assert.IsType<QZException>(Settle(operation));
            Assert.Equal(QZStatusCode.OPERATION_CANCELLED, error.ErrorCode);
        }

        Assert.Equal(0, store.Calls);
        Assert.Equal(new[] { "error=" + CloudSaveServices.SERVICES_DISABLED, "trigger=auto" }, Last(CloudSaveAnalytics.RESTORE_FAILED_EVENT));
        // A cancelled upload sends no failure event, unlike an upload without a user id, which
        // does.
        Assert.Empty(analytics.Named(CloudSaveAnalytics.UPLOAD_FAILED_EVENT));
    }

    public static IEnumerable<object[]> Conflicts() => new[]
    {
        // answer, progress after, uploads after the remote one, rejected with, restore event's "save_chosen" (or the failure's error)
        new object[] { CloudSaveConflictSolution.Remote, 1, 0, null, "save_chosen=cloud" },
        new object[] { CloudSaveConflictSolution.Local, 2, 1, null, "save_chosen=local" },
        new object[] { CloudSaveConflictSolution.Ignore, 2, 0, null, "save_chosen=equals" },
        new object[] { CloudSaveConflictSolution.Cancel, 2, 0, QZStatusCode.OPERATION_CANCELLED, "error=" + CloudSaveServices.CANCEL_CONFLICT_RESOLUTION_MESSAGE },
    };

    [Theory]
    [MemberData(nameof(Conflicts))]
    public void TheSaveManagersAnswerDecidesWhichSaveWins(CloudSaveConflictSolution answer, int progress, int uploads, QZStatusCode? rejected, string reported)
    {
        SaveFile remote = RemoteWithProgressOne();
        // The second argument marks the answer as the player's, which is what
        // "solution_source=user" below relies on.
        saves.Answer = () => Task.FromResult(new CloudSaveConflictResult(answer, true));
        // Read before the sync, because a Local answer replaces the stored object.
        byte[] remoteBytes = store.Get(RemotePath).Value.Data;

        Task<CloudSaveSyncInfo> sync = cloud.Sync(false);
        Exception error = Settle(sync);

        Assert.Equal(progress, QZPlayerPrefs.Get("progress", 0));
        // With 0 uploads the stored bytes must be unchanged, and with 1 they must differ. For
        // Local, progress stays 2 and the object that held 1 is overwritten.
        Assert.Equal(uploads == 0, remoteBytes.SequenceEqual(store.Get(RemotePath).Value.Data));
        if (rejected == null)
        {
            Assert.Null(error);
            Assert.Equal(answer, ResultOf(sync).ConflictSolution);
            Assert.Contains(reported, Last(CloudSaveAnalytics.RESTORE_SUCCESS_EVENT));
            Assert.Contains("solution_source=user", Last(CloudSaveAnalytics.RESTORE_SUCCESS_EVENT));
            if (answer == CloudSaveConflictSolution.Remote) Assert.Equal(remote.Header.CloudSaveID, ResultOf(sync).SaveFile.Header.CloudSaveID);
        }
        else
        {
            // A cancel is a failed synchronisation, never reported as a restore.
            Assert.Equal(rejected, Assert.IsType<QZException>(error).ErrorCode);
            Assert.Contains(reported, Last(CloudSaveAnalytics.RESTORE_FAILED_EVENT));
            Assert.Empty(analytics.Named(CloudSaveAnalytics.RESTORE_SUCCESS_EVENT));
        }
    }

    [Fact]
    public void TheGamesSaveManagerOffersThePlayersChoiceThroughTheManualSolver()
    {
        RemoteWithProgressOne();
        var game = new LumarisGameSaveContentProvider();
        // Passes the question on to the game's own solver. Two fresh local saves serve as
        // arguments, since only the choice made in the solver matters here.
        saves.Answer = () => game.ResolveSaveConflict(archive.CreateSave(), archive.CreateSave());
        var shown = new List<(ISaveFileHeader local, ISaveFileHeader remote)>();
        int popups = 0;
        // The solver is reached through the type and so is shared by the whole process. The
        // handlers must be attached before the sync starts, or its requests would go unseen.
        LumarisGameSaveContentProvider.ConflictSolver.ShowSaveInformationRequested += (l, r) => shown.Add((l, r));
        LumarisGameSaveContentProvider.ConflictSolver.ShowPopupRequested += () => popups++;

        Task<CloudSaveSyncInfo> sync = cloud.Sync(false);
        StepUntil(() => popups == 1);
        Assert.Single(shown);
        // The sync has to wait for as long as the popup is open; only SelectRemote below lets it
        // finish.
        Assert.False(sync.IsCompleted);
        LumarisGameSaveContentProvider.ConflictSolver.SelectRemote();
        Assert.Null(Settle(sync));

        Assert.Equal(CloudSaveConflictSolution.Remote, ResultOf(sync).ConflictSolution);
        Assert.Equal(1, QZPlayerPrefs.Get("progress", 0));
        // A second answer after the request has been settled changes nothing and is only logged.
        LumarisGameSaveContentProvider.ConflictSolver.SelectLocal();
        Assert.True(Logged(CloudSaveConflictManualSolver.ANSWERED_TWICE));
    }

    [Fact]
    public void ASecondRequestRejectsTheFirstAndAnAnswerWithoutRequestOnlyLogs()
    {
        var solver = new CloudSaveConflictManualSolver();
        solver.Cancel();
        Assert.True(Logged(CloudSaveConflictManualSolver.NOT_REQUESTED));

        // A solver holds one open request. The second call rejects the first task, and the Cancel
        // below then answers the second.
        Task<CloudSaveConflictResult> first = solver.RequestSolution(null, null);
        Task<CloudSaveConflictResult> second = solver.RequestSolution(null, null);
        Assert.Equal(CloudSaveConflictManualSolver.PREVIOUS_REJECTED, Assert.IsType<QZException>(Settle(first)).Message);
        solver.Cancel();
        Assert.Null(Settle(second));
        // Cancelling is a normal result of the solver, not an exception. It turns into an error
        // only later, in the sync.
        Assert.Equal(new CloudSaveConflictResult(CloudSaveConflictSolution.Cancel, true), ResultOf(second));
    }

    [Fact]
    public void ARemoteSaveHoldingAnotherFileIsRefusedBeforeAnythingIsAskedOrWritten()
    {
        RemoteWithProgressOne();
        string planted = Path.Combine(DataDir, "planted.txt");
        SaveFile remote = encoder.Decode(store.Get(RemotePath).Value.Data);
        // Content, order and size are all extended together, so the save stays consistent and can
        // be encoded. The unknown path is then the only reason left to refuse it.
        remote.FilesInSave[planted] = new byte[] { 1, 2, 3 };
        remote.Header.FilesOrder.Add(planted);
        remote.Header.FileSizes[planted] = 3;
        store.Put(RemotePath, encoder.Encode(remote));
        // The answer would accept the remote save, so the missing file and an Asked count of 0
        // show that the refusal came first.
        saves.Answer = () => Task.FromResult(new CloudSaveConflictResult(CloudSaveConflictSolution.Remote, true));

        var error = Assert.IsType<QZException>(Settle(cloud.Sync(false)));

        Assert.StartsWith(CloudSaveServices.UNKNOWN_FILE, error.Message);
        Assert.Equal(0, saves.Asked);
        Assert.False(File.Exists(planted));
        Assert.Equal(2, QZPlayerPrefs.Get("progress", 0));
    }

    /// <summary>
    /// Each row holds a label, the bytes to store and the expected message. A null function stands
    /// for the version case, which keeps the uploaded save and changes the local version.
    /// </summary>
    public static IEnumerable<object[]> BadRemotes() => new[]
    {
        new object[] { "damaged bytes", new Func<SaveFileEncoder, byte[]>(_ => new byte[] { 1, 2, 3 }), CloudSaveServices.INVALID_FORMAT },
        new object[] { "a newer version", (Func<SaveFileEncoder, byte[]>)null, CloudSaveServices.NOT_COMPATIBLE },
    };

    [Theory]
    [MemberData(nameof(BadRemotes))]
    public void ADamagedOrNewerRemoteSaveIsRefused(string what, Func<SaveFileEncoder, byte[]> bytes, string message)
    {
        RemoteWithProgressOne();
        if (bytes != null)
        {
            store.Put(RemotePath, bytes(encoder));
        }
        else
        {
            // The save was uploaded under version 14, so at 13 the device meets a save from a
            // newer game.
            versions.GameFixtureVersion = 13;
        }

        var error = Assert.IsType<QZException>(Settle(cloud.Sync(false)));
        Assert.Equal((message, QZStatusCode.ERROR_OPERATION), (error.Message, error.ErrorCode));
        Assert.Equal(2, QZPlayerPrefs.Get("progress", 0));
        Assert.Equal(0, saves.Asked);
        // The label only names the row in the test output and plays no part in the outcome.
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void WithoutAUserIdNothingIsContacted()
    {
        // Enabled first, so that the failures below come from the missing user id and not from
        // disabled services.
        cloud.EnableServices();
        cloud.SetUserId("");

        var download = Assert.IsType<QZException>(Settle(cloud.DownloadFromFolder(cloud.SaveFileCloudDirectoryPath)));
        var upload = Assert.IsType<QZException>(Settle(cloud.Upload(false)));

        Assert.Equal(CloudSaveServices.DOWNLOAD_NO_USER, download.Message);
        Assert.Equal(CloudSaveServices.UPLOAD_NO_USER, upload.Message);
        Assert.Equal(0, store.Calls);
        Assert.Equal(new[] { "error=" + CloudSaveServices.UPLOAD_NO_USER, "trigger=manual" }, Last(CloudSaveAnalytics.UPLOAD_FAILED_EVENT));
    }

    [Fact]
    public void AutoSaveUploadsEveryIntervalAndStopsWhenTheServicesAreDisabled()
    {
        // EnableServices is not called in this test, so enabling auto-save must be enough for
        // uploads to run. The repeated call is logged.
        cloud.EnableAutoSave(1);
        cloud.EnableAutoSave(1);
        Assert.True(Logged("Auto-save was already enabled and it was requested to re-enable with 1 seconds"));
        Assert.True(cloud.IsAutoSaveEnabled);

        StepUntil(() => analytics.Named(CloudSaveAnalytics.UPLOAD_SUCCESS_EVENT).Count == 1, 5);
        Assert.Contains("trigger=auto", Last(CloudSaveAnalytics.UPLOAD_SUCCESS_EVENT));
        // Waits until the timer runs again after the upload, so that disabling is tested on a
        // timer that is really active.
        StepUntil(() => cloud.AutoSaveTimer.IsActive);

        cloud.DisableServices();
        Assert.True(Logged("Auto save stopped"));
        Assert.False(cloud.AutoSaveTimer.IsActive);
        int calls = store.Calls;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // 1.5 seconds of real time is longer than the interval of 1 second, so a timer still
        // running would upload within the loop and change the call count.
        while (wall.Elapsed.TotalSeconds < 1.5)
        {
            Engine.Step();
            Thread.Sleep(5);
        }

        Assert.Equal(calls, store.Calls);
        Assert.Single(analytics.Named(CloudSaveAnalytics.UPLOAD_SUCCESS_EVENT));
    }
}
