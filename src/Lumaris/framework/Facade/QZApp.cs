using System.Collections;
using System.Globalization;
using Lumaris.Engine;

namespace Lumaris.Framework;

/// <summary>
/// The framework's static facade and composition root: creates the long-lived services, puts those with a life
/// cycle into the lifecycle component's ordered module list, runs the start-up pipeline with its progress reports,
/// and hands the services out afterwards.
/// </summary>
public static partial class QZApp
{
    public const string FATAL_ERROR_MESSAGE = "The game could not start. Please close it and try again.";
    /// <summary>The process's exit code once start-up failed.</summary>
    public const int FATAL_EXIT_CODE = 70;
    public const string QZAPP_NO_ARGUMENTS_ERROR = "[QZApp] Start-up arguments are missing.";
    private const int SESSION_INACTIVITY_INTERVAL_SECONDS = 1800;
    private const int INITIALIZATION_SCENE_INDEX = 0;

    private static DateTime startInstant;
    private static bool modulesCreated;
    private static bool starting;
    private static bool promiseHandlerSubscribed;
    private static bool installLogged;
    private static QZAppLifecycleManager progressSubscribedTo;
    private static QZInstanceManager instanceManager;
    private static QZAppLifecycleManager lifecycleManager;
    private static FixtureManager fixtures;
    private static IQZAppComponent audioAnalyticsHandler;
    private static IAppAnalytics appAnalytics;
    private static IDLCManager dlc;
    private static IRemoteConfig remoteConfigHandler;
    private static ISaveFileEncoder saveFileEncoder;
    private static IQZModuleFactory moduleFactory;

    static QZApp()
    {
        ResetStaticState();
        EngineHost.AfterReset += ResetStaticState;
    }

    /// <summary>The folder of local save files: the persistent data folder joined with "LocalSaves/".</summary>
    public static string LOCAL_SAVE_FILE_PATH { get; private set; }

    /// <summary>The game's factory of the modules above the framework; without one no such module is made.</summary>
    public static IQZModuleFactory ModuleFactory
    {
        get => moduleFactory ??= new QZNoModulesFactory();
        set => moduleFactory = value;
    }

    /// <summary>True from the end of module initialisation until <see cref="Shutdown"/>.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>True while an accepted start-up runs.</summary>
    public static bool IsStarting => starting;

    /// <summary>The error that stopped the last start-up, or null.</summary>
    public static Exception StartupFailure { get; private set; }

    public static ISocialNetwork Social { get; set; }

    public static IQZRealWorldClocks Clocks { get; set; }

    public static IQZLocalSave LocalSave { get; set; }

    public static ICloudSaveServices CloudSave { get; set; }

    public static ISaveArchive SaveArchive { get; set; }

    public static IRatingProvider Rating { get; set; }

    public static IAudioManager Audio { get; set; }

    public static IQZLogin Login { get; set; }

    public static IPrivacyPolicy PrivacyPolicy { get; set; }

    public static IAuthProvider Auth { get; set; }

    public static ICloudStorage CloudStorage { get; set; }

    public static ISession Session { get; set; }

    /// <summary>The device's local notifications, from the game's module factory; null in a build without them.</summary>
    public static IQZNotificationSystem Notifications => ModuleFactory.GetNotificationSystem();

    public static IInstanceManager InstanceManager => GetInstanceManager();

    public static IRemoteConfig RemoteConfig => remoteConfigHandler;

    public static IDLCManager DLC => dlc;

    /// <summary>The lifecycle component as the host of routines that run across frames.</summary>
    public static Behaviour RoutineManager => LifecycleManager;

    /// <summary>The lifecycle component as the proxy of the engine's pause, shutdown and update events.</summary>
    public static IEngineEventProxy EngineEventProxy => LifecycleManager;

    /// <summary>The live lifecycle component, created when missing.</summary>
    public static QZAppLifecycleManager LifecycleManager
    {
        get
        {
            if (lifecycleManager == null || lifecycleManager.IsDestroyed)
            {
                lifecycleManager = QZAppLifecycleManager.GetOrCreate();
            }

            return lifecycleManager;
        }
    }

    public static event Action ScreenSizeChangedEvent;

    public static event Action<float> InitializationProgressEvent;

