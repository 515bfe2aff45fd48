/*
 * Moves save archives between the local archive and the cloud store, and decides which side wins
 * when both exist. Upload creates, encodes and stores a save; Sync downloads through
 * DownloadFromFolder, checks the result in OnRemoteDownloaded, asks the save manager, and lets
 * Apply carry out the answer. Results travel through a TaskCompletionSource that the helper
 * methods complete. The enabled flag, the user id and the timer are shared state: auto-save runs
 * only when services are enabled, an id is set and EnableAutoSave has made a timer.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Services.Analytics;

namespace Lumaris.Online;

/// <summary>
/// Keeps a copy of the player's save archive in the cloud file store, one object per game account: uploads on
/// request or on the auto-save timer, downloads, and synchronises the two by the game save manager's choice.
/// Disabled at creation. Every storage outcome that leads to more work is handed to the main thread first.
/// A remote save is restored only when it is compatible and every file in it is one the archive saves.
/// </summary>
public class CloudSaveServices : ICloudSaveServices
{
    /// <summary>
    /// The closing slash matters, because the user id is appended directly to form the object's
    /// path.
    /// </summary>
    public const string SAVE_FILE_CLOUD_DIRECTORY_PATH = "cloud-save-" + SaveFileBuilder.DEFAULT_GAME_ENGINE + "/";
    public const string GAME_METADATA_NAME = "game-metadata";
    public const string HEADER_METADATA_NAME = "header";
    /// <summary>
    /// This is 104,857,600 bytes, passed to the storage with each download as its size limit.
    /// </summary>
    public const long MAX_DOWNLOAD_BYTES = 100L * 1024 * 1024;
    public const string CANCEL_CONFLICT_RESOLUTION_MESSAGE = "User chose to cancel the conflict resolution";
    public const string SERVICES_DISABLED = "Cloud save services are disabled.";
    public const string UPLOAD_NO_USER = "Cannot upload save files without setting user id. Call SetUserId with a valid user id.";
    public const string DOWNLOAD_NO_USER = "Cannot download save files without setting user id. Call SetUserId with a valid user id.";
    public const string INVALID_FORMAT = "Remote save was not in a valid format";
    public const string NOT_COMPATIBLE = "Remote save is not compatible with this version";
    public const string UNKNOWN_FILE = "Remote save holds a file this game does not save: ";
    public const string NO_REMOTE_SAVE = "There is no previously save on the remote.";

    private readonly IGameSaveManager saveManager;
    private readonly ICloudStorage cloudStorage;
    private readonly ISaveArchive saveArchive;
    private readonly ISaveFileEncoder fileEncoder;
    private readonly IQZObjectSerializer objectSerializer;
    private readonly IAnalytics analytics;
    private string userId;
    /// <summary>
    /// Null means auto-save is not set up. A timer that is present may still be stopped, for
    /// example while no user id is set or an upload is running.
    /// </summary>
    private QZStopWatch autoSaveTimer;

    /// <summary>
    /// Only analytics may be null; Send then lets each event submit itself.
    /// </summary>
    public CloudSaveServices(IGameSaveManager saveManager, ICloudStorage cloudStorage, ISaveArchive saveArchive, ISaveFileEncoder fileEncoder,
        IQZObjectSerializer objectSerializer, IAnalytics analytics = null)
    {
        saveManager.ThrowIfNull(nameof(saveManager));
        cloudStorage.ThrowIfNull(nameof(cloudStorage));
        saveArchive.ThrowIfNull(nameof(saveArchive));
        fileEncoder.ThrowIfNull(nameof(fileEncoder));
        objectSerializer.ThrowIfNull(nameof(objectSerializer));
        this.saveManager = saveManager;
        this.cloudStorage = cloudStorage;
        this.saveArchive = saveArchive;
        this.fileEncoder = fileEncoder;
        this.objectSerializer = objectSerializer;
        this.analytics = analytics;
    }

    public string SaveFileCloudDirectoryPath => SAVE_FILE_CLOUD_DIRECTORY_PATH;

    public bool ServicesAreEnabled { get; private set; }

    /// <summary>
    /// True does not mean the timer is running: without a user id it stays stopped while this still
    /// reports true.
    /// </summary>
    public bool IsAutoSaveEnabled => ServicesAreEnabled && autoSaveTimer != null;

    /// <summary>The game account the login keeps it pointed at; null before the first.</summary>
    public string UserId => userId;

    /// <summary>The auto-save timer while auto-save is enabled.</summary>
    public QZStopWatch AutoSaveTimer => autoSaveTimer;

    public void EnableServices()
    {
        if (ServicesAreEnabled)
        {
            return;
        }

        Send(new QZCloudSaveEnableStatus(true));
        ServicesAreEnabled = true;
        this.Log("Services have been enabled");
        StartAutoSave();
    }

    public void DisableServices()
    {
        if (!ServicesAreEnabled)
        {
            return;
        }

        // The timer has to be stopped before the flag is cleared, since StopAutoSave does nothing
        // once services are disabled.
        Send(new QZCloudSaveEnableStatus(false));
        StopAutoSave();
        ServicesAreEnabled = false;
        this.Log("Services have been disabled");
    }

    /// <summary>
    /// A null or empty id pauses auto-save but keeps the timer, so the next valid id resumes it.
    /// Changing from one id to another leaves a running timer alone; the upload reads the id when
    /// it fires.
    /// </summary>
    public void SetUserId(string userId)
    {
        this.userId = userId;
        if (string.IsNullOrEmpty(userId))
        {
            StopAutoSave();
        }
        else
        {
            StartAutoSave();
        }
    }

    public void EnableAutoSave(int autoSaveIntervalInSeconds)
    {
        // With services enabled, an earlier timer is stopped and dropped before a new one is made;
        // otherwise both would go on triggering uploads.
        if (ServicesAreEnabled && autoSaveTimer != null)
        {
            this.LogError("Auto-save was already enabled and it was requested to re-enable with {0} seconds", autoSaveIntervalInSeconds);
            DisableAutoSave();
        }

        this.Log("Enabling auto save");
        // Asking for auto-save also switches the whole service on, including its status event if
        // it was off.
        EnableServices();
        QZStopWatch timer = QZTimer.RunWithDelay(autoSaveIntervalInSeconds, () => Upload(true), 1);
        // A timer that comes back already running is stopped, so that StartAutoSave alone decides
        // whether it may run. With no user id it waits for SetUserId.
        if (timer != null && timer.IsActive)
        {
            timer.Stop();
        }

        autoSaveTimer = timer;
        this.Log("Auto save has been enabled");
        StartAutoSave();
    }

    /// <summary>
    /// Services stay enabled, so manual uploads and syncs still work; auto-save needs
    /// EnableAutoSave again because the timer is discarded.
    /// </summary>
    public void DisableAutoSave()
    {
        this.Log("Disabling auto save");
        StopAutoSave();
        autoSaveTimer = null;
        this.Log("Auto save has been disabled");
    }

    private void StartAutoSave()
    {
        // Callers need not check anything first: the call has no effect if a condition is missing
        // or the timer already runs. That is why every upload outcome can simply call it.
        if (string.IsNullOrEmpty(userId) || !ServicesAreEnabled || autoSaveTimer == null || autoSaveTimer.IsActive)
        {
            return;
        }

        autoSaveTimer.Start();
        this.Log("Auto save started");
    }

    private void StopAutoSave()
    {
        if (!ServicesAreEnabled || autoSaveTimer == null || !autoSaveTimer.IsActive)
        {
            return;
        }

        autoSaveTimer.Stop();
        this.Log("Auto save stopped");
    }

    /// <summary>
    /// The save is created and encoded on the calling thread, and only the storage call is posted
    /// to the main thread. When services are disabled the returned task has already failed, with no
    /// log entry or event.
    /// </summary>
    public Task<SaveFile> Upload(bool autoTrigger)
    {
        if (!ServicesAreEnabled)
        {
            return Task.FromException<SaveFile>(Cancelled());
        }

        var promise = new TaskCompletionSource<SaveFile>();
        if (string.IsNullOrEmpty(userId))
        {
            UploadFailed(promise, UPLOAD_NO_USER, autoTrigger);
            return promise.Task;
        }

        SaveFile save;
        byte[] bytes;
        QZCloudStorageMetadataChange metadata;
        // The archive and the encoder may throw; the failure is reported like a storage failure,
        // so the caller sees it through the task and not as a direct exception.
        try
        {
            save = saveArchive.CreateSave();
            metadata = Metadata(save.Header);
            bytes = fileEncoder.Encode(save);
        }
        catch (Exception e)
        {
            UploadFailed(promise, e.Message, autoTrigger);
            return promise.Task;
        }

        // Pausing here keeps the timer from firing again during the transfer; both outcomes below
        // start it again. The path is fixed now, so a later SetUserId cannot redirect this upload
        // to another account's object.
        StopAutoSave();
        string path = SaveFileCloudDirectoryPath + userId;
        MainThread.Post(() =>
        {
            Task upload;
            // A storage call that throws at once is turned into a failed task, so the continuation
            // below handles both kinds of failure and the promise is still completed.
            try
            {
                upload = cloudStorage.UploadFile(path, bytes, metadata);
            }
            catch (Exception e)
            {
                upload = Task.FromException(e);
            }

            // The continuation runs for success, failure and cancellation alike, and returns to
            // the main thread before touching the timer or completing the promise.
            upload.ContinueWith(t => MainThread.Post(() =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    Send(new QZCloudSaveUploadSuccessAnalytics(save.Header.CloudSaveID, autoTrigger));
                    StartAutoSave();
                    // The promise comes last because code waiting on it may run inside this call;
                    // by then the timer has been started again.
                    promise.TrySetResult(save);
                    return;
                }

                UploadFailed(promise, ErrorOf(t).Message, autoTrigger);
            }), TaskScheduler.Default);
        });
        return promise.Task;
    }

    /// <summary>
    /// The shared end of a failed upload, for missing user, archive and storage errors. Only the
    /// message is passed to the promise, not the exception it came from.
    /// </summary>
    private void UploadFailed(TaskCompletionSource<SaveFile> promise, string message, bool autoTrigger)
    {
        this.LogError(message);
        Send(new QZCloudSaveUploadFailedAnalytics(message, autoTrigger));
        StartAutoSave();
        promise.Reject(message);
    }

    /// <summary>The cloud object's custom metadata: the game information text and the header's JSON, nothing else.</summary>
    private QZCloudStorageMetadataChange Metadata(SaveFileHeader header) => new()
    {
        CustomMetadata = new Dictionary<string, string>
        {
            [GAME_METADATA_NAME] = header.GameInformationText ?? string.Empty,
            [HEADER_METADATA_NAME] = objectSerializer.SerializeToJson(header),
        },
    };

    /// <summary>
    /// The folder must end with a slash: "saves/" with user "42" gives "saves/42", while "saves"
    /// would give "saves42". The task completes off the main thread, so callers that touch game
    /// state must post back, as Sync does. No analytics event is sent here.
    /// </summary>
    public Task<SaveFile> DownloadFromFolder(string folderPath)
    {
        string path = folderPath + userId;
        if (!ServicesAreEnabled)
        {
            return Task.FromException<SaveFile>(Cancelled());
        }

        if (string.IsNullOrEmpty(userId))
        {
            this.LogError(DOWNLOAD_NO_USER);
            return Task.FromException<SaveFile>(new QZException(DOWNLOAD_NO_USER, QZStatusCode.ERROR_OPERATION));
        }

        this.Log("Will start downloading save file: " + path);
        Task<byte[]> download;
        try
        {
            download = cloudStorage.DownloadFile(path, MAX_DOWNLOAD_BYTES);
        }
        catch (Exception e)
        {
            download = Task.FromException<byte[]>(e);
        }

        var promise = new TaskCompletionSource<SaveFile>();
        download.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                promise.TrySetException(ErrorOf(t));
                return;
            }

            try
            {
                // Decoding happens on a worker thread. A FormatException means the bytes are no
                // save and becomes the invalid-format error; other exceptions reach the caller
                // unchanged.
                promise.TrySetResult(fileEncoder.Decode(t.Result));
            }
            catch (FormatException)
            {
                promise.TrySetException(new QZException(INVALID_FORMAT, QZStatusCode.ERROR_OPERATION));
            }
            catch (Exception e)
            {
                promise.TrySetException(e);
            }
        }, TaskScheduler.Default);
        return promise.Task;
    }

    /// <summary>
    /// Disabled services and a missing user id are not checked here: DownloadFromFolder fails with
    /// them, and that failure is reported as a failed restore.
    /// </summary>
    public Task<CloudSaveSyncInfo> Sync(bool autoTrigger)
    {
        var promise = new TaskCompletionSource<CloudSaveSyncInfo>();
        DownloadFromFolder(SaveFileCloudDirectoryPath).ContinueWith(t => MainThread.Post(() =>
        {
            if (t.IsCompletedSuccessfully)
            {
                OnRemoteDownloaded(t.Result, autoTrigger, promise);
                return;
            }

            Exception error = ErrorOf(t);
            // A missing remote object is a normal result, as for an account that has not uploaded
            // yet. The sync succeeds with the local save, and nothing is uploaded here.
            if (error is QZException { ErrorCode: QZStatusCode.FILE_NOT_FOUND })
            {
                this.Log(NO_REMOTE_SAVE);
                SaveFile local;
                try
                {
                    local = saveArchive.CreateSave();
                }
                catch (Exception e)
                {
                    RestoreFailed(promise, e, autoTrigger);
                    return;
                }

                promise.TrySetResult(new CloudSaveSyncInfo(CloudSaveConflictSolution.Local, local));
                this.Log("Keeping Local Save.");
                Send(new QZCloudSaveRestoreSuccessAnalytics(saveArchive.GetCurrentSaveId(), autoTrigger, CloudSaveConflictSolution.Local, false));
                return;
            }

            RestoreFailed(promise, error, autoTrigger);
        }), TaskScheduler.Default);
        return promise.Task;
    }

    /// <summary>
    /// Must run on the main thread, where Sync posts it. The local save is taken first because the
    /// save manager needs both sides to choose between them.
    /// </summary>
    private void OnRemoteDownloaded(SaveFile remote, bool autoTrigger, TaskCompletionSource<CloudSaveSyncInfo> promise)
    {
        SaveFile local;
        try
        {
            local = saveArchive.CreateSave();
        }
        catch (Exception e)
        {
            RestoreFailed(promise, e, autoTrigger);
            return;
        }

        // This refusal completes the promise only; unlike the other failures in this method it
        // writes no log entry and sends no event.
        if (!saveArchive.CheckCompatibility(remote.Header))
        {
            promise.TrySetException(new QZException(NOT_COMPATIBLE, QZStatusCode.ERROR_OPERATION));
            return;
        }

        // Refused before anything is asked or overwritten: a restore writes only the files this archive saves.
        string unknown = (remote.FilesInSave ?? new Dictionary<string, byte[]>()).Keys.FirstOrDefault(p => !saveArchive.IsSavedFile(p));
        // A save with no files is refused here too; the message then ends after its colon, as
        // there is no file to name.
        if (unknown != null || remote.FilesInSave == null || remote.FilesInSave.Count == 0)
        {
            RestoreFailed(promise, new QZException(UNKNOWN_FILE + (unknown ?? string.Empty), QZStatusCode.ERROR_OPERATION), autoTrigger);
            return;
        }

        Task<CloudSaveConflictResult> answer;
        try
        {
            // A null task from the save manager becomes a failed answer, so the promise is
            // completed instead of the continuation failing on null.
            answer = saveManager.ResolveSaveConflict(local, remote) ?? Task.FromException<CloudSaveConflictResult>(new QZException("No conflict answer.", QZStatusCode.ERROR_OPERATION));
        }
        catch (Exception e)
        {
            answer = Task.FromException<CloudSaveConflictResult>(e);
        }

        answer.ContinueWith(t => MainThread.Post(() =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                RestoreFailed(promise, ErrorOf(t), autoTrigger);
                return;
            }

            Apply(t.Result, local, remote, autoTrigger, promise);
        }), TaskScheduler.Default);
    }

    /// <summary>
    /// Carries out the chosen solution and completes the promise in each case, an upload's outcome
    /// arriving later. Expects the main thread, as RestoreSave runs directly in it.
    /// </summary>
    private void Apply(CloudSaveConflictResult result, SaveFile local, SaveFile remote, bool autoTrigger, TaskCompletionSource<CloudSaveSyncInfo> promise)
    {
        switch (result.Solution)
        {
            case CloudSaveConflictSolution.Cancel:
                // A cancel fails the sync: it is reported as a failed restore, never as a restore that happened.
                promise.TrySetException(new QZException(CANCEL_CONFLICT_RESOLUTION_MESSAGE, QZStatusCode.OPERATION_CANCELLED));
                Send(new QZCloudSaveRestoreFailedAnalytics(CANCEL_CONFLICT_RESOLUTION_MESSAGE, autoTrigger));
                return;
            case CloudSaveConflictSolution.Local:
                // Upload creates a fresh save instead of sending the one compared, and the sync
                // returns that new one. If the upload itself fails, both an upload-failed and a
                // restore-failed event are sent.
                Upload(autoTrigger).ContinueWith(t => MainThread.Post(() =>
                {
                    if (t.IsCompletedSuccessfully)
                    {
                        promise.TrySetResult(new CloudSaveSyncInfo(CloudSaveConflictSolution.Local, t.Result));
                        Send(new QZCloudSaveRestoreSuccessAnalytics(saveArchive.GetCurrentSaveId(), autoTrigger, CloudSaveConflictSolution.Local, result.SolutionByUser));
                        return;
                    }

                    Exception error = ErrorOf(t);
                    promise.TrySetException(error);
                    Send(new QZCloudSaveRestoreFailedAnalytics(error.Message, autoTrigger));
                }), TaskScheduler.Default);
                return;
            case CloudSaveConflictSolution.Remote:
                try
                {
                    // This is the only place where local files are overwritten, reached after the
                    // compatibility and file checks have passed.
                    saveArchive.RestoreSave(remote);
                }
                catch (Exception e)
                {
                    RestoreFailed(promise, e, autoTrigger);
                    return;
                }

                this.Log("Save restored successfully");
                promise.TrySetResult(new CloudSaveSyncInfo(CloudSaveConflictSolution.Remote, remote));
                Send(new QZCloudSaveRestoreSuccessAnalytics(remote.Header?.CloudSaveID, autoTrigger, CloudSaveConflictSolution.Remote, result.SolutionByUser));
                return;
            // Neither side is changed: nothing is uploaded or restored, and the caller gets the
            // local save back.
            case CloudSaveConflictSolution.Ignore:
                Send(new QZCloudSaveRestoreSuccessAnalytics(string.Empty, autoTrigger, CloudSaveConflictSolution.Ignore, result.SolutionByUser));
                promise.TrySetResult(new CloudSaveSyncInfo(CloudSaveConflictSolution.Ignore, local));
                return;
            default:
                // An answer outside the enumeration is the save manager's fault; the sync fails with it.
                RestoreFailed(promise, new System.ComponentModel.InvalidEnumArgumentException(nameof(result.Solution), (int)result.Solution, typeof(CloudSaveConflictSolution)), autoTrigger);
                return;
        }
    }

    /// <summary>
    /// Passes on the exception itself, so a caller can still read the ErrorCode of a QZException.
    /// </summary>
    private void RestoreFailed(TaskCompletionSource<CloudSaveSyncInfo> promise, Exception error, bool autoTrigger)
    {
        this.LogError(error.Message);
        Send(new QZCloudSaveRestoreFailedAnalytics(error.Message, autoTrigger));
        promise.TrySetException(error);
    }

    private static QZException Cancelled() => new(SERVICES_DISABLED, QZStatusCode.OPERATION_CANCELLED);

    /// <summary>
    /// A cancelled task carries no exception, so it is tested first. Otherwise the inner exception
    /// is taken out of the task's AggregateException; without that, Sync would not recognise a
    /// FILE_NOT_FOUND error and would report a first sync as failed.
    /// </summary>
    private static Exception ErrorOf(Task task) =>
        task.IsCanceled ? new QZException("The operation was cancelled.", QZStatusCode.OPERATION_CANCELLED)
            : task.Exception?.InnerException ?? new QZException("The operation failed.", QZStatusCode.ERROR_OPERATION);

    private void Send(QZAnalyticsEvent analyticsEvent)
    {
        if (analytics != null)
        {
            analytics.SendEvent(analyticsEvent.EventName, analyticsEvent.Parameters.ToList());
        }
        else
        {
            analyticsEvent.Submit();
        }
    }
}

/// <summary>Creates cloud save.</summary>
public static class CloudSaveFactory
{
    /// <summary>
    /// No analytics is passed, so events go out through their own Submit. The result starts
    /// disabled: call EnableServices and SetUserId before uploading or syncing.
    /// </summary>
    public static CloudSaveServices Create(IGameSaveManager saveManager, ICloudStorage cloudStorage, ISaveArchive saveArchive, ISaveFileEncoder fileEncoder) =>
        new(saveManager, cloudStorage, saveArchive, fileEncoder, QZObjectSerializer.Instance);
}
