/*
 * Holds the level's heads-up widgets and the goal rows of the end popups. GoalsUIController.Init
 * builds goal widgets from the rules, whose events then carry progress to them; the first coin
 * award swaps them for the coin counter. CounterUI and ShuffleLabel likewise follow rules events,
 * subscribing in OnStart and unsubscribing in OnDestroyed, with a _listening flag to keep the pair
 * balanced. GoalHolder instead reads the goals once at start. UiWorld turns interface positions
 * into the board points that flights use.
 */
using System.Globalization;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>World position of an interface element's centre as the board's camera sees it.</summary>
internal static class UiWorld
{
    /// <summary>
    /// A null rect gives zero, which CounterUI reads as "no position yet". Without a main camera
    /// the screen centre itself is returned, so (100, 200) becomes (100, 200, 0); with one, x and y
    /// are converted and z is fixed at -5.
    /// </summary>
    public static Vector3 Of(RectTransform rect)
    {
        if (rect == null) return Vector3.Zero;
        var cam = Camera.Main;
        var centre = rect.ScreenRect.Center;
        if (cam == null) return new Vector3(centre, 0f);
        var w = cam.ScreenToWorld(centre);
        return new Vector3(w.X, w.Y, -5f);
    }
}

/// <summary>A counter widget: an icon and a number, faded in and out as a whole.</summary>
public class CollectUI : Behaviour
{
    public Text text;
    public Image image;
    protected FadeGroup _canvasGroup;

    protected override void OnCreated() => AssertComponent();

    /// <summary>
    /// Virtual so that CollectGoalUI can add its complete icon to the same lookup, which OnCreated
    /// starts. Only empty references are searched for, and a failed search is logged without
    /// stopping the widget.
    /// </summary>
    public virtual void AssertComponent()
    {
        text ??= GetComponentInChildren<Text>(true);
        image ??= GetComponentInChildren<Image>(true);
        _canvasGroup ??= GetComponent<FadeGroup>();
        if (text == null) QZDebug.LogError("CollectUI: Could not find text component");
        if (image == null) QZDebug.LogError("CollectUI: Could not find image component");
    }

    /// <summary>
    /// A null sprite means "keep the present picture", which lets callers change the number alone.
    /// </summary>
    public virtual void UpdateUI(int amount, Sprite sprite)
    {
        if (sprite != null && image != null) image.Sprite = sprite;
        if (text != null) text.Value = amount.ToString(CultureInfo.InvariantCulture);
    }

    public void SetVisible(bool enable)
    {
        SceneObject.SetActive(true);
        // Without a fade group there is nothing to animate, so the object takes its final state at
        // once.
        if (_canvasGroup == null)
        {
            SceneObject.SetActive(enable);
            return;
        }
        // The alpha is set to the opposite end before the tween, so a fade always covers the full
        // range. Deactivation waits for completion; done earlier, it would cut the fade-out short.
        _canvasGroup.Alpha = enable ? 0f : 1f;
        _canvasGroup.TweenAlpha(enable ? 1f : 0f, 0.5f).OnCompleted(() => SceneObject.SetActive(enable)).Play();
    }

    /// <summary>
    /// Falls back to the widget's own rect when it has no image.
    /// </summary>
    public Vector3 GetImagePos() => UiWorld.Of(image?.RectTransform ?? GetComponent<RectTransform>());
}

/// <summary>One goal widget: "collected/goal", then a complete icon once the goal is reached (frozen from then on).</summary>
public sealed class CollectGoalUI : CollectUI
{
    public Image completeIcon;
    /// <summary>
    /// Set once by UpdateUI and not cleared in this class, so a widget serves a single goal.
    /// </summary>
    private bool _completed;

    public bool Completed => _completed;

    /// <summary>
    /// Hides the complete icon as well as finding it, so it has to run before the first UpdateUI;
    /// run after completion, it would hide the icon again.
    /// </summary>
    public override void AssertComponent()
    {
        base.AssertComponent();
        if (completeIcon == null)
        {
            foreach (var i in SceneObject.GetComponentsInChildren<Image>(true))
                if (i.Name == "Complete") completeIcon = i;
        }
        if (completeIcon == null) QZDebug.LogError("CollectGoalUI: Could not find complete icon component");
        else completeIcon.SceneObject.SetActive(false);
    }

