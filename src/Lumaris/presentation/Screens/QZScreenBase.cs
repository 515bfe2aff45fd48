using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>
/// Base of every screen and popup. Gives a screen its four notifications (begin-show, shown, begin-hide,
/// hidden), which the screen manager hooks to lock touch, keep its stack and drive its queue. A plain
/// screen shows and hides at once; popups animate (see <see cref="PopupBase"/>).
/// </summary>
public class QZScreenBase : Behaviour
{
    /// <summary>Name reported to the screen tracker.</summary>
    public string ScreenName;

    /// <summary>Raised when the screen is fully shown.</summary>
    public event Action OnShow;

    /// <summary>Raised when the screen is fully hidden.</summary>
    public event Action OnHide;

    /// <summary>Raised when showing begins.</summary>
    public event Action OnBeginShow;

    /// <summary>Raised when hiding begins.</summary>
    public event Action OnBeginHide;

    /// <summary>Raised when the screen's component is destroyed, however that happens.</summary>
    public event Action Destroyed;

    /// <summary>True while the screen counts as shown.</summary>
    public bool IsShowing { get; protected set; }

    protected override void OnCreated()
    {
        OnShow += TrackShown;
        OnHide += TrackHidden;
    }

    protected override void OnDestroyed()
    {
        Action handler = Destroyed;
        Destroyed = null;
        handler?.Invoke();
    }

    public virtual void Show(Action callback)
    {
        RaiseBeginShow();
        IsShowing = true;
        SceneObject?.SetActive(true);
        callback?.Invoke();
        RaiseShow();
    }

    public virtual void Hide(Action callback)
    {
        RaiseBeginHide();
        IsShowing = false;
        PresentationObjects.Destroy(SceneObject);
        callback?.Invoke();
        RaiseHide();
    }

    protected void RaiseBeginShow() => OnBeginShow?.Invoke();

    protected void RaiseShow() => OnShow?.Invoke();

    protected void RaiseBeginHide() => OnBeginHide?.Invoke();

    protected void RaiseHide() => OnHide?.Invoke();

    /// <summary>Raises the hidden notification at once (a screen dropped before its in-animation started).</summary>
    internal void RaiseHiddenNow() => RaiseHide();

    private void TrackShown() => ScreenTracker.AddPopup(ScreenName);

    private void TrackHidden() => ScreenTracker.RemovePopup(ScreenName);
}
