using System.Net.Http.Headers;
using System.Text;
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Online;

/// <summary>How a request ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,
    ConnectionError = 2,
    ProtocolError = 3,
}

/// <summary>One request and, once it is done, its answer: status code, the client's error text and the body.</summary>
public sealed class QZWebRequest
{
    internal QZWebRequest(string url, string method)
    {
        this.url = url;
        this.method = method;
    }

    public readonly string url;
    public readonly string method;

    /// <summary>The HTTP status code; 0 when no answer came.</summary>
    public long responseCode { get; internal set; }

    /// <summary>The client's error text; null without an error.</summary>
    public string error { get; internal set; }

    /// <summary>The answer body as text; empty without one.</summary>
    public string text { get; internal set; } = string.Empty;

    public bool isDone { get; internal set; }

    public WebRequestResult result { get; internal set; }

    /// <summary>Completes after the handler ran on the main thread.</summary>
    public Task Completion => done.Task;

    internal readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);
}

public delegate void ResponseHandler(QZWebRequest request);

/// <summary>Opens links with the platform (the privacy module's view of the web layer).</summary>
public interface IWebRequests
{
    void OpenURL(string url);
}

/// <summary>
/// The small HTTP layer of the game-services server: base headers, the development or production origin, GET and
/// POST with a whole-second time-out, and a handler called once on the main thread whatever happened. Plain http is
/// sent only to loopback hosts; any other address needs https. Nothing is retried, queued or cached, and no header
/// or body is logged.
/// </summary>
public class WebRequests : IWebRequests
{
    public const string CONTENT_TYPE_HEADER = "Content-Type";
    public const string ACCEPT_HEADER = "Accept";
    public const string BUNDLE_ID_HEADER = "X-Quazel-Bundle-Id";
    public const string AUTH_MIGRATED_HEADER = "X-Hearth-Kin-Auth-Migrated";
    public const string JSON = "application/json";
    public const string PLAIN_HTTP_REFUSED = "Plain http is only sent to loopback hosts.";
    public const string NO_ORIGIN = "No game-services server is configured.";
    public const string TIMEOUT_ERROR = "Request timeout";

    private static readonly object gate = new();
    private static IReadOnlyDictionary<string, string> header;
    private static readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>The base headers of every game-services request, built once; never modified afterwards.</summary>
    public static IReadOnlyDictionary<string, string> baseHeader
    {
        get
        {
            lock (gate)
            {
                return header ??= new Dictionary<string, string>
                {
                    [CONTENT_TYPE_HEADER] = JSON,
                    [ACCEPT_HEADER] = JSON,
                    [BUNDLE_ID_HEADER] = Device.AppId,
                    [AUTH_MIGRATED_HEADER] = "true",
                };
            }
        }
    }

    /// <summary>
    /// The headers of the content download link request: only the application identifier and the game account's
    /// ID token (its name in lower case), not the base table.
    /// </summary>
    public static Dictionary<string, string> DownloadLinkHeaders(string gameIdToken) => new()
    {
        [BUNDLE_ID_HEADER] = Device.AppId,
        ["x-quazel-game-user-id-token"] = gameIdToken ?? string.Empty,
    };

    /// <summary>A copy of the base headers to add the sender's own to.</summary>
    public static Dictionary<string, string> CopyBaseHeader() => new(baseHeader);

    public static QZWebRequest PostRequestQZServer(string pathAndQuery, string body, IReadOnlyDictionary<string, string> headers, ResponseHandler handler, bool isDevEnv, int timeout) =>
        PostRequest(GenerateQZServerUrl(pathAndQuery, isDevEnv), body, headers, handler, timeout);

    public static QZWebRequest GetRequestQZServer(string pathAndQuery, IReadOnlyDictionary<string, string> headers, ResponseHandler handler, bool isDevEnv, int timeout) =>
        GetRequest(GenerateQZServerUrl(pathAndQuery, isDevEnv), headers, handler, timeout);

    /// <summary>The chosen origin followed by the path and query; the empty text when no server is configured.</summary>
    public static string GenerateQZServerUrl(string pathAndQuery, bool isDevEnv)
    {
        string origin = GetQZServerUrl(isDevEnv);
        return string.IsNullOrEmpty(origin) ? string.Empty : origin + pathAndQuery;
    }

    public static string GetQZServerUrl(bool isDevEnv) => GameServicesEndpoints.Origin(isDevEnv);

