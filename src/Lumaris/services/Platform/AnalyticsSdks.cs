/*
 * Imitates several analytics and attribution SDKs in memory, writing events, purchases and
 * start-up calls to a separate SdkRecorder for each SDK. State is static and lasts until that
 * SDK's Reset, which also swaps in a new recorder, so read Recorder again after a reset instead of
 * keeping a reference. The SDKs share no state with one another. Only AppServicesAnalytics drops
 * events while switched off; the others record them whether or not they were initialised.
 */
using System.Globalization;

namespace Lumaris.Services.Platform;

/// <summary>
/// Stand-in for the social network SDK's app events: initialisation, app activation, events and
/// purchases, all recorded.
/// </summary>
public static class SocialSdk
{
    public static SdkRecorder Recorder { get; private set; } = new SdkRecorder("social");

    /// <summary>
    /// Turns true when the completion is delivered, not when Init returns.
    /// </summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>When set, the next event call throws this (to exercise the back-end's error path).</summary>
    public static Exception FailNextEvent { get; set; }

    /// <summary>Initialises the SDK; the completion arrives from a worker thread through the dispatcher.</summary>
    public static void Init(Action onInitComplete)
    {
        Recorder.Record("init", "init");
        PlatformScheduler.DeliverFromWorker(() =>
        {
            // Set before the callback runs, so code inside the callback already sees the SDK as
            // initialised.
            IsInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    public static void ActivateApp() => Recorder.Record("activate", "activate_app");

    public static void LogAppEvent(string name, float? valueToSum, Dictionary<string, object> parameters)
    {
        if (FailNextEvent != null)
        {
            // Cleared before throwing, so exactly one event fails and the next is recorded
            // normally. The failing event leaves no record; activations and purchases don't
            // consult this setting.
            var e = FailNextEvent;
            FailNextEvent = null;
            throw e;
        }
        // A missing value is recorded as null, not as zero. The invariant culture keeps 1.5 as
        // "1.5" on devices that use a decimal comma.
        Recorder.Record("event", name, parameters, valueToSum?.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The currency becomes the entry's name and the amount its text; a decimal keeps its scale, so
    /// 4.90 is recorded as "4.90".
    /// </summary>
    public static void LogPurchase(decimal amount, string currency) =>
        Recorder.Record("purchase", currency, null, amount.ToString(CultureInfo.InvariantCulture));

    public static void Reset()
    {
        IsInitialized = false;
        FailNextEvent = null;
        Recorder = new SdkRecorder("social");
    }
}

/// <summary>A typed event parameter of the app-services analytics.</summary>
public readonly record struct AppServicesParameter(string Name, object Value)
{
    /// <summary>
    /// The cast selects the record's primary constructor; without it the call would resolve to this
    /// same overload.
    /// </summary>
    public AppServicesParameter(string name, string value) : this(name, (object)value) { }
    public AppServicesParameter(string name, double value) : this(name, (object)value) { }
}

/// <summary>The error type of the app-services SDK.</summary>
public class AppServicesException : Exception
{
    public AppServicesException(string message, int errorCode = 0, Exception inner = null) : base(message, inner)
    {
        ErrorCode = errorCode;
    }

    public int ErrorCode { get; }
}

/// <summary>Stand-in for the app-services SDK's analytics: events, user properties and collection switch.</summary>
public static class AppServicesAnalytics
{
    public static SdkRecorder Recorder { get; private set; } = new SdkRecorder("app_services");

    /// <summary>
    /// Starts off. Events logged meanwhile are dropped, not queued for later.
    /// </summary>
    public static bool CollectionEnabled { get; private set; }

    /// <summary>The user properties set so far.</summary>
    public static IReadOnlyDictionary<string, string> UserProperties => userProperties;

    private static readonly Dictionary<string, string> userProperties = new Dictionary<string, string>();

    public static void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public static void LogEvent(string name, params AppServicesParameter[] parameters)
    {
        // Tested before the name, so an invalid name throws only while collection is on.
        if (!CollectionEnabled) return;
        // A name of 40 characters passes and one of 41 throws, as does null.
        if (name == null || name.Length > 40) throw new AppServicesException("Invalid event name: " + name);
        Recorder.Record("event", name, parameters.Select(p => new KeyValuePair<string, object>(p.Name, p.Value)));
    }

    public static void SetUserProperty(string name, string value)
    {
        // Stored even while collection is off. Setting a name again replaces its value but adds
        // another record.
        userProperties[name] = value;
        Recorder.Record("user_property", name, null, value);
    }

    public static void Reset()
    {
        CollectionEnabled = false;
        // Emptied in place, so a view obtained earlier through UserProperties becomes empty too.
        userProperties.Clear();
        Recorder = new SdkRecorder("app_services");
    }
}

/// <summary>Receives the purchase-attribution SDK's conversion data.</summary>
public interface IConversionDataListener
{
    void OnConversionDataSuccess(string conversionData);
    void OnConversionDataFail(string error);
    void OnAppOpenAttribution(string attributionData);
    void OnAppOpenAttributionFailure(string error);
}

/// <summary>Stand-in for the purchase-attribution SDK: start-up with a developer key, events with text values.</summary>
public static class PurchaseAttributionSdk
{
    public static SdkRecorder Recorder { get; private set; } = new SdkRecorder("purchase_attribution");

    public static bool IsDebug { get; private set; }
    public static string DevKey { get; private set; }
    public static string AppId { get; private set; }
    public static bool Started { get; private set; }
    public static IConversionDataListener Listener { get; private set; }

    public static void SetIsDebug(bool debug) => IsDebug = debug;

    public static void InitSdk(string devKey, string appId, IConversionDataListener listener)
    {
        // Only stores the settings; Started stays false until StartSdk is called. The record
        // carries the app id but not the developer key.
        DevKey = devKey;
        AppId = appId;
        Listener = listener;
        Recorder.Record("init", "init", null, appId);
    }

    public static void StartSdk()
    {
        Started = true;
        Recorder.Record("start", "start");
    }

    /// <summary>
    /// Null values stay null in the record instead of becoming an empty list.
    /// </summary>
    public static void SendEvent(string name, Dictionary<string, string> values) =>
        Recorder.Record("event", name, values?.Select(v => new KeyValuePair<string, object>(v.Key, v.Value)));

    public static void Reset()
    {
        IsDebug = false;
        DevKey = null;
        AppId = null;
        Started = false;
        Listener = null;
        Recorder = new SdkRecorder("purchase_attribution");
    }
}

/// <summary>Stand-in for the second install-attribution SDK: events with typed values, revenue and a custom user id.</summary>
public sealed class InstallAttributionSdk
{
    public static SdkRecorder Recorder { get; private set; } = new SdkRecorder("install_attribution");

    /// <summary>The running SDK instance, once one was initialised.</summary>
    public static InstallAttributionSdk Current { get; private set; }

    /// <summary>
    /// Set this and the keys before SetActive(true), which reads them at that moment; changing them
    /// later has no effect until the next activation.
    /// </summary>
    public bool InitializeOnAwake { get; set; }
    public string ApiKey { get; set; }
    public string ApiSecret { get; set; }
    public bool Active { get; private set; }
    public string CustomUserId { get; private set; }

    /// <summary>Activating the SDK object starts the SDK when it is set to initialise on wake.</summary>
    public void SetActive(bool active)
    {
        // Deactivating clears only this flag: Current keeps pointing at the instance. Each
        // activation with InitializeOnAwake set records another init.
        Active = active;
        if (active && InitializeOnAwake)
        {
            Current = this;
            // Records only whether a key was given, which keeps the key's text out of the record.
            Recorder.Record("init", "init", null, string.IsNullOrEmpty(ApiKey) ? "no key" : "key set");
        }
    }

    public static void SetCustomUserId(string userId)
    {
        // With no running instance the id is still recorded, but no instance keeps it and a later
        // activation doesn't pick it up.
        if (Current != null) Current.CustomUserId = userId;
        Recorder.Record("user_id", "custom_user_id", null, userId);
    }

    /// <summary>
    /// ToList copies the entries, so adding or removing arguments afterwards doesn't alter what was
    /// recorded.
    /// </summary>
    public static void Event(Dictionary<string, object> args, string name) =>
        Recorder.Record("event", name, args?.ToList());

    /// <summary>
    /// The SKU serves both as the entry's name and as a parameter. The quantity is widened to
    /// double like the amount and price, so 3 is boxed as 3.0 and must be unboxed as double.
    /// </summary>
    public static void Revenue(string currency, double amount, string productSku, string productName, string productCategory, int productQuantity, double productPrice) =>
        Recorder.Record("revenue", productSku, new[]
        {
            new KeyValuePair<string, object>("currency", currency),
            new KeyValuePair<string, object>("amount", amount),
            new KeyValuePair<string, object>("product_sku", productSku),
            new KeyValuePair<string, object>("product_name", productName),
            new KeyValuePair<string, object>("product_category", productCategory),
            new KeyValuePair<string, object>("product_quantity", (double)productQuantity),
            new KeyValuePair<string, object>("product_price", productPrice),
        });

    public static void Reset()
    {
        // Drops only the static reference; the instance itself keeps its Active flag and user id.
        Current = null;
        Recorder = new SdkRecorder("install_attribution");
    }
}
