using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lumaris.Framework;

public enum StoreName
{
    Google = 0,
    Apple = 1,
    Amazon = 2,
}

public enum AdsConfigOrigin
{
    Remote = 0,
    Local = 1,
    Dummy = 2,
}

/// <summary>
/// The per-build settings record, shipped as the one asset in the resource folder "BuildConfig".
/// Keys and ids of outside services are empty in the repository; they are filled when a build is made.
/// </summary>
public class BuildConfig
{
    public const string ResourceFolder = "BuildConfig";

    private static readonly object gate = new object();
    private static BuildConfig cached;
    private static bool loaded;

    static BuildConfig()
    {
        // The record is an asset: an engine reset (which may name another assets folder) reads it again.
        Lumaris.Engine.EngineHost.AfterReset += ForgetLoaded;
    }

    /// <summary>Loads every build configuration in the resource folder; replaced in tests.</summary>
    internal static Func<BuildConfig[]> Loader = DefaultLoader;

    /// <summary>The engine's development-build flag; set by the host.</summary>
    public static Func<bool> DevelopmentBuildFlag = () => Lumaris.Engine.Device.IsDevelopmentBuild;

    public bool isRelease;
    public string buildString = string.Empty;
    public string buildVersion = string.Empty;
    public int versionCode;
    public bool debugTools;
    public AdsConfigOrigin adsConfigOrigin;
    public bool assertions;
    public bool isServerDevEnvironment;
    public bool debugLogs;
    public StoreName store;
    public string gameBuildKey = string.Empty;
    public string appStoreId = string.Empty;
    public string facebookAppId = string.Empty;
    public string[] facebookPermissions = Array.Empty<string>();
    public string appsFlyerKey = string.Empty;
    public string iosAppId = string.Empty;
    public string gcmNumber = string.Empty;
    public string senderId = string.Empty;
    public string bundleId = string.Empty;
    public string gitCommit = string.Empty;
    public string swrveAppKey = string.Empty;
    public string swrveAppId = string.Empty;
    public string admobAppIdAndroid = string.Empty;
    public string admobAppIdIos = string.Empty;
    public bool debugStopwatch;
    public string amplitudeAPIKey = string.Empty;

    /// <summary>Origins of the game-services server (scheme, host and port, no trailing slash); empty: the app's embedded stand-in.</summary>
    public string gameServicesDevelopmentOrigin = string.Empty;
    public string gameServicesProductionOrigin = string.Empty;

    /// <summary>Address of the connectivity probe; empty: the chosen game-services server's "/ping".</summary>
    public string connectivityProbeUrl = string.Empty;

    // App ids and API keys of the cross-app authentication project, per server environment and platform.
    public string crossAppDevAndroidAppId = string.Empty;
    public string crossAppDevAndroidApiKey = string.Empty;
    public string crossAppDevIosAppId = string.Empty;
    public string crossAppDevIosApiKey = string.Empty;
    public string crossAppProdAndroidAppId = string.Empty;
    public string crossAppProdAndroidApiKey = string.Empty;
    public string crossAppProdIosAppId = string.Empty;
    public string crossAppProdIosApiKey = string.Empty;

    /// <summary>The page the rating prompt opens where the platform has no rating dialog of its own (the desktop).</summary>
    public string storeUrl = string.Empty;

    /// <summary>The maker's privacy-policy and terms-of-service pages: {0} the application identifier, {1} the system language.</summary>
    public string privacyPolicyUrl = string.Empty;
    public string termsOfServiceUrl = string.Empty;

    [JsonIgnore] public bool IsRelease => isRelease;
    [JsonIgnore] public string BuildString => buildString;
    [JsonIgnore] public string BuildVersion => buildVersion;
    [JsonIgnore] public int VersionCode => versionCode;
    [JsonIgnore] public bool DebugTools => debugTools;
    [JsonIgnore] public AdsConfigOrigin AdsConfigOrigin => adsConfigOrigin;
    [JsonIgnore] public bool Assertions => assertions;
    [JsonIgnore] public bool IsServerDevEnvironment => isServerDevEnvironment;
    [JsonIgnore] public bool DebugLogs => debugLogs;
    [JsonIgnore] public StoreName Store => store;
    [JsonIgnore] public string GameBuildKey => gameBuildKey;
    [JsonIgnore] public string AppStoreId => appStoreId;
    [JsonIgnore] public string FacebookAppid => facebookAppId;
    [JsonIgnore] public string[] FacebookPermissions => facebookPermissions;
    [JsonIgnore] public string AppsFlyerKey => appsFlyerKey;
    [JsonIgnore] public string IosAppId => iosAppId;
    [JsonIgnore] public string GcmNumber => gcmNumber;
    [JsonIgnore] public string SenderId => senderId;
    [JsonIgnore] public string BundleId => bundleId;
    [JsonIgnore] public string GitCommit => gitCommit;
    [JsonIgnore] public string SwrveAppKey => swrveAppKey;
    [JsonIgnore] public string SwrveAppId => swrveAppId;
    [JsonIgnore] public string AdmobAppIdAndroid => admobAppIdAndroid;
    [JsonIgnore] public string AdmobAppIdIos => admobAppIdIos;
    [JsonIgnore] public bool DebugStopwatch => debugStopwatch;
    [JsonIgnore] public string AmplitudeAPIKey => amplitudeAPIKey;

    /// <summary>"google", "apple" or "amazon": the per-store folder and request value of downloadable content.</summary>
    [JsonIgnore]
    public string StoreString => store.ToString().ToLowerInvariant();

