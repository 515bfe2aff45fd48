namespace Lumaris.Framework;

/// <summary>
/// The check every address the program fetches from or posts to passes: an absolute https address, or plain http
/// to this machine only (a local stand-in service), with no user name or password in it.
/// </summary>
public static class RemoteAddress
{
    /// <summary>True with the parsed address when it may be used; otherwise false with the reason.</summary>
    public static bool TryAccept(string address, out Uri uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out Uri parsed))
        {
            reason = "not an absolute address";
            return false;
        }

        if (!string.IsNullOrEmpty(parsed.UserInfo))
        {
            reason = "an address may not carry a user name or password";
            return false;
        }

        if (parsed.Scheme == Uri.UriSchemeHttps || (parsed.Scheme == Uri.UriSchemeHttp && parsed.IsLoopback))
        {
            uri = parsed;
            reason = null;
            return true;
        }

        reason = parsed.Scheme == Uri.UriSchemeHttp
            ? "plain http is only allowed to this machine"
            : "only https addresses are allowed, not " + parsed.Scheme;
        return false;
    }

    /// <summary>The address without its path and query, for messages (a path may hold a key).</summary>
    public static string Describe(string address) =>
        Uri.TryCreate(address ?? "", UriKind.Absolute, out Uri uri) ? uri.Scheme + "://" + uri.Authority : "(not an address)";
}
