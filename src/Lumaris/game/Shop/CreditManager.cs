/*
 * Keeps the player's balances in memory, changes them under transaction ids and writes them back
 * to storage. Initialize has to run first, because until then the wallet is empty, lookups throw
 * and no save timer exists. Adding, subtracting and exchanging go through AddOne and SubtractOne,
 * which check, write, log and then raise the event; the public method starts the save timer
 * afterwards. The timer ends in ForcePersist, which pause, focus loss and shutdown also reach. The
 * set of valid names is static and shared by all managers in the process, while balances belong to
 * one instance.
 */
using Lumaris.Framework;
using ITimer = Lumaris.Framework.ITimer;

namespace Lumaris.Game;

/// <summary>The wallet: every balance of the player as a named credit.</summary>
public interface ICredits
{
    /// <summary>
    /// Carries the credit's name and is raised after the new balance is stored, so a handler can
    /// read it with GetCreditValue. Loading defaults or saved values does not raise it.
    /// </summary>
    event Action<string> CreditChangedEvent;

    /// <summary>Saves the wallet now (when initialised) and stops the save timer.</summary>
    void ForcePersist();

    IEnumerable<string> CreditKeys { get; }

    /// <summary>The balance; a name not in the wallet throws <see cref="KeyNotFoundException"/>.</summary>
    double GetCreditValue(string name);

    /// <summary>
    /// The value must be above zero; an amount of zero or less throws instead of being ignored.
    /// </summary>
    void AddCredits(string name, double value, string placement);

    void AddCredits(IReadOnlyDictionary<string, double> credits, string placement);

    void SubtractCredits(string name, double value, string placement);

    void SubtractCredits(IReadOnlyDictionary<string, double> credits, string placement);

    /// <summary>
    /// Replaces the balance instead of adding to it. Zero is allowed, a negative value throws.
    /// </summary>
    void SetCredits(string name, double value, string placement);

    /// <summary>Spends and receives as one transaction; false (nothing changed) when the balances do not cover the spending.</summary>
    bool ExchangeCredits(IReadOnlyDictionary<string, double> toSpend, IReadOnlyDictionary<string, double> toReceive, string source);

    /// <summary>
    /// An empty map is covered and gives true; an unknown name throws instead of giving false.
    /// </summary>
    bool PlayerHasCredits(IReadOnlyDictionary<string, double> credits);
}

/// <summary>Developer operations on the wallet (QA tools).</summary>
public interface IDevCredits : ICredits
{
    void LoadDefaultConfigs();

    void LoadDefaultCreditValue(string name);

    void LoadAndWriteDatabaseValues();
}

/// <summary>
/// The wallet module. Only names listed in the packaged credit configuration exist; at initialisation the packaged
/// defaults, then the remote defaults "DefaultCredits", then the saved wallet "_QZCreditManager" are written in
/// turn. Every change is logged as a transaction and raises <see cref="CreditChangedEvent"/>; the wallet is saved
/// 10 seconds after the first unsaved change, and at once on pause, focus loss and shutdown.
/// </summary>
public class CreditManager : IDevCredits, IQZAppComponent
{
    public const string CREDITS_PATH = ShopAssets.FOLDER;
    /// <summary>
    /// Storage key of the saved wallet. Changing it leaves existing saved balances unread.
    /// </summary>
    public const string PERSISTENT_CREDITS_KEY = "_QZCreditManager";
    public const string REMOTE_CONFIG_CREDITS_KEY = "DefaultCredits";
    public const float PERSIST_DELAY_IN_SECONDS = 10f;
    public const string NO_CONFIG_ERROR = "When using the Credit Manager must have at least one credit configuration at Resources/QZShop.";
    public const string NOT_ENOUGH_CREDIT = "Not enough credit to perform transaction. ";
    public const string NEGATIVE_RESULT = "negative result";

    /// <summary>
    /// Filled by WritePackagedDefaults and used by WriteValid to filter remote and saved values.
    /// Shutdown does not clear it.
    /// </summary>
    private static readonly HashSet<string> validCreditNames = new();

    /// <summary>
    /// Being a static constructor, it runs once, so the handler is attached once however many
    /// managers are created.
    /// </summary>
    static CreditManager()
    {
        // An engine reset stands for a new process.
        Lumaris.Engine.EngineHost.AfterReset += validCreditNames.Clear;
    }

