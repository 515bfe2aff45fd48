/*
 * Ties a button's click to its popup's HidePopUp from creation to destruction, with both
 * references looked up once and shared by the two callbacks.
 */
using Lumaris.Engine;
using Lumaris.Engine.UI;

namespace Lumaris.Presentation;

/// <summary>Makes the button on its object close the popup it belongs to.</summary>
public sealed class PopupCloseButton : Behaviour
{
    private Button button;
    private PopupBase popup;

    protected override void OnCreated()
    {
        button = GetComponent<Button>();
        popup = GetComponentInParent<PopupBase>();
        if (button == null || popup == null)
        {
            PresentationLog.Error("PopupCloseButton: needs a button and a popup above it");
            return;
        }
        button.OnClick += popup.HidePopUp;
    }

    protected override void OnDestroyed()
    {
        // A failed lookup in OnCreated means nothing was subscribed, so there is nothing to undo.
        if (button != null && popup != null) button.OnClick -= popup.HidePopUp;
    }
}
