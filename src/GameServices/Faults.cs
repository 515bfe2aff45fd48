using System.Collections.Concurrent;

namespace Lumaris.GameServices;

/// <summary>How a switched route answers instead of its normal answer.</summary>
public enum FaultKind
{
    /// <summary>204 without a body.</summary>
    NoContent,
    /// <summary>200 with an empty body.</summary>
    EmptyBody,
    /// <summary>200 with a body that is not complete JSON.</summary>
    BrokenJson,
    NotFound,
    ServerError,
    /// <summary>Waits, then answers normally (a delay past the client's time-out).</summary>
    Delay,
}

public readonly record struct Fault(FaultKind Kind, int DelayMilliseconds = 0);

/// <summary>Route names of the server, used by the fault switches and the request record.</summary>
public static class Routes
{
    public const string Ping = "ping";
    public const string Lookup = "lookup";
    public const string FacebookLogin = "facebook-login";
    public const string AppleLogin = "apple-login";
    public const string GameLogin = "game-login";
    public const string PushRegister = "push-register";
    public const string DlcDownload = "dlc-download";
    public const string DlcFile = "dlc-file";
    public const string IdentitySignUp = "identity-sign-up";
    public const string IdentityCustomToken = "identity-custom-token";
    public const string IdentityToken = "identity-token";
    public const string SocialLogin = "social-login";
    public const string Graph = "graph";
    public const string Picture = "picture";
    public const string StorageObject = "storage-object";
}

/// <summary>Per-route fault switches for tests; a switch stays until it is cleared.</summary>
public sealed class FaultSwitches
{
    private readonly ConcurrentDictionary<string, Fault> faults = new(StringComparer.Ordinal);

    public void Set(string route, Fault fault) => faults[route] = fault;

    public void Set(string route, FaultKind kind, int delayMilliseconds = 0) => faults[route] = new Fault(kind, delayMilliseconds);

    public void Clear(string route) => faults.TryRemove(route, out _);

    public void ClearAll() => faults.Clear();

    public bool TryGet(string route, out Fault fault)
    {
        fault = default;
        return route != null && faults.TryGetValue(route, out fault);
    }
}

/// <summary>
/// One request as the server received it (kept in memory for tests; never logged): its route (null for an unknown
/// one), method, path, headers, the answer's status once it is known, and at most the first
/// <see cref="GameServicesServer.RECORDED_BODY_BYTES"/> bytes of its body (the cloud objects' bodies are never kept).
/// </summary>
public sealed record ReceivedRequest(string Route, string Method, string PathAndQuery, IReadOnlyDictionary<string, string> Headers, byte[] Body, long BodyLength)
{
    /// <summary>The answer's status; 0 while the request is being answered.</summary>
    public int Status { get; internal set; }

    public string Header(string name) => Headers.TryGetValue(name, out string value) ? value : null;

    public string BodyText => System.Text.Encoding.UTF8.GetString(Body);
}