    /// <summary>
    /// An overload, not an override: the inherited version taking an int does not look at
    /// _completed. Here 4 of 5 writes "4/5", and 5 of 5 or more shows the icon, hides the text and
    /// plays the sound a single time.
    /// </summary>
    public void UpdateUI(CollectGoalState state, Sprite sprite)
    {
        if (_completed || state == null) return;
        if (sprite != null && image != null) image.Sprite = sprite;
        if (text != null) text.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", state.collected, state.goal);
        if (state.collected >= state.goal)
        {
            completeIcon?.SceneObject.SetActive(true);
            text?.SceneObject.SetActive(false);
            _completed = true;
            Match3ViewServices.PlaySound("sfx_ingame_objective_completed", true);
        }
    }
}

/// <summary>
/// The level's goals panel: one widget per collect goal and one for the treasure goal, replaced by the coin counter
/// once the level is won. It gives the destroy and bonus states the points their flights go to.
/// </summary>
public sealed class GoalsUIController : Behaviour, IGoalsPanel
{
    public static GoalsUIController instance { get; private set; }

    /// <summary>
    /// Clears the static reference on an engine reset, since it would otherwise still point to a
    /// panel from before it.
    /// </summary>
    static GoalsUIController() => EngineHost.AfterReset += () => instance = null;

    public CollectUI collectCoinUI;
    public Template collectGoalUITemplate;
    public SceneObject goalSeparatorUI;
    public Sprite treasureCollectSprite;
    /// <summary>Where the goal widgets go (the panel itself when unset).</summary>
    public Transform goalsHolder;
    /// <summary>The goal icon of a piece kind (its template's picture).</summary>
    public Func<int, Sprite> pieceSprites;

    /// <summary>
    /// Keyed by piece id, the same id that arrives in goal updates; a second goal with an equal id
    /// takes over the entry.
    /// </summary>
    private readonly Dictionary<int, CollectGoalUI> _collectGoalUIs = new Dictionary<int, CollectGoalUI>();
    private CollectGoalUI _treasureCollectGoalUI;
    private IMatch3ViewRules _match3Controller;
    private PieceConfig _pieceConfig;
    /// <summary>
    /// True while the goal widgets are on show. HideCollectGoals clears it, which limits the swap
    /// to the coin counter to the first award.
    /// </summary>
    public bool isCollectGoalsUIEnable = true;
    private bool _listening;
    private readonly Action<CollectGoalState> _onPiece, _onTreasure;

    public GoalsUIController()
    {
        _onPiece = UpdatePieceCollectGoal;
        _onTreasure = UpdateTreasureCollectGoal;
    }

    public IReadOnlyDictionary<int, CollectGoalUI> GoalWidgets => _collectGoalUIs;
    public CollectGoalUI TreasureWidget => _treasureCollectGoalUI;

    protected override void OnCreated() => instance = this;

    protected override void OnStart() => Listen(true);

    protected override void OnDestroyed() => Listen(false);

    /// <summary>
    /// Safe to repeat: a request matching the present state returns early, so OnStart and Init can
    /// both ask without a double subscription. When there are no rules yet the flag stays false,
    /// and a later call can still subscribe.
    /// </summary>
    private void Listen(bool on)
    {
        var rules = _match3Controller ?? Match3ViewServices.Rules;
        if (rules == null || on == _listening) return;
        _listening = on;
        if (on)
        {
            rules.PieceGoalUpdated += _onPiece;
            rules.TreasureGoalUpdated += _onTreasure;
        }
        else
        {
            rules.PieceGoalUpdated -= _onPiece;
            rules.TreasureGoalUpdated -= _onTreasure;
        }
    }

    /// <summary>
    /// The goals argument is not used; the widgets are built from the states the rules expose.
    /// </summary>
    void IGoalsPanel.Init(GoalsManager goals) => Init();

