/*
 * Checks the data that missions are built from: saved progress text, chapter records with gaps,
 * the order set by requirements, step costs and the copies handed out for a day. Saved text is
 * placed in Prefs and cost overrides in Remote before the code under test reads them, and skipped
 * or missing data is confirmed through the log. The tests do not build on one another; each
 * prepares its own input.
 */
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.Town;
using Xunit;
using static Lumaris.Tests.Town.Story;

namespace Lumaris.Tests.Town;

public class MissionRecordsTests : StoryTestBase
{
    [Fact]
    public void SavedActiveMissionsReadBackAndMalformedEntriesAreLoggedAndLeftOut()
    {
        Prefs.SetString(PlayerStatus.ACTIVE_MISSIONS_KEY, "12=1/3,15=-1");
        List<MissionStatus> read = new MissionPersistence().GetActiveMissions();
        // "12=1/3" gives one done step of three. "15=-1" has no slash and reads as zero done with
        // a total of -1.
        Assert.Equal(new[] { (12, 0, 1, 3), (15, 0, 0, -1) }, read.Select(s => (s.id, s.increaseSteps, s.completedSteps, s.totalSteps)));
        Assert.All(read, s => Assert.Null(s.missionConfig));

        // The entries lack a total, a numeric id and an equals sign in turn. The valid "7=2/2"
        // after each one shows that reading goes on past a bad entry.
        foreach (string bad in new[] { "12=1", "x=1/2", "12" })
        {
            Prefs.SetString(PlayerStatus.ACTIVE_MISSIONS_KEY, bad + ",7=2/2");
            Assert.Equal(new[] { 7 }, new MissionPersistence().GetActiveMissions().Select(s => s.id));
            Assert.True(Logged(string.Format(MissionPersistence.NOT_FORMATTED, bad)), bad);
        }

        Prefs.SetString(PlayerStatus.COMPLETED_MISSIONS_KEY, "");
        // An empty string means no missions, not one unreadable entry.
        Assert.Empty(new MissionPersistence().GetCompletedMissions());
        Prefs.SetString(PlayerStatus.COMPLETED_MISSIONS_KEY, "3,1");
        // Ids keep their saved order and are not sorted.
        Assert.Equal(new[] { 3, 1 }, new MissionPersistence().GetCompletedMissions());
        // Formatting reverses the reading exactly, and a total of -1 is written as "15=-1" rather
        // than as a pair.
        Assert.Equal("12=1/3,15=-1", MissionPersistence.FormatActiveMissions(read));
    }

    [Fact]
    public void AChapterRecordWithEmptyEntriesReadsAsTheWholeDaysMissionsAndStepsItHas()
    {
        // Day 0: a null mission, a mission with no step list, a null step and a null narrative; a null day; a day of no lists.
        string chapter = "{\"Version\":1,\"days\":[{\"missions\":[null,{\"id\":5,\"steps\":null,\"requirements\":null},"
            + "{\"id\":6,\"steps\":[null,{\"cost\":2,\"narrativeAction\":\"n6\"}]}],\"narratives\":[null]},null,{\"missions\":null,\"narratives\":null}]}";
        var files = new Dictionary<string, byte[]>
        {
            [ContentStoryPackage.CHAPTER_CONFIG + ".json"] = System.Text.Encoding.UTF8.GetBytes(chapter),
            ["Narratives/n6.json"] = System.Text.Encoding.UTF8.GetBytes("{\"name\":\"n6\",\"blocks\":[]}"),
        };
        var built = Lumaris.Engine.Packages.PackageBuilder.FromFiles("ch_bad", files);
        var story = ContentStoryPackage.Over("ch_bad", Lumaris.Engine.Packages.AssetPackage.Open(built.Bytes, built.Crc, "ch_bad", out _));

        ChapterDLCConfig read = story.GetChapterDlcConfig();

        // The null day is removed, so the record's third day moves up to index 1.
        Assert.Equal(2, read.days.Count);
        Assert.Equal(new[] { 5, 6 }, read.days[0].missions.Select(m => m.id));
        Assert.Empty(read.days[0].missions[0].steps);
        Assert.Empty(read.days[0].missions[0].requirements);
        // The null step is dropped as well, which makes the "n6" step index 0; its cost of 2 is
        // read under that index below.
        Assert.Equal("n6", Assert.Single(read.days[0].missions[1].steps).narrativeAction?.Name);
        Assert.Empty(read.days[0].narratives);
        Assert.Empty(read.days[1].missions);
        // The four are one null mission, one null step, one null narrative and one null day. Lists
        // that are null are not counted and read as empty lists.
        Assert.True(Logged("ch_bad has 4 empty day, mission, step or narrative entries"));
        var config = new StoryConfig();
        config.chapters.Add(new ChapterConfig { days = read.days });
        Assert.Equal(2, config.GetNumberOfDaysInChapter(0));
        Assert.Equal(2, config.GetMissions(0, 0)[1].GetStepCost(0));
    }

