using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Services.Analytics;

namespace Lumaris.Game;

/// <summary>Developer access to the wallet (QA tools).</summary>
public class DevTools
{
    public DevTools(IDevCredits credits) => Credits = credits;

    public IDevCredits Credits { get; }
}

/// <summary>
/// The shop library's facade: it makes the wallet, the platform store's purchase service and the shop, and appends
/// them in that order to the framework's module list.
/// </summary>
public static class QZShop
{
    public const string DESKTOP_PRICES_ASSET = "QZShop/DesktopStorePrices";

    private static IShopAnalytics shopAnalytics;

    static QZShop()
    {
        EngineHost.AfterReset += Reset;
    }

    public static ICredits Credits { get; set; }

    public static IShop Shop { get; set; }

    public static IInAppPurchaseService InAppPurchases { get; set; }

    public static DevTools DevTools { get; private set; }

    public static IShopAnalytics ShopAnalytics => shopAnalytics;

    /// <summary>The hook the game's start-up hands to the framework: registers the wallet, the store service and the shop.</summary>
    public static void Initialize(QZAppLifecycleManager lifecycle)
    {
        lifecycle.ThrowIfNull(nameof(lifecycle));
        CreditManager wallet = CreateWallet(lifecycle);
        if (InAppPurchases == null)
        {
            // The desktop store is the platform's store on the desktop: it sells in every build, release included,
            // and asks the player to confirm each purchase in its dialog.
            var store = new DesktopStoreService(available: true, LoadDesktopPrices());
            DesktopStoreService.Confirmation ??= new PurchaseConfirmationDialog();
            InAppPurchases = store;
            lifecycle.RegisterModule(store);
        }

        if (Shop == null)
        {
            ShopManager shop = ShopManager.Create(InAppPurchases, wallet, QZObjectSerializer.Instance, shopAnalytics);
            Shop = shop;
            lifecycle.RegisterModule(shop);
        }

        DevTools = new DevTools(wallet);
    }

    /// <summary>The same without the store service and the shop.</summary>
    public static void InitializeCreditsOnly(QZAppLifecycleManager lifecycle)
    {
        lifecycle.ThrowIfNull(nameof(lifecycle));
        DevTools = new DevTools(CreateWallet(lifecycle));
    }

    private static CreditManager CreateWallet(QZAppLifecycleManager lifecycle)
    {
        shopAnalytics ??= new ShopAnalytics(QZAnalytics.Instance);
        if (Credits is CreditManager existing)
        {
            return existing;
        }

        var wallet = new CreditManager(QZObjectSerializer.Instance, QZApp.RemoteConfig, QZTimer.Instance, shopAnalytics);
        Credits = wallet;
        lifecycle.RegisterModule(wallet);
        return wallet;
    }

    /// <summary>The desktop store's price texts by product name.</summary>
    private static Dictionary<string, string> LoadDesktopPrices()
    {
        string text = Assets.LoadText(DESKTOP_PRICES_ASSET);
        if (text == null)
        {
            return new Dictionary<string, string>();
        }

        try
        {
            var asset = JsonSerializer.Deserialize<DesktopPrices>(text, QZObjectSerializer.JsonOptions);
            return asset?.prices ?? new Dictionary<string, string>();
        }
        catch (JsonException e)
        {
            QZDebug.LogError("QZShop: desktop store prices unreadable: " + e.Message, source: nameof(QZShop));
            return new Dictionary<string, string>();
        }
    }

    private sealed class DesktopPrices
    {
        public Dictionary<string, string> prices { get; set; }
    }

    private static void Reset()
    {
        Credits = null;
        Shop = null;
        InAppPurchases = null;
        DevTools = null;
        shopAnalytics = null;
        DesktopStoreService.Confirmation = null;
    }
}
