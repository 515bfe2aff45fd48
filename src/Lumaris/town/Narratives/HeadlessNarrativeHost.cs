using System.Globalization;
using Lumaris.Framework;

namespace Lumaris.Town;

/// <summary>
/// The headless host of narratives: map changes are checked against the merged element definitions of the loaded
/// story packages and kept in memory (an element put into its customisable state takes its first look, as the
/// player's free pick in a narrative); cards, effects and the name popup are only counted; menus take their first
/// option. The map model, the customisation popup and the screens take its place once they exist.
/// </summary>
public sealed class HeadlessNarrativeHost : INarrativeHost
{
    public const string INVALID_OBJECT = "CustomizationFlow: Invalid Object Id ({0})!";
    public const string INVALID_STATE = "CustomizationFlow: invalid state id: {0}";

    private MapElementsPool pool;
    private bool poolGiven;
    private int pooledPackages = -1;

    /// <summary>
    /// The element definitions the changes are checked against: those set here, or else those of the loaded
    /// packages, merged again whenever a package was added (a chapter downloaded during play).
    /// </summary>
    public MapElementsPool Pool
    {
        get
        {
            if (!poolGiven && pooledPackages != StoryDLCManager.Instance.LoadedDLCs.Count)
            {
                pool = MapElementsPool.FromPackages(StoryDLCManager.Instance.LoadedDLCs);
                pooledPackages = StoryDLCManager.Instance.LoadedDLCs.Count;
            }

            return pool;
        }

        set
        {
            pool = value;
            poolGiven = value != null;
            pooledPackages = -1;
        }
    }

    /// <summary>Each changed element's state and, for the customisable state, its look.</summary>
    public Dictionary<string, (string state, string option)> ElementStates { get; } = new Dictionary<string, (string, string)>(StringComparer.Ordinal);

    public List<NewDayCommand> NewDayCards { get; } = new List<NewDayCommand>();

    public int ChapterEffects { get; private set; }

    public int NameRequests { get; private set; }

    public bool InputEnabled { get; private set; } = true;

    /// <summary>Invalid changes asked for, as logged.</summary>
    public List<string> Rejected { get; } = new List<string>();

    /// <summary>
    /// The map's element model, when a map is open: valid changes are shown and held by it until the mission flow
    /// commits (<see cref="MapElementsModel.HoldMapElementChanges"/>).
    /// </summary>
    public MapElementsModel MapModel { get; set; }

    public void ChangeMapObject(ChangeElementsParameters parameters)
    {
        MapElementConfig config = Pool.GetMapElement(parameters.ObjectId);
        if (config == null)
        {
            Reject(string.Format(CultureInfo.InvariantCulture, INVALID_OBJECT, parameters.ObjectId));
            return;
        }

        if (config.IsCustomizableState(parameters.StateId))
        {
            CustomizableOption first = config.CustomizableState.Options.FirstOrDefault(o => o.AvailableByDefault) ?? config.CustomizableState.Options.FirstOrDefault();
            ElementStates[config.ObjId] = (parameters.StateId, first?.OptionId ?? "");
            MapModel?.HoldMapElementChanges(new ChangeElementsParameters(config.ObjId, parameters.StateId, first?.OptionId ?? "", parameters.ShowFx, null));
        }
        else if (config.IsStaticState(parameters.StateId))
        {
            ElementStates[config.ObjId] = (parameters.StateId, "");
            MapModel?.HoldMapElementChanges(new ChangeElementsParameters(config.ObjId, parameters.StateId, "", parameters.ShowFx, null));
        }
        else
        {
            Reject(string.Format(CultureInfo.InvariantCulture, INVALID_STATE, parameters.StateId));
        }

        parameters.OnStateChangeCallback?.Invoke();
    }

    private void Reject(string message)
    {
        Rejected.Add(message);
        QZDebug.LogError(message, source: "CustomizationFlow");
    }

    public void ShowNewDay(NewDayCommand card) => NewDayCards.Add(card);

    public void ShowNewChapter(NewChapterCommand effect) => ChapterEffects++;

    public void AskPlayerName() => NameRequests++;

    public int ChooseMenuOption(IReadOnlyList<MenuCommand> options) => 0;

    public void SetInput(bool enabled) => InputEnabled = enabled;
}
