using System.Runtime.InteropServices;
using ImGuiNET;
using Lumaris.Engine.Input;
using Lumaris.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Lumaris.Engine.Rendering.Color;
using EngineSprite = Lumaris.Engine.Sprite;
using NVector2 = System.Numerics.Vector2;
using NVector4 = System.Numerics.Vector4;

namespace Lumaris.Engine.MonoGame.Rendering;

/// <summary>
/// The tool panels of the window: Dear ImGui drawn through MonoGame. The font atlas is a texture of its own;
/// each frame's draw lists are copied into reusable vertex and index arrays and drawn with
/// DrawUserIndexedPrimitives, one call per command under its scissor rectangle. The window's queued events (mouse,
/// wheel, keys and typed text, in order) feed ImGui before the engine frame, and the presses over a panel and the keys
/// of a text field being edited stay with the panels (<see cref="IInputCapture"/>); the game's sprites are registered as textures on first use so panels and
/// the board show them. Runs a panel frame only while a tool scene is open (<see cref="ToolPanels.Users"/>).
/// </summary>
public sealed class ImGuiPanels : IRenderer, IHostModule, IToolPanels, IInputCapture
{
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct DrawVert
    {
        public NVector2 Position;
        public NVector2 Uv;
        public uint Color;
    }

    private static readonly VertexDeclaration VertexLayout = new(20,
        new VertexElement(0, VertexElementFormat.Vector2, VertexElementUsage.Position, 0),
        new VertexElement(8, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0),
        new VertexElement(16, VertexElementFormat.Color, VertexElementUsage.Color, 0));

    private static ImGuiKey ToImGui(InputKey key) => key switch
    {
        InputKey.Tab => ImGuiKey.Tab, InputKey.Left => ImGuiKey.LeftArrow, InputKey.Right => ImGuiKey.RightArrow,
        InputKey.Up => ImGuiKey.UpArrow, InputKey.Down => ImGuiKey.DownArrow, InputKey.PageUp => ImGuiKey.PageUp,
        InputKey.PageDown => ImGuiKey.PageDown, InputKey.Home => ImGuiKey.Home, InputKey.End => ImGuiKey.End,
        InputKey.Delete => ImGuiKey.Delete, InputKey.Backspace => ImGuiKey.Backspace, InputKey.Enter => ImGuiKey.Enter,
        InputKey.Escape => ImGuiKey.Escape, InputKey.A => ImGuiKey.A, InputKey.C => ImGuiKey.C, InputKey.V => ImGuiKey.V,
        InputKey.X => ImGuiKey.X, InputKey.Y => ImGuiKey.Y, InputKey.Z => ImGuiKey.Z,
        InputKey.LeftControl => ImGuiKey.LeftCtrl, InputKey.RightControl => ImGuiKey.RightCtrl,
        InputKey.LeftShift => ImGuiKey.LeftShift, InputKey.RightShift => ImGuiKey.RightShift,
        InputKey.LeftAlt => ImGuiKey.LeftAlt, InputKey.RightAlt => ImGuiKey.RightAlt,
        _ => ImGuiKey.None,
    };

    private readonly Dictionary<IntPtr, Texture2D> _textures = new();
    private readonly Dictionary<Lumaris.Engine.Texture, IntPtr> _spriteTextures = new();
    private readonly List<Rectangle> _panelRects = new();
    private bool _wantedMouse, _wantedText, _wasActive = true;
    private GraphicsDevice _device;
    private TextureCache _textureCache;
    private BasicEffect _effect;
    private RasterizerState _rasterizer;
    private DrawVert[] _vertices = new DrawVert[4096];
    private short[] _indices = new short[8192];
    private IntPtr _context;
    private IntPtr _nextTextureId = 1;
    private WindowHost _host;
    private bool _inFrame;
    private bool _sameLine;
    private double _lastTime;

    // ---- IRenderer ----

