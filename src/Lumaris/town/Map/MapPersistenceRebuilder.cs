using System.Globalization;
using Lumaris.Framework;
using Lumaris.Game;

namespace Lumaris.Town;

/// <summary>
/// Recomputes the map table from the saved story progress when a save upgrade asked for it: every element back to
/// its initial state, then the map changes of every story step the player has done, replayed in story order from
/// the narratives' static walk (<see cref="NarrativeWalk.MapChanges"/>; nothing is played or shown). Runs once in
/// the home initialisation, after the story packages are loaded and before the map shows.
/// </summary>
public class MapPersistenceRebuilder
{
    public const string REBUILD_TRIGGER_KEY = "ShouldRebuildMapPersistence";
    public const string EXCEPTION_ON_REBUILD = "MapPersistenceRebuilder: Exception on rebuild! ";
    public const string MISSING_ACTION = "MapPersistenceRebuilder: no narrative action for {0}";
    public const string COMMIT_FAILED = "MapPersistenceRebuilder: the rebuilt rows could not be written; the rebuild runs again at the next start";

    private readonly IReadOnlyList<IStoryPackage> packages;
    private readonly IMapDB database;
    private readonly IQZObjectSerializer serializer;
    private readonly IMissionPersistence missionPersistence;
    private Dictionary<int, MissionStatus> activeMissions;
    private HashSet<int> completedMissions;
    private HashSet<int> completedNarratives;
    private MapElementsPool pool;

    public MapPersistenceRebuilder(IReadOnlyList<IStoryPackage> packages)
        : this(packages, MapDB.GetDB(), QZObjectSerializer.Instance, new MissionPersistence())
    {
    }

    public MapPersistenceRebuilder(IReadOnlyList<IStoryPackage> packages, IMapDB database, IQZObjectSerializer serializer, IMissionPersistence missionPersistence)
    {
        this.packages = packages ?? throw new ArgumentNullException(nameof(packages));
        this.database = database ?? throw new ArgumentNullException(nameof(database));
        this.serializer = serializer ?? throw new ArgumentNullException(nameof(serializer));
        this.missionPersistence = missionPersistence ?? throw new ArgumentNullException(nameof(missionPersistence));
    }

    /// <summary>Asks for a rebuild at the next home initialisation.</summary>
    public static void SetRebuildTrigger() => QZObjectSerializer.Instance.SerializeAndSave(REBUILD_TRIGGER_KEY, true);

    public bool ShouldRebuild() => serializer.LoadAndDeserialize<bool>(REBUILD_TRIGGER_KEY);

    /// <summary>
    /// Rebuilds when asked to. True when the table was rebuilt and the flag cleared. Any failure (a chapter without
    /// a loaded package, unreadable progress, a write the database refused) is logged, leaves the flag set for the
    /// next start and drops every row this rebuild queued, so no later commit writes half a rebuild.
    /// </summary>
    public bool RebuildPersistence()
    {
        if (!ShouldRebuild())
        {
            return false;
        }

        try
        {
            ReadProgress();
            ResetElements();
            int currentChapter = PlayerStatus.GetCurrentChapter();
            for (int chapter = 0; chapter <= currentChapter; chapter++)
            {
                if (chapter >= packages.Count || packages[chapter] == null)
                {
                    throw new InvalidOperationException("no loaded story package for chapter " + chapter.ToString(CultureInfo.InvariantCulture));
                }

                ApplyChapter(chapter, currentChapter, packages[chapter].GetChapterDlcConfig());
            }

            if (!database.CommitMapElements())
            {
                database.DiscardPendingMapElements();
                QZDebug.LogError(COMMIT_FAILED, source: nameof(MapPersistenceRebuilder));
                return false;
            }

            serializer.SerializeAndSave(REBUILD_TRIGGER_KEY, false);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            database.DiscardPendingMapElements();
            QZDebug.LogError(EXCEPTION_ON_REBUILD + e.Message, source: nameof(MapPersistenceRebuilder));
            return false;
        }
    }

    private void ReadProgress()
    {
        activeMissions = new Dictionary<int, MissionStatus>();
        foreach (MissionStatus status in missionPersistence.GetActiveMissions())
        {
            activeMissions[status.id] = status;
        }

        completedMissions = new HashSet<int>(missionPersistence.GetCompletedMissions());
        completedNarratives = new HashSet<int>(MissionPersistence.ParseIdList(PlayerStatus.GetCompletedNarratives()));
    }

    private void ResetElements()
    {
        pool = MapElementsPool.FromPackages(packages.Where(p => p != null));
        foreach (MapElementConfig config in pool.GetAllMapElementConfigs())
        {
            database.UpdateOrCreateMapElement(config.ObjId, config.InitialState, "", false);
        }
    }

    private void ApplyChapter(int chapter, int currentChapter, ChapterDLCConfig config)
    {
        if (config?.days == null)
        {
            throw new InvalidOperationException("the package of chapter " + chapter.ToString(CultureInfo.InvariantCulture) + " has no chapter configuration");
        }

        int currentDay = PlayerStatus.GetCurrentDay();
        for (int day = 0; day < config.days.Count; day++)
        {
            if (chapter == currentChapter && day == currentDay)
            {
                ApplyDay(config.days[day], partOfTheDay: true);
                return;
            }

            ApplyDay(config.days[day], partOfTheDay: false);
        }
    }

    /// <summary>The day's missions and narratives in story order: all of them, or only what the player has done.</summary>
    private void ApplyDay(DayConfig day, bool partOfTheDay)
    {
        Dictionary<int, MissionConfig> missions = MissionUtils.CreateMissionMap(day);
        Dictionary<int, NarrativeConfig> narratives = MissionUtils.CreateNarrativeMap(day);
        foreach (int id in MissionUtils.ComputeMissionsOrder(missions, narratives))
        {
            if (missions.TryGetValue(id, out MissionConfig mission))
            {
                int steps = mission.steps.Count;
                if (partOfTheDay)
                {
                    if (activeMissions.TryGetValue(id, out MissionStatus status))
                    {
                        steps = Math.Clamp(status.completedSteps, 0, mission.steps.Count);
                    }
                    else if (!completedMissions.Contains(id))
                    {
                        steps = 0;
                    }
                }

                for (int i = 0; i < steps; i++)
                {
                    Replay(mission.steps[i]?.narrativeAction, "mission " + id.ToString(CultureInfo.InvariantCulture) + " step " + i.ToString(CultureInfo.InvariantCulture));
                }
            }
            else if (narratives.TryGetValue(id, out NarrativeConfig narrative) && (!partOfTheDay || completedNarratives.Contains(id)))
            {
                Replay(narrative.narrativeAction, "narrative " + id.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    private void Replay(NarrativeTemplate action, string what)
    {
        if (action == null)
        {
            QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, MISSING_ACTION, what), source: nameof(MapPersistenceRebuilder));
            return;
        }

        foreach (ChangeObjectCommand change in NarrativeWalk.MapChanges(action.Flowchart))
        {
            MapElementConfig config = pool.GetMapElement(change.UniqueId);
            string state = config != null ? config.CanonicalStateId(change.StateId) : change.StateId;
            database.UpdateOrCreateMapElement(change.UniqueId, state, "", false);
        }
    }
}
