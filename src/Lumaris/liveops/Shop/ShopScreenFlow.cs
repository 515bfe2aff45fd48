/*
 * Opens the coin shop and the purchase feedback through the screen manager, which
 * MetaScreens.Ensure first supplies with the templates. The single instance is a plain object made
 * on first use and dropped on an engine reset. ShopPopup.Buy comes back here to show its result.
 */
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.LiveOps;

/// <summary>Opens the coin shop and its purchase feedback.</summary>
public class ShopScreenFlow
{
    public const string SHOP_POPUP_ID = "shop";
    public const string SHOP_FEEDBACK_POPUP_ID = "shopFeedback";
    public const string NO_SHOP = "ShopScreenFlow: Failed to instantiate shop popup";
    public const string NO_FEEDBACK = "ShopScreenFlow: Failed to instantiate shop feedback popup";

    private static ShopScreenFlow _instance;

    static ShopScreenFlow()
    {
        EngineHost.AfterReset += () => _instance = null;
    }

    public static ShopScreenFlow instance => _instance ??= new ShopScreenFlow();

    /// <summary>The last on-hide action given.</summary>
    public Action DoOnHide { get; private set; }

    public ShopPopup ShowShopPopup(Action doOnHide)
    {
        ShopPopup popup = MetaScreens.Ensure()?.ShowPopup<ShopPopup>(SHOP_POPUP_ID);
        QZDebug.Assert(popup != null, NO_SHOP, source: nameof(ShopScreenFlow));
        // Stored even when the popup could not be shown or the action is null, so it reflects the
        // last call. The action is attached to the popup's OnHide after ShowPopup has returned.
        DoOnHide = doOnHide;
        if (popup != null && doOnHide != null) popup.OnHide += doOnHide;
        return popup;
    }

    public ShopFeedbackPopup ShowShopFeedback(bool isPurchaseSuccessful, Sprite productSprite)
    {
        ShopFeedbackPopup popup = MetaScreens.Ensure()?.ShowPopup<ShopFeedbackPopup>(SHOP_FEEDBACK_POPUP_ID);
        QZDebug.Assert(popup != null, NO_FEEDBACK, source: nameof(ShopScreenFlow));
        popup?.SetFeedbackType(isPurchaseSuccessful, productSprite);
        return popup;
    }
}