    public void Load(GraphicsDevice device)
    {
        _device = device;
        _textureCache = new TextureCache(device);
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        unsafe { io.NativePtr->IniFilename = null; } // no imgui.ini beside the game
        // Draw commands carry their vertex offset, so lists past 65536 vertices keep 16-bit indices.
        io.BackendFlags |= ImGuiBackendFlags.RendererHasVtxOffset;
        io.Fonts.AddFontDefault();
        BuildFontAtlas();
        ImGui.StyleColorsDark();
        var style = ImGui.GetStyle();
        style.WindowRounding = 0;
        style.ScrollbarSize = 12;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, World = Matrix.Identity, View = Matrix.Identity };
        _rasterizer = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true, FillMode = FillMode.Solid };
        ToolPanels.Current = this;
    }

    private unsafe void BuildFontAtlas()
    {
        var io = ImGui.GetIO();
        io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out int width, out int height, out int bpp);
        var data = new byte[width * height * bpp];
        Marshal.Copy((IntPtr)pixels, data, 0, data.Length);
        var atlas = new Texture2D(_device, width, height, false, SurfaceFormat.Color);
        atlas.SetData(data);
        io.Fonts.SetTexID(Register(atlas));
        io.Fonts.ClearTexData();
    }

    private IntPtr Register(Texture2D texture)
    {
        var id = _nextTextureId;
        _nextTextureId += 1;
        _textures[id] = texture;
        return id;
    }

    /// <summary>The ImGui texture id of an engine texture (uploaded through the shared texture cache on first use).</summary>
    private IntPtr TextureId(Lumaris.Engine.Texture texture, out Texture2D gpu)
    {
        gpu = _textureCache.Get(texture);
        if (!_spriteTextures.TryGetValue(texture, out var id) || _textures[id] != gpu)
        {
            if (_spriteTextures.TryGetValue(texture, out id)) _textures[id] = gpu;
            else _spriteTextures[texture] = id = Register(gpu);
        }
        return id;
    }

    public void Draw(GraphicsDevice device)
    {
        if (!_inFrame) return;
        _inFrame = false;
        ImGui.SetCurrentContext(_context);
        ImGui.Render();
        RenderDrawData(ImGui.GetDrawData());
    }

    private unsafe void RenderDrawData(ImDrawDataPtr data)
    {
        if (data.CmdListsCount == 0) return;
        var viewport = _device.Viewport;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, viewport.Width, viewport.Height, 0, -1, 1);
        var savedScissor = _device.ScissorRectangle;
        var savedRasterizer = _device.RasterizerState;
        var savedBlend = _device.BlendState;
        var savedDepth = _device.DepthStencilState;
        _device.BlendState = BlendState.NonPremultiplied;
        _device.RasterizerState = _rasterizer;
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = SamplerState.LinearClamp;

        for (int n = 0; n < data.CmdListsCount; n++)
        {
            ImDrawListPtr list = data.CmdListsRange[n];
            int vtxCount = list.VtxBuffer.Size, idxCount = list.IdxBuffer.Size;
            if (_vertices.Length < vtxCount) _vertices = new DrawVert[Math.Max(vtxCount, _vertices.Length * 2)];
            if (_indices.Length < idxCount) _indices = new short[Math.Max(idxCount, _indices.Length * 2)];
            new ReadOnlySpan<DrawVert>((void*)list.VtxBuffer.Data, vtxCount).CopyTo(_vertices);
            new ReadOnlySpan<short>((void*)list.IdxBuffer.Data, idxCount).CopyTo(_indices);

            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                ImDrawCmdPtr cmd = list.CmdBuffer[c];
                if (cmd.ElemCount == 0 || cmd.UserCallback != IntPtr.Zero) continue;
                if (!_textures.TryGetValue(cmd.TextureId, out var texture)) continue;
                var clip = cmd.ClipRect;
                int x = Math.Max(0, (int)clip.X), y = Math.Max(0, (int)clip.Y);
                int w = Math.Min(viewport.Width, (int)clip.Z) - x, h = Math.Min(viewport.Height, (int)clip.W) - y;
                if (w <= 0 || h <= 0) continue;
                _device.ScissorRectangle = new Rectangle(x, y, w, h);
                _effect.Texture = texture;
                foreach (var pass in _effect.CurrentTechnique.Passes)
                {
                    pass.Apply();
                    _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, (int)cmd.VtxOffset, vtxCount - (int)cmd.VtxOffset,
                        _indices, (int)cmd.IdxOffset, (int)cmd.ElemCount / 3, VertexLayout);
                }
            }
        }
        _device.ScissorRectangle = savedScissor;
        _device.RasterizerState = savedRasterizer;
        _device.BlendState = savedBlend;
        _device.DepthStencilState = savedDepth;
    }

    // ---- IHostModule ----

    public void Attach(WindowHost host) => _host = host;

    public void Detach()
    {
        _host = null;
        if (ReferenceEquals(ToolPanels.Current, this)) ToolPanels.Current = NullToolPanels.Instance;
    }

    // ---- IInputCapture: the window's events of the frame, in order, before the game sees them ----

    private NVector2 ToBackBuffer(NVector2 window) => _host != null ? _host.WindowToBackBuffer(window) : window;

    public void Observe(ReadOnlySpan<InputEvent> events)
    {
        if (_context == IntPtr.Zero || ToolPanels.Users <= 0) return;
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        bool active = _host == null || _host.IsActive || Device.RunInBackground;
        if (active != _wasActive)
        {
            io.AddFocusEvent(active);
            _wasActive = active;
        }
        if (!active) return;
        // ImGui keeps them queued in order and spreads a press and its release over two frames.
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputEventKind.Motion:
                    var p = ToBackBuffer(e.Position);
                    io.AddMousePosEvent(p.X, p.Y);
                    break;
                case InputEventKind.ButtonDown:
                case InputEventKind.ButtonUp:
                    if (e.Button > 4) break;
                    var b = ToBackBuffer(e.Position);
                    io.AddMousePosEvent(b.X, b.Y);
                    io.AddMouseButtonEvent(e.Button, e.Kind == InputEventKind.ButtonDown);
                    break;
                case InputEventKind.Wheel:
                    io.AddMouseWheelEvent(0, e.Wheel);
                    break;
                case InputEventKind.KeyDown when !e.Repeat: // ImGui repeats held keys itself
                case InputEventKind.KeyUp:
                    bool down = e.Kind == InputEventKind.KeyDown;
                    var key = ToImGui(e.Key);
                    if (key != ImGuiKey.None) io.AddKeyEvent(key, down);
                    if (e.Key is InputKey.LeftControl or InputKey.RightControl) io.AddKeyEvent(ImGuiKey.ImGuiMod_Ctrl, down);
                    if (e.Key is InputKey.LeftShift or InputKey.RightShift) io.AddKeyEvent(ImGuiKey.ImGuiMod_Shift, down);
                    if (e.Key is InputKey.LeftAlt or InputKey.RightAlt) io.AddKeyEvent(ImGuiKey.ImGuiMod_Alt, down);
                    break;
                case InputEventKind.Text:
                    io.AddInputCharacter(e.Char);
                    break;
            }
        }
    }

    /// <summary>Over a panel of the last frame, or ImGui is using the pointer (a held control, an open list).</summary>
    public bool CapturesPointer(NVector2 windowPoint)
    {
        if (ToolPanels.Users <= 0 || _context == IntPtr.Zero) return false;
        if (_wantedMouse) return true;
        var p = ToBackBuffer(windowPoint);
        foreach (var r in _panelRects)
            if (p.X >= r.Left && p.X < r.Right && p.Y >= r.Top && p.Y < r.Bottom) return true;
        return false;
    }

    public bool CapturesKeyboard => ToolPanels.Users > 0 && _wantedText;

    public void BeforeFrame()
    {
        if (_context == IntPtr.Zero || _device == null) return;
        ImGui.SetCurrentContext(_context);
        if (_inFrame)
        {
            // A frame that was begun and never drawn (frames wait while the window has no focus).
            ImGui.EndFrame();
            _inFrame = false;
        }
        _panelRects.Clear();
        if (ToolPanels.Users <= 0)
        {
            _wantedMouse = _wantedText = false;
            return;
        }
        var io = ImGui.GetIO();
        var pp = _device.PresentationParameters;
        io.DisplaySize = new NVector2(pp.BackBufferWidth, pp.BackBufferHeight);
        io.DisplayFramebufferScale = NVector2.One;
        double now = GameTime.RealTimeSinceStartup;
        io.DeltaTime = (float)Math.Clamp(now - _lastTime, 1.0 / 1000, 0.25);
        _lastTime = now;

        ImGui.NewFrame();
        _inFrame = true;
        // What ImGui wants as of this frame decides the presses and keys of the next one.
        _wantedMouse = io.WantCaptureMouse && (ImGui.IsAnyItemActive() || ImGui.IsPopupOpen("", ImGuiPopupFlags.AnyPopupId | ImGuiPopupFlags.AnyPopupLevel));
        _wantedText = io.WantTextInput;
    }

    // ---- IToolPanels ----

    private static NVector4 ToVector(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static uint Pack(EngineColor c) => ImGui.ColorConvertFloat4ToU32(ToVector(c));

    public bool WantsPointer => _inFrame && ImGui.GetIO().WantCaptureMouse;
    public bool WantsKeyboard => _inFrame && ImGui.GetIO().WantTextInput;

    public bool Begin(string title, System.Numerics.Vector2 position, System.Numerics.Vector2 size)
    {
        if (!_inFrame) return false;
        _panelRects.Add(new Rectangle((int)position.X, (int)position.Y, (int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y)));
        ImGui.SetNextWindowPos(position, ImGuiCond.Always);
        ImGui.SetNextWindowSize(size, ImGuiCond.Always);
        _sameLine = false;
        bool open = ImGui.Begin(title, ImGuiWindowFlags.NoMove | ImGuiWindowFlags.NoResize | ImGuiWindowFlags.NoCollapse);
        // Panels overlap in the order they are begun, as the basic panels draw them (the console's corner button over a
        // tool scene's column), not in the order they last took the focus. A combo's open list stays above its window.
        if (!ImGui.IsPopupOpen("", ImGuiPopupFlags.AnyPopupId | ImGuiPopupFlags.AnyPopupLevel)) igBringWindowToDisplayFront(igGetCurrentWindow());
        return open;
    }

    [DllImport("cimgui", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr igGetCurrentWindow();

    [DllImport("cimgui", CallingConvention = CallingConvention.Cdecl)]
    private static extern void igBringWindowToDisplayFront(IntPtr window);

    public void End()
    {
        if (_inFrame) ImGui.End();
    }

    public void Text(string text)
    {
        if (!_inFrame) return;
        text ??= "";
        Flow(ImGui.CalcTextSize(text).X);
        ImGui.TextUnformatted(text);
    }

    public void TextColored(EngineColor color, string text)
    {
        if (!_inFrame) return;
        text ??= "";
        Flow(ImGui.CalcTextSize(text).X);
        ImGui.TextColored(ToVector(color), text);
    }

    public void Separator()
    {
        if (!_inFrame) return;
        _sameLine = false;
        ImGui.Separator();
    }

    public void SameLine() => _sameLine = _inFrame;

    /// <summary>The visible part of a label (the text before "##").</summary>
    private static float LabelWidth(string label) =>
        string.IsNullOrEmpty(label) || label.StartsWith("##", StringComparison.Ordinal) ? 0 : ImGui.CalcTextSize(label, true).X;

    /// <summary>
    /// Places the next item of a width: beside the last one when <see cref="SameLine"/> asked for it and it still fits
    /// the window's width, else on a row of its own, so a row of buttons wraps instead of running past the edge.
    /// </summary>
    private void Flow(float width)
    {
        if (!_sameLine) return;
        _sameLine = false;
        float right = ImGui.GetItemRectMax().X + ImGui.GetStyle().ItemSpacing.X + width;
        if (right <= ImGui.GetWindowPos().X + ImGui.GetWindowContentRegionMax().X) ImGui.SameLine();
    }

    /// <summary>Sizes a labelled field (input, slider, combo): half the row, less when its label needs more of it.</summary>
    private void Field(string label)
    {
        if (_sameLine) ImGui.SameLine();
        _sameLine = false;
        float text = LabelWidth(label);
        float inner = text > 0 ? ImGui.GetStyle().ItemInnerSpacing.X : 0;
        float avail = ImGui.GetContentRegionAvail().X;
        ImGui.SetNextItemWidth(Math.Max(48f, Math.Min(avail * 0.5f, avail - text - inner)));
    }

    private static float ButtonWidth(string label) => LabelWidth(label) + ImGui.GetStyle().FramePadding.X * 2;

    public bool Button(string label)
    {
        if (!_inFrame) return false;
        Flow(ButtonWidth(label));
        return ImGui.Button(label);
    }

    public ButtonHold HoldButton(string label)
    {
        if (!_inFrame) return ButtonHold.None;
        Flow(ButtonWidth(label));
        ImGui.Button(label);
        if (ImGui.IsItemActivated()) return ButtonHold.Pressed;
        if (ImGui.IsItemDeactivated()) return ButtonHold.Released;
        return ImGui.IsItemActive() ? ButtonHold.Held : ButtonHold.None;
    }

    public bool Checkbox(string label, ref bool value)
    {
        if (!_inFrame) return false;
        Flow(ImGui.GetFrameHeight() + ImGui.GetStyle().ItemInnerSpacing.X + LabelWidth(label));
        return ImGui.Checkbox(label, ref value);
    }

    public bool InputText(string label, ref string value, int maxLength = 64)
    {
        if (!_inFrame) return false;
        value ??= "";
        Field(label);
        return ImGui.InputText(label, ref value, (uint)Math.Max(1, maxLength));
    }

    public bool SliderFloat(string label, ref float value, float min, float max)
    {
        if (!_inFrame) return false;
        Field(label);
        return ImGui.SliderFloat(label, ref value, min, max, "%.0f");
    }

    public bool Combo(string label, ref int index, IReadOnlyList<string> items)
    {
        if (!_inFrame || items.Count == 0) return false;
        index = Math.Clamp(index, 0, items.Count - 1);
        bool changed = false;
        Field(label);
        if (ImGui.BeginCombo(label, items[index]))
        {
            for (int i = 0; i < items.Count; i++)
            {
                bool selected = i == index;
                if (ImGui.Selectable(items[i] + "##" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), selected))
                {
                    changed = i != index;
                    index = i;
                }
                if (selected) ImGui.SetItemDefaultFocus();
            }
            ImGui.EndCombo();
        }
        return changed;
    }

    public bool CollapsingHeader(string label, bool openAtStart = true)
    {
        if (!_inFrame) return false;
        _sameLine = false;
        return ImGui.CollapsingHeader(label, openAtStart ? ImGuiTreeNodeFlags.DefaultOpen : ImGuiTreeNodeFlags.None);
    }

    private (IntPtr id, NVector2 uv0, NVector2 uv1) SpriteUv(EngineSprite sprite)
    {
        var id = TextureId(sprite.Texture, out var gpu);
        float tw = Math.Max(1, gpu.Width), th = Math.Max(1, gpu.Height);
        return (id, new NVector2(sprite.X / tw, sprite.Y / th), new NVector2((sprite.X + sprite.Width) / tw, (sprite.Y + sprite.Height) / th));
    }

    public bool SpriteButton(string id, EngineSprite sprite, float size, bool selected, EngineColor tint)
    {
        if (!_inFrame) return false;
        Flow(size + ImGui.GetStyle().FramePadding.X * 2);
        if (selected) ImGui.PushStyleColor(ImGuiCol.Button, new NVector4(0.85f, 0.65f, 0.15f, 1f));
        bool pressed;
        if (sprite?.Texture == null)
        {
            pressed = ImGui.Button(id, new NVector2(size + 8, size + 8));
        }
        else
        {
            var (tex, uv0, uv1) = SpriteUv(sprite);
            pressed = ImGui.ImageButton(id, tex, new NVector2(size, size), uv0, uv1, NVector4.Zero, ToVector(tint));
        }
        if (selected) ImGui.PopStyleColor();
        if (ImGui.IsItemHovered()) ImGui.SetTooltip(id.Split("##")[0]);
        return pressed;
    }

    public void ProgressBar(float fraction, string overlay)
    {
        if (!_inFrame) return;
        _sameLine = false;
        ImGui.ProgressBar(Math.Clamp(fraction, 0, 1), new NVector2(-1, 0), overlay ?? "");
    }

    public void PushDisabled(bool disabled)
    {
        if (_inFrame) ImGui.BeginDisabled(disabled);
    }

    public void PopDisabled()
    {
        if (_inFrame) ImGui.EndDisabled();
    }

    public void DrawSprite(EngineSprite sprite, System.Numerics.Vector2 min, System.Numerics.Vector2 max, EngineColor tint)
    {
        if (!_inFrame || sprite?.Texture == null) return;
        var (tex, uv0, uv1) = SpriteUv(sprite);
        ImGui.GetBackgroundDrawList().AddImage(tex, min, max, uv0, uv1, Pack(tint));
    }

    public void DrawRect(System.Numerics.Vector2 min, System.Numerics.Vector2 max, EngineColor color, bool filled, float thickness = 1f)
    {
        if (!_inFrame) return;
        var list = ImGui.GetBackgroundDrawList();
        if (filled) list.AddRectFilled(min, max, Pack(color));
        else list.AddRect(min, max, Pack(color), 0, ImDrawFlags.None, thickness);
    }

    public void DrawText(System.Numerics.Vector2 position, EngineColor color, string text)
    {
        if (_inFrame) ImGui.GetBackgroundDrawList().AddText(position, Pack(color), text ?? "");
    }

    public void DrawLine(System.Numerics.Vector2 from, System.Numerics.Vector2 to, EngineColor color, float thickness = 1f)
    {
        if (_inFrame) ImGui.GetBackgroundDrawList().AddLine(from, to, Pack(color), thickness);
    }
}

/// <summary>
/// Adds the tool panels after the scene renderer, so they draw on top of it: the ImGui panels, or the sprite-batch
/// panels when the native ImGui library cannot be loaded on this machine.
/// </summary>
public sealed class ToolPanelsSetup : IHostSetup
{
    public void Setup(WindowHost host)
    {
        var panels = new ToolPanelsHost();
        host.AddRenderer(panels);
        host.AddModule(panels);
    }
}

/// <summary>
/// Chooses the panel implementation once the graphics device exists and forwards to it: the ImGui panels, or the
/// basic ones when the native ImGui library cannot be loaded (said once in the log, with the loader's reason) or when
/// the command line asks for them (<c>--tool-panels basic</c>).
/// </summary>
public sealed class ToolPanelsHost : IRenderer, IHostModule, IInputCapture
{
    /// <summary>Makes and loads the ImGui panels; a window scenario replaces it with one that fails as a machine without the native library does.</summary>
    public static Func<GraphicsDevice, ImGuiPanels> LoadImGui { get; set; } = device =>
    {
        var panels = new ImGuiPanels();
        panels.Load(device);
        return panels;
    };

    // Why the native library failed to load in this process: it is not tried (nor reported) again.
    private static string _imguiFailure;

    private IRenderer _renderer;
    private IHostModule _module;

    /// <summary>Which implementation draws the panels ("ImGui" or "basic"), after loading.</summary>
    public string Implementation { get; private set; } = "";

    /// <summary>Why the ImGui panels are not used (the load failure's message, or the command-line switch); null while they are.</summary>
    public string FallbackReason { get; private set; }

    public void Load(GraphicsDevice device)
    {
        if (Device.GetOption("--tool-panels") == "basic") FallbackReason = "--tool-panels basic";
        else if (_imguiFailure != null) FallbackReason = _imguiFailure;
        else
        {
            try
            {
                var imgui = LoadImGui(device);
                (_renderer, _module, Implementation, FallbackReason) = (imgui, imgui, "ImGui", null);
                return;
            }
            catch (Exception e) when (LoadFailure(e) is { } cause)
            {
                _imguiFailure = FallbackReason = cause.Message.Split('\n')[0].Trim();
                EngineConsole.Warning("ToolPanels: the ImGui library cannot be loaded (" + _imguiFailure + "); tool panels use the basic renderer");
            }
        }
        var basic = new BasicToolPanels();
        basic.Load(device);
        ToolPanels.Current = basic;
        (_renderer, _module, Implementation) = (basic, basic, "basic");
    }

    /// <summary>The native loader's own exception inside what the first call into the library threw; null for any other fault.</summary>
    private static Exception LoadFailure(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
            if (x is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) return x;
        return null;
    }

    public void Draw(GraphicsDevice device) => _renderer?.Draw(device);
    public void Attach(WindowHost host)
    {
        _module?.Attach(host);
        host.InputCapture = this;
    }

    public void Observe(ReadOnlySpan<InputEvent> windowEvents) => (_module as IInputCapture)?.Observe(windowEvents);
    public bool CapturesPointer(NVector2 windowPoint) => _module is IInputCapture c && c.CapturesPointer(windowPoint);
    public bool CapturesKeyboard => _module is IInputCapture c && c.CapturesKeyboard;
    public void BeforeFrame() => _module?.BeforeFrame();
    public void Detach() => _module?.Detach();
}
