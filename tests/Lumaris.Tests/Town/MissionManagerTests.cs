/*
 * Checks how the story advances: finished steps, missions and narratives free what waits for them,
 * the last mission of a day moves the player on, and saved progress is restored at the next start.
 * A test builds chapters in memory, calls SetUp to ready Manager over them, then drives it with
 * PlayStep followed by MissionComplete or NarrativeComplete. Progress is kept in PlayerStatus and
 * Prefs, outside the manager, so a second SetUp within a test acts as a restart by the same
 * player. Values to be restored must therefore be written before SetUp.
 */
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.Town;
using Xunit;
using static Lumaris.Tests.Town.Story;

namespace Lumaris.Tests.Town;

public class MissionManagerTests : StoryTestBase
{
    [Fact]
    public void ADayWithoutNarrativesOpensWithItsFirstMissionAndFinishingItFreesTheNext()
    {
        // Mission(2, 1) is mission 2 waiting for mission 1. The extra day keeps this one from
        // being the chapter's last.
        SetUp(new InMemoryStoryPackage("ch00", Day(new[] { Mission(1), Mission(2, 1) }), CardDay(9)));

        Assert.Equal(new[] { 1 }, Manager.ActiveMissions.Select(s => s.id));
        Assert.True(Manager.WarningSignActive);
        // A mission with no step played yet is saved with -1 in place of its done/total pair.
        Assert.Equal("1=-1", PlayerStatus.GetActiveMissions());

        PlayStep(1);
        MissionStatus[] freed = Manager.MissionComplete(Active(1));
        Assert.Equal(new[] { 2 }, freed.Select(s => s.id));
        // A freed mission moves from the available list to the active one and is never in both;
        // one of two missions done gives 50 percent.
        Assert.DoesNotContain(Manager.AvailableMissions, m => m.id == 2);
        Assert.Equal(50f, Manager.GetDayProgress());
        Assert.Equal("1", PlayerStatus.GetCompletedMissions());
        Assert.Equal(1, PlayerStatus.GetTotalCompletedMissions());
    }

    [Fact]
    public void AStartNarrativePlaysFirstAndFreesTheMissionsWaitingForIt()
    {
        // Requirements name missions and narratives alike by id: mission 11 waits for narrative 1,
        // and mission 12 for mission 11.
        SetUp(new InMemoryStoryPackage("ch00", Day(new[] { Mission(11, 1), Mission(12, 11) }, new[] { Narrative(1) })));
        Assert.Empty(Manager.ActiveMissions);
        Assert.True(Manager.HasNarrativeToPlay());

        Manager.TryPlayIntro();

        Assert.Equal(new[] { 11 }, Manager.ActiveMissions.Select(s => s.id));
        Assert.Equal("1", PlayerStatus.GetCompletedNarratives());
        Assert.False(Manager.HasNarrativeToPlay());

        // A reload of the same day restores it from the saved progress.
        SetUp(new InMemoryStoryPackage("ch00", Day(new[] { Mission(11, 1), Mission(12, 11) }, new[] { Narrative(1) })));
        Assert.Equal(new[] { 11 }, Manager.ActiveMissions.Select(s => s.id));
        Assert.Empty(Manager.AvailableNarratives);
        // Only mission 12 is left here, still waiting for 11. Narrative 1 was saved as completed,
        // so it is neither offered again nor holding back mission 11.
        Assert.Equal(new[] { 11 }, Manager.AvailableMissions.Single().requirements);
    }

    [Fact]
    public void TheLastStepOfAMissionFreesTheNarrativeThatWaitsOnlyForIt()
    {
        SetUp(new InMemoryStoryPackage("ch00", Day(new[] { Mission(11, Array.Empty<int>(), Chart("a"), Chart("b")), Mission(12, 2) }, new[] { Narrative(2, 11) })));

        // Only the last step can free a narrative, so the first of the two returns null.
        Assert.Null(PlayStep(11));
        NarrativeConfig copy = PlayStep(11);
        Assert.Equal(2, copy.id);
        // The returned narrative is a copy that still lists what it waited for, while the
        // manager's own object has had that requirement removed. NarrativeComplete below is given
        // the live one.
        Assert.Equal(new[] { 11 }, copy.requirements);
        NarrativeConfig live = Manager.GetNarrativeUnlockById(11);
        Assert.Empty(live.requirements);
        Assert.NotSame(copy, live);

        // Finishing mission 11 frees no mission, because 12 waits for narrative 2 and not for 11
        // itself.
        Assert.Empty(Manager.MissionComplete(Active(11)));
        Assert.Equal(new[] { 12 }, Manager.NarrativeComplete(live).Select(s => s.id));
    }

