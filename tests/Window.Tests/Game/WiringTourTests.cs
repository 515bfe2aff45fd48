using System.Diagnostics;
using Xunit;

namespace Window.Tests.Game;

public class WiringTourTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lumaris-tour-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private string output = "";

    private string[] RunTour(int width, int height)
    {
        var run = Process.Start(new ProcessStartInfo("dotnet", new[]
        {
            typeof(WiringTourScenario).Assembly.Location, "--scenario", WiringTourScenario.Name, dir,
            width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture),
        })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        });
        Assert.NotNull(run);
        var stdout = run.StandardOutput.ReadToEndAsync();
        var stderr = run.StandardError.ReadToEndAsync();
        Assert.True(run.WaitForExit(240_000), "the scenario did not end");
        string reportPath = Path.Combine(dir, "report.txt");
        string text = File.Exists(reportPath) ? File.ReadAllText(reportPath) : "(no report)";
        output = stdout.Result + stderr.Result;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{text}\n{output[Math.Max(0, output.Length - 4000)..]}");
        Assert.DoesNotContain("FAILED", text);
        Assert.DoesNotContain("timeout", text);
        return File.ReadAllLines(reportPath);
    }

    [DisplayFact]
    public void PortraitFreshGamePlaysStageOneWithItsTutorialAndEveryLanguageShowsItsScreensWithTextsThatFit() => Tour(540, 960);

    [DisplayFact]
    public void LandscapeFreshGamePlaysStageOneWithItsTutorialAndEveryLanguageShowsItsScreensWithTextsThatFit() => Tour(1000, 700);

    /// <summary>Analytics lines name each parameter with its value; a machine without sound says so in one line.</summary>
    private void AssertConsoleLines()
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

    private void Tour(int width, int height)
    {
        string[] report = RunTour(width, height);
        Assert.Contains("ok stage 1 tutorial page has its picture", report);
        AssertConsoleLines();
        foreach (string language in WiringTourScenario.Languages)
        {
            foreach (string screen in new[] { "shop", "refillLivesPopup", "preGame" })
            {
                string shot = Path.Combine(dir, screen + "-" + language + ".png");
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
