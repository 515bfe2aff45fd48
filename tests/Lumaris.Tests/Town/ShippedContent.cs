using Lumaris.Engine;
using Lumaris.Engine.Packages;
using Lumaris.Framework;
using Lumaris.GameServices;
using Lumaris.Online;
using Lumaris.Town;
using Xunit;

namespace Lumaris.Tests.Town;

/// <summary>The installation login, as the content manager asks for it before its first server fetch.</summary>
public sealed class InstallationLogin : IQZLogin
{
    private readonly IAuthProvider auth;

    public InstallationLogin(IAuthProvider auth)
    {
        this.auth = auth;
    }

    public int Logins { get; private set; }

    public QZLoginUser LoggedUser => null;
    public IAppleSignIn AppleSignIn => null;
    public bool IsLoggedIn => !string.IsNullOrEmpty(auth.GetGameUserId());
    public event IQZLoginResult OnLogin { add { } remove { } }
    public event IQZLoginResult OnLogout { add { } remove { } }

    public void Login(IQZLoginResult callback, Providers provider)
    {
        Logins++;
        auth.LoginWithInstallation().ContinueWith(t => callback(t.IsCompletedSuccessfully, t.Exception?.InnerException?.Message ?? string.Empty, provider));
    }

    public void Logout(IQZLoginResult callback, Providers provider) => callback?.Invoke(false, string.Empty, provider);
    public bool IsLoggedIntoSocial() => false;
    public bool IsLoggedInto(Providers provider) => provider == Providers.Firebase && IsLoggedIn;
    public bool CanLoginInto(Providers provider) => provider == Providers.Firebase;
}

/// <summary>
/// The game-services stand-in serving the shipped server content (assets/DLC) and a content manager over it with
/// the real installation account: the chapters come the way the game gets them.
/// </summary>
public sealed class StoryContentServer : IDisposable
{
    public StoryContentServer(string dataDir)
    {
        Server = GameServicesServer.Start(new GameServicesOptions
        {
            DataDirectory = Path.Combine(dataDir, "server"),
            ContentDirectory = Path.Combine(AppContext.BaseDirectory, "assets", "DLC"),
        });
        GameServicesEndpoints.UseServer(Server.Origin);
        var auth = new QZAuth();
        auth.Initialize();
        Manager = new DLCManager(QZObjectSerializer.Instance) { Auth = auth, Login = new InstallationLogin(auth) };
        Source = new ContentStoryPackageSource(Manager);
    }

    public GameServicesServer Server { get; }

    public DLCManager Manager { get; }

    public ContentStoryPackageSource Source { get; }

    /// <summary>Runs frames until the task is done (answers come from worker threads) and gives its result.</summary>
    public static T Run<T>(Task<T> task, double seconds = 20)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            if (wall.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the content did not arrive");
            EngineHost.Frame(1f / 60f);
            Thread.Sleep(1);
        }

        return task.Result;
    }

    public void Dispose()
    {
        GameServicesEndpoints.UseServer(null);
        Server.Dispose();
    }

    /// <summary>
    /// A chapter's package opened straight from the shipped files (the packaged folder or the server's content
    /// folder), its CRC checked against its record.
    /// </summary>
    public static ContentStoryPackage OpenShipped(string name)
    {
        foreach (string place in new[] { "Packaged", "DLC" })
        {
            string folder = Path.Combine(AppContext.BaseDirectory, "assets", place);
            string record = Path.Combine(folder, "google", name + ".json");
            if (!File.Exists(record)) continue;
            var metadata = System.Text.Json.JsonSerializer.Deserialize<DLCMetadata>(File.ReadAllText(record));
            Assert.True(metadata.TryGetCrc(out uint crc));
            AssetPackage package = AssetPackage.Open(File.ReadAllBytes(Path.Combine(folder, metadata.Url)), crc, name, out string error);
            Assert.True(package != null, error);
            return ContentStoryPackage.Over(name, package);
        }

        throw new FileNotFoundException("no shipped package " + name);
    }
}
