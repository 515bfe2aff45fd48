using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Online;

/// <summary>
/// The Apple sign-in bridge. This platform has no Apple sign-in: a login reports at once that an iOS device is
/// needed (credential not found, detection unsupported) and the version text is "0", so Apple login is never offered.
/// </summary>
public class AppleSignInBridge : IAppleSignIn
{
    public const int MIN_MAJOR_VERSION = 13;
    public const string UNSUPPORTED_ERROR = "You need an iOS device to use AppleLogin";

    private Action<AppleSignInCallbackArgs> pending;

    /// <summary>The operating system's version text as the platform reports it; "0" without Apple sign-in.</summary>
    public virtual string SystemVersion => "0";

    public void Login(Action<AppleSignInCallbackArgs> callback)
    {
        pending = callback;
        MainThread.Post(() => Complete(new AppleSignInCallbackArgs
        {
            credentialState = UserCredentialState.NotFound,
            userInfo = new AppleUserInfo { error = UNSUPPORTED_ERROR, userDetectionStatus = UserDetectionStatus.Unsupported },
        }));
    }

    protected void Complete(AppleSignInCallbackArgs args)
    {
        var callback = pending;
        pending = null;
        callback?.Invoke(args);
    }

    public bool IsValidIOSVersion() => GetIOSMajorVersion() >= MIN_MAJOR_VERSION;

    public int GetIOSMajorVersion()
    {
        string text = SystemVersion ?? string.Empty;
        var digits = new string(text.SkipWhile(c => !char.IsDigit(c)).TakeWhile(char.IsDigit).ToArray());
        return int.TryParse(digits, out int major) ? major : -1;
    }
}
