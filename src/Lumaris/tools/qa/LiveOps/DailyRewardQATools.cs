using System.Globalization;
using Lumaris.Engine;
using Lumaris.LiveOps;
using Lumaris.Services.Ads;

namespace Lumaris.Tools.QA;

/// <summary>
/// QA widgets of the daily reward: the streak's day moved up or down, the last claim moved a day or three days back
/// (the second re-evaluates the streak, so a missed day shows), and the remote "reset on a missed day" switch. The
/// manager is taken once, the first time a widget is used.
/// </summary>
public sealed class DailyRewardQATools
{
    private readonly Func<DailyRewardManager> _source;
    private DailyRewardManager _manager;

    public DailyRewardQATools(Func<DailyRewardManager> source = null) => _source = source ?? (() => DailyRewardManager.instance);

    public DailyRewardManager Manager => _manager ??= _source();

    public void IncreaseDay() => Manager.QAToolsIncrementDailyRewardCurrentDay();

    public void DecreaseDay() => Manager.QAToolsDecrementDailyRewardCurrentDay();

    /// <summary>The last claim a day earlier, saved at once, so the change outlives a restart like the other day tools.</summary>
    public void SetLastCheckedToYesterday()
    {
        Manager.QAToolsSetLastCheckedToYesterday();
        Manager.Persistence.Write();
        Prefs.Save();
    }

    public void BreakeRewardChain() => Manager.QAToolsBreakRewardChain();

    public void ToggleResetDailyReward(bool isOn) => Manager.QAToolsSetResetSequenceOnMissedDay(isOn);

    /// <summary>The remote switch as the manager holds it now.</summary>
    public bool ResetsOnMissedDay => (Manager.RemoteConfig.resetSequenceOnMissedDay ?? "").ToLowerInvariant().Contains("true");

    /// <summary>The streak as the manager holds it, for the panel: two short lines.</summary>
    public string[] Describe()
    {
        var manager = Manager;
        var saved = manager.Persistence;
        string last = saved.lastClaimedTime > 0
            ? new DateTime(saved.lastClaimedTime).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)
            : "never";
        return new[]
        {
            string.Format(CultureInfo.InvariantCulture, "Day {0}, due {1}, lost a day {2}", manager.GetCurrentRewardDay(),
                manager.HasDailyRewardAvailable() ? "yes" : "no", manager.DidLoseRewardDay() ? "yes" : "no"),
            string.Format(CultureInfo.InvariantCulture, "Last claim: day {0} at {1}", saved.lastClaimedRewardDay, last),
        };
    }
}

/// <summary>
/// A rewarded advert on demand: loaded for its placement when the widget starts, its button usable exactly while
/// that advert is ready; the advert facade's received and dismissed events are logged until the widget is destroyed.
/// </summary>
public sealed class ShowAdsButton : IDisposable
{
    public const string RECEIVED = "The player watched an ad, give him/her a prize";
    public const string DISMISSED = "The prize is a lie! At least for those who did not finished the video =)";

    /// <summary>The readiness is asked this often, not every frame: each question is logged by the facade.</summary>
    public const double READY_POLL_SECONDS = 0.5;

    public string placementId = "TestLocation";

    private bool _started;
    private double _nextPoll;

    /// <summary>True while the advert of the placement is ready (the button's interactable state).</summary>
    public bool Interactable { get; private set; }

    public bool Started => _started;

    public void Start()
    {
        if (_started) return;
        _started = true;
        AdsManager.OnRewardedReceived += OnReceived;
        AdsManager.OnRewardedDismissed += OnDismissed;
        AdsManager.LoadRewarded(placementId);
    }

    /// <summary>Called every frame the button is shown.</summary>
    public void Update(double now)
    {
        if (!_started || now < _nextPoll) return;
        _nextPoll = now + READY_POLL_SECONDS;
        Interactable = AdsManager.IsRewardedReady(placementId);
    }

    public void ShowAd() => AdsManager.ShowRewarded(placementId);

    private void OnReceived(string _) => EngineConsole.Info(RECEIVED);

    private void OnDismissed(string _) => EngineConsole.Info(DISMISSED);

    public void Dispose()
    {
        if (!_started) return;
        _started = false;
        AdsManager.OnRewardedReceived -= OnReceived;
        AdsManager.OnRewardedDismissed -= OnDismissed;
    }
}
