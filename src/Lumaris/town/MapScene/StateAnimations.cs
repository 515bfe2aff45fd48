/*
 * Plays the staged removal or appearance of the parts that make up a map state object.
 * StateAnimationController.Init gathers the parts below its root and sorts them;
 * StateTransitionOut or StateTransitionIn then computes start times with Schedule and sets one
 * timer per part. Each part asks its subclass for a tween through Clip and reports through
 * OnEnded, which AllAnimationsEnded polls. Init must run before a transition, since the parts list
 * is empty until then. For an appearance, ApplyInAnimationStartState comes between the two to hide
 * the parts.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Framework;

namespace Lumaris.Town;

/// <summary>
/// One animated part of a state object. Parts run category by category: each category starts at its own delay
/// after the transition starts and its parts follow one another by their animation delays. A part's clip is a
/// tween of its own; its end marks the part ended.
/// </summary>
public abstract class SingleAnimationController : Behaviour
{
    public const string DESTROY_ANIMATION_TRIGGER = "Destroy";
    public const string CREATE_ANIMATION_TRIGGER = "Create";
    /// <summary>
    /// Compared exactly, so any other value, 0 included, counts as a delay already set.
    /// </summary>
    public const float UNSET = -1f;

    /// <summary>
    /// Sort key, and the mark by which Schedule sees a new category begin. OnCreated overwrites it
    /// with Category.
    /// </summary>
    public int order;
    /// <summary>
    /// Seconds from the start of the transition. Schedule reads it only from the first sorted part
    /// of a category.
    /// </summary>
    public float categoryDelay = UNSET;
    /// <summary>
    /// Seconds between this part's start and the next part's start within the same category; it
    /// does not wait for the clip to end.
    /// </summary>
    public float animationDelay = UNSET;
    public bool animationEnded;
    public Action OnAnimationEnded;

    protected abstract int Category { get; }
    protected abstract float DefaultCategoryDelay { get; }
    protected virtual float DefaultAnimationDelay => 0.1f;
    protected virtual string OutSound => null;

    /// <summary>Whether the part's clip answers the out trigger ("Destroy").</summary>
    public virtual bool HasOutClip => true;

    /// <summary>Whether the part's clip answers the in trigger ("Create").</summary>
    public virtual bool HasInClip => false;

    protected override void OnCreated()
    {
        order = Category;
        SetDelays(DefaultCategoryDelay, DefaultAnimationDelay);
    }

    /// <summary>Sets each delay only while it is still unset.</summary>
    public void SetDelays(float newCategoryDelay, float newAnimationDelay)
    {
        // OnCreated already fills in the defaults, so a later call changes nothing; a different
        // delay has to be in the field before that or be written to it directly.
        if (categoryDelay == UNSET) categoryDelay = newCategoryDelay;
        if (animationDelay == UNSET) animationDelay = newAnimationDelay;
    }

    public virtual void StartTransitionOutAnimation()
    {
        if (OutSound != null) QZApp.Audio?.PlaySound(OutSound, true, -1);
        PlayClip(DESTROY_ANIMATION_TRIGGER);
    }

    public virtual void StartTransitionInAnimation()
    {
        // ApplyInitialState may have hidden the object, so it is switched on before its clip is
        // built and played.
        SceneObject.SetActive(true);
        PlayClip(CREATE_ANIMATION_TRIGGER);
    }

    /// <summary>
    /// Nothing to prepare for parts that leave, as they start out visible; appearing parts override
    /// this to hide.
    /// </summary>
    public virtual void ApplyInitialState()
    {
    }

    public void OnEnded()
    {
        // Set before the event is raised, so a handler that asks AllAnimationsEnded finds this
        // part counted.
        animationEnded = true;
        OnAnimationEnded?.Invoke();
    }

    private void PlayClip(string trigger)
    {
        Tween clip = Clip(trigger);
        if (clip == null)
        {
            // A part with no clip for the trigger must still report its end, or AllAnimationsEnded
            // would never become true. A fading part given "Create" ends this way at once.
            OnEnded();
            return;
        }

        clip.SetTarget(SceneObject).OnCompleted(OnEnded).Play();
    }

    /// <summary>The tween the trigger plays, or none (the part ends at once).</summary>
    protected abstract Tween Clip(string trigger);

    protected SpriteRenderer Renderer => GetComponent<SpriteRenderer>();

    protected Tween Fade(float seconds)
    {
        SpriteRenderer r = Renderer;
        // Without a renderer a plain delay of the same length stands in, so the part still ends at
        // the expected time.
        return r == null ? Tweens.Delay(seconds) : r.TweenAlpha(0f, seconds).SetEase(Ease.InQuad);
    }

    /// <summary>A hop to the side and down out of sight, fading as it falls.</summary>
    protected Tween Bounce(float side, float seconds)
    {
        // Both targets are measured from this starting point. With side 1 and 0.7 seconds, the
        // part rises to (+0.4, +0.5) in 0.28 seconds, then falls to (+0.9, -0.6) in the remaining
        // 0.42, turning by -140 throughout and fading from 0.35 on. A negative side mirrors the
        // path and the turn.
        Vector3 start = Transform.LocalPosition;
        Sequence s = Tweens.Sequence();
        s.Insert(0f, Transform.TweenLocalPosition(start + new Vector3(side * 0.4f, 0.5f, 0), seconds * 0.4f).SetEase(Ease.OutQuad));
        s.Insert(seconds * 0.4f, Transform.TweenLocalPosition(start + new Vector3(side * 0.9f, -0.6f, 0), seconds * 0.6f).SetEase(Ease.InQuad));
        s.Insert(0f, Transform.TweenAngle(side * -140f, seconds));
        if (Renderer != null) s.Insert(seconds * 0.5f, Renderer.TweenAlpha(0f, seconds * 0.5f));
        return s;
    }
}

public class FadeOutAnimationController : SingleAnimationController
{
    public const float DEFAULT_CATEGORY_DELAY = 0f;
    public const float DEFAULT_ANIMATION_DELAY = 0.1f;
    protected override int Category => 0;
    protected override float DefaultCategoryDelay => DEFAULT_CATEGORY_DELAY;
    protected override string OutSound => "sfx_narrative_map_clean_fade";
    protected override Tween Clip(string trigger) => trigger == DESTROY_ANIMATION_TRIGGER ? Fade(0.5f) : null;
}

/// <summary>
/// Shares category 0 with FadeOutAnimationController, so the two kinds are mixed from left to right
/// in one run rather than played as separate groups.
/// </summary>
public class SweepOutAnimationController : SingleAnimationController
{
    public const float DEFAULT_CATEGORY_DELAY = 0f;
    protected override int Category => 0;
    protected override float DefaultCategoryDelay => DEFAULT_CATEGORY_DELAY;
    protected override string OutSound => "sfx_narrative_map_clean_sweep";

    protected override Tween Clip(string trigger)
    {
        if (trigger != DESTROY_ANIMATION_TRIGGER) return null;
        Sequence s = Tweens.Sequence();
        // The target is taken from the position at the moment the clip is built; slide and fade
        // run together for half a second.
        s.Insert(0f, Transform.TweenLocalPosition(Transform.LocalPosition + new Vector3(1.2f, 0, 0), 0.5f).SetEase(Ease.InQuad));
        s.Insert(0f, Fade(0.5f));
        return s;
    }
}

public class GrassBouncingOutAnimationController : SingleAnimationController
{
    public const float DEFAULT_CATEGORY_DELAY = 0.4f;
    protected override int Category => 1;
    protected override float DefaultCategoryDelay => DEFAULT_CATEGORY_DELAY;
    protected override string OutSound => "sfx_narrative_map_clean_grass";
    /// <summary>
    /// Grass hops away from its parent's origin: a local X of -0.3 gives side -1 and a hop to the
    /// left, while 0 or more goes right.
    /// </summary>
    protected override Tween Clip(string trigger) => trigger == DESTROY_ANIMATION_TRIGGER ? Bounce(Transform.LocalPosition.X < 0 ? -1 : 1, 0.6f) : null;
}

public class RockSticksAndWoodBouncingAnimationController : SingleAnimationController
{
    public const float DEFAULT_CATEGORY_DELAY = 0.8f;
    protected override int Category => 2;
    protected override float DefaultCategoryDelay => DEFAULT_CATEGORY_DELAY;
    protected override string OutSound => "sfx_narrative_map_clean_rock_sticks_wood";
    protected override Tween Clip(string trigger) => trigger == DESTROY_ANIMATION_TRIGGER ? Bounce(-1, 0.7f) : null;
}

public class BouncingOutAnimationController : SingleAnimationController
{
    public const float DEFAULT_CATEGORY_DELAY = 1.2f;
    protected override int Category => 3;
    protected override float DefaultCategoryDelay => DEFAULT_CATEGORY_DELAY;
    protected override string OutSound => "sfx_narrative_map_clean_bouncing";
    protected override Tween Clip(string trigger) => trigger == DESTROY_ANIMATION_TRIGGER ? Bounce(1, 0.7f) : null;
}

/// <summary>
/// Starts at 1.8 seconds and has no sound of its own. Category numbers are only compared, so the
/// gap before 5 has no effect on timing.
/// </summary>
public class FadeOutLastAnimationController : SingleAnimationController
{
    public const float DEFAULT_CATEGORY_DELAY = 1.8f;
    protected override int Category => 5;
    protected override float DefaultCategoryDelay => DEFAULT_CATEGORY_DELAY;
    protected override Tween Clip(string trigger) => trigger == DESTROY_ANIMATION_TRIGGER ? Fade(0.6f) : null;
}

/// <summary>Parts that appear: hidden before the in-transition, then they pop up.</summary>
public abstract class AppearingAnimationController : SingleAnimationController
{
    public override bool HasOutClip => false;
    public override bool HasInClip => true;

    /// <summary>
    /// Collect skips inactive objects, so this hiding must come after Init or the part would not be
    /// found.
    /// </summary>
    public override void ApplyInitialState() => SceneObject.SetActive(false);

    protected override Tween Clip(string trigger)
    {
        // During an out-transition an appearing part has no clip, so it ends at once and stays as
        // it is.
        if (trigger != CREATE_ANIMATION_TRIGGER) return null;
        // Shrunk while the clip is being built, in the same call that made the object active. The
        // tween ends at scale 1, whatever scale the object had before.
        Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        return Transform.TweenScale(Vector3.One, 0.45f).SetEase(Ease.OutBack);
    }
}

public class LightPostAnimationController : AppearingAnimationController
{
    protected override int Category => 0;
    protected override float DefaultCategoryDelay => 0f;
}

/// <summary>
/// Its category delay is also 0, so gardens start alongside the light posts and do not wait for
/// them.
/// </summary>
public class GardenAnimationController : AppearingAnimationController
{
    protected override int Category => 1;
    protected override float DefaultCategoryDelay => 0f;
}

/// <summary>
/// On a state object's root: collects its animated parts (sorted by category, then left to right), starts them on
/// their schedule and tells when all have ended.
/// </summary>
public class StateAnimationController : Behaviour
{
    private readonly List<SingleAnimationController> parts = new List<SingleAnimationController>();
    private bool initialised;

    /// <summary>
    /// Both flags are false until Init has run, whatever parts the object has.
    /// </summary>
    public bool hasInAnimations { get; private set; }
    public bool hasOutAnimations { get; private set; }

    public IReadOnlyList<SingleAnimationController> Parts => parts;

    protected override void OnStart() => Init();

    public void Init()
    {
        // OnStart and outside callers may both call this; without the check the parts would be
        // added twice and started twice.
        if (initialised) return;
        initialised = true;
        var found = new List<SingleAnimationController>();
        Collect(Transform, found);
        // Schedule needs the parts of a category side by side, hence the sort by order first.
        // World X then gives left to right, and the collection index settles ties in hierarchy
        // order.
        parts.AddRange(found.Select((p, i) => (p, i)).OrderBy(t => t.p.order).ThenBy(t => t.p.Transform.Position.X).ThenBy(t => t.i).Select(t => t.p));
        hasInAnimations = parts.Any(p => p.HasInClip);
        hasOutAnimations = parts.Any(p => p.HasOutClip);
    }

    private static void Collect(Transform t, List<SingleAnimationController> into)
    {
        // An inactive object drops out together with everything below it.
        if (!t.SceneObject.ActiveSelf) return;
        SingleAnimationController part = t.SceneObject.GetComponent<SingleAnimationController>();
        if (part != null) into.Add(part);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>Each part's start time in seconds from the start of a transition, in part order.</summary>
    public static List<float> Schedule(IReadOnlyList<SingleAnimationController> sorted)
    {
        var times = new List<float>(sorted.Count);
        if (sorted.Count == 0) return times;
        // Two parts of category 0 and one of category 1, with category delays 0 and 0.4 and steps
        // of 0.1, get the times 0, 0.1 and 0.4.
        float t = sorted[0].categoryDelay;
        for (int i = 0; i < sorted.Count; i++)
        {
            // The new category's delay replaces the running time and is not added to it, so
            // categories can overlap: six parts in category 0 run to 0.5 while category 1 still
            // begins at 0.4.
            if (i > 0 && sorted[i].order != sorted[i - 1].order) t = sorted[i].categoryDelay;
            times.Add(t);
            t += sorted[i].animationDelay;
        }

        return times;
    }

    public void StateTransitionOut() => Run(p => p.StartTransitionOutAnimation());

    public void StateTransitionIn() => Run(p => p.StartTransitionInAnimation());

    private void Run(Action<SingleAnimationController> start)
    {
        List<float> times = Schedule(parts);
        for (int i = 0; i < parts.Count; i++)
        {
            // Declared inside the loop so that each timer's callback keeps its own part.
            SingleAnimationController part = parts[i];
            QZTimer.RunWithDelay(times[i], () =>
            {
                // The part may have been destroyed while its timer was waiting.
                if (Alive(part)) start(part);
            });
        }
    }

    /// <summary>
    /// Does nothing before Init, because the list is still empty.
    /// </summary>
    public void ApplyInAnimationStartState()
    {
        foreach (SingleAnimationController part in parts) part.ApplyInitialState();
    }

    /// <summary>
    /// Destroyed parts count as ended, since they can no longer report. An empty list gives true,
    /// so an object without parts never holds up its caller, and the same answer comes back before
    /// Init.
    /// </summary>
    public bool AllAnimationsEnded() => parts.All(p => !Alive(p) || p.animationEnded);
}
