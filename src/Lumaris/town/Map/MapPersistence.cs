/*
 * Keeps two kinds of map data in step: element rows in the map database, and per-element option
 * sets held in memory and saved through the serializer. The constructor runs Initialize, which
 * loads the sets, aligns each defined element's row and commits, so constructing an instance
 * already writes. Afterwards the setters change only memory and QueueMapElementState only queues;
 * CommitChanges sends both to their stores. UpdateMapElementState is the exception and writes its
 * row at once.
 */
using System.Globalization;
using Lumaris.Framework;

namespace Lumaris.Town;

public interface IMapPersistence
{
    void SetAvailableCustomizationOption(string mapElementObjId, string customizationOptionId, bool isAvailable);

    void SetBoughtCustomizationOption(string mapElementObjId, string customizationOptionId, bool isBought);

    List<string> GetAvailableCustomizationOptions(string mapElementId);

    List<string> GetBoughtCustomizationOptions(string mapElementObjId);

    /// <summary>Writes the element's row now; false when the database refused it.</summary>
    bool UpdateMapElementState(string objectId, string stateId, string optionId);

    /// <summary>Queues the element's row for the next commit; nothing is written.</summary>
    void QueueMapElementState(string objectId, string stateId, string optionId);

    MapElementStateRow GetMapElementStateByObjectId(string key);

    /// <summary>Writes the queued rows (one transaction) and both option sets; false when the rows could not be written.</summary>
    bool CommitChanges();
}

/// <summary>
/// Between the element model and its two stores: the map database (each element's state and look) and the
/// framework's object store (per element, the looks the player may choose and those the player owns). Opening
/// brings the stored rows in line with the current element definitions.
/// </summary>
public class MapPersistence : IMapPersistence
{
    public const string AVAILABLE_KEY = "CustomizationAvailableElements";
    public const string BOUGHT_KEY = "CustomizationBoughtElements";
    public const string NULL_POOL = "MapPersistence: MapElementsPool returns a null object";
    public const string INVALID_STATE = "MapPersistence: Invalid State: {0}";

    private readonly IMapElementsPool pool;
    private readonly IMapDB database;
    private readonly IQZObjectSerializer serializer;
    /// <summary>
    /// Look ids by element object id. Edits to this and to bought stay in memory until
    /// CommitChanges saves both dictionaries whole.
    /// </summary>
    private Dictionary<string, List<string>> available;
    private Dictionary<string, List<string>> bought;

    public MapPersistence(IMapElementsPool pool) : this(pool, MapDB.GetDB(), new QZObjectSerializer())
    {
    }

    public MapPersistence(IMapElementsPool pool, IMapDB database) : this(pool, database, new QZObjectSerializer())
    {
    }

    public MapPersistence(IMapElementsPool pool, IMapDB database, IQZObjectSerializer serializer)
    {
        this.pool = pool ?? throw new ArgumentNullException(nameof(pool));
        this.database = database ?? throw new ArgumentNullException(nameof(database));
        this.serializer = serializer ?? throw new ArgumentNullException(nameof(serializer));
        Initialize();
    }

    /// <summary>The result of the commit that ended the opening.</summary>
    public bool OpenedCleanly { get; private set; }

    /// <summary>
    /// The order matters: both option sets must be loaded before the rows are aligned, because
    /// AlignRow may add to bought, and the closing commit saves everything together.
    /// </summary>
    private void Initialize()
    {
        available = serializer.LoadAndDeserialize<Dictionary<string, List<string>>>(AVAILABLE_KEY) ?? new Dictionary<string, List<string>>();
        List<MapElementConfig> configs = pool.GetAllMapElementConfigs();
        if (configs == null)
        {
            QZDebug.LogError(NULL_POOL, source: nameof(MapPersistence));
        }
        else
        {
            foreach (MapElementConfig config in configs)
            {
                // Defaults are seeded only for an element with no saved entry. An existing entry,
                // even an empty list, is kept, so a look that becomes available by default later
                // is not added to it here.
                if (config?.ObjId != null && !available.ContainsKey(config.ObjId))
                {
                    available[config.ObjId] = Options(config).Where(o => o.AvailableByDefault).Select(o => o.OptionId).ToList();
                }
            }
        }

        bought = serializer.LoadAndDeserialize<Dictionary<string, List<string>>>(BOUGHT_KEY) ?? new Dictionary<string, List<string>>();

        // Without definitions no row is aligned, but the commit below still runs and saves the
        // sets as loaded.
        if (configs == null)
        {
            QZDebug.LogError(NULL_POOL, source: nameof(MapPersistence));
        }
        else
        {
            foreach (MapElementConfig config in configs)
            {
                if (config?.ObjId != null)
                {
                    AlignRow(config);
                }
            }
        }

        // Every aligned row goes in the one transaction of this commit.
        OpenedCleanly = CommitChanges();
    }