    /// <summary>Builds the widgets from the goals (after the goals are set up, before the board view).</summary>
    public void Init()
    {
        _match3Controller = Match3ViewServices.Rules;
        _pieceConfig = _match3Controller?.PieceConfig;
        if (_match3Controller == null) return;
        var parent = goalsHolder ?? Transform;
        foreach (var state in _match3Controller.PieceGoals)
        {
            var ui = MakeWidget(parent);
            if (ui == null) continue;
            if (state.id == -1) QZDebug.LogError("GoalsUIController: Invalid id");
            // The pieceSprites callback is asked first, and the picture of the piece's template is
            // used when it is unset or returns null.
            var sprite = pieceSprites?.Invoke(state.id) ?? DefaultPieceSprite(state.id);
            if (sprite == null) QZDebug.LogError("GoalsUIController: Null sprite");
            // The starting state is applied straight away, so a goal already met shows as complete
            // from the beginning.
            ui.UpdateUI(state, sprite);
            _collectGoalUIs[state.id] = ui;
            ui.Transform.LocalScale = Vector3.One;
        }
        var treasure = _match3Controller.TreasureGoal;
        // A treasure goal below 1 means the stage has none, so no widget is made.
        if (treasure != null && treasure.goal >= 1)
        {
            var ui = MakeWidget(parent);
            if (ui != null)
            {
                if (treasureCollectSprite == null) QZDebug.LogError("GoalsUIController: null treasure Collect Sprite");
                ui.UpdateUI(treasure, treasureCollectSprite);
                ui.Transform.LocalScale = Vector3.One;
                _treasureCollectGoalUI = ui;
            }
        }
        // Catches the case where OnStart ran before the rules existed. On an inactive panel the
        // subscription is left to OnStart.
        if (IsActiveAndEnabled) Listen(true);
    }

    private CollectGoalUI MakeWidget(Transform parent)
    {
        if (collectGoalUITemplate == null) return null;
        var ui = Match3ViewServices.Instances.InstantiateAs<CollectGoalUI>(collectGoalUITemplate, parent);
        return ui;
    }

    /// <summary>
    /// Gives null when there is no piece configuration or the id is unknown; Init logs that and the
    /// widget keeps its template's picture.
    /// </summary>
    private Sprite DefaultPieceSprite(int id)
    {
        if (_pieceConfig == null || !_pieceConfig.knownPieces.TryGetValue(id, out var e)) return null;
        return Match3ViewTemplates.SpriteOf(Match3ViewTemplates.ForPiece(e));
    }

    /// <summary>
    /// States for pieces without a widget are ignored. The null sprite leaves the icon chosen in
    /// Init untouched.
    /// </summary>
    public void UpdatePieceCollectGoal(CollectGoalState state)
    {
        if (state != null && _collectGoalUIs.TryGetValue(state.id, out var ui)) ui.UpdateUI(state, null);
    }

    public void UpdateTreasureCollectGoal(CollectGoalState state) => _treasureCollectGoalUI?.UpdateUI(state, null);

    /// <summary>
    /// Gives the point a collected piece flies to. For a piece that is not a goal it warns and
    /// returns zero, so callers should ask only for goal pieces.
    /// </summary>
    public Vector3 GetGoalsUIPosition(int pieceId)
    {
        if (_collectGoalUIs.TryGetValue(pieceId, out var ui)) return ui.GetImagePos();
        Utils.DebugLogWarning("GoalsUIController: Specified piece is not a goal");
        return Vector3.Zero;
    }

    public Vector3 GetCoinUIPosition() => collectCoinUI != null ? collectCoinUI.GetImagePos() : Vector3.Zero;

    /// <summary>
    /// The total lives in the rules, not in the panel: from 0, awards of 10 and then 5 show 10 and
    /// then 15. The swap to the coin counter comes before the rules check, so it happens even when
    /// no total can be kept.
    /// </summary>
    public void IncreaseCoinCollectGoal(int amount)
    {
        if (isCollectGoalsUIEnable)
        {
            HideCollectGoals();
            ShowCollectCoinsUI();
        }
        // Fetches the rules late in case Init has not run or found none.
        if (_match3Controller == null) _match3Controller = Match3ViewServices.Rules;
        if (_match3Controller == null) return;
        _match3Controller.CoinsCounter += amount;
        collectCoinUI?.UpdateUI(_match3Controller.CoinsCounter, null);
    }

