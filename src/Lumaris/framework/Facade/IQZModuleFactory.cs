namespace Lumaris.Framework;

/// <summary>
/// What the start-up needs of the subsystems above the framework: their modules, the app-services bootstrap,
/// analytics and the screens it shows. The game fills it in and hands it to <see cref="QZApp.ModuleFactory"/>.
/// A create operation may return null when the build has no such service; a result that implements
/// <see cref="IQZAppComponent"/> is registered as a module.
/// </summary>
public interface IQZModuleFactory
{
    /// <summary>Asks the app-services SDK to check its dependencies (asynchronous; nothing when already resolved).</summary>
    void CheckAppServicesDependencies();

    /// <summary>True once the app-services dependencies are resolved.</summary>
    bool AppServicesDependenciesResolved { get; }

    /// <summary>A fresh unique text (save identities, transaction ids).</summary>
    string GenerateUniqueString();

    /// <summary>Sets an analytics user property.</summary>
    void SetUserProperty(string name, string value);

    /// <summary>The device's network state; no network traffic.</summary>
    InternetStatus GetInternetStatus();

    IAppAnalytics CreateAppAnalytics();

    IDLCManager CreateDLC(IQZObjectSerializer objectSerializer);

    IPrivacyPolicy CreatePrivacyPolicy(IUserConsentSolver userConsentSolver, IQZObjectSerializer serializer, IPrivacyPolicyCustomUrl privacyPolicyCustomUrl);

    IRemoteConfig CreateRemoteConfig();

    ISession CreateSession(int inactivityIntervalSeconds, IAppAnalytics appAnalytics);

    IQZAppComponent CreateAudioAnalytics(ISession session, IPlayerAudioConfigProvider playerAudioConfigProvider);

    IAuthProvider CreateAuth();

    ICloudStorage CreateCloudStorage(IAuthProvider authProvider, ICloudStorageCustomParams customParams);

    ICloudSaveServices CreateCloudSave(IGameSaveManager saveManager, ICloudStorage cloudStorage, ISaveArchive saveArchive, ISaveFileEncoder fileEncoder);

    IAudioManager CreateAudio();

    IQZRealWorldClocks CreateRealWorldClocks();

    ISocialNetwork CreateSocial();

    IQZLogin CreateLogin(IAuthProvider authProvider, ISocialNetwork socialNetwork, ICloudSaveServices cloudSave);

    IQZAppComponent CreatePushNotifications(IAuthProvider authProvider);

    IRatingProvider CreateRating(IAppAnalytics appAnalytics);

    /// <summary>The process's local-notification service, made on first use; null when the build has none.</summary>
    IQZNotificationSystem GetNotificationSystem();

    /// <summary>Shows the splash loading screen until it is finished by force.</summary>
    void ShowSplashScreen(IQZLoadingScreen splashLoadingScreen);

    /// <summary>Creates the on-screen debug console (debug-tool builds).</summary>
    void InstantiateDebugTools(IInstanceManager instanceManager);

    /// <summary>Loads the game's first scene: by name, or the scene at build index 2 when the name is empty.</summary>
    void LoadFirstScene(string sceneName);

    /// <summary>Shows that start-up cannot go on, with a short message for the player.</summary>
    void ShowFatalError(string message);
}
