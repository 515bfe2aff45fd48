/*
 * Checks the rules that decide when a bundle offer is available, and the saved record of an offer
 * that has started. The trigger tests put a settable player state behind the static
 * ModularBundleTriggers.Context, then evaluate offers read from JSON or single triggers by name.
 * The record tests replace the static BundleClock.Now, start an offer, write it to JSON, read it
 * back and resume it. Both classes undo their static replacement in Dispose, so that it doesn't
 * reach later tests.
 */
using System.Globalization;
using System.Text.Json;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Lumaris.Tests.Game;
using Xunit;

namespace Lumaris.Tests.LiveOps;

/// <summary>The player's state as the triggers read it, set by the test.</summary>
public sealed class FakeTriggerContext : IBundleTriggerContext
{
    /// <summary>
    /// A fixed noon without fractions of a second, so dates written to whole seconds compare
    /// exactly with it.
    /// </summary>
    public DateTime Now { get; set; } = new(2026, 6, 10, 12, 0, 0, DateTimeKind.Local);
    public int Coins { get; set; } = 1000;
    public int StageIndex { get; set; } = 5;
    public int AttemptsOnStage { get; set; }
    /// <summary>
    /// MinValue stands for a date that was never recorded; the day-count triggers hold for it
    /// whatever number of days they ask.
    /// </summary>
    public DateTime LastApplicationPause { get; set; } = DateTime.MinValue;
    public DateTime LastOfferDate { get; set; } = DateTime.MinValue;
    /// <summary>
    /// Empty means that no event is running, in which case even the value "all" fails.
    /// </summary>
    public string CurrentEventId { get; set; } = "";
    public HashSet<BoosterInfo.PreGameBoosters> UnlockedPreGame { get; } = new();
    public HashSet<BoosterInfo.InGameBoosters> UnlockedInGame { get; } = new();
    public Dictionary<BoosterInfo.PreGameBoosters, int> PreGameStock { get; } = new();
    public Dictionary<BoosterInfo.InGameBoosters, int> InGameStock { get; } = new();

    /// <summary>
    /// Boosters are locked until a test adds them to the unlocked set; having stock doesn't unlock
    /// one.
    /// </summary>
    public bool IsBoosterLocked(BoosterInfo.PreGameBoosters booster) => !UnlockedPreGame.Contains(booster);
    public bool IsBoosterLocked(BoosterInfo.InGameBoosters booster) => !UnlockedInGame.Contains(booster);
    /// <summary>
    /// A booster without an entry counts as a stock of 0, so unlocking it is enough to satisfy a
    /// "less than 1" trigger.
    /// </summary>
    public int GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters booster) => PreGameStock.GetValueOrDefault(booster);
    public int GetInGameBoosterAmount(BoosterInfo.InGameBoosters booster) => InGameStock.GetValueOrDefault(booster);
}

public class BundleTriggerTests : GameTestBase
{
    private readonly FakeTriggerContext context = new();

    /// <summary>
    /// The triggers read this static property, so state set on the context takes effect at the next
    /// evaluation, even for an offer built earlier.
    /// </summary>
    public BundleTriggerTests() => ModularBundleTriggers.Context = context;

    public override void Dispose()
    {
        // xUnit makes a new instance of the class for each test case, but the static property
        // outlives them, so it is cleared here.
        ModularBundleTriggers.Context = null;
        base.Dispose();
    }