    /// <summary>
    /// The start-up entry: checks the app-services dependencies, runs the data fixtures, creates the modules once
    /// per process, initialises them one after another with progress reports, then loads the game's first scene.
    /// Any error on the way ends start-up on the fatal-error screen.
    /// </summary>
    public static void Initialize(QZArguments arguments, IQZLoadingScreen splashLoadingScreen, Action gameCallback,
        Action<QZAppLifecycleManager> customModulesCreation)
    {
        if (starting)
        {
            QZDebug.LogError(QZAPP_STARTUP_RUNNING_ERROR);
            return;
        }

        RaiseProgress(START_PROGRESS);
        if (IsInitialized)
        {
            QZDebug.LogError(QZAPP_INITIALIZATION_ERROR);
            return;
        }

        starting = true;
        StartupFailure = null;
        try
        {
            if (arguments == null)
            {
                throw new ArgumentNullException(nameof(arguments), QZAPP_NO_ARGUMENTS_ERROR);
            }

            if (!promiseHandlerSubscribed)
            {
                Promise.UnhandledException += PromiseOnUnhandledException;
                promiseHandlerSubscribed = true;
            }

            startInstant = DateTime.UtcNow;
            QZSingleton<MainThreadQueue>.Init();
            // Starts the screen-size watcher on its persistent object; its first report follows this frame.
            ForceScreenResizeEvent();
            if (splashLoadingScreen != null)
            {
                ShowSplashScreen(splashLoadingScreen);
            }

            IQZModuleFactory factory = ModuleFactory;
            factory.CheckAppServicesDependencies();
            RaiseProgress(FIREBASE_DEPENDENCIES_CHECKED_PROGRESS);
            QZTimer.RunWhenCondition(() => factory.AppServicesDependenciesResolved, () =>
            {
                try
                {
                    RaiseProgress(FIREBASE_INITIALIZED_PROGRESS);
                    InitializeSecondStage(arguments, gameCallback, customModulesCreation);
                }
                catch (Exception e)
                {
                    FailStartup(e);
                }
            });
        }
        catch (Exception e)
        {
            FailStartup(e);
        }
    }

    public static void ShowSplashScreen(IQZLoadingScreen splashLoadingScreen)
    {
        ModuleFactory.ShowSplashScreen(splashLoadingScreen);
    }

    public static void OnScreenSizeChanged()
    {
        ScreenSizeChangedEvent?.Invoke();
    }

    /// <summary>
    /// Set by the presentation layer: makes its screen-size watcher (created on first use) report a change after
    /// this frame.
    /// </summary>
    public static Action ScreenResizeRequestHandler;

    /// <summary>Asks the screen-size watcher to report a change after this frame; without a watcher nothing happens.</summary>
    public static void ForceScreenResizeEvent()
    {
        ScreenResizeRequestHandler?.Invoke();
    }

    /// <summary>Shuts every module down (last to first), then the objects the instance manager keeps.</summary>
    public static void Shutdown()
    {
        QZAppLifecycleManager manager = QZAppLifecycleManager.Current;
        manager?.ShutdownModules();
        IsInitialized = false;
        GetInstanceManager().Shutdown();
        // The framework database lives as long as the objects kept across scenes: it is closed with them.
        LibraryDatabase.Release();
    }

    /// <summary>Initialises the instance manager again and loads the initialisation scene directly.</summary>
    public static void LaunchApp()
    {
        GetInstanceManager().Initialize();
        GoToInitializationScene();
    }

    public static void Reset()
    {
        Shutdown();
        LaunchApp();
    }

    /// <summary>Asks every module, first to last, to persist its state now.</summary>
    public static void ForcePersist()
    {
        QZAppLifecycleManager.Current?.ForcePersist();
    }

    private static void InitializeSecondStage(QZArguments arguments, Action gameCallback, Action<QZAppLifecycleManager> customModulesCreation)
    {
        QZDebug.RegisterLogHandler();
        RunFixtures(arguments);
        RaiseProgress(MIGRATION_SCRIPTS_RAN_PROGRESS);
        SetInitialUserProperties();
        CreateModules(arguments, customModulesCreation);
        RaiseProgress(MODULES_CREATED_PROGRESS);
        SendCreationDateToAnalytics();
        LifecycleManager.StartRoutine(InitializeModulesRoutine(arguments, gameCallback));
    }

    private static void RunFixtures(QZArguments arguments)
    {
        fixtures = FixtureManagerFactory.Create(arguments.GameFixturesProvider);
        fixtures.RunFixtures();
    }

    private static void SetInitialUserProperties()
    {
        SetCreationDateUserProperty();
    }

    private static void SetCreationDateUserProperty()
    {
        if (!QZPlayerPrefs.HasKey(INSTALL_DATE_PLAYER_PREFS))
        {
            QZPlayerPrefs.Set(INSTALL_DATE_PLAYER_PREFS, DateTime.Today);
        }
    }

