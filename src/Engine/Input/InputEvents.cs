using System.Numerics;

namespace Lumaris.Engine.Input;

/// <summary>What one input event is.</summary>
public enum InputEventKind : byte
{
    None = 0,
    /// <summary>A mouse button went down (<see cref="InputEvent.Button"/>: 0 primary, 1 secondary, 2 middle).</summary>
    ButtonDown,
    ButtonUp,
    /// <summary>The pointer moved to <see cref="InputEvent.Position"/>.</summary>
    Motion,
    /// <summary>The wheel turned by <see cref="InputEvent.Wheel"/> notches (positive away from the user).</summary>
    Wheel,
    KeyDown,
    KeyUp,
    /// <summary>One typed character (<see cref="InputEvent.Char"/>).</summary>
    Text,
}

/// <summary>The keys the engine and the tool panels tell apart; every other key is <see cref="Other"/>.</summary>
public enum InputKey : byte
{
    Other = 0,
    Backspace, Enter, Escape, Tab, Delete,
    Left, Right, Up, Down, PageUp, PageDown, Home, End,
    A, C, V, X, Y, Z,
    LeftControl, RightControl, LeftShift, RightShift, LeftAlt, RightAlt,
    S,
}

/// <summary>Modifier keys held with an event.</summary>
[Flags]
public enum InputModifiers : byte
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}

/// <summary>
/// One event of the window's input, in the order it happened. Positions are window pixels (origin top-left, y down)
/// in the queue, and screen pixels (origin bottom-left, y up, the engine's convention) once a frame has taken them.
/// </summary>
public struct InputEvent
{
    public InputEventKind Kind;
    public byte Button;
    public InputKey Key;
    public InputModifiers Modifiers;
    public char Char;
    /// <summary>A key-down the system repeats while the key is held (text fields act on it, the back key does not).</summary>
    public bool Repeat;
    public Vector2 Position;
    public float Wheel;

    public static InputEvent Pointer(InputEventKind kind, int button, Vector2 position) =>
        new InputEvent { Kind = kind, Button = (byte)Math.Clamp(button, 0, 7), Position = position };

    public static InputEvent Scroll(float notches, Vector2 position) =>
        new InputEvent { Kind = InputEventKind.Wheel, Wheel = notches, Position = position };

    public static InputEvent KeyEvent(bool down, InputKey key, InputModifiers modifiers = InputModifiers.None, bool repeat = false) =>
        new InputEvent { Kind = down ? InputEventKind.KeyDown : InputEventKind.KeyUp, Key = key, Modifiers = modifiers, Repeat = repeat && down };

    public static InputEvent Typed(char c) => new InputEvent { Kind = InputEventKind.Text, Char = c };

    public readonly bool IsPointer => Kind is InputEventKind.ButtonDown or InputEventKind.ButtonUp or InputEventKind.Motion or InputEventKind.Wheel;
}

/// <summary>
/// The window's events waiting for the next frame: a ring buffer written by the thread that pumps the window's events
/// (or any other) and read by the main thread at the start of a frame. Fixed capacity, no allocation once made; when
/// it is full the newest events are dropped and counted (<see cref="Dropped"/>), the ones already queued keep their order.
/// </summary>
public sealed class InputQueue
{
    private readonly InputEvent[] ring;
    private readonly int mask;
    private readonly object gate = new object();
    private int head, count;
    private int dropped;

    /// <param name="capacity">Rounded up to a power of two, at least 16.</param>
    public InputQueue(int capacity = 4096)
    {
        int size = 16;
        while (size < capacity) size <<= 1;
        ring = new InputEvent[size];
        mask = size - 1;
    }

    public int Capacity => ring.Length;

    public int Count
    {
        get { lock (gate) return count; }
    }

    /// <summary>Events dropped because the queue was full, since the last <see cref="Drain"/>.</summary>
    public int Dropped
    {
        get { lock (gate) return dropped; }
    }

    /// <summary>Adds an event at the end; false (and counted) when the queue is full.</summary>
    public bool Enqueue(in InputEvent e)
    {
        lock (gate)
        {
            if (count == ring.Length)
            {
                dropped++;
                return false;
            }
            ring[(head + count) & mask] = e;
            count++;
            return true;
        }
    }

    /// <summary>
    /// Moves the queued events, oldest first, into <paramref name="into"/> (at most its length); returns how many.
    /// Whatever does not fit stays queued for the next call. Resets <see cref="Dropped"/> into <paramref name="lost"/>.
    /// </summary>
    public int Drain(Span<InputEvent> into, out int lost)
    {
        lock (gate)
        {
            int n = Math.Min(count, into.Length);
            for (int i = 0; i < n; i++) into[i] = ring[(head + i) & mask];
            head = (head + n) & mask;
            count -= n;
            lost = dropped;
            dropped = 0;
            return n;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            head = count = dropped = 0;
        }
    }
}

