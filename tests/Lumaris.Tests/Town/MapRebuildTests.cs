/*
 * Checks that the stored states of map objects can be rebuilt by replaying the story up to the
 * player's position. Packages builds three small chapters, Progress writes the position, Stored
 * seeds rows and Table reads them back for comparison. The position and the rows live in static
 * stores, so a test fills them first, then raises the flag with SetRebuildTrigger, and only then
 * calls RebuildPersistence. The return value, the flag, the table and the pending queue together
 * tell a finished rebuild from a skipped or failed one.
 */
using Lumaris.Game;
using Lumaris.Tests.Game;
using Lumaris.Town;
using Xunit;

namespace Lumaris.Tests.Town;

public class MapRebuildTests : GameTestBase
{
    private static ChangeObjectCommand Change(string id, string state) => new ChangeObjectCommand { UniqueId = id, StateId = state };

    /// <summary>
    /// The GUID keeps charts built from the same short name apart. The changes keep their argument
    /// order, which matters because the last change to an object decides its state.
    /// </summary>
    private static NarrativeTemplate Moves(string name, params (string id, string state)[] changes) =>
        Story.Chart(name + "_" + Guid.NewGuid().ToString("N"), changes.Select(c => (NarrativeCommand)Change(c.id, c.state)).ToArray());

    /// <summary>
    /// Chapter 0: one day, mission 1 moves "pier" to Rebuilt. Chapter 1, day 0: mission 11 (two steps: E to A,
    /// then E to B), mission 12 after it (three steps: E to C, D, F), narrative 50 after 11 (lamp to On), narrative
    /// 51 after 12 (lamp to Off); day 1: mission 21 (E to Z). "late" is defined only by chapter 2's package.
    /// </summary>
    private static List<IStoryPackage> Packages()
    {
        var ch0 = new InMemoryStoryPackage("ch00", Story.Day(new[] { Story.Mission(1, Array.Empty<int>(), Moves("m1", ("pier", "Rebuilt"))) }))
        {
            // Each mission step that moves "E" uses a state of its own, so the final value of "E"
            // names the last step replayed: "D" means mission 12 stopped after its second step.
            Elements = Elements.List(Elements.Element("pier", "Wrecked", "Wrecked", "Rebuilt"), Elements.Element("E", "Start", "Start", "A", "B", "C", "D", "F", "Z")),
        };
        var n50 = Story.Narrative(50, 11);
        n50.narrativeAction = Moves("n50", ("lamp", "On"));
        var n51 = Story.Narrative(51, 12);
        n51.narrativeAction = Moves("n51", ("lamp", "Off"));
        var ch1 = new InMemoryStoryPackage("ch01",
            Story.Day(new[]
            {
                Story.Mission(11, Array.Empty<int>(), Moves("m11a", ("E", "A")), Moves("m11b", ("E", "B"))),
                Story.Mission(12, new[] { 11 }, Moves("m12a", ("E", "C")), Moves("m12b", ("E", "D")), Moves("m12c", ("E", "F"))),
            }, new[] { n50, n51 }),
            Story.Day(new[] { Story.Mission(21, Array.Empty<int>(), Moves("m21", ("E", "Z"))) }))
        {
            Elements = Elements.List(Elements.Element("lamp", "Off", "Off", "On")),
        };
        var ch2 = new InMemoryStoryPackage("ch02", Story.Day(new[] { Story.Mission(31, Array.Empty<int>(), Moves("m31", ("late", "Up"))) }))
        {
            Elements = Elements.List(Elements.Element("late", "Down", "Down", "Up")),
        };
        return new List<IStoryPackage> { ch0, ch1, ch2 };
    }

    /// <summary>
    /// Chapter and day count from zero. Active entries read id=done/total, so "12=1/3" is mission
    /// 12 with one of three steps done; the two completed lists are plain ids separated by commas.
    /// </summary>
    private static void Progress(int chapter, int day, string completed, string active, string narratives)
    {
        PlayerStatus.SetCurrentChapter(chapter);
        PlayerStatus.SetCurrentDay(day);
        PlayerStatus.SetCompletedMissions(completed);
        PlayerStatus.SetActiveMissions(active);
        PlayerStatus.SetCompletedNarratives(narratives);
    }

