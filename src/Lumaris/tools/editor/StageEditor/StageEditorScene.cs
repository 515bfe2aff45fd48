/*
 * Runs the stage editor as one component whose OnStart builds the board model, the stage files and
 * the automatic player, and whose OnUpdate redraws everything each frame. A frame computes one
 * layout, draws the board with it, turns pointer samples into cells with the same layout, then
 * draws the two panels, whose controls act at once on the board or on this class's actions. Since
 * the board is drawn first, a change made by a stroke or a button is seen in the next frame.
 * Saving goes through the file manager, and playing or an automatic run starts from the stage that
 * the save returned. The stroke fields carry a drag from one frame to the next.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Match3;
using Lumaris.Match3View;

namespace Lumaris.Tools.Editor;

/// <summary>
/// The stage editor scene ("StageEditor"): the board drawn with the level's piece sprites, painted with the
/// pointer, and the tool panels beside it (brushes and palette, layers, treasures; stage file, moves, goals,
/// weights, balancing; the automatic player's run with its progress and summary). Save writes the stage file,
/// "Play now" saves and opens the level on it. A development tool: its texts are the designers' own (English).
/// </summary>
public sealed class StageEditorScene : Behaviour
{
    /// <summary>
    /// Also handed to LevelStart as the scene to come back to when the level is left.
    /// </summary>
    public const string SCENE_NAME = "StageEditor";
    public const string LEVEL_SCENE = "Match3";
    /// <summary>
    /// In screen pixels, and used in the wide layout; a tall window gives each panel half its width
    /// instead.
    /// </summary>
    private const float PanelWidth = 300f;

    /// <summary>
    /// Set in OnStart and cleared in OnDestroyed, so it is null while no editor has started.
    /// </summary>
    public static StageEditorScene instance { get; private set; }

    /// <summary>
    /// Stays null when the piece catalogue cannot be loaded. OnUpdate tests this property alone,
    /// because Files and AutomaticPlayer are set in the same run of OnStart.
    /// </summary>
    public TileEditorManager Board { get; private set; }
    public StageSerializerManager Files { get; private set; }
    public AutomaticPlayerManager AutomaticPlayer { get; private set; }
    /// <summary>
    /// Opens the level on a stage: the "Match3" scene loaded with the stage itself (so the edited stage is played in
    /// every build, whatever stage of that name ships), coming back to the editor when the level is left.
    /// </summary>
    public static void LoadLevel(StageConfig stage) => Scenes.Load(LEVEL_SCENE, new LevelStart(stage, SCENE_NAME));

    /// <summary>
    /// Refilled from the stage menu on each draw of the left panel, in menu order, so the combo's
    /// index can be used on both lists.
    /// </summary>
    private readonly List<string> _stageNames = new();
    /// <summary>
    /// By piece id, filled once in OnStart. A null value means the piece has no art, and DrawBoard
    /// then draws a plain rectangle.
    /// </summary>
    private readonly Dictionary<int, Sprite> _pieceSprites = new();
    /// <summary>
    /// The juice piece's id, handed to the automatic player's run; -1 when the catalogue yields
    /// none.
    /// </summary>
    private int _drinkId = -1;
    /// <summary>
    /// The tile painted last in this stroke, so that PaintCell does not paint it again straight
    /// away; null between strokes.
    /// </summary>
    private GridTile _lastPainted;
    /// <summary>
    /// True from a press accepted on the board until its release; motion is ignored while it is
    /// false.
    /// </summary>
    private bool _stroke;
    /// <summary>
    /// Strength of the red flash behind the board: set to 1 on a new error and brought down to 0
    /// over one second.
    /// </summary>
    private float _errorFlash;
    /// <summary>
    /// The board's error count as last seen here; a difference from the current count means a new
    /// error to flash.
    /// </summary>
    private int _seenErrors;
    private string _status = "";
    private int _focusIndex;
    /// <summary>
    /// The position carries meaning: entry 0 removes the focus and entry n focuses layer n - 1, so
    /// the entries must stay in layer order.
    /// </summary>
    private static readonly string[] FocusNames = { "no focus", "layer 0 cover", "layer 1 piece", "layer 2 under", "layer 3 treasure" };

    /// <summary>The panel sections shown open when the editor opens (the others start folded).</summary>
    public static string[] SectionsOpenAtStart = { "Pieces", "Treasures", "Automatic player" };

    /// <summary>
    /// The name must match the header text exactly, including case; a section that is not listed
    /// starts folded.
    /// </summary>
    private static bool SectionOpen(string section) => Array.IndexOf(SectionsOpenAtStart, section) >= 0;

    public static void Build(Scene scene) => new SceneObject(SCENE_NAME).AddComponent<StageEditorScene>();

    /// <summary>
    /// Builds the models in the order they depend on each other, then opens the stage the file
    /// manager has selected. Without a piece catalogue it stops early, leaving Board null and the
    /// frame loop idle.
    /// </summary>
    protected override void OnStart()
    {
        instance = this;
        // Comes before the early return below, so that the RemoveUser call in OnDestroyed has its
        // partner even when loading fails.
        ToolPanels.AddUser();
        var pieces = Match3Assets.LoadPieceConfig();
        var treasures = Match3Assets.LoadTreasures() ?? new TreasureConfigList();
        if (pieces == null)
        {
            _status = "the piece catalogue could not be loaded";
            return;
        }
        // The getter signals a catalogue without a juice piece by throwing; the editor goes on
        // with -1 instead of failing to open.
        try { _drinkId = pieces.JuiceId; } catch (InvalidOperationException) { _drinkId = -1; }
        // The empty default matters for row labels: PieceLabels.Label replaces an empty text with
        // the piece's own name.
        Board = new TileEditorManager(pieces, treasures, translate: key => Lumaris.Presentation.LocalizationSystem.Get(key, ""));
        AutomaticPlayer = new AutomaticPlayerManager();
        Files = StageSerializerManager.ForGame(Board);
        // Subscribed before the first LoadStage below, so the automatic player's panel can take
        // its values from the opening stage too.
        Files.StageLoaded += AutomaticPlayer.UpdateUIWithConfig;
        foreach (var entry in pieces.entries) _pieceSprites[entry.id] = PieceSprite(entry);
        var loaded = Files.LoadStage(Files.selectedName);
        _status = loaded != null ? "opened " + loaded.name : "new stage";
    }

    protected override void OnDestroyed()
    {
        ToolPanels.RemoveUser();
        // Another editor may have put itself here already; its reference must not be wiped by this
        // one's end.
        if (instance == this) instance = null;
        // AutomaticPlayer is null when OnStart stopped early. Otherwise a run still in progress is
        // stopped along with the scene.
        AutomaticPlayer?.Abort();
    }

    /// <summary>
    /// Goes from the prefab name to its view template and from there to the sprite under the art
    /// root. Gives null when the piece has no prefab, no template or no sprite name.
    /// </summary>
    private static Sprite PieceSprite(PieceConfigEntry entry)
    {
        if (string.IsNullOrEmpty(entry.prefab)) return null;
        var look = Match3ViewTemplates.LookForPrefab(entry.prefab);
        return look?.sprite == null ? null : Sprites.Find(Match3ViewTemplates.ArtRoot + look.sprite);
    }

    /// <summary>
    /// Derives the art path from the prefab name by lowering the part after the folder:
    /// "Treasures/Chest" becomes "Treasures/chest" under the art root. A null kind, an empty prefab
    /// or one outside that folder gives null.
    /// </summary>
    private static Sprite TreasureSprite(TreasureConfig kind) =>
        string.IsNullOrEmpty(kind?.prefab) || !kind.prefab.StartsWith("Treasures/", StringComparison.Ordinal) ? null
            : Sprites.Find(Match3ViewTemplates.ArtRoot + "Treasures/" + kind.prefab.Substring("Treasures/".Length).ToLowerInvariant());

    // ---- Actions (the panels' buttons; window scenarios call them too) ----

    /// <summary>Saves the board; the status line tells the outcome.</summary>
    public StageConfig Save()
    {
        var saved = Files.SaveStage();
        // SaveStage returns just null on failure, so the reason is worked out here: if the board
        // holds teleport tiles the bubble and teleport message is shown, otherwise a failed write
        // is reported.
        _status = saved != null ? $"saved {saved.name} (id {Files.stageIdText})" : "not saved: " + (Board.TeleportTiles.Count > 0 ? TileEditorManager.ERR_BUBBLE_AND_TELEPORT : "the file could not be written");
        return saved;
    }

    /// <summary>Saves the board and opens the level on the saved stage.</summary>
    public bool PlayNow()
    {
        var saved = Save();
        // Without a saved stage there is nothing to open; the editor stays and the status line
        // already tells why.
        if (saved == null) return false;
        LoadLevel(saved);
        return true;
    }

    /// <summary>
    /// Visual mode: saves the board and opens the level on it with the automatic player at the panel's intelligence
    /// playing the visible board, a move each time the board settles; leaving the level comes back here.
    /// </summary>
    public bool PlayOnVisualBoard()
    {
        var saved = Save();
        if (saved == null) return false;
        // Read into a local so that the callback below, which runs with the level, holds the
        // number itself and not this scene's slider.
        float intelligence = AutomaticPlayer.intelligenceSlider.value;
        Scenes.Load(LEVEL_SCENE, new LevelStart(saved, SCENE_NAME,
            (controller, root) => VisualBoardAutoplay.Attach(controller, root, intelligence, AutomaticPlayerManager.MAX_INTELLIGENCE)));
        return true;
    }

    /// <summary>Saves the board and starts the automatic player on it.</summary>
    public bool RunAutomaticPlayer()
    {
        var saved = Save();
        // The run starts only after a successful save; false means that either the save or the
        // start did not succeed.
        return saved != null && AutomaticPlayer.Run(saved, _drinkId);
    }

    /// <summary>The automatic player's batch screen.</summary>
    public static void OpenBatchRuns() => Scenes.Load(BatchScene.SCENE_NAME);

    public void Open(string name)
    {
        var loaded = Files.OpenStage(name);
        _status = loaded != null ? "opened " + name : "cleared (no stage " + name + ")";
    }

    /// <summary>Re-saves every catalogue stage as a new numbered file, one a frame; the status line counts them.</summary>
    public void ReSaveAllStages()
    {
        // One pass at a time: the routine handle doubles as the busy flag, and ReSaving clears it
        // at the end.
        if (_resaving != null) return;
        int count = 0;
        _resaving = StartRoutine(ReSaving(Files.ReSaveAllStages(record =>
        {
            // A null record adds nothing to the count, though the status line is still rewritten.
            if (record != null) count++;
            _status = $"re-saved {count} stages";
        })));
    }

    private Routine _resaving;

    /// <summary>
    /// Passes on each step of the file manager's enumerator, keeping its pace, and exists to clear
    /// the handle after the last one. Until then the "Resave stages" button is disabled.
    /// </summary>
    private System.Collections.IEnumerator ReSaving(System.Collections.IEnumerator steps)
    {
        while (steps.MoveNext()) yield return steps.Current;
        _resaving = null;
    }

    /// <summary>True while the catalogue is being re-saved.</summary>
    public bool Resaving => _resaving != null;

    /// <summary>
    /// Kept across frames, because a key event arrives when a key goes down or up and not while it
    /// is held.
    /// </summary>
    private bool _shiftHeld, _sHeld;

    /// <summary>Shift+S saves, once every frame both keys are held (the keys' state follows the frame's key events).</summary>
    private void SaveShortcut(IToolPanels panels)
    {
        var events = InputState.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind != InputEventKind.KeyDown && e.Kind != InputEventKind.KeyUp) continue;
            bool down = e.Kind == InputEventKind.KeyDown;
            if (e.Key == InputKey.LeftShift) _shiftHeld = down;
            else if (e.Key == InputKey.S) _sHeld = down;
        }
        // The events above are read even while a panel has the keyboard, so the held state stays
        // right; only the save is held back, so that typing a capital S in a text field does not
        // write the file.
        if (_shiftHeld && _sHeld && !panels.WantsKeyboard) Save();
    }

    // ---- Frame ----

    protected override void OnUpdate()
    {
        if (Board == null) return;
        AutomaticPlayer.Update();
        // Compares counts instead of reading a flag, so several errors in one frame give one
        // flash, and an error during a fade starts it again at full strength.
        if (Board.errorFeedbackCount != _seenErrors)
        {
            _seenErrors = Board.errorFeedbackCount;
            _errorFlash = 1f;
        }
        // Unscaled time keeps the fade at one second whatever the game's time scale. A frame of
        // 0.02 s takes a new flash from 1 to 0.98 before it is first drawn.
        _errorFlash = Math.Max(0, _errorFlash - GameTime.UnscaledDeltaTime);

        var panels = ToolPanels.Current;
        SaveShortcut(panels);
        // Computed once and shared, so the cells that are drawn and the cells the pointer hits
        // have the same place and size.
        var layout = Layout();
        DrawBoard(panels, layout.boardMin, layout.cell);
        Pointer(panels, layout.boardMin, layout.cell);
        LeftPanel(panels, layout.left, layout.leftSize);
        RightPanel(panels, layout.right, layout.rightSize);
    }

    /// <summary>The top left corners of the editor's window (brushes) and of the stage settings window, in screen pixels.</summary>
    public (Vector2 editor, Vector2 settings) PanelCorners()
    {
        var layout = Layout();
        return (layout.left, layout.right);
    }

    /// <summary>Where the board is drawn: its top-left corner in screen pixels (origin top-left) and a cell's side.</summary>
    public (Vector2 Min, float Cell) BoardArea
    {
        get
        {
            var l = Layout();
            return (l.boardMin, l.cell);
        }
    }

    /// <summary>
    /// Places a board of 11 by 9 cells and the two panels. A window at least as wide as it is high
    /// gets a panel on either side; a taller one gets the board on top and the panels side by side
    /// below it.
    /// </summary>
    private (Vector2 boardMin, float cell, Vector2 left, Vector2 leftSize, Vector2 right, Vector2 rightSize) Layout()
    {
        float w = Math.Max(320, Screen.Width), h = Math.Max(320, Screen.Height);
        if (w >= h)
        {
            // The smaller of the two fits wins. For 1920 x 1080 the width allows 1300 / 11 = 118.2
            // and the height 1060 / 9 = 117.8, so a cell is 117.8 pixels and the board starts at
            // about (312, 10). The floor of 8 keeps the side positive when the panels leave no
            // room.
            float cell = Math.Max(8, Math.Min((w - 2 * PanelWidth - 20) / 11f, (h - 20) / 9f));
            var min = new Vector2(PanelWidth + (w - 2 * PanelWidth - 11 * cell) / 2f, (h - 9 * cell) / 2f);
            return (min, cell, Vector2.Zero, new Vector2(PanelWidth, h), new Vector2(w - PanelWidth, 0), new Vector2(PanelWidth, h));
        }
        // The width alone decides here. At 720 x 1280 a cell is 710 / 11 = 64.5 pixels, the board
        // area ends at about 591, and the panels share the remaining 689 pixels of height, 360
        // wide each.
        float c = (w - 10) / 11f;
        float boardBottom = 9 * c + 10;
        var below = new Vector2(0, boardBottom);
        float half = w / 2f;
        return (new Vector2(5, 5), c, below, new Vector2(half, h - boardBottom), new Vector2(half, boardBottom), new Vector2(w - half, h - boardBottom));
    }

    private void DrawBoard(IToolPanels panels, Vector2 min, float cell)
    {
        // Blends from dark blue to red with the flash: (0.16, 0.2, 0.32) at 0 and (0.86, 0, 0) at
        // 1.
        var back = new Color(0.16f + 0.7f * _errorFlash, 0.2f * (1 - _errorFlash), 0.32f * (1 - _errorFlash), 1);
        panels.DrawRect(min - new Vector2(4, 4), min + new Vector2(11 * cell + 4, 9 * cell + 4), back, filled: true);
        foreach (var tile in Board.tiles)
        {
            var a = min + new Vector2(tile.x * cell, tile.y * cell);
            var b = a + new Vector2(cell, cell);
            // A teleport cell shows its own tile colour; other cells form a checkerboard in which
            // those with an odd x + y are drawn at 85% opacity.
            var bg = tile.teleportType != TeleportType.None
                ? new Color(tile.tileColor.R, tile.tileColor.G, tile.tileColor.B, tile.groupAlpha)
                : new Color(0.82f, 0.86f, 0.92f, tile.groupAlpha * ((tile.x + tile.y) % 2 == 0 ? 1f : 0.85f));
            panels.DrawRect(a + Vector2.One, b - Vector2.One, bg, filled: true);
            if (tile.isEmpty) panels.DrawRect(a + Vector2.One, b - Vector2.One, new Color(0.1f, 0.1f, 0.12f, tile.groupAlpha), filled: true);
            // Drawing order from bottom to top: what lies under the piece, the piece, its cover,
            // then the treasure layer. Plain numeric order would hide covers behind pieces.
            foreach (int layer in new[] { 2, 1, 0, 3 })
            {
                var piece = tile.objects[layer];
                if (piece == null || !tile.IsLayerShown(layer)) continue;
                float alpha = tile.LayerAlpha(layer) * tile.groupAlpha;
                if (_pieceSprites.TryGetValue(piece.id, out var sprite) && sprite != null)
                    panels.DrawSprite(sprite, a + new Vector2(cell * 0.06f), b - new Vector2(cell * 0.06f), new Color(1, 1, 1, alpha));
                else
                    panels.DrawRect(a + new Vector2(cell * 0.1f), b - new Vector2(cell * 0.1f), new Color(0.3f, 0.26f, 0.24f, alpha), filled: true);
            }
            // Both spawner marks use the top-left corner, so a no-drink spawner shows "N" in place
            // of "S". The other marks are offset by parts of a cell to sit elsewhere.
            Marker(panels, tile.isSpawner && !tile.isNoDrinkSpawner, a, cell, "S", new Color(0.1f, 0.6f, 0.1f, 1));
            Marker(panels, tile.isNoDrinkSpawner, a, cell, "N", new Color(0.7f, 0.4f, 0.1f, 1));
            Marker(panels, tile.isVanish, a + new Vector2(0, cell * 0.6f), cell, "D", new Color(0.1f, 0.4f, 0.8f, 1));
            Marker(panels, tile.isBubbleSpawner, a + new Vector2(cell * 0.6f, 0), cell, "B", new Color(0.6f, 0.2f, 0.7f, 1));
            Marker(panels, tile.isBubbleVanish, a + new Vector2(cell * 0.6f, cell * 0.6f), cell, "b", new Color(0.6f, 0.2f, 0.7f, 1));
            Marker(panels, tile.teleportType == TeleportType.In, a + new Vector2(cell * 0.3f, 0), cell, "in", Color.Black);
            Marker(panels, tile.teleportType == TeleportType.Out, a + new Vector2(cell * 0.3f, cell * 0.6f), cell, "out", Color.Black);
            // Each spotlight step has its own bit in the tile's masks, so step 2 tests the value 4
            // and only the step chosen in the panel is outlined.
            int bit = 1 << Board.spotlightStep;
            if ((tile.isSpotlightVisual & bit) != 0) panels.DrawRect(a + new Vector2(2, 2), b - new Vector2(2, 2), new Color(1, 0.9f, 0.2f, 1), filled: false, thickness: 2);
            // Inset further than the visual outline, so a cell with both shows two nested frames.
            if ((tile.isSpotlightInput & bit) != 0) panels.DrawRect(a + new Vector2(5, 5), b - new Vector2(5, 5), new Color(1, 0.4f, 0.1f, 1), filled: false, thickness: 2);
        }
        // Drawn after the cell loop so that a treasure covering several cells is not painted over
        // by them; its first position serves as the top-left corner.
        foreach (var t in Board.treasuresList) DrawTreasure(panels, min, cell, t.treasureConfigId, t.positions[0], t.dimension, 1f, true);
        if (Board.treasurePlacing is { } preview)
            DrawTreasure(panels, min, cell, preview.kindId, preview.position, preview.dimension, 0.7f, preview.valid);
    }

    private void DrawTreasure(IToolPanels panels, Vector2 min, float cell, int kindId, GridPositionF topLeft, GridPositionF dimension, float alpha, bool valid)
    {
        var a = min + new Vector2(topLeft.x * cell, topLeft.y * cell);
        var b = a + new Vector2(dimension.x * cell, dimension.y * cell);
        // An invalid placement is tinted red at a fixed opacity of 0.7, whatever alpha was passed.
        var tint = valid ? new Color(1, 1, 1, alpha) : new Color(1, 0.4f, 0.4f, 0.7f);
        // An unknown kind leaves null here, which TreasureSprite accepts; the outline below is
        // then all that is drawn.
        Board.treasureConfig.knownTreasures.TryGetValue(kindId, out var kind);
        var sprite = TreasureSprite(kind);
        if (sprite != null) panels.DrawSprite(sprite, a + new Vector2(4, 4), b - new Vector2(4, 4), tint);
        panels.DrawRect(a + new Vector2(2, 2), b - new Vector2(2, 2), valid ? new Color(0.9f, 0.75f, 0.2f, alpha) : tint, filled: false, thickness: 2);
    }

    private static void Marker(IToolPanels panels, bool on, Vector2 at, float cell, string text, Color color)
    {
        if (!on) return;
        panels.DrawRect(at + new Vector2(2, 2), at + new Vector2(cell * 0.4f, cell * 0.4f), color, filled: true);
        panels.DrawText(at + new Vector2(4, 2), Color.White, text);
    }

    /// <summary>
    /// Pointer strokes on the board: a press starts a stroke, every cell on the line between two pointer samples is
    /// painted (so a fast drag at a low frame rate still paints the whole row), a release ends it. The frame's
    /// samples come in order from <see cref="InputState.Events"/> (presses the panels took never arrive there).
    /// </summary>
    private void Pointer(IToolPanels panels, Vector2 min, float cell)
    {
        var events = InputState.Events;
        // Set by motion too, even outside a stroke, so the held-state fallback below runs only in
        // frames without events for button 0.
        bool any = false;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Button != 0) continue;
            switch (e.Kind)
            {
                case InputEventKind.ButtonDown: StrokeDown(panels, e.Position, min, cell); any = true; break;
                case InputEventKind.Motion: if (_stroke) StrokeTo(e.Position, min, cell); any = true; break;
                // Paints up to the release point before ending, otherwise the last stretch of a
                // fast drag would be lost.
                case InputEventKind.ButtonUp: if (_stroke) { StrokeTo(e.Position, min, cell); EndStroke(); } any = true; break;
            }
        }
        if (any) return;
        // No events this frame (input given as a held state): the held button and the pointer as a sample.
        bool down = InputState.GetMouseButton(0);
        // With held state, the first frame down starts the stroke, later ones extend it, and the
        // first frame up ends it without a further sample.
        if (!_stroke && down) StrokeDown(panels, InputState.MousePosition, min, cell);
        else if (_stroke && down) StrokeTo(InputState.MousePosition, min, cell);
        else if (_stroke) EndStroke();
    }

    /// <summary>A screen point (origin bottom-left) as the board cell under it (may be off the board).</summary>
    private static (int x, int y) CellAt(Vector2 screen, Vector2 min, float cell)
    {
        // Turns the y axis over, since the layout counts from the top: with a height of 1080, a
        // pointer at y 980 is 100 pixels below the top edge.
        var p = new Vector2(screen.X, Screen.Height - screen.Y);
        // Floor, not a bare cast: -0.3 must become cell -1, whereas a cast would give 0 and paint
        // the edge column from outside the board.
        return ((int)MathF.Floor((p.X - min.X) / cell), (int)MathF.Floor((p.Y - min.Y) / cell));
    }

    /// <summary>
    /// Where the next line segment starts. It has meaning only during a stroke and may lie off the
    /// board.
    /// </summary>
    private (int x, int y) _lastCell;

    private void StrokeDown(IToolPanels panels, Vector2 screen, Vector2 min, float cell)
    {
        // A press can arrive while a stroke is still open, if its release was not seen; the old
        // stroke is closed first.
        if (_stroke) EndStroke();
        var (x, y) = CellAt(screen, min, cell);
        // A press off the board or over a panel starts no stroke, so dragging from there onto the
        // board paints nothing.
        if (!TileEditorManager.OnBoard(x, y) || panels.WantsPointer) return;
        _stroke = true;
        Board.SetPainting(true);
        _lastPainted = null;
        PaintCell(x, y);
        _lastCell = (x, y);
    }

    /// <summary>Paints every cell on the line from the last sample's cell to this one's (Bresenham over cells).</summary>
    private void StrokeTo(Vector2 screen, Vector2 min, float cell)
    {
        var (x1, y1) = CellAt(screen, min, cell);
        var (x, y) = _lastCell;
        if (x == x1 && y == y1) return;
        int dx = Math.Abs(x1 - x), dy = -Math.Abs(y1 - y);
        int sx = x < x1 ? 1 : -1, sy = y < y1 ? 1 : -1;
        // From (2,3) to (5,4): dx is 3, dy is -1 and err starts at 2. The loop then paints (3,3),
        // (4,4) and (5,4). The starting cell is left out because the previous sample has painted
        // it.
        int err = dx + dy;
        while (x != x1 || y != y1)
        {
            int e2 = 2 * err;
            // Both tests use the e2 taken before either step, so x and y can move in the same
            // pass, which gives a diagonal step.
            if (e2 >= dy) { err += dy; x += sx; }
            if (e2 <= dx) { err += dx; y += sy; }
            PaintCell(x, y);
        }
        // Stored even when off the board, so a drag that leaves and returns follows its true line;
        // PaintCell skips the cells outside.
        _lastCell = (x1, y1);
    }

    private void PaintCell(int x, int y)
    {
        if (!TileEditorManager.OnBoard(x, y)) return;
        var tile = Board.GetGridTile(x, y);
        if (tile == null || tile == _lastPainted) return;
        tile.Paint();
        _lastPainted = tile;
    }

    private void EndStroke()
    {
        // A selected treasure is added to the stage on release, once per stroke, and not cell by
        // cell.
        if (Board.currentTreasure != null) Board.AddTreasureToStage();
        Board.SetPainting(false);
        _stroke = false;
        _lastPainted = null;
    }

    private void ModeButton(IToolPanels panels, TileBrush brush)
    {
        // The mode alone does not tell which tool is active, so a selected piece or treasure also
        // keeps the button from showing as chosen.
        bool on = Board.mode == brush.mode && Board.currentTileBrush == null && Board.currentTreasure == null;
        if (panels.Button(on ? brush.selectedLabel : brush.buttonLabel)) brush.SelectTile();
    }

    private void LeftPanel(IToolPanels panels, Vector2 at, Vector2 size)
    {
        if (panels.Begin("Stage editor", at, size))
        {
            _stageNames.Clear();
            foreach (var o in Files.stageMenu.dropdownMenu) _stageNames.Add(o.name);
            // The combo changes this local copy; the menu's own index is left to the file manager
            // when the stage is opened.
            int selected = Files.stageMenu.selectedIndex;
            if (panels.Combo("Stage", ref selected, _stageNames)) Open(_stageNames[selected]);
            if (panels.Button("Save")) Save();
            panels.SameLine();
            if (panels.Button("Play now")) PlayNow();
            panels.SameLine();
            // Only brings up the question drawn further down; the board is cleared by its "Yes,
            // clear" button.
            if (panels.Button("Clear")) Board.ActivateAreYouSurePopup(true);
            panels.SameLine();
            if (panels.Button("Fill")) Board.ShuffleGrid();
            panels.SameLine();
            if (panels.Button("Batch runs")) OpenBatchRuns();
            panels.PushDisabled(Resaving);
            if (panels.Button("Resave stages")) ReSaveAllStages();
            panels.PopDisabled();
            panels.Text(_status);
            panels.Text(Files.stageIdHolder.text);
            if (Board.AreUSurePopup)
            {
                panels.TextColored(new Color(1, 0.5f, 0.4f, 1), "Clear the whole board?");
                if (panels.Button("Yes, clear")) Board.ClearGrid();
                panels.SameLine();
                if (panels.Button("No")) Board.ActivateAreYouSurePopup(false);
            }
            panels.Separator();

            bool erase = Board.mode == BrushMode.None && Board.currentTileBrush == null && Board.currentTreasure == null;
            // Erasing has no brush of its own: it is the state with no piece, no treasure and no
            // mode, reached by selecting a null brush.
            if (panels.Button((erase ? "> " : "") + "Erase")) Board.SetCurrentTileBrush(null);
            panels.SameLine();
            ModeButton(panels, Board.spawnerBrush);
            panels.SameLine();
            ModeButton(panels, Board.noDrinkSpawnerBrush);
            ModeButton(panels, Board.vanishBrush);
            panels.SameLine();
            ModeButton(panels, Board.emptyBrush);
            panels.SameLine();
            ModeButton(panels, Board.teleportBrush);
            ModeButton(panels, Board.bubbleSpawnerBrush);
            panels.SameLine();
            ModeButton(panels, Board.bubbleVanishBrush);
            ModeButton(panels, Board.spotlightVisualBrush);
            panels.SameLine();
            ModeButton(panels, Board.spotlightInputBrush);
            panels.SameLine();
            if (panels.Button("-##step")) Board.DecSpotlightStep();
            panels.SameLine();
            panels.Text(Board.SpotlightStepText);
            panels.SameLine();
            if (panels.Button("+##step")) Board.IncSpotlightStep();

            if (panels.CollapsingHeader("Layers", SectionOpen("Layers")))
            {
                for (int layer = 0; layer < 4; layer++)
                {
                    // A copy for the checkbox to flip; the board keeps the real state and changes
                    // it through the toggle.
                    bool visible = Board.IsLayerVisible(layer);
                    if (panels.Checkbox("show layer " + layer, ref visible)) Board.ToggleLayerVisibility(layer);
                    if (layer % 2 == 0) panels.SameLine();
                }
                if (panels.Combo("Focus", ref _focusIndex, FocusNames))
                {
                    if (_focusIndex == 0) Board.UnfocusAll();
                    else Board.FocusOnLayer(_focusIndex - 1);
                }
            }

            if (panels.CollapsingHeader("Pieces", SectionOpen("Pieces")))
            {
                var p = Board.brushPanel;
                bool changed = panels.Checkbox("specials", ref p.specials);
                panels.SameLine();
                // The non-short-circuit |= makes sure that each checkbox is drawn even after an
                // earlier one has changed.
                changed |= panels.Checkbox("normal", ref p.normal);
                panels.SameLine();
                changed |= panels.Checkbox("other", ref p.other);
                // The checkboxes write straight into the panel's fields, but shownBrushes is a
                // stored list that changes only when the filter runs again.
                if (changed) p.FilterSpecials();
                var shown = p.shownBrushes;
                for (int n = 0; n < shown.Count; n++)
                {
                    // As many to a row as the panel's width holds: the panels wrap the row.
                    if (n > 0) panels.SameLine();
                    var brush = shown[n];
                    _pieceSprites.TryGetValue(brush.tile.id, out var sprite);
                    if (panels.SpriteButton(brush.buttonId, sprite, 30, Board.currentTileBrush == brush.tile, Color.White))
                        brush.SelectTile();
                }
            }

            if (panels.CollapsingHeader("Treasures", SectionOpen("Treasures")))
            {
                foreach (var button in Board.treasurePanel.buttons)
                {
                    if (panels.SpriteButton(button.buttonId, TreasureSprite(button.treasureConfig), 30, Board.currentTreasure == button, Color.White))
                        button.SelectTreasure();
                    panels.SameLine();
                    if (panels.Button(button.rotateId)) button.RotateSprite();
                    panels.SameLine();
                    if (panels.Button(button.flipId)) button.FlipSprite();
                }
            }
        }
        panels.End();
    }

    private void RightPanel(IToolPanels panels, Vector2 at, Vector2 size)
    {
        // The text fields of this panel are bound by reference to the managers' strings, so what
        // is typed is kept as text and not parsed here.
        var goals = Board.goalManager;
        var p = Board.balanceManager;
        if (panels.Begin("Stage settings", at, size))
        {
            panels.InputText("Moves", ref goals.numberOfMoves, 6);
            panels.Checkbox("Hard level", ref goals.isHardLevel);

            if (panels.CollapsingHeader("Automatic player", SectionOpen("Automatic player")))
            {
                var ap = AutomaticPlayer;
                // The settings are locked during a run, while the run button below stays outside
                // the locked part because it also serves to abort.
                panels.PushDisabled(ap.running);
                panels.Combo("Profile", ref ap.profileIndex, ap.playerProfiles);
                panels.SliderFloat("Intelligence", ref ap.intelligenceSlider.value, ap.intelligenceSlider.minValue, ap.intelligenceSlider.maxValue);
                panels.InputText("Attempts", ref ap.attemps, 6);
                panels.Checkbox("+moves", ref ap.preGameMoreMoves);
                panels.SameLine();
                panels.Checkbox("line/area", ref ap.preGameAreaLine);
                panels.SameLine();
                panels.Checkbox("rainbow", ref ap.preGameRainbow);
                // The "##ap" endings keep these controls apart from those with the same captions
                // under "Balancing".
                panels.Checkbox("Double fruit##ap", ref ap.doubleFruitEnabled);
                panels.SameLine();
                panels.Checkbox("Missing fruit##ap", ref ap.missingFruitEnabled);
                panels.Checkbox("Use 10 more moves", ref ap.tenMoreMoves);
                panels.InputText("Moves threshold##ap", ref ap.movesThreshold, 6);
                panels.InputText("Delayed moves##ap", ref ap.delayedMovesThreshold, 6);
                panels.InputText("Min. drop %##ap", ref ap.missingFruitMinimumProbability, 6);
                panels.PopDisabled();
                if (panels.Button(ap.runText + "##run"))
                {
                    if (ap.running) ap.Abort();
                    else RunAutomaticPlayer();
                }
                panels.SameLine();
                panels.PushDisabled(ap.running);
                if (panels.Button("Watch on the board")) PlayOnVisualBoard();
                panels.PopDisabled();
                panels.ProgressBar(ap.progressFill, ap.running ? $"{ap.progressCounter}/{ap.attemptsOfRun} {ap.ProgressText}" : ap.ProgressText);
                panels.Text(AutomaticPlayerManager.PlainText(ap.outputUI));
            }

            if (panels.CollapsingHeader("Balancing", SectionOpen("Balancing")))
            {
                panels.Checkbox("Double fruit", ref p.DoubleFruitEnabled);
                panels.Checkbox("Missing fruit", ref p.MissingFruitEnabled);
                panels.InputText("Delay moves", ref p.DelayMoves, 6);
                panels.InputText("Moves threshold", ref p.MovesThrehold, 6);
                panels.InputText("Min. drop probability", ref p.MinimumDropProbability, 6);
            }

            if (panels.CollapsingHeader("Goals", SectionOpen("Goals")))
            {
                foreach (var row in goals.rows)
                {
                    panels.PushDisabled(!row.editable);
                    panels.InputText(row.inputId, ref row.amount, 6);
                    panels.PopDisabled();
                }
            }

            if (panels.CollapsingHeader("Weights", SectionOpen("Weights")))
            {
                foreach (var row in Board.probabilityManager.rows)
                {
                    // The typed weight with the piece's name beside it, then the slider it mirrors.
                    string typed = row.WeightInput;
                    if (panels.InputText(row.inputId, ref typed, 4)) row.SetWeightText(typed);
                    float weight = row.weight;
                    // The cast drops the fraction, so 49.9 becomes 49. SetSlider copies the value
                    // into the text field and reads it back as a whole number; a fraction would
                    // fail that parse and leave the weight table as it was.
                    if (panels.SliderFloat(row.sliderId, ref weight, 0, ProbabilityParametersManager.MAX_WEIGHT)) row.SetSlider((int)weight);
                    if (!row.limitsEditable) continue;
                    // The field has already taken the text by reference; ValueChangeCheck is
                    // called so that the board rebuilds its weight table with it.
                    if (panels.InputText(row.limitId, ref row.limitOnBoard, 6)) row.ValueChangeCheck();
                    if (panels.InputText(row.multiplierId, ref row.randomMultiplier, 6)) row.ValueChangeCheck();
                }
            }
        }
        // Called whether or not Begin returned true, so each Begin has its End.
        panels.End();
    }
}
