/*
 * Reports each outcome of a remote fetch, or of applying its data, as an event with a single
 * "message" text. The public methods differ only in the event name they pass to Send, which builds
 * the parameter list and hands it to the injected IAnalytics.
 */
using Lumaris.Framework;
using Lumaris.Services.Analytics;

namespace Lumaris.Services.Bootstrap;

/// <summary>Turns the outcome of a remote fetch into analytics events.</summary>
public class QZFirebaseAnalytics
{
    /// <summary>
    /// These texts are the event names the back-ends receive, so changing one splits the event from
    /// the data already collected under it.
    /// </summary>
    public const string QZ_FIREBASE_REMOTE_FETCH_CANCELED = "qz_fb_remote_fetch_canceled";
    public const string QZ_FIREBASE_REMOTE_FETCH_ERROR = "qz_fb_remote_fetch_error";
    public const string QZ_FIREBASE_REMOTE_FETCH_COMPLETED = "qz_fb_remote_fetch_completed";
    public const string QZ_FIREBASE_REMOTE_APPLY_FETCH_DATA_SUCESS = "qz_fb_remote_apply_data_success";
    public const string QZ_FIREBASE_REMOTE_APPLY_FETCH_DATA_FAILURE = "qz_fb_remote_apply_data_failure";
    public const string MESSAGE = "message";

    private readonly IAnalytics analytics;

    public QZFirebaseAnalytics(IAnalytics analytics)
    {
        analytics.ThrowIfNull("analytics");
        this.analytics = analytics;
    }

    public void LogRemoteFetchCanceled(string message) => Send(QZ_FIREBASE_REMOTE_FETCH_CANCELED, message);
    public void LogRemoteFetchError(string message) => Send(QZ_FIREBASE_REMOTE_FETCH_ERROR, message);
    public void LogRemoteFetchCompleted(string message) => Send(QZ_FIREBASE_REMOTE_FETCH_COMPLETED, message);
    public void LogRemoteApplyFetchDataSuccess(string message) => Send(QZ_FIREBASE_REMOTE_APPLY_FETCH_DATA_SUCESS, message);
    public void LogRemoteApplyFetchDataFailure(string message) => Send(QZ_FIREBASE_REMOTE_APPLY_FETCH_DATA_FAILURE, message);

    /// <summary>
    /// Names no platforms, so the receiver chooses them; QZAnalytics uses its default list. A null
    /// message is sent as the text "null".
    /// </summary>
    private void Send(string eventName, string message) =>
        analytics.SendEvent(eventName, new List<AnalyticsParameter>(1) { new AnalyticsParameter(MESSAGE, message) });
}
