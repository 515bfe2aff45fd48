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
        string output = stdout.Result + stderr.Result;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{text}\n{output[Math.Max(0, output.Length - 4000)..]}");
        Assert.DoesNotContain("FAILED", text);
        Assert.DoesNotContain("timeout", text);
        return File.ReadAllLines(reportPath);
    }

    [DisplayFact]
    public void PortraitFreshGamePlaysStageOneWithItsTutorialAndEveryLanguageShowsItsScreensWithTextsThatFit() => Tour(540, 960);

    [DisplayFact]
    public void LandscapeFreshGamePlaysStageOneWithItsTutorialAndEveryLanguageShowsItsScreensWithTextsThatFit() => Tour(1000, 700);

    private void Tour(int width, int height)
    {
        string[] report = RunTour(width, height);
        Assert.Contains("ok stage 1 tutorial page has its picture", report);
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
