/*
 * Runs a special event's map, from the main map's button that opens it to the cursor that travels
 * between its stages. LoadEventScene hides the main HUD, enters the event and loads the scene by
 * name; Build creates the objects that place the package's map, control the HUD and run the screen
 * flow. Markers derive their state from the player's stage and win flags, and
 * StageProgressAnimationController sets new states as it moves the cursor. Its moves lock input
 * through ParallelProgressionHUDController and release it on completion. Buttons pass their taps
 * to ParallelProgressionScreenFlow.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;
using CanvasLayer = Lumaris.Presentation.CanvasLayer;

namespace Lumaris.LiveOps;

/// <summary>
/// LOCKED is the zero value, so a marker whose state has not been set yet ignores presses.
/// </summary>
public enum StageState
{
    LOCKED = 0,
    ACTIVE = 1,
    DONE = 2,
}

/// <summary>One stage marker of the event map: its number, its state's picture, and a press that opens the stage.</summary>
public sealed class StageMarker : Behaviour
{
    public string lockedState;
    public string activeState;
    public string doneState;
    /// <summary>
    /// Compared with the player's stage and used to sort the markers. The cursor looks up stage s
    /// at list index s - 1, so the orders must run 1, 2, 3 without gaps for cursor and marker
    /// states to agree.
    /// </summary>
    public int stageOrder = -1;
    public string labelPath = "Label";

    [JsonIgnore] public StageState currentState { get; private set; }
    [JsonIgnore] public Image stageRenderer { get; private set; }
    [JsonIgnore] public Text stageOrderTxt { get; private set; }
    [JsonIgnore] public Button press { get; private set; }

    /// <summary>
    /// The picture and the label are optional, only the button is asserted. The label's number is
    /// written once here, so a later change of stageOrder does not show.
    /// </summary>
    protected override void OnCreated()
    {
        stageRenderer = SceneObject.GetComponent<Image>();
        stageOrderTxt = Transform.Find(labelPath)?.SceneObject.GetComponent<Text>();
        press = SceneObject.GetComponent<Button>();
        QZDebug.Assert(press != null, "Assertion Failed!", source: nameof(StageMarker));
        if (press != null) press.OnClick += OnPress;
        if (stageOrderTxt != null) stageOrderTxt.Value = stageOrder.ToString(CultureInfo.InvariantCulture);
        UpdateCurrentState();
    }

    protected override void OnDestroyed()
    {
        if (press != null) press.OnClick -= OnPress;
    }

    /// <summary>The state for the player's stage and the profile's won-last-level flag.</summary>
    public void UpdateCurrentState() => SetState(StateFor(stageOrder, PlayerStatus.GetCurrentStageIndex(), PlayerStatus.wonMatch3Stage, ParallelProgressionPersistence.GetPlayerWon()));

    /// <summary>
    /// Before a won level has been shown on the map, the stage index is already one ahead of the
    /// cursor, and wonLast makes up for that. With stage 4 and wonLast set, marker 3 is still
    /// ACTIVE, marker 4 LOCKED and marker 2 DONE; without wonLast, marker 4 is ACTIVE and marker 3
    /// DONE.
    /// </summary>
    public static StageState StateFor(int order, int stage, bool wonLast, bool eventWon)
    {
        // Must come first: a won event shows every marker as done, whatever the stage index says.
        if (eventWon) return StageState.DONE;
        if (stage < order) return StageState.LOCKED;
        // After a win this marker stays locked until the cursor arrives and MoveCursorTo activates
        // it.
        if (stage == order) return wonLast ? StageState.LOCKED : StageState.ACTIVE;
        if (stage == order + 1 && wonLast) return StageState.ACTIVE;
        return StageState.DONE;
    }

    public void SetState(StageState state)
    {
        // Stored before the picture is checked, because OnPress depends on it even for a marker
        // without an Image.
        currentState = state;
        if (stageRenderer == null) return;
        string sprite = state switch { StageState.ACTIVE => activeState, StageState.DONE => doneState, _ => lockedState };
        // An unknown sprite name keeps the present picture instead of blanking the marker.
        stageRenderer.Sprite = Sprites.Find(sprite) ?? stageRenderer.Sprite;
        // A done marker shows its tick instead of its number.
        if (stageOrderTxt != null)
        {
            // The done colour has alpha 0, which hides the number while keeping its text for a
            // later return to another state.
            stageOrderTxt.Color = state switch
            {
                StageState.LOCKED => new Color(0.55f, 0.6f, 0.68f, 1f),
                StageState.DONE => new Color(1f, 1f, 1f, 0f),
                _ => Color.White,
            };
        }
    }

    /// <summary>Only an active marker answers: the pre-level popup while the event runs, else back to the main map.</summary>
    public void OnPress()
    {
        if (currentState != StageState.ACTIVE) return;
        if (ParallelProgressionPersistence.IsCurrentEventActive()) ParallelProgressionScreenFlow.instance.ShowPreGamePopup();
        else ParallelProgressionScreenFlow.instance.ReturnToMap();
    }
}

/// <summary>The cursor's idle bob: its picture rises and falls while the component is enabled.</summary>
public sealed class CursorBobbing : Behaviour
{
    public const string STATE = "CursorBobbing";
    public float height = 14f;
    public float period = 1.1f;
    /// <summary>
    /// Seconds since the bob began; set back to 0 on enabling, so each bob starts at rest height.
    /// </summary>
    private float time;

    protected override void OnEnabled() => time = 0f;

    /// <summary>Plays the bob from its start.</summary>
    public void PlayFromStart() => time = 0f;

    protected override void OnUpdate()
    {
        time += GameTime.DeltaTime;
        // The cosine term runs from 0 to 2 and back, so the height stays between 0 and height and
        // never dips below rest. With the defaults, y is 0 at 0 s, 14 at 0.55 s and 0 again at 1.1
        // s. The whole local position is overwritten each frame, so nothing else can place this
        // object while the bob is enabled.
        Transform.LocalPosition = new Vector3(0f, height * 0.5f * (1f - MathF.Cos(time / period * MathF.PI * 2f)), 0f);
    }
}

/// <summary>
/// The cursor of the event map: where it stands when the map opens, its move to the next marker after a won level
/// and its return to the first marker after a lost one. Touches and the back key are locked while it moves.
/// </summary>
public sealed class StageProgressAnimationController : Behaviour
{
    public const string ERR_CURSOR = "ProgressAnimationController: progressionMarker is null!";
    public const string ERR_RENDERER = "ProgressAnimationController: cursor renderer is null!";
    public const string ERR_ANIMATOR = "ProgressAnimationController: cursor animator is null!";
    public const string ERR_MARKERS = "ProgressAnimationController: invalid number of stage markers!";
    public const string ERR_LOST_STAGE = "ProgressAnimationController: invalid most recent lost stage index {0}!";
    public const string SFX_FORWARD = "sfx_event_map_stage_forward";
    public const string SFX_BACK = "sfx_event_map_stage_back";

    private static StageProgressAnimationController _instance;

    /// <summary>
    /// Height of the cursor above its marker, in the marker's local units. It also sets how high
    /// the path of a forward move arches.
    /// </summary>
    public float PROGRESSION_CURSOR_OFFSET_Y = 110f;
    public float forwardAnimDuration = 1f;
    public Ease forwardEaseType = Ease.InOutSine;
    public float backAnimDuration = 1f;
    public Ease backEaseType = Ease.InQuad;
    public float punchScaleDuration = 1f;
    public Vector3 punchScale = new(0.4f, 0.4f, 0f);
    public int punchScaleVibrato = 6;
    public float punchScaleElastic = 0.8f;
    public Ease punchScaleEaseType = Ease.OutQuad;
    public string cursorPath = "Cursor";

    private Sequence sequence;
    /// <summary>
    /// Index into stageMarkers, not a stage number. Place puts an idle cursor here every frame, so
    /// a move that did not update it would snap back at its end.
    /// </summary>
    private int standingIndex;
    /// <summary>
    /// Kept from OnCreated so that OnDestroyed unsubscribes from the same manager, even if the
    /// current event has changed since.
    /// </summary>
    private ParallelProgressionEventManager manager;

    /// <summary>
    /// Static fields outlive an engine reset, so the reference is dropped here.
    /// </summary>
    static StageProgressAnimationController()
    {
        EngineHost.AfterReset += () => _instance = null;
    }

    /// <summary>
    /// Returns null once the controller is destroyed, so callers can use a plain null check.
    /// </summary>
    public static StageProgressAnimationController instance => Alive(_instance) ? _instance : null;

    [JsonIgnore] public Transform progressionCursor { get; private set; }
    [JsonIgnore] public List<StageMarker> stageMarkers { get; } = new();
    /// <summary>The marker index the cursor stands on (or moves to).</summary>
    [JsonIgnore] public int CursorIndex => standingIndex;
    [JsonIgnore] public bool IsAnimating => sequence != null && sequence.IsActive;

    protected override void OnCreated()
    {
        _instance = this;
        progressionCursor = Transform.Find(cursorPath);
        QZDebug.Assert(progressionCursor != null, ERR_CURSOR, source: nameof(StageProgressAnimationController));
        // Sorted by stageOrder because all index arithmetic below relies on that order, not on the
        // order in the hierarchy. Markers with equal orders keep the order in which they were
        // found.
        stageMarkers.AddRange(SceneObject.GetComponentsInChildren<StageMarker>(true).OrderBy(m => m.stageOrder));
        QZDebug.Assert(stageMarkers.Count > 0, ERR_MARKERS, source: nameof(StageProgressAnimationController));
        // Needs the filled marker list: Clamp returns 0 while it is empty.
        standingIndex = Clamp(InitialIndex());
        Place();
        manager = SpecialEventsManager.Instance.CurrentParallelEventManager;
        if (manager != null) manager.OnEventLost += PlayLostEventTransition;
    }

    protected override void OnDestroyed()
    {
        sequence?.Kill();
        if (manager != null) manager.OnEventLost -= PlayLostEventTransition;
        // Clears the reference only if it is still this controller, so a successor created before
        // this one is destroyed stays registered.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>
    /// Finds the marker to stand on at opening, before any move is played. At stage 4 a just-won
    /// level gives index 2, the third marker, from which MoveCursorForward goes on to index 3. A
    /// won event gives index 3. Otherwise the most recently lost stage decides, and without a valid
    /// one an error is logged and the current stage is used. The result may lie outside the list,
    /// so the caller clamps it.
    /// </summary>
    private int InitialIndex()
    {
        int s = PlayerStatus.GetCurrentStageIndex();
        if (ParallelProgressionPersistence.GetPlayerWon()) return s - 1;
        if (ParallelProgressionPersistence.GetWonLastStage()) return s - 2;
        PlayerStatus profile = PlayerStatus.Exists ? PlayerStatus.Instance : null;
        if (profile != null && profile.IsMostRecentLostStageValid()) return profile.mostRecentLostStage - 1;
        QZDebug.LogError(string.Format(ERR_LOST_STAGE, profile?.mostRecentLostStage ?? -1), source: nameof(StageProgressAnimationController));
        return s - 1;
    }

    /// <summary>A marker index kept within the markers.</summary>
    private int Clamp(int index) => stageMarkers.Count == 0 ? 0 : Math.Clamp(index, 0, stageMarkers.Count - 1);

    /// <summary>
    /// The index must already be within the list; only the empty list is handled here. The result
    /// is a local position, which is right for the cursor as long as it shares its parent space
    /// with the markers.
    /// </summary>
    private Vector3 Target(int index) =>
        stageMarkers.Count == 0 ? Vector3.Zero : stageMarkers[index].Transform.LocalPosition + new Vector3(0f, PROGRESSION_CURSOR_OFFSET_Y, 0f);

    private void Place()
    {
        if (progressionCursor != null && stageMarkers.Count > 0) progressionCursor.LocalPosition = Target(standingIndex);
    }

    // The markers follow the screen's shape; an idle cursor follows its marker.
    protected override void OnLateUpdate()
    {
        // Skipped during a move, since it would pull the cursor back to the standing marker
        // against the tween.
        if (!IsAnimating) Place();
    }

    public void MoveCursorForward(float delay) => MoveCursorForward(delay, null);

    /// <summary>
    /// Moves to the marker of the current stage from the one before it. At stage 4 that is index 2
    /// to index 3; beyond the last marker the target stays the last one, and at stage 1 both ends
    /// are the first marker. Without markers it returns and onMoved is not called.
    /// </summary>
    public void MoveCursorForward(float delay, Action onMoved)
    {
        if (stageMarkers.Count == 0) return;
        int to = Clamp(Math.Min(PlayerStatus.GetCurrentStageIndex() - 1, stageMarkers.Count - 1));
        int from = Clamp(to - 1);
        MoveCursorTo(stageMarkers[from], stageMarkers[to], delay, onMoved);
    }

    public void QAMoveCursorForward()
    {
        if (stageMarkers.Count == 0) return;
        // Uses the stage index without subtracting 1, so it aims one marker further than
        // MoveCursorForward: at stage 3 the cursor goes to index 3.
        int to = Clamp(Math.Min(PlayerStatus.GetCurrentStageIndex(), stageMarkers.Count - 1));
        MoveCursorTo(stageMarkers[Clamp(to - 1)], stageMarkers[to], 0f, null);
    }

    /// <summary>
    /// The path starts wherever the cursor is now; fromMarker only serves to be marked as done and
    /// may be null. Without a cursor or a target nothing is locked and onMoved is not called.
    /// </summary>
    public void MoveCursorTo(StageMarker fromMarker, StageMarker toMarker, float delay, Action onMoved)
    {
        if (progressionCursor == null || toMarker == null) return;
        // Stops a running move first, so that two sequences do not both drive the cursor.
        sequence?.Kill();
        int target = stageMarkers.IndexOf(toMarker);
        Vector3 start = progressionCursor.LocalPosition;
        Vector3 end = Target(target);
        // Lifts the midpoint by 0.8 of the offset, 88 by default, to make the path an arc. From
        // (0, 110) to (200, 310) the midpoint (100, 210) becomes (100, 298).
        Vector3 middle = (start + end) * 0.5f + new Vector3(0f, PROGRESSION_CURSOR_OFFSET_Y * 0.8f, 0f);
        // Locked before the sequence plays, so the delay is covered too; the completion callback
        // releases it.
        ParallelProgressionHUDController.instance?.LockInteractions();
        sequence = Tweens.Sequence();
        sequence.Append(progressionCursor.TweenPath(new[] { start, middle, end }, forwardAnimDuration, PathType.CatmullRom).SetEase(forwardEaseType));
        sequence.SetDelay(delay);
        sequence.OnStarted(() =>
        {
            // Set at the start of the move, so CursorIndex already names the destination while the
            // cursor travels.
            standingIndex = target;
            fromMarker?.SetState(StageState.DONE);
            onMoved?.Invoke();
        });
        sequence.OnCompleted(() =>
        {
            // Activated only on arrival, so the marker cannot open its stage before the cursor
            // stands on it.
            toMarker.SetState(StageState.ACTIVE);
            ParallelProgressionHUDController.instance?.UnlockInteractions();
            EventSounds.Play(SFX_FORWARD);
        });
        sequence.Play();
    }

    public void ResetCursor(float delay, Action onReturned) =>
        ReturnCursorTo(stageMarkers.Count > 0 ? stageMarkers[0] : null, delay, onReturned);

    /// <summary>
    /// Fades the cursor out where it stands, moves it while invisible, then shows it at the target
    /// with a punch of its scale. All markers are locked when the sequence starts and the target is
    /// activated when the punch starts. With the default durations and a delay of 1.2, input stays
    /// locked for about 1.2 + 1 + 1 = 3.2 seconds. Without a cursor or target it returns and
    /// onReturned is not called.
    /// </summary>
    public void ReturnCursorTo(StageMarker targetMarker, float delay, Action onReturned)
    {
        if (progressionCursor == null || targetMarker == null) return;
        sequence?.Kill();
        Image renderer = progressionCursor.SceneObject.GetComponentInChildren<Image>(true);
        CursorBobbing animator = progressionCursor.SceneObject.GetComponentInChildren<CursorBobbing>(true);
        QZDebug.Assert(renderer != null, ERR_RENDERER, source: nameof(StageProgressAnimationController));
        QZDebug.Assert(animator != null, ERR_ANIMATOR, source: nameof(StageProgressAnimationController));
        int target = stageMarkers.IndexOf(targetMarker);
        Vector3 end = Target(target);
        Color colour = renderer?.Color ?? Color.White;
        // The bob is stopped and set back to rest height, so the cursor fades and punches without
        // moving up and down.
        if (animator != null)
        {
            animator.Enabled = false;
            animator.Transform.LocalPosition = Vector3.Zero;
        }

        // Remembered so that the exact scale can be put back after the elastic punch.
        Vector3 scale = progressionCursor.LocalScale;
        ParallelProgressionHUDController.instance?.LockInteractions();
        sequence = Tweens.Sequence();
        sequence.Append(Tweens.Value(1f, 0f, backAnimDuration, a =>
        {
            if (renderer != null) renderer.Color = new Color(colour.R, colour.G, colour.B, a);
        }).SetEase(backEaseType).OnCompleted(() =>
        {
            // Runs at alpha 0, so the jump is not seen. The index changes together with the
            // position, which lets Place keep the cursor here afterwards, and the alpha returns to
            // 1 for the punch.
            standingIndex = target;
            progressionCursor.LocalPosition = end;
            if (renderer != null) renderer.Color = new Color(colour.R, colour.G, colour.B, 1f);
        }));
        Tween punch = progressionCursor.PunchScale(punchScale, punchScaleDuration, punchScaleVibrato, punchScaleElastic).SetEase(punchScaleEaseType);
        punch.OnStarted(() =>
        {
            EventSounds.Play(SFX_BACK);
            // Must follow ResetStageMarkers, which would otherwise lock the target again.
            targetMarker.SetState(StageState.ACTIVE);
        });
        punch.OnCompleted(() =>
        {
            progressionCursor.LocalScale = scale;
            if (animator != null)
            {
                animator.Enabled = true;
                animator.PlayFromStart();
            }
        });
        sequence.Append(punch);
        sequence.SetDelay(delay);
        sequence.OnStarted(ResetStageMarkers);
        sequence.OnCompleted(() =>
        {
            // Input is released before onReturned, so a callback that locks again keeps its lock.
            ParallelProgressionHUDController.instance?.UnlockInteractions();
            onReturned?.Invoke();
        });
        sequence.Play();
    }

    public void PlayLostEventTransition()
    {
        // Handles the manager's OnEventLost. The delay comes from the screen flow if there is one,
        // else 1.2 is used.
        float delay = ParallelProgressionScreenFlow.Exists ? ParallelProgressionScreenFlow.instance.progressTransitionDelay : 1.2f;
        ResetCursor(delay, null);
    }

    public void ResetStageMarkers()
    {
        // Ignores the player's stage and locks every marker; the caller has to activate one
        // afterwards.
        foreach (StageMarker marker in stageMarkers) marker.SetState(StageState.LOCKED);
    }
}

/// <summary>The chest on the event map: the rewards while the event runs, else the way back to the main map.</summary>
public sealed class RewardChestButton : Behaviour
{
    private Button tap;

    protected override void OnCreated()
    {
        tap = SceneObject.GetComponent<Button>();
        QZDebug.Assert(tap != null, "RewardChestButton: tap gesture is null! How is this even possible?", source: nameof(RewardChestButton));
        if (tap != null) tap.OnClick += OnTap;
    }

    protected override void OnDestroyed()
    {
        if (tap != null) tap.OnClick -= OnTap;
    }

    public void OnTap()
    {
        if (ParallelProgressionPersistence.IsCurrentEventActive()) ParallelProgressionScreenFlow.instance.ShowRewardInfo();
        else ParallelProgressionScreenFlow.instance.ReturnToMap();
    }
}

/// <summary>The event scene's HUD: the top bar and the event's own buttons; locked while the cursor moves.</summary>
public sealed class ParallelProgressionHUDController : Behaviour
{
    public const string EVENT_HUD_GROUP = "CruiseMapHUD";
    private static ParallelProgressionHUDController _instance;

    public List<string> defaultHUDState = new() { "TopBar", EVENT_HUD_GROUP };
    public CanvasLayer defaultCanvasLayer = CanvasLayer.POPUP;

    static ParallelProgressionHUDController()
    {
        EngineHost.AfterReset += () => _instance = null;
    }

    public static ParallelProgressionHUDController instance => Alive(_instance) ? _instance : null;

    [JsonIgnore] public bool Locked { get; private set; }

    protected override void OnCreated() => _instance = this;

    protected override void OnStart()
    {
        // Applied only if a HUD controller or screen manager exists, so the scene can also start
        // without them. EnableHUD makes the same call without this check.
        if (HUDController.Exists || ScreenManager.Exists) HUDController.instance.SetDefaultHUDState(defaultHUDState, defaultCanvasLayer, true);
    }

    protected override void OnDestroyed()
    {
        // The touch lock and the back key are set through static calls outside this object, so a
        // lock still held when the scene closes has to be released here.
        if (Locked) UnlockInteractions();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void EnableHUD() => HUDController.instance.SetDefaultHUDState(defaultHUDState, defaultCanvasLayer, true);

    /// <summary>
    /// Each call needs an UnlockInteractions after it, or touches and the back key stay off. If
    /// neither the application nor the screen manager supplies a template, LockScreen receives
    /// null.
    /// </summary>
    public void LockInteractions()
    {
        Locked = true;
        // The application's lock screen when the game registered it, else the screen manager's.
        Template template = Templates.IsRegistered(AppManager.LOCK_SCREEN_TEMPLATE) ? Templates.Get(AppManager.LOCK_SCREEN_TEMPLATE) : null;
        if (template == null && ScreenManager.Exists) template = Templates.Get(ScreenManager.instance.lockScreenTemplate);
        QZTouchLocker.LockScreen(template);
        QZBackKeyManager.EnableHandleBackKey(false);
    }

    public void UnlockInteractions()
    {
        Locked = false;
        QZTouchLocker.UnlockScreen();
        QZBackKeyManager.EnableHandleBackKey(true);
    }
}

/// <summary>The event scene's timer button: a tap shows the event's info.</summary>
public sealed class HUDBottomTimer : Behaviour
{
    public string buttonPath = "";
    private Button button;

    protected override void OnCreated()
    {
        // An empty path means the button sits on this object itself; a path that finds nothing
        // leaves the button null and the timer without a tap.
        button = (buttonPath.Length == 0 ? Transform : Transform.Find(buttonPath))?.SceneObject.GetComponent<Button>();
        if (button != null) button.OnClick += Tap;
    }

    protected override void OnDestroyed()
    {
        if (button != null) button.OnClick -= Tap;
    }

    private static void Tap()
    {
        if (ParallelProgressionScreenFlow.Exists) ParallelProgressionScreenFlow.instance.ShowInfo();
    }
}

/// <summary>The event scene's exit button: back to the main map.</summary>
public sealed class HUDExitEventButton : Behaviour
{
    public string buttonPath = "";
    private Button button;

    protected override void OnStart()
    {
        button = (buttonPath.Length == 0 ? Transform : Transform.Find(buttonPath))?.SceneObject.GetComponent<Button>();
        if (button != null) button.OnClick += Tap;
    }

    protected override void OnDestroyed()
    {
        // The button is bound in OnStart, so it is still null if the object is destroyed before it
        // starts.
        if (button != null) button.OnClick -= Tap;
    }

    private static void Tap()
    {
        if (ParallelProgressionScreenFlow.Exists) ParallelProgressionScreenFlow.instance.ReturnToMap();
    }
}

/// <summary>The event package's access button (its "EventAccessHUDButton" template): its button and countdown.</summary>
public sealed class EventAccessHUDButton : Behaviour
{
    public string buttonPath = "";
    public string timerPath = "Timer";

    /// <summary>
    /// Looked up anew on each read, so callers that need it to unsubscribe must keep the result.
    /// Null if the path or the component is missing.
    /// </summary>
    [JsonIgnore] public Button button => (buttonPath.Length == 0 ? Transform : Transform.Find(buttonPath))?.SceneObject.GetComponent<Button>();
    [JsonIgnore] public SpecialEventTimer timer => Transform.Find(timerPath)?.SceneObject.GetComponent<SpecialEventTimer>();
}

/// <summary>
/// The main map's event button (HUD element "ParallelProgressionMap"): the package's access button, which opens the
/// event's map once; after the event stopped being active it closes the event instead.
/// </summary>
public sealed class ParallelProgressionMapButton : Behaviour
{
    public const string MAP_EVENT_SCENE_NAME = "EventMapScene";
    public const float EVENT_LOADING_SECONDS = 2f;
    public const string ERR_NO_BUTTON = "[ParallelProgressionMapButton] cant find event button!";

    private ParallelProgressionEventManager manager;
    /// <summary>
    /// Allows one tap per Rebind, so a second tap while the HUD is still leaving cannot enter the
    /// event twice.
    /// </summary>
    private bool used;

    /// <summary>Hides the main map's HUD and calls back when that animation has finished; the town map sets its own.</summary>
    public static Action<Action> DisableMapHud { get; set; } = DefaultDisableMapHud;

    static ParallelProgressionMapButton()
    {
        EngineHost.AfterReset += () => DisableMapHud = DefaultDisableMapHud;
    }

    [JsonIgnore] public Button EventButton { get; private set; }

    protected override void OnCreated() => Rebind();

    /// <summary>
    /// Takes the current event and, while it is the active one, puts the package's access button under this element
    /// (once) and arms its tap. The main map calls this again on every visit, since the HUD keeps its elements.
    /// </summary>
    public void Rebind()
    {
        used = false;
        Image image = SceneObject.GetComponent<Image>();
        manager = SpecialEventsManager.Instance.CurrentParallelEventManager;
        if (manager == null)
        {
            QZDebug.Log("No current parallel event manager!", source: nameof(ParallelProgressionMapButton));
            return;
        }

        if (!ParallelProgressionPersistence.IsCurrentEventActive()) return;
        if (EventButton == null || EventButton.IsDestroyed)
        {
            // An unloaded package is not asked for its button and counts as having none. In that
            // case this whole element is destroyed below, not just left empty.
            Template template = manager.dlc.Explorer.Package.IsUnloaded ? null : manager.dlc.GetEventMapButton();
            if (template == null)
            {
                QZDebug.LogError(ERR_NO_BUTTON, source: nameof(ParallelProgressionMapButton));
                QZInstanceManager.Instance.Destroy(SceneObject);
                return;
            }

            // The element's own picture gives way to the package's button, which is placed under
            // it.
            if (image != null) image.Enabled = false;
            SceneObject button = QZInstanceManager.Instance.Instantiate(template, Transform);
            // Prefers the button named by the template's EventAccessHUDButton, then one on the
            // root. With neither, EventButton stays null, and the next Rebind instantiates the
            // template again.
            EventButton = button.GetComponent<EventAccessHUDButton>()?.button ?? button.GetComponent<Button>();
        }

        if (EventButton == null) return;
        // Removing before adding keeps a single handler, since Rebind runs on every visit with the
        // same button.
        EventButton.OnClick -= LoadEventScene;
        EventButton.OnClick += LoadEventScene;
    }

    protected override void OnDestroyed()
    {
        if (EventButton != null) EventButton.OnClick -= LoadEventScene;
    }

    public void LoadEventScene()
    {
        if (EventButton != null) EventButton.OnClick -= LoadEventScene;
        if (used) return;
        used = true;
        // Checked again at the tap, because the event can end between Rebind and the press.
        if (!ParallelProgressionPersistence.IsCurrentEventActive())
        {
            SpecialEventsMainMapScreenFlow.instance.EndOfEventFlow();
            return;
        }

        // Held in a local because the callback may run later, after a Rebind has replaced the
        // field. Entering and loading happen only in that callback, so a replacement for
        // DisableMapHud has to invoke its argument, or the tap leads nowhere until the next
        // Rebind.
        ParallelProgressionEventManager current = manager;
        DisableMapHud(() =>
        {
            current.EnterEvent();
            if (ScreenManager.Exists) ScreenManager.instance.LoadScene(MAP_EVENT_SCENE_NAME, EVENT_LOADING_SECONDS);
            else Scenes.Load(MAP_EVENT_SCENE_NAME);
        });
    }

    private static void DefaultDisableMapHud(Action done)
    {
        // Without a HUD there is no animation to wait for, so the callback runs at once, within
        // the tap.
        if (!HUDController.Exists)
        {
            done();
            return;
        }

        // The elements are dismissed before the wait is requested, so that the wait covers this
        // animation.
        HUDController.instance.SetDefaultAsNoElements(true);
        HUDController.instance.RunWhenHUDAnimationIsFinished(done);
    }
}

/// <summary>Places the package's map and background in the event scene, on the interface canvas.</summary>
public sealed class ParallelProgressionSceneSetup : Behaviour
{
    [JsonIgnore] public SceneObject Map { get; private set; }
    [JsonIgnore] public SceneObject Background { get; private set; }

    protected override void OnCreated()
    {
        ParallelProgressionEventManager manager = SpecialEventsManager.Instance.CurrentParallelEventManager;
        // Without a current event the scene stays empty; Map and Background remain null, which
        // OnDestroyed allows for.
        if (manager == null) return;
        Transform parent = ScreenManager.Exists ? ScreenManager.instance.GetCanvas(CanvasLayer.DEFAULT) : null;
        Template map = manager.dlc.GetEventMapLayout();
        Template background = manager.dlc.GetEventMapBackground();
        if (map != null) Map = QZInstanceManager.Instance.Instantiate(map, parent);
        if (background != null)
        {
            Background = QZInstanceManager.Instance.Instantiate(background, parent);
            // Created after the map but moved to the front of the sibling order, so that it comes
            // before the map and whatever else the canvas holds.
            Background.Transform.SetAsFirstSibling();
        }
    }

    // The canvas is kept across scenes; what this scene put on it goes with the scene.
    protected override void OnDestroyed()
    {
        if (Alive(Map)) SceneObject.Destroy(Map);
        if (Alive(Background)) SceneObject.Destroy(Background);
    }
}

/// <summary>The special event's own map scene: its package's map, its HUD and its flow.</summary>
public static class EventMapScene
{
    /// <summary>
    /// Holds the same text as MAP_EVENT_SCENE_NAME, the name the map button loads. The constants
    /// are separate, so a rename has to change both.
    /// </summary>
    public const string SCENE_NAME = "EventMapScene";

    public static void Build(Scene scene)
    {
        new SceneObject(nameof(ParallelProgressionSceneSetup)).AddComponent<ParallelProgressionSceneSetup>();
        new SceneObject(nameof(ParallelProgressionHUDController)).AddComponent<ParallelProgressionHUDController>();
        new SceneObject(ParallelProgressionScreenFlow.CLASS_NAME).AddComponent<ParallelProgressionScreenFlow>();
    }
}

/// <summary>The special-event components that templates (the event packages' among them) may name.</summary>
public static class SpecialEventComponents
{
#pragma warning disable CA2255 // templates may name these components as soon as the library is used
    /// <summary>
    /// The runtime calls this once, before other code of the assembly is used, so no caller has to
    /// set up the registration. A new component that a template names needs its own line here;
    /// those that Build adds from code are not listed.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize()
    {
        ComponentTypes.Register<StageMarker>();
        ComponentTypes.Register<CursorBobbing>();
        ComponentTypes.Register<UiAnimationTrack>();
        ComponentTypes.Register<PostBonusEventBoatIcon>();
        ComponentTypes.Register<StageProgressAnimationController>();
        ComponentTypes.Register<RewardChestButton>();
        ComponentTypes.Register<HUDBottomTimer>();
        ComponentTypes.Register<HUDExitEventButton>();
        ComponentTypes.Register<EventAccessHUDButton>();
        ComponentTypes.Register<ParallelProgressionMapButton>();
        ComponentTypes.Register<SpecialEventTimer>();
        ComponentTypes.Register<SpecialEventRewardUI>();
        ComponentTypes.Register<ChestAnimation>();
        ComponentTypes.Register<ParallelProgressionRewardPopup>();
        ComponentTypes.Register<ParallelProgressionEndOfEventPopup>();
        ComponentTypes.Register<ParallelProgressionEventStartPopup>();
    }
}
