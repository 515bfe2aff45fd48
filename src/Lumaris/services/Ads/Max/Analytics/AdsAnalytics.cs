/*
 * Turns the steps of an advert's life, from loading to impression, click or failure, into events
 * sent through one IAnalytics. Each Log method builds its own parameter list and sends it as its
 * last step. Nothing is remembered between calls, so the caller supplies the ids that tie events
 * together: loadRequestId for loading and impressionId for showing. Events that carry the network
 * name also carry its position in the mediation order, added by AddNetworkOrderParameter.
 */
using Lumaris.Framework;
using Lumaris.Services.Analytics;

namespace Lumaris.Services.Zephro.Mediators.Max.Analytics;

/// <summary>The advert kinds the counters know; only the first two are shown by this game.</summary>
public enum AdTypes
{
    /// <summary>
    /// The member names are reported, not the numbers: TypeText lowercases them into the tadtype
    /// value, so renaming a member changes the data sent.
    /// </summary>
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
    Native = 3,
}

/// <summary>A network failure with the advert network's own error code.</summary>
public class AdNetworkException : Exception
{
    /// <summary>
    /// Without a message the text is built from the code: "204" gives "Advert network error 204".
    /// The code itself may be null or empty, which LogAdImpressionNetworkError allows for.
    /// </summary>
    public AdNetworkException(string errorCode, string message = null, Exception inner = null)
        : base(message ?? "Advert network error " + errorCode, inner)
    {
        ErrorCode = errorCode;
    }

    public string ErrorCode { get; }
}

/// <summary>Reports every step of the advert funnel as analytics events with a fixed parameter set.</summary>
public class AdsAnalytics
{
    public const string NETWORK = "MAX";
    /// <summary>
    /// Sent when the exception is not an AdNetworkException or carries no code of its own.
    /// </summary>
    public const string UNKNOWN_NETWORK_ERROR = "-666";

    public const string CACHE_STARTED = "qz_ads_cache_started";
    public const string REQUEST = "qz_ads_request";
    public const string CACHE_COMPLETED = "qz_ads_cache_completed";
    public const string CACHE_DENIED = "qz_ads_cache_denied";
    public const string IMPRESSION_REQUESTED = "qz_ads_impression_requested";
    public const string IMPRESSION_AVAILABLE = "qz_ads_impression_available";
    public const string IMPRESSION = "qz_ads_impression";
    public const string LOST_IMPRESSION = "qz_ads_lost_impression";
    public const string IMPRESSION_CLICKED = "qz_ads_impression_clicked";
    public const string NETWORK_ERROR = "qz_ads_network_error";

    private readonly IAnalytics analytics;

    public AdsAnalytics(IAnalytics adsAnalytics)
    {
        adsAnalytics.ThrowIfNull("adsAnalytics");
        analytics = adsAnalytics;
    }

    private static string TypeText(AdTypes adType) => adType.ToString().ToLowerInvariant();

    /// <summary>
    /// The tcache_request_id key is also written by the other three load events, so the steps of
    /// one load can be joined when the caller passes the same id to each.
    /// </summary>
    public void LogAdPreLoadStarted(string actualLocation, AdTypes adType, string loadRequestId)
    {
        var p = new List<AnalyticsParameter>(3)
        {
            new AnalyticsParameter("tcache_request_id", loadRequestId),
            new AnalyticsParameter("tadtype", TypeText(adType)),
            new AnalyticsParameter("tadlocation", actualLocation),
        };
        analytics.SendEvent(CACHE_STARTED, p);
    }

    public void LogAdLoadRequest(string actualLocation, AdTypes adType, string loadRequestId)
    {
        // Room for the four entries here and the order entry added below. The capacity only avoids
        // regrowth; it is not a limit.
        var p = new List<AnalyticsParameter>(5)
        {
            new AnalyticsParameter("tcache_request_id", loadRequestId),
            new AnalyticsParameter("tadnetwork", NETWORK),
            new AnalyticsParameter("tadtype", TypeText(adType)),
            new AnalyticsParameter("tadlocation", actualLocation),
        };
        AddNetworkOrderParameter(REQUEST, p, 0);
        analytics.SendEvent(REQUEST, p);
    }

