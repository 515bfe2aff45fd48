namespace Lumaris.Engine;

/// <summary>A registered scene: a name, a build index and the code that creates its objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex, Action<Scene> build)
    {
        Name = name;
        BuildIndex = buildIndex;
        Builder = build;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>True while this scene is the loaded one.</summary>
    public bool IsLoaded => Scenes.Active == this;

    internal Action<Scene> Builder { get; }

    public override string ToString() => Name;
}

/// <summary>
/// An asynchronous scene load. The scene is prepared during the frame it was asked for
/// (<see cref="Progress"/> reaches 0.9) and activated at the end of the first frame in which
/// <see cref="AllowActivation"/> is true; then <see cref="Progress"/> is 1, <see cref="IsDone"/> true
/// and <see cref="Completed"/> raised. A routine can yield it to wait until it is done.
/// </summary>
public sealed class SceneLoad : IWaitStep
{
    internal SceneLoad(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public float Progress { get; internal set; }

    /// <summary>Hold activation by setting this to false; the load then stops at progress 0.9.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    public event Action<SceneLoad> Completed;

    bool IWaitStep.KeepWaiting => !IsDone;

    internal void RaiseCompleted()
    {
        var handler = Completed;
        if (handler == null) return;
        try { handler(this); }
        catch (Exception e) { EngineConsole.Exception(e, "Scenes: load completion handler"); }
    }
}

/// <summary>
/// Scenes by name and build index. Loads are single-mode: every object that is not kept across loads
/// is destroyed, the new scene's objects are created (created and enabled callbacks run), then
/// <see cref="Loaded"/> is raised to its subscribers in subscription order, and the new objects start
/// in the next frame. A synchronous load asked for during a frame happens at the end of that frame.
/// </summary>
public static class Scenes
{
    private static readonly List<Scene> registered = new List<Scene>();
    private static readonly List<SceneLoad> pendingAsync = new List<SceneLoad>();
    private static Scene pendingSync;
    private static object pendingSyncArgument;

    /// <summary>The pseudo-scene that holds objects kept across loads.</summary>
    public static Scene KeptScene { get; private set; } = new Scene("KeptAcrossLoads", -1, null);

    /// <summary>The scene objects are created in before any load: the start-up scene of a fresh engine.</summary>
    public static Scene Active { get; private set; } = NewUntitled();

    public static string ActiveName => Active?.Name;

    /// <summary>
    /// The value the active scene was loaded with (<see cref="Load(string, object)"/>), or null after a plain load:
    /// what a scene's components read when they start, e.g. the stage a level opens on.
    /// </summary>
    public static object ActiveArgument { get; private set; }

    /// <summary>Raised after a scene's objects were created and enabled, before they start.</summary>
    public static event Action<Scene> Loaded;

    public static int Count => registered.Count;

    /// <summary>Registers a scene under the next free build index.</summary>
    public static Scene Register(string name, Action<Scene> build)
    {
        int index = 0;
        foreach (var s in registered) index = Math.Max(index, s.BuildIndex + 1);
        return Register(name, index, build);
    }

    /// <summary>Registers a scene under a name and build index; registering a name or index again replaces that scene.</summary>
    public static Scene Register(string name, int buildIndex, Action<Scene> build)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("Scenes: a scene needs a name", nameof(name));
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        registered.RemoveAll(s => s.Name == name || s.BuildIndex == buildIndex);
        var scene = new Scene(name, buildIndex, build);
        registered.Add(scene);
        registered.Sort((a, b) => a.BuildIndex.CompareTo(b.BuildIndex));
        return scene;
    }

    public static Scene GetByName(string name)
    {
        foreach (var s in registered) if (s.Name == name) return s;
        return null;
    }

    public static Scene GetByIndex(int buildIndex)
    {
        foreach (var s in registered) if (s.BuildIndex == buildIndex) return s;
        return null;
    }

    /// <summary>Loads a scene by name; false (with an error logged) when no such scene is registered.</summary>
    public static bool Load(string name) => LoadScene(Find(name, -1), null);

    /// <summary>Loads a scene by name with a value its components read through <see cref="ActiveArgument"/>.</summary>
    public static bool Load(string name, object argument) => LoadScene(Find(name, -1), argument);

    /// <summary>Loads a scene by build index; false (with an error logged) when no such scene is registered.</summary>
    public static bool Load(int buildIndex) => LoadScene(Find(null, buildIndex), null);

    /// <summary>Starts an asynchronous load by name; null (with an error logged) when no such scene is registered.</summary>
    public static SceneLoad LoadAsync(string name) => LoadSceneAsync(Find(name, -1));

    public static SceneLoad LoadAsync(int buildIndex) => LoadSceneAsync(Find(null, buildIndex));

    private static Scene Find(string name, int index)
    {
        var scene = name != null ? GetByName(name) : GetByIndex(index);
        if (scene == null)
            EngineConsole.Error(name != null ? $"Scenes: no scene named '{name}' is registered" : $"Scenes: no scene at build index {index}");
        return scene;
    }

    private static bool LoadScene(Scene scene, object argument)
    {
        if (scene == null) return false;
        if (EngineHost.InFrame)
        {
            pendingSync = scene;
            pendingSyncArgument = argument;
        }
        else Activate(scene, argument);
        return true;
    }

    private static SceneLoad LoadSceneAsync(Scene scene)
    {
        if (scene == null) return null;
        var op = new SceneLoad(scene);
        pendingAsync.Add(op);
        return op;
    }

    /// <summary>End-of-frame step: a pending synchronous load, then the asynchronous loads in order.</summary>
    internal static void EndOfFrame()
    {
        if (pendingSync != null)
        {
            var s = pendingSync;
            var argument = pendingSyncArgument;
            pendingSync = null;
            pendingSyncArgument = null;
            Activate(s, argument);
        }
        while (pendingAsync.Count > 0)
        {
            var op = pendingAsync[0];
            if (op.Progress < 0.9f) { op.Progress = 0.9f; break; }
            if (!op.AllowActivation) break;
            pendingAsync.RemoveAt(0);
            Activate(op.Scene, null);
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
        }
        // Loads further back in the queue make progress while the first one is held.
        for (int i = 1; i < pendingAsync.Count; i++)
            if (pendingAsync[i].Progress < 0.9f) pendingAsync[i].Progress = 0.9f;
    }

    private static void Activate(Scene scene, object argument)
    {
        World.DestroySceneObjects();
        Active = scene;
        ActiveArgument = argument;
        if (scene.Builder != null)
        {
            try { scene.Builder(scene); }
            catch (Exception e) { EngineConsole.Exception(e, $"Scenes: building scene '{scene.Name}'"); }
        }
        var handler = Loaded;
        if (handler == null) return;
        foreach (Action<Scene> d in handler.GetInvocationList())
        {
            try { d(scene); }
            catch (Exception e) { EngineConsole.Exception(e, $"Scenes: loaded handler for '{scene.Name}'"); }
        }
    }

    private static Scene NewUntitled() => new Scene("Untitled", -1, null);

    internal static void Reset()
    {
        registered.Clear();
        pendingAsync.Clear();
        pendingSync = null;
        pendingSyncArgument = null;
        ActiveArgument = null;
        Loaded = null;
        KeptScene = new Scene("KeptAcrossLoads", -1, null);
        Active = NewUntitled();
    }
}
