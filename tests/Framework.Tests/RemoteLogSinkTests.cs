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

    private void SwitchOn(string token = "pub0123456789abcdef0123456789abcdef")
    {
        LogConfig.DatadogBaseURL = intake.BaseUrl + "v1/input/";
        LogConfig.DatadogAPIKey = token;
        LogConfig.SetShouldSendLogToRemote(true);
    }

    [Fact]
    public void Posts_one_compact_json_record_to_the_base_address_and_token()
    {
        LogConfig.ApplicationName = "com.lumaris.game";
        SwitchOn();
        LogConfig.SetLevelOfLog(LogLevel.Critical); // filters do not apply to the sink
        QZDebug.LogError("no \"coins\"", source: "PlayerStatus", sourceType: SourceTypes.Game);
        Assert.True(intake.WaitFor(1));
        intake.Requests.TryPeek(out var request);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/v1/input/pub0123456789abcdef0123456789abcdef", request.Path);
        Assert.StartsWith("application/json", request.ContentType);
        string expected = "{\"ddsource\":\"QZLogs\",\"host\":\"" + LogManagement.GuidIdentifier +
                          "\",\"service\":\"com.lumaris.game\",\"status\":\"Error\",\"message\":\"[Game][PlayerStatus] no \\\"coins\\\"\"}";
        Assert.Equal(expected, request.Body);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", LogManagement.GuidIdentifier);
    }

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
        var until = DateTime.UtcNow.AddSeconds(5);
        while (LogManagement.GetLogHistoryCount() < 2 && DateTime.UtcNow < until) Thread.Sleep(10);
        Thread.Sleep(200);
        Assert.Single(intake.Requests);
        var lines = HistoryMessages();
        Assert.Equal(2, lines.Count);
        Assert.Contains("[LogDatalog]: Response Code: Forbidden Response: denied", lines[1]);
        Assert.DoesNotContain(Console.Texts(), t => t.Contains("pub0123456789abcdef"));
    }

    [Fact]
    public void Two_records_give_two_requests()
    {
        SwitchOn();
        QZDebug.Log("one");
        QZDebug.Log("two");
        Assert.True(intake.WaitFor(2));
        var bodies = intake.Requests.Select(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("message").GetString()).OrderBy(s => s).ToList();
        Assert.Equal(new[] { "[Undefined][] one", "[Undefined][] two" }, bodies);
    }

    [Fact]
    public void An_unreachable_intake_is_silent()
    {
        LogConfig.DatadogBaseURL = "http://127.0.0.1:1/v1/input/";
        LogConfig.DatadogAPIKey = "pub0123456789abcdef0123456789abcdef";
        LogConfig.ShouldSendToDatadog = true;
        QZDebug.LogInfo("lost");
        Thread.Sleep(500);
        Assert.Equal(1, LogManagement.GetLogHistoryCount());
    }
}
