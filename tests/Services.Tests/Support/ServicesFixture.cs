using Lumaris.Engine;
using Lumaris.Services.Ads;
using Lumaris.Services.Analytics;
using Lumaris.Services.Bootstrap;
using Lumaris.Services.Internal;
using Lumaris.Services.Platform;
using Lumaris.Services.RemoteConfig;

namespace Services.Tests.Support;

/// <summary>
/// A fresh headless engine with a temporary data folder, every service static back at its first
/// state, and the service log lines captured.
/// </summary>
public abstract class ServicesFixture : IDisposable
{
    protected readonly List<(string level, string message)> lines = new List<(string, string)>();
    protected HeadlessEngine engine;
    protected string dataDir;
    private readonly Action<string, string> capture;

    protected ServicesFixture(bool developmentBuild = false)
    {
        StartEngine(developmentBuild);
        ResetServices();
        capture = (level, message) => { lock (lines) lines.Add((level, message)); };
        ServiceLog.Written += capture;
    }

    /// <summary>Resets the engine; with the same data folder it acts as a restart of the application.</summary>
    protected void StartEngine(bool developmentBuild = false, string assetsRoot = null, bool keepData = false)
    {
        var options = new EngineOptions { EchoConsole = false, DevelopmentBuild = developmentBuild, AssetsRoot = assetsRoot };
        if (keepData && dataDir != null)
        {
            options.DataDir = dataDir;
            engine = HeadlessEngine.Create(options);
        }
        else
        {
            engine = HeadlessEngine.CreateWithTempData(out dataDir, options);
        }
        PlatformSettings.PersistentFolder = null;
        PlatformSettings.WriteRecords = false;
    }

    protected static void ResetServices()
    {
        QZAnalytics.ResetInstance();
        SocialSdk.Reset();
        AppServicesAnalytics.Reset();
        PurchaseAttributionSdk.Reset();
        InstallAttributionSdk.Reset();
        AppServicesSdk.Reset();
        AdMediationSdk.Reset();
        AdsManager.Reset();
        QZFirebase.Reset();
        RemoteConfigSystem.Reset();
        QZRemoteConfig.ResetStatics();
        Lumaris.Services.Zephro.Mediators.Max.MaxRewardedAdapter.RewardGraceSeconds = 0.5;
    }

    protected IEnumerable<string> Lines(string level) { lock (lines) return lines.Where(l => l.level == level).Select(l => l.message).ToArray(); }

    protected int Count(string level, string message) => Lines(level).Count(m => m == message);

    /// <summary>Steps frames until the condition holds (worker threads deliver through the dispatcher).</summary>
    protected void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        // SDK stand-ins answer from worker threads: on a loaded machine those can take a while, so keep
        // stepping (at least maxFrames frames) until the condition holds or 20 s of wall clock have passed.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; !condition() && (i < maxFrames || wall.Elapsed.TotalSeconds < 20); i++)
        {
            engine.Step();
            if (!condition()) Thread.Sleep(2);
        }
        Assert.True(condition(), "condition not reached");
    }

    /// <summary>The app-services events recorded so far (one of the default back-ends).</summary>
    protected static IReadOnlyList<SdkCall> Events() => AppServicesAnalytics.Recorder.OfKind("event");

    protected static IReadOnlyList<SdkCall> Events(string name) => Events().Where(e => e.Name == name).ToArray();

    public virtual void Dispose()
    {
        ServiceLog.Written -= capture;
        JsonLinesWriter.Flush();
        ResetServices();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
