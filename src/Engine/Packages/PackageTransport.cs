/*
 * Turns a package address into a status and a readable body stream. HttpPackageTransport checks
 * the address, sends a GET and returns once the headers are in, so the body is still arriving
 * while PackageRequest reads it. The PackageResponse therefore holds the connection open, and its
 * caller must dispose it after reading.
 */
using System.Net.Http.Headers;

namespace Lumaris.Engine.Packages;

/// <summary>An answer to a package download: status, length when known, and the body to read.</summary>
public sealed class PackageResponse : IDisposable
{
    public PackageResponse(int statusCode, string reason, long? length, Stream body, IDisposable owner = null)
    {
        StatusCode = statusCode;
        Reason = reason ?? string.Empty;
        Length = length;
        Body = body;
        this.owner = owner;
    }

    private readonly IDisposable owner;

    public int StatusCode { get; }

    public string Reason { get; }

    /// <summary>
    /// Null when the answer states no Content-Length; the request's progress then stays 0 until it
    /// is done.
    /// </summary>
    public long? Length { get; }

    public Stream Body { get; }

    public void Dispose()
    {
        Body?.Dispose();
        owner?.Dispose();
    }
}

/// <summary>Fetches package bytes from an address; the cache's downloads go through it (tests give their own).</summary>
public interface IPackageTransport
{
    Task<PackageResponse> GetAsync(Uri address, IReadOnlyDictionary<string, string> headers, CancellationToken cancel);
}

/// <summary>Downloads over HTTP: https anywhere, plain http only from a loopback host; no redirects, no cookies.</summary>
public sealed class HttpPackageTransport : IPackageTransport
{
    /// <summary>
    /// Redirects stay off because their targets would not pass through IsAllowed.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
    {
        // HttpClient's default limit of 100 seconds would otherwise apply; the caller's token
        // carries the time-out instead.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Plain http to localhost passes; plain http to another host, or a scheme such as ftp, does
    /// not.
    /// </summary>
    public static bool IsAllowed(Uri address) =>
        address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && address.IsLoopback);

    public async Task<PackageResponse> GetAsync(Uri address, IReadOnlyDictionary<string, string> headers, CancellationToken cancel)
    {
        if (!IsAllowed(address)) throw new HttpRequestException("plain http is only fetched from a loopback host");
        var message = new HttpRequestMessage(HttpMethod.Get, address);
        foreach (var h in headers ?? new Dictionary<string, string>())
        {
            // Content-Type belongs to the content, and the request's own header collection does
            // not accept it, so an empty body carries it.
            if (h.Key.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                message.Content = new ByteArrayContent(Array.Empty<byte>());
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(h.Value);
            }
            else message.Headers.TryAddWithoutValidation(h.Key, h.Value);
        }
        HttpResponseMessage response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        Stream body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        return new PackageResponse((int)response.StatusCode, response.ReasonPhrase, response.Content.Headers.ContentLength, body, response);
    }
}
