/*
 * Looks up the image entry for the part's id and copies onto the view found by ImageViews only the
 * values that the entry supplies.
 */
using Lumaris.Engine.Rendering;

namespace Lumaris.Presentation;

/// <summary>Re-colours an image and swaps its picture.</summary>
public class SkinnableImage : SkinnableBase<IImageView>
{
    protected override IImageView FindSkinnableComponent() => ImageViews.Find(SceneObject);

    public override void ApplySkins()
    {
        ImageSkin skin = SkinManager.GetImageSkin(skinnableId);
        if (skin == null || _skinnableComponent == null) return;
        // A getter that returns false leaves the view's present value as it is.
        if (skin.GetColor(out Color c)) _skinnableComponent.Color = c;
        if (skin.GetSprite(out string sprite)) _skinnableComponent.Sprite = sprite;
    }
}
