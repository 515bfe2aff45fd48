/*
 * Holds the player's login and sends graph queries and app requests with it. Init restores a saved
 * session once, a login replaces it in memory and on disk, and LogOut drops both. API and
 * AppRequest take the token when they are called, work in a background task through Graph and then
 * Exchange, and post the result to the main thread for the run that asked. Exchange reports an
 * unreachable network or a failed status as error text, so callers look at Error and need not
 * catch those cases.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumaris.Engine;

namespace Lumaris.Online;

// Stand-in of the social network SDK over the social world the game-services stand-in hosts: login with read
// permissions as a chosen user (the --social-user option, so two local profiles can be two users), an access
// token kept in the data folder across runs, graph queries and app requests. Answers reach the callbacks on the
// main thread.

/// <summary>The social network's access token; its text form never holds the token.</summary>
public sealed class SocialAccessToken
{
    public SocialAccessToken(string tokenString, string userId, IReadOnlyList<string> permissions)
    {
        TokenString = tokenString;
        UserId = userId;
        // A session saved without a permission list comes in as null, so readers always get a
        // list.
        Permissions = permissions ?? Array.Empty<string>();
    }

    public string TokenString { get; }

    public string UserId { get; }

    public IReadOnlyList<string> Permissions { get; }

    public override string ToString() => "[SocialAccessToken: UserId=" + UserId + "]";
}

/// <summary>
/// The SDK fills one of the three in each result: the token on success, the cancelled flag or the
/// error text.
/// </summary>
public sealed class SocialLoginResult
{
    public string Error { get; init; }

    public bool Cancelled { get; init; }

    public SocialAccessToken AccessToken { get; init; }
}

/// <summary>The answer of a graph query: the error text (none on success), the raw body and its parsed form.</summary>
public sealed class GraphResult
{
    public string Error { get; init; }

    public bool Cancelled { get; init; }

    /// <summary>
    /// Empty and not null when no body arrived, which FetchAppConnectionStatus relies on to tell
    /// silence from a refusal.
    /// </summary>
    public string RawResult { get; init; } = string.Empty;

    /// <summary>
    /// Null when the body is not a JSON object, so it is read with null checks even after a
    /// failure.
    /// </summary>
    public JsonObject Result { get; init; }
}

public sealed class AppRequestResult
{
    public string Error { get; init; }

    public bool Cancelled { get; init; }

    public string RequestId { get; init; }

    /// <summary>
    /// The recipients named in the network's answer. It is an empty list on failure, so callers can
    /// loop over it without a null check.
    /// </summary>
    public IReadOnlyList<string> To { get; init; } = Array.Empty<string>();
}

/// <summary>
/// The names are sent as the HTTP verbs, since Graph turns them into text; renaming a value changes
/// the request.
/// </summary>
public enum SocialHttpMethod
{
    GET,
    POST,
    DELETE,
}

/// <summary>What the next login screen does (tests and QA switch it).</summary>
public enum SocialLoginOutcome
{
    Accept,
    Cancel,
    Error,
}

public sealed class SocialSdk
{
    public const string USER_OPTION = "--social-user";
    public const string LOGIN_ERROR = "The social network could not log in.";
    public const string APP_USERS_FILTER = "app_users";

    private static SocialSdk shared;
    /// <summary>
    /// One client for all requests. Its own limit of 20 seconds runs beside the token set in
    /// Exchange, and the shorter one ends the request.
    /// </summary>
    private static readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(20) };

    static SocialSdk()
    {
        // Subscribed once, when the class is first used. Dropping the instance makes the next
        // Shared build a new one, which needs Init again to get the saved session.
        EngineHost.AfterReset += () => shared = null;
    }

    /// <summary>The process's SDK (made again after an engine reset, as on a new launch).</summary>
    public static SocialSdk Shared
    {
        get => shared ??= new SocialSdk();
        set => shared = value;
    }

    /// <summary>The user the login screen logs in as; empty: the world's default user.</summary>
    public string ChosenUserId { get; set; } = Device.GetOption(USER_OPTION) ?? string.Empty;

    /// <summary>
    /// Read at each login and not set back afterwards, so a chosen outcome holds until it is
    /// changed again.
    /// </summary>
    public SocialLoginOutcome NextLoginOutcome { get; set; } = SocialLoginOutcome.Accept;

    /// <summary>
    /// Set by Init alone. QZSocial refuses to log in while it is false.
    /// </summary>
    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    /// <summary>
    /// The whole login state: Init, a successful login and LogOut are its only writers, and
    /// IsLoggedIn follows from it.
    /// </summary>
    public SocialAccessToken CurrentAccessToken { get; private set; }

    public bool IsLoggedIn => CurrentAccessToken != null;

    /// <summary>Initialises the SDK (restores the saved session) and reports on the main thread.</summary>
    public void Init(Action onInitComplete)
    {
        // The session is read on the first call only. A second Init must not replace a newer token
        // with the file's, but it still reports completion.
        if (!IsInitialized)
        {
            CurrentAccessToken = LoadSession();
            IsInitialized = true;
        }

        MainThread.Post(() => onInitComplete?.Invoke());
    }

    public void ActivateApp() => Activations++;

    /// <summary>
    /// Logs in as ChosenUserId. The forced outcomes answer without a request and leave the current
    /// token as it is.
    /// </summary>
    public void LogInWithReadPermissions(IEnumerable<string> permissions, Action<SocialLoginResult> callback)
    {
        // Copied now, because the list is used again after the answer, when the caller may have
        // changed its own.
        var asked = permissions?.ToList() ?? new List<string>();
        switch (NextLoginOutcome)
        {
            case SocialLoginOutcome.Cancel:
                MainThread.Post(() => callback?.Invoke(new SocialLoginResult { Cancelled = true }));
                return;
            case SocialLoginOutcome.Error:
                MainThread.Post(() => callback?.Invoke(new SocialLoginResult { Error = LOGIN_ERROR }));
                return;
        }

        var body = new JsonObject { ["user_id"] = ChosenUserId, ["permissions"] = new JsonArray(asked.Select(p => (JsonNode)p).ToArray()) };
        int run = MainThread.CurrentRun;
        _ = Task.Run(async () =>
        {
            // Login is the one request sent without a token, so it calls Exchange directly; Graph
            // would refuse it.
            var (status, text, json, error) = await Exchange(HttpMethod.Post, "/social/v1/login", body.ToJsonString(), null).ConfigureAwait(false);
            string token = json?["access_token"]?.GetValue<string>();
            string userId = json?["user_id"]?.GetValue<string>();
            // The token is stored inside the posted step, so the login state changes on the main
            // thread and not in the background task.
            MainThread.PostForRun(run, () =>
            {
                // An answer counts only with both a token and a user id. A successful status with
                // one of them missing gives the general login error.
                if (error != null || string.IsNullOrEmpty(token) || string.IsNullOrEmpty(userId))
                {
                    callback?.Invoke(new SocialLoginResult { Error = error ?? LOGIN_ERROR });
                    return;
                }

                // Memory and file are set before the callback, so the callback can send queries at
                // once. The permissions kept are the ones asked for.
                CurrentAccessToken = new SocialAccessToken(token, userId, asked);
                SaveSession(CurrentAccessToken);
                callback?.Invoke(new SocialLoginResult { AccessToken = CurrentAccessToken });
            });
        });
    }

    /// <summary>
    /// Works on this device only: it forgets the token and its file and sends nothing to the
    /// network.
    /// </summary>
    public void LogOut()
    {
        // The token goes first, so the player counts as logged out even if deleting the file
        // fails.
        CurrentAccessToken = null;
        try
        {
            File.Delete(SessionPath);
        }
        catch (IOException e)
        {
            EngineConsole.Error("SocialSdk: cannot forget the session: " + e.Message);
        }
    }

    /// <summary>A graph query: the path (its ids escaped by the caller) relative to the graph root, sent with the access token.</summary>
    public void API(string query, SocialHttpMethod method, Action<GraphResult> callback, IDictionary<string, string> formData = null)
    {
        // Taken on the caller's side, so a logout or another login right after the call does not
        // change the token of this query.
        string token = CurrentAccessToken?.TokenString;
        // Leading slashes are cut, so "/me?fields=id" and "me?fields=id" both become
        // /graph/v1/me?fields=id.
        string path = "/graph/v1/" + (query ?? string.Empty).TrimStart('/');
        // Form data is sent with POST only; for GET and DELETE it is ignored and the request has
        // no body.
        string body = method == SocialHttpMethod.POST && formData != null ? JsonSerializer.Serialize(formData) : null;
        int run = MainThread.CurrentRun;
        _ = Task.Run(async () =>
        {
            var result = await Graph(method, path, body, token).ConfigureAwait(false);
            MainThread.PostForRun(run, () => callback?.Invoke(result));
        });
    }

    /// <summary>
    /// Sends an app request. Without recipients the friend picker takes every friend the filter allows (friends
    /// who play), less the excluded ids, up to the recipient limit.
    /// </summary>
    public void AppRequest(string message, string actionType, string objectId, IEnumerable<string> to, IEnumerable<string> filters,
        IEnumerable<string> excludeIds, int? maxRecipients, string data, string title, Action<AppRequestResult> callback)
    {
        string token = CurrentAccessToken?.TokenString;
        // Null and empty differ: null opens the friend choice below, while an empty list skips it
        // and is sent as it is.
        var recipients = to?.ToList();
        var excluded = excludeIds?.ToHashSet() ?? new HashSet<string>();
        int run = MainThread.CurrentRun;
        _ = Task.Run(async () =>
        {
            AppRequestResult result;
            if (recipients == null)
            {
                var friends = await Graph(SocialHttpMethod.GET, "/graph/v1/me?fields=friends.fields(id,name,picture)", null, token).ConfigureAwait(false);
                // Friends without an id and excluded ids are left out here. An answer without a
                // friend list counts as no friends.
                recipients = (friends.Result?["friends"]?["data"] as JsonArray)?.OfType<JsonObject>()
                    .Select(f => f["id"]?.GetValue<string>()).Where(id => id != null && !excluded.Contains(id)).ToList() ?? new List<string>();
                // A missing limit, zero or a negative one means no limit. With a limit of 3 and
                // five friends, the first three in the answer's order are taken.
                if (maxRecipients is int max && max > 0)
                {
                    recipients = recipients.Take(max).ToList();
                }

                // A failed friend query is passed on as an error; a query that worked but left
                // nobody is reported as cancelled.
                if (friends.Error != null || recipients.Count == 0)
                {
                    // The picker closed without a choice.
                    MainThread.PostForRun(run, () => callback?.Invoke(new AppRequestResult { Error = friends.Error, Cancelled = friends.Error == null }));
                    return;
                }
            }

            var body = new JsonObject
            {
                ["message"] = message,
                ["action_type"] = actionType,
                ["object_id"] = objectId,
                ["title"] = title,
                ["data"] = data,
                ["to"] = new JsonArray(recipients.Select(r => (JsonNode)r).ToArray()),
            };
            var answer = await Graph(SocialHttpMethod.POST, "/graph/v1/me/apprequests", body.ToJsonString(), token).ConfigureAwait(false);
            // The recipients come from the answer and not from the list sent, so the caller logs
            // only those the network took. Null entries are dropped.
            result = answer.Error != null
                ? new AppRequestResult { Error = answer.Error }
                : new AppRequestResult
                {
                    RequestId = answer.Result?["request"]?.GetValue<string>(),
                    To = (answer.Result?["to"] as JsonArray)?.Select(n => n?.GetValue<string>()).Where(n => n != null).ToList() ?? new List<string>(),
                };
            MainThread.PostForRun(run, () => callback?.Invoke(result));
        });
    }

    /// <summary>
    /// The step shared by all calls that need a login: it checks the token, sends the request and
    /// requires a JSON object in return.
    /// </summary>
    private static async Task<GraphResult> Graph(SocialHttpMethod method, string path, string body, string token)
    {
        // Without a token nothing is sent. This is the error a query gets after a logout.
        if (token == null)
        {
            return new GraphResult { Error = "The player is not logged in." };
        }

        var (status, text, json, error) = await Exchange(new HttpMethod(method.ToString()), path, body, token).ConfigureAwait(false);
        // A good status is not enough: an empty body or a JSON array such as [] also leaves json
        // null and becomes an error. An error already set is kept.
        if (error == null && json == null)
        {
            error = "The answer is not JSON.";
        }

        return new GraphResult { Error = error, RawResult = text ?? string.Empty, Result = json };
    }

    /// <summary>
    /// Sends one request and gives the status, body text, parsed object and error. The error is
    /// null exactly when a successful status came back, and status 0 means that no answer arrived.
    /// </summary>
    private static async Task<(int status, string text, JsonObject json, string error)> Exchange(HttpMethod method, string path, string body, string token)
    {
        string origin = GameServicesEndpoints.Origin(GameServicesEndpoints.IsDevEnvironment);
        // The full address is checked before the request is built, so the token is not attached to
        // an address that was refused.
        if (string.IsNullOrEmpty(origin) || !WebRequests.IsAllowedAddress(origin + path, out Uri uri))
        {
            return (0, string.Empty, null, "The social network cannot be reached.");
        }

        using var request = new HttpRequestMessage(method, uri);
        if (body != null)
        {
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        }

        if (token != null)
        {
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        }

        try
        {
            // The limit spans the sending and the reading of the body. When it runs out, the
            // cancellation is caught below and reported as unreachable.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(GameServicesEndpoints.Timeout(20)));
            using var response = await client.SendAsync(request, timeout.Token).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            JsonObject json = null;
            try
            {
                // A body that is not JSON, including an empty one, leaves json null without
                // failing here; the caller decides whether that matters.
                json = JsonNode.Parse(text) as JsonObject;
            }
            catch (JsonException)
            {
            }

            // The server's own message is preferred. Without one the status is the text, so a 404
            // with no message gives "HTTP 404".
            string error = response.IsSuccessStatusCode
                ? null
                : (json?["error"] as JsonObject)?["message"]?.GetValue<string>() ?? "HTTP " + (int)response.StatusCode;
            return ((int)response.StatusCode, text, json, error);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            // No answer: an error without a body.
            return (0, string.Empty, null, "The social network cannot be reached.");
        }
    }

    /// <summary>
    /// Worked out at each use, so it follows the data folder in force at that moment.
    /// </summary>
    private static string SessionPath => Path.Combine(Device.PersistentDataPath, "SocialSdk", "session.json");

    /// <summary>
    /// Gives the saved token, or null for a logged-out start when the file is missing, incomplete
    /// or unreadable.
    /// </summary>
    private static SocialAccessToken LoadSession()
    {
        try
        {
            if (!File.Exists(SessionPath))
            {
                return null;
            }

            var state = JsonNode.Parse(File.ReadAllText(SessionPath)) as JsonObject;
            AtomicFile.DiscardLeftover(SessionPath);
            string token = state?["token"]?.GetValue<string>();
            string userId = state?["userId"]?.GetValue<string>();
            var permissions = (state?["permissions"] as JsonArray)?.Select(p => p?.GetValue<string>()).Where(p => p != null).ToList();
            // Both the token and the user id must be there, as in a fresh login. A missing
            // permission list does not matter.
            return string.IsNullOrEmpty(token) || string.IsNullOrEmpty(userId) ? null : new SocialAccessToken(token, userId, permissions);
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or UnauthorizedAccessException)
        {
            // A damaged file is logged and treated as no session, so it cannot stop Init from
            // completing.
            EngineConsole.Error("SocialSdk: the saved session cannot be read; logged out.");
            return null;
        }
    }

    /// <summary>Keeps the session in the data folder, readable by the user only.</summary>
    private static void SaveSession(SocialAccessToken token)
    {
        string path = SessionPath;
        OwnerOnly.CreateFolder(Path.GetDirectoryName(path));
        // The three names must match those LoadSession reads; a renamed key would make the next
        // start begin logged out or without permissions.
        var state = new JsonObject
        {
            ["token"] = token.TokenString,
            ["userId"] = token.UserId,
            ["permissions"] = new JsonArray(token.Permissions.Select(p => (JsonNode)p).ToArray()),
        };
        AtomicFile.WriteAllText(path, state.ToJsonString());
    }
}
