using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>The purchase feedback ("shopFeedback"): success with the pack's picture, or failure.</summary>
public class ShopFeedbackPopup : PopupBase
{
    public const string SUCCESS_KEY = "shop_feedback_success";
    public const string FAILURE_KEY = "shop_feedback_failure";

    public Text message;
    public Image picture;

    public bool Succeeded { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        message ??= MetaUi.Find<Text>(this, "Body/Message");
        picture ??= MetaUi.Find<Image>(this, "Body/Picture");
    }

    public void SetFeedbackType(bool succeeded, Sprite sprite)
    {
        Succeeded = succeeded;
        if (message != null) message.Value = succeeded ? LocalizationSystem.Get(SUCCESS_KEY, "Thank you for your purchase!") : LocalizationSystem.Get(FAILURE_KEY, "The purchase did not go through.");
        if (picture != null)
        {
            // The pack's picture on success; otherwise the coin, greyed: the purchase did not give it.
            picture.Sprite = succeeded && sprite != null ? sprite : UiStyle.Get(UiStyle.IconCoin);
            picture.Grey = succeeded ? 0f : 1f;
            picture.SceneObject.SetActive(picture.Sprite != null);
        }
    }
}
