/*
 * Checks how lives are asked for, given and claimed between friends, from the controller's batches
 * up to the inbox, ask popup and inbox button. FakeSocial stands in for the network: it records
 * the calls made to it and answers them as its switches say, at once or from a worker thread. The
 * constructor installs it in QZApp and listens for solved requests, and Dispose clears it. Tests
 * fill its cache through Cache, act on the controller or a popup, step the frames, then compare
 * the recorded calls, the reported ids and the player's lives.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.LiveOps;

/// <summary>A social network whose friends and requests the test sets and whose answers it chooses, now or from a worker thread.</summary>
internal sealed class FakeSocial : ISocialNetwork
{
    /// <summary>
    /// Drives both IsAvailable and IsLoggedIn, so turning it off makes the network look unreachable
    /// and logged out together.
    /// </summary>
    public bool Available = true;
    public bool ClaimSucceeds = true;
    public bool AnswerSucceeds = true;
    public bool AskSucceeds = true;
    /// <summary>
    /// Moves the answers to claims, solicitations and asks onto a thread pool thread; deletions and
    /// fetches still answer on the calling thread.
    /// </summary>
    public bool AnswerFromWorker;
    /// <summary>
    /// One inner list for each call, so the outer count tells how many calls were sent and the
    /// inner one how many gifts each carried.
    /// </summary>
    public readonly List<List<QZSocialRequest>> Claims = new();
    public readonly List<List<QZSocialRequest>> Answers = new();
    public readonly List<QZSocialRequest> Deleted = new();
    public readonly List<List<QZSocialUser>> Asked = new();

    public Dictionary<RequestType, List<QZSocialRequest>> CachedRequests { get; set; }

    public List<QZSocialUser> CachedFriends { get; set; }

    public int NetworkCalls => Claims.Count + Answers.Count + Deleted.Count + Asked.Count;

    /// <summary>
    /// Without the worker the callback runs before the calling method returns; with it the callback
    /// comes at some later moment on another thread. Callers have to cope with both.
    /// </summary>
    private void Answer(Action<bool> callback, bool value)
    {
        if (AnswerFromWorker) Task.Run(() => callback(value));
        else callback(value);
    }

    public bool IsAvailable() => Available;

    public bool IsLoggedIn() => Available;

    public bool IsInitialized() => true;

    public void Login(SocialLoginCallback callback) => callback(false, null, "not here");

    public void Logout(SocialLogoutCallback callback) => callback(true, "");

    public void FetchAppConnectionStatus(FetchAppConnectionStatusCallback callback) => callback(true, "");

    public void FetchUserData(string userId, Action<QZSocialUser> callback) => callback(null);

    public void SendGift(string m, string o, string d, string t, Action<bool> callback) => callback(false);

    public void SendGiftToUser(string m, string o, string d, string t, List<QZSocialUser> to, Action<bool> callback) => callback(false);

    public void AskForGift(string m, string o, string d, string t, Action<bool> callback) => callback(false);

    public void AskForGiftToUser(string m, string o, string d, string t, List<QZSocialUser> to, Action<bool> callback)
    {
        Asked.Add(to);
        Answer(callback, AskSucceeds);
    }

    public void DeleteRequest(QZSocialRequest request, Action<bool> callback)
    {
        Deleted.Add(request);
        callback(true);
    }

    public void DeleteRequest(List<QZSocialRequest> requests, Action<bool> callback) => callback(true);

    /// <summary>
    /// Wraps the gift in a list and goes through the batch overload, so single claims are recorded
    /// and answered in the same way.
    /// </summary>
    public void ClaimGift(QZSocialRequest gift, Action<bool> callback) => ClaimGift(new List<QZSocialRequest> { gift }, callback);

    public void ClaimGift(List<QZSocialRequest> gifts, Action<bool> callback)
    {
        Claims.Add(gifts);
        Answer(callback, ClaimSucceeds);
    }

    public void AcceptSolicitation(List<QZSocialRequest> s, string m, string o, string d, string t, Action<bool> callback)
    {
        Answers.Add(s);
        Answer(callback, AnswerSucceeds);
    }

    public void AcceptSolicitation(QZSocialRequest s, string m, string o, string d, string t, Action<bool> callback) =>
        AcceptSolicitation(new List<QZSocialRequest> { s }, m, o, d, t, callback);

    /// <summary>
    /// Hands over the cached list itself, which may be null, and accepts a missing callback.
    /// </summary>
    public void FetchFriends(Action<List<QZSocialUser>> callback) => callback?.Invoke(CachedFriends);

    public void GetFriends(Action<List<QZSocialUser>> callback) => callback?.Invoke(CachedFriends);

    public void FetchSocialRequests(Action<Dictionary<RequestType, List<QZSocialRequest>>> callback) => callback?.Invoke(CachedRequests);
}

public class SocialLivesTests : MetaTestBase
{
    private static readonly QZSocialUser Me = new("100001", null, "Mara Quill");
    private static readonly QZSocialUser Tobin = new("100002", null, "Tobin Reyes");
    private static readonly QZSocialUser Iva = new("100003", null, "Iva Lunde");
    /// <summary>
    /// Left out of CachedFriends, so requests from this user must be ignored.
    /// </summary>
    private static readonly QZSocialUser Stranger = new("100009", null, "Not A Friend");

    private readonly FakeSocial social = new();
    /// <summary>
    /// The onMain flag is taken inside the event, since the thread can no longer be told once the
    /// test reads the list.
    /// </summary>
    private readonly List<(LivesRequestStatusPriority status, List<string> ids, bool onMain)> solved = new();
    private int requestNumber;

    public SocialLivesTests()
    {
        social.CachedFriends = new List<QZSocialUser> { Tobin, Iva };
        QZApp.Social = social;
        Controller.AddRequestsSolvedListener((status, ids) => solved.Add((status, ids, MainThread.IsMainThread)));
    }

    public override void Dispose()
    {
        // The network and the login sit in static members, so both are cleared for the next test;
        // the login is set by just one of the tests.
        QZApp.Social = null;
        QZApp.Login = null;
        base.Dispose();
    }

    /// <summary>
    /// Looked up on each use, so it follows whichever manager is current.
    /// </summary>
    private static FacebookLivesController Controller => FacebookManager.instance.fbLivesController;

    /// <summary>
    /// Numbers the ids in order of creation: req1, req2 and so on. xUnit builds a new instance for
    /// each test case, so the count starts again each time, and sorting a few ids gives back the
    /// order of creation.
    /// </summary>
    private QZSocialRequest Request(RequestType type, QZSocialUser from, string objectId = FacebookLivesController.LIVES_OBJECT_ID) =>
        new(objectId, "t", "m", "", "req" + ++requestNumber, from, Me, DateTime.UtcNow, type);

    /// <summary>
    /// Replaces the whole cache and sorts the requests by type, keeping their order. Each of the
    /// three types gets a list even when it is empty, so calling it without arguments means "no
    /// requests", not "not loaded".
    /// </summary>
    private void Cache(params QZSocialRequest[] requests) => social.CachedRequests = new Dictionary<RequestType, List<QZSocialRequest>>
    {
        [RequestType.ASKFOR] = requests.Where(r => r.requestType == RequestType.ASKFOR).ToList(),
        [RequestType.SEND] = requests.Where(r => r.requestType == RequestType.SEND).ToList(),
        [RequestType.INVITE] = requests.Where(r => r.requestType == RequestType.INVITE).ToList(),
    };

    /// <summary>
    /// With 4 lives and 3 gifts there is one free slot: g0 is claimed, lives reach 5 and the rest
    /// count as overflow. At 5 lives no claim is sent at all. When the claim fails but the answer
    /// succeeds, a0 is still reported while the failure decides the status. With 2 lives and 2
    /// gifts both fit, giving 4.
    /// </summary>
    public static IEnumerable<object[]> Solves() => new[]
    {
        // lives, gifts, asks, claim succeeds, answer succeeds -> status, reported ids (by index: g = gift, a = ask), lives after, claims sent
        new object[] { 4, 3, 0, true, true, LivesRequestStatusPriority.LIVES_OVERFLOW, new[] { "g0" }, 5, 1 },
        new object[] { 5, 2, 0, true, true, LivesRequestStatusPriority.LIVES_OVERFLOW, new string[0], 5, 0 },
        new object[] { 3, 0, 0, true, true, LivesRequestStatusPriority.REQUEST_SUCCEEDED, new string[0], 3, 0 },
        new object[] { 0, 1, 1, false, true, LivesRequestStatusPriority.CONNECTION_FAILED, new[] { "a0" }, 0, 1 },
        new object[] { 2, 2, 1, true, true, LivesRequestStatusPriority.REQUEST_SUCCEEDED, new[] { "g0", "g1", "a0" }, 4, 1 },
    };

    [Theory]
    [MemberData(nameof(Solves))]
    public void SolvingABatchRaisesOneCombinedResultWithTheIdsThatWentThrough(int lives, int gifts, int asks, bool claimOk, bool answerOk,
        LivesRequestStatusPriority status, string[] ids, int livesAfter, int claimCalls)
    {
        SetLives(lives);
        social.ClaimSucceeds = claimOk;
        social.AnswerSucceeds = answerOk;
        var giftList = Enumerable.Range(0, gifts).Select(_ => Request(RequestType.SEND, Tobin)).ToList();
        var askList = Enumerable.Range(0, asks).Select(_ => Request(RequestType.ASKFOR, Iva)).ToList();
        // Request ids exist only once the test runs, so the table names them by kind and index:
        // "g1" is the second gift. The index is a single digit.
        string Id(string name) => name[0] == 'g' ? giftList[name[1] - '0'].requestId : askList[name[1] - '0'].requestId;

        Controller.SolveRequests(giftList.Concat(askList).ToList());
        Step();

        var only = Assert.Single(solved);
        Assert.Equal(status, only.status);
        // Both sides are sorted, because the order in which claims and answers come back is not
        // part of the rule.
        Assert.Equal(ids.Select(Id).OrderBy(i => i), only.ids.OrderBy(i => i));
        Assert.Equal(livesAfter, PlayerStatus.GetCurrentLives());
        Assert.Equal(claimCalls, social.Claims.Count);
        // Friends' asks are answered in one call however many there are, and separately from the
        // claim.
        Assert.Equal(asks > 0 ? 1 : 0, social.Answers.Count);
        // A claim carries no more gifts than there are free slots: 3 gifts at 4 of 5 lives make a
        // batch of 1.
        if (claimCalls == 1) Assert.Equal(Math.Min(gifts, PlayerStatus.MAX_LIVES - lives), social.Claims[0].Count);
    }

    [Fact]
    public void AnswersFromTheSdksThreadsGrantTheLivesAndRaiseTheEventOnTheMainThreadOnce()
    {
        SetLives(1);
        social.AnswerFromWorker = true;
        var granted = new List<bool>();
        // Notes the thread of each life change, since a change raised straight from the worker's
        // callback would reach listeners off the main thread.
        PlayerStatus.currentLivesChanged += _ => granted.Add(MainThread.IsMainThread);

        Controller.SolveRequests(new List<QZSocialRequest> { Request(RequestType.SEND, Tobin), Request(RequestType.ASKFOR, Iva) });
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The workers finish at an unknown time, so frames are stepped until the result arrives.
        // The five second limit turns a lost answer into a failed assertion instead of a test that
        // hangs.
        while (solved.Count == 0 && wall.Elapsed.TotalSeconds < 5)
        {
            Step();
            Thread.Sleep(1);
        }

        // A few more frames give a wrongly repeated event the chance to appear before the single
        // result is asserted.
        Step(3);
        var only = Assert.Single(solved);
        Assert.Equal(LivesRequestStatusPriority.REQUEST_SUCCEEDED, only.status);
        Assert.True(only.onMain);
        // One life plus one claimed gift makes 2; answering the friend's ask adds nothing to the
        // player's own lives.
        Assert.Equal(2, PlayerStatus.GetCurrentLives());
        Assert.NotEmpty(granted);
        Assert.All(granted, Assert.True);
    }

    [Fact]
    public void OnlyLivesRequestsOfFriendsAreListedAndClaimedAndARepeatIsDeleted()
    {
        SetLives(0);
        QZSocialRequest gift = Request(RequestType.SEND, Tobin);
        // Same sender, type and object as the gift before it, which makes it a repeat: it is
        // deleted from the network and not listed.
        QZSocialRequest repeat = Request(RequestType.SEND, Tobin);
        QZSocialRequest otherObject = Request(RequestType.SEND, Iva, "999999999999999");
        QZSocialRequest stranger = Request(RequestType.SEND, Stranger);
        QZSocialRequest ask = Request(RequestType.ASKFOR, Iva);
        Cache(gift, repeat, otherObject, stranger, ask, Request(RequestType.INVITE, Tobin));
        List<QZSocialRequest> loaded = null;
        Controller.AddRequestsLoadedListener(list => loaded = list);

        Controller.LoadLivesRequests();

        // Asks come before gifts even though the gift was created and cached first. The repeat,
        // the foreign object, the stranger and the invitation are all missing.
        Assert.Equal(new[] { ask.requestId, gift.requestId }, loaded.Select(r => r.requestId));
        Assert.Equal(new[] { repeat }, social.Deleted);

        // Handed in directly, the foreign requests are still not claimed.
        Controller.SolveRequests(new List<QZSocialRequest> { otherObject, stranger, gift });
        Step();
        Assert.Single(social.Claims);
        Assert.Equal(new[] { gift }, social.Claims[0]);
        Assert.Equal(1, PlayerStatus.GetCurrentLives());
        Assert.True(Logged(FacebookLivesController.NOT_A_LIVES_REQUEST));
    }

    [Fact]
    public void AFriendAskedTodayIsOfferedAgainFromTheNextLocalDayWhateverTheCulture()
    {
        // Half an hour before midnight, so 31 minutes later it is 00:01 on the next day. Far less
        // than 24 hours has passed, which shows that the calendar day decides and not the time
        // elapsed.
        var day = new DateTime(2025, 3, 9, 23, 30, 0, DateTimeKind.Local);
        FacebookLivesController.Now = () => day;
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            Controller.AskFriendsForLives(new List<QZSocialUser> { Tobin });
            Assert.Equal(new[] { Iva.Id }, Controller.GetAskForLivesAvailableFriends().Select(f => f.Id));
            // The record is the round-trip form of the time, an equals sign and the friend's id.
            // Writing it with the invariant culture is what lets it be read back under any other.
            Assert.Equal(day.ToString("O", CultureInfo.InvariantCulture) + "=100002", PlayerStatus.GetFacebookAskedForLivesFriends());

            // Read back under another culture the same day: still asked.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Controller.UpdateAskForLivesFriends(null);
            Assert.Equal(new[] { Iva.Id }, Controller.GetAskForLivesAvailableFriends().Select(f => f.Id));

            FacebookLivesController.Now = () => day.AddMinutes(31);
            // Reloading on the new day brings the friend back and also empties the stored record,
            // so old entries do not pile up.
            Controller.ReloadFriendsCachedList();
            Assert.Equal(new[] { Tobin.Id, Iva.Id }, Controller.GetAskForLivesAvailableFriends().Select(f => f.Id));
            Assert.Equal("", PlayerStatus.GetFacebookAskedForLivesFriends());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void AcceptingAllWithMoreGiftsThanFreeSlotsLeavesTheRestListedAndShowsTheBanner()
    {
        // One slot is free for two gifts, so accepting all can claim only one of them.
        SetLives(4);
        QZSocialRequest first = Request(RequestType.SEND, Tobin);
        QZSocialRequest second = Request(RequestType.SEND, Iva);
        Cache(first, second);

        FacebookLivesInboxPopup inbox = FacebookScreenFlow.instance.ShowFacebookLivesInboxPopup();
        Settle();
        Assert.Equal(new[] { first.requestId, second.requestId }, inbox.Rows.Keys.OrderBy(k => k));
        Assert.False(QZTouchLocker.isLocked);
        // The rows came while the popup waited for the load; once it is over their buttons look pressable.
        Assert.All(inbox.Rows.Values, row => Assert.Equal(row.rowButton.NormalColor, row.rowButton.TargetGraphic.Color));
        Assert.All(inbox.Rows.Values, row => Assert.True(row.rowButton.DisabledSprite == null
            || !ReferenceEquals(row.rowButton.DisabledSprite, ((Image)row.rowButton.TargetGraphic).Sprite)));

        // The network removes what is claimed: the reload after the solve finds only the rest.
        Cache(second);
        inbox.AcceptAllRequests();
        Settle();

        Assert.Equal(5, PlayerStatus.GetCurrentLives());
        // The row for the claimed gift is gone and the other stays, ready for when a life has been
        // used.
        Assert.Equal(new[] { second.requestId }, inbox.Rows.Keys);
        Assert.NotNull(Shown<QZScreenBase>(FacebookScreenFlow.LIVES_OVERFLOW_BANNER_ID));
        Assert.Equal("Iva Lunde sent you a life!", inbox.Rows.Values.Single().descriptionText.Value);
    }

    [Fact]
    public void AnEmptyInboxHasNoRowsAndItsAcceptAllStaysOff()
    {
        // An empty cache, as opposed to a null one: the load succeeds and finds nothing.
        Cache();
        FacebookLivesInboxPopup inbox = FacebookScreenFlow.instance.ShowFacebookLivesInboxPopup();
        Settle();

        Assert.Empty(inbox.Rows);
        Assert.False(inbox.AcceptAllInteractable);
        Assert.True(inbox.emptyText.SceneObject.ActiveSelf);

        // This gift reaches the cache after the inbox has loaded, so it has no row. Accepting all
        // with nothing listed must not switch the button on.
        Cache(Request(RequestType.SEND, Tobin));
        inbox.AcceptAllRequests();
        Settle();
        Assert.False(inbox.AcceptAllInteractable);
    }

    [Fact]
    public void AFailedSolveShowsTheNoticeAndClosingItReopensTheInbox()
    {
        SetLives(1);
        Cache(Request(RequestType.SEND, Tobin));
        social.ClaimSucceeds = false;
        FacebookLivesInboxPopup inbox = FacebookScreenFlow.instance.ShowFacebookLivesInboxPopup();
        Settle();

        inbox.AcceptAllRequests();
        Settle();

        // The closed inbox keeps the flag, and its touch lock has to be released, since the notice
        // must be pressed before the inbox can come back.
        Assert.True(inbox.closedWithError);
        Assert.False(QZTouchLocker.isLocked);
        var notice = Shown<PopupBase>(FacebookScreenFlow.NOT_CONNECTED_POPUP_ID);
        Assert.NotNull(notice);
        notice.HidePopUp();
        Settle();
        Assert.NotNull(Shown<FacebookLivesInboxPopup>(FacebookScreenFlow.LIVES_INBOX_POPUP_ID));
    }

    [Fact]
    public void TheAskPopupSelectsEveryFriendAndTheAskButtonFollowsTheRows()
    {
        FacebookAskLivesPopup popup = FacebookScreenFlow.instance.ShowFacebookAskLivesPopup();
        Settle();
        Assert.Equal(2, popup.Rows.Count);
        Assert.All(popup.Rows, r => Assert.True(r.IsSelected));
        Assert.True(popup.selectAllToggle.IsOn);
        Assert.True(popup.AskButtonInteractable);

        // Clearing one row switches the select-all toggle off, and that change must not spread
        // back and clear the remaining rows.
        popup.Rows[0].selectToggle.IsOn = false;
        Assert.False(popup.selectAllToggle.IsOn);
        Assert.True(popup.Rows[1].IsSelected);
        popup.Rows[1].selectToggle.IsOn = false;
        Assert.False(popup.AskButtonInteractable);
        // Set by hand the toggle does act on the rows: all are selected again and the ask button
        // returns with them.
        popup.selectAllToggle.IsOn = true;
        Assert.All(popup.Rows, r => Assert.True(r.IsSelected));
        Assert.True(popup.AskButtonInteractable);

        popup.AskForLives();
        Settle();
        // Single also proves that both friends were asked in one call.
        Assert.Equal(new[] { Tobin.Id, Iva.Id }, social.Asked.Single().Select(f => f.Id));
        Assert.True(popup.IsDestroyed);

        // Both asked today: the next popup has nobody to offer.
        FacebookAskLivesPopup again = FacebookScreenFlow.instance.ShowFacebookAskLivesPopup();
        Settle();
        Assert.Empty(again.Rows);
        Assert.True(again.noFriendsText.SceneObject.ActiveSelf);
        Assert.False(again.askButton.SceneObject.ActiveSelf);
        // The toggle's parent is checked because the whole group around it is hidden, not just the
        // toggle.
        Assert.False(again.selectAllToggle.Transform.Parent.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ConnectingOnAnOpenMapCountsTheFriendsRequestsOnceTheNetworkIsKnown()
    {
        var login = new FakeLogin();
        QZApp.Login = login;
        // Holds back the answer on connectivity, so the test can look at the button while the
        // state of the network is still unknown.
        var probe = new HeldConnectivity();
        Connectivity.Current = probe;
        // Connected from the settings before any connectivity probe answered: the module is not available yet.
        social.Available = false;
        Cache(Request(RequestType.ASKFOR, Tobin), Request(RequestType.SEND, Iva));
        FacebookInboxButton button = FacebookInboxButton.Create(Screens.GetCanvas(Lumaris.Presentation.CanvasLayer.DEFAULT));
        Settle();
        Assert.False(button.Interactable);

        FacebookManager.instance.Login();
        Settle();
        // The network has to be available before the probe answers, because the answer is what
        // sets off the load that fills the counter.
        social.Available = true;
        probe.Answer(true);
        Settle();

        Assert.True(button.CounterShown);
        // One ask and one gift: both kinds count as waiting requests.
        Assert.Equal("2", button.CounterValue);
        Assert.True(button.Interactable);

        // Offline after the wait: the load reports none and the button stays off.
        FacebookManager.instance.Logout();
        Settle();
        Assert.False(button.Interactable);
        social.Available = false;
        FacebookManager.instance.Login();
        // A negative answer must end the wait as well. Two requests are still cached, yet neither
        // the counter nor the button may come on.
        probe.Answer(false);
        Settle();
        Assert.False(button.CounterShown);
        Assert.False(button.Interactable);
    }

    /// <summary>A connectivity probe whose answers the test gives.</summary>
    private sealed class HeldConnectivity : IConnectivityProbe
    {
        private readonly List<Action<bool>> waiting = new();

        public void Check(Action<bool> answer) => waiting.Add(answer);

        public void Answer(bool online)
        {
            // Copied and cleared before the calls, so a callback that asks again is kept for the
            // next Answer and does not change the list being walked.
            var answers = waiting.ToList();
            waiting.Clear();
            foreach (Action<bool> answer in answers) answer(online);
        }
    }

    /// <summary>A framework login to the social network that always succeeds at once.</summary>
    private sealed class FakeLogin : IQZLogin
    {
        /// <summary>
        /// The whole state of the login; both callbacks and both events run after it has changed.
        /// </summary>
        private bool social;

        public QZLoginUser LoggedUser => null;

        public IAppleSignIn AppleSignIn => null;

        public bool IsLoggedIn => social;

        public event IQZLoginResult OnLogin;

        public event IQZLoginResult OnLogout;

        public void Login(IQZLoginResult callback, Providers provider)
        {
            // Set first, so a listener that asks IsLoggedIn from within the callback already sees
            // the new state. The caller's callback runs before the event.
            social = true;
            callback?.Invoke(true, "ok", provider);
            OnLogin?.Invoke(true, "ok", provider);
        }

        public void Logout(IQZLoginResult callback, Providers provider)
        {
            social = false;
            callback?.Invoke(true, "ok", provider);
            OnLogout?.Invoke(true, "ok", provider);
        }

        public bool IsLoggedIntoSocial() => social;

        /// <summary>
        /// Only one provider counts as logged in, although Login accepts any and sets the same
        /// flag.
        /// </summary>
        public bool IsLoggedInto(Providers provider) => social && provider == Providers.Facebook;

        public bool CanLoginInto(Providers provider) => provider == Providers.Facebook;
    }
}