    /// <summary>True in a development build of the engine; not stored.</summary>
    [JsonIgnore]
    public bool DebugBuild => DevelopmentBuildFlag();

    /// <summary>
    /// The build's record, loaded once per engine start. A missing or duplicated asset throws on every call.
    /// </summary>
    public static BuildConfig Get()
    {
        lock (gate)
        {
            if (loaded)
            {
                return cached;
            }

            var all = Loader() ?? Array.Empty<BuildConfig>();
            if (all.Length == 0)
            {
                throw new InvalidOperationException("Could not find any BuildConfig. Create a config asset at the resources folder.");
            }

            if (all.Length > 1)
            {
                throw new InvalidOperationException("Multiple BuildConfig files found. Please remove exceeding configs.");
            }

            cached = all[0];
            loaded = true;
            return cached;
        }
    }

    private static void ForgetLoaded()
    {
        lock (gate)
        {
            cached = null;
            loaded = false;
        }

        QZDebug.ResetForTests();
    }

    /// <summary>Forgets the cached record (tests).</summary>
    internal static void ResetForTests(Func<BuildConfig[]> loader = null)
    {
        lock (gate)
        {
            cached = null;
            loaded = false;
            Loader = loader ?? DefaultLoader;
        }

        QZDebug.ResetForTests();
    }

    private static BuildConfig[] DefaultLoader() => FrameworkResources.LoadAll<BuildConfig>(ResourceFolder);

    /// <summary>
    /// The stored fields as indented JSON in field order, for the debug console. Every outside-service
    /// key and id is masked so that the console never shows one.
    /// </summary>
    public override string ToString()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteBoolean(nameof(isRelease), isRelease);
            writer.WriteString(nameof(buildString), buildString);
            writer.WriteString(nameof(buildVersion), buildVersion);
            writer.WriteNumber(nameof(versionCode), versionCode);
            writer.WriteBoolean(nameof(debugTools), debugTools);
            writer.WriteNumber(nameof(adsConfigOrigin), (int)adsConfigOrigin);
            writer.WriteBoolean(nameof(assertions), assertions);
            writer.WriteBoolean(nameof(isServerDevEnvironment), isServerDevEnvironment);
            writer.WriteBoolean(nameof(debugLogs), debugLogs);
            writer.WriteNumber(nameof(store), (int)store);
            writer.WriteString(nameof(gameBuildKey), Mask(gameBuildKey));
            writer.WriteString(nameof(appStoreId), Mask(appStoreId));
            writer.WriteString(nameof(facebookAppId), Mask(facebookAppId));
            writer.WriteStartArray(nameof(facebookPermissions));
            foreach (var permission in facebookPermissions ?? Array.Empty<string>())
            {
                writer.WriteStringValue(permission);
            }

            writer.WriteEndArray();
            writer.WriteString(nameof(appsFlyerKey), Mask(appsFlyerKey));
            writer.WriteString(nameof(iosAppId), Mask(iosAppId));
            writer.WriteString(nameof(gcmNumber), Mask(gcmNumber));
            writer.WriteString(nameof(senderId), Mask(senderId));
            writer.WriteString(nameof(bundleId), bundleId);
            writer.WriteString(nameof(gitCommit), gitCommit);
            writer.WriteString(nameof(swrveAppKey), Mask(swrveAppKey));
            writer.WriteString(nameof(swrveAppId), Mask(swrveAppId));
            writer.WriteString(nameof(admobAppIdAndroid), Mask(admobAppIdAndroid));
            writer.WriteString(nameof(admobAppIdIos), Mask(admobAppIdIos));
            writer.WriteBoolean(nameof(debugStopwatch), debugStopwatch);
            writer.WriteString(nameof(amplitudeAPIKey), Mask(amplitudeAPIKey));
            writer.WriteString(nameof(gameServicesDevelopmentOrigin), gameServicesDevelopmentOrigin);
            writer.WriteString(nameof(gameServicesProductionOrigin), gameServicesProductionOrigin);
            writer.WriteString(nameof(connectivityProbeUrl), connectivityProbeUrl);
            writer.WriteString(nameof(crossAppDevAndroidAppId), Mask(crossAppDevAndroidAppId));
            writer.WriteString(nameof(crossAppDevAndroidApiKey), Mask(crossAppDevAndroidApiKey));
            writer.WriteString(nameof(crossAppDevIosAppId), Mask(crossAppDevIosAppId));
            writer.WriteString(nameof(crossAppDevIosApiKey), Mask(crossAppDevIosApiKey));
            writer.WriteString(nameof(crossAppProdAndroidAppId), Mask(crossAppProdAndroidAppId));
            writer.WriteString(nameof(crossAppProdAndroidApiKey), Mask(crossAppProdAndroidApiKey));
            writer.WriteString(nameof(crossAppProdIosAppId), Mask(crossAppProdIosAppId));
            writer.WriteString(nameof(crossAppProdIosApiKey), Mask(crossAppProdIosApiKey));
            writer.WriteString(nameof(storeUrl), storeUrl);
            writer.WriteString(nameof(privacyPolicyUrl), privacyPolicyUrl);
            writer.WriteString(nameof(termsOfServiceUrl), termsOfServiceUrl);
            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Empty stays empty (nothing configured); anything else shows as "***".</summary>
    private static string Mask(string value) => string.IsNullOrEmpty(value) ? string.Empty : "***";
}
