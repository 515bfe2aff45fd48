using Lumaris.Framework;
using Lumaris.Services.Analytics;
using Lumaris.Services.Bootstrap;
using Lumaris.Services.Internal;

namespace Lumaris.Services.RemoteConfig;

/// <summary>
/// The remote-configuration module: packaged defaults and the remote value sources. A read returns
/// the remote text merged over the packaged default; values are re-read on every access. The
/// module reports itself initialised at its first fetch result or after 20 seconds.
/// </summary>
public class QZRemoteConfig : IQZAppComponent, IRemoteConfig
{
    public const double TIMEOUT_LIMIT = 20.0;
    public const int MAX_EXPERIMENTS = 4;
    public const string EXPERIMENT_KEY_TEMPLATE = "experiment_{0}";
    public const string TIMEOUT_WARNING = "[QZRemoteConfig] Timeout, move on.";
    public const string DEFAULT_VALUE_ERROR = "{0} key not found in default values!";
    public const string REMOTE_FALLBACK_TO_DEFAULT_MESSAGE = "{0} key not found in remote falling back to default";
    public const string DESERIALIZE_VALUE_ERROR = "Cant get key {0} on {1} type!";
    public const string REMOTE_DESERIALIZE_TYPE_ERROR = "Cant get key {0} on {1} type!";

    private const string SOURCE = nameof(QZRemoteConfig);

    private readonly List<IRemoteConfigSystem> remoteConfigSystems = new List<IRemoteConfigSystem>();
    private Dictionary<string, object> defaultValues;
    private bool initialized;
    private static QZStopWatch timeoutTimer;

    /// <summary>The facade's remote-configuration module while the facade reports itself initialised, else null.</summary>
    public static QZRemoteConfig Instance => QZApp.IsInitialized ? QZApp.RemoteConfig as QZRemoteConfig : null;

    /// <summary>
    /// Builds the remote source; the default is the app-services source. When the app-services
    /// dependencies could not be resolved there is no source and the packaged defaults serve alone.
    /// </summary>
    public static Func<IRemoteConfigSystem> SourceFactory { get; set; } = DefaultSource;

    /// <summary>Where the experiment user properties go.</summary>
    public static Func<IUserPropertyManager> UserProperties { get; set; } = () => QZAnalytics.Instance;

    /// <summary>
    /// Declared for subscribers and never raised: the module reports completion through <see cref="Initialized"/>,
    /// so subscribing keeps nothing.
    /// </summary>
    public event EventHandler FinishedInitialization { add { } remove { } }

    public Dictionary<string, object> DefaultValues => defaultValues;

    public IReadOnlyList<IRemoteConfigSystem> Sources => remoteConfigSystems;

    private static IRemoteConfigSystem DefaultSource()
    {
        if (QZFirebase.DependencyCheckFinished && !QZFirebase.FirebaseDependenciesResolved) return null;
        return new QZRemoteConfigFirebase();
    }

    public void Initialize()
    {
        if (initialized) return;
        timeoutTimer = QZTimer.RunWithDelay((float)TIMEOUT_LIMIT, () => DispachFetchCompleteEvent(true), 1);
        defaultValues = RemoteConfigSystem.GetDefaultValues();
        if (remoteConfigSystems.Count == 0)
        {
            var source = SourceFactory?.Invoke();
            if (source != null)
            {
                remoteConfigSystems.Add(source);
                source.OnCompleteFetch += (_, _) => DispachFetchCompleteEvent(false);
                source.Initialize();
            }
        }
        if (remoteConfigSystems.Count == 0) DispachFetchCompleteEvent(false);
    }

    internal void DispachFetchCompleteEvent(bool timeout)
    {
        if (initialized) return;
        ServiceLog.Verbose(SOURCE, "Fetch Completed. Timeout: " + (timeout ? "True" : "False") + ".");
        if (timeout) ServiceLog.Warning(SOURCE, TIMEOUT_WARNING);
        for (int i = 1; i <= MAX_EXPERIMENTS; i++)
        {
            string name = string.Format(EXPERIMENT_KEY_TEMPLATE, i);
            // A packaged string reads back quoted; the marker is compared without the quotes.
            string value = JsonScalarText.Unquote(GetValue(name));
            if (!string.IsNullOrEmpty(value) && value != "empty") UserProperties().SetUserProperty(name, value);
        }
        initialized = true;
        ServiceLog.Verbose(SOURCE, "Initialized: True");
    }

    public bool Initialized() => initialized;

    public void Shutdown() { }
    public void NotifyAppPause() { }
    public void NotifyAppResume() { }
    public void NotifyGotFocus() { }
    public void NotifyLostFocus() { }
    public void ForcePersist() { }

    /// <summary>The remote value merged over the default; the empty text when neither side has the key.</summary>
    public string GetValue(string key)
    {
        string remote = GetRemoteValue(key);
        TryGetDefaultValue(key, out string fallback);
        if (!string.IsNullOrEmpty(remote)) return RemoteConfigFallbackStrategy.Complement(remote, fallback) ?? string.Empty;
        ServiceLog.Verbose(SOURCE, string.Format(REMOTE_FALLBACK_TO_DEFAULT_MESSAGE, key));
        if (!string.IsNullOrEmpty(fallback)) return fallback;
        ServiceLog.Error(SOURCE, string.Format(DEFAULT_VALUE_ERROR, key));
        return string.Empty;
    }

    /// <summary>The merged value read as a record; null (with an assertion line) when there is none.</summary>
    public T GetValue<T>(string key)
    {
        string text = GetValue(key);
        T result = string.IsNullOrEmpty(text) ? default : RemoteConfigJson.Deserialize<T>(text);
        if (result == null)
        {
            QZDebug.Assert(false, string.Format(DESERIALIZE_VALUE_ERROR, key, typeof(T).FullName), 0, SOURCE);
        }
        return result;
    }

    public string GetRemoteValue(string key)
    {
        foreach (var source in remoteConfigSystems)
        {
            if (source.HasKeyValue(key)) return source.GetStringValue(key);
        }
        return string.Empty;
    }

    public string GetDefaultValue(string key)
    {
        if (TryGetDefaultValue(key, out var value)) return value;
        ServiceLog.Error(SOURCE, string.Format(DEFAULT_VALUE_ERROR, key));
        return string.Empty;
    }

    public bool TryGetDefaultValue(string key, out string value)
    {
        if (key != null && defaultValues != null && defaultValues.TryGetValue(key, out var stored))
        {
            value = stored?.ToString() ?? string.Empty;
            return true;
        }
        value = string.Empty;
        return false;
    }

    public void SetDeveloperMode()
    {
        foreach (var source in remoteConfigSystems) source.SetDeveloperMode();
    }

    /// <summary>Forgets the running module and the time-out (tests).</summary>
    internal static void ResetStatics()
    {
        if (timeoutTimer != null && timeoutTimer.IsActive) timeoutTimer.Stop();
        timeoutTimer = null;
        SourceFactory = DefaultSource;
        UserProperties = () => QZAnalytics.Instance;
    }
}
