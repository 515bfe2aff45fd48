/*
 * Holds the widgets and values of one coin pack row. ShopPopup.BuildRows creates the row, fills it
 * through the setters and gives it a buy callback; a click on the button then goes through Buy to
 * that callback. The values are also kept in fields, so a row whose widgets are missing still
 * answers correctly when asked. The child names searched in OnCreated are those made by
 * MetaScreens.BuildShopRow.
 */
using Lumaris.Engine;
using Lumaris.Engine.UI;

namespace Lumaris.LiveOps;

/// <summary>One row of the coin shop: the coins, the store price, the picture, the best-offer and popular tags and the buy button.</summary>
public class ShopItemUI : Behaviour
{
    public Text amountText;
    public Text valueText;
    public Text bonusText;
    public Image itemImage;
    public SceneObject bestOfferTag;
    public SceneObject popularTag;
    public Button buyButton;

    /// <summary>
    /// Null until SetBuyCallback is called. ShopPopup leaves it null for a row whose product was
    /// not found, and a click there does nothing.
    /// </summary>
    private Action buyCallback;

    public int Amount { get; private set; }

    /// <summary>The coins given on top of the amount (0: none, and the bonus line is hidden).</summary>
    public int Bonus { get; private set; }

    /// <summary>
    /// The tag's own active state is the answer when the tag exists; the bestOffer field stands in
    /// when the row has no such tag. IsPopular works the same way.
    /// </summary>
    public bool IsBestOffer => bestOfferTag != null ? bestOfferTag.ActiveSelf : bestOffer;

    public bool IsPopular => popularTag != null ? popularTag.ActiveSelf : popular;

    private bool bestOffer;
    private bool popular;

    /// <summary>The price text.</summary>
    public string ValueText
    {
        get => valueText?.Value ?? value;
        set
        {
            // Null is stored as an empty text, so the getter does not return null for a product
            // without a price.
            this.value = value ?? "";
            if (valueText != null) valueText.Value = this.value;
        }
    }

    private string value = "";

    public Sprite ItemSprite
    {
        get => itemImage?.Sprite ?? sprite;
        set
        {
            sprite = value;
            if (itemImage != null) itemImage.Sprite = value;
        }
    }

    private Sprite sprite;

    protected override void OnCreated()
    {
        amountText ??= MetaUi.Find<Text>(this, "Amount");
        valueText ??= MetaUi.Find<Text>(this, "BuyButton/Label");
        bonusText ??= MetaUi.Find<Text>(this, "Bonus");
        itemImage ??= MetaUi.Find<Image>(this, "Picture");
        bestOfferTag ??= Transform.Find("BestOffer")?.SceneObject;
        popularTag ??= Transform.Find("Popular")?.SceneObject;
        buyButton ??= MetaUi.Find<Button>(this, "BuyButton");
        if (buyButton != null) buyButton.OnClick += Buy;
    }

    /// <summary>
    /// Groups the digits in the invariant culture, whatever the device's language: 12500 is shown
    /// as "12,500".
    /// </summary>
    public void SetAmountText(int amount)
    {
        Amount = amount;
        if (amountText != null) amountText.Value = amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Negative input counts as 0. With 500 and the fallback text the line reads "+500 bonus"; with
    /// 0 it is emptied and hidden. Bonus is set before the widget check, so it is right even
    /// without a bonus text.
    /// </summary>
    public void SetBonusText(int bonus)
    {
        Bonus = Math.Max(0, bonus);
        if (bonusText == null) return;
        bonusText.SceneObject.SetActive(Bonus > 0);
        bonusText.Value = Bonus > 0
            ? Lumaris.Presentation.LocalizationSystem.Get("shop_bonus", "+{0} bonus").Replace("{0}", Bonus.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : "";
    }

    public void SetBestOffer(bool flag)
    {
        bestOffer = flag;
        bestOfferTag?.SetActive(flag);
    }

    public void SetPopular(bool flag)
    {
        popular = flag;
        popularTag?.SetActive(flag);
    }

    /// <summary>
    /// Replaces the earlier callback instead of adding to it, so one click starts one purchase.
    /// </summary>
    public void SetBuyCallback(Action action) => buyCallback = action;

    public void Buy() => buyCallback?.Invoke();
}
