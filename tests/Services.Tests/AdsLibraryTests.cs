/*
 * Checks how advert failures and start-up results travel from the SDK through the mediator and its
 * adapters to the game. The first class covers the static Ads front, using a fake mediator for its
 * own logic and MaxMediator for the link to the SDK. The second provokes errors on load and show,
 * and checks the code, message and analytics event that each one produces. Faults are scripted on
 * AdMediationSdk before the call they should hit.
 */
using Lumaris.Services.Platform;
using Lumaris.Services.Zephro;
using Lumaris.Services.Zephro.Mediators.Max;
using Lumaris.Services.Zephro.Mediators.Max.Analytics;
using Services.Tests.Support;

namespace Services.Tests;

public class AdsFrontTests : ServicesFixture
{
    /// <summary>
    /// Initialize either throws the given exception or does nothing. The outcome is then reported
    /// by the test itself through Succeed or Fail, which makes the order of events exact. The
    /// adapters are null because these tests do not reach them.
    /// </summary>
    private sealed class FakeMediator : IMediator
    {
        public Exception throwOnInitialize;
        public IInterstitialAdapter Interstitial => null;
        public IRewardedAdapter Rewarded => null;
        public event Action OnInitialized;
        public event Action<ZephroException> OnInitializeFailed;
        public void Initialize() { if (throwOnInitialize != null) throw throwOnInitialize; }
        public void Succeed() => OnInitialized?.Invoke();
        public void Fail(ZephroException e) => OnInitializeFailed?.Invoke(e);
    }

    /// <summary>
    /// The exception must not escape from Ads.Initialize. It is wrapped in a ZephroException whose
    /// Context is the mediator that failed, and it arrives before the call returns.
    /// </summary>
    [Fact]
    public void A_back_end_whose_initialize_throws_reports_0001_with_the_exception_and_the_back_end()
    {
        var boom = new InvalidOperationException("boom");
        var mediator = new FakeMediator { throwOnInitialize = boom };
        ZephroException failure = null;
        bool initialized = false;
        Ads.OnInitializeFailed += e => failure = e;
        Ads.OnInitialized += () => initialized = true;

        Ads.Initialize(mediator);

        Assert.False(Ads.Initialized);
        Assert.False(initialized);
        Assert.Equal("0001", failure.Code);
        Assert.Equal("Unexpected initialization error.", failure.Message);
        Assert.Same(boom, failure.InnerException);
        Assert.Same(mediator, failure.Context);
    }

    [Fact]
    public void Success_then_failure_flips_the_flag_and_raises_both_events_in_order()
    {
        var mediator = new FakeMediator();
        Ads.Initialize(mediator);
        mediator.Succeed();
        Assert.True(Ads.Initialized);

        // Subscribing only now keeps the first success out of the list. The second success is
        // raised although Ads is already initialised, and the later failure sets the flag back to
        // false.
        var order = new List<string>();
        Ads.OnInitialized += () => order.Add("ok");
        Ads.OnInitializeFailed += e => order.Add("failed " + e.Code);
        mediator.Succeed();
        mediator.Fail(new ZephroException("0001", "x", null));

        Assert.False(Ads.Initialized);
        Assert.Equal(new[] { "ok", "failed 0001" }, order);
    }

    /// <summary>
    /// The adapters exist as soon as the mediator is constructed, and before Initialize they answer
    /// false instead of throwing.
    /// </summary>
    [Fact]
    public void Adapters_asked_before_initialisation_answer_not_ready()
    {
        var mediator = new MaxMediator("k", false, true, false, false);

        Assert.False(mediator.Interstitial.IsReady("P"));
        Assert.False(mediator.Rewarded.IsReady("P"));
    }

    [Fact]
    public void Mediator_sets_key_and_consent_flags_and_reports_success_when_the_sdk_is_ready()
    {
        AdMediationSdk.InitializationDelaySeconds = 0;
        var mediator = new MaxMediator("key-123", true, true, false, true);
        Ads.Initialize(mediator);
        // Even with no delay the result does not arrive inside Initialize; the engine has to be
        // stepped first.
        Assert.False(Ads.Initialized);

        StepUntil(() => Ads.Initialized);

        Assert.Equal("key-123", AdMediationSdk.SdkKey);
        Assert.True(AdMediationSdk.HasUserConsent);
        Assert.True(AdMediationSdk.DoNotSell);
        Assert.False(AdMediationSdk.IsAgeRestrictedUser);
        Assert.True(AdMediationSdk.VerboseLogging);
    }

    /// <summary>
    /// The mediator catches this exception itself, so the message differs from the one Ads gives
    /// for a back end that throws, although both use 0001.
    /// </summary>
    [Fact]
    public void An_sdk_call_that_throws_during_initialisation_is_reported_as_0001_by_the_back_end()
    {
        AdMediationSdk.ThrowOnNextCall = new InvalidOperationException("no binding");
        ZephroException failure = null;
        Ads.OnInitializeFailed += e => failure = e;

        Ads.Initialize(new MaxMediator("k", false, true, false, false));

        Assert.Equal("0001", failure.Code);
        Assert.Equal("Unexpected error while initializing MAX Mediator.", failure.Message);
        Assert.IsType<InvalidOperationException>(failure.InnerException);
    }
}

