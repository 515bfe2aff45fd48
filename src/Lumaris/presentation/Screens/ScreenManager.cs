using System.Text;
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>
/// Owns every screen and popup. Flows ask for a screen by its string id; the manager finds the screen's
/// configuration, instantiates its template on the right canvas, keeps a table and a stack of what is
/// shown, locks touch while a popup animates in, tells listeners which screen is on top, and queues popups
/// requested while another one is showing. Created on first use from its template and kept across scene
/// loads; every scene load resets it.
/// </summary>
public sealed class ScreenManager : Behaviour
{
    public const string TemplatePath = "ScreenFlows/ScreenManager";
    public const string ConfigsPath = "ScreenConfigs/";
    public const string DefaultCanvasName = "DefaultCanvas";
    public const string PopupCanvasName = "PopupCanvas";
    public const string OverlayCanvasName = "OverlayCanvas";
    public const float DefaultPlaneDistance = 10f;
    public const float PopupPlaneDistance = 10f;
    public const float OverlayPlaneDistance = 5f;
    public const float QueueDelaySeconds = 0.1f;

    private static ScreenManager _instance;

    /// <summary>Resource path of the default loading-screen template.</summary>
    public string loadingScreenTemplate = "LoadingScreens/LoadingScreen";

    /// <summary>Resource path of the game's lock screen, shown while a popup animates in.</summary>
    public string lockScreenTemplate = "ScreenFlows/LockScreen";

    private readonly Dictionary<string, QZScreenBase> _shownScreens = new Dictionary<string, QZScreenBase>();
    private readonly Stack<string> _screenStack = new Stack<string>();
    private readonly Dictionary<string, ScreenConfig> _screenConfigs = new Dictionary<string, ScreenConfig>();
    private readonly Dictionary<CanvasLayer, Transform> _canvasLayers = new Dictionary<CanvasLayer, Transform>();
    private readonly Dictionary<QZScreenBase, Action> _popHooks = new Dictionary<QZScreenBase, Action>();
    private readonly List<QZScreenBase> _scratch = new List<QZScreenBase>();
    private readonly HashSet<QZScreenBase> _awaitingShown = new HashSet<QZScreenBase>();
    private ScreenScheduler screenScheduler = new ScreenScheduler();
    private Transform defaultCanvas, popupCanvas, overlayCanvas;
    private bool _initialized;
    private bool _subscribed;
    private QZStopWatch _queueTimer;
    private QZConditionWatcher _holdWatch;

    /// <summary>
    /// While this says so, scheduled popups wait in the queue even with nothing shown: a narrative or a tutorial
    /// holds the screen. The queue goes on, by priority, once the hold is over. Set by the scene that plays them.
    /// </summary>
    public Func<bool> QueueHold { get; set; }

    /// <summary>Whether scheduled popups are held back now.</summary>
    public bool IsQueueHeld => QueueHold != null && QueueHold();
    private bool _destroyingAll;

    /// <summary>Raised after every show and every begin-hide with the config now on top (none when nothing is shown).</summary>
    public event Action<ScreenConfig> OnActivePopupChanged;

    /// <summary>The one manager, created from its template on first use.</summary>
    public static ScreenManager instance
    {
        get
        {
            if (!Alive(_instance)) Create();
            return Alive(_instance) ? _instance : null;
        }
    }

    /// <summary>True when a live manager exists (never creates one).</summary>
    public static bool Exists => Alive(_instance);

    /// <summary>The popup queue.</summary>
    public ScreenScheduler Scheduler => screenScheduler;

    private static void Create()
    {
        Template template = Templates.Get(TemplatePath);
        PresentationLog.Assert(template != null, "ScreenManager: missing template at " + TemplatePath);
        if (template == null) return;
        SceneObject obj = PresentationObjects.Instantiate(template, null);
        PresentationLog.Assert(obj != null, "ScreenManager: could not instantiate " + TemplatePath);
        if (obj == null) return;
        obj.Name = "ScreenManager";
        ScreenManager manager = obj.GetComponent<ScreenManager>();
        PresentationLog.Assert(manager != null, "ScreenManager: is null!");
        if (manager == null)
        {
            PresentationObjects.Destroy(obj);
            return;
        }
        manager.Initialize();
    }

    protected override void OnCreated()
    {
        if (Alive(_instance) && _instance != this)
        {
            PresentationLog.Error("ScreenManager: Should not create another instance");
            return;
        }
        Initialize();
    }

    protected override void OnDestroyed()
    {
        if (_subscribed) Scenes.Loaded -= OnSceneLoaded;
        _subscribed = false;
        if (_instance == this) _instance = null;
    }