    /// <summary>The offers the game ships as its remote default, by bundle id.</summary>
    private static Dictionary<string, BundleOffer> ShippedOffers()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "assets", "QZRemoteConfig", "BundleOffersRemoteConfigNew.json");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
        // System.Text.Json skips public fields unless IncludeFields is set. ToDictionary throws on
        // a repeated key, so two shipped offers with the same bundle id would fail the test.
        return doc.RootElement.GetProperty("BundleOffersRemoteConfigNew").GetProperty("bundleOffers").EnumerateArray()
            .Select(o => JsonSerializer.Deserialize<BundleOffer>(o.GetRawText(), new JsonSerializerOptions { IncludeFields = true })!)
            .ToDictionary(o => o.GetBundle()!.bundleID);
    }

    [Theory]
    // A new player: the starter offer once the fourth stage is reached (three won), not before.
    [InlineData(3, 1000, 0, -1.0, "")]
    [InlineData(4, 1000, 0, -1.0, "starterBundle")]
    // A day and a half after it: three tries on the seventh stage bring the comeback offer.
    [InlineData(7, 1000, 3, 1.5, "comebackBundle")]
    [InlineData(7, 1000, 1, 1.5, "")]
    // Past the eighth stage, with few coins left, the coins offer.
    [InlineData(9, 250, 0, 1.5, "coinsBundle")]
    public void TheShippedOffersAreMetOnTheFirstSessionsPath(int stage, int coins, int tries, double daysSinceOffer, string first)
    {
        context.StageIndex = stage;
        context.Coins = coins;
        context.AttemptsOnStage = tries;
        // A negative number stands for a player who has never had an offer. Otherwise 1.5 days
        // before noon on 10 June gives midnight at the start of 9 June.
        context.LastOfferDate = daysSinceOffer < 0 ? DateTime.MinValue : context.Now.AddDays(-daysSinceOffer);
        Dictionary<string, BundleOffer> shipped = ShippedOffers();
        // Adding or removing a shipped offer fails here, a prompt to revisit the expected path
        // above.
        Assert.Equal(3, shipped.Count);
        // The lowest priority number is tried first, and the first available offer wins. When none
        // is available the result is an empty string, matching the empty expectations.
        string available = shipped.Values.OrderBy(o => o.priority).Where(o => o.IsAvailable()).Select(o => o.GetBundle()!.bundleID).FirstOrDefault() ?? "";
        Assert.Equal(first, available);
    }

    /// <summary>
    /// The trigger text is spliced in as raw JSON, so it must be a complete array, not a quoted
    /// string.
    /// </summary>
    private static BundleOffer Offer(string triggersJson) =>
        JsonSerializer.Deserialize<BundleOffer>("{\"priority\":1,\"duration\":24," + (triggersJson == null ? "" : "\"triggers\":" + triggersJson + ",") +
            "\"bundle\":{\"bundleID\":\"b\",\"bundleRewards\":{\"sc1\":10}}}", new JsonSerializerOptions { IncludeFields = true });

    /// <summary>
    /// An empty list has no map that could fail, so the offer is available; a single empty map has
    /// no entry that could hold, so it isn't. The coin limit is strict: 499 is less than 500, but
    /// 500 is not. Trigger names are case-sensitive, so "LevelEquals" fails although the stage is
    /// 5.
    /// </summary>
    [Theory]
    [InlineData("[]", 5, 1000, true)]
    [InlineData("[{}]", 5, 1000, false)]
    // One map: either entry makes it hold.
    [InlineData("[{\"levelequals\":\"10\",\"sclessthan\":\"500\"}]", 10, 1000, true)]
    [InlineData("[{\"levelequals\":\"10\",\"sclessthan\":\"500\"}]", 3, 499, true)]
    [InlineData("[{\"levelequals\":\"10\",\"sclessthan\":\"500\"}]", 3, 500, false)]
    // Two maps: both must hold.
    [InlineData("[{\"levelequals\":\"10\"},{\"sclessthan\":\"500\"}]", 10, 1000, false)]
    [InlineData("[{\"levelequals\":\"10\"},{\"sclessthan\":\"500\"}]", 10, 400, true)]
    // A value in letters fails its entry; a later entry of the same map can still hold.
    [InlineData("[{\"levelequals\":\"ten\"}]", 10, 1000, false)]
    [InlineData("[{\"levelequals\":\"ten\",\"levelgreaterthan\":\"4\"}]", 10, 1000, true)]
    [InlineData("[{\"levellessthan\":\"6\"},{\"levelgreaterthan\":\"4\"}]", 5, 1000, true)]
    [InlineData("[{\"unknowntrigger\":\"1\"}]", 5, 1000, false)]
    [InlineData("[{\"LevelEquals\":\"5\"}]", 5, 1000, false)]
    public void EveryMapMustHoldAndAMapHoldsWhenOneOfItsEntriesDoes(string triggers, int stage, int coins, bool available)
    {
        context.StageIndex = stage;
        context.Coins = coins;

        Assert.Equal(available, Offer(triggers).IsAvailable());
    }

    [Fact]
    public void AnUnreadableValueLogsItsTriggerAndTheDebugListingEvaluatesEveryEntry()
    {
        // With the default stage of 5 and 1000 coins, the first map holds through its first entry
        // (5 > 4), and the second fails because 1000 is not below 100.
        BundleOffer offer = Offer("[{\"levelgreaterthan\":\"4\",\"levelequals\":\"ten\"},{\"sclessthan\":\"100\"}]");

        Assert.False(offer.IsAvailable());
        // IsAvailable leaves a map at the first entry that holds, so "ten" was never parsed. This
        // has to be checked before DebugOffer, which does parse it and logs the message.
        Assert.False(Logged("could not parse Int value for other trigger(levelequals)"));

        List<string> lines = offer.DebugOffer();

        // Condition 0 gets no "not satisfied" line, because one of its two entries held; condition
        // 1 has none that did.
        Assert.Equal(new[]
        {
            "Logs for bundle...", "Checking condition 0", "Checking trigger 0...levelgreaterthan 4 - OK!", "Checking trigger 1...levelequals ten - NOT SATISFIED",
            "Checking condition 1", "Checking trigger 0...sclessthan 100 - NOT SATISFIED", "Condition 1 not satisfied", "Bundle not valid to show",
        }, lines);
        Assert.True(Logged("ModularBundleTriggers: could not parse Int value for other trigger(levelequals). Value = ten"));
    }

    /// <summary>
    /// The value must equal the current event id or be exactly "all", and both ways need an event
    /// to be running.
    /// </summary>
    [Theory]
    [InlineData("all", "summer", true)]
    [InlineData("summer", "summer", true)]
    [InlineData("winter", "summer", false)]
    [InlineData("ALL", "summer", false)]
    [InlineData("All", "summer", false)]
    [InlineData("all", "", false)]
    public void IsEventRunningNeedsACurrentEventAndMatchesAllOnlyInLowerCase(string value, string currentEvent, bool holds)
    {
        context.CurrentEventId = currentEvent;

        Assert.Equal(holds, ModularBundleTriggers.ValidateTrigger("iseventrunning", value));
    }

    [Theory]
    // Both date triggers hold once their date has been reached; the end date strictly after it.
    [InlineData("seasonalbundlestartdate", -1, true)]
    [InlineData("seasonalbundlestartdate", 0, true)]
    [InlineData("seasonalbundlestartdate", 1, false)]
    [InlineData("seasonalbundleenddate", -1, true)]
    [InlineData("seasonalbundleenddate", 0, false)]
    [InlineData("seasonalbundleenddate", 1, false)]
    [InlineData("seasonalbundleenddate", 86400, false)]
    [InlineData("seasonalbundleenddate", -86400, true)]
    public void DateTriggersCompareWithTheLocalClock(string trigger, int secondsFromNow, bool holds)
    {
        // A negative offset puts the date in the past. At 0 the clock equals the date, which
        // satisfies the start trigger but not the end trigger; at -1 both hold.
        DateTime date = context.Now.AddSeconds(secondsFromNow);
        // In a custom format "/" and ":" are replaced by the culture's own separators, so the
        // invariant culture is needed to get these exact characters.
        string fixedForm = date.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        string iso = date.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);

        Assert.Equal(holds, ModularBundleTriggers.ValidateTrigger(trigger, fixedForm));
        Assert.Equal(holds, ModularBundleTriggers.ValidateTrigger(trigger, iso));
    }

    [Fact]
    public void DatesReadTheSameWhateverTheDeviceCultureAndAnUnreadableDateFailsWithItsMessage()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // 03/04 is the 4th of March in the fixed form, whatever a day-first culture would make of it.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // 4 March has passed by this day but 3 April has not, so the trigger holds only if the
            // month is read first.
            context.Now = new DateTime(2026, 3, 10, 0, 0, 0, DateTimeKind.Local);
            Assert.True(ModularBundleTriggers.ValidateTrigger("seasonalbundleenddate", "03/04/2026 00:00:00"));
            // One day before 4 March, the same text must fail, which shows that the date is really
            // compared.
            context.Now = new DateTime(2026, 3, 3, 0, 0, 0, DateTimeKind.Local);
            Assert.False(ModularBundleTriggers.ValidateTrigger("seasonalbundleenddate", "03/04/2026 00:00:00"));
        }
        finally
        {
            // The culture belongs to the running thread, so it is restored even if an assertion
            // throws.
            CultureInfo.CurrentCulture = saved;
        }

        // An unreadable date makes its trigger fail without throwing, and the start and end
        // triggers each log their own message.
        Assert.False(ModularBundleTriggers.ValidateTrigger("seasonalbundlestartdate", "soon"));
        Assert.True(Logged("could not parse seasonal bundle start DateTime value for Event Trigger. Value = soon"));
        Assert.False(ModularBundleTriggers.ValidateTrigger("seasonalbundleenddate", "later"));
        Assert.True(Logged("could not parse seasonal bundle end DateTime value for Event Trigger. Value = later"));
    }

    [Fact]
    public void DayCountsHoldForAnAbsentDateAndCountFractionalDays()
    {
        // Both dates are still MinValue here, and an absent date satisfies any of the day counts
        // asked, 0 as well as 30.
        Assert.True(ModularBundleTriggers.ValidateTrigger("dayswithoutoffer", "0"));
        Assert.True(ModularBundleTriggers.ValidateTrigger("daysout", "30"));

        // The elapsed time isn't rounded to whole days and must be strictly greater: one second
        // exceeds 0 days, no time at all doesn't, and 2.5 days exceed 2 but not 3.
        context.LastOfferDate = context.Now.AddSeconds(-1);
        Assert.True(ModularBundleTriggers.ValidateTrigger("dayswithoutoffer", "0"));
        context.LastOfferDate = context.Now;
        Assert.False(ModularBundleTriggers.ValidateTrigger("dayswithoutoffer", "0"));
        context.LastOfferDate = context.Now.AddDays(-2.5);
        Assert.True(ModularBundleTriggers.ValidateTrigger("dayswithoutoffer", "2"));
        Assert.False(ModularBundleTriggers.ValidateTrigger("dayswithoutoffer", "3"));

        // Unlike dayswithoutoffer, this trigger includes its limit: exactly 2 days away satisfies
        // "2". The same goes for consecutiveloses, where 4 attempts satisfy "4".
        context.LastApplicationPause = context.Now.AddDays(-2);
        Assert.True(ModularBundleTriggers.ValidateTrigger("daysout", "2"));
        Assert.False(ModularBundleTriggers.ValidateTrigger("daysout", "3"));
        context.AttemptsOnStage = 4;
        Assert.True(ModularBundleTriggers.ValidateTrigger("consecutiveloses", "4"));
        Assert.False(ModularBundleTriggers.ValidateTrigger("consecutiveloses", "5"));
    }

    [Fact]
    public void BoosterTriggersNeedTheBoosterUnlockedAndTheRainbowTriggerReadsThePreGameRainbow()
    {
        // Unlocking the in-game rainbow with a stock of 0 isn't enough: the shared name RAINBOW is
        // looked up among the pre-game boosters, where it is still locked.
        context.UnlockedInGame.Add(BoosterInfo.InGameBoosters.RAINBOW);
        context.InGameStock[BoosterInfo.InGameBoosters.RAINBOW] = 0;

        Assert.False(ModularBundleTriggers.ValidateTrigger("boosterslessthan_RAINBOW", "3"));

        context.UnlockedPreGame.Add(BoosterInfo.PreGameBoosters.RAINBOW);
        context.PreGameStock[BoosterInfo.PreGameBoosters.RAINBOW] = 2;
        // The comparison is strict: a stock of 2 is less than 3 but not less than 2.
        Assert.True(ModularBundleTriggers.ValidateTrigger("boosterslessthan_RAINBOW", "3"));
        Assert.False(ModularBundleTriggers.ValidateTrigger("boosterslessthan_RAINBOW", "2"));

        // No stock is set for this booster, so it counts as 0 and is below 1.
        context.UnlockedInGame.Add(BoosterInfo.InGameBoosters.POPSICLE_LINE);
        Assert.True(ModularBundleTriggers.ValidateTrigger("boosterslessthan_POPSICLE_LINE", "1"));
        Assert.False(ModularBundleTriggers.ValidateTrigger("boosterslessthan_POPSICLE_LINE", "many"));
        Assert.True(Logged("could not parse Int value for Booster Trigger. Value = many"));
        // The prefix alone doesn't make a booster trigger; the NONE name after it is refused.
        Assert.False(ModularBundleTriggers.IsBoosterTrigger("boosterslessthan_NONE"));
    }

    [Fact]
    public void ABundleWhoseNumbersCameAsTextsReadsTheSame()
    {
        // The remote-configuration service hands every number over as text.
        BundleOffer offer = JsonSerializer.Deserialize<BundleOffer>("{\"priority\":1,\"duration\":24,\"bundle\":{\"bundleID\":\"b\",\"discountAmount\":\"60.0\","
            + "\"bundleRewards\":{\"sc1\":\"1500\",\"pregame_rainbow\":\"2\"}},\"triggers\":[{\"levelgreaterthan\":15}]}", new JsonSerializerOptions { IncludeFields = true });

        // The offer above mixes both directions: discount and rewards are numbers given as text,
        // while the trigger value 15 is a plain number where other offers use text. Both must be
        // accepted.
        ModularBundleConfig bundle = offer.GetBundle();

        Assert.Equal(60f, bundle.discountAmount);
        Assert.Equal(1500, bundle.GetTotalSCAmount());
        Assert.Equal(2, bundle.bundleRewards["pregame_rainbow"]);
        // One above the trigger's 15, since levelgreaterthan is checked against a value that
        // arrived as a number.
        context.StageIndex = 16;
        Assert.True(offer.IsAvailable());
    }

    [Fact]
    public void CoinKeysAddUpAndBoostersAreTheOtherRewards()
    {
        // Coin and booster keys are interleaved, so the sum 500 + 250 must pick out the coin keys,
        // and the boosters must keep their relative order.
        var bundle = new ModularBundleConfig { bundleRewards = new() { ["sc1"] = 500, ["pregame_rainbow"] = 1, ["sc3"] = 250, ["ingame_popsicle"] = 2 } };

        Assert.Equal(750, bundle.GetTotalSCAmount());
        Assert.Equal(new[] { "pregame_rainbow", "ingame_popsicle" }, bundle.GetBoosterRewards().Keys);
        // A bundle whose rewards were never set counts as 0 coins instead of throwing.
        Assert.Equal(0, new ModularBundleConfig().GetTotalSCAmount());
    }
}

