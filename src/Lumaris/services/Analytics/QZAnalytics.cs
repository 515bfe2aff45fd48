using System.Globalization;
using System.Text;
using Lumaris.Engine;
using Lumaris.Services.Internal;

namespace Lumaris.Services.Analytics;

/// <summary>
/// The one door through which every analytics event, user property, user id and screen change
/// leaves the program. Events go to the back-ends of a platform list (by default "Facebook" and
/// "Firebase") and always to the attribution back-end; user ids, screens and increments go to
/// every registered back-end.
/// </summary>
public class QZAnalytics : Behaviour, IAnalytics, IUserPropertyManager
{
    public const string FACEBOOK_ANALYTICS_PLATFORM = "Facebook";
    public const string FIREBASE_ANALYTICS_PLATFORM = "Firebase";
    public const string APPS_FLYER_ANALYTICS_PLATFORM = "AppsFlyer";

    private const string UNIQUE_ALPHABET = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    private static readonly StringBuilder STRING_BUILDER = new StringBuilder(1000);
    private static QZAnalytics instance;

    // Registration order matters: calls that reach every back-end follow it.
    private readonly List<KeyValuePair<string, IAnalyticsSystem>> analyticsSystems = new List<KeyValuePair<string, IAnalyticsSystem>>();
    private QZAnalyticsSingular singular;

