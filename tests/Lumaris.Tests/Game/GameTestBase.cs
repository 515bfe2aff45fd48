/*
 * Gives game tests their fakes and a base class that wires them into the game's static hooks. The
 * GameTestBase constructor starts a headless engine on a temporary data folder, then points remote
 * configuration, analytics and clocks at objects of the current test; Dispose puts hooks back and
 * deletes the folder. A wallet exists only after the test calls CreateWallet. Because the hooks
 * are static, two such tests running at the same time would overwrite each other's fakes.
 */
using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Online;
using Lumaris.Services.Analytics;

namespace Lumaris.Tests.Game;

/// <summary>A clock the test moves by hand.</summary>
public sealed class FakeTime : ITimeService
{
    /// <summary>
    /// Starts at a fixed UTC moment, so results do not depend on the day the tests run.
    /// </summary>
    public DateTime Now { get; set; } = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public DateTime UtcNow() => Now;

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}

/// <summary>Remote values by key over the packaged defaults; a remote object is merged member by member over the default.</summary>
public sealed class FakeRemoteConfig : IRemoteConfig
{
    public Dictionary<string, string> Remote { get; } = new();

    /// <summary>Keys that have neither a remote value nor a packaged default.</summary>
    public HashSet<string> Absent { get; } = new();

    /// <summary>
    /// Subscribers are dropped and the event is never raised; values can be read at once.
    /// </summary>
    public event EventHandler FinishedInitialization
    {
        add { }
        remove { }
    }

    /// <summary>
    /// Parses the merged text, so typed and string reads agree. A key that yields "" makes the JSON
    /// parser throw a JsonException.
    /// </summary>
    public T GetValue<T>(string key) => JsonSerializer.Deserialize<T>(GetValue(key), QZObjectSerializer.JsonOptions);

    public string GetValue(string key)
    {
        // A remote value wins over Absent, so a test can list a key here and still set it.
        if (Absent.Contains(key) && !Remote.ContainsKey(key))
        {
            return "";
        }

        string packaged = RemoteConfigUtils.GetJsonFromRemoteConfig(key);
        if (!Remote.TryGetValue(key, out string remote))
        {
            return packaged ?? "";
        }

        if (packaged == null)
        {
            return remote;
        }

        System.Text.Json.Nodes.JsonObject merged, over;
        try
        {
            // The casts give null for arrays and plain values. Those cannot be merged, so the
            // remote text replaces the default whole, as it does when either text is not valid
            // JSON.
            merged = System.Text.Json.Nodes.JsonNode.Parse(packaged) as System.Text.Json.Nodes.JsonObject;
            over = System.Text.Json.Nodes.JsonNode.Parse(remote) as System.Text.Json.Nodes.JsonObject;
        }
        catch (JsonException)
        {
            return remote;
        }

        if (merged == null || over == null)
        {
            return remote;
        }

        foreach (var member in over.ToList())
        {
            // Only top-level members are merged: default {"a":1,"b":{"c":2,"d":3}} with remote
            // {"b":{"c":5}} gives {"a":1,"b":{"c":5}}. The clone is needed because a JSON node can
            // have one parent only, and assigning one that still belongs to the remote object
            // would throw.
            merged[member.Key] = member.Value?.DeepClone();
        }

        return merged.ToJsonString();
    }

    /// <summary>
    /// The remote text alone, without the packaged default; "" when none is set.
    /// </summary>
    public string GetRemoteValue(string key) => Remote.TryGetValue(key, out string value) ? value : "";
}

/// <summary>Records analytics events and user properties.</summary>
public sealed class AnalyticsRecorder : IAnalytics, IUserPropertyManager
{
    public List<(string name, List<AnalyticsParameter> parameters)> Events { get; } = new();

    public Dictionary<string, string> Properties { get; } = new();

    public void SendEvent(string eventName, List<AnalyticsParameter> parameters) => Events.Add((eventName, parameters));

    public void SetUserProperty(string propertyName, string propertyValue) => Properties[propertyName] = propertyValue;

    /// <summary>
    /// Increments are not recorded, so Properties shows only values that were set.
    /// </summary>
    public void IncrementUserProperty(string propertyName, int increment)
    {
    }

    public List<(string name, List<AnalyticsParameter> parameters)> Named(string name) => Events.Where(e => e.name == name).ToList();
}