    [Fact]
    public void AStepIsRecordedOnceAndAMissionCompletedOnce()
    {
        SetUp(new InMemoryStoryPackage("ch00", Day(new[] { Mission(11, Array.Empty<int>(), Chart("a"), Chart("b")), Mission(12, 11) }, new[] { Narrative(2, 11) }), CardDay(9)));
        int steps = 0;
        Manager.OnStepCompleted += () => steps++;

        PlayStep(11);
        MissionStatus again = Active(11);
        // The same status is handed in again without a further step played: it returns null,
        // raises no event and leaves the saved count at 1/2.
        Assert.Null(Manager.StepComplete(again));
        Assert.Equal(1, steps);
        Assert.Equal("11=1/2", PlayerStatus.GetActiveMissions());

        NarrativeConfig freed = PlayStep(11);
        MissionStatus done = Active(11);
        Assert.NotNull(freed);
        // The guard covers the last step too, so the freed narrative is not handed out twice.
        Assert.Null(Manager.StepComplete(done));
        Manager.MissionComplete(done);
        // A repeated completion returns an empty array and leaves the total at 1 and the day at 0.
        Assert.Empty(Manager.MissionComplete(done));
        Assert.Equal(1, PlayerStatus.GetTotalCompletedMissions());
        Assert.Equal(0, PlayerStatus.GetCurrentDay());
        Assert.Equal(2, steps);
    }

    [Theory]
    [InlineData(1, 1, false)] // two days of one mission each
    [InlineData(2, 2, false)] // two days of two missions each: the day's mission count, not the next day's, decides
    [InlineData(1, 1, true)]
    public void FinishingADayMovesToTheNextDayAndTheLastDayToTheNextChapter(int firstDayMissions, int secondDayMissions, bool nextChapterLoaded)
    {
        // Builds a chain in which each mission waits for the one before: Make(20, 2) gives 20 with
        // no requirement and 21 waiting for 20.
        DayConfig Make(int baseId, int count) => Day(Enumerable.Range(0, count).Select(i => i == 0 ? Mission(baseId) : Mission(baseId + i, baseId + i - 1)));
        var chapter = new InMemoryStoryPackage("ch00", Make(10, firstDayMissions), Make(20, secondDayMissions));
        IStoryPackage[] packages = nextChapterLoaded ? new IStoryPackage[] { chapter, new InMemoryStoryPackage("ch01", Day(new[] { Mission(31, 1) }, new[] { Narrative(1) })) } : new[] { chapter };
        SetUp(packages);
        int days = 0, chapters = 0;
        Manager.OnCompleteDay += () => days++;
        Manager.OnCompleteChapter += () => chapters++;

        void FinishDay()
        {
            int day = PlayerStatus.GetCurrentDay(), chapterIndex = PlayerStatus.GetCurrentChapter();
            // Completing the last mission fills ActiveMissions with the next day's missions at
            // once. Without the day and chapter checks the loop would play straight on into that
            // day.
            while (Manager.ActiveMissions.Count > 0 && PlayerStatus.GetCurrentDay() == day && PlayerStatus.GetCurrentChapter() == chapterIndex)
            {
                int id = Manager.ActiveMissions[0].id;
                PlayStep(id);
                Manager.MissionComplete(Active(id));
            }
        }

        FinishDay();
        Assert.Equal((0, 1, 1, 0), (PlayerStatus.GetCurrentChapter(), PlayerStatus.GetCurrentDay(), days, chapters));
        Assert.Equal(new[] { 20 }, Manager.ActiveMissions.Select(s => s.id));
        // Both completed lists are emptied when the day changes, as they hold the progress of the
        // current day only.
        Assert.Equal(("", ""), (PlayerStatus.GetCompletedMissions(), PlayerStatus.GetCompletedNarratives()));
        Assert.True(Manager.IsLastDayOfChapter());
        Assert.Equal(nextChapterLoaded, Manager.IsNextChapterDownloaded());

        FinishDay();
        Assert.Equal(1, chapters);
        if (nextChapterLoaded)
        {
            // The chapter goes up by one and the day returns to zero.
            Assert.Equal((1, 0), (PlayerStatus.GetCurrentChapter(), PlayerStatus.GetCurrentDay()));
            Assert.Empty(Manager.ActiveMissions); // its start narrative plays first
            Assert.True(Manager.HasNarrativeToPlay());
            return;
        }

        // The end of the content: the day stays past the chapter's end, the lists are empty, nothing loops.
        Assert.Equal((0, 2), (PlayerStatus.GetCurrentChapter(), PlayerStatus.GetCurrentDay()));
        // Day 2 is one past the last index, 1, and that position counts as a finished story.
        Assert.True(MissionManager.GetPlayerFinishedStory());
        Assert.Empty(Manager.ActiveMissions);
        Assert.Empty(Manager.AvailableMissions);
        Manager.TryPlayIntro();
        // A day with no missions reports zero progress, and the intro call above has to cope with
        // empty lists as well.
        Assert.Equal(0f, Manager.GetDayProgress());

        // Once the next chapter arrives, the next start moves to its first day.
        SetUp(chapter, new InMemoryStoryPackage("ch01", Day(new[] { Mission(31) })));
        Assert.Equal((1, 0), (PlayerStatus.GetCurrentChapter(), PlayerStatus.GetCurrentDay()));
        Assert.Equal(new[] { 31 }, Manager.ActiveMissions.Select(s => s.id));
    }

