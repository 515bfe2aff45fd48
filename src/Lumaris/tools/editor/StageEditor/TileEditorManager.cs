using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Tools.Editor;

/// <summary>The treasure being dragged over the board before it is placed.</summary>
public sealed class TreasurePreview
{
    public int kindId;
    public GridPositionF dimension;
    public bool flip;
    public int rotation;
    /// <summary>Top-left cell of the preview.</summary>
    public GridPositionF position;
    public bool valid;
}

/// <summary>
/// The stage editor's board: 11 × 9 cells in row order (index x + 11y), the brushes and the order a paint stroke
/// applies them, layer visibility and focus, the spotlight step, random fill, teleport pairs and treasures.
/// Headless: the editor scene draws it and feeds it pointer strokes.
/// </summary>
public sealed class TileEditorManager
{
    public const int MAX_COLUMNS = Match3Constants.BOARD_WIDTH;
    public const int MAX_LINES = Match3Constants.BOARD_HEIGHT;
    public const string ERR_BUBBLE_AND_TELEPORT = "Cant create stage with bubble and teleport!";

    /// <summary>The colours teleport pairs take, in order, before random ones are made.</summary>
    public static readonly EditorColor[] DefaultTeleportColors =
    {
        new(0.95f, 0.35f, 0.35f), new(0.35f, 0.6f, 0.95f), new(0.4f, 0.85f, 0.4f), new(0.95f, 0.8f, 0.3f),
        new(0.75f, 0.45f, 0.9f), new(0.3f, 0.85f, 0.85f), new(0.95f, 0.55f, 0.2f), new(0.9f, 0.5f, 0.7f),
    };

    public readonly PieceConfig tilesetConfig;
    public readonly TreasureConfigList treasureConfig;
    public readonly List<GridTile> tiles = new(MAX_COLUMNS * MAX_LINES);

    // ---- The panels beside the board ----
    public readonly PiecesBrushPanel brushPanel;
    public readonly ProbabilityParametersManager probabilityManager;
    public readonly GoalParametersManager goalManager;
    public readonly BalanceParametersManager balanceManager = new();
    public readonly TreasureTilesPanel treasurePanel;

    // ---- The per-cell brushes ----
    public readonly SpawnerBrush spawnerBrush;
    public readonly NoDrinkSpawnerBrush noDrinkSpawnerBrush;
    public readonly VanishBrush vanishBrush;
    public readonly EmptyBrush emptyBrush;
    public readonly TeleportBrush teleportBrush;
    public readonly BubbleSpawnerBrush bubbleSpawnerBrush;
    public readonly BubbleVanishBrush bubbleVanishBrush;
    public readonly SpotlightVisualBrush spotlightVisualBrush;
    public readonly SpotlightInputBrush spotlightInputBrush;
    /// <summary>The per-cell brushes in the order the editor shows them.</summary>
    public readonly IReadOnlyList<TileBrush> modeBrushes;

    public PieceConfigEntry currentTileBrush { get; private set; }
    public BrushMode mode { get; private set; }
    public TreasureTileButton currentTreasure { get; private set; }
    public bool isPainting { get; private set; }

    public bool isSettingSpawn => mode == BrushMode.Spawner;
    public bool isSettingNoDrinkSpawn => mode == BrushMode.NoDrinkSpawner;
    public bool isSettingBubbleSpawn => mode == BrushMode.BubbleSpawner;
    public bool isSettingBubbleVanish => mode == BrushMode.BubbleVanish;
    public bool isSettingVanish => mode == BrushMode.Vanish;
    public bool isSettingTeleport => mode == BrushMode.Teleport;
    public bool isSettingEmpty => mode == BrushMode.Empty;
    public bool isSpotlightVisual => mode == BrushMode.SpotlightVisual;
    public bool isSpotlightInput => mode == BrushMode.SpotlightInput;

    /// <summary>The confirmation panel shown before the board is cleared.</summary>
    public bool AreUSurePopup { get; private set; }