    private void Initialize()
    {
        if (_initialized) return;
        if (Alive(_instance) && _instance != this)
        {
            PresentationLog.Error("ScreenManager: Should not create another instance");
            return;
        }
        _initialized = true;
        _instance = this;
        PresentationObjects.KeepAcrossScenes(SceneObject);

        defaultCanvas ??= FindCanvas(DefaultCanvasName);
        popupCanvas ??= FindCanvas(PopupCanvasName);
        overlayCanvas ??= FindCanvas(OverlayCanvasName);
        foreach (CanvasLayer layer in new[] { CanvasLayer.DEFAULT, CanvasLayer.POPUP, CanvasLayer.OVERLAY })
            SetupCanvas(layer);

        foreach (ScreenConfig config in Assets.LoadAll<ScreenConfig>(ConfigsPath))
        {
            if (config == null || string.IsNullOrEmpty(config.id)) continue;
            _screenConfigs[config.id] = config;
        }
        PresentationLog.Assert(_screenConfigs.Count > 0, "ScreenManager: there should be at least one screen config!");

        Scenes.Loaded += OnSceneLoaded;
        _subscribed = true;
    }

    private Transform FindCanvas(string name)
    {
        Transform t = Transform?.Find(name);
        PresentationLog.Assert(t != null, "ScreenManager: missing canvas " + name);
        return t;
    }

    private void SetupCanvas(CanvasLayer layer)
    {
        Transform canvas;
        float planeDistance;
        switch (layer)
        {
            case CanvasLayer.DEFAULT: canvas = defaultCanvas; planeDistance = DefaultPlaneDistance; break;
            case CanvasLayer.POPUP: canvas = popupCanvas; planeDistance = PopupPlaneDistance; break;
            case CanvasLayer.OVERLAY: canvas = overlayCanvas; planeDistance = OverlayPlaneDistance; break;
            default:
                PresentationLog.Error("ScreenManager: unexpected layer - " + layer);
                return;
        }
        if (canvas == null) return;
        _canvasLayers[layer] = canvas;
        CanvasBinding.Setup(canvas, layer, planeDistance);
        // Each canvas becomes a root of its own, kept across loads like the manager.
        canvas.SetParent(null, false);
        PresentationObjects.KeepAcrossScenes(canvas.SceneObject);
    }

    // ---- showing ----

    public QZScreenBase ShowPopup(string id, Action onBeginShowCallback = null)
    {
        ScreenConfig config = GetScreenConfig(id);
        if (config == null)
        {
            PresentationLog.Error(string.Format("ScreenManager: does not have a config for the referenced id ({0})", id));
            return null;
        }
        if (_shownScreens.TryGetValue(id, out QZScreenBase shown)) return shown;

        if (!config.stackable) HideAll();

        QZScreenBase screen = InstantiateScreen(config);
        PresentationLog.Assert(screen != null, string.Format("ScreenManager: new popup is null! Reference config is {0}", id));
        if (screen == null) return null;

        screen.OnBeginShow += () =>
        {
            _awaitingShown.Add(screen);
            QZTouchLocker.LockScreen(Templates.Get(lockScreenTemplate));
            onBeginShowCallback?.Invoke();
        };
        screen.OnShow += () =>
        {
            _awaitingShown.Remove(screen);
            QZTouchLocker.UnlockScreen();
        };
        _shownScreens[id] = screen;
        _screenStack.Push(id);
        Action pop = () => PopOnBeginHide(id, screen);
        _popHooks[screen] = pop;
        screen.OnBeginHide += pop;
        screen.OnHide += () => OnScreenHidden(screen);
        screen.Destroyed += () => OnScreenDestroyed(id, screen);

        screen.Show(null);
        OnActivePopupChanged?.Invoke(GetActiveScreen());
        return screen;
    }

    public T ShowPopup<T>(string id, Action onBeginShowCallback = null) where T : QZScreenBase =>
        ShowPopup(id, onBeginShowCallback) as T;

    /// <summary>Shows the popup now when nothing is shown, otherwise queues it by its config's priority.</summary>
    public void SchedulePopup(string id, Action onBeginShowCallback = null, Action<QZScreenBase> scheduleCallback = null)
    {
        ScreenConfig config = GetScreenConfig(id);
        if (config == null)
        {
            PresentationLog.Error(string.Format("ScreenManager: does not have a config for the referenced id ({0})", id));
            return;
        }
        if (!HasActiveScreen() && !IsQueueHeld)
        {
            QZScreenBase screen = ShowPopup(id, onBeginShowCallback);
            scheduleCallback?.Invoke(screen);
            return;
        }
        screenScheduler.InsertPopupInQueue(id, onBeginShowCallback, scheduleCallback, config.priority);
        if (IsQueueHeld) WatchHold();
    }

