/*
 * Gives the flow tests an isolated game: a headless engine on a temporary data folder, with
 * in-memory versions of the wallet, remote config, screen flow and event progress. FlowFixture
 * connects its wallet and remote config through static hooks, so game code reaches them without
 * being handed them. xUnit builds a new instance for each test, and the constructor sets those
 * hooks again each time. RecordingFlow and MemoryEventProgress are not connected here; a test
 * passes them in itself.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using GameContext = Lumaris.Match3.GameContext;

namespace Lumaris.Tests.Match3Flow;

/// <summary>A wallet in memory with every credit the level flow touches.</summary>
public sealed class MemoryWallet : ICredits
{
    /// <summary>
    /// Tests seed balances by writing here, which skips both the log and the change event.
    /// </summary>
    public readonly Dictionary<string, double> values = new();
    /// <summary>
    /// The value is the new balance, not the change: spending 700 out of 700 logs 0.
    /// </summary>
    public readonly List<(string name, double value, string source)> log = new();

    public event Action<string> CreditChangedEvent;

    public void ForcePersist() { }
    public IEnumerable<string> CreditKeys => values.Keys;
    /// <summary>
    /// An unknown credit reads as 0, so a first add starts from zero.
    /// </summary>
    public double GetCreditValue(string name) => values.TryGetValue(name, out double v) ? v : 0;
    public void AddCredits(string name, double value, string placement) => SetCredits(name, GetCreditValue(name) + value, placement);
    public void AddCredits(IReadOnlyDictionary<string, double> credits, string placement) { foreach (var c in credits) AddCredits(c.Key, c.Value, placement); }
    /// <summary>
    /// No balance check is made: taking 5 from 3 stores -2.
    /// </summary>
    public void SubtractCredits(string name, double value, string placement) => SetCredits(name, GetCreditValue(name) - value, placement);
    public void SubtractCredits(IReadOnlyDictionary<string, double> credits, string placement) { foreach (var c in credits) SubtractCredits(c.Key, c.Value, placement); }

    /// <summary>
    /// Adding and subtracting both end here. The value is stored before the event is raised, so a
    /// listener that reads the wallet back sees the new balance. The event fires even when the
    /// value is unchanged.
    /// </summary>
    public void SetCredits(string name, double value, string placement)
    {
        values[name] = value;
        log.Add((name, value, placement));
        CreditChangedEvent?.Invoke(name);
    }

    public bool ExchangeCredits(IReadOnlyDictionary<string, double> toSpend, IReadOnlyDictionary<string, double> toReceive, string source) => false;
    /// <summary>
    /// A balance equal to the price is enough, and an empty price list passes.
    /// </summary>
    public bool PlayerHasCredits(IReadOnlyDictionary<string, double> credits) => credits.All(c => GetCreditValue(c.Key) >= c.Value);
}

/// <summary>Remote values by key over the packaged defaults.</summary>
public sealed class FakeRemoteConfig : IRemoteConfig
{
    public readonly Dictionary<string, string> values = new();
    /// <summary>
    /// Subscribers are accepted but not kept, and the event is never raised.
    /// </summary>
    public event EventHandler FinishedInitialization { add { } remove { } }
    public T GetValue<T>(string key) => default;
    /// <summary>
    /// A value set by the test wins over the packaged default, whereas GetRemoteValue returns an
    /// empty string when the test set none.
    /// </summary>
    public string GetValue(string key) => values.TryGetValue(key, out string v) ? v : RemoteConfigUtils.GetJsonFromRemoteConfig(key);
    public string GetRemoteValue(string key) => values.TryGetValue(key, out string v) ? v : "";
}

/// <summary>The level flow's calls into the screen flow, recorded.</summary>
public sealed class RecordingFlow : ILevelFlow
{
    public readonly List<string> calls = new();
    public void LoadScreen(string sceneName) => calls.Add("load:" + sceneName);
    /// <summary>
    /// Runs the callback at once, so whatever follows the banner happens within the same call and
    /// is recorded after it.
    /// </summary>
    public void ShowGameOverBanner(Action actionOnFinish, Match3ScreenFlowController.EndGameType type) { calls.Add("banner:" + type); actionOnFinish?.Invoke(); }
    public void ShowGameOverPopup() => calls.Add("retry");
    public void ShowSuggestionBoosterPopup(BoosterHint.BoosterPossible booster) => calls.Add("suggest:" + booster);
    public void ShowInterstitialAndGoToMap() => calls.Add("interstitialMap");
    public void ShowTutorialPopup(Match3TutorialPopup.TutorialType type) => calls.Add("tutorial:" + type);
    public void CheckForRetry() => calls.Add("checkForRetry");
}

/// <summary>The special event's record, in memory.</summary>
public sealed class MemoryEventProgress : ISpecialEventProgress
{
    public string id = "evt1";
    public bool active = true, won, shouldReset, wonLast, exited, audioLoaded;
    public int stage = 4;
    public string GetCurrentEventId() => id;
    public bool IsCurrentEventActive() => active;
    public bool GetPlayerWon() => won;
    public void RegisterParallelProgressionReset(string eventId) => shouldReset = eventId == id;
    public void UnregisterParallelProgressionReset(string eventId) { if (eventId == id) shouldReset = false; }
    public void SetWonLastStage(bool flag, string eventId) { if (eventId == id) wonLast = flag; }
    /// <summary>
    /// Acts only for the current event with a reset pending. The stage then goes from, say, 4 to 1,
    /// and the pending flag is cleared, so a second call changes nothing until a reset is
    /// registered again.
    /// </summary>
    public void CheckResetParallelProgression(string eventId)
    {
        if (eventId != id || !shouldReset) return;
        stage = 1;
        shouldReset = false;
        wonLast = false;
    }
    public void ExitEvent() => exited = true;
    public void LoadAudioConfigs() => audioLoaded = true;
}

/// <summary>A fresh headless engine with a temporary data folder, a memory wallet, remote values and a ten-stage chain.</summary>
public class FlowFixture : IDisposable
{
    public readonly HeadlessEngine Engine;
    public readonly string DataDir;
    public readonly MemoryWallet Wallet = new();
    public readonly FakeRemoteConfig Remote = new();

    /// <summary>
    /// Static state from an earlier test is replaced or cleared here, before the starting balances
    /// are set.
    /// </summary>
    public FlowFixture()
    {
        Engine = HeadlessEngine.CreateWithTempData(out DataDir);
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        PlayerStatus.Wallet = () => Wallet;
        GameRemoteConfig.Source = () => Remote;
        LiveOpsServices.Reset();
        Match3Level.ClearCurrent();
        // Ignores its argument, so whatever progression is asked for gets the same ten stages,
        // stage1 to stage10.
        ProgressionController.Loader = _ => new ProgressionConfig { stages = Enumerable.Range(1, 10).Select(i => new StageConfig { name = "stage" + i }).ToList() };
        Wallet.values[PlayerStatus.SC_CREDIT] = 0;
        Wallet.values[PlayerStatus.SHELLS_CREDIT] = 0;
        // Tests that lose one life expect 4 because of this 5.
        Wallet.values[PlayerStatus.LIVES_CREDIT] = 5;
    }

    public void SetContext(GameContext current, GameContext progression) =>
        GameContextController.instance.SetCurrentContext(current, progression);

    /// <summary>
    /// Written straight to the preferences, so set it before creating anything that reads the
    /// stage.
    /// </summary>
    public void Stage(int index) => Prefs.SetInt(PlayerStatus.STAGE_INDEX_KEY, index);

    public void Tries(int n) => Prefs.SetInt(PlayerStatus.TIMES_ON_LEVEL_KEY, n);

    public virtual void Dispose()
    {
        // Points the static hook back at the shop's credits, so later code does not use this
        // test's wallet.
        PlayerStatus.Wallet = () => QZShop.Credits;
        Match3Statistics.Instance.Services = null;
        Match3Statistics.Instance.Reset();
        // Released before the folder is deleted, since an open database file can block the
        // deletion. An IOException is then ignored, so a leftover folder does not fail the test.
        LibraryDatabase.Release();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
