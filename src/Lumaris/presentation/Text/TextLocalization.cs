/*
 * Binds translated text to the view that TextViews.Find supplies, and adds no component when there
 * is none.
 */
using System.Text.Json.Serialization;

namespace Lumaris.Presentation;

/// <summary>Translates the standard interface text on its scene object.</summary>
public class TextLocalization : AbstractTextLocalizable
{
    [JsonIgnore]
    public ITextView uiText;

    /// <summary>
    /// A miss leaves uiText null, so the next read or write searches again.
    /// </summary>
    public override void FindLocalizableComponent() => uiText ??= TextViews.Find(SceneObject);

    public override string GetText()
    {
        FindLocalizableComponent();
        return uiText?.Text ?? string.Empty;
    }

    public override void ApplyLocalization(string text)
    {
        FindLocalizableComponent();
        if (uiText != null) uiText.Text = text;
    }
}
