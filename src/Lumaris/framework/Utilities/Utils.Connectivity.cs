namespace Lumaris.Framework;

public static partial class Utils
{
    /// <summary>
    /// Address of the connectivity probe (a setting; the online layer points it at the game-services server's
    /// "/ping"). Empty: no probe is sent and the answer is offline, so nothing outside is contacted unless configured.
    /// </summary>
    public static string InternetProbeAddress = string.Empty;

    private static readonly object probeGate = new object();
    private static bool probedOnce;
    private static long _lastInternetConnectionCheck;
    private static volatile bool _hasInternetConnection;
    private static Task probeTask = Task.CompletedTask;
    private static HttpClient probeClient;

    /// <summary>The local clock used to space probes; replaced in tests.</summary>
    internal static Func<DateTime> LocalNow = () => DateTime.Now;

    /// <summary>The probe in flight (or the last one), for tests.</summary>
    internal static Task LastProbe
    {
        get
        {
            lock (probeGate)
            {
                return probeTask;
            }
        }
    }

    /// <summary>
    /// The last known connectivity. At most one probe starts per second (local clock); it runs in the
    /// background and its answer is returned by the calls after it finishes, so the caller never blocks.
    /// Online means an answer with a status from 200 to 298; anything else, a time-out or no network
    /// means offline. False until the first probe has answered.
    /// </summary>
    public static bool CheckInternetConnection()
    {
        lock (probeGate)
        {
            long now = LocalNow().Ticks;
            if (probedOnce && now - _lastInternetConnectionCheck < TimeSpan.TicksPerSecond)
            {
                return _hasInternetConnection;
            }

            probedOnce = true;
            _lastInternetConnectionCheck = now;
            if (probeTask.IsCompleted)
            {
                probeTask = Task.Run(ProbeAsync);
            }

            return _hasInternetConnection;
        }
    }

    private static async Task ProbeAsync()
    {
        bool online;
        string address = InternetProbeAddress;
        if (string.IsNullOrEmpty(address))
        {
            _hasInternetConnection = false;
            return;
        }

        try
        {
            var client = ProbeClient();
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            online = status >= 200 && status <= 298;
        }
        catch (Exception)
        {
            online = false;
        }

        _hasInternetConnection = online;
    }

    private static HttpClient ProbeClient()
    {
        lock (probeGate)
        {
            return probeClient ??= new HttpClient { Timeout = TimeSpan.FromMilliseconds(INTERNET_CONNECTION_TIMEOUT_IN_MS) };
        }
    }

    /// <summary>Forgets the remembered probe (tests).</summary>
    internal static void ResetProbeForTests()
    {
        lock (probeGate)
        {
            probedOnce = false;
            _lastInternetConnectionCheck = 0;
            _hasInternetConnection = false;
            probeTask = Task.CompletedTask;
            LocalNow = () => DateTime.Now;
        }
    }
}
