/*
 * Turns app events into named analytics events with a parameter list and passes them to the
 * injected IAnalytics. Install and session start share one parameter builder, so both report the
 * same three values, while a rating carries just the chosen answer.
 */
using Lumaris.Framework;
using Lumaris.Services.Analytics;

namespace Lumaris.Online;

/// <summary>The framework's app events (install, session start, rating answer), sent through the analytics front door.</summary>
public class AppAnalytics : IAppAnalytics
{
    public const string INSTALL = "qz_install";
    public const string SESSION_START = "qz_session_start";
    public const string RATING = "qz_rating";
    public const string DEVICE_STATUS = "device_status";
    public const string RESUMED_APP = "resumed_app";
    public const string LOAD_DURATION_MILLISECONDS = "load_duration_mili";
    public const string RATING_VALUE = "rating";

    private readonly IAnalytics analytics;

    public AppAnalytics(IAnalytics analytics)
    {
        analytics.ThrowIfNull(nameof(analytics));
        this.analytics = analytics;
    }

    public void LogInstall(InternetStatus deviceStatus, bool resumedApp, TimeSpan loadingTime) =>
        analytics.SendEvent(INSTALL, AppParameters(deviceStatus, resumedApp, loadingTime));

    /// <summary>
    /// The enum name itself becomes the reported value, in lower case, so renaming a RatingValue
    /// member changes what is sent.
    /// </summary>
    public void LogRating(RatingValue ratingOption) =>
        analytics.SendEvent(RATING, new List<AnalyticsParameter> { new(RATING_VALUE, ratingOption.ToString().ToLowerInvariant()) });

    public void LogSessionStart(InternetStatus deviceStatus, bool resumedApp, TimeSpan loadingTime) =>
        analytics.SendEvent(SESSION_START, AppParameters(deviceStatus, resumedApp, loadingTime));

    /// <summary>
    /// Whole milliseconds are sent, with halves rounded up in size: 1234.5 ms becomes 1235, where
    /// the default rounding would give 1234. The status is the enum name in lower case.
    /// </summary>
    private static List<AnalyticsParameter> AppParameters(InternetStatus deviceStatus, bool resumedApp, TimeSpan loadingTime) => new()
    {
        new AnalyticsParameter(DEVICE_STATUS, deviceStatus.ToString().ToLowerInvariant()),
        new AnalyticsParameter(RESUMED_APP, resumedApp),
        new AnalyticsParameter(LOAD_DURATION_MILLISECONDS, Math.Round(loadingTime.TotalMilliseconds, MidpointRounding.AwayFromZero)),
    };
}
