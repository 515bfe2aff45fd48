using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>
/// One global, non-nesting touch lock used while popups animate: a lock-screen object that swallows
/// touches, and the gesture layer switched off. One unlock ends any number of locks.
/// </summary>
public static class QZTouchLocker
{
    public const string lockScreenTemplateName = "defaultLockScreen";

    private static SceneObject cached;

    public static bool isLocked { get; private set; }

    /// <summary>The lock-screen object now cached (for tests and the debug tools).</summary>
    public static SceneObject LockObject => EngineObject.Alive(cached) ? cached : null;

    public static void LockScreen(Template template = null)
    {
        if (template != null)
        {
            if (EngineObject.Alive(cached)) SceneObject.Destroy(cached);
            cached = Instantiate(template);
        }
        else if (!EngineObject.Alive(cached))
        {
            cached = Instantiate(Templates.Get(lockScreenTemplateName));
        }
        isLocked = true;
        GestureSwitch.SetEnabled(false);
        if (EngineObject.Alive(cached)) cached.SetActive(true);
    }

    public static void UnlockScreen()
    {
        if (EngineObject.Alive(cached)) cached.SetActive(false);
        GestureSwitch.SetEnabled(true);
        isLocked = false;
    }

    /// <summary>Forgets the cached object and the flag (tests and a full engine reset).</summary>
    public static void Reset()
    {
        cached = null;
        isLocked = false;
        GestureSwitch.SetEnabled(true);
    }

    // Lock objects live at the root of the active scene, not through the instance manager,
    // so a scene load destroys them and the next lock makes a new one.
    private static SceneObject Instantiate(Template template)
    {
        if (template == null) return null;
        return SceneObject.Instantiate(template);
    }
}
