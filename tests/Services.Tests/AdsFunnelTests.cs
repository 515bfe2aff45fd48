/*
 * Follows adverts from load to close and checks the analytics events, the show counters behind
 * their order fields, and the events raised to the game. Loads and shows go through the mediator's
 * adapters, while AdMediationSdk is scripted directly to raise events or press buttons. Orders
 * come from a MediatorInfoState store that keeps session counts in memory and lifetime counts in
 * saved data, which is why some tests restart the engine with its data kept. The second class
 * checks that a rewarded advert ends in either a reward or a dismissal, not both.
 */
using Lumaris.Framework;
using Lumaris.Services.Platform;
using Lumaris.Services.Zephro.Mediators.Max;
using Lumaris.Services.Zephro.Mediators.Max.Analytics;
using Services.Tests.Support;

namespace Services.Tests;

public class AdsFunnelTests : AdsFixture
{
    public AdsFunnelTests() => StartMediator();

    /// <summary>
    /// The available and impression events carry the same nine keys in a different order. The lists
    /// are compared in sequence, so reordering the fields breaks the tests.
    /// </summary>
    private static readonly string[] AvailableKeys = { "game_location", "tadlocation", "tadnetwork", "tadsession_order", "tadsession_loc_order", "taduser_order", "tadtype", "timpression_id", "tadnetwork_order" };
    private static readonly string[] ImpressionKeys = { "tadlocation", "game_location", "tadnetwork", "tadsession_loc_order", "tadsession_order", "tadtype", "taduser_order", "timpression_id", "tadnetwork_order" };

    [Fact]
    public void A_load_reports_started_request_and_completed_with_fresh_ids_and_no_load_time()
    {
        LoadReady(false, "P");

        var started = Assert.Single(Events("qz_ads_cache_started"));
        var request = Assert.Single(Events("qz_ads_request"));
        var completed = Assert.Single(Events("qz_ads_cache_completed"));
        // The exact key lists also prove what is absent: a load time field added to any of these
        // events would fail here.
        Assert.Equal(new[] { "tcache_request_id", "tadtype", "tadlocation" }, started.Keys);
        Assert.Equal(new[] { "tcache_request_id", "tadnetwork", "tadtype", "tadlocation", "tadnetwork_order" }, request.Keys);
        Assert.Equal(new[] { "tadlocation", "tadnetwork", "tadtype", "tcache_completed", "tcache_request_id", "aborted", "tadnetwork_order" }, completed.Keys);
        Assert.Equal("interstitial", started["tadtype"]);
        Assert.Equal("MAX", request["tadnetwork"]);
        Assert.Equal(1.0, request["tadnetwork_order"]);
        Assert.Equal(1.0, completed["tcache_completed"]);
        // Three distinct values means that each event draws its own id, so the events of one load
        // cannot be joined through tcache_request_id.
        Assert.Equal(3, new[] { started["tcache_request_id"], request["tcache_request_id"], completed["tcache_request_id"] }.Distinct().Count());
        Assert.Contains("i.loaded P", gameEvents);
    }

    /// <summary>
    /// The loaded event is raised by hand without a load, so no advert is held at Q. The game still
    /// hears of it, and the denied event records that none was available.
    /// </summary>
    [Fact]
    public void A_loaded_advert_that_is_not_ready_is_still_raised_then_denied()
    {
        AdMediationSdk.Interstitial.RaiseLoaded("Q");

        Assert.Equal(new[] { "i.loaded Q" }, gameEvents);
        var denied = Assert.Single(Events("qz_ads_cache_denied"));
        Assert.Equal(new[] { "tadlocation", "tadtype", "ad_available", "tcache_request_id" }, denied.Keys);
        Assert.Equal(0.0, denied["ad_available"]);
    }

