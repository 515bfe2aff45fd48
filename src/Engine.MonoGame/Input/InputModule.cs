using System.Numerics;
using Lumaris.Engine.Input;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Lumaris.Engine.MonoGame.Input;

/// <summary>
/// The window's input for the engine. The mouse's buttons, motion and wheel, the keys and the typed text come from
/// the window's event stream (<see cref="SdlEvents"/>): queued in the order they happened, with the window's own
/// coordinates, and taken at the start of each frame by an <see cref="InputPump"/>, which converts them with the
/// host's <see cref="WindowHost.WindowToScreen"/> (the transform the drawing uses), lets the tool panels take theirs
/// (<see cref="WindowHost.InputCapture"/>) and hands the rest to the engine in order. Touch panel fingers, where the
/// platform has them, are read each frame beside it. Without the SDL library the mouse and keys are read once a frame
/// and their changes queued the same way (a press and release between two frames is then lost).
/// </summary>
public sealed class InputModule : IHostModule
{
    private readonly InputQueue queue = new InputQueue(4096);
    private readonly Touch[] fingers = new Touch[10];
    private InputPump pump;
    private WindowHost host;
    private bool touchAvailable;
    private bool polling;

    /// <summary>The pump the frames take their input from (null until attached).</summary>
    public InputPump Pump => pump;

    public void Attach(WindowHost windowHost)
    {
        host = windowHost;
        pump = new InputPump(queue, host.WindowToScreen);
        try { touchAvailable = TouchPanel.GetCapabilities().IsConnected; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { touchAvailable = false; }
        if (!SdlEvents.Install(host.Window.Handle, queue))
        {
            polling = true;
            lastMouse = Mouse.GetState();
            host.Window.TextInput += OnTextInput;
            EngineConsole.Warning("Input: the window's event stream is not available; the mouse and keys are read once a frame");
        }
    }

    public void Detach()
    {
        SdlEvents.Uninstall();
        if (host != null && polling) host.Window.TextInput -= OnTextInput;
        polling = false;
    }

    public void BeforeFrame()
    {
        if (pump == null) return;
        if (polling) Poll();
        pump.Capture = host.InputCapture;
        pump.Active = host.IsActive || Device.RunInBackground;
        int n = 0;
        if (touchAvailable)
        {
            foreach (var t in TouchPanel.GetState())
            {
                if (n >= fingers.Length) break;
                var phase = t.State switch
                {
                    TouchLocationState.Pressed => TouchPhase.Began,
                    TouchLocationState.Moved => TouchPhase.Moved,
                    TouchLocationState.Released => TouchPhase.Ended,
                    _ => TouchPhase.Canceled,
                };
                fingers[n++] = new Touch(t.Id + 1, host.WindowToScreen(new Vector2(t.Position.X, t.Position.Y)), phase);
            }
        }
        pump.Frame(GameTime.RealTimeSinceStartup, fingers.AsSpan(0, n));
    }

    // ---- reading the devices once a frame (no event stream) ----

    private static readonly (Keys key, InputKey engine)[] PolledKeys =
    {
        (Keys.Escape, InputKey.Escape), (Keys.Back, InputKey.Backspace), (Keys.Enter, InputKey.Enter), (Keys.Tab, InputKey.Tab),
        (Keys.Delete, InputKey.Delete), (Keys.Left, InputKey.Left), (Keys.Right, InputKey.Right), (Keys.Up, InputKey.Up),
        (Keys.Down, InputKey.Down), (Keys.Home, InputKey.Home), (Keys.End, InputKey.End), (Keys.PageUp, InputKey.PageUp),
        (Keys.PageDown, InputKey.PageDown), (Keys.LeftControl, InputKey.LeftControl), (Keys.RightControl, InputKey.RightControl),
        (Keys.LeftShift, InputKey.LeftShift), (Keys.RightShift, InputKey.RightShift),
    };

    private readonly bool[] keyDown = new bool[PolledKeys.Length];
    private MouseState lastMouse;

    private void OnTextInput(object sender, Microsoft.Xna.Framework.TextInputEventArgs e)
    {
        if (!char.IsControl(e.Character)) queue.Enqueue(InputEvent.Typed(e.Character));
    }

    private void Poll()
    {
        var m = Mouse.GetState();
        var p = new Vector2(m.X, m.Y);
        if (m.X != lastMouse.X || m.Y != lastMouse.Y) queue.Enqueue(InputEvent.Pointer(InputEventKind.Motion, 0, p));
        Button(0, lastMouse.LeftButton, m.LeftButton, p);
        Button(1, lastMouse.RightButton, m.RightButton, p);
        Button(2, lastMouse.MiddleButton, m.MiddleButton, p);
        if (m.ScrollWheelValue != lastMouse.ScrollWheelValue) queue.Enqueue(InputEvent.Scroll((m.ScrollWheelValue - lastMouse.ScrollWheelValue) / 120f, p));
        lastMouse = m;
        var k = Keyboard.GetState();
        for (int i = 0; i < PolledKeys.Length; i++)
        {
            bool down = k.IsKeyDown(PolledKeys[i].key);
            if (down == keyDown[i]) continue;
            keyDown[i] = down;
            queue.Enqueue(InputEvent.KeyEvent(down, PolledKeys[i].engine));
        }
    }

    private void Button(int button, ButtonState was, ButtonState now, Vector2 p)
    {
        if (was == now) return;
        queue.Enqueue(InputEvent.Pointer(now == ButtonState.Pressed ? InputEventKind.ButtonDown : InputEventKind.ButtonUp, button, p));
    }
}
