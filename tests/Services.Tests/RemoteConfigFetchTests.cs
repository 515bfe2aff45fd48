using Lumaris.Services.Platform;
using Services.Tests.Support;

namespace Services.Tests;

/// <summary>What the remote-configuration source accepts as an address and as an answer.</summary>
public class RemoteConfigFetchTests : ServicesFixture
{
    private static AppServicesRemoteConfig Source(string url, ulong timeoutMs = 30000)
    {
        var source = new AppServicesRemoteConfig { RemoteUrl = url };
        source.SetConfigSettingsAsync(new ConfigSettings { FetchTimeoutInMilliseconds = timeoutMs }).Wait();
        return source;
    }

    [Theory]
    [InlineData("http://example.com/values")]
    [InlineData("http://10.0.0.7:8080/values")]
    [InlineData("ftp://127.0.0.1/values")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://user:secret@example.com/values")]
    [InlineData("values.json")]
    public async Task Only_https_or_plain_http_to_this_machine_is_fetched(string url)
    {
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => Source(url).ReadRemoteValuesAsync());

        Assert.Contains("is refused", error.Message);
        Assert.DoesNotContain("secret", error.Message);
    }

    [Fact]
    public async Task Plain_http_on_loopback_is_read_and_a_key_written_twice_keeps_its_last_value()
    {
        using var server = new RawHttpServer(RawHttpServer.Answer("{\"Lives\":\"{\\\"a\\\":1}\",\"k\":\"x\",\"k\":\"y\"}"));

        var values = await Source(server.Url).ReadRemoteValuesAsync();

        Assert.Equal("y", values["k"]);
        Assert.Equal("{\"a\":1}", values["Lives"]);
        values = await Source(server.Url.Replace("127.0.0.1", "localhost")).ReadRemoteValuesAsync();
        Assert.Equal("y", values["k"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_answer_over_the_size_cap_fails_whether_or_not_it_states_its_length(bool withLength)
    {
        string big = "{\"k\":\"" + new string('x', AppServicesRemoteConfig.MAX_REMOTE_VALUES_BYTES) + "\"}";
        using var server = new RawHttpServer(RawHttpServer.Answer(big, withLength));

        await Assert.ThrowsAsync<InvalidDataException>(() => Source(server.Url).ReadRemoteValuesAsync());
    }

    [Fact]
    public async Task A_server_that_never_answers_fails_at_the_time_out()
    {
        using var test = new CancellationTokenSource();
        using var server = new RawHttpServer(RawHttpServer.Stall(test.Token));
        var clock = System.Diagnostics.Stopwatch.StartNew();

        await Assert.ThrowsAsync<TimeoutException>(() => Source(server.Url, timeoutMs: 300).ReadRemoteValuesAsync());

        Assert.InRange(clock.Elapsed.TotalSeconds, 0.25, 20);
        test.Cancel();
    }

    [Theory]
    [InlineData(0UL, 60.0)]
    [InlineData(ulong.MaxValue, 60.0)]
    [InlineData(1500UL, 1.5)]
    public void The_fetch_time_out_stays_between_a_millisecond_and_a_minute(ulong asked, double seconds)
    {
        Assert.Equal(seconds, AppServicesRemoteConfig.FetchTimeout(new ConfigSettings { FetchTimeoutInMilliseconds = asked }).TotalSeconds);
    }
}
