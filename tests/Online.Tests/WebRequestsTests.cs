/*
 * Sends requests through the WebRequests helpers to the fixture's Server and checks both ends:
 * what the server received, and what the caller's request object and handler got back. Each
 * request is awaited by stepping the engine until it reports done, so a test reads as a straight
 * line although the answers arrive over several frames. Faults are set per route before a request
 * is made. The last test leaves HTTP aside and exercises TokenService directly on the folder the
 * server uses.
 */
using System.Text.Json.Nodes;
using Lumaris.Engine;
using Lumaris.GameServices;

namespace Lumaris.Online.Tests;

public class WebRequestsTests : OnlineFixture
{
    /// <summary>
    /// Returns the same request it waited for, so that sending, waiting and checking the answer fit
    /// into one expression.
    /// </summary>
    private QZWebRequest Await(QZWebRequest request)
    {
        StepUntil(() => request.isDone);
        return request;
    }

    /// <summary>
    /// The handler only records what it saw and the assertions come later in the test body, where a
    /// failure reaches the test runner directly.
    /// </summary>
    [Fact]
    public void APostSendsItsBodyAsRawBytesWithTheBaseHeadersAndAnswersOnceOnTheMainThread()
    {
        int calls = 0;
        bool onMain = false;
        var request = Await(WebRequests.PostRequestQZServer("/auth/v3/users/someone/actions/game-login", "{}", WebRequests.CopyBaseHeader(), r =>
        {
            calls++;
            onMain = MainThread.IsMainThread;
        }, true, 30));
        // Frames after completion give a repeated callback the chance to happen; without them the
        // count of 1 would only cover the moment the request finished.
        Engine.StepFrames(3);

        // Single also fails when the route was hit twice, so this line rules out a resend as well
        // as a missing request.
        ReceivedRequest received = Server.ReceivedOn(Routes.GameLogin).Single();
        // The two characters must arrive as exactly two bytes. A body serialised once more as a
        // JSON string would arrive with quotes around it.
        Assert.Equal(new byte[] { (byte)'{', (byte)'}' }, received.Body);
        Assert.Equal("application/json", received.Header("Content-Type"));
        Assert.Equal("application/json", received.Header("Accept"));
        Assert.Equal(Device.AppId, received.Header("X-Quazel-Bundle-Id"));
        Assert.Equal("true", received.Header("X-Hearth-Kin-Auth-Migrated"));
        Assert.Equal(1, calls);
        Assert.True(onMain);
        // No cross-app token: the server refuses, and says why without repeating any header.
        Assert.Equal(401, request.responseCode);
        Assert.True(WebRequests.HasError(request));
        Assert.DoesNotContain(Device.AppId, request.text);
    }

