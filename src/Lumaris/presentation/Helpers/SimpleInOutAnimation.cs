/*
 * Drives one tween sequence in both directions: its start is the hidden pose, its end the shown
 * one. Init creates the sequence, BuildAnimations fills it once, and the first update acts on
 * awakeType. An accepted Show or Hide flips _isShown and starts a routine that waits for that
 * setup, poses the object, raises the start event, waits out the delay and plays the sequence. The
 * sequence's callbacks, ShownStep and HiddenStep, then raise the finished events, unless
 * _repositioning marks the move as a silent jump.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Serialization;
using Lumaris.Engine;
using Lumaris.Engine.Tweening;

namespace Lumaris.Presentation;

/// <summary>What an in-out animated object does on its first frame.</summary>
public enum AnimationAwakeType
{
    NONE = 0,
    SHOW_ON_AWAKE = 1,
    HIDE_ON_AWAKE = 2,
}

/// <summary>
/// Shows and hides a piece of interface with one tween sequence: moves or scales the object between a
/// hidden and a shown pose and optionally fades it, forward to show and backwards to hide. Subclasses
/// replace <see cref="Init"/>, <see cref="BuildAnimations"/> and <see cref="PrepareAnimation"/> to build
/// their own tweens.
/// </summary>
public class SimpleInOutAnimation : Behaviour
{
    public delegate void ShowEvent();

    public delegate void HideEvent();

    public Ease? easeType;
    public AnimationAwakeType awakeType = AnimationAwakeType.NONE;
    /// <summary>
    /// Delay in seconds for the awakeType show or hide only; direct calls to Show and Hide bring
    /// their own.
    /// </summary>
    public float awakeDelay;
    public AnimationType selectedAnimation = AnimationType.NONE;
    /// <summary>
    /// Hidden pose, and animationEnd the shown one: a local position for TRANSLATE, a local scale
    /// for SCALE, unused for other values.
    /// </summary>
    public Vector3 animationStart;
    public Vector3 animationEnd;
    public bool isTimeScaleIndependent;
    public bool shouldFade = true;
    public float targetAlpha = 1f;
    public float animationTime = 0.5f;

    protected Sequence _animationSequence;
    protected bool _isShown;
    protected bool _initialized;
    protected bool _animationReady;
    private bool _awaken;
    /// <summary>
    /// True only while the playhead is being jumped, so that ShownStep and HiddenStep stay quiet.
    /// </summary>
    private bool _repositioning;

    public event ShowEvent OnStartShow;
    public event ShowEvent OnFinishedShow;
    public event HideEvent OnStartHide;
    public event HideEvent OnFinishedHide;

    [JsonIgnore] public Sequence AnimationSequence => _animationSequence;

    /// <summary>
    /// Changes as soon as a request is accepted, before its delay and tween; the finished events
    /// mark the real end.
    /// </summary>
    [JsonIgnore] public bool IsShown => _isShown;

    /// <summary>The object's fade group.</summary>
    protected SceneObject FadeTarget => SceneObject;

    protected override void OnCreated() => Init();

    protected override void OnStart() => BuildAnimations();

    protected override void OnUpdate()
    {
        if (_awaken) return;
        _awaken = true;
        switch (awakeType)
        {
            case AnimationAwakeType.HIDE_ON_AWAKE:
                // Hide refuses an object that is not marked shown, so the flag is set first.
                _isShown = true;
                _repositioning = true;
                _animationSequence?.Complete();
                _repositioning = false;
                Hide(awakeDelay, false);
                break;
            case AnimationAwakeType.SHOW_ON_AWAKE:
                _isShown = false;
                Show(awakeDelay, false);
                break;
        }
    }

    protected override void OnDestroyed()
    {
        _animationSequence?.Kill();
        Tweens.Kill(SceneObject);
    }

    public virtual void Init()
    {
        FadeGroups.Ensure(FadeTarget);
        _animationSequence = Tweens.Sequence();
        // Auto-kill is off because the same sequence is replayed for each show and hide;
        // OnDestroyed kills it instead.
        _animationSequence.SetAutoKill(false).SetUnscaled(isTimeScaleIndependent).SetTarget(SceneObject);
        _initialized = true;
    }

    public virtual void BuildAnimations()
    {
        // A second pass would insert the same tweens into the sequence again.
        if (_animationReady || _animationSequence == null) return;
        Transform t = Transform;
        if (selectedAnimation == AnimationType.SCALE)
            _animationSequence.Insert(0f, Eased(PoseTweens.LocalScale(t, animationStart, animationEnd, animationTime)));
        else if (selectedAnimation == AnimationType.TRANSLATE)
            _animationSequence.Insert(0f, Eased(PoseTweens.LocalPosition(t, animationStart, animationEnd, animationTime)));
        if (shouldFade)
            _animationSequence.Insert(0f, Eased(PoseTweens.Alpha(FadeTarget, 0f, targetAlpha, animationTime)));
        _animationSequence.OnCompleted(ShownStep);
        _animationSequence.OnRewound(HiddenStep);
        _animationReady = true;
    }

    protected Tween Eased(Tween tween)
    {
        tween.SetUnscaled(isTimeScaleIndependent);
        if (easeType.HasValue) tween.SetEase(easeType.Value);
        return tween;
    }

    /// <summary>Puts the object in the pose the sequence starts from (the hidden pose, or the shown one to hide).</summary>
    public virtual void PrepareAnimation(bool reverse)
    {
        Vector3 pose = reverse ? animationEnd : animationStart;
        if (selectedAnimation == AnimationType.TRANSLATE) Transform.LocalPosition = pose;
        else if (selectedAnimation == AnimationType.SCALE) Transform.LocalScale = pose;
        if (shouldFade) FadeGroups.SetAlpha(FadeTarget, reverse ? targetAlpha : 0f);
    }

    public void Show(float delay = 0f, bool forceAnimation = false)
    {
        if (forceAnimation)
        {
            Reposition(toEnd: false);
        }
        else if (_isShown || IsPlaying)
        {
            // A request made while the sequence plays is dropped, not queued. During the delay
            // nothing plays yet, so the opposite request is accepted and replaces the waiting
            // routine.
            return;
        }
        _isShown = true;
        Run(ShowOrHide(delay, hide: false));
    }

    public void Hide(float delay = 0f, bool forceAnimation = false)
    {
        if (forceAnimation)
        {
            Reposition(toEnd: true);
        }
        else if (!_isShown || IsPlaying)
        {
            return;
        }
        _isShown = false;
        Run(ShowOrHide(delay, hide: true));
    }

    private bool IsPlaying => _animationSequence != null && _animationSequence.IsPlaying;

    // A forced request moves the sequence without raising the finished events of the run it cuts short.
    private void Reposition(bool toEnd)
    {
        if (_animationSequence == null) return;
        _repositioning = true;
        _animationSequence.Pause();
        if (toEnd) _animationSequence.Complete();
        else _animationSequence.Rewind();
        _repositioning = false;
        // Stops a routine still waiting out its delay, which would otherwise play the sequence
        // after the jump.
        _routine?.Stop();
    }

    private Routine _routine;

    private void Run(IEnumerator steps)
    {
        _routine?.Stop();
        if (IsActiveAndEnabled) _routine = StartRoutine(steps);
    }

    /// <summary>
    /// A request may come before OnStart: the routine idles a frame at a time until the sequence
    /// exists and is filled.
    /// </summary>
    private IEnumerator ShowOrHide(float delay, bool hide)
    {
        FadeGroups.Set(FadeTarget, false, true);
        while (!_initialized) yield return null;
        while (!_animationReady) yield return null;
        // Posing comes before the delay, so the object waits in its starting pose.
        PrepareAnimation(hide);
        if (hide) OnStartHide?.Invoke();
        else OnStartShow?.Invoke();
        if (delay > 0f)
            yield return isTimeScaleIndependent ? Wait.RealSeconds(delay) : Wait.Seconds(delay);
        // With no movement and no fade the sequence is empty, so the closing step is called
        // directly to raise the finished event.
        if (_animationSequence.Duration <= 0f)
        {
            if (hide) HiddenStep(); else ShownStep();
            yield break;
        }
        if (hide)
        {
            // Playing backwards needs a playhead past zero: with an animationTime of 0.5 it jumps
            // from 0 to 0.5, then runs back to 0.
            if (!_animationSequence.HasStarted || _animationSequence.Elapsed <= 0f) _animationSequence.Goto(_animationSequence.Duration);
            _animationSequence.PlayBackwards();
        }
        else
        {
            // A sequence left at its end has nothing to play forward. The rewind is silent so that
            // showing does not raise OnFinishedHide.
            if (_animationSequence.IsComplete || _animationSequence.Elapsed >= _animationSequence.Duration) SilentRewind();
            _animationSequence.PlayForward();
        }
    }

    private void SilentRewind()
    {
        _repositioning = true;
        _animationSequence.Rewind();
        _repositioning = false;
    }

    private void ShownStep()
    {
        if (_repositioning) return;
        FadeGroups.Set(FadeTarget, true, true);
        OnFinishedShow?.Invoke();
    }

    private void HiddenStep()
    {
        if (_repositioning) return;
        FadeGroups.Set(FadeTarget, false, false);
        OnFinishedHide?.Invoke();
    }
}
