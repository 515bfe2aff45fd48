using Lumaris.Framework;

namespace Lumaris.Game;

/// <summary>What the shop asks of the platform store.</summary>
public interface IInAppPurchaseService
{
    bool IsInitialized { get; }

    /// <summary>True when the service gave up initialising.</summary>
    bool HasTimedOut { get; }

    /// <summary>A store purchase completed: product name, whether it is a restore, the store's purchase record.</summary>
    event Action<string, bool, string> PurchaseSucceeded;

    /// <summary>A store purchase failed or was cancelled: product name and the store's reason.</summary>
    event Action<string, string> PurchaseFailed;

    void RegisterProducts(IEnumerable<QZProduct> products);

    void Buy(string productName);

    /// <summary>Restores earlier purchases; the callback gets the success flag. Restored products arrive as purchases.</summary>
    void Restore(Action<bool> onFinished);

    string GetLocalizedPrice(string productName);

    bool IsProductAvailable(string productName);
}

/// <summary>How the player answers the desktop store's purchase dialog.</summary>
public enum PurchaseChoice
{
    Succeed = 0,
    Fail = 1,
    Cancel = 2,
}

/// <summary>Asks the player to confirm a purchase of the desktop store (debug builds).</summary>
public interface IPurchaseConfirmation
{
    void Ask(string productName, string priceText, Action<PurchaseChoice> answer);
}

/// <summary>
/// The desktop stand-in for the platform store. In debug builds a purchase asks for confirmation in a dialog and
/// succeeds, fails or is cancelled as chosen; in release builds the store reports itself unavailable.
/// </summary>
public class DesktopStoreService : IInAppPurchaseService, IQZAppComponent
{
    public const string UNAVAILABLE_REASON = "PurchasingUnavailable";
    public const string FAILED_REASON = "PaymentDeclined";
    public const string CANCELLED_REASON = "UserCancelled";
    public const string UNKNOWN_PRODUCT_REASON = "ProductUnavailable";
    public const string NO_DIALOG_REASON = "NoConfirmationDialog";

    private readonly bool debugBuild;
    private readonly Dictionary<string, QZProduct> products = new();
    private readonly Dictionary<string, string> prices;
    private bool initialized;

    public DesktopStoreService(bool debugBuild, IReadOnlyDictionary<string, string> prices = null)
    {
        this.debugBuild = debugBuild;
        this.prices = prices != null ? new Dictionary<string, string>(prices) : new Dictionary<string, string>();
    }

    public event Action<string, bool, string> PurchaseSucceeded;

    public event Action<string, string> PurchaseFailed;

    /// <summary>The dialog that asks the player (debug builds); set by the presentation.</summary>
    public static IPurchaseConfirmation Confirmation { get; set; }

    public bool IsInitialized => initialized && debugBuild;

    public bool HasTimedOut => initialized && !debugBuild;

    public IReadOnlyCollection<string> RegisteredProducts => products.Keys;

    public void RegisterProducts(IEnumerable<QZProduct> toRegister)
    {
        foreach (QZProduct product in toRegister ?? Enumerable.Empty<QZProduct>())
        {
            if (product?.IsIAP == true)
            {
                products[product.Name] = product;
            }
        }
    }

    public void Buy(string productName)
    {
        if (!debugBuild)
        {
            PurchaseFailed?.Invoke(productName, UNAVAILABLE_REASON);
            return;
        }

        if (productName == null || !products.ContainsKey(productName))
        {
            PurchaseFailed?.Invoke(productName, UNKNOWN_PRODUCT_REASON);
            return;
        }

        IPurchaseConfirmation dialog = Confirmation;
        if (dialog == null)
        {
            QZDebug.LogWarning("DesktopStoreService: no purchase dialog, the purchase of " + productName + " fails", source: nameof(DesktopStoreService));
            PurchaseFailed?.Invoke(productName, NO_DIALOG_REASON);
            return;
        }

        dialog.Ask(productName, GetLocalizedPrice(productName), choice =>
        {
            switch (choice)
            {
                case PurchaseChoice.Succeed:
                    PurchaseSucceeded?.Invoke(productName, false, "desktop-" + Guid.NewGuid().ToString("N"));
                    break;
                case PurchaseChoice.Fail:
                    PurchaseFailed?.Invoke(productName, FAILED_REASON);
                    break;
                default:
                    PurchaseFailed?.Invoke(productName, CANCELLED_REASON);
                    break;
            }
        });
    }

    /// <summary>The desktop store keeps no purchase history: a restore succeeds in debug builds and restores nothing.</summary>
    public void Restore(Action<bool> onFinished) => onFinished?.Invoke(debugBuild);

    public string GetLocalizedPrice(string productName) =>
        debugBuild && productName != null && prices.TryGetValue(productName, out string price) ? price : "";

    public bool IsProductAvailable(string productName) => debugBuild && productName != null && products.ContainsKey(productName);

    public void Initialize() => initialized = true;

    public bool Initialized() => initialized;

    public void Shutdown() => initialized = false;

    public void NotifyAppPause()
    {
    }

    public void NotifyAppResume()
    {
    }

    public void NotifyGotFocus()
    {
    }

    public void NotifyLostFocus()
    {
    }

    public void ForcePersist()
    {
    }
}
