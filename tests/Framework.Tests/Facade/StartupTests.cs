/*
 * Checks the start-up of QZApp from Initialize to the first scene, along with application events,
 * fatal errors and restarts after a restored save. Most tests call Boot, which starts the
 * application and steps the engine so that the work spread over frames can finish, then compare
 * the progress values, the module journal and the factory's records. QZApp, BuildConfig and Scenes
 * are static, so the constructor must set them up before a test boots. The recording fields belong
 * to the test instance, and xUnit makes a new one for each test case.
 */
using Framework.Tests.Storage;
using Lumaris.Engine;
using Lumaris.Framework;
using Xunit;

namespace Framework.Tests.Facade;

public class StartupTests : StorageTestBase
{
    private readonly RecordingFactory factory = new();
    private readonly List<float> progress = new();
    private readonly List<string> journal = new();
    private int gameCallbacks;

    public StartupTests()
    {
        BuildConfig.ResetForTests(() => new[] { new BuildConfig { debugTools = false } });
        QZApp.ModuleFactory = factory;
        QZApp.InitializationProgressEvent += progress.Add;
        // Home must stay at index 2: start-up passes no scene name here, and the tests expect that
        // to end in the scene with this index.
        Scenes.Register("Initialization", 0, _ => { });
        Scenes.Register("Splash", 1, _ => { });
        Scenes.Register("Home", 2, _ => { });
    }

