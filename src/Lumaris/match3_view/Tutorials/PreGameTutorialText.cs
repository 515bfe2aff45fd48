/*
 * Shows one booster's explanation text when the base class sees that booster announced.
 */
using Lumaris.Engine;
using Lumaris.Engine.UI;

namespace Lumaris.Match3View;

/// <summary>The explanation of one booster, disabled until announced.</summary>
public class PreGameTutorialText : PreGameTutorialPart
{
    public Text text;

    protected override void OnCreated()
    {
        // Fetched before the base call, whose Hide would otherwise find no text to disable.
        text = SceneObject.GetComponent<Text>();
        base.OnCreated();
    }

    protected override void Hide() { if (text != null) text.Enabled = false; }
    protected override void Show() { if (text != null) text.Enabled = true; }
}
