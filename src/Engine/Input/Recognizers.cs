using System.Numerics;

namespace Lumaris.Engine.Input;

public enum GestureState { Idle, Possible, Began, Changed, Recognized, Failed, Cancelled }

/// <summary>
/// Base of the gesture recognisers. A recogniser is a component: it receives the pointers that press its
/// object (or a child of it) while it is enabled and the global switch <see cref="Gestures.Enabled"/> is on.
/// </summary>
public abstract class Gesture : Behaviour
{
    protected readonly List<Pointer> Pointers = new List<Pointer>(4);

    public GestureState State { get; protected set; }

    /// <summary>Most pointers this recogniser takes at once.</summary>
    public virtual int MaxPointers => 1;

    public int PointerCount => Pointers.Count;

    /// <summary>Raised when the recogniser gives up because it was cancelled.</summary>
    public event Action<Gesture> Cancelled;

    /// <summary>The centre of the pointers held, in screen pixels.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            if (Pointers.Count == 0) return lastPosition;
            var sum = Vector2.Zero;
            for (int i = 0; i < Pointers.Count; i++) sum += Pointers[i].Position;
            return sum / Pointers.Count;
        }
    }

    private Vector2 lastPosition;

    internal bool AcceptsPointer(Pointer p) => Pointers.Count < MaxPointers;

    internal void AddPointer(Pointer p)
    {
        Pointers.Add(p);
        lastPosition = p.Position;
        Pressed(p);
    }

    internal void MovePointer(Pointer p)
    {
        lastPosition = ScreenPosition;
        Moved(p);
    }

    internal void RemovePointer(Pointer p)
    {
        lastPosition = ScreenPosition;
        Pointers.Remove(p);
        Released(p);
        if (Pointers.Count == 0 && State is GestureState.Recognized or GestureState.Failed or GestureState.Cancelled)
            State = GestureState.Idle;
    }

    internal void TickTime(float now) => Tick(now);

    /// <summary>Drops the pointers held and stops recognising until the next press.</summary>
    public void Cancel()
    {
        if (Pointers.Count == 0 && State is GestureState.Idle) return;
        for (int i = 0; i < Pointers.Count; i++) Pointers[i].gestures.Remove(this);
        Pointers.Clear();
        var was = State;
        State = GestureState.Idle;
        OnCancel(was);
        Cancelled?.Invoke(this);
    }

    protected override void OnDisabled() => Cancel();

    protected virtual void Pressed(Pointer p) { }
    protected virtual void Moved(Pointer p) { }
    protected virtual void Released(Pointer p) { }
    protected virtual void Tick(float now) { }
    protected virtual void OnCancel(GestureState previous) { }

    protected static float Cm(Vector2 a, Vector2 b) => Gestures.PixelsToCm(Vector2.Distance(a, b));

    protected void Raise<T>(Action<T> handler, T arg)
    {
        if (handler == null) return;
        try { handler(arg); }
        catch (Exception e) { EngineConsole.Exception(e, $"{GetType().Name} on '{Name}'"); }
    }
}

/// <summary>
/// A tap: press and release within <see cref="TimeLimit"/> seconds without moving more than
/// <see cref="DistanceLimit"/> cm. With <see cref="NumberOfTapsRequired"/> 2 it is a double tap, the taps
/// at most <see cref="MultiTapInterval"/> seconds and <see cref="DistanceLimit"/> apart.
/// </summary>
public sealed class TapGesture : Gesture
{
    public int NumberOfTapsRequired = 1;
    public float TimeLimit = float.PositiveInfinity;
    public float DistanceLimit = 0.5f;
    public float MultiTapInterval = 0.35f;

    private int taps;
    private float lastTapTime;
    private Vector2 firstTapPosition;

    public event Action<TapGesture> Tapped;

    protected override void Pressed(Pointer p)
    {
        if (taps > 0 && (p.StartTime - lastTapTime > MultiTapInterval || Cm(p.Position, firstTapPosition) > DistanceLimit)) taps = 0;
        State = GestureState.Possible;
    }

    protected override void Moved(Pointer p)
    {
        if (State == GestureState.Possible && Cm(p.Position, p.StartPosition) > DistanceLimit) { State = GestureState.Failed; taps = 0; }
    }

    protected override void Released(Pointer p)
    {
        if (State != GestureState.Possible || (p.ClaimedBy != null && p.ClaimedBy != this)) { State = GestureState.Failed; taps = 0; return; }
        float now = Gestures.Now;
        if (now - p.StartTime > TimeLimit || Cm(p.Position, p.StartPosition) > DistanceLimit)
        {
            State = GestureState.Failed;
            taps = 0;
            return;
        }
        if (taps == 0) firstTapPosition = p.StartPosition;
        taps++;
        lastTapTime = now;
        if (taps < Math.Max(1, NumberOfTapsRequired)) return;
        taps = 0;
        State = GestureState.Recognized;
        Raise(Tapped, this);
    }

