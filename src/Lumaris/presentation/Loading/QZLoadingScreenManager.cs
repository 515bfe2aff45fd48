using System.Collections;
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>
/// Loads scenes behind one loading screen: shows the screen (created from a template when none is up),
/// loads the scene with its activation held, keeps the screen up for at least a minimum time (or until a
/// forced finish), then lets the new scene take over and hides the screen once no other load is pending.
/// The back key is off while a load runs. Can also show the screen for a while without loading anything.
/// The manager lives on an object kept across scene loads, so its routines outlive the switch.
/// </summary>
public sealed class QZLoadingScreenManager : Behaviour
{
    private static QZLoadingScreenManager _instance;

    /// <summary>Resource path of the default loading-screen template.</summary>
    public string DefaultLoadingTemplate = "LoadingScreens/LoadingScreen";

    public bool forceFinished { get; private set; }

    public int totalLoadSceneOps { get; private set; }

    public LoadingScreenBase instantiatedScreen { get; private set; }

    /// <summary>The registered manager; a new one is made on its own kept object when none is alive.</summary>
    public static QZLoadingScreenManager instance
    {
        get
        {
            if (!Alive(_instance))
            {
                var obj = new SceneObject(nameof(QZLoadingScreenManager));
                SceneObject.KeepAcrossLoads(obj);
                obj.AddComponent<QZLoadingScreenManager>();
            }
            return _instance;
        }
        set
        {
            if (Alive(_instance) && _instance != value)
            {
                PresentationLog.Error("QZLoadingManager: should not create another instance");
                return;
            }
            _instance = value;
        }
    }

    /// <summary>True when a live manager exists (never creates one).</summary>
    public static bool Exists => Alive(_instance);

    protected override void OnCreated()
    {
        // Each manager registers itself when created; a later one replaces an earlier one.
        _instance = this;
        totalLoadSceneOps = 0;
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    public LoadingScreenBase LoadScene(string targetSceneName, Template template, float minWaitTime)
    {
        if (string.IsNullOrEmpty(targetSceneName))
        {
            PresentationLog.Warning("QZLoadingScreenManager: null/empty scene name cannot be loaded!");
            return null;
        }
        PresentationLog.Info("LoadingScreen: Started loading " + targetSceneName);
        LoadingScreenBase screen = ShowLoadingScreen(template);
        StartRoutine(LoadSceneRoutine(targetSceneName, -1, minWaitTime));
        return screen;
    }

    public LoadingScreenBase LoadScene(int sceneIndex, Template template, float minWaitTime)
    {
        if (sceneIndex < 0)
        {
            PresentationLog.Warning("QZLoadingScreenManager: not acceptable scene index - " + sceneIndex);
            return null;
        }
        PresentationLog.Info("QZLoadingScreenManager: Started loading " + sceneIndex);
        LoadingScreenBase screen = ShowLoadingScreen(template);
        StartRoutine(LoadSceneRoutine(null, sceneIndex, minWaitTime));
        return screen;
    }

    /// <summary>Shows the loading screen for <paramref name="minWaitTime"/> seconds (0: until a forced finish).</summary>
    public LoadingScreenBase WaitScreen(float minWaitTime, Template template)
    {
        LoadingScreenBase screen = ShowLoadingScreen(template);
        StartRoutine(WaitRoutine(minWaitTime));
        return screen;
    }

    /// <summary>Ends the current wait early; ignored unless a manager with a loading screen up exists.</summary>
    public static void ForceFinish(bool value)
    {
        if (!Alive(_instance) || !Alive(_instance.instantiatedScreen)) return;
        _instance.forceFinished = value;
    }

    private LoadingScreenBase ShowLoadingScreen(Template template)
    {
        if (Alive(instantiatedScreen)) return instantiatedScreen;
        template ??= Templates.Get(DefaultLoadingTemplate);
        if (template == null)
        {
            PresentationLog.Error("QZLoadingScreenManager: no loading-screen template");
            return null;
        }
        SceneObject obj = PresentationObjects.Instantiate(template, Transform, false);
        LoadingScreenBase screen = obj?.GetComponent<LoadingScreenBase>() ?? obj?.GetComponentInChildren<LoadingScreenBase>(true);
        if (screen == null)
        {
            PresentationLog.Error("QZLoadingScreenManager: the loading-screen template has no loading screen");
            PresentationObjects.Destroy(obj);
            return null;
        }
        instantiatedScreen = screen;
        screen.Show();
        return screen;
    }

    private IEnumerator LoadSceneRoutine(string sceneName, int sceneIndex, float minWaitTime)
    {
        forceFinished = false;
        totalLoadSceneOps++;
        QZBackKeyManager.EnableHandleBackKey(false);

        SceneLoad load = sceneName != null ? Scenes.LoadAsync(sceneName) : Scenes.LoadAsync(sceneIndex);
        if (load != null) load.AllowActivation = false;

        yield return MinimumTimeWait(minWaitTime, false);

        if (load != null)
        {
            load.AllowActivation = true;
            while (!load.IsDone) yield return null;
            PresentationLog.Info(sceneName != null
                ? "QZLoadingScreenManager: Finished loading scene: " + sceneName
                : "QZLoadingScreenManager: Finished loading scene at index: " + sceneIndex);
        }
        else
        {
            PresentationLog.Error("QZLoadingScreenManager: could not load scene " + (sceneName ?? sceneIndex.ToString()));
        }

        totalLoadSceneOps--;
        if (totalLoadSceneOps == 0)
        {
            // The back key comes back with the last load even when no loading screen could be shown.
            QZBackKeyManager.EnableHandleBackKey(true);
            if (Alive(instantiatedScreen)) HideLoadingScreen();
        }
        forceFinished = false;
    }

    private IEnumerator WaitRoutine(float minWaitTime)
    {
        QZBackKeyManager.EnableHandleBackKey(false);
        yield return MinimumTimeWait(minWaitTime, true);
        PresentationLog.Info("QZLoadingScreenManager: finished loading process");
        if (Alive(instantiatedScreen) && totalLoadSceneOps == 0)
        {
            QZBackKeyManager.EnableHandleBackKey(true);
            HideLoadingScreen();
        }
        forceFinished = false;
    }

    /// <summary>
    /// Waits at least <paramref name="time"/> seconds of real time (so a load started while the game is
    /// frozen still ends), or until a forced finish.
    /// </summary>
    private IEnumerator MinimumTimeWait(float time, bool useForceFinished)
    {
        if (time <= 0f && useForceFinished)
        {
            PresentationLog.Info("QZLoadingScreenManager: Started loading process - wait for force finish");
            while (!forceFinished) yield return Wait.EndOfFrame;
            yield break;
        }
        PresentationLog.Info("QZLoadingScreenManager: Started loading process - wait for " + time.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s");
        float remaining = time;
        while (remaining > 0f && !forceFinished)
        {
            yield return Wait.EndOfFrame;
            remaining -= GameTime.UnscaledDeltaTime;
        }
    }

    private void HideLoadingScreen()
    {
        LoadingScreenBase screen = instantiatedScreen;
        // A screen playing its out-animation no longer counts as up: a new load gets a fresh one.
        instantiatedScreen = null;
        screen.Hide();
    }

    internal static void ForgetInstance() => _instance = null;
}