    /// <summary>
    /// The widgets fade out while the separator disappears at once.
    /// </summary>
    public void HideCollectGoals()
    {
        foreach (var ui in _collectGoalUIs.Values) ui.SetVisible(false);
        _treasureCollectGoalUI?.SetVisible(false);
        goalSeparatorUI?.SetActive(false);
        isCollectGoalsUIEnable = false;
    }

    public void ShowCollectCoinsUI() => collectCoinUI?.SetVisible(true);
}

/// <summary>The moves counter: a silent update for a spent move, a bounce with the extra-moves effect when moves are added.</summary>
public sealed class CounterUI : Behaviour
{
    public static CounterUI instance { get; private set; }

    /// <summary>
    /// Keeps GetCounterPosition from using a counter that belongs to the time before an engine
    /// reset.
    /// </summary>
    static CounterUI() => EngineHost.AfterReset += () => instance = null;

    public Vector3 scaleFactorAnimation = new Vector3(0.4f, 0.4f, 0f);
    public float animationTime = 0.5f;
    public Template moreMovesFx;
    private Text _text;
    private Vector3 _counterPosition;
    private bool _listening;
    private readonly Action<int, bool, bool> _onUpdate;

    public CounterUI() => _onUpdate = UpdateCounter;

    public Text CounterText => _text;

    protected override void OnCreated()
    {
        instance = this;
        _text = GetComponent<Text>() ?? GetComponentInChildren<Text>(true);
    }

    protected override void OnStart()
    {
        // Measured once and cached, so later layout changes do not move the start of the bonus
        // flights.
        _counterPosition = UiWorld.Of(GetComponent<RectTransform>());
        var rules = Match3ViewServices.Rules;
        if (rules != null && !_listening) { rules.MoveCounterUpdated += _onUpdate; _listening = true; }
        // Shows the present number at once, because the event reports only later changes.
        if (rules != null && _text != null) _text.Value = rules.MoveCounter.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroyed()
    {
        var rules = Match3ViewServices.Rules;
        if (rules != null && _listening) rules.MoveCounterUpdated -= _onUpdate;
        _listening = false;
    }

    /// <summary>The point the bonus flights start from: the counter's world position when it started.</summary>
    public static Vector3 GetCounterPosition()
    {
        if (instance == null) return Vector3.Zero;
        // Measures on demand if OnStart has not yet done so. A result of zero is not kept as final
        // and is measured again at the next call.
        if (instance._counterPosition == Vector3.Zero) instance._counterPosition = UiWorld.Of(instance.GetComponent<RectTransform>());
        return instance._counterPosition;
    }

    /// <summary>
    /// Takes the number from the rules where they exist, with the argument as fallback. An
    /// unanimated update writes it immediately; an animated one leaves the old number up until the
    /// punch starts.
    /// </summary>
    public void UpdateCounter(int counter, bool animated, bool withDelay)
    {
        if (_text == null)
        {
            QZDebug.LogError("CounterUI: text is null");
            return;
        }
        int moves = Match3ViewServices.Rules?.MoveCounter ?? counter;
        if (!animated)
        {
            _text.Value = moves.ToString(CultureInfo.InvariantCulture);
            return;
        }
        // Ends a punch still in progress, so that two quick additions don't pull at the same
        // scale.
        Tweens.Kill(_text.Transform, true);
        var punch = _text.Transform.PunchScale(scaleFactorAnimation, animationTime, 6, 0.5f);
        if (withDelay) punch.SetDelay(0.5f);
        punch.OnStarted(() =>
        {
            if (moreMovesFx != null)
            {
                var fx = Match3ViewServices.Instances.Instantiate(moreMovesFx, _text.Transform);
                fx.Transform.LocalPosition += new Vector3(0f, 0f, -5f);
            }
            // Read afresh rather than taken from moves, because the number may have changed during
            // the optional half-second delay.
            _text.Value = (Match3ViewServices.Rules?.MoveCounter ?? counter).ToString(CultureInfo.InvariantCulture);
        });
        punch.Play();
    }
}

/// <summary>An interface picture that swells and fades once, then removes itself (the extra-moves burst).</summary>
public sealed class UiPopFx : Behaviour
{
    public float duration = 0.6f;
    public float endScale = 1.8f;

