/*
 * Draws a page for picking a map element and one of its states, and shows the choice in the scene
 * through a MapElementSetupTool object. The panel keeps the pool, the element list and the
 * selected positions; the preview is looked up in the scene on each draw, not remembered. Show
 * creates or reuses that object, and the look buttons then step its option index, with UpdateState
 * swapping the picture each time.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Town;

namespace Lumaris.Tools.QA;

/// <summary>The element preview page: one element of the loaded story packages shown in a chosen state or look.</summary>
public sealed class MapElementPreviewPanel : IQAPanel
{
    private MapElementsPool _pool;
    private List<MapElementConfig> _elements = new();
    private string[] _names = Array.Empty<string>();
    private int _element, _state;

    public string Title => "Element preview";

    public void Draw(IToolPanels ui)
    {
        if (Map.Instance == null || !Map.Instance.IsReady)
        {
            ui.Text("The preview works on the town map.");
            return;
        }

        // The list is built on the first draw with the map ready and kept until a reload. The
        // selection is clamped to the new list: position 7 of a list cut to 5 becomes 4, and an
        // empty list gives 0, because Math.Max keeps the upper bound from being -1, which
        // Math.Clamp would reject.
        if (_pool == null || ui.Button("Reload elements"))
        {
            _pool = MapElementsPool.FromPackages(StoryDLCManager.Instance.LoadedDLCs);
            _elements = _pool.GetAllMapElementConfigs();
            _names = _elements.Select(e => e.ObjId).ToArray();
            _element = Math.Clamp(_element, 0, Math.Max(0, _elements.Count - 1));
        }

        if (_elements.Count == 0)
        {
            ui.Text("No map elements are loaded.");
            return;
        }

        MapElementSetupTool tool = SceneObject.FindFirst<MapElementSetupTool>();
        // State positions belong to one element, so choosing another starts again at its first
        // state.
        if (ui.Combo("Element", ref _element, _names)) _state = 0;
        MapElementConfig config = _elements[_element];
        var states = config.States.Select(s => s.StateId).ToList();
        // The customisable state goes last: after two fixed states it has position 2.
        if (config.IsCustomizable) states.Add(config.CustomizableState.StateId);
        _state = Math.Clamp(_state, 0, Math.Max(0, states.Count - 1));
        if (states.Count > 0) ui.Combo("State", ref _state, states);
        bool show = ui.Button("Show");
        if (tool != null)
        {
            ui.SameLine();
            if (ui.Button("Remove preview"))
            {
                SceneObject.Destroy(tool.SceneObject);
                return;
            }
        }

        if (show && states.Count > 0)
        {
            // A preview of the same element is reused and keeps its look index; another element
            // needs a new object. Pool is set before Init, which would otherwise build its own.
            if (tool == null || tool.Config?.ObjId != config.ObjId)
            {
                if (tool != null) SceneObject.DestroyImmediate(tool.SceneObject);
                tool = new SceneObject(nameof(MapElementSetupTool)).AddComponent<MapElementSetupTool>();
                tool.Pool = _pool;
                tool.Init(config);
            }

            tool.CurrentState = states[_state];
            tool.UpdateState();
        }

        if (tool == null || tool.FullConfig == null || !tool.FullConfig.IsCustomizableState(tool.CurrentState)) return;
        int looks = tool.FullConfig.CustomizableState.Options.Length;
        ui.Text(string.Format(CultureInfo.InvariantCulture, "Look {0} of {1}", tool.CurrentOptionIndex + 1, looks));
        ui.SameLine();
        // The button comes first in the test so that it is drawn even at the first look, where
        // pressing it changes nothing.
        if (ui.Button("Previous look") && tool.CurrentOptionIndex > 0)
        {
            tool.CurrentOptionIndex--;
            tool.UpdateState();
        }

        ui.SameLine();
        if (ui.Button("Next look") && tool.CurrentOptionIndex + 1 < looks)
        {
            tool.CurrentOptionIndex++;
            tool.UpdateState();
        }
    }
}
