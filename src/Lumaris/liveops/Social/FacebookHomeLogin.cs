using Lumaris.Town;

namespace Lumaris.LiveOps;

/// <summary>The home screen's social login over the game's social manager: every attempt ends with one login event.</summary>
public sealed class FacebookHomeLogin : IHomeSocialLogin
{
    private readonly Func<FacebookManager> manager;
    private FacebookManager attached;
    private bool waiting;

    public FacebookHomeLogin(Func<FacebookManager> manager)
    {
        this.manager = manager ?? throw new ArgumentNullException(nameof(manager));
    }

    public event Action<HomeLoginResult> OnLoginFinished;

    public void Login()
    {
        FacebookManager current = manager();
        if (current == null)
        {
            OnLoginFinished?.Invoke(new HomeLoginResult(false, HomeServices.NO_SOCIAL_LOGIN));
            return;
        }

        if (!ReferenceEquals(current, attached))
        {
            attached?.RemoveLogInListener(Finished);
            attached = current;
            attached.AddLogInListener(Finished);
        }

        waiting = true;
        current.Login();
    }

    private void Finished(FacebookLogInOutResult result)
    {
        // Logins another screen started are not this screen's to answer.
        if (!waiting) return;
        waiting = false;
        OnLoginFinished?.Invoke(new HomeLoginResult(result.success, result.message));
    }
}
