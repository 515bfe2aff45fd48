/*
 * Keeps the map's elements drawn in the state the element model holds. MapElementsStateView
 * creates one MapElement per config, then listens to the model's change event, resolves each state
 * id against the config and passes the result to the view registered under that object id. The
 * view swaps its single child object, which MapStateObjects builds from a picture name, and may
 * wait for animations before and after the swap. The caller's callback travels through all these
 * steps and marks the point where the change is done, so a new branch has to carry it along.
 */
using System.Globalization;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Framework;

namespace Lumaris.Town;

/// <summary>
/// The view of one map element: a scene object named after the element, holding the object of the state it shows.
/// A change with effects lets the shown object's parts leave first (their out-animations), then shows the new
/// object, lets its parts arrive and plays the change sparkle with its sound.
/// </summary>
public class MapElement : Behaviour
{
    public const string CHANGE_SOUND = "sfx_task_done_map_transform";
    public const string DEFAULT_CHANGE_FX = "Art/Map/fx_sparkle";

    /// <summary>A state change whose animations never report their end finishes after this many seconds.</summary>
    public const float ANIMATION_TIMEOUT = 6f;

    public string ObjId { get; private set; }

    public object CustomizationFlow { get; private set; }

    /// <summary>
    /// Null until the first state is shown, and again after a change to a state without a template.
    /// </summary>
    public SceneObject ShownObject { get; private set; }

    public void Setup(object customizationFlow, string objId)
    {
        CustomizationFlow = customizationFlow;
        ObjId = objId;
    }

    /// <summary>
    /// A null state gives a null template, which empties the element. A missing effect name falls
    /// back to the default sparkle.
    /// </summary>
    public void ChangeToStaticState(StaticMapElementState state, bool showFx, Action callback) =>
        Change(state?.StateObj, string.IsNullOrEmpty(state?.ChangeFx) ? DEFAULT_CHANGE_FX : state.ChangeFx, showFx, callback);

    /// <summary>
    /// The option, not the state, supplies the picture. A null option, as GetCustomizationOption
    /// returns for an unknown id, leaves the element empty.
    /// </summary>
    public void ChangeToCustomizableState(CustomizableMapElementState state, CustomizableOption option, bool showFx, Action callback) =>
        Change(option?.Template, string.IsNullOrEmpty(option?.Fx) ? DEFAULT_CHANGE_FX : option.Fx, showFx, callback);

    /// <summary>
    /// Swaps at once unless effects are wanted and the shown object has parts that animate out;
    /// then the swap waits for them. Without effects the whole change is finished, callback
    /// included, when this returns.
    /// </summary>
    private void Change(string template, string fx, bool showFx, Action callback)
    {
        StateAnimationController shown = ShownObject?.GetComponent<StateAnimationController>();
        if (showFx && shown != null)
        {
            shown.Init();
            if (shown.hasOutAnimations)
            {
                // The wait also ends as soon as this view dies, so the timer does not hold on
                // until the time-out.
                shown.StateTransitionOut();
                // Ends when every part has ended, or after the time-out when one never reports.
                QZTimer.RunWhenConditionOrTimeout(() => !Alive(this) || shown.AllAnimationsEnded(), () =>
                {
                    // The view can be destroyed during the wait, and Show needs its transform for
                    // the new object.
                    if (Alive(this)) Show(template, fx, showFx, callback);
                }, ANIMATION_TIMEOUT);
                // The timer now owns the swap; falling through would replace the object before its
                // parts have left.
                return;
            }
        }

        Show(template, fx, showFx, callback);
    }

