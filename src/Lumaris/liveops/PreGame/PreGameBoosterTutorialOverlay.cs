/*
 * Waits for an EnterPreGameTutorial event, then records its booster, writes the localized note and
 * moves the arrow over that booster's button. A HidePreGameBoosterTutorial event destroys the
 * whole scene object, and both listeners are dropped on destruction.
 */
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>The booster tutorial's overlay: a note and an arrow above the booster's toggle; gone when the tutorial hides.</summary>
public class PreGameBoosterTutorialOverlay : Behaviour
{
    public const string TEXT_KEY = "pregame_tutorial_new_booster";

    public Text note;
    public SceneObject arrow;

    /// <summary>
    /// Both delegates are kept in fields because removal needs the instances that were added; a new
    /// lambda in OnDestroyed would match nothing.
    /// </summary>
    private Action<QZEvent> onEnter;
    private Action<QZEvent> onHide;

    public Lumaris.Match3.BoosterInfo.PreGameBoosters PointedBooster { get; private set; }

    protected override void OnCreated()
    {
        onEnter = e => Enter(e as EnterPreGameTutorial);
        onHide = _ => SceneObject.Destroy(SceneObject);
        QZEventManager.AddEventListener<EnterPreGameTutorial>(onEnter);
        QZEventManager.AddEventListener<HidePreGameBoosterTutorial>(onHide);
    }

    protected override void OnDestroyed()
    {
        QZEventManager.RemoveEventListener<EnterPreGameTutorial>(onEnter);
        QZEventManager.RemoveEventListener<HidePreGameBoosterTutorial>(onHide);
    }

    private void Enter(EnterPreGameTutorial evt)
    {
        if (evt == null) return;
        PointedBooster = evt.BoosterType;
        if (note != null) note.Value = LocalizationSystem.Get(TEXT_KEY, "New booster!");
        var target = evt.BoosterButton?.SceneObject?.GetComponent<RectTransform>();
        var own = arrow?.GetComponent<RectTransform>();
        if (target != null && own != null)
        {
            // Needs a RectTransform on button and arrow, else the arrow stays put. A button at Y
            // 300 puts it at 420.
            System.Numerics.Vector3 p = target.Transform.Position;
            arrow.Transform.Position = new System.Numerics.Vector3(p.X, p.Y + 120f, p.Z);
        }
    }
}
