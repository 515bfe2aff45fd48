/*
 * Launches the notification scenario, then judges it by what it left behind: the report's lines,
 * two screenshots and the recorded arguments. The report is checked before the pictures, so a
 * failed step shows up before any pixel is compared.
 */
using Xunit;

namespace Window.Tests.Game;

public class NotificationsTests
{
    /// <summary>
    /// The pixel holds red in its top byte, then green, then blue, and the low byte is ignored:
    /// 0x11223344 gives (0x11, 0x22, 0x33).
    /// </summary>
    private static (int r, int g, int b) Rgb(uint pixel) => ((byte)(pixel >> 24), (byte)(pixel >> 16), (byte)(pixel >> 8));

    [DisplayFact]
    public void TheSettingsSwitchBlocksAndAllowsAndAReminderFiresWhileTheGameRuns()
    {
        // The recording program is a shell script, so on Windows the test passes without launching
        // anything.
        if (OperatingSystem.IsWindows()) return;
        using var run = ScenarioRun.Launch(NotificationsScenario.Name, timeoutSeconds: 180);
        string report = run.ReportText;
        Assert.DoesNotContain("FAILED", report);
        Assert.DoesNotContain("timeout", report);
        foreach (string check in new[]
        {
            "allowed on a fresh install", "settings shown", "switch off while allowed", "switch blocks", "blocked sends nothing",
            "switch allows again", "reminder scheduled", "reminder fired while running", "not before its delay", "notify-send got the reminder",
            "change events sent", "privacy choice shown",
        })
        {
            Assert.Contains("ok " + check, report);
        }

        // The notification switch (the settings' third row) shows its check mark once blocked.
        var allowed = run.Shot("settings-allowed.png");
        var blocked = run.Shot("settings-blocked.png");
        var (_, gBefore, _) = Rgb(allowed[435, 412]);
        var (rAfter, gAfter, bAfter) = Rgb(blocked[435, 412]);
        Assert.True(gAfter > rAfter && gAfter > bAfter && Math.Abs(gAfter - gBefore) > 10, $"notification switch on: before g {gBefore}, after {rAfter},{gAfter},{bAfter}\n{report}");
        Assert.Equal(new[] { "--app-name=Lumaris", "--" }, File.ReadAllLines(run.PathOf(NotificationsScenario.ArgumentsFile)).Take(2));
    }
}
