using Lumaris.Engine;
using Lumaris.Services.Internal;
using Lumaris.Services.Platform;

namespace Lumaris.Services.Bootstrap;

/// <summary>
/// Checks once per process that the app-services SDK's native dependencies are present, letting the
/// SDK repair them where it can. Start-up waits for the outcome.
/// </summary>
public static class QZFirebase
{
    /// <summary>True once a check succeeded; never reset.</summary>
    public static bool FirebaseDependenciesResolved { get; private set; }

    /// <summary>
    /// True once a check has ended, resolved or not. A failed check is logged and start-up goes on
    /// with the packaged defaults instead of holding for ever.
    /// </summary>
    public static bool DependencyCheckFinished { get; private set; }

    /// <summary>The status of the last completed check (a catch-all failure before any).</summary>
    public static DependencyStatus dependencyStatus { get; private set; } = DependencyStatus.UnavailableOther;

    /// <summary>The SDK's default application object, after a successful check.</summary>
    public static object app { get; private set; }

    private static bool checking;

    public static void CheckFirebaseDependencies()
    {
        if (FirebaseDependenciesResolved)
        {
            ServiceLog.Verbose(string.Empty, "[QZFirebase] Dependencies already resolved");
            return;
        }
        if (checking) return;
        ServiceLog.Verbose(string.Empty, "[QZFirebase] Checking and Fixing dependecies ...");
        var logLevel = Device.IsDevelopmentBuild ? SdkLogLevel.Verbose : SdkLogLevel.Assert;
        checking = true;
        AppServicesSdk.CheckAndFixDependenciesAsync(status =>
        {
            checking = false;
            dependencyStatus = status;
            if (status == DependencyStatus.Available)
            {
                ServiceLog.Verbose(string.Empty, "[QZFirebase] All Firebase dependencies resolved.");
                AppServicesSdk.LogLevel = logLevel;
                FirebaseDependenciesResolved = true;
                app = AppServicesSdk.DefaultInstance;
            }
            else
            {
                ServiceLog.Error(string.Empty, "Could not resolve all Firebase dependencies. Dependency Status: " + status);
            }
            DependencyCheckFinished = true;
        });
    }

    /// <summary>Back to the state at process start (tests).</summary>
    internal static void Reset()
    {
        FirebaseDependenciesResolved = false;
        DependencyCheckFinished = false;
        dependencyStatus = DependencyStatus.UnavailableOther;
        app = null;
        checking = false;
    }
}