public class ActiveOfferRecordTests : GameTestBase
{
    /// <summary>
    /// Whole seconds only, because the saved start time has no finer part and the offer read back
    /// must equal the one saved.
    /// </summary>
    private DateTime now = new(2026, 6, 10, 9, 30, 15, DateTimeKind.Local);

    /// <summary>
    /// The lambda reads the field at each call, so a test moves the clock just by assigning to it.
    /// </summary>
    public ActiveOfferRecordTests() => BundleClock.Now = () => now;

    public override void Dispose()
    {
        // The clock is static, so the real one is put back for whatever runs next.
        BundleClock.Now = () => DateTime.Now;
        base.Dispose();
    }

    /// <summary>
    /// Builds a new bundle on each call, so a test may change its copy. The null productIDRaw is
    /// there to show that null members are written too.
    /// </summary>
    private static ModularBundleConfig Bundle() => new()
    {
        bundleID = "starterBundle",
        productID = "lumaris.bundle.starter",
        productIDRaw = null,
        discountAmount = 60f,
        titleLocaleKey = "bundle_starter_title",
        offerDescriptionLocaleKey = "bundle_starter_description",
        bundleRewards = new() { ["sc1"] = 1500, ["pregame_moremoves"] = 2 },
    };

    [Fact]
    public void TheSavedOfferIsOneCompactObjectWithItsMembersInOrder()
    {
        // The duration is in hours; StartOffer takes the start from the clock, and the end becomes
        // that time plus 24 hours.
        var offer = new ActiveBundleOfferConfig(Bundle(), 24f);
        offer.StartOffer();

        string json = offer.ToJson();

        // The whole text is compared, so a renamed, reordered or omitted member fails. Whole
        // floats are written without a decimal part: 60f as 60.
        Assert.Equal("{\"startTimeString\":\"06/10/2026 09:30:15\",\"bundle\":{\"bundleID\":\"starterBundle\",\"productID\":\"lumaris.bundle.starter\","
            + "\"productIDRaw\":null,\"discountAmount\":60,\"titleLocaleKey\":\"bundle_starter_title\",\"offerDescriptionLocaleKey\":\"bundle_starter_description\","
            + "\"bundleRewards\":{\"sc1\":1500,\"pregame_moremoves\":2}},\"duration\":24}", json);
        Assert.Equal(now.AddHours(24), offer.EndTime);

        ActiveBundleOfferConfig read = ActiveBundleOfferConfig.FromJson(json);
        // FromJson restores only what was written; ResumeOffer works out the end from the saved
        // start, so it comes before comparing.
        read.ResumeOffer();
        Assert.Equal(offer, read);
    }

