using System.Globalization;
using System.Text.Json;
using Lumaris.Engine;

namespace Lumaris.Services.Platform;

/// <summary>The dependency states the app-services SDK reports.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>The app-services SDK's log levels, from the most to the least talkative.</summary>
public enum SdkLogLevel
{
    Verbose = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
    Assert = 5,
}

/// <summary>The result codes of the SDK's initialisation failure.</summary>
public enum InitResult
{
    Success = 0,
    FailedMissingDependency = 1,
}

/// <summary>The SDK's initialisation failure.</summary>
public class InitializationException : Exception
{
    public InitializationException(InitResult resultCode, string message) : base(message)
    {
        ResultCode = resultCode;
    }

    public InitResult ResultCode { get; }
}

/// <summary>
/// Stand-in for the app-services SDK: the dependency check, its log level, its default application
/// object and its remote-configuration service.
/// </summary>
public static class AppServicesSdk
{
    /// <summary>What the next dependency check reports (a failure can be configured).</summary>
    public static DependencyStatus ConfiguredStatus { get; set; } = DependencyStatus.Available;

    public static SdkLogLevel LogLevel { get; set; } = SdkLogLevel.Info;

    /// <summary>The SDK's default application object; exists once a check succeeded.</summary>
    public static object DefaultInstance { get; private set; }

    public static int ChecksStarted { get; private set; }

    public static AppServicesRemoteConfig RemoteConfig { get; private set; } = new AppServicesRemoteConfig();

    /// <summary>
    /// Checks and repairs the SDK's native dependencies off the main thread; the continuation runs on
    /// the main thread through the dispatcher, on the next frame at the earliest.
    /// </summary>
    public static void CheckAndFixDependenciesAsync(Action<DependencyStatus> continuationOnMainThread)
    {
        ChecksStarted++;
        var status = ConfiguredStatus;
        int run = MainThread.CurrentRun;
        Task.Run(() =>
        {
            if (status == DependencyStatus.Available) DefaultInstance ??= new object();
            MainThread.PostForRun(run, () => continuationOnMainThread(status));
        });
    }

    public static void Reset()
    {
        ConfiguredStatus = DependencyStatus.Available;
        LogLevel = SdkLogLevel.Info;
        DefaultInstance = null;
        ChecksStarted = 0;
        RemoteConfig = new AppServicesRemoteConfig();
    }
}

/// <summary>Where a remote-configuration value came from.</summary>
public enum ValueSource
{
    StaticValue,
    DefaultValue,
    RemoteValue,
}

