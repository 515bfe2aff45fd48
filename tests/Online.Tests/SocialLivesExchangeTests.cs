/*
 * Plays a whole life exchange between two players by switching one engine back and forth between
 * two data folders while the server keeps running. Run starts a profile and returns its lives
 * controller, and Load fetches that player's open requests. Control goes from the first player's
 * ask to the second player's answer and back to the first player's claim, with the server's world
 * carrying the requests between runs. A controller belongs to the latest Run, so each switch needs
 * a new one.
 */
using Lumaris.Composition;
using Lumaris.Framework;
using Lumaris.LiveOps;

namespace Lumaris.Online.Tests;

/// <summary>
/// Two local profiles (two data folders) in one stand-in world, logged in as two seeded users who are friends:
/// one asks for a life, the other sends it, the first claims it. The game's own modules and lives controller.
/// </summary>
public class SocialLivesExchangeTests : OnlineFixture
{
    /// <summary>
    /// Not cleared between runs: the second player's solve lands at index 0 and the first player's
    /// claim at index 1, hence the waits for counts 1 and 2.
    /// </summary>
    private readonly List<(LivesRequestStatusPriority status, List<string> ids)> solved = new();
    private List<QZSocialRequest> loaded;

    /// <summary>A run of the game on the profile's data folder, logged in to the social network as the user.</summary>
    private FacebookLivesController Run(string profile, string socialUser)
    {
        Relaunch(Path.Combine(Root, profile));
        var factory = new LumarisModuleFactory();
        IAuthProvider auth = factory.CreateAuth();
        ISocialNetwork social = factory.CreateSocial();
        var login = (QZLogin)factory.CreateLogin(auth, social, new CloudSaveRecorder());
        foreach (IQZAppComponent module in new object[] { auth, social, login }.Cast<IQZAppComponent>())
        {
            module.Initialize();
        }

        // These are static, so each run replaces the modules of the previous profile before the
        // controller is fetched.
        QZApp.Social = social;
        QZApp.Login = login;
        StepUntil(() => login.LoggedUserReady);
        // A profile's first run has to log in; a later run on the same folder finds its saved
        // session and skips this.
        if (!login.IsLoggedIntoSocial())
        {
            SocialSdk.Shared.ChosenUserId = socialUser;
            bool? ok = null;
            login.Login((success, _, _) => ok = success, Providers.Facebook);
            StepUntil(() => ok.HasValue);
            Assert.True(ok);
        }

        Assert.Equal(socialUser, login.LoggedUser.UserId);
        FacebookLivesController controller = FacebookManager.instance.fbLivesController;
        controller.AddRequestsSolvedListener((status, ids) => solved.Add((status, ids)));
        controller.AddRequestsLoadedListener(list => loaded = list);
        Engine.StepFrames(2);
        return controller;
    }

    private List<QZSocialRequest> Load(FacebookLivesController controller)
    {
        // Cleared first, so the wait ends on this load's answer and not on the list of an earlier
        // one.
        loaded = null;
        controller.LoadLivesRequests();
        StepUntil(() => loaded != null);
        return loaded;
    }

    [Fact]
    public void AFriendAsksForALifeTheOtherSendsItAndTheFirstClaimsIt()
    {
        FacebookLivesController mara = Run("mara", "100001");
        List<QZSocialUser> friends = null;
        mara.AddFriendsLoadedListener(list => friends = list);
        mara.LoadAskForLivesAvailableFriends();
        StepUntil(() => friends != null);
        QZSocialUser tobin = friends.Single(f => f.Id == "100002");
        bool? asked = null;
        mara.AddFriendsAskedListener(ok => asked = ok);
        mara.AskFriendsForLives(new List<QZSocialUser> { tobin });
        StepUntil(() => asked.HasValue);
        Assert.True(asked);
        // A friend who has just been asked is no longer offered for another ask.
        Assert.DoesNotContain(mara.GetAskForLivesAvailableFriends(), f => f.Id == "100002");

        FacebookLivesController tobins = Run("tobin", "100002");
        QZSocialRequest ask = Assert.Single(Load(tobins));
        Assert.Equal((RequestType.ASKFOR, "100001", FacebookLivesController.LIVES_OBJECT_ID), (ask.requestType, ask.from.Id, ask.objectId));
        // Solving a request of type ASKFOR sends a life back, which the first player later finds
        // as a SEND request.
        tobins.SolveRequests(new List<QZSocialRequest> { ask });
        StepUntil(() => solved.Count == 1);
        Assert.Equal(LivesRequestStatusPriority.REQUEST_SUCCEEDED, solved[0].status);
        Assert.Equal(new[] { ask.requestId }, solved[0].ids);
        Assert.Empty(Load(tobins));

        // Back on the first profile: its saved session, and the gift waiting.
        FacebookLivesController maras = Run("mara", "100001");
        QZSocialRequest gift = Assert.Single(Load(maras));
        Assert.Equal((RequestType.SEND, "100002"), (gift.requestType, gift.from.Id));
        // For a SEND request, solving means claiming the gift.
        maras.SolveRequests(new List<QZSocialRequest> { gift });
        StepUntil(() => solved.Count == 2);
        Assert.Equal(LivesRequestStatusPriority.REQUEST_SUCCEEDED, solved[1].status);
        Assert.Equal(new[] { gift.requestId }, solved[1].ids);
        Assert.Empty(Load(maras));
        // Checks the server's own records too, since an empty list in the game alone would not
        // prove that the requests were deleted.
        Assert.Empty(Server.World.RequestsTo("100001"));
        Assert.Empty(Server.World.RequestsTo("100002"));
    }
}
