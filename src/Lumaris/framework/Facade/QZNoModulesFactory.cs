/*
 * Lets QZApp run its whole start-up without optional services. The Create methods return null,
 * which QZApp.Register skips because null is no IQZAppComponent, so nothing reaches the module
 * list from here. The members QZApp calls are virtual, so a game can derive from this class and
 * override only the services it has.
 */
using Lumaris.Engine;

namespace Lumaris.Framework;

/// <summary>
/// The factory used when the game gives none: no module of a higher subsystem is made, the app-services
/// dependencies count as resolved, and scenes load directly through the engine. Only the framework's own
/// modules (save archive and local save) then run.
/// </summary>
public class QZNoModulesFactory : IQZModuleFactory
{
    private const int DEFAULT_FIRST_SCENE_INDEX = 2;

    /// <summary>The message of the last fatal-error screen, or null.</summary>
    public string FatalErrorMessage { get; private set; }

    /// <summary>
    /// True from the first check, so the start-up step waiting on this condition has nothing to
    /// wait for.
    /// </summary>
    public virtual bool AppServicesDependenciesResolved => true;

    public virtual void CheckAppServicesDependencies()
    {
    }

    /// <summary>
    /// The time has only whole seconds, so ten hex digits of a new GUID tell apart strings made on
    /// one device within the same second.
    /// </summary>
    public virtual string GenerateUniqueString() => Device.DeviceId + DateTime.Now.ToString("MM/dd/yyyy HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + Guid.NewGuid().ToString("N").Substring(0, 10);

    public virtual void SetUserProperty(string name, string value)
    {
    }

    /// <summary>
    /// Any reachability other than NotReachable counts as online.
    /// </summary>
    public virtual InternetStatus GetInternetStatus() =>
        Device.InternetReachability == Reachability.NotReachable ? InternetStatus.Offline : InternetStatus.Online;

    /// <summary>
    /// With null here, QZApp leaves out the install event.
    /// </summary>
    public virtual IAppAnalytics CreateAppAnalytics() => null;

    public virtual IDLCManager CreateDLC(IQZObjectSerializer objectSerializer) => null;

    public virtual IPrivacyPolicy CreatePrivacyPolicy(IUserConsentSolver userConsentSolver, IQZObjectSerializer serializer, IPrivacyPolicyCustomUrl privacyPolicyCustomUrl) => null;

    public virtual IRemoteConfig CreateRemoteConfig() => null;

    public virtual ISession CreateSession(int inactivityIntervalSeconds, IAppAnalytics appAnalytics) => null;

    public virtual IQZAppComponent CreateAudioAnalytics(ISession session, IPlayerAudioConfigProvider playerAudioConfigProvider) => null;

    public virtual IAuthProvider CreateAuth() => null;

    public virtual ICloudStorage CreateCloudStorage(IAuthProvider authProvider, ICloudStorageCustomParams customParams) => null;

    public virtual ICloudSaveServices CreateCloudSave(IGameSaveManager saveManager, ICloudStorage cloudStorage, ISaveArchive saveArchive, ISaveFileEncoder fileEncoder) => null;

    public virtual IAudioManager CreateAudio() => null;

    public virtual IQZRealWorldClocks CreateRealWorldClocks() => null;

    public virtual ISocialNetwork CreateSocial() => null;

    public virtual IQZLogin CreateLogin(IAuthProvider authProvider, ISocialNetwork socialNetwork, ICloudSaveServices cloudSave) => null;

    public virtual IQZAppComponent CreatePushNotifications(IAuthProvider authProvider) => null;

    public virtual IRatingProvider CreateRating(IAppAnalytics appAnalytics) => null;

    /// <summary>
    /// QZApp.Notifications calls this on each read, so an override should return the same instance
    /// each time.
    /// </summary>
    public virtual IQZNotificationSystem GetNotificationSystem() => null;

    public virtual void ShowSplashScreen(IQZLoadingScreen splashLoadingScreen)
    {
    }

    /// <summary>
    /// Does real work even without modules; QZApp calls it only when the build configuration turns
    /// debug tools on.
    /// </summary>
    public virtual void InstantiateDebugTools(IInstanceManager instanceManager) => QZDebugTools.InstantiateQZCanvas(instanceManager);

    public virtual void LoadFirstScene(string sceneName)
    {
        // QZApp turns an empty scene name into null; both load build index 2.
        if (string.IsNullOrEmpty(sceneName))
        {
            Scenes.Load(DEFAULT_FIRST_SCENE_INDEX);
        }
        else
        {
            Scenes.Load(sceneName);
        }
    }

    public virtual void ShowFatalError(string message)
    {
        // Only stores the text; a later failure overwrites it.
        FatalErrorMessage = message;
    }
}
