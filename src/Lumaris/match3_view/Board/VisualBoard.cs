/*
 * Draws the level and keeps track of its views, standing between the logical board, which it only
 * reads, and the animation states. Init must come first: it walks the logical cells, placing
 * borders, backgrounds, markers and piece views, then fills the pools and adds the treasures. From
 * then on visualBoardGrid is the shared state through which states look up, swap, replace or
 * remove views. Touches come back through two handlers, which pass a swap or a booster target to
 * the rules and move no piece themselves.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>
/// The visible 11 x 9 board: cell backgrounds, borders, markers, one view per occupied layer of every cell and
/// the treasure pictures. It is the registry through which the animation states find, move, replace, create and
/// remove views, and where flicks and taps on views become swap requests or booster targets.
/// It never changes the logical board.
/// </summary>
public sealed class VisualBoard : Behaviour, IVisualBoard
{
    public const int Width = Match3Constants.BOARD_WIDTH;
    public const int Height = Match3Constants.BOARD_HEIGHT;

    public static VisualBoard Instance { get; private set; }

    static VisualBoard() => EngineHost.AfterReset += () => Instance = null;

    // ---- settings of the scene ----
    public float cellHeight = 1f;
    public float cellWidth = 1f;
    public SceneObject selectedPieceAsset;
    /// <summary>
    /// Used for empty cells and for kinds without a template of their own; if it is null too,
    /// InstantiatePiece creates nothing for them.
    /// </summary>
    public Template emptyTemplate;
    public Template gridTile1;
    /// <summary>The sixteen border quarters: index 0 is border1.</summary>
    public Template[] borders = new Template[16];
    public Template drinkTile;
    public Template teleportInTile;
    public Template teleportOutTile;
    public Vector3 drinkTileOffset;
    /// <summary>The view template of a piece kind (by its catalogue entry).</summary>
    public Func<PieceConfigEntry, Template> pieceTemplates = Match3ViewTemplates.ForPiece;
    /// <summary>The picture template of a treasure kind.</summary>
    public Func<TreasureConfig, Template> treasureTemplates = Match3ViewTemplates.ForTreasure;

    // ---- run-time state ----
    public StageConfig stageConfig { get; private set; }
    /// <summary>
    /// Indexed [x, y] and null until the board has been built. A slot and its view must agree on x,
    /// y and layer, because RemoveVisualPiece finds the slot to clear from the view's own values.
    /// </summary>
    public VisualTile[,] visualBoardGrid { get; private set; }
    private float _boardWidthSize;
    private SceneObject _board;
    private PieceConfig _pieceConfig;
    private TreasureConfigList _treasureConfig;
    private LogicalBoard _logicalBoard;
    /// <summary>
    /// Index for index the same as the stage's collectTreasures; a treasure without a picture keeps
    /// its place as null, so GetTreasure still finds the others.
    /// </summary>
    private readonly List<SceneObject> _treasures = new List<SceneObject>();
    /// <summary>
    /// The piece tapped first and still selected, null when there is none; the next tap is judged
    /// against it.
    /// </summary>
    private Piece _pieceTapped1;
    private Piece _pieceTapped2;
    private readonly List<string> _buildErrors = new List<string>();
    private readonly EventHandler<OnPieceMovedEventArgs> _movedHandler;
    private readonly EventHandler _tappedHandler;

    public VisualBoard()
    {
        _movedHandler = PieceMovedHandler;
        _tappedHandler = PieceTappedHandler;
    }

    /// <summary>Board width in world units: 11 cells, fixed on first read.</summary>
    public float boardWidthSize
    {
        get
        {
            if (_boardWidthSize == 0f) _boardWidthSize = cellWidth * Width;
            return _boardWidthSize;
        }
    }

    /// <summary>Ids of the stage the catalogue does not know, found by the last build (each logged as an error).</summary>
    public IReadOnlyList<string> BuildErrors => _buildErrors;

    public Piece SelectedPiece => _pieceTapped1;

    public IReadOnlyList<SceneObject> Treasures => _treasures;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        // The instance stays set, as the level's other parts may still ask it during their own teardown.
    }

    private static IMatch3ViewRules Rules => Match3ViewServices.Rules;

    // ---- building ----

    /// <summary>Builds the board from the loaded logical board (once per stage load).</summary>
    public void Init()
    {
        // Set first, because GetPiecePosition measures from its transform and the placed objects
        // become its children.
        _board = SceneObject;
        var rules = Rules;
        _logicalBoard = rules?.Board ?? LogicalBoard.Instance;
        // The rules' board and catalogue take precedence; the static board and its own catalogue
        // stand in when there are no rules or they have none.
        _pieceConfig = rules?.PieceConfig ?? _logicalBoard?.piecesConfig;
        _treasureConfig = rules?.TreasureConfig;
        // Stops before the grid is made, so on a first build GetVisualPiece and InstantiatePiece
        // go on returning null.
        if (_logicalBoard == null || _pieceConfig == null)
        {
            QZDebug.LogError("VisualBoard: no logical board or piece catalogue to build from");
            return;
        }
        stageConfig = _logicalBoard.stageConfig;
        if (selectedPieceAsset != null) selectedPieceAsset.SetActive(false);
        PopulateBoard();
    }

    private void PopulateBoard()
    {
        visualBoardGrid = new VisualTile[Width, Height];
        _buildErrors.Clear();
        var counts = new Dictionary<int, int>();
        var known = _pieceConfig.knownPieces;
        // Runs one cell past the board on every side: 13 by 11 positions, 44 of which form the
        // ring that gets nothing but borders.
        for (int y = -1; y <= Height; y++)
        {
            for (int x = -1; x <= Width; x++)
            {
                if (x == -1 || x == Width || y == -1 || y == Height)
                {
                    PrintBorder(x, y);
                    continue;
                }
                var tile = _logicalBoard.tiles[x, y];
                // A wall shows borders in place of a background, as if it were a piece of the ring
                // inside the board.
                if (tile.layers[Match3Constants.MATCHABLE_LAYER] == Match3Constants.WALL) PrintBorder(x, y);
                else InstantiateBoardTile(tile);
                visualBoardGrid[x, y] = new VisualTile();
                for (int l = 0; l < Match3Constants.NUMBER_OF_LAYERS; l++)
                {
                    int id = tile.layers[l];
                    if (id == -1)
                    {
                        // An empty matchable layer still gets a placeholder view, so the cell can
                        // receive touches; other empty layers stay null.
                        if (l == Match3Constants.MATCHABLE_LAYER) InstantiatePiece(x, y, -1, l);
                        continue;
                    }
                    if (!known.TryGetValue(id, out var entry))
                    {
                        string error = $"VisualBoard: cell ({x},{y}) layer {l} holds piece id {id}, which the piece catalogue does not know; the cell shows nothing there";
                        _buildErrors.Add(error);
                        QZDebug.LogError(error);
                        // An unknown id is treated like an empty layer, so the build goes on and
                        // the cell still has a view.
                        if (l == Match3Constants.MATCHABLE_LAYER) InstantiatePiece(x, y, -1, l);
                        continue;
                    }
                    // Counts the cells of each kind that leaves another behind when destroyed:
                    // three boxes that turn into a lower stage give that box's id the count 3.
                    if (entry.replaceOnDestroy != -1) counts[id] = counts.TryGetValue(id, out int n) ? n + 1 : 1;
                    if (id != Match3Constants.WALL) InstantiatePiece(x, y, id, l);
                }
            }
        }
        PrewarmPieces(counts);
        InstantiateTreasures();
    }

    /// <summary>A cell counts as playable for the borders when it is inside the board and not a wall.</summary>
    public bool IsPlayableForBorder(int x, int y) =>
        BoardGeometry.IsInside(x, y) && _logicalBoard.tiles[x, y].layers[Match3Constants.MATCHABLE_LAYER] != Match3Constants.WALL;

    private void PrintBorder(int x, int y)
    {
        Span<int> q = stackalloc int[4];
        BoardGeometry.BorderQuarters(x, y, IsPlayableForBorder, q);
        // The four quarters share the cell's centre, so each picture must carry its own place
        // within the cell.
        var pos = GetPiecePosition(x, y, 2);
        for (int i = 0; i < 4; i++)
        {
            if (q[i] == 0) continue;
            // Quarter number n is at index n - 1; 0 was skipped above, and a missing template
            // leaves that quarter bare.
            var template = borders != null && q[i] - 1 < borders.Length ? borders[q[i] - 1] : null;
            if (template == null) continue;
            var o = Match3ViewServices.Instances.Instantiate(template, pos, Quaternion.Identity, _board.Transform);
            o.Transform.Position = pos;
        }
    }

    private void InstantiateBoardTile(Tile tile)
    {
        var pos = GetPiecePosition(tile.x, tile.y, 1);
        Place(gridTile1, pos);
        if (tile.isVanishTile) Place(drinkTile, pos + drinkTileOffset);
        var teleports = stageConfig?.teleportEntries;
        if (teleports == null || teleports.Count == 0) return;
        bool isIn = false, isOut = false;
        foreach (var t in teleports)
        {
            if ((int)t.teleportIn.x == tile.x && (int)t.teleportIn.y == tile.y) isIn = true;
            if ((int)t.teleportOut.x == tile.x && (int)t.teleportOut.y == tile.y) isOut = true;
        }
        // A cell that is both an entrance and an exit shows the entrance marker alone.
        if (isIn) Place(teleportInTile, pos + drinkTileOffset);
        else if (isOut) Place(teleportOutTile, pos + drinkTileOffset);
    }

    private void Place(Template template, Vector3 pos)
    {
        if (template == null) return;
        var o = Match3ViewServices.Instances.Instantiate(template, pos, Quaternion.Identity, _board.Transform);
        // Set again once the object has its parent, so the final world position is pos.
        o.Transform.Position = pos;
    }

    /// <summary>
    /// Prepares pooled objects for the kinds that destroyed pieces turn into, following the chain:
    /// if A leaves B and B leaves C, three A cells give three B and three C.
    /// </summary>
    private void PrewarmPieces(Dictionary<int, int> piecesToReplace)
    {
        var ids = new List<int>(piecesToReplace.Keys);
        var known = _pieceConfig.knownPieces;
        // The list grows inside the loop, which an index loop allows and a foreach would not.
        for (int i = 0; i < ids.Count; i++)
        {
            int id = ids[i];
            int count = piecesToReplace[id];
            if (!known.TryGetValue(id, out var entry) || !known.TryGetValue(entry.replaceOnDestroy, out var replacement)) continue;
            var template = pieceTemplates?.Invoke(replacement);
            if (template == null) continue;
            Match3ViewServices.Instances.PrewarmPool(template, count);
            Utils.DebugLog($"[VisualBoard] prewarmed {template.Name} x{count}");
            var fx = Match3ViewTemplates.LookOf(template);
            if (fx != null && !fx.ignoreInstantiateFX && fx.fxOnDestroy != null)
            {
                Match3ViewServices.Instances.PrewarmPool(fx.fxOnDestroy, count);
                Utils.DebugLog($"[VisualBoard] prewarmed {fx.fxOnDestroy.Name} x{count}");
            }
            // A kind already counted is not queued again and keeps its own count; this also ends
            // the loop when replacements form a circle.
            if (replacement.replaceOnDestroy != -1 && !piecesToReplace.ContainsKey(replacement.id))
            {
                piecesToReplace[replacement.id] = count;
                ids.Add(replacement.id);
            }
        }
    }

    private void InstantiateTreasures()
    {
        _treasures.Clear();
        if (stageConfig?.collectTreasures == null) return;
        foreach (var entry in stageConfig.collectTreasures)
        {
            TreasureConfig kind = null;
            _treasureConfig?.knownTreasures.TryGetValue(entry.treasureConfigId, out kind);
            var template = kind != null ? treasureTemplates?.Invoke(kind) : null;
            if (template == null)
            {
                QZDebug.LogError($"VisualBoard: no picture for treasure kind {entry.treasureConfigId}");
                _treasures.Add(null);
                continue;
            }
            // Positions take fractions, so a centre can lie between cells: column 4.5 comes out at
            // x -0.5 with unit cells and the origin at 0, halfway between columns 4 and 5.
            var pos = GetPiecePosition(entry.center.x, entry.center.y, 3);
            var o = Match3ViewServices.Instances.Instantiate(template, pos, Quaternion.Identity, _board.Transform);
            o.Transform.Position = pos;
            var r = o.GetComponentInChildren<SpriteRenderer>(true);
            if (r != null && entry.flip) r.FlipX = true;
            o.Transform.LocalAngle = entry.rotation;
            _treasures.Add(o);
        }
    }

    // ---- geometry ----

    public Vector3 GetPiecePosition(float x, float y, int layer) =>
        BoardGeometry.CellPosition(x, y, layer, cellWidth, cellHeight, _board != null ? _board.Transform.Position : Transform.Position);

    public Vector3 GetPiecePosition(Piece piece) => GetPiecePosition(piece.x, piece.y, 1);

    public Vector3 GetPiecePosition(GridPosition p, int layer) => GetPiecePosition(p.x, p.y, layer);

    // ---- registry ----

    public VisualPieceBehaviour GetVisualPiece(int x, int y, int layer)
    {
        // Callers may ask for cells off the board, layers out of range or an unbuilt board; the
        // answer is null, as for an empty slot.
        if (visualBoardGrid == null || !BoardGeometry.IsInside(x, y) || layer < 0 || layer >= Match3Constants.NUMBER_OF_LAYERS) return null;
        return visualBoardGrid[x, y]?.layers[layer];
    }

    public SceneObject GetTreasure(int index) => index >= 0 && index < _treasures.Count ? _treasures[index] : null;

    public VisualPieceBehaviour InstantiatePiece(int x, int y, int pieceId, int layer)
    {
        if (visualBoardGrid == null || !BoardGeometry.IsInside(x, y)) return null;
        var tile = visualBoardGrid[x, y] ??= new VisualTile();
        var old = tile.layers[layer];
        // Only a placeholder is cleared away. A real view in the slot must have been removed or
        // moved by the caller, since the slot is overwritten below.
        if (old != null && old.id == -1) RemoveVisualPiece(old, true);

        var template = emptyTemplate;
        bool swappable = false;
        if (pieceId != -1 && _pieceConfig != null && _pieceConfig.knownPieces.TryGetValue(pieceId, out var entry))
        {
            // A kind without a template appears as an empty cell but keeps its id in the view.
            template = pieceTemplates?.Invoke(entry) ?? emptyTemplate;
            swappable = entry.swappable;
        }
        var pos = GetPiecePosition(x, y, layer);
        if (template == null) return null;
        var obj = Match3ViewServices.Instances.Instantiate(template, pos, Quaternion.Identity);
        var view = obj.GetComponent<VisualPieceBehaviour>() ?? obj.AddComponent<VisualPieceBehaviour>();
        view.Init(x, y, pieceId, layer);
        // Flicks are followed for swappable kinds, taps for every view made here;
        // RemoveVisualPiece undoes the same two hooks.
        if (swappable) view.OnPieceMoved += _movedHandler;
        view.OnPieceTapped += _tappedHandler;
        obj.Transform.SetParent(_board.Transform, true);
        tile.layers[layer] = view;
        obj.Transform.Position = pos;
        return view;
    }

    /// <summary>
    /// Takes a view out of the registry. With shouldDestroy false the object lives on without hooks
    /// or slot, and whoever asked must destroy it later.
    /// </summary>
    public void RemoveVisualPiece(VisualPieceBehaviour view, bool shouldDestroy)
    {
        if (view == null) return;
        // Unhooked first, because a pooled object can come back as another view and could
        // otherwise report its touches twice.
        if (IsSwappable(view.id)) view.OnPieceMoved -= _movedHandler;
        view.OnPieceTapped -= _tappedHandler;
        // Ends the tweens on the picture, which could otherwise go on driving an object that is
        // being given up.
        if (view.pieceRenderer != null) Tweens.Kill(view.pieceRenderer.Transform, true);
        if (visualBoardGrid != null && BoardGeometry.IsInside(view.x, view.y))
        {
            // The slot is emptied only if it still holds this very view, so removing an old view
            // does not wipe out its successor.
            var tile = visualBoardGrid[view.x, view.y];
            if (tile != null && view.layer >= 0 && view.layer < tile.layers.Length && tile.layers[view.layer] == view)
                tile.layers[view.layer] = null;
        }
        if (shouldDestroy) Match3ViewServices.Instances.Destroy(view.SceneObject);
    }

    public void RemoveVisualPiece(int x, int y, int layer, bool shouldDestroy) =>
        RemoveVisualPiece(GetVisualPiece(x, y, layer), shouldDestroy);

    /// <summary>Turns the view in a slot into another kind on the spot (same object, hooks kept).</summary>
    public bool ReplaceVisualPiece(int x, int y, int newPieceId, int layer)
    {
        var view = GetVisualPiece(x, y, layer);
        if (view == null)
        {
            Utils.DebugLogWarning("DestroyState: can't replace a null piece!");
            return false;
        }
        // The id changes even when the new kind has no entry or sprite; then the old picture stays
        // and the result is still true.
        view.id = newPieceId;
        PieceConfigEntry entry = null;
        _pieceConfig?.knownPieces.TryGetValue(newPieceId, out entry);
        var template = entry != null ? pieceTemplates?.Invoke(entry) : null;
        var sprite = template != null ? Match3ViewTemplates.SpriteOf(template) : null;
        if (view.pieceRenderer != null && sprite != null) view.pieceRenderer.Sprite = sprite;
        PlayCreateSound(entry);
        return true;
    }

    /// <summary>The creation cue of a kind by its destroy method (none for plain kinds).</summary>
    public static string CreateCue(PieceConfigEntry entry)
    {
        if (entry == null) return null;
        var m = entry.destroyMethod;
        // Flags are tested in order, so a method with several gets one cue: area before line or
        // column, and those before rainbow.
        if ((m & DestroyMethod.Area) != 0) return "sfx_ingame_special_pieces_explosive_jam_create";
        if ((m & (DestroyMethod.Line | DestroyMethod.Collumn)) != 0) return "sfx_ingame_special_pieces_stripped_fruit_create";
        if ((m & DestroyMethod.Rainbow) != 0) return "sfx_ingame_special_pieces_rainbow_create";
        return null;
    }

    private static void PlayCreateSound(PieceConfigEntry entry)
    {
        var cue = CreateCue(entry);
        if (cue != null) Match3ViewServices.PlaySound(cue, true);
    }

    public void SwapPieces(Piece p1, Piece p2)
    {
        HideSelected();
        // Both views are read before a slot is written, or one would be lost. Slots and view
        // coordinates change here, while pictures of real pieces stay where they are for the
        // caller to animate. Only the cells matter; the ids in p1 and p2 are not looked at.
        var a = GetVisualPiece(p1.x, p1.y, 1);
        var b = GetVisualPiece(p2.x, p2.y, 1);
        if (a != null) { a.x = p2.x; a.y = p2.y; }
        if (b != null) { b.x = p1.x; b.y = p1.y; }
        if (BoardGeometry.IsInside(p1.x, p1.y)) (visualBoardGrid[p1.x, p1.y] ??= new VisualTile()).layers[1] = b;
        if (BoardGeometry.IsInside(p2.x, p2.y)) (visualBoardGrid[p2.x, p2.y] ??= new VisualTile()).layers[1] = a;
        // An empty placeholder changes cell without moving its picture: it goes back to the cell it came from.
        if (a != null && a.id == -1) a.Transform.Position = GetPiecePosition(p1.x, p1.y, 1);
        if (b != null && b.id == -1) b.Transform.Position = GetPiecePosition(p2.x, p2.y, 1);
    }

    public void SwapPieces(GridPosition p1, GridPosition p2) =>
        SwapPieces(new Piece(p1.x, p1.y, Match3Constants.UNDEFINED_TILE), new Piece(p2.x, p2.y, Match3Constants.UNDEFINED_TILE));

    public void DestroyMultiplePieces(List<DestroyedPiece> pieces)
    {
        if (pieces == null) return;
        for (int i = 0; i < pieces.Count; i++)
        {
            var d = pieces[i];
            if (d?.piece == null) continue;
            RemoveVisualPiece(d.piece.x, d.piece.y, d.layer, true);
        }
    }

    /// <summary>Puts an empty placeholder on every empty playable cell (layer 1 empty on the logical board).</summary>
    public void FillEmptyTiles()
    {
        if (_logicalBoard == null) return;
        // InstantiatePiece first clears a placeholder already there, so repeated calls do not pile
        // up. Run it after destroyed pieces have left their slots, as it would replace their views
        // in the grid.
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
                if (_logicalBoard.GetPieceIdAtPosition(x, y, 1) == -1) InstantiatePiece(x, y, -1, 1);
    }

    void IVisualBoard.InstantiatePiece(int x, int y, int pieceId, int layer) => InstantiatePiece(x, y, pieceId, layer);

    /// <summary>The transformation flash where a booster placed a special or struck a cell.</summary>
    public Template boosterFx;

    public void PlayEffect(BoardEffect effect, int x, int y)
    {
        var template = boosterFx ?? Match3ViewTemplates.TransformFx;
        if (template == null || !BoardGeometry.IsInside(x, y)) return;
        var o = Match3ViewServices.Instances.Instantiate(template);
        o.Transform.Position = GetPiecePosition(x, y, 1) + new Vector3(0f, 0f, -1f);
        // The cue depends on the id in the logical board, so the special must already be placed
        // there when this is called.
        if (effect == BoardEffect.PlacedSpecial) VisualBoard.PlayCreateSoundFor(_pieceConfig, _logicalBoard?.GetPieceIdAtPosition(x, y, 1) ?? -1);
    }

    private static void PlayCreateSoundFor(PieceConfig config, int id)
    {
        if (config != null && config.knownPieces.TryGetValue(id, out var e)) PlayCreateSound(e);
    }

    // ---- selection and touches ----

    public void ResetTappedPiece()
    {
        _pieceTapped1 = null;
        _pieceTapped2 = null;
        HideSelected();
    }

    public void ShowSelected(Piece piece)
    {
        Match3ViewServices.PlaySound("sfx_ingame_select_piece", true);
        if (selectedPieceAsset == null) return;
        selectedPieceAsset.SetActive(true);
        selectedPieceAsset.Transform.Position = GetPiecePosition(piece.x, piece.y, 1) + new Vector3(0f, 0f, -0.05f);
    }

    public void HideSelected()
    {
        if (selectedPieceAsset != null) selectedPieceAsset.SetActive(false);
    }

    private bool IsSwappable(int id) =>
        id != -1 && _pieceConfig != null && _pieceConfig.knownPieces.TryGetValue(id, out var e) && e.swappable;

    public void PieceMovedHandler(object sender, OnPieceMovedEventArgs args)
    {
        if (sender is not VisualPieceBehaviour view) return;
        _pieceTapped1 = null;
        _pieceTapped2 = null;
        HideSelected();
        // The view's own coordinates are current because SwapPieces updates them. A flick up on
        // (3, 0) leads to (3, -1) and is ignored, though it has already dropped a pending
        // selection.
        var n = BoardGeometry.Neighbour(view.x, view.y, args.direction);
        if (!BoardGeometry.IsInside(n.x, n.y)) return;
        int id = _logicalBoard != null ? _logicalBoard.GetPieceIdAtPosition(n.x, n.y, 1) : -1;
        // Hands the request on to the rules; no view has moved at this point.
        Rules?.BoardChangedByPlayer(view.GetPieceStructure(), new Piece(n.x, n.y, id));
    }

    public void PieceTappedHandler(object sender, EventArgs args)
    {
        if (sender is not VisualPieceBehaviour view) return;
        BoardAnimationController.instance?.TriggerIdleFromHint();
        var piece = view.GetPieceStructure();
        // A tap on a piece that cannot be selected ends here and leaves an earlier selection in
        // place.
        if (_logicalBoard != null && !_logicalBoard.CanSelectPiece(piece)) return;
        var rules = Rules;
        int booster = rules?.SelectedInGameBooster ?? 0;
        if (booster != 0)
        {
            // A chosen booster takes the tap as its target. The rules are not null here, since
            // without them booster is 0.
            rules.ActivateInGameBooster(booster, new GridPosition(view.x, view.y));
            ResetTappedPiece();
            return;
        }
        if (_pieceTapped1 == null)
        {
            // A selection starts only from a swappable piece, so empty cells and other kinds are
            // ignored as a first tap.
            if (piece.id == -1 || !IsSwappable(piece.id)) return;
            _pieceTapped1 = piece;
            ShowSelected(piece);
            return;
        }
        _pieceTapped2 = piece;
        if (_pieceTapped2.Equals(_pieceTapped1))
        {
            ResetTappedPiece();
            return;
        }
        // Exactly one step along one axis counts as neighbouring: from (3, 4) a tap on (4, 4) asks
        // for a swap, while (4, 5), with dx 1 and dy 1, does not.
        int dx = Math.Abs(_pieceTapped1.x - _pieceTapped2.x), dy = Math.Abs(_pieceTapped1.y - _pieceTapped2.y);
        if ((dx == 1 && dy == 0) || (dx == 0 && dy == 1))
        {
            var first = _pieceTapped1;
            var second = _pieceTapped2;
            rules?.BoardChangedByPlayer(first, second);
            ResetTappedPiece();
            return;
        }
        // A tap farther off, diagonals included, moves the selection to the new piece.
        _pieceTapped1 = _pieceTapped2;
        _pieceTapped2 = null;
        ShowSelected(_pieceTapped1);
    }
}
