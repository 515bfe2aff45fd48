/*
 * Supplies the doubles that the start-up tests hand to the framework: modules, a factory, fixtures
 * and a save manager. JournalModule instances append to one list that the test owns, so calls to
 * different modules can be checked in one sequence. RecordingFactory keeps what start-up asks of
 * it and passes scene loads and fatal errors on to its base class, while its settable properties
 * hold start-up back or break it.
 */
using Lumaris.Framework;

namespace Framework.Tests.Facade;

/// <summary>A module that writes every life-cycle call it gets into a shared journal.</summary>
public sealed class JournalModule : IQZAppComponent
{
    private readonly List<string> journal;

    public JournalModule(string name, List<string> journal)
    {
        Name = name;
        this.journal = journal;
    }

    public string Name { get; }

    public Exception ThrowOnInitialize { get; set; }

    /// <summary>
    /// Returned as it stands by Initialized(); Initialize() does not change it.
    /// </summary>
    public bool Ready { get; set; } = true;

    public int Initializations { get; private set; }

    public void Initialize()
    {
        Initializations++;
        journal.Add("initialize " + Name);
        // The call is counted and journaled before this throw, so a failed initialization still
        // leaves its trace.
        if (ThrowOnInitialize != null)
        {
            throw ThrowOnInitialize;
        }
    }

    public void Shutdown() => journal.Add("shutdown " + Name);

    public void NotifyAppPause() => journal.Add("pause " + Name);

    public void NotifyAppResume() => journal.Add("resume " + Name);

    public void NotifyGotFocus() => journal.Add("got focus " + Name);

    public void NotifyLostFocus() => journal.Add("lost focus " + Name);

    public void ForcePersist() => journal.Add("persist " + Name);

    public bool Initialized() => Ready;
}

public sealed class RecordingAnalytics : IAppAnalytics
{
    public readonly List<(InternetStatus Status, bool Resumed, TimeSpan Time)> Installs = new();

    public void LogInstall(InternetStatus deviceStatus, bool resumedApp, TimeSpan loadingTime) => Installs.Add((deviceStatus, resumedApp, loadingTime));

    public void LogRating(RatingValue ratingOption)
    {
    }

    public void LogSessionStart(InternetStatus deviceStatus, bool resumedApp, TimeSpan loadingTime)
    {
    }
}

/// <summary>A factory that makes no higher modules unless told, and records what the start-up asks of it.</summary>
public sealed class RecordingFactory : QZNoModulesFactory
{
    public bool Resolved { get; set; } = true;

    public Exception ThrowOnCreateAuth { get; set; }

    public RecordingAnalytics Analytics { get; } = new();

    public readonly Dictionary<string, string> UserProperties = new();

    public readonly List<string> FirstScenes = new();

    public readonly List<string> FatalErrors = new();

    public int DependencyChecks { get; private set; }

    public override bool AppServicesDependenciesResolved => Resolved;

    /// <summary>
    /// Only counts the request. Resolved stays as the test set it, so a test decides in which frame
    /// the dependencies become ready.
    /// </summary>
    public override void CheckAppServicesDependencies() => DependencyChecks++;

    public override void SetUserProperty(string name, string value) => UserProperties[name] = value;

    public override IAppAnalytics CreateAppAnalytics() => Analytics;

    public override IAuthProvider CreateAuth()
    {
        if (ThrowOnCreateAuth != null)
        {
            throw ThrowOnCreateAuth;
        }

        // Start-up completes with this null provider in the tests that expect success.
        return null;
    }

    public override void LoadFirstScene(string sceneName)
    {
        // A null name is journaled as "<index 2>", which tells a start-up without a named scene
        // from one with a name. The base call still loads the scene, so tests can also check the
        // active one.
        FirstScenes.Add(sceneName ?? "<index 2>");
        base.LoadFirstScene(sceneName);
    }

    public override void ShowFatalError(string message)
    {
        FatalErrors.Add(message);
        base.ShowFatalError(message);
    }
}

public sealed class NoGameFixtures : IFixturesProvider
{
    public int TargetVersion { get; set; }

    /// <summary>
    /// Empty unless a test fills it, so a TargetVersion above the stored version leaves the steps
    /// between them missing.
    /// </summary>
    public Dictionary<int, Action> Steps { get; } = new();

    public IDictionary<int, Action> GetFixturesByVersion() => Steps;
}

public sealed class NoGameSaves : IGameSaveManager
{
    public string GetGameInformation() => "";

    public IEnumerable<string> GetFilesPathsToSave() => Array.Empty<string>();

    /// <summary>
    /// Throws so that a test which runs into a save conflict fails visibly instead of going on with
    /// an invented answer.
    /// </summary>
    public Task<CloudSaveConflictResult> ResolveSaveConflict(SaveFile local, SaveFile remote) => throw new NotImplementedException();
}
