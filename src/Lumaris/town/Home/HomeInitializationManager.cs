using Lumaris.Engine.Packages;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.Town;

/// <summary>
/// The home screen's start-up work, once the start-up bar has filled: the story packages the player needs
/// (mandatory: the built-in chapters and every downloaded chapter up to the player's), then the special-event
/// packages the remote record "DLCRemoteConfig" names (optional), all on one download queue polled every
/// 0.1 seconds behind the bar. A mandatory package that cannot be had stops at the retry popup
/// "dlcConnectionError" (the back key then quits); once the queue is done the map database is rebuilt when a save
/// upgrade asked for it and the finish callback runs.
/// </summary>
public sealed class HomeInitializationManager
{
    public const string CONNECTION_ERROR_POPUP_NAME = "dlcConnectionError";
    public const string EVENT_CONNECTION_ERROR_POPUP_NAME = "ConnectionError";
    public const string NO_SPECIAL_EVENTS = "HomeInitializationManager: no special events manager; the event package {0} is dropped";
    public const string NO_RETRY_POPUP = "HomeInitializationManager: the retry popup could not be shown";

    public readonly DLCDownloader dlcDownloader;
    public readonly StoryDLCManager storyDlcManager;
    public readonly ProgressBarStatusHandler statusHandler;

    private readonly InitializationProgressBar bar;
    private readonly Func<DLCRemoteConfig> readRemoteConfig;
    private readonly Func<IReadOnlyList<IStoryPackage>, bool> rebuild;
    private readonly Action quitFromBackKey = AppManager.QuitApp;
    private bool finished;

    /// <summary>Over the framework's content manager, the process-wide story packages and the start-up bar.</summary>
    public HomeInitializationManager(Action onFinishInitialize)
        : this(onFinishInitialize, QZApp.DLC, StoryDLCManager.Instance, InitializationProgressBar.Instance)
    {
    }

    /// <summary>
    /// Over the given content manager, story packages and bar; <paramref name="remoteConfig"/> reads the event
    /// package names (by default the remote record) and <paramref name="rebuild"/> rebuilds the map database from
    /// the loaded packages when a save upgrade asked for it (by default <see cref="MapPersistenceRebuilder"/>).
    /// </summary>
    public HomeInitializationManager(Action onFinishInitialize, IDLCManager dlc, StoryDLCManager story, InitializationProgressBar progressBar,
        Func<DLCRemoteConfig> remoteConfig = null, Func<IReadOnlyList<IStoryPackage>, bool> rebuild = null)
    {
        dlcDownloader = new DLCDownloader(dlc ?? throw new ArgumentNullException(nameof(dlc)));
        storyDlcManager = story ?? throw new ArgumentNullException(nameof(story));
        bar = progressBar ?? throw new ArgumentNullException(nameof(progressBar));
        readRemoteConfig = remoteConfig ?? DLCRemoteConfig.Read;
        this.rebuild = rebuild ?? (packages => new MapPersistenceRebuilder(packages).RebuildPersistence());
        statusHandler = new ProgressBarStatusHandler(bar)
        {
            OnFinishInitialize = onFinishInitialize,
            OnSetProgress = SetProgress,
        };
        // The downloads begin when the home screen's fill of the bar to 1.0 ends.
        bar.OnComplete += InitDLCRequests;
    }

    /// <summary>True once the requests were queued and started.</summary>
    public bool Started { get; private set; }

    /// <summary>True once the finish (rebuild and callback) ran.</summary>
    public bool Finished => finished;

    /// <summary>Queues the story and event packages and starts the queue and the poll; runs once.</summary>
    public void InitDLCRequests()
    {
        // A later full bar (the downloads' own fills) does not start the requests again.
        bar.OnComplete -= InitDLCRequests;
        if (Started) return;
        Started = true;

        QueueStoryPackages();
        QueueEventPackages();
        dlcDownloader.StartRequests();
        statusHandler.Reset();
    }

