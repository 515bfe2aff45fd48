using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Presentation;

namespace Lumaris.Match3View;

/// <summary>
/// The overlay root: on <see cref="HidePreGameBoosterTutorial"/> it plays its exit and removes the overlay once the
/// animation playing at that moment has run (the entry's length while the entry still plays).
/// </summary>
public class PreGameBoosterTutorial : Behaviour
{
    public const string EXIT_ANIMATION_TRIGGER = "Exit";
    public float entrySeconds = 0.5f;
    public float exitSeconds = 0.3f;
    private float _createdAt;
    private bool _hiding;

    public event Action Exited;

    protected override void OnCreated()
    {
        _createdAt = (float)GameTime.RealTimeAsDouble;
        QZEventManager.AddEventListener<HidePreGameBoosterTutorial>(HideTutorial);
    }

    protected override void OnDestroyed() => QZEventManager.RemoveEventListener<HidePreGameBoosterTutorial>(HideTutorial);

    /// <summary>Seconds of the state playing now: the entry while it runs, else the exit.</summary>
    public float CurrentStateLength => (float)GameTime.RealTimeAsDouble - _createdAt < entrySeconds ? entrySeconds : exitSeconds;

    public void HideTutorial(QZEvent evt)
    {
        if (_hiding) return;
        _hiding = true;
        float wait = CurrentStateLength;
        QZTimer.RunWithDelay(wait, () =>
        {
            Exited?.Invoke();
            if (!IsDestroyed) QZApp.InstanceManager?.Destroy(SceneObject);
            if (!IsDestroyed) SceneObject.Destroy(SceneObject);
        }, 1);
    }
}
