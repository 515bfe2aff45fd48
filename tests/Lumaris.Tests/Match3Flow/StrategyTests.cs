/*
 * Checks which strategies a level gets for winning, losing, shuffling out, going to the map and
 * opening tutorials, and what each does to the player's state. LevelStrategySet picks the main
 * chain or the event set from the current game context, so a test sets context, stage and tries
 * first and defines the strategies afterwards. Navigation goes to a RecordingFlow whose call
 * strings are compared. Wallet, preferences, remote values and the special event are in-memory
 * doubles shared through static services.
 */
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using Xunit;
using GameContext = Lumaris.Match3.GameContext;

namespace Lumaris.Tests.Match3Flow;

public class StrategyTests : FlowFixture
{
    private readonly RecordingFlow flow = new();

    /// <summary>
    /// The suggestion after repeated losses needs all three boosters; leaving out RAINBOW gives the
    /// case where it must not appear.
    /// </summary>
    private void UnlockSuggestionBoosters(bool rainbowToo)
    {
        PlayerStatus.UnlockBooster(BoosterInfo.PreGameBoosters.MORE_MOVES);
        PlayerStatus.UnlockBooster(BoosterInfo.PreGameBoosters.LINE_AREA);
        if (rainbowToo) PlayerStatus.UnlockBooster(BoosterInfo.PreGameBoosters.RAINBOW);
    }

    [Fact]
    public void MainChainWinPaysOneShellResetsCountersAndMovesOneStageOn()
    {
        // The first argument is the current context, the second the chain whose progress counts.
        SetContext(GameContext.DEFAULT, GameContext.DEFAULT);
        Stage(3);
        Tries(5);
        Wallet.values[PlayerStatus.SHELLS_CREDIT] = 7;
        PlayerStatus.RegisterLifeToBeConsumed();

        var analytics = new InMemoryAnalytics();
        // The end of a level is reported through these services, so they must be in place before
        // the win is committed.
        Match3Statistics.Instance.Services = new Match3Services { Analytics = analytics, GameTime = () => 0f };
        IMatch3EndGameWin win = LevelStrategySet.DefineEndGameWin();
        Assert.IsType<DefaultEndGameWin>(win);
        win.CommitStageClear();

        Assert.Equal(8, PlayerStatus.GetCurrentShells());
        // The shell must be booked with its source as well: the log entry holds the new total, 7 +
        // 1 = 8, not the amount added.
        Assert.Contains(Wallet.log, e => e.name == PlayerStatus.SHELLS_CREDIT && e.value == 8 && e.source == "kMatch3Reward");
        Assert.Equal(0, PlayerStatus.GetNumberOfTimesOnActualLevel());
        // The default of -1 tells a key written as 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt(PlayerStatus.LIFE_TO_COLLECT_KEY, -1));
        Assert.True(PlayerStatus.wonMatch3Stage);
        Assert.Equal(4, PlayerStatus.GetCurrentStageIndex());
        var finished = Assert.IsType<GameLevelFinishedEvent>(analytics.events.First(e => e.name == GameLevelFinishedEvent.EVENT_NAME).record);
        Assert.Equal("won", finished.FinishStatus);
        // The event was sent as "won", and the statistics already hold a fresh one, so the next
        // level does not inherit the status.
        Assert.Equal("", Match3Statistics.Instance.GameLevelFinishedEvent.FinishStatus ?? "");
    }

    [Fact]
    public void EventWinPaysNoShellCancelsTheResetAndMarksTheWin()
    {
        var evt = new MemoryEventProgress { shouldReset = true };
        LiveOpsServices.SpecialEvent = evt;
        // Both flags are set in the current context, and the event flag decides which win strategy
        // is used.
        SetContext(GameContext.DEFAULT | GameContext.EVENT_PARALLEL_PROGRESSION, GameContext.DEFAULT);

        IMatch3EndGameWin win = LevelStrategySet.DefineEndGameWin();
        Assert.IsType<ParallelProgressionEndGameWin>(win);
        win.CommitStageClear();

        Assert.Equal(0, PlayerStatus.GetCurrentShells());
        // The reset was pending before the win; if it stayed, the won stage would be lost.
        Assert.False(evt.shouldReset);
        Assert.True(evt.wonLast);
    }

    /// <summary>
    /// Up to three tries lead to a plain retry and from the fourth on to a suggestion, but only
    /// with all boosters unlocked. The rows with 3 and 4 tries pin the border; the last row shows
    /// that four tries alone are not enough.
    /// </summary>
    [Theory]
    [InlineData(1, true, "retry")]
    [InlineData(3, true, "retry")]
    [InlineData(4, true, "suggest:")]
    [InlineData(8, true, "suggest:")]
    [InlineData(4, false, "retry")]
    public void LossLeadsToRetryOrSuggestionByStartCountAndUnlocks(int tries, bool rainbowUnlocked, string expected)
    {
        SetContext(GameContext.DEFAULT, GameContext.DEFAULT);
        UnlockSuggestionBoosters(rainbowUnlocked);
        Tries(tries);
        PlayerStatus.RegisterLifeToBeConsumed();

        LevelStrategySet.Define(flow, () => { }).Retry.TriggerRetryFlow();

        Assert.Single(flow.calls);
        // Only the start of the call is compared, so the content of the suggestion after the colon
        // is left open.
        Assert.StartsWith(expected, flow.calls[0]);
        Assert.Equal(4, PlayerStatus.GetCurrentLives());
    }

