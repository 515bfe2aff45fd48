/*
 * Boots the application on a headless engine and checks where start-up ends: on the map scene with
 * its modules in place, or in a recorded failure with a fatal error message. StartupBootTests
 * calls QZApp.Initialize itself, while MinimalStartupTests loads a scene and lets that scene start
 * the framework. Both step frames through StartUp.StepUntilSettled before they assert. QZApp,
 * Scenes and LibraryDatabase are static, so each test's Dispose clears the module factory,
 * releases the database and deletes the temporary data folder.
 */
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Online;
using Xunit;

namespace Lumaris.Tests.Online;

internal static class StartUp
{
    /// <summary>Runs frames until start-up has finished or failed (modules may take engine time to report).</summary>
    public static void StepUntilSettled(HeadlessEngine engine, float maxSeconds = 60f)
    {
        // A frame runs before the condition is first read, because a scene load requested just
        // before this call may not yet show in ActiveName.
        engine.Step();
        // Stand-in SDK answers arrive from worker threads: bound the wait by the wall clock, not by the
        // engine's stepped clock, and give those threads a moment between frames on a loaded machine.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // && binds tighter than ||, so the loop goes on while start-up runs, or while the
        // initialization scene is active with neither success nor failure recorded. The second
        // case covers frames before IsStarting turns true. A timeout leaves the loop silently, and
        // the caller's assertions have to notice it.
        while ((QZApp.IsStarting || Scenes.ActiveName == MinimalGameStartup.INITIALIZATION_SCENE && !QZApp.IsInitialized && QZApp.StartupFailure == null)
               && wall.Elapsed.TotalSeconds < maxSeconds)
        {
            engine.Step(0.1f);
            Thread.Sleep(1);
        }

        // The loop can stop on the very frame that ended start-up, so one more runs before callers
        // look at the active scene.
        engine.Step();
    }
}

public class StartupBootTests : IDisposable
{
    private sealed class Fixtures : IFixturesProvider
    {
        public int TargetVersion => 14;

        /// <summary>
        /// One empty fixture for each version from 1 to 14, matching TargetVersion. The count shows
        /// up in the progress values and in the stored GameFixVersion, so changing it means
        /// changing those expectations too.
        /// </summary>
        public IDictionary<int, Action> GetFixturesByVersion() => Enumerable.Range(1, 14).ToDictionary(v => v, v => (Action)(() => { }));
    }

    private sealed class Saves : IGameSaveManager
    {
        public string GetGameInformation() => "";

        public IEnumerable<string> GetFilesPathsToSave() => Array.Empty<string>();

        /// <summary>
        /// Throws at the call itself, not through the returned task, so a boot that reached a save
        /// conflict would get an exception instead of an answer.
        /// </summary>
        public Task<CloudSaveConflictResult> ResolveSaveConflict(SaveFile local, SaveFile remote) => throw new NotImplementedException();
    }

    private sealed class Sound : IPlayerAudioConfigProvider
    {
        public bool IsMusicEnabled => true;

        public bool IsSoundFXEnabled => true;
    }

    private readonly HeadlessEngine engine;
    private readonly string dataDir;
    private readonly LumarisModuleFactory factory = new();
    /// <summary>
    /// Progress values in the order they were raised; the tests compare the sequence, not just the
    /// last value.
    /// </summary>
    private readonly List<float> progress = new();

    public StartupBootTests()
    {
        engine = HeadlessEngine.CreateWithTempData(out dataDir);
        QZApp.ModuleFactory = factory;
        // Subscribed before any test calls Initialize, so the opening 0 is recorded as well.
        QZApp.InitializationProgressEvent += progress.Add;
        // The scenes have empty builders: start-up can load them by name, and the tests need no
        // real scene content.
        Scenes.Register("Initialization", 0, _ => { });
        Scenes.Register("Splash", 1, _ => { });
        Scenes.Register("MapScene", 2, _ => { });
    }