    private static void SendCreationDateToAnalytics()
    {
        if (QZPlayerPrefs.Instance.TryGet(INSTALL_DATE_PLAYER_PREFS, out DateTime creationDate))
        {
            string text = creationDate.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
            QZDebug.Log("Creation date: " + text);
            ModuleFactory.SetUserProperty("creation_date", text);
        }
    }

    private static void CreateModules(QZArguments arguments, Action<QZAppLifecycleManager> customModulesCreation)
    {
        if (modulesCreated)
        {
            return;
        }

        QZAppLifecycleManager manager = LifecycleManager;
        IQZModuleFactory factory = ModuleFactory;
        IQZObjectSerializer serializer = QZObjectSerializer.Instance;

        dlc = factory.CreateDLC(serializer);
        Register(manager, dlc);
        appAnalytics = factory.CreateAppAnalytics();
        PrivacyPolicy = factory.CreatePrivacyPolicy(arguments.UserConsentSolver, serializer, arguments.PrivacyPolicyCustomUrl);
        Register(manager, PrivacyPolicy);
        remoteConfigHandler = factory.CreateRemoteConfig();
        Register(manager, remoteConfigHandler);
        Session = factory.CreateSession(SESSION_INACTIVITY_INTERVAL_SECONDS, appAnalytics);
        Register(manager, Session);
        audioAnalyticsHandler = factory.CreateAudioAnalytics(Session, arguments.PlayerAudioConfigProvider);
        Register(manager, audioAnalyticsHandler);
        Auth = factory.CreateAuth();
        Register(manager, Auth);
        CloudStorage = factory.CreateCloudStorage(Auth, arguments.CloudStorageCustomParams);

        QZSaveArchive saveArchive = QZSaveArchiveFactory.Create(arguments.GameSaveManager, fixtures,
            new[] { LibraryDatabase.Instance.DBPath }, factory.GenerateUniqueString);
        SaveArchive = saveArchive;
        Register(manager, saveArchive);
        WireSaveArchiveEvents(saveArchive, arguments.SaveArchiveEvents);
        saveFileEncoder = new SaveFileEncoder();
        var localSave = new QZLocalSave(saveArchive, saveFileEncoder, LOCAL_SAVE_FILE_PATH);
        LocalSave = localSave;
        Register(manager, localSave);
        CloudSave = factory.CreateCloudSave(arguments.GameSaveManager, CloudStorage, saveArchive, saveFileEncoder);

        Audio = factory.CreateAudio();
        Register(manager, Audio);
        Clocks = factory.CreateRealWorldClocks();
        Register(manager, Clocks);
        Social = factory.CreateSocial();
        Register(manager, Social);
        Login = factory.CreateLogin(Auth, Social, CloudSave);
        Register(manager, Login);
        Register(manager, factory.CreatePushNotifications(Auth));
        Rating = factory.CreateRating(appAnalytics);
        Register(manager, Rating);

        customModulesCreation?.Invoke(manager);
        modulesCreated = true;
    }

    private static void Register(QZAppLifecycleManager manager, object service)
    {
        if (service is IQZAppComponent module)
        {
            manager.RegisterModule(module);
        }
    }

    private static void WireSaveArchiveEvents(ISaveArchive saveArchive, ISaveArchiveEvents events)
    {
        saveArchive.SaveRestoring += events?.SaveRestoring ?? Shutdown;
        saveArchive.SaveRestored += events?.SaveRestored ?? LaunchApp;
        saveArchive.ArchiveStarting += events?.ArchiveStarting ?? ForcePersist;
        // A restore that failed after the modules were shut down starts the application again on the old files.
        saveArchive.SaveRestoreFailed += LaunchApp;
    }

    private static IEnumerator InitializeModulesRoutine(QZArguments arguments, Action gameCallback)
    {
        QZAppLifecycleManager manager = LifecycleManager;
        if (progressSubscribedTo != manager)
        {
            manager.ModuleProgressEvent += UpdateModuleLoadingModuleProgress;
            progressSubscribedTo = manager;
        }

        IEnumerator steps = manager.InitializeModules();
        while (true)
        {
            object step;
            try
            {
                if (!steps.MoveNext())
                {
                    break;
                }

                step = steps.Current;
            }
            catch (Exception e)
            {
                FailStartup(e);
                yield break;
            }

            yield return step;
        }

        RaiseProgress(FINISH_INITIALIZATION_PROGRESS);
        IsInitialized = true;
        starting = false;
        try
        {
            FinishInitialization(arguments, gameCallback);
        }
        catch (Exception e)
        {
            FailStartup(e);
        }
    }

