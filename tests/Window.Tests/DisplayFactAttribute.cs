using Xunit;

namespace Window.Tests;

/// <summary>
/// A test that needs a display. Without DISPLAY (or WAYLAND_DISPLAY) it is reported as skipped with
/// the reason, so the suite passes on a machine without a desktop; CI runs it under xvfb-run.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!HasDisplay) Skip = "no display: DISPLAY is not set (run under xvfb-run to include window tests)";
    }

    public static bool HasDisplay =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

/// <summary>A theory that needs a display; skipped like <see cref="DisplayFactAttribute"/> without one.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayFactAttribute.HasDisplay) Skip = "no display: DISPLAY is not set (run under xvfb-run to include window tests)";
    }
}
