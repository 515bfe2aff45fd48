using System.Numerics;

namespace Lumaris.Engine.Input;

/// <summary>
/// Something pointer presses can hit: the interface canvases, a camera's world layer, or anything with a
/// hit test. Layers are asked top-down in <see cref="Order"/> (higher first); the first hit wins.
/// </summary>
public interface ITouchLayer
{
    /// <summary>Higher layers are asked first (interface above world).</summary>
    int Order { get; }

    bool IsLayerEnabled { get; }

    /// <summary>The object under the screen point, or false when this layer has nothing there.</summary>
    bool Hit(Vector2 screenPosition, out SceneObject hit);
}

/// <summary>A pointer as the gesture system tracks it.</summary>
public sealed class Pointer
{
    public int Id { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 PreviousPosition { get; internal set; }
    public Vector2 StartPosition { get; internal set; }
    public float StartTime { get; internal set; }
    public bool IsMouse { get; internal set; }
    /// <summary>What the press hit (null when nothing).</summary>
    public SceneObject Target { get; internal set; }
    /// <summary>The layer that was hit.</summary>
    public ITouchLayer Layer { get; internal set; }
    /// <summary>The recogniser that took this pointer for itself (a flick, a long press, a pan); taps then fail.</summary>
    public Gesture ClaimedBy { get; internal set; }
    internal readonly List<Gesture> gestures = new List<Gesture>(4);
    internal bool released;
}

/// <summary>Receives raw pointer events for the object that was pressed (interface widgets).</summary>
public interface IPointerHandler
{
    void OnPointerDown(Pointer pointer);
    void OnPointerDrag(Pointer pointer);
    /// <summary><paramref name="over"/>: the pointer is still over the pressed object.</summary>
    void OnPointerUp(Pointer pointer, bool over);
}

/// <summary>Receives the mouse wheel over the object.</summary>
public interface IScrollHandler
{
    void OnScroll(Vector2 screenPosition, float delta);
}

/// <summary>
/// The touch manager: turns pointer presses, moves and releases into hits on touch layers and feeds the
/// gesture recognisers on the hit object and its ancestors. <see cref="Enabled"/> false switches every
/// gesture off (pointer handlers of interface widgets still get their events unless
/// <see cref="PointerHandlersEnabled"/> is false too). Distances of the recognisers are in centimetres,
/// converted with <see cref="DotsPerCentimetre"/>.
/// </summary>
public static class Gestures
{
    private static readonly List<ITouchLayer> layers = new List<ITouchLayer>();
    private static readonly List<Pointer> pointers = new List<Pointer>(10);
    private static readonly Stack<Pointer> spare = new Stack<Pointer>();
    private static readonly List<Gesture> tickList = new List<Gesture>(16);
    private static bool enabled = true;
    private static bool layersDirty;

    /// <summary>Screen pixels per centimetre (96 dpi by default).</summary>
    public static float DotsPerCentimetre { get; set; } = 96f / 2.54f;