/// <summary>
/// Something drawn over the game that takes part of the input first (the tool panels): it sees every event of the
/// frame before the game, and the pointer presses and keys it takes never reach the game.
/// </summary>
public interface IInputCapture
{
    /// <summary>The frame's events, in order, in window pixels (origin top-left): the capture feeds its own input with them.</summary>
    void Observe(ReadOnlySpan<InputEvent> windowEvents);

    /// <summary>A press at this window point belongs to the capture (over one of its panels, or while it uses the pointer).</summary>
    bool CapturesPointer(Vector2 windowPoint);

    /// <summary>The capture has the keyboard (a text field of a panel is being edited).</summary>
    bool CapturesKeyboard { get; }
}

/// <summary>
/// Turns the queued events of the window into the engine's input for one frame: converts their positions to screen
/// pixels with the window's transform, lets the capture (the tool panels) see them first and take the presses over its
/// panels and the keys while it edits, then gives the rest, in order, to <see cref="InputState"/> (the frame's events,
/// the held buttons, the pointer, the wheel and the back key), to the gesture system (a press, every motion sample and
/// the release, one after the other even when several fall in one frame) and to the focused text field (characters,
/// Backspace, Enter in the order typed). Preallocated: a frame allocates nothing.
/// </summary>
public sealed class InputPump
{
    /// <summary>The touch id the mouse's primary button uses in the gesture system.</summary>
    public const int MouseTouchId = 0;

    private readonly InputEvent[] window;
    private readonly Func<Vector2, Vector2> toScreen;
    private int buttons;          // buttons held, as the game sees them
    private int captured;         // buttons whose press the capture took (their release goes there too)
    private Vector2 pointer;
    private bool pointerSeen;

    /// <param name="queue">Where the window's events wait.</param>
    /// <param name="windowToScreen">Window pixels (top-left origin) to screen pixels (bottom-left origin, y up): the
    /// same transform the drawing uses, read when the frame takes the events.</param>
    /// <param name="capacity">Most events one frame takes; the rest wait for the next frame.</param>
    public InputPump(InputQueue queue, Func<Vector2, Vector2> windowToScreen, int capacity = 1024)
    {
        Queue = queue ?? throw new ArgumentNullException(nameof(queue));
        toScreen = windowToScreen ?? throw new ArgumentNullException(nameof(windowToScreen));
        window = new InputEvent[capacity];
    }

    public InputQueue Queue { get; }

    /// <summary>The tool panels (or nothing); asked every frame.</summary>
    public IInputCapture Capture { get; set; }

    /// <summary>False while the window has no focus: held buttons are let go and nothing new reaches the game.</summary>
    public bool Active { get; set; } = true;

    /// <summary>Events dropped because a queue or a frame was full (reported once each frame it happens).</summary>
    public int Lost { get; private set; }

    /// <summary>The pointer's last window position (top-left origin).</summary>
    public Vector2 WindowPointer { get; private set; }

