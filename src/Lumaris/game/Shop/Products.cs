using System.ComponentModel;
using Lumaris.Framework;

namespace Lumaris.Game;

/// <summary>One way to pay for a product with credits.</summary>
public class QZCreditBundle
{
    public List<QZSerialCredit> credits = new();
}

/// <summary>A packaged product catalogue.</summary>
public class QZProductConfig
{
    public QZProductConfigEntry[] products = Array.Empty<QZProductConfigEntry>();
}

/// <summary>One catalogue entry.</summary>
public class QZProductConfigEntry
{
    public enum QZProductType
    {
        QZConsumable = 0,
        QZNonConsumable = 1,
    }

    public QZProductType productType;
    public string Name;
    public List<QZCreditBundle> paymentMethods = new();
    public List<QZSerialCredit> creditsToReceive = new();
    public List<QZSerialCredit> bonusToReceive = new();
    public QZProductConfigStoreInfo storeInfo = new();
    public bool hidden;
    public bool isIap;
    public bool unfolded;
    public bool specificStoreInfo;

    /// <summary>The product's id in each platform store.</summary>
    public class QZProductConfigStoreInfo
    {
        public string DefaultStoreID = "";
        public string AppleStoreID = "";
        public string AmazonStoreID = "";
        public string GoogleStoreID = "";

        /// <summary>The id of the store the build is made for, or the default id when that one is empty.</summary>
        public string GetStoreId(StoreName store)
        {
            string id = store switch
            {
                StoreName.Google => GoogleStoreID,
                StoreName.Apple => AppleStoreID,
                StoreName.Amazon => AmazonStoreID,
                _ => "",
            };
            return string.IsNullOrEmpty(id) ? DefaultStoreID : id;
        }
    }
}

/// <summary>One catalogue product: the credits it grants, how it can be paid and how often it was bought.</summary>
public abstract class QZProduct : INotifyPropertyChanged
{
    private readonly Dictionary<int, QZProductPrice> paymentMethods = new();

    protected QZProduct(QZProductConfigEntry entry, int purchaseCount, IInAppPurchaseService store, Func<ICredits> wallet, StoreName storeName)
    {
        if (entry == null)
        {
            throw new ArgumentNullException(nameof(entry));
        }

        if (purchaseCount < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(purchaseCount), purchaseCount, "QZProduct: a purchase count cannot be negative");
        }

        Store = store;
        Wallet = wallet;
        Name = entry.Name;
        for (int i = 0; i < (entry.paymentMethods?.Count ?? 0); i++)
        {
            paymentMethods.Add(i, new QZProductPrice(i, ToMap(entry.paymentMethods[i]?.credits)));
        }