    [Fact]
    public void AnOfferWithNumbersPastTheFloatRangeIsSavedAndReadBackNeverEnding()
    {
        // A remote record's "duration": 1e39 and "discountAmount": -1e39 read as infinities.
        ModularBundleConfig bundle = Bundle();
        // JSON has no number for infinity and System.Text.Json refuses it by default, so writing
        // and reading need their own handling of it.
        bundle.discountAmount = float.NegativeInfinity;
        var offer = new ActiveBundleOfferConfig(bundle, float.PositiveInfinity);
        offer.StartOffer();

        ActiveBundleOfferConfig read = ActiveBundleOfferConfig.FromJson(offer.ToJson());
        read.ResumeOffer();

        Assert.Equal(offer, read);
        // Adding infinite hours to a DateTime would throw, so the end is held at the largest date.
        Assert.Equal(DateTime.MaxValue, read.EndTime);
    }

    [Theory]
    [InlineData(23, true)]
    [InlineData(25, false)]
    public void ASavedTwentyFourHourOfferReadBackLaterHasTheRemainderOrHasEnded(int hoursLater, bool running)
    {
        var offer = new ActiveBundleOfferConfig(Bundle(), 24f);
        offer.StartOffer();
        string json = offer.ToJson();
        // Time passes between saving and resuming. The end still counts from the saved start:
        // after 23 hours one hour is left, after 25 the offer ended an hour ago.
        now = now.AddHours(hoursLater);

        ActiveBundleOfferConfig read = ActiveBundleOfferConfig.FromJson(json);
        read.ResumeOffer();

        Assert.Equal(running, read.EndTime > now);
        if (running) Assert.Equal(TimeSpan.FromHours(1), read.EndTime - now);
    }

    [Theory]
    [InlineData("{\"startTimeString\":\"yesterday\",\"bundle\":{\"bundleID\":\"x\"},\"duration\":24}", true)]
    [InlineData("{\"duration\":24}", false)]
    [InlineData("not json", false)]
    public void AnUnreadableStartCountsAsEndedAndATextWithoutABundleGivesNoRecord(string json, bool record)
    {
        // Text that isn't JSON gives null instead of an exception, as does an object without a
        // bundle. A bundle with an unreadable start still gives a record.
        ActiveBundleOfferConfig read = ActiveBundleOfferConfig.FromJson(json);

        Assert.Equal(record, read != null);
        if (read == null) return;
        // Resuming such a record must neither throw nor begin a new countdown: its end is not
        // later than now.
        read.ResumeOffer();
        Assert.True(read.EndTime <= now);
    }
}