    /// <summary>
    /// With a null loadTime the event has seven parameters and no tcache_load_time at all, rather
    /// than a zero; with a value it has eight. The time is sent in the caller's unit, without
    /// conversion.
    /// </summary>
    public void LogAdLoadCompleted(string actualLocation, AdTypes adType, bool loadCompleted, double? loadTime, string loadRequestId, bool aborted)
    {
        var p = new List<AnalyticsParameter>(8)
        {
            new AnalyticsParameter("tadlocation", actualLocation),
            new AnalyticsParameter("tadnetwork", NETWORK),
            new AnalyticsParameter("tadtype", TypeText(adType)),
            new AnalyticsParameter("tcache_completed", loadCompleted),
            new AnalyticsParameter("tcache_request_id", loadRequestId),
            new AnalyticsParameter("aborted", aborted),
        };
        AddNetworkOrderParameter(CACHE_COMPLETED, p, 0);
        if (loadTime.HasValue) p.Add(new AnalyticsParameter("tcache_load_time", loadTime.Value));
        analytics.SendEvent(CACHE_COMPLETED, p);
    }

    /// <summary>
    /// Names no network and no order. The adAvailable value is the caller's statement and is passed
    /// on as given.
    /// </summary>
    public void LogAdLoadDenied(string actualLocation, AdTypes adType, bool adAvailable, string loadRequestId)
    {
        var p = new List<AnalyticsParameter>(4)
        {
            new AnalyticsParameter("tadlocation", actualLocation),
            new AnalyticsParameter("tadtype", TypeText(adType)),
            new AnalyticsParameter("ad_available", adAvailable),
            new AnalyticsParameter("tcache_request_id", loadRequestId),
        };
        analytics.SendEvent(CACHE_DENIED, p);
    }

    /// <summary>
    /// The two locations go out under separate keys, game_location and tadlocation, so the place in
    /// the game and the location used for the advert can differ within one event.
    /// </summary>
    public void LogAdImpressionRequested(string gameLocation, string actualLocation, AdTypes adType, string impressionId)
    {
        var p = new List<AnalyticsParameter>(4)
        {
            new AnalyticsParameter("tadlocation", actualLocation),
            new AnalyticsParameter("tadtype", TypeText(adType)),
            new AnalyticsParameter("timpression_id", impressionId),
            new AnalyticsParameter("game_location", gameLocation),
        };
        analytics.SendEvent(IMPRESSION_REQUESTED, p);
    }

    /// <summary>
    /// The three order numbers are counted by the caller and sent unchanged; nothing here
    /// increments them.
    /// </summary>
    public void LogAdImpressionAvailable(string gameLocation, string actualLocation, int sessionOrder, int sessionLocationOrder, int userOrder, AdTypes adType, string impressionId)
    {
        var p = new List<AnalyticsParameter>(9)
        {
            new AnalyticsParameter("game_location", gameLocation),
            new AnalyticsParameter("tadlocation", actualLocation),
            new AnalyticsParameter("tadnetwork", NETWORK),
            new AnalyticsParameter("tadsession_order", sessionOrder),
            new AnalyticsParameter("tadsession_loc_order", sessionLocationOrder),
            new AnalyticsParameter("taduser_order", userOrder),
            new AnalyticsParameter("tadtype", TypeText(adType)),
            new AnalyticsParameter("timpression_id", impressionId),
        };
        AddNetworkOrderParameter(IMPRESSION_AVAILABLE, p, 0);
        analytics.SendEvent(IMPRESSION_AVAILABLE, p);
    }

