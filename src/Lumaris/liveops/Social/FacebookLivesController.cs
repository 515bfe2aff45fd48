using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>The combined result of a solve: the highest value reached.</summary>
public enum LivesRequestStatusPriority
{
    WAITING = 0,
    REQUEST_SUCCEEDED = 1,
    LIVES_OVERFLOW = 2,
    CONNECTION_FAILED = 3,
}

/// <summary>
/// The lives exchange with friends: the friends asked today, asking friends, the incoming lives requests without
/// duplicates, and solving a batch of them (asks answered with a life, gifts claimed as lives) with one combined
/// result. Only requests for the game's lives object from a friend who plays are listed and solved. The friend
/// list is reloaded at the next local midnight and when the app resumes, deferred while a popup holds it.
/// </summary>
public class FacebookLivesController : Behaviour
{
    public const char DATE_SEPARATOR = '=';
    public const char ID_SEPARATOR = ',';

    /// <summary>The game's lives object on the social network (the game's registration there); every lives request carries it.</summary>
    public const string LIVES_OBJECT_ID = "718204593360127";

    public const string LIVES_SOURCE = "facebook_more_lives";
    public const string PLAYER_NAME_TAG = "{$PLAYER_NAME}";
    public const string PARSE_ERROR = "FacebookLivesController: could not parse askedFriendString - ";
    public const string DATE_PARSE_ERROR = "FacebookLivesController: could not parse askedFriendData for date - ";
    public const string DUPLICATED_FRIEND = "FacebookLivesController: duplicated friend asked Id - ";
    public const string UNEXPECTED_TYPE = "FacebookLivesController: unexpected request type - ";
    public const string NOT_A_LIVES_REQUEST = "FacebookLivesController: not a lives request of a friend - ";
    public const string COUNTER_UNDER_ZERO = "FacebookLivesController: request counter went under zero";

    /// <summary>Shared by every controller: the two answers of a solve are merged under it.</summary>
    private static readonly object solveLock = new();

    /// <summary>The local clock (tests move it).</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    private Action<List<QZSocialUser>> onFriendsLoaded;
    private Action<List<QZSocialRequest>> onRequestsLoaded;
    private Action<LivesRequestStatusPriority, List<string>> onRequestsSolved;
    private Action<bool> onFriendsAsked;
    private int reloadHolds;
    private bool reloadPending;
    private QZStopWatch midnightTimer;

    static FacebookLivesController()
    {
        EngineHost.AfterReset += () => Now = () => DateTime.Now;
    }

    /// <summary>The friends asked for lives today; null when none were.</summary>
    public List<string> askedFriendIDs { get; private set; }

    /// <summary>The de-duplicated incoming lives requests of the last load.</summary>
    public List<QZSocialRequest> friendsLivesRequests { get; private set; } = new();

    public bool ReloadPending => reloadPending;

    public int ReloadHolds => reloadHolds;

    /// <summary>The midnight reload timer while it runs.</summary>
    public QZStopWatch MidnightTimer => midnightTimer;

    private static ISocialNetwork Social => QZApp.Social;

    protected override void OnCreated()
    {
        UpdateAskForLivesFriends(null);
        LoadAskForLivesAvailableFriends();
        StartMidnightTimer();
    }

    protected override void OnDestroyed()
    {
        StopMidnightTimer();
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
        {
            return;
        }

        StartMidnightTimer();
        if (reloadHolds == 0)
        {
            ReloadFriendsRequests();
        }
        else
        {
            reloadPending = true;
        }
    }

    // ---- events ----

    public void AddFriendsLoadedListener(Action<List<QZSocialUser>> listener) => onFriendsLoaded += listener;

    public void RemoveFriendsLoadedListener(Action<List<QZSocialUser>> listener) => onFriendsLoaded -= listener;

    public void AddRequestsLoadedListener(Action<List<QZSocialRequest>> listener) => onRequestsLoaded += listener;

    public void RemoveRequestsLoadedListener(Action<List<QZSocialRequest>> listener) => onRequestsLoaded -= listener;

    public void AddRequestsSolvedListener(Action<LivesRequestStatusPriority, List<string>> listener) => onRequestsSolved += listener;

    public void RemoveRequestsSolvedListener(Action<LivesRequestStatusPriority, List<string>> listener) => onRequestsSolved -= listener;

    public void AddFriendsAskedListener(Action<bool> listener) => onFriendsAsked += listener;

