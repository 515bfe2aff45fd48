using System.Numerics;

namespace Lumaris.Engine.Input;

/// <summary>
/// The frame's raw input, filled by the backend before each frame: touches (or the mouse acting as one
/// touch), the mouse, the wheel and the back key (Escape on desktop). Screen positions are pixels with the
/// origin at the bottom-left corner and y up. <see cref="Events"/> holds every press, release, motion sample, wheel
/// step, key and typed character of the frame in the order they happened (several presses in one frame stay apart);
/// the held state (<see cref="MouseButtons"/>, <see cref="MousePosition"/>) is the state after the last of them.
/// </summary>
public static class InputState
{
    private static readonly List<Touch> touches = new List<Touch>(10);
    private static readonly List<InputEvent> events = new List<InputEvent>(256);

    /// <summary>The frame's events in order (screen pixels, y up), after the tool panels took theirs.</summary>
    public static IReadOnlyList<InputEvent> Events => events;

    /// <summary>True when a press of the button happened this frame (even when it was released in the same frame).</summary>
    public static bool GetMouseButtonDown(int button) => Any(InputEventKind.ButtonDown, button);

    /// <summary>True when a release of the button happened this frame.</summary>
    public static bool GetMouseButtonUp(int button) => Any(InputEventKind.ButtonUp, button);

    private static bool Any(InputEventKind kind, int button)
    {
        for (int i = 0; i < events.Count; i++) if (events[i].Kind == kind && events[i].Button == button) return true;
        return false;
    }

    /// <summary>Fingers on the screen this frame (the mouse with its primary button held counts as one).</summary>
    public static IReadOnlyList<Touch> Touches => touches;

    public static int TouchCount => touches.Count;

    public static Vector2 MousePosition { get; private set; }

    /// <summary>Buttons held: bit 0 primary, bit 1 secondary, bit 2 middle.</summary>
    public static int MouseButtons { get; private set; }

    public static bool MousePresent { get; private set; }

    /// <summary>Wheel movement this frame in notches (positive away from the user).</summary>
    public static float WheelDelta { get; private set; }

    /// <summary>True in the frame the back key (Escape) went down, or the frame after an on-screen back control asked for it.</summary>
    public static bool BackPressed => backKey || requestedBackFrame == GameTime.FrameCount;

    private static bool backKey;
    private static int requestedBackFrame = -1;

    /// <summary>
    /// A back-key press from the screen (a control standing in for the phone's key): seen by the next frame as if the
    /// key had gone down, once.
    /// </summary>
    public static void RequestBackPress() => requestedBackFrame = GameTime.FrameCount + 1;

    public static bool GetMouseButton(int button) => (MouseButtons & (1 << button)) != 0;

    internal static void Reset()
    {
        touches.Clear();
        events.Clear();
        MousePosition = default;
        MouseButtons = 0;
        MousePresent = false;
        WheelDelta = 0f;
        backKey = false;
        requestedBackFrame = -1;
    }

    /// <summary>Backend: the state of this frame.</summary>
    public static void SetFrame(Vector2 mouse, int buttons, bool mousePresent, float wheel, bool backPressed)
    {
        MousePosition = mouse;
        MouseButtons = buttons;
        MousePresent = mousePresent;
        WheelDelta = wheel;
        backKey = backPressed;
    }

    /// <summary>Backend: a new frame's events begin (the last frame's are dropped).</summary>
    public static void BeginEvents() => events.Clear();

    /// <summary>Backend: the next event of this frame (no allocation below the list's capacity).</summary>
    public static void AddEvent(in InputEvent e) => events.Add(e);

    /// <summary>Backend: replaces the touches of this frame (no allocation).</summary>
    public static void SetTouches(ReadOnlySpan<Touch> current)
    {
        touches.Clear();
        for (int i = 0; i < current.Length; i++) touches.Add(current[i]);
    }
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger (or the mouse) on the screen.</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase, bool IsMouse = false);