    private static Dictionary<string, string> Table() =>
        MapDB.GetDB().GetAllRows().ToDictionary(r => r.ObjectId, r => r.CurrentStateId);

    private static void Stored(params (string id, string state)[] rows)
    {
        foreach (var (id, state) in rows)
        {
            MapDB.GetDB().UpdateOrCreateMapElement(id, state, "", true);
        }
    }

    [Fact]
    public void WithoutTheFlagNothingIsReadOrWritten()
    {
        Stored(("E", "Z"));
        // Unreadable on purpose: had the rebuild parsed the progress, it would have failed and
        // logged, so the missing log entry below shows that it stopped at the flag.
        PlayerStatus.SetCompletedNarratives("not,numbers");

        Assert.False(new MapPersistenceRebuilder(Packages()).RebuildPersistence());

        Assert.Equal(new Dictionary<string, string> { ["E"] = "Z" }, Table());
        Assert.False(Logged(MapPersistenceRebuilder.EXCEPTION_ON_REBUILD));
    }

    [Fact]
    public void ReplaysEarlierChaptersInFullAndOfTheCurrentDayOnlyWhatWasDone()
    {
        // "E" and "lamp" hold states the replay must replace, "late" belongs to a chapter not
        // reached yet, and "gone" is defined by no package, so its row has to survive untouched.
        Stored(("E", "Z"), ("lamp", "On"), ("late", "Up"), ("gone", "Old"));
        Progress(1, 0, "11", "12=1/3", "");
        MapPersistenceRebuilder.SetRebuildTrigger();
        var rebuilder = new MapPersistenceRebuilder(Packages());
        Assert.True(rebuilder.ShouldRebuild());

        Assert.True(rebuilder.RebuildPersistence());

        // Mission 11's two steps, then mission 12's first: C. Narrative 50 is not completed, so the lamp is reset.
        Assert.Equal(new Dictionary<string, string>
        {
            ["E"] = "C", ["lamp"] = "Off", ["late"] = "Down", ["gone"] = "Old", ["pier"] = "Rebuilt",
        }, Table());
        // Success clears the flag, so the next start does not replay again, and the empty queue
        // shows that every change was committed.
        Assert.False(rebuilder.ShouldRebuild());
        Assert.Empty(MapDB.GetDB().PendingMapElements);
    }

    /// <summary>
    /// Row one replays A, B, C, D, F and narrative 50, and the lamp stays On because 51 is not
    /// completed. In row two "2/3" stops mission 12 at D, although the completed list names it. A
    /// total of -1 means no step was done, so "E" stays at Start. In the last row chapter 1 is not
    /// reached, yet its lamp still gets its first state.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "11,12", "", "50", "F", "On")]
    [InlineData(1, 0, "11,12", "12=2/3", "50,51", "D", "Off")] // an active entry wins over the completed list
    [InlineData(1, 0, "", "11=9/2", "", "B", "Off")] // never more steps than the mission has
    [InlineData(1, 0, "", "11=-1", "", "Start", "Off")]
    [InlineData(1, 1, "", "", "", "F", "Off")] // day 0 counts as done in full: narrative 51 runs after 50
    [InlineData(1, 5, "", "", "", "Z", "Off")] // a day past the last plays every day
    [InlineData(0, 0, "1", "", "", "Start", "Off")]
    public void TheCurrentPositionDecidesWhatIsReplayed(int chapter, int day, string completed, string active, string narratives, string e, string lamp)
    {
        Progress(chapter, day, completed, active, narratives);
        MapPersistenceRebuilder.SetRebuildTrigger();

        Assert.True(new MapPersistenceRebuilder(Packages()).RebuildPersistence());

        Assert.Equal((e, lamp), (Table()["E"], Table()["lamp"]));
    }

