/*
 * Merges the element lists of several story packages into one definition per object id.
 * AddMapElements does the merging: the first definition of an id creates a pooled entry, and later
 * ones change that entry's states. FromPackages fills a new pool and AddMapElementsFromLoadedDLCs
 * refills an existing one; both go through the packages in the order given, which decides whose
 * definition counts as first. The lookups depend on the dictionary and the order list holding the
 * same keys.
 */
using Lumaris.Framework;

namespace Lumaris.Town;

public interface IMapElementsPool
{
    MapElementConfig GetMapElement(string uniqueId);

    List<MapElementConfig> GetAllMapElementConfigs();

    void AddMapElements(MapElementConfigsList list);
}

/// <summary>
/// The map element definitions of every loaded story package merged into one set: an element first defined by one
/// package keeps its position and initial state and gains an empty "None" state; later packages replace states of
/// the same id in place, append new ones and may restyle the customisable state.
/// </summary>
public class MapElementsPool : IMapElementsPool
{
    public const string NoneStateId = "None";

    /// <summary>
    /// Keyed by object id, compared ordinally; a null id is stored under the empty string.
    /// </summary>
    private readonly Dictionary<string, MapElementConfig> configs = new Dictionary<string, MapElementConfig>(StringComparer.Ordinal);
    /// <summary>
    /// The keys of configs in the order they were first defined, so listings follow package order
    /// rather than dictionary enumeration.
    /// </summary>
    private readonly List<string> order = new List<string>();

    public MapElementConfig GetMapElement(string uniqueId) =>
        uniqueId != null && configs.TryGetValue(uniqueId, out MapElementConfig c) ? c : null;

    /// <summary>
    /// The list is new on each call, but its configs are the pool's own objects: changing one
    /// changes the pool.
    /// </summary>
    public List<MapElementConfig> GetAllMapElementConfigs() => order.Select(id => configs[id]).ToList();

    /// <summary>A pool of the element lists of every loaded story package, in package order.</summary>
    public static MapElementsPool FromPackages(IEnumerable<IStoryPackage> packages)
    {
        var pool = new MapElementsPool();
        foreach (IStoryPackage package in packages)
        {
            pool.AddMapElements(package.GetChangleableObjectDlcConfig());
        }

        return pool;
    }

    public void AddMapElementsFromLoadedDLCs()
    {
        // Both collections are emptied together, since a key left in order without its config
        // would make GetAllMapElementConfigs throw.
        configs.Clear();
        order.Clear();
        foreach (IStoryPackage package in StoryDLCManager.Instance.LoadedDLCs)
        {
            AddMapElements(package.GetChangleableObjectDlcConfig());
        }
    }

    public void AddMapElements(MapElementConfigsList list)
    {
        if (list?.Configs == null)
        {
            QZDebug.LogError("MapElementPool: MapElementConfigsList is null!", source: nameof(MapElementsPool));
            return;
        }

        foreach (MapElementConfig definition in list.Configs)
        {
            if (definition == null)
            {
                QZDebug.LogError("MapElementPool: MapElementConfig is null!", source: nameof(MapElementsPool));
                continue;
            }

            if (!configs.TryGetValue(definition.ObjId ?? "", out MapElementConfig pooled))
            {
                // The states go into a new list so that later merges leave the package's own list
                // alone; the state objects, the position array and the customisable state are
                // still shared with the package.
                pooled = new MapElementConfig
                {
                    ObjId = definition.ObjId,
                    Position = definition.Position,
                    InitialState = definition.InitialState,
                    CustomizableState = definition.CustomizableState ?? new CustomizableMapElementState(),
                    States = new List<StaticMapElementState>(definition.States ?? new List<StaticMapElementState>()),
                };
                // Compared in any case, so an element that brings its own "NONE" gets no second
                // empty state. Afterwards the list holds at least one state, which IsStaticState
                // requires before it accepts "none".
                if (!pooled.States.Any(s => string.Equals(s.StateId?.ToLowerInvariant(), "none", StringComparison.Ordinal)))
                {
                    pooled.States.Add(new StaticMapElementState { StateId = NoneStateId });
                }

                configs[definition.ObjId ?? ""] = pooled;
                order.Add(definition.ObjId ?? "");
                continue;
            }

            foreach (StaticMapElementState state in definition.States ?? new List<StaticMapElementState>())
            {
                // Ids match exactly, case included. With [A, None] pooled, a later [B, A] puts the
                // new A at index 0 and appends B, giving [A, None, B].
                int at = pooled.States.FindIndex(s => s.StateId == state.StateId);
                if (at >= 0)
                {
                    pooled.States[at] = state;
                }
                else
                {
                    pooled.States.Add(state);
                }
            }

            // Replaced whole, looks included, and only when the later definition names a state id;
            // without one the earlier customisable state stays.
            if (!string.IsNullOrEmpty(definition.CustomizableState?.StateId))
            {
                pooled.CustomizableState = definition.CustomizableState;
            }
        }
    }
}
