/*
 * Keeps the product catalogue and carries out purchases, both with credits and through the
 * platform store. Initialize subscribes to the store's events and loads the saved purchase counts
 * and the products; it must run before anything can be bought. A credit purchase finishes inside
 * BuyWithCredits, while BuyWithIAP only starts one: the store reports back by event, Deliver
 * grants the credits, and the waiting callback is run last. Both paths end in CountPurchase, which
 * keeps each product's count and the saved map equal.
 */
using Lumaris.Framework;

namespace Lumaris.Game;

/// <summary>A store purchase finished: succeeded, product name, the store's purchase record, the store's failure reason.</summary>
public delegate void IAPPurchaseCompleted(bool succeeded, string productName, string purchaseRecord, string failureReason);

/// <summary>
/// Deliver raises this with TransactionSucceeded set to true; a failed purchase is reported through
/// the buyer's callback.
/// </summary>
public class IAPFinishedArgs : EventArgs
{
    public bool TransactionSucceeded { get; init; }
}

/// <summary>The product catalogue and purchases.</summary>
public interface IShop
{
    bool IsInitialized { get; }

    IEnumerable<QZProduct> Products { get; }

    IEnumerable<QZProduct> PurchasableProducts { get; }

    IEnumerable<QZProduct> UnpurchasableProducts { get; }

    bool BuyWithCredits(QZProduct product, QZProduct.QZProductPrice paymentMethod);

    void BuyWithIAP(QZProduct product, IAPPurchaseCompleted callback);

    QZProduct GetProduct(string name);

    bool IsProductAvailable(string name);

    Task RestorePurchases();
}

/// <summary>
/// The shop module: the catalogue from the packaged "QZShop" assets, purchase counts under "_QZProductCount",
/// purchases with credits, and delivery of store purchases into the wallet, saved before the buyer hears of it.
/// </summary>
public class ShopManager : IShop, IQZAppComponent
{
    public const string PRODUCTS_CONFIGS_PATH = ShopAssets.FOLDER;
    /// <summary>
    /// The storage key of the counts. Under another key the saved counts would not be found, and
    /// products bought once would start again at 0.
    /// </summary>
    public const string PERSISTENT_PURCHASE_COUNT = "_QZProductCount";
    public const string ONGOING_PURCHASE = "Cannot buy a product with an ongoing purchase";
    public const string RESTORE_FAILED = "Restore failed";
    public const string NO_PRODUCTS_ERROR = "When using the Product Manager must have at least one product configuration at Resources/QZShop.";

    public enum PurchaseAttemptedEventType
    {
        Success = 0,
        NotPurchasable = 1,
        NotEnoughCurrency = 2,
    }

    private readonly IInAppPurchaseService store;
    private readonly ICredits credits;
    private readonly IQZObjectSerializer serializer;
    private readonly IShopAnalytics analytics;
    private readonly Func<IEnumerable<QZProductConfig>> catalogueProvider;
    private readonly Func<StoreName> storeName;
    private readonly Dictionary<string, QZProduct> products = new();
    /// <summary>
    /// Also keeps saved counts of names the present catalogue lacks, so a product that returns
    /// later still has its history.
    /// </summary>
    private Dictionary<string, int> purchaseCounts = new();
    /// <summary>
    /// Doubles as the busy flag: non-null from BuyWithIAP until RunPendingCallback takes it.
    /// </summary>
    private IAPPurchaseCompleted pendingCallback;
    private bool subscribed;

