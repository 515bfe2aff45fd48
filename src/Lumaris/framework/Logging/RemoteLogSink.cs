using System.Text;

namespace Lumaris.Framework;

/// <summary>
/// Carries records to the remote log intake: one bounded queue (the oldest record goes when it is full), one
/// worker that posts what is queued in batches, one after another, over one connection. The client token travels
/// in a header, never in the address, and the address must be https (plain http only to this machine). Nothing
/// waits for a post and a failure never reaches the caller; the sink's own reports are records of source type
/// <see cref="SourceTypes.Logs"/>, which are never posted.
/// </summary>
public static class RemoteLogSink
{
    /// <summary>Records kept waiting at most; past it the oldest are dropped.</summary>
    public const int QUEUE_CAPACITY = 1000;

    /// <summary>Records sent in one request at most.</summary>
    public const int BATCH_SIZE = 100;

    private static readonly object gate = new object();
    private static readonly Queue<string> queue = new Queue<string>();
    private static readonly HttpClient client = new HttpClient(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = 1,
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = TimeSpan.FromSeconds(15),
    };

    private static bool draining;
    private static int dropped;
    private static string refusedAddress;

    /// <summary>Records waiting to be sent (tests and the debug console).</summary>
    public static int Pending
    {
        get
        {
            lock (gate)
            {
                return queue.Count;
            }
        }
    }

    /// <summary>Queues one record's JSON object; the worker is started when it is not running.</summary>
    public static void Enqueue(string recordJson)
    {
        if (recordJson == null)
        {
            return;
        }

        lock (gate)
        {
            if (queue.Count >= QUEUE_CAPACITY)
            {
                queue.Dequeue();
                dropped++;
            }

            queue.Enqueue(recordJson);
            if (draining)
            {
                return;
            }

            draining = true;
        }

        _ = Task.Run(DrainAsync);
    }

    private static async Task DrainAsync()
    {
        while (true)
        {
            List<string> batch;
            int droppedNow;
            lock (gate)
            {
                if (queue.Count == 0)
                {
                    draining = false;
                    return;
                }

                batch = new List<string>(Math.Min(BATCH_SIZE, queue.Count));
                while (batch.Count < BATCH_SIZE && queue.Count > 0)
                {
                    batch.Add(queue.Dequeue());
                }

                droppedNow = dropped;
                dropped = 0;
            }

            if (droppedNow > 0)
            {
                LogManagement.LogWarning(LogDatadog.FailureSource, Extensions.FormatInvariant("{0} records were dropped: the queue was full", droppedNow), SourceTypes.Logs);
            }

            try
            {
                await PostAsync(batch).ConfigureAwait(false);
            }
            catch (Exception)
            {
                // No network, a time-out: the batch is dropped, nothing is retried.
            }
        }
    }

    private static async Task PostAsync(List<string> batch)
    {
        string address = LogConfig.DatadogBaseURL;
        if (!RemoteAddress.TryAccept(address, out Uri uri, out string reason))
        {
            if (!string.Equals(refusedAddress, address, StringComparison.Ordinal))
            {
                refusedAddress = address;
                LogManagement.LogError(LogDatadog.FailureSource, "The log intake address " + RemoteAddress.Describe(address) + " is refused: " + reason, SourceTypes.Logs);
            }

            return;
        }

        using HttpRequestMessage request = LogDatadog.CreateHttpBatchMessage(uri, batch);
        using HttpResponseMessage response = await client.SendAsync(request).ConfigureAwait(false);
        if (response.StatusCode == System.Net.HttpStatusCode.OK)
        {
            return;
        }

        string body = string.Empty;
        try
        {
            body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The body is only informative.
        }

        LogManagement.LogError(LogDatadog.FailureSource, Extensions.FormatInvariant("Response Code: {0} Response: {1}", LogDatadog.StatusName(response.StatusCode), body), SourceTypes.Logs);
    }

    /// <summary>The records of a batch as one JSON array.</summary>
    internal static string BatchJson(IEnumerable<string> records)
    {
        var text = new StringBuilder("[");
        foreach (string record in records)
        {
            if (text.Length > 1)
            {
                text.Append(',');
            }

            text.Append(record);
        }

        return text.Append(']').ToString();
    }

    /// <summary>Forgets what is queued (tests, a fresh start).</summary>
    internal static void Reset()
    {
        lock (gate)
        {
            queue.Clear();
            dropped = 0;
            refusedAddress = null;
        }
    }
}