    /// <summary>Once the hold is over and nothing is shown, the queue steps on.</summary>
    private void WatchHold()
    {
        if (_holdWatch != null && _holdWatch.IsActive) return;
        _holdWatch = QZTimer.RunWhenCondition(() => !IsQueueHeld && !HasActiveScreen(), () =>
        {
            _holdWatch = null;
            if (!screenScheduler.HasPopupToShow()) return;
            StopQueueTimer();
            _queueTimer = QZTimer.RunWithDelay(QueueDelaySeconds, ShowNextInQueue);
        });
    }

    private void StopHoldWatch()
    {
        if (_holdWatch != null && _holdWatch.IsActive) _holdWatch.Stop();
        _holdWatch = null;
    }

    private QZScreenBase InstantiateScreen(ScreenConfig config)
    {
        Template template = Templates.Get(config.template);
        if (template == null) return null;
        Transform canvas = GetCanvas(config.canvasLayer);
        // Popups read the screenshot switch themselves when they are created, so every screen is made the same way.
        SceneObject obj = PresentationObjects.Instantiate(template, canvas, false);
        if (obj == null) return null;
        QZScreenBase screen = obj.GetComponent<QZScreenBase>();
        if (screen == null) PresentationObjects.Destroy(obj);
        return screen;
    }

    /// <summary>
    /// A screen began to hide: its own id leaves the table and the stack (screens are expected to close
    /// in reverse order of opening, but one closed out of order must not take another's place with it).
    /// </summary>
    private void PopOnBeginHide(string id, QZScreenBase screen)
    {
        if (_shownScreens.TryGetValue(id, out QZScreenBase registered) && registered == screen)
        {
            _shownScreens.Remove(id);
            RemoveFromStack(id);
        }
        OnActivePopupChanged?.Invoke(GetActiveScreen());
    }

    private void RemoveFromStack(string id)
    {
        if (_screenStack.Count == 0) return;
        if (_screenStack.Peek() == id)
        {
            _screenStack.Pop();
            return;
        }
        string[] ids = _screenStack.ToArray(); // top first
        _screenStack.Clear();
        for (int i = ids.Length - 1; i >= 0; i--)
            if (ids[i] != id) _screenStack.Push(ids[i]);
    }

    private void OnScreenHidden(QZScreenBase screen)
    {
        _popHooks.Remove(screen);
        ReleaseLockOf(screen);
        if (!HasActiveScreen() && screenScheduler.HasPopupToShow())
        {
            StopQueueTimer();
            _queueTimer = QZTimer.RunWithDelay(QueueDelaySeconds, ShowNextInQueue);
        }
        if (Alive(screen)) PresentationObjects.Destroy(screen.SceneObject);
    }

    /// <summary>
    /// A screen destroyed from outside (not hidden) leaves the table and the stack, so its id can be
    /// shown again; the screen below, if any, becomes the active one.
    /// </summary>
    private void OnScreenDestroyed(string id, QZScreenBase screen)
    {
        ReleaseLockOf(screen);
        _popHooks.Remove(screen);
        if (_destroyingAll) return;
        if (!_shownScreens.TryGetValue(id, out QZScreenBase registered) || registered != screen) return;
        bool wasTop = _screenStack.Count > 0 && _screenStack.Peek() == id;
        _shownScreens.Remove(id);
        RemoveFromStack(id);
        if (wasTop) OnActivePopupChanged?.Invoke(GetActiveScreen());
    }

    /// <summary>
    /// A screen that took the touch lock and ends (hidden or destroyed) before it finished showing gives
    /// the lock back, unless another screen is still on its way in.
    /// </summary>
    private void ReleaseLockOf(QZScreenBase screen)
    {
        if (!_awaitingShown.Remove(screen)) return;
        _awaitingShown.RemoveWhere(s => !Alive(s));
        if (_awaitingShown.Count == 0) QZTouchLocker.UnlockScreen();
    }

    private void StopQueueTimer()
    {
        if (_queueTimer != null && _queueTimer.IsActive) _queueTimer.Stop();
        _queueTimer = null;
    }

    /// <summary>The queue step: shows the first queued request when nothing is shown.</summary>
    private void ShowNextInQueue()
    {
        if (HasActiveScreen() || !screenScheduler.HasPopupToShow()) return;
        if (IsQueueHeld)
        {
            WatchHold();
            return;
        }
        ScreenRequest request = screenScheduler.GetNextPopupToShow();
        if (request == null) return;
        QZScreenBase screen = ShowPopup(request.ScreenId, request.OnBeginShow);
        request.RequestCallback?.Invoke(screen);
    }

    /// <summary>Before a non-stackable screen: hides every shown screen without touching the new one's place.</summary>
    private void HideAll()
    {
        _scratch.Clear();
        _scratch.AddRange(_shownScreens.Values);
        foreach (QZScreenBase screen in _scratch)
        {
            if (!Alive(screen)) continue;
            if (screen.IsShowing)
            {
                if (_popHooks.TryGetValue(screen, out Action pop)) screen.OnBeginHide -= pop;
                _popHooks.Remove(screen);
                screen.Hide(null);
            }
            else
            {
                screen.RaiseHiddenNow();
            }
        }
        _scratch.Clear();
        _shownScreens.Clear();
        _screenStack.Clear();
    }