        CreditsToReceive = ToMap(entry.creditsToReceive);
        BonusToReceive = ToMap(entry.bonusToReceive);
        IsIAP = entry.isIap;
        StoreId = entry.isIap ? (entry.storeInfo ?? new QZProductConfigEntry.QZProductConfigStoreInfo()).GetStoreId(storeName) : null;
        Hidden = entry.hidden;
        PurchaseCount = purchaseCount;
    }

    public event PropertyChangedEventHandler PropertyChanged;

    protected IInAppPurchaseService Store { get; }

    protected Func<ICredits> Wallet { get; }

    public string Name { get; }

    public IReadOnlyDictionary<int, QZProductPrice> CreditPaymentMethods => paymentMethods;

    public IReadOnlyDictionary<string, double> CreditsToReceive { get; }

    public IReadOnlyDictionary<string, double> BonusToReceive { get; }

    public bool IsIAP { get; }

    public string StoreId { get; }

    public bool Hidden { get; }

    public int PurchaseCount { get; private set; }

    public bool AlreadyBought => PurchaseCount > 0;

    /// <summary>True when every credit the product grants has a balance above 0 (true when it grants none).</summary>
    public bool AlreadyOwns
    {
        get
        {
            ICredits wallet = Wallet?.Invoke();
            foreach (string name in CreditsToReceive.Keys)
            {
                if (wallet == null || !wallet.CreditKeys.Contains(name) || wallet.GetCreditValue(name) <= 0)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public abstract bool IsPurchasable { get; }

    /// <summary>The store's localised price text.</summary>
    public string IAPPrice => Store?.GetLocalizedPrice(Name) ?? "";

    internal void IncrementPurchaseCount()
    {
        PurchaseCount++;
        PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(null));
    }

    /// <summary>
    /// Builds a credit map; one list naming a credit twice throws <see cref="ArgumentException"/>.
    /// </summary>
    private static Dictionary<string, double> ToMap(List<QZSerialCredit> credits)
    {
        var map = new Dictionary<string, double>();
        foreach (QZSerialCredit credit in credits ?? new List<QZSerialCredit>())
        {
            if (credit?.Name != null)
            {
                map.Add(credit.Name, credit.Value);
            }
        }

        return map;
    }

    /// <summary>One payment method: its position and the credits it costs.</summary>
    public sealed class QZProductPrice
    {
        public QZProductPrice(int id, IReadOnlyDictionary<string, double> credits)
        {
            Id = id;
            Credits = credits;
        }

        public int Id { get; }

        public IReadOnlyDictionary<string, double> Credits { get; }
    }
}

/// <summary>A product with its store kind and the purchase with credits.</summary>
public abstract class QZProductProtected : QZProduct
{
    protected QZProductProtected(QZProductConfigEntry entry, int purchaseCount, IInAppPurchaseService store, Func<ICredits> wallet, StoreName storeName,
        IShopAnalytics analytics)
        : base(entry, purchaseCount, store, wallet, storeName)
    {
        Analytics = analytics;
    }

    protected IShopAnalytics Analytics { get; }

    public abstract QZProductConfigEntry.QZProductType StoreKind { get; }

    /// <summary>Pays with the given method and receives the product's credits and bonus; the shop counts a success.</summary>
    public bool BuyWithCredits(QZProductPrice method)
    {
        if (method == null || !CreditPaymentMethods.TryGetValue(method.Id, out QZProductPrice price))
        {
            throw new ArgumentException("[QZProduct]: Such payment do not exist.");
        }

        ICredits wallet = Wallet();
        if (wallet.PlayerHasCredits(price.Credits))
        {
            if (!IsPurchasable)
            {
                ShopManager.RaisePurchaseAttempted(this, ShopManager.PurchaseAttemptedEventType.NotPurchasable);
                return false;
            }

            wallet.ExchangeCredits(price.Credits, ShopUtils.ConcatCredits(CreditsToReceive, BonusToReceive), Name);
            ShopManager.RaisePurchaseAttempted(this, ShopManager.PurchaseAttemptedEventType.Success);
            return true;
        }

        string id = Analytics.NewTransactionId();
        foreach (KeyValuePair<string, double> credit in price.Credits)
        {
            Analytics.LogNoCurrency(id, credit.Key, wallet.GetCreditValue(credit.Key), credit.Value, Name);
        }

        ShopManager.RaisePurchaseAttempted(this, ShopManager.PurchaseAttemptedEventType.NotEnoughCurrency);
        return false;
    }
}

public class ProductConsumable : QZProductProtected
{
    public ProductConsumable(QZProductConfigEntry entry, int purchaseCount, IInAppPurchaseService store, Func<ICredits> wallet, StoreName storeName,
        IShopAnalytics analytics)
        : base(entry, purchaseCount, store, wallet, storeName, analytics)
    {
    }

    public override QZProductConfigEntry.QZProductType StoreKind => QZProductConfigEntry.QZProductType.QZConsumable;

    public override bool IsPurchasable => true;
}

public class ProductNonConsumable : QZProductProtected
{
    public ProductNonConsumable(QZProductConfigEntry entry, int purchaseCount, IInAppPurchaseService store, Func<ICredits> wallet, StoreName storeName,
        IShopAnalytics analytics)
        : base(entry, purchaseCount, store, wallet, storeName, analytics)
    {
    }

    public override QZProductConfigEntry.QZProductType StoreKind => QZProductConfigEntry.QZProductType.QZNonConsumable;

    public override bool IsPurchasable => PurchaseCount <= 0 && !AlreadyOwns;
}

public static class ShopUtils
{
    /// <summary>A new map with a's entries and then b's; a credit in both gets the sum of its amounts.</summary>
    public static Dictionary<string, double> ConcatCredits(IReadOnlyDictionary<string, double> a, IReadOnlyDictionary<string, double> b)
    {
        var result = new Dictionary<string, double>();
        AddCredits(result, a);
        AddCredits(result, b);
        return result;
    }

    /// <summary>Adds each entry of the map into the target (summing a credit the target holds); a missing map adds nothing.</summary>
    public static void AddCredits(Dictionary<string, double> target, IReadOnlyDictionary<string, double> map)
    {
        if (map == null)
        {
            return;
        }

        foreach (KeyValuePair<string, double> pair in map)
        {
            target.TryGetValue(pair.Key, out double current);
            target[pair.Key] = current + pair.Value;
        }
    }
}