    /// <summary>
    /// The session and location orders come in the opposite sequence to LogAdImpressionAvailable,
    /// and userOrder follows adType here. Both leading values are ints, so swapping them compiles
    /// and silently reports the wrong numbers; named arguments help.
    /// </summary>
    public void LogAdImpression(string gameLocation, string actualLocation, int sessionLocationOrder, int sessionOrder, AdTypes adType, int userOrder, string impressionId)
    {
        var p = new List<AnalyticsParameter>(9)
        {
            new AnalyticsParameter("tadlocation", actualLocation),
            new AnalyticsParameter("game_location", gameLocation),
            new AnalyticsParameter("tadnetwork", NETWORK),
            new AnalyticsParameter("tadsession_loc_order", sessionLocationOrder),
            new AnalyticsParameter("tadsession_order", sessionOrder),
            new AnalyticsParameter("tadtype", TypeText(adType)),
            new AnalyticsParameter("taduser_order", userOrder),
            new AnalyticsParameter("timpression_id", impressionId),
        };
        AddNetworkOrderParameter(IMPRESSION, p, 0);
        analytics.SendEvent(IMPRESSION, p);
    }

    /// <summary>
    /// Takes no exception and names no network; a failure that has an exception to report goes
    /// through LogAdImpressionNetworkError.
    /// </summary>
    public void LogAdLostImpression(string gameLocation, string actualLocation, AdTypes adType, string impressionId)
    {
        var p = new List<AnalyticsParameter>(4)
        {
            new AnalyticsParameter("game_location", gameLocation),
            new AnalyticsParameter("tadlocation", actualLocation),
            new AnalyticsParameter("tadtype", TypeText(adType)),
            new AnalyticsParameter("timpression_id", impressionId),
        };
        analytics.SendEvent(LOST_IMPRESSION, p);
    }

    public void LogAdImpressionClicked(string gameLocation, string actualLocation, AdTypes adType, string impressionId)
    {
        var p = new List<AnalyticsParameter>(6)
        {
            new AnalyticsParameter("game_location", gameLocation),
            new AnalyticsParameter("tadlocation", actualLocation),
            new AnalyticsParameter("tadtype", TypeText(adType)),
            new AnalyticsParameter("tadnetwork", NETWORK),
            new AnalyticsParameter("timpression_id", impressionId),
        };
        // Must come before SendEvent, since it extends the same list that is then sent.
        AddNetworkOrderParameter(IMPRESSION_CLICKED, p, 0);
        analytics.SendEvent(IMPRESSION_CLICKED, p);
    }

    /// <summary>
    /// A null networkException still sends the event, with six parameters and no
    /// network_error_code; any exception adds the code as a seventh.
    /// </summary>
    public void LogAdImpressionNetworkError(string gameLocation, string actualLocation, AdTypes adType, Exception networkException, string impressionId)
    {
        var p = new List<AnalyticsParameter>(7)
        {
            new AnalyticsParameter("game_location", gameLocation),
            new AnalyticsParameter("tadlocation", actualLocation),
            new AnalyticsParameter("tadtype", TypeText(adType)),
            new AnalyticsParameter("tadnetwork", NETWORK),
            new AnalyticsParameter("timpression_id", impressionId),
        };
        AddNetworkOrderParameter(NETWORK_ERROR, p, 0);
        if (networkException != null)
        {
            // An AdNetworkException with code "204" reports "204"; one with an empty code, or a
            // plain TimeoutException, reports "-666". Inner exceptions are not searched, so an
            // AdNetworkException wrapped in another type counts as unknown.
            string code = networkException is AdNetworkException network && !string.IsNullOrEmpty(network.ErrorCode)
                ? network.ErrorCode
                : UNKNOWN_NETWORK_ERROR;
            p.Add(new AnalyticsParameter("network_error_code", code));
        }
        analytics.SendEvent(NETWORK_ERROR, p);
    }

    /// <summary>Appends the 1-based position of the network in the mediation order.</summary>
    public void AddNetworkOrderParameter(string eventName, List<AnalyticsParameter> parameters, int backfillIndex)
    {
        // Changes the caller's list in place. The index is zero-based, so the 0 passed by the Log
        // methods is reported as 1.
        parameters.Add(new AnalyticsParameter("tadnetwork_order", backfillIndex + 1));
    }
}
