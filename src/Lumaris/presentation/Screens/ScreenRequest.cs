namespace Lumaris.Presentation;

/// <summary>One queued popup request.</summary>
public sealed class ScreenRequest
{
    public ScreenRequest(string screenId, Action onBeginShow, Action<QZScreenBase> requestCallback)
    {
        ScreenId = screenId;
        OnBeginShow = onBeginShow;
        RequestCallback = requestCallback;
    }

    public string ScreenId { get; }

    /// <summary>Run when the popup begins to show; may be empty.</summary>
    public Action OnBeginShow { get; }

    /// <summary>Receives the shown popup when the queue finally shows it; may be empty.</summary>
    public Action<QZScreenBase> RequestCallback { get; }
}
