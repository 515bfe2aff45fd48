/*
 * Tests ModularBundleManager, which picks a bundle offer from the remote configuration, counts its
 * time down, sells it and keeps it in a file across restarts. A test sets the offers first and
 * only then touches the manager's instance; CheckAvailableOffer selects an offer,
 * StartAndSaveCurrentOffer starts the countdown and writes the file, and a purchase or the end of
 * the time removes it. BundleTestBase puts its own shop, clock and trigger context into static
 * hooks and restores them in Dispose. The local clock stands still unless Advance or Run moves it.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Xunit;

namespace Lumaris.Tests.LiveOps;

/// <summary>
/// Bundle offers over the shipped product catalogue, a store the test answers by hand, the bundle screens and a
/// hand-moved local clock.
/// </summary>
public abstract class BundleTestBase : MetaTestBase
{
    /// <summary>
    /// A purchase stays open until the test calls Succeed or Fail, which lets a test look at the
    /// time in between.
    /// </summary>
    internal readonly ManualStore Store = new();
    protected readonly FakeTriggerContext Context = new();
    /// <summary>
    /// Change it through Advance: Context holds its own copy of the time, and triggers would
    /// otherwise see a different moment from the countdown.
    /// </summary>
    protected DateTime Now = new(2026, 6, 10, 12, 0, 0, DateTimeKind.Local);
    protected ShopManager Shop;

    protected BundleTestBase()
    {
        Shop = ShopManager.Create(Store, Wallet, QZObjectSerializer.Instance, ShopAnalytics, null, () => StoreName.Apple);
        Shop.Initialize();
        // The hooks are lambdas over the fields, so they follow later changes to Shop and Now.
        // Context.Now just below is a plain copy and does not.
        ModularBundleManager.Shop = () => Shop;
        BundleClock.Now = () => Now;
        Context.Now = Now;
        ModularBundleTriggers.Context = Context;
        BundleScreens.Ensure();
    }

    /// <summary>
    /// The hooks are static and outlive the test, so the real shop and clock go back in before the
    /// base class cleans up.
    /// </summary>
    public override void Dispose()
    {
        ModularBundleManager.Shop = () => QZShop.Shop;
        BundleClock.Now = () => DateTime.Now;
        ModularBundleTriggers.Context = null;
        base.Dispose();
    }

    /// <summary>
    /// Builds one offer as raw JSON. Rewards and triggers are pasted in unquoted, so they must be
    /// valid JSON themselves. The duration is in hours, and the invariant culture keeps its decimal
    /// point a point on machines that write a comma.
    /// </summary>
    protected static string OfferJson(string id, int priority, string rewards, string triggers = "[]", float duration = 24f, string product = "lumaris.bundle.starter") =>
        "{\"priority\":" + priority + ",\"duration\":" + duration.ToString(CultureInfo.InvariantCulture) + ",\"bundle\":{\"bundleID\":\"" + id + "\",\"productID\":\"" + product
        + "\",\"productIDRaw\":\"" + product + ".full\",\"discountAmount\":50,\"titleLocaleKey\":\"bundle_title\",\"offerDescriptionLocaleKey\":\"bundle_desc\",\"bundleRewards\":"
        + rewards + "},\"triggers\":" + triggers + "}";

    /// <summary>
    /// Replaces the whole list of offers. The order of the arguments is kept and decides between
    /// offers of equal priority.
    /// </summary>
    protected void Offers(params string[] offers) => SetRemote("BundleOffersRemoteConfigNew", "{\"bundleOffers\":[" + string.Join(",", offers) + "]}");

    /// <summary>
    /// The file exists only while a started offer is saved, so the tests use it to tell a started
    /// offer from one that is merely selected.
    /// </summary>
    protected string OfferFile => Path.Combine(Device.PersistentDataPath, "activeBundleOffer.json");

    /// <summary>
    /// Jumps the local clock without running a frame, so no countdown tick happens on the way.
    /// </summary>
    protected void Advance(double seconds)
    {
        Now = Now.AddSeconds(seconds);
        Context.Now = Now;
    }

    /// <summary>Seconds of real time pass frame by frame while the local clock moves with them.</summary>
    protected void Run(double seconds)
    {
        // Steps whole frames until the real time is reached, and adds each frame's length to the
        // local clock. Ticks and the remaining time therefore agree, and the run may overshoot by
        // part of a frame.
        double end = GameTime.RealTimeAsDouble + seconds;
        while (GameTime.RealTimeAsDouble < end)
        {
            double before = GameTime.RealTimeAsDouble;
            Step();
            Advance(GameTime.RealTimeAsDouble - before);
        }
    }
}

public class BundleManagerTests : BundleTestBase
{
    [Theory]
    [InlineData(2, 1, "B")]
    [InlineData(1, 2, "A")]
    [InlineData(1, 1, "A")]
    public void TheAvailableOfferWithTheLowestPriorityIsSelectedAndTheFirstListedAmongEquals(int priorityA, int priorityB, string chosen)
    {
        // C has the lowest priority number, 0, but its trigger asks for level 99 and is not met,
        // so the choice is between A and B.
        Offers(OfferJson("A", priorityA, "{\"sc1\":100}"), OfferJson("B", priorityB, "{\"sc1\":200}"), OfferJson("C", 0, "{\"sc1\":1}", "[{\"levelequals\":\"99\"}]"));

        ActiveBundleOfferConfig offer = ModularBundleManager.instance.CheckAvailableOffer();

        Assert.Equal(chosen, offer.bundle.bundleID);
        // Selecting an offer neither starts its countdown nor writes the file.
        Assert.False(offer.IsStarted);
        Assert.False(File.Exists(OfferFile));
        // The full list also holds the unavailable C and is sorted by priority, with ties in
        // listed order: priorities 1 and 1 give C, A, B.
        Assert.Equal(new[] { "C" }.Concat(priorityA <= priorityB ? new[] { "A", "B" } : new[] { "B", "A" }), ModularBundleManager.instance.GetAllConfiguredOffers().Select(b => b.bundleID));
    }

    [Fact]
    public void AnOfferWithALockedBoosterIsNeverSelectedAndASelectedOfferIsNotReevaluated()
    {
        // The first offer has the better priority but contains a booster the player has not
        // unlocked, so the second is chosen while the coins are below 2000.
        Offers(OfferJson("Boosters", 1, "{\"sc1\":100,\"pregame_rainbow\":1}"), OfferJson("Coins", 2, "{\"sc1\":100}", "[{\"sclessthan\":\"2000\"}]"));

        Assert.Equal("Coins", ModularBundleManager.instance.CheckAvailableOffer().bundle.bundleID);

        // Now the conditions are reversed: 5000 coins break the trigger of the selected offer, and
        // the unlocked booster opens the other one. The selection must hold all the same.
        Context.Coins = 5000;
        Context.UnlockedPreGame.Add(BoosterInfo.PreGameBoosters.RAINBOW);
        Assert.Equal("Coins", ModularBundleManager.instance.CheckAvailableOffer().bundle.bundleID);
    }

    [Fact]
    public void ChoosingAnOfferWithADaysOutTriggerStartsTheDaysAwayCountAgain()
    {
        Offers(OfferJson("Away", 1, "{\"sc1\":100}", "[{\"daysout\":\"3\"}]"));

        Assert.NotNull(ModularBundleManager.instance.CheckAvailableOffer());

        // Selection alone resets the date, without the offer being started. It is compared with
        // the machine's clock, not with the test's Now.
        Assert.True((DateTime.Now - PlayerStatus.GetLastApplicationPauseDate()).TotalMinutes < 1);
    }

    [Theory]
    [InlineData(23, true)]
    [InlineData(25, false)]
    public void AnOfferSavedBeforeARestartGoesOnCountingDownOrIsPurgedWhenItHasEnded(int hoursLater, bool restored)
    {
        Offers(OfferJson("A", 1, "{\"sc1\":100}"));
        ModularBundleManager first = ModularBundleManager.instance;
        first.CheckAvailableOffer();
        first.StartAndSaveCurrentOffer();
        Assert.True(File.Exists(OfferFile));
        // Destroying the manager's object and asking for the instance again plays the restart. The
        // clock moves in between, so the new manager meets the saved file at the later time.
        SceneObject.DestroyImmediate(first.SceneObject);
        Advance(hoursLater * 3600.0);

        ModularBundleManager manager = ModularBundleManager.instance;

        Assert.NotSame(first, manager);
        // An ended offer is purged; the check that follows may select an offer again, not started.
        Assert.Equal(restored, manager.ActiveOffer?.IsStarted ?? false);
        Assert.Equal(restored, manager.IsCountingDown);
        Assert.Equal(restored, File.Exists(OfferFile));
        // 24 hours less 23 leaves exactly one hour, because the clock moves only by Advance here.
        if (restored) Assert.Equal(TimeSpan.FromHours(1), manager.GetTimeSpanForCurrentOffer());
    }

    [Fact]
    public void WhenTheTimeRunsOutTheListenersSeeOneNegativeSpanThenTheOfferStops()
    {
        // 3 / 3600 of an hour is a 3 second offer. The run of 6 seconds below goes well past its
        // end, so any tick after the final one would be caught.
        Offers(OfferJson("A", 1, "{\"sc1\":100}", duration: 3f / 3600f));
        ModularBundleManager manager = ModularBundleManager.instance;
        manager.CheckAvailableOffer();
        var spans = new List<TimeSpan>();
        var stops = new List<bool>();
        manager.AddTickListener(spans.Add);
        manager.OnBundleStop += stops.Add;
        manager.StartAndSaveCurrentOffer();

        Run(6);

        Assert.True(spans.Count >= 3, "ticks: " + spans.Count);
        // Only one span may be below zero, and the next check requires it to be the last.
        Assert.Single(spans, s => s < TimeSpan.Zero);
        Assert.True(spans[^1] < TimeSpan.Zero);
        // The stop event carries false when the time runs out; after a purchase it carries true.
        Assert.Equal(new[] { false }, stops);
        Assert.False(manager.HasBundleOffer());
        Assert.False(File.Exists(OfferFile));
    }

    [Fact]
    public void ASuccessfulPurchaseGrantsEachRewardOnceLogsTheBoughtEventAndEndsTheOffer()
    {
        Offers(OfferJson("starterBundle", 1, "{\"sc1\":1500,\"sc2\":500,\"pregame_moremoves\":2,\"ingame_popsicle\":3}"));
        // Both boosters must be unlocked first, or the offer could not be selected at all.
        Context.UnlockedPreGame.Add(BoosterInfo.PreGameBoosters.MORE_MOVES);
        Context.UnlockedInGame.Add(BoosterInfo.InGameBoosters.POPSICLE);
        SetCoins(100);
        ModularBundleManager manager = ModularBundleManager.instance;
        manager.CheckAvailableOffer();
        manager.StartAndSaveCurrentOffer();
        var stops = new List<bool>();
        manager.OnBundleStop += stops.Add;
        var results = new List<bool>();
        // The amounts owned before the purchase are noted, so the checks below compare gains and
        // do not depend on what the player starts with.
        int moves = PlayerStatus.GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.MORE_MOVES);
        int popsicles = PlayerStatus.GetInGameBoosterAmount(BoosterInfo.InGameBoosters.POPSICLE);

        manager.BuyCurrentOfferedProduct((product, ok) => results.Add(ok));
        // A second request while the first is still open is ignored: the store sees one purchase,
        // and only one callback reports a result.
        manager.BuyCurrentOfferedProduct((product, ok) => results.Add(ok));
        Store.Succeed("lumaris.bundle.starter");

        Assert.Equal(new[] { "lumaris.bundle.starter" }, Store.Bought);
        Assert.Equal(new[] { true }, results);
        // 100 + 1500 + 500 = 2100: sc1 and sc2 both pay out in coins, and the event below reports
        // them as one sum of 2000.
        Assert.Equal(2100, PlayerStatus.GetCurrentSC());
        Assert.Equal(2, PlayerStatus.GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.MORE_MOVES) - moves);
        Assert.Equal(3, PlayerStatus.GetInGameBoosterAmount(BoosterInfo.InGameBoosters.POPSICLE) - popsicles);
        var bought = Assert.Single(Backend.Events, e => e.name == "bundle_bought").parameters;
        Assert.Equal(2000.0, bought.Single(p => p.parameterKey == "soft_currency_offered").parameterValue);
        Assert.Equal(2.0, bought.Single(p => p.parameterKey == "more_moves_offered").parameterValue);
        Assert.Equal(3.0, bought.Single(p => p.parameterKey == "popsicles_offered").parameterValue);
        Assert.Equal(new[] { true }, stops);
        Assert.False(File.Exists(OfferFile));
        Assert.False(manager.HasBundleOffer());
    }

    /// <summary>
    /// Being cancelled or failing in the ordinary way is expected and stays out of the log; an
    /// unavailable store is logged. The offer itself fares the same in all three cases.
    /// </summary>
    [Theory]
    [InlineData(DesktopStoreService.CANCELLED_REASON, false)]
    [InlineData(DesktopStoreService.FAILED_REASON, false)]
    [InlineData(DesktopStoreService.UNAVAILABLE_REASON, true)]
    public void AFailedPurchaseKeepsTheOfferRunningAndOnlyUnexpectedFailuresAreLogged(string reason, bool logged)
    {
        Offers(OfferJson("starterBundle", 1, "{\"sc1\":1500}"));
        SetCoins(100);
        ModularBundleManager manager = ModularBundleManager.instance;
        manager.CheckAvailableOffer();
        manager.StartAndSaveCurrentOffer();
        var spans = new List<TimeSpan>();
        manager.AddTickListener(spans.Add);

        manager.BuyCurrentOfferedProduct((_, _) => { });
        // Listeners get no tick while the purchase is open, even though three seconds pass.
        Run(3);
        Assert.Empty(spans);
        Store.Fail("lumaris.bundle.starter", reason);
        Run(2.5);

        Assert.NotEmpty(spans);
        // The last span matches the remaining time to the nearest second, so the time spent
        // waiting for the store has still been counted.
        Assert.Equal(manager.GetTimeSpanForCurrentOffer().TotalSeconds, spans[^1].TotalSeconds, 0);
        Assert.Equal(100, PlayerStatus.GetCurrentSC());
        Assert.True(manager.HasBundleOffer());
        Assert.True(File.Exists(OfferFile));
        Assert.Equal(logged, Logged("ShopPopup: Failed IAP! " + reason));
        Assert.DoesNotContain(Backend.Events, e => e.name == "bundle_bought");
    }

    [Fact]
    public void ShowingTheOfferQueuedBehindAnotherPopupOnlyWarnsTheSecondTime()
    {
        Offers(OfferJson("starterBundle", 1, "{\"sc1\":1500}"));
        ModularBundleManager manager = ModularBundleManager.instance;
        manager.CheckAvailableOffer();
        // The shop popup occupies the screen, so the bundle popup can only be queued behind it.
        ShopScreenFlow.instance.ShowShopPopup(null);
        Settle();

        Assert.True(manager.ShowAndStartActiveOffer(null));
        Assert.True(Screens.IsScreenScheduled(ModularBundleManager.MODULAR_BUNDLE_POPUP_ID));
        // The popup is already scheduled, so the second call returns false and logs instead of
        // queueing it twice. The file is still missing afterwards, because queueing does not start
        // the offer.
        Assert.False(manager.ShowAndStartActiveOffer(null));
        Assert.True(Logged(ModularBundleManager.NOTHING_TO_SHOW));
        Assert.False(File.Exists(OfferFile));
    }

    [Fact]
    public void ALeftoverOfferFileIsReportedAndReplacedWhenTheNextOfferStarts()
    {
        // Must be written before the instance is first used, since the manager reads the file when
        // it is created.
        File.WriteAllText(OfferFile, "{broken");
        Offers(OfferJson("starterBundle", 1, "{\"sc1\":1500}"));
        ModularBundleManager manager = ModularBundleManager.instance;
        Assert.True(Logged(ModularBundleManager.UNREADABLE_FILE + "{broken"));

        // No check is called here: the new manager has already selected an offer by itself after
        // failing to read the file. The broken text is still on disk at this point and is logged
        // once more before it is overwritten.
        manager.StartAndSaveCurrentOffer();

        Assert.True(Logged(ModularBundleManager.PREVIOUS_OFFER + "{broken"));
        Assert.Equal(manager.ActiveOffer.ToJson(), File.ReadAllText(OfferFile));
        // The start date is stored as month-first text in the invariant culture, down to whole
        // seconds. Now has no fraction of a second, so it reads back exactly equal.
        Assert.Equal(Now.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture), Prefs.GetString(ModularBundleConstants.TRIGGER_LAST_OFFER_DATE_KEY, ""));
        Assert.Equal(Now, ModularBundleManager.GetTriggerLastOfferDate());
    }
}
