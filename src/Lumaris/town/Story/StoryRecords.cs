using System.Text.Json.Serialization;
using Lumaris.Framework;
using Lumaris.Game;

namespace Lumaris.Town;

/// <summary>
/// The island's story as data: chapters of days, each day with the missions paid in shells and the narratives
/// played between them. Filled at run time from the loaded story packages, one chapter per package in package
/// order. Callers work on the copies <see cref="GetMissions"/> and <see cref="GetNarratives"/> return, so the
/// requirement lists that shrink during play never touch the package records.
/// </summary>
public class StoryConfig
{
    /// <summary>Kept with the record; nothing reads it.</summary>
    public int currentId;

    /// <summary>Kept with the record; nothing reads it.</summary>
    public int version;

    public List<ChapterConfig> chapters = new List<ChapterConfig>();

    /// <summary>Copies of the day's missions in order; null for a chapter at or beyond the chapter count.</summary>
    public List<MissionConfig> GetMissions(int chapter, int day)
    {
        if (chapter < 0 || chapter >= chapters.Count)
        {
            return null;
        }

        return chapters[chapter].days[day].missions.Select(m => new MissionConfig(m)).ToList();
    }

    /// <summary>Copies of the day's narratives in order; null for a chapter at or beyond the chapter count.</summary>
    public List<NarrativeConfig> GetNarratives(int chapter, int day)
    {
        if (chapter < 0 || chapter >= chapters.Count)
        {
            return null;
        }

        return chapters[chapter].days[day].narratives.Select(n => new NarrativeConfig(n)).ToList();
    }

    public int GetNumberOfDaysInChapter(int chapter) => chapters[chapter].days.Count;

    public int GetNumberOfMissionInDay(int chapter, int day) => chapters[chapter].days[day].missions.Count;
}

/// <summary>One chapter: its days in order (day index = position).</summary>
public class ChapterConfig
{
    public List<DayConfig> days = new List<DayConfig>();
}

/// <summary>
/// One day. The first mission is the day's default first mission; the first narrative without requirements is the
/// day's start narrative.
/// </summary>
public class DayConfig
{
    public List<MissionConfig> missions = new List<MissionConfig>();

    public List<NarrativeConfig> narratives = new List<NarrativeConfig>();
}

/// <summary>A mission: steps paid in order, unlocked once every required mission or narrative of the day is finished.</summary>
public class MissionConfig
{
    public const string NULL_REMOTE_CONFIG = "MissionItem: Null remote config!";
    public const string STEP_COST_NOT_DEFINED = "MissionItem: Current step cost is not defined on remote config!";

    public int id;

    /// <summary>Designer's name; not shown.</summary>
    public string name;

    /// <summary>Picture of the mission's tablet row (an asset path).</summary>
    public string icon;

    /// <summary>Ids of missions or narratives of the same day that must be finished first; shrinks at run time.</summary>
    public List<int> requirements = new List<int>();

    public List<MissionStep> steps = new List<MissionStep>();

    public MissionConfig()
    {
    }

    /// <summary>Copies id, name and icon; new requirement and step lists, the steps themselves shared.</summary>
    public MissionConfig(MissionConfig other)
    {
        id = other.id;
        name = other.name;
        icon = other.icon;
        requirements = new List<int>(other.requirements ?? new List<int>());
        steps = new List<MissionStep>(other.steps ?? new List<MissionStep>());
    }

    /// <summary>Shells the step costs: the remote per-mission cost list when it covers the step, else the packaged cost.</summary>
    public int GetStepCost(int stepIndex)
    {
        MissionRemoteConfig remote = MissionRemoteConfig.GetConfig();
        if (remote == null)
        {
            QZDebug.Assert(false, NULL_REMOTE_CONFIG, source: nameof(MissionConfig));
            return steps[stepIndex].cost;
        }

        if (remote.missionValues != null && remote.missionValues.TryGetValue(id.ToString(System.Globalization.CultureInfo.InvariantCulture), out List<int> costs) && costs != null)
        {
            if (stepIndex < costs.Count)
            {
                return costs[stepIndex];
            }

            QZDebug.LogError(STEP_COST_NOT_DEFINED, source: nameof(MissionConfig));
        }

        return steps[stepIndex].cost;
    }
}

/// <summary>One paid step of a mission and the narrative that plays once it is paid.</summary>
public class MissionStep
{
    public const string DEFAULT_DESCRIPTION = "default description";

    public int cost = 1;

    /// <summary>Translation key of the step's text on the tablet.</summary>
    public string description = DEFAULT_DESCRIPTION;

    /// <summary>Name of the narrative flowchart in the package, as authored.</summary>
    [JsonPropertyName("narrativeAction")]
    public string narrativeActionName;

    /// <summary>The narrative played after the step is paid; bound by the package that loaded the chapter; may be none.</summary>
    [JsonIgnore]
    public NarrativeTemplate narrativeAction;
}

/// <summary>A narrative of a day, played once its requirements are met (or at the start of the day when it has none).</summary>
public class NarrativeConfig
{
    public int id;

    public string name;

    [JsonPropertyName("narrativeAction")]
    public string narrativeActionName;

    [JsonIgnore]
    public NarrativeTemplate narrativeAction;

    public List<int> requirements = new List<int>();

    public NarrativeConfig()
    {
    }

    /// <summary>Copies id, name and template; the requirements into a new list.</summary>
    public NarrativeConfig(NarrativeConfig other)
    {
        id = other.id;
        name = other.name;
        narrativeActionName = other.narrativeActionName;
        narrativeAction = other.narrativeAction;
        requirements = new List<int>(other.requirements ?? new List<int>());
    }
}

/// <summary>An active mission's progress; a value copied everywhere. Saved as "id=completed/total".</summary>
public struct MissionStatus
{
    public int id;

    /// <summary>Steps completed since the tablet row last animated its bar; never saved.</summary>
    public int increaseSteps;

    public int completedSteps;

    /// <summary>The step count; -1 until the mission's tablet row is first shown.</summary>
    public int totalSteps;

    /// <summary>The manager's run-time copy of the mission; not saved.</summary>
    public MissionConfig missionConfig;

    public MissionStatus(int id, int increaseSteps, int completedSteps, int totalSteps, MissionConfig missionConfig)
    {
        this.id = id;
        this.increaseSteps = increaseSteps;
        this.completedSteps = completedSteps;
        this.totalSteps = totalSteps;
        this.missionConfig = missionConfig;
    }

    public override string ToString() => id + "=" + completedSteps + "/" + totalSteps;
}