    [Fact]
    public void DependencyOrderPlacesEveryIdAfterItsRequirementsAndStopsOnACycle()
    {
        // Narratives N1 (none) and N2 (M1), missions M1 (N1) and M2 (N2).
        DayConfig day = Day(new[] { Mission(11, 1), Mission(12, 2) }, new[] { Narrative(1), Narrative(2, 11) });
        // Narrative 1 needs nothing, mission 11 needs 1, narrative 2 needs 11 and mission 12 needs
        // 2, so only one order is possible.
        Assert.Equal(new[] { 1, 11, 2, 12 }, MissionUtils.ComputeMissionsOrder(MissionUtils.CreateMissionMap(day), MissionUtils.CreateNarrativeMap(day)));

        DayConfig free = Day(new[] { Mission(11), Mission(12) }, new[] { Narrative(2), Narrative(1) });
        // With no requirements, narratives come before missions and each group keeps its list
        // order, hence 2 before 1.
        Assert.Equal(new[] { 2, 1, 11, 12 }, MissionUtils.ComputeMissionsOrder(MissionUtils.CreateMissionMap(free), MissionUtils.CreateNarrativeMap(free)));

        DayConfig cycle = Day(new[] { Mission(11), Mission(12, 13), Mission(13, 12) });
        // Missions 12 and 13 wait for each other, so the result holds only 11 and the ids that
        // could not be placed go to the log.
        Assert.Equal(new[] { 11 }, MissionUtils.ComputeMissionsOrder(MissionUtils.CreateMissionMap(cycle), MissionUtils.CreateNarrativeMap(cycle)));
        Assert.True(Logged(MissionUtils.CYCLE + "12,13"));

        // A mission with a narrative's id takes that entry's place.
        DayConfig clash = Day(new[] { Mission(1, 2) }, new[] { Narrative(1), Narrative(2) });
        var map = MissionUtils.CreateMissionDependencyMap(MissionUtils.CreateMissionMap(clash), MissionUtils.CreateNarrativeMap(clash));
        // Key 1 keeps its place at the front but now carries the mission's requirement, 2, instead
        // of the narrative's empty list.
        Assert.Equal(new[] { (1, "2"), (2, "") }, map.Select(e => (e.Key, string.Join(",", e.Value))));
    }

    [Fact]
    public void IndexLookupsFindTheFirstMatchAndLogAMissingList()
    {
        var statuses = new List<MissionStatus> { new(5, 0, 0, 1, null), new(7, 0, 1, 2, null), new(7, 0, 2, 2, null) };
        // Two entries have id 7, at indexes 1 and 2, and the first is returned. Only the id is
        // compared, as the other fields differ.
        Assert.Equal(1, MissionUtils.GetMissionIndex(statuses, new MissionStatus { id = 7 }));
        Assert.Equal(-1, MissionUtils.GetMissionIndex(statuses, new MissionStatus { id = 9 }));
        Assert.Equal(-1, MissionUtils.GetMissionIndex((List<int>)null, 3));
        Assert.True(Logged(MissionUtils.NULL_LIST));
    }

    [Fact]
    public void StepCostsComeFromTheRemoteListWhileItCoversTheStep()
    {
        MissionConfig mission = Mission(42, Array.Empty<int>(), Chart("a"), Chart("b"), Chart("c"));
        mission.steps[2].cost = 4;
        // The remote list has two values for three steps: steps 0 and 1 cost 5 and 8, and step 2
        // falls back to its own cost of 4.
        Remote.Remote["MissionRemoteConfig"] = "{\"missionValues\":{\"42\":[5,8]}}";

        Assert.Equal(new[] { 5, 8, 4 }, Enumerable.Range(0, 3).Select(mission.GetStepCost));
        // One log entry, for step 2 alone, the only step the remote list does not reach.
        Assert.Equal(1, Lumaris.Framework.QZDebug.GetLogHistory(1000).Count(l => l.Contains(MissionConfig.STEP_COST_NOT_DEFINED)));

        Remote.Remote["MissionRemoteConfig"] = "{\"missionValues\":{}}";
        Assert.Equal(4, mission.GetStepCost(2));

        var step = new MissionStep();
        Assert.Equal((1, "default description"), (step.cost, step.description));
    }

    [Fact]
    public void DayCopiesAreIndependentButShareTheirSteps()
    {
        var story = new StoryConfig();
        story.chapters.Add(new ChapterConfig { days = { Day(new[] { Mission(1), Mission(2, 1) }, new[] { Narrative(3, 2) }) } });

        List<MissionConfig> first = story.GetMissions(0, 0), second = story.GetMissions(0, 0);
        // Requirements are emptied while a day is played, so a list shared with the stored story
        // would leave it without them at the next read.
        first[1].requirements.Clear();
        story.GetNarratives(0, 0)[0].requirements.Clear();
        Assert.Equal(new[] { 1 }, second[1].requirements);
        Assert.Equal(new[] { 1 }, story.chapters[0].days[0].missions[1].requirements);
        Assert.Equal(new[] { 2 }, story.GetNarratives(0, 0)[0].requirements);
        // Steps are the same objects in each copy, so a change to a step through one copy shows in
        // the others.
        Assert.Same(first[0].steps[0], second[0].steps[0]);
        // A chapter that does not exist gives null, not an empty list, so callers have to check.
        Assert.Null(story.GetMissions(1, 0));
        Assert.Null(story.GetNarratives(1, 0));
    }
}
