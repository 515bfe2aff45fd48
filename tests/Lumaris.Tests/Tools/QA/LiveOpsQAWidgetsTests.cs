#if DEBUG
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Tests.LiveOps;
using Lumaris.Tools.QA;
using Xunit;

namespace Lumaris.Tests.Tools.QA;

/// <summary>The daily reward's QA widgets over the saved streak, on a hand-moved clock.</summary>
public sealed class DailyRewardQAToolsTests : DailyRewardTestBase
{
    public DailyRewardQAToolsTests() => UseConfig(SimpleConfig);

    private static DailyRewardPersistence Saved()
    {
        var saved = new DailyRewardPersistence();
        Assert.True(saved.Read());
        return saved;
    }

    [Theory]
    [InlineData(3, 2, new[] { 4, 4 })]
    [InlineData(1, -2, new[] { 0, 0 })]
    [InlineData(2, 1, new[] { 3 })]
    public void TheStreakDayMovesUpToFourAndDownToZeroAndIsSaved(int start, int steps, int[] expectedAfterEach)
    {
        SaveStreak(Monday.AddHours(20), start);
        var tools = new DailyRewardQATools(NewManager);

        for (int i = 0; i < Math.Abs(steps); i++)
        {
            if (steps > 0) tools.IncreaseDay();
            else tools.DecreaseDay();
            Assert.Equal(expectedAfterEach[i], tools.Manager.Persistence.lastClaimedRewardDay);
            Assert.Equal(expectedAfterEach[i], Saved().lastClaimedRewardDay);
        }
    }

    [Fact]
    public void TheLastClaimMovesADayBackIsSavedAndAsksTheHudToRefresh()
    {
        SaveStreak(Monday.AddHours(20), 2);
        int refreshes = 0;
        DailyRewardManager.ForceHudUpdate = () => refreshes++;
        var tools = new DailyRewardQATools(NewManager);

        tools.SetLastCheckedToYesterday();

        Assert.Equal(Monday.AddHours(20).AddDays(-1).Ticks, tools.Manager.Persistence.lastClaimedTime);
        // Saved as the other day tools are: the streak read back after a restart has the earlier claim and the same day.
        Assert.Equal((Monday.AddHours(20).AddDays(-1).Ticks, 2), (Saved().lastClaimedTime, Saved().lastClaimedRewardDay));
        Assert.Equal(1, refreshes);
    }

    [Theory]
    [InlineData(true, true, 4)]
    [InlineData(false, false, 4)]
    public void BreakingTheChainLosesTheDayOnlyWhenAMissedDayResetsTheStreak(bool resetOnMissedDay, bool lost, int day)
    {
        // Day 3 claimed on Monday evening; on Tuesday day 4 is due.
        SaveStreak(Monday.AddHours(20), 3);
        Clock = Monday.AddDays(1).AddHours(12);
        var tools = new DailyRewardQATools(NewManager);
        Assert.True(tools.Manager.HasDailyRewardAvailable());
        Assert.Equal(4, tools.Manager.GetCurrentRewardDay());

        tools.ToggleResetDailyReward(resetOnMissedDay);
        Assert.Equal(resetOnMissedDay, tools.ResetsOnMissedDay);
        tools.BreakeRewardChain();

        Assert.Equal(lost, tools.Manager.DidLoseRewardDay());
        Assert.Equal(lost, Saved().didLoseRewardDay);
        if (lost) Assert.Equal(day, Saved().lostRewardDay);
        else Assert.Equal(day, tools.Manager.GetCurrentRewardDay());
        Assert.Equal(Monday.AddHours(20).AddDays(-3).Ticks, Saved().lastClaimedTime);
    }

    [Fact]
    public void TheManagerIsTakenOnce()
    {
        int made = 0;
        var tools = new DailyRewardQATools(() =>
        {
            made++;
            return NewManager();
        });

        tools.IncreaseDay();
        tools.DecreaseDay();
        _ = tools.Describe();

        Assert.Equal(1, made);
    }
}

