using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.GameServices;
using Lumaris.Online.AppServices;
using Lumaris.Services.Analytics;

namespace Lumaris.Online.Tests;

/// <summary>Records analytics events and user properties.</summary>
public sealed class AnalyticsRecorder : IAnalytics, IUserPropertyManager
{
    public List<(string name, List<AnalyticsParameter> parameters)> Events { get; } = new();

    public Dictionary<string, string> Properties { get; } = new();

    public void SendEvent(string eventName, List<AnalyticsParameter> parameters) => Events.Add((eventName, parameters));

    public void SetUserProperty(string propertyName, string propertyValue) => Properties[propertyName] = propertyValue;

    public void IncrementUserProperty(string propertyName, int increment)
    {
    }

    public List<List<AnalyticsParameter>> Named(string name) => Events.Where(e => e.name == name).Select(e => e.parameters).ToList();
}

/// <summary>The cloud save's user id as the login sets it.</summary>
public sealed class CloudSaveRecorder : ICloudSaveServices
{
    public List<string> UserIds { get; } = new();

    public void SetUserId(string userId) => UserIds.Add(userId);

    public string SaveFileCloudDirectoryPath => CloudSaveServices.SAVE_FILE_CLOUD_DIRECTORY_PATH;

    public bool ServicesAreEnabled => false;

    public bool IsAutoSaveEnabled => false;

    public void EnableServices()
    {
    }

    public void DisableServices()
    {
    }

    public void EnableAutoSave(int autoSaveIntervalInSeconds)
    {
    }

    public void DisableAutoSave()
    {
    }

    public Task<SaveFile> Upload(bool autoTrigger) => Task.FromException<SaveFile>(new QZException("disabled", QZStatusCode.OPERATION_CANCELLED));

    public Task<CloudSaveSyncInfo> Sync(bool autoTrigger) => Task.FromException<CloudSaveSyncInfo>(new QZException("disabled", QZStatusCode.OPERATION_CANCELLED));

    public Task<SaveFile> DownloadFromFolder(string folderPath) => Task.FromException<SaveFile>(new QZException("disabled", QZStatusCode.OPERATION_CANCELLED));
}

/// <summary>
/// A headless engine with its own data folder and the stand-in server on a free loopback port. Requests keep the
/// time-outs the game gives them (a loaded machine can be slow to answer); a test of a time-out shortens them
/// itself with <see cref="ShortTimeOuts"/>. <see cref="Relaunch"/> starts the engine again on the same data folder,
/// as a new run of the game.
/// </summary>
public abstract class OnlineFixture : IDisposable
{
    protected OnlineFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "lumaris-online-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        DataDir = Path.Combine(Root, "game");
        Engine = HeadlessEngine.Create(new EngineOptions { DataDir = DataDir, EchoConsole = false });
        LogManagement.ResetLogs();
        Server = GameServicesServer.Start(new GameServicesOptions { DataDirectory = Path.Combine(Root, "server"), ContentDirectory = Path.Combine(Root, "content") });
        GameServicesEndpoints.UseServer(Server.Origin);
        GameServicesEndpoints.MaxTimeoutSeconds = null;
        AppServicesFaults.Clear();
    }

    /// <summary>Every request of this test gives up after one second, well before a delayed answer comes.</summary>
    protected static void ShortTimeOuts() => GameServicesEndpoints.MaxTimeoutSeconds = 1;

    protected string Root { get; }

    protected string DataDir { get; private set; }

    protected HeadlessEngine Engine { get; private set; }

    protected GameServicesServer Server { get; }

    /// <summary>A new run on the given data folder (the same one by default): the SDK stand-ins start over from what they kept.</summary>
    protected void Relaunch(string dataDir = null)
    {
        DataDir = dataDir ?? DataDir;
        Engine = HeadlessEngine.Create(new EngineOptions { DataDir = DataDir, EchoConsole = false });
        GameServicesEndpoints.UseServer(Server.Origin);
    }

    /// <summary>Runs frames until the condition holds (bounded by the wall clock; answers come from worker threads).</summary>
    protected void StepUntil(Func<bool> condition, double seconds = 10)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(wall.Elapsed.TotalSeconds < seconds, "timed out waiting");
            Engine.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames until the promise settles; gives the rejection or null.</summary>
    protected Exception Settle(Task promise)
    {
        StepUntil(() => promise.IsCompleted);
        return promise.IsCompletedSuccessfully ? null : promise.Exception?.InnerException ?? new TaskCanceledException();
    }

    protected static bool Logged(string text) => QZDebug.GetLogHistory(2000).Any(line => line.Contains(text, StringComparison.Ordinal));

    /// <summary>A social network session as the given user, with the SDK initialised.</summary>
    protected SocialSdk LoggedInSdk(string userId)
    {
        var sdk = SocialSdk.Shared;
        bool initialised = false;
        sdk.Init(() => initialised = true);
        StepUntil(() => initialised);
        if (!sdk.IsLoggedIn || sdk.CurrentAccessToken.UserId != userId)
        {
            sdk.ChosenUserId = userId;
            SocialLoginResult result = null;
            sdk.LogInWithReadPermissions(new[] { "public_profile" }, r => result = r);
            StepUntil(() => result != null);
            Assert.Null(result.Error);
        }

        return sdk;
    }

    public virtual void Dispose()
    {
        GameServicesEndpoints.UseServer(null);
        GameServicesEndpoints.MaxTimeoutSeconds = null;
        AppServicesFaults.Clear();
        Server.Dispose();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
