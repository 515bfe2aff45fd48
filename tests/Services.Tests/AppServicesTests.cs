/*
 * Covers the start-up check of the app services, the error reporter and the remote configuration
 * module that reads through AppServicesSdk. The check and the fetch both finish in later frames,
 * so tests first script the SDK's status, outcome, values or gates, then start the work and step
 * the engine until it reports an end. Outcomes are judged by the logged lines, the recorded events
 * and the values the module returns. A failed check or fetch must still let start-up go on.
 */
using Lumaris.Services.Bootstrap;
using Lumaris.Services.Platform;
using Lumaris.Services.RemoteConfig;
using Lumaris.Services;
using Services.Tests.Support;

namespace Services.Tests;

/// <summary>
/// Checks the dependency test that runs once at start-up, and the reporter that turns remote
/// configuration problems into analytics events.
/// </summary>
public class BootstrapTests : ServicesFixture
{
    [Theory]
    [InlineData(true, SdkLogLevel.Verbose)]
    [InlineData(false, SdkLogLevel.Assert)]
    public void A_successful_check_resolves_once_and_sets_the_build_log_level(bool developmentBuild, SdkLogLevel expected)
    {
        StartEngine(developmentBuild);

        QZFirebase.CheckFirebaseDependencies();
        // The call only starts the check, so the flag is still false until frames have been
        // stepped.
        Assert.False(QZFirebase.FirebaseDependenciesResolved);
        StepUntil(() => QZFirebase.FirebaseDependenciesResolved);

        Assert.Equal(expected, AppServicesSdk.LogLevel);
        Assert.Equal(DependencyStatus.Available, QZFirebase.dependencyStatus);
        Assert.NotNull(QZFirebase.app);

        // A second call after success logs a line and returns, leaving the number of started
        // checks at one.
        QZFirebase.CheckFirebaseDependencies();
        Assert.Equal(1, AppServicesSdk.ChecksStarted);
        Assert.Contains("[QZFirebase] Dependencies already resolved", Lines("verbose"));
    }

    [Fact]
    public void A_failed_check_is_logged_with_the_status_name_and_start_up_can_go_on()
    {
        AppServicesSdk.ConfiguredStatus = DependencyStatus.UnavailableUpdaterequired;

        QZFirebase.CheckFirebaseDependencies();
        // Waits for the check to finish, not to succeed, because the resolved flag stays false
        // after a failure and waiting for it would never end.
        StepUntil(() => QZFirebase.DependencyCheckFinished);

        Assert.False(QZFirebase.FirebaseDependenciesResolved);
        Assert.Contains("Could not resolve all Firebase dependencies. Dependency Status: UnavailableUpdaterequired", Lines("error"));
        Assert.Contains("[QZFirebase] Checking and Fixing dependecies ...", Lines("verbose"));
        // Start-up is allowed through once the check has finished, whatever its result, so this is
        // true although FirebaseDependenciesResolved is false.
        Assert.True(ServicesStartup.AppServicesDependenciesResolved);
    }

    [Fact]
    public void The_reporter_sends_one_message_parameter_and_null_as_text()
    {
        Assert.Throws<ArgumentNullException>(() => new QZFirebaseAnalytics(null));
        var reporter = new QZFirebaseAnalytics(Lumaris.Services.Analytics.QZAnalytics.Instance);

        reporter.LogRemoteFetchError(null);

        var e = Assert.Single(Events(QZFirebaseAnalytics.QZ_FIREBASE_REMOTE_FETCH_ERROR));
        Assert.Equal(new[] { "message" }, e.Keys);
        // The null message arrives as the text "null", so the parameter is still present in the
        // event.
        Assert.Equal("null", e["message"]);
    }
}

public class AppServicesRemoteSourceTests : ServicesFixture
{
    /// <summary>
    /// Returns while the fetch may still be pending, so callers step until Initialized before
    /// reading results. Files, scripted outcomes and gates must be in place before this call,
    /// because Initialize starts the work.
    /// </summary>
    private QZRemoteConfig Start()
    {
        AppServicesSdk.RemoteConfig.FetchDelaySeconds = 0;
        var module = new QZRemoteConfig();
        module.Initialize();
        return module;
    }

