/*
 * Checks the bookkeeping of story packages and then the shipped story itself, from loading to a
 * headless playthrough. In-memory packages and a recording source cover which chapters are
 * required, downloaded and kept sorted, while StoryContentServer supplies the shipped ch00 and
 * ch01. The validator tests open both packages, make one edit and look for the matching message
 * from StoryChecks. The playthrough joins StoryDLCManager, MissionManager and DialogManager:
 * packages are loaded first, then SetUp hands them to a new mission manager. Progress is kept in
 * static state such as PlayerStatus and QZPlayerPrefs, so it outlives a manager that SetUp
 * replaces.
 */
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Town;
using Xunit;

namespace Lumaris.Tests.Town;

public class ShippedStoryTests : StoryTestBase
{
    /// <summary>
    /// Notes the requested name before it answers with an empty package of that name, so a test can
    /// tell a real request from a result that needed no source. The task is already complete when
    /// it is returned.
    /// </summary>
    private sealed class FakeSource : IStoryPackageSource
    {
        public List<string> Asked { get; } = new();
        public Task<IStoryPackage> FetchAsync(string packageName)
        {
            Asked.Add(packageName);
            return Task.FromResult<IStoryPackage>(new InMemoryStoryPackage(packageName));
        }
    }

    /// <summary>
    /// Package names take two digits, so chapter 2 becomes "ch02" and chapter 10 "ch10". The
    /// padding makes a plain string sort agree with the chapter order.
    /// </summary>
    private static StoryDLCConfig Index(params int[] chapters) => new StoryDLCConfig
    {
        ChapterDLCs = chapters.Select(c => new ChapterDLCEntry { Chapter = c, DLCName = "ch" + c.ToString("00") }).ToList(),
    };

    [Fact]
    public void RequiredPackagesReachTheLargerOfTheSavedAndTheLastDownloadedChapter()
    {
        var manager = new StoryDLCManager(Index(1, 2, 3, 4, 5));
        PlayerStatus.SetCurrentChapter(1);
        QZPlayerPrefs.Set(StoryDLCManager.LAST_DOWNLOADED_CHAPTER, 3);
        // The saved chapter is 1 and the last downloaded one is 3; the larger, 3, sets how far the
        // required list goes.
        Assert.Equal(new[] { "ch01", "ch02", "ch03" }, manager.GetRequiredDLCs());
        // The next package counts from the current chapter, 1, and not from the last downloaded
        // one, so the answer is ch02 and not ch04.
        Assert.Equal("ch02", manager.GetNextRequiredDLC());

        // Chapter 5 is the last in the index, so a sixth has no entry and the next package is
        // null, not an exception.
        PlayerStatus.SetCurrentChapter(5);
        Assert.False(manager.IsNextChapterOnDLCList());
        Assert.Null(manager.GetNextRequiredDLC());

        // Raises the stored value from 3 to 5, the highest chapter of the index. The getter below
        // is static, so it reads the saved value and needs no manager.
        manager.SetLastDownloadedToLastAvailableDLC();
        Assert.Equal(5, StoryDLCManager.GetLastDownloadedChapter());
    }

    [Fact]
    public async Task PackagesSortByNameAsCharacterCodesAndALoadedChapterIsNeverOfferedAgain()
    {
        var manager = new StoryDLCManager(Index(1, 2));
        manager.LoadedDLCs.Add(new InMemoryStoryPackage("ch10"));
        manager.LoadedDLCs.Add(new InMemoryStoryPackage("ch00"));
        // The two packages above went straight into the list in the wrong order. Loading ch02
        // leaves the whole list sorted, and loading the same name again adds no duplicate. By
        // character code '0' comes before '1', which gives ch00, ch02, ch10.
        manager.LoadStoryDLC(new InMemoryStoryPackage("ch02"));
        manager.LoadStoryDLC(new InMemoryStoryPackage("ch02"));
        Assert.Equal(new[] { "ch00", "ch02", "ch10" }, manager.LoadedDLCs.Select(p => p.GetPackageName()));

        // A new manager starts with no packages loaded, so the three above do not affect what is
        // downloaded here.
        manager = new StoryDLCManager(Index(1, 2));
        var source = new FakeSource();
        Assert.True(await manager.DownloadNextChapterAsync(source));
        Assert.Equal(1, StoryDLCManager.GetLastDownloadedChapter());
        // The current chapter has not moved, so the next one is still ch01. It is loaded already,
        // which leaves nothing to offer: the second download returns false, and loading the
        // required packages succeeds without asking the source again.
        Assert.Null(manager.GetNextRequiredDLC());
        Assert.False(await manager.DownloadNextChapterAsync(source));
        Assert.True(await manager.LoadRequiredPackagesAsync(source));
        Assert.Equal(new[] { "ch01" }, source.Asked);
    }

