using Lumaris.Engine.Packages;
using Lumaris.Framework;

namespace Lumaris.LiveOps;

/// <summary>
/// The registry of downloaded special events: one manager per event id, every loaded config in load order, which
/// event is active now (available, highest priority, first loaded among equals) and which manager is current (the
/// started event's, else the active event's).
/// </summary>
public sealed class SpecialEventsManager : QZSingleton<SpecialEventsManager>
{
    public const string ASSERTION_FAILED = "Assertion Failed!";

    /// <summary>QA: every loaded event counts as available.</summary>
    public bool dummyForceEvents;

    private readonly Dictionary<string, ParallelProgressionEventManager> allParallelEventManagers = new(StringComparer.Ordinal);
    private readonly List<SpecialEventConfigBase> availableEvents = new();
    private ParallelProgressionEventManager currentParallelEventManager;

    /// <summary>An event package was registered (packages arrive while the map is shown).</summary>
    public event Action<ParallelProgressionEventManager> EventLoaded;

    /// <summary>Registers one downloaded event package (the home start-up calls this for each one delivered).</summary>
    public void LoadDLCEvent(AssetPackage bundle)
    {
        if (bundle == null) return;
        QZDebug.Log("Loaded Event: " + bundle.Name + "with success!", source: nameof(SpecialEventsManager));
        var manager = new ParallelProgressionEventManager(bundle);
        IReadOnlyList<string> missing = manager.dlc.MissingAssets();
        if (missing.Count > 0)
        {
            QZDebug.LogError("SpecialEventsManager: " + bundle.Name + " is not a complete event package; it lacks " + string.Join(", ", missing), source: nameof(SpecialEventsManager));
        }

        ParallelProgressionEvent config = manager.eventConfig;
        if (config == null || string.IsNullOrEmpty(config.id))
        {
            QZDebug.LogError("SpecialEventsManager: " + bundle.Name + " has no readable event config; it is not registered", source: nameof(SpecialEventsManager));
            return;
        }

        allParallelEventManagers[config.id] = manager;
        availableEvents.Add(config);
        EventLoaded?.Invoke(manager);
    }

    /// <summary>The loaded configs that are available now (all of them while <see cref="dummyForceEvents"/>), in load order.</summary>
    public List<SpecialEventConfigBase> GetAvailableEvents() =>
        availableEvents.Where(e => dummyForceEvents || e.IsEventAvailable()).ToList();

    /// <summary>The available event of that kind with the highest priority; the first loaded among equals.</summary>
    public T GetActiveEvent<T>() where T : SpecialEventConfigBase =>
        GetAvailableEvents().OfType<T>().OrderByDescending(e => e.priority).FirstOrDefault();

    public bool IsEventActive<T>(string eventId) where T : SpecialEventConfigBase
    {
        T active = GetActiveEvent<T>();
        return active != null && (string.IsNullOrEmpty(eventId) || eventId == active.id);
    }

    /// <summary>The current event's manager, resolved on first read and kept until that event ends.</summary>
    public ParallelProgressionEventManager CurrentParallelEventManager
    {
        get
        {
            if (currentParallelEventManager != null) return currentParallelEventManager;
            currentParallelEventManager = GetCurrentParallelProgressionManager();
            return currentParallelEventManager;
        }
    }

    /// <summary>The started event's manager, else the active event's; its configs loaded.</summary>
    public ParallelProgressionEventManager GetCurrentParallelProgressionManager()
    {
        string id = ParallelProgressionPersistence.GetCurrentEventId();
        if (!allParallelEventManagers.TryGetValue(id, out ParallelProgressionEventManager manager))
        {
            ParallelProgressionEvent active = GetActiveEvent<ParallelProgressionEvent>();
            if (active != null) allParallelEventManagers.TryGetValue(active.id, out manager);
        }

        if (manager == null) return null;
        manager.LoadConfigs();
        manager.OnEventEnd -= ForgetCurrent;
        manager.OnEventEnd += ForgetCurrent;
        return manager;
    }

    public ParallelProgressionEventManager GetEventManager(string eventId)
    {
        if (eventId != null && allParallelEventManagers.TryGetValue(eventId, out ParallelProgressionEventManager manager)) return manager;
        QZDebug.Assert(false, ASSERTION_FAILED, source: nameof(SpecialEventsManager));
        return null;
    }

    public List<ParallelProgressionEventManager> GetParallelEventManagers() => allParallelEventManagers.Values.ToList();

    /// <summary>Every loaded config, available or not, in load order.</summary>
    public IReadOnlyList<SpecialEventConfigBase> LoadedEvents => availableEvents;

    private void ForgetCurrent() => currentParallelEventManager = null;

    protected override void OnDestroyed()
    {
        foreach (ParallelProgressionEventManager manager in allParallelEventManagers.Values) manager.StopTimer();
        base.OnDestroyed();
    }
}

/// <summary>The registry as the home start-up reaches it: each delivered event package is registered.</summary>
public sealed class SpecialEventsHomePort : Lumaris.Town.ISpecialEventsManager
{
    public void LoadDLCEvent(AssetPackage package) => SpecialEventsManager.Instance.LoadDLCEvent(package);
}
