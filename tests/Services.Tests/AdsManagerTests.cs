/*
 * Exercises the static AdsManager against AdMediationSdk, whose Recorder keeps the load and show
 * calls that reach it. Most tests call Start, which sets the stage, initializes the manager,
 * subscribes to its events and steps the engine until the rewarded advert is loaded. From then on
 * time moves only when a test steps the engine, so the order of load, show, close and event can be
 * checked exactly. Results are read from the recorder, the console lines, the analytics events and
 * the heard list.
 */
using Lumaris.Engine;
using Lumaris.Services.Ads;
using Lumaris.Services.Platform;
using Services.Tests.Support;

namespace Services.Tests;

public class AdsManagerTests : ServicesFixture
{
    private readonly List<string> heard = new List<string>();

    /// <summary>
    /// Loads take a short but non-zero time. That gap lets a handler that runs just after a reload
    /// has begun still see the advert as not ready.
    /// </summary>
    public AdsManagerTests()
    {
        AdMediationSdk.LoadDelaySeconds = 0.1f;
        AdMediationSdk.InitializationDelaySeconds = 0f;
    }

    private static string Rewarded => GameLocations.Rewarded.MAP_AD_LOCATION;
    private static string Interstitial => GameLocations.Interstitial.END_GAME_AFTER_LOSS;

    /// <summary>
    /// Each reward handler stores the readiness at the moment it runs, not only its own name, so
    /// heard also shows whether the reload had finished by then. The final wait means one rewarded
    /// load is already recorded when a test body begins.
    /// </summary>
    private void Start(int stage)
    {
        AdsManager.CurrentStageIndex = () => stage;
        AdsManager.Initialize();
        AdsManager.OnRewardedReceived += p => heard.Add("received " + AdsManager.IsRewardedReady(p));
        AdsManager.OnRewardedDismissed += p => heard.Add("dismissed " + AdsManager.IsRewardedReady(p));
        AdsManager.OnInterstitialDismissed += p => heard.Add("interstitial dismissed");
        StepUntil(() => AdsManager.IsRewardedReady(Rewarded));
    }

    private int SdkCalls(string kind, string unit) => AdMediationSdk.Recorder.OfKind(kind).Count(c => c.Name == unit);

    /// <summary>
    /// The two cases sit on either side of the boundary: index 8 keeps interstitials shut and index
    /// 9 opens them.
    /// </summary>
    [Theory]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void Interstitials_wait_until_the_tutorial_stages_are_behind(int stage, bool open)
    {
        Start(stage);

        AdsManager.LoadInterstitial(Interstitial);
        engine.StepSeconds(0.5f);
        bool ready = AdsManager.IsInterstitialReady(Interstitial);
        bool shown = AdsManager.ShowInterstitial(Interstitial);

        Assert.Equal(open, AdsManager.HasPassedTutorialStages());
        Assert.Equal(open ? 1 : 0, SdkCalls("load", Interstitial));
        Assert.Equal(open, ready);
        Assert.Equal(open, shown);
        Assert.Equal(open ? 1 : 0, SdkCalls("show", Interstitial));
        // The second flag in the brackets is the stage gate, so stage 8 logs [True, False] and
        // stage 9 logs [True, True].
        Assert.Contains(EngineConsole.Recent, r => r.Message == $"[MAX] LoadInterstitial:{Interstitial} - [True, {(open ? "True" : "False")}]");
    }

    [Fact]
    public void The_gate_reads_the_stage_of_the_active_progression_each_time()
    {
        int stage = 3;
        // The lambda captures the variable itself, so changing it from 3 to 12 changes the next
        // answer. A gate that cached its first result would fail the second assertion.
        AdsManager.CurrentStageIndex = () => stage;
        Assert.False(AdsManager.HasPassedTutorialStages());
        stage = 12;
        Assert.True(AdsManager.HasPassedTutorialStages());
    }

    [Fact]
    public void Showing_an_interstitial_with_nothing_loaded_returns_false_and_reports_a_lost_impression()
    {
        Start(20);

        Assert.False(AdsManager.ShowInterstitial(Interstitial));
        // The extra frames give a late callback the chance to arrive, so the missing dismissal
        // below means something.
        engine.StepFrames(3);

        Assert.Single(Events("qz_ads_impression_requested"));
        Assert.Single(Events("qz_ads_lost_impression"));
        Assert.DoesNotContain("interstitial dismissed", heard);
    }

    [Fact]
    public void The_rewarded_advert_is_loaded_when_the_library_is_ready()
    {
        Start(1);

        Assert.Equal(1, SdkCalls("load", Rewarded));
        Assert.Contains(EngineConsole.Recent, r => r.Message == "[MAX] Event OnRewardedLoaded");
    }

    [Fact]
    public void A_rewarded_advert_watched_to_the_end_reloads_before_the_reward_is_heard_and_no_dismissal_follows()
    {
        Start(1);

        AdsManager.ShowRewarded(Rewarded);
        engine.StepSeconds(AdMediationSdk.RewardedSeconds + 0.2f);
        Assert.True(AdMediationSdk.PressClose());
        engine.StepSeconds(1f);

        // The reload has started but not finished when the reward is heard, hence False. The
        // second load is that reload, and it completes within the last stepped second.
        Assert.Equal(new[] { "received False" }, heard);
        Assert.Equal(2, SdkCalls("load", Rewarded));
        Assert.True(AdsManager.IsRewardedReady(Rewarded));
    }

    [Fact]
    public void A_rewarded_advert_closed_early_reloads_then_raises_dismissed_only()
    {
        Start(1);

        AdsManager.ShowRewarded(Rewarded);
        // Three seconds is short of the advert's full length, so closing it here counts as a
        // dismissal and earns no reward.
        engine.StepSeconds(3f);
        Assert.True(AdMediationSdk.PressClose());
        engine.StepSeconds(1f);

        Assert.Equal(new[] { "dismissed False" }, heard);
        Assert.Equal(2, SdkCalls("load", Rewarded));
    }

    [Fact]
    public void Before_the_sdk_reports_ready_nothing_reaches_it_and_the_lines_say_false()
    {
        AdMediationSdk.InitializationDelaySeconds = 60f;
        // Stage 30 opens the stage gate, so the refusals below can come only from the SDK not
        // being ready; the logged [False, True] shows both flags.
        AdsManager.CurrentStageIndex = () => 30;
        AdsManager.Initialize();

        AdsManager.LoadRewarded(Rewarded);
        AdsManager.LoadInterstitial(Interstitial);
        Assert.False(AdsManager.IsRewardedReady(Rewarded));
        Assert.False(AdsManager.ShowInterstitial(Interstitial));
        AdsManager.ShowRewarded(Rewarded);

        Assert.Empty(AdMediationSdk.Recorder.OfKind("load"));
        Assert.Empty(AdMediationSdk.Recorder.OfKind("show"));
        Assert.Contains(EngineConsole.Recent, r => r.Message == $"[MAX] IsRewardedReady:{Rewarded} - [False] => False");
        Assert.Contains(EngineConsole.Recent, r => r.Message == $"[MAX] ShowInterstitial:{Interstitial} - [False, True]");
    }
}
