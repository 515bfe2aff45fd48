/*
 * Provides the building blocks for story tests: a package held in memory, short builders for days,
 * missions and narratives, and a base class that owns the mission manager. A test composes days
 * with Story, wraps them in InMemoryStoryPackage and passes the packages to SetUp, which must run
 * before PlayStep or Active because both read Manager. Calling SetUp again replaces the manager,
 * which is how a test reopens the map.
 */
using Lumaris.Tests.Game;
using Lumaris.Town;
using Lumaris.Engine;

namespace Lumaris.Tests.Town;

/// <summary>A story package built in code.</summary>
public sealed class InMemoryStoryPackage : IStoryPackage
{
    /// <summary>
    /// The order of the arguments becomes the order of the chapter's days. With no days given, the
    /// chapter has an empty list and not null.
    /// </summary>
    public InMemoryStoryPackage(string name, params DayConfig[] days)
    {
        Name = name;
        Chapter = new ChapterDLCConfig { days = days.ToList() };
    }

    public string Name { get; }

    public ChapterDLCConfig Chapter { get; }

    public CharacterPoolConfig Characters { get; set; } = new CharacterPoolConfig();

    public MapElementConfigsList Elements { get; set; } = new MapElementConfigsList();

    /// <summary>
    /// Null unless a test sets it, unlike the other configs here, which start out empty.
    /// </summary>
    public NarrativeTemplate Rating { get; set; }

    public string GetPackageName() => Name;
    public ChapterDLCConfig GetChapterDlcConfig() => Chapter;
    public CharacterPoolConfig GetCharacterPoolConfig() => Characters;
    public BGPieceList Background { get; set; } = new BGPieceList();

    public BGPieceList GetBGDlcConfig() => Background;
    public MapElementConfigsList GetChangleableObjectDlcConfig() => Elements;
    /// <summary>
    /// Returns no task at all, so a caller has to test for null before awaiting; the plain getter
    /// above is the way to the elements.
    /// </summary>
    public Task<MapElementConfigsList> GetChangeableObjectDlcConfigAsync() => null;
    public NarrativeTemplate GetRatingDialogTemplate() => Rating;
}

/// <summary>Builds small days, missions and narratives for the story tests.</summary>
public static class Story
{
    /// <summary>A flowchart of one block: the given commands, then EndDialog.</summary>
    public static NarrativeTemplate Chart(string name, params NarrativeCommand[] commands)
    {
        // ToList copies the argument array, so the EndDialog added next goes into a list of the
        // block's own.
        var block = new FlowchartBlock { name = "Start", commands = commands.ToList() };
        block.commands.Add(new EndDialogCommand());
        return new NarrativeTemplate(new Flowchart { name = name, blocks = { block } });
    }

    /// <summary>
    /// Steps cost 1 and take their text from the mission id and step index: mission 7 with two
    /// steps gets "d7_0" and "d7_1". A null step is allowed and leaves its action name null.
    /// </summary>
    public static MissionConfig Mission(int id, int[] requirements, params NarrativeTemplate[] steps) => new MissionConfig
    {
        id = id,
        name = "M" + id,
        icon = "icon",
        requirements = requirements.ToList(),
        steps = steps.Select((s, i) => new MissionStep { cost = 1, description = "d" + id + "_" + i, narrativeAction = s, narrativeActionName = s?.Name }).ToList(),
    };

    /// <summary>
    /// A mission of one step. The GUID makes the chart name unique, so a record of played names
    /// cannot mix up two charts built with the same id.
    /// </summary>
    public static MissionConfig Mission(int id, params int[] requirements) => Mission(id, requirements, Chart("m" + id + "_" + Guid.NewGuid().ToString("N")));

    public static NarrativeConfig Narrative(int id, params int[] requirements) => new NarrativeConfig
    {
        id = id,
        name = "N" + id,
        requirements = requirements.ToList(),
        narrativeAction = Chart("n" + id + "_" + Guid.NewGuid().ToString("N")),
    };

    /// <summary>
    /// Leaving out the narratives gives an empty list, so code that loops over the day needs no
    /// null check.
    /// </summary>
    public static DayConfig Day(IEnumerable<MissionConfig> missions, IEnumerable<NarrativeConfig> narratives = null) => new DayConfig
    {
        missions = missions.ToList(),
        narratives = (narratives ?? Enumerable.Empty<NarrativeConfig>()).ToList(),
    };

    /// <summary>A one-mission day whose single step shows the new-day card.</summary>
    public static DayConfig CardDay(int id) => Day(new[] { Mission(id, Array.Empty<int>(), Chart("card" + id + "_" + Guid.NewGuid().ToString("N"), new NewDayCommand())) });
}

/// <summary>A headless engine with the game's test services and a mission manager on a scene object.</summary>
public abstract class StoryTestBase : GameTestBase
{
    protected StoryTestBase()
    {
        // The manager is not created here: Manager stays null until the test calls SetUp with its
        // packages.
        CreateWallet();
        MissionManager.logAnalytics = true;
    }

    protected MissionManager Manager { get; private set; }

    protected MissionManager SetUp(params IStoryPackage[] packages)
    {
        if (Manager != null)
        {
            // Destroyed at once and not at the end of the frame, so the old manager is gone before
            // the new one is created.
            SceneObject.DestroyImmediate(Manager.SceneObject);
        }

        Manager = new SceneObject("MissionManager").AddComponent<MissionManager>();
        Manager.Setup(packages);
        return Manager;
    }

    /// <summary>Pays and plays the next step of an active mission as the tablet does; the narrative it frees, or null.</summary>
    protected NarrativeConfig PlayStep(int missionId)
    {
        // Single throws when the mission is not active or is listed twice, so a wrong id fails
        // here and not in a later assertion.
        MissionStatus status = Manager.ActiveMissions.Single(s => s.id == missionId);
        // A negative count means that the steps have not been counted yet; a count already set is
        // left alone.
        if (status.totalSteps < 0)
        {
            status.totalSteps = status.missionConfig.steps.Count;
        }

        // Both counters go up before StepComplete sees the status. This helper itself takes no
        // shells and starts no dialog.
        status.completedSteps++;
        status.increaseSteps++;
        return Manager.StepComplete(status);
    }

    protected MissionStatus Active(int id) => Manager.ActiveMissions.Single(s => s.id == id);
}
