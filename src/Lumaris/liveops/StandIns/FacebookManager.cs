using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.LiveOps;

/// <summary>The outcome of a social login or logout.</summary>
public readonly struct SocialLoginResult
{
    public SocialLoginResult(bool success, string message)
    {
        Success = success;
        Message = message ?? "";
    }

    public bool Success { get; }

    public string Message { get; }
}

/// <summary>The game's social features as the meta popups use them.</summary>
public interface IFacebookManager
{
    /// <summary>The social module is up and the player is logged in to it.</summary>
    bool IsSocialAvailable { get; }

    bool IsLoggedIn { get; }

    /// <summary>The one-time connect reward can still be earned.</summary>
    bool IsRewardedConnectionAvailable { get; }

    /// <summary>The logged-in player's display name; "" when nobody is logged in.</summary>
    string LoggedUserName { get; }

    event Action<SocialLoginResult> OnLoginFinished;

    event Action<SocialLoginResult> OnLogoutFinished;

    void Login();

    void Logout();
}

/// <summary>
/// Minimal social manager until the social network and login land: the player is never logged in, a login
/// attempt finishes at once without success, and a logout finishes at once (there is nobody to log out).
/// </summary>
public sealed class NotLoggedInFacebookManager : IFacebookManager
{
    public const string NOT_AVAILABLE = "the social network is not available in this build";

    public bool IsSocialAvailable => false;

    public bool IsLoggedIn => false;

    public bool IsRewardedConnectionAvailable => false;

    public string LoggedUserName => "";

    public event Action<SocialLoginResult> OnLoginFinished;

    public event Action<SocialLoginResult> OnLogoutFinished;

    public void Login()
    {
        QZDebug.Log("FacebookManager: login asked; " + NOT_AVAILABLE, nameof(FacebookManager));
        OnLoginFinished?.Invoke(new SocialLoginResult(false, NOT_AVAILABLE));
    }

    public void Logout() => OnLogoutFinished?.Invoke(new SocialLoginResult(true, ""));
}

/// <summary>Where the meta popups reach the social features; the not-logged-in manager until the social network lands.</summary>
public static class FacebookManager
{
    private static IFacebookManager current;

    static FacebookManager()
    {
        EngineHost.AfterReset += () => current = null;
    }

    public static IFacebookManager Current
    {
        get => current ??= new NotLoggedInFacebookManager();
        set => current = value;
    }

    public static bool IsLoggedIn => Current.IsLoggedIn;

    public static bool IsRewardedConnectionAvailable => Current.IsRewardedConnectionAvailable;
}
