/*
 * Highlights one booster by switching its images on when the base class sees that booster
 * announced; for another booster the base class destroys the object.
 */
using Lumaris.Engine;
using Lumaris.Engine.UI;

namespace Lumaris.Match3View;

/// <summary>The highlight of one booster: its images, disabled until announced.</summary>
public class PreGameBoosterTutorialMask : PreGameTutorialPart
{
    public readonly List<Image> images = new();
    public bool MaskActive { get; private set; }

    protected override void OnCreated()
    {
        // Must precede the base call, which runs Hide and so needs the list filled.
        SceneObject.GetComponentsInChildren(images, true);
        base.OnCreated();
    }

    public void SetMaskActive(bool enable)
    {
        MaskActive = enable;
        foreach (Image image in images) image.Enabled = enable;
    }

    protected override void Hide() => SetMaskActive(false);
    protected override void Show() => SetMaskActive(true);
}