    /// <summary>
    /// Takes the queued events into this frame. <paramref name="time"/>: the real time for the gesture system.
    /// <paramref name="touches"/>: fingers of a touch panel read this frame (not from the queue), kept beside the mouse.
    /// </summary>
    public void Frame(float time, ReadOnlySpan<Touch> touches = default)
    {
        int n = Queue.Drain(window, out int lost);
        if (lost > 0)
        {
            Lost += lost;
            EngineConsole.Warning("Input: " + lost + " events were dropped (the queue was full)");
        }
        var capture = Capture;
        capture?.Observe(window.AsSpan(0, n));
        bool keyboardTaken = capture != null && capture.CapturesKeyboard;

        InputState.BeginEvents();
        float wheel = 0f;
        bool back = false;
        int begun = 0, ended = 0;
        for (int i = 0; i < n; i++)
        {
            var e = window[i];
            if (e.IsPointer) WindowPointer = e.Position;
            if (!Active) continue;
            int bit = 1 << (e.Button & 7);
            switch (e.Kind)
            {
                case InputEventKind.ButtonDown:
                    if ((buttons & bit) != 0 || (captured & bit) != 0) continue; // a repeated press
                    if (capture != null && capture.CapturesPointer(e.Position)) { captured |= bit; continue; }
                    buttons |= bit;
                    if (e.Button == 0) begun++;
                    break;
                case InputEventKind.ButtonUp:
                    if ((captured & bit) != 0) { captured &= ~bit; continue; }
                    if ((buttons & bit) == 0) continue;
                    buttons &= ~bit;
                    if (e.Button == 0) ended++;
                    break;
                case InputEventKind.Motion:
                    // A drag the capture took stays there.
                    if ((captured & 1) != 0) continue;
                    break;
                case InputEventKind.Wheel:
                    if (capture != null && capture.CapturesPointer(e.Position)) continue;
                    break;
                case InputEventKind.KeyDown:
                case InputEventKind.KeyUp:
                case InputEventKind.Text:
                    if (keyboardTaken) continue;
                    break;
                default:
                    continue;
            }
            if (e.IsPointer)
            {
                e.Position = toScreen(e.Position);
                pointer = e.Position;
                pointerSeen = true;
            }
            if (e.Kind == InputEventKind.Wheel) wheel += e.Wheel;
            if (e.Kind == InputEventKind.KeyDown && e.Key == InputKey.Escape && !e.Repeat) back = true;
            InputState.AddEvent(e);
        }
        if (!Active && (buttons != 0 || captured != 0)) ReleaseAll();
        if (!pointerSeen) { pointer = toScreen(WindowPointer); pointerSeen = true; }

        InputState.SetFrame(pointer, buttons, true, wheel, back);
        SetTouches(touches, begun, ended);
        Dispatch(time);
    }

    /// <summary>Every held button is let go at the pointer (the window lost its focus).</summary>
    private void ReleaseAll()
    {
        for (int b = 0; b < 8; b++)
        {
            int bit = 1 << b;
            if ((buttons & bit) == 0) continue;
            InputState.AddEvent(InputEvent.Pointer(InputEventKind.ButtonUp, b, pointer));
            buttons &= ~bit;
        }
        captured = 0;
    }

    private readonly Touch[] touchFrame = new Touch[11];
    private bool mouseTouchDown;
    private Vector2 lastTouchPosition;

    private void SetTouches(ReadOnlySpan<Touch> fingers, int begun, int ended)
    {
        int n = 0;
        for (int i = 0; i < fingers.Length && n < touchFrame.Length - 1; i++) touchFrame[n++] = fingers[i];
        bool down = (buttons & 1) != 0;
        // The mouse as touch 0: a press and release within one frame still shows as a touch that ended.
        if (down && (!mouseTouchDown || begun > 0)) touchFrame[n++] = new Touch(MouseTouchId, pointer, TouchPhase.Began, true);
        else if (down) touchFrame[n++] = new Touch(MouseTouchId, pointer, pointer == lastTouchPosition ? TouchPhase.Stationary : TouchPhase.Moved, true);
        else if (mouseTouchDown || begun > 0 || ended > 0) touchFrame[n++] = new Touch(MouseTouchId, pointer, TouchPhase.Ended, true);
        mouseTouchDown = down;
        lastTouchPosition = pointer;
        InputState.SetTouches(touchFrame.AsSpan(0, n));
    }

    /// <summary>The frame's events to the gesture system and the focused text field, in order; touch panel fingers after.</summary>
    private static void Dispatch(float time)
    {
        var events = InputState.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.ButtonDown when e.Button == 0: Gestures.PointerDown(MouseTouchId, e.Position, time, true); break;
                case InputEventKind.Motion: Gestures.PointerMove(MouseTouchId, e.Position, time); break;
                case InputEventKind.ButtonUp when e.Button == 0: Gestures.PointerUp(MouseTouchId, e.Position, time); break;
                case InputEventKind.Wheel: Gestures.Wheel(e.Position, e.Wheel, time); break;
                case InputEventKind.Text: Lumaris.Engine.UI.UISystem.TypeChar(e.Char); break;
                case InputEventKind.KeyDown when e.Key == InputKey.Backspace: Lumaris.Engine.UI.UISystem.TypeKey("Backspace"); break;
                case InputEventKind.KeyDown when e.Key == InputKey.Enter: Lumaris.Engine.UI.UISystem.TypeKey("Enter"); break;
            }
        }
        var touches = InputState.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.IsMouse) continue;
            switch (t.Phase)
            {
                case TouchPhase.Began: Gestures.PointerDown(t.Id, t.Position, time); break;
                case TouchPhase.Moved: case TouchPhase.Stationary: Gestures.PointerMove(t.Id, t.Position, time); break;
                case TouchPhase.Ended: case TouchPhase.Canceled: Gestures.PointerUp(t.Id, t.Position, time); break;
            }
        }
    }
}
