/*
 * Checks QZAuth against the fixture's server, looking at the requests the server received as well
 * as the account ids the client ends up with. Each test builds an auth with NewAuth, starts a
 * login and passes its task to Settle, which gives back the task's error, or null on success.
 * Relaunch followed by a new QZAuth stands for a restart, with another folder for another
 * installation. Server.ClearReceived runs just before the login under study, so that checks on
 * order and count see that login alone. Faults are set on the server before the call they should
 * hit.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.GameServices;

namespace Lumaris.Online.Tests;

public class AuthTests : OnlineFixture
{
    /// <summary>
    /// After a Relaunch the new instance has to find its account in persisted data, because nothing
    /// is handed over from the old one.
    /// </summary>
    private QZAuth NewAuth()
    {
        var auth = new QZAuth();
        auth.Initialize();
        return auth;
    }

    /// <summary>
    /// The server's own issuer makes the token, for the social use and audience. The Apple test
    /// can't use this helper, as its token needs another use and audience.
    /// </summary>
    private string SocialToken(string socialId) => Server.Tokens.Issue(TokenUse.SocialAccess, GameServicesServer.SOCIAL_AUDIENCE, socialId);

    [Fact]
    public void InstallationLoginMakesOneAnonymousGameAccountThatSurvivesARelaunch()
    {
        var auth = NewAuth();
        // The handler is attached before the login starts, so an event raised at any point of it
        // is counted, and the thread it ran on is noted.
        int events = 0;
        bool eventOnMain = false;
        auth.LoggedIntoGameAuth += (_, _) => { events++; eventOnMain = MainThread.IsMainThread; };

        Assert.Null(Settle(auth.LoginWithInstallation()));
        string gameId = auth.GetGameUserId();
        Assert.NotEmpty(gameId);
        Assert.True(auth.IsAnonymous());
        Assert.Equal(1, events);
        Assert.True(eventOnMain);

        // A repeated login must fail without raising the event again, hence the count of 1 below.
        // The message is compared whole, line break included, so any rewording fails here.
        var again = Settle(auth.LoginWithInstallation());
        Assert.Equal("Anonymous sign in ecountered an error.\nUser is Already logged in.", again.Message);
        Assert.Equal(1, events);

        Relaunch();
        var relaunched = NewAuth();
        // Read before any login on the new instance, so the id can only come from what the first
        // run stored.
        Assert.Equal(gameId, relaunched.GetGameUserId());
        QZAuthResult token = null;
        relaunched.GetGameIdToken(r => token = r, Providers.Firebase);
        StepUntil(() => token != null);
        Assert.True(token.Success);
        Assert.Equal(gameId, token.UserId);
        // The result's text form must not carry the raw token, since that text may end up in a
        // log.
        Assert.DoesNotContain(token.Token, token.ToString());
    }

    [Fact]
    public void ASocialLoginLooksUpFirstAndOffersTheGameAccountOnlyUnderTheLinkRule()
    {
        // Player A: an anonymous game account the server does not know yet is offered and linked.
        var auth = NewAuth();
        Settle(auth.LoginWithInstallation());
        string anonymous = auth.GetGameUserId();
        Server.ClearReceived();
        Assert.Null(Settle(auth.LoginWithFacebook(SocialToken("100001"), "100001")));

        var routes = Server.Received.Select(r => r.Route).ToList();
        Assert.Equal(new[] { Routes.Lookup, Routes.FacebookLogin }, routes.Take(2));
        // IndexOf gives -1 for a missing route, so "greater than 1" proves both that the game
        // login was sent and that it came after the lookup and the Facebook login.
        Assert.True(routes.IndexOf(Routes.GameLogin) > 1);
        ReceivedRequest gameLogin = Server.ReceivedOn(Routes.GameLogin).Single();
        Assert.NotNull(gameLogin.Header(QZAuth.CROSS_TOKEN_HEADER));
        Assert.NotNull(gameLogin.Header(QZAuth.GAME_TOKEN_HEADER));
        // With both headers sent, linking keeps the id and only ends the anonymous state. A
        // changed id here would mean the player lost the account they had been playing on.
        Assert.Equal(anonymous, auth.GetGameUserId());
        Assert.False(auth.IsAnonymous());
        Assert.Equal(anonymous, Server.World.GameAccountOfSocial("100001"));

        // Player A again on another installation: the server knows another game account, so only the cross-app
        // identity is sent and the game account becomes the linked one.
        Relaunch(Path.Combine(Root, "second"));
        var second = NewAuth();
        // This gives the second installation an anonymous account of its own, which the Facebook
        // login must then replace with player A's.
        Settle(second.LoginWithInstallation());
        Server.ClearReceived();
        Assert.Null(Settle(second.LoginWithFacebook(SocialToken("100001"), "100001")));
        Assert.Null(Server.ReceivedOn(Routes.GameLogin).Single().Header(QZAuth.GAME_TOKEN_HEADER));
        Assert.Equal(anonymous, second.GetGameUserId());
        Assert.NotNull(second.GetServerUserId());

        // Player B without any game account: cross-app header only, and a new game account is made.
        Relaunch(Path.Combine(Root, "third"));
        var third = NewAuth();
        Server.ClearReceived();
        Assert.Null(Settle(third.LoginWithFacebook(SocialToken("100002"), "100002")));
        Assert.Null(Server.ReceivedOn(Routes.GameLogin).Single().Header(QZAuth.GAME_TOKEN_HEADER));
        Assert.NotEmpty(third.GetGameUserId());
        Assert.NotEqual(anonymous, third.GetGameUserId());
    }

    [Fact]
    public void IdsArePercentEncodedInThePathAndQueryOfTheLookup()
    {
        var auth = NewAuth();
        // Unescaped, this id would add a second fb_ids parameter. Escaped, "&" becomes %26, "="
        // becomes %3D and "/" becomes %2F. Only the lookup request matters, so the outcome of the
        // login is not checked.
        Settle(auth.LoginWithFacebook(SocialToken("100001"), "1&fb_ids=2/x"));
        Assert.Equal("/auth/v3/users?fb_ids=1%26fb_ids%3D2%2Fx", Server.ReceivedOn(Routes.Lookup).Single().PathAndQuery);
    }

    [Fact]
    public void AnAppleLoginWithoutAnEarlierLookupNeverSendsTheGameToken()
    {
        var auth = NewAuth();
        Settle(auth.LoginWithInstallation());
        string appleToken = Server.Tokens.Issue(TokenUse.AppleIdentity, GameServicesServer.APPLE_AUDIENCE, "apple-7");
        Assert.Null(Settle(auth.LoginWithApple(appleToken, "apple-7")));
        Assert.Empty(Server.ReceivedOn(Routes.Lookup));
        // An anonymous account exists, yet it is not offered, because no lookup has told whether
        // the server already knows another one. Nothing was cleared beforehand, so Single would
        // also fail if the installation login used this route.
        Assert.Null(Server.ReceivedOn(Routes.GameLogin).Single().Header(QZAuth.GAME_TOKEN_HEADER));
    }

    /// <summary>
    /// Each row holds the route that fails, the way it fails and the full message. The routes
    /// follow the chain: Facebook login, game login, then the sign-in with the custom token. An
    /// empty body, no content and broken JSON share one message, and a time-out is reported with
    /// code 0.
    /// </summary>
    public static IEnumerable<object[]> ChainFaults() => new[]
    {
        new object[] { Routes.FacebookLogin, FaultKind.NotFound, "Login with Facebook on QZ Server failure. Error: 404 Detail: HTTP/1.1 404 Not Found." },
        new object[] { Routes.FacebookLogin, FaultKind.ServerError, "Login with Facebook on QZ Server failure. Error: 500 Detail: HTTP/1.1 500 Internal Server Error." },
        new object[] { Routes.FacebookLogin, FaultKind.EmptyBody, "Login with Facebook on QZ Server failure. The response body is empty." },
        new object[] { Routes.FacebookLogin, FaultKind.NoContent, "Login with Facebook on QZ Server failure. The response body is empty." },
        new object[] { Routes.FacebookLogin, FaultKind.BrokenJson, "Login with Facebook on QZ Server failure. The response body is empty." },
        new object[] { Routes.FacebookLogin, FaultKind.Delay, "Login with Facebook on QZ Server failure. Error: 0 Detail: Request timeout." },
        new object[] { Routes.GameLogin, FaultKind.EmptyBody, "Login with Firebase Game Project on QZ Server failure.\nThe response body is empty." },
        new object[] { Routes.GameLogin, FaultKind.ServerError, "Login with Firebase Game Project on QZ Server failure. Error: 500 Detail: HTTP/1.1 500 Internal Server Error." },
        new object[] { Routes.IdentityCustomToken, FaultKind.ServerError, "SignInWithCustomTokenAsync encountered an error: The authentication service refused the request: 500" },
    };

    [Theory]
    [MemberData(nameof(ChainFaults))]
    public void AFailedChainRejectsOnceOnTheMainThreadAndLeavesNoCrossAppAccount(string route, FaultKind fault, string message)
    {
        // A delayed answer only counts as a failure when the client gives up first, so this row
        // needs time-outs shorter than the delay set below.
        if (fault == FaultKind.Delay)
        {
            ShortTimeOuts();
        }

        var auth = NewAuth();
        Server.Faults.Set(route, fault, 2500);
        bool rejectedOnMain = false;
        Task chain = auth.LoginWithFacebook(SocialToken("100001"), "100001");
        // ExecuteSynchronously runs the continuation on the thread that completes the task, so the
        // flag tells where the rejection happened. A queued continuation would only tell where the
        // scheduler ran it.
        chain.ContinueWith(_ => rejectedOnMain = MainThread.IsMainThread, TaskContinuationOptions.ExecuteSynchronously);

        var error = Assert.IsType<QZException>(Settle(chain));
        Assert.Equal(message, error.Message);
        Assert.True(rejectedOnMain);
        // This must hold even when the Facebook step succeeded and a later one failed. Having no
        // server id is null, while having no game id is an empty string.
        Assert.Null(auth.GetServerUserId());
        Assert.Equal(string.Empty, auth.GetGameUserId());
        Assert.True(Logged(message.Split('\n')[0]));
    }

    [Fact]
    public void AFailedLookupOnlyLogsAndTheLoginGoesOn()
    {
        var auth = NewAuth();
        Server.Faults.Set(Routes.Lookup, FaultKind.ServerError);
        Assert.Null(Settle(auth.LoginWithFacebook(SocialToken("100001"), "100001")));
        Assert.True(Logged("Error in get the game user id trough facebook user id. Error HTTP/1.1 500"));
        // The failed lookup leaves no known game account behind, and the login still completes.
        Assert.Equal(string.Empty, auth.GameUserIdQZServer);
    }

    [Fact]
    public void WithoutAccountsTokensFailAndTheGameLogoutStillRaisesItsEvent()
    {
        var auth = NewAuth();
        QZAuthResult cross = null;
        bool onMain = false;
        auth.GetCrossAppIdToken(r => { cross = r; onMain = MainThread.IsMainThread; }, Providers.Facebook);
        StepUntil(() => cross != null);
        Assert.False(cross.Success);
        Assert.Equal(QZAuth.NO_USER_IS_LOGGED_IN, cross.Message);
        Assert.True(onMain);

        int offs = 0;
        auth.LoggedOffFromGameAuth += (_, _) => offs++;
        auth.LogoutGameUser();
        // Checked with no engine step in between, so the event must be raised inside
        // LogoutGameUser itself.
        Assert.Equal(1, offs);
        Assert.True(Logged("There is no game user logged."));
    }
}
