/*
 * Checks how lives are refilled, spent and announced against a clock that the tests move by hand.
 * Each test first calls Closed to store the lives, the refill clock and the time away, and only
 * then reads LivesManager.instance, which stands for the next start and settles what happened
 * meanwhile. Reading the instance earlier would settle it too soon.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Xunit;

namespace Lumaris.Tests.Game;

public class LivesTests : GameTestBase
{
    /// <summary>
    /// Seconds needed to refill one life, 30 minutes; the first test checks that the manager uses
    /// the same value.
    /// </summary>
    private const double PERIOD = 1800;

    public LivesTests()
    {
        Remote.Absent.Add("DefaultCredits");
        CreateWallet();
    }

    /// <summary>
    /// Leaves the state a closed game would have. A refill clock exists only below 5 lives, and it
    /// always spans one full period: started 18 minutes ago, it ends in 1800 - 1080 = 720 seconds.
    /// </summary>
    private void Closed(int lives, double minutesAway, double clockStartedMinutesBefore = 0)
    {
        Wallet.SetCredits("playerLives", lives, "QA");
        if (lives < 5)
        {
            Clocks.SetClock(LivesManager.LIVES_CLOCK_KEY, Time.Now.AddMinutes(-clockStartedMinutesBefore), Time.Now.AddSeconds(PERIOD - clockStartedMinutesBefore * 60));
        }

        Time.Advance(minutesAway * 60);
    }

    /// <summary>
    /// 65 minutes are 3900 seconds, two periods and 300 seconds. From 3 lives that reaches the full
    /// 5, so the clock goes and the timer reads -1; from 2 it gives 4, with 1800 - 300 = 1500 left.
    /// </summary>
    [Theory]
    [InlineData(3, 5, -1)]
    [InlineData(2, 4, 1500)]
    public void LivesEarnedWhileClosedAreCountedAtTheNextStart(int lives, int expected, double nextLifeIn)
    {
        Closed(lives, 65);

        LivesManager manager = LivesManager.instance;

        Assert.Equal(PERIOD, manager.LifeRefillTime);
        Assert.Equal(expected, manager.CurrentLives);
        Assert.Equal(expected, PlayerStatus.GetCurrentLives());
        Assert.Equal(nextLifeIn, manager.LivesTimer(), 3);
        Assert.Equal(nextLifeIn < 0, Clocks.GetClock(LivesManager.LIVES_CLOCK_KEY) == null);
    }

    [Fact]
    public void ALossFromFullStartsAClockThatASecondLossLeavesRunning()
    {
        Closed(5, 0);
        LivesManager manager = LivesManager.instance;
        Assert.Equal(-1, manager.LivesTimer());

        manager.IncreaseLives(-1, "kGameLose", 0);
        Assert.Equal(4, manager.CurrentLives);
        Assert.Equal(PERIOD, manager.LivesTimer(), 3);

        Time.Advance(600);
        manager.IncreaseLives(-1, "kGameLose", 0);
        Assert.Equal(3, manager.CurrentLives);
        // The second loss does not restart the period: 1800 - 600 = 1200.
        Assert.Equal(1200, manager.LivesTimer(), 3);

        // 3 + 5 is held at the maximum of 5.
        manager.IncreaseLives(5, "kBuyRefillLives", 0);
        Assert.Equal(5, manager.CurrentLives);
        Assert.Null(Clocks.GetClock(LivesManager.LIVES_CLOCK_KEY));
        Assert.Equal(-1, manager.LivesTimer());
    }

    [Fact]
    public void ARunningGameGainsALifeWhenThePeriodEnds()
    {
        Closed(4, 0);
        LivesManager manager = LivesManager.instance;
        int raised = 0;
        manager.OnIncreaseLives += () => raised++;

        // One second short of the period nothing may change, even with frames stepped.
        Time.Advance(PERIOD - 1);
        Engine.StepFrames(2);
        Assert.Equal(4, manager.CurrentLives);

        Time.Advance(1);
        Engine.StepFrames(2);
        Assert.Equal(5, manager.CurrentLives);
        Assert.Equal(1, raised);
        Assert.Null(Clocks.GetClock(LivesManager.LIVES_CLOCK_KEY));
    }

    [Fact]
    public void ALevelLeftByClosingTheApplicationCostsItsLifeAtTheNextStart()
    {
        Closed(5, 0);
        PlayerStatus.RegisterLifeToBeConsumed();

        LivesManager manager = LivesManager.instance;

        Assert.Equal(4, manager.CurrentLives);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt(PlayerStatus.LIFE_TO_COLLECT_KEY, -1));
        var last = Analytics.Named(Lumaris.Game.ShopAnalytics.VIRTUAL_TRANSACTION).Last();
        Assert.Equal("kGameLose", last.parameters[4].parameterValue);
    }

    [Fact]
    public void ABackwardsClockGrantsNothing()
    {
        Closed(3, 0);
        // Now lies ten minutes before the refill clock's start, so the elapsed time is negative.
        Time.Advance(-600);

        LivesManager manager = LivesManager.instance;

        Assert.Equal(3, manager.CurrentLives);
        Assert.True(Logged(LivesManager.NEGATIVE_ELAPSED));
    }

    /// <summary>
    /// With 3 lives and a clock 18 minutes old, the running life needs 720 seconds and the other a
    /// full 1800, together 2520.
    /// </summary>
    [Theory]
    [InlineData(3, 18, 5, 2520)]
    [InlineData(4, 0, 5, 1800)]
    public void TheLivesFullNotificationWaitsForEveryMissingLife(int lives, double clockAgeMinutes, int target, int delay)
    {
        Closed(lives, 0, clockAgeMinutes);
        LivesManager manager = LivesManager.instance;

        QZLocalNotification notification = manager.GetLivesNotification(target);

        Assert.Equal(delay, notification.Id);
        Assert.Equal(delay, notification.SecondsToTrigger);
        Assert.Equal("Lumaris", notification.Title);
        Assert.Equal("livesRefilledNotification", notification.Type);
    }

    [Fact]
    public void NoNotificationWhenFullAndNoNegativeDelayWithoutAClock()
    {
        Closed(5, 0);
        LivesManager manager = LivesManager.instance;
        Assert.Null(manager.GetLivesNotification(5));

        // With a life missing but no clock to measure from, the delay is 0 and the record is still
        // valid.
        Clocks.RemoveClock(LivesManager.LIVES_CLOCK_KEY);
        Wallet.SetCredits("playerLives", 4, "QA");
        QZLocalNotification notification = manager.GetLivesNotification(5);
        Assert.Equal(0, notification.SecondsToTrigger);
        Assert.True(notification.IsValid);
    }
}
