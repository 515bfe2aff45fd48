using Lumaris.Engine;

namespace Lumaris.Framework;

/// <summary>
/// Entry of the on-screen debug console. The console's template, "QZDebugCanvas", is registered only by builds
/// that carry the QA tools; in other builds there is no template and nothing is created.
/// </summary>
public static class QZDebugTools
{
    public const string CANVAS_TEMPLATE = "QZDebugCanvas";

    private static SceneObject canvas;

    static QZDebugTools() => EngineHost.AfterReset += () => canvas = null;

    /// <summary>The console's object while it exists.</summary>
    public static SceneObject Canvas => canvas != null && !canvas.IsDestroyed ? canvas : null;

    /// <summary>
    /// Creates the console once per process through the instance manager and keeps it across scene loads; a second
    /// call while the first console exists does nothing.
    /// </summary>
    public static void InstantiateQZCanvas(IInstanceManager instanceManager)
    {
        if (Canvas != null || instanceManager == null || !Templates.IsRegistered(CANVAS_TEMPLATE))
        {
            return;
        }

        var made = instanceManager.Instantiate(Templates.Get(CANVAS_TEMPLATE));
        if (made == null)
        {
            return;
        }

        instanceManager.KeepAcrossScenes(made);
        canvas = made;
    }
}
