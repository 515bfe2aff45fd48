/*
 * Serves remote values to QZRemoteConfig straight from the app-services SDK, keeping no copy of
 * them here. Initialize hands the SDK the packaged defaults and, once that task succeeds, calls
 * Fetch, whose outcome goes to FetchCompleted. Both task continuations are posted through
 * MainThread, so logging, analytics and the completion event run there. OnCompleteFetch follows a
 * successful, failed or cancelled fetch alike.
 */
using Lumaris.Engine;
using Lumaris.Services.Analytics;
using Lumaris.Services.Bootstrap;
using Lumaris.Services.Internal;
using Lumaris.Services.Platform;

namespace Lumaris.Services.RemoteConfig;

/// <summary>
/// The remote value source over the app-services SDK: gives it the packaged defaults, fetches and
/// activates the remote values once at start-up and answers reads.
/// </summary>
public class QZRemoteConfigFirebase : IRemoteConfigSystem
{
    private const string SOURCE = nameof(QZRemoteConfigFirebase);

    /// <summary>
    /// Assigned only in Initialize; FetchCompleted uses it without a null check, so Initialize has
    /// to run before Fetch.
    /// </summary>
    private QZFirebaseAnalytics reporter;

    public event EventHandler OnCompleteFetch;

    private static AppServicesRemoteConfig Sdk => AppServicesSdk.RemoteConfig;

    public void Initialize()
    {
        reporter = new QZFirebaseAnalytics(QZAnalytics.Instance);
        var defaults = RemoteConfigSystem.GetDefaultValues();
        Sdk.SetDefaultsAsync(defaults).ContinueWith(t => MainThread.Post(() =>
        {
            // No fetch starts on this path and OnCompleteFetch is not raised, so QZRemoteConfig
            // then finishes through its 20-second time-out.
            if (t.IsFaulted || t.IsCanceled)
            {
                ServiceLog.Error(SOURCE, "QZRemoteConfigFirebase: setting the default values failed: " + (t.Exception?.GetBaseException().Message ?? "cancelled"));
                return;
            }
            Fetch();
        }));
    }

    public void LoadAndSetRemoteConfigDefaultValues()
    {
    }

    public void Fetch()
    {
        Sdk.FetchAndActivateAsync().ContinueWith(t => MainThread.Post(() => FetchCompleted(t)));
    }

    internal void FetchCompleted(Task fetch)
    {
        // Tested before IsFaulted because a cancellation can also arrive as a faulted task
        // wrapping an OperationCanceledException, which would otherwise be reported as an error.
        if (fetch.IsCanceled || fetch.Exception?.GetBaseException() is OperationCanceledException)
        {
            ServiceLog.Error(SOURCE, "Fetch canceled.");
            reporter.LogRemoteFetchCanceled("Fetch canceled.");
        }
        else if (fetch.IsFaulted)
        {
            var failure = fetch.Exception.GetBaseException();
            ServiceLog.Error(SOURCE, string.Format("Fetch encountered an error: {0}.", failure.Message));
            reporter.LogRemoteFetchError(failure.Message);
            // Flatten unwraps nested aggregates; the loop then logs the cause beneath each
            // failure, so an exception without one gives the "null" line.
            foreach (var inner in fetch.Exception.Flatten().InnerExceptions)
            {
                var cause = inner.InnerException;
                if (cause == null)
                    ServiceLog.Error(SOURCE, "Inner Exception is null.");
                else
                    ServiceLog.Error(SOURCE, string.Format("Inner exception Message: {0}. Stack trace: {1}. Help link {2}", cause.Message, cause.StackTrace, cause.HelpLink));
            }
        }
        else
        {
            ServiceLog.Verbose(SOURCE, "Fetch completed successfully.");
            reporter.LogRemoteFetchCompleted("Fetch completed successfully.");
            ServiceLog.Verbose(SOURCE, "Remote data is available now.");
            reporter.LogRemoteApplyFetchDataSuccess("Remote data is available now.");
        }
        // Raised whatever the outcome, since QZRemoteConfig waits for completion rather than
        // success; its handler ignores calls once initialised.
        if (OnCompleteFetch != null)
        {
            ServiceLog.Verbose(SOURCE, "Executing OnCompleteFetch");
            OnCompleteFetch(this, EventArgs.Empty);
        }
    }

    public void ApplyFetchedData()
    {
        ServiceLog.Verbose(string.Empty, "Applying fetched data ...");
        var info = Sdk.Info;
        // Acts on the last fetch's recorded status and starts none itself; reporter may still be
        // null here if Initialize has not run.
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                ServiceLog.Verbose(SOURCE, "Fetch status is pending.");
                break;
            case LastFetchStatus.Failure:
                string text = "Fetch failed. Failure reason: " + info.LastFetchFailureReason;
                reporter?.LogRemoteApplyFetchDataFailure(text);
                ServiceLog.Verbose(SOURCE, text);
                break;
            case LastFetchStatus.Success:
                Sdk.ActivateAsync();
                reporter?.LogRemoteApplyFetchDataSuccess("Remote data is available now.");
                ServiceLog.Verbose(SOURCE, "Remote data is available now.");
                break;
        }
    }

    public void SetDeveloperMode()
    {
        // The settings object is passed whole, so the current timeout is copied into it and only
        // the minimum interval is set to 0.
        var settings = new ConfigSettings
        {
            FetchTimeoutInMilliseconds = Sdk.ConfigSettings.FetchTimeoutInMilliseconds,
            MinimumFetchInternalInMilliseconds = 0,
        };
        Sdk.SetConfigSettingsAsync(settings);
        ServiceLog.Verbose(SOURCE, "Firebase Remote Config is in developer mode.");
    }

    /// <summary>
    /// True for every source except StaticValue, not just for fetched values; on false,
    /// QZRemoteConfig.GetRemoteValue tries its next source.
    /// </summary>
    public bool HasKeyValue(string key) => Sdk.GetValue(key).Source != ValueSource.StaticValue;

    public string GetStringValue(string key) => Sdk.GetValue(key).StringValue;

    public bool GetBooleanValue(string key) => Sdk.GetValue(key).BooleanValue;

    public double GetDoubleValue(string key) => Sdk.GetValue(key).DoubleValue;
}