    private static void UpdateModuleLoadingModuleProgress(float progress)
    {
        QZDebug.Log(string.Format(CultureInfo.InvariantCulture, "Module initialization progress: {0}%", (int)Math.Floor(progress * 100f)));
        RaiseProgress(progress * 0.7f + 0.2f);
    }

    private static void FinishInitialization(QZArguments arguments, Action gameCallback)
    {
        ActivateDebugTools();
        TimeSpan initializationTime = GetInitializationTime();
        QZDebug.LogColor("[QZApp] initialization time = " + FormatInitializationTime(initializationTime), "#31ce3e");
        // The first run's install is sent once per process: a restore restarts the start-up, but not the installation.
        if (Install.IS_INSTALL && !installLogged && appAnalytics != null)
        {
            installLogged = true;
            appAnalytics.LogInstall(ModuleFactory.GetInternetStatus(), false, initializationTime);
        }

        gameCallback?.Invoke();
        LoadFirstScene(arguments.GameFirstScene);
    }

    private static void ActivateDebugTools()
    {
        if (BuildConfig.Get().debugTools)
        {
            ModuleFactory.InstantiateDebugTools(GetInstanceManager());
        }
    }

    private static void LoadFirstScene(string gameFirstScene)
    {
        ModuleFactory.LoadFirstScene(string.IsNullOrEmpty(gameFirstScene) ? null : gameFirstScene);
    }

    private static void GoToInitializationScene()
    {
        Scenes.Load(INITIALIZATION_SCENE_INDEX);
    }

    /// <summary>The wall-clock time since the accepted <see cref="Initialize"/> began.</summary>
    public static TimeSpan GetInitializationTime() => DateTime.UtcNow - startInstant;

    /// <summary>Hours, minutes and seconds with seven fractional digits, with a day count in front from one day on.</summary>
    public static string FormatInitializationTime(TimeSpan time)
    {
        return time.Days > 0
            ? time.ToString(@"d\.hh\:mm\:ss\.fffffff", CultureInfo.InvariantCulture)
            : time.ToString(@"hh\:mm\:ss\.fffffff", CultureInfo.InvariantCulture);
    }

    private static void PromiseOnUnhandledException(object sender, ExceptionEventArgs e)
    {
        QZDebug.LogError("[QZApp] Unhandled promise exception:\n" + e.Exception);
    }

    private static void RaiseProgress(float progress)
    {
        InitializationProgressEvent?.Invoke(progress);
    }

    private static void FailStartup(Exception error)
    {
        starting = false;
        // Also a failure of the finishing step: a start-up that did not reach its first scene is not initialised.
        IsInitialized = false;
        Lumaris.Engine.EngineHost.ExitCode = FATAL_EXIT_CODE;
        StartupFailure = error;
        QZDebug.LogCritical("[QZApp] Start-up failed: " + error);
        try
        {
            ModuleFactory.ShowFatalError(FATAL_ERROR_MESSAGE);
        }
        catch (Exception shown)
        {
            QZDebug.LogCritical("[QZApp] The fatal-error screen could not be shown: " + shown);
        }
    }

    private static QZInstanceManager GetInstanceManager()
    {
        if (instanceManager == null)
        {
            instanceManager = QZInstanceManager.Instance;
            instanceManager.Initialize();
        }

        return instanceManager;
    }

    /// <summary>A fresh process state: nothing created, nothing initialised (engine reset, tests).</summary>
    internal static void ResetStaticState()
    {
        LOCAL_SAVE_FILE_PATH = Path.Combine(QZStoragePaths.PersistentDataPath ?? "", "LocalSaves/");
        modulesCreated = false;
        installLogged = false;
        starting = false;
        IsInitialized = false;
        StartupFailure = null;
        progressSubscribedTo = null;
        lifecycleManager = null;
        instanceManager = null;
        fixtures = null;
        audioAnalyticsHandler = null;
        appAnalytics = null;
        dlc = null;
        remoteConfigHandler = null;
        saveFileEncoder = null;
        Social = null;
        Clocks = null;
        LocalSave = null;
        CloudSave = null;
        SaveArchive = null;
        Rating = null;
        Audio = null;
        Login = null;
        PrivacyPolicy = null;
        Auth = null;
        CloudStorage = null;
        Session = null;
        InitializationProgressEvent = null;
        ScreenSizeChangedEvent = null;
    }

    /// <summary>Marks the modules as created (tests of the start-up after a restore).</summary>
    internal static void MarkModulesCreated()
    {
        modulesCreated = true;
    }
}