    /// <summary>
    /// The database is released before the folder is deleted, since its file lies inside and an
    /// open file can block deletion on some systems. Only IOException is swallowed; other errors
    /// still fail the test.
    /// </summary>
    public void Dispose()
    {
        QZApp.ModuleFactory = null;
        LibraryDatabase.Release();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
            // The analytics and preference writers may still be finishing a file; the folder is a temporary one.
        }
    }

    /// <summary>
    /// Everything but the audio provider is always filled in, so passing null for it isolates that
    /// one missing argument.
    /// </summary>
    private static QZArguments Arguments(IPlayerAudioConfigProvider sound) => new()
    {
        GameFixturesProvider = new Fixtures(),
        GameSaveManager = new Saves(),
        PlayerAudioConfigProvider = sound,
    };

    [Fact]
    public void BootsHeadlessThroughEveryModuleInOrder()
    {
        QZApp.Initialize(Arguments(new Sound()), null, null, null);
        StartUp.StepUntilSettled(engine);

        Assert.Null(QZApp.StartupFailure);
        Assert.True(QZApp.IsInitialized);
        // Module order is part of the expectation. The remote config's type is read from the live
        // instance, so this list pins its position rather than a concrete class.
        Assert.Equal(new[]
        {
            typeof(DLCManager), typeof(PrivacyPolicy), QZApp.RemoteConfig.GetType(), typeof(Session), typeof(Lumaris.Presentation.AudioAnalyticsHandler),
            typeof(QZAuth), typeof(QZSaveArchive), typeof(QZLocalSave), typeof(Lumaris.Presentation.QZAudio), typeof(QZRealWorldClocks),
            typeof(QZSocial), typeof(QZLogin), typeof(QZPushNotifications), typeof(Rating),
        }, QZApp.LifecycleManager.Modules.Select(m => m.GetType()));
        // Six early values, then one per fixture spread over 0.2 to 0.9, then 1, which makes 21.
        // Fixture 7 gives 7/14 * 0.7 + 0.2 = 0.55 and fixture 14 gives 0.9. The floats are
        // compared exactly, so regrouping this arithmetic could break the match by rounding.
        var expected = new List<float> { 0f, 0.05f, 0.10f, 0.15f, 0.20f, 0.20f };
        expected.AddRange(Enumerable.Range(1, 14).Select(i => (float)i / 14 * 0.7f + 0.2f));
        expected.Add(1f);
        Assert.Equal(expected, progress);
        Assert.Same(QZApp.RemoteConfig, QZApp.LifecycleManager.Modules[2]);
        Assert.Equal("MapScene", Scenes.ActiveName);
        Assert.Equal(1800, ((Session)QZApp.Session).InactivityIntervalSeconds);
        Assert.IsType<CloudSaveServices>(QZApp.CloudSave);
        Assert.True(File.Exists(Path.Combine(dataDir, "QZDatabase.db")));
        // The fallback of 0 differs from 14, so the check passes only if start-up stored the
        // version.
        Assert.Equal(14, QZPlayerPrefs.Get("GameFixVersion", 0));
    }

    [Fact]
    public void MissingAudioSwitchesEndStartUpOnTheFatalErrorScreen()
    {
        // Initialize does not throw to the caller here; the exception is kept in StartupFailure,
        // where the test reads it.
        QZApp.Initialize(Arguments(null), null, null, null);
        StartUp.StepUntilSettled(engine);

        Assert.Equal("playerAudioConfigProvider", Assert.IsType<ArgumentNullException>(QZApp.StartupFailure).ParamName);
        Assert.Equal(QZApp.FATAL_ERROR_MESSAGE, factory.FatalErrorMessage);
        Assert.False(QZApp.IsInitialized);
        Assert.DoesNotContain(1f, progress);
    }
}

public class MinimalStartupTests : IDisposable
{
    private readonly HeadlessEngine engine;
    private readonly string dataDir;

    public MinimalStartupTests()
    {
        engine = HeadlessEngine.CreateWithTempData(out dataDir);
    }

    public void Dispose()
    {
        QZApp.ModuleFactory = null;
        LibraryDatabase.Release();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
            // The analytics and preference writers may still be finishing a file; the folder is a temporary one.
        }
    }

    [Fact]
    public void InitializationSceneStartsTheFrameworkAndLoadsTheFirstScene()
    {
        var startup = new MinimalGameStartup();
        startup.Register();
        // Register has to come first, because the load looks the scene up by name and returns
        // whether it succeeded.
        Assert.True(Scenes.Load(startup.FirstScene));

        StartUp.StepUntilSettled(engine);
        engine.StepFrames(2);

        Assert.Null(QZApp.StartupFailure);
        Assert.True(QZApp.IsInitialized);
        Assert.Equal("MapScene", Scenes.ActiveName);
        Assert.Equal(14, QZApp.LifecycleManager.Modules.Count);

        // A restore runs inside a frame, as when the player picks a save.
        var encoder = new SaveFileEncoder();
        // The save goes through encode and decode before it is restored, so the file format is
        // exercised along with the restart.
        MainThread.Post(() => QZApp.SaveArchive.RestoreSave(encoder.Decode(encoder.Encode(QZApp.SaveArchive.CreateSave()))));
        // Until the posted restore has run, the first boot still reads as settled and
        // StepUntilSettled could return at once. These frames let the restore begin.
        engine.StepFrames(3);
        StartUp.StepUntilSettled(engine);
        engine.StepFrames(2);

        Assert.Null(QZApp.StartupFailure);
        Assert.True(QZApp.IsInitialized);
        Assert.Equal("MapScene", Scenes.ActiveName);
        Assert.Equal(14, QZApp.LifecycleManager.Modules.Count);
        // A count of 2 on each instance means the same modules were initialized again after the
        // restore; newly created ones would show 1.
        Assert.All(QZApp.LifecycleManager.Modules.OfType<MinimalModule>(), m => Assert.Equal(2, m.Initializations));
    }

    /// <summary>The game's factory with a module whose creation fails: start-up cannot go on.</summary>
    private sealed class BrokenFactory : LumarisModuleFactory
    {
        public override IRemoteConfig CreateRemoteConfig() => throw new InvalidOperationException("remote configuration broke");
    }

    [Fact]
    public void BrokenStartUpEndsOnTheErrorSceneWithItsMessageAndAFailingExitCode()
    {
        var startup = new MinimalGameStartup();
        startup.Register();
        // Assigned after Register and before the load, so this factory is the one in place when
        // start-up asks for modules.
        QZApp.ModuleFactory = new BrokenFactory();
        Assert.True(Scenes.Load(startup.FirstScene));

        StartUp.StepUntilSettled(engine);
        engine.StepFrames(2);

        Assert.NotNull(QZApp.StartupFailure);
        Assert.False(QZApp.IsInitialized);
        Assert.Equal(MinimalGameStartup.FATAL_ERROR_SCENE, Scenes.ActiveName);
        Lumaris.Engine.UI.Text message = SceneObject.FindFirst<Lumaris.Game.StartupErrorScene>().Transform.Find("Card/Message").SceneObject.GetComponent<Lumaris.Engine.UI.Text>();
        Assert.Equal(QZApp.FATAL_ERROR_MESSAGE, message.Value);
        // The failing code is only recorded on EngineHost, which lets the test process carry on
        // and read it.
        Assert.Equal(QZApp.FATAL_EXIT_CODE, EngineHost.ExitCode);
    }
}