    [Fact]
    public void The_first_show_reports_orders_zero_and_the_impression_only_once_the_display_is_confirmed()
    {
        LoadReady(false, "P");

        mediator.Interstitial.Show("P");
        Assert.Empty(Events("qz_ads_impression"));
        // Show alone does not count; the counter moves once the display is confirmed. The -1 turns
        // an unexpected adapter type into a failed comparison.
        Assert.Equal(0, mediator.Interstitial is MaxInterstitialAdapter a ? a.Counters.GetAdsCountInSession(AdTypes.Interstitial) : -1);
        StepUntil(() => Events("qz_ads_impression").Count == 1);

        var requested = Assert.Single(Events("qz_ads_impression_requested"));
        var available = Assert.Single(Events("qz_ads_impression_available"));
        var impression = Assert.Single(Events("qz_ads_impression"));
        Assert.Equal(new[] { "tadlocation", "tadtype", "timpression_id", "game_location" }, requested.Keys);
        Assert.Equal(AvailableKeys, available.Keys);
        Assert.Equal(ImpressionKeys, impression.Keys);
        Assert.Equal("P", requested["game_location"]);
        // An order is the number of shows before this one, so a first show reports 0 while the
        // counters read 1 afterwards. The id made for the request is carried through the later
        // events.
        Assert.All(new[] { available, impression }, e =>
        {
            Assert.Equal(0.0, e["tadsession_order"]);
            Assert.Equal(0.0, e["tadsession_loc_order"]);
            Assert.Equal(0.0, e["taduser_order"]);
            Assert.Equal(requested["timpression_id"], e["timpression_id"]);
        });
        var counters = ((MaxInterstitialAdapter)mediator.Interstitial).Counters;
        Assert.Equal(1, counters.GetAdsCountInSession(AdTypes.Interstitial));
        Assert.Equal(1, counters.GetAdsCountInSession(AdTypes.Interstitial, "P"));
    }

    /// <summary>
    /// The second argument of Show becomes game_location; when it is left out, as in the test
    /// above, the placement is reported instead. A lost show raises nothing to the game and is not
    /// counted.
    /// </summary>
    [Fact]
    public void A_show_with_nothing_ready_reports_requested_and_lost_with_one_id_and_nothing_else()
    {
        mediator.Interstitial.Show("P", "endGame");
        engine.StepFrames(3);

        var requested = Assert.Single(Events("qz_ads_impression_requested"));
        var lost = Assert.Single(Events("qz_ads_lost_impression"));
        Assert.Equal(new[] { "game_location", "tadlocation", "tadtype", "timpression_id" }, lost.Keys);
        Assert.Equal("endGame", lost["game_location"]);
        Assert.Equal(requested["timpression_id"], lost["timpression_id"]);
        Assert.Empty(gameEvents);
        Assert.Equal(0, ((MaxInterstitialAdapter)mediator.Interstitial).Counters.GetAdsCountInLifetime(AdTypes.Interstitial));
    }

    [Fact]
    public void Session_and_location_orders_differ_and_the_user_order_survives_a_restart()
    {
        ShowAndClose(true, "P", watchToEnd: true);
        ShowAndClose(true, "P", watchToEnd: true);
        ShowAndClose(true, "Q", watchToEnd: true);

        // Same session, third rewarded advert, first repeat at Q: session order 3, location order 1.
        LoadReady(true, "Q");
        ShowDisplayed(true, "Q");
        // Earlier shows at P, P and Q give a session order of 3, and the single one at Q gives a
        // location order of 1.
        var fourth = Events("qz_ads_impression").Last();
        Assert.Equal(3.0, fourth["tadsession_order"]);
        Assert.Equal(1.0, fourth["tadsession_loc_order"]);
        Assert.Equal(3.0, fourth["taduser_order"]);
        // The advert is closed and given time to finish before the engine is restarted.
        AdMediationSdk.PressClose();
        engine.StepSeconds(0.7f);

        // Restart: session counts start at 0, the lifetime record continues.
        StartEngine(keepData: true);
        ResetServices();
        FastSdk();
        StartMediator();
        ShowAndClose(true, "Q");
        var afterRestart = Events("qz_ads_impression").Last();
        Assert.Equal(0.0, afterRestart["tadsession_order"]);
        Assert.Equal(0.0, afterRestart["tadsession_loc_order"]);
        Assert.Equal(4.0, afterRestart["taduser_order"]);
    }

