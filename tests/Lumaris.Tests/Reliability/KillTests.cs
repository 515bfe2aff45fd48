using Xunit;
using Xunit.Abstractions;

namespace Lumaris.Tests.Reliability;

/// <summary>
/// Kills a child process that plays the game (sets levels up, wins, loses, buys) at random moments, and checks
/// that every restart loads the state before or after the step that was running, never a mix: a stage won is
/// paid exactly once, a level set up costs its life, coins spent buy what they were spent on.
/// </summary>
public class KillTests
{
    private readonly ITestOutputHelper output;
    private static readonly double Budget = double.TryParse(Environment.GetEnvironmentVariable("LUMARIS_KILL_SECONDS"), out double s) ? s : 80;

    public KillTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Kills go on for the budget; a loaded machine that has not reached the 60 kills (or a kill in the middle of a
    /// step) by then gets up to two budgets more, since the children start slowly there.
    /// </summary>
    private static bool KeepKilling(TimeSpan elapsed, int kills, int inFlight)
    {
        if (kills >= 320 || elapsed >= TimeSpan.FromSeconds(3 * Budget)) return false;
        return elapsed < TimeSpan.FromSeconds(Budget) || kills < 60 || inFlight == 0;
    }

    [Fact]
    public void EveryRestartAfterAKillLoadsTheOldOrTheNewStateOfEveryStore()
    {
        var run = KillRun.Go(output, Math.Clamp(Environment.ProcessorCount, 2, 6), Array.Empty<string>(),
            (elapsed, kills, inFlight) => KeepKilling(elapsed, kills, inFlight), maxSleepMs: 250);
        Assert.True(run.Kills >= 60, $"only {run.Kills} kills in three budgets of {Budget} s");
        Assert.True(run.InFlight > 0, "no kill came in the middle of a step");
    }

    /// <summary>
    /// The same with the game in its real window under the display: 30 kills (five windows at once, each start going
    /// through the game's whole start-up), every restart loading the old or the new state, no temporary file left
    /// once the preferences are read.
    /// </summary>
    [Window.Tests.DisplayFact]
    public void EveryRestartOfTheWindowAppAfterAKillLoadsTheOldOrTheNewStateOfEveryStore()
    {
        const int KILLS = 30;
        var run = KillRun.Go(output, 5, new[] { "--window" },
            (elapsed, kills, _) => kills < KILLS && elapsed < TimeSpan.FromSeconds(300), maxSleepMs: 800);
        Assert.True(run.Kills >= KILLS, $"only {run.Kills} kills of the window app");
        Assert.True(run.InFlight > 0, "no kill came in the middle of a step");
    }
}