    // ---- queries ----

    public QZScreenBase GetShownPopup(string id) =>
        id != null && _shownScreens.TryGetValue(id, out QZScreenBase s) && Alive(s) ? s : null;

    public T GetShownPopup<T>(string id) where T : QZScreenBase => GetShownPopup(id) as T;

    public ScreenConfig GetActiveScreen() => _screenStack.Count > 0 ? GetScreenConfig(_screenStack.Peek()) : null;

    public bool HasActiveScreen() => _shownScreens.Count > 0;

    public bool IsScreenScheduled(string id) => screenScheduler.IsScheduled(id);

    public bool IsScheduledOrActive(string id) =>
        screenScheduler.IsScheduled(id) || (_screenStack.Count > 0 && _screenStack.Peek() == id);

    public void UnscheduleScreen(string id) => screenScheduler.RemovePopupFromQueue(id);

    public ScreenConfig GetScreenConfig(string id) =>
        id != null && _screenConfigs.TryGetValue(id, out ScreenConfig c) ? c : null;

    public List<ScreenConfig> GetAllScreenConfigs() => new List<ScreenConfig>(_screenConfigs.Values);

    /// <summary>Registers a config at run time (downloaded content); callers check <see cref="HasConfig"/> first.</summary>
    public void AddConfig(ScreenConfig config)
    {
        if (config == null || string.IsNullOrEmpty(config.id)) return;
        if (_screenConfigs.ContainsKey(config.id))
        {
            PresentationLog.Error("ScreenManager: config already registered - " + config.id);
            return;
        }
        _screenConfigs.Add(config.id, config);
    }

    public bool HasConfig(ScreenConfig config)
    {
        if (config == null)
        {
            PresentationLog.Error("ScreenManager: invalid (null) screen config!");
            return false;
        }
        return config.id != null && _screenConfigs.ContainsKey(config.id);
    }

    public void RemoveConfig(ScreenConfig config)
    {
        if (config?.id != null && _screenConfigs.TryGetValue(config.id, out ScreenConfig registered) && registered == config)
            _screenConfigs.Remove(config.id);
    }

    public Transform GetCanvas(CanvasLayer layer) =>
        _canvasLayers.TryGetValue(layer, out Transform canvas) ? canvas : null;

    /// <summary>The ids on the stack, top first (for tests and the debug tools).</summary>
    public List<string> StackIds() => new List<string>(_screenStack);

    // ---- reset ----

    public void ResetStack()
    {
        _screenStack.Clear();
        _shownScreens.Clear();
        _popHooks.Clear();
    }

    private void ForgetPendingLocks() => _awaitingShown.Clear();

    /// <summary>Destroys every shown screen at once: no out-animation, no hide notifications.</summary>
    public void DestroyAllPopups()
    {
        _scratch.Clear();
        _scratch.AddRange(_shownScreens.Values);
        _destroyingAll = true;
        try
        {
            foreach (QZScreenBase screen in _scratch)
                if (Alive(screen)) PresentationObjects.DestroyImmediate(screen.SceneObject);
        }
        finally
        {
            _destroyingAll = false;
        }
        _scratch.Clear();
        ResetStack();
        TweenCleanup.DropTweensOfDeadTargets();
    }

    public void LoadScene(string sceneName, float loadingTime, Template template = null)
    {
        QZLoadingScreenManager.instance.LoadScene(sceneName, template ?? Templates.Get(loadingScreenTemplate), loadingTime);
    }

    private void OnSceneLoaded(Scene scene)
    {
        DestroyAllPopups();
        screenScheduler.CleanSchedule();
        StopQueueTimer();
        StopHoldWatch();
        // A popup that never finished showing would otherwise leave touch locked.
        ForgetPendingLocks();
        QZTouchLocker.UnlockScreen();
        foreach (KeyValuePair<CanvasLayer, Transform> kv in _canvasLayers)
            CanvasBinding.BindToMainCamera(kv.Value);
    }

    public void DebugLog()
    {
        var sb = new StringBuilder();
        sb.Append("StackStatus \n");
        foreach (string id in _screenStack) sb.AppendFormat("{0} \n", id);
        sb.Append("ShownPopups \n");
        foreach (KeyValuePair<string, QZScreenBase> kv in _shownScreens)
            sb.AppendFormat("Key: {0} GO: {1} \n", kv.Key, Alive(kv.Value) ? kv.Value.Name : "null");
        PresentationLog.ConsoleLog(sb.ToString());
    }

    internal static void ForgetInstance() => _instance = null;
}
