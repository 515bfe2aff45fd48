/*
 * Keeps the HUD elements in step with the active screen. A popup change, a forced refresh or a
 * scene load ends in the three-argument UpdateHUD, which resolves the requested groups into
 * element ids, slides live elements in or out and creates the missing ones. The moves of one
 * update share a single sequence, and a new update kills the previous one before building its own.
 * The element table, the locks and the current layer carry over between updates, while a scene
 * load empties the table and the locks and applies an empty default state.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;

namespace Lumaris.Presentation;

/// <summary>
/// Shows and hides the heads-up display elements according to the screen on top: every screen config
/// lists the HUD groups and element ids it shows, and a default state applies when no screen is shown.
/// Elements are instantiated the first time they are needed, slide between their hidden and shown
/// positions, and can be locked so that they stay hidden whatever a screen asks. Every scene load
/// destroys the elements and clears the locks.
/// </summary>
public sealed class HUDController
{
    public const string ConfigsPath = "HUDConfigs";

    private static HUDController _instance;

    public Ease animationEase = Ease.InOutQuart;
    public float animationTime = 0.5f;

    private readonly HudConfigTable _configs = new HudConfigTable();
    private readonly Dictionary<string, HUDElement> _instantiatedElements = new Dictionary<string, HUDElement>();
    private readonly HashSet<string> _lockedElements = new HashSet<string>();
    /// <summary>
    /// Working set of one update: filled by Resolve, reduced to the ids that still need an element,
    /// and empty again when the update ends.
    /// </summary>
    private readonly HashSet<string> _newState = new HashSet<string>();
    /// <summary>
    /// Ids that the latest update sent to their shown position; TopInsetPixels measures these, even
    /// while they are still sliding.
    /// </summary>
    private readonly HashSet<string> _shownElements = new HashSet<string>();
    private readonly List<string> _scratchIds = new List<string>();
    private List<string> _defaultState = new List<string>();
    private CanvasLayer _defaultLayer = CanvasLayer.POPUP;
    /// <summary>
    /// Layer whose canvas holds the elements now; Instantiate parents new elements there, so it has
    /// to be current before any are made.
    /// </summary>
    private CanvasLayer _actualLayer = CanvasLayer.DEFAULT;
    private Sequence _sequence;

    /// <summary>Raised at the start of every update.</summary>
    public event Action OnUpdateHUD;

    /// <summary>Raised at the end of every update, once the elements to show are known (their moves have begun).</summary>
    public event Action OnHUDStateApplied;

    private HUDController()
    {
    }

    /// <summary>The controller, created on first use.</summary>
    public static HUDController instance
    {
        get
        {
            if (_instance == null)
            {
                // Assigned before Initialize runs, so code reached from there that asks for the
                // instance gets this object instead of starting a second creation.
                _instance = new HUDController();
                _instance.Initialize();
            }
            return _instance;
        }
    }

    public static bool Exists => _instance != null;

    internal static void ForgetInstance()
    {
        // Scenes.Loaded would otherwise go on calling OnSceneLoaded on the dropped controller.
        if (_instance != null) Scenes.Loaded -= _instance.OnSceneLoaded;
        _instance = null;
    }

    private void Initialize()
    {
        LoadConfigsFromResources(ConfigsPath);
        ScreenManager manager = ScreenManager.instance;
        if (manager != null) manager.OnActivePopupChanged += UpdateHUD;
        Scenes.Loaded += OnSceneLoaded;
    }

    public CanvasLayer DefaultLayer => _defaultLayer;
    public CanvasLayer ActualLayer => _actualLayer;
    public IReadOnlyList<string> DefaultState => _defaultState;
    public bool IsLocked(string elementId) => elementId != null && _lockedElements.Contains(elementId);
    public bool IsInstantiated(string elementId) => elementId != null && _instantiatedElements.ContainsKey(elementId);

    // ---- configs ----

    public void LoadConfig(HUDElementConfig config) => _configs.LoadConfig(config, PresentationLog.Error);

    public void LoadConfigs(IEnumerable<HUDElementConfig> configs)
    {
        if (configs == null) return;
        foreach (HUDElementConfig config in configs) LoadConfig(config);
    }

    public void LoadConfigsFromResources(string path) => LoadConfigs(Assets.LoadAll<HUDElementConfig>(path));

    // ---- updates ----

    public void UpdateHUD(ScreenConfig config)
    {
        if (config != null) UpdateHUD(config.hudState, config.canvasLayer, null);
        else UpdateHUD(_defaultState, _defaultLayer, null);
    }

    /// <summary>
    /// A null elementId lets every missing, unlocked element of the state be created; otherwise
    /// only that id may be, while elements that already exist move in either case.
    /// </summary>
    public void UpdateHUD(IReadOnlyList<string> hudState, CanvasLayer layer, string elementId)
    {
        OnUpdateHUD?.Invoke();
        if (hudState == null)
        {
            PresentationLog.Error("HudState is null");
            hudState = Array.Empty<string>();
        }
        // Has to come before the creation loop, because Instantiate puts new elements on the
        // canvas of _actualLayer.
        MoveToLayer(layer);

        // Elements caught halfway stay where they are and start their next slide from there. The
        // loop below gives each live element a new move, which also replaces the pending callback
        // that would have made it interactable again.
        if (_sequence != null && _sequence.IsActive) _sequence.Kill();
        _sequence = Tweens.Sequence();
        _sequence.SetUnscaled();

        _configs.Resolve(hudState, _newState);
        _shownElements.Clear();

        _scratchIds.Clear();
        // The loop removes entries of destroyed elements, so it walks a copy of the keys.
        _scratchIds.AddRange(_instantiatedElements.Keys);
        foreach (string id in _scratchIds)
        {
            HUDElement element = _instantiatedElements[id];
            if (!Behaviour.Alive(element))
            {
                // The id stays in _newState when the state asks for it, so the second loop can
                // build a fresh element in place of the destroyed one.
                _instantiatedElements.Remove(id);
                continue;
            }
            bool show = _newState.Contains(id) && !_lockedElements.Contains(id);
            if (show) _shownElements.Add(id);
            InsertMove(element, show ? element.shownPosition : element.hiddenPosition);
            // Leaves only ids without a live element. With A and C alive and a state of A and B, A
            // slides in, C slides out and B remains for the loop below.
            _newState.Remove(id);
        }

        foreach (string id in _newState)
        {
            // A locked element is not even created; it can appear in the first update after its
            // unlock.
            if (_lockedElements.Contains(id)) continue;
            if (elementId != null && elementId != id) continue;
            HUDElement element = Instantiate(id);
            if (element == null) continue;
            _shownElements.Add(id);
            InsertMove(element, element.shownPosition);
        }
        _newState.Clear();

        // Drawn above the other children of its canvas: the popups shown on the same canvas, whose own state asked
        // for the elements shown with them.
        foreach (HUDElement element in _instantiatedElements.Values)
            if (Behaviour.Alive(element)) element.Transform.SetAsLastSibling();

        _sequence.Play();
        OnHUDStateApplied?.Invoke();
    }

    /// <summary>
    /// Height in screen pixels of the band along the top of the screen that the elements of the current state
    /// cover once they are in place (elements anchored to the top edge); 0 when none is.
    /// </summary>
    public float TopInsetPixels()
    {
        float inset = 0f;
        foreach (string id in _shownElements)
        {
            if (!_instantiatedElements.TryGetValue(id, out HUDElement element) || !Behaviour.Alive(element)) continue;
            RectTransform rect = element.rectTransform;
            if (rect == null || !element.SceneObject.ActiveInHierarchy || rect.AnchorMin.Y < 1f || rect.AnchorMax.Y < 1f) continue;
            // The element's lower edge, in place, below the top edge of the screen.
            float units = rect.Pivot.Y * rect.SizeDelta.Y - element.shownPosition.Y;
            // Uses the shown position, so the result is already right during the slide. With pivot
            // Y 1, height 100 and shown Y -20 the lower edge lies 1 * 100 + 20 = 120 units down,
            // which is 240 pixels at a scale factor of 2. The largest value wins.
            inset = Math.Max(inset, units * (Canvas.Of(element.SceneObject)?.ScaleFactor ?? 1f));
        }
        return inset;
    }

    /// <summary>
    /// Adds one element's slide to the current sequence. Moves are inserted at time 0, so they run
    /// side by side, and the element takes no input until its own has ended, whether it was shown
    /// or hidden.
    /// </summary>
    private void InsertMove(HUDElement element, Vector3 target)
    {
        element.SetInteractable(false);
        _sequence.Insert(0f, Tweens.To(() => element.Position, p => element.Position = p, target, animationTime)
            .SetEase(animationEase).SetTarget(element.SceneObject));
        _sequence.InsertCallback(animationTime, () =>
        {
            // The element may have been destroyed between the start of the slide and this
            // callback.
            if (!Behaviour.Alive(element)) return;
            element.SetInteractable(true);
            element.Position = target;
        });
    }

    /// <summary>Re-applies the top screen's state, or the default state (then only <paramref name="elementId"/> may be newly made).</summary>
    public void ForceUpdateHUD(string elementId)
    {
        // Checks Exists first, so that a refresh does not ask for a manager that is not there.
        ScreenManager manager = ScreenManager.Exists ? ScreenManager.instance : null;
        if (manager != null && manager.HasActiveScreen()) UpdateHUD(manager.GetActiveScreen());
        else UpdateHUD(_defaultState, _defaultLayer, elementId);
    }

    /// <summary>
    /// Changes only the lock; the element moves at the next update.
    /// </summary>
    public void SetElementUnlock(string elementId, bool isUnlocked)
    {
        if (elementId == null) return;
        if (isUnlocked) _lockedElements.Remove(elementId);
        else _lockedElements.Add(elementId);
    }

    /// <summary>
    /// Returns the live element or creates it on the current layer. A new one waits at its hidden
    /// position until an update shows it, and locks are not consulted here.
    /// </summary>
    public HUDElement GetInstantiatedElement(string elementId)
    {
        if (elementId != null && _instantiatedElements.TryGetValue(elementId, out HUDElement element) && Behaviour.Alive(element))
            return element;
        if (_configs.GetConfig(elementId) == null)
        {
            PresentationLog.Error("HUDController: Invalid element id " + elementId);
            return null;
        }
        return Instantiate(elementId);
    }

    public void SetDefaultHUDState(string group, CanvasLayer layer, bool forceUpdate)
    {
        SetDefaultHUDState(new List<string> { group }, layer, forceUpdate);
    }

    public void SetDefaultHUDState(IEnumerable<string> groups, CanvasLayer layer, bool forceUpdate)
    {
        // Copied, so later changes to the caller's collection do not alter the default state.
        _defaultState = groups != null ? new List<string>(groups) : new List<string>();
        _defaultLayer = layer;
        // Applies the default even while a screen is active, unlike ForceUpdateHUD, which prefers
        // the screen's state.
        if (forceUpdate) UpdateHUD(_defaultState, layer, null);
    }

    public void SetDefaultAsNoElements(bool forceUpdate)
    {
        _defaultState = new List<string>();
        if (forceUpdate) UpdateHUD(_defaultState, _defaultLayer, null);
    }

    /// <summary>
    /// True once the unlocked elements of the group exist and have reached their shown positions.
    /// Locked ones are skipped, so a group with nothing but locked elements counts as shown; an
    /// unknown group does not.
    /// </summary>
    public bool IsHUDGroupShown(string hudGroup)
    {
        if (!_configs.HasGroup(hudGroup)) return false;
        foreach (string id in _configs.GetGroup(hudGroup))
        {
            if (_lockedElements.Contains(id)) continue;
            if (!_instantiatedElements.TryGetValue(id, out HUDElement element) || !Behaviour.Alive(element)) return false;
            if (!element.IsAtShownPosition) return false;
        }
        return true;
    }

    /// <summary>
    /// Runs the callback at once when no sequence is playing, otherwise when the current one
    /// completes.
    /// </summary>
    public void RunWhenHUDAnimationIsFinished(Action callback)
    {
        if (callback == null) return;
        if (_sequence != null && _sequence.IsActive && _sequence.IsPlaying) _sequence.OnCompleted(callback);
        else callback();
    }

    // ---- elements ----

    private HUDElement Instantiate(string id)
    {
        HUDElementConfig config = _configs.GetConfig(id);
        if (config == null) return null;
        Template template = string.IsNullOrEmpty(config.element) ? null : Templates.Get(config.element);
        if (template == null)
        {
            PresentationLog.Error("HUDController: config " + id + " holds no valid template");
            return null;
        }
        Transform canvas = ScreenManager.Exists ? ScreenManager.instance.GetCanvas(_actualLayer) : null;
        SceneObject obj = PresentationObjects.Instantiate(template, canvas, false);
        HUDElement element = obj?.GetComponent<HUDElement>();
        if (element == null || !element.IsUsable)
        {
            // An element without its rectangle or fade group is left out.
            if (element == null) PresentationLog.Error("HUDController: template of " + id + " has no HUDElement");
            PresentationObjects.Destroy(obj);
            return null;
        }
        // Starting at the hidden position is what makes the first appearance a slide.
        element.Position = element.hiddenPosition;
        _instantiatedElements[id] = element;
        return element;
    }

    private void MoveToLayer(CanvasLayer layer)
    {
        if (layer == _actualLayer) return;
        // Recorded before the canvas lookup, so the new layer counts even when no canvas is found;
        // existing elements then keep their old parent.
        _actualLayer = layer;
        Transform canvas = ScreenManager.Exists ? ScreenManager.instance.GetCanvas(layer) : null;
        foreach (HUDElement element in _instantiatedElements.Values)
        {
            if (!Behaviour.Alive(element)) continue;
            if (canvas == null)
            {
                PresentationLog.Error("Canvas is null");
                continue;
            }
            element.Transform.SetParent(canvas, false);
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        // Subscribers of OnUpdateHUD have to subscribe again after each scene load; those of
        // OnHUDStateApplied are kept.
        OnUpdateHUD = null;
        // Stopped before the elements are destroyed, so no move is left running on them.
        if (_sequence != null && _sequence.IsActive) _sequence.Kill();
        _sequence = null;
        foreach (HUDElement element in _instantiatedElements.Values)
            if (Behaviour.Alive(element)) PresentationObjects.DestroyImmediate(element.SceneObject);
        _instantiatedElements.Clear();
        _lockedElements.Clear();
        _defaultState = new List<string>();
        // With the table already empty, this clears _shownElements, returns to the default layer,
        // which survives the load, and raises OnHUDStateApplied.
        UpdateHUD(_defaultState, _defaultLayer, null);
    }
}
