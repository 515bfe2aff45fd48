using System.Numerics;

namespace Lumaris.Town;

/// <summary>
/// One map element as a story package defines it: an object id unique across the map, a position, its fixed
/// states and, when its customisable state has an id, the looks the player picks from in that state.
/// </summary>
public class MapElementConfig
{
    public const string EMPTY_STATE = "NONE";

    public string ObjId;

    public float[] Position = new float[3];

    public List<StaticMapElementState> States = new List<StaticMapElementState>();

    public string InitialState;

    public CustomizableMapElementState CustomizableState = new CustomizableMapElementState();

    public Vector3 GetPosition() => Position == null || Position.Length < 3 ? Vector3.Zero : new Vector3(Position[0], Position[1], Position[2]);

    public bool IsCustomizable => !string.IsNullOrEmpty(CustomizableState?.StateId);

    /// <summary>Whether the id is the customisable state's.</summary>
    public bool IsCustomizableState(string stateId) => IsCustomizable && CustomizableState.StateId == stateId;

    /// <summary>A fixed state's id, or "NONE" in any case while the element has fixed states; never the customisable state's id.</summary>
    public bool IsStaticState(string stateId)
    {
        if (stateId == null || IsCustomizableState(stateId))
        {
            return false;
        }

        if (States.Any(s => s.StateId == stateId))
        {
            return true;
        }

        return stateId.ToUpperInvariant() == EMPTY_STATE && States.Count > 0;
    }

    /// <summary>
    /// The id the element's views know a state by: a fixed state's own id, or, for "none" in any case, the id of
    /// the element's empty state (the pool's "None"), so a state written "none" or "NONE" shows the empty state.
    /// Any other id comes back unchanged.
    /// </summary>
    public string CanonicalStateId(string stateId)
    {
        if (stateId == null || IsCustomizableState(stateId) || States.Any(s => s.StateId == stateId))
        {
            return stateId;
        }

        if (stateId.ToUpperInvariant() != EMPTY_STATE)
        {
            return stateId;
        }

        StaticMapElementState empty = States.FirstOrDefault(s => s.StateId != null && s.StateId.ToUpperInvariant() == EMPTY_STATE);
        return empty?.StateId ?? stateId;
    }

    /// <summary>The fixed state the id names (see <see cref="CanonicalStateId"/>), or none.</summary>
    public StaticMapElementState GetStaticState(string stateId)
    {
        string id = CanonicalStateId(stateId);
        return IsCustomizableState(id) ? null : States.FirstOrDefault(s => s.StateId == id);
    }
}

public class MapElementState
{
    public string StateId;
}

/// <summary>A fixed state: the picture shown (none shows nothing) and the effect played on entering it.</summary>
public class StaticMapElementState : MapElementState
{
    public string StateObj;

    public string ChangeFx;
}

/// <summary>The customisable state: its looks in display order, the first the default.</summary>
public class CustomizableMapElementState : MapElementState
{
    public CustomizableOption[] Options = Array.Empty<CustomizableOption>();
}

/// <summary>One look of a customisable element.</summary>
public class CustomizableOption
{
    public string OptionId;

    public string Template;

    public string Fx;

    /// <summary>Offered from the first start without the story unlocking it.</summary>
    public bool AvailableByDefault;

    public string OptionThumbnail;

    /// <summary>Translation key of the look's name.</summary>
    public string OptionDescriptionLocale;
}

/// <summary>The element definitions of one story package.</summary>
public class MapElementConfigsList
{
    public List<MapElementConfig> Configs = new List<MapElementConfig>();
}

/// <summary>A request to move one map element into a state (and, for the customisable state, a look).</summary>
public struct ChangeElementsParameters
{
    public bool ShowFx;

    public Action OnStateChangeCallback;

    public string StateId;

    public string ObjectId;

    public string CustomizableOptionId;

    public ChangeElementsParameters(string objectId, string stateId, string optionId, bool showFx, Action onStateChangeCallback)
    {
        ObjectId = objectId;
        StateId = stateId;
        CustomizableOptionId = optionId ?? "";
        ShowFx = showFx;
        OnStateChangeCallback = onStateChangeCallback;
    }

    public ChangeElementsParameters(string objectId, string stateId, bool showFx, Action onStateChangeCallback)
        : this(objectId, stateId, "", showFx, onStateChangeCallback)
    {
    }
}

/// <summary>One background tile of the map on its grid.</summary>
public class BGPiece
{
    public string BGTemplate;

    public int PositionX;

    public int PositionY;
}

/// <summary>The background tiles a story package adds, with the map's bounds.</summary>
public class BGPieceList
{
    public List<BGPiece> BGPieces = new List<BGPiece>();

    public float[] BoundPosition = new float[2];

    public float[] BoundLocalScale = new float[] { 1, 1 };
}