    private void Show(string template, string fx, bool showFx, Action callback)
    {
        if (ShownObject != null && !ShownObject.IsDestroyed)
        {
            // Tweens stop before the object goes, so none keeps driving something destroyed.
            Tweens.Kill(ShownObject);
            SceneObject.Destroy(ShownObject);
        }

        // Cleared even when nothing follows, so an empty template leaves no reference to the
        // destroyed object and PlayChangeEffect finds no controller.
        ShownObject = null;
        if (!string.IsNullOrEmpty(template))
        {
            // The order comes from the view's own height, so the view must be positioned before
            // its first state is shown. At Y = -2.5 the order is 250, at Y = 1.2 it is -120.
            ShownObject = MapStateObjects.Create(template, SortingOrderAt(Transform.Position.Y));
            ShownObject.Transform.SetParent(Transform, false);
            ShownObject.Transform.LocalPosition = Vector3.Zero;
        }

        if (showFx)
        {
            // The callback is handed over here and must not also run below, or the caller would be
            // told twice.
            PlayChangeEffect(fx, callback);
            return;
        }

        callback?.Invoke();
    }

    /// <summary>
    /// With arriving parts, the sparkle and callback wait for their end or the time-out; otherwise
    /// both happen immediately.
    /// </summary>
    private void PlayChangeEffect(string fx, Action callback)
    {
        StateAnimationController controller = ShownObject?.GetComponent<StateAnimationController>();
        if (controller != null)
        {
            controller.Init();
            if (controller.hasInAnimations)
            {
                // Parts take their start pose before the transition begins, so they move in from
                // it instead of from their resting place.
                controller.ApplyInAnimationStartState();
                controller.StateTransitionIn();
                QZTimer.RunWhenConditionOrTimeout(() => !Alive(this) || controller.AllAnimationsEnded(), () =>
                {
                    // Only the sparkle needs a living view, since it reads the position. The
                    // callback runs either way, so whoever waits on the change goes on.
                    if (Alive(this)) Particles(fx);
                    callback?.Invoke();
                }, ANIMATION_TIMEOUT);
                return;
            }
        }

        Particles(fx);
        callback?.Invoke();
    }

    private void Particles(string fx)
    {
        if (string.IsNullOrEmpty(fx)) return;
        // Sound is optional: with no audio service the sparkle still plays.
        QZApp.Audio?.PlaySound(CHANGE_SOUND, true, -1);
        MapEffects.Sparkle(fx, Transform.Position);
    }

    /// <summary>Lower on the map draws in front.</summary>
    public static int SortingOrderAt(float y) => (int)MathF.Round(-y * 100f);

    /// <summary>
    /// Stops the shown object's tweens when the view itself goes, since Show will not run again to
    /// do it.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (ShownObject != null) Tweens.Kill(ShownObject);
    }
}

/// <summary>
/// Builds the scene object of a state from its picture name. A state that needs clearing (rubble, a wreck, a dry
/// basin...) carries the parts its out-transition moves: dust clouds that fade, grass tufts that bounce away,
/// a plank and a rock that bounce off, and the state's picture itself as the last layer to fade. Other states
/// pop in with a garden part.
/// </summary>
public static class MapStateObjects
{
    /// <summary>
    /// Compared with the end of the picture name, case included: a name ending in "_dry" matches,
    /// one that merely contains it does not.
    /// </summary>
    private static readonly string[] MessyStates = { "_debris", "_broken", "_ruined", "_dry", "_dark", "_wrecked", "_sunk", "_empty" };

    public static bool IsMessy(string template) =>
        template != null && MessyStates.Any(s => template.EndsWith(s, StringComparison.Ordinal));

