/*
 * Recolours a text's outline and shadow only where the text already shows them; a skin cannot
 * switch either effect on.
 */
using Lumaris.Engine.Rendering;

namespace Lumaris.Presentation;

/// <summary>Re-colours the outline and the shadow of a text that has them.</summary>
public class SkinnableTextEffect : SkinnableBase<Lumaris.Engine.UI.Text>
{
    public override void ApplySkins()
    {
        TextEffectSkin skin = SkinManager.GetTextEffectSkin(skinnableId);
        if (skin == null || _skinnableComponent == null) return;
        // Read again on each apply, so an outline given a width later takes its colour at the next
        // skin change.
        bool hasOutline = _skinnableComponent.OutlineWidth > 0f;
        bool hasShadow = _skinnableComponent.ShadowOffset != System.Numerics.Vector2.Zero;
        if (hasOutline && skin.GetOutlineColor(out Color outline)) _skinnableComponent.OutlineColor = outline;
        if (hasShadow && skin.GetShadowColor(out Color shadow)) _skinnableComponent.ShadowColor = shadow;
    }
}