    private readonly bool[] _layerVisibility = { true, true, true, true };
    public int currentFocusedLayer { get; private set; } = -1;
    public int spotlightStep { get; private set; }

    /// <summary>Weight per layer-1 piece that drives the random fill, rebuilt from the weight rows.</summary>
    public readonly Dictionary<PieceConfigEntry, int> pieceProbabilities = new();
    public readonly Dictionary<PieceConfigEntry, PieceProbabilityEntry> probabilityParameters = new();

    // ---- Teleports ----
    /// <summary>Entry cell → exit cell, one per committed pair.</summary>
    public readonly Dictionary<GridTile, GridTile> TeleportTiles = new();
    public readonly LinkedList<EditorColor> availableColors;
    public GridTile currentStartTeleportTile { get; private set; }
    public GridTile currentEndTeleportTile { get; private set; }
    public GridTile currentTeleportTile { get; private set; }
    private readonly Random _colorRandom;

    // ---- Treasures ----
    public readonly List<TreasureEntry> treasuresList = new();
    public TreasurePreview treasurePlacing { get; private set; }

    /// <summary>Raised when the board refuses something (the scene flashes the board red).</summary>
    public event Action ErrorShown;
    /// <summary>Times the board was flashed; the scene reads it to start the fade.</summary>
    public int errorFeedbackCount { get; private set; }

    /// <summary>
    /// A board over the piece and treasure catalogues; teleport pairs take <paramref name="teleportColors"/> in order
    /// (then random colours from <paramref name="colorSeed"/>), and the rows' piece names come from
    /// <paramref name="translate"/> (the game's translation of a key; none: the pieces' own names).
    /// </summary>
    public TileEditorManager(PieceConfig pieces, TreasureConfigList treasures, IEnumerable<EditorColor> teleportColors = null, int colorSeed = 1,
        Func<string, string> translate = null)
    {
        tilesetConfig = pieces ?? throw new ArgumentNullException(nameof(pieces));
        treasureConfig = treasures ?? new TreasureConfigList();
        availableColors = new LinkedList<EditorColor>(teleportColors ?? DefaultTeleportColors);
        _colorRandom = new Random(colorSeed);
        for (int y = 0; y < MAX_LINES; y++)
            for (int x = 0; x < MAX_COLUMNS; x++)
                tiles.Add(new GridTile(this, x, y));
        spawnerBrush = new SpawnerBrush(this);
        noDrinkSpawnerBrush = new NoDrinkSpawnerBrush(this);
        vanishBrush = new VanishBrush(this);
        emptyBrush = new EmptyBrush(this);
        teleportBrush = new TeleportBrush(this);
        bubbleSpawnerBrush = new BubbleSpawnerBrush(this);
        bubbleVanishBrush = new BubbleVanishBrush(this);
        spotlightVisualBrush = new SpotlightVisualBrush(this);
        spotlightInputBrush = new SpotlightInputBrush(this);
        modeBrushes = new TileBrush[]
        {
            spawnerBrush, noDrinkSpawnerBrush, vanishBrush, emptyBrush, teleportBrush,
            bubbleSpawnerBrush, bubbleVanishBrush, spotlightVisualBrush, spotlightInputBrush,
        };
        brushPanel = new PiecesBrushPanel(this);
        treasurePanel = new TreasureTilesPanel(this);
        goalManager = new GoalParametersManager(pieces, translate);
        probabilityManager = new ProbabilityParametersManager(this, translate);
        probabilityManager.ResetProbabilities();
        goalManager.ResetGoals();
    }

    public GridTile GetGridTile(int x, int y) => tiles[x + MAX_COLUMNS * y];

    // ---- Brushes ----

    /// <summary>Drops the treasure selection and every mode, then makes <paramref name="piece"/> the brush (null: erase).</summary>
    public void SetCurrentTileBrush(PieceConfigEntry piece)
    {
        treasurePanel.DeselectAll();
        DeleselectAllBrush();
        currentTileBrush = piece;
    }

