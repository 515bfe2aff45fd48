using System.Runtime.InteropServices;

namespace Window.Tests.Tools;

/// <summary>
/// The X server's own pointer, moved and clicked through its test extension, so a window scenario clicks as a person
/// does: the press reaches the window through the display like any other, whatever the game reads its input with.
/// </summary>
public sealed class XPointer : IDisposable
{
    private IntPtr _display;

    private XPointer(IntPtr display) => _display = display;

    /// <summary>The pointer of the display the window is on; null (with the reason) where there is no X display or no test extension.</summary>
    public static XPointer Open(out string why)
    {
        why = null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                why = "no X display to open (DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY") + ")";
                return null;
            }
            if (!XTestQueryExtension(display, out _, out _, out _, out _))
            {
                XCloseDisplay(display);
                why = "the X server has no test extension";
                return null;
            }
            return new XPointer(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the X libraries cannot be loaded: " + e.Message;
            return null;
        }
    }

    /// <summary>Moves the pointer to a place on the screen (root window pixels).</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    /// <summary>Presses (true) or lets go of (false) the left button where the pointer is.</summary>
    public void Left(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down, 0);
        XFlush(_display);
    }

    /// <summary>One step of the wheel: up (away from the user) or down.</summary>
    public void Wheel(bool up)
    {
        uint button = up ? 4u : 5u;
        XTestFakeButtonEvent(_display, button, true, 0);
        XTestFakeButtonEvent(_display, button, false, 0);
        XFlush(_display);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libXtst.so.6")]
    private static extern bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
}
