namespace Lumaris.Services.Analytics;

/// <summary>Sends analytics events.</summary>
public interface IAnalytics
{
    void SendEvent(string eventName, List<AnalyticsParameter> parameters);
}

/// <summary>Sets analytics user properties.</summary>
public interface IUserPropertyManager
{
    void SetUserProperty(string propertyName, string propertyValue);
    void IncrementUserProperty(string propertyName, int increment);
}

/// <summary>A product record of the store, as the purchase reporting receives it.</summary>
public interface IStoreProduct
{
    string ProductId { get; }
}

/// <summary>One analytics back-end over an outside SDK.</summary>
public interface IAnalyticsSystem
{
    void Initialize();
    void SendEvent(string eventType, List<AnalyticsParameter> parameters);
    void SetUserProperty(string propertyName, string propertyValue);
    void SetUserId(string userId);
    void SetScreen(string screenName);
    void LogPurchase(string purchaseID, decimal currencyAmount, string currencyCode);
    void LogPurchase(IStoreProduct product, string transactionId, bool productFromRestore);
    void IncrementUserProperty(string propertyName, int increment);
    void OnApplicationPause(bool pause);
}