    /// <summary>
    /// The controller sits on the root because MapElement looks for it on the object returned here,
    /// not on the children. Picture and parts are siblings below that root, so each can be animated
    /// alone.
    /// </summary>
    public static SceneObject Create(string template, int sortingOrder)
    {
        var root = new SceneObject(template);
        SceneObject picture = MapArt.CreateSpriteObject(template, sortingOrder);
        picture.Name = "Picture";
        picture.Transform.SetParent(root.Transform, false);
        var controller = root.AddComponent<StateAnimationController>();
        if (IsMessy(template))
        {
            // Offsets are relative to the root and lie low, around the foot of the picture. The
            // added orders layer them in front of it: with a picture at 250, dust is at 252, grass
            // at 253, plank and rock at 254.
            Part<FadeOutAnimationController>(root, "Art/Map/part_dust", new Vector2(-0.6f, -0.5f), sortingOrder + 2);
            Part<FadeOutAnimationController>(root, "Art/Map/part_dust", new Vector2(0.7f, -0.4f), sortingOrder + 2);
            Part<GrassBouncingOutAnimationController>(root, "Art/Map/part_grass", new Vector2(-0.9f, -0.7f), sortingOrder + 3);
            Part<GrassBouncingOutAnimationController>(root, "Art/Map/part_grass", new Vector2(0.1f, -0.8f), sortingOrder + 3);
            Part<GrassBouncingOutAnimationController>(root, "Art/Map/part_grass", new Vector2(1.0f, -0.6f), sortingOrder + 3);
            Part<RockSticksAndWoodBouncingAnimationController>(root, "Art/Map/part_plank", new Vector2(-0.3f, -0.9f), sortingOrder + 4);
            Part<BouncingOutAnimationController>(root, "Art/Map/part_rock", new Vector2(0.5f, -0.95f), sortingOrder + 4);
            picture.AddComponent<FadeOutLastAnimationController>();
        }
        else
        {
            picture.AddComponent<GardenAnimationController>();
        }

        _ = controller;
        return root;
    }

    private static void Part<T>(SceneObject root, string sprite, Vector2 at, int order) where T : SingleAnimationController, new()
    {
        SceneObject part = MapArt.CreateSpriteObject(sprite, order);
        part.Transform.SetParent(root.Transform, false);
        // Set after parenting, so the offset counts from the root.
        part.Transform.LocalPosition = new Vector3(at, 0);
        part.AddComponent<T>();
    }
}

/// <summary>
/// Creates one view per map element in its stored state and turns every change the element model raises into a
/// change of the right view.
/// </summary>
public class MapElementsStateView
{
    public const string STATE_NULL = "MapElementsStateView: MapElementState is null!";
    public const string INVALID_STATE = "MapElementsStateView: Invalid customizable state! obj: {0}";
    public const string NOT_INSTANTIATED = "MapElementsStateView: MapElement is not instantiated!  {0}";
    public const string NO_OPTIONS = "MapElementsStateView: No options found";

    private readonly MapElementsModel model;
    private readonly object customizationFlow;

    public MapElementsStateView(MapElementsModel elementsModel, object customizationFlow = null)
    {
        model = elementsModel;
        this.customizationFlow = customizationFlow;
        InitMapElements(elementsModel);
    }

    /// <summary>
    /// Holds only elements whose stored state could be resolved; a later change to another one is
    /// reported as not instantiated. A repeated object id replaces the earlier entry.
    /// </summary>
    public Dictionary<string, MapElement> activeInstances { get; } = new Dictionary<string, MapElement>(StringComparer.Ordinal);

    /// <summary>
    /// The constructor already calls this. A second call on the same model would create the views
    /// again and subscribe twice, so each change would be applied twice.
    /// </summary>
    public void InitMapElements(MapElementsModel elementsModel)
    {
        foreach (ElementState entry in elementsModel.GetElementStatesConfigs())
        {
            InitMapElement(entry.SerializedState, entry.Config);
        }

        elementsModel.OnChangeMapElements += ChangeMapElementState;
    }

    public void InitMapElement(MapElementStateRow serializedState, MapElementConfig config)
    {
        var obj = new SceneObject(config.ObjId);
        MapElement view = obj.AddComponent<MapElement>();
        view.Setup(customizationFlow, config.ObjId);
        if (Map.MapObject != null) obj.Transform.SetParent(Map.MapObject.Transform, false);
        // Comes after parenting, so the parent's transform does not shift it, and before the first
        // state, whose sorting order depends on it.
        obj.Transform.Position = config.GetPosition();

        // An element with no saved row, or a row with a null state id, starts in its configured
        // initial state.
        string stateId = serializedState?.CurrentStateId ?? config.InitialState;
        MapElementState state = Resolve(config, stateId);
        if (state == null)
        {
            QZDebug.LogError(STATE_NULL, source: nameof(MapElementsStateView));
            return;
        }

        // Registered before the first visual change, because that method finds the view through
        // this dictionary.
        activeInstances[config.ObjId] = view;
        ChangeMapElementVisualState(state, new ChangeElementsParameters(config.ObjId, stateId, serializedState?.CurrentOptionId ?? "", false, null));
    }