/// <summary>Collects the analytics events that reach the front door's default back-ends.</summary>
public sealed class BackendRecorder : IAnalyticsSystem
{
    public readonly List<(string name, List<AnalyticsParameter> parameters)> Events = new();

    public void Initialize() { }
    public void SendEvent(string eventType, List<AnalyticsParameter> parameters) => Events.Add((eventType, parameters));
    public void SetUserProperty(string propertyName, string propertyValue) { }
    public void SetUserId(string userId) { }
    public void SetScreen(string screenName) { }
    public void LogPurchase(string purchaseID, decimal currencyAmount, string currencyCode) { }
    public void LogPurchase(IStoreProduct product, string transactionId, bool productFromRestore) { }
    public void IncrementUserProperty(string propertyName, int increment) { }
    public void OnApplicationPause(bool pause) { }
}

/// <summary>
/// A fresh headless engine with its own data folder and framework database, the game's remote values from the
/// packaged defaults (tests add remote values), a recorded analytics stream, real-world clocks on a hand-moved
/// clock and a wallet with the packaged credit configuration.
/// </summary>
public abstract class GameTestBase : IDisposable
{
    protected GameTestBase()
    {
        Engine = HeadlessEngine.CreateWithTempData(out string dataDir);
        DataDir = dataDir;
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        LogManagement.ResetLogs();
        Remote = new FakeRemoteConfig();
        // The hooks are lambdas that read the property at each call, so a test that assigns a new
        // Clocks is followed by LivesManager without wiring it again.
        GameRemoteConfig.Source = () => Remote;
        Analytics = new AnalyticsRecorder();
        // Transaction ids count up within one test: tx1, tx2 and so on.
        ShopAnalytics = new ShopAnalytics(Analytics, () => "tx" + (++transactions));
        PlayerStatus.UserProperties = () => Analytics;
        SessionManager.UserProperties = () => Analytics;
        Time = new FakeTime();
        Clocks = QZRealWorldClocks.Create(QZObjectSerializer.Instance, Time);
        LivesManager.Clocks = () => Clocks;
        // The analytics front door is a static instance that outlives a test, so the recorder is
        // added only if its key is missing; adding it for each test would repeat the registration.
        if (!QZAnalytics.Instance.SystemKeys.Contains(BACKEND_KEY))
        {
            QZAnalytics.Instance.AddSystem(BACKEND_KEY, SharedBackend, true);
        }

        // The recorder is shared by all tests of this base, so events left by an earlier one are
        // removed here.
        SharedBackend.Events.Clear();
    }

    private const string BACKEND_KEY = "game-tests";

    private static readonly BackendRecorder SharedBackend = new();

    /// <summary>Events submitted through the analytics front door (game events such as remote-configuration issues).</summary>
    protected static BackendRecorder Backend => SharedBackend;

    private int transactions;

    protected HeadlessEngine Engine { get; }

    protected string DataDir { get; }

    protected FakeRemoteConfig Remote { get; }

    protected AnalyticsRecorder Analytics { get; }

    protected ShopAnalytics ShopAnalytics { get; }

    protected FakeTime Time { get; }

    protected QZRealWorldClocks Clocks { get; set; }

    protected CreditManager Wallet { get; private set; }

    /// <summary>Makes and initialises the wallet the profile uses.</summary>
    protected CreditManager CreateWallet(Func<IEnumerable<QZCreditConfig>> configs = null)
    {
        // Uses Remote as it stands, so a test should add its remote credit values before this
        // call.
        Wallet = new CreditManager(QZObjectSerializer.Instance, Remote, QZTimer.Instance, ShopAnalytics, configs);
        Wallet.Initialize();
        QZShop.Credits = Wallet;
        PlayerStatus.Wallet = () => Wallet;
        return Wallet;
    }

    protected static bool Logged(string text) => QZDebug.GetLogHistory(1000).Any(line => line.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// An override must call this base method, or the static hooks keep pointing at the finished
    /// test's objects.
    /// </summary>
    public virtual void Dispose()
    {
        GameRemoteConfig.Source = null;
        PlayerStatus.Wallet = () => QZShop.Credits;
        PlayerStatus.UserProperties = () => QZAnalytics.Instance;
        LivesManager.Clocks = () => QZApp.Clocks;
        // The database is released before the folder is deleted, since a file still open can block
        // the delete.
        LibraryDatabase.Release();
        try
        {
            Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
