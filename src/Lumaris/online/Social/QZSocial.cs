/*
 * Wraps the social SDK for the game: each public operation sends one or more SDK calls and answers
 * through a callback, with false or null on failure. Login needs an initialised SDK and then
 * fetches the player's own profile with the new token. Gifts and solicitations share SendRequest,
 * while claiming and accepting end in DeleteRequest, and analytics are logged after the network
 * has confirmed the step. FetchFriends and FetchSocialRequests fill the two caches, and
 * GetFriends, Logout and Shutdown use or clear them. The static parsers turn graph JSON into users
 * and requests and give null fields for missing values.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Lumaris.Framework;
using Lumaris.Services.Analytics;

namespace Lumaris.Online;

/// <summary>
/// The social network behind <see cref="ISocialNetwork"/>: login with read permissions, profiles, the friends who
/// play, app requests used as gifts and solicitations, and their analytics. Keeps the friends and the requests of
/// the last successful fetch. Every result comes back through a callback on the main thread.
/// </summary>
public class QZSocial : ISocialNetwork, IQZAppComponent
{
    public const string CONNECTION_STATUS_QUERY = "/me?fields=id";
    /// <summary>
    /// The slot takes an id already percent-encoded by EscapeId, or "me" for the logged-in player.
    /// ParseUser reads the same fields, so a change here needs one there.
    /// </summary>
    public const string USER_DATA_QUERY = "/{0}?fields=id,name,picture.fields(url)";
    public const string FRIENDS_QUERY = "/me?fields=friends.fields(id,name,picture)";
    /// <summary>
    /// ParseRequest reads these fields by name. A field dropped here comes back as null, and
    /// without "from" FetchSocialRequests would delete each request as one without a sender.
    /// </summary>
    public const string REQUESTS_QUERY = "me?fields=apprequests.fields(action_type,object,message,data,id,from.fields(id,name,picture),to.fields(id,name,picture.fields(url)),created_time)";
    /// <summary>
    /// With no path before the question mark, API sends this to the graph root, and the ids alone
    /// say what to delete.
    /// </summary>
    public const string DELETE_SEVERAL_QUERY = "?ids={0}";
    public const string FRIENDS_USER_PROPERTY = "fb_friends_in_app";
    public const string LOGIN_CANCELLED = "The social network login was cancelled.";

    private static readonly string[] DefaultPermissions = { "public_profile", "email" };

    private readonly ISocialAnalytics socialAnalytics;
    private readonly SocialSdk sdk;
    private readonly IUserPropertyManager userProperties;

    /// <summary>
    /// Without an SDK the shared one is used, and without a property manager the analytics
    /// singleton, each looked up when needed. Only the analytics argument is required.
    /// </summary>
    public QZSocial(ISocialAnalytics socialAnalytics, SocialSdk sdk = null, IUserPropertyManager userProperties = null)
    {
        socialAnalytics.ThrowIfNull(nameof(socialAnalytics));
        this.socialAnalytics = socialAnalytics;
        this.sdk = sdk;
        this.userProperties = userProperties;
        // The loader is static and shared by all users, so it is set only if none is there yet. A
        // loader assigned before the first QZSocial is built stays in force.
        QZSocialUser.PictureLoader ??= SocialPictures.Fetch;
    }

    /// <summary>
    /// Looked up at each use and not stored, because the shared SDK is replaced after an engine
    /// reset and a stored reference would keep the old token.
    /// </summary>
    private SocialSdk Sdk => sdk ?? SocialSdk.Shared;

    /// <summary>
    /// Null until a fetch succeeds, and null again after a failed fetch, a logout or a shutdown.
    /// Callers must tell null (not known) from empty lists (no requests).
    /// </summary>
    public Dictionary<RequestType, List<QZSocialRequest>> CachedRequests { get; private set; }

    /// <summary>
    /// Null means not known, and makes GetFriends ask the network. An empty list is a valid answer
    /// and is served from here.
    /// </summary>
    public List<QZSocialUser> CachedFriends { get; private set; }

    /// <summary>
    /// The login is tested first, so the connection check is skipped for a logged-out player.
    /// </summary>
    public bool IsAvailable() => IsLoggedIn() && Utils.CheckInternetConnection();

    public bool IsLoggedIn() => Sdk.IsLoggedIn;

    public bool IsInitialized() => Sdk.IsInitialized;

    /// <summary>
    /// Reports success only when both the login and the profile query succeed. The callback gets a
    /// user on success and null on every failure, with the reason in the message where there is
    /// one.
    /// </summary>
    public void Login(SocialLoginCallback callback)
    {
        // Init restores the saved session, so a login before it could have its token overwritten.
        // The refusal is called back at once, before Login returns.
        if (!Sdk.IsInitialized)
        {
            callback?.Invoke(false, null, "Facebook not Initialized");
            return;
        }

        var permissions = BuildPermissions();
        Sdk.LogInWithReadPermissions(permissions, result =>
        {
            // The error is tested before the cancellation, so a result carrying both is reported
            // as an error.
            if (!string.IsNullOrEmpty(result.Error))
            {
                this.LogError("Failed to login with Facebook: {0}", result.Error);
                callback?.Invoke(false, null, result.Error);
                return;
            }

            if (result.Cancelled)
            {
                // A cancelled login screen is reported as such, whatever session the SDK still holds.
                this.LogWarning(LOGIN_CANCELLED);
                callback?.Invoke(false, null, LOGIN_CANCELLED);
                return;
            }

            // The SDK stores the new token before it calls back, so this query already goes out as
            // the player who just logged in.
            FetchUserData("me", user =>
            {
                if (user == null)
                {
                    this.LogError("Failed to fetch user data from Facebook.");
                    callback?.Invoke(false, null, result.Error ?? string.Empty);
                    return;
                }

                // The token of this login comes first, and the SDK's current one only fills in
                // when the result has none. If both are missing, the user is built with a null id
                // and token.
                SocialAccessToken token = result.AccessToken ?? Sdk.CurrentAccessToken;
                var loggedUser = new QZLoginUser(user, token?.UserId, token?.TokenString);
                this.Log("Facebook user Id: {0}", loggedUser.UserId);
                callback?.Invoke(true, loggedUser, result.Error ?? string.Empty);
            });
        });
    }

    /// <summary>
    /// Picks the permissions of the build settings, or the defaults when the settings cannot be
    /// read, hold no list or hold an empty one.
    /// </summary>
    private List<string> BuildPermissions()
    {
        string[] configured = null;
        try
        {
            configured = BuildConfig.Get().facebookPermissions;
        }
        catch (InvalidOperationException)
        {
        }

        // ToList makes a new list on each call, so a change to the result cannot reach the
        // settings' array or the shared defaults.
        return (configured != null && configured.Length > 0 ? configured : DefaultPermissions).ToList();
    }

    /// <summary>
    /// Logs out first, then waits until the SDK reports no session before it sends analytics and
    /// calls back.
    /// </summary>
    public void Logout(SocialLogoutCallback callback)
    {
        Sdk.LogOut();
        QZTimer.RunWhenCondition(() => !IsLoggedIn(), () =>
        {
            // The token is gone by now, so only cached friends can be reported. With an empty
            // cache, the fetch fails for want of a token and passes null, and the event goes out
            // without a friend count.
            GetFriends(friends =>
            {
                socialAnalytics.LogFacebookLogin(FacebookLoginAction.LogOut, QZApp.Login?.LoggedUser, friends);
                callback?.Invoke(true, "Logged out successfully");
                // Cleared after the analytics and the callback, since GetFriends above serves the
                // friends from this cache. Clearing it earlier would lose the count from the
                // logout event.
                CachedFriends = null;
                CachedRequests = null;
            });
        });
    }

    /// <summary>
    /// Asks whether the network still accepts the app's session, by querying only the player's id.
    /// </summary>
    public void FetchAppConnectionStatus(FetchAppConnectionStatusCallback callback)
    {
        if (!IsLoggedIn())
        {
            // No query is sent without a session. The answer is handed to the timer and not
            // invoked here.
            QZTimer.RunWithDelay(0f, () => callback?.Invoke(false, string.Empty), 1);
            return;
        }

        Sdk.API(CONNECTION_STATUS_QUERY, SocialHttpMethod.GET, result =>
        {
            // Only an error that came with a body counts as disconnected. When no answer arrives,
            // the SDK gives an error and an empty body, so being offline does not report the
            // player as disconnected.
            bool stillConnected = string.IsNullOrEmpty(result.Error) || string.IsNullOrEmpty(result.RawResult);
            callback?.Invoke(stillConnected, result.Error ?? string.Empty);
        });
    }

    /// <summary>
    /// Gives the profile of the id, or null on an error. Login passes "me" to get the player's own.
    /// </summary>
    public void FetchUserData(string userId, Action<QZSocialUser> callback)
    {
        if (!IsLoggedIn())
        {
            // Only a warning, since the query still runs. Without a token the SDK answers with an
            // error, so the callback still comes, with null.
            this.LogWarning("Not logged in Facebook to fetch user data");
        }

        string query = string.Format(CultureInfo.InvariantCulture, USER_DATA_QUERY, EscapeId(userId));
        Sdk.API(query, SocialHttpMethod.GET, result =>
        {
            if (!string.IsNullOrEmpty(result.Error) || result.Cancelled)
            {
                this.LogError("Error fetching user data: {0}. {1}", result.Error, result.RawResult);
                callback?.Invoke(null);
                return;
            }

            callback?.Invoke(ParseUser(result.Result));
        });
    }

    /// <summary>
    /// The null recipient list makes SendRequest use the friend picker instead of fixed recipients.
    /// </summary>
    public void SendGift(string requestMessage, string objectId, string requestData, string requestTitle, Action<bool> callback) =>
        SendRequest(RequestType.SEND, requestMessage, objectId, requestData, requestTitle, null, callback);

    /// <summary>
    /// A null list becomes an empty one, because null would mean the friend picker in SendRequest
    /// and the gift would go to friends nobody named.
    /// </summary>
    public void SendGiftToUser(string requestMessage, string objectId, string requestData, string requestTitle, List<QZSocialUser> toUsers, Action<bool> callback) =>
        SendRequest(RequestType.SEND, requestMessage, objectId, requestData, requestTitle, toUsers ?? new List<QZSocialUser>(), callback);

    public void AskForGift(string requestMessage, string objectId, string requestData, string requestTitle, Action<bool> callback) =>
        SendRequest(RequestType.ASKFOR, requestMessage, objectId, requestData, requestTitle, null, callback);

    /// <summary>
    /// Null becomes empty here for the same reason as in SendGiftToUser: a missing list must not
    /// turn into a request to all playing friends.
    /// </summary>
    public void AskForGiftToUser(string requestMessage, string objectId, string requestData, string requestTitle, List<QZSocialUser> toUsers, Action<bool> callback) =>
        SendRequest(RequestType.ASKFOR, requestMessage, objectId, requestData, requestTitle, toUsers ?? new List<QZSocialUser>(), callback);

    /// <summary>
    /// Common path of gifts and solicitations; the type picks the action text, the log messages and
    /// the transaction logged. Null recipients mean the picker, and a list, even an empty one,
    /// means exactly those users. Each user in the list must be non-null, as its id is read.
    /// </summary>
    private void SendRequest(RequestType type, string message, string objectId, string data, string title, List<QZSocialUser> toUsers, Action<bool> callback)
    {
        bool send = type == RequestType.SEND;
        if (!IsAvailable())
        {
            this.LogError(send ? "Error sending gift: facebook not available." : "Error asking for gift: facebook not available.");
            callback?.Invoke(false);
            return;
        }

        IEnumerable<string> filters = toUsers == null ? new[] { SocialSdk.APP_USERS_FILTER } : null;
        Sdk.AppRequest(message, type.ToActionText(), objectId, toUsers?.Select(u => u.Id).ToList(), filters, null, null, data, title, result =>
        {
            if (string.IsNullOrEmpty(result.Error) && !result.Cancelled)
            {
                string sender = Sdk.CurrentAccessToken?.UserId;
                // One event per recipient the network confirmed, not per recipient asked for. If
                // two of three are confirmed, two events are logged.
                foreach (string recipient in result.To)
                {
                    socialAnalytics.LogFacebookTransaction(send ? FacebookTransaction.Send : FacebookTransaction.Ask, sender, recipient, objectId);
                }

                callback?.Invoke(true);
                return;
            }

            // A cancelled picker is a normal choice of the player, so it returns false without an
            // error in the log.
            if (!string.IsNullOrEmpty(result.Error))
            {
                this.LogError(send ? "Error sending gift: {0}" : "Error asking for gift: {0}", result.Error);
            }

            callback?.Invoke(false);
        });
    }

    public void DeleteRequest(QZSocialRequest request, Action<bool> callback)
    {
        // The request's id is itself the graph path. The empty form adds nothing to the call, as
        // the SDK builds a body only for POST.
        Sdk.API(EscapeId(request?.requestId), SocialHttpMethod.DELETE, result => OnDeleted(result, callback), new Dictionary<string, string>());
    }

    public void DeleteRequest(List<QZSocialRequest> requests, Action<bool> callback)
    {
        // The id list holds quotes, spaces and brackets, so it is escaped as a whole: ids 1 and 2
        // give [ "1", "2" ], which is sent as %5B%20%221%22%2C%20%222%22%20%5D.
        string query = string.Format(CultureInfo.InvariantCulture, DELETE_SEVERAL_QUERY, Uri.EscapeDataString(IdsArrayText(requests)));
        Sdk.API(query, SocialHttpMethod.DELETE, result => OnDeleted(result, callback), new Dictionary<string, string>());
    }

    /// <summary>
    /// Shared end of both deletions: true only when there was neither an error nor a cancellation.
    /// </summary>
    private void OnDeleted(GraphResult result, Action<bool> callback)
    {
        if (!string.IsNullOrEmpty(result.Error))
        {
            this.LogError("Error deleting request: {0}", result.Error);
            callback?.Invoke(false);
            return;
        }

        callback?.Invoke(!result.Cancelled);
    }

    /// <summary>"[ ", the ids each in double quotes joined by ", ", then " ]".</summary>
    public static string IdsArrayText(IEnumerable<QZSocialRequest> requests)
    {
        var text = new StringBuilder("[ ");
        // Backslashes are doubled before quotes are escaped; the other order would double the
        // backslashes just added. An id a"b becomes "a\"b", a null id becomes "", and a null list
        // gives no ids.
        text.Append(string.Join(", ", (requests ?? Enumerable.Empty<QZSocialRequest>()).Select(r => "\"" + (r.requestId ?? string.Empty).Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"")));
        text.Append(" ]");
        return text.ToString();
    }

    /// <summary>
    /// A null gift ends up as a null entry in the list, which the list version refuses.
    /// </summary>
    public void ClaimGift(QZSocialRequest gift, Action<bool> callback) => ClaimGift(new List<QZSocialRequest> { gift }, callback);

    /// <summary>
    /// Claiming a gift means deleting its request from the network, so it cannot be claimed again
    /// from a later fetch.
    /// </summary>
    public void ClaimGift(List<QZSocialRequest> gifts, Action<bool> callback)
    {
        if (!IsAvailable())
        {
            this.LogError("Error claiming gift: facebook not available.");
            callback?.Invoke(false);
            return;
        }

        // One wrong entry refuses the whole list before anything is deleted, so a claim is never
        // partly done for this reason.
        if (gifts == null || gifts.Any(g => g == null || g.requestType != RequestType.SEND))
        {
            this.LogError("Not all requests are gifts");
            callback?.Invoke(false);
            return;
        }

        DeleteRequest(gifts, success =>
        {
            if (success)
            {
                // Logged only after the deletion succeeded, one event per gift, each with its own
                // sender, recipient and object.
                foreach (var gift in gifts)
                {
                    socialAnalytics.LogFacebookTransaction(FacebookTransaction.Claim, gift.from?.Id, gift.to?.Id, gift.objectId);
                }
            }

            callback?.Invoke(success);
        });
    }

    public void AcceptSolicitation(QZSocialRequest solicitation, string message, string objectId, string data, string title, Action<bool> callback) =>
        AcceptSolicitation(new List<QZSocialRequest> { solicitation }, message, objectId, data, title, callback);

    /// <summary>
    /// Sends the asked gifts back, and only once they are sent deletes the solicitations, so a failed send leaves
    /// them in the inbox to accept again.
    /// </summary>
    public void AcceptSolicitation(List<QZSocialRequest> solicitations, string message, string objectId, string data, string title, Action<bool> callback)
    {
        if (!IsAvailable())
        {
            this.LogError("Error claiming gift: facebook not available.");
            callback?.Invoke(false);
            return;
        }

        // All entries are checked before the first gift goes out, because a sent gift is not taken
        // back by the steps that follow.
        if (solicitations == null || solicitations.Any(s => s == null || s.requestType != RequestType.ASKFOR))
        {
            this.LogError("Not all requests are solicitations");
            callback?.Invoke(false);
            return;
        }

        // The senders of the solicitations become the recipients of the gifts. Each needs a
        // sender, which holds for requests cached by FetchSocialRequests, as it keeps only those
        // with a sender id.
        var askers = solicitations.Select(s => s.from).ToList();
        SendGiftToUser(message, objectId, data, title, askers, sent =>
        {
            if (!sent)
            {
                this.LogError("Error sending gifts...");
                callback?.Invoke(false);
                return;
            }

            DeleteRequest(solicitations, deleted =>
            {
                if (!deleted)
                {
                    // The gifts are already out here. False tells the caller that the
                    // solicitations could not be removed, and no accept event is logged.
                    this.LogError("Error deleting solicitations after sending gifts");
                    callback?.Invoke(false);
                    return;
                }

                foreach (var solicitation in solicitations)
                {
                    socialAnalytics.LogFacebookTransaction(FacebookTransaction.Accept, solicitation.from?.Id, solicitation.to?.Id, objectId);
                }

                callback?.Invoke(true);
            });
        });
    }

    /// <summary>
    /// Queries the friends each time, whatever the cache holds, and replaces the cache. GetFriends
    /// is the cheaper way when a cached list will do.
    /// </summary>
    public void FetchFriends(Action<List<QZSocialUser>> callback)
    {
        Sdk.API(FRIENDS_QUERY, SocialHttpMethod.GET, result =>
        {
            // Cleared before the outcome is looked at, so a failed fetch leaves null instead of an
            // outdated list and the next GetFriends asks again.
            CachedFriends = null;
            if (!string.IsNullOrEmpty(result.Error) || result.Cancelled)
            {
                if (!string.IsNullOrEmpty(result.Error))
                {
                    this.LogError("Error fetching friends: {0}", result.Error);
                }

                callback?.Invoke(null);
                return;
            }

            var friends = new List<QZSocialUser>();
            // A missing "friends" or "data" node gives an empty list and not a failure, so a
            // player without friends in the game gets a count of 0.
            foreach (var member in (result.Result?["friends"]?["data"] as JsonArray) ?? new JsonArray())
            {
                friends.Add(ParseUser(member as JsonObject));
            }

            CachedFriends = friends;
            (userProperties ?? QZAnalytics.Instance).SetUserProperty(FRIENDS_USER_PROPERTY, friends.Count.ToString(CultureInfo.InvariantCulture));
            callback?.Invoke(friends);
        }, new Dictionary<string, string>());
    }

    /// <summary>
    /// Serves the cache at once, within the call, when there is one; otherwise the callback comes
    /// later from FetchFriends, with null on failure.
    /// </summary>
    public void GetFriends(Action<List<QZSocialUser>> callback)
    {
        if (callback == null)
        {
            return;
        }

        if (CachedFriends != null)
        {
            callback(CachedFriends);
            return;
        }

        FetchFriends(callback);
    }

    /// <summary>
    /// Fetches the player's inbox sorted by type, and on the way deletes from the network the
    /// entries the game cannot use.
    /// </summary>
    public void FetchSocialRequests(Action<Dictionary<RequestType, List<QZSocialRequest>>> callback)
    {
        Sdk.API(REQUESTS_QUERY, SocialHttpMethod.GET, result =>
        {
            // As with the friends, the old map goes first, so a failure leaves null and not
            // requests that may be claimed already.
            CachedRequests = null;
            if (!string.IsNullOrEmpty(result.Error) || result.Cancelled)
            {
                if (!string.IsNullOrEmpty(result.Error))
                {
                    this.LogError("error fetching social requests: {0}", result.Error);
                }

                callback?.Invoke(null);
                return;
            }

            // Every type gets its list up front, so adding below and reading by callers need no
            // key check. The OTHER list stays empty, as those requests are deleted.
            var map = new Dictionary<RequestType, List<QZSocialRequest>>
            {
                [RequestType.ASKFOR] = new(),
                [RequestType.SEND] = new(),
                [RequestType.INVITE] = new(),
                [RequestType.OTHER] = new(),
            };
            foreach (var member in ((result.Result?["apprequests"]?["data"] as JsonArray) ?? new JsonArray()).OfType<JsonObject>())
            {
                var request = ParseRequest(member);
                // A request needs a sender to be answered or logged and a known type to be
                // handled. With either missing it is deleted.
                if (!string.IsNullOrEmpty(request.from?.Id) && request.requestType != RequestType.OTHER)
                {
                    map[request.requestType].Add(request);
                }
                else
                {
                    // The null callback means nobody waits for this deletion; the map is delivered
                    // whatever comes of it, and a failure is only logged.
                    DeleteRequest(request, null);
                }
            }

            CachedRequests = map;
            callback?.Invoke(map);
        }, new Dictionary<string, string>());
    }

    /// <summary>
    /// Never returns null: a missing object gives a user whose fields are all null, so callers test
    /// the id and not the user.
    /// </summary>
    public static QZSocialUser ParseUser(JsonObject json)
    {
        if (json == null)
        {
            return new QZSocialUser(null, null, null);
        }

        return new QZSocialUser(Text(json["id"]), Text(json["picture"]?["data"]?["url"]), Text(json["name"]));
    }

    /// <summary>
    /// A missing or odd sender or recipient becomes null here, which is why the rest of the class
    /// reads them as from?.Id and to?.Id.
    /// </summary>
    public static QZSocialRequest ParseRequest(JsonObject json)
    {
        // The result of the parse is not checked: a missing or unreadable time leaves the earliest
        // DateTime value, and the request is kept.
        DateTime.TryParse(Text(json["created_time"]), CultureInfo.CurrentCulture, DateTimeStyles.None, out DateTime created);
        return new QZSocialRequest(
            Text(json["object"]?["id"]),
            Text(json["object"]?["title"]),
            Text(json["message"]),
            Text(json["data"]),
            Text(json["id"]),
            json["from"] is JsonObject from ? ParseUser(from) : null,
            json["to"] is JsonObject to ? ParseUser(to) : null,
            created,
            RequestTypes.Parse(Text(json["action_type"])));
    }

    /// <summary>
    /// Gives the text only when the node is a JSON string. A missing node, an object or a number
    /// gives null instead of an exception, so "id": 5 reads as null.
    /// </summary>
    private static string Text(JsonNode node) => node is JsonValue value && value.TryGetValue(out string text) ? text : null;

    /// <summary>Ids go into graph paths percent-encoded, so an id cannot change the path or its query.</summary>
    private static string EscapeId(string id) => Uri.EscapeDataString(id ?? string.Empty);

    /// <summary>
    /// Starts the first connectivity probe, so that whether the network is reachable is known by the time the
    /// player logs in (until a probe has answered, the module counts as not available).
    /// </summary>
    public void Initialize() => Utils.CheckInternetConnection();

    /// <summary>
    /// Drops only the cached lists. The SDK's session stays, so the player is still logged in
    /// afterwards.
    /// </summary>
    public void Shutdown()
    {
        CachedFriends = null;
        CachedRequests = null;
    }

    public void NotifyAppPause()
    {
    }

    public void NotifyAppResume()
    {
    }

    public void NotifyGotFocus()
    {
    }

    public void NotifyLostFocus()
    {
    }

    public void ForcePersist()
    {
    }

    /// <summary>
    /// Speaks for this module, which has no start-up to wait for. IsInitialized is the one that
    /// tells whether the SDK is ready.
    /// </summary>
    public bool Initialized() => true;
}