    public void RemoveFriendsAskedListener(Action<bool> listener) => onFriendsAsked -= listener;

    // ---- asking ----

    public void AskFriendsForLives(List<QZSocialUser> friends)
    {
        ISocialNetwork social = Social;
        if (social == null)
        {
            onFriendsAsked?.Invoke(false);
            return;
        }

        string message = WithPlayerName(LocalizationSystem.Get("facebook_api_request_description", string.Empty));
        string title = LocalizationSystem.Get("facebook_api_request_title", string.Empty);
        var asked = (friends ?? new List<QZSocialUser>()).ToList();
        social.AskForGiftToUser(message, LIVES_OBJECT_ID, string.Empty, title, asked, success => OnMain(() =>
        {
            if (success)
            {
                UpdateAskForLivesFriends(asked);
            }

            onFriendsAsked?.Invoke(success);
        }));
    }

    private static string WithPlayerName(string text) =>
        (text ?? string.Empty).Replace(PLAYER_NAME_TAG, QZApp.Login?.LoggedUser?.Name ?? string.Empty, StringComparison.Ordinal);

    public void LoadAskForLivesAvailableFriends()
    {
        ISocialNetwork social = Social;
        if (social == null || !social.IsAvailable())
        {
            onFriendsLoaded?.Invoke(null);
            return;
        }

        social.FetchFriends(_ => OnMain(() => onFriendsLoaded?.Invoke(GetAskForLivesAvailableFriends())));
    }

    /// <summary>The friends not asked today, from the cached friend list (a new list), or null.</summary>
    public List<QZSocialUser> GetAskForLivesAvailableFriends()
    {
        List<QZSocialUser> friends = FacebookManager.Exists ? FacebookManager.instance.GetAllFriends() : CachedFriends();
        if (askedFriendIDs == null || askedFriendIDs.Count == 0)
        {
            return friends;
        }

        if (friends == null || friends.Count == 0)
        {
            return null;
        }

        return friends.Where(f => !askedFriendIDs.Contains(f.Id)).ToList();
    }

    /// <summary>The social module's friend cache, never starting a fetch; null without one.</summary>
    private static List<QZSocialUser> CachedFriends()
    {
        ISocialNetwork social = Social;
        return social != null && social.IsAvailable() ? social.CachedFriends : null;
    }

    /// <summary>
    /// Reads the asked-friends record, drops it when it was saved on an earlier day, adds the newly asked friends
    /// and stores it again: "&lt;date-time&gt;=&lt;id&gt;,&lt;id&gt;..." with the date-time in the invariant round-trip form.
    /// </summary>
    public void UpdateAskForLivesFriends(List<QZSocialUser> newAskedFriends)
    {
        string text = PlayerStatus.GetFacebookAskedForLivesFriends();
        List<string> list = null;
        DateTime saved = DateTime.MinValue;
        if (!string.IsNullOrEmpty(text))
        {
            string[] parts = text.Split(DATE_SEPARATOR);
            if (parts.Length != 2)
            {
                QZDebug.LogError(PARSE_ERROR + text, source: nameof(FacebookLivesController));
            }

            if (parts.Length >= 2)
            {
                if (TryParseDate(parts[0], out saved))
                {
                    list = parts[1].Split(ID_SEPARATOR, StringSplitOptions.RemoveEmptyEntries).ToList();
                }
                else
                {
                    QZDebug.LogError(DATE_PARSE_ERROR + parts[0], source: nameof(FacebookLivesController));
                }
            }
        }

        if (list != null && Now().Date > saved.Date)
        {
            list.Clear();
        }

        list ??= new List<string>();
        foreach (QZSocialUser friend in newAskedFriends ?? Enumerable.Empty<QZSocialUser>())
        {
            if (friend?.Id == null)
            {
                continue;
            }

            if (list.Contains(friend.Id))
            {
                QZDebug.LogError(DUPLICATED_FRIEND + friend.Id, source: nameof(FacebookLivesController));
                continue;
            }

            list.Add(friend.Id);
        }

        askedFriendIDs = list;
        PlayerStatus.SetFacebookAskedForLivesFriends(list.Count == 0
            ? string.Empty
            : Now().ToString("O", CultureInfo.InvariantCulture) + DATE_SEPARATOR + string.Join(ID_SEPARATOR, list));
    }

