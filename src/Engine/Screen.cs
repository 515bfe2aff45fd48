namespace Lumaris.Engine;

/// <summary>A rectangle in screen pixels (origin top left).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;
}

/// <summary>The screen (the window's drawable area): size in pixels and the safe area.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 540;

    public static int Height { get; private set; } = 960;

    /// <summary>The part of the screen not covered by system decorations; the whole screen on desktop.</summary>
    public static ScreenRect SafeArea { get; private set; } = new ScreenRect(0, 0, 540, 960);

    /// <summary>Raised after the size changed, with the new width and height.</summary>
    public static event Action<int, int> Resized;

    /// <summary>Called by the backend when the drawable area changes (and by tests).</summary>
    public static void SetSize(int width, int height, ScreenRect? safeArea = null)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        bool changed = width != Width || height != Height;
        Width = width;
        Height = height;
        SafeArea = safeArea ?? new ScreenRect(0, 0, width, height);
        if (changed) Resized?.Invoke(width, height);
    }

    internal static void Reset(int width, int height)
    {
        Resized = null;
        Width = 0;
        SetSize(width, height);
    }
}
