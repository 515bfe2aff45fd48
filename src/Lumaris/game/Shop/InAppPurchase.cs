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

/// <summary>Asks the player to confirm a purchase of the desktop store.</summary>
public interface IPurchaseConfirmation
{
    void Ask(string productName, string priceText, Action<PurchaseChoice> answer);
}

/// <summary>
/// The desktop's platform store. A purchase asks for confirmation in a dialog and succeeds, fails or is cancelled as
/// chosen. A store made unavailable (a platform without purchases) refuses every purchase and reports no prices.
/// </summary>
public class DesktopStoreService : IInAppPurchaseService, IQZAppComponent
{
    public const string UNAVAILABLE_REASON = "PurchasingUnavailable";
    public const string FAILED_REASON = "PaymentDeclined";
    public const string CANCELLED_REASON = "UserCancelled";
    public const string UNKNOWN_PRODUCT_REASON = "ProductUnavailable";
    public const string NO_DIALOG_REASON = "NoConfirmationDialog";

    private readonly bool available;
    private readonly Dictionary<string, QZProduct> products = new();
    private readonly Dictionary<string, string> prices;
    private bool initialized;

    public DesktopStoreService(bool available, IReadOnlyDictionary<string, string> prices = null)
    {
        this.available = available;
        this.prices = prices != null ? new Dictionary<string, string>(prices) : new Dictionary<string, string>();
    }

    public event Action<string, bool, string> PurchaseSucceeded;

    public event Action<string, string> PurchaseFailed;

    /// <summary>The dialog that asks the player; set by the presentation.</summary>
    public static IPurchaseConfirmation Confirmation { get; set; }

    public bool IsInitialized => initialized && available;

    public bool HasTimedOut => initialized && !available;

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
        if (!available)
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

    /// <summary>The desktop store keeps no purchase history: a restore of an available store succeeds and restores nothing.</summary>
    public void Restore(Action<bool> onFinished) => onFinished?.Invoke(available);

    public string GetLocalizedPrice(string productName) =>
        available && productName != null && prices.TryGetValue(productName, out string price) ? price : "";

    public bool IsProductAvailable(string productName) => available && productName != null && products.ContainsKey(productName);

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
