using Lumaris.Engine;
using Lumaris.Engine.Packages;

namespace Lumaris.Town;

/// <summary>The special events as the home start-up sees them: a downloaded event package is handed over.</summary>
public interface ISpecialEventsManager
{
    /// <summary>Registers a downloaded special event's package.</summary>
    void LoadDLCEvent(AssetPackage package);
}

/// <summary>The outcome of a social login started on the home screen.</summary>
public readonly record struct HomeLoginResult(bool success, string message);

/// <summary>
/// The social login as the home screen uses it. <see cref="Login"/> must end with exactly one
/// <see cref="OnLoginFinished"/> in every case (success, failure, cancel, no social network), since the home screen
/// stays locked until it comes.
/// </summary>
public interface IHomeSocialLogin
{
    event Action<HomeLoginResult> OnLoginFinished;

    void Login();
}

/// <summary>Where the home screen finds the services of the layers above it; the composition fills them.</summary>
public static class HomeServices
{
    public const string NO_SOCIAL_LOGIN = "no social login is available";

    private static ISpecialEventsManager specialEvents;
    private static IHomeSocialLogin socialLogin;

    static HomeServices()
    {
        EngineHost.AfterReset += Reset;
    }

    /// <summary>The special events; null until the composition sets one (event packages are then dropped with an error).</summary>
    public static ISpecialEventsManager SpecialEvents
    {
        get => specialEvents;
        set => specialEvents = value;
    }

    /// <summary>The social login; without one a login ends at once as a failure.</summary>
    public static IHomeSocialLogin SocialLogin
    {
        get => socialLogin ??= new NoHomeSocialLogin();
        set => socialLogin = value;
    }

    /// <summary>The composition sets them at each start-up; the engine's reset clears them.</summary>
    public static void Reset()
    {
        specialEvents = null;
        socialLogin = null;
    }

    private sealed class NoHomeSocialLogin : IHomeSocialLogin
    {
        public event Action<HomeLoginResult> OnLoginFinished;

        public void Login() => OnLoginFinished?.Invoke(new HomeLoginResult(false, NO_SOCIAL_LOGIN));
    }
}