    /// <summary>
    /// Starts on every enable, so scale and alpha are first put back to their opening values. Both
    /// tweens are inserted at time 0 and run side by side: by default the scale goes from 0.6 to
    /// 1.8 while the alpha falls from 1 to 0, in 0.6 seconds. The object is destroyed when the
    /// sequence completes, so an instance plays once.
    /// </summary>
    protected override void OnEnabled()
    {
        Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        var image = GetComponent<Image>();
        if (image != null) image.Color = image.Color.WithAlpha(1f);
        var s = Tweens.Sequence();
        s.Insert(0f, Transform.TweenScale(endScale, duration).SetEase(Ease.OutQuad));
        if (image != null) s.Insert(0f, image.TweenAlpha(0f, duration).SetEase(Ease.InQuad));
        s.OnCompleted(() => Match3ViewServices.Instances.Destroy(SceneObject));
        s.Play();
    }
}

/// <summary>The stage number (129 for a negative index).</summary>
public sealed class StageIndexUI : Behaviour
{
    private Text _text;
    /// <summary>
    /// Asked once, in OnStart, so it must be assigned before then; otherwise the label keeps its
    /// text until SetStageIndex is called.
    /// </summary>
    public Func<int> currentStageIndex;

    protected override void OnCreated()
    {
        _text = GetComponent<Text>() ?? GetComponentInChildren<Text>(true);
        if (_text == null) QZDebug.LogError("StageIndexUI: could not find text component");
    }

    protected override void OnStart()
    {
        if (currentStageIndex != null) SetStageIndex(currentStageIndex());
    }