    [Fact]
    public void A_new_play_session_restarts_the_session_orders()
    {
        ShowAndClose(false, "P");
        ShowAndClose(false, "P");

        // A session start is enough to clear the session counts without any restart. The two
        // earlier shows remain in the lifetime count, hence a user order of 2.
        SessionStartHub.Instance.RaiseSessionStart(this);
        ShowAndClose(false, "P");

        var impression = Events("qz_ads_impression").Last();
        Assert.Equal(0.0, impression["tadsession_order"]);
        Assert.Equal(2.0, impression["taduser_order"]);
    }

    [Fact]
    public void Twelve_shows_keep_the_last_ten_times_and_both_kinds_share_one_store()
    {
        var clock = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Twelve times one minute apart, one for each interstitial show.
        var times = new Queue<DateTime>(Enumerable.Range(0, 12).Select(i => clock.AddMinutes(i)));
        var store = new MediatorInfoState(10, new FixedClock(times), QZObjectSerializer.Instance, SessionStartHub.Instance);
        for (int i = 0; i < 12; i++) store.UpdateAdShowInfo(AdTypes.Interstitial, "P");
        // The queue is empty by now, so this show takes the real time; its time stamp is not
        // compared.
        store.UpdateAdShowInfo(AdTypes.Rewarded, "R");

        var saved = QZObjectSerializer.Instance.LoadAndDeserialize<List<MediatorInfoStateSerialized>>(MediatorInfoState.STORE_KEY);

        Assert.Equal(new[] { "Interstitial", "Rewarded" }, saved.Select(s => s.AdType));
        Assert.Equal(12, saved[0].AdsInLifetime);
        // With room for ten, the times at minutes 0 and 1 are dropped and minutes 2 to 11 remain,
        // oldest first. The lifetime count still says 12, because it is kept apart from the list.
        Assert.Equal(Enumerable.Range(2, 10).Select(i => clock.AddMinutes(i)), saved[0].Timestamps);
        Assert.Equal("R", saved[1].AdLocation);

        StartEngine(keepData: true);
        // A new store reads the saved list back: lifetime counts and the ten times return, session
        // counts start at 0, and an unknown placement answers 0 instead of throwing.
        var reloaded = new MediatorInfoState(10, NativeTimeService.Instance, QZObjectSerializer.Instance, SessionStartHub.Instance);
        Assert.Equal(12, reloaded.GetAdsCountInLifetime(AdTypes.Interstitial, "P"));
        Assert.Equal(0, reloaded.GetAdsCountInSession(AdTypes.Interstitial));
        Assert.Equal(1, reloaded.GetAdsCountInLifetime(AdTypes.Rewarded));
        Assert.Equal(10, reloaded.GetTimestamps(AdTypes.Interstitial, "P").Count);
        Assert.Equal(0, reloaded.GetAdsCountInLifetime(AdTypes.Interstitial, "never"));
    }

    /// <summary>
    /// Each call supplies one more valid argument, so the name in the exception shows which check
    /// comes next: session manager, then serializer, then time service.
    /// </summary>
    [Fact]
    public void The_counter_store_checks_its_arguments_in_order()
    {
        Assert.Equal("sessionManager", Assert.Throws<ArgumentNullException>(() => new MediatorInfoState(10, null, null, null)).ParamName);
        Assert.Equal("objectSerializer", Assert.Throws<ArgumentNullException>(() => new MediatorInfoState(10, null, null, SessionStartHub.Instance)).ParamName);
        Assert.Equal("timeService", Assert.Throws<ArgumentNullException>(() => new MediatorInfoState(10, null, QZObjectSerializer.Instance, SessionStartHub.Instance)).ParamName);
    }

