/*
 * Turns three points of a package fetch, the metadata answer, a content error and the content
 * download, into named analytics events. Each method builds a fresh parameter list and hands it to
 * the IAnalytics given to the constructor, so no state is kept between calls. DLCManager logs the
 * metadata event itself once a server answer is handled, and passes the same object on to each
 * DLCRequest it creates.
 */
using Lumaris.Framework;
using Lumaris.Services.Analytics;

namespace Lumaris.Online;

/// <summary>The content package events.</summary>
public interface IDLCAnalytics
{
    void LogMetadataDownload(string dlcName, string dlcRequestId, double downloadTime, string errorCode, string httpStatus);

    void LogContentError(string dlcName, string dlcRequestId, string reason);

    void LogContentDownload(string dlcName, long dlcSize, double downloadTime, string httpStatus, float lastProgress);
}

/// <summary>The content package events, sent through the analytics front door.</summary>
public class DLCAnalytics : IDLCAnalytics
{
    /// <summary>
    /// These names, like the parameter keys below, are sent exactly as written, so a renamed one no
    /// longer matches events recorded under the old name.
    /// </summary>
    public const string METADATA_DOWNLOAD_EVENT = "qz_dlc_metadata_download";
    public const string CONTENT_ERROR_EVENT = "qz_dlc_content_error";
    public const string CONTENT_DOWNLOAD_EVENT = "qz_dlc_content_download";

    private readonly IAnalytics analytics;

    public DLCAnalytics(IAnalytics analytics)
    {
        analytics.ThrowIfNull(nameof(analytics));
        this.analytics = analytics;
    }

    public void LogMetadataDownload(string dlcName, string dlcRequestId, double downloadTime, string errorCode, string httpStatus) =>
        analytics.SendEvent(METADATA_DOWNLOAD_EVENT, new List<AnalyticsParameter>
        {
            new("dlc_name", dlcName), new("dlc_request_id", dlcRequestId), new("download_time", downloadTime),
            new("error_code", errorCode), new("http_status", httpStatus),
        });

    /// <summary>
    /// A null reason is sent as an empty string; the name and request ID go as given.
    /// </summary>
    public void LogContentError(string dlcName, string dlcRequestId, string reason) =>
        analytics.SendEvent(CONTENT_ERROR_EVENT, new List<AnalyticsParameter>
        {
            new("dlc_name", dlcName), new("dlc_request_id", dlcRequestId), new("reason", reason ?? string.Empty),
        });

    /// <summary>
    /// Size and progress are widened to double like the time; a whole number stays exact up to
    /// 2^53.
    /// </summary>
    public void LogContentDownload(string dlcName, long dlcSize, double downloadTime, string httpStatus, float lastProgress) =>
        analytics.SendEvent(CONTENT_DOWNLOAD_EVENT, new List<AnalyticsParameter>
        {
            new("dlc_name", dlcName), new("dlc_size", (double)dlcSize), new("download_time", downloadTime),
            new("http_status", httpStatus), new("last_progress", (double)lastProgress),
        });
}
