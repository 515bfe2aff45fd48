using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Online;

/// <summary>
/// Where the game-services server is: the build settings' development and production origins, unless the app
/// points both at a server it started itself or at one named on its command line. The connectivity probe follows
/// the chosen server's "/ping" unless the build settings name a probe address. With no origin configured nothing
/// is contacted: requests fail at once and the probe answers offline.
/// </summary>
public static class GameServicesEndpoints
{
    public const string PING_PATH = "/ping";

    private static string developmentOverride;
    private static string productionOverride;

    static GameServicesEndpoints()
    {
        EngineHost.AfterReset += ApplyProbe;
    }

    /// <summary>Upper bound of every request's time-out in seconds (tests shorten it); null keeps the senders' own.</summary>
    public static int? MaxTimeoutSeconds { get; set; }

    public static string DevelopmentOrigin => Normalise(developmentOverride ?? Settings()?.gameServicesDevelopmentOrigin);

    public static string ProductionOrigin => Normalise(productionOverride ?? Settings()?.gameServicesProductionOrigin);

    /// <summary>True when the build settings choose the development server.</summary>
    public static bool IsDevEnvironment => Settings()?.isServerDevEnvironment ?? true;

    /// <summary>The origin of the development server when the flag is set, else of the production server.</summary>
    public static string Origin(bool isDevEnv) => isDevEnv ? DevelopmentOrigin : ProductionOrigin;

    /// <summary>Points both environments at one server (the embedded stand-in or a named one); null goes back to the build settings.</summary>
    public static void UseServer(string origin)
    {
        developmentOverride = origin;
        productionOverride = origin;
        ApplyProbe();
    }

    /// <summary>Points the framework's connectivity probe at the configured address or the chosen server's "/ping".</summary>
    public static void ApplyProbe()
    {
        string probe = Settings()?.connectivityProbeUrl;
        if (string.IsNullOrEmpty(probe))
        {
            string origin = Origin(IsDevEnvironment);
            probe = string.IsNullOrEmpty(origin) ? string.Empty : origin + PING_PATH;
        }

        Utils.InternetProbeAddress = probe;
    }

    /// <summary>The given time-out, bounded by <see cref="MaxTimeoutSeconds"/>.</summary>
    public static int Timeout(int seconds) => MaxTimeoutSeconds is int max && max < seconds ? Math.Max(1, max) : seconds;

    private static string Normalise(string origin) => string.IsNullOrWhiteSpace(origin) ? string.Empty : origin.Trim().TrimEnd('/');

    private static BuildConfig Settings()
    {
        try
        {
            return BuildConfig.Get();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