    private void QueueStoryPackages()
    {
        // The built-in chapters come first, in index order, and are appended as they are; the downloaded ones are
        // sorted in among them by name.
        foreach (ChapterDLCEntry entry in storyDlcManager.config.LocalPackages)
        {
            if (entry == null || string.IsNullOrEmpty(entry.DLCName) || storyDlcManager.IsLoaded(entry.DLCName)) continue;
            dlcDownloader.EnqueueRequest(entry.DLCName, string.Empty, true, (package, status, request) =>
            {
                if (status == DLCDownloader.CallbackStatus.Success) storyDlcManager.LoadLocalPackage(ContentStoryPackage.Over(request.Name, package));
            });
        }

        // A saved chapter the story does not hold would ask for packages that do not exist.
        storyDlcManager.ClampSavedPosition();
        foreach (string name in storyDlcManager.GetRequiredDLCs() ?? new List<string>())
        {
            if (string.IsNullOrEmpty(name) || storyDlcManager.IsLoaded(name)) continue;
            dlcDownloader.EnqueueRequest(name, string.Empty, true, (package, status, request) =>
            {
                if (status == DLCDownloader.CallbackStatus.Success) storyDlcManager.LoadStoryDLC(ContentStoryPackage.Over(request.Name, package));
            });
        }
    }

    private void QueueEventPackages()
    {
        DLCRemoteConfig config = readRemoteConfig();
        if (config?.parallelEvents == null || config.parallelEvents.Count == 0) return;
        foreach (string name in config.parallelEvents)
        {
            if (string.IsNullOrEmpty(name)) continue;
            dlcDownloader.EnqueueRequest(name, string.Empty, false, OnEventPackage);
        }
    }

    private static void OnEventPackage(AssetPackage package, DLCDownloader.CallbackStatus status, DLCDownloader.DLCRequestInfo request)
    {
        if (status == DLCDownloader.CallbackStatus.DownloadError)
        {
            ScreenManager.instance?.ShowPopup(EVENT_CONNECTION_ERROR_POPUP_NAME);
            return;
        }

        if (package == null) return;
        ISpecialEventsManager events = HomeServices.SpecialEvents;
        if (events == null)
        {
            QZDebug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, NO_SPECIAL_EVENTS, request.Name), source: nameof(HomeInitializationManager));
            return;
        }

        events.LoadDLCEvent(package);
    }

    /// <summary>The poll: the bar follows the queue; a mandatory failure opens the retry popup; done finishes.</summary>
    public void SetProgress()
    {
        bar.InitializationProgress = dlcDownloader.Progress;
        if (dlcDownloader.CurrentStatus == DLCDownloader.DLCDownloaderStatus.Failed)
        {
            ShowRetryPopup();
            return;
        }

        bar.InitializationTextLocale = dlcDownloader.DLCDownloaderStatusLocale;
        if (dlcDownloader.CurrentStatus != DLCDownloader.DLCDownloaderStatus.Done) return;

        bar.InitializationTextLocale = dlcDownloader.DLCDownloaderStatusLocale;
        if (bar.InitializationProgress >= 1f)
        {
            Finish();
        }
        else
        {
            bar.OnComplete += FinishWhenFilled;
        }

        statusHandler.Stop();
    }

    private void ShowRetryPopup()
    {
        ScreenManager screens = ScreenManager.instance;
        if (screens == null)
        {
            QZDebug.LogError(NO_RETRY_POPUP, source: nameof(HomeInitializationManager));
            statusHandler.Stop();
            return;
        }

        if (screens.GetShownPopup(CONNECTION_ERROR_POPUP_NAME) != null) return;

        // While the retry popup is up the back key quits the game.
        QZBackKeyManager.RegisterBackKeyEvent(quitFromBackKey, true);
        var popup = screens.ShowPopup(CONNECTION_ERROR_POPUP_NAME) as DLCConnectionErrorPopup;
        if (popup != null)
        {
            popup.OnRetry = Retry;
            popup.OnBeginHide += () => QZBackKeyManager.Context.Remove(quitFromBackKey);
        }
        else
        {
            QZDebug.LogError(NO_RETRY_POPUP, source: nameof(HomeInitializationManager));
        }

        statusHandler.Stop();
    }

    /// <summary>The retry button: only the story packages are queued again; a new poll starts.</summary>
    public void Retry()
    {
        dlcDownloader.RetryMandatoryDownloads();
        ScreenManager.instance?.GetShownPopup(CONNECTION_ERROR_POPUP_NAME)?.Hide(null);
        statusHandler.Reset();
    }

    private void FinishWhenFilled()
    {
        bar.OnComplete -= FinishWhenFilled;
        Finish();
    }

    private void Finish()
    {
        if (finished) return;
        finished = true;
        try
        {
            rebuild(storyDlcManager.LoadedDLCs);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or SQLite.SQLiteException or ArgumentException)
        {
            // The rebuilder keeps its trigger when it fails, so it runs again at the next start; the home goes on.
            QZDebug.LogError("HomeInitializationManager: the map database rebuild failed: " + e.Message, source: nameof(HomeInitializationManager));
        }

        statusHandler.OnFinishInitialize?.Invoke();
    }
}
