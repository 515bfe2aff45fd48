/*
 * Draws the tutorial spotlight and restricts touches to match it. Match3Spotlight drives both
 * halves: for each step it calls AddTileMasks, and only if that lit something LockMatch3Input, so
 * holes and blockers come from the same stage tiles and step. A booster tutorial first leaves one
 * HUD button usable with the board fully locked; once the booster is selected, the HUD is locked
 * and the lit target cells are opened.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Match3;
using Lumaris.Presentation;

namespace Lumaris.Match3View;

/// <summary>
/// The spotlight's visible half: a darkening cover with one hole per lit cell (or over a booster button), the arrow
/// over the one lit cell that is not an input cell, and the explanation box of the step.
/// </summary>
public class SpotlightVisual : Behaviour, ISpotlightVisual
{
    public const string FadeChildName = "Fade";
    public const string MasksChildName = "Masks";
    public const string BoosterMasksChildName = "BoosterMask";
    /// <summary>
    /// Added to the cell's y, so the arrow sits above the cell it points at.
    /// </summary>
    public const float ARROW_HEIGHT = 0.8f;
    /// <summary>
    /// Replaces the cell's own z, so the arrow's depth does not depend on what CellPosition
    /// returns.
    /// </summary>
    public const float ARROW_DEPTH = -9f;

    /// <summary>World position of a cell (the board view's); none without a board.</summary>
    public Func<int, int, Vector3?> CellPosition = (x, y) =>
        VisualBoard.Instance != null ? VisualBoard.Instance.GetPiecePosition(x, y, 1) : null;
    /// <summary>The canvas rectangle of a cell's hole (the level scene's camera); none draws no hole.</summary>
    public Func<Vector3, Rect?> CellToCanvas = _ => null;

    /// <summary>Explanations per step for each tutorial that has a box, in the order of the tutorial arrays.</summary>
    public readonly Dictionary<Match3TutorialPopup.TutorialType, SceneObject[]> tutorialTexts = new();

    public SceneObject TutorialBoxRoot;
    public SceneObject SpotlightWorldArrow;
    public SceneObject SpotlightPopsicleArrow;
    public SceneObject SpotlightPopsicleLineArrow;
    public SceneObject CircleMask;
    public RectTransform BtPopsicleHUD;
    public RectTransform BtPopsicleLineHUD;

    private SpotlightMask _fade;
    /// <summary>
    /// One entry per lit cell of the current step: its index in gridTiles and its position. A cell
    /// is listed even when CellToCanvas gives it no hole.
    /// </summary>
    public readonly List<(int cell, Vector3 position)> tileMasks = new();

    public bool FadeShown => _fade != null && _fade.Enabled;
    public bool ArrowShown { get; private set; }
    public Vector3 ArrowPosition { get; private set; }
    public bool BoxShown { get; private set; }
    public SceneObject ShownText { get; private set; }
    /// <summary>
    /// Only records which kind of spotlight is up: false from ShowBoosterSpotlight until
    /// ShowMatch3Masks.
    /// </summary>
    public bool CellMasksShown { get; private set; } = true;

    /// <summary>
    /// Reuses the Fade child and the arrow if they exist and creates only the cover when missing.
    /// It has to run before AddTileMasks or ShowBoosterSpotlight, which use the cover without a
    /// null check.
    /// </summary>
    protected override void OnCreated()
    {
        SceneObject fade = Transform.Find(FadeChildName)?.SceneObject;
        if (fade == null)
        {
            fade = new SceneObject(FadeChildName);
            fade.AddComponent<RectTransform>().Stretch();
            fade.Transform.SetParent(Transform, false);
        }

        _fade = fade.GetComponent<SpotlightMask>() ?? fade.AddComponent<SpotlightMask>();
        // The cover stays off until AddTileMasks finds a lit cell, so a stage without a guided
        // step is not darkened.
        _fade.Enabled = false;
        SpotlightWorldArrow ??= Transform.Find("WorldArrow")?.SceneObject;
        SpotlightWorldArrow?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        // The destroyed check matters because these objects may already be gone when this one is
        // torn down.
        if (CircleMask != null && !CircleMask.IsDestroyed) SceneObject.Destroy(CircleMask);
        if (SpotlightPopsicleArrow != null && !SpotlightPopsicleArrow.IsDestroyed) SceneObject.Destroy(SpotlightPopsicleArrow);
        if (SpotlightPopsicleLineArrow != null && !SpotlightPopsicleLineArrow.IsDestroyed) SceneObject.Destroy(SpotlightPopsicleLineArrow);
    }

    public bool AddTileMasks(StageConfig stageConfig, int step)
    {
        // Clearing comes before the early returns, so a failed call leaves no holes of the
        // previous step. A false result makes Match3Spotlight end the guided mode.
        RemoveTileMasks();
        if (stageConfig?.gridTiles == null || VisualBoardMissing()) return false;
        if (!stageConfig.gridTiles.Any(t => t != null && t.IsSpotlightVisual(step))) return false;

        int notInput = 0;
        for (int c = 0; c < stageConfig.gridTiles.Count; c++)
        {
            TileEntry tile = stageConfig.gridTiles[c];
            if (tile == null || !tile.IsSpotlightVisual(step)) continue;
            // Only cell (0, 0) was probed for a board, so another cell may still have no position;
            // it then falls back to the origin.
            Vector3 position = CellPosition(tile.x, tile.y) ?? Vector3.Zero;
            tileMasks.Add((c, position));
            Rect? hole = CellToCanvas(position);
            if (hole.HasValue) _fade.Holes.Add(new SpotlightHole { CanvasRect = hole.Value });
            if (!tile.IsSpotlightInput(step))
            {
                ArrowPosition = new Vector3(position.X, position.Y + ARROW_HEIGHT, ARROW_DEPTH);
                notInput++;
            }
        }

        // The arrow needs a single target. With two lit cells of which one accepts input, the
        // count is 1 and it points at the other; with two non-input cells it is hidden, though
        // ArrowPosition still holds the last of them.
        ArrowShown = notInput == 1;
        if (SpotlightWorldArrow != null)
        {
            SpotlightWorldArrow.Transform.Position = ArrowPosition;
            SpotlightWorldArrow.SetActive(ArrowShown);
        }

        _fade.Enabled = true;
        return true;
    }

    /// <summary>
    /// Uses cell (0, 0) as a probe: no position there means there is no board to light.
    /// </summary>
    private bool VisualBoardMissing() => CellPosition(0, 0) == null;

    public void RemoveTileMasks()
    {
        tileMasks.Clear();
        _fade?.Holes.Clear();
    }

    public void ShowBoosterSpotlight(BoosterInfo.InGameBoosters booster)
    {
        RectTransform button = booster switch
        {
            BoosterInfo.InGameBoosters.POPSICLE_LINE => BtPopsicleLineHUD,
            BoosterInfo.InGameBoosters.POPSICLE => BtPopsicleHUD,
            _ => null,
        };
        // Boosters without a tutorial leave before anything changes, so the holes of the current
        // step survive.
        if (booster != BoosterInfo.InGameBoosters.POPSICLE && booster != BoosterInfo.InGameBoosters.POPSICLE_LINE) return;
        (booster == BoosterInfo.InGameBoosters.POPSICLE ? SpotlightPopsicleArrow : SpotlightPopsicleLineArrow)?.SetActive(true);
        // The button's hole replaces the cell holes, while the cover's enabled state stays as
        // AddTileMasks left it. The hole refers to the button itself rather than to a fixed
        // rectangle.
        _fade.Holes.Clear();
        if (button != null) _fade.Holes.Add(new SpotlightHole { Target = button });
        CircleMask?.SetActive(true);
        CellMasksShown = false;
    }

    public void ShowMatch3Masks()
    {
        SpotlightPopsicleArrow?.SetActive(false);
        SpotlightPopsicleLineArrow?.SetActive(false);
        CellMasksShown = true;
    }

    /// <summary>
    /// Maps the two boosters to their tutorial types; another booster leaves the box as it is.
    /// </summary>
    public void ShowTutorialBox(BoosterInfo.InGameBoosters booster, int step)
    {
        if (booster == BoosterInfo.InGameBoosters.POPSICLE) ShowTutorialBox(Match3TutorialPopup.TutorialType.popsicle, step);
        else if (booster == BoosterInfo.InGameBoosters.POPSICLE_LINE) ShowTutorialBox(Match3TutorialPopup.TutorialType.popsicleLine, step);
    }

    /// <summary>The types whose explanations live in the box; jam's second page shares jam's.</summary>
    public static Match3TutorialPopup.TutorialType? BoxOf(Match3TutorialPopup.TutorialType type) => type switch
    {
        Match3TutorialPopup.TutorialType.match3Basic or Match3TutorialPopup.TutorialType.specialPiecesLine
            or Match3TutorialPopup.TutorialType.popsicle or Match3TutorialPopup.TutorialType.pearl
            or Match3TutorialPopup.TutorialType.popsicleLine or Match3TutorialPopup.TutorialType.rainbow
            or Match3TutorialPopup.TutorialType.jam or Match3TutorialPopup.TutorialType.jamline
            or Match3TutorialPopup.TutorialType.rope or Match3TutorialPopup.TutorialType.box => type,
        Match3TutorialPopup.TutorialType.jam2 => Match3TutorialPopup.TutorialType.jam,
        _ => null,
    };

    public void ShowTutorialBox(Match3TutorialPopup.TutorialType type, int step)
    {
        Match3TutorialPopup.TutorialType? box = BoxOf(type);
        // A type without a box leaves the current box untouched, unlike a known type that has no
        // text for the step, which closes it.
        if (box == null) return;
        // With two texts, steps 0 and 1 show them and step 2 falls through and closes the box.
        // Null entries also close it, so a step can be left without an explanation.
        if (tutorialTexts.TryGetValue(box.Value, out SceneObject[] texts) && step >= 0 && step < texts.Length && texts[step] != null)
        {
            // The other texts are hidden first because they share one box root and would otherwise
            // show together.
            HideAllTutorialText();
            BoxShown = true;
            TutorialBoxRoot?.SetActive(true);
            texts[step].SetActive(true);
            ShownText = texts[step];
            return;
        }

        BoxShown = false;
        ShownText = null;
        TutorialBoxRoot?.SetActive(false);
    }

    public void HideAllTutorialText()
    {
        foreach (SceneObject[] texts in tutorialTexts.Values)
        {
            foreach (SceneObject text in texts) text?.SetActive(false);
        }

        ShownText = null;
    }
}

/// <summary>
/// The spotlight's input half: a touch blocker per board cell under the lock root, or under the unlock root for the
/// lit cells that are not input cells of the step; and the HUD's hit testing.
/// </summary>
public class SpotlightInput : Behaviour, ISpotlightInput
{
    /// <summary>
    /// Blockers under this root are not affected by FullMatch3Lock and PartialMatch3Unlock, which
    /// switch only UnlockColliderRoot.
    /// </summary>
    public SceneObject LockColliderRoot;
    public SceneObject UnlockColliderRoot;
    /// <summary>The HUD whose graphics the booster tutorial locks.</summary>
    public SceneObject HudRoot;
    public SceneObject BtPopsicleHUD;
    public SceneObject BtPopsicleLineHUD;

    /// <summary>
    /// Null without a board, which makes LockMatch3Input place no blockers.
    /// LevelSpotlightInstaller, when given a function, sets the same one on the visual half, so
    /// holes and blockers line up.
    /// </summary>
    public Func<int, int, Vector3?> CellPosition = (x, y) =>
        VisualBoard.Instance != null ? VisualBoard.Instance.GetPiecePosition(x, y, 1) : null;

    /// <summary>
    /// Set only by the LockHud without a booster; the per-booster lock leaves it unchanged.
    /// </summary>
    public bool HudLocked { get; private set; }

    protected override void OnCreated()
    {
        LockColliderRoot ??= Child("LockColliders");
        UnlockColliderRoot ??= Child("UnlockColliders");
    }

    /// <summary>
    /// Finds the named child or creates it, so roots prepared in the scene are reused.
    /// </summary>
    private SceneObject Child(string name)
    {
        SceneObject obj = Transform.Find(name)?.SceneObject;
        if (obj != null) return obj;
        obj = new SceneObject(name);
        obj.Transform.SetParent(Transform, false);
        return obj;
    }

    /// <summary>
    /// The HUD is a separate object that can outlive this one, so its locks are lifted here.
    /// Repeating the call after DestroySpotlight only writes the same values.
    /// </summary>
    protected override void OnDestroyed() => UnlockHud();

    public void Clear()
    {
        foreach (SceneObject root in new[] { LockColliderRoot, UnlockColliderRoot })
        {
            if (root == null) continue;
            // Counts down because each child is removed immediately, which would shift the indices
            // of those after it.
            for (int i = root.Transform.ChildCount - 1; i >= 0; i--) SceneObject.DestroyImmediate(root.Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>
    /// Rebuilds the blockers for a step. Old ones go first, so a false result, given without a
    /// board, tiles or lit cells, leaves the board without blockers.
    /// </summary>
    public bool LockMatch3Input(StageConfig stageConfig, int step)
    {
        Clear();
        if (CellPosition(0, 0) == null || stageConfig?.gridTiles == null) return false;
        var unlocked = new HashSet<int>();
        bool anyLit = false;
        foreach (TileEntry tile in stageConfig.gridTiles)
        {
            if (tile == null || !tile.IsSpotlightVisual(step)) continue;
            anyLit = true;
            // Packs the cell into one number: (3, 4) becomes 3004. Keys stay distinct while y is
            // between 0 and 999, and the lookup below must use the same formula.
            if (!tile.IsSpotlightInput(step)) unlocked.Add(tile.x * 1000 + tile.y);
        }

        if (!anyLit) return false;
        for (int x = 0; x < Match3Constants.BOARD_WIDTH; x++)
        {
            for (int y = 0; y < Match3Constants.BOARD_HEIGHT; y++)
            {
                var blocker = new SceneObject(string.Format(System.Globalization.CultureInfo.InvariantCulture, "TouchBlocker_{0}{1}", x, y));
                Vector3 p = CellPosition(x, y) ?? Vector3.Zero;
                // Each cell gets a blocker, input cells included; only the lit non-input ones go
                // under the root that PartialMatch3Unlock can switch off.
                blocker.Transform.SetParent((unlocked.Contains(x * 1000 + y) ? UnlockColliderRoot : LockColliderRoot).Transform, false);
                blocker.Transform.Position = new Vector3(p.X, p.Y, 0f);
            }
        }

        return true;
    }

    /// <summary>
    /// Switches on the blockers of the lit non-input cells, so together with those under the lock
    /// root the whole board is covered.
    /// </summary>
    public void FullMatch3Lock() => UnlockColliderRoot?.SetActive(true);

    /// <summary>
    /// Opens only the lit non-input cells; the other blockers stay in place.
    /// </summary>
    public void PartialMatch3Unlock() => UnlockColliderRoot?.SetActive(false);

    public void LockHud(BoosterInfo.InGameBoosters booster)
    {
        SceneObject keep = booster switch
        {
            BoosterInfo.InGameBoosters.POPSICLE => BtPopsicleHUD,
            BoosterInfo.InGameBoosters.POPSICLE_LINE => BtPopsicleLineHUD,
            _ => null,
        };
        // Without a button to keep or a HUD, nothing is locked.
        if (keep == null || HudRoot == null) return;
        // Only graphics on the button object itself are kept; those on its children stop taking
        // touches like the rest of the HUD.
        var kept = new HashSet<Graphic>(keep.GetComponents<Graphic>());
        foreach (Graphic g in HudRoot.GetComponentsInChildren<Graphic>(true))
        {
            if (!kept.Contains(g)) g.RaycastTarget = false;
        }
    }

    public void LockHud()
    {
        HudLocked = true;
        if (HudRoot != null) FadeGroups.Set(HudRoot, false, false);
    }

    /// <summary>
    /// Undoes both forms of LockHud: the group setting for the whole HUD and the touch flag of each
    /// graphic, inactive ones included.
    /// </summary>
    public void UnlockHud()
    {
        HudLocked = false;
        // The HUD may be destroyed before the spotlight, for instance when this runs from
        // OnDestroyed.
        if (HudRoot == null || HudRoot.IsDestroyed) return;
        FadeGroups.Set(HudRoot, true, true);
        foreach (Graphic g in HudRoot.GetComponentsInChildren<Graphic>(true)) g.RaycastTarget = true;
    }
}
