/*
 * Records tool windows as draw commands while the game builds them, and paints them later through
 * a sprite batch. Observe turns the frame's events into mouse, press, wheel and text-edit state;
 * BeforeFrame empties the command lists and decides whether panels run; then Begin, the controls
 * and End lay out one window at a time, and Draw replays the background commands followed by the
 * windows. Each control hit-tests and answers at once, so Observe has to run before the controls
 * are built. State that outlives a frame, such as scroll, focus and open headers, is keyed by
 * window title and label.
 */
using FontStashSharp;
using Lumaris.Engine.Input;
using Lumaris.Engine.MonoGame.Text;
using Lumaris.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Lumaris.Engine.Rendering.Color;
using EngineSprite = Lumaris.Engine.Sprite;
using NVector2 = System.Numerics.Vector2;

namespace Lumaris.Engine.MonoGame.Rendering;

/// <summary>
/// The tool panels drawn with MonoGame's sprite batch and the game's font, for machines where the native panel
/// library cannot be loaded. The same controls as the ImGui panels in a plainer form: rows of controls laid out
/// top to bottom in each window (the wheel scrolls a window), a combo box steps to its next item on a click
/// (right click: the previous one), a text field takes the keyboard after a click until Enter or a click elsewhere.
/// Input comes from the window's queued events of the frame (<see cref="IInputCapture"/>): a press over a panel and
/// the keys of the field being edited stay here; characters and Backspace reach the field in the order typed.
/// </summary>
public sealed class BasicToolPanels : IRenderer, IHostModule, IToolPanels, IInputCapture
{
    /// <summary>
    /// Row is the step from one row to the next: Place makes a control Row - 2 = 20 pixels high,
    /// which leaves a 2 pixel gap below it.
    /// </summary>
    private const float Row = 22f, Pad = 6f, FontSize = 15f;

    /// <summary>
    /// Clip paints nothing: it changes the scissor rectangle for the commands that follow it in the
    /// list, so the order of commands matters.
    /// </summary>
    private enum Kind { Rect, Frame, Sprite, Text, Clip, Line }

    /// <summary>
    /// One struct serves all kinds, and each kind reads just its own fields: Clip needs Rect, Text
    /// needs Text, At and Color, Line needs At, To, Color and Thickness.
    /// </summary>
    private struct Command
    {
        public Kind Kind;
        public Rectangle Rect;
        public Color Color;
        public EngineSprite Sprite;
        public string Text;
        public NVector2 At;
        public NVector2 To;
        public float Thickness;
    }

    /// <summary>
    /// Filled by DrawSprite, DrawRect, DrawText and DrawLine, and replayed before the windows so
    /// that it lies beneath them.
    /// </summary>
    private readonly List<Command> _background = new();
    private readonly List<Command> _windows = new();
    /// <summary>
    /// Windows begun since the last BeforeFrame; CapturesPointer tests presses against these.
    /// </summary>
    private readonly List<Rectangle> _windowRects = new();
    /// <summary>
    /// The windows of the frame before, kept so that WantsPointer can answer before this frame's
    /// windows have been built.
    /// </summary>
    private readonly List<Rectangle> _lastWindowRects = new();
    /// <summary>
    /// Scroll distance in pixels by window title, so windows with equal titles share one value.
    /// </summary>
    private readonly Dictionary<string, float> _scroll = new();
    private readonly Dictionary<string, bool> _open = new();
    // The frame's text edits in order: characters, '\b' for Backspace, '\n' for Enter.
    private readonly Queue<char> _edits = new();
    private GraphicsDevice _device;
    private SpriteBatch _batch;
    private TextureCache _textures;
    private SpriteFontBase _font;
    private RasterizerState _scissor;
    /// <summary>
    /// Null before Attach and after Detach; positions then pass through unconverted and the window
    /// counts as active.
    /// </summary>
    private WindowHost _host;

    /// <summary>
    /// In back-buffer pixels. After a press it stays at the place of the press for the rest of that
    /// frame's motion events.
    /// </summary>
    private NVector2 _mouse;
    /// <summary>
    /// _down carries over from frame to frame, while the two press flags last for one Observe only.
    /// </summary>
    private bool _down, _pressed, _rightPressed;
    private float _wheel;
    private bool _inFrame;
    /// <summary>
    /// Window title, slash and full label of the field being edited, or null when none is.
    /// </summary>
    private string _focus;
    /// <summary>
    /// Number of pushes that asked for disabling; controls react only while it is zero.
    /// </summary>
    private int _disabled;

