using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.GameServices;

namespace Lumaris.Online.Tests;

/// <summary>
/// xUnit creates a new instance for each test case, so the recorder, data folder and server start
/// fresh each time.
/// </summary>
public class SocialTests : OnlineFixture
{
    private readonly AnalyticsRecorder analytics = new();

    private QZSocial Social() => new(new SocialAnalytics(analytics), null, analytics);

    /// <summary>
    /// The separate done flag is needed because null is a valid answer: failed fetches deliver it,
    /// and waiting for a non-null value would run into the time-out.
    /// </summary>
    private T Wait<T>(Action<Action<T>> start) where T : class
    {
        T value = null;
        bool done = false;
        start(v => { value = v; done = true; });
        StepUntil(() => done);
        return value;
    }

    /// <summary>
    /// Here the nullable itself marks the pending state, since an answered bool is never null.
    /// </summary>
    private bool WaitBool(Action<Action<bool>> start)
    {
        bool? value = null;
        start(v => value = v);
        StepUntil(() => value.HasValue);
        return value.Value;
    }

    /// <summary>
    /// Each body is readable JSON but breaks a rule: a member given twice, or a bare number where
    /// an object belongs.
    /// </summary>
    [Theory]
    [InlineData("/social/v1/login", "{\"user_id\":\"u1\",\"user_id\":\"u2\"}", 400)]
    [InlineData("/social/v1/login", "0.5", 400)]
    [InlineData("/graph/v1/me/apprequests", "{\"to\":[\"u2\"],\"data\":\"m\",\"data\":\"d\"}", 400)]
    [InlineData("/identity/v1/projects/lumaris-game/token", "{\"refreshToken\":\"a\",\"refreshToken\":\"b\"}", 400)]
    public void ABodyWithAMemberTwiceOrNoObjectIsABadBodyNotAServerError(string path, string body, int status)
    {
        // A valid token, so that the refusal comes from the body and not from missing
        // authorisation.
        string social = Server.Tokens.Issue(TokenUse.SocialAccess, GameServicesServer.SOCIAL_AUDIENCE, Server.World.DefaultUser);
        using var client = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, Server.Origin + path) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + social);

        using HttpResponseMessage answer = client.Send(request);

        // Refused before the route as a bad body, as text that is not JSON is.
        Assert.Equal(status, (int)answer.StatusCode);
    }

    public static IEnumerable<object[]> LoginOutcomes() => new[]
    {
        new object[] { SocialLoginOutcome.Accept, true, "" },
        new object[] { SocialLoginOutcome.Cancel, false, QZSocial.LOGIN_CANCELLED },
        new object[] { SocialLoginOutcome.Error, false, SocialSdk.LOGIN_ERROR },
    };

    [Theory]
    [MemberData(nameof(LoginOutcomes))]
    public void LoginLogsInAsTheChosenUserAndReportsCancelAndErrorAsFailures(SocialLoginOutcome outcome, bool success, string message)
    {
        var social = Social();
        // Starting from a session as another user shows that an accepted login switches to the
        // chosen one. The outcome is set only afterwards, or it would already apply to this
        // preparatory login.
        LoggedInSdk("100003");
        SocialSdk.Shared.ChosenUserId = "100002";
        SocialSdk.Shared.NextLoginOutcome = outcome;
        (bool ok, QZLoginUser user, string text) result = default;
        bool done = false;
        social.Login((ok, user, text) => { result = (ok, user, text); done = true; });
        StepUntil(() => done);

        Assert.Equal(success, result.ok);
        Assert.Equal(message, result.text);
        if (success)
        {
            Assert.Equal("100002", result.user.Id);
            Assert.Equal("100002", result.user.UserId);
            Assert.Equal("Tobin Reyes", result.user.Name);
            Assert.Equal(Server.Origin + "/social/v1/pictures/100002.png", result.user.PictureUrl);
            Assert.True(result.user.IsValid);
            // The user's text form must not reveal the access token.
            Assert.DoesNotContain(result.user.AccessTokenString, result.user.ToString());
        }
        else
        {
            Assert.Null(result.user);
        }
    }

    [Fact]
    public void FriendsAreTheFriendsWhoPlayAndTheSecondAskIsAnsweredFromTheCache()
    {
        var social = Social();
        LoggedInSdk("100001");
        var friends = Wait<List<QZSocialUser>>(social.GetFriends);
        Assert.Equal(new[] { "100002", "100003" }, friends.Select(f => f.Id));
        Assert.Equal("2", analytics.Properties[QZSocial.FRIENDS_USER_PROPERTY]);
        int queries = Server.Received.Count;
        // Same compares the instance, and the unchanged request count confirms that the network
        // was not asked again.
        Assert.Same(friends, Wait<List<QZSocialUser>>(social.GetFriends));
        Assert.Equal(queries, Server.Received.Count);

        Server.Faults.Set(Routes.Graph + "-path", FaultKind.ServerError);
        // FetchFriends goes to the network even with a filled cache; its failure answers null and
        // empties the cache.
        Assert.Null(Wait<List<QZSocialUser>>(social.FetchFriends));
        Assert.Null(social.CachedFriends);
    }

    [Fact]
    public void AGiftSentByOnePlayerLandsInTheFriendsInboxAndIsGoneOnceClaimed()
    {
        var social = Social();
        LoggedInSdk("100001");
        // The check is repeated over frames until it reports a connection, so the gift is not sent
        // before that.
        StepUntil(() => Utils.CheckInternetConnection());
        Assert.True(WaitBool(cb => social.SendGiftToUser("a life", "life", "{}", "Life", new List<QZSocialUser> { new("100002", null, null) }, cb)));
        var sent = analytics.Named(SocialAnalytics.TRANSACTION_EVENT).Single();
        // The values stand in the order action, sender, object, receiver.
        Assert.Equal(new object[] { "send", "100001", "life", "100002" }, sent.Select(p => p.parameterValue));

        // The friend, on the other profile.
        Relaunch(Path.Combine(Root, "friend"));
        // The relaunch uses another data folder but the same server, so the gift sent above is
        // waiting there for this user.
        social = Social();
        LoggedInSdk("100002");
        // Three records are planted beside the gift: one without a sender, one of an action the
        // game does not sort into its inbox, and one valid invitation.
        Server.World.AddRequest(new AppRequestRecord { Id = "9_100002", From = null, To = "100002", ActionType = "send", CreatedTime = DateTime.UtcNow });
        Server.World.AddRequest(new AppRequestRecord { Id = "8_100002", From = "100001", To = "100002", ActionType = "thank", CreatedTime = DateTime.UtcNow });
        Server.World.AddRequest(new AppRequestRecord { Id = "7_100002", From = "100003", To = "100002", ActionType = "invite", CreatedTime = DateTime.UtcNow });
        var inbox = Wait<Dictionary<RequestType, List<QZSocialRequest>>>(social.FetchSocialRequests);

        QZSocialRequest gift = Assert.Single(inbox[RequestType.SEND]);
        Assert.Equal(("100001", "100002", "life", "Life", "a life"), (gift.from.Id, gift.to.Id, gift.objectId, gift.requestTitle, gift.requestMessage));
        Assert.Single(inbox[RequestType.INVITE]);
        Assert.Empty(inbox[RequestType.OTHER]);
        // The request without a sender and the unknown one were deleted on the network while fetching.
        StepUntil(() => Server.World.FindRequest("9_100002") == null && Server.World.FindRequest("8_100002") == null);

        // One invitation among the gifts makes the whole batch fail, and the gift stays on the
        // server to be claimed alone later.
        Assert.False(WaitBool(cb => social.ClaimGift(new List<QZSocialRequest> { gift, inbox[RequestType.INVITE][0] }, cb)));
        Assert.True(Logged("Not all requests are gifts"));
        Assert.NotNull(Server.World.FindRequest(gift.requestId));

        Utils.CheckInternetConnection();
        StepUntil(() => Utils.CheckInternetConnection());
        Assert.True(WaitBool(cb => social.ClaimGift(gift, cb)));
        Assert.Null(Server.World.FindRequest(gift.requestId));
        inbox = Wait<Dictionary<RequestType, List<QZSocialRequest>>>(social.FetchSocialRequests);
        // The inbox has an entry for each of its four request types even when its list is empty,
        // so looking up a type does not throw.
        Assert.Equal(4, inbox.Count);
        Assert.Empty(inbox[RequestType.SEND]);
    }

    [Fact]
    public void AcceptingASolicitationDeletesItOnlyAfterTheGiftWentOut()
    {
        var social = Social();
        // Puts the request straight into the server's world, as if user 100002 had asked 100001
        // for a life.
        var asker = Server.World.AddRequests("100002", new[] { "100001" }, "askfor", "life", "Life", "help", "").Single();
        LoggedInSdk("100001");
        StepUntil(() => Utils.CheckInternetConnection());
        var solicitation = Wait<Dictionary<RequestType, List<QZSocialRequest>>>(social.FetchSocialRequests)[RequestType.ASKFOR].Single();

        // With the graph paths failing the gift cannot go out, so the solicitation must survive.
        // The same object is then accepted again once the fault is cleared.
        Server.Faults.Set(Routes.Graph + "-path", FaultKind.ServerError);
        Assert.False(WaitBool(cb => social.AcceptSolicitation(solicitation, "a life", "life", "", "Life", cb)));
        Assert.NotNull(Server.World.FindRequest(asker.Id));

        Server.Faults.ClearAll();
        Assert.True(WaitBool(cb => social.AcceptSolicitation(solicitation, "a life", "life", "", "Life", cb)));
        Assert.Null(Server.World.FindRequest(asker.Id));
        // The gift travels the opposite way to the request: from 100001, who was asked, to 100002,
        // who asked.
        Assert.Single(Server.World.RequestsTo("100002"), r => r.ActionType == "send" && r.From == "100001");
        Assert.Contains(analytics.Named(SocialAnalytics.TRANSACTION_EVENT), p => (string)p[0].parameterValue == "accept");
    }

    [Fact]
    public void ConnectionStatusKeepsTheLoginWithoutAnAnswerAndEndsItOnAnAnsweredError()
    {
        var social = Social();
        bool? status = null;
        social.FetchAppConnectionStatus((still, _) => status = still);
        // Even without a session the answer does not come inside the call but in a later frame. It
        // is false, as nobody is logged in.
        Assert.Null(status);
        StepUntil(() => status.HasValue);
        Assert.False(status.Value);

        LoggedInSdk("100001");
        status = null;
        social.FetchAppConnectionStatus((still, _) => status = still);
        StepUntil(() => status.HasValue);
        Assert.True(status.Value);

        // No server is expected to answer at this address. Silence says nothing about the session,
        // so the status stays true.
        GameServicesEndpoints.UseServer("http://127.0.0.1:1");
        status = null;
        social.FetchAppConnectionStatus((still, _) => status = still);
        StepUntil(() => status.HasValue);
        Assert.True(status.Value);

        GameServicesEndpoints.UseServer(Server.Origin);
        // Now the server does answer, with an error, and that counts as the end of the connection.
        Server.Faults.Set(Routes.Graph + "-path", FaultKind.NotFound);
        status = null;
        social.FetchAppConnectionStatus((still, _) => status = still);
        StepUntil(() => status.HasValue);
        Assert.False(status.Value);
    }

    [Fact]
    public void UserIdsAreEscapedInGraphPaths()
    {
        var social = Social();
        LoggedInSdk("100001");
        Assert.Equal("Tobin Reyes", Wait<QZSocialUser>(cb => social.FetchUserData("100002", cb)).Name);
        // Unescaped, this id would turn into a query on the player's own node. Escaped, its
        // question mark becomes %3F and stays inside the path, so it names no known user and the
        // answer is null.
        Assert.Null(Wait<QZSocialUser>(cb => social.FetchUserData("me?fields=friends.fields(id)&x=", cb)));
        string sent = Server.ReceivedOn(Routes.Graph + "-path").Last().PathAndQuery;
        Assert.StartsWith("/graph/v1/me%3F", sent);
        Assert.EndsWith("?fields=id,name,picture.fields(url)", sent);
    }

    [Fact]
    public void PicturesComeOnlyFromHttpsOrLoopbackAndBecomeWholeSprites()
    {
        Social();
        var sprite = Wait<Sprite>(cb => new QZSocialUser("100002", Server.Origin + "/social/v1/pictures/100002.png", "T").FetchPictureTexture(cb));
        // The sprite covers the whole 16 by 16 picture, at one pixel per unit and with its pivot
        // at zero.
        Assert.Equal((16, 16, 1f, System.Numerics.Vector2.Zero), (sprite.Width, sprite.Height, sprite.PixelsPerUnit, sprite.Pivot));

        int before = Server.Received.Count;
        Assert.Null(Wait<Sprite>(cb => new QZSocialUser("x", "http://example.com/p.png", "T").FetchPictureTexture(cb)));
        Assert.Null(Wait<Sprite>(cb => new QZSocialUser("x", Server.Origin + "/social/v1/pictures/nobody.png", "T").FetchPictureTexture(cb)));
        Assert.Null(Wait<Sprite>(cb => new QZSocialUser("x", Server.Origin + "/ping", "T").FetchPictureTexture(cb)));
        // The unknown user's picture and the ping route both reach the server and still give no
        // sprite, which makes two. The plain http address on another host adds nothing to the
        // count.
        Assert.Equal(before + 2, Server.Received.Count);
    }
}
