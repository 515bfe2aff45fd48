/*
 * Checks the rules under the special events: when one is available, which loaded one is active or
 * current, how the stored progress changes and what is granted. Packages holding only a record
 * serve where dates and priority decide, and the shipped packages serve where stages, rewards or
 * texts matter. The usual path is to load an event into Registry, call StartEvent, which writes a
 * fresh record, then EnterEvent, which makes the player's stage the event's own, and then WinLevel
 * or LoseLevel. Availability is worked out against Clock at the moment of asking, so a test sets
 * Clock before it asks.
 */
using System.Text;
using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Engine.Packages;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.LiveOps;

/// <summary>Event records, availability, the registry, the progress record and the stage advance.</summary>
public class SpecialEventTests : SpecialEventTestBase
{
    /// <summary>
    /// Exactly seven days long, with the day written before the month: 01/06 to 08/06 runs from the
    /// first to the eighth of June.
    /// </summary>
    private static ParallelProgressionEvent Week(int minLevel = 1) => new()
    {
        id = "week", priority = 1, startDateUTC = "01/06/2024 10:00", endDateUTC = "08/06/2024 10:00", minLevelToUnlock = minLevel,
    };

    /// <summary>
    /// The rows stand on each bound and one second to either side of it where it matters: the exact
    /// start and the exact end are both outside.
    /// </summary>
    [Theory]
    [InlineData("2024-06-01T09:59:59", false)]
    [InlineData("2024-06-01T10:00:00", false)]
    [InlineData("2024-06-01T10:00:01", true)]
    [InlineData("2024-06-08T09:59:59", true)]
    [InlineData("2024-06-08T10:00:00", false)]
    public void TheDatesAreUtcAndBothBoundsExclusive(string instant, bool available)
    {
        // The parsed value carries no time zone. SpecifyKind marks it as UTC without shifting the
        // hours, which a conversion could do.
        Clock = DateTime.SpecifyKind(DateTime.Parse(instant, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        Assert.Equal(available, Week().IsEventAvailable());
        // The time left is simply the end minus the clock. It is also given before the start,
        // where it is seven days and one second in the first row, and it is zero at the end
        // itself.
        Assert.Equal(new DateTime(2024, 6, 8, 10, 0, 0, DateTimeKind.Utc) - Clock, Week().GetRemainingTime());
    }

    /// <summary>
    /// The format is matched strictly: other separators, added seconds, a leading space and single
    /// digits are all refused. An unreadable date becomes DateTime.MinValue, which as a start lies
    /// before the clock and as an end has already passed.
    /// </summary>
    [Theory]
    [InlineData("01-06-2024 10:00", true)]
    [InlineData("01/06/2024 10:00:00", true)]
    [InlineData(" 01/06/2024 10:00", true)]
    [InlineData("1/6/2024 10:00", true)]
    [InlineData("01-06-2024 10:00", false)]
    [InlineData("garbage", false)]
    public void AnUnreadableStartCountsAsBegunAnUnreadableEndAsOverAndEachIsLoggedEachTime(string text, bool asStart)
    {
        // Inside the week, so the unreadable field alone decides the answer.
        Clock = new DateTime(2024, 6, 3, 0, 0, 0, DateTimeKind.Utc);
        ParallelProgressionEvent config = Week();
        if (asStart) config.startDateUTC = text;
        else config.endDateUTC = text;
        // Clears earlier lines so the count below covers only the two questions that follow.
        LogManagement.ResetLogs();
        Assert.Equal(asStart, config.IsEventAvailable());
        // Asked a second time on purpose: the text is parsed and logged at each question, which
        // gives the two lines counted next.
        Assert.Equal(asStart, config.IsEventAvailable());
        // Counted before ParseDate is called below, because that call reads the same bad text once
        // more.
        Assert.Equal(2, QZDebug.GetLogHistory(1000).Count(l => l.Contains("[SpecialEventConfigBase] Cant parse date string: " + text, StringComparison.Ordinal)));
        Assert.Equal(DateTime.MinValue, SpecialEventConfigBase.ParseDate(text, SpecialEventConfigBase.DATE_FORMAT_STRING));
    }

    [Theory]
    [InlineData("ev_coral")]
    [InlineData("ev_storm")]
    public void AShippedEventsDatesAreReadableAndItsCountdownNeverShowsMoreThanTwoWeeks(string name)
    {
        AssetPackage package = OpenShipped(name);
        ParallelProgressionEvent config = package.Load<ParallelProgressionEvent>(ParallelProgressionDLC.EVENT_CONFIG);
        LogManagement.ResetLogs();
        Assert.True(SpecialEventConfigBase.TryParseDate(config.startDateUTC, SpecialEventConfigBase.DATE_FORMAT_STRING, out DateTime start), config.startDateUTC);
        Assert.True(SpecialEventConfigBase.TryParseDate(config.endDateUTC, SpecialEventConfigBase.DATE_FORMAT_STRING, out DateTime end), config.endDateUTC);
        // Bounds the whole length of the event, and with it the largest countdown a player can
        // see.
        Assert.InRange(end - start, TimeSpan.FromDays(1), TimeSpan.FromDays(14));
        // The start itself is still outside the event, so the check goes one second past it.
        Clock = start.AddSeconds(1);
        Assert.True(config.IsEventAvailable());
        Assert.InRange(config.GetRemainingTime(), TimeSpan.Zero, TimeSpan.FromDays(14));
    }

    [Fact]
    public void TheMainChainStageUnlocksTheEventWhateverChainThePlayerIsIn()
    {
        ParallelProgressionEvent ThisWeek(int minLevel) => new() { id = "week", priority = 1, startDateUTC = "28/12/2026 00:00", endDateUTC = "04/01/2027 00:00", minLevelToUnlock = minLevel };
        // Writes the main chain's stage straight under its key. With stage 4, a minimum of 5
        // refuses and a minimum of 4 accepts, so the minimum itself is enough.
        Prefs.SetInt(PlayerStatus.STAGE_INDEX_KEY, 4);
        Assert.False(ThisWeek(minLevel: 5).IsEventAvailable());
        Assert.True(ThisWeek(minLevel: 4).IsEventAvailable());
        StartAndEnter("ev_coral");
        // The player's current stage now reads 9, the event's own, while the main chain is still
        // on 4. A check against the current stage would wrongly accept the minimum of 5 below.
        ParallelProgressionPersistence.UpdateCurrentStage(9);
        Assert.Equal(9, PlayerStatus.GetCurrentStageIndex());
        Assert.False(ThisWeek(minLevel: 5).IsEventAvailable());
    }

    [Theory]
    [InlineData(new[] { 3, 5 }, "p5")]
    [InlineData(new[] { 5, 3 }, "p5")]
    [InlineData(new[] { 4, 4 }, "first")]
    public void TheHighestPriorityIsActiveAndTheFirstLoadedAmongEquals(int[] priorities, string expected)
    {
        // Ids are normally made from the priority, such as p3 and p5. With equal priorities both
        // would be p4, so these are named by load order instead.
        string[] ids = priorities[0] == priorities[1] ? new[] { "first", "second" } : priorities.Select(p => "p" + p).ToArray();
        for (int i = 0; i < 2; i++) Registry.LoadDLCEvent(RecordOnly(ids[i], priorities[i]));
        Assert.Equal(expected, Registry.GetActiveEvent<ParallelProgressionEvent>().id);
        Assert.True(Registry.IsEventActive<ParallelProgressionEvent>(expected));
        Assert.True(Registry.IsEventActive<ParallelProgressionEvent>(""));
        // The other event is within its dates as well; it is not active only because it lost the
        // choice.
        Assert.False(Registry.IsEventActive<ParallelProgressionEvent>(ids.First(i => i != expected)));
    }

    [Fact]
    public void AChainWithAStageThatIsNotAStageIsRefusedWholeAndTheEventStillRegisters()
    {
        string record = JsonSerializer.Serialize(new { id = "ev_bad", priority = 1, startDateUTC = "01/01/2024 00:00", endDateUTC = "31/12/2035 23:00", minLevelToUnlock = 1 });
        // The second stage's cell says "isBubbleVanish": 7, which no stage reads.
        string chain = "{\"stages\":[{\"name\":\"ev_bad_01\",\"stage\":{\"numberOfMoves\":20}},"
            + "{\"name\":\"ev_bad_02\",\"stage\":{\"numberOfMoves\":20,\"gridTiles\":[{\"x\":0,\"y\":0,\"isBubbleVanish\":7}]}}]}";
        // The package holds a good record next to the bad chain, so the test can tell a refused
        // chain from a refused event.
        BuiltPackage built = PackageBuilder.FromFiles("ev_bad", new Dictionary<string, byte[]>
        {
            ["EventConfig.asset.json"] = Encoding.UTF8.GetBytes(record),
            ["ParallelProgressionConfig1.asset.json"] = Encoding.UTF8.GetBytes(chain),
        });

        Registry.LoadDLCEvent(AssetPackage.Open(built.Bytes, built.Crc, "ev_bad", out _));

        ParallelProgressionEventManager manager = Registry.GetEventManager("ev_bad");
        Assert.NotNull(manager);
        // The first stage alone would be readable, but no shortened chain is kept: a single bad
        // stage costs the whole chain.
        Assert.Null(manager.dlc.GetEventProgressionConfig());
        // The log names the stage at fault, which is what someone building a package needs to find
        // it.
        Assert.True(Logged("is not a stage chain: StageConfig: stage 'ev_bad_02' is not valid stage JSON"));
    }

    [Fact]
    public void TheShippedEventsAreCompleteAndTheCoralOneIsActive()
    {
        ParallelProgressionEventManager storm = LoadShipped("ev_storm");
        ParallelProgressionEventManager coral = LoadShipped("ev_coral");
        // Both shipped events go through the same checks, so one that lacks a part fails here and
        // not in the middle of play.
        foreach (ParallelProgressionEventManager m in new[] { storm, coral })
        {
            Assert.Empty(m.dlc.MissingAssets());
            EventProgressionConfig chain = m.dlc.GetEventProgressionConfig();
            Assert.Equal(10, chain.Count);
            // Tuned like the main chain: the tenth stage is its hard one.
            Assert.Equal(new[] { 9 }, Enumerable.Range(0, chain.Count).Where(i => chain.GetStageAtIndex(i).IsHardLevel()));
            // Stage names are the event's id and a two-digit number, such as ev_coral_01 to
            // ev_coral_10, in playing order.
            Assert.Equal(Enumerable.Range(1, 10).Select(i => m.eventConfig.id + "_" + i.ToString("00")), chain.stages.Select(st => st.name));
            // Empty entries are left out of the count, so two usable HUD configs are needed
            // whatever the length of the list.
            Assert.Equal(2, m.dlc.GetHUDConfigs().Count(c => c != null));
            Assert.All(new[] { m.dlc.GetRewardPopupConfig(), m.dlc.GetInfoPopupConfig(), m.dlc.GetEndOfEventPopupConfig(), m.dlc.GetEventStartPopupConfig() }, Assert.NotNull);
            Assert.NotNull(m.dlc.GetSkinConfig());
            Assert.NotEmpty(m.dlc.GetAudioConfig().audioEntries);
            Assert.All(new[] { m.dlc.GetEventMapButton(), m.dlc.GetEventMapLayout(), m.dlc.GetEventMapBackground() }, Assert.NotNull);
            // The texts: the same keys, none empty, in every shipped language.
            ComponentConfig texts = m.dlc.GetWeblateComponent();
            string[] languages = LocalizationConfigLanguages();
            // Sorted on both sides: the set of languages matters, not the order of the files.
            Assert.Equal(languages.OrderBy(l => l), texts.files.Select(f => f.Name).OrderBy(l => l));
            var keySets = texts.files.Select(f => System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(f.Text)).ToList();
            // Every language is compared with the first file's keys, so a key missing from or
            // added to just one language fails.
            Assert.All(keySets, k => Assert.Equal(keySets[0].Keys.OrderBy(x => x), k.Keys.OrderBy(x => x)));
            Assert.All(keySets.SelectMany(k => k.Values), v => Assert.False(string.IsNullOrWhiteSpace(v)));
        }

        Assert.True(storm.eventConfig.IsEventAvailable() && coral.eventConfig.IsEventAvailable());
        // Both events are available at this moment, so the choice between them is a real one.
        Assert.Equal("ev_coral", Registry.GetActiveEvent<ParallelProgressionEvent>().id);
        Assert.Same(coral, Registry.CurrentParallelEventManager);
    }

    /// <summary>
    /// Takes the codes from the game's own language list, so a language added there makes the test
    /// above ask for its event texts too. ToArray reads the codes out before the JSON document is
    /// disposed on return.
    /// </summary>
    private static string[] LocalizationConfigLanguages()
    {
        string text = Assets.LoadText("Localization/Languages");
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        return doc.RootElement.EnumerateArray().Select(e => e.GetProperty("code").GetString()).ToArray();
    }

    [Fact]
    public void ForcedEventsCountEvenOutsideTheirDatesAndAnEndedCurrentResolvesAgain()
    {
        // Already over long before the clock's date, so it is loaded but neither active nor
        // current.
        Registry.LoadDLCEvent(RecordOnly("past", 2, "01/01/2020 00:00", "02/01/2020 00:00"));
        Assert.Null(Registry.GetActiveEvent<ParallelProgressionEvent>());
        Assert.Null(Registry.CurrentParallelEventManager);
        Registry.dummyForceEvents = true;
        Assert.Equal("past", Registry.GetActiveEvent<ParallelProgressionEvent>().id);
        // Switched off again so that dates count for the rest of the test.
        Registry.dummyForceEvents = false;

        ParallelProgressionEventManager coral = LoadShipped("ev_coral");
        coral.StartEvent();
        Assert.Same(coral, Registry.CurrentParallelEventManager);
        Clock = new DateTime(2036, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // A started event stays current after its end date: its id is kept.
        Assert.Same(coral, Registry.CurrentParallelEventManager);
        // Ending clears the current id and the started flag, but the event's own record stays and
        // says that it is over.
        coral.EndEvent();
        // Resolving again finds nothing: the coral event is over and the other one is outside its
        // dates.
        Assert.Null(Registry.CurrentParallelEventManager);
        Assert.Equal("", ParallelProgressionPersistence.GetCurrentEventId());
        Assert.False(ParallelProgressionPersistence.GetEventStarted());
        Assert.True(ParallelProgressionPersistence.GetIsEventOver("ev_coral"));
    }

    [Fact]
    public void TheRecordIsOneJsonObjectUnderItsKeyWithFreshValuesAndSurvivesARestart()
    {
        ParallelProgressionEventManager coral = LoadShipped("ev_coral");
        coral.StartEvent();
        // The key is the event's id followed directly by the name of the record type.
        QZUserPrefs row = QZPlayerPrefs.GetAllUserPrefs().Single(r => r.id == "ev_coralParallelProgressionEventData");
        // Compared as exact text, so the field names, their order and the fresh values are all
        // fixed. Renaming a field would cut players off from the progress they have stored.
        Assert.Equal("{\"ID\":\"ev_coral\",\"TotalStages\":10,\"CurrentStage\":1,\"FurthestStage\":1,\"ShouldReset\":false,\"PlayerAccessed\":false," +
            "\"PlayerWon\":false,\"RepeatedTimes\":0,\"IsEventOver\":false,\"WonLastStage\":false}", row.data);
        Assert.Equal("ev_coral", ParallelProgressionPersistence.GetCurrentEventId());
        Assert.True(coral.IsTimerRunning);

        ParallelProgressionPersistence.SetPlayerAccessedEvent();
        ParallelProgressionPersistence.SetFurthestStage(6);
        ParallelProgressionPersistence.SetWonLastStage(true);
        // A new process reads the record from the store (its cache is empty then).
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        ParallelProgressionEventData back = QZPlayerPrefs.Get<ParallelProgressionEventData>("ev_coralParallelProgressionEventData", null);
        // The three fields set above come back changed and the rest keep their fresh values.
        // CurrentStage is still 1, so setting the furthest stage does not move the player.
        Assert.Equal((10, 1, 6, true, true, 0, false, false), (back.TotalStages, back.CurrentStage, back.FurthestStage, back.PlayerAccessed, back.WonLastStage, back.RepeatedTimes, back.PlayerWon, back.IsEventOver));
        // A setter for an event without a record writes nothing.
        ParallelProgressionPersistence.SetPlayerWon(true, "nobody");
        Assert.Null(ParallelProgressionPersistence.GetParallelProgressionData("nobody"));
    }

    [Fact]
    public void WinningTheLastOfTenStagesWinsTheEventAndGrantsTheRewardsOnce()
    {
        StartAndEnter("ev_coral");
        // The starting amounts are noted because only the differences are checked.
        int coins = PlayerStatus.GetCurrentSC();
        int moves = PlayerStatus.GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.MORE_MOVES);
        int popsicles = PlayerStatus.GetInGameBoosterAmount(BoosterInfo.InGameBoosters.POPSICLE);
        // Nine wins lead from stage 1 to stage 10. The tenth is reached but not yet beaten, so
        // there is no event win and no reward.
        for (int stage = 1; stage <= 9; stage++) WinLevel();
        Assert.Equal(10, PlayerStatus.GetCurrentStageIndex());
        Assert.False(ParallelProgressionPersistence.GetPlayerWon());
        Assert.Equal(coins, PlayerStatus.GetCurrentSC());

        WinLevel();
        ParallelProgressionEventData record = ParallelProgressionPersistence.GetCurrentParallelProgressionData();
        // The tenth win sets PlayerWon and leaves the stage at 10, as the stage does not go past
        // the last one.
        Assert.Equal((true, 10, 10), (record.PlayerWon, record.CurrentStage, record.FurthestStage));
        Assert.Equal(coins + 250, PlayerStatus.GetCurrentSC());
        Assert.Equal(moves + 2, PlayerStatus.GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.MORE_MOVES));
        Assert.Equal(popsicles + 1, PlayerStatus.GetInGameBoosterAmount(BoosterInfo.InGameBoosters.POPSICLE));
        // Single throws unless there is exactly one such event, so a second grant would already
        // fail here.
        var reward = Backend.Events.Single(e => e.name == "event_reward_collected");
        // The keys are grouped by field and then numbered, all types first, then amounts, then
        // unlock flags, and their order is checked as well.
        Assert.Equal(new[] { "event_id", "reward_type_0", "reward_type_1", "reward_type_2", "reward_amount_0", "reward_amount_1", "reward_amount_2", "reward_unlocked_0", "reward_unlocked_1", "reward_unlocked_2" },
            reward.parameters.Select(p => p.parameterKey));

        // Playing the last stage again (the player stays on it) grants nothing more.
        WinLevel();
        Assert.Equal(coins + 250, PlayerStatus.GetCurrentSC());
        Assert.Single(Backend.Events, e => e.name == "event_reward_collected");
    }

    [Fact]
    public void LosingStageFiveAfterFourWinsSendsThePlayerBackToStageOne()
    {
        StartAndEnter("ev_coral");
        for (int i = 0; i < 4; i++) WinLevel();
        Assert.Equal(5, PlayerStatus.GetCurrentStageIndex());
        // True before the loss, so finding it false afterwards shows that the loss cleared it.
        Assert.True(ParallelProgressionPersistence.GetWonLastStage());
        LoseLevel();
        ParallelProgressionEventData record = ParallelProgressionPersistence.GetCurrentParallelProgressionData();
        // The player is back on stage 1, the furthest stage stays at 5, and both the last win and
        // the pending reset are cleared.
        Assert.Equal((1, 5, false, false), (record.CurrentStage, record.FurthestStage, record.WonLastStage, record.ShouldReset));
        Assert.Equal(1, PlayerStatus.GetCurrentStageIndex());
        // The main chain's stage is untouched by the event's.
        Assert.Equal(1, PlayerStatus.GetDefaultContextStageIndex());
    }

    [Fact]
    public void ALevelAbandonedByClosingTheAppIsLostWhenTheEventIsEnteredAgain()
    {
        ParallelProgressionEventManager coral = StartAndEnter("ev_coral");
        WinLevel();
        WinLevel();
        // Registers the reset as the start of a level does and never takes it back, which is the
        // state an app closed during a level leaves behind.
        Lumaris.Match3View.LiveOpsServices.SpecialEvent.RegisterParallelProgressionReset("ev_coral");
        GameContextController.instance.SetCurrentContext(GameContext.DEFAULT, true);
        // Registering alone moves nothing: the stage is still 3 after two wins.
        Assert.Equal(3, ParallelProgressionPersistence.GetCurrentStage());
        // Entering finds the pending reset and carries it out, which counts the abandoned level as
        // lost.
        coral.EnterEvent();
        Assert.Equal(1, PlayerStatus.GetCurrentStageIndex());
        // The furthest stage survives the reset, as it does after an ordinary loss.
        Assert.Equal(3, ParallelProgressionPersistence.GetFurthestStage("ev_coral"));
    }

    [Fact]
    public void TheTimeoutFiresOnceAtTheEndDateAndLeavesTheRecordAlone()
    {
        ParallelProgressionEventManager coral = LoadShipped("ev_coral");
        coral.StartEvent();
        int timeouts = 0;
        coral.OnEventTimeout += () => timeouts++;
        // Lets the timer run for a while inside the event's dates, to show that running alone does
        // not raise the timeout.
        Settle(1.5f);
        Assert.Equal(0, timeouts);
        // Only the date moves; the timer notices it during the frames that follow.
        Clock = new DateTime(2027, 1, 11, 0, 0, 0, DateTimeKind.Utc);
        Settle(1.2f);
        Assert.Equal(1, timeouts);
        Assert.False(coral.IsTimerRunning);
        // The date is still past the end, so a timer that had not stopped could raise the timeout
        // again here.
        Settle(2f);
        Assert.Equal(1, timeouts);
        // A timeout only reports that time is up. The event stays current and not over until
        // EndEvent is called.
        Assert.False(ParallelProgressionPersistence.GetIsEventOver("ev_coral"));
        Assert.Equal("ev_coral", ParallelProgressionPersistence.GetCurrentEventId());
    }

    /// <summary>
    /// The granted amount is cut down to a whole number, not rounded: 250.9 grants 250 and 1.5
    /// grants 1. The text keeps the fraction, and boosters get an x in front.
    /// </summary>
    [Theory]
    [InlineData(SpecialEventReward.EventRewardType.SOFT_CURRENCY, 250.9f, "250.9", 250)]
    [InlineData(SpecialEventReward.EventRewardType.PRE_GAME_MORE_MOVES, 2f, "x2", 2)]
    [InlineData(SpecialEventReward.EventRewardType.IN_GAME_RAINBOW, 1.5f, "x1.5", 1)]
    public void ARewardGrantsItsWholeAmountAndShowsXForBoosters(SpecialEventReward.EventRewardType kind, float amount, string shown, int granted)
    {
        var reward = new SpecialEventReward { reward = kind, amount = amount };
        // Taken before the claim, so the check does not depend on what the player starts with.
        int before = Amount(kind);
        reward.ClaimReward();
        Assert.Equal(before + granted, Amount(kind));
        Assert.Equal(shown, reward.AmountText());
        // The grant must also be reported as a transaction that names the event reward as its
        // source.
        Assert.Contains(Analytics.Named("qz_virtual_transaction"), e => e.parameters.Any(p => p.parameterKey == "transaction_source" && (string)p.parameterValue == SpecialEventReward.REWARD_SOURCE));
    }

    /// <summary>
    /// Reads the balance that a reward kind adds to. Any kind without its own arm is read as the
    /// rainbow booster, so a new row above with another kind needs an arm here.
    /// </summary>
    private static int Amount(SpecialEventReward.EventRewardType kind) => kind switch
    {
        SpecialEventReward.EventRewardType.SOFT_CURRENCY => PlayerStatus.GetCurrentSC(),
        SpecialEventReward.EventRewardType.PRE_GAME_MORE_MOVES => PlayerStatus.GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.MORE_MOVES),
        _ => PlayerStatus.GetInGameBoosterAmount(BoosterInfo.InGameBoosters.RAINBOW),
    };
}