    /// <summary>Brings one element's stored row (or a fresh one) in line with its definition and queues it.</summary>
    private void AlignRow(MapElementConfig config)
    {
        // No row means the element is new to this save, so it starts from its definition instead
        // of stored values.
        MapElementStateRow stored = database.FindMapElementByObjectId(config.ObjId);
        string state;
        string option;
        if (stored == null)
        {
            state = config.InitialState;
            // A fresh element that starts in its customisable state takes the first look: with
            // looks [a, b] the option is "a". With no looks, or in a fixed state, it is empty.
            option = config.IsCustomizableState(state) ? Options(config).FirstOrDefault()?.OptionId ?? "" : "";
        }
        else
        {
            state = stored.CurrentStateId;
            option = stored.CurrentOptionId;
        }

        if (config.IsCustomizableState(state))
        {
            // A customisable state needs a look to show, so a row without one gets the first look,
            // which is also recorded as owned. A look already stored is kept without checking it
            // against the definition.
            if (string.IsNullOrEmpty(option))
            {
                option = Options(config).FirstOrDefault()?.OptionId ?? "";
                SetBoughtCustomizationOption(config.ObjId, option, true);
            }
        }
        else if (config.IsStaticState(state))
        {
            // Fixed states have no look, so the option is cleared. The id is rewritten to the one
            // the views know: a stored "NONE" becomes "None" when that is how the element's empty
            // state is spelled.
            state = config.CanonicalStateId(state);
            option = "";
        }
        else
        {
            // Reached when the id is neither the customisable state's nor a fixed one, for example
            // after a package dropped that state; the element then returns to its initial state.
            QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, INVALID_STATE, state), source: nameof(MapPersistence));
            state = config.InitialState;
        }

        // The last argument false queues the row instead of writing it, leaving the write to
        // Initialize's commit.
        database.UpdateOrCreateMapElement(config.ObjId, state, option ?? "", false);
    }

    /// <summary>
    /// Skips null entries and yields an empty sequence when there is no customisable state or look
    /// array, so callers can query it without null checks.
    /// </summary>
    private static IEnumerable<CustomizableOption> Options(MapElementConfig config) =>
        config.CustomizableState?.Options?.Where(o => o != null) ?? Enumerable.Empty<CustomizableOption>();

    public void SetAvailableCustomizationOption(string mapElementObjId, string customizationOptionId, bool isAvailable) =>
        Set(available, mapElementObjId, customizationOptionId, isAvailable);

    public void SetBoughtCustomizationOption(string mapElementObjId, string customizationOptionId, bool isBought) =>
        Set(bought, mapElementObjId, customizationOptionId, isBought);

    /// <summary>
    /// Shared by both sets. Adding an id twice keeps one entry, and removing an absent one changes
    /// nothing, though either call creates the element's list if it had none.
    /// </summary>
    private static void Set(Dictionary<string, List<string>> map, string objId, string optionId, bool present)
    {
        if (objId == null)
        {
            return;
        }

        // A loaded dictionary can hold a null list for a key; it is replaced here just like a
        // missing one.
        if (!map.TryGetValue(objId, out List<string> list) || list == null)
        {
            list = new List<string>();
            map[objId] = list;
        }

        if (present)
        {
            if (!list.Contains(optionId))
            {
                list.Add(optionId);
            }
        }
        else
        {
            list.RemoveAll(id => id == optionId);
        }
    }

    public List<string> GetAvailableCustomizationOptions(string mapElementId) => Copy(available, mapElementId);

    public List<string> GetBoughtCustomizationOptions(string mapElementObjId) => Copy(bought, mapElementObjId);

    /// <summary>
    /// Returns a copy so that callers cannot edit the sets behind the setters' back; a null or
    /// unknown id gives an empty list, never null.
    /// </summary>
    private static List<string> Copy(Dictionary<string, List<string>> map, string objId) =>
        objId != null && map.TryGetValue(objId, out List<string> list) && list != null ? new List<string>(list) : new List<string>();

    /// <summary>
    /// The final true asks the database to write now. A null look is stored as an empty string, as
    /// it is when queuing.
    /// </summary>
    public bool UpdateMapElementState(string objectId, string stateId, string optionId) =>
        database.UpdateOrCreateMapElement(objectId, stateId, optionId ?? "", true);

    public void QueueMapElementState(string objectId, string stateId, string optionId) =>
        database.UpdateOrCreateMapElement(objectId, stateId, optionId ?? "", false);

    public MapElementStateRow GetMapElementStateByObjectId(string key) => database.FindMapElementByObjectId(key);

    public bool CommitChanges()
    {
        // The result speaks for the rows alone: both option sets are saved whether or not the
        // database accepted them.
        bool rows = database.CommitMapElements();
        serializer.SerializeAndSave(BOUGHT_KEY, bought);
        serializer.SerializeAndSave(AVAILABLE_KEY, available);
        return rows;
    }
}
