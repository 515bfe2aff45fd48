/*
 * Colours a text view directly but leaves its wording to the TextLocalization on the same object,
 * which receives the entry's key only if that key has a translation.
 */
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>Re-colours a translated text and gives it the entry's translation key.</summary>
public class SkinnableLocalizedText : SkinnableBase<ITextView>
{
    protected TextLocalization _localize;

    protected override ITextView FindSkinnableComponent() => TextViews.Find(SceneObject);

    protected override void OnCreated()
    {
        // Must come before the base call, which runs ApplySkins at once: with _localize still
        // null, the first key would be dropped silently.
        _localize = SceneObject.GetComponent<TextLocalization>();
        base.OnCreated();
    }

    public override void ApplySkins()
    {
        TextSkin skin = SkinManager.GetTextSkin(skinnableId);
        if (skin == null || _skinnableComponent == null) return;
        if (skin.GetColor(out Color c)) _skinnableComponent.Color = c;
        if (string.IsNullOrEmpty(skin.localeKey)) return;
        // The empty default makes an untranslated key come back empty.
        if (!string.IsNullOrEmpty(LocalizationSystem.Get(skin.localeKey, string.Empty)))
        {
            _localize?.SetAndLocalizeKey(skin.localeKey);
        }
        else
        {
            QZDebug.LogWarning("SkinnableLocalizedText: invalid locale key! " + skin.localeKey);
        }
    }
}