    [Fact]
    public void A_completed_fetch_reads_remote_values_from_the_persistent_file()
    {
        string file = AppServicesRemoteConfig.RemoteValuesFile;
        Directory.CreateDirectory(Path.GetDirectoryName(file));
        // The file mixes a nested object that sets only one field with a plain text value, to test
        // both the merge with the defaults and the experiment handling.
        File.WriteAllText(file, "{\"LivesRemoteConfigNew\":{\"refillPrice\":123},\"experiment_3\":\"B\"}");

        var module = Start();
        StepUntil(module.Initialized);

        Assert.Equal(new[] { "qz_fb_remote_fetch_completed", "qz_fb_remote_apply_data_success" },
            Events().Where(e => e.Name.StartsWith("qz_fb_")).Select(e => e.Name));
        // The experiment value from the file is also published as a user property of the same
        // name.
        Assert.Equal("B", AppServicesAnalytics.UserProperties["experiment_3"]);
        string lives = module.GetValue("LivesRemoteConfigNew");
        // The file's number 123 is read back as the text "123". The lifeRefillTime field was not
        // in the file, so its presence shows that the defaults fill in what the remote value
        // leaves out.
        Assert.Contains("\"refillPrice\":\"123\"", lives);
        Assert.Contains("\"lifeRefillTime\"", lives);
    }

    [Fact]
    public void Packaged_keys_read_through_the_sdk_once_its_defaults_are_set()
    {
        // Hold the SDK's worker until the first read, so that read sees no SDK value yet.
        var defaultsSet = new TaskCompletionSource();
        AppServicesSdk.RemoteConfig.DefaultsGate = defaultsSet.Task;
        var module = Start();
        Assert.Equal(RemoteConfigSystem.GetDefaultValues()["LivesRemoteConfigNew"], module.GetValue("LivesRemoteConfigNew"));
        Assert.Contains("LivesRemoteConfigNew key not found in remote falling back to default", Lines("verbose"));
        defaultsSet.SetResult();
        StepUntil(module.Initialized);
        // The first read logged a fallback line. Clearing the log means the final assertion judges
        // only the second read.
        lines.Clear();

        string value = module.GetValue("LivesRemoteConfigNew");

        Assert.Equal(RemoteConfigSystem.GetDefaultValues()["LivesRemoteConfigNew"], value);
        Assert.DoesNotContain(Lines("verbose"), l => l.Contains("falling back to default"));
    }

    /// <summary>
    /// Both outcomes end the same way for the player: the module still becomes initialized and the
    /// default values answer, while the event and the error line tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(FetchOutcome.Cancelled, "qz_fb_remote_fetch_canceled", "Fetch canceled.")]
    [InlineData(FetchOutcome.Failed, "qz_fb_remote_fetch_error", "Fetch encountered an error: The remote source could not be reached..")]
    public void A_cancelled_or_failed_fetch_is_reported_and_start_up_goes_on(FetchOutcome outcome, string eventName, string errorLine)
    {
        AppServicesSdk.RemoteConfig.ScriptedOutcome = outcome;

        var module = Start();
        StepUntil(module.Initialized);

        Assert.Single(Events(eventName));
        Assert.Contains(errorLine, Lines("error"));
        Assert.Empty(Events("qz_fb_remote_fetch_completed"));
        Assert.NotEqual(string.Empty, module.GetValue("LivesRemoteConfigNew"));
    }

