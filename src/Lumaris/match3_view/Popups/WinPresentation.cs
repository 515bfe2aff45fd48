using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>
/// Base of the win popup's skinned icons. The three transitions do nothing here; an icon of a skin derives from
/// it and plays its own animations.
/// </summary>
public class PostBonusIconBase : Behaviour
{
    public virtual void TransitionToEnter(int track, bool forceStart, bool loop, float delay) { }

    public virtual void TransitionToIdle(int track, bool forceStart, bool loop, float delay) { }

    public virtual void TransitionToExit(int track, bool forceStart, bool loop, float delay) { }
}

/// <summary>
/// The level's background fade before the win popup: inactive until the win; when activated its picture fades in
/// over <see cref="fadeSeconds"/> (real time) and then <see cref="FinishAnimation"/> raises the end event.
/// </summary>
public class BgFadeOutAnimationController : Behaviour
{
    public float fadeSeconds = 0.6f;
    public float targetAlpha = 0.3f;

    public event Action OnAnimationFinished;

    private Tween fade;

    protected override void OnEnabled()
    {
        Graphic picture = SceneObject.GetComponent<Image>();
        fade?.Kill();
        if (picture == null)
        {
            FinishAnimation();
            return;
        }

        picture.Color = picture.Color.WithAlpha(0f);
        fade = picture.TweenAlpha(targetAlpha, fadeSeconds).SetUnscaled().SetTarget(SceneObject);
        fade.OnCompleted(FinishAnimation);
        fade.Play();
    }

    protected override void OnDestroyed() => fade?.Kill();

    /// <summary>The end of the fade animation.</summary>
    public void FinishAnimation() => OnAnimationFinished?.Invoke();
}

/// <summary>
/// A banner that folds down to nothing, waits and unfolds again (its local height goes to 0 and back), then runs
/// its callback and is destroyed through the instance manager. The animation runs when the component starts.
/// </summary>
public class EndGameBanner : Behaviour
{
    public float tweenDuration = 1f;
    public float delayDuration = 2f;
    public Ease ease = Ease.InOutQuad;

    private Action _callback;
    private Sequence sequence;

    public void SetCallback(Action callback) => _callback = callback;

    protected override void OnStart()
    {
        float height = Transform.LocalScale.Y;
        sequence = Tweens.Sequence();
        sequence.SetUnscaled().SetTarget(SceneObject);
        sequence.Append(Tweens.To(() => Transform.LocalScale.Y, y => Transform.LocalScale = Transform.LocalScale with { Y = y }, 0f, tweenDuration).SetEase(ease));
        sequence.AppendInterval(delayDuration);
        sequence.Append(Tweens.To(() => Transform.LocalScale.Y, y => Transform.LocalScale = Transform.LocalScale with { Y = y }, height, tweenDuration).SetEase(ease));
        sequence.OnCompleted(() =>
        {
            _callback?.Invoke();
            if (QZApp.InstanceManager != null) QZApp.InstanceManager.Destroy(SceneObject);
            else SceneObject.Destroy(SceneObject);
        });
        sequence.Play();
    }

    protected override void OnDestroyed() => sequence?.Kill();
}

/// <summary>
/// An end-state overlay: invisible and letting touches through until <see cref="Show"/>, which stops the board's
/// animations and touches, shows the overlay and plays the end-game cue of the level flow.
/// </summary>
public class GoalsCompleteUI : Behaviour
{
    private FadeGroup _canvasGroup;

    protected override void OnCreated()
    {
        _canvasGroup = SceneObject.GetComponent<FadeGroup>() ?? SceneObject.AddComponent<FadeGroup>();
        _canvasGroup.Alpha = 0f;
        _canvasGroup.Interactable = false;
        _canvasGroup.BlocksRaycasts = false;
    }

    public bool IsShown => _canvasGroup != null && _canvasGroup.Alpha > 0f;

    public void Show()
    {
        BoardAnimationController board = BoardAnimationController.instance;
        if (board != null)
        {
            BoardStateMachine machine = board.SceneObject.GetComponent<BoardStateMachine>();
            if (machine != null) machine.Enabled = false;
        }

        Match3Controller.instance?.SetTouchInteraction(false);
        _canvasGroup.Alpha = 1f;
        _canvasGroup.Interactable = true;
        _canvasGroup.BlocksRaycasts = true;
        Match3ScreenFlowController.instance?.PlayEndGameSFX();
    }
}

/// <summary>
/// The bubble on the bubble loss banner: its animations are "idle" (as drawn) and "pop_out" (it swells and fades
/// away over <see cref="popSeconds"/>, real time).
/// </summary>
public class BannerBubble : Behaviour
{
    public const string POP_OUT = "pop_out";
    public const string IDLE = "idle";

    public float popSeconds = 0.35f;

    public string CurrentAnimation { get; private set; } = IDLE;

    private Sequence pop;

    /// <summary>Plays an animation on the track (the bubble has one track; looping is not used by its two animations).</summary>
    public void SetAnimation(int track, string animationName, bool loop)
    {
        pop?.Kill();
        CurrentAnimation = animationName;
        Graphic picture = SceneObject.GetComponent<Image>();
        if (animationName == IDLE)
        {
            Transform.LocalScale = System.Numerics.Vector3.One;
            if (picture != null) picture.Color = picture.Color.WithAlpha(1f);
            return;
        }

        if (animationName != POP_OUT) return;
        pop = Tweens.Sequence();
        pop.SetUnscaled().SetTarget(SceneObject);
        pop.Insert(0f, Transform.TweenScale(1.6f, popSeconds).SetEase(Ease.OutQuad));
        if (picture != null) pop.Insert(0f, picture.TweenAlpha(0f, popSeconds));
        pop.Play();
    }

    protected override void OnDestroyed() => pop?.Kill();
}