    public void SetStageIndex(int newIndex)
    {
        if (_text == null) return;
        // Only negative values are replaced, and nothing is added to the index: 0 is shown as 0
        // and 12 as 12.
        _text.Value = (newIndex < 0 ? 129 : newIndex).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The "shuffle" label that slides in, waits and slides out each time the board is reshuffled.</summary>
public sealed class ShuffleLabel : Behaviour
{
    public float endY = 900f;
    public float tweenDuration = 1f;
    public float midDelay = 1f;
    public Ease inEase = Ease.InQuad;
    public Ease outEase = Ease.OutQuad;
    private Vector3 _initialPos;
    private Sequence _sequence;
    private bool _listening;
    private readonly Action _onShuffle;

    public ShuffleLabel() => _onShuffle = OnShuffle;

    public Sequence Running => _sequence;

    /// <summary>
    /// Remembers where the label was placed, as the slide ends elsewhere and each run must begin
    /// from here.
    /// </summary>
    protected override void OnCreated() => _initialPos = Transform.LocalPosition;

    protected override void OnStart()
    {
        var rules = Match3ViewServices.Rules;
        if (rules != null && !_listening) { rules.Shuffled += _onShuffle; _listening = true; }
    }

    protected override void OnDestroyed()
    {
        var rules = Match3ViewServices.Rules;
        if (rules != null && _listening) rules.Shuffled -= _onShuffle;
        _listening = false;
    }

    /// <summary>
    /// A shuffle during a running slide stops it and starts over from the initial position. With
    /// the defaults the label moves to y 0 in one second, rests for one and leaves for y 900 in
    /// one, three seconds in all. It stays at endY until the next shuffle puts it back.
    /// </summary>
    public void OnShuffle()
    {
        _sequence?.Kill();
        Transform.LocalPosition = _initialPos;
        _sequence = Tweens.Sequence();
        _sequence.Append(Transform.TweenLocalY(0f, tweenDuration).SetEase(inEase));
        _sequence.AppendInterval(midDelay);
        _sequence.Append(Transform.TweenLocalY(endY, tweenDuration).SetEase(outEase));
        _sequence.Play();
    }
}

/// <summary>One row of a popup's goal list: a check icon once reached, "collected / goal" in the fail colour before.</summary>
public sealed class GoalHolderLayout : Behaviour
{
    public const string FAIL_FORMAT_STRING = "<color={0}>{1}</color> / {2}";

    public Color failGoalColor = Color.FromBytes(230, 60, 60);
    public Text amount;
    public Image image;
    /// <summary>
    /// Not searched for in OnCreated, so it has to be assigned; if it is null, a reached goal shows
    /// no check.
    /// </summary>
    public SceneObject checkIcon;
    private string _hexFailColor;

    protected override void OnCreated()
    {
        amount ??= GetComponentInChildren<Text>(true);
        // Skips the image named "Check", which would otherwise be able to take the place of the
        // goal's picture.
        if (image == null)
            foreach (var i in SceneObject.GetComponentsInChildren<Image>(true))
                if (i.Name != "Check") { image = i; break; }
        if (amount == null) QZDebug.LogError("OutOfMovesGoalUI: Could not find text component");
        if (image == null) QZDebug.LogError("OutOfMovesGoalUI: Could not find image component");
        // Computed once here, so a change to failGoalColor after creation does not alter the
        // count's colour.
        _hexFailColor = HexColour(failGoalColor);
    }

    public static string HexColour(Color c)
    {
        // Clamping keeps a channel within two hex digits: 1 gives 255, written FF, and anything
        // above it gives the same.
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}{3:X2}", B(c.R), B(c.G), B(c.B), B(c.A));
    }

    /// <summary>
    /// The sprite is applied even when the state is null. A goal counts as reached when collected
    /// equals or exceeds it, so 5 of 5 shows the check and 4 of 5 the coloured count.
    /// </summary>
    public void UpdateLayout(CollectGoalState state, Sprite sprite)
    {
        if (sprite != null && image != null) image.Sprite = sprite;
        if (state == null) return;
        if (state.collected < state.goal)
        {
            if (amount != null) amount.Value = string.Format(CultureInfo.InvariantCulture, FAIL_FORMAT_STRING, _hexFailColor ?? HexColour(failGoalColor), Math.Min(state.goal, state.collected), state.goal);
            checkIcon?.SetActive(false);
        }
        else
        {
            if (amount != null) amount.Value = "";
            checkIcon?.SetActive(true);
        }
    }
}

/// <summary>The static goal list of the end-of-level popups.</summary>
public sealed class GoalHolder : Behaviour
{
    public Template layout;
    private readonly List<GoalHolderLayout> _rows = new List<GoalHolderLayout>();

    public IReadOnlyList<GoalHolderLayout> Rows => _rows;

    /// <summary>
    /// Needs the rules and the layout template in place when it runs, as it leaves the list empty
    /// without them and does not try again.
    /// </summary>
    protected override void OnStart()
    {
        var rules = Match3ViewServices.Rules;
        if (rules == null || layout == null) return;
        foreach (var state in rules.PieceGoals)
        {
            var row = Match3ViewServices.Instances.InstantiateAs<GoalHolderLayout>(layout, Transform);
            if (row == null) continue;
            Sprite icon = null;
            // A piece that is unknown or has no HUD icon leaves the icon null, and the row keeps
            // its template's picture.
            if (rules.PieceConfig != null && rules.PieceConfig.knownPieces.TryGetValue(state.id, out var e) && !string.IsNullOrEmpty(e.hudIcon))
                icon = Sprites.Get(Match3ViewTemplates.ArtRoot + "Hud/" + e.hudIcon);
            row.UpdateLayout(state, icon);
            row.Transform.LocalScale = Vector3.One;
            _rows.Add(row);
        }
        var treasure = rules.TreasureGoal;
        if (treasure != null && treasure.goal > 0)
        {
            var row = Match3ViewServices.Instances.InstantiateAs<GoalHolderLayout>(layout, Transform);
            if (row != null)
            {
                // Uses the sprite held by the goals panel, so both show the same treasure; with no
                // panel the row's picture is unchanged.
                row.UpdateLayout(treasure, GoalsUIController.instance?.treasureCollectSprite);
                row.Transform.LocalScale = Vector3.One;
                _rows.Add(row);
            }
        }
    }
}