    [Fact]
    public async Task TheShippedIndexLoadsTheChaptersInOrderAndNamesNeverBecomePaths()
    {
        using var content = new StoryContentServer(DataDir);
        StoryDLCManager manager = StoryDLCManager.Instance;
        // A new player stands at chapter 0, so ch00 alone is required and ch01 remains as the next
        // package.
        Assert.True(StoryContentServer.Run(manager.LoadRequiredPackagesAsync(content.Source)));
        Assert.Equal(new[] { "ch00" }, manager.LoadedDLCs.Select(p => p.GetPackageName()));
        Assert.Equal("ch01", manager.GetNextRequiredDLC());
        // ch00 comes from the packaged folder: nothing was asked of the server.
        Assert.DoesNotContain(content.Server.Received, r => r.Route == Lumaris.GameServices.Routes.DlcDownload);

        Assert.True(StoryContentServer.Run(manager.DownloadNextChapterAsync(content.Source)));
        Assert.Equal(new[] { "ch00", "ch01" }, manager.LoadedDLCs.Select(p => p.GetPackageName()));
        Assert.Equal("RatingDialog", manager.GetRatingDialogTemplate().Name);
        // The chapter file is requested once; a second entry here would mean that ch01 was fetched
        // twice.
        Assert.Single(content.Server.ReceivedOn(Lumaris.GameServices.Routes.DlcFile));

        // Parent folders, an inner separator, an empty name and a different letter case give null,
        // not an exception. Names are compared exactly, so "CH00" does not find ch00 even where
        // the file system ignores case.
        foreach (string name in new[] { "../Story/ch00", "ch00/../ch01", "", "CH00", "../../google/ch00" })
        {
            Assert.Null(StoryContentServer.Run(content.Source.FetchAsync(name)));
        }

        var ch00 = StoryContentServer.OpenShipped("ch00");
        Assert.NotNull(await ch00.GetChangeableObjectDlcConfigAsync());
        // The async getter gives its task out once. The second call returns null in place of a
        // task, so a caller must test for null before awaiting, while the plain getter below keeps
        // returning the same object.
        Assert.Null(ch00.GetChangeableObjectDlcConfigAsync());
        Assert.Same(ch00.GetChangleableObjectDlcConfig(), ch00.GetChangleableObjectDlcConfig());
    }

    /// <summary>
    /// Opens the packages on each call because the breakage tests edit the configs in place. The
    /// order matters: Step takes the first package and LastStep the last.
    /// </summary>
    private static List<IStoryPackage> ShippedStory() => new() { StoryContentServer.OpenShipped("ch00"), StoryContentServer.OpenShipped("ch01") };