    private readonly Dictionary<string, double> playerCredits = new();
    private readonly Func<IEnumerable<QZCreditConfig>> configProvider;
    private readonly IQZObjectSerializer serializer;
    /// <summary>
    /// May be null, in which case WriteRemoteDefaults reads through GameRemoteConfig.
    /// </summary>
    private readonly IRemoteConfig remoteConfig;
    private readonly ITimerFactory timerFactory;
    private readonly IShopAnalytics shopAnalytics;
    /// <summary>
    /// Created by Initialize and reused after a shutdown. It also serves as the mark of unsaved
    /// changes, through HasUnsavedChanges.
    /// </summary>
    private ITimer timer;
    /// <summary>
    /// Keeps ForcePersist from replacing the saved wallet with an empty one before loading or after
    /// shutdown.
    /// </summary>
    private bool initialized;

    public CreditManager(IQZObjectSerializer serializer, IRemoteConfig remoteConfig, ITimerFactory timerFactory, IShopAnalytics shopAnalytics,
        Func<IEnumerable<QZCreditConfig>> configProvider = null)
    {
        this.serializer = serializer ?? throw new ArgumentNullException(nameof(serializer));
        this.remoteConfig = remoteConfig;
        this.timerFactory = timerFactory ?? throw new ArgumentNullException(nameof(timerFactory));
        this.shopAnalytics = shopAnalytics ?? throw new ArgumentNullException(nameof(shopAnalytics));
        this.configProvider = configProvider ?? ShopAssets.LoadCreditConfigs;
    }

    public event Action<string> CreditChangedEvent;

    /// <summary>The names listed by the packaged credit configurations read so far in this process.</summary>
    public static IReadOnlyCollection<string> ValidCreditNames => validCreditNames;

    /// <summary>
    /// A live view of the names, not a snapshot.
    /// </summary>
    public IEnumerable<string> CreditKeys => playerCredits.Keys;

    /// <summary>True while a change waits for the save timer.</summary>
    public bool HasUnsavedChanges => timer != null && timer.IsActive;

    public double GetCreditValue(string name)
    {
        if (name == null || !playerCredits.TryGetValue(name, out double value))
        {
            throw new KeyNotFoundException("CreditManager: unknown credit " + name);
        }

        return value;
    }

    public void AddCredits(string name, double value, string placement)
    {
        AddOne(shopAnalytics.NewTransactionId(), name, value, placement);
        StartSaveTimer();
    }

    public void AddCredits(IReadOnlyDictionary<string, double> credits, string placement)
    {
        credits.ThrowIfNull(nameof(credits));
        // One id is shared by all entries, so the log shows them as a single transaction.
        string id = shopAnalytics.NewTransactionId();
        foreach (KeyValuePair<string, double> pair in credits)
        {
            AddOne(id, pair.Key, pair.Value, placement);
        }

        StartSaveTimer();
    }

    public void SubtractCredits(string name, double value, string placement)
    {
        SubtractOne(shopAnalytics.NewTransactionId(), name, value, placement);
        StartSaveTimer();
    }

    public void SubtractCredits(IReadOnlyDictionary<string, double> credits, string placement)
    {
        credits.ThrowIfNull(nameof(credits));
        string id = shopAnalytics.NewTransactionId();
        foreach (KeyValuePair<string, double> pair in credits)
        {
            SubtractOne(id, pair.Key, pair.Value, placement);
        }

        StartSaveTimer();
    }

    public void SetCredits(string name, double value, string placement)
    {
        if (value < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "CreditManager: a balance cannot be negative");
        }

