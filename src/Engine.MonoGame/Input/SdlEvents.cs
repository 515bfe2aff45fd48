using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lumaris.Engine.Input;

namespace Lumaris.Engine.MonoGame.Input;

/// <summary>
/// The SDL library the window runs on (MonoGame's DesktopGL backend ships and loads it): the calls the host needs,
/// found under the platform's file name.
/// </summary>
internal static unsafe class Sdl
{
    private const string Lib = "SDL2";

    static Sdl()
    {
        NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);
    }

    /// <summary>Loads the library once so a missing one is known before any call (false: no SDL here).</summary>
    public static bool Available
    {
        get
        {
            if (available.HasValue) return available.Value;
            try
            {
                SDL_GetTicks();
                available = true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                available = false;
            }
            return available.Value;
        }
    }

    private static bool? available;

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Lib) return IntPtr.Zero;
        string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        foreach (var n in names)
        {
            if (NativeLibrary.TryLoad(n, assembly, path, out var handle)) return handle;
            // MonoGame keeps its copy under runtimes/<rid>/native beside the program.
            string rid = (OperatingSystem.IsWindows() ? "win-" : OperatingSystem.IsMacOS() ? "osx" : "linux-")
                + (OperatingSystem.IsMacOS() ? "" : RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant());
            string local = Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", n);
            if (File.Exists(local) && NativeLibrary.TryLoad(local, out handle)) return handle;
        }
        return IntPtr.Zero;
    }

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern uint SDL_GetTicks();

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int SDL_SetClipboardText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern uint SDL_GetWindowFlags(IntPtr window);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern uint SDL_GetWindowID(IntPtr window);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void SDL_GetWindowSize(IntPtr window, out int w, out int h);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void SDL_SetWindowSize(IntPtr window, int w, int h);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern void SDL_DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl)]
    public static extern int SDL_PushEvent(byte* e);

    // Event types and the fields read here (SDL2's SDL_Event layout, 56 bytes).
    public const uint WindowEvent = 0x200, KeyDown = 0x300, KeyUp = 0x301, TextInput = 0x303;
    public const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;
    public const int EventSize = 56;
}

/// <summary>
/// The window's input as SDL delivers it: an event watch (called on the thread that pumps SDL's events, for every
/// event as it is queued, also those pushed with SDL_PushEvent) appends the mouse's buttons, motion and wheel, the keys
/// and the typed text of the game's window to an <see cref="InputQueue"/>, in order and with the window's own
/// coordinates. The frame takes them from the queue. <see cref="PushMouseButton"/> and its siblings put events into
/// SDL's queue as the desktop would (scripted input, window tests).
/// </summary>
public static unsafe class SdlEvents
{
    private static InputQueue target;
    private static uint windowId;
    private static bool installed;
    private static Vector2 lastPointer;

    /// <summary>True once the watch is installed (the SDL library was found).</summary>
    public static bool Installed => installed;

    /// <summary>Starts sending the events of the window to <paramref name="queue"/>; false when SDL is missing.</summary>
    public static bool Install(IntPtr window, InputQueue queue)
    {
        if (!Sdl.Available || window == IntPtr.Zero) return false;
        windowId = Sdl.SDL_GetWindowID(window);
        Volatile.Write(ref target, queue);
        if (!installed)
        {
            Sdl.SDL_AddEventWatch(&Watch, IntPtr.Zero);
            installed = true;
        }
        return true;
    }