    public static QZWebRequest PostRequest(string url, string body, IReadOnlyDictionary<string, string> headers, ResponseHandler handler, int timeout) =>
        Send(new QZWebRequest(url, "POST"), Encoding.UTF8.GetBytes(body ?? string.Empty), headers, handler, timeout);

    public static QZWebRequest GetRequest(string url, IReadOnlyDictionary<string, string> headers, ResponseHandler handler, int timeout) =>
        Send(new QZWebRequest(url, "GET"), null, headers, handler, timeout);

    /// <summary>Sets every entry of the map on the request (the content type on its body, when it has one).</summary>
    public static void SetRequestHeaders(HttpRequestMessage request, IReadOnlyDictionary<string, string> headers)
    {
        if (headers == null)
        {
            return;
        }

        foreach (var entry in headers)
        {
            if (entry.Key.Equals(CONTENT_TYPE_HEADER, StringComparison.OrdinalIgnoreCase))
            {
                if (request.Content != null)
                {
                    request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(entry.Value);
                }
            }
            else
            {
                request.Headers.TryAddWithoutValidation(entry.Key, entry.Value);
            }
        }
    }

    /// <summary>True after a network error (no connection, time-out, refused address) or an HTTP status of 400 or above.</summary>
    public static bool HasError(QZWebRequest request) =>
        request == null || request.result == WebRequestResult.ConnectionError || request.result == WebRequestResult.ProtocolError || request.responseCode >= 400;

    /// <summary>Offline only when the device reports no network at all; no traffic.</summary>
    public static InternetStatus GetInternetStatus() =>
        Device.InternetReachability == Reachability.NotReachable ? InternetStatus.Offline : InternetStatus.Online;

    public void OpenURL(string url) => Device.OpenLink(url);

    /// <summary>https anywhere, plain http only to a loopback host.</summary>
    public static bool IsAllowedAddress(string url, out Uri uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    private static QZWebRequest Send(QZWebRequest request, byte[] body, IReadOnlyDictionary<string, string> headers, ResponseHandler handler, int timeout)
    {
        if (string.IsNullOrEmpty(request.url))
        {
            Finish(request, handler, 0, NO_ORIGIN, string.Empty, WebRequestResult.ConnectionError);
            return request;
        }

        if (!IsAllowedAddress(request.url, out Uri uri))
        {
            Finish(request, handler, 0, PLAIN_HTTP_REFUSED, string.Empty, WebRequestResult.ConnectionError);
            return request;
        }

        var message = new HttpRequestMessage(new HttpMethod(request.method), uri);
        if (body != null)
        {
            message.Content = new ByteArrayContent(body);
        }

        SetRequestHeaders(message, headers);
        int seconds = GameServicesEndpoints.Timeout(Math.Max(1, timeout));
        int run = MainThread.CurrentRun;
        _ = Task.Run(() => Exchange(request, message, handler, seconds, run));
        return request;
    }

    private static async Task Exchange(QZWebRequest request, HttpRequestMessage message, ResponseHandler handler, int seconds, int run)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            using (message)
            using (var response = await client.SendAsync(message, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false))
            {
                string text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                bool failed = code >= 400;
                string error = failed ? "HTTP/1.1 " + code + " " + response.ReasonPhrase : null;
                Finish(request, handler, code, error, text, failed ? WebRequestResult.ProtocolError : WebRequestResult.Success, run);
            }
        }
        catch (OperationCanceledException)
        {
            Finish(request, handler, 0, TIMEOUT_ERROR, string.Empty, WebRequestResult.ConnectionError, run);
        }
        catch (HttpRequestException e)
        {
            Finish(request, handler, 0, e.HttpRequestError == HttpRequestError.NameResolutionError ? "Cannot resolve destination host" : "Cannot connect to destination host",
                string.Empty, WebRequestResult.ConnectionError, run);
        }
    }

    private static void Finish(QZWebRequest request, ResponseHandler handler, long code, string error, string text, WebRequestResult result)
        => Finish(request, handler, code, error, text, result, MainThread.CurrentRun);

    private static void Finish(QZWebRequest request, ResponseHandler handler, long code, string error, string text, WebRequestResult result, int run)
    {
        MainThread.PostForRun(run, () =>
        {
            request.responseCode = code;
            request.error = error;
            request.text = text ?? string.Empty;
            request.result = result;
            request.isDone = true;
            try
            {
                handler?.Invoke(request);
            }
            finally
            {
                request.done.TrySetResult();
            }
        });
    }
}
