using System.Globalization;
using Xunit;

namespace Window.Tests.Game;

public class WiringTourTests
{
    // Each case is a class of its own, so the cases run side by side (xunit runs one class's tests one after another).
    public class Portrait
    {
        [DisplayFact]
        public void PortraitFreshGamePlaysStageOneWithItsTutorialAndEveryLanguageShowsItsScreensWithTextsThatFit() => Tour(540, 960);
    }

    public class Landscape
    {
        [DisplayFact]
        public void LandscapeFreshGamePlaysStageOneWithItsTutorialAndEveryLanguageShowsItsScreensWithTextsThatFit() => Tour(1000, 700);
    }

    /// <summary>Analytics lines name each parameter with its value; a machine without sound says so in one line.</summary>
    private static void AssertConsoleLines(string output)
    {
        Assert.DoesNotContain("Lumaris.Services.Analytics.AnalyticsParameter", output);
        Assert.Matches(@"\[qz_fb_remote_fetch_completed:\n    message = \S", output);
        int silent = output.Split('\n').Count(l => l.Contains("no audio device", StringComparison.Ordinal));
        Assert.True(silent <= 1, output);
        if (!Lumaris.Engine.MonoGame.Audio.SoundOutput.MayExist(out _))
        {
            Assert.Equal(1, silent);
            Assert.DoesNotContain("ALSA lib", output);
        }
    }

    private static void Tour(int width, int height)
    {
        using var run = ScenarioRun.Launch(WiringTourScenario.Name, 240,
            width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        string[] report = run.Report;
        Assert.DoesNotContain("FAILED", run.ReportText);
        Assert.DoesNotContain("timeout", run.ReportText);
        Assert.Contains("ok stage 1 tutorial page has its picture", report);
        AssertConsoleLines(run.Output);
        foreach (string language in WiringTourScenario.Languages)
        {
            foreach (string screen in new[] { "shop", "refillLivesPopup", "preGame" })
            {
                string shot = run.PathOf(screen + "-" + language + ".png");
                Assert.True(File.Exists(shot), shot);
                var image = PngImage.Read(shot);
                Assert.Equal((width, height), (image.Width, image.Height));
                // Something drawn: a screen that came up blank shows one colour only.
                Assert.True(image.DistinctColours > 20, shot + " is nearly blank");
                Assert.Contains(report, l => l.StartsWith("fit " + screen + "-" + language + " texts ", StringComparison.Ordinal) && !l.EndsWith(" texts 0", StringComparison.Ordinal));
            }
        }
    }
}

public class SoundOutputTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("lumaris-snd").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(false, false, false, null, true)] // not Linux: the sound library is asked
    [InlineData(true, false, false, null, false)] // no card, no server
    [InlineData(true, true, false, null, true)] // a card's playback device
    [InlineData(true, false, true, null, true)] // a sound server's socket
    [InlineData(true, false, false, "tcp:host", true)] // a server named in the environment
    public void SoundOutputIsRuledOutOnlyWithoutCardAndServer(bool linux, bool card, bool server, string pulseServer, bool mayExist)
    {
        string snd = Path.Combine(dir, "snd");
        Directory.CreateDirectory(snd);
        File.WriteAllText(Path.Combine(snd, "controlC0"), "");
        if (card) File.WriteAllText(Path.Combine(snd, "pcmC0D0p"), "");
        string runtime = Path.Combine(dir, "run");
        Directory.CreateDirectory(Path.Combine(runtime, "pulse"));
        if (server) File.WriteAllText(Path.Combine(runtime, "pulse", "native"), "");

        Assert.Equal(mayExist, Lumaris.Engine.MonoGame.Audio.SoundOutput.MayExist(linux, snd, runtime, pulseServer, out string reason));
        Assert.Equal(mayExist, reason == null);
    }
}