/// <summary>The bundle offers' QA widgets: the running offer purged, the last offer's date forgotten, every offer's trigger report logged.</summary>
public sealed class BundleQAToolsTests : BundleTestBase
{
    [Fact]
    public void TheRunningOfferIsPurgedWithItsFileAndTheLastOfferDateIsForgotten()
    {
        Offers(OfferJson("A", 1, "{\"sc1\":100}"));
        Assert.NotNull(ModularBundleManager.instance.CheckAvailableOffer());
        ModularBundleManager.instance.StartAndSaveCurrentOffer();
        Assert.True(File.Exists(OfferFile));
        Assert.True(ModularBundleManager.instance.HasExistentOffer());
        Assert.NotEqual(DateTime.MinValue, ModularBundleManager.GetTriggerLastOfferDate());

        MapQATools.DeleteBundleOffer();
        MapQATools.DeleteLastOfferDate();

        Assert.False(File.Exists(OfferFile));
        Assert.False(ModularBundleManager.instance.HasExistentOffer());
        Assert.Equal(DateTime.MinValue, ModularBundleManager.GetTriggerLastOfferDate());
    }

    [Fact]
    public void EveryOfferOfTheRemoteRecordIsLoggedInItsOrderWithItsTriggerReport()
    {
        Offers(OfferJson("Late", 2, "{\"sc1\":100}", "[{\"levelequals\":\"99\"}]"), OfferJson("Early", 1, "{\"sc1\":200}"));
        LogManagement.ResetLogs();

        Assert.Equal(2, MapQATools.QALogAllExistentBundles());

        var records = LogManagement.GetLogHistory(1000).Where(l => l.Contains("Logs for bundle...", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, records.Count);
        // The record's order, not the priority order: the failing trigger belongs to the first.
        Assert.Contains("Checking trigger 0...levelequals 99 - NOT SATISFIED", records[0]);
        Assert.DoesNotContain("levelequals", records[1]);
    }
}

/// <summary>The event map's QA cursor moves on the shipped event's own map.</summary>
public sealed class EventMapQAToolsTests : SpecialEventTestBase
{
    private void Seconds(float seconds)
    {
        double end = GameTime.RealTimeAsDouble + seconds;
        while (GameTime.RealTimeAsDouble < end) Step();
    }

    [Fact]
    public void TheCursorStepsForwardWithTheStageAndGoesBackToTheFirstMarkerAtStageOne()
    {
        Assert.False(EventMapQATools.AnimateProgressCursorForward());
        StartAndEnter("ev_coral");
        ParallelProgressionPersistence.SetPlayerAccessedEvent();
        WinLevel();
        Scenes.Load(EventMapScene.SCENE_NAME);
        Step(3);
        Seconds(3f);
        var cursor = StageProgressAnimationController.instance;
        Assert.Equal(1, cursor.CursorIndex);
        int stage = PlayerStatus.GetCurrentStageIndex();
        ParallelProgressionPersistence.SetWonLastStage(false);

        Assert.True(EventMapQATools.AnimateProgressCursorForward());
        Seconds(2f);

        Assert.Equal(stage + 1, PlayerStatus.GetCurrentStageIndex());
        Assert.True(ParallelProgressionPersistence.GetWonLastStage());
        Assert.Equal(2, cursor.CursorIndex);
        Assert.Equal(StageState.ACTIVE, cursor.stageMarkers[2].currentState);

        Assert.True(EventMapQATools.AnimateProgressCursorReset());
        Seconds(3f);

        Assert.Equal(1, PlayerStatus.GetCurrentStageIndex());
        Assert.Equal(0, cursor.CursorIndex);
        Assert.Equal(StageState.ACTIVE, cursor.stageMarkers[0].currentState);
    }
}
#endif