    /// <summary>Every brush deselected (its mode cleared), keeping the piece brush.</summary>
    public void DeleselectAllBrush()
    {
        foreach (var brush in modeBrushes) brush.DeselectBrush();
        foreach (var brush in brushPanel.piecesBrush) brush.DeselectBrush();
        mode = BrushMode.None;
    }

    /// <summary>Selects a per-cell mode (the piece brush is dropped).</summary>
    public void SelectMode(BrushMode value)
    {
        SetCurrentTileBrush(null);
        mode = value;
    }

    /// <summary>A brush was deselected: its mode ends when it is the active one.</summary>
    internal void ClearMode(BrushMode value)
    {
        if (mode == value) mode = BrushMode.None;
    }

    public void ToggleSpawning() => SelectMode(BrushMode.Spawner);
    public void ToggleNoDrinkSpawning() => SelectMode(BrushMode.NoDrinkSpawner);
    public void ToggleVanish() => SelectMode(BrushMode.Vanish);
    public void ToggleForceEmpty() => SelectMode(BrushMode.Empty);
    public void ToggleBubbleSpawning() => SelectMode(BrushMode.BubbleSpawner);
    public void ToggleBubbleVanish() => SelectMode(BrushMode.BubbleVanish);
    public void ToggleTeleport() => SelectMode(BrushMode.Teleport);
    public void ToggleSpotlightVisual() => SelectMode(BrushMode.SpotlightVisual);
    public void ToggleSpotlightInput() => SelectMode(BrushMode.SpotlightInput);

    /// <summary>Starts or ends a stroke; ending a teleport stroke commits its pair.</summary>
    public void SetPainting(bool value)
    {
        bool wasPainting = isPainting;
        isPainting = value;
        if (!value && wasPainting && mode == BrushMode.Teleport) CommitTeleport();
    }

    /// <summary>A stroke from the first cell to the last, with the release on the last (the scene's pointer does the same).</summary>
    public void Stroke(params (int x, int y)[] cells)
    {
        SetPainting(true);
        GridTile last = null;
        foreach (var (x, y) in cells)
        {
            last = GetGridTile(x, y);
            last.Paint();
        }
        if (last != null && currentTreasure != null) AddTreasureToStage();
        SetPainting(false);
    }

    internal void PaintCell(GridTile cell)
    {
        if (!isPainting)
        {
            if (mode == BrushMode.Teleport) FocusTeleport(cell);
            return;
        }
        if (currentTreasure != null)
        {
            InsertTreasure(cell);
            return;
        }
        switch (mode)
        {
            case BrushMode.Spawner: SetTileSpawner(cell); return;
            case BrushMode.NoDrinkSpawner: SetTileNoDrinkSpawner(cell); return;
            case BrushMode.Vanish: cell.TurnVanish(!cell.isVanish); return;
            case BrushMode.Empty: SetTileForceEmpty(cell); return;
        }
        if (currentTileBrush != null)
        {
            cell.manuallyPlaced = true;
            cell.SetTile(currentTileBrush);
            return;
        }
        switch (mode)
        {
            case BrushMode.BubbleSpawner: cell.TurnBubbleSpawn(!cell.isBubbleSpawner); return;
            case BrushMode.BubbleVanish: cell.TurnBubbleVanish(!cell.isBubbleVanish); return;
            case BrushMode.Teleport: SetTileTeleport(cell); return;
            case BrushMode.SpotlightVisual: cell.TurnSpotlightVisual(cell.isSpotlightVisual ^ (1 << spotlightStep)); return;
            case BrushMode.SpotlightInput: cell.TurnSpotlightInput(cell.isSpotlightInput ^ (1 << spotlightStep)); return;
        }
        cell.EraseTileByLayer();
    }

    /// <summary>Ordinary → spawner → ordinary; a no-drink spawner becomes a plain spawner.</summary>
    public void SetTileSpawner(GridTile cell) => cell.TurnSpawn(!cell.isSpawner || cell.isNoDrinkSpawner);

