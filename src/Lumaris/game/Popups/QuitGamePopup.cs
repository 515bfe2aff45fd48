using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Lumaris.Game;

/// <summary>
/// The quit confirmation: its two buttons raise <see cref="OnConfirm"/> and <see cref="OnCancel"/>; the opener
/// decides what they do (quitting the application, hiding the popup). Without a callback a button does nothing.
/// </summary>
public class QuitGamePopup : PopupBase
{
    public const string CONFIRM_BUTTON = "Body/ConfirmButton";
    public const string CANCEL_BUTTON = "Body/CancelButton";

    public Action OnConfirm;
    public Action OnCancel;

    protected override void OnCreated()
    {
        base.OnCreated();
        Button confirm = GameUi.Find<Button>(this, CONFIRM_BUTTON);
        if (confirm != null) confirm.OnClick += Confirm;
        Button cancel = GameUi.Find<Button>(this, CANCEL_BUTTON);
        if (cancel != null) cancel.OnClick += Cancel;
    }

    public void Confirm() => OnConfirm?.Invoke();

    public void Cancel() => OnCancel?.Invoke();
}
