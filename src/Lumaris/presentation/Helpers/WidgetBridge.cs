using System.Numerics;
using System.Runtime.CompilerServices;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Lumaris.Engine.Tweening;

namespace Lumaris.Presentation;

// The few places where the presentation framework reaches the engine's canvases, widgets, gestures,
// input and sound. Until the engine's widget layer and the audio service land, the widget state
// (fade-group alpha and interactability, backdrop colour and button) is kept here per scene object, so
// the popup logic runs and is checked headless; each bridge is the one place to point at the real widgets.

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
internal static class InterfaceSound
{
    /// <summary>Where cues go; none plays nothing (no audio service yet).</summary>
    public static Action<string> Player { get; set; }

    public static void PlayAdditive(string cue)
    {
        if (!string.IsNullOrEmpty(cue)) Player?.Invoke(cue);
    }
}

/// <summary>A fade group: alpha multiplied down the tree, interactability and touch blocking.</summary>
internal static class FadeGroups
{
    internal sealed class State
    {
        public float alpha = 1f;
        public bool interactable = true;
        public bool blocksTouches = true;
    }

    private static readonly ConditionalWeakTable<SceneObject, State> table = new ConditionalWeakTable<SceneObject, State>();

    public static bool Has(SceneObject obj) => obj != null && table.TryGetValue(obj, out _);

    /// <summary>The object's fade group, adding one when it has none.</summary>
    public static State Ensure(SceneObject obj) => table.GetValue(obj, _ => new State());

    public static float GetAlpha(SceneObject obj) => obj != null && table.TryGetValue(obj, out State s) ? s.alpha : 1f;

    public static void SetAlpha(SceneObject obj, float alpha)
    {
        if (obj != null) Ensure(obj).alpha = alpha;
    }

    public static bool IsInteractable(SceneObject obj) => obj == null || !table.TryGetValue(obj, out State s) || s.interactable;

    public static bool BlocksTouches(SceneObject obj) => obj == null || !table.TryGetValue(obj, out State s) || s.blocksTouches;

    public static void Set(SceneObject obj, bool interactable, bool blocksTouches)
    {
        if (obj == null) return;
        State s = Ensure(obj);
        s.interactable = interactable;
        s.blocksTouches = blocksTouches;
    }

    public static void SetInteractable(SceneObject obj, bool interactable)
    {
        if (obj != null) Ensure(obj).interactable = interactable;
    }

    public static void SetBlocksTouches(SceneObject obj, bool blocks)
    {
        if (obj != null) Ensure(obj).blocksTouches = blocks;
    }
}

/// <summary>A graphic's colour, and a button's interactability and click handlers.</summary>
internal static class Graphics
{
    internal sealed class GraphicState
    {
        public Color color = Color.White;
    }

    internal sealed class ButtonState
    {
        public bool interactable = true;
        public Action onClick;
    }

    internal sealed class BoxState
    {
        public Vector3 size;
        public Vector3 center;
    }

    private static readonly ConditionalWeakTable<SceneObject, GraphicState> graphics = new ConditionalWeakTable<SceneObject, GraphicState>();
    private static readonly ConditionalWeakTable<SceneObject, ButtonState> buttons = new ConditionalWeakTable<SceneObject, ButtonState>();
    private static readonly ConditionalWeakTable<SceneObject, BoxState> boxes = new ConditionalWeakTable<SceneObject, BoxState>();

    public static bool HasGraphic(SceneObject obj) => obj != null && graphics.TryGetValue(obj, out _);

    public static void EnsureGraphic(SceneObject obj) => graphics.GetValue(obj, _ => new GraphicState());

    public static Color GetColor(SceneObject obj) => obj != null && graphics.TryGetValue(obj, out GraphicState g) ? g.color : Color.White;

    public static void SetColor(SceneObject obj, Color color)
    {
        if (obj != null) graphics.GetValue(obj, _ => new GraphicState()).color = color;
    }

    public static bool HasButton(SceneObject obj) => obj != null && buttons.TryGetValue(obj, out _);

    public static void EnsureButton(SceneObject obj) => buttons.GetValue(obj, _ => new ButtonState());

    public static bool IsButtonInteractable(SceneObject obj) => obj != null && buttons.TryGetValue(obj, out ButtonState b) && b.interactable;

    public static void SetButtonInteractable(SceneObject obj, bool value)
    {
        if (obj != null) buttons.GetValue(obj, _ => new ButtonState()).interactable = value;
    }

    public static void AddClick(SceneObject obj, Action handler)
    {
        if (obj != null) buttons.GetValue(obj, _ => new ButtonState()).onClick += handler;
    }

    public static void RemoveClick(SceneObject obj, Action handler)
    {
        if (obj != null && buttons.TryGetValue(obj, out ButtonState b)) b.onClick -= handler;
    }

    /// <summary>A click on the object's button (input, tests); ignored while it is not interactable.</summary>
    public static bool Click(SceneObject obj)
    {
        if (obj == null || !buttons.TryGetValue(obj, out ButtonState b) || !b.interactable || !obj.ActiveInHierarchy) return false;
        b.onClick?.Invoke();
        return true;
    }

    public static bool HasBox(SceneObject obj) => obj != null && boxes.TryGetValue(obj, out _);

    public static void AddBox(SceneObject obj, Vector3 size, Vector3 center)
    {
        if (obj == null) return;
        BoxState box = boxes.GetValue(obj, _ => new BoxState());
        box.size = size;
        box.center = center;
    }
}