    /// <summary>
    /// The one analytics front door: created on first use on a scene object named "QZAnalytics" that
    /// is kept across scene loads.
    /// </summary>
    public static QZAnalytics Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed)
            {
                instance = null;
                var host = new SceneObject(nameof(QZAnalytics));
                SceneObject.KeepAcrossLoads(host);
                var created = host.AddComponent<QZAnalytics>();
                if (instance == null)
                {
                    // The object was not active, so the component was not created yet: set it up now.
                    instance = created;
                    created.Initialize();
                }
            }
            return instance;
        }
    }

    protected override void OnCreated()
    {
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (instance == this) return;
        instance = this;
        Initialize();
    }

    /// <summary>The application's pause and resume reach every back-end.</summary>
    protected override void OnPause(bool paused) => OnApplicationPause(paused);

    /// <summary>True once the front door exists.</summary>
    public static bool Exists => instance != null;

    /// <summary>The back-end keys used when a call names no list.</summary>
    public List<string> DefaultPlatforms { get; private set; } = new List<string>();

    /// <summary>The registered back-end keys, in registration order.</summary>
    public IEnumerable<string> SystemKeys => analyticsSystems.Select(s => s.Key);

    internal QZAnalyticsSingular Singular => singular;

    private void Initialize()
    {
        DefaultPlatforms.Clear();
        analyticsSystems.Clear();
        DefaultPlatforms.Add(FACEBOOK_ANALYTICS_PLATFORM);
        DefaultPlatforms.Add(FIREBASE_ANALYTICS_PLATFORM);

        var facebook = new QZAnalyticsFacebook();
        facebook.Initialize();
        analyticsSystems.Add(new KeyValuePair<string, IAnalyticsSystem>(FACEBOOK_ANALYTICS_PLATFORM, facebook));

        var firebase = new QZAnalyticsFirebase();
        analyticsSystems.Add(new KeyValuePair<string, IAnalyticsSystem>(FIREBASE_ANALYTICS_PLATFORM, firebase));
        firebase.Initialize();

        var appsFlyer = new QZAnalyticsAppsFlyer();
        analyticsSystems.Add(new KeyValuePair<string, IAnalyticsSystem>(APPS_FLYER_ANALYTICS_PLATFORM, appsFlyer));
        appsFlyer.Initialize();

        singular = new QZAnalyticsSingular();
        singular.Initialize();
    }

    private IAnalyticsSystem Backend(string key)
    {
        foreach (var pair in analyticsSystems)
        {
            if (pair.Key == key) return pair.Value;
        }
        throw new KeyNotFoundException("QZAnalytics: no analytics back-end registered under '" + key + "'.");
    }

    public virtual void SetUserProperty(string propertyName, string propertyValue) =>
        SetUserProperty(propertyName, propertyValue, DefaultPlatforms);

    public virtual void IncrementUserProperty(string propertyName, int increment)
    {
        foreach (var pair in analyticsSystems) pair.Value.IncrementUserProperty(propertyName, increment);
    }

    public virtual void SendEvent(string eventName, List<AnalyticsParameter> parameters) =>
        SendEvent(eventName, parameters, DefaultPlatforms);

    public virtual void SetDefaultPlatforms(List<string> platforms) => DefaultPlatforms = platforms;

    public virtual void SendEvent(string eventName, List<AnalyticsParameter> parameters, List<string> platforms)
    {
        parameters ??= new List<AnalyticsParameter>();
        ServiceLog.Console(CreateEventLogString(eventName, parameters));
        if (platforms != null)
        {
            foreach (var key in platforms) Backend(key).SendEvent(eventName, parameters);
        }
        if (singular != null)
        {
            // A repeated key keeps its last value: the map is built before anything is sent, so a
            // duplicate can no longer fail after the other back-ends already have the event.
            var values = new Dictionary<string, object>(parameters.Count);
            foreach (var p in parameters) values[p.parameterKey] = p.parameterValue;
            singular.SendEvent(eventName, values);
        }
    }

    public virtual void SetScreen(string screenName)
    {
        ServiceLog.Console("SetScreen :: " + screenName);
        foreach (var pair in analyticsSystems) pair.Value.SetScreen(screenName);
    }

    public virtual void SetUserProperty(string propertyName, string propertyValue, List<string> platforms)
    {
        if (platforms != null)
        {
            foreach (var key in platforms) Backend(key).SetUserProperty(propertyName, propertyValue);
        }
        singular?.SetUserProperty(propertyName, propertyValue);
    }

    public void SetUserId(string userId)
    {
        foreach (var pair in analyticsSystems) pair.Value.SetUserId(userId);
        singular?.SetUserId(userId);
    }

    /// <summary>Reports the revenue of a completed, valid purchase (never in a development build).</summary>
    public virtual void LogPurchase(string purchaseID, decimal currencyAmount, string currencyCode, bool isValid)
    {
        if (!isValid || Device.IsDevelopmentBuild) return;
        foreach (var pair in analyticsSystems) pair.Value.LogPurchase(purchaseID, currencyAmount, currencyCode);
        singular?.LogPurchase(purchaseID, currencyAmount, currencyCode);
    }

    public void LogPurchase(bool isValid, IStoreProduct product, string transactionId, bool productFromRestore)
    {
        if (!isValid || Device.IsDevelopmentBuild) return;
        foreach (var pair in analyticsSystems) pair.Value.LogPurchase(product, transactionId, productFromRestore);
    }

    /// <summary>Registers a further back-end and initialises it.</summary>
    public void AddSystem(string key, IAnalyticsSystem system, bool addToDefault)
    {
        analyticsSystems.Add(new KeyValuePair<string, IAnalyticsSystem>(key, system));
        if (addToDefault) DefaultPlatforms.Add(key);
        system.Initialize();
    }

    /// <summary>Forwards the application's pause and resume to every back-end.</summary>
    public void OnApplicationPause(bool pause)
    {
        foreach (var pair in analyticsSystems) pair.Value.OnApplicationPause(pause);
    }

    /// <summary>The console line of an event: its name and one line per parameter.</summary>
    public static string CreateEventLogString(string eventName, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var sb = STRING_BUILDER;
        sb.Clear();
        sb.AppendFormat(CultureInfo.InvariantCulture, "[{0}:", eventName);
        int count = parameters?.Count ?? 0;
        for (int i = 0; i < count; i++) sb.AppendFormat(CultureInfo.InvariantCulture, "\n    {0},", parameters[i]);
        if (count > 0) sb.Length -= 1;
        sb.Append(']');
        return sb.ToString();
    }

    /// <summary>
    /// A text that is unique in practice: the device id, the local date and time
    /// (MM/dd/yyyy HH:mm:ss) and 10 random letters or digits.
    /// </summary>
    public static string GenerateUniqueString()
    {
        var sb = STRING_BUILDER;
        sb.Clear();
        sb.Append(Device.DeviceId);
        sb.Append(DateTime.Now.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < 10; i++) sb.Append(UNIQUE_ALPHABET[Rng.Range(0, UNIQUE_ALPHABET.Length)]);
        return sb.ToString();
    }

    /// <summary>Drops the front door so the next use builds a fresh one (tests).</summary>
    internal static void ResetInstance() => instance = null;
}
