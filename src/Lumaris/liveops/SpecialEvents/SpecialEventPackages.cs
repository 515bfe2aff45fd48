using Lumaris.Engine;
using Lumaris.Engine.Packages;
using Lumaris.Framework;
using Lumaris.Game;

namespace Lumaris.LiveOps;

/// <summary>
/// Fetches the special-event packages that remote configuration names ("DLCRemoteConfig" → parallelEvents) as
/// optional downloads and registers each delivered one with <see cref="SpecialEventsManager"/>. The home start-up
/// queues them with its story packages once it lands; until then the main map asks for them here, once a process.
/// </summary>
public static class SpecialEventPackages
{
    private static bool requested;

    static SpecialEventPackages()
    {
        EngineHost.AfterReset += () => requested = false;
    }

    public static bool Requested => requested;

    /// <summary>The package names remote configuration gives; empty when none or unreadable.</summary>
    public static IReadOnlyList<string> Names()
    {
        IRemoteConfig remote = GameRemoteConfig.Source?.Invoke();
        if (remote == null || string.IsNullOrEmpty(remote.GetValue(DLCRemoteConfig.KEY))) return Array.Empty<string>();
        DLCRemoteConfig config = remote.GetValue<DLCRemoteConfig>(DLCRemoteConfig.KEY);
        return config?.parallelEvents?.Where(n => !string.IsNullOrWhiteSpace(n) && AssetPackage.RefusedName(n) == null).Distinct().ToList()
            ?? (IReadOnlyList<string>)Array.Empty<string>();
    }

    /// <summary>Queues every named package as optional on the queue; each delivered one becomes a registered event.</summary>
    public static int Enqueue(DLCDownloader downloader)
    {
        int queued = 0;
        foreach (string name in Names())
        {
            downloader.EnqueueRequest(name, "", false, OnDelivered);
            queued++;
        }

        return queued;
    }

    /// <summary>The queue's answer for one event package: a package registers; an error or none is logged.</summary>
    public static void OnDelivered(AssetPackage package, DLCDownloader.CallbackStatus status, DLCDownloader.DLCRequestInfo request)
    {
        if (status == DLCDownloader.CallbackStatus.DownloadError)
        {
            QZDebug.LogWarning("SpecialEventPackages: " + request.Name + " could not be downloaded", source: nameof(SpecialEventPackages));
            return;
        }

        if (package != null) SpecialEventsManager.Instance.LoadDLCEvent(package);
    }

    /// <summary>Once a process, when no event is registered yet and a content manager exists: fetch the named packages.</summary>
    public static void EnsureRequested()
    {
        if (requested || QZApp.DLC == null || SpecialEventsManager.Instance.LoadedEvents.Count > 0) return;
        requested = true;
        var downloader = new DLCDownloader(QZApp.DLC);
        if (Enqueue(downloader) > 0) downloader.StartRequests();
    }
}
