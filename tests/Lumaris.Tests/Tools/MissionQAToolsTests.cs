#if DEBUG
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Tests.Town;
using Lumaris.Tools.QA;
using Lumaris.Town;
using Xunit;

namespace Lumaris.Tests.Tools;

/// <summary>The story jump, the picture lists of the story and the map element walks on small stories built in code.</summary>
public class MissionQAToolsTests : StoryTestBase
{
    private readonly List<ChangeElementsParameters> shown = new();

    public MissionQAToolsTests()
    {
        LocalizationSystem.Initialize(LocalizationConfig.LoadAsset(LocalizationInitializer.DEFAULT_CONFIG_PATH));
        LocalizationSystem.SelectLanguage("en", false);
    }

    private static ChangeObjectCommand Change(string id, string state) => new() { UniqueId = id, StateId = state };

    private static MapElementConfigsList TownElements() => Elements.List(
        Elements.Element("bridge", "Broken", "Broken", "Fixed"),
        Elements.Customizable("lighthouse", "Dark", new[] { "white", "red" }, "Dark"),
        Elements.Element("well", "Dry", "Dry", "Full"));

    private MapElementsModel Model(params IStoryPackage[] packages)
    {
        var model = new MapElementsModel(MapElementsPool.FromPackages(packages));
        model.OnChangeMapElements += shown.Add;
        Map.ElementsModel = model;
        return model;
    }

    private static (string state, string option) Stored(MapElementsModel model, string id)
    {
        MapElementStateRow row = model.Persistence.GetMapElementStateByObjectId(id);
        return (row?.CurrentStateId, row?.CurrentOptionId);
    }

    /// <summary>
    /// Chapter 0: day 0 opens with narrative 1 (bridge fixed), then mission 10, then mission 11 (lighthouse lit in its
    /// first look); day 1 has missions 20 and 21 (21 after 20). Chapter 1: one day with mission 30.
    /// </summary>
    private (InMemoryStoryPackage first, InMemoryStoryPackage second) TwoChapters()
    {
        NarrativeConfig opening = Story.Narrative(1);
        opening.narrativeAction = Story.Chart("opening", Change("bridge", "Fixed"));
        var day0 = Story.Day(new[]
        {
            Story.Mission(10, 1),
            Story.Mission(11, new[] { 10 }, Story.Chart("light", Change("lighthouse", "Custom")), Story.Chart("ghost", Change("nowhere", "Fixed"))),
        }, new[] { opening });
        var day1 = Story.Day(new[] { Story.Mission(20), Story.Mission(21, 20) });
        var first = new InMemoryStoryPackage("ch00", day0, day1) { Elements = TownElements() };
        var second = new InMemoryStoryPackage("ch01", Story.Day(new[] { Story.Mission(30) }));
        return (first, second);
    }

    [Fact]
    public void ReplayStopsAtTheChosenMissionWithTheMapAsThePlayerWouldHaveItAndEveryOtherElementBackToItsStart()
    {
        (InMemoryStoryPackage first, InMemoryStoryPackage second) = TwoChapters();
        SetUp(first, second);
        MapElementsModel model = Model(first, second);
        // The stored map is ahead of the target: the well was filled on a later day.
        model.ApplyMapElementChanges(new ChangeElementsParameters("well", "Full", "", false, null));
        PlayerStatus.SetCurrentChapter(1);
        Analytics.Events.Clear();

        var tool = new MissionQATool(() => Manager, () => model, () => new IStoryPackage[] { first, second });
        tool.ApplyStoryState(0, 1, 21);

        Assert.False(tool.LastReplayStalled);
        Assert.Equal((0, 1), (PlayerStatus.GetCurrentChapter(), PlayerStatus.GetCurrentDay()));
        Assert.Contains(Manager.ActiveMissions, m => m.id == 21);
        Assert.Equal(new[] { 20 }, Manager.CompletedMissions);
        Assert.Equal(("Fixed", ""), Stored(model, "bridge"));
        Assert.Equal(("Custom", "white"), Stored(model, "lighthouse"));
        Assert.Equal(("Dry", ""), Stored(model, "well"));
        // Nothing of the replay is reported, and the reports are switched back on.
        Assert.DoesNotContain(Analytics.Events, e => e.name.StartsWith("mission_", StringComparison.Ordinal));
        Assert.True(MissionManager.logAnalytics);
        Assert.Contains(shown, p => p is { ObjectId: "lighthouse", StateId: "Custom", CustomizableOptionId: "white", ShowFx: false });
    }

