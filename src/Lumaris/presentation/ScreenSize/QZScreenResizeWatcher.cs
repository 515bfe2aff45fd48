using System.Numerics;
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>
/// Detects changes of the screen size or safe area after every frame (and on the first frame) and
/// raises the application's screen-size-changed event once per frame at most.
/// </summary>
public sealed class QZScreenResizeWatcher : Behaviour
{
    private static QZScreenResizeWatcher _instance;

    public Vector2 currentScreenSize;
    public ScreenRect currentSafeArea;

    /// <summary>Report on the next check whatever happened.</summary>
    public bool ForceScreenResize = true;

    /// <summary>The watcher, created once on its own persistent object.</summary>
    public static QZScreenResizeWatcher Instance
    {
        get
        {
            if (!Alive(_instance))
            {
                var obj = new SceneObject(nameof(QZScreenResizeWatcher));
                PresentationObjects.KeepAcrossScenes(obj);
                obj.AddComponent<QZScreenResizeWatcher>();
            }
            return _instance;
        }
    }

    /// <summary>Asks for a report after this frame (a safe-area panel that was just enabled, the facade).</summary>
    public static void Force() => Instance.ForceScreenResize = true;

    internal static void ForgetInstance() => _instance = null;

    protected override void OnCreated()
    {
        if (Alive(_instance) && _instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnLateUpdate() => Check();

    /// <summary>Reports when the screen changed enough since the last report.</summary>
    public void Check()
    {
        ScreenRect safe = Screen.SafeArea;
        if (!ScreenFit.HasScreenChanged(currentScreenSize.X, currentScreenSize.Y, Screen.Width, Screen.Height,
                safe != currentSafeArea, ForceScreenResize))
            return;
        ForceScreenResize = false;
        currentScreenSize = new Vector2(Screen.Width, Screen.Height);
        currentSafeArea = safe;
        QZApp.OnScreenSizeChanged();
    }
}