/// <summary>
/// Codes starting with 1 belong to rewarded adverts and those starting with 2 to interstitials. The
/// rest tells the case: 000 for a failed load, 001 for a failed display, 010 and 011 for an
/// exception while making the load or show request.
/// </summary>
public class AdapterErrorTests : AdsFixture
{
    public AdapterErrorTests() => StartMediator();

    /// <summary>
    /// The SDK's number is kept as text in InternalCode, including a negative one, while Code
    /// depends only on the kind of advert and the step that failed.
    /// </summary>
    [Theory]
    [InlineData(false, 204, "2000", "204")]
    [InlineData(true, 204, "1000", "204")]
    [InlineData(true, -1, "1000", "-1")]
    public void An_sdk_load_failure_carries_the_code_and_the_sdk_number_then_an_aborted_cache_event(bool rewarded, int sdkNumber, string code, string internalCode)
    {
        AdMediationSdk.ScriptLoadError(sdkNumber);

        if (rewarded) mediator.Rewarded.Load("P"); else mediator.Interstitial.Load("P");
        StepUntil(() => failures.Count == 1);
        // The failure reaches the game first, and one more step lets the cache event follow. That
        // event marks the load as aborted and not completed.
        engine.Step();

        var e = failures[0];
        Assert.Equal(code, e.Code);
        Assert.Equal(internalCode, e.InternalCode);
        Assert.Equal("P", e.PlacementId);
        Assert.Null(e.InnerException);
        Assert.Equal("Max SDK returned an error trying to load an AD.", e.Message);
        var completed = Assert.Single(Events("qz_ads_cache_completed"));
        Assert.Equal(1.0, completed["aborted"]);
        Assert.Equal(0.0, completed["tcache_completed"]);
    }

    [Theory]
    [InlineData(false, "2001")]
    [InlineData(true, "1001")]
    public void An_sdk_display_failure_carries_the_show_code_and_no_dismissal_follows(bool rewarded, string code)
    {
        // In the rewarded row the SDK also sends a hidden event after the failure, which must not
        // turn into a dismissal.
        AdMediationSdk.HiddenAfterDisplayFailure = rewarded;
        LoadReady(rewarded, "P");
        // Scripted after the load, so that the advert is ready and only its display fails.
        AdMediationSdk.ScriptDisplayError(-23);

        if (rewarded) mediator.Rewarded.Show("P"); else mediator.Interstitial.Show("P");
        engine.StepSeconds(1f);

        var e = Assert.Single(failures);
        Assert.Equal(code, e.Code);
        Assert.Equal("-23", e.InternalCode);
        Assert.Equal("Max SDK returned an error trying to show an AD.", e.Message);
        Assert.DoesNotContain(gameEvents, g => g.Contains("dismissed"));
        Assert.Empty(Events("qz_ads_impression"));
    }

    [Theory]
    [InlineData(false, "2010", "2011")]
    [InlineData(true, "1010", "1011")]
    public void Exceptions_while_making_requests_become_programming_error_events(bool rewarded, string loadCode, string showCode)
    {
        var thrown = new InvalidOperationException("binding lost");
        AdMediationSdk.ThrowOnNextCall = thrown;
        if (rewarded) mediator.Rewarded.Load("P"); else mediator.Interstitial.Load("P");

        // The scripted exception is used up by the first call, so this load succeeds and the
        // exception has to be set again for the show.
        LoadReady(rewarded, "P");
        AdMediationSdk.ThrowOnNextCall = thrown;
        if (rewarded) mediator.Rewarded.Show("P", "map"); else mediator.Interstitial.Show("P", "map");

        Assert.Equal(new[] { loadCode, showCode }, failures.Select(f => f.Code));
        Assert.Equal("Exception while creating the load request.", failures[0].Message);
        Assert.Equal("Exception while creating the show request.", failures[1].Message);
        Assert.All(failures, f => Assert.Same(thrown, f.InnerException));
        // These failures come from the calling side and carry no SDK number, so InternalCode stays
        // null.
        Assert.All(failures, f => Assert.Null(f.InternalCode));
        // Two failures give just one network error event, and its game_location of map ties it to
        // the show. The exception here is not an AdNetworkException, so the code reported is -666.
        var error = Assert.Single(Events("qz_ads_network_error"));
        Assert.Equal(new[] { "game_location", "tadlocation", "tadtype", "tadnetwork", "timpression_id", "tadnetwork_order", "network_error_code" }, error.Keys);
        Assert.Equal("-666", error["network_error_code"]);
        Assert.Equal("map", error["game_location"]);
    }

    /// <summary>
    /// Calls the reporter directly, without a mediator. An AdNetworkException supplies its own
    /// code, so 7 is reported as 7, while the second row expects the same -666 as other exceptions.
    /// </summary>
    [Theory]
    [InlineData("7", "7")]
    [InlineData("", "-666")]
    public void Network_error_code_comes_from_an_advert_network_exception(string errorCode, string expected)
    {
        new AdsAnalytics(Lumaris.Services.Analytics.QZAnalytics.Instance)
            .LogAdImpressionNetworkError("g", "P", AdTypes.Rewarded, new AdNetworkException(errorCode), "id");

        Assert.Equal(expected, Assert.Single(Events("qz_ads_network_error"))["network_error_code"]);
    }

    [Fact]
    public void The_funnel_reporter_requires_its_analytics()
    {
        var e = Assert.Throws<ArgumentNullException>(() => new AdsAnalytics(null));
        Assert.Equal("adsAnalytics", e.ParamName);
    }
}
