using Lumaris.Engine;

namespace Lumaris.Presentation;

// The few places where the presentation framework reaches the engine's canvases, tweens and gestures.
// Minimal forms until the engine's widget layer lands; each is one call to replace.

/// <summary>Binds an interface canvas to its layer and the scene's main camera.</summary>
internal static class CanvasBinding
{
    public static void Setup(Transform canvas, CanvasLayer layer, float planeDistance)
    {
    }

    public static void BindToMainCamera(Transform canvas)
    {
    }
}

/// <summary>Drops tweens whose targets were destroyed.</summary>
internal static class TweenCleanup
{
    public static void DropTweensOfDeadTargets()
    {
    }
}

/// <summary>The global switch of the touch-gesture layer.</summary>
internal static class GestureSwitch
{
    /// <summary>Last value set (what the gesture layer will be told once it exists).</summary>
    public static bool Enabled { get; private set; } = true;

    public static void SetEnabled(bool value) => Enabled = value;
}

/// <summary>The phone's back key (Escape on desktop).</summary>
internal static class BackKeyInput
{
    /// <summary>True in the frame the key went down.</summary>
    public static bool WentDownThisFrame() => false;
}
