/*
 * Measures the request rate and latency of an HTTP server under parallel clients. Run chooses the
 * server, starting a process when no address is given, and RunAsync joins the players one after
 * another, warms up, then measures. Each Player loops by itself: it draws a kind by weight, sends
 * it, waits for the answer and records a Sample. Players share one HttpClient but keep their own
 * random numbers, tokens and sample lists, which RunAsync merges once they have all finished. A
 * started server is stopped before its data folder is removed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Lumaris.Bench;

/// <summary>
/// Load on the game-services stand-in: N concurrent clients (default 50), each a player who signed up and logged into
/// the social network, run a mix of requests for a number of seconds (default 10): anonymous sign-ups, token
/// renewals, social logins, cloud save uploads and downloads, friend and inbox reads, and app requests sent and
/// deleted again. Reports requests per second and the latency percentiles, overall and per kind. The server runs as
/// its own process from the bench's output folder on a fresh data folder, or is the one named by <c>--server URL</c>.
/// </summary>
public sealed class ServicesLoadBench : IBench
{
    private const string GAME_PROJECT = "lumaris-game";
    private const string BUNDLE_HEADER = "X-Quazel-Bundle-Id";
    private const string GAME_TOKEN_HEADER = "X-Quazel-Game-User-Id-Token";
    private const string SAVE_FOLDER = "cloud-save-lumaris";
    /// <summary>
    /// Sets both the size of the uploaded save and the length a download must have to count as
    /// good.
    /// </summary>
    private const int SAVE_BYTES = 24 * 1024;

    // Pairs of seeded players who are friends: the first sends app requests to the second.
    private static readonly (string From, string To)[] Friends = { ("100001", "100002"), ("100002", "100003"), ("100003", "100001"), ("100005", "100002") };

    /// <summary>
    /// The weights add up to 100, so each is also the percentage of draws. The names must match the
    /// cases in Player.Do, where an unlisted name would run as an app request.
    /// </summary>
    private static readonly (string Name, int Weight)[] Mix =
    {
        ("sign-up", 8), ("token", 10), ("social-login", 8), ("cloud-put", 16), ("cloud-get", 20),
        ("friends", 16), ("inbox", 12), ("app-request", 10),
    };

    public string Name => "services-load";

    public string Description => "game-services stand-in: requests/s and p99 latency, 50 clients, a mix of routes ([--clients N] [--seconds S] [--server URL])";

    public int Run(string[] args)
    {
        int clients = IntOption(args, "--clients", 50);
        int seconds = IntOption(args, "--seconds", 10);
        string origin = Option(args, "--server");
        string dataDir = Path.Combine(Path.GetTempPath(), "lumaris-bench-services-" + Guid.NewGuid().ToString("N"));
        Process server = null;
        try
        {
            // With --server the local process stays null, so the finally block leaves the named
            // server running.
            if (origin == null)
            {
                (server, origin) = StartServer(dataDir, clients);
            }

            // IBench.Run is synchronous, so this blocks until the load is done; GetResult rethrows
            // the first exception itself rather than an AggregateException.
            return RunAsync(origin, clients, seconds).GetAwaiter().GetResult();
        }
        finally
        {
            if (server != null)
            {
                // Kills child processes too, then waits for the exit, because files the server
                // still holds open could make the delete below fail.
                server.Kill(true);
                server.WaitForExit();
                server.Dispose();
            }

            // When the folder was never created, as with --server, the DirectoryNotFoundException
            // is an IOException and is swallowed here.
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns the running process and the address it printed. The caller then owns the process and
    /// must stop it.
    /// </summary>
    private static (Process, string) StartServer(string dataDir, int clients)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Lumaris.GameServices.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 leaves the choice of a free port to the system, which is why the address is read
        // from the output. The sign-up limit grows with the load: 50 clients give 30,000 a minute,
        // or 10 a second for each client.
        foreach (string a in new[] { dll, "--port", "0", "--data-dir", dataDir, "--sign-ups-per-minute", (clients * 600).ToString() })
        {
            start.ArgumentList.Add(a);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        // Standard error is redirected, so it has to be read all along; a full pipe would block
        // the server. Its lines are passed on to this console.
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginErrorReadLine();
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed < TimeSpan.FromSeconds(30))
        {
            string line = process.StandardOutput.ReadLine();
            // Null means the server closed its output, usually because it exited, so no address
            // will follow.
            if (line == null)
            {
                break;
            }

            int at = line.IndexOf("http://", StringComparison.Ordinal);
            if (at >= 0)
            {
                // Keeps the text from the scheme up to the next space, dropping whatever the line
                // says after the address.
                string origin = line[at..].Split(' ')[0];
                // Goes on draining the output for the server's lifetime without being awaited, so
                // that later log lines cannot fill the pipe and stall the server during the
                // measurement.
                process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                return (process, origin);
            }
        }

        // Run has not received the process when this throws, so its finally block could not stop
        // it.
        process.Kill(true);
        throw new InvalidOperationException("the server did not say where it listens");
    }

    /// <summary>
    /// Returns 0 when each measured request succeeded and 1 otherwise; failures during the warm-up
    /// are not counted.
    /// </summary>
    private static async Task<int> RunAsync(string origin, int clientCount, int seconds)
    {
        // Each client has one request in flight at a time, so twice as many connections as clients
        // keeps waiting for a connection out of the latencies.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clientCount * 2, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            BaseAddress = new Uri(origin),
            Timeout = TimeSpan.FromSeconds(30),
        };
        var players = new Player[clientCount];
        for (int i = 0; i < clientCount; i++)
        {
            // Joining happens before the clock starts. Friend pairs repeat when there are more
            // clients than pairs: with four pairs, client 4 uses pair 0 again, though with a game
            // account of its own.
            players[i] = await Player.JoinAsync(http, Friends[i % Friends.Length], i).ConfigureAwait(false);
        }

        // A short warm-up, then the measured run.
        await RunFor(players, TimeSpan.FromSeconds(2)).ConfigureAwait(false);
        var wall = Stopwatch.StartNew();
        var samples = await RunFor(players, TimeSpan.FromSeconds(seconds)).ConfigureAwait(false);
        // Taken after the last player has finished. Requests begun just before the deadline run
        // past it, so dividing by this time rather than by the requested seconds keeps the rate
        // honest.
        double elapsed = wall.Elapsed.TotalSeconds;

        var all = samples.SelectMany(s => s).ToList();
        int failures = all.Count(s => !s.Ok);
        Console.WriteLine($"game-services stand-in at {origin}: {clientCount} clients, {seconds} s");
        Console.WriteLine($"  {"all",-14} {all.Count / elapsed,9:F0} req/s  p50 {Percentile(all, 0.50),7:F2} ms  p99 {Percentile(all, 0.99),7:F2} ms  max {Percentile(all, 1.0),8:F2} ms  ({all.Count} requests, {failures} failed)");
        foreach (var group in all.GroupBy(s => s.Kind).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var list = group.ToList();
            Console.WriteLine($"  {group.Key,-14} {list.Count / elapsed,9:F0} req/s  p50 {Percentile(list, 0.50),7:F2} ms  p99 {Percentile(list, 0.99),7:F2} ms  ({list.Count(s => !s.Ok)} failed)");
        }

        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Runs the players in parallel up to one common deadline and returns one list per player. No
    /// lock is needed, as each list is filled by its own player.
    /// </summary>
    private static async Task<List<Sample>[]> RunFor(Player[] players, TimeSpan duration)
    {
        // The deadline is in Stopwatch ticks: at 10,000,000 ticks a second, 2 s adds 20,000,000.
        var until = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        return await Task.WhenAll(players.Select(p => Task.Run(() => p.RunUntil(until)))).ConfigureAwait(false);
    }

    /// <summary>
    /// Nearest-rank percentile, so the result is a latency that was really measured, not an
    /// interpolated one.
    /// </summary>
    private static double Percentile(List<Sample> samples, double q)
    {
        if (samples.Count == 0)
        {
            return 0;
        }

        var sorted = samples.Select(s => s.Milliseconds).OrderBy(m => m).ToList();
        // With 50 samples, q 0.99 gives ceil(49.5) - 1 = 49, the slowest one, and q 0.50 gives 24,
        // the 25th fastest. The clamp keeps q 0 from giving -1.
        int index = Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1);
        return sorted[index];
    }

    /// <summary>
    /// Ok is false for a refused request, a connection error, a timeout or an answer that fails the
    /// kind's own check.
    /// </summary>
    private readonly record struct Sample(string Kind, double Milliseconds, bool Ok);

    /// <summary>
    /// One simulated client. The identity from JoinAsync stays fixed for the whole run; later
    /// sign-ups, token renewals and logins are timed, but their answers are not stored.
    /// </summary>
    private sealed class Player
    {
        private readonly HttpClient http;
        private readonly Random random;
        private readonly byte[] save = new byte[SAVE_BYTES];
        private string gameId;
        private string idToken;
        private string refreshToken;
        /// <summary>
        /// Belongs to the sending friend, for reading friends and sending app requests; toToken
        /// belongs to the receiver, for reading the inbox and deleting from it.
        /// </summary>
        private string fromToken;
        private string toToken;
        private string to;
        private string from;

        private Player(HttpClient http, int seed)
        {
            this.http = http;
            random = new Random(seed);
            // Filled once from the client's seed, so each upload of this player carries the same
            // bytes.
            random.NextBytes(save);
        }

        /// <summary>
        /// Use this instead of the constructor: it fills in the ids and tokens that the requests in
        /// Do rely on.
        /// </summary>
        public static async Task<Player> JoinAsync(HttpClient http, (string From, string To) pair, int seed)
        {
            var player = new Player(http, seed) { from = pair.From, to = pair.To };
            var (_, account) = await player.SignUp().ConfigureAwait(false);
            player.gameId = account["localId"]!.GetValue<string>();
            player.idToken = account["idToken"]!.GetValue<string>();
            player.refreshToken = account["refreshToken"]!.GetValue<string>();
            player.fromToken = (await player.SocialLogin(pair.From).ConfigureAwait(false)).Item2["access_token"]!.GetValue<string>();
            player.toToken = (await player.SocialLogin(pair.To).ConfigureAwait(false)).Item2["access_token"]!.GetValue<string>();
            // The save must exist before the loop starts, or an early cloud-get would find nothing
            // to download.
            if (!await player.CloudPut().ConfigureAwait(false))
            {
                throw new InvalidOperationException("the first cloud save upload failed");
            }

            return player;
        }

        public async Task<List<Sample>> RunUntil(long until)
        {
            var samples = new List<Sample>(4096);
            int total = Mix.Sum(m => m.Weight);
            // The deadline is checked between requests and never cuts one off.
            while (Stopwatch.GetTimestamp() < until)
            {
                int pick = random.Next(total);
                // Walks the table, taking each weight off the draw until it goes below zero. A
                // draw of 20 goes to 12, 2, then -6 and picks social-login; draws 0 to 7 pick
                // sign-up.
                string kind = Mix.First(m => (pick -= m.Weight) < 0).Name;
                long start = Stopwatch.GetTimestamp();
                bool ok;
                try
                {
                    ok = await Do(kind).ConfigureAwait(false);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // HttpClient reports its 30 s timeout as TaskCanceledException. Such a request
                    // becomes a failed sample with the time it took, and the player carries on;
                    // other exceptions end the run.
                    ok = false;
                }

                samples.Add(new Sample(kind, Stopwatch.GetElapsedTime(start).TotalMilliseconds, ok));
            }

            return samples;
        }

        /// <summary>
        /// Performs one request of the given kind and tells whether it succeeded. The caller times
        /// the whole call, parsing included.
        /// </summary>
        private async Task<bool> Do(string kind)
        {
            switch (kind)
            {
                case "sign-up":
                    return (await SignUp().ConfigureAwait(false)).Ok;
                case "token":
                    return (await PostJson("/identity/v1/projects/" + GAME_PROJECT + "/token", new JsonObject { ["refreshToken"] = refreshToken }).ConfigureAwait(false)).Ok;
                case "social-login":
                    return (await SocialLogin(from).ConfigureAwait(false)).Ok;
                case "cloud-put":
                    return await CloudPut().ConfigureAwait(false);
                case "cloud-get":
                {
                    using var request = Storage(HttpMethod.Get);
                    using var response = await http.SendAsync(request).ConfigureAwait(false);
                    byte[] bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                    // A successful status is not enough: a cut-off or wrong-sized save counts as a
                    // failure.
                    return response.IsSuccessStatusCode && bytes.Length == SAVE_BYTES;
                }
                case "friends":
                    return await Graph(HttpMethod.Get, "/graph/v1/me?fields=friends", fromToken).ConfigureAwait(false);
                case "inbox":
                    return await Graph(HttpMethod.Get, "/graph/v1/me?fields=apprequests", toToken).ConfigureAwait(false);
                // Two requests, a send and a delete, are timed as one sample, so this kind's
                // latency covers both and its rate counts pairs.
                default:
                {
                    // Sends a life to the friend, who takes it from the inbox again: the inbox stays small.
                    using var request = new HttpRequestMessage(HttpMethod.Post, "/graph/v1/me/apprequests")
                    {
                        Content = JsonContent(new JsonObject { ["to"] = new JsonArray(to), ["action_type"] = "send", ["object_id"] = "life", ["message"] = "a life", ["data"] = "{}" }),
                    };
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", fromToken);
                    using var response = await http.SendAsync(request).ConfigureAwait(false);
                    string text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                    if (!response.IsSuccessStatusCode || JsonNode.Parse(text)?["request"] is not JsonValue id)
                    {
                        return false;
                    }

                    // The item to delete is named by request id and receiver joined with an
                    // underscore, so request 7 to 100002 becomes 7_100002. The receiver's token is
                    // used because the item lies in that player's inbox.
                    return await Graph(HttpMethod.Delete, "/graph/v1/" + id.GetValue<string>() + "_" + to, toToken).ConfigureAwait(false);
                }
            }
        }

        private Task<(bool Ok, JsonNode)> SignUp() => PostJson("/identity/v1/projects/" + GAME_PROJECT + "/accounts/sign-up", new JsonObject());

        private Task<(bool Ok, JsonNode)> SocialLogin(string user) =>
            PostJson("/social/v1/login", new JsonObject { ["user_id"] = user, ["permissions"] = new JsonArray("public_profile", "user_friends") });

        private async Task<bool> CloudPut()
        {
            using var request = Storage(HttpMethod.Put);
            request.Content = new ByteArrayContent(save);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            request.Headers.Add("X-Storage-Metadata", Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"cloudSaveID\":\"bench\"}")));
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }

        /// <summary>
        /// Builds a request for this player's own save object, with the headers that downloads and
        /// uploads share. The caller disposes it.
        /// </summary>
        private HttpRequestMessage Storage(HttpMethod method)
        {
            var request = new HttpRequestMessage(method, "/storage/v1/objects/" + SAVE_FOLDER + "/" + gameId);
            request.Headers.Add(BUNDLE_HEADER, "lumaris");
            request.Headers.Add(GAME_TOKEN_HEADER, idToken);
            return request;
        }

        private async Task<bool> Graph(HttpMethod method, string path, string token)
        {
            using var request = new HttpRequestMessage(method, path);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            // Stricter than the other checks: any status but 200 is a failure, even another
            // success code.
            return response.StatusCode == HttpStatusCode.OK;
        }

        private async Task<(bool Ok, JsonNode)> PostJson(string path, JsonObject body)
        {
            using var response = await http.PostAsync(path, JsonContent(body)).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            // The node is null after a failed status, so callers must look at Ok before using it.
            // A successful body has to be valid JSON, or Parse throws.
            return (response.IsSuccessStatusCode, response.IsSuccessStatusCode ? JsonNode.Parse(text) : null);
        }

        private static StringContent JsonContent(JsonObject body) => new(body.ToJsonString(), Encoding.UTF8, "application/json");
    }

    /// <summary>
    /// Returns the argument after the name, or null when the name is missing or comes last.
    /// </summary>
    private static string Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Missing, unreadable, zero and negative values all give the fallback, so there is at least
    /// one client and one second: "--clients 0" runs 50.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback) =>
        int.TryParse(Option(args, name), out int value) && value > 0 ? value : fallback;
}