    [Fact]
    public void TheNextChapterCountsAsLoadedWhateverTheNumberOfChaptersAfterIt()
    {
        SetUp(new InMemoryStoryPackage("ch00", Day(new[] { Mission(1) })), new InMemoryStoryPackage("ch01", Day(new[] { Mission(2) })), new InMemoryStoryPackage("ch02", Day(new[] { Mission(3) })));
        Assert.True(Manager.IsNextChapterDownloaded());
        // The argument is the chapter to look beyond: after 1 comes 2, which is loaded, while
        // nothing follows 2.
        Assert.True(Manager.IsNextChapterAvaliable(1));
        Assert.False(Manager.IsNextChapterAvaliable(2));
    }

    [Fact]
    public void SavedProgressIsRestoredAndBadEntriesAreSkipped()
    {
        // Mission 99 is not in the day, the second entry for 7 loses to the first, and "12=1"
        // lacks its total. Of the completed ids only 5 remains, since "x" is no number and 404 is
        // unknown.
        PlayerStatus.SetActiveMissions("7=2/2,99=1/3,7=0/2,12=1");
        PlayerStatus.SetCompletedMissions("5,x,404");
        SetUp(new InMemoryStoryPackage("ch00", Day(new[] { Mission(5), Mission(7, 5), Mission(8, 7) }), CardDay(9)));

        Assert.Equal(new[] { (7, 2, 2) }, Manager.ActiveMissions.Select(s => (s.id, s.completedSteps, s.totalSteps)));
        // The saved text holds only ids and counts, so the manager has to attach the configuration
        // itself.
        Assert.NotNull(Active(7).missionConfig);
        Assert.True(Manager.WarningSignActive);
        Assert.Equal(new[] { 5 }, Manager.CompletedMissions);
        Assert.Equal(new[] { 8 }, Manager.AvailableMissions.Select(m => m.id));
        Assert.True(Logged("skipped the saved mission 99"));
        Assert.True(Logged(string.Format(MissionPersistence.NOT_FORMATTED, "12=1")));
        Assert.True(Logged("skipped the unreadable entry 'x'"));
    }

