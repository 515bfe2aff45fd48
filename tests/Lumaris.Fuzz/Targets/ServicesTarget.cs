/*
 * Turns each fuzz input into one HTTP request to a game-services server run by the target itself,
 * and reports a finding when the answer is 5xx or does not come. Prepare starts the first server
 * and returns the seed requests; Run then has Describe build a request from the input, sends it
 * and judges the answer. Start fills the server, client, token and folder fields that Run and
 * Describe read, so it must come first, and Stop releases them before the next Start and at
 * Finish. Nothing here locks these fields, so calls of Run must not overlap.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumaris.GameServices;

namespace Lumaris.Fuzz.Targets;

/// <summary>
/// The game-services stand-in's HTTP routes, from the outside: the server runs on a loopback port over a data
/// folder of its own and each input is one request (method, path, query, headers, body) written as JSON. Tokens
/// are written as placeholders ($GAME_TOKEN, $CROSS_TOKEN, $SOCIAL_TOKEN, $REFRESH, $GAME_ID, $CROSS_ID) that
/// are filled in with ones the server issued, so that an input means the same on every run. A 5xx answer or a
/// dropped connection is a finding. The server is started afresh every few thousand inputs, so its stores stay small.
/// </summary>
public sealed class ServicesTarget : FuzzTarget
{
    /// <summary>
    /// Counts inputs passed to Run, including those that turn out to describe no request.
    /// </summary>
    private const int RESTART_EVERY = 3000;
    private const string BUNDLE = "X-Quazel-Bundle-Id: com.lumaris.game";
    private GameServicesServer server;
    private HttpClient client;
    /// <summary>
    /// Maps each placeholder to the value the running server issued. Start builds it anew, since a
    /// new server over an empty folder issues its own tokens.
    /// </summary>
    private Dictionary<string, string> tokens;
    private int served;
    private string dataDir;

    public override string Name => "services-http";

    public override string Description => "game-services stand-in: every HTTP route, requests sent over a loopback port";

    public override IReadOnlyList<byte[]> Prepare()
    {
        // Describe needs the tokens and the origin that this sets, so Prepare has to run before
        // the first Run.
        Start();
        // Splits the constant at ": " into a quoted JSON name and value, ready to be pasted into
        // the headers object of a seed.
        string b = "\"" + BUNDLE.Split(": ")[0] + "\": \"" + BUNDLE.Split(": ")[1] + "\"";
        // The seeds keep their placeholders, so they stay valid after a restart; Describe fills
        // them in at each run. A body is a JSON string that itself holds JSON, hence the doubled
        // escaping. The PUT of the save stands before its GET and HEAD, so a run in list order
        // finds the object stored.
        var requests = new List<string>
        {
            "{\"method\":\"GET\",\"path\":\"/ping\"}",
            "{\"method\":\"GET\",\"path\":\"/auth/v3/users\",\"query\":\"fb_ids=u1,u2,u3\",\"headers\":{" + b + "}}",
            "{\"method\":\"POST\",\"path\":\"/auth/v3/users/actions/facebook/login\",\"headers\":{" + b + "},\"body\":\"{\\\"token\\\":\\\"$SOCIAL_TOKEN\\\"}\"}",
            "{\"method\":\"POST\",\"path\":\"/auth/v3/users/actions/apple/login\",\"headers\":{" + b + "},\"body\":\"{\\\"token\\\":\\\"$CROSS_TOKEN\\\"}\"}",
            "{\"method\":\"POST\",\"path\":\"/auth/v3/users/$CROSS_ID/actions/game-login\",\"headers\":{" + b + ",\"X-Quazel-Cross-App-User-Id-Token\":\"$CROSS_TOKEN\",\"X-Quazel-Game-User-Id-Token\":\"$GAME_TOKEN\"},\"body\":\"{}\"}",
            "{\"method\":\"POST\",\"path\":\"/push/v2/user/me/register-token\",\"headers\":{" + b + ",\"X-Quazel-Game-User-Id-Token\":\"$GAME_TOKEN\"},\"body\":\"{\\\"firebase_token\\\":\\\"abc\\\"}\"}",
            "{\"method\":\"GET\",\"path\":\"/dlc/v1/dlcs/ch01/download\",\"query\":\"store=google&scale-suffix=default\",\"headers\":{" + b + ",\"X-Quazel-Game-User-Id-Token\":\"$GAME_TOKEN\"}}",
            "{\"method\":\"GET\",\"path\":\"/dlc/v1/files/google/ch01.zip\"}",
            "{\"method\":\"PUT\",\"path\":\"/storage/v1/objects/saves/$GAME_ID\",\"headers\":{" + b + ",\"X-Quazel-Game-User-Id-Token\":\"$GAME_TOKEN\",\"X-Storage-Metadata\":\"eyJhIjoiYiJ9\"},\"body\":\"save bytes\"}",
            "{\"method\":\"GET\",\"path\":\"/storage/v1/objects/saves/$GAME_ID\",\"headers\":{" + b + ",\"X-Quazel-Game-User-Id-Token\":\"$GAME_TOKEN\"}}",
            "{\"method\":\"HEAD\",\"path\":\"/storage/v1/objects/saves/$GAME_ID\",\"headers\":{" + b + ",\"X-Quazel-Game-User-Id-Token\":\"$GAME_TOKEN\"}}",
            "{\"method\":\"POST\",\"path\":\"/identity/v1/projects/lumaris-game/accounts/sign-up\",\"body\":\"{}\"}",
            "{\"method\":\"POST\",\"path\":\"/identity/v1/projects/lumaris-game/accounts/sign-in-with-custom-token\",\"body\":\"{\\\"token\\\":\\\"$GAME_TOKEN\\\"}\"}",
            "{\"method\":\"POST\",\"path\":\"/identity/v1/projects/hearthkin-gameservices-dev/token\",\"body\":\"{\\\"refreshToken\\\":\\\"$REFRESH\\\"}\"}",
            "{\"method\":\"POST\",\"path\":\"/social/v1/login\",\"body\":\"{\\\"user_id\\\":\\\"\\\",\\\"permissions\\\":[\\\"public_profile\\\",\\\"user_friends\\\"]}\"}",
            "{\"method\":\"GET\",\"path\":\"/social/v1/pictures/u1.png\"}",
            "{\"method\":\"GET\",\"path\":\"/graph/v1/me\",\"query\":\"fields=name,picture\",\"headers\":{\"Authorization\":\"Bearer $SOCIAL_TOKEN\"}}",
            "{\"method\":\"GET\",\"path\":\"/graph/v1/me\",\"query\":\"fields=friends\",\"headers\":{\"Authorization\":\"Bearer $SOCIAL_TOKEN\"}}",
            "{\"method\":\"GET\",\"path\":\"/graph/v1/me\",\"query\":\"fields=apprequests\",\"headers\":{\"Authorization\":\"Bearer $SOCIAL_TOKEN\"}}",
            "{\"method\":\"POST\",\"path\":\"/graph/v1/me/apprequests\",\"headers\":{\"Authorization\":\"Bearer $SOCIAL_TOKEN\"},\"body\":\"{\\\"to\\\":[\\\"u2\\\"],\\\"action_type\\\":\\\"send\\\",\\\"object_id\\\":\\\"life\\\",\\\"title\\\":\\\"t\\\",\\\"message\\\":\\\"m\\\",\\\"data\\\":\\\"d\\\"}\"}",
            "{\"method\":\"DELETE\",\"path\":\"/graph/v1\",\"query\":\"ids=[\\\"1_u2\\\"]\",\"headers\":{\"Authorization\":\"Bearer $SOCIAL_TOKEN\"}}",
            "{\"method\":\"DELETE\",\"path\":\"/graph/v1/1_u2\",\"headers\":{\"Authorization\":\"Bearer $SOCIAL_TOKEN\"}}",
        };
        return requests.Select(Encoding.UTF8.GetBytes).ToList();
    }

    private void Start()
    {
        // A fresh name for each start keeps a folder that Stop could not delete from feeding old
        // data to the next server.
        dataDir = Path.Combine(Path.GetTempPath(), "lumaris-fuzz-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        // Port 0 leaves the choice of a free port to the system, which is why the address is read
        // from server.Origin afterwards and not built here.
        server = GameServicesServer.Start(new GameServicesOptions
        {
            DataDirectory = dataDir,
            Port = 0,
            ContentDirectory = Path.Combine(FuzzWorld.AssetsRoot, "DLC"),
        });
        // The base address serves the relative paths in Post; Describe builds absolute addresses.
        // A request that passes the 30 seconds ends in a TaskCanceledException, which the
        // HttpRequestException handlers in Run do not take.
        client = new HttpClient { BaseAddress = new Uri(server.Origin), Timeout = TimeSpan.FromSeconds(30) };
        tokens = new Dictionary<string, string>(StringComparer.Ordinal);
        // Two sign-ups in different projects give the game and the cross-app identity. The refresh
        // token below is taken from the second, so the seed that uses $REFRESH names that same
        // project.
        JsonNode game = Post("/identity/v1/projects/lumaris-game/accounts/sign-up", "{}");
        JsonNode cross = Post("/identity/v1/projects/hearthkin-gameservices-dev/accounts/sign-up", "{}");
        JsonNode social = Post("/social/v1/login", "{}");
        tokens["$GAME_TOKEN"] = game?["idToken"]?.GetValue<string>() ?? "";
        tokens["$GAME_ID"] = game?["localId"]?.GetValue<string>() ?? "";
        tokens["$REFRESH"] = cross?["refreshToken"]?.GetValue<string>() ?? "";
        tokens["$CROSS_TOKEN"] = cross?["idToken"]?.GetValue<string>() ?? "";
        tokens["$CROSS_ID"] = cross?["localId"]?.GetValue<string>() ?? "";
        tokens["$SOCIAL_TOKEN"] = social?["access_token"]?.GetValue<string>() ?? "";
        // An absent field became an empty string above. Stopping here, with the empty placeholders
        // named, keeps a whole run from testing only requests with blank tokens.
        if (tokens.Values.Any(string.IsNullOrEmpty))
        {
            throw new InvalidOperationException("the server issued no tokens: " + string.Join(", ", tokens.Where(t => t.Value.Length == 0).Select(t => t.Key)));
        }

        // Starts the count for this server, whether Start was called by Prepare or by Run.
        served = 0;
    }

    /// <summary>
    /// Sends one JSON body during start-up and parses the answer whatever its status; an error
    /// answer in JSON shows up in Start as missing fields.
    /// </summary>
    private JsonNode Post(string path, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using HttpResponseMessage answer = client.PostAsync(path, content).GetAwaiter().GetResult();
        return JsonNode.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    private void Stop()
    {
        // The null checks allow for a Start that failed half-way and for a second Stop. Both are
        // disposed before the folder is deleted, so that the server is done with its files.
        client?.Dispose();
        server?.Dispose();
        client = null;
        server = null;
        try
        {
            // Deletes with all contents. A folder already gone raises DirectoryNotFoundException,
            // which is an IOException and so is ignored too.
            Directory.Delete(dataDir, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the system's temporary-folder clean-up.
        }
    }

    public override void Run(byte[] input)
    {
        // The first server takes inputs 1 to 3000; input 3001 triggers the restart and is itself
        // sent to the new server, with the count back at 0.
        if (++served > RESTART_EVERY)
        {
            Stop();
            Start();
        }

        // Bytes that are not valid UTF-8 become replacement characters, so any input can be
        // decoded.
        HttpRequestMessage request = Describe(Encoding.UTF8.GetString(input));
        if (request == null)
        {
            // An input that describes no request is neither a finding nor an error.
            return;
        }

        using (request)
        {
            HttpResponseMessage answer;
            try
            {
                answer = client.SendAsync(request).GetAwaiter().GetResult();
            }
            catch (HttpRequestException)
            {
                // The kept-alive connection the client chose can be one the server closed after its last answer (a
                // refused body is not read to its end); that connection has left the pool now, so the same request once
                // more says whether the server answers it.
                try
                {
                    using HttpRequestMessage again = Describe(Encoding.UTF8.GetString(input));
                    // HttpClient refuses to send the same message object twice, so the request is
                    // built again; input and tokens are unchanged, so the result is the same.
                    // Connection: close keeps this connection from being reused for a later input.
                    again.Headers.ConnectionClose = true;
                    answer = client.SendAsync(again).GetAwaiter().GetResult();
                }
                catch (HttpRequestException e)
                {
                    // Only a second failure is a finding, and the message carries the reason of
                    // that second attempt.
                    throw new FuzzFindingException("no answer on " + request.Method + " " + Route(request.RequestUri) + ": " + e.Message);
                }
            }

            using (answer)
            {
                string body = answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
                // Answers below 500, such as 400 or 404, are proper refusals of a malformed
                // request and pass.
                if ((int)answer.StatusCode >= 500)
                {
                    throw new FuzzFindingException("HTTP " + (int)answer.StatusCode + " on " + request.Method + " " + Route(request.RequestUri) + ": " + body);
                }
            }
        }
    }

    /// <summary>The first two segments of the path: requests to one route share it.</summary>
    private static string Route(Uri uri)
    {
        // "/auth/v3/users/abc" gives "/auth/v3" and "/ping" stays "/ping", so issued ids further
        // down the path do not make findings on one route look different.
        string[] parts = uri.AbsolutePath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        return "/" + string.Join("/", parts.Take(2));
    }

    /// <summary>The request an input describes, or null when it describes none this client can send (not the server's business).</summary>
    private HttpRequestMessage Describe(string text)
    {
        // Replaces in the raw text before parsing, so a placeholder works in the path, a header or
        // the JSON nested in a body. No placeholder is the beginning of another, so the order of
        // replacement does not matter.
        foreach ((string name, string value) in tokens)
        {
            text = text.Replace(name, value, StringComparison.Ordinal);
        }

        try
        {
            // Valid JSON that is not an object, such as a list, a number or null, describes no
            // request.
            if (JsonNode.Parse(text) is not JsonObject d)
            {
                return null;
            }

            // A missing or non-string field falls back to a default, so "{}" becomes GET on "/"
            // without a query.
            string method = d["method"] is JsonValue m && m.GetValueKind() == JsonValueKind.String ? m.GetValue<string>() : "GET";
            string path = d["path"] is JsonValue p && p.GetValueKind() == JsonValueKind.String ? p.GetValue<string>() : "/";
            string query = d["query"] is JsonValue q && q.GetValueKind() == JsonValueKind.String ? q.GetValue<string>() : null;
            // Without the slash, a path such as ".x/y" would be read as a continuation of the
            // origin's host and port.
            if (!path.StartsWith('/'))
            {
                path = "/" + path;
            }

            var uri = new Uri(server.Origin + path + (string.IsNullOrEmpty(query) ? string.Empty : "?" + query));
            // Requests go to the target's own server only; an address that parses to another host
            // or port is dropped.
            if (!string.Equals(uri.Authority, new Uri(server.Origin).Authority, StringComparison.Ordinal))
            {
                return null;
            }

            var request = new HttpRequestMessage(new HttpMethod(method), uri);
            // The content must exist before the headers are read, because content headers are
            // stored on it.
            if (d["body"] is JsonValue body && body.GetValueKind() == JsonValueKind.String)
            {
                request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body.GetValue<string>()));
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            }

            if (d["headers"] is JsonObject headers)
            {
                foreach (var header in headers)
                {
                    // A value that is not a string is sent as its JSON text, so 5 becomes "5";
                    // null becomes an empty value.
                    string value = header.Value is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : header.Value?.ToJsonString() ?? string.Empty;
                    if (!IsSendable(header.Key) || !IsSendable(value))
                    {
                        // This client refuses to send it; no server sees it.
                        return null;
                    }

                    // The request's collection refuses content headers such as Content-Language;
                    // these go to the body's headers, or are dropped when there is no body.
                    if (!request.Headers.TryAddWithoutValidation(header.Key, value))
                    {
                        request.Content?.Headers.TryAddWithoutValidation(header.Key, value);
                    }
                }
            }

            return request;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or UriFormatException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Accepts space (32) to tilde (126), which keeps out line breaks, other control characters and
    /// everything beyond ASCII. An empty text passes.
    /// </summary>
    private static bool IsSendable(string text) => text.All(c => c >= ' ' && c < 127);

    public override void Finish() => Stop();
}
