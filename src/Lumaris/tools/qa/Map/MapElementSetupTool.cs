using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Town;

namespace Lumaris.Tools.QA;

/// <summary>
/// Shows one map element in a chosen state, or in one look of its customisable state, for the people who author
/// the elements: the tool's scene object stands where the element is placed and holds the picture of the state
/// shown. The element's full definition comes from the element lists of the loaded story packages.
/// </summary>
public sealed class MapElementSetupTool : Behaviour
{
    public const string INVALID_STATE = "Invalid state! {0}:{1}";
    public const string NO_DEFINITION = "MapElementSetupTool: no definition of {0} in the loaded story packages";

    /// <summary>The element as placed (id, position, initial state).</summary>
    public MapElementConfig Config;

    /// <summary>The element's full definition with all its states and looks; none when the packages lack it.</summary>
    public MapElementConfig FullConfig;

    public string CurrentState;

    /// <summary>The look shown when the state is the customisable one (0-based).</summary>
    public int CurrentOptionIndex;

    /// <summary>Where full definitions are looked up; the loaded story packages' elements unless set.</summary>
    public IMapElementsPool Pool;

    /// <summary>The picture shown now, or null.</summary>
    public SceneObject Preview { get; private set; }

    public void Init(MapElementConfig config)
    {
        Config = config;
        Pool ??= MapElementsPool.FromPackages(StoryDLCManager.Instance.LoadedDLCs);
        FullConfig = config == null ? null : Pool.GetMapElement(config.ObjId);
        CurrentState = config?.InitialState;
        if (config != null) Transform.Position = config.GetPosition();
        if (FullConfig == null)
        {
            QZDebug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, NO_DEFINITION, config?.ObjId), source: nameof(MapElementSetupTool));
            return;
        }

        UpdateState();
    }

    /// <summary>
    /// Replaces the preview with the current state's picture. A fixed state without a picture, or a customisable
    /// state without looks, leaves the preview as it is; a state that is neither removes it and logs the error.
    /// "NONE" names the element's empty state.
    /// </summary>
    public void UpdateState()
    {
        if (FullConfig == null) return;
        StaticMapElementState fixedState = null;
        CustomizableOption option = null;
        bool taken = false;
        if (FullConfig.IsStaticState(CurrentState))
        {
            fixedState = FullConfig.GetStaticState(CurrentState);
            if (fixedState == null || string.IsNullOrEmpty(fixedState.StateObj)) return;
            taken = true;
        }
        else if (FullConfig.IsCustomizableState(CurrentState))
        {
            var options = FullConfig.CustomizableState.Options;
            if (options == null || options.Length == 0) return;
            option = options[Math.Clamp(CurrentOptionIndex, 0, options.Length - 1)];
            taken = true;
        }

        for (int i = Transform.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(Transform.GetChild(i).SceneObject);
        Preview = null;
        if (!taken)
        {
            EngineConsole.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, INVALID_STATE, Config?.ObjId, CurrentState));
            return;
        }

        InstantiateTemplateInstance(fixedState?.StateObj ?? option.Template);
    }

    private void InstantiateTemplateInstance(string template)
    {
        Preview = MapStateObjects.Create(template, MapElement.SortingOrderAt(FullConfig.GetPosition().Y));
        Preview.Transform.Position = FullConfig.GetPosition();
        Preview.Transform.SetParent(Transform, true);
    }

    /// <summary>The states a tester can pick: the fixed ones, then the customisable one.</summary>
    public List<string> StateIds()
    {
        var ids = new List<string>();
        if (FullConfig == null) return ids;
        foreach (var state in FullConfig.States) ids.Add(state.StateId);
        if (FullConfig.IsCustomizable) ids.Add(FullConfig.CustomizableState.StateId);
        return ids;
    }
}