    [Fact]
    public void AtTheChapterEndTheCardStepWaitsForTheNextChapterWithoutLosingPaidSteps()
    {
        NarrativeTemplate card = Chart("card", new NewDayCommand { chapter = 2, day = 1 });
        // Two of three steps are done, so the step still to play is the card that starts a new
        // day.
        PlayerStatus.SetActiveMissions("7=2/3");
        SetUp(new InMemoryStoryPackage("ch00", Day(new[] { Mission(7, Array.Empty<int>(), Chart("a"), Chart("b"), card) })));

        Assert.True(Manager.IsLastDayOfChapter());
        Assert.Equal(2, Active(7).completedSteps);
        // The mission waits with its two steps intact instead of playing a card that leads to a
        // chapter not loaded.
        Assert.True(Manager.NeedsNextChapter(Active(7)));
        Assert.True(MissionManager.IsNewDay(card));
        Assert.False(MissionManager.IsNewDay(Chart("plain")));

        SetUp(new InMemoryStoryPackage("ch00", Day(new[] { Mission(7, Array.Empty<int>(), Chart("a"), Chart("b"), card) })), new InMemoryStoryPackage("ch01", Day(new[] { Mission(1) })));
        Assert.False(Manager.NeedsNextChapter(Active(7)));
    }

    [Fact]
    public void TheTutorialSendsANewPlayerToTheFirstLevelAndFinishesAfterTheFirstWin()
    {
        // The shipped tutorial flowchart: its own variable records how far it got.
        var ch00 = StoryContentServer.OpenShipped("ch00");
        int levels = 0, hud = 0;
        // These hooks are static and keep counting across the SetUp calls below.
        MissionManager.StartFirstLevel = () => levels++;
        MissionManager.UnlockHUD = () => hud++;
        int finished = 0;

        SetUp(ch00);
        Manager.OnFinishTutorialDialogue += () => finished++;
        Manager.TryPlayIntro();
        Assert.Equal((1, 0, 1), (levels, hud, Prefs.GetInt("_HasPlayedMatch3")));
        Assert.Empty(Manager.ActiveMissions);

        // Lost the first level: lives and stage reset, the tutorial plays again and starts the level again.
        PlayerStatus.wonMatch3Stage = false;
        SetUp(ch00);
        Manager.TryPlayIntro();
        Assert.Equal((2, 0, 1), (levels, hud, Prefs.GetInt("_HasPlayedMatch3")));

        PlayerStatus.wonMatch3Stage = true;
        SetUp(ch00);
        // Subscribed again after the restart; the final count of 1 shows that the earlier handler
        // is no longer attached.
        Manager.OnFinishTutorialDialogue += () => finished++;
        Manager.TryPlayIntro();
        Assert.Equal((2, 1, 2, 1), (levels, hud, Prefs.GetInt("_HasPlayedMatch3"), finished));
        // The win is used up by finishing the tutorial, so it cannot count a second time.
        Assert.False(PlayerStatus.wonMatch3Stage);
        Assert.True(Manager.WarningSignActive);
        Assert.Equal(new[] { 101 }, Manager.ActiveMissions.Select(s => s.id));
        // The introduction plays once, on the fresh start, before the tutorial.
        Assert.Equal(new[] { "Intro", "ch00_d0_tutorial", "ch00_d0_tutorial", "ch00_d0_tutorial" }, DialogManager.Instance.Played);
    }

    [Fact]
    public void SkippingTheIntroIsRememberedOnlyWhenRemoteConfigurationAsks()
    {
        SetUp(new InMemoryStoryPackage("ch00", Day(new[] { Mission(1) })));
        Manager.PlayInitialNarrative(null);
        // Without the remote setting nothing is stored, so the key is absent rather than zero.
        Assert.False(Prefs.HasKey(MissionManager.INTRO_WATCHED));

        // The setting arrives as the text "TRUE", not as a JSON boolean.
        Remote.Remote["NarrativesRemoteConfig"] = "{\"SkipIntro\":\"TRUE\"}";
        Manager.PlayInitialNarrative(null);
        Assert.Equal(1, Prefs.GetInt(MissionManager.INTRO_WATCHED));
    }
}