    /// <summary>
    /// The baseline for ABrokenStoryFailsTheChecks: the unedited story gives no problems, so a
    /// message found there comes from the edit.
    /// </summary>
    [Fact]
    public void TheShippedStoryPassesEveryCheck()
    {
        List<string> problems = StoryChecks.Check(ShippedStory(), StoryChecks.LoadShippedTranslations());
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Each row holds a label for the failure text, one edit to the opened story and a fragment of
    /// the message it must cause. Indexes count from 0, so days[1] is the second day. The cycle row
    /// adds requirement 112 to that day's first mission, and 777 is an id that the story does not
    /// contain.
    /// </summary>
    public static TheoryData<string, Action<List<IStoryPackage>>, string> Breakages => new()
    {
        { "unknown element", s => Step(s, 0, 0).commands.Insert(0, new ChangeObjectCommand { UniqueId = "castle", StateId = "Built" }), "changes the unknown element castle" },
        { "unknown state", s => Step(s, 0, 0).commands.Insert(0, new ChangeObjectCommand { UniqueId = "bakery", StateId = "Gold" }), "puts bakery into the unknown state Gold" },
        { "no EndDialog", s => Step(s, 0, 0).commands.RemoveAt(Step(s, 0, 0).commands.Count - 1), "runs off its end without EndDialog" },
        { "card too early", s => Step(s, 0, 0).commands.Insert(0, new NewDayCommand { chapter = 1, day = 2 }), "steps show a new-day card, not one" },
        { "card on the last day", s => LastStep(s).commands.Insert(0, new NewDayCommand { chapter = 3, day = 1 }), "the last day of the story shows a new-day card" },
        { "cycle", s => s[0].GetChapterDlcConfig().days[1].missions[0].requirements.Add(112), "cycle" },
        { "foreign requirement", s => s[0].GetChapterDlcConfig().days[1].missions[1].requirements.Add(777), "requirement 777 names nothing" },
        { "untranslated line", s => Step(s, 0, 0).commands.Insert(0, new SayCommand { character = "mayor", text = "Hello" }), "has no es text" },
        { "picture not in its package", s => s[0].GetChapterDlcConfig().days[0].missions[0].icon = "Story/ch00/Icons/nothing", "is not in the package ch00" },
        { "unknown speaker", s => Step(s, 0, 0).commands.Insert(0, new SayCommand { character = "ghost", text = "Boo", useTextAsLocaleKey = true }), "unknown character ghost" },
    };

    /// <summary>
    /// Returns the live block of the first step in the first package, so inserting or removing a
    /// command changes what StoryChecks reads.
    /// </summary>
    private static FlowchartBlock Step(List<IStoryPackage> story, int day, int mission) =>
        story[0].GetChapterDlcConfig().days[day].missions[mission].steps[0].narrativeAction.Flowchart.blocks[0];

    /// <summary>
    /// Counts from the end at each level, so it still finds the final step when days, missions or
    /// steps are added to the last package.
    /// </summary>
    private static FlowchartBlock LastStep(List<IStoryPackage> story) =>
        story[^1].GetChapterDlcConfig().days[^1].missions[^1].steps[^1].narrativeAction.Flowchart.blocks[0];

    [Theory]
    [MemberData(nameof(Breakages))]
    public void ABrokenStoryFailsTheChecks(string what, Action<List<IStoryPackage>> breakIt, string expected)
    {
        List<IStoryPackage> story = ShippedStory();
        breakIt(story);
        List<string> problems = StoryChecks.Check(story, StoryChecks.LoadShippedTranslations());
        // One matching problem is enough, since a single edit may upset several checks. The full
        // list goes into the failure text to show what was reported instead.
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)), what + ":\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Plays as the map and tablet would. Each pass of the loop does one of three things: play a
    /// waiting narrative, fetch the next chapter, or pay for one step and, after a mission's last
    /// step, complete the mission.
    /// </summary>
    [Fact]
    public void TheWholeStoryPlaysThroughHeadlessPayingEveryStep()
    {
        var host = new HeadlessNarrativeHost();
        DialogManager.Instance.Host = host;
        int levels = 0;
        // Starting the first level is replaced by a counter, so no match-3 game runs; the win is
        // set by hand through wonMatch3Stage below.
        MissionManager.StartFirstLevel = () => levels++;
        StoryDLCManager packages = StoryDLCManager.Instance;
        using var content = new StoryContentServer(DataDir);
        Assert.True(StoryContentServer.Run(packages.LoadRequiredPackagesAsync(content.Source)));
        PlayerStatus.SetCurrentShells(500, "QA");

        // The map opens on the tutorial, the first level is won, and the map opens again.
        SetUp(packages.LoadedDLCs.ToArray());
        Manager.TryPlayIntro();
        Assert.Equal(1, levels);
        PlayerStatus.wonMatch3Stage = true;
        // A second SetUp stands for returning to the map: it builds a new manager, so the win
        // reaches it through PlayerStatus and not through the old object.
        SetUp(packages.LoadedDLCs.ToArray());
        Manager.TryPlayIntro();
        Assert.True(PlayerStatus.GetIsHUDUnlocked());

        var paidSteps = new List<string>();
        int shellsSpent = 0;
        // The guard turns an endless story into a failed test: after 500 passes the loop ends and
        // the check on GetPlayerFinishedStory below fails.
        for (int guard = 0; guard < 500 && !MissionManager.GetPlayerFinishedStory(); guard++)
        {
            // With no active mission, just a narrative can move the story on. If none is waiting
            // either, the story is stuck, and the message names the chapter and day.
            if (Manager.ActiveMissions.Count == 0)
            {
                Assert.True(Manager.HasNarrativeToPlay(), "the story waits with nothing to play at chapter " + PlayerStatus.GetCurrentChapter() + " day " + PlayerStatus.GetCurrentDay());
                Manager.PlayInitialNarrative(null);
                continue;
            }

            MissionStatus status = Manager.ActiveMissions[0];
            // The count comes from the config here because the completion test further down
            // compares completedSteps with it.
            status.totalSteps = status.missionConfig.steps.Count;
            if (Manager.NeedsNextChapter(status))
            {
                // The tablet's download button: fetch the chapter and reload the map.
                Assert.True(StoryContentServer.Run(packages.DownloadNextChapterAsync(content.Source)));
                // The new manager must see the longer package list. The status read above belongs
                // to the destroyed manager, so the loop starts over and reads it again.
                SetUp(packages.LoadedDLCs.ToArray());
                continue;
            }

            // The number of completed steps is also the index of the next unpaid one: after one
            // step, steps[1] is due.
            MissionStep step = status.missionConfig.steps[status.completedSteps];
            int cost = status.missionConfig.GetStepCost(status.completedSteps);
            Assert.True(PlayerStatus.GetCurrentShells() >= cost);
            // The callback captures this separate variable because status is assigned again below.
            MissionStatus paid = status;
            // The callback counts the step, reports it to the manager and then takes the shells.
            // The code after this call reads the new progress at once, so the headless dialog has
            // to finish before LoadDialogAndPlay returns.
            DialogManager.LoadDialogAndPlay(step.narrativeAction, () =>
            {
                paid.completedSteps++;
                paid.increaseSteps++;
                Manager.StepComplete(paid);
                PlayerStatus.SetCurrentShells(PlayerStatus.GetCurrentShells() - cost, "kMissionCompleted");
            });
            shellsSpent += cost;
            paidSteps.Add(step.narrativeActionName);
            status = Active(paid.id);
            if (status.completedSteps < status.totalSteps)
            {
                continue;
            }

            Manager.MissionComplete(status);
            // A finished mission may free a narrative of its own. When it does not, null is passed
            // on and whatever narrative is waiting is played.
            NarrativeConfig unlocked = Manager.GetNarrativeUnlockById(status.id);
            if (unlocked != null || Manager.HasNarrativeToPlay())
            {
                Manager.PlayInitialNarrative(unlocked);
            }
        }

        // Every step of every mission was paid once, in story order, and the content ended cleanly.
        List<string> authored = packages.LoadedDLCs.SelectMany(p => p.GetChapterDlcConfig().days).SelectMany(d => d.missions).SelectMany(m => m.steps).Select(s => s.narrativeActionName).ToList();
        // Sorting both sides compares the names and how often they occur. The distinct count below
        // adds that no name was paid twice.
        Assert.Equal(authored.OrderBy(n => n), paidSteps.OrderBy(n => n));
        Assert.Equal(authored.Count, paidSteps.Distinct().Count());
        Assert.True(MissionManager.GetPlayerFinishedStory());
        // Saved positions count from 0, so chapter 1 is the second chapter, and day 3 lies one
        // past the index of its last day, 2.
        Assert.Equal((1, 3), (PlayerStatus.GetCurrentChapter(), PlayerStatus.GetCurrentDay()));
        Assert.Equal(500 - shellsSpent, PlayerStatus.GetCurrentShells());
        Assert.Equal(1, StoryDLCManager.GetLastDownloadedChapter());

        // Every narrative played, every day but the last ended with its card, every map change was valid.
        List<string> narratives = packages.LoadedDLCs.SelectMany(p => p.GetChapterDlcConfig().days).SelectMany(d => d.narratives).Select(n => n.narrativeActionName).ToList();
        Assert.All(narratives, n => Assert.Contains(n, DialogManager.Instance.Played));
        // Cards count from 1 and announce the day that follows. Two chapters of three days give
        // five cards, as the very first day has none.
        Assert.Equal(new[] { (1, 2), (1, 3), (2, 1), (2, 2), (2, 3) }, host.NewDayCards.Select(c => (c.chapter, c.day)));
        Assert.Empty(host.Rejected);
        // The host keeps the latest state of an element as a pair: the state and the chosen custom
        // variant.
        Assert.Equal(("Custom", "awning_red"), host.ElementStates["market"]);
        Assert.Equal("Festival", host.ElementStates["lighthouse"].state);
        // The exact set of keys matters: an element that was missed, or one changed beyond these
        // nine, fails the test.
        Assert.Equal(new[] { "beach_debris", "boardwalk", "bakery", "square_fountain", "lighthouse", "harbour_pier", "boats", "market", "old_bridge" }.OrderBy(x => x), host.ElementStates.Keys.OrderBy(x => x));
        Assert.True(host.InputEnabled);
        Assert.Null(DialogManager.Instance.CurrentlyLoadedDialog);
        Assert.DoesNotContain(QZDebug.GetLogHistory(2000), l => l.Contains("DialogManager:") || l.Contains("CustomizationFlow"));
    }
}