    // Layout of the window being built.
    private Rectangle _win;
    private string _winTitle;
    /// <summary>
    /// _x and _y place the current control, _lastRight and _lastTop describe the previous one for
    /// SameLine, and _rowBottom is where the next row starts.
    /// </summary>
    private float _x, _y, _rowStartX, _lastRight, _lastTop, _rowBottom;
    private bool _sameLine;

    public void Load(GraphicsDevice device)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _textures = new TextureCache(device);
        _font = FontLibrary.Shared.Font(null, false, FontSize);
        _scissor = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
    }

    public void Attach(WindowHost host) => _host = host;

    public void Detach()
    {
        _host = null;
        // Replaced only when these panels are the current ones, so another implementation
        // installed since then stays in place.
        if (ReferenceEquals(ToolPanels.Current, this)) ToolPanels.Current = NullToolPanels.Instance;
    }

    private NVector2 ToBackBuffer(NVector2 window) => _host != null ? _host.WindowToBackBuffer(window) : window;

    /// <summary>
    /// The frame's events: a press this frame (at the place it happened, even when released in the same frame), the
    /// primary button held after them, the wheel, and the text edits in order.
    /// </summary>
    public void Observe(ReadOnlySpan<InputEvent> events)
    {
        _pressed = _rightPressed = false;
        _wheel = 0;
        _edits.Clear();
        bool active = _host == null || _host.IsActive || Device.RunInBackground;
        if (!active || ToolPanels.Users <= 0)
        {
            // A release that happens while input is ignored would not be seen, so the button is
            // let go here and no slider or hold button stays stuck.
            _down = false;
            return;
        }
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputEventKind.Motion:
                    // Motion after a press is ignored so the click lands where it happened: a
                    // press at x 10 followed by a move to x 200 in one frame still clicks at 10.
                    if (!_pressed) _mouse = ToBackBuffer(e.Position);
                    break;
                case InputEventKind.ButtonDown:
                    if (e.Button == 0 && !_pressed) { _pressed = true; _mouse = ToBackBuffer(e.Position); }
                    if (e.Button == 1 && !_rightPressed) { _rightPressed = true; _mouse = ToBackBuffer(e.Position); }
                    // Kept apart from _pressed: a press and release within one frame leaves
                    // _pressed true and _down false, so the click still counts.
                    if (e.Button == 0) _down = true;
                    break;
                case InputEventKind.ButtonUp:
                    if (e.Button == 0) _down = false;
                    if (!_pressed) _mouse = ToBackBuffer(e.Position);
                    break;
                case InputEventKind.Wheel:
                    _wheel += e.Wheel;
                    break;
                case InputEventKind.KeyDown when e.Key == InputKey.Backspace:
                    // Queued together with the characters so that typing a, b, Backspace, c ends
                    // as "ac".
                    _edits.Enqueue('\b');
                    break;
                case InputEventKind.KeyDown when e.Key == InputKey.Enter:
                    _edits.Enqueue('\n');
                    break;
                case InputEventKind.Text:
                    _edits.Enqueue(e.Char);
                    break;
            }
        }
        // A primary press ends editing; if it lies on a field, InputText takes the focus back when
        // that field is built.
        if (_pressed) _focus = null;
    }

    public bool CapturesPointer(NVector2 windowPoint)
    {
        if (ToolPanels.Users <= 0) return false;
        var p = ToBackBuffer(windowPoint);
        foreach (var r in _windowRects) if (r.Contains((int)p.X, (int)p.Y)) return true;
        return false;
    }

    public bool CapturesKeyboard => ToolPanels.Users > 0 && _focus != null;

    public void BeforeFrame()
    {
        _background.Clear();
        _windows.Clear();
        _lastWindowRects.Clear();
        // The copy must come before the clear below, or the previous frame's windows would be lost
        // to WantsPointer.
        _lastWindowRects.AddRange(_windowRects);
        _windowRects.Clear();
        // Fixed for the whole frame: controls, End and Draw test this flag, so a missing font or
        // no users turns them into no-ops.
        _inFrame = ToolPanels.Users > 0 && _font != null;
        if (!_inFrame) _edits.Clear();
    }

    // ---- drawing ----

    private static Color Xna(EngineColor c) => new(c.R, c.G, c.B, c.A);

    public void Draw(GraphicsDevice device)
    {
        if (!_inFrame) return;
        var saved = device.ScissorRectangle;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp, DepthStencilState.None, _scissor);
        // A deferred batch reaches the device in End, so the scissor rectangle may still be set
        // after Begin.
        device.ScissorRectangle = device.Viewport.Bounds;
        Render(_background);
        Render(_windows);
        _batch.End();
        device.ScissorRectangle = saved;
    }

    private void Render(List<Command> commands)
    {
        foreach (var c in commands)
        {
            switch (c.Kind)
            {
                case Kind.Clip:
                    // The sprites queued so far are drawn by End, so the batch has to close before
                    // the scissor changes; otherwise they would be cut by the new rectangle.
                    _batch.End();
                    // A window partly off the screen would give a scissor outside the viewport, so
                    // only the shared part is used.
                    _device.ScissorRectangle = Rectangle.Intersect(c.Rect, _device.Viewport.Bounds);
                    _batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp, DepthStencilState.None, _scissor);
                    break;
                case Kind.Rect:
                    _batch.Draw(_textures.White, c.Rect, c.Color);
                    break;
                case Kind.Frame:
                    // A thickness under one pixel becomes 1, and the four edges are drawn inside
                    // the rectangle.
                    int t = Math.Max(1, (int)c.Thickness);
                    _batch.Draw(_textures.White, new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, t), c.Color);
                    _batch.Draw(_textures.White, new Rectangle(c.Rect.X, c.Rect.Bottom - t, c.Rect.Width, t), c.Color);
                    _batch.Draw(_textures.White, new Rectangle(c.Rect.X, c.Rect.Y, t, c.Rect.Height), c.Color);
                    _batch.Draw(_textures.White, new Rectangle(c.Rect.Right - t, c.Rect.Y, t, c.Rect.Height), c.Color);
                    break;
                case Kind.Sprite:
                    var tex = _textures.Get(c.Sprite.Texture);
                    if (tex != null) _batch.Draw(tex, c.Rect, new Rectangle(c.Sprite.X, c.Sprite.Y, c.Sprite.Width, c.Sprite.Height), c.Color);
                    break;
                case Kind.Text:
                    _batch.DrawString(_font, c.Text, new Vector2(c.At.X, c.At.Y), c.Color);
                    break;
                case Kind.Line:
                    var d = new Vector2(c.To.X - c.At.X, c.To.Y - c.At.Y);
                    // Stretches the white texture along the line and turns it about the middle of
                    // its left edge, so the thickness spreads evenly to both sides. From (0, 0) to
                    // (0, 10) the angle is a quarter turn and the length 10.
                    _batch.Draw(_textures.White, new Vector2(c.At.X, c.At.Y), null, c.Color, MathF.Atan2(d.Y, d.X), new Vector2(0, 0.5f),
                        new Vector2(d.Length(), Math.Max(1f, c.Thickness)), SpriteEffects.None, 0f);
                    break;
            }
        }
    }

    /// <summary>
    /// Fractions are cut off and a negative width or height becomes 0.
    /// </summary>
    private static Rectangle R(float x, float y, float w, float h) => new((int)x, (int)y, (int)MathF.Max(0, w), (int)MathF.Max(0, h));

    private float Width(string text) => string.IsNullOrEmpty(text) ? 0 : _font.MeasureString(text).X;

    /// <summary>
    /// Drops "##" and what follows from the caption: "Save##2" shows as "Save". Ids use the full
    /// label, so two controls with the same caption can still be told apart.
    /// </summary>
    private static string Label(string label)
    {
        int hash = label?.IndexOf("##", StringComparison.Ordinal) ?? -1;
        return hash < 0 ? label ?? "" : label.Substring(0, hash);
    }

    /// <summary>
    /// The window test keeps the part of a control that sticks out of its window from reacting.
    /// </summary>
    private bool Hover(Rectangle r) => r.Contains((int)_mouse.X, (int)_mouse.Y) && _win.Contains((int)_mouse.X, (int)_mouse.Y);

    private bool Enabled => _disabled == 0;

    private void Add(Command c) => _windows.Add(c);

    // ---- layout ----

    /// <summary>The place of the next control of a width; false when it lies outside the window (still laid out).</summary>
    private bool Place(float width, out Rectangle rect)
    {
        Flow(width, Pad);
        rect = R(_x, _y, width, Row - 2);
        Advance(width, Row);
        // Visible means reaching below the title bar and starting above the window's bottom.
        // Advance has already run, so hidden controls still count towards the content height that
        // End measures.
        return rect.Bottom > _win.Top + Row && rect.Top < _win.Bottom;
    }

    /// <summary>
    /// Starts the next control: beside the last one when <see cref="SameLine"/> asked for it and it still fits the
    /// window's width, else at the start of the next row (a row of buttons wraps instead of running past the edge).
    /// </summary>
    private void Flow(float width, float gap)
    {
        // With the window's right edge at 300 the limit is 294: after a control ending at 200, a
        // width of 80 ends at 286 and fits, while 90 would end at 296 and wraps.
        _beside = _sameLine && _lastRight + gap + width <= _win.Right - Pad;
        // The request holds for one control only.
        _sameLine = false;
        if (_beside)
        {
            _x = _lastRight + gap;
            _y = _lastTop;
        }
        else
        {
            _x = _rowStartX;
            _y = _rowBottom;
        }
    }

    /// <summary>Records the control just placed at (_x, _y): the row ends below the tallest control on it.</summary>
    private void Advance(float width, float height)
    {
        _lastRight = _x + width;
        _lastTop = _y;
        // Beside another control the larger bottom wins, so a button after a tall sprite button
        // does not pull the next row up into the sprite.
        _rowBottom = _beside ? Math.Max(_rowBottom, _y + height) : _y + height;
    }

    /// <summary>
    /// Set by Flow and read by the Advance that follows it.
    /// </summary>
    private bool _beside;

    public bool WantsPointer => _lastWindowRects.Any(r => r.Contains((int)_mouse.X, (int)_mouse.Y));
    public bool WantsKeyboard => _focus != null;

    public bool Begin(string title, NVector2 position, NVector2 size)
    {
        if (!_inFrame) return false;
        _win = R(position.X, position.Y, size.X, size.Y);
        _winTitle = title;
        _windowRects.Add(_win);
        _scroll.TryGetValue(title, out float scroll);
        // One wheel unit moves three rows, 66 pixels. Only the upper end is limited here; the
        // content height is not known until End, which limits the other.
        if (_wheel != 0 && _win.Contains((int)_mouse.X, (int)_mouse.Y)) scroll = Math.Max(0, scroll - _wheel * Row * 3);
        _scroll[title] = scroll;
        Add(new Command { Kind = Kind.Clip, Rect = _win });
        Add(new Command { Kind = Kind.Rect, Rect = _win, Color = new Color(0.1f, 0.11f, 0.14f, 0.94f) });
        Add(new Command { Kind = Kind.Rect, Rect = R(_win.X, _win.Y, _win.Width, Row), Color = new Color(0.16f, 0.29f, 0.48f) });
        Add(new Command { Kind = Kind.Text, Text = title, At = new NVector2(_win.X + Pad, _win.Y + 2), Color = Color.White });
        // A second clip below the title bar keeps scrolled controls from painting over the title.
        Add(new Command { Kind = Kind.Clip, Rect = R(_win.X, _win.Y + Row, _win.Width, _win.Height - Row) });
        _rowStartX = _win.X + Pad;
        // The first row starts below the title bar, moved up by the scroll: with the window top at
        // 100 and a scroll of 44 it is 100 + 22 + 6 - 44 = 84.
        _y = _rowBottom = _win.Y + Row + Pad - scroll;
        _lastRight = _lastTop = 0;
        _sameLine = false;
        return true;
    }

    public void End()
    {
        if (!_inFrame) return;
        // Keep the scroll inside the content.
        float content = _rowBottom + (_scroll.TryGetValue(_winTitle ?? "", out float s) ? s : 0) - (_win.Y + Row + Pad);
        // The content height has the scroll added back, so it does not change while scrolling. A
        // window 300 high shows 300 - 22 - 6 = 272 pixels, so content of 500 can scroll by 228.
        float max = Math.Max(0, content - (_win.Height - Row - Pad));
        // The controls are already laid out, so a shortened scroll moves them from the next frame
        // on; s is updated as well for the thumb below.
        if (_winTitle != null && s > max) _scroll[_winTitle] = s = max;
        if (max > 0)
        {
            // A thumb along the right edge shows that the window scrolls (the wheel moves it) and how far.
            float track = _win.Height - Row, thumb = Math.Max(16, track * track / (content + Row + Pad));
            Add(new Command { Kind = Kind.Rect, Rect = R(_win.Right - 5, _win.Y + Row + (track - thumb) * (s / max), 4, thumb), Color = new Color(0.45f, 0.47f, 0.52f) });
        }
        // Widens the clip again so commands added after this window are not cut to it.
        Add(new Command { Kind = Kind.Clip, Rect = _device?.Viewport.Bounds ?? _win });
    }

    public void Text(string text)
    {
        if (!_inFrame) return;
        // Each line takes a row of its own; a pending SameLine affects the first line only, since
        // Flow consumes it.
        foreach (string line in (text ?? "").Split('\n'))
            if (Place(Width(line), out var r)) Add(new Command { Kind = Kind.Text, Text = line, At = new NVector2(r.X, r.Y + 2), Color = new Color(0.92f, 0.92f, 0.92f) });
    }

    public void TextColored(EngineColor color, string text)
    {
        if (!_inFrame) return;
        if (Place(Width(text), out var r)) Add(new Command { Kind = Kind.Text, Text = text ?? "", At = new NVector2(r.X, r.Y + 2), Color = Xna(color) });
    }

    public void Separator()
    {
        if (!_inFrame) return;
        if (Place(_win.Width - 2 * Pad, out var r)) Add(new Command { Kind = Kind.Rect, Rect = R(r.X, r.Y + Row / 2 - 1, r.Width, 1), Color = new Color(0.4f, 0.4f, 0.45f) });
    }

    public void SameLine() => _sameLine = _inFrame;

    private bool Clicked(Rectangle r) => Enabled && _pressed && Hover(r);

    private void Box(Rectangle r, bool hover, bool on)
    {
        // Disabled outranks on, and on outranks hover.
        var c = !Enabled ? new Color(0.2f, 0.22f, 0.26f) : on ? new Color(0.85f, 0.65f, 0.15f) : hover ? new Color(0.3f, 0.45f, 0.7f) : new Color(0.2f, 0.32f, 0.52f);
        Add(new Command { Kind = Kind.Rect, Rect = r, Color = c });
    }

    private void Caption(Rectangle r, string text, float offset = 6) =>
        Add(new Command { Kind = Kind.Text, Text = text, At = new NVector2(r.X + offset, r.Y + 2), Color = Enabled ? Color.White : new Color(0.55f, 0.55f, 0.55f) });

    public bool Button(string label)
    {
        if (!_inFrame) return false;
        string text = Label(label);
        // The extra 12 pixels are 6 on each side, matching the default offset in Caption.
        bool shown = Place(Width(text) + 12, out var r);
        if (!shown) return false;
        Box(r, Hover(r), false);
        Caption(r, text);
        return Clicked(r);
    }

    /// <summary>
    /// Id of the one hold button that is down, or null.
    /// </summary>
    private string _held;

    public ButtonHold HoldButton(string label)
    {
        if (!_inFrame) return ButtonHold.None;
        string text = Label(label);
        string id = _winTitle + "/" + label;
        bool shown = Place(Width(text) + 12, out var r);
        if (shown)
        {
            Box(r, Hover(r), _held == id);
            Caption(r, text);
        }
        // Tested before a new click and regardless of visibility, so a button scrolled away while
        // held still reports its release. A press and release within one frame gives Pressed now
        // and Released on the next call.
        if (_held == id)
        {
            if (_down) return ButtonHold.Held;
            _held = null;
            return ButtonHold.Released;
        }
        if (shown && Clicked(r))
        {
            _held = id;
            return ButtonHold.Pressed;
        }
        return ButtonHold.None;
    }

    public bool Checkbox(string label, ref bool value)
    {
        if (!_inFrame) return false;
        string text = Label(label);
        // The caption is part of the rectangle, so a click on the text toggles the box too.
        if (!Place(Row + Width(text) + 4, out var r)) return false;
        var box = R(r.X, r.Y + 2, Row - 6, Row - 6);
        Box(box, Hover(r), false);
        if (value) Add(new Command { Kind = Kind.Rect, Rect = R(box.X + 4, box.Y + 4, box.Width - 8, box.Height - 8), Color = Color.White });
        Caption(r, text, Row);
        if (!Clicked(r)) return false;
        value = !value;
        return true;
    }

    public bool InputText(string label, ref string value, int maxLength = 64)
    {
        if (!_inFrame) return false;
        value ??= "";
        string text = Label(label);
        string id = _winTitle + "/" + label;
        float fieldWidth = 70;
        if (!Place(fieldWidth + Pad + Width(text), out var r)) return false;
        var field = R(r.X, r.Y, fieldWidth, r.Height);
        if (Clicked(field)) _focus = id;
        bool focused = _focus == id;
        Add(new Command { Kind = Kind.Rect, Rect = field, Color = focused ? new Color(0.25f, 0.25f, 0.3f) : new Color(0.17f, 0.18f, 0.22f) });
        if (focused) Add(new Command { Kind = Kind.Frame, Rect = field, Color = new Color(0.85f, 0.65f, 0.15f), Thickness = 1 });
        bool changed = false;
        if (focused)
        {
            // Edits are taken out of the queue as they are applied, so they reach one field only,
            // and the caption drawn below already shows them.
            while (_edits.Count > 0)
            {
                char ch = _edits.Dequeue();
                if (ch == '\n')
                {
                    // Enter ends the editing; edits queued behind it are left out of this value.
                    _focus = null;
                    break;
                }
                if (ch == '\b')
                {
                    if (value.Length == 0) continue;
                    value = value.Substring(0, value.Length - 1);
                    changed = true;
                }
                else if (value.Length < maxLength)
                {
                    value += ch;
                    changed = true;
                }
            }
        }
        Caption(field, value + (focused ? "|" : ""), 4);
        Caption(R(field.Right + Pad, r.Y, Width(text), r.Height), text, 0);
        return changed;
    }

    /// <summary>
    /// Id of the slider being dragged, which keeps following the mouse after it leaves the bar.
    /// </summary>
    private string _dragging;

    public bool SliderFloat(string label, ref float value, float min, float max)
    {
        if (!_inFrame) return false;
        string text = Label(label);
        string id = _winTitle + "/" + label;
        float barWidth = 140;
        if (!Place(barWidth + Pad + Width(text), out var r)) return false;
        var bar = R(r.X, r.Y, barWidth, r.Height);
        if (Clicked(bar)) _dragging = id;
        if (!_down && _dragging == id) _dragging = null;
        float old = value;
        // The value snaps to whole numbers: for a range of 0 to 10, a mouse 50 pixels into the 140
        // pixel bar gives 3.57, rounded to 4. An empty range leaves the value alone.
        if (_dragging == id && Enabled && max > min)
            value = MathF.Round(min + Math.Clamp((_mouse.X - bar.X) / bar.Width, 0, 1) * (max - min));
        float share = max > min ? Math.Clamp((value - min) / (max - min), 0, 1) : 0;
        Add(new Command { Kind = Kind.Rect, Rect = bar, Color = new Color(0.17f, 0.18f, 0.22f) });
        Add(new Command { Kind = Kind.Rect, Rect = R(bar.X, bar.Y, bar.Width * share, bar.Height), Color = Enabled ? new Color(0.26f, 0.45f, 0.75f) : new Color(0.25f, 0.27f, 0.3f) });
        Caption(bar, value.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        Caption(R(bar.Right + Pad, r.Y, Width(text), r.Height), text, 0);
        return value != old;
    }

    public bool Combo(string label, ref int index, IReadOnlyList<string> items)
    {
        if (!_inFrame || items.Count == 0) return false;
        // Written back to the caller even when the method then returns false, so an index past the
        // end is corrected.
        index = Math.Clamp(index, 0, items.Count - 1);
        string text = Label(label) + ": < " + items[index] + " >";
        if (!Place(Width(text) + 12, out var r)) return false;
        Box(r, Hover(r), false);
        Caption(r, text);
        if (!Enabled || !Hover(r)) return false;
        if (_pressed)
        {
            index = (index + 1) % items.Count;
            return true;
        }
        if (_rightPressed)
        {
            // Adding the count first keeps the remainder from going negative: index 0 of 3 becomes
            // 2.
            index = (index + items.Count - 1) % items.Count;
            return true;
        }
        return false;
    }

    public bool CollapsingHeader(string label, bool openAtStart = true)
    {
        if (!_inFrame) return false;
        string key = _winTitle + "/" + label;
        // openAtStart matters only until the state is first stored below.
        if (!_open.TryGetValue(key, out bool open)) open = openAtStart;
        if (Place(_win.Width - 2 * Pad, out var r))
        {
            Add(new Command { Kind = Kind.Rect, Rect = r, Color = new Color(0.2f, 0.28f, 0.4f) });
            Caption(r, (open ? "v " : "> ") + Label(label));
            // Toggled after the caption was recorded: the return value changes at once, the arrow
            // on the next frame.
            if (_pressed && Hover(r)) open = !open;
        }
        _open[key] = open;
        return open;
    }

    public bool SpriteButton(string id, EngineSprite sprite, float size, bool selected, EngineColor tint)
    {
        if (!_inFrame) return false;
        float side = size + 6;
        // Flow and Advance are called directly because this control is taller or shorter than a
        // standard row.
        Flow(side, 2);
        var r = R(_x, _y, side, side);
        Advance(side, side + 2);
        if (r.Bottom <= _win.Top + Row || r.Top >= _win.Bottom) return false;
        Box(r, Hover(r), selected);
        if (sprite?.Texture != null) Add(new Command { Kind = Kind.Sprite, Sprite = sprite, Rect = R(r.X + 3, r.Y + 3, size, size), Color = Xna(tint) });
        else Caption(r, Label(id).Length > 3 ? Label(id).Substring(0, 3) : Label(id), 2);
        return Clicked(r);
    }

    public void ProgressBar(float fraction, string overlay)
    {
        if (!_inFrame) return;
        if (!Place(_win.Width - 2 * Pad, out var r)) return;
        Add(new Command { Kind = Kind.Rect, Rect = r, Color = new Color(0.17f, 0.18f, 0.22f) });
        Add(new Command { Kind = Kind.Rect, Rect = R(r.X, r.Y, r.Width * Math.Clamp(fraction, 0, 1), r.Height), Color = new Color(0.35f, 0.7f, 0.4f) });
        // The 6 taken off cancels the default caption offset, so the overlay sits in the middle of
        // the bar.
        if (!string.IsNullOrEmpty(overlay)) Caption(R(r.X + r.Width / 2 - Width(overlay) / 2 - 6, r.Y, Width(overlay), r.Height), overlay);
    }

    public void PushDisabled(bool disabled)
    {
        if (disabled) _disabled++;
        // The flag is remembered so that PopDisabled knows whether to lower the count: after
        // pushing true and then false, one pop leaves the controls disabled.
        _disabledStack.Push(disabled);
    }

    private readonly Stack<bool> _disabledStack = new();

    public void PopDisabled()
    {
        if (_disabledStack.Count > 0 && _disabledStack.Pop()) _disabled--;
    }

    public void DrawSprite(EngineSprite sprite, NVector2 min, NVector2 max, EngineColor tint)
    {
        if (!_inFrame || sprite?.Texture == null) return;
        _background.Add(new Command { Kind = Kind.Sprite, Sprite = sprite, Rect = R(min.X, min.Y, max.X - min.X, max.Y - min.Y), Color = Xna(tint) });
    }

    public void DrawRect(NVector2 min, NVector2 max, EngineColor color, bool filled, float thickness = 1f)
    {
        if (!_inFrame) return;
        _background.Add(new Command { Kind = filled ? Kind.Rect : Kind.Frame, Rect = R(min.X, min.Y, max.X - min.X, max.Y - min.Y), Color = Xna(color), Thickness = thickness });
    }

    public void DrawText(NVector2 position, EngineColor color, string text)
    {
        if (_inFrame) _background.Add(new Command { Kind = Kind.Text, Text = text ?? "", At = position, Color = Xna(color) });
    }

    public void DrawLine(NVector2 from, NVector2 to, EngineColor color, float thickness = 1f)
    {
        if (_inFrame) _background.Add(new Command { Kind = Kind.Line, At = from, To = to, Color = Xna(color), Thickness = thickness });
    }
}