    /// <summary>Toggles the no-drink spawner; a no-drink spawner is always also a spawner.</summary>
    public void SetTileNoDrinkSpawner(GridTile cell)
    {
        bool value = !cell.isNoDrinkSpawner;
        cell.TurnSpawn(value);
        cell.TurnNoDrinkSpawn(value);
    }

    public void SetTileForceEmpty(GridTile cell)
    {
        cell.TurnEmpty(!cell.isEmpty);
        cell.ClearLayer(Match3Constants.MATCHABLE_LAYER);
    }

    // ---- Layers ----

    public void ToggleLayerVisibility(int layer) => _layerVisibility[layer] = !_layerVisibility[layer];
    public bool IsLayerVisible(int layer) => _layerVisibility[layer];

    public void FocusOnLayer(int layer)
    {
        currentFocusedLayer = layer;
        foreach (var cell in tiles) cell.SetLayerFocus(layer);
    }

    public void UnfocusAll()
    {
        currentFocusedLayer = -1;
        foreach (var cell in tiles)
        {
            cell.groupAlpha = 1;
            cell.SetLayerFocus(-1);
        }
    }

    // ---- Spotlight ----

    public void IncSpotlightStep() => spotlightStep = Math.Min(spotlightStep + 1, 1);
    public void DecSpotlightStep() => spotlightStep = Math.Max(spotlightStep - 1, 0);
    public string SpotlightStepText => spotlightStep.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- Weights, random fill, clearing ----

    /// <summary>Rebuilds the weight tables from the weight rows.</summary>
    public void UpdateRandomParameters()
    {
        pieceProbabilities.Clear();
        probabilityParameters.Clear();
        foreach (var row in probabilityManager.rows)
        {
            int weight = (int)row.weight;
            pieceProbabilities[row.tile] = weight;
            probabilityParameters[row.tile] = new PieceProbabilityEntry(row.tile.id, weight,
                ParseOr(row.limitOnBoard, 0), ParseOr(row.randomMultiplier, 0));
        }
    }

    /// <summary>Fills layer 1 of every cell that was not painted or loaded with a piece drawn by weight.</summary>
    public void ShuffleGrid()
    {
        var picker = new WeightedRandom<PieceConfigEntry>(pieceProbabilities);
        foreach (var cell in tiles)
        {
            if (cell.manuallyPlaced) continue;
            cell.ClearLayer(Match3Constants.MATCHABLE_LAYER);
            var piece = picker.GetItem(-1);
            if (piece != null) cell.SetTile(piece);
        }
    }

    /// <summary>Every cell cleared, weights and goals reset, the treasure list emptied.</summary>
    public void ClearGrid()
    {
        foreach (var cell in tiles) cell.ClearTile();
        // Emptied by the cells above; cleared again so pairs loaded next enumerate in their own order, not in
        // the reused places of the removed ones.
        TeleportTiles.Clear();
        probabilityManager.ResetProbabilities();
        goalManager.ResetGoals();
        treasuresList.Clear();
        treasurePlacing = null;
        AreUSurePopup = false;
    }

    /// <summary>Shows or hides the confirmation asked before clearing (its confirmation runs <see cref="ClearGrid"/>).</summary>
    public void ActivateAreYouSurePopup(bool value) => AreUSurePopup = value;

    /// <summary>Flashes the board red (a refused save).</summary>
    public void ErrorFeedback() => ShowErrorFeedback();

    public void ShowErrorFeedback()
    {
        errorFeedbackCount++;
        ErrorShown?.Invoke();
    }

    // ---- Teleports ----

    public bool IsTeleportTile(GridTile cell) =>
        cell != null && (cell == currentStartTeleportTile || TeleportTiles.ContainsKey(cell) || TeleportTiles.ContainsValue(cell));

