using Lumaris.Engine.Rendering;

namespace Lumaris.Presentation;

/// <summary>Re-colours a text and, with a key in the entry, writes the key itself.</summary>
public class SkinnableText : SkinnableBase<ITextView>
{
    protected override ITextView FindSkinnableComponent() => TextViews.Find(SceneObject);

    public override void ApplySkins()
    {
        TextSkin skin = SkinManager.GetTextSkin(skinnableId);
        if (skin == null || _skinnableComponent == null) return;
        if (skin.GetColor(out Color c)) _skinnableComponent.Color = c;
        if (!string.IsNullOrEmpty(skin.localeKey)) _skinnableComponent.Text = skin.localeKey;
    }
}