    [Fact]
    public void TargetsOutsideTheStoryAreClampedToItsLastDayAndListsNameChaptersFromZeroAndDaysFromOne()
    {
        var packages = new IStoryPackage[]
        {
            new InMemoryStoryPackage("ch00", Story.Day(new[] { Story.Mission(1) })),
            new InMemoryStoryPackage("ch01", Story.Day(new[] { Story.Mission(2) })),
            new InMemoryStoryPackage("ch02", Story.Day(new[] { Story.Mission(3) }), Story.Day(new[] { Story.Mission(4) }),
                Story.Day(new[] { Story.Mission(5) }), Story.Day(new[] { Story.Mission(0) })),
        };
        SetUp(packages);
        MapElementsModel model = Model(packages);
        var tool = new MissionQATool(() => Manager, () => model, () => packages);
        tool.SelectChapter(2);
        Assert.Equal(new[] { "Chapter 0", "Chapter 1", "Chapter 2" }, tool.ChapterLabels());
        Assert.Equal(new[] { "Day 1", "Day 2", "Day 3", "Day 4" }, tool.DayLabels());
        Assert.Equal(3, tool.SelectedMission);

        tool.ApplyStoryState(5, 9, -2);

        Assert.Equal((2, 3, 0), (tool.SelectedChapter, tool.SelectedDay, tool.SelectedMission));
        Assert.Equal((2, 3), (PlayerStatus.GetCurrentChapter(), PlayerStatus.GetCurrentDay()));
        Assert.Equal(0, Assert.Single(Manager.ActiveMissions).id);
    }

