using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>One shop row's product name and picture, in display order.</summary>
public class ShopItem
{
    public string key = "";
    public Sprite shopSprite;
}

/// <summary>The coin shop ("shop"): one row per coin pack, with the best-offer and popular tags from the shop record.</summary>
public class ShopPopup : PopupBase
{
    public const string PRODUCT_PREFIX = "coinBundle";
    public const string NEW_SUFFIX = "new";
    public const string NO_PRODUCT = "ShopPopup: Could not find product config {0}";
    public const string BAD_CREDITS = "ShopPopup: Invalid SC credits for product {0}, credit key is potentially mistyped on the config!";
    public const string FAILED_IAP = "ShopPopup: Failed IAP! {0}";

    /// <summary>The shop that sells the packs; the game's shop unless replaced (tests).</summary>
    public static Func<IShop> Shop { get; set; } = () => QZShop.Shop;

    static ShopPopup()
    {
        EngineHost.AfterReset += () => Shop = () => QZShop.Shop;
    }

    /// <summary>Height of a row and the distance between rows' centres, in canvas units.</summary>
    public const float RowHeight = 164f;
    public const float RowPitch = 186f;

    public Template holderTemplate;
    public SceneObject shopPanel;
    public List<ShopItem> items = new();

    /// <summary>The rows made when the popup started, in order.</summary>
    public readonly List<ShopItemUI> rows = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        shopPanel ??= Transform.Find("Body/Panel")?.SceneObject;
    }

    protected override void OnStart()
    {
        base.OnStart();
        BuildRows();
    }

    /// <summary>The product of the row at a 0-based position: "coinBundle{i+1}new", or "coinBundle{i+1}" with the legacy economy.</summary>
    public static string RowKey(int position, bool legacyEconomy) =>
        PRODUCT_PREFIX + (position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + (legacyEconomy ? "" : NEW_SUFFIX);

    public void BuildRows()
    {
        foreach (ShopItemUI old in rows)
        {
            if (Alive(old)) SceneObject.DestroyImmediate(old.SceneObject);
        }

        rows.Clear();
        ShopRemoteConfig record = LumarisEconomyRemoteConfig.GetShopRemoteConfig();
        int bestOffer = record?.shopBestOffer ?? -1;
        int popular = record?.shopMorePopular ?? -1;
        bool legacy = EconomyKeys.UsesLegacyKeys;
        IShop shop = Shop?.Invoke();
        for (int i = 0; i < items.Count; i++)
        {
            ShopItem item = items[i];
            item.key = RowKey(i, legacy);
            ShopItemUI row = MakeRow(i);
            if (row == null) continue;
            rows.Add(row);
            QZProduct product = shop?.GetProduct(item.key);
            QZDebug.Assert(product != null, string.Format(NO_PRODUCT, item.key), source: nameof(ShopPopup));
            if (product == null) continue;
            int amount = product.CreditsToReceive != null && product.CreditsToReceive.TryGetValue(PlayerStatus.SC_CREDIT, out double coins) ? (int)Math.Truncate(coins) : 0;
            QZDebug.Assert(amount > 0, string.Format(BAD_CREDITS, item.key), source: nameof(ShopPopup));
            row.SetAmountText(amount);
            row.SetBonusText(product.BonusToReceive != null && product.BonusToReceive.TryGetValue(PlayerStatus.SC_CREDIT, out double bonus) ? (int)Math.Truncate(bonus) : 0);
            row.ValueText = product.IAPPrice;
            row.ItemSprite = item.shopSprite;
            row.SetBestOffer(i == bestOffer);
            row.SetPopular(i == popular);
            string key = item.key;
            row.SetBuyCallback(() => Buy(key));
        }
    }

    private ShopItemUI MakeRow(int index)
    {
        SceneObject obj = holderTemplate != null ? PresentationObjects.Instantiate(holderTemplate, shopPanel?.Transform ?? Transform) : null;
        if (obj == null)
        {
            obj = new SceneObject("ShopRow" + index);
            obj.Transform.SetParent((shopPanel ?? SceneObject).Transform, false);
        }

        ShopItemUI row = obj.GetComponent<ShopItemUI>() ?? obj.AddComponent<ShopItemUI>();
        if (obj.GetComponent<Lumaris.Engine.UI.RectTransform>() is { } rect)
        {
            // Rows one under the other, the whole list centred in the panel.
            rect.AnchoredPosition = new System.Numerics.Vector2(0f, (items.Count - 1) / 2f * RowPitch - index * RowPitch);
        }

        return row;
    }

    /// <summary>Starts a store purchase of a pack; the result shows in the shop feedback and the coin displays refresh.</summary>
    public void Buy(string productKey)
    {
        IShop shop = Shop?.Invoke();
        QZProduct product = shop?.GetProduct(productKey);
        if (product == null)
        {
            QZDebug.LogError(string.Format(NO_PRODUCT, productKey), source: nameof(ShopPopup));
            return;
        }

        shop.BuyWithIAP(product, (succeeded, productName, record, reason) =>
        {
            Sprite picture = items.FirstOrDefault(i => i.key == product.Name)?.shopSprite;
            ShopScreenFlow.instance.ShowShopFeedback(succeeded, picture);
            PlayerStatus.NotifySCChanges();
            if (!succeeded && reason != DesktopStoreService.CANCELLED_REASON && reason != DesktopStoreService.FAILED_REASON)
            {
                QZDebug.LogError(string.Format(FAILED_IAP, reason), source: nameof(ShopPopup));
            }
        });
    }
}