    /// <summary>
    /// Each row holds the fault, the expected status, whether HasError should be true, and the
    /// expected text. A null text means the body is not compared. The delay row expects status 0
    /// because the request gives up before an answer arrives.
    /// </summary>
    public static IEnumerable<object[]> Faults() => new[]
    {
        new object[] { FaultKind.NoContent, 204L, false, "" },
        new object[] { FaultKind.EmptyBody, 200L, false, "" },
        new object[] { FaultKind.BrokenJson, 200L, false, "{\"token\": \"" },
        new object[] { FaultKind.NotFound, 404L, true, null },
        new object[] { FaultKind.ServerError, 500L, true, null },
        new object[] { FaultKind.Delay, 0L, true, "" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachAnswerKindReachesTheHandlerOnceWithTheRightErrorState(FaultKind fault, long status, bool error, string body)
    {
        // Only the delay row needs shorter time-outs, and they are set before the request is made,
        // so that the client gives up before the delayed answer comes.
        if (fault == FaultKind.Delay)
        {
            ShortTimeOuts();
        }

        // The fault is tied to the ping route and has to be in place before the request below
        // reaches the server.
        Server.Faults.Set(Routes.Ping, fault, 2500);
        int calls = 0;
        var request = Await(WebRequests.GetRequestQZServer(GameServicesEndpoints.PING_PATH, WebRequests.baseHeader, _ => calls++, true, 15));
        Engine.StepFrames(2);

        Assert.Equal(1, calls);
        Assert.Equal(status, request.responseCode);
        Assert.Equal(error, WebRequests.HasError(request));
        // A broken JSON body is still an ordinary 200 here: its text comes through unchanged and
        // is no transport error, so parsing is left to the caller.
        if (body != null)
        {
            Assert.Equal(body, request.text);
        }

        if (fault == FaultKind.Delay)
        {
            Assert.Equal(WebRequests.TIMEOUT_ERROR, request.error);
        }
    }

    /// <summary>
    /// Both refusals still complete the request, with an error text of their own, so a caller
    /// waiting on isDone is not left hanging.
    /// </summary>
    [Fact]
    public void PlainHttpGoesOnlyToLoopbackAndNothingIsSentWithoutAConfiguredServer()
    {
        var outside = Await(WebRequests.GetRequest("http://example.com/ping", WebRequests.baseHeader, null, 5));
        Assert.True(WebRequests.HasError(outside));
        Assert.Equal(WebRequests.PLAIN_HTTP_REFUSED, outside.error);

        // From here to the second UseServer call there is no origin, so the relative path cannot
        // be turned into an address and the request ends with NO_ORIGIN.
        GameServicesEndpoints.UseServer(null);
        Assert.Equal(string.Empty, Framework.Utils.InternetProbeAddress);
        var none = Await(WebRequests.PostRequestQZServer("/ping", "{}", WebRequests.baseHeader, null, true, 5));
        Assert.Equal(WebRequests.NO_ORIGIN, none.error);
        Assert.Empty(Server.Received);

        // Restoring the origin also brings back the probe address, which follows the configured
        // server. The request to it passes null for both headers and handler, and still gets its
        // 200.
        GameServicesEndpoints.UseServer(Server.Origin);
        Assert.Equal(Server.Origin + "/ping", Framework.Utils.InternetProbeAddress);
        Assert.Equal(200, Await(WebRequests.GetRequest(Framework.Utils.InternetProbeAddress, null, null, 5)).responseCode);
    }

    [Fact]
    public void TheDownloadLinkRequestCarriesOnlyItsOwnHeadersAndGetsAnAbsoluteLink()
    {
        // The folder name matches the store=google query value, and both files must exist before
        // the first request. The description names its bundle by a relative url, which the server
        // has to expand.
        Directory.CreateDirectory(Path.Combine(Root, "content", "google"));
        File.WriteAllText(Path.Combine(Root, "content", "google", "Chapter2.json"),
            "{\"dlc_name\":\"Chapter2\",\"url\":\"Chapter2.bundle\",\"content_type\":\"story\",\"content_id\":\"ab\",\"dlc_size\":3,\"raw_size\":1,\"integrity\":\"1\",\"integrity_algorithm\":\"crc\"}");
        File.WriteAllText(Path.Combine(Root, "content", "google", "Chapter2.bundle"), "abc");
        string gameId = Server.World.CreateAccount(GameServicesServer.GAME_PROJECT, true);
        // The token is issued for the account just created and for the same project, so it is the
        // valid case that the forged one below is compared with.
        string token = Server.Tokens.Issue(TokenUse.Id, GameServicesServer.GAME_PROJECT, gameId, true);

        var request = Await(WebRequests.GetRequestQZServer("/dlc/v1/dlcs/Chapter2/download?store=google&scale-suffix=default", WebRequests.DownloadLinkHeaders(token), null, true, 20));

        ReceivedRequest received = Server.ReceivedOn(Routes.DlcDownload).Single();
        Assert.Null(received.Header("Content-Type"));
        Assert.Null(received.Header("Accept"));
        Assert.Null(received.Header("X-Hearth-Kin-Auth-Migrated"));
        Assert.Equal(200, request.responseCode);
        // The relative Chapter2.bundle comes back as the origin plus
        // /dlc/v1/files/google/Chapter2.bundle, which is then fetched with no headers at all.
        string url = JsonNode.Parse(request.text)!["url"]!.GetValue<string>();
        Assert.Equal(Server.Origin + "/dlc/v1/files/google/Chapter2.bundle", url);
        Assert.Equal("abc", Await(WebRequests.GetRequest(url, null, null, 5)).text);

        // Without a valid game token, or with a package name that climbs out of the folder, nothing is served.
        Assert.Equal(401, Await(WebRequests.GetRequestQZServer("/dlc/v1/dlcs/Chapter2/download?store=google", WebRequests.DownloadLinkHeaders("forged"), null, true, 20)).responseCode);
        // The slash is percent-encoded so that the name stays within one path segment. A malformed
        // name gives 400, while Chapter9 is well formed but has no files here and gives 404.
        Assert.Equal(400, Await(WebRequests.GetRequestQZServer("/dlc/v1/dlcs/..%2Fsecret/download?store=google", WebRequests.DownloadLinkHeaders(token), null, true, 20)).responseCode);
        Assert.Equal(404, Await(WebRequests.GetRequestQZServer("/dlc/v1/dlcs/Chapter9/download?store=google", WebRequests.DownloadLinkHeaders(token), null, true, 20)).responseCode);
    }

    [Fact]
    public async Task TheServerKeepsItsSigningKeyAcrossRunsOutsideTheRepositoryAndReadableByItsOwnerOnly()
    {
        string keyFile = Path.Combine(Root, "server", TokenService.KEY_FILE);
        Assert.True(File.Exists(keyFile));
        // Unix file modes cannot be read on Windows. Elsewhere the mode must equal owner read and
        // write exactly, so any extra group or other bit fails.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        }

        string token = Server.Tokens.Issue(TokenUse.Id, GameServicesServer.GAME_PROJECT, "someone");
        // A second service on the same folder plays the part of a later run: it can accept the
        // token only by using the key stored there.
        var again = new TokenService(Path.Combine(Root, "server"));
        Assert.Equal("someone", await again.ValidateAsync(token, TokenUse.Id, GameServicesServer.GAME_PROJECT));
        // A token of another use or project is not accepted in its place.
        Assert.Null(await again.ValidateAsync(token, TokenUse.Custom, GameServicesServer.GAME_PROJECT));
        Assert.Null(await again.ValidateAsync(token, TokenUse.Id, GameServicesServer.CROSS_APP_DEV_PROJECT));
        // A service on a different folder has a different key, so the same token, use and project
        // yield null.
        Assert.Null(await new TokenService(Path.Combine(Root, "other")).ValidateAsync(token, TokenUse.Id, GameServicesServer.GAME_PROJECT));
    }
}
