/*
 * Applies the entry's colour to a raw image and resolves the entry's picture name to a texture
 * through Sprites.
 */
using Lumaris.Engine;
using Lumaris.Engine.Rendering;

namespace Lumaris.Presentation;

/// <summary>Re-colours a raw image and swaps its texture (by picture name).</summary>
public class SkinnableRawImage : SkinnableBase<Lumaris.Engine.UI.RawImage>
{
    public override void ApplySkins()
    {
        RawImageSkin skin = SkinManager.GetRawImageSkin(skinnableId);
        if (skin == null || _skinnableComponent == null) return;
        if (skin.GetColor(out Color c)) _skinnableComponent.Color = c;
        if (skin.GetRawImage(out string texture))
        {
            // A name that yields no texture leaves the current one showing, not a blank image.
            Texture t = Sprites.Get(texture)?.Texture;
            if (t != null) _skinnableComponent.Texture = t;
        }
    }
}