/// <summary>One remote-configuration value, readable as text, bool and double.</summary>
public readonly struct ConfigValue
{
    public ConfigValue(string text, ValueSource source)
    {
        StringValue = text ?? string.Empty;
        Source = source;
    }

    public string StringValue { get; }
    public ValueSource Source { get; }

    public bool BooleanValue
    {
        get
        {
            var t = StringValue.Trim().Trim('"').ToLowerInvariant();
            return t == "true" || t == "1" || t == "yes" || t == "on";
        }
    }

    public double DoubleValue =>
        double.TryParse(StringValue.Trim().Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0.0;
}

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

public enum FetchFailureReason
{
    Unknown,
    Invalid,
    Throttled,
    Error,
}

/// <summary>The state of the last fetch.</summary>
public sealed class ConfigInfo
{
    public LastFetchStatus LastFetchStatus { get; internal set; } = LastFetchStatus.Pending;
    public FetchFailureReason LastFetchFailureReason { get; internal set; } = FetchFailureReason.Unknown;
    public DateTime FetchTime { get; internal set; }
}

/// <summary>The fetch settings.</summary>
public sealed class ConfigSettings
{
    public ulong FetchTimeoutInMilliseconds { get; set; } = 30000;
    public ulong MinimumFetchInternalInMilliseconds { get; set; } = 12 * 3600 * 1000UL;
}

/// <summary>How a scripted fetch ends.</summary>
public enum FetchOutcome
{
    Completed,
    Cancelled,
    Failed,
}

/// <summary>The fetch failure, with the errors behind it.</summary>
public class RemoteConfigFetchException : AppServicesException
{
    public RemoteConfigFetchException(string message, Exception inner = null) : base(message, 1, inner)
    {
    }
}

/// <summary>
/// Stand-in for the SDK's remote-configuration service. Remote values come from a JSON object (key
/// to value) in "RemoteConfig/remote-values.json" under the persistent folder, or from a URL, so a
/// real remote source can be plugged in. A fetch ends completed, cancelled or failed after a
/// configurable delay, on a worker thread.
/// </summary>
public sealed class AppServicesRemoteConfig
{
    private readonly object gate = new object();
    private Dictionary<string, string> defaults = new Dictionary<string, string>();
    private Dictionary<string, string> active = new Dictionary<string, string>();
    private Dictionary<string, string> fetched;

    public ConfigInfo Info { get; } = new ConfigInfo();
    public ConfigSettings ConfigSettings { get; private set; } = new ConfigSettings();

    /// <summary>Seconds a fetch takes (wall-clock time on a worker thread).</summary>
    public double FetchDelaySeconds { get; set; } = 0.5;

    /// <summary>When set, the fetch ends this way instead of reading the remote source.</summary>
    public FetchOutcome? ScriptedOutcome { get; set; }

    /// <summary>When set, a fetch waits for this task before it ends (tests release it).</summary>
    public Task FetchGate { get; set; }

    /// <summary>When set, setting the defaults waits for this task before they are stored (tests release it).</summary>
    public Task DefaultsGate { get; set; }

    /// <summary>Remote values given directly (tests and tools); read before the file and the URL.</summary>
    public Dictionary<string, string> ScriptedValues { get; set; }

    /// <summary>
    /// A URL whose answer is the JSON object of remote values; null reads the file. Taken from the
    /// "--remote-config-url" launch option unless set.
    /// </summary>
    public string RemoteUrl { get; set; } = Device.GetOption("--remote-config-url");

    /// <summary>When set, setting the defaults fails.</summary>
    public bool FailSetDefaults { get; set; }

    public int FetchCount { get; private set; }

    public static string RemoteValuesFile => Device.PersistentDataPath == null
        ? null
        : Path.Combine(Device.PersistentDataPath, "RemoteConfig", "remote-values.json");

    public Task SetDefaultsAsync(IDictionary<string, object> values)
    {
        if (FailSetDefaults) return Task.Run(() => throw new AppServicesException("Could not set the default values."));
        var copy = values.ToDictionary(v => v.Key, v => Convert.ToString(v.Value, CultureInfo.InvariantCulture));
        var gateTask = DefaultsGate ?? Task.CompletedTask;
        return gateTask.ContinueWith(_ =>
        {
            lock (gate) defaults = copy;
        }, TaskScheduler.Default);
    }

    public Task SetConfigSettingsAsync(ConfigSettings settings)
    {
        ConfigSettings = settings;
        return Task.CompletedTask;
    }

    /// <summary>
    /// Fetches the remote values and activates them; true when something changed. The answer comes
    /// after <see cref="FetchDelaySeconds"/> of real time; reading the source runs on a worker thread.
    /// </summary>
    public Task<bool> FetchAndActivateAsync()
    {
        FetchCount++;
        var outcome = ScriptedOutcome;
        var gateTask = FetchGate ?? Task.CompletedTask;
        var result = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        PlatformScheduler.Delay(Math.Max(0, FetchDelaySeconds), () => gateTask.ContinueWith(_ => Task.Run(async () =>
        {
            try
            {
                result.TrySetResult(await RunFetchAsync(outcome).ConfigureAwait(false));
            }
            catch (OperationCanceledException e)
            {
                result.TrySetCanceled(e.CancellationToken);
            }
            catch (Exception e)
            {
                result.TrySetException(e);
            }
        })));
        return result.Task;
    }

    private async Task<bool> RunFetchAsync(FetchOutcome? outcome)
    {
        Info.FetchTime = DateTime.UtcNow;
        switch (outcome)
        {
            case FetchOutcome.Cancelled:
                Info.LastFetchStatus = LastFetchStatus.Failure;
                Info.LastFetchFailureReason = FetchFailureReason.Error;
                throw new TaskCanceledException("Fetch cancelled.");
            case FetchOutcome.Failed:
                Info.LastFetchStatus = LastFetchStatus.Failure;
                Info.LastFetchFailureReason = FetchFailureReason.Error;
                throw new RemoteConfigFetchException("The remote source could not be reached.", new IOException("Scripted fetch failure."));
        }
        Dictionary<string, string> values;
        try
        {
            values = await ReadRemoteValuesAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Info.LastFetchStatus = LastFetchStatus.Failure;
            Info.LastFetchFailureReason = e is JsonException or InvalidDataException ? FetchFailureReason.Invalid : FetchFailureReason.Error;
            throw new RemoteConfigFetchException("Fetching remote values failed: " + e.Message, e);
        }
        Info.LastFetchStatus = LastFetchStatus.Success;
        lock (gate)
        {
            fetched = values;
            bool changed = !Same(active, fetched);
            active = fetched;
            return changed;
        }
    }

    /// <summary>Makes the last fetched values the active ones.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (gate)
        {
            if (fetched == null) return Task.FromResult(false);
            bool changed = !Same(active, fetched);
            active = fetched;
            return Task.FromResult(changed);
        }
    }

    private static bool Same(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && v == kv.Value);

    /// <summary>The largest answer (or file) of remote values read; a larger one fails the fetch.</summary>
    public const int MAX_REMOTE_VALUES_BYTES = 1 << 20;

    /// <summary>The longest a fetch from the address may take, whatever the settings ask for.</summary>
    public static readonly TimeSpan MaxFetchTimeout = TimeSpan.FromSeconds(60);

    internal async Task<Dictionary<string, string>> ReadRemoteValuesAsync()
    {
        if (ScriptedValues != null) return new Dictionary<string, string>(ScriptedValues);
        string json = null;
        if (!string.IsNullOrEmpty(RemoteUrl))
        {
            json = await DownloadAsync(RemoteUrl, FetchTimeout(ConfigSettings)).ConfigureAwait(false);
        }
        else
        {
            var file = RemoteValuesFile;
            if (file != null && File.Exists(file))
            {
                if (new FileInfo(file).Length > MAX_REMOTE_VALUES_BYTES)
                {
                    throw new InvalidDataException("The remote values file is larger than " + MAX_REMOTE_VALUES_BYTES + " bytes.");
                }

                json = await File.ReadAllTextAsync(file).ConfigureAwait(false);
            }
        }
        return ParseValues(json);
    }

    /// <summary>The settings' fetch time-out, kept between a millisecond and <see cref="MaxFetchTimeout"/>.</summary>
    internal static TimeSpan FetchTimeout(ConfigSettings settings)
    {
        ulong ms = settings?.FetchTimeoutInMilliseconds ?? 0;
        return ms == 0 || ms > (ulong)MaxFetchTimeout.TotalMilliseconds ? MaxFetchTimeout : TimeSpan.FromMilliseconds(ms);
    }

    /// <summary>
    /// Reads the answer of an accepted address (https, or http on this machine), no redirects, at most
    /// <see cref="MAX_REMOTE_VALUES_BYTES"/>, the whole exchange within the time-out.
    /// </summary>
    private static async Task<string> DownloadAsync(string address, TimeSpan timeout)
    {
        if (!Lumaris.Framework.RemoteAddress.TryAccept(address, out Uri uri, out string reason))
        {
            throw new InvalidOperationException("The remote-configuration address " + Lumaris.Framework.RemoteAddress.Describe(address) + " is refused: " + reason + ".");
        }

        using var cancel = new CancellationTokenSource(timeout);
        using var client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            if (response.Content.Headers.ContentLength > MAX_REMOTE_VALUES_BYTES)
            {
                throw new InvalidDataException("The remote values are larger than " + MAX_REMOTE_VALUES_BYTES + " bytes.");
            }

            await using Stream body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MAX_REMOTE_VALUES_BYTES)
                {
                    throw new InvalidDataException("The remote values are larger than " + MAX_REMOTE_VALUES_BYTES + " bytes.");
                }

                buffer.Write(chunk, 0, read);
            }

            return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (OperationCanceledException e) when (cancel.IsCancellationRequested)
        {
            throw new TimeoutException("The remote values did not arrive within " + timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s.", e);
        }
    }

    /// <summary>Reads a JSON object of remote values: objects and arrays keep their JSON text, strings their content.</summary>
    public static Dictionary<string, string> ParseValues(string json)
    {
        var values = new Dictionary<string, string>();
        if (string.IsNullOrWhiteSpace(json)) return values;
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("Remote values must be one JSON object.");
        try
        {
            foreach (var member in document.RootElement.EnumerateObject())
            {
                values[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : member.Value.GetRawText();
            }
        }
        catch (InvalidOperationException e)
        {
            // A name or string escaping half a character ("\ud83d"): no text can be given back.
            throw new JsonException("Remote values hold a text that is not valid: " + e.Message, e);
        }
        return values;
    }

    public ConfigValue GetValue(string key)
    {
        lock (gate)
        {
            if (key != null && active.TryGetValue(key, out var remote)) return new ConfigValue(remote, ValueSource.RemoteValue);
            if (key != null && defaults.TryGetValue(key, out var fallback)) return new ConfigValue(fallback, ValueSource.DefaultValue);
            return new ConfigValue(string.Empty, ValueSource.StaticValue);
        }
    }
}
