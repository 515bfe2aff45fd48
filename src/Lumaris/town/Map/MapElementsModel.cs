using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;

namespace Lumaris.Town;

/// <summary>A map element's definition with its stored row (none when it has no row yet), handed to the views at map start.</summary>
public readonly struct ElementState
{
    public ElementState(MapElementConfig config, MapElementStateRow serializedState)
    {
        Config = config;
        SerializedState = serializedState;
    }

    public MapElementConfig Config { get; }

    public MapElementStateRow SerializedState { get; }
}

/// <summary>One look offered for a customisable element: whether the player owns it and what it costs.</summary>
public readonly struct CustomizableOptionState
{
    public CustomizableOptionState(CustomizableOption config, bool isBought, int price)
    {
        Config = config;
        IsBought = isBought;
        Price = price;
    }

    public CustomizableOption Config { get; }

    public bool IsBought { get; }

    public int Price { get; }
}

/// <summary>Where the rest of the game reaches the map scene's element model; none while no map scene is loaded.</summary>
public static class Map
{
    static Map()
    {
        EngineHost.AfterReset += () => ElementsModel = null;
    }

    public static MapElementsModel ElementsModel { get; set; }
}

/// <summary>
/// The facade through which the game previews, stores, reverts and commits map element states.
/// <para>
/// Showing and storing are separate: <see cref="ChangeMapElementState"/> changes only what the views show;
/// <see cref="ApplyMapElementChanges"/> stores at once (the customisation popup's confirmed pick).
/// </para>
/// <para>
/// Map changes made by a narrative follow one rule, whether the narrative belongs to a mission step or to the
/// day: <see cref="HoldMapElementChanges"/> shows the change and holds it, unwritten, until the mission flow calls
/// <see cref="CommitChanges"/> once the step is recorded as paid (the commit is the safety net that writes every
/// held change). A crash in the middle of a narrative therefore leaves the map as it was stored, never changed
/// for a step that was not paid; the narrative plays again and changes it again.
/// </para>
/// </summary>
public class MapElementsModel
{
    public const string NO_SERIALIZED = "MapElementsController: There is no serialized {0}";

    private readonly IMapElementsPool pool;
    private readonly IMapPersistence persistence;
    private readonly CustomizationRemoteConfig remoteConfig;

    public MapElementsModel(IMapElementsPool pool)
        : this(pool, new MapPersistence(pool), CustomizationRemoteConfig.GetConfig())
    {
    }

    public MapElementsModel(IMapElementsPool pool, IMapPersistence persistence, CustomizationRemoteConfig remoteConfig)
    {
        this.pool = pool ?? throw new ArgumentNullException(nameof(pool));
        this.persistence = persistence ?? throw new ArgumentNullException(nameof(persistence));
        this.remoteConfig = remoteConfig;
    }

    /// <summary>Raised for every change the views must show.</summary>
    public event Action<ChangeElementsParameters> OnChangeMapElements;

    public IMapPersistence Persistence => persistence;

    /// <summary>Shows the change; stores nothing.</summary>
    public void ChangeMapElementState(ChangeElementsParameters parameters)
    {
        OnChangeMapElements?.Invoke(Canonical(parameters));
    }

    /// <summary>
    /// Stores the element's state and look and commits: the look is recorded as bought (also the empty look of a
    /// fixed state), the row written at once, then the pending rows and option sets. No event: the caller showed
    /// the change before. False when a write failed (the stored row is left as it was).
    /// </summary>
    public bool ApplyMapElementChanges(ChangeElementsParameters parameters)
    {
        parameters = Canonical(parameters);
        persistence.SetBoughtCustomizationOption(parameters.ObjectId, parameters.CustomizableOptionId, true);
        bool written = persistence.UpdateMapElementState(parameters.ObjectId, parameters.StateId, parameters.CustomizableOptionId);
        return CommitChanges() && written;
    }

    /// <summary>
    /// A narrative's map change: shown now and held (with its look recorded as owned) until the next
    /// <see cref="CommitChanges"/>; nothing is written before.
    /// </summary>
    public void HoldMapElementChanges(ChangeElementsParameters parameters)
    {
        parameters = Canonical(parameters);
        persistence.SetBoughtCustomizationOption(parameters.ObjectId, parameters.CustomizableOptionId, true);
        persistence.QueueMapElementState(parameters.ObjectId, parameters.StateId, parameters.CustomizableOptionId);
        OnChangeMapElements?.Invoke(parameters);
    }

    /// <summary>Asks the views to show the stored state again, at once.</summary>
    public void RevertMapElementChanges(string objId)
    {
        MapElementStateRow stored = persistence.GetMapElementStateByObjectId(objId);
        if (stored == null)
        {
            QZDebug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, NO_SERIALIZED, objId), source: nameof(MapElementsModel));
            return;
        }

        OnChangeMapElements?.Invoke(new ChangeElementsParameters(objId, stored.CurrentStateId, stored.CurrentOptionId, false, null));
    }

    /// <summary>Writes the held rows in one transaction and both option sets; false (rows still held) when the rows could not be written.</summary>
    public bool CommitChanges() => persistence.CommitChanges();

    public MapElementConfig GetMapElementConfig(string objId) => pool.GetMapElement(objId);

    public List<ElementState> GetElementStatesConfigs() =>
        pool.GetAllMapElementConfigs().Select(c => new ElementState(c, persistence.GetMapElementStateByObjectId(c.ObjId))).ToList();

    /// <summary>The element's available looks in definition order, each with whether it is owned and the common price.</summary>
    public List<CustomizableOptionState> GetAvailableCustomizationOptions(string objId)
    {
        var availableIds = new HashSet<string>(persistence.GetAvailableCustomizationOptions(objId), StringComparer.Ordinal);
        var boughtIds = new HashSet<string>(persistence.GetBoughtCustomizationOptions(objId), StringComparer.Ordinal);
        MapElementConfig config = pool.GetMapElement(objId);
        int price = GetCustomizationPrice();
        return (config?.CustomizableState?.Options ?? Array.Empty<CustomizableOption>())
            .Where(o => o != null && availableIds.Contains(o.OptionId))
            .Select(o => new CustomizableOptionState(o, boughtIds.Contains(o.OptionId), price))
            .ToList();
    }

    /// <summary>The price of every look of every element.</summary>
    public int GetCustomizationPrice() => remoteConfig?.CustomizationPrice ?? 0;

    /// <summary>"none" in any case names the element's empty state by the id its views know.</summary>
    private ChangeElementsParameters Canonical(ChangeElementsParameters parameters)
    {
        MapElementConfig config = pool.GetMapElement(parameters.ObjectId);
        if (config != null)
        {
            parameters.StateId = config.CanonicalStateId(parameters.StateId);
        }

        parameters.CustomizableOptionId ??= "";
        return parameters;
    }
}
