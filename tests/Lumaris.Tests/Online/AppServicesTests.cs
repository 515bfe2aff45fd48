/*
 * Checks the session counter, the rating prompt and the privacy consent module against recorded
 * analytics, with no real network, store or browser. CountingAnalytics stands behind the modules
 * and keeps events and property increments, while small fakes replace time, links and the consent
 * solver. The session tests move a fake clock between a pause and a return; the rating and privacy
 * tests make choices and then ask again, partly through a new instance, to see what was stored.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Online;
using Lumaris.Services.Analytics;
using Lumaris.Tests.Game;
using Xunit;

namespace Lumaris.Tests.Online;

/// <summary>Analytics that also count the increments of user properties.</summary>
public sealed class CountingAnalytics : IAnalytics, IUserPropertyManager
{
    public readonly List<(string name, List<AnalyticsParameter> parameters)> Events = new();
    public readonly Dictionary<string, int> Increments = new();

    /// <summary>
    /// The caller's list is stored itself, not a copy, so a change made to it after sending would
    /// show up in the record.
    /// </summary>
    public void SendEvent(string eventName, List<AnalyticsParameter> parameters) => Events.Add((eventName, parameters));

    public void SetUserProperty(string propertyName, string propertyValue)
    {
    }

    /// <summary>
    /// A property not seen before counts as 0, so the first increment creates its entry.
    /// </summary>
    public void IncrementUserProperty(string propertyName, int increment) =>
        Increments[propertyName] = Increments.GetValueOrDefault(propertyName) + increment;

    /// <summary>
    /// Flattens the parameters to pairs, so that a test can compare names, values and order with
    /// one array.
    /// </summary>
    public List<(string key, object value)> Parameters(int index) => Events[index].parameters.Select(p => (p.parameterKey, p.parameterValue)).ToList();
}

/// <summary>
/// xUnit creates a new instance per test, so each test begins with the start-up session already
/// counted. That is why the expected numbers below start at 1 and not 0.
/// </summary>
public class SessionModuleTests
{
    private readonly FakeTime time = new();
    private readonly CountingAnalytics analytics = new();
    private readonly Session session;
    private int starts;

    public SessionModuleTests()
    {
        session = new Session(1800, time, analytics, new AppAnalytics(analytics)) { InternetStatus = () => InternetStatus.Offline };
        // The handler has to be attached before Initialize, which raises the first SessionStart
        // itself; attached later, starts would be one short.
        session.SessionStart += (sender, _) =>
        {
            Assert.Same(session, sender);
            starts++;
        };
        session.Initialize();
    }

    /// <summary>
    /// Flags and durations are sent as doubles, so a resumed start is 1.0. No pause has happened
    /// yet, hence the null mark.
    /// </summary>
    [Fact]
    public void TheStartUpSessionIsSentAsResumedWithNoLoadingTimeAndCounted()
    {
        Assert.Equal(1, starts);
        Assert.Equal(AppAnalytics.SESSION_START, Assert.Single(analytics.Events).name);
        Assert.Equal(new (string, object)[] { ("device_status", "offline"), ("resumed_app", 1.0), ("load_duration_mili", 0.0) }, analytics.Parameters(0));
        Assert.Equal(1, analytics.Increments[Session.CUMULATIVE_SESSION_USER_PROPERTY]);
        Assert.Null(session.LastMarkedSessionTime);
    }

    /// <summary>
    /// The limit is exclusive: exactly 1800 s away continues the old session, while 1800.2 s starts
    /// one. However long the absence, one return adds one session, so 4000 s gives 1 and not 2.
    /// </summary>
    [Theory]
    [InlineData(1800.0, 0)]
    [InlineData(1800.2, 1)]
    [InlineData(600.0, 0)]
    [InlineData(4000.0, 1)]
    public void ASessionStartsOnlyAfterMoreThanTheIntervalAwayCountedInWholeSecondsUp(double away, int newSessions)
    {
        session.NotifyAppPause();
        time.Advance(away);
        session.NotifyAppResume();

        Assert.Equal(1 + newSessions, starts);
        Assert.Equal(1 + newSessions, analytics.Increments[Session.CUMULATIVE_SESSION_USER_PROPERTY]);
        Assert.Equal(1 + newSessions, analytics.Events.Count(e => e.name == AppAnalytics.SESSION_START));
    }

    /// <summary>
    /// Away times are not added up. 600 s and then 1500 s make 2100 s, above the limit of 1800, but
    /// the second pause sets a new mark and neither stretch alone is long enough.
    /// </summary>
    [Fact]
    public void ASecondPauseReplacesTheMarkAndOneReturnStartsAtMostOneSession()
    {
        session.NotifyAppPause();
        time.Advance(600);
        session.NotifyAppResume();
        session.NotifyAppPause();
        time.Advance(25 * 60);
        session.NotifyAppResume();
        Assert.Equal(1, starts);

        // Losing focus and pausing can both come for one absence, as can the two returns. After
        // 1860 s the resume starts the session and uses up the mark, so the focus event that
        // follows finds none.
        session.NotifyLostFocus();
        session.NotifyAppPause();
        time.Advance(31 * 60);
        session.NotifyAppResume();
        session.NotifyGotFocus();
        Assert.Equal(2, starts);

        // A return without a mark does nothing.
        time.Advance(7200);
        session.NotifyGotFocus();
        Assert.Equal(2, starts);
    }

    /// <summary>
    /// Each call leaves out a single service, so the parameter name shows which guard threw.
    /// </summary>
    [Fact]
    public void TheConstructorNamesAMissingService()
    {
        Assert.Equal("timeService", Assert.Throws<ArgumentNullException>(() => new Session(1, null, analytics, new AppAnalytics(analytics))).ParamName);
        Assert.Equal("userPropertyManager", Assert.Throws<ArgumentNullException>(() => new Session(1, time, null, new AppAnalytics(analytics))).ParamName);
        Assert.Equal("appAnalytics", Assert.Throws<ArgumentNullException>(() => new Session(1, time, analytics, null)).ParamName);
        Assert.Equal("analytics", Assert.Throws<ArgumentNullException>(() => new AppAnalytics(null)).ParamName);
    }

    /// <summary>
    /// The half decides the rounding mode: 1234.5 must become 1235, whereas .NET's default rounding
    /// to even would give 1234.
    /// </summary>
    [Theory]
    [InlineData(1234.4, 1234.0)]
    [InlineData(1234.5, 1235.0)]
    public void TheInstallEventNamesTheStatusInLowerCaseAndRoundsTheLoadingTime(double milliseconds, double sent)
    {
        new AppAnalytics(analytics).LogInstall(InternetStatus.Online, false, TimeSpan.FromMilliseconds(milliseconds));

        // The last event is read because the constructor's start-up session has already sent one.
        Assert.Equal(AppAnalytics.INSTALL, analytics.Events[^1].name);
        Assert.Equal(new (string, object)[] { ("device_status", "online"), ("resumed_app", 0.0), ("load_duration_mili", sent) }, analytics.Parameters(analytics.Events.Count - 1));
    }
}

/// <summary>
/// Uses its own recorder for events, while stored answers and log lines go through the shared game
/// test base. Modules created again within one test share that storage, which is how a restart is
/// imitated.
/// </summary>
public class RatingAndPrivacyTests : GameTestBase
{
    private readonly CountingAnalytics analytics = new();
    private readonly List<string> opened = new();
    private readonly List<string> screens = new();

    /// <summary>
    /// Replaces the two outside effects with lists: showing a screen adds its name, and opening the
    /// store adds the address and reports success by returning true.
    /// </summary>
    private Rating NewRating() => new("https://store.example/lumaris", new AppAnalytics(analytics), screens.Add, url =>
    {
        opened.Add(url);
        return true;
    });

    /// <summary>
    /// Answering "later" leaves the prompt available, so the first request shows the screen. Rating
    /// opens the store and stores the disabling flag; the second request therefore adds no screen
    /// and only logs that an answer exists.
    /// </summary>
    [Fact]
    public void RatingReportsTheAnswerDisablesThePromptAndOpensTheStorePage()
    {
        Rating rating = NewRating();
        rating.LaterButton();
        rating.ShowRatingPopUp("ratingScene");
        Assert.Equal(new[] { "ratingScene" }, screens);

        rating.RateButton();
        rating.ShowRatingPopUp("ratingScene");

        Assert.Equal(new[] { "later", "rate" }, analytics.Events.Select(e => (string)Assert.Single(e.parameters).parameterValue));
        Assert.All(analytics.Events, e => Assert.Equal(AppAnalytics.RATING, e.name));
        Assert.Equal(new[] { "https://store.example/lumaris" }, opened);
        Assert.Single(screens);
        Assert.True(QZPlayerPrefs.Get(Rating.DISABLE_RATING_KEY, false));
        Assert.True(Logged(Rating.ALREADY_ANSWERED));
        Assert.False(rating.ShowNativePopUp());
    }

    /// <summary>
    /// "Never" blocks the prompt like a rating does but must not open the store. Clearing the
    /// history lifts the block.
    /// </summary>
    [Fact]
    public void NeverDisablesThePromptUntilTheHistoryIsCleared()
    {
        Rating rating = NewRating();
        rating.NeverButton();
        rating.ShowRatingPopUp("ratingScene");
        Assert.Empty(screens);
        Assert.Equal("never", (string)analytics.Events.Single().parameters.Single().parameterValue);

        rating.ClearUserRatingHistory();
        rating.ShowRatingPopUp("ratingScene");
        Assert.Single(screens);
        Assert.Empty(opened);
    }

    /// <summary>
    /// The link depends on the device: an iPhone uses the app id from the settings and Android the
    /// application's own id, both ignoring storeUrl, which serves the desktop.
    /// </summary>
    [Fact]
    public void TheDesktopsStoreLinkComesFromTheBuildSettings()
    {
        Assert.Equal("https://lumaris.example/store", RatingFactory.Create(new AppAnalytics(analytics)).StoreUrl);
        var config = new BuildConfig { iosAppId = "42", storeUrl = "https://s.example" };
        Assert.Equal("itms-apps://itunes.apple.com/app/id42", RatingFactory.StoreLink(config, "iphone"));
        Assert.Equal("https://play.google.com/store/apps/details?id=" + Device.AppId, RatingFactory.StoreLink(config, "android"));
    }

    private sealed class Links : IWebRequests
    {
        public readonly List<string> Opened = new();

        public void OpenURL(string url) => Opened.Add(url);
    }

    private sealed class Solver : IUserConsentSolver
    {
        /// <summary>
        /// Leaves the consent task open until the test settles it, so the waiting phase can be
        /// observed without a race.
        /// </summary>
        public readonly TaskCompletionSource Answer = new();

        public Task SolveConsent() => Answer.Task;
    }

    private PrivacyPolicy NewPrivacy(Links links = null, IUserConsentSolver solver = null) =>
        new(solver, QZObjectSerializer.Instance, new PrivacyPolicyAnalytics(analytics), links ?? new Links(), null);

    /// <summary>
    /// The first choice has no earlier answer, so previous_status is left out instead of being sent
    /// as 0, which would read as a refusal. The second change carries both values.
    /// </summary>
    [Fact]
    public void WithoutASolverTheModuleIsInitialisedAtOnceAndTheChoicesAreReportedAndKept()
    {
        PrivacyPolicy privacy = NewPrivacy();
        privacy.Initialize();
        Assert.True(privacy.Initialized());
        Assert.False(privacy.HasConsented);

        privacy.SetConsent(true);
        privacy.SetConsent(false);

        Assert.All(analytics.Events, e => Assert.Equal(PrivacyPolicyAnalytics.CONSENT_CHANGED, e.name));
        Assert.Equal(new (string, object)[] { ("new_status", 1.0) }, analytics.Parameters(0));
        Assert.Equal(new (string, object)[] { ("new_status", 0.0), ("previous_status", 1.0) }, analytics.Parameters(1));
        Assert.True(Logged("Consent changed. Previous: Accepted New: Declined"));

        // A second instance stands for the next start and must find the last answer, Declined, in
        // storage.
        PrivacyPolicy restarted = NewPrivacy();
        restarted.Initialize();
        Assert.Equal(UserConsentState.Declined, restarted.ConsentState);
        Assert.Throws<ArgumentException>(() => new PrivacyPolicyAnalytics(analytics).LogPrivacyConsentChanged(UserConsentState.Accepted, UserConsentState.NotAnswered));
    }

    [Fact]
    public async Task AGamesSolverHoldsTheModuleUntilItSettlesAndARejectionIsLogged()
    {
        var solver = new Solver();
        PrivacyPolicy privacy = NewPrivacy(solver: solver);
        privacy.Initialize();
        Assert.False(privacy.Initialized());

        solver.Answer.SetException(new InvalidOperationException("no answer"));
        // The module may finish on another thread after the task fails, so the test polls, for at
        // least 100 x 10 ms before giving up. A failed solver still releases the module, with the
        // consent left unanswered.
        for (int i = 0; i < 100 && !privacy.Initialized(); i++)
        {
            await Task.Delay(10);
        }

        Assert.True(privacy.Initialized());
        Assert.Equal(UserConsentState.NotAnswered, privacy.ConsentState);
        Assert.True(Logged("no answer"));

        // An answer already stored needs no solver.
        privacy.SetConsent(true);
        // This solver's task is never completed, so being initialised at once proves that the
        // stored answer is used without waiting for it.
        PrivacyPolicy answered = NewPrivacy(solver: new Solver());
        answered.Initialize();
        Assert.True(answered.Initialized());
    }

    [Fact]
    public void ThePagesOpenWithTheAppAndTheLanguageAndAreReported()
    {
        var links = new Links();
        PrivacyPolicy privacy = NewPrivacy(links);

        privacy.OpenPrivacyPolicy();
        privacy.OpenTermsOfService();

        // Both values are escaped, because a reserved character in either would otherwise change
        // the query.
        string query = "?app=" + Uri.EscapeDataString(Device.AppId) + "&locale=" + Uri.EscapeDataString(Device.SystemLanguage);
        Assert.Equal(new[] { "https://lumaris.example/privacy" + query, "https://lumaris.example/terms" + query }, links.Opened);
        Assert.Equal(new[] { PrivacyPolicyAnalytics.OPENED_PRIVACY_POLICY, PrivacyPolicyAnalytics.OPENED_TERMS_OF_SERVICE }, analytics.Events.Select(e => e.name));
        Assert.All(analytics.Events, e => Assert.Empty(e.parameters));
    }

    /// <summary>
    /// The solver and the last argument are null in these calls too, yet the named service is the
    /// one reported: those two are optional.
    /// </summary>
    [Fact]
    public void TheConstructorNamesAMissingService()
    {
        Assert.Equal("serializer", Assert.Throws<ArgumentNullException>(() => new PrivacyPolicy(null, null, new PrivacyPolicyAnalytics(analytics), new Links(), null)).ParamName);
        Assert.Equal("analytics", Assert.Throws<ArgumentNullException>(() => new PrivacyPolicy(null, QZObjectSerializer.Instance, null, new Links(), null)).ParamName);
        Assert.Equal("webUtils", Assert.Throws<ArgumentNullException>(() => new PrivacyPolicy(null, QZObjectSerializer.Instance, new PrivacyPolicyAnalytics(analytics), null, null)).ParamName);
    }
}
