using Lumaris.Framework;
using Lumaris.Presentation;

namespace Lumaris.Town;

/// <summary>
/// The chapter download screen: when the next mission step opens a chapter that is listed but not on the
/// device, the tablet's download button covers the map with "fakeHomeScreen", fetches and loads the chapter's
/// package through the map's package source, stores it as the last downloaded chapter and reloads the map
/// (at least 3 seconds of loading screen). A failure shows "dlcTabletConnectionError", whose retry starts again.
/// </summary>
public class FakeHomeScreenFlow
{
    public const string FAKE_HOME = "fakeHomeScreen";
    public const string ERROR_POPUP_NAME = "dlcTabletConnectionError";
    public const string MAP_SCENE = HomeFlowController.MAP_SCENE;
    public const float RELOAD_SECONDS = 3f;
    public const float PROGRESS_SECONDS = 0.1f;
    public const string DOWNLOADING_KEY = "loading_dlc_text";

    private FakeHomeScreenPopup fakeHomeScreenPopup;
    private QZStopWatch progressTimer;
    private float progress;
    private bool downloading;

    public FakeHomeScreenFlow(StoryDLCManager story)
    {
        StoryDlcManager = story;
    }

    public StoryDLCManager StoryDlcManager { get; }

    /// <summary>Where the chapter is fetched (the map's package source by default).</summary>
    public Func<IStoryPackageSource> Source { get; set; } = () => Map.PackageSource?.Invoke();

    /// <summary>Loads the map scene again once the chapter is in (the loading screen by default).</summary>
    public Action Reload { get; set; } = () => QZLoadingScreenManager.instance.LoadScene(MAP_SCENE, null, RELOAD_SECONDS);

    public bool IsDownloading => downloading;

    public int Failures { get; private set; }

    private static ScreenManager Screens => ScreenManager.Exists ? ScreenManager.instance : null;

    public void StartFakeHome()
    {
        if (downloading) return;
        downloading = true;
        fakeHomeScreenPopup = Screens?.ShowPopup(FAKE_HOME) as FakeHomeScreenPopup;
        StartStatusBarFlow();
        // The download starts once the screen covers the map.
        if (fakeHomeScreenPopup != null) fakeHomeScreenPopup.OnShow += InitDLCRequests;
        else InitDLCRequests();
    }

    public void StartStatusBarFlow()
    {
        progress = 0f;
        progressTimer?.Kill();
        progressTimer = QZTimer.RunWithDelay(PROGRESS_SECONDS, StatusHandlerOnSetProgress, -1);
        StatusHandlerOnSetProgress();
    }

    public void StatusHandlerOnSetProgress()
    {
        // The fetch reports no fraction: the bar creeps towards the end while it runs.
        progress += (0.9f - progress) * 0.15f;
        fakeHomeScreenPopup?.SetProgress(progress, DOWNLOADING_KEY);
    }

    public async void InitDLCRequests()
    {
        IStoryPackageSource source = Source?.Invoke();
        bool done = false;
        if (source != null && StoryDlcManager.GetNextRequiredDLC() != null)
        {
            try
            {
                done = await StoryDlcManager.DownloadNextChapterAsync(source);
            }
            catch (Exception e)
            {
                QZDebug.LogError("FakeHomeScreenFlow: the chapter download failed: " + e.Message, source: nameof(FakeHomeScreenFlow));
            }
        }

        QZTimer.RunAsync(() =>
        {
            if (done) CloseFakeHomeAndReloadScene();
            else OnDownloadFailed();
        });
    }

    public void OnDownloadFailed()
    {
        Failures++;
        progressTimer?.Kill();
        downloading = false;
        bool errorShown = Screens?.GetShownPopup(ERROR_POPUP_NAME) != null;
        HideFakeHome(errorShown ? null : ShowErrorPopup);
    }

    public void ShowErrorPopup()
    {
        var popup = Screens?.GetShownPopup(ERROR_POPUP_NAME) as DLCConnectionErrorPopup ?? Screens?.ShowPopup(ERROR_POPUP_NAME) as DLCConnectionErrorPopup;
        if (popup != null) popup.OnRetry = HidePopupAndRetryDownload;
    }

    public void HidePopupAndRetryDownload()
    {
        if (Screens?.GetShownPopup(ERROR_POPUP_NAME) is DLCConnectionErrorPopup popup)
        {
            popup.OnHide += StartFakeHome;
            popup.Hide(null);
            return;
        }

        StartFakeHome();
    }

    public void CloseFakeHomeAndReloadScene()
    {
        progressTimer?.Kill();
        fakeHomeScreenPopup?.SetProgress(1f, null);
        HideFakeHome(null);
        downloading = false;
        Reload?.Invoke();
    }

    public void HideFakeHome(Action onHide)
    {
        if (fakeHomeScreenPopup == null || fakeHomeScreenPopup.IsDestroyed || !fakeHomeScreenPopup.IsShowing)
        {
            fakeHomeScreenPopup = null;
            onHide?.Invoke();
            return;
        }

        if (onHide != null) fakeHomeScreenPopup.OnHide += onHide;
        fakeHomeScreenPopup.Hide(null);
        fakeHomeScreenPopup = null;
    }
}
