namespace Lumaris.Presentation;

/// <summary>
/// The popup queue: requests ordered by descending priority, and among equal priorities the newest first.
/// </summary>
public sealed class ScreenScheduler
{
    public const string NothingToShowMessage = "[PopupQueueManager] no available popup to show!";

    private readonly SortedList<int, ScreenRequest> screenRequests =
        new SortedList<int, ScreenRequest>(new ArrayUtils.DuplicateKeyComparer<int>());

    /// <summary>Number of queued requests.</summary>
    public int Count => screenRequests.Count;

    public void InsertPopupInQueue(string screenId, Action onBeginShowCallback, Action<QZScreenBase> requestCallback, int priority)
    {
        screenRequests.Add(priority, new ScreenRequest(screenId, onBeginShowCallback, requestCallback));
    }

    public bool HasPopupToShow() => screenRequests.Count > 0;

    /// <summary>Removes and returns the first request; none (with an assertion) when the queue is empty.</summary>
    public ScreenRequest GetNextPopupToShow()
    {
        if (screenRequests.Count == 0)
        {
            PresentationLog.Assert(false, NothingToShowMessage);
            return null;
        }
        ScreenRequest request = screenRequests.Values[0];
        screenRequests.RemoveAt(0);
        return request;
    }

    public bool IsScheduled(string screenId)
    {
        IList<ScreenRequest> values = screenRequests.Values;
        for (int i = 0; i < values.Count; i++)
            if (values[i].ScreenId == screenId) return true;
        return false;
    }

    /// <summary>Removes every queued request with that id.</summary>
    public void RemovePopupFromQueue(string screenId)
    {
        // The comparer never reports keys equal, so entries are removed by index, not by key.
        for (int i = screenRequests.Count - 1; i >= 0; i--)
            if (screenRequests.Values[i].ScreenId == screenId) screenRequests.RemoveAt(i);
    }

    public void CleanSchedule() => screenRequests.Clear();

    /// <summary>The queued ids in reading order (for the debug tools).</summary>
    public List<string> QueuedIds()
    {
        var ids = new List<string>(screenRequests.Count);
        foreach (ScreenRequest r in screenRequests.Values) ids.Add(r.ScreenId);
        return ids;
    }
}