    private ShopManager(IInAppPurchaseService store, ICredits credits, IQZObjectSerializer serializer, IShopAnalytics analytics,
        Func<IEnumerable<QZProductConfig>> catalogueProvider, Func<StoreName> storeName)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        this.credits = credits ?? throw new ArgumentNullException(nameof(credits));
        this.serializer = serializer ?? QZObjectSerializer.Instance;
        this.analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        this.catalogueProvider = catalogueProvider ?? ShopAssets.LoadProductConfigs;
        this.storeName = storeName ?? DefaultStore;
    }

    /// <summary>
    /// Set by Create; a further call replaces it with the newer shop.
    /// </summary>
    public static ShopManager Instance { get; private set; }

    public static event Action<QZProduct, PurchaseAttemptedEventType> PurchaseAttemptedEvent;

    public event Action<QZProduct, IAPFinishedArgs> IAPFinishedEvent;

    static ShopManager()
    {
        // Static state would otherwise outlive an engine reset, and old listeners would go on
        // hearing of purchases in the next run.
        Lumaris.Engine.EngineHost.AfterReset += () =>
        {
            Instance = null;
            PurchaseAttemptedEvent = null;
        };
    }

    public static ShopManager Create(IInAppPurchaseService store, ICredits credits, IQZObjectSerializer serializer, IShopAnalytics analytics,
        Func<IEnumerable<QZProductConfig>> catalogueProvider = null, Func<StoreName> storeName = null)
    {
        Instance = new ShopManager(store, credits, serializer, analytics, catalogueProvider, storeName);
        return Instance;
    }

    /// <summary>
    /// Falls back to Google when there is no build configuration or reading it throws
    /// InvalidOperationException. The result selects which store id each product gets.
    /// </summary>
    private static StoreName DefaultStore()
    {
        try
        {
            return BuildConfig.Get()?.store ?? StoreName.Google;
        }
        catch (InvalidOperationException)
        {
            return StoreName.Google;
        }
    }

    /// <summary>
    /// Static, so a product can report an attempt without holding a reference to the shop. On
    /// Success it is raised before CountPurchase runs, so a listener still sees the old
    /// PurchaseCount.
    /// </summary>
    internal static void RaisePurchaseAttempted(QZProduct product, PurchaseAttemptedEventType type) => PurchaseAttemptedEvent?.Invoke(product, type);

    public bool IsInitialized => store.IsInitialized;

    public IEnumerable<QZProduct> Products => products.Values;

    /// <summary>
    /// Evaluated anew at each enumeration, because a non-consumable's answer changes with its
    /// purchase count and the wallet's balances.
    /// </summary>
    public IEnumerable<QZProduct> PurchasableProducts => products.Values.Where(p => p.IsPurchasable);

    public IEnumerable<QZProduct> UnpurchasableProducts => products.Values.Where(p => !p.IsPurchasable);

    public IReadOnlyDictionary<string, int> PurchaseCounts => purchaseCounts;

    public bool HasPendingPurchase => pendingCallback != null;

    public QZProduct GetProduct(string name) => name != null && products.TryGetValue(name, out QZProduct product) ? product : null;

    /// <summary>
    /// Asks the store, not the catalogue: the desktop store registers only IAP products, so one
    /// sold for credits alone gives false there.
    /// </summary>
    public bool IsProductAvailable(string name) => store.IsProductAvailable(name);

    /// <summary>
    /// Returns false when the player lacks the credits or the product is not purchasable; a payment
    /// method the product does not have throws ArgumentException.
    /// </summary>
    public bool BuyWithCredits(QZProduct product, QZProduct.QZProductPrice paymentMethod)
    {
        if (product is not QZProductProtected protectedProduct)
        {
            throw new ArgumentException("ShopManager: not a product of this catalogue", nameof(product));
        }

        bool bought = protectedProduct.BuyWithCredits(paymentMethod);
        if (bought)
        {
            CountPurchase(product);
        }

        return bought;
    }

    public void BuyWithIAP(QZProduct product, IAPPurchaseCompleted callback)
    {
        product.ThrowIfNull(nameof(product));
        if (pendingCallback != null)
        {
            throw new InvalidOperationException(ONGOING_PURCHASE);
        }

        // A null callback becomes an empty one, since null would mean that no purchase is running.
        // It is set before Buy because the store may report inside that call, as the desktop store
        // does for an unknown product.
        pendingCallback = callback ?? ((_, _, _, _) => { });
        store.Buy(product.Name);
    }

    /// <summary>
    /// The task completes when the store calls back, and faults with a QZException on failure. The
    /// restored products themselves arrive through OnPurchaseSucceeded.
    /// </summary>
    public Task RestorePurchases()
    {
        var completion = new TaskCompletionSource();
        store.Restore(success =>
        {
            if (success)
            {
                // The Try form ignores a second report from the store, where SetResult would
                // throw.
                completion.TrySetResult();
            }
            else
            {
                completion.TrySetException(new QZException(RESTORE_FAILED, QZStatusCode.ERROR_OPERATION));
            }
        });
        return completion.Task;
    }

    // ---- Store reports ----

    private void OnPurchaseSucceeded(string productName, bool isRestore, string purchaseRecord)
    {
        string verb = isRestore ? "restored" : "purchased";
        QZProduct product = GetProduct(productName);
        if (product == null)
        {
            QZDebug.LogError($"The {verb} product {productName} is not registered and will be skipped", source: nameof(ShopManager));
            return;
        }

        // Delivery and saving come first, so the buyer's callback already finds the new balance
        // and count.
        Deliver(product, isRestore);
        RunPendingCallback(true, productName, purchaseRecord, "unknown");
    }

    /// <summary>
    /// Grants the credits, counts the purchase, saves both and only then raises the event. A
    /// purchase is always delivered; a restore passes only for a product that is not consumable and
    /// has a count of 0.
    /// </summary>
    private void Deliver(QZProduct product, bool isRestore)
    {
        if (isRestore)
        {
            var kind = (product as QZProductProtected)?.StoreKind;
            if (kind == QZProductConfigEntry.QZProductType.QZConsumable)
            {
                // A consumable was used up when it was bought; restoring it again would hand out its credits twice.
                QZDebug.LogWarning($"Ignoring product {product.Name} restoration because it is consumable", source: nameof(ShopManager));
                return;
            }

            // With a count of 0, as on a new device, the restore is delivered and the count
            // becomes 1; a repeat of it then stops here.
            if (product.PurchaseCount > 0)
            {
                QZDebug.LogWarning($"Ignoring product {product.Name} restoration because it was already processed {product.PurchaseCount} times",
                    source: nameof(ShopManager));
                return;
            }
        }

        // A restore leaves out the bonus: a pack of 500 coins with 50 bonus coins gives 550 when
        // bought and 500 when restored.
        Dictionary<string, double> toReceive = isRestore
            ? new Dictionary<string, double>(product.CreditsToReceive)
            : ShopUtils.ConcatCredits(product.CreditsToReceive, product.BonusToReceive);
        // A product that grants nothing skips the wallet but is still counted and reported.
        if (toReceive.Count > 0)
        {
            credits.AddCredits(toReceive, product.Name);
        }

        CountPurchase(product);
        // CountPurchase has saved the count; this saves the wallet too, before any listener can
        // act on the purchase.
        credits.ForcePersist();
        QZDebug.Log($"Product {product.Name} {(isRestore ? "restored" : "purchased")} successfully.", nameof(ShopManager));
        IAPFinishedEvent?.Invoke(product, new IAPFinishedArgs { TransactionSucceeded = true });
    }

    private void OnPurchaseFailed(string productName, string reason) => RunPendingCallback(false, productName, "", reason);

    private void RunPendingCallback(bool succeeded, string productName, string purchaseRecord, string reason)
    {
        IAPPurchaseCompleted callback = pendingCallback;
        // Cleared before the call, so that the callback may start the next purchase without
        // meeting ONGOING_PURCHASE. It is null when the store reports something nobody waits for,
        // such as a restore.
        pendingCallback = null;
        if (callback == null)
        {
            return;
        }

        try
        {
            callback(succeeded, productName, purchaseRecord, reason);
        }
        catch (Exception e)
        {
            // Logged and not passed on, since the exception would otherwise run back into the
            // store's event call.
            QZDebug.LogError("ShopManager: a purchase callback failed: " + e.Message, source: nameof(ShopManager));
        }
    }

    /// <summary>
    /// The product holds the true count and the map copies it, so the increment must come first.
    /// </summary>
    private void CountPurchase(QZProduct product)
    {
        product.IncrementPurchaseCount();
        purchaseCounts[product.Name] = product.PurchaseCount;
        SavePurchaseCounts();
    }

    /// <summary>
    /// Hands over a copy, so later purchases cannot change the map the serializer was given.
    /// </summary>
    private void SavePurchaseCounts() => serializer.SerializeAndSave(PERSISTENT_PURCHASE_COUNT, new Dictionary<string, int>(purchaseCounts));

    // ---- Module life cycle ----

    public void Initialize()
    {
        // Without this guard a second Initialize would subscribe twice, and each store purchase
        // would be delivered twice.
        if (!subscribed)
        {
            store.PurchaseSucceeded += OnPurchaseSucceeded;
            store.PurchaseFailed += OnPurchaseFailed;
            subscribed = true;
        }

        LoadCatalogue();
    }

    /// <summary>
    /// Rebuilds the catalogue from scratch. The counts are loaded first because each product takes
    /// its count in the constructor. Entries without a name are passed over, and of two with the
    /// same name the first is kept.
    /// </summary>
    private void LoadCatalogue()
    {
        products.Clear();
        purchaseCounts = serializer.LoadAndDeserialize<Dictionary<string, int>>(PERSISTENT_PURCHASE_COUNT) ?? new Dictionary<string, int>();
        IShopAnalytics shopAnalytics = analytics;
        StoreName storeKind = storeName();
        foreach (QZProductConfig config in catalogueProvider() ?? Enumerable.Empty<QZProductConfig>())
        {
            foreach (QZProductConfigEntry entry in config?.products ?? Array.Empty<QZProductConfigEntry>())
            {
                if (entry?.Name == null)
                {
                    continue;
                }

                if (products.ContainsKey(entry.Name))
                {
                    QZDebug.LogWarning("Repeated item name", source: nameof(ShopManager));
                    continue;
                }

                if (!purchaseCounts.TryGetValue(entry.Name, out int count))
                {
                    count = 0;
                    purchaseCounts[entry.Name] = 0;
                }

                QZProduct product;
                try
                {
                    // Math.Max turns a negative saved count into 0, which the product's
                    // constructor would otherwise reject.
                    product = entry.productType switch
                    {
                        QZProductConfigEntry.QZProductType.QZConsumable => new ProductConsumable(entry, Math.Max(0, count), store, () => credits, storeKind, shopAnalytics),
                        QZProductConfigEntry.QZProductType.QZNonConsumable => new ProductNonConsumable(entry, Math.Max(0, count), store, () => credits, storeKind, shopAnalytics),
                        _ => null,
                    };
                }
                catch (ArgumentException e)
                {
                    // One bad entry, such as a list naming the same credit twice, costs only that
                    // product; loading goes on with the next.
                    QZDebug.LogError("ShopManager: product " + entry.Name + " skipped: " + e.Message, source: nameof(ShopManager));
                    continue;
                }

                if (product == null)
                {
                    QZDebug.LogError("Invalid Product Type loaded", source: nameof(ShopManager));
                    continue;
                }

                products.Add(product.Name, product);
            }
        }

        if (products.Count == 0)
        {
            QZDebug.LogError(NO_PRODUCTS_ERROR, source: nameof(ShopManager));
        }

        // Comes after the loop so that the store gets the complete catalogue in one call; the
        // desktop store picks out the IAP products itself.
        store.RegisterProducts(products.Values);
    }

    public void Shutdown()
    {
        // Must come before the counts are replaced, or an empty map would be saved over them.
        SavePurchaseCounts();
        products.Clear();
        purchaseCounts = new Dictionary<string, int>();
        if (subscribed)
        {
            store.PurchaseSucceeded -= OnPurchaseSucceeded;
            store.PurchaseFailed -= OnPurchaseFailed;
            subscribed = false;
        }
    }

    public void NotifyAppPause() => SavePurchaseCounts();

    public void ForcePersist() => SavePurchaseCounts();

    public void NotifyAppResume()
    {
    }

    public void NotifyGotFocus()
    {
    }

    public void NotifyLostFocus()
    {
    }

    /// <summary>
    /// A store that gave up also counts as finished, so waiting for this does not hang on a
    /// platform without purchases. IsInitialized stays false in that case.
    /// </summary>
    public bool Initialized() => store.IsInitialized || store.HasTimedOut;
}