    /// <summary>The global gesture switch.</summary>
    public static bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!value) CancelAll();
        }
    }

    public static bool PointerHandlersEnabled { get; set; } = true;

    /// <summary>Scale change per wheel notch for transform gestures (1 notch = ×1.1).</summary>
    public static float WheelScaleStep { get; set; } = 0.1f;

    /// <summary>The pointers down now.</summary>
    public static IReadOnlyList<Pointer> ActivePointers => pointers;

    public static int ActivePointerCount => pointers.Count;

    public static float Now { get; private set; }

    internal static void Reset()
    {
        layers.Clear();
        pointers.Clear();
        tickList.Clear();
        enabled = true;
        PointerHandlersEnabled = true;
        DotsPerCentimetre = 96f / 2.54f;
        WheelScaleStep = 0.1f;
        Now = 0f;
    }

    public static void AddLayer(ITouchLayer layer)
    {
        if (layer != null && !layers.Contains(layer)) { layers.Add(layer); layersDirty = true; }
    }

    public static void RemoveLayer(ITouchLayer layer) => layers.Remove(layer);

    public static float PixelsToCm(float pixels) => pixels / DotsPerCentimetre;

    /// <summary>The first layer hit at a screen point (top-down), or null.</summary>
    public static SceneObject HitTest(Vector2 screen, out ITouchLayer layer)
    {
        if (layersDirty)
        {
            layers.Sort(static (a, b) => b.Order.CompareTo(a.Order));
            layersDirty = false;
        }
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            if (!l.IsLayerEnabled) continue;
            if (l.Hit(screen, out var hit)) { layer = l; return hit; }
        }
        layer = null;
        return null;
    }

    // ---- input ----

    public static void PointerDown(int id, Vector2 position, float time, bool isMouse = false)
    {
        Now = Math.Max(Now, time);
        if (FindPointer(id) != null) PointerUp(id, position, time);
        var p = spare.Count > 0 ? spare.Pop() : new Pointer();
        p.Id = id;
        p.Position = p.PreviousPosition = p.StartPosition = position;
        p.StartTime = time;
        p.IsMouse = isMouse;
        p.released = false;
        p.gestures.Clear();
        p.Target = HitTest(position, out var layer);
        p.Layer = layer;
        pointers.Add(p);
        if (p.Target == null) return;
        if (PointerHandlersEnabled) ForHandlers(p.Target, p, 0, false);
        if (!enabled) return;
        // Recognisers on the hit object and its ancestors take the pointer.
        for (var t = p.Target.Transform; t != null; t = t.Parent)
        {
            var list = gestureScratch;
            list.Clear();
            t.SceneObject.GetComponents(list);
            for (int i = 0; i < list.Count; i++)
            {
                var g = list[i];
                if (!g.IsActiveAndEnabled || !g.AcceptsPointer(p)) continue;
                p.gestures.Add(g);
                g.AddPointer(p);
            }
        }
    }

    public static void PointerMove(int id, Vector2 position, float time)
    {
        Now = Math.Max(Now, time);
        var p = FindPointer(id);
        if (p == null || p.Position == position) return;
        p.PreviousPosition = p.Position;
        p.Position = position;
        if (p.Target != null && PointerHandlersEnabled) ForHandlers(p.Target, p, 1, false);
        for (int i = 0; i < p.gestures.Count; i++) p.gestures[i].MovePointer(p);
    }

    public static void PointerUp(int id, Vector2 position, float time)
    {
        Now = Math.Max(Now, time);
        var p = FindPointer(id);
        if (p == null) return;
        if (p.Position != position) PointerMove(id, position, time);
        p.released = true;
        pointers.Remove(p);
        if (p.Target != null && PointerHandlersEnabled)
        {
            var over = HitTest(position, out _);
            bool isOver = over != null && over.Transform.IsChildOf(p.Target.Transform);
            ForHandlers(p.Target, p, 2, isOver);
        }
        // Taps decide last, so that a flick or long press recognised on release claims the pointer first.
        for (int i = 0; i < p.gestures.Count; i++) if (p.gestures[i] is not TapGesture) p.gestures[i].RemovePointer(p);
        for (int i = 0; i < p.gestures.Count; i++) if (p.gestures[i] is TapGesture) p.gestures[i].RemovePointer(p);
        p.gestures.Clear();
        p.Target = null;
        p.ClaimedBy = null;
        spare.Push(p);
    }

    /// <summary>The mouse wheel: transform gestures under the point get a one-step pinch, scroll handlers the delta.</summary>
    public static void Wheel(Vector2 position, float delta, float time)
    {
        Now = Math.Max(Now, time);
        if (delta == 0f) return;
        var target = HitTest(position, out _);
        if (target == null) return;
        if (PointerHandlersEnabled)
        {
            for (var t = target.Transform; t != null; t = t.Parent)
            {
                var h = t.SceneObject.GetComponent<IScrollHandler>();
                if (h != null) { h.OnScroll(position, delta); break; }
            }
        }
        if (!enabled) return;
        float scale = MathF.Pow(1f + WheelScaleStep, delta);
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            var list = gestureScratch;
            list.Clear();
            t.SceneObject.GetComponents(list);
            for (int i = 0; i < list.Count; i++)
                if (list[i] is TransformGesture tg && tg.IsActiveAndEnabled) tg.WheelStep(position, scale);
            list.Clear();
        }
    }

    /// <summary>Advances the clock of time-based recognisers (long press).</summary>
    public static void Tick(float time)
    {
        Now = Math.Max(Now, time);
        if (!enabled) return;
        tickList.Clear();
        for (int i = 0; i < pointers.Count; i++)
        {
            var gs = pointers[i].gestures;
            for (int j = 0; j < gs.Count; j++) if (!tickList.Contains(gs[j])) tickList.Add(gs[j]);
        }
        for (int i = 0; i < tickList.Count; i++) tickList[i].TickTime(Now);
        tickList.Clear();
    }

    /// <summary>Feeds the frame's touches from <see cref="InputState"/>; the backend calls it before each frame.</summary>
    public static void FeedFromInputState(float time)
    {
        var touches = InputState.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began: PointerDown(t.Id, t.Position, time, t.IsMouse); break;
                case TouchPhase.Moved: case TouchPhase.Stationary: PointerMove(t.Id, t.Position, time); break;
                case TouchPhase.Ended: case TouchPhase.Canceled: PointerUp(t.Id, t.Position, time); break;
            }
        }
        if (InputState.WheelDelta != 0f) Wheel(InputState.MousePosition, InputState.WheelDelta, time);
    }

    private static Pointer FindPointer(int id)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].Id == id) return pointers[i];
        return null;
    }

    private static readonly List<Gesture> gestureScratch = new List<Gesture>(4);
    private static readonly List<IPointerHandler> handlerScratch = new List<IPointerHandler>(4);

    private static void ForHandlers(SceneObject target, Pointer p, int kind, bool over)
    {
        // The nearest object up the chain with a handler gets the event (a label inside a button clicks the button).
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            handlerScratch.Clear();
            t.SceneObject.GetComponents(handlerScratch);
            if (handlerScratch.Count == 0) continue;
            for (int i = 0; i < handlerScratch.Count; i++)
            {
                var h = handlerScratch[i];
                if (h is Behaviour b && !b.IsActiveAndEnabled) continue;
                try
                {
                    if (kind == 0) h.OnPointerDown(p);
                    else if (kind == 1) h.OnPointerDrag(p);
                    else h.OnPointerUp(p, over);
                }
                catch (Exception e) { EngineConsole.Exception(e, "Gestures: pointer handler"); }
            }
            handlerScratch.Clear();
            return;
        }
    }

    private static void CancelAll()
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            var gs = pointers[i].gestures;
            for (int j = 0; j < gs.Count; j++) gs[j].Cancel();
            gs.Clear();
        }
    }
}
