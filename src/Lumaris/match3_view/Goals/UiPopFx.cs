/*
 * Plays one grow-and-fade each time the object is enabled, then destroys the object through the
 * instance service.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;

namespace Lumaris.Match3View;

/// <summary>An interface picture that swells and fades once, then removes itself (the extra-moves burst).</summary>
public sealed class UiPopFx : Behaviour
{
    public float duration = 0.6f;
    public float endScale = 1.8f;

    protected override void OnEnabled()
    {
        Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        var image = GetComponent<Image>();
        if (image != null) image.Color = image.Color.WithAlpha(1f);
        var s = Tweens.Sequence();
        // Both tweens start at time 0, so by default scale 0.6 to 1.8 and alpha 1 to 0 run
        // together over 0.6 s.
        s.Insert(0f, Transform.TweenScale(endScale, duration).SetEase(Ease.OutQuad));
        if (image != null) s.Insert(0f, image.TweenAlpha(0f, duration).SetEase(Ease.InQuad));
        s.OnCompleted(() => Match3ViewServices.Instances.Destroy(SceneObject));
        s.Play();
    }
}