    protected override void OnCancel(GestureState previous) => taps = 0;
}

/// <summary>
/// A flick: a press that moved at least <see cref="MovementThreshold"/> cm, released after covering at
/// least <see cref="MinDistance"/> cm within the last <see cref="FlickTime"/> seconds, at a speed of at
/// least <see cref="MinVelocity"/> cm/s. <see cref="ScreenFlickVector"/> is that last stretch in pixels.
/// </summary>
public sealed class FlickGesture : Gesture
{
    public float FlickTime = 0.1f;
    public float MinDistance = 1f;
    public float MovementThreshold = 0.5f;
    public float MinVelocity;

    private const int History = 32;
    private readonly Vector2[] positions = new Vector2[History];
    private readonly float[] times = new float[History];
    private int count, head;
    private bool moving;

    public Vector2 ScreenFlickVector { get; private set; }

    /// <summary>Seconds the flick vector was covered in.</summary>
    public float ScreenFlickTime { get; private set; }

    public event Action<FlickGesture> Flicked;

    protected override void Pressed(Pointer p)
    {
        count = head = 0;
        moving = false;
        Record(p.Position, p.StartTime);
        State = GestureState.Possible;
    }

    protected override void Moved(Pointer p)
    {
        if (State != GestureState.Possible) return;
        Record(p.Position, Gestures.Now);
        if (!moving && Cm(p.Position, p.StartPosition) >= MovementThreshold) moving = true;
    }

    protected override void Released(Pointer p)
    {
        if (State != GestureState.Possible) return;
        float now = Gestures.Now;
        Record(p.Position, now);
        if (!moving) { State = GestureState.Failed; return; }
        // The oldest recorded point inside the flick window.
        Vector2 from = p.Position;
        float fromTime = now;
        for (int i = 0; i < count; i++)
        {
            int k = (head - 1 - i + History) % History;
            if (now - times[k] > FlickTime + 1e-5f) break;
            from = positions[k];
            fromTime = times[k];
        }
        var vector = p.Position - from;
        float dt = now - fromTime;
        float cm = Gestures.PixelsToCm(vector.Length());
        float speed = dt > 0f ? cm / dt : float.PositiveInfinity;
        if (cm < MinDistance || speed < MinVelocity)
        {
            State = GestureState.Failed;
            return;
        }
        ScreenFlickVector = vector;
        ScreenFlickTime = dt;
        State = GestureState.Recognized;
        p.ClaimedBy ??= this;
        Raise(Flicked, this);
    }

    private void Record(Vector2 pos, float time)
    {
        positions[head] = pos;
        times[head] = time;
        head = (head + 1) % History;
        if (count < History) count++;
    }
}

/// <summary>Raised as soon as a pointer presses the object.</summary>
public sealed class PressGesture : Gesture
{
    private Action<PressGesture> pressed;

    /// <summary>The press position in screen pixels.</summary>
    public Vector2 PressPosition { get; private set; }

    public event Action<PressGesture> OnPressed
    {
        add => pressed += value;
        remove => pressed -= value;
    }

    protected override void Pressed(Pointer p)
    {
        PressPosition = p.Position;
        State = GestureState.Recognized;
        Raise(pressed, this);
    }
}

/// <summary>Raised when the last pointer that pressed the object is released (not after a cancel).</summary>
public sealed class ReleaseGesture : Gesture
{
    private Action<ReleaseGesture> released;

    public Vector2 ReleasePosition { get; private set; }

    public event Action<ReleaseGesture> OnReleased
    {
        add => released += value;
        remove => released -= value;
    }

    protected override void Pressed(Pointer p) => State = GestureState.Possible;

    protected override void Released(Pointer p)
    {
        if (State != GestureState.Possible || Pointers.Count > 0) return;
        ReleasePosition = p.Position;
        State = GestureState.Recognized;
        Raise(released, this);
    }
}

/// <summary>A press held for <see cref="TimeToPress"/> seconds without moving more than <see cref="DistanceLimit"/> cm.</summary>
public sealed class LongPressGesture : Gesture
{
    public float TimeToPress = 1f;
    public float DistanceLimit = 0.5f;

    public event Action<LongPressGesture> LongPressed;

    /// <summary>Raised when a started press ends before the time (released, moved away or cancelled).</summary>
    public event Action<LongPressGesture> Failed;

    protected override void Pressed(Pointer p) => State = GestureState.Possible;

    protected override void Moved(Pointer p)
    {
        if (State == GestureState.Possible && Cm(p.Position, p.StartPosition) > DistanceLimit) Fail();
    }

    protected override void Released(Pointer p)
    {
        if (State == GestureState.Possible) Fail();
    }

