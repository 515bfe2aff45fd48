/*
 * Passes creation and destruction on to QZInstanceManager, after filtering out a null template or
 * an object that is no longer alive.
 */
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>Creation and destruction of the interface's scene objects, through the framework's instance manager.</summary>
internal static class PresentationObjects
{
    /// <summary>
    /// Returns null for a null template, so callers must allow for no object.
    /// </summary>
    public static SceneObject Instantiate(Template template, Transform parent, bool worldPositionStays = false)
    {
        if (template == null) return null;
        return QZInstanceManager.Instance.Instantiate(template, parent, worldPositionStays);
    }

    public static void Destroy(SceneObject obj)
    {
        // A repeated call for an object already gone does nothing.
        if (EngineObject.Alive(obj)) QZInstanceManager.Instance.Destroy(obj);
    }

    public static void DestroyImmediate(SceneObject obj)
    {
        if (EngineObject.Alive(obj)) QZInstanceManager.Instance.DestroyImmediate(obj);
    }

    public static void KeepAcrossScenes(SceneObject obj) => QZInstanceManager.Instance.KeepAcrossScenes(obj);
}
