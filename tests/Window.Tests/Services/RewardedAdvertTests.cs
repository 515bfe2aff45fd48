using Lumaris.Engine.Rendering;
using Lumaris.Services.Platform;
using Xunit;

namespace Window.Tests.Services;

public class RewardedAdvertTests
{
    private static (byte r, byte g, byte b) Rgb(uint pixel) => ((byte)(pixel >> 24), (byte)(pixel >> 16), (byte)(pixel >> 8));

    private static void Near(uint pixel, Color c, string what, int tolerance = 6)
    {
        var (pr, pg, pb) = Rgb(pixel);
        bool ok = Math.Abs(pr - c.R * 255f) <= tolerance && Math.Abs(pg - c.G * 255f) <= tolerance && Math.Abs(pb - c.B * 255f) <= tolerance;
        Assert.True(ok, $"{what}: got ({pr},{pg},{pb}), expected about ({c.R * 255f:0},{c.G * 255f:0},{c.B * 255f:0})");
    }

    private static Color Over(Color top, Color below) => new Color(
        top.R * top.A + below.R * (1 - top.A), top.G * top.A + below.G * (1 - top.A), top.B * top.A + below.B * (1 - top.A));

    /// <summary>Pixels of the band around the countdown line that are near white (the text).</summary>
    private static int WhitePixels(PngImage image)
    {
        int n = 0;
        for (int y = 810; y < 850; y++)
        {
            for (int x = 150; x < 390; x++)
            {
                var (r, g, b) = Rgb(image[x, y]);
                if (r > 200 && g > 200 && b > 200) n++;
            }
        }
        return n;
    }

    private static void InOrder(IReadOnlyList<string> lines, params string[] expected)
    {
        int at = -1;
        foreach (string e in expected)
        {
            int next = -1;
            for (int i = at + 1; i < lines.Count; i++)
            {
                if (lines[i] == e) { next = i; break; }
            }
            Assert.True(next > at, $"'{e}' not found after line {at}:\n{string.Join("\n", lines)}");
            at = next;
        }
    }

    [DisplayFact]
    public void RewardedAdvertShowsItsOverlayCountsDownRewardsThenHidesAndTheScreenReturns()
    {
        using var run = ScenarioRun.Launch(RewardedAdvertScenario.Name, timeoutSeconds: 120);
        string[] lines = run.Report;
        string report = run.ReportText;
        Assert.DoesNotContain(lines, l => l.StartsWith("timeout"));

        // What the SDK and the game's advert door reported, in order: displayed with the window's focus
        // taken, the reward before hidden, focus back; no dismissal, and a fresh advert loaded after the reward.
        var events = lines.Where(l => l.StartsWith("sdk ") || l.StartsWith("game ") || l.StartsWith("focus ")).ToList();
        InOrder(events, "game loaded True", "focus lost", "sdk displayed", "sdk reward coins 1", "game received True", "focus gained", "sdk hidden");
        Assert.Equal(2, events.Count(e => e == "game loaded True"));
        Assert.DoesNotContain(events, e => e.StartsWith("game dismissed") || e.StartsWith("game show failed") || e.StartsWith("game load failed"));
        var values = lines.Where(l => l.StartsWith("value ")).Select(l => l.Substring(6)).ToList();
        InOrder(values,
            "screen clicks before 1",
            "countdown Reward in " + (int)RewardedAdvertScenario.AdvertSeconds + " s",
            "title Rewarded advert",
            "ready while showing False",
            "countdown Reward earned",
            "open after reward True",
            "screen clicks during 1",
            "screen clicks after 2",
            "rewards 1",
            "dismissals 0");

        var screen = run.Shot("screen.png");
        var overlay = run.Shot("overlay.png");
        var earned = run.Shot("earned.png");
        var closed = run.Shot("closed.png");
        Assert.Equal((540, 960), (screen.Width, screen.Height));
        var c = RewardedAdvertScenario.ScreenColour;

        // The game screen alone.
        Near(screen[20, 900], c, "screen corner");
        Near(screen[270, 700], c, "screen below the centre");
        Assert.Equal(0, WhitePixels(screen));

        // The overlay over all of it: the dark backdrop at the edges, the advert in the middle, the close
        // button at the top right (offered at once for a rewarded advert) and the countdown under the advert.
        foreach (var (x, y) in new[] { (20, 900), (20, 20), (520, 500), (270, 150) })
        {
            Near(overlay[x, y], Over(AdOverlayView.BackdropColour, c), $"backdrop at {x},{y}");
        }
        Near(overlay[100, 700], AdOverlayView.AdvertColour, "advert");
        Near(overlay[270, 250], AdOverlayView.AdvertColour, "advert above its title");
        Near(overlay[440, 40], AdOverlayView.CloseColour, "close button");
        int countdownText = WhitePixels(overlay), earnedText = WhitePixels(earned);
        Assert.True(countdownText > 100, $"countdown text: only {countdownText} white pixels");
        Assert.True(earnedText > 100, $"reward text: only {earnedText} white pixels");
        int changed = 0;
        for (int y = 810; y < 850; y++)
        {
            for (int x = 150; x < 390; x++)
            {
                if (overlay[x, y] != earned[x, y]) changed++;
            }
        }
        Assert.True(changed > 50, $"the countdown line did not change when the reward was earned ({changed} pixels)\n{report}");

        // Still up once the reward is earned, until the player closes it.
        Near(earned[20, 900], Over(AdOverlayView.BackdropColour, c), "backdrop after the reward");
        Near(earned[100, 700], AdOverlayView.AdvertColour, "advert after the reward");

        // Closed: the screen shows again everywhere the overlay was.
        foreach (var (x, y) in new[] { (20, 900), (20, 20), (100, 700), (440, 40), (270, 830) })
        {
            Near(closed[x, y], c, $"screen at {x},{y} after closing");
        }
        Assert.Equal(0, WhitePixels(closed));
    }
}