    [Fact]
    public void WithinOneNarrativeTheLaterChangeWinsInReachOrderAndUnreachableBlocksAreLeftOut()
    {
        // The finished block order is Start, Never, Next. Start calls Next and nothing calls
        // Never, so a walk in plain list order would wrongly leave "pier" at Wrecked.
        var flowchart = new Flowchart
        {
            name = "branching",
            blocks =
            {
                new FlowchartBlock { name = "Never", commands = { Change("pier", "Wrecked"), new EndDialogCommand() } },
            },
        };
        flowchart.blocks.Insert(0, new FlowchartBlock { name = "Start", commands = { Change("pier", "Rebuilt"), Change("E", "none"), new CallCommand { targetBlock = "Next" } } });
        flowchart.blocks.Add(new FlowchartBlock { name = "Next", commands = { Change("E", "A"), Change("E", "B"), new EndDialogCommand() } });
        // The second step is null. The rebuild logs it as step 1, counting from zero, and carries
        // on instead of failing.
        var package = new InMemoryStoryPackage("ch00", Story.Day(new[] { Story.Mission(1, Array.Empty<int>(), new NarrativeTemplate(flowchart), null) }))
        {
            Elements = Elements.List(Elements.Element("pier", "Wrecked", "Wrecked", "Rebuilt"), Elements.Element("E", "Start", "Start", "A", "B")),
        };
        Progress(0, 0, "1", "", "");
        MapPersistenceRebuilder.SetRebuildTrigger();

        Assert.True(new MapPersistenceRebuilder(new List<IStoryPackage> { package }).RebuildPersistence());

        Assert.Equal(("Rebuilt", "B"), (Table()["pier"], Table()["E"]));
        Assert.True(Logged(string.Format(MapPersistenceRebuilder.MISSING_ACTION, "mission 1 step 1")));
        // The walk itself yields the changes in the order they are reached: "pier" and then "E",
        // both from Start.
        Assert.Equal(new[] { "pier", "E" }, NarrativeWalk.MapChanges(flowchart).Select(c => c.UniqueId).Take(2));
    }

    [Theory]
    [InlineData(2, "")] // chapter 2's package is not loaded
    [InlineData(1, "x,1")] // unreadable progress
    public void AFailedRebuildKeepsTheFlagTheTableAndQueuesNothing(int chapter, string narratives)
    {
        Stored(("E", "Z"));
        Progress(chapter, 0, "", "", narratives);
        MapPersistenceRebuilder.SetRebuildTrigger();
        // Only ch00 and ch01 are passed, so a position in chapter 2 has no package. In the other
        // case the packages suffice and the "x" in the narrative list causes the failure.
        var rebuilder = new MapPersistenceRebuilder(Packages().Take(2).ToList());

        Assert.False(rebuilder.RebuildPersistence());

        Assert.True(Logged(MapPersistenceRebuilder.EXCEPTION_ON_REBUILD));
        Assert.True(rebuilder.ShouldRebuild());
        // Changes left in the queue would be written by the next commit, whoever makes it, and
        // leave the table half rebuilt.
        Assert.Empty(MapDB.GetDB().PendingMapElements);
        // A later commit (the map opening) writes nothing of the failed rebuild.
        Assert.True(MapDB.GetDB().CommitMapElements());
        Assert.Equal(new Dictionary<string, string> { ["E"] = "Z" }, Table());

        // The next start, with the package there and the progress readable, rebuilds.
        Progress(1, 0, "", "", "");
        // No new trigger is set: the flag kept by the failed attempt is what lets this one run.
        // "E" becomes Start since no step of chapter 1 is done, and "pier" becomes Rebuilt from
        // chapter 0.
        Assert.True(new MapPersistenceRebuilder(Packages()).RebuildPersistence());
        Assert.Equal(("Start", "Rebuilt"), (Table()["E"], Table()["pier"]));
        // The older instance sees the flag cleared by the newer one, so the flag is stored outside
        // the rebuilder.
        Assert.False(rebuilder.ShouldRebuild());
    }
}
