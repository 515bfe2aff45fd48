using System.Runtime.InteropServices;

namespace Lumaris.Match3;

/// <summary>A stage has been loaded and the level has started.</summary>
public sealed class Match3StageLoadedEvent
{
    public readonly StageConfig stageConfig;
    public Match3StageLoadedEvent(StageConfig stageConfig) => this.stageConfig = stageConfig;
}

/// <summary>The player made an accepted swap (dispatched by type).</summary>
public sealed class Match3SwapEvent { }

/// <summary>An in-game booster was selected.</summary>
public sealed class Match3OnSelectInGameBoosterEvent
{
    public readonly IInGameBoosterButton button;
    public Match3OnSelectInGameBoosterEvent(IInGameBoosterButton button) => this.button = button;
}

/// <summary>An in-game booster was used (dispatched by type).</summary>
public sealed class Match3OnApplyInGameBooster { }

/// <summary>An in-level tutorial popup opened; the presentation raises it with its tutorial kind.</summary>
public sealed class Match3ShowTutorialPopupEvent
{
    public readonly int tutorialType;
    public Match3ShowTutorialPopupEvent(int tutorialType) => this.tutorialType = tutorialType;
}

/// <summary>An in-level tutorial popup closed.</summary>
public sealed class Match3HideTutorialPopupEvent
{
    public readonly int tutorialType;
    public Match3HideTutorialPopupEvent(int tutorialType) => this.tutorialType = tutorialType;
}

/// <summary>An event sink in memory: counts and keeps what was dispatched; listeners may be added by type.</summary>
public sealed class InMemoryEventSink : IMatch3EventSink
{
    private readonly Dictionary<Type, List<Action<object>>> _listeners = new();
    private readonly Dictionary<Type, int> _counts = new();
    /// <summary>Dispatched event objects (null for events dispatched by type), when <see cref="keep"/> is set.</summary>
    public readonly List<(Type type, object evt)> dispatched = new();
    public bool keep = true;

    public void AddListener<T>(Action<T> listener) where T : class
    {
        if (!_listeners.TryGetValue(typeof(T), out var list)) _listeners[typeof(T)] = list = new List<Action<object>>();
        list.Add(o => listener((T)o));
    }

    public int Count<T>() => _counts.TryGetValue(typeof(T), out int n) ? n : 0;

    public void Dispatch<T>(T evt) where T : class => Raise(typeof(T), evt);

    public void DispatchByType<T>() where T : class => Raise(typeof(T), null);

    public bool HasListener<T>() where T : class => _listeners.TryGetValue(typeof(T), out var l) && l.Count > 0;

    private void Raise(Type type, object evt)
    {
        // Every turn dispatches: one lookup for the count, none for listeners when there are none.
        CollectionsMarshal.GetValueRefOrAddDefault(_counts, type, out _)++;
        if (keep) dispatched.Add((type, evt));
        if (_listeners.Count > 0 && _listeners.TryGetValue(type, out var list))
            foreach (var listener in list.ToArray()) listener(evt);
    }
}