    /// <summary>Stops the watch.</summary>
    public static void Uninstall()
    {
        Volatile.Write(ref target, null);
        if (!installed) return;
        try { Sdl.SDL_DelEventWatch(&Watch, IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        installed = false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Watch(IntPtr userdata, IntPtr ev)
    {
        try
        {
            var queue = Volatile.Read(ref target);
            if (queue != null && ev != IntPtr.Zero) Translate((byte*)ev, queue);
        }
        catch (Exception e)
        {
            // Nothing may unwind into SDL.
            EngineConsole.Exception(e, "Input: event watch");
        }
        return 1;
    }

    private static uint U32(byte* p, int at) => *(uint*)(p + at);
    private static int I32(byte* p, int at) => *(int*)(p + at);

    private static void Translate(byte* e, InputQueue queue)
    {
        uint type = U32(e, 0);
        if (type is < Sdl.KeyDown or > Sdl.MouseWheel) return;
        if (U32(e, 8) != windowId && U32(e, 8) != 0) return;
        switch (type)
        {
            case Sdl.MouseMotion:
                lastPointer = new Vector2(I32(e, 20), I32(e, 24));
                queue.Enqueue(InputEvent.Pointer(InputEventKind.Motion, 0, lastPointer));
                break;
            case Sdl.MouseButtonDown:
            case Sdl.MouseButtonUp:
            {
                int button = e[16] switch { 1 => 0, 2 => 2, 3 => 1, byte b => b - 1 };
                if (button is < 0 or > 7) return;
                lastPointer = new Vector2(I32(e, 20), I32(e, 24));
                queue.Enqueue(InputEvent.Pointer(type == Sdl.MouseButtonDown ? InputEventKind.ButtonDown : InputEventKind.ButtonUp, button, lastPointer));
                break;
            }
            case Sdl.MouseWheel:
            {
                float y = I32(e, 20);
                if (U32(e, 24) == 1) y = -y; // flipped
                if (y != 0f) queue.Enqueue(InputEvent.Scroll(y, lastPointer));
                break;
            }
            case Sdl.KeyDown:
            case Sdl.KeyUp:
            {
                var key = Key(I32(e, 20));
                if (key == InputKey.Other) return;
                int mods = *(ushort*)(e + 24);
                var m = InputModifiers.None;
                if ((mods & 0x3) != 0) m |= InputModifiers.Shift;
                if ((mods & 0xC0) != 0) m |= InputModifiers.Control;
                if ((mods & 0x300) != 0) m |= InputModifiers.Alt;
                queue.Enqueue(InputEvent.KeyEvent(type == Sdl.KeyDown, key, m, repeat: e[13] != 0));
                break;
            }
            case Sdl.TextInput:
            {
                var bytes = new ReadOnlySpan<byte>(e + 12, 32);
                int end = bytes.IndexOf((byte)0);
                if (end < 0) end = 32;
                Span<char> chars = stackalloc char[32];
                System.Text.Unicode.Utf8.ToUtf16(bytes.Slice(0, end), chars, out _, out int written);
                for (int i = 0; i < written; i++)
                    if (!char.IsControl(chars[i])) queue.Enqueue(InputEvent.Typed(chars[i]));
                break;
            }
        }
    }

    /// <summary>The engine's key for an SDL key code.</summary>
    internal static InputKey Key(int sym) => sym switch
    {
        8 => InputKey.Backspace,
        9 => InputKey.Tab,
        13 or 0x40000058 => InputKey.Enter,
        27 => InputKey.Escape,
        127 => InputKey.Delete,
        0x4000004F => InputKey.Right,
        0x40000050 => InputKey.Left,
        0x40000051 => InputKey.Down,
        0x40000052 => InputKey.Up,
        0x4000004A => InputKey.Home,
        0x4000004B => InputKey.PageUp,
        0x4000004D => InputKey.End,
        0x4000004E => InputKey.PageDown,
        'a' => InputKey.A,
        'c' => InputKey.C,
        'v' => InputKey.V,
        'x' => InputKey.X,
        'y' => InputKey.Y,
        'z' => InputKey.Z,
        's' => InputKey.S,
        0x400000E0 => InputKey.LeftControl,
        0x400000E1 => InputKey.LeftShift,
        0x400000E2 => InputKey.LeftAlt,
        0x400000E4 => InputKey.RightControl,
        0x400000E5 => InputKey.RightShift,
        0x400000E6 => InputKey.RightAlt,
        _ => InputKey.Other,
    };

    private static int Sym(InputKey key) => key switch
    {
        InputKey.Backspace => 8,
        InputKey.Tab => 9,
        InputKey.Enter => 13,
        InputKey.Escape => 27,
        InputKey.Delete => 127,
        InputKey.Right => 0x4000004F,
        InputKey.Left => 0x40000050,
        InputKey.Down => 0x40000051,
        InputKey.Up => 0x40000052,
        InputKey.Home => 0x4000004A,
        InputKey.PageUp => 0x4000004B,
        InputKey.End => 0x4000004D,
        InputKey.PageDown => 0x4000004E,
        InputKey.A => 'a',
        InputKey.C => 'c',
        InputKey.V => 'v',
        InputKey.X => 'x',
        InputKey.Y => 'y',
        InputKey.Z => 'z',
        InputKey.S => 's',
        InputKey.LeftControl => 0x400000E0,
        InputKey.LeftShift => 0x400000E1,
        InputKey.LeftAlt => 0x400000E2,
        InputKey.RightControl => 0x400000E4,
        InputKey.RightShift => 0x400000E5,
        InputKey.RightAlt => 0x400000E6,
        _ => 0,
    };

    // ---- putting events into SDL's queue ----

    private static bool Push(byte* e)
    {
        if (!Sdl.Available) return false;
        return Sdl.SDL_PushEvent(e) == 1;
    }

    /// <summary>A button of the mouse (0 primary, 1 secondary, 2 middle) goes down or up at a window pixel (top-left origin).</summary>
    public static bool PushMouseButton(IntPtr window, int button, bool down, int x, int y)
    {
        if (!Sdl.Available) return false;
        byte* e = stackalloc byte[64];
        new Span<byte>(e, 64).Clear();
        *(uint*)e = down ? Sdl.MouseButtonDown : Sdl.MouseButtonUp;
        *(uint*)(e + 8) = Sdl.SDL_GetWindowID(window);
        e[16] = (byte)(button switch { 0 => 1, 1 => 3, 2 => 2, _ => button + 1 });
        e[17] = (byte)(down ? 1 : 0);
        e[18] = 1;
        *(int*)(e + 20) = x;
        *(int*)(e + 24) = y;
        return Push(e);
    }

    /// <summary>The mouse moves to a window pixel (top-left origin); <paramref name="held"/>: buttons held (bit 0 primary).</summary>
    public static bool PushMouseMotion(IntPtr window, int x, int y, int held = 0)
    {
        if (!Sdl.Available) return false;
        byte* e = stackalloc byte[64];
        new Span<byte>(e, 64).Clear();
        *(uint*)e = Sdl.MouseMotion;
        *(uint*)(e + 8) = Sdl.SDL_GetWindowID(window);
        *(uint*)(e + 16) = (uint)(((held & 1) != 0 ? 1 : 0) | ((held & 2) != 0 ? 4 : 0) | ((held & 4) != 0 ? 2 : 0));
        *(int*)(e + 20) = x;
        *(int*)(e + 24) = y;
        return Push(e);
    }

    /// <summary>A key goes down or up.</summary>
    public static bool PushKey(IntPtr window, InputKey key, bool down)
    {
        if (!Sdl.Available || key == InputKey.Other) return false;
        byte* e = stackalloc byte[64];
        new Span<byte>(e, 64).Clear();
        *(uint*)e = down ? Sdl.KeyDown : Sdl.KeyUp;
        *(uint*)(e + 8) = Sdl.SDL_GetWindowID(window);
        e[12] = (byte)(down ? 1 : 0);
        *(int*)(e + 20) = Sym(key);
        return Push(e);
    }

    /// <summary>Typed text (at most 31 bytes of UTF-8 an event; longer text goes in several).</summary>
    public static bool PushText(IntPtr window, string text)
    {
        if (!Sdl.Available || string.IsNullOrEmpty(text)) return false;
        bool ok = true;
        int i = 0;
        byte* e = stackalloc byte[64];
        while (i < text.Length)
        {
            new Span<byte>(e, 64).Clear();
            *(uint*)e = Sdl.TextInput;
            *(uint*)(e + 8) = Sdl.SDL_GetWindowID(window);
            int take = Math.Min(8, text.Length - i);
            if (char.IsHighSurrogate(text[i + take - 1]) && i + take < text.Length) take++;
            System.Text.Unicode.Utf8.FromUtf16(text.AsSpan(i, take), new Span<byte>(e + 12, 31), out _, out _);
            ok &= Push(e);
            i += take;
        }
        return ok;
    }
}
