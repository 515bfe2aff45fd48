/*
 * Holds small behaviours that adjust an object's look, size or drawing order, and the code that
 * picks picture variants by screen height. Several find the renderer, grid, toggle or fade group
 * they need on their own object and leave things unchanged when it is missing. Scale, grid cells
 * and camera size are set once at start, while colliders, sorting orders and menu height are
 * followed in OnUpdate. SpriteManager keeps its chosen variant in static fields shared by the
 * whole process, so SetResolutionVariant has to run before LoadSprite adds a variant folder to a
 * path.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>Base of draggable world sprites: keeps its box collider the size of its sprite.</summary>
public class InteractableSprite : Behaviour
{
    public float arbitraryFactor;
    public SpriteRenderer renderer;
    public bool userInteracting;
    /// <summary>
    /// Filled by CorrectColliderBounds. OnUpdate does nothing while it is null, so a collider added
    /// after start needs another call of that method.
    /// </summary>
    public BoxCollider2D bCollider;
    public bool drageable;

    /// <summary>
    /// The gesture hooks are empty in the base, so a subclass overrides just the ones it reacts to.
    /// </summary>
    public virtual void DraggedAction(Interaction interaction, Vector3 clickOffSet)
    {
    }

    public virtual void TapAction()
    {
    }

    public virtual void TouchEndAction()
    {
    }

    public void CorrectColliderBounds()
    {
        renderer ??= GetComponent<SpriteRenderer>();
        if (renderer == null) return;
        bCollider = renderer.SceneObject.GetComponent<BoxCollider2D>();
        // The renderer gives half sizes, so they are doubled to the full width and height the
        // collider takes.
        if (bCollider != null) bCollider.Size = 2f * renderer.Bounds.extents;
    }

    /// <summary>
    /// A subclass that overrides this must call the base, or the collider isn't looked up and
    /// OnUpdate has nothing to resize.
    /// </summary>
    protected override void OnStart()
    {
        drageable = true;
        CorrectColliderBounds();
    }

    protected override void OnUpdate()
    {
        if (bCollider == null || renderer == null) return;
        float sx = Transform.LossyScale.X;
        if (sx == 0f) return;
        // Dividing by the scale turns the world size into a local one: extents of 1 by 1.5 at
        // scale 2 give a collider of 1 by 1.5. Both axes use the X scale.
        bCollider.Size = 2f * renderer.Bounds.extents / sx;
    }
}

/// <summary>Actions called by animation events.</summary>
public class DefaultAnimActions : Behaviour
{
    /// <summary>
    /// Seconds the flag stays up after a clip ends, unless ResetClipEndedFlag lowers it sooner.
    /// </summary>
    public float timeToResetClipEndedFlag = 0.1f;
    public bool animationClipEnded;
    public float timeCounter;

    public event Action OnAnimationEnded;

    public void DestroyParent()
    {
        Transform parent = Transform.Parent;
        if (parent != null) SceneObject.Destroy(parent.SceneObject);
    }

    public void DestroyObject()
    {
        // A second call, for example from an animation event after a delayed destroy, ends in a
        // warning and destroys nothing twice.
        if (SceneObject == null || SceneObject.IsDestroyed)
        {
            EngineConsole.Warning("[Default AnimationAction]: Object Already deleted");
            return;
        }
        SceneObject.Destroy(SceneObject);
    }

    public void DestroyDelayed(float delay) => QZTimer.RunWithDelay(delay, DestroyObject, 1);

    public void DisableObject() => SceneObject.SetActive(false);

    public void AnimationEnded()
    {
        animationClipEnded = true;
        // Restarting the count here gives a clip that ends while the flag is still up the full
        // time again. Flag and counter are set before the event, so handlers already see them.
        timeCounter = 0f;
        OnAnimationEnded?.Invoke();
    }

    public void ResetClipEndedFlag() => animationClipEnded = false;

    public void ClearEvents() => OnAnimationEnded = null;

    /// <summary>
    /// Handlers don't survive a disable; whoever listens must subscribe again once the object is
    /// back.
    /// </summary>
    protected override void OnDisabled() => ClearEvents();

    protected override void OnUpdate()
    {
        if (!animationClipEnded) return;
        timeCounter += GameTime.DeltaTime;
        // With the default 0.1 and frames of 0.04 seconds the sum runs 0.04, 0.08, 0.12, so the
        // flag falls on the third update.
        if (timeCounter >= timeToResetClipEndedFlag) animationClipEnded = false;
    }
}

/// <summary>How a toggle button shows its state.</summary>
public enum ToggleTransition
{
    None = 0,
    ColorTint = 1,
    SpriteSwap = 2,
    Animation = 3,
}

/// <summary>A toggle that swaps its picture or colour with its value.</summary>
public class QZToggleButton : Behaviour
{
    public bool defaulValue;
    /// <summary>
    /// Taken from the target image in OnStart, which replaces a value set beforehand if that
    /// graphic is an Image.
    /// </summary>
    public Sprite normalSprite;
    public ToggleTransition transition = ToggleTransition.SpriteSwap;

    private Toggle toggle;

    protected override void OnStart()
    {
        toggle = GetComponent<Toggle>();
        // Without a toggle nothing is subscribed, and the null tests in Refresh and OnDestroyed
        // make those calls harmless.
        if (toggle == null) return;
        // Read while the image still shows its unpressed picture; after a refresh with the toggle
        // on, it would be the pressed one.
        if (toggle.TargetGraphic is Image img) normalSprite = img.Sprite;
        toggle.OnValueChanged += OnValueChanged;
        toggle.IsOn = defaulValue;
        // Doesn't rely on the assignment above raising the event, for instance when the toggle
        // already had the default value.
        Refresh();
    }

    protected override void OnDestroyed()
    {
        // Ends the subscription made in OnStart, so that the toggle no longer calls into a
        // destroyed component.
        if (toggle != null) toggle.OnValueChanged -= OnValueChanged;
    }

    private void OnValueChanged(bool value) => Refresh();

    public void Refresh()
    {
        if (toggle == null) return;
        switch (transition)
        {
            case ToggleTransition.SpriteSwap:
                // A target graphic that isn't an Image has no sprite to swap and is skipped
                // without a message.
                if (toggle.TargetGraphic is Image img) img.Sprite = toggle.IsOn ? toggle.PressedSprite : normalSprite;
                break;
            case ToggleTransition.ColorTint:
                if (toggle.TargetGraphic != null) toggle.TargetGraphic.Color = toggle.IsOn ? toggle.PressedColor : toggle.NormalColor;
                break;
            // Reached for None and Animation, which have no drawing code: the graphic stays as it
            // is and the error is logged at each refresh.
            default:
                QZDebug.LogError("QZToggleButton: transition " + transition + " is not implemented");
                break;
        }
    }
}

/// <summary>Keeps its rectangle as tall as the rows of its grid.</summary>
public class QZGenericScrollableMenu : Behaviour
{
    public GridLayoutGroup layoutElement;
    public RectTransform rectTransform;
    /// <summary>
    /// The child count at the last successful resize; -1 matches no real count, so it forces a
    /// first one.
    /// </summary>
    public int children = -1;

    protected override void OnStart()
    {
        layoutElement = GetComponent<GridLayoutGroup>();
        rectTransform = GetComponent<RectTransform>();
        Resize();
    }

    protected override void OnUpdate()
    {
        // Only a changed count triggers work. A new cell height with the same number of children
        // isn't noticed until the count changes.
        if (layoutElement != null && layoutElement.Transform.ChildCount != children) Resize();
    }

    private void Resize()
    {
        if (layoutElement == null || rectTransform == null) return;
        children = layoutElement.Transform.ChildCount;
        // The height is one cell per child, so 3 children with cells 50 high give 150. The width
        // delta is set to 0 at each resize.
        rectTransform.SizeDelta = new Vector2(0, children * layoutElement.CellSize.Y);
    }
}

/// <summary>Shows or hides a fade group as a whole.</summary>
public class EnableCanvasGroup : Behaviour
{
    public FadeGroup canvasGroup;

    protected override void OnStart() => canvasGroup ??= GetComponent<FadeGroup>();

    public void EnableRenderer() => Set(1f, true);

    public void DisableRenderer() => Set(0f, false);

    public void SetRenderer(bool active)
    {
        if (active) EnableRenderer();
        else DisableRenderer();
    }

    private void Set(float alpha, bool on)
    {
        // Repeats the lookup of OnStart for callers that show or hide the group before the
        // component has started.
        canvasGroup ??= GetComponent<FadeGroup>();
        if (canvasGroup == null) return;
        canvasGroup.Alpha = alpha;
        // Alpha alone would leave an invisible group that still catches clicks, so input is
        // switched along with it.
        canvasGroup.Interactable = on;
        canvasGroup.BlocksRaycasts = on;
    }
}

/// <summary>Draws its sprite just behind its parent's.</summary>
public class ForceSpriteBehindFather : Behaviour
{
    public string SortingLayerName = "Default";
    public int SortingOrder;
    public bool forceBehindFather;
    public SpriteRenderer fatherRenderer;
    private SpriteRenderer own;

    protected override void OnEnabled() => Setup();

    /// <summary>
    /// Finds both renderers again and applies the fields at once, without waiting for an update. It
    /// runs at each enable; call it by hand after moving the object to another parent.
    /// </summary>
    public void Setup()
    {
        own = GetComponent<SpriteRenderer>();
        if (own != null)
        {
            own.SortingLayerName = SortingLayerName;
            own.SortingOrder = SortingOrder;
        }
        fatherRenderer = Transform.Parent?.SceneObject.GetComponent<SpriteRenderer>();
    }

    protected override void OnUpdate()
    {
        if (forceBehindFather && fatherRenderer != null)
        {
            SortingLayerName = fatherRenderer.SortingLayerName;
            // One below the parent draws just behind it, so order 0 becomes -1. The result is
            // stored in the public field and replaces what was configured there.
            SortingOrder = fatherRenderer.SortingOrder - 1;
        }
        if (own == null) return;
        // The setters are called only on a difference, so an unchanged frame writes nothing to the
        // renderer.
        if (own.SortingLayerName != SortingLayerName) own.SortingLayerName = SortingLayerName;
        if (own.SortingOrder != SortingOrder) own.SortingOrder = SortingOrder;
    }
}

/// <summary>Lower objects draw in front: the sorting order follows the world height.</summary>
public class SortSpriteByYDistance : Behaviour
{
    public float yOffsetRelative;
    /// <summary>
    /// When true, the offset follows the sprite's current size in each update; when false, yOffset
    /// is kept and can be set by hand.
    /// </summary>
    public bool updateOffset = true;
    public float distanceMultiplier = 10f;
    public Transform positionReference;
    public SpriteRenderer spriteRenderer;
    public float yOffset;

    protected override void OnStart()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        // The object's own position is the default; another transform can serve as the reference,
        // such as one placed at the feet.
        positionReference ??= Transform;
        if (spriteRenderer != null) yOffset = spriteRenderer.Bounds.extents.Y * yOffsetRelative;
    }

    protected override void OnUpdate() => GetCorrectedYPosition();

    public float GetCorrectedYPosition()
    {
        if (updateOffset && spriteRenderer != null) yOffset = spriteRenderer.Bounds.extents.Y * yOffsetRelative;
        float y = (positionReference ?? Transform).Position.Y + yOffset;
        // The order is written as a side effect, while the returned height includes the offset.
        // Without a renderer the height is still returned.
        if (spriteRenderer != null) spriteRenderer.SortingOrder = SortingOrderFor(y, distanceMultiplier);
        return y;
    }

    /// <summary>
    /// Negated so that a greater height gives a lower order. Truncation toward zero means that at
    /// multiplier 10, heights 2.31 and 2.39 both give -23; a larger multiplier separates closer
    /// objects.
    /// </summary>
    public static int SortingOrderFor(float y, float multiplier) => -(int)(y * multiplier);
}

/// <summary>Puts its renderer on a sorting layer and order.</summary>
public class ForceSortingLayer : Behaviour
{
    public string SortingLayerName = "Default";
    public int SortingOrder;

    /// <summary>
    /// Applied at creation so that the first values are in place early, and again in OnStart for
    /// fields filled in between. Later changes to the fields aren't followed.
    /// </summary>
    protected override void OnCreated() => Apply();

    protected override void OnStart() => Apply();

    private void Apply()
    {
        SpriteRenderer r = GetComponent<SpriteRenderer>();
        if (r == null) return;
        r.SortingLayerName = SortingLayerName;
        r.SortingOrder = SortingOrder;
    }
}

/// <summary>A simulated screen height for <see cref="PerfectPixel"/>.</summary>
public class ForceHeightSimulation : Behaviour
{
    public int height;
}

/// <summary>Scales its object with the screen height.</summary>
public class AdjustScaleByResolution : Behaviour
{
    /// <summary>
    /// The screen height that gives scale 1 in linear mode; in step mode, half and a quarter of it
    /// are the limits.
    /// </summary>
    public float targetResolution = 2272f;
    public bool linear;

    protected override void OnStart() => Scale();

    public void Scale() => Transform.LocalScale = Vector3.One * ScaleFor(Screen.Height, targetResolution, linear);

    public static float ScaleFor(int screenHeight, float target, bool linear)
    {
        if (linear) return screenHeight / target;
        // The larger limit must be tested first, since a height above target / 2 is also above
        // target / 4. With the default target the results equal the inverseScaleFactor values that
        // SpriteManager sets for the same heights.
        if (screenHeight > target / 2f) return 0.25f;
        if (screenHeight > target / 4f) return 0.5f;
        return 1f;
    }
}

/// <summary>Sizes its grid's cells as shares of a viewport.</summary>
public class CorrectGridCellByResolution : Behaviour
{
    /// <summary>
    /// A fraction of the viewport's width, not a number out of 100: 0.25 means a quarter, and 0
    /// leaves the cell width alone.
    /// </summary>
    public float xViewPortPercentage;
    public float yViewPortPercentage;
    public RectTransform viewport;
    public GridLayoutGroup grid;

    protected override void OnStart()
    {
        grid ??= GetComponent<GridLayoutGroup>();
        if (grid == null || viewport == null) return;
        // Works on a local copy, so an axis without a share keeps its size when the whole vector
        // is written back.
        Vector2 cell = grid.CellSize;
        if (xViewPortPercentage != 0) cell.X = viewport.Size.X * xViewPortPercentage;
        if (yViewPortPercentage != 0) cell.Y = viewport.Size.Y * yViewPortPercentage;
        grid.CellSize = cell;
    }
}

/// <summary>The world-space box of something.</summary>
public interface IBoundsGenerator
{
    (Vector2 centre, Vector2 extents) GetBoundBox();
}

/// <summary>
/// Gives the box of a sprite renderer, which is searched again at each call while none is found;
/// until then the box is zero in size and lies at the origin.
/// </summary>
public class BoundsGeneratorFromSprite : Behaviour, IBoundsGenerator
{
    public SpriteRenderer spriteRenderer;

    public (Vector2 centre, Vector2 extents) GetBoundBox()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        var b = spriteRenderer?.Bounds ?? (Vector2.Zero, Vector2.Zero);
        Utils.DebugLog(b.Item1, b.Item2);
        return b;
    }
}

/// <summary>The world box of a mesh-like renderer (a sprite renderer in this engine).</summary>
public class BoundsGeneratorFromMeshRenderer : Behaviour, IBoundsGenerator
{
    public SpriteRenderer meshRenderer;

    public (Vector2 centre, Vector2 extents) GetBoundBox()
    {
        meshRenderer ??= GetComponent<SpriteRenderer>();
        var b = meshRenderer?.Bounds ?? (Vector2.Zero, Vector2.Zero);
        Utils.DebugLog(b.Item1, b.Item2);
        return b;
    }
}

/// <summary>Pixels per unit over a range of screen heights.</summary>
public sealed class PerfectOverride
{
    public int maxReferenceOrthographicSize;
    public int minReferenceOrthographicSize;
    public float minPPU = 100f;
    public float maxPPU = 200f;

    public float GetReferenceOrthographicSize(float currentResolution)
    {
        float span = maxReferenceOrthographicSize - minReferenceOrthographicSize;
        // A range of a single height would divide by zero, so it yields minPPU.
        if (span == 0) return minPPU;
        // Linear between the two ends: minPPU at the lower height, maxPPU at the upper. Heights
        // outside the range aren't clamped, but ComputeSize only passes heights that FindOverride
        // has matched.
        return minPPU + (maxPPU - minPPU) * (currentResolution - minReferenceOrthographicSize) / span;
    }
}

/// <summary>Sets its camera's size so sprites land on whole pixels.</summary>
public class PerfectPixel : Behaviour
{
    public int referenceOrthographicSize = 1920;
    public float referencePixelsPerUnit = 100f;
    public bool overrideOrthoSize;
    public List<PerfectOverride> overrides = new List<PerfectOverride>();
    /// <summary>
    /// The height used by the latest ComputeSize, be it real or simulated.
    /// </summary>
    public int lastSize;
    public ForceHeightSimulation forceHeight;

    protected override void OnStart()
    {
        Camera cam = GetComponent<Camera>();
        float size = ComputeSize();
        if (cam != null) cam.OrthographicSize = size;
    }

    /// <summary>
    /// A simulated height wins over the screen whenever the component is assigned, even if its
    /// height is 0.
    /// </summary>
    public int GetCurrentHeight() => forceHeight != null ? forceHeight.height : Screen.Height;

    public PerfectOverride FindOverride(int size)
    {
        foreach (PerfectOverride o in overrides ?? new List<PerfectOverride>())
        {
            // Null entries are skipped, and a height on the border of two ranges goes to the one
            // listed first.
            if (o != null && o.minReferenceOrthographicSize <= size && size <= o.maxReferenceOrthographicSize) return o;
        }
        return null;
    }

    public float ComputeSize()
    {
        int height = GetCurrentHeight();
        lastSize = height;
        float ppu = referencePixelsPerUnit;
        if (overrideOrthoSize)
        {
            PerfectOverride o = FindOverride(height);
            if (o != null) ppu = o.GetReferenceOrthographicSize(height);
        }
        // An orthographic size is half the visible height in world units: 1080 pixels at 100 per
        // unit give 5.4.
        float size = height / ppu * 0.5f;
        // Uses the reference pixels per unit even when an override has changed ppu, so an override
        // also affects the zoom ratio.
        float baseSize = referenceOrthographicSize / referencePixelsPerUnit * 0.5f;
        // A whole zoom shows each picture pixel as a whole number of screen pixels. Height 480
        // gives 2.4 / 9.6 = 0.25, which rounds to 0 and is raised to 1.
        float zoom = Math.Max(1f, MathF.Round(size / baseSize, MidpointRounding.ToEven));
        return size / zoom;
    }
}

/// <summary>Picture variants by screen height: hd, sd and ld folders.</summary>
public class SpriteManager : Behaviour
{
    public enum ApplicationResolution
    {
        hd = 0,
        sd = 1,
        ld = 2,
        general = 3,
    }

    /// <summary>
    /// Stays general until SetResolutionVariant runs, and in that state LoadSprite adds no variant
    /// folder.
    /// </summary>
    public static ApplicationResolution currentResolution = ApplicationResolution.general;
    public static float scaleFactor = 1f;
    public static float inverseScaleFactor = 1f;

    protected override void OnStart() => SetResolutionVariant();

    public static void SetResolutionVariant()
    {
        int h = Screen.Height;
        // Heights from 1137 are hd, 569 to 1136 sd and those below ld. The tuple sets all three
        // fields together; the inverse factor grows as the variant shrinks, from 0.25 for hd to 1
        // for ld.
        if (h >= 1137) (currentResolution, scaleFactor, inverseScaleFactor) = (ApplicationResolution.hd, 1f, 0.25f);
        else if (h >= 569) (currentResolution, scaleFactor, inverseScaleFactor) = (ApplicationResolution.sd, 0.5f, 0.5f);
        else (currentResolution, scaleFactor, inverseScaleFactor) = (ApplicationResolution.ld, 0.25f, 1f);
    }

    public static Sprite LoadSprite(string path, bool dirtyPath)
    {
        // Cleaning comes first because a path that already names a variant would otherwise get a
        // second folder, as in ui/HD/SD/star.
        if (dirtyPath) path = CleanPath(path);
        string location = currentResolution == ApplicationResolution.general ? path : GetLocation(path, currentResolution);
        return Sprites.Get(location);
    }

    public static string GetLocation(string path, ApplicationResolution variant)
    {
        string[] parts = (path ?? string.Empty).Split('/');
        // The folder goes right before the last segment: ui/star with sd becomes ui/SD/star. Split
        // returns at least one part, so the last index exists for a null or empty path too, and hd
        // then gives HD/.
        parts[^1] = variant.ToString().ToUpperInvariant() + "/" + parts[^1];
        return string.Join("/", parts);
    }

    public static bool IsVariantFolder(string folderName)
    {
        // Compared without regard to case, because GetLocation writes the folders in capitals
        // while the enum names are small. A null name counts as no variant.
        string lower = (folderName ?? string.Empty).ToLowerInvariant();
        return lower is "hd" or "sd" or "ld";
    }

    public static string CleanPath(string path)
    {
        var kept = new List<string>();
        string[] parts = (path ?? string.Empty).Split('/');
        foreach (string p in parts)
        {
            // Drops variant folders at any depth, so ui/HD/star becomes ui/star.
            if (!IsVariantFolder(p)) kept.Add(p);
        }
        string joined = string.Join("/", kept);
        // If the path ended in a variant folder, the slash keeps an empty last segment: ui/HD
        // becomes ui/, from which GetLocation can build ui/SD/ and not SD/ui.
        if (parts.Length > 0 && IsVariantFolder(parts[^1])) joined += "/";
        return joined;
    }
}

/// <summary>A record nothing reads.</summary>
public sealed class SpriteManagerEntry
{
    public string filePath;
}