    [Fact]
    public void A_click_on_a_rewarded_advert_is_raised_and_reported()
    {
        LoadReady(true, "R");
        ShowDisplayed(true, "R");

        AdMediationSdk.PressAdvert();
        StepUntil(() => gameEvents.Contains("r.clicked R"));

        var click = Assert.Single(Events("qz_ads_impression_clicked"));
        Assert.Equal(new[] { "game_location", "tadlocation", "tadtype", "tadnetwork", "timpression_id", "tadnetwork_order" }, click.Keys);
        Assert.Equal("R", click["game_location"]);
    }

    /// <summary>
    /// Hands out the queued times in order, one per call, and falls back to the real time once they
    /// run out.
    /// </summary>
    private sealed class FixedClock : ITimeService
    {
        private readonly Queue<DateTime> times;
        public FixedClock(Queue<DateTime> times) => this.times = times;
        public DateTime UtcNow() => times.Count > 0 ? times.Dequeue() : DateTime.UtcNow;
    }
}

/// <summary>
/// The tests compare the whole event list, so an extra, missing or reordered event fails them.
/// </summary>
public class RewardedLatchTests : AdsFixture
{
    public RewardedLatchTests() => StartMediator();

    [Fact]
    public void Watched_to_the_end_gives_one_reward_and_no_dismissal()
    {
        ShowAndClose(true, "R", watchToEnd: true);

        Assert.Equal(new[] { "r.loaded R", "r.rewarded R" }, gameEvents);
    }

    /// <summary>
    /// The reward comes after the hidden event here, so the adapter must not raise a dismissal as
    /// soon as the advert is hidden.
    /// </summary>
    [Fact]
    public void A_reward_that_arrives_just_after_hidden_still_wins_over_the_dismissal()
    {
        AdMediationSdk.RewardAfterHidden = true;

        ShowAndClose(true, "R", watchToEnd: true);

        Assert.Equal(new[] { "r.loaded R", "r.rewarded R" }, gameEvents);
    }

    [Fact]
    public void Closed_early_gives_one_dismissal_and_a_second_hidden_event_raises_nothing()
    {
        ShowAndClose(true, "R");
        // The first hidden event has already ended this show, so the repeat must stay silent even
        // after the wait.
        AdMediationSdk.Rewarded.RaiseHidden("R");
        engine.StepSeconds(0.7f);

        Assert.Equal(new[] { "r.loaded R", "r.dismissed R" }, gameEvents);
    }

    /// <summary>
    /// Interstitials have no such latch: each hidden event is passed on, and at once, since no
    /// frame is stepped before the check.
    /// </summary>
    [Fact]
    public void Interstitial_hidden_twice_gives_two_dismissals()
    {
        ShowAndClose(false, "P");
        AdMediationSdk.Interstitial.RaiseHidden("P");

        Assert.Equal(new[] { "i.loaded P", "i.dismissed P", "i.dismissed P" }, gameEvents);
    }

    /// <summary>
    /// The probe must exist before the advert is shown. It expects just one loss and one return of
    /// focus, in that order.
    /// </summary>
    [Fact]
    public void The_window_loses_focus_while_the_advert_shows_and_gets_it_back_after()
    {
        var host = new Lumaris.Engine.SceneObject("focus");
        var probe = host.AddComponent(new FocusProbe());

        ShowAndClose(false, "P");

        Assert.Equal(new[] { false, true }, probe.changes);
    }

    private sealed class FocusProbe : Lumaris.Engine.Behaviour
    {
        public readonly List<bool> changes = new List<bool>();
        protected override void OnFocus(bool focused) => changes.Add(focused);
    }
}
