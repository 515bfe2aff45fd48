/*
 * Builds the events that report cloud save being switched on or off, uploads and restores. Each
 * event type takes its name from a constant and fills its parameters in its constructor, so an
 * instance is ready to send as soon as it exists. The static helpers turn flags and the conflict
 * choice into the fixed texts the events share. CloudSaveServices creates the events and passes
 * them on by name and parameters.
 */
using Lumaris.Framework;
using Lumaris.Services.Analytics;

namespace Lumaris.Online;

/// <summary>The events of cloud save, all parameters text.</summary>
public static class CloudSaveAnalytics
{
    public const string ENABLE_STATUS_EVENT = "qz_cloud_save_enable_status";
    public const string UPLOAD_SUCCESS_EVENT = "qz_cloud_save";
    public const string UPLOAD_FAILED_EVENT = "qz_cloud_save_failed";
    public const string RESTORE_SUCCESS_EVENT = "qz_cloud_restore";
    public const string RESTORE_FAILED_EVENT = "qz_cloud_restore_failed";

    public static string Trigger(bool autoTrigger) => autoTrigger ? "auto" : "manual";

    /// <summary>
    /// The texts differ from the enumeration names: Remote gives "cloud" and Ignore gives "equals".
    /// A value outside the four listed throws, so a new member needs an arm here before it can be
    /// reported.
    /// </summary>
    public static string SaveChosen(CloudSaveConflictSolution solution) => solution switch
    {
        CloudSaveConflictSolution.Cancel => "canceled",
        CloudSaveConflictSolution.Local => "local",
        CloudSaveConflictSolution.Remote => "cloud",
        CloudSaveConflictSolution.Ignore => "equals",
        _ => throw new ArgumentOutOfRangeException(nameof(solution), solution, null),
    };

    /// <summary>
    /// The flag comes from the conflict result's SolutionByUser; a sync that finds no remote save
    /// passes false and so reports "game".
    /// </summary>
    public static string SolutionSource(bool byUser) => byUser ? "user" : "game";
}

public sealed class QZCloudSaveEnableStatus : QZAnalyticsEvent
{
    public QZCloudSaveEnableStatus(bool enabled) : base(1) => AddParameter("status", enabled ? "true" : "false");

    public override string EventName => CloudSaveAnalytics.ENABLE_STATUS_EVENT;
}

public sealed class QZCloudSaveUploadSuccessAnalytics : QZAnalyticsEvent
{
    public QZCloudSaveUploadSuccessAnalytics(string cloudSaveId, bool autoTrigger) : base(2)
    {
        AddParameter("cloud_save_id", cloudSaveId ?? string.Empty);
        AddParameter("trigger", CloudSaveAnalytics.Trigger(autoTrigger));
    }

    public override string EventName => CloudSaveAnalytics.UPLOAD_SUCCESS_EVENT;
}

public sealed class QZCloudSaveUploadFailedAnalytics : QZAnalyticsEvent
{
    public QZCloudSaveUploadFailedAnalytics(string error, bool autoTrigger) : base(2)
    {
        AddParameter("error", error ?? string.Empty);
        AddParameter("trigger", CloudSaveAnalytics.Trigger(autoTrigger));
    }

    public override string EventName => CloudSaveAnalytics.UPLOAD_FAILED_EVENT;
}

public sealed class QZCloudSaveRestoreSuccessAnalytics : QZAnalyticsEvent
{
    public QZCloudSaveRestoreSuccessAnalytics(string cloudSaveId, bool autoTrigger, CloudSaveConflictSolution chosen, bool byUser) : base(4)
    {
        // The id follows the choice: the remote save's own id after a remote restore, the
        // archive's current id after a local choice, and empty text for Ignore.
        AddParameter("cloud_save_id", cloudSaveId ?? string.Empty);
        AddParameter("trigger", CloudSaveAnalytics.Trigger(autoTrigger));
        AddParameter("save_chosen", CloudSaveAnalytics.SaveChosen(chosen));
        AddParameter("solution_source", CloudSaveAnalytics.SolutionSource(byUser));
    }

    public override string EventName => CloudSaveAnalytics.RESTORE_SUCCESS_EVENT;
}

public sealed class QZCloudSaveRestoreFailedAnalytics : QZAnalyticsEvent
{
    public QZCloudSaveRestoreFailedAnalytics(string error, bool autoTrigger) : base(2)
    {
        AddParameter("error", error ?? string.Empty);
        AddParameter("trigger", CloudSaveAnalytics.Trigger(autoTrigger));
    }

    public override string EventName => CloudSaveAnalytics.RESTORE_FAILED_EVENT;
}