    /// <summary>The invariant round-trip form; records of older builds in the device culture's general form are still read.</summary>
    private static bool TryParseDate(string text, out DateTime date) =>
        DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out date)
        || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out date);

    // ---- requests ----

    public void LoadLivesRequests()
    {
        ISocialNetwork social = Social;
        if (social == null || !social.IsAvailable())
        {
            onRequestsLoaded?.Invoke(null);
            return;
        }

        social.FetchSocialRequests(_ => WithFriends(() =>
        {
            RebuildLivesRequests();
            onRequestsLoaded?.Invoke(friendsLivesRequests);
        }));
    }

    public void UpdateFriendsLivesRequest()
    {
        ISocialNetwork social = Social;
        if (social == null || !social.IsAvailable())
        {
            return;
        }

        social.FetchSocialRequests(_ => WithFriends(RebuildLivesRequests));
    }

    /// <summary>Runs the action on the main thread once the friend list is known (fetched when none is cached).</summary>
    private static void WithFriends(Action action)
    {
        ISocialNetwork social = Social;
        if (social == null)
        {
            OnMain(action);
            return;
        }

        social.GetFriends(_ => OnMain(action));
    }

    public List<QZSocialRequest> GetCachedLivesRequests() => friendsLivesRequests;

    /// <summary>
    /// The de-duplicated lives requests: asks, then gifts, in fetched order. A repeat (same sender, receiver,
    /// object and type) is deleted on the network and left out; requests that are not for the lives object or not
    /// from a friend who plays are left out and kept on the network.
    /// </summary>
    private void RebuildLivesRequests()
    {
        var list = new List<QZSocialRequest>();
        ISocialNetwork social = Social;
        Dictionary<RequestType, List<QZSocialRequest>> cache = social?.CachedRequests;
        if (cache != null)
        {
            HashSet<string> friends = FriendIds();
            foreach (RequestType type in new[] { RequestType.ASKFOR, RequestType.SEND })
            {
                if (!cache.TryGetValue(type, out List<QZSocialRequest> requests) || requests == null)
                {
                    continue;
                }

                foreach (QZSocialRequest request in requests)
                {
                    if (!IsFriendsLivesRequest(request, friends))
                    {
                        continue;
                    }

                    QZSocialRequest kept = list.FirstOrDefault(r => Repeats(r, request));
                    if (kept != null)
                    {
                        social.DeleteRequest(request, deleted =>
                        {
                            if (!deleted)
                            {
                                QZDebug.LogError("FacebookLivesController: request " + kept + " could not be deleted!", source: nameof(FacebookLivesController));
                            }
                        });
                        continue;
                    }

                    list.Add(request);
                }
            }
        }

        friendsLivesRequests = list;
    }

    private static HashSet<string> FriendIds()
    {
        List<QZSocialUser> friends = CachedFriends();
        return friends == null ? new HashSet<string>() : friends.Where(f => f?.Id != null).Select(f => f.Id).ToHashSet(StringComparer.Ordinal);
    }

    private static bool IsFriendsLivesRequest(QZSocialRequest request, HashSet<string> friendIds) =>
        request != null && string.Equals(request.objectId, LIVES_OBJECT_ID, StringComparison.Ordinal)
        && request.from?.Id != null && friendIds.Contains(request.from.Id);

    private static bool Repeats(QZSocialRequest a, QZSocialRequest b) =>
        string.Equals(a.from?.Id, b.from?.Id, StringComparison.Ordinal) && string.Equals(a.to?.Id, b.to?.Id, StringComparison.Ordinal)
        && string.Equals(a.objectId, b.objectId, StringComparison.Ordinal) && a.requestType == b.requestType;

    /// <summary>
    /// Answers the asks and claims the gifts (as many as free life slots, in order); the requests-solved event is
    /// raised exactly once, on the main thread, with the highest status reached and the ids that went through.
    /// </summary>
    public void SolveRequests(List<QZSocialRequest> requests)
    {
        var status = LivesRequestStatusPriority.WAITING;
        var succeeded = new List<string>();
        var answers = new List<QZSocialRequest>();
        var claims = new List<QZSocialRequest>();
        HashSet<string> friends = FriendIds();
        int lives = PlayerStatus.GetCurrentLives();
        foreach (QZSocialRequest request in requests ?? new List<QZSocialRequest>())
        {
            if (request == null)
            {
                continue;
            }

            if ((request.requestType == RequestType.ASKFOR || request.requestType == RequestType.SEND) && !IsFriendsLivesRequest(request, friends))
            {
                QZDebug.LogError(NOT_A_LIVES_REQUEST + request, source: nameof(FacebookLivesController));
                continue;
            }

            switch (request.requestType)
            {
                case RequestType.ASKFOR:
                    answers.Add(request);
                    break;
                case RequestType.SEND:
                    if (status == LivesRequestStatusPriority.LIVES_OVERFLOW)
                    {
                        break;
                    }

                    if (claims.Count + lives > PlayerStatus.MAX_LIVES - 1)
                    {
                        status = LivesRequestStatusPriority.LIVES_OVERFLOW;
                        break;
                    }

                    claims.Add(request);
                    break;
                default:
                    QZDebug.LogError(UNEXPECTED_TYPE + request, source: nameof(FacebookLivesController));
                    break;
            }
        }

        int outstanding = (claims.Count > 0 ? 1 : 0) + (answers.Count > 0 ? 1 : 0);
        if (outstanding == 0)
        {
            LivesRequestStatusPriority result = status == LivesRequestStatusPriority.LIVES_OVERFLOW ? status : LivesRequestStatusPriority.REQUEST_SUCCEEDED;
            onRequestsSolved?.Invoke(result, succeeded);
            return;
        }

        ISocialNetwork social = Social;
        void Report(List<QZSocialRequest> branch, bool success)
        {
            bool last;
            LivesRequestStatusPriority final;
            List<string> ids;
            lock (solveLock)
            {
                if (success)
                {
                    succeeded.AddRange(branch.Select(r => r.requestId));
                }

                LivesRequestStatusPriority reached = success ? LivesRequestStatusPriority.REQUEST_SUCCEEDED : LivesRequestStatusPriority.CONNECTION_FAILED;
                if (reached > status)
                {
                    status = reached;
                }

                outstanding--;
                last = outstanding == 0;
                final = status;
                ids = succeeded.ToList();
            }

            if (last)
            {
                onRequestsSolved?.Invoke(final, ids);
            }
        }

        if (social == null)
        {
            if (claims.Count > 0) Report(claims, false);
            if (answers.Count > 0) Report(answers, false);
            return;
        }

        if (claims.Count > 0)
        {
            social.ClaimGift(claims, success => OnMain(() =>
            {
                if (success)
                {
                    LivesManager.instance.IncreaseLives(claims.Count, LIVES_SOURCE, 0);
                }

                Report(claims, success);
            }));
        }

        if (answers.Count > 0)
        {
            string message = WithPlayerName(LocalizationSystem.Get("facebook_api_send_description", string.Empty));
            string title = LocalizationSystem.Get("facebook_api_send_title", string.Empty);
            social.AcceptSolicitation(answers, message, LIVES_OBJECT_ID, string.Empty, title, success => OnMain(() => Report(answers, success)));
        }
    }

    /// <summary>Runs at once on the main thread, else at the main thread's next turn.</summary>
    private static void OnMain(Action action)
    {
        if (MainThread.IsMainThread)
        {
            action();
        }
        else
        {
            MainThread.Post(action);
        }
    }

    // ---- reload ----

    public void ReloadFriendsCachedList() => ReloadFriendsRequests();

    private void ReloadFriendsRequests()
    {
        UpdateAskForLivesFriends(null);
        LoadAskForLivesAvailableFriends();
        reloadPending = false;
        StartMidnightTimer();
    }

    private void StartMidnightTimer()
    {
        StopMidnightTimer();
        DateTime now = Now();
        float seconds = (float)Math.Max(0, (now.Date.AddDays(1) - now).TotalSeconds);
        midnightTimer = QZTimer.RunWithDelay(seconds, OnMidnight, 1);
    }

    private void StopMidnightTimer()
    {
        if (midnightTimer != null && midnightTimer.IsActive)
        {
            midnightTimer.Stop();
        }

        midnightTimer = null;
    }

    private void OnMidnight()
    {
        if (reloadHolds == 0)
        {
            ReloadFriendsRequests();
        }
        else
        {
            reloadPending = true;
        }
    }

    public void AddCounterToReloadFriendsRequests() => reloadHolds++;

    public void RemoveCounterToReloadFriendsRequests()
    {
        if (reloadHolds <= 0)
        {
            QZDebug.LogError(COUNTER_UNDER_ZERO, source: nameof(FacebookLivesController));
            reloadHolds = 0;
        }
        else
        {
            reloadHolds--;
        }

        if (reloadHolds == 0 && reloadPending)
        {
            ReloadFriendsRequests();
        }
    }
}