    /// <summary>
    /// Static states are tried first. A config has one customizable state, so its id only selects
    /// the kind; the option is picked later. An unknown id gives null.
    /// </summary>
    private static MapElementState Resolve(MapElementConfig config, string stateId)
    {
        if (config.IsStaticState(stateId)) return config.GetStaticState(stateId);
        if (config.IsCustomizableState(stateId)) return config.CustomizableState;
        return null;
    }

    /// <summary>
    /// Handles the model's change event. An unknown object and an unknown state both end in the
    /// same error.
    /// </summary>
    public void ChangeMapElementState(ChangeElementsParameters parameters)
    {
        MapElementConfig config = model.GetMapElementConfig(parameters.ObjectId);
        MapElementState state = config == null ? null : Resolve(config, parameters.StateId);
        if (state == null)
        {
            QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, INVALID_STATE, parameters.ObjectId), source: nameof(MapElementsStateView));
            // The narrative waiting on this change still continues.
            parameters.OnStateChangeCallback?.Invoke();
            return;
        }

        ChangeMapElementVisualState(state, parameters);
    }

    public void ChangeMapElementVisualState(MapElementState mapElementState, ChangeElementsParameters parameters)
    {
        // A dictionary throws on a null key, so a null id is looked up as an empty one. A
        // destroyed view counts as missing.
        if (!activeInstances.TryGetValue(parameters.ObjectId ?? "", out MapElement view) || !Behaviour.Alive(view))
        {
            QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, NOT_INSTANTIATED, parameters.ObjectId), source: nameof(MapElementsStateView));
            parameters.OnStateChangeCallback?.Invoke();
            return;
        }

        if (mapElementState is CustomizableMapElementState customizable)
        {
            view.ChangeToCustomizableState(customizable, GetCustomizationOption(parameters.CustomizableOptionId, customizable), parameters.ShowFx, parameters.OnStateChangeCallback);
        }
        else
        {
            // A state of neither kind becomes null in this cast, and the view then shows nothing.
            view.ChangeToStaticState(mapElementState as StaticMapElementState, parameters.ShowFx, parameters.OnStateChangeCallback);
        }
    }

    /// <summary>
    /// Returns the origin when there is no living view, which looks like a real position;
    /// TryGetMapElementPosition tells the two apart.
    /// </summary>
    public Vector3 GetMapElementTransform(string objId) =>
        activeInstances.TryGetValue(objId ?? "", out MapElement view) && Behaviour.Alive(view) ? view.Transform.Position : Vector3.Zero;

    /// <summary>Where the element's view stands, when it has one.</summary>
    public bool TryGetMapElementPosition(string objId, out Vector3 position)
    {
        bool found = activeInstances.TryGetValue(objId ?? "", out MapElement view) && Behaviour.Alive(view);
        position = found ? view.Transform.Position : Vector3.Zero;
        return found;
    }

    /// <summary>
    /// An empty id means no choice was made and takes the first option, or null if there are none.
    /// An id that matches nothing logs an error and gives null rather than the first option.
    /// </summary>
    public static CustomizableOption GetCustomizationOption(string id, CustomizableMapElementState state)
    {
        CustomizableOption[] options = state?.Options ?? Array.Empty<CustomizableOption>();
        if (string.IsNullOrEmpty(id)) return options.Length > 0 ? options[0] : null;
        CustomizableOption found = options.FirstOrDefault(o => o?.OptionId == id);
        if (found == null) QZDebug.LogError(NO_OPTIONS, source: nameof(MapElementsStateView));
        return found;
    }
}
