/*
 * Runs the remote log sink against an HTTP server on the loopback address and checks the requests
 * that arrive. SwitchOn points LogConfig at that server, sets the token and turns sending on; from
 * then on an ordinary log call also puts its record into the sink's queue. The sink posts the
 * queue in the background as JSON arrays, so the tests wait for a request or poll with a deadline
 * before they assert. Nothing is sent without the switch, a token and an accepted address, and
 * records of type Logs stay local.
 */
using System.Text.Json;
using Lumaris.Framework;
using Xunit;

namespace Framework.Tests;

public class RemoteLogSinkTests : FrameworkTestBase
{
    private readonly LoopbackHttpServer intake = new LoopbackHttpServer();

    public override void Dispose()
    {
        intake.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Address and token are set before the switch goes on, so sending starts with both in place.
    /// </summary>
    private void SwitchOn(string token = "pub0123456789abcdef0123456789abcdef")
    {
        LogConfig.DatadogBaseURL = intake.BaseUrl + "v1/input/";
        LogConfig.DatadogAPIKey = token;
        LogConfig.SetShouldSendLogToRemote(true);
    }

    /// <summary>
    /// Flattens the posted arrays into one list, by request and then by position in the array, so
    /// order can be checked across batches.
    /// </summary>
    private List<string> Messages() => intake.Requests
        .SelectMany(r => JsonDocument.Parse(r.Body).RootElement.EnumerateArray())
        .Select(e => e.GetProperty("message").GetString())
        .ToList();

    [Fact]
    public void Posts_compact_json_records_to_the_base_address_with_the_token_in_a_header_only()
    {
        LogConfig.ApplicationName = "com.lumaris.game";
        SwitchOn();
        LogConfig.SetLevelOfLog(LogLevel.Critical); // filters do not apply to the sink
        QZDebug.LogError("no \"coins\"", source: "PlayerStatus", sourceType: SourceTypes.Game);
        Assert.True(intake.WaitFor(1));
        intake.Requests.TryPeek(out var request);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/v1/input/", request.Path);
        Assert.Equal("pub0123456789abcdef0123456789abcdef", request.Token);
        Assert.StartsWith("application/json", request.ContentType);
        // The message puts type and source in brackets before the text, and the quotes around
        // coins are escaped for JSON. Comparing the whole string also fixes the field order and
        // the lack of spaces.
        string expected = "[{\"ddsource\":\"QZLogs\",\"host\":\"" + LogManagement.GuidIdentifier +
                          "\",\"service\":\"com.lumaris.game\",\"status\":\"Error\",\"message\":\"[Game][PlayerStatus] no \\\"coins\\\"\"}]";
        Assert.Equal(expected, request.Body);
        // Searches for the first part of the token, so that even a shortened copy in the path or
        // body would be found.
        Assert.DoesNotContain("pub0123456789abcdef", request.Path + request.Body);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", LogManagement.GuidIdentifier);
    }

    /// <summary>
    /// Each row breaks one condition and leaves the other two met: the switch, the token, then the
    /// source type.
    /// </summary>
    [Theory]
    [InlineData(false, "pub0123456789abcdef0123456789abcdef", SourceTypes.Game)]
    [InlineData(true, "", SourceTypes.Game)]
    [InlineData(true, "pub0123456789abcdef0123456789abcdef", SourceTypes.Logs)]
    public void Sends_nothing_when_off_without_token_or_for_its_own_records(bool on, string token, SourceTypes type)
    {
        SwitchOn(token);
        LogConfig.SetShouldSendLogToRemote(on);
        foreach (LogLevel level in Enum.GetValues<LogLevel>())
        {
            LogManagement.Log("S", "m", level, type);
        }

        // No signal can tell that a request will not come, so the sink gets 300 ms to send one.
        // The count of 5 then shows that the records of all levels were still kept locally.
        Thread.Sleep(300);
        Assert.Empty(intake.Requests);
        Assert.Equal(5, LogManagement.GetLogHistoryCount());
    }

    [Fact]
    public void A_refused_post_logs_one_error_and_is_not_retried()
    {
        intake.Status = 403;
        intake.ResponseBody = "denied";
        SwitchOn();
        QZDebug.LogInfo("hello");
        Assert.True(intake.WaitFor(1));
        // The error record is written after the answer has been read, which can be later than the
        // moment WaitFor returns.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (LogManagement.GetLogHistoryCount() < 2 && DateTime.UtcNow < until) Thread.Sleep(10);
        // Leaves time for a retry, or for the error record itself to be posted; either would show
        // as a second request.
        Thread.Sleep(200);
        Assert.Single(intake.Requests);
        var lines = HistoryMessages();
        Assert.Equal(2, lines.Count);
        Assert.Contains("[LogDatalog]: Response Code: Forbidden Response: denied", lines[1]);
        Assert.DoesNotContain(Console.Texts(), t => t.Contains("pub0123456789abcdef"));
    }

    [Fact]
    public void Records_go_in_order_in_batches_over_one_connection_and_a_full_queue_drops_the_oldest()
    {
        // The gate holds back the answer to the first post, so m0 is under way and everything
        // logged after it has to queue.
        var release = new TaskCompletionSource();
        intake.Gate = release.Task;
        SwitchOn();
        QZDebug.Log("m0");
        Assert.True(intake.WaitFor(1));
        // While the intake holds its first answer, far more records come than the queue keeps.
        int total = RemoteLogSink.QUEUE_CAPACITY + 500;
        for (int i = 1; i <= total; i++) QZDebug.Log("m" + i);
        Assert.Equal(RemoteLogSink.QUEUE_CAPACITY, RemoteLogSink.Pending);

        release.SetResult();
        // An empty queue is not enough to stop waiting, because the last batch may still be on its
        // way; the newest message must have arrived too.
        var until = DateTime.UtcNow.AddSeconds(10);
        while ((RemoteLogSink.Pending > 0 || !Messages().Contains("[Undefined][] m" + total)) && DateTime.UtcNow < until) Thread.Sleep(10);

        // Cutting off the prefix, the default type and an empty source, leaves the number, and
        // comparing with the sorted list proves the order.
        List<int> numbers = Messages().Select(m => int.Parse(m.Substring("[Undefined][] m".Length))).ToList();
        Assert.Equal(numbers.OrderBy(n => n), numbers);
        // The newest records all arrived, the oldest waiting ones were dropped, and the drop was reported.
        Assert.Equal(Enumerable.Range(total - RemoteLogSink.QUEUE_CAPACITY + 1, RemoteLogSink.QUEUE_CAPACITY), numbers.Where(n => n > total - RemoteLogSink.QUEUE_CAPACITY));
        // On top of a full queue the bounds allow one batch, from a single record such as m0 up to
        // BATCH_SIZE.
        Assert.InRange(numbers.Count, RemoteLogSink.QUEUE_CAPACITY + 1, RemoteLogSink.QUEUE_CAPACITY + RemoteLogSink.BATCH_SIZE);
        // One request for the first post plus the full queue divided into batches, with one more
        // allowed.
        Assert.InRange(intake.Requests.Count, RemoteLogSink.QUEUE_CAPACITY / RemoteLogSink.BATCH_SIZE + 1, RemoteLogSink.QUEUE_CAPACITY / RemoteLogSink.BATCH_SIZE + 2);
        Assert.All(intake.Requests, r => Assert.InRange(JsonDocument.Parse(r.Body).RootElement.GetArrayLength(), 1, RemoteLogSink.BATCH_SIZE));
        // The same client port on all requests means that one connection was reused.
        Assert.Single(intake.Requests.Select(r => r.ClientPort).Distinct());
        Assert.Contains(HistoryMessages(), l => l.Contains("records were dropped: the queue was full"));
    }

    /// <summary>
    /// The first address is plain http to another host. The second is on this machine but has a
    /// different scheme.
    /// </summary>
    [Theory]
    [InlineData("http://192.0.2.1/v1/input/")]
    [InlineData("ftp://127.0.0.1/v1/input/")]
    public void An_intake_address_that_is_not_https_or_on_this_machine_gets_nothing(string address)
    {
        SwitchOn();
        // Replacing the address after SwitchOn leaves token and switch valid, so the address alone
        // can be the reason that nothing is sent.
        LogConfig.DatadogBaseURL = address;
        QZDebug.Log("one");
        QZDebug.Log("two");
        var until = DateTime.UtcNow.AddSeconds(5);
        while (!HistoryMessages().Any(l => l.Contains("is refused")) && DateTime.UtcNow < until) Thread.Sleep(10);

        // Two records were logged, yet the refusal is reported once.
        Assert.Single(HistoryMessages(), l => l.Contains("[LogDatalog]: The log intake address") && l.Contains("is refused"));
        Assert.Empty(intake.Requests);
    }

    [Fact]
    public void An_unreachable_intake_is_silent()
    {
        // Nothing is expected to listen on port 1, so the connection fails. Unlike a refused post
        // this adds no error record, and the count stays at 1.
        LogConfig.DatadogBaseURL = "http://127.0.0.1:1/v1/input/";
        LogConfig.DatadogAPIKey = "pub0123456789abcdef0123456789abcdef";
        LogConfig.ShouldSendToDatadog = true;
        QZDebug.LogInfo("lost");
        Thread.Sleep(500);
        Assert.Equal(1, LogManagement.GetLogHistoryCount());
    }
}
