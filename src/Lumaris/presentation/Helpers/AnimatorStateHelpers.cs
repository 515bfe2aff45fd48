using Lumaris.Engine;
using Lumaris.Engine.Animation;
using Lumaris.Engine.Skeletal;
using Lumaris.Engine.Tweening;

namespace Lumaris.Presentation;

/// <summary>Plays a skeletal animation below the animator's object when its state is entered.</summary>
public sealed class SkeletonAnimationStateBehaviour : StateBehaviour
{
    private readonly SceneObject animatorObject;
    private SkeletonAnimation skeleton;

    public string animationClip;
    public int layer;
    public float timeScale = 1f;
    public bool isLoop;

    public SkeletonAnimationStateBehaviour(SceneObject animatorObject) => this.animatorObject = animatorObject;

    public override void OnStateEnter(AnimatorStateMachine machine, AnimatorStateInfo state)
    {
        skeleton ??= animatorObject?.GetComponentInChildren<SkeletonAnimation>(true);
        TrackEntry entry = skeleton?.State?.SetAnimation(layer, animationClip, isLoop);
        if (entry != null) entry.TimeScale = timeScale;
    }
}

/// <summary>Destroys the animator's object, through the instance manager, when its state is entered.</summary>
public sealed class DestroyObjectBehaviour : StateBehaviour
{
    private readonly SceneObject animatorObject;

    public DestroyObjectBehaviour(SceneObject animatorObject) => this.animatorObject = animatorObject;

    public override void OnStateEnter(AnimatorStateMachine machine, AnimatorStateInfo state) =>
        PresentationObjects.Destroy(animatorObject);
}

/// <summary>Raises <see cref="OnStateExitEvent"/> when its state is left.</summary>
public sealed class OnStateExitTrigger : StateBehaviour
{
    public Action OnStateExitEvent;

    public override void OnStateExit(AnimatorStateMachine machine, AnimatorStateInfo state) => OnStateExitEvent?.Invoke();
}

/// <summary>Configuration asset: a curve used as a custom tween ease.</summary>
public sealed class CustomEaseCurve
{
    public KeyframeCurve customCurve;
}
