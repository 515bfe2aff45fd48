/*
 * Adapts the program's analytics calls to the outside SDKs. QZAnalytics holds the Facebook,
 * Firebase and AppsFlyer classes as IAnalyticsSystem entries and calls them in registration or
 * platform-list order, while QZAnalyticsSingular stands outside that interface and is called after
 * them. Each SendEvent of the three turns the typed parameters into the shape its SDK takes, using
 * a buffer that Initialize creates, so Initialize must come first and calls on one instance must
 * not overlap. A call that a back-end has no use for gets an empty body. AppsFlyerWrapper carries
 * the purchase-attribution calls, and its AppTracker component starts that SDK.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Services.Internal;
using Lumaris.Services.Platform;

namespace Lumaris.Services.Analytics;

/// <summary>Back-end over the social network SDK's app events.</summary>
public class QZAnalyticsFacebook : IAnalyticsSystem
{
    /// <summary>
    /// Scratch map reused between events; it is null until Initialize has run, and its contents
    /// only mean something inside one SendEvent.
    /// </summary>
    private Dictionary<string, object> parameterMap;

    public void Initialize()
    {
        // An SDK that is already initialised is activated at once; otherwise ActivateApp is handed
        // to Init as its callback, so activation is left to follow initialisation.
        if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
        else SocialSdk.Init(SocialSdk.ActivateApp);
        parameterMap = new Dictionary<string, object>();
    }

    /// <summary>
    /// Converts the parameters to a map, so a repeated key keeps its last value: "level" = 1
    /// followed by "level" = 2 sends only 2.
    /// </summary>
    public void SendEvent(string eventType, List<AnalyticsParameter> parameters)
    {
        try
        {
            parameterMap.Clear();
            foreach (var p in parameters)
            {
                // The type tag decides the cast. The constructors of AnalyticsParameter box
                // exactly a string or a double, and unboxing to double works only on a boxed
                // double, so a new ParameterType needs its own case here and in the other two
                // back-ends; without one the parameter is silently left out.
                switch (p.parameterType)
                {
                    case ParameterType.STRING: parameterMap[p.parameterKey] = (string)p.parameterValue; break;
                    case ParameterType.DOUBLE: parameterMap[p.parameterKey] = (double)p.parameterValue; break;
                }
            }
            // The SDK keeps its own copy of the values.
            SocialSdk.LogAppEvent(eventType, null, new Dictionary<string, object>(parameterMap));
        }
        catch (Exception e)
        {
            // Every exception ends here as a warning, so QZAnalytics.SendEvent goes on to the
            // remaining platforms and the attribution back-end.
            ServiceLog.ConsoleWarning("QZAnalyticsFacebook: issue with the social network SDK's LogAppEvent call: " + e);
        }
    }

    /// <summary>
    /// Reached in normal use, because "Facebook" is in the default platform list that
    /// QZAnalytics.SetUserProperty walks; it has to stay a harmless no-op.
    /// </summary>
    public void SetUserProperty(string propertyName, string propertyValue) { }
    public void SetUserId(string userId) { }
    public void SetScreen(string screenName) { }
    /// <summary>
    /// Only the amount and currency are passed on; the purchase id is dropped.
    /// </summary>
    public void LogPurchase(string purchaseID, decimal currencyAmount, string currencyCode) => SocialSdk.LogPurchase(currencyAmount, currencyCode);
    public void LogPurchase(IStoreProduct product, string transactionId, bool productFromRestore) { }
    public void IncrementUserProperty(string propertyName, int increment) { }
    public void OnApplicationPause(bool pause) { }
}

/// <summary>Back-end over the app-services SDK's analytics; the only one that stores user properties and screens.</summary>
public class QZAnalyticsFirebase : IAnalyticsSystem
{
    /// <summary>
    /// Part of the stored preference key: changing it makes every running total start again from 0.
    /// </summary>
    public const string USER_PROPERTY_PREFIX = "user_property_";

    /// <summary>
    /// Scratch list reused between events and created by Initialize; 16 is only a starting
    /// capacity, and the list grows beyond it.
    /// </summary>
    private List<AppServicesParameter> parameterList;

    public void Initialize()
    {
        AppServicesAnalytics.SetAnalyticsCollectionEnabled(true);
        parameterList = new List<AppServicesParameter>(16);
    }

    /// <summary>
    /// Builds a list rather than a map, so repeated keys are all handed over, in the order they
    /// were added.
    /// </summary>
    public void SendEvent(string eventType, List<AnalyticsParameter> parameters)
    {
        try
        {
            parameterList.Clear();
            foreach (var p in parameters)
            {
                switch (p.parameterType)
                {
                    case ParameterType.STRING: parameterList.Add(new AppServicesParameter(p.parameterKey, (string)p.parameterValue)); break;
                    case ParameterType.DOUBLE: parameterList.Add(new AppServicesParameter(p.parameterKey, (double)p.parameterValue)); break;
                }
            }
            // ToArray makes a fresh array, so clearing the list for the next event can't change
            // what the SDK was given.
            AppServicesAnalytics.LogEvent(eventType, parameterList.ToArray());
        }
        catch (AppServicesException e)
        {
            // Only the SDK's own exception type is logged and absorbed, which lets QZAnalytics
            // carry on with the next back-end; other exceptions travel up to the caller.
            ServiceLog.ConsoleError(e.Message);
        }
    }

    public void SetUserProperty(string propertyName, string propertyValue)
    {
        ServiceLog.Console("Setting user property " + propertyName + " to " + propertyValue);
        AppServicesAnalytics.SetUserProperty(propertyName, propertyValue);
    }

    /// <summary>Adds to a running total kept in the engine preferences (it survives restarts) and sets it.</summary>
    public void IncrementUserProperty(string propertyName, int increment)
    {
        string key = USER_PROPERTY_PREFIX + propertyName;
        // A property never incremented before counts from 0. With 3 stored for "wins", an
        // increment of 2 writes 5 under "user_property_wins" and then sets the property "wins" to
        // "5", without the prefix.
        int total = Prefs.GetInt(key, 0) + increment;
        Prefs.SetInt(key, total);
        SetUserProperty(propertyName, total.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Logs the view as a "screen_view" event with one parameter, keyed by the active scene's name
    /// and holding the screen name. A null screen name becomes the text "null", the same convention
    /// as AnalyticsParameter.
    /// </summary>
    public void SetScreen(string screenName)
    {
        string sceneName = Scenes.Active?.Name ?? string.Empty;
        try
        {
            AppServicesAnalytics.LogEvent("screen_view", new AppServicesParameter(sceneName, screenName ?? "null"));
        }
        catch (AppServicesException e)
        {
            ServiceLog.ConsoleError(e.Message);
        }
    }

    public void SetUserId(string userId) { }
    public void LogPurchase(string purchaseID, decimal currencyAmount, string currencyCode) { }
    public void LogPurchase(IStoreProduct product, string transactionId, bool productFromRestore) { }
    public void OnApplicationPause(bool pause) { }
}

/// <summary>Back-end over the purchase-attribution SDK (registered, but not a default platform).</summary>
public class QZAnalyticsAppsFlyer : IAnalyticsSystem
{
    private Dictionary<string, string> parameterMap;

    /// <summary>
    /// Only prepares the buffer; the SDK itself is started by AppsFlyerWrapper.AppTracker when that
    /// component is created.
    /// </summary>
    public void Initialize()
    {
        parameterMap = new Dictionary<string, string>();
    }

    public void SendEvent(string eventType, List<AnalyticsParameter> parameters)
    {
        try
        {
            parameterMap.Clear();
            foreach (var p in parameters)
            {
                switch (p.parameterType)
                {
                    case ParameterType.STRING: parameterMap[p.parameterKey] = (string)p.parameterValue; break;
                    // This map holds text only, so numbers are formatted here; a boolean true
                    // arrives as 1.0 and leaves as "1".
                    case ParameterType.DOUBLE: parameterMap[p.parameterKey] = ((double)p.parameterValue).ToString(CultureInfo.CurrentCulture); break;
                }
            }
            // Passes a copy, because the scratch map is cleared at the start of the next event.
            AppsFlyerWrapper.Analytics.SendEvent(eventType, new Dictionary<string, string>(parameterMap));
        }
        catch (Exception e)
        {
            ServiceLog.ConsoleError("QZAnalyticsAppsFlyer: " + e);
        }
    }

    public void LogPurchase(string purchaseID, decimal currencyAmount, string currencyCode) =>
        AppsFlyerWrapper.Analytics.LogPurchase(purchaseID, currencyAmount, currencyCode);

    public void SetUserProperty(string propertyName, string propertyValue) { }
    public void SetUserId(string userId) { }
    public void SetScreen(string screenName) { }
    public void LogPurchase(IStoreProduct product, string transactionId, bool productFromRestore) { }
    public void IncrementUserProperty(string propertyName, int increment) { }
    public void OnApplicationPause(bool pause) { }
}

/// <summary>The always-on install-attribution back-end.</summary>
public class QZAnalyticsSingular
{
    /// <summary>The SDK's API key and secret; build settings, never written into the code.</summary>
    public static string ApiKey { get; set; } = string.Empty;
    public static string ApiSecret { get; set; } = string.Empty;

    /// <summary>
    /// Null until Initialize. The sending methods below use static members of the SDK and don't go
    /// through this object.
    /// </summary>
    public InstallAttributionSdk Sdk { get; private set; }

    public void Initialize()
    {
        Sdk = new InstallAttributionSdk();
        // The object is switched off while its settings are filled in and on again at the end, so
        // activation finds the key and secret in place. ApiKey and ApiSecret are read here once:
        // set them before QZAnalytics is first used, as a later change doesn't reach this object.
        Sdk.SetActive(false);
        Sdk.InitializeOnAwake = true;
        Sdk.ApiKey = ApiKey;
        Sdk.ApiSecret = ApiSecret;
        Sdk.SetActive(true);
    }

    public void SetUserId(string userId) => InstallAttributionSdk.SetCustomUserId(userId);

    /// <summary>
    /// The SDK call takes the parameters first and the event name second. The map arrives ready
    /// from QZAnalytics, with duplicate keys already merged.
    /// </summary>
    public void SendEvent(string eventType, Dictionary<string, object> parameters) => InstallAttributionSdk.Event(parameters, eventType);

    /// <summary>
    /// The purchase id and the amount are each passed twice, and the decimal amount is converted to
    /// double for the SDK.
    /// </summary>
    public void LogPurchase(string purchaseID, decimal currencyAmount, string currencyCode) =>
        InstallAttributionSdk.Revenue(currencyCode, (double)currencyAmount, purchaseID, purchaseID, "iap", 1, (double)currencyAmount);

    public void SetUserProperty(string propertyName, string propertyValue) { }
}

/// <summary>Calls of the purchase-attribution SDK.</summary>
public static class AppsFlyerWrapper
{
    public static class Analytics
    {
        public static void SendEvent(string eventType, Dictionary<string, string> parameters) =>
            PurchaseAttributionSdk.SendEvent(eventType, parameters);

        /// <summary>Sends "af_purchase"; the revenue is written in the invariant culture so every device sends the same text.</summary>
        public static void LogPurchase(string productId, decimal currencyAmount, string currencyCode)
        {
            // The one product id fills both content fields. An amount of 4.99 is written as "4.99"
            // even on a device whose culture uses a decimal comma.
            var values = new Dictionary<string, string>
            {
                ["af_revenue"] = currencyAmount.ToString(CultureInfo.InvariantCulture),
                ["af_content_type"] = productId,
                ["af_content_id"] = productId,
                ["af_currency"] = currencyCode,
            };
            PurchaseAttributionSdk.SendEvent("af_purchase", values);
        }
    }

    /// <summary>Starts the purchase-attribution SDK with its key and listens to its conversion data.</summary>
    public sealed class AppTracker : Behaviour, IConversionDataListener
    {
        /// <summary>
        /// Has to be set before the component is created, since OnCreated reads it; App.AppTracker
        /// manages this by adding the component to a deactivated object and activating it
        /// afterwards.
        /// </summary>
        public string AppsFlyerKey;
        public string IosAppId;
        public string GcmNumber;
        public bool isDebug;

        /// <summary>The creation step: debug flag, initialisation with the key and the application id, start.</summary>
        protected override void OnCreated()
        {
            // The debug flag goes first and StartSdk last, after InitSdk has received the key, the
            // application id and this object as listener.
            PurchaseAttributionSdk.SetIsDebug(isDebug);
            PurchaseAttributionSdk.InitSdk(AppsFlyerKey, Device.AppId, this);
            PurchaseAttributionSdk.StartSdk();
        }

        /// <summary>
        /// The four callbacks satisfy the listener interface passed to InitSdk; their results are
        /// received and dropped.
        /// </summary>
        public void OnConversionDataSuccess(string conversionData) { }
        public void OnConversionDataFail(string error) { }
        public void OnAppOpenAttribution(string attributionData) { }
        public void OnAppOpenAttributionFailure(string error) { }
    }
}
