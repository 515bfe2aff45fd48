using Xunit;

namespace Window.Tests.Presentation;

public class PopupOverScreenTests
{
    private static (byte r, byte g, byte b) Rgb(uint pixel) => ((byte)(pixel >> 24), (byte)(pixel >> 16), (byte)(pixel >> 8));

    private static void Near(uint pixel, float r, float g, float b, string what, int tolerance = 6)
    {
        var (pr, pg, pb) = Rgb(pixel);
        bool ok = Math.Abs(pr - r * 255f) <= tolerance && Math.Abs(pg - g * 255f) <= tolerance && Math.Abs(pb - b * 255f) <= tolerance;
        Assert.True(ok, $"{what}: got ({pr},{pg},{pb}), expected about ({r * 255f:0},{g * 255f:0},{b * 255f:0})");
    }

    private static int Brightness(uint pixel)
    {
        var (r, g, b) = Rgb(pixel);
        return r + g + b;
    }

    [DisplayFact]
    public void PopupOpensOverTheScreenWithItsBackdropAndTheBackKeyClosesIt()
    {
        using var run = ScenarioRun.Launch(PopupOverScreenScenario.Name, timeoutSeconds: 120);
        string report = run.ReportText;

        var c = PopupOverScreenScenario.ScreenColour;
        var screen = run.Shot("screen.png");
        var opening = run.Shot("opening.png");
        var popup = run.Shot("popup.png");
        var closed = run.Shot("closed.png");
        Assert.Equal((540, 960), (screen.Width, screen.Height));

        // The screen alone fills the window.
        Near(screen[20, 900], c.R, c.G, c.B, "screen corner");
        Near(screen[270, 480], c.R, c.G, c.B, "screen centre");

        // Shown: the backdrop darkens the screen to 40 % and the popup body sits in the middle.
        Near(popup[20, 900], c.R * 0.4f, c.G * 0.4f, c.B * 0.4f, "backdrop over the screen");
        Near(popup[270, 480], 0.98f, 0.95f, 0.88f, "popup body");

        // The top bar the popup asks for slides in above the backdrop, and is gone again after closing.
        Near(popup[270, 4], 0.24f, 0.65f, 0.9f, "top bar over the backdrop", 10);
        Near(closed[270, 4], c.R, c.G, c.B, "top after closing");

        // Part-way through the in-animation the backdrop is between no and full darkening.
        int plain = Brightness(screen[20, 900]), dark = Brightness(popup[20, 900]), mid = Brightness(opening[20, 900]);
        Assert.True(mid < plain - 6 && mid > dark + 6, $"backdrop part-way: {mid} not between {dark} and {plain}\n{report}");

        // After the back key: the popup is gone and the screen shows again.
        Near(closed[20, 900], c.R, c.G, c.B, "corner after closing");
        Near(closed[270, 480], c.R, c.G, c.B, "centre after closing");
        Assert.Contains("popup destroyed True, screens shown 1", report);
    }
}