        // An absent name leaves old at 0, so the logged change is the full value. Setting 50 over
        // a balance of 30 logs an old balance of 30 and a change of 20.
        playerCredits.TryGetValue(name, out double old);
        playerCredits[name] = value;
        StartSaveTimer();
        shopAnalytics.LogVirtualTransaction(shopAnalytics.NewTransactionId(), name, old, value - old, placement);
        CreditChangedEvent?.Invoke(name);
    }

    /// <summary>
    /// Checks every entry of both maps first (known names, positive amounts, enough to spend), then spends, then
    /// receives, all under one transaction id; a refused exchange changes nothing.
    /// </summary>
    public bool ExchangeCredits(IReadOnlyDictionary<string, double> toSpend, IReadOnlyDictionary<string, double> toReceive, string source)
    {
        toSpend.ThrowIfNull(nameof(toSpend));
        toReceive.ThrowIfNull(nameof(toReceive));
        // Receipts are checked along with spending, because a bad receipt found later would throw
        // after the player had already paid. Bad entries throw here; false is kept for a balance
        // that is too low.
        foreach (KeyValuePair<string, double> pair in toSpend.Concat(toReceive))
        {
            Validate(pair.Key, pair.Value);
        }

        // Looks at current balances alone, without counting what will be received. With a balance
        // of 5, spending 10 to receive 20 of the same credit is refused.
        if (!PlayerHasCredits(toSpend))
        {
            QZDebug.Log(NOT_ENOUGH_CREDIT, nameof(CreditManager));
            return false;
        }

        string id = shopAnalytics.NewTransactionId();
        // A credit in both maps goes down and then up: from 50, spending 30 and receiving 10
        // passes through 20 and ends at 30. The event is raised at both steps, so handlers can see
        // the exchange half done.
        foreach (KeyValuePair<string, double> pair in toSpend)
        {
            SubtractOne(id, pair.Key, pair.Value, source);
        }

        foreach (KeyValuePair<string, double> pair in toReceive)
        {
            AddOne(id, pair.Key, pair.Value, source);
        }

        StartSaveTimer();
        return true;
    }

    public bool PlayerHasCredits(IReadOnlyDictionary<string, double> credits)
    {
        if (credits == null)
        {
            throw new ArgumentNullException(nameof(credits), "Credits cannot be null.");
        }

        foreach (KeyValuePair<string, double> pair in credits)
        {
            // A balance equal to the price is enough.
            if (pair.Value > GetCreditValue(pair.Key))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Throws on its own for an unknown name, so ExchangeCredits can stop before any balance is
    /// touched.
    /// </summary>
    private void Validate(string name, double value)
    {
        if (name == null || !playerCredits.ContainsKey(name))
        {
            QZDebug.Assert(false, "[QZCreditManager] : invalid credit being added (" + name + ")", source: nameof(CreditManager));
            throw new KeyNotFoundException("CreditManager: unknown credit " + name);
        }

        if (value <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "CreditManager: an amount must be positive");
        }
    }

    private void AddOne(string transactionId, string name, double value, string placement)
    {
        AssertValidName(name);
        if (value <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "CreditManager: an amount must be positive");
        }

        // Throws for an unknown name, and does so before the write, so adding cannot create a new
        // credit.
        double old = GetCreditValue(name);
        playerCredits[name] = old + value;
        shopAnalytics.LogVirtualTransaction(transactionId, name, old, value, placement);
        CreditChangedEvent?.Invoke(name);
    }

    private void SubtractOne(string transactionId, string name, double value, string placement)
    {
        AssertValidName(name);
        if (value <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "CreditManager: an amount must be positive");
        }

        double old = GetCreditValue(name);
        // Spending the exact balance is allowed and leaves 0; anything above it throws before the
        // write, which keeps the balance from going below zero.
        if (old < value)
        {
            throw new InvalidOperationException(NEGATIVE_RESULT);
        }

        playerCredits[name] = old - value;
        // The change is logged with a minus sign: taking 20 from 50 logs an old balance of 50 and
        // a change of -20.
        shopAnalytics.LogVirtualTransaction(transactionId, name, old, -value, placement);
        CreditChangedEvent?.Invoke(name);
    }

    /// <summary>
    /// Reports the unknown name for diagnosis; the callers depend on GetCreditValue to refuse it.
    /// </summary>
    private void AssertValidName(string name)
    {
        if (name == null || !playerCredits.ContainsKey(name))
        {
            QZDebug.Assert(false, "[QZCreditManager] : invalid credit being added (" + name + ")", source: nameof(CreditManager));
        }
    }

    private void StartSaveTimer()
    {
        // A running timer is not restarted, so a steady stream of changes cannot keep putting off
        // the save. Changes at 0 and 8 seconds are both saved at 10.
        if (timer != null && !timer.IsActive)
        {
            timer.Start();
        }
    }

    public void ForcePersist()
    {
        if (!initialized)
        {
            return;
        }

        // The serializer is given a copy, so it never holds the live dictionary.
        serializer.SerializeAndSave(PERSISTENT_CREDITS_KEY, new Dictionary<string, double>(playerCredits));
        QZDebug.Log("Saving credits", nameof(CreditManager));
        // Stopping the timer marks the wallet as saved, so a following pause or focus loss does
        // not write it again.
        if (timer != null && timer.IsActive)
        {
            timer.Stop();
        }
    }

    // ---- Loading ----

    public void Initialize()
    {
        timer ??= timerFactory.CreateTimer(PERSIST_DELAY_IN_SECONDS, ForcePersist);
        // Later writes win, so this order matters. Packaged 100, remote 200 and saved 150 end at
        // 150; without a saved value the balance is 200. The packaged step must come first because
        // it also fills the valid names that the other two are filtered by.
        WritePackagedDefaults();
        WriteRemoteDefaults();
        WriteSavedValues();
        // Set before the recovery below, since ForcePersist does nothing while this is false.
        initialized = true;
        // A profile saved ahead of its wallet (a kill between the two writes) brings the wallet up to it.
        ProfileWalletJournal.Recover(this);
    }

    public bool Initialized() => initialized;

    private void WritePackagedDefaults()
    {
        foreach (QZCreditConfig config in configProvider() ?? Enumerable.Empty<QZCreditConfig>())
        {
            foreach (QZSerialCredit credit in config?.credits ?? new List<QZSerialCredit>())
            {
                if (string.IsNullOrEmpty(credit?.Name))
                {
                    continue;
                }

                validCreditNames.Add(credit.Name);
                // When several configurations list the same name, the last one read sets the
                // default.
                playerCredits[credit.Name] = credit.Value;
            }
        }

        // An empty wallet is logged and initialisation goes on; lookups of any name then throw.
        if (playerCredits.Count == 0)
        {
            QZDebug.LogError(NO_CONFIG_ERROR, source: nameof(CreditManager));
        }
    }

    private void WriteRemoteDefaults()
    {
        string json = remoteConfig != null ? remoteConfig.GetValue(REMOTE_CONFIG_CREDITS_KEY) : GameRemoteConfig.GetValue(REMOTE_CONFIG_CREDITS_KEY);
        if (string.IsNullOrWhiteSpace(json))
        {
            return;
        }

        // Null means the text could not be read as a map of balances, and nothing is written in
        // that case.
        Dictionary<string, double> remote = GameRemoteConfig.Deserialize<Dictionary<string, double>>(json, nameof(CreditManager));
        if (remote == null)
        {
            QZDebug.LogWarning("CreditManager: \"DefaultCredits\" is not an object of credit balances; the packaged defaults stay.", source: nameof(CreditManager));
            return;
        }

        QZDebug.Log("CreditManager: remote default credits " + serializer.SerializeToJson(remote), nameof(CreditManager));
        WriteValid(remote);
    }

    private void WriteSavedValues()
    {
        // With no saved wallet the map is empty and the defaults stand.
        Dictionary<string, double> saved = serializer.LoadAndDeserialize<Dictionary<string, double>>(PERSISTENT_CREDITS_KEY) ?? new Dictionary<string, double>();
        QZDebug.Log("CreditManager: saved credits " + serializer.SerializeToJson(saved), nameof(CreditManager));
        WriteValid(saved);
    }

    private void WriteValid(Dictionary<string, double> values)
    {
        foreach (KeyValuePair<string, double> pair in values)
        {
            // A rejected entry leaves the value written earlier in place: a saved -5 over a
            // default of 100 keeps 100. Zero is accepted, so a credit the player has spent
            // completely is not refilled from the defaults at the next start.
            if (validCreditNames.Contains(pair.Key) && double.IsFinite(pair.Value) && pair.Value >= 0)
            {
                playerCredits[pair.Key] = pair.Value;
            }
        }
    }

    // ---- Developer operations ----

    public void LoadDefaultConfigs()
    {
        // Clearing first drops the player's current balances. The saved wallet is not read back,
        // and the timer later overwrites it with the defaults.
        playerCredits.Clear();
        WritePackagedDefaults();
        WriteRemoteDefaults();
        StartSaveTimer();
    }

    public void LoadDefaultCreditValue(string name)
    {
        playerCredits.Remove(name);
        WritePackagedDefaults();
        WriteRemoteDefaults();
        StartSaveTimer();
    }

    /// <summary>
    /// Puts saved balances over those in memory, losing unsaved changes to them; credits absent
    /// from the save keep their current value.
    /// </summary>
    public void LoadAndWriteDatabaseValues() => WriteSavedValues();

    // ---- Module life cycle ----

    public void Shutdown()
    {
        // Has to come before the clear, or an empty wallet would be saved. It writes even when no
        // change is pending.
        ForcePersist();
        playerCredits.Clear();
        initialized = false;
    }

    public void NotifyAppPause() => SaveIfPending();

    public void NotifyLostFocus() => SaveIfPending();

    public void NotifyAppResume()
    {
    }

    public void NotifyGotFocus()
    {
    }

    /// <summary>
    /// Unlike Shutdown, writes nothing when no change is waiting, so repeated pause and focus
    /// events cost no extra saves.
    /// </summary>
    private void SaveIfPending()
    {
        if (initialized && HasUnsavedChanges)
        {
            ForcePersist();
        }
    }
}
