using System.Numerics;
using Lumaris.Engine.Input;
using Lumaris.Engine.UI;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Lumaris.Engine.MonoGame.Input;

/// <summary>
/// Reads the mouse, touches (where the platform has them), the wheel, Escape (the back key) and typed
/// text before each frame, and feeds the engine's input state and gesture system. Screen positions are
/// turned to the engine's convention (origin bottom-left, y up). The mouse's primary button acts as
/// touch 0 when no touch panel is present.
/// </summary>
public sealed class InputModule : IHostModule
{
    private const int MouseTouchId = 0;
    private readonly Touch[] frame = new Touch[11];
    private readonly System.Text.StringBuilder typed = new System.Text.StringBuilder();
    private WindowHost host;
    private bool mouseDown;
    private Vector2 lastMouse;
    private int lastWheel;
    private bool escapeWasDown;
    private bool touchAvailable;

    public void Attach(WindowHost windowHost)
    {
        host = windowHost;
        lastWheel = Mouse.GetState().ScrollWheelValue;
        try { touchAvailable = TouchPanel.GetCapabilities().IsConnected; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException) { touchAvailable = false; }
        host.Window.TextInput += OnTextInput;
    }

    public void Detach()
    {
        if (host != null) host.Window.TextInput -= OnTextInput;
    }

    private void OnTextInput(object sender, Microsoft.Xna.Framework.TextInputEventArgs e)
    {
        if (e.Key == Keys.Back) { UISystem.TypeKey("Backspace"); return; }
        if (e.Key == Keys.Enter) { UISystem.TypeKey("Enter"); return; }
        if (!char.IsControl(e.Character)) typed.Append(e.Character);
    }

    public void BeforeFrame()
    {
        float now = GameTime.RealTimeSinceStartup;
        int h = Screen.Height;
        int n = 0;
        var mouse = Mouse.GetState();
        var mp = new Vector2(mouse.X, h - mouse.Y);
        bool active = host == null || host.IsActive;
        int buttons = (mouse.LeftButton == ButtonState.Pressed ? 1 : 0) | (mouse.RightButton == ButtonState.Pressed ? 2 : 0) | (mouse.MiddleButton == ButtonState.Pressed ? 4 : 0);
        if (!active) buttons = 0;

        if (touchAvailable)
        {
            var touches = TouchPanel.GetState();
            foreach (var t in touches)
            {
                if (n >= frame.Length - 1) break;
                var p = new Vector2(t.Position.X, h - t.Position.Y);
                var phase = t.State switch
                {
                    TouchLocationState.Pressed => TouchPhase.Began,
                    TouchLocationState.Moved => TouchPhase.Moved,
                    TouchLocationState.Released => TouchPhase.Ended,
                    _ => TouchPhase.Canceled,
                };
                frame[n++] = new Touch(t.Id + 1, p, phase);
            }
        }
        bool down = (buttons & 1) != 0;
        if (down && !mouseDown) frame[n++] = new Touch(MouseTouchId, mp, TouchPhase.Began, true);
        else if (down && mouseDown) frame[n++] = new Touch(MouseTouchId, mp, mp == lastMouse ? TouchPhase.Stationary : TouchPhase.Moved, true);
        else if (!down && mouseDown) frame[n++] = new Touch(MouseTouchId, mp, TouchPhase.Ended, true);
        mouseDown = down;
        lastMouse = mp;

        int wheel = mouse.ScrollWheelValue;
        float wheelDelta = active ? (wheel - lastWheel) / 120f : 0f;
        lastWheel = wheel;

        bool esc = active && Keyboard.GetState().IsKeyDown(Keys.Escape);
        bool back = esc && !escapeWasDown;
        escapeWasDown = esc;

        InputState.SetFrame(mp, buttons, true, wheelDelta, back);
        InputState.SetTouches(frame.AsSpan(0, n));
        Gestures.FeedFromInputState(now);
        if (typed.Length > 0)
        {
            UISystem.TypeText(typed.ToString());
            typed.Clear();
        }
    }
}