    protected override void Tick(float now)
    {
        if (State != GestureState.Possible || Pointers.Count == 0) return;
        if (now - Pointers[0].StartTime < TimeToPress) return;
        State = GestureState.Recognized;
        Pointers[0].ClaimedBy ??= this;
        Raise(LongPressed, this);
    }

    protected override void OnCancel(GestureState previous)
    {
        if (previous == GestureState.Possible) Raise(Failed, this);
    }

    private void Fail()
    {
        State = GestureState.Failed;
        Raise(Failed, this);
    }
}

/// <summary>
/// Pan and pinch with one or two pointers (the mouse wheel pinches too). It starts once the pointers moved
/// <see cref="MinScreenPointsDistance"/> cm; each move raises <see cref="Transformed"/> with the centre's
/// movement in pixels and the change of the distance between two pointers as a scale factor.
/// </summary>
public sealed class TransformGesture : Gesture
{
    public float MinScreenPointsDistance = 0.5f;

    private Vector2 lastCentre;
    private float lastSpread;

    public override int MaxPointers => 2;

    /// <summary>Centre movement of the last step in screen pixels.</summary>
    public Vector2 DeltaPosition { get; private set; }

    /// <summary>Distance between the two pointers now divided by before (1 for a pan).</summary>
    public float DeltaScale { get; private set; } = 1f;

    /// <summary>Centre now and before the step, divided by the screen size.</summary>
    public Vector2 NormalizedScreenPosition { get; private set; }

    public Vector2 PreviousNormalizedScreenPosition { get; private set; }

    public event Action<TransformGesture> TransformStarted;
    public event Action<TransformGesture> Transformed;
    public event Action<TransformGesture> TransformCompleted;

    protected override void Pressed(Pointer p)
    {
        lastCentre = ScreenPosition;
        lastSpread = Spread();
        if (State is GestureState.Began or GestureState.Changed) return;
        State = GestureState.Possible;
    }

    protected override void Moved(Pointer p)
    {
        var centre = ScreenPosition;
        float spread = Spread();
        if (State == GestureState.Possible)
        {
            bool far = false;
            for (int i = 0; i < Pointers.Count; i++) far |= Cm(Pointers[i].Position, Pointers[i].StartPosition) >= MinScreenPointsDistance;
            if (!far) return;
            State = GestureState.Began;
            for (int i = 0; i < Pointers.Count; i++) Pointers[i].ClaimedBy ??= this;
            Raise(TransformStarted, this);
        }
        if (State is not (GestureState.Began or GestureState.Changed)) return;
        DeltaPosition = Pointers.Count > 1 ? Vector2.Zero : centre - lastCentre;
        DeltaScale = Pointers.Count > 1 && lastSpread > 0f ? spread / lastSpread : 1f;
        PreviousNormalizedScreenPosition = Normalize(lastCentre);
        NormalizedScreenPosition = Normalize(centre);
        lastCentre = centre;
        lastSpread = spread;
        State = GestureState.Changed;
        Raise(Transformed, this);
    }

    protected override void Released(Pointer p)
    {
        lastCentre = ScreenPosition;
        lastSpread = Spread();
        if (Pointers.Count > 0) return;
        if (State is GestureState.Began or GestureState.Changed)
        {
            State = GestureState.Recognized;
            Raise(TransformCompleted, this);
        }
        else State = GestureState.Failed;
    }

    protected override void OnCancel(GestureState previous)
    {
        if (previous is GestureState.Began or GestureState.Changed) Raise(TransformCompleted, this);
    }

    internal void WheelStep(Vector2 position, float scale)
    {
        if (Pointers.Count > 0) return;
        DeltaPosition = Vector2.Zero;
        DeltaScale = scale;
        PreviousNormalizedScreenPosition = NormalizedScreenPosition = Normalize(position);
        Raise(TransformStarted, this);
        Raise(Transformed, this);
        Raise(TransformCompleted, this);
        State = GestureState.Idle;
    }

    private float Spread() => Pointers.Count < 2 ? 0f : Vector2.Distance(Pointers[0].Position, Pointers[1].Position);

    private static Vector2 Normalize(Vector2 p) => new Vector2(p.X / Math.Max(1, Screen.Width), p.Y / Math.Max(1, Screen.Height));
}

/// <summary>A touch layer that hits its own object wherever the screen is pressed (screen-wide gestures).</summary>
public class FullscreenTouchLayer : Behaviour, ITouchLayer
{
    public int LayerOrder;

    public int Order => LayerOrder;

    public bool IsLayerEnabled => IsActiveAndEnabled;

    public virtual bool Hit(Vector2 screenPosition, out SceneObject hit)
    {
        hit = SceneObject;
        return true;
    }

    protected override void OnEnabled() => Gestures.AddLayer(this);

    protected override void OnDisabled() => Gestures.RemoveLayer(this);
}
