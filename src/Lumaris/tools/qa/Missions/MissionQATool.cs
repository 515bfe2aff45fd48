using System.Collections;
using System.Globalization;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Town;

namespace Lumaris.Tools.QA;

/// <summary>
/// Jumps the story to a chosen chapter, day and mission: resets it, then replays every narrative and mission up to
/// that point without playing any dialog, applying each step's map changes directly, so the town map looks as it
/// would for a player who got there. The lists of chapters, days and missions are the QA page's choices.
/// <para>
/// A replay ends when the target is reached, when the story has nothing more to give (its end) or when a pass
/// changes nothing: a target the story never reaches (a mission id that never becomes active on the chosen day)
/// would otherwise repeat the same pass for ever. That last end is logged.
/// </para>
/// </summary>
public class MissionQATool
{
    public const string SOURCE = "MissionQATool";
    public const string NO_NARRATIVE = "MissionQATool: Should have a narrative, but doesn't!";
    public const string NO_FLOWCHART = "MissionQATool: the flowchart object is missing";
    public const string NO_PROGRESS = "MissionQATool: the story made no progress at chapter {0} day {1} (target chapter {2} day {3} mission {4}); the replay stops here";

    private readonly Func<MissionManager> missions;
    private readonly Func<MapElementsModel> model;
    private readonly Func<IEnumerable<IStoryPackage>> packages;

    public MissionQATool()
        : this(() => MissionManager.Instance, () => Map.ElementsModel, () => StoryDLCManager.Instance.LoadedDLCs)
    {
    }

    public MissionQATool(Func<MissionManager> missions, Func<MapElementsModel> model, Func<IEnumerable<IStoryPackage>> packages)
    {
        this.missions = missions ?? throw new ArgumentNullException(nameof(missions));
        this.model = model ?? throw new ArgumentNullException(nameof(model));
        this.packages = packages ?? throw new ArgumentNullException(nameof(packages));
        instance = this;
    }

    /// <summary>The last tool made (the map element tools and the QA page reach it through this).</summary>
    public static MissionQATool instance { get; private set; }

    public int SelectedChapter { get; private set; }

    public int SelectedDay { get; private set; }

    /// <summary>A mission id; -1 while none is chosen.</summary>
    public int SelectedMission { get; private set; } = -1;

    /// <summary>Whether the last replay stopped because a pass changed nothing.</summary>
    public bool LastReplayStalled { get; private set; }

    private StoryConfig Story => missions()?.StoryConfig;

    // ---------------------------------------------------------------- lists

    /// <summary>"Chapter 0", "Chapter 1", ...: one per chapter of the story, 0-based.</summary>
    public List<string> ChapterLabels() =>
        Enumerable.Range(0, Story?.chapters.Count ?? 0).Select(i => "Chapter " + i.ToString(CultureInfo.InvariantCulture)).ToList();

    /// <summary>"Day 1", "Day 2", ...: one per day of the selected chapter, 1-based.</summary>
    public List<string> DayLabels() =>
        Enumerable.Range(1, DaysOf(SelectedChapter)).Select(i => "Day " + i.ToString(CultureInfo.InvariantCulture)).ToList();

    /// <summary>The missions of the selected day, in order.</summary>
    public List<MissionConfig> Missions() => Story?.GetMissions(SelectedChapter, SelectedDay) ?? new List<MissionConfig>();

    private int DaysOf(int chapter)
    {
        StoryConfig story = Story;
        return story == null || chapter < 0 || chapter >= story.chapters.Count ? 0 : story.chapters[chapter].days?.Count ?? 0;
    }

    /// <summary>The profile's chapter and day become the selection, with the day's first mission.</summary>
    public void ReloadStoryState()
    {
        SelectedChapter = PlayerStatus.GetCurrentChapter();
        SelectedDay = PlayerStatus.GetCurrentDay();
        LoadMissions();
    }