    [Fact]
    public void AReplayWhoseTargetNeverBecomesActiveStopsWithALogInsteadOfRepeatingItsPass()
    {
        // Mission 31 waits for an id nothing on its day ever completes.
        var day = Story.Day(new[] { Story.Mission(30), Story.Mission(31, 99) });
        var package = new InMemoryStoryPackage("ch00", day, Story.Day(new[] { Story.Mission(40) }));
        SetUp(package);
        MapElementsModel model = Model(package);
        var tool = new MissionQATool(() => Manager, () => model, () => new IStoryPackage[] { package });
        LogManagement.ResetLogs();

        tool.ApplyStoryState(0, 0, 31);

        Assert.True(tool.LastReplayStalled);
        Assert.Equal((0, 0), (PlayerStatus.GetCurrentChapter(), PlayerStatus.GetCurrentDay()));
        Assert.Equal(new[] { 30 }, Manager.CompletedMissions);
        Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Error, "the story made no progress at chapter 0 day 0"));
        Assert.True(MissionManager.logAnalytics);
    }

    [Fact]
    public void DialogListNamesEachStepOfAManyStepMissionItsOneStepMissionsAndNarrativesAndAllHidesTheDayList()
    {
        MissionConfig harbour = Story.Mission(1, Array.Empty<int>(), Story.Chart("h1"), Story.Chart("h2"), Story.Chart("h3"));
        harbour.name = "Harbour";
        MissionConfig mill = Story.Mission(2);
        mill.name = "Mill";
        NarrativeConfig storm = Story.Narrative(7);
        storm.name = "Storm";
        var package = new InMemoryStoryPackage("ch00", Story.Day(new[] { Story.Mission(9) }), Story.Day(new[] { harbour, mill }, new[] { storm }));
        SetUp(package, new InMemoryStoryPackage("ch01", Story.Day(new[] { Story.Mission(20) })));
        var lists = new MissionsQATools(() => Manager.StoryConfig);

        Assert.Equal(new[] { "All", "0", "1" }, lists.ChapterOptions);
        Assert.False(lists.DayListShown);
        Assert.False(lists.DialogListShown);
        Assert.Equal((-1, -1), (lists.GetSelectedChapter(), lists.GetSelectedDay()));

        lists.SelectChapter(1);
        Assert.True(lists.DayListShown);
        Assert.Equal(new[] { "All", "0", "1" }, lists.DayOptions);
        Assert.False(lists.DialogListShown);
        lists.SelectDay(2);
        Assert.True(lists.DialogListShown);
        Assert.Equal(new[] { "All", "1/3 Harbour", "2/3 Harbour", "3/3 Harbour", "Mill", "Storm" }, lists.DialogOptions);
        Assert.False(lists.HasSelectedDialogue());
        Assert.Null(lists.GetSelectedDialog());
        lists.DialogIndex = 2;
        Assert.Same(harbour.steps[1].narrativeAction, lists.GetSelectedDialog());
        lists.DialogIndex = 5;
        Assert.Same(storm.narrativeAction, lists.GetSelectedDialog());

        // Back to every chapter: the day and dialog lists hide and stand for all again.
        lists.SelectChapter(0);
        Assert.False(lists.DayListShown);
        Assert.Equal((-1, -1, false), (lists.GetSelectedChapter(), lists.GetSelectedDay(), lists.HasSelectedDialogue()));
    }

    private MapElementsQATools ElementTools(FakeScreenshotSink sink, Func<MissionManager> manager, MapElementsModel model, IStoryPackage[] packages, List<string> reloads)
    {
        var tools = new SceneObject("QA").AddComponent<MapElementsQATools>();
        tools.MissionQaTool = new MissionQATool(manager, () => model, () => packages);
        tools.Sink = sink;
        tools.OutputRoot = Path.Combine(DataDir, "qa-output");
        tools.ReloadScene = () => reloads.Add("MapScene");
        return tools;
    }

    [Fact]
    public void StoryWalkPicturesEveryElementChangeOfTheStepsAndEndsWhenTheLastMissionIsActive()
    {
        // One chapter whose second and last day has three missions, ids 0 to 2; the day opens with mission 2 active.
        var step = Story.Chart("repair", Change("bridge", "Fixed"), Change("lighthouse", "Custom"), Change("nowhere", "Fixed"));
        var day0 = Story.Day(new[] { Story.Mission(5, Array.Empty<int>(), step) });
        var day1 = Story.Day(new[] { Story.Mission(2, Array.Empty<int>(), Story.Chart("late", Change("well", "Full"))), Story.Mission(0), Story.Mission(1) });
        var package = new InMemoryStoryPackage("ch00", day0, day1) { Elements = TownElements() };
        var packages = new IStoryPackage[] { package };
        SetUp(packages);
        MapElementsModel model = Model(packages);
        var sink = new FakeScreenshotSink();
        var reloads = new List<string>();
        MapElementsQATools tools = ElementTools(sink, () => Manager, model, packages, reloads);
        bool ended = false;
        tools.WalkEnded += () => ended = true;

        tools.TakeAllMissionsScreenshots();
        Assert.True(Engine.StepUntil(() => ended, 600));

        // Two pictures of one name (the later replaces the earlier), none of the element the pool lacks, none of day 1.
        Assert.Equal(new[] { "Screenshots/English/chapter 0 day 0 mission d5_0.png", "Screenshots/English/chapter 0 day 0 mission d5_0.png" }, tools.Shots);
        Assert.All(sink.Captures, c => Assert.Equal(2, c.scale));
        Assert.Contains(shown, p => p is { ObjectId: "bridge", StateId: "Fixed", CustomizableOptionId: "" });
        Assert.Contains(shown, p => p is { ObjectId: "lighthouse", StateId: "Custom", CustomizableOptionId: "white" });
        Assert.Equal((0, 1), (PlayerStatus.GetCurrentChapter(), PlayerStatus.GetCurrentDay()));
        Assert.Equal(("Fixed", ""), Stored(model, "bridge"));
        Assert.Equal(("Dry", ""), Stored(model, "well"));
        Assert.Equal(new[] { "MapScene" }, reloads);
        Assert.True(MissionManager.logAnalytics);
    }

    [Fact]
    public void OptionsWalkPicturesEachLookOfEachCustomisableElementAndTheRebuildIsAskedForTheNextStart()
    {
        var package = new InMemoryStoryPackage("ch00", Story.Day(new[] { Story.Mission(1) }))
        {
            Elements = Elements.List(
                Elements.Customizable("lighthouse", "Dark", new[] { "white", "red", "blue" }, "Dark"),
                Elements.Element("bridge", "Broken", "Broken", "Fixed")),
        };
        var packages = new IStoryPackage[] { package };
        SetUp(packages);
        StoryDLCManager.Instance.LoadedDLCs.Add(package);
        MapElementsModel model = Model(packages);
        var sink = new FakeScreenshotSink();
        var reloads = new List<string>();
        MapElementsQATools tools = ElementTools(sink, () => Manager, model, packages, reloads);
        bool ended = false;
        tools.WalkEnded += () => ended = true;

        tools.TakeAllStatesScreenshots();
        Assert.True(Engine.StepUntil(() => ended, 600));

        Assert.Equal(new[] { "white", "red", "blue" }.Select(o => "Screenshots/English/lighthouse - Custom - " + o + ".png"), tools.Shots);
        Assert.Equal(tools.Shots.Select(s => Path.GetFullPath(Path.Combine(DataDir, "qa-output", s))), sink.Captures.Select(c => c.path));
        Assert.Equal(new[] { "MapScene" }, reloads);

        Assert.False(tools.RestartAppTextShown);
        tools.TriggerSaveRebuild();
        Assert.True(tools.RestartAppTextShown);
        Assert.True(new MapPersistenceRebuilder(packages).ShouldRebuild());
    }

    [Fact]
    public void NarrativeWalkShootsEveryLineOfEveryStepAndNarrativeOfTheChosenDayCountingAcrossBlocksAndLogsAStepWithoutDialog()
    {
        var talk = new NarrativeTemplate(new Flowchart
        {
            name = "talk",
            variables = { new FlowchartVariable { key = "Seen", type = VariableType.Integer, value = "0", saved = true } },
            blocks =
            {
                new FlowchartBlock { name = "Start", commands = { new SayCommand { text = "a" }, Change("bridge", "Fixed"), new SayCommand { text = "b" }, new CallCommand { targetBlock = "More" } } },
                new FlowchartBlock { name = "More", commands = { new NewDayCommand(), new SayCommand { text = "c" }, new SetVariableCommand { variable = "Seen", value = "1" }, new EndDialogCommand() } },
            },
        });
        MissionConfig mission = Story.Mission(3, Array.Empty<int>(), talk, null);
        mission.name = "Harbour";
        mission.steps[1].description = "paint";
        NarrativeConfig evening = Story.Narrative(8);
        evening.narrativeAction = Story.Chart("evening", new SayCommand { text = "z" });
        var package = new InMemoryStoryPackage("ch00", Story.Day(new[] { Story.Mission(1) }), Story.Day(new[] { mission }, new[] { evening }));
        SetUp(package);
        var sink = new FakeScreenshotSink();
        var tool = new SceneObject("ScreenshotTool").AddComponent<ScreenshotTool>();
        tool.Sink = sink;
        tool.OutputRoot = Path.Combine(DataDir, "qa-output");
        var loads = new List<string>();
        tool.LoadScene = loads.Add;
        bool ended = false;
        tool.WalkEnded += _ => ended = true;
        // What the narrative screen shows in each picture: the line written out whole, or the day card.
        var shown = new List<string>();
        tool.ShotTaken += _ =>
        {
            var screen = (NarrativeScreen)DialogManager.Instance.View;
            shown.Add(screen.IsCardShown ? "card" : screen.SayText.Value);
        };
        LogManagement.ResetLogs();
        INarrativeView before = DialogManager.Instance.View;
        string progress = PlayerStatus.GetCompletedMissions() + "|" + PlayerStatus.GetCompletedNarratives();

        tool.TriggerDialogScreenshots(0, 1);
        Assert.True(tool.AreScreenshotsRunning);
        Assert.True(Engine.StepUntil(() => ended, 60 * 60));

        // Each block is played from its start to the dialog's end, the call into "More" included; the counter runs
        // on across the blocks of one template.
        string[] expected =
        {
            "Dialog_talk_Start_0", "Dialog_talk_Start_1", "Dialog_talk_Start_2", "Dialog_talk_Start_3", "Dialog_talk_More_4", "Dialog_talk_More_5",
            "Dialog_evening_Start_0",
        };
        Assert.Equal(expected.Select(n => "Screenshots/English/" + n + ".png"), tool.Shots);
        Assert.Equal(new[] { "a", "b", "card", "c", "card", "c", "z" }, shown);
        Assert.Null(DialogManager.Instance.CurrentlyLoadedDialog);
        Assert.Same(before, DialogManager.Instance.View);
        // Played for the pictures only: the story did not move on.
        Assert.Equal(progress, PlayerStatus.GetCompletedMissions() + "|" + PlayerStatus.GetCompletedNarratives());
        Assert.False(Prefs.HasKey(NarrativeVariables.PrefsKey("Seen")), "the narrative's saved variable is left as the player had it");
        Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Error, "0 1 3 Harbour paint"));
        Assert.False(tool.AreScreenshotsRunning);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(new[] { HomeFlowController.MAP_SCENE }, loads);
    }
}
#endif
