using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Input;
using Lumaris.Engine.UI;
using Lumaris.Engine.Tweening;

namespace Lumaris.Presentation;

// The few places where the presentation framework reaches the engine's canvases, widgets, gestures,
// input and sound, kept in one file so the popup, HUD and loading code read as the system's own.

/// <summary>
/// Binds an interface canvas to its layer. The engine's canvases are screen-space and ordered by layer,
/// so they need neither a camera nor a plane distance.
/// </summary>
internal static class CanvasBinding
{
    public static void Setup(Transform canvas, Lumaris.Presentation.CanvasLayer layer, float planeDistance)
    {
        SceneObject obj = canvas.SceneObject;
        Canvas c = obj.GetComponent<Canvas>() ?? obj.AddComponent<Canvas>();
        c.Layer = (Lumaris.Engine.UI.CanvasLayer)(int)layer;
    }

    public static void BindToMainCamera(Transform canvas)
    {
    }
}

/// <summary>Drops tweens whose targets were destroyed.</summary>
internal static class TweenCleanup
{
    public static void DropTweensOfDeadTargets() => Tweens.Validate();
}

/// <summary>The global switch of the touch-gesture layer.</summary>
internal static class GestureSwitch
{
    public static bool Enabled => Gestures.Enabled;

    public static void SetEnabled(bool value) => Gestures.Enabled = value;
}

/// <summary>The phone's back key (Escape on desktop).</summary>
internal static class BackKeyInput
{
    /// <summary>A press injected by tests or tools, seen in the next frame.</summary>
    private static bool injected;

    public static void Press() => injected = true;

    /// <summary>True in the frame the key went down.</summary>
    public static bool WentDownThisFrame()
    {
        bool pressed = injected || InputState.BackPressed;
        injected = false;
        return pressed;
    }
}

/// <summary>Sound cues of the interface.</summary>
public static class InterfaceSound
{
    /// <summary>
    /// Where cues go (played additively, without variation). The audio service connects itself here;
    /// until it does, interface cues play nothing.
    /// </summary>
    public static Action<string> Player { get; set; }

    public static void PlayAdditive(string cue)
    {
        if (!string.IsNullOrEmpty(cue)) Player?.Invoke(cue);
    }
}

/// <summary>A fade group: alpha multiplied down the tree, interactability and touch blocking.</summary>
internal static class FadeGroups
{
    public static bool Has(SceneObject obj) => obj != null && obj.GetComponent<FadeGroup>() != null;

    /// <summary>The object's fade group, adding one when it has none.</summary>
    public static FadeGroup Ensure(SceneObject obj) => obj.GetComponent<FadeGroup>() ?? obj.AddComponent<FadeGroup>();

    public static float GetAlpha(SceneObject obj) => obj?.GetComponent<FadeGroup>()?.Alpha ?? 1f;

    public static void SetAlpha(SceneObject obj, float alpha)
    {
        if (obj != null) Ensure(obj).Alpha = alpha;
    }

    public static bool IsInteractable(SceneObject obj) => obj?.GetComponent<FadeGroup>()?.Interactable ?? true;

    public static bool BlocksTouches(SceneObject obj) => obj?.GetComponent<FadeGroup>()?.BlocksRaycasts ?? true;

    public static void Set(SceneObject obj, bool interactable, bool blocksTouches)
    {
        if (obj == null) return;
        FadeGroup g = Ensure(obj);
        g.Interactable = interactable;
        g.BlocksRaycasts = blocksTouches;
    }

    public static void SetInteractable(SceneObject obj, bool interactable)
    {
        if (obj != null) Ensure(obj).Interactable = interactable;
    }

    public static void SetBlocksTouches(SceneObject obj, bool blocks)
    {
        if (obj != null) Ensure(obj).BlocksRaycasts = blocks;
    }
}

/// <summary>A graphic's colour, the backdrop button's interactability and clicks, and a touch-blocking box.</summary>
internal static class Graphics
{
    public static bool HasGraphic(SceneObject obj) => obj?.GetComponent<Graphic>() != null;

    /// <summary>Gives the object a plain image when it has no graphic (with the rectangle it needs).</summary>
    public static void EnsureGraphic(SceneObject obj)
    {
        if (obj == null || HasGraphic(obj)) return;
        if (obj.GetComponent<RectTransform>() == null) obj.AddComponent<RectTransform>();
        obj.AddComponent<Image>();
    }

    public static Color GetColor(SceneObject obj) => obj?.GetComponent<Graphic>()?.Color ?? Color.White;

    public static void SetColor(SceneObject obj, Color color)
    {
        Graphic g = obj?.GetComponent<Graphic>();
        if (g != null) g.Color = color;
    }

    public static bool HasButton(SceneObject obj) => obj?.GetComponent<BackdropButton>() != null;

    public static BackdropButton EnsureButton(SceneObject obj) => obj.GetComponent<BackdropButton>() ?? obj.AddComponent<BackdropButton>();

    public static bool IsButtonInteractable(SceneObject obj) => obj?.GetComponent<BackdropButton>()?.Interactable ?? false;

    public static void SetButtonInteractable(SceneObject obj, bool value)
    {
        if (obj != null) EnsureButton(obj).Interactable = value;
    }

    public static void AddClick(SceneObject obj, Action handler)
    {
        if (obj != null) EnsureButton(obj).OnClick += handler;
    }

    public static void RemoveClick(SceneObject obj, Action handler)
    {
        BackdropButton b = obj?.GetComponent<BackdropButton>();
        if (b != null) b.OnClick -= handler;
    }

    /// <summary>A click on the object's button (input, tests); false when it is not interactable.</summary>
    public static bool Click(SceneObject obj) => obj?.GetComponent<BackdropButton>()?.Click() ?? false;

    public static bool HasBox(SceneObject obj) => obj?.GetComponent<BoxCollider2D>() != null;

    public static void AddBox(SceneObject obj, Vector3 size, Vector3 center)
    {
        if (obj == null) return;
        BoxCollider2D box = obj.GetComponent<BoxCollider2D>() ?? obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(size.X, size.Y);
        box.Offset = new Vector2(center.X, center.Y);
    }
}
