/*
 * Moves an arrow above the button of the booster announced by EnterPreGameTutorial. It listens on
 * the event bus while it exists and derives the position from the button's image when the event
 * arrives, so it does not follow later movement.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Lumaris.Match3View;

/// <summary>The arrow that places itself above the announced booster's button.</summary>
public class PreGameBoosterTutorialArrow : Behaviour
{
    public float yOffset = 50f;

    protected override void OnCreated() => QZEventManager.AddEventListener<EnterPreGameTutorial>(OnEvent);

    protected override void OnDestroyed() => QZEventManager.RemoveEventListener<EnterPreGameTutorial>(OnEvent);

    private void OnEvent(QZEvent evt)
    {
        if (evt is EnterPreGameTutorial enter) OnEnterPreGameTutorial(enter);
    }

    public void OnEnterPreGameTutorial(EnterPreGameTutorial evt)
    {
        // Without a button the arrow stays where it is.
        if (evt.BoosterButton == null) return;
        Transform.Position = CalculateArrowPosition(evt.BoosterButton);
    }

    /// <summary>Centred over the top edge of the button's first image, <see cref="yOffset"/> above it.</summary>
    public Vector3 CalculateArrowPosition(PreGameBoosterButton button)
    {
        // The search includes inactive objects. An image rectangle at (100, 200) sized 80 by 60
        // gives x = 100 + 40 = 140 and y = 260 + 50 = 310.
        Image image = button.SceneObject.GetComponentInChildren<Image>(true);
        RectTransform rect = image?.RectTransform;
        if (rect == null) return Transform.Position;
        Rect r = rect.CanvasRect;
        float top = r.Y + r.Height;
        return new Vector3(r.X + r.Width * 0.5f, top + yOffset, button.Transform.Position.Z);
    }
}