    [Fact]
    public void A_fetch_that_answers_after_the_time_out_does_not_complete_again()
    {
        var gate = new TaskCompletionSource();
        AppServicesSdk.RemoteConfig.FetchGate = gate.Task;
        AppServicesSdk.RemoteConfig.ScriptedValues = new Dictionary<string, string> { ["experiment_1"] = "late" };
        var module = Start();

        // The gate holds the fetch open, so initialization can finish here only through the
        // module's own time-out, which has to fall within these 20.5 seconds.
        engine.StepSeconds(20.5f);
        Assert.True(module.Initialized());
        gate.SetResult();
        StepUntil(() => Events("qz_fb_remote_fetch_completed").Count == 1);
        engine.StepFrames(3);

        // The late answer is still logged as a completed fetch, but initialization is not
        // announced a second time, and the late experiment_1 value does not become a user
        // property.
        Assert.Equal(1, Count("verbose", "Initialized: True"));
        Assert.False(AppServicesAnalytics.UserProperties.ContainsKey("experiment_1"));
    }

    [Fact]
    public void Developer_mode_sets_the_minimum_fetch_interval_to_zero()
    {
        var module = Start();
        // The settings are read before the switch to show that developer mode changes the fetch
        // interval and leaves the time-out as it was.
        ulong timeout = AppServicesSdk.RemoteConfig.ConfigSettings.FetchTimeoutInMilliseconds;

        module.SetDeveloperMode();

        Assert.Equal(0UL, AppServicesSdk.RemoteConfig.ConfigSettings.MinimumFetchInternalInMilliseconds);
        Assert.Equal(timeout, AppServicesSdk.RemoteConfig.ConfigSettings.FetchTimeoutInMilliseconds);
        Assert.Contains("Firebase Remote Config is in developer mode.", Lines("verbose"));
    }

    /// <summary>
    /// A null outcome scripts nothing, so the fetch runs normally and succeeds.
    /// </summary>
    [Theory]
    [InlineData(null, "qz_fb_remote_apply_data_success", "Remote data is available now.")]
    [InlineData(FetchOutcome.Failed, "qz_fb_remote_apply_data_failure", "Fetch failed. Failure reason: Error")]
    public void Applying_fetched_data_reports_the_last_fetch_status(FetchOutcome? outcome, string eventName, string message)
    {
        AppServicesSdk.RemoteConfig.ScriptedOutcome = outcome;
        var module = Start();
        StepUntil(module.Initialized);
        var source = Assert.Single(module.Sources);
        // Initialization may already have logged the same event, as a completed fetch applies its
        // data. Only the increase of one belongs to the explicit call below.
        int before = Events(eventName).Count;

        source.ApplyFetchedData();

        Assert.Equal(before + 1, Events(eventName).Count);
        Assert.Equal(message, Events(eventName).Last()["message"]);
    }

    /// <summary>
    /// The first text is cut off and cannot be parsed at all, while the second parses but holds a
    /// value that cannot be turned into text. Both must be caught, or start-up would stop.
    /// </summary>
    [Theory]
    [InlineData("{\"LivesRemoteConfigNew\": ")]
    // A text escaping half a character ("\ud83d"): valid JSON that no text can hold.
    [InlineData("{\"LivesRemoteConfigNew\": \"\\ud83d\"}")]
    public void Malformed_remote_values_fail_the_fetch_and_the_defaults_stay(string values)
    {
        string file = AppServicesRemoteConfig.RemoteValuesFile;
        Directory.CreateDirectory(Path.GetDirectoryName(file));
        File.WriteAllText(file, values);

        var module = Start();
        StepUntil(module.Initialized);

        Assert.Single(Events("qz_fb_remote_fetch_error"));
        Assert.Equal(RemoteConfigSystem.GetDefaultValues()["LivesRemoteConfigNew"], module.GetValue("LivesRemoteConfigNew"));
        Assert.Equal(LastFetchStatus.Failure, AppServicesSdk.RemoteConfig.Info.LastFetchStatus);
        // Unreadable values count as a failed fetch with the reason Invalid, and none of the
        // file's content replaces a default.
        Assert.Equal(FetchFailureReason.Invalid, AppServicesSdk.RemoteConfig.Info.LastFetchFailureReason);
    }
}
