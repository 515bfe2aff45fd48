/*
 * Offers parameterless and simple actions that animation events can call to destroy or hide
 * objects, and signals the end of a clip. AnimationEnded raises a flag and an event; OnUpdate then
 * lowers the flag after a short time, so code that polls has a window in which to see it.
 */
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>Actions called by animation events.</summary>
public class DefaultAnimActions : Behaviour
{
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
        if (SceneObject == null || SceneObject.IsDestroyed)
        {
            EngineConsole.Warning("[Default AnimationAction]: Object Already deleted");
            return;
        }
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>
    /// The object may be gone before the delay is over, which DestroyObject checks when the timer
    /// calls it.
    /// </summary>
    public void DestroyDelayed(float delay) => QZTimer.RunWithDelay(delay, DestroyObject, 1);

    public void DisableObject() => SceneObject.SetActive(false);

    public void AnimationEnded()
    {
        animationClipEnded = true;
        timeCounter = 0f;
        OnAnimationEnded?.Invoke();
    }

    public void ResetClipEndedFlag() => animationClipEnded = false;

    public void ClearEvents() => OnAnimationEnded = null;

    /// <summary>
    /// Disabling drops the subscribers, so they must subscribe again after the object is enabled.
    /// </summary>
    protected override void OnDisabled() => ClearEvents();

    protected override void OnUpdate()
    {
        if (!animationClipEnded) return;
        timeCounter += GameTime.DeltaTime;
        if (timeCounter >= timeToResetClipEndedFlag) animationClipEnded = false;
    }
}