    public override void Dispose()
    {
        // The static factory and build configuration are let go before the base class tears down
        // its part, so they do not carry over into the next test.
        QZApp.ModuleFactory = null;
        BuildConfig.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The default fixtures aim at version 14 without any steps. That works for a new player, whose
    /// stored version goes straight to 14, but not for one with an older stored version.
    /// </summary>
    private QZArguments Arguments(ISaveArchiveEvents events = null, NoGameFixtures fixtures = null) => new()
    {
        GameFixturesProvider = fixtures ?? new NoGameFixtures { TargetVersion = 14 },
        GameSaveManager = new NoGameSaves(),
        SaveArchiveEvents = events,
    };

    /// <summary>
    /// Initialize only begins the work; the frames carry it on. Three frames are enough for the
    /// tests that expect a finished start-up, and a test that holds start-up back passes its own
    /// number.
    /// </summary>
    private void Boot(QZArguments arguments, Action<QZAppLifecycleManager> modules = null, int frames = 3)
    {
        QZApp.Initialize(arguments, null, () => gameCallbacks++, modules);
        Engine.StepFrames(frames);
    }

    /// <summary>
    /// Builds the modules when start-up calls the delegate, not when Register is called. They are
    /// registered in the order of the names, which the event order test relies on.
    /// </summary>
    private Action<QZAppLifecycleManager> Register(params string[] names) => manager =>
    {
        foreach (string name in names)
        {
            manager.RegisterModule(new JournalModule(name, journal));
        }
    };

    /// <summary>
    /// Lists the exact progress values for a number of modules. The second 0.20 is the report made
    /// before the first module is initialized; after that the modules share the range from 0.2 to
    /// 0.9. With 2 modules that adds 0.55 and 0.9, and then the closing 1. The values are compared
    /// without tolerance, so the order of the float operations matters.
    /// </summary>
    private static float[] Expected(int modules)
    {
        var values = new List<float> { 0f, 0.05f, 0.10f, 0.15f, 0.20f, 0.20f };
        for (int i = 1; i <= modules; i++)
        {
            values.Add((float)i / modules * 0.7f + 0.2f);
        }

        values.Add(1f);
        return values.ToArray();
    }

    [Fact]
    public void WithoutModulesProgressGoesStraightFromCreationToTheEnd()
    {
        // Start-up now takes the modules as already created and does not add the framework's own,
        // so no module step appears between the second 0.20 and 1.
        QZApp.MarkModulesCreated();

        Boot(Arguments());

        Assert.Equal(new[] { 0f, 0.05f, 0.10f, 0.15f, 0.20f, 0.20f, 1f }, progress);
        Assert.True(QZApp.IsInitialized);
        Assert.Equal(1, gameCallbacks);
    }

    [Fact]
    public void ThreeModulesReportEachStepOnceAndTheFirstSceneLoads()
    {
        // The framework's own save archive and local save come before the game's module.
        Boot(Arguments(), Register("Wallet"));

        Assert.Equal(3, QZApp.LifecycleManager.Modules.Count);
        Assert.Equal(Expected(3), progress);
        // Skips the five creation values and checks the four module values against separately
        // written thirds. Those can differ in the last float digit, hence the tolerance.
        Assert.Equal(new[] { 0.2f, 0.2f + 0.7f / 3, 0.2f + 0.7f * 2 / 3, 0.9f }, progress.Skip(5).Take(4), new FloatTolerance());
        List<string> moduleLines = LogLines().Where(l => l.Contains("Module initialization progress: ")).ToList();
        // The percentage is cut off, not rounded: 2 of 3 modules is 66.67 and is logged as 66%.
        // The text between "progress: " and the next "<" is compared.
        Assert.Equal(new[] { "0%", "33%", "66%", "100%" }, moduleLines.Select(l => l.Split("progress: ")[1].Split('<')[0]));
        Assert.True(QZApp.IsInitialized);
        Assert.False(QZApp.IsStarting);
        Assert.Equal(new[] { "<index 2>" }, factory.FirstScenes);
        Assert.Equal("Home", Scenes.ActiveName);
        Assert.Equal(1, gameCallbacks);
        Assert.NotNull(QZApp.SaveArchive);
        Assert.NotNull(QZApp.LocalSave);
        Assert.Contains(LogLines(), l => l.Contains("[QZApp] initialization time = 00:00:"));
    }

    private sealed class FloatTolerance : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-6f;

        /// <summary>
        /// Values that count as equal must share a hash code. With a tolerance no finer hash can
        /// promise that, so a constant is used.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    [Fact]
    public void StartUpWaitsForTheAppServicesDependencies()
    {
        factory.Resolved = false;

        // Five frames would be enough to finish, yet progress must stay at 0.05 while the
        // dependencies are unresolved.
        Boot(Arguments(), frames: 5);

        Assert.Equal(new[] { 0f, 0.05f }, progress);
        Assert.Equal(1, factory.DependencyChecks);
        // A second call during a running start-up is only logged. It does not even report 0,
        // unlike a call after start-up has finished.
        QZApp.Initialize(Arguments(), null, null, null);
        Assert.Contains(LogLines(), l => l.Contains(QZApp.QZAPP_STARTUP_RUNNING_ERROR));
        Assert.Equal(new[] { 0f, 0.05f }, progress);

        factory.Resolved = true;
        Engine.StepFrames(3);

        // The waiting start-up goes on from 0.05 without repeating earlier values. The 2 modules
        // are the framework's own, since no others were registered.
        Assert.Equal(Expected(2), progress);
        Assert.Equal(1, gameCallbacks);
    }

    [Fact]
    public void SecondInitializeAfterStartUpOnlyReportsZeroAndLogs()
    {
        Boot(Arguments());
        progress.Clear();

        Boot(Arguments());

        // Zero is reported before the check for an earlier initialization, so this one value is
        // expected. The game callback is not called again and no module is added.
        Assert.Equal(new[] { 0f }, progress);
        Assert.Contains(LogLines(), l => l.Contains("[QZApp] Already initialized. Should not initialize again!"));
        Assert.Equal(1, gameCallbacks);
        Assert.Equal(2, QZApp.LifecycleManager.Modules.Count);
    }

    [Fact]
    public void ApplicationEventsReachTheModulesInBothOrders()
    {
        Boot(Arguments(), Register("A", "B", "C"));
        // Drops the lines written during initialization, so only the events below are compared.
        journal.Clear();

        Engine.Pause(true);
        Engine.Pause(false);
        Engine.Focus(false);
        Engine.Focus(true);
        QZApp.ForcePersist();
        Engine.Quit();

        // Pause, lost focus and shutdown run against the registration order; resume, got focus and
        // persist run along it. A module can therefore count on those registered before it while
        // it winds down.
        Assert.Equal(new[]
        {
            "pause C", "pause B", "pause A",
            "resume A", "resume B", "resume C",
            "lost focus C", "lost focus B", "lost focus A",
            "got focus A", "got focus B", "got focus C",
            "persist A", "persist B", "persist C",
            "shutdown C", "shutdown B", "shutdown A",
        }, journal);
    }

    [Fact]
    public void FirstStartRecordsTheCreationDateAndTheInstall()
    {
        Boot(Arguments());

        Assert.Equal(DateTime.Today, QZPlayerPrefs.Get(QZApp.INSTALL_DATE_PLAYER_PREFS, DateTime.MinValue));
        Assert.Equal(DateTime.Today.ToString("yyyyMMdd"), factory.UserProperties["creation_date"]);
        var install = Assert.Single(factory.Analytics.Installs);
        Assert.False(install.Resumed);
        Assert.Equal(1, QZPlayerPrefs.Get("QZFixVersion", 0));
        // A new player gets the target version at once although there are no steps to run up to
        // it.
        Assert.Equal(14, QZPlayerPrefs.Get("GameFixVersion", 0));
    }

    [Fact]
    public void PlayerFromBeforeTheCreationDateIsSentAsTheMinimumDate()
    {
        // Describes a player who has had a session but has no stored creation date. The date then
        // falls back to DateTime.MinValue, written as 00010101, and no install is logged.
        QZPlayerPrefs.Set(Install.NOT_FIRST_SESSION_KEY, true);
        QZPlayerPrefs.Set("QZFixVersion", 0);

        Boot(Arguments());

        Assert.Equal("00010101", factory.UserProperties["creation_date"]);
        Assert.Empty(factory.Analytics.Installs);
        Assert.Contains(LogLines(), l => l.Contains("Creation date: 00010101"));
    }

    /// <summary>
    /// Each case holds a label and an action that changes the test instance before it boots. The
    /// member is static because xUnit reads it without an instance, which is why the action
    /// receives the instance as its argument.
    /// </summary>
    public static IEnumerable<object[]> BrokenStartUps()
    {
        yield return new object[] { "factory", new Action<StartupTests>(t => t.factory.ThrowOnCreateAuth = new InvalidOperationException("no auth")) };
        yield return new object[] { "module", new Action<StartupTests>(t => t.customModules = m => m.RegisterModule(new JournalModule("Bad", t.journal) { ThrowOnInitialize = new IOException("disk") })) };
        yield return new object[] { "fixture gap", new Action<StartupTests>(t => t.gameFixtures = new NoGameFixtures { TargetVersion = 3 }) };
        yield return new object[] { "no save manager", new Action<StartupTests>(t => t.noSaveManager = true) };
    }

    /// <summary>
    /// These three fields are filled by a case's action and read by the test afterwards; left
    /// alone, they stand for a normal start-up.
    /// </summary>
    private Action<QZAppLifecycleManager> customModules;
    private NoGameFixtures gameFixtures;
    private bool noSaveManager;

    [Theory]
    [MemberData(nameof(BrokenStartUps))]
    public void StartUpErrorsEndOnTheFatalErrorScreen(string why, Action<StartupTests> breakIt)
    {
        breakIt(this);
        if (gameFixtures != null)
        {
            // Without a stored version the player would count as new and skip to the target. With
            // 1 stored and 3 as the target, steps are needed that the empty dictionary does not
            // have, and start-up fails.
            QZPlayerPrefs.Set("GameFixVersion", 1);
        }

        QZArguments arguments = Arguments(fixtures: gameFixtures);
        if (noSaveManager)
        {
            arguments.GameSaveManager = null;
        }

        Boot(arguments, customModules);

        // The label has no influence on start-up; it tells the cases apart in the test results.
        Assert.False(string.IsNullOrEmpty(why));
        Assert.Equal(new[] { QZApp.FATAL_ERROR_MESSAGE }, factory.FatalErrors);
        Assert.NotNull(QZApp.StartupFailure);
        Assert.False(QZApp.IsInitialized);
        Assert.False(QZApp.IsStarting);
        // A failed start-up may report earlier values but must not reach 1, which stands for
        // completion.
        Assert.DoesNotContain(1f, progress);
        Assert.Equal(0, gameCallbacks);
        Assert.Empty(factory.FirstScenes);
        Assert.Contains(LogLines(), l => l.Contains("#DC143C") && l.Contains("[QZApp] Start-up failed: "));
    }

    [Fact]
    public void MissingArgumentsEndOnTheFatalErrorScreen()
    {
        QZApp.Initialize(null, null, null, null);

        // The failure is already recorded when Initialize returns, so no frame is stepped here.
        Assert.IsType<ArgumentNullException>(QZApp.StartupFailure);
        Assert.Single(factory.FatalErrors);
    }

    [Fact]
    public void RestoredSaveRestartsWithoutCreatingModulesAgain()
    {
        int customCalls = 0;
        // One instance serves both start-ups, so its counter can show that the module was
        // initialized twice but registered once.
        var wallet = new JournalModule("Wallet", journal);
        QZPlayerPrefs.Set("progress", 1);
        Boot(Arguments(), m =>
        {
            customCalls++;
            m.RegisterModule(wallet);
        });
        DateTime creationDate = QZPlayerPrefs.Get(QZApp.INSTALL_DATE_PLAYER_PREFS, DateTime.MaxValue);
        var encoder = new SaveFileEncoder();
        // The archive is taken while progress is 1. Setting it to 2 afterwards makes the restored
        // value distinguishable from the current one.
        byte[] archive = encoder.Encode(QZApp.SaveArchive.CreateSave());
        QZPlayerPrefs.Set("progress", 2);
        journal.Clear();

        QZApp.SaveArchive.RestoreSave(encoder.Decode(archive));
        // The Initialization scene is checked only after this frame.
        Engine.Step();

        // Creating the save also persists the modules, but that line was cleared above. The
        // restore itself adds only the shutdown.
        Assert.Equal(new[] { "shutdown Wallet" }, journal);
        Assert.False(QZApp.IsInitialized);
        Assert.Equal("Initialization", Scenes.ActiveName);
        Assert.Equal(1, QZPlayerPrefs.Get("progress", 0));

        progress.Clear();
        // This delegate must not run: the modules from the first start-up are kept and initialized
        // again, so customCalls stays at 1 and the module count at 3.
        Boot(Arguments(), m => customCalls++);

        Assert.Null(QZApp.StartupFailure);
        Assert.Equal(1, customCalls);
        Assert.Equal(3, QZApp.LifecycleManager.Modules.Count);
        Assert.Equal(2, wallet.Initializations);
        Assert.Equal(Expected(3), progress);
        Assert.Equal(creationDate, QZPlayerPrefs.Get(QZApp.INSTALL_DATE_PLAYER_PREFS, DateTime.MaxValue));
        Assert.True(QZApp.IsInitialized);
    }

    [Fact]
    public void ARestoreOnTheFirstRunStartsAgainWithoutASecondInstall()
    {
        Boot(Arguments());
        var encoder = new SaveFileEncoder();
        byte[] archive = encoder.Encode(QZApp.SaveArchive.CreateSave());

        QZApp.SaveArchive.RestoreSave(encoder.Decode(archive));
        Engine.Step();
        Boot(Arguments());

        Assert.True(QZApp.IsInitialized);
        // The run still counts as an install after the restart, so the single log entry shows that
        // something other than IsInstall() keeps it from being logged twice.
        Assert.True(Install.IsInstall());
        Assert.Single(factory.Analytics.Installs);
    }

    [Fact]
    public void GameRestoreHandlerRunsAfterTheDefaultShutdown()
    {
        var events = new SaveArchiveEvents { SaveRestored = () => journal.Add("game restored") };
        Boot(Arguments(events), Register("A"));
        var encoder = new SaveFileEncoder();
        journal.Clear();
        byte[] archive = encoder.Encode(QZApp.SaveArchive.CreateSave());

        QZApp.SaveArchive.RestoreSave(encoder.Decode(archive));

        // "persist A" comes from CreateSave. The other two lines are already there when
        // RestoreSave returns, with the modules shut down before the game's handler runs.
        Assert.Equal(new[] { "persist A", "shutdown A", "game restored" }, journal);
        Assert.False(QZApp.IsInitialized);
    }

    [Fact]
    public void FailedRestoreKeepsTheOldFilesAndLaunchesTheApplicationAgain()
    {
        QZPlayerPrefs.Set("progress", 1);
        Boot(Arguments(), Register("A"));
        SaveFile save = QZApp.SaveArchive.CreateSave();
        QZPlayerPrefs.Set("progress", 2);
        string blocker = Path.Combine(DataDir, "blocker");
        File.WriteAllText(blocker, "a file where a folder is needed");
        // The path goes through a plain file as if it were a folder, so writing this entry must
        // fail with an IOException. The entry exists only in the save held in memory.
        save.FilesInSave.Add(Path.Combine(blocker, "second.dat"), new byte[] { 1 });
        journal.Clear();

        Assert.ThrowsAny<IOException>(() => QZApp.SaveArchive.RestoreSave(save));
        Engine.Step();

        // The exception reaches the caller, yet the modules have been shut down and the
        // Initialization scene is loaded, so the application can start afresh.
        Assert.Equal(new[] { "shutdown A" }, journal);
        Assert.Equal("Initialization", Scenes.ActiveName);
        // The save holds 1, so finding 2 shows that the failed restore left the current
        // preferences in place.
        Assert.Equal(2, QZPlayerPrefs.Get("progress", 0));
    }

    [Theory]
    [InlineData(3.25, "00:00:03.2500000")]
    [InlineData(0, "00:00:00.0000000")]
    [InlineData(93784.5, "1.02:03:04.5000000")]
    public void InitializationTimeIsWrittenWithSevenFractionalDigits(double seconds, string text)
    {
        Assert.Equal(text, QZApp.FormatInitializationTime(TimeSpan.FromSeconds(seconds)));
    }
}