    public void SetTileTeleport(GridTile cell)
    {
        currentTeleportTile = cell;
        if (!IsTeleportTile(cell))
        {
            var color = GetTeleportColor();
            if (currentStartTeleportTile == null)
            {
                cell.TurnTeleportIn(color, true);
                currentStartTeleportTile = cell;
            }
            else
            {
                cell.TurnTeleportOut(color, true);
                if (currentEndTeleportTile != null && currentEndTeleportTile != cell) RemoveTeleportTile(currentEndTeleportTile);
                currentEndTeleportTile = cell;
            }
        }
        else if (currentEndTeleportTile != null)
        {
            RemoveTeleportTile(currentEndTeleportTile);
            currentEndTeleportTile = null;
            currentTeleportTile = null;
        }
    }

    public void CommitTeleport()
    {
        if (currentStartTeleportTile != null && currentEndTeleportTile != null && currentStartTeleportTile != currentEndTeleportTile)
        {
            TeleportTiles[currentStartTeleportTile] = currentEndTeleportTile;
            if (availableColors.Count > 0) availableColors.RemoveFirst();
        }
        else
        {
            RemoveTeleportTile(currentStartTeleportTile);
            RemoveTeleportTile(currentEndTeleportTile);
            RemoveTeleportTile(currentTeleportTile);
        }
        currentStartTeleportTile = currentEndTeleportTile = currentTeleportTile = null;
    }

    public EditorColor GetTeleportColor()
    {
        if (availableColors.Count == 0)
            availableColors.AddFirst(new EditorColor((float)_colorRandom.NextDouble(), (float)_colorRandom.NextDouble(), (float)_colorRandom.NextDouble()));
        return availableColors.First.Value;
    }

    public (GridTile entry, GridTile exit) GetTeleportPair(GridTile cell)
    {
        if (cell == null) return (null, null);
        if (TeleportTiles.TryGetValue(cell, out var exit)) return (cell, exit);
        foreach (var pair in TeleportTiles)
            if (pair.Value == cell) return (pair.Key, pair.Value);
        return (null, null);
    }

    public void RemoveTeleportTile(GridTile cell)
    {
        if (cell == null) return;
        var (entry, exit) = GetTeleportPair(cell);
        if (entry != null)
        {
            if (!availableColors.Contains(entry.tileColor)) availableColors.AddFirst(entry.tileColor);
            entry.RemoveTeleportLayout();
            exit.RemoveTeleportLayout();
            TeleportTiles.Remove(entry);
        }
        else
        {
            cell.RemoveTeleportLayout();
        }
    }

    /// <summary>Restores a pair (loading a stage).</summary>
    public void SetTeleport(GridPosition entry, GridPosition exit)
    {
        if (!OnBoard(entry.x, entry.y) || !OnBoard(exit.x, exit.y)) return;
        var color = GetTeleportColor();
        var inCell = GetGridTile(entry.x, entry.y);
        var outCell = GetGridTile(exit.x, exit.y);
        inCell.TurnTeleportIn(color, true);
        outCell.TurnTeleportOut(color, true);
        TeleportTiles[inCell] = outCell;
        if (availableColors.Count > 0) availableColors.RemoveFirst();
    }

    public void FocusTeleport(GridTile cell)
    {
        if (!IsTeleportTile(cell)) return;
        var (entry, exit) = GetTeleportPair(cell);
        foreach (var other in tiles)
        {
            if (other == entry || other == exit || other == cell) continue;
            other.groupAlpha = 0.3f;
            other.SetLayerFocus(5);
        }
    }

    public void UnfocusTeleport()
    {
        if (currentEndTeleportTile != null)
        {
            RemoveTeleportTile(currentEndTeleportTile);
            currentEndTeleportTile = null;
            currentTeleportTile = null;
        }
        FocusOnLayer(currentFocusedLayer);
    }

    public static bool OnBoard(int x, int y) => x >= 0 && x < MAX_COLUMNS && y >= 0 && y < MAX_LINES;

    // ---- Treasures ----

    /// <summary>Selects a treasure kind (the per-cell modes are dropped, the piece brush stays).</summary>
    public void SelectTreasure(TreasureTileButton button)
    {
        currentTreasure = button;
        DeleselectAllBrush();
    }