    public void SelectChapter(int index)
    {
        SelectedChapter = index;
        SelectDay(0);
    }

    public void SelectDay(int index)
    {
        SelectedDay = index;
        LoadMissions();
    }

    public void SelectMission(int id) => SelectedMission = id;

    private void LoadMissions()
    {
        SelectedMission = -1;
        List<MissionConfig> list = Missions();
        if (list.Count > 0) SelectedMission = list[0].id;
    }

    // ---------------------------------------------------------------- replay

    /// <summary>Clamps the target into the story (chapter, then day; a negative mission id to 0), selects it and replays.</summary>
    public void ApplyStoryState(int chapter, int day, int missionId)
    {
        int chapters = Story?.chapters.Count ?? 0;
        SelectedChapter = Math.Clamp(chapter, 0, Math.Max(0, chapters - 1));
        SelectedDay = Math.Clamp(day, 0, Math.Max(0, DaysOf(SelectedChapter) - 1));
        SelectedMission = Math.Max(0, missionId);
        ApplyStoryState();
    }

    /// <summary>Replays the story from its start up to the selection; the map model is committed once at the end.</summary>
    public void ApplyStoryState()
    {
        IEnumerator replay = Replay(SelectedChapter, SelectedDay, SelectedMission, stickyTarget: false, (template, _) =>
        {
            ApplyMapState(template, false);
            return null;
        });
        while (replay.MoveNext())
        {
            (replay.Current as IEnumerator)?.MoveNext();
        }

        model()?.CommitChanges();
    }

