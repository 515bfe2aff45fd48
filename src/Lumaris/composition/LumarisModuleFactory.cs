using Lumaris.Framework;
using Lumaris.Online;
using Lumaris.Presentation;
using Lumaris.Services;

namespace Lumaris.Composition;

/// <summary>
/// The game's factory of the modules the framework's start-up creates: the analytics, content packages, privacy,
/// app services, session, audio, accounts, cloud storage and saves, clocks, social network, login, push
/// notifications, the game's own notifications and rating of the layers below.
/// </summary>
public class LumarisModuleFactory : QZNoModulesFactory
{
    /// <summary>The scene start-up ends on when it cannot go on, when the start-up registered one.</summary>
    public const string FATAL_ERROR_SCENE = "StartupError";

    private readonly WebRequests webRequests = new();
    private SocialAnalytics socialAnalytics;

    public override IAppAnalytics CreateAppAnalytics() => new AppAnalytics(Lumaris.Services.Analytics.QZAnalytics.Instance);

    public override InternetStatus GetInternetStatus() => WebRequests.GetInternetStatus();

    public override IDLCManager CreateDLC(IQZObjectSerializer objectSerializer) => new DLCManager(objectSerializer);

    public override IPrivacyPolicy CreatePrivacyPolicy(IUserConsentSolver userConsentSolver, IQZObjectSerializer serializer, IPrivacyPolicyCustomUrl privacyPolicyCustomUrl) =>
        new PrivacyPolicy(userConsentSolver, serializer, new PrivacyPolicyAnalytics(Lumaris.Services.Analytics.QZAnalytics.Instance), webRequests,
            privacyPolicyCustomUrl);

    public override bool AppServicesDependenciesResolved => ServicesStartup.AppServicesDependenciesResolved;

    public override void CheckAppServicesDependencies() => ServicesStartup.CheckAppServicesDependencies();

    public override string GenerateUniqueString() => ServicesStartup.GenerateUniqueString();

    public override void SetUserProperty(string name, string value) => ServicesStartup.SetUserProperty(name, value);

    public override IRemoteConfig CreateRemoteConfig() => ServicesStartup.CreateRemoteConfig();

    public override ISession CreateSession(int inactivityIntervalSeconds, IAppAnalytics appAnalytics) => SessionFactory.Create(inactivityIntervalSeconds, appAnalytics);

    public override IQZAppComponent CreateAudioAnalytics(ISession session, IPlayerAudioConfigProvider playerAudioConfigProvider) =>
        Lumaris.Presentation.AudioAnalyticsHandlerFactory.Create(session, playerAudioConfigProvider, Lumaris.Services.Analytics.QZAnalytics.Instance);

    public override IAuthProvider CreateAuth() => new QZAuth();

    public override ICloudStorage CreateCloudStorage(IAuthProvider authProvider, ICloudStorageCustomParams customParams) => CloudStorageFactory.Create(authProvider, customParams);

    public override ICloudSaveServices CreateCloudSave(IGameSaveManager saveManager, ICloudStorage cloudStorage, ISaveArchive saveArchive, ISaveFileEncoder fileEncoder) =>
        CloudSaveFactory.Create(saveManager, cloudStorage, saveArchive, fileEncoder);

    public override IAudioManager CreateAudio() => new Lumaris.Presentation.QZAudio();

    public override IQZRealWorldClocks CreateRealWorldClocks() => QZRealWorldClocks.Create();

    /// <summary>The social layer; its analytics also go to the login.</summary>
    public override ISocialNetwork CreateSocial() => new QZSocial(socialAnalytics = new SocialAnalytics(Lumaris.Services.Analytics.QZAnalytics.Instance));

    public override IQZLogin CreateLogin(IAuthProvider authProvider, ISocialNetwork socialNetwork, ICloudSaveServices cloudSave) =>
        new QZLogin(authProvider, socialNetwork, cloudSave, socialAnalytics ?? new SocialAnalytics(Lumaris.Services.Analytics.QZAnalytics.Instance), new AppleSignInBridge());

    public override IQZAppComponent CreatePushNotifications(IAuthProvider authProvider) => QZPushNotificationsFactory.Create(authProvider);

    /// <summary>The rating prompt; its screen, when asked for, opens over the current ones through the screen manager.</summary>
    public override IRatingProvider CreateRating(IAppAnalytics appAnalytics) =>
        RatingFactory.Create(appAnalytics, screen => Lumaris.Presentation.ScreenManager.instance.ShowPopup(screen));

    /// <summary>The device's notifications; with no permission prompt on the desktop, its default follows the game's switch.</summary>
    public override IQZNotificationSystem GetNotificationSystem()
    {
        QZNotificationSystem.DefaultPermission = Lumaris.Game.LocalNotificationManager.IsAllowedBySwitch;
        return QZNotificationSystem.instance;
    }

    /// <summary>Shows the splash loading screen as a wait screen that stays up until a forced finish or the first scene.</summary>
    public override void ShowSplashScreen(IQZLoadingScreen splashLoadingScreen)
    {
        if (splashLoadingScreen is LoadingScreenTemplate screen)
        {
            QZLoadingScreenManager.instance.WaitScreen(0f, screen.Template);
        }
        else
        {
            this.LogError("Start-up: the splash loading screen is not a loading-screen template; none is shown");
        }
    }

    /// <summary>
    /// Loads the first scene through the loading-screen manager with no template and no minimum time, so the splash
    /// wait screen stays up until the scene is active.
    /// </summary>
    public override void LoadFirstScene(string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            QZLoadingScreenManager.instance.LoadScene(LumarisGameStartup.LOADER_BUILD_INDEX, null, 0f);
        }
        else
        {
            QZLoadingScreenManager.instance.LoadScene(sceneName, null, 0f);
        }
    }

    /// <summary>Ends start-up on the error scene, with its message, instead of the splash.</summary>
    public override void ShowFatalError(string message)
    {
        base.ShowFatalError(message);
        // The splash wait screen lies above every scene: it goes, so the error card is seen.
        QZLoadingScreenManager.ForceFinish(true);
        this.LogError("Start-up stopped: {0}", message);
        // Shown in every build, whichever start-up registered the scenes.
        Lumaris.Game.StartupErrorScene.Show(message);
    }
}
