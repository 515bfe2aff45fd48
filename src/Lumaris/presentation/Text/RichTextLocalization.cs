/*
 * Binds translated text to a rich text holder, which is looked up on the first read or write, kept
 * in uiText and reused from then on.
 */
using System.Text.Json.Serialization;
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>Translates the rich text on its scene object, adding one when there is none.</summary>
public class RichTextLocalization : AbstractTextLocalizable
{
    [JsonIgnore]
    public ITextView uiText;

    public override void FindLocalizableComponent()
    {
        if (uiText != null || SceneObject == null) return;
        // FindRich matches only a RichTextLabel, so an object that has some other kind of text
        // still gets a new label.
        uiText = TextViews.FindRich(SceneObject) ?? SceneObject.AddComponent<RichTextLabel>();
    }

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
