/*
 * Turns wallet and shop transactions into two kinds of analytics event, one for virtual
 * transactions and one for purchases refused for lack of credits. An event carries a single
 * credit, so a caller takes one id from NewTransactionId and passes it to each log call of the
 * same transaction to tie the events together.
 */
using Lumaris.Services.Analytics;

namespace Lumaris.Game;

/// <summary>Transaction logging of the wallet and the shop.</summary>
public interface IShopAnalytics
{
    void LogVirtualTransaction(string transactionId, string transactionCredit, double creditCurrent, double creditDelta, string transactionSource);

    /// <summary>
    /// A refused purchase logs each credit of its price, even one the player has enough of.
    /// creditDelta is then the full price, not the shortfall: a balance of 30 against a price of 50
    /// logs 30 and 50.
    /// </summary>
    void LogNoCurrency(string transactionId, string transactionCredit, double creditCurrent, double creditDelta, string transactionSource);

    /// <summary>A fresh transaction id.</summary>
    string NewTransactionId();
}

/// <summary>Sends the wallet's and the shop's transaction events through the analytics front door.</summary>
public class ShopAnalytics : IShopAnalytics
{
    public const string VIRTUAL_TRANSACTION = "qz_virtual_transaction";
    public const string NO_CURRENCY = "qz_no_currency";

    private readonly IAnalytics analytics;
    private readonly Func<string> uniqueString;

    /// <summary>
    /// Passing uniqueString lets a caller control the ids; without it they come from QZAnalytics.
    /// </summary>
    public ShopAnalytics(IAnalytics analytics, Func<string> uniqueString = null)
    {
        this.analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        this.uniqueString = uniqueString ?? QZAnalytics.GenerateUniqueString;
    }

    public string NewTransactionId() => uniqueString();

    public void LogVirtualTransaction(string transactionId, string transactionCredit, double creditCurrent, double creditDelta, string transactionSource)
    {
        analytics.SendEvent(VIRTUAL_TRANSACTION, new List<AnalyticsParameter>
        {
            new("transaction_id", transactionId),
            new("transaction_credit", transactionCredit),
            new("credit_current", creditCurrent),
            new("credit_delta", creditDelta),
            new("transaction_source", transactionSource),
        });
    }

    /// <summary>
    /// The keys differ from those of LogVirtualTransaction by their fail_ prefix, so reports must
    /// read them separately.
    /// </summary>
    public void LogNoCurrency(string transactionId, string transactionCredit, double creditCurrent, double creditDelta, string transactionSource)
    {
        analytics.SendEvent(NO_CURRENCY, new List<AnalyticsParameter>
        {
            new("fail_transaction_id", transactionId),
            new("fail_transaction_credit", transactionCredit),
            new("fail_credit_current", creditCurrent),
            new("fail_credit_delta", creditDelta),
            new("fail_transaction_source", transactionSource),
        });
    }
}