    /// <summary>
    /// The replay, step by step: for each narrative and mission step up to the target, in story order, yields what
    /// <paramref name="perTemplate"/> returns for its flowchart template and the step's description or narrative's name.
    /// With <paramref name="stickyTarget"/> the target counts as reached once it has been seen active.
    /// </summary>
    public IEnumerator Replay(int targetChapter, int targetDay, int targetMission, bool stickyTarget, Func<NarrativeTemplate, string, IEnumerator> perTemplate)
    {
        MissionManager manager = missions();
        if (manager == null)
        {
            QZDebug.LogError("MissionQATool: no mission manager: the story is loaded on the town map", source: SOURCE);
            yield break;
        }

        LastReplayStalled = false;
        ResetStory();
        MissionManager.logAnalytics = false;
        try
        {
            manager.LoadMissionsAndNarratives(0, 0);
            bool reached = TargetActive(manager, targetMission);
            while (Before(targetChapter, targetDay, reached) && !MissionManager.GetPlayerFinishedStory())
            {
                string before = Fingerprint(manager);
                if (manager.HasNarrativeToPlay())
                {
                    NarrativeConfig narrative = manager.GetNarrativeUnlockById(-1);
                    if (narrative == null)
                    {
                        QZDebug.LogError(NO_NARRATIVE, source: SOURCE);
                    }
                    else
                    {
                        manager.NarrativeComplete(narrative);
                        yield return perTemplate(narrative.narrativeAction, narrative.name);
                    }
                }
                else
                {
                    manager.LoadInitialActiveMissions();
                    foreach (MissionStatus status in manager.ActiveMissions.ToList())
                    {
                        List<MissionStep> steps = status.missionConfig?.steps ?? new List<MissionStep>();
                        foreach (MissionStep step in steps)
                        {
                            yield return perTemplate(step.narrativeAction, step.description);
                        }

                        MissionStatus done = new MissionStatus(status.id, 0, steps.Count, steps.Count, status.missionConfig);
                        manager.MissionComplete(done);
                        manager.UpdateNarrativeProgression(status.id);
                    }
                }

                bool activeNow = TargetActive(manager, targetMission);
                reached = stickyTarget ? reached || activeNow : activeNow;
                if (Fingerprint(manager) == before)
                {
                    LastReplayStalled = true;
                    QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, NO_PROGRESS, PlayerStatus.GetCurrentChapter(), PlayerStatus.GetCurrentDay(),
                        targetChapter, targetDay, targetMission), source: SOURCE);
                    break;
                }
            }
        }
        finally
        {
            MissionManager.logAnalytics = true;
        }
    }

    private static bool TargetActive(MissionManager manager, int targetMission) => manager.ActiveMissions.Any(m => m.id == targetMission);

    /// <summary>Whether the profile's (chapter, day) comes before the target, or is the target's while its mission is not reached.</summary>
    private static bool Before(int targetChapter, int targetDay, bool reached)
    {
        int chapter = PlayerStatus.GetCurrentChapter();
        int day = PlayerStatus.GetCurrentDay();
        if (chapter != targetChapter) return chapter < targetChapter;
        if (day != targetDay) return day < targetDay;
        return !reached;
    }

    /// <summary>What a pass can change: the position, the day's completed and active lists and what is still to unlock.</summary>
    private static string Fingerprint(MissionManager manager) => string.Join("|",
        PlayerStatus.GetCurrentChapter(), PlayerStatus.GetCurrentDay(),
        string.Join(",", manager.CompletedMissions), string.Join(",", manager.CompletedNarratives),
        string.Join(",", manager.ActiveMissions.Select(m => m.id)),
        manager.AvailableMissions.Count, manager.AvailableNarratives.Count);

    /// <summary>
    /// The story's start: the day's saved progress cleared, chapter 0 and day 0, and every element of the loaded
    /// story packages shown in its initial state. The initial states are also held for the next commit, so elements
    /// a replay does not touch are written back to their initial state too, not left as the story had them.
    /// </summary>
    public void ResetStory()
    {
        missions()?.ClearDataForNextDay();
        PlayerStatus.SetCurrentChapter(0);
        PlayerStatus.SetCurrentDay(0);
        MapElementsModel elements = model();
        if (elements == null) return;
        var pool = MapElementsPool.FromPackages(packages() ?? Array.Empty<IStoryPackage>());
        foreach (MapElementConfig config in pool.GetAllMapElementConfigs())
        {
            var initial = new ChangeElementsParameters(config.ObjId, config.InitialState, "", false, null);
            elements.ChangeMapElementState(initial);
            elements.HoldMapElementChanges(initial);
        }
    }

    /// <summary>Applies the element changes of one narrative flowchart template, committing them when asked.</summary>
    public void ApplyMapState(NarrativeTemplate template, bool commit)
    {
        if (template?.Flowchart == null)
        {
            QZDebug.LogError(NO_FLOWCHART, source: SOURCE);
            return;
        }

        MapElementsModel elements = model();
        if (elements == null) return;
        foreach (FlowchartBlock block in template.Flowchart.blocks)
        {
            foreach (NarrativeCommand command in block.commands ?? new List<NarrativeCommand>())
            {
                if (command is ChangeObjectCommand change) ApplyChange(elements, change);
            }
        }

        if (commit) elements.CommitChanges();
    }

    /// <summary>
    /// One element change of a story step, without effects: the customisable state with its first look (recorded
    /// as owned), or a fixed state, shown and held for the next commit, in step order, so the last change of an
    /// element is the one written. An element the pool does not hold is skipped. The parameters shown, or null when
    /// nothing changed.
    /// </summary>
    public static ChangeElementsParameters? ApplyChange(MapElementsModel elements, ChangeObjectCommand change)
    {
        MapElementConfig config = elements.GetMapElementConfig(change.UniqueId);
        if (config == null) return null;
        string option;
        if (config.IsCustomizableState(change.StateId)) option = config.CustomizableState.Options.FirstOrDefault()?.OptionId ?? "";
        else if (config.IsStaticState(change.StateId)) option = "";
        else return null;
        var parameters = new ChangeElementsParameters(change.UniqueId, change.StateId, option, false, null);
        elements.HoldMapElementChanges(parameters);
        return parameters;
    }
}