    [Fact]
    public void LossOfTheLastLifeGoesToTheMapWithLostAllLives()
    {
        SetContext(GameContext.DEFAULT, GameContext.DEFAULT);
        // This is the only life, and the loss uses it up. With one try the flow would otherwise be
        // a retry, so the map call shows that the check for lives comes first.
        Wallet.values[PlayerStatus.LIVES_CREDIT] = 1;
        PlayerStatus.RegisterLifeToBeConsumed();
        UnlockSuggestionBoosters(true);
        Tries(1);

        LevelStrategySet.Define(flow, () => { }).Retry.TriggerRetryFlow();

        Assert.Equal(new[] { "interstitialMap" }, flow.calls);
        Assert.True(PlayerStatus.Instance.LostAllLives);
    }

    [Fact]
    public void EventLossResetsTheEventChainAndLeavesWithoutRetry()
    {
        var evt = new MemoryEventProgress();
        LiveOpsServices.SpecialEvent = evt;
        SetContext(GameContext.EVENT_PARALLEL_PROGRESSION, GameContext.EVENT_PARALLEL_PROGRESSION);
        LevelStrategySet set = LevelStrategySet.Define(flow, () => { });
        Assert.True(set.IsEventSet);

        // The setup marks the chain for a reset before play begins. A win clears the mark, while a
        // loss carries it out and puts the chain back to stage 1.
        set.PlayerStatusSetup.Setup();
        Assert.True(evt.shouldReset);
        set.Retry.TriggerRetryFlow();

        Assert.Equal(1, evt.stage);
        Assert.Equal(new[] { "interstitialMap" }, flow.calls);
    }

    /// <summary>
    /// Either an active or a won event is enough for the event map. With neither, the player goes
    /// to the main map, progression returns to DEFAULT and the event is marked as exited.
    /// </summary>
    [Theory]
    [InlineData(true, false, "load:EventMapScene", GameContext.EVENT_PARALLEL_PROGRESSION, false)]
    [InlineData(false, true, "load:EventMapScene", GameContext.EVENT_PARALLEL_PROGRESSION, false)]
    [InlineData(false, false, "load:MapScene", GameContext.DEFAULT, true)]
    public void EventLevelReturnsToTheEventMapOnlyWhileTheEventRunsOrWasWon(bool active, bool won, string scene, GameContext progression, bool exited)
    {
        var evt = new MemoryEventProgress { active = active, won = won };
        LiveOpsServices.SpecialEvent = evt;
        // Progression starts at NONE, so both possible results are a visible change.
        SetContext(GameContext.EVENT_PARALLEL_PROGRESSION, GameContext.NONE);

        LevelStrategySet.Define(flow, () => { }).GoToMap.GoToMap();

        Assert.Equal(new[] { scene }, flow.calls);
        Assert.Equal(progression, GameContextController.instance.progressionContext);
        // Going to the map changes only the progression context; the current one must stay as it
        // was.
        Assert.Equal(GameContext.EVENT_PARALLEL_PROGRESSION, GameContextController.instance.currentContext);
        Assert.Equal(exited, evt.exited);
    }

    [Fact]
    public void ContextNoneUsesTheMainChainSet()
    {
        // No context is set in this test, so the choice falls back to the main chain.
        LevelStrategySet set = LevelStrategySet.Define(flow, () => { });
        Assert.False(set.IsEventSet);
        Assert.IsType<DefaultRetryFlow>(set.Retry);
        Assert.IsType<DefaultEndGameWin>(LevelStrategySet.DefineEndGameWin());
        set.GoToMap.GoToMap();
        Assert.Equal(new[] { "load:MapScene" }, flow.calls);
    }

    [Fact]
    public void ShuffleGameOverMarksTheRecordShowsTheBannerThenClosesAsLost()
    {
        bool retried = false;
        // The second argument of Define is the action that closes the level as lost; it has to run
        // once the banner is done.
        LevelStrategySet.Define(flow, () => retried = true).Shuffle.TriggerShuffleFlow();
        Assert.True(Match3Statistics.Instance.GameLevelFinishedEvent.autoReshuffleEndGame);
        Assert.Equal(new[] { "banner:SHUFFLED_ENOUGH" }, flow.calls);
        Assert.True(retried);
    }

    [Fact]
    public void TutorialTableTakesEveryTypeAndOpensOnlyTheLowestTypeOfTheStage()
    {
        // The table names only some of the types. bubble and popsicle share stage 5 on purpose, to
        // make two types compete.
        Remote.values["Match3TutorialRemoteConfig"] =
            "{\"match3Basic\":1,\"specialPiecesLine\":2,\"bubble\":5,\"jam\":9,\"popsicle\":5,\"rope\":40,\"isSpotlightEnabled\":\"true\"}";
        var tutorial = new DefaultMatch3TutorialFlow(flow);
        tutorial.InitTutorial();

        // The table still gets an entry for each of the 19 types, and bubble2 and jam2 take the
        // stage of bubble and jam.
        Assert.Equal(19, tutorial.TutorialStages.Count);
        Assert.Equal(5, tutorial.TutorialStages[Match3TutorialPopup.TutorialType.bubble2]);
        Assert.Equal(9, tutorial.TutorialStages[Match3TutorialPopup.TutorialType.jam2]);

        Stage(5);
        tutorial.CheckForTutorial();
        Stage(9);
        tutorial.CheckForTutorial();
        // No type in the table has stage 3, so this check must add no call.
        Stage(3);
        tutorial.CheckForTutorial();

        // popsicle (4) comes before bubble (7) at stage 5; jam2 never opens by itself.
        Assert.Equal(new[] { "tutorial:popsicle", "tutorial:jam" }, flow.calls);
    }
}