    /// <summary>Forgets the preview and the selected treasure (the treasure panel's <see cref="TreasureTilesPanel.DeselectAll"/>).</summary>
    internal void ForgetTreasure()
    {
        treasurePlacing = null;
        currentTreasure = null;
    }

    private void InsertTreasure(GridTile cell)
    {
        if (currentTreasure == null) return;
        if (treasurePlacing != null) UpdateTreasurePosition(cell);
        else StartPlacingTreasure(cell, currentTreasure.treasureConfig, currentTreasure.GetDimension(), currentTreasure.flipped, currentTreasure.rotation);
    }

    public void StartPlacingTreasure(GridTile cell, TreasureConfig kind, GridPositionF dimension, bool flip, int rotation)
    {
        treasurePlacing = new TreasurePreview { kindId = kind.id, dimension = new GridPositionF(dimension.x, dimension.y), flip = flip, rotation = rotation };
        UpdateTreasurePosition(cell);
    }

    public void UpdateTreasurePosition(GridTile cell)
    {
        if (treasurePlacing == null) return;
        treasurePlacing.position = new GridPositionF(cell.x, cell.y);
        treasurePlacing.valid = IsTreasureInValidPosition();
    }

    /// <summary>The preview lies inside the board and over no cell of a placed treasure.</summary>
    public bool IsTreasureInValidPosition()
    {
        if (treasurePlacing == null) return false;
        int x = (int)treasurePlacing.position.x, y = (int)treasurePlacing.position.y;
        int w = (int)treasurePlacing.dimension.x, h = (int)treasurePlacing.dimension.y;
        if (x < 0 || y < 0 || x + w > MAX_COLUMNS || y + h > MAX_LINES) return false;
        foreach (var placed in treasuresList)
            foreach (var p in placed.positions)
                if (p.x >= x && p.x < x + w && p.y >= y && p.y < y + h) return false;
        return true;
    }

    /// <summary>Commits the preview when it fits (returns the new entry), else drops it.</summary>
    public TreasureEntry AddTreasureToStage()
    {
        var preview = treasurePlacing;
        if (preview == null) return null;
        treasurePlacing = null;
        if (!IsTreasureInValidPosition(preview)) return null;
        int x = (int)preview.position.x, y = (int)preview.position.y;
        int w = (int)preview.dimension.x, h = (int)preview.dimension.y;
        var entry = new TreasureEntry
        {
            treasureConfigId = preview.kindId,
            center = new GridPositionF(x + (w - 1) * 0.5f, y + (h - 1) * 0.5f),
            rotation = preview.rotation,
            flip = preview.flip,
            dimension = new GridPositionF(w, h),
        };
        for (int i = x; i < x + w; i++)
            for (int j = y; j < y + h; j++)
            {
                entry.positions.Add(new GridPositionF(i, j));
                GetGridTile(i, j).treasure = entry;
            }
        treasuresList.Add(entry);
        return entry;
    }

    private bool IsTreasureInValidPosition(TreasurePreview preview)
    {
        var saved = treasurePlacing;
        treasurePlacing = preview;
        bool valid = IsTreasureInValidPosition();
        treasurePlacing = saved;
        return valid;
    }

    /// <summary>Removes the first treasure covering the cell, clearing every cell it covered.</summary>
    public void RemoveTreasureAt(GridPositionF cell)
    {
        var entry = treasuresList.FirstOrDefault(t => t.positions.Any(p => (int)p.x == (int)cell.x && (int)p.y == (int)cell.y));
        if (OnBoard((int)cell.x, (int)cell.y)) GetGridTile((int)cell.x, (int)cell.y).RemoveTreasureFromTile();
        if (entry == null) return;
        foreach (var c in tiles)
            if (c.treasure == entry) c.treasure = null;
        treasuresList.Remove(entry);
    }

    internal static int ParseOr(string text, int fallback) =>
        int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : fallback;
}
