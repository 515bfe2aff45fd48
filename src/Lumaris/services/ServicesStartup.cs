using Lumaris.Services.Analytics;
using Lumaris.Services.Bootstrap;
using Lumaris.Services.RemoteConfig;

namespace Lumaris.Services;

/// <summary>
/// What the start-up asks of the services, in one place for the game's module factory: the
/// app-services check, analytics user properties and unique texts, and the remote configuration.
/// </summary>
public static class ServicesStartup
{
    public static void CheckAppServicesDependencies() => QZFirebase.CheckFirebaseDependencies();

    /// <summary>
    /// True once the dependency check has ended. A failed check counts too: it is logged, and the
    /// remote configuration then serves the packaged defaults alone, so start-up does not hold.
    /// </summary>
    public static bool AppServicesDependenciesResolved => QZFirebase.FirebaseDependenciesResolved || QZFirebase.DependencyCheckFinished;

    public static string GenerateUniqueString() => QZAnalytics.GenerateUniqueString();

    public static void SetUserProperty(string name, string value) => QZAnalytics.Instance.SetUserProperty(name, value);

    public static QZRemoteConfig CreateRemoteConfig() => new QZRemoteConfig();
}
