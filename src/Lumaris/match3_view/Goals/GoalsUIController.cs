using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>
/// The level's goals panel: one widget per collect goal and one for the treasure goal, replaced by the coin counter
/// once the level is won. It gives the destroy and bonus states the points their flights go to.
/// </summary>
public sealed class GoalsUIController : Behaviour, IGoalsPanel
{
    public static GoalsUIController instance { get; private set; }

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
    /// When set, the panel is sized to what it shows: the row of goals (shrunk to <see cref="maxGoalsWidth"/> when
    /// wider) with <see cref="panelPadding"/> on each side, never narrower than <see cref="minPanelWidth"/>, and
    /// widened to the coin counter once that takes the goals' place.
    /// </summary>
    public RectTransform fitPanel;
    public float panelPadding = 20f;
    public float minPanelWidth;
    public float maxGoalsWidth = float.MaxValue;

    private readonly Dictionary<int, CollectGoalUI> _collectGoalUIs = new Dictionary<int, CollectGoalUI>();
    private CollectGoalUI _treasureCollectGoalUI;
    private IMatch3ViewRules _match3Controller;
    private PieceConfig _pieceConfig;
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
            var sprite = pieceSprites?.Invoke(state.id) ?? DefaultPieceSprite(state.id);
            if (sprite == null) QZDebug.LogError("GoalsUIController: Null sprite");
            ui.UpdateUI(state, sprite);
            _collectGoalUIs[state.id] = ui;
            ui.Transform.LocalScale = Vector3.One;
        }
        var treasure = _match3Controller.TreasureGoal;
        if (treasure != null && treasure.goal >= 1)
        {
            // The treasure the stage hides, as the goal rows before the level named and showed it.
            var kind = GoalKinds.OfStageTreasures(_match3Controller.Board?.stageConfig, _match3Controller.TreasureConfig);
            if (kind?.Icon != null && Sprites.Has(kind.Icon)) treasureCollectSprite = Sprites.Get(kind.Icon);
            var ui = MakeWidget(parent);
            if (ui != null)
            {
                if (treasureCollectSprite == null) QZDebug.LogError("GoalsUIController: null treasure Collect Sprite");
                ui.UpdateUI(treasure, treasureCollectSprite);
                ui.Transform.LocalScale = Vector3.One;
                _treasureCollectGoalUI = ui;
            }
        }
        FitGoals();
        if (IsActiveAndEnabled) Listen(true);
    }

    private void FitGoals()
    {
        var holder = goalsHolder?.SceneObject.GetComponent<RectTransform>();
        var row = goalsHolder?.SceneObject.GetComponent<LayoutGroup>();
        if (fitPanel == null || holder == null || row == null) return;
        Vector2 need = row.Measure(holder);
        float scale = need.X > maxGoalsWidth ? maxGoalsWidth / need.X : 1f;
        holder.SizeDelta = need;
        goalsHolder.LocalScale = new Vector3(scale, scale, 1f);
        SetPanelWidth(need.X * scale + 2f * panelPadding);
    }

    private void SetPanelWidth(float width) =>
        fitPanel.SizeDelta = new Vector2(Math.Max(minPanelWidth, width), fitPanel.SizeDelta.Y);

    private CollectGoalUI MakeWidget(Transform parent)
    {
        if (collectGoalUITemplate == null) return null;
        var ui = Match3ViewServices.Instances.InstantiateAs<CollectGoalUI>(collectGoalUITemplate, parent);
        return ui;
    }

    /// <summary>The goal kind's icon (the piece's own drawing), else its board template's picture.</summary>
    private Sprite DefaultPieceSprite(int id)
    {
        if (_pieceConfig == null || !_pieceConfig.knownPieces.TryGetValue(id, out var e)) return null;
        string icon = GoalKinds.OfPiece(e).Icon;
        if (icon != null && Sprites.Has(icon)) return Sprites.Get(icon);
        return Match3ViewTemplates.SpriteOf(Match3ViewTemplates.ForPiece(e));
    }

    public void UpdatePieceCollectGoal(CollectGoalState state)
    {
        if (state != null && _collectGoalUIs.TryGetValue(state.id, out var ui)) ui.UpdateUI(state, null);
    }

    public void UpdateTreasureCollectGoal(CollectGoalState state) => _treasureCollectGoalUI?.UpdateUI(state, null);

    public Vector3 GetGoalsUIPosition(int pieceId)
    {
        if (_collectGoalUIs.TryGetValue(pieceId, out var ui)) return ui.GetImagePos();
        Utils.DebugLogWarning("GoalsUIController: Specified piece is not a goal");
        return Vector3.Zero;
    }

    public Vector3 GetCoinUIPosition() => collectCoinUI != null ? collectCoinUI.GetImagePos() : Vector3.Zero;

    public void IncreaseCoinCollectGoal(int amount)
    {
        if (isCollectGoalsUIEnable)
        {
            HideCollectGoals();
            ShowCollectCoinsUI();
        }
        if (_match3Controller == null) _match3Controller = Match3ViewServices.Rules;
        if (_match3Controller == null) return;
        _match3Controller.CoinsCounter += amount;
        collectCoinUI?.UpdateUI(_match3Controller.CoinsCounter, null);
    }

    public void HideCollectGoals()
    {
        foreach (var ui in _collectGoalUIs.Values) ui.SetVisible(false);
        _treasureCollectGoalUI?.SetVisible(false);
        goalSeparatorUI?.SetActive(false);
        isCollectGoalsUIEnable = false;
    }

    public void ShowCollectCoinsUI()
    {
        if (collectCoinUI == null) return;
        var coins = collectCoinUI.SceneObject.GetComponent<RectTransform>();
        if (fitPanel != null && coins != null) SetPanelWidth(Math.Max(fitPanel.SizeDelta.X, coins.SizeDelta.X + 2f * panelPadding));
        collectCoinUI.SetVisible(true);
    }
}
