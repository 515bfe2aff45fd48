using Lumaris.Framework;

namespace Lumaris.Town;

/// <summary>Finding story records by id and ordering a day's missions and narratives by their requirements.</summary>
public static class MissionUtils
{
    public const string NULL_LIST = "MissionUtils: list is null!";
    public const string CYCLE = "MissionUtils: requirements that can never be met: ";

    public static int GetMissionIndex(List<MissionStatus> list, MissionStatus targetStatus) =>
        IndexOf(list, s => s.id == targetStatus.id);

    public static int GetMissionIndex(List<MissionConfig> list, int missionId) => IndexOf(list, m => m.id == missionId);

    public static int GetNarrativeIndex(List<NarrativeConfig> list, int narrativeId) => IndexOf(list, n => n.id == narrativeId);

    public static int GetMissionIndex(List<int> list, int missionId) => IndexOf(list, id => id == missionId);

    private static int IndexOf<T>(List<T> list, Predicate<T> match)
    {
        if (list == null)
        {
            QZDebug.LogError(NULL_LIST, source: nameof(MissionUtils));
            return -1;
        }

        return list.FindIndex(match);
    }

    /// <summary>Mission id to the day's mission, in day order; a repeated id throws.</summary>
    public static Dictionary<int, MissionConfig> CreateMissionMap(DayConfig day)
    {
        var map = new Dictionary<int, MissionConfig>();
        foreach (MissionConfig mission in day.missions)
        {
            map.Add(mission.id, mission);
        }

        return map;
    }

    public static Dictionary<int, NarrativeConfig> CreateNarrativeMap(DayConfig day)
    {
        var map = new Dictionary<int, NarrativeConfig>();
        foreach (NarrativeConfig narrative in day.narratives)
        {
            map.Add(narrative.id, narrative);
        }

        return map;
    }

    /// <summary>
    /// Id to a copy of its requirements: the narratives first, then the missions; a mission with a narrative's id
    /// replaces that entry in its place. The result keeps insertion order.
    /// </summary>
    public static List<KeyValuePair<int, List<int>>> CreateMissionDependencyMap(Dictionary<int, MissionConfig> missionMap, Dictionary<int, NarrativeConfig> narrativeMap)
    {
        var entries = new List<KeyValuePair<int, List<int>>>();
        var positions = new Dictionary<int, int>();
        void Put(int id, List<int> requirements)
        {
            var copy = new List<int>(requirements ?? new List<int>());
            if (positions.TryGetValue(id, out int at))
            {
                entries[at] = new KeyValuePair<int, List<int>>(id, copy);
            }
            else
            {
                positions[id] = entries.Count;
                entries.Add(new KeyValuePair<int, List<int>>(id, copy));
            }
        }

        foreach (var narrative in narrativeMap)
        {
            Put(narrative.Key, narrative.Value.requirements);
        }

        foreach (var mission in missionMap)
        {
            Put(mission.Key, mission.Value.requirements);
        }

        return entries;
    }

    /// <summary>
    /// The day's ids in an order where every id follows its requirements: passes over the dependency map, each
    /// placing every id whose requirements are placed (later entries of a pass may depend on earlier ones). A pass
    /// that places nothing (a cycle, or a requirement outside the day) logs the ids left and ends the order there.
    /// </summary>
    public static List<int> ComputeMissionsOrder(Dictionary<int, MissionConfig> missionMap, Dictionary<int, NarrativeConfig> narrativeMap)
    {
        List<KeyValuePair<int, List<int>>> dependencies = CreateMissionDependencyMap(missionMap, narrativeMap);
        var order = new List<int>();
        var placed = new HashSet<int>();
        while (placed.Count < dependencies.Count)
        {
            int before = placed.Count;
            foreach (var entry in dependencies)
            {
                if (!placed.Contains(entry.Key) && entry.Value.All(placed.Contains))
                {
                    order.Add(entry.Key);
                    placed.Add(entry.Key);
                }
            }

            if (placed.Count == before)
            {
                QZDebug.LogError(CYCLE + string.Join(",", dependencies.Where(e => !placed.Contains(e.Key)).Select(e => e.Key)), source: nameof(MissionUtils));
                break;
            }
        }

        return order;
    }
}
