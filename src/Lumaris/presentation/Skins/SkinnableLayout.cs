/*
 * Places a part from its layout entry, in anchored coordinates where it has a rect transform and
 * in local coordinates otherwise, then hands the size to SizedViews.
 */
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>Moves a part to the entry's anchored position and gives it the entry's size.</summary>
public class SkinnableLayout : SkinnableBase<Transform>
{
    protected override Transform FindSkinnableComponent() => Transform;

    public override void ApplySkins()
    {
        LayoutSkin skin = SkinManager.GetLayoutSkin(skinnableId);
        if (skin == null || _skinnableComponent == null) return;
        Lumaris.Engine.UI.RectTransform rect = SceneObject.GetComponent<Lumaris.Engine.UI.RectTransform>();
        // Without a rect transform, x and y go into the local position, which keeps its own Z.
        if (rect != null) rect.AnchoredPosition = new System.Numerics.Vector2(skin.x, skin.y);
        else _skinnableComponent.LocalPosition = new System.Numerics.Vector3(skin.x, skin.y, _skinnableComponent.LocalPosition.Z);
        SizedViews.SetSize(SceneObject, skin.width, skin.height);
    }
}
