using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>
/// The event bus: delivers game events synchronously to the listeners registered for the event's exact
/// type, in the order they were added. A scene component placed in the scenes that use it; every
/// operation is static and reaches the scene's component. Listeners never outlive a scene load.
/// </summary>
public sealed class QZEventManager : Behaviour
{
    public const string MissingManagerError = "There needs to be one active QZEventManager component in your scene.";

    private static QZEventManager eventManager;

    private EventTable eventDictionary;

    /// <summary>The scene's bus, looked up (and cached) on first use; none when the scene has no active one.</summary>
    public static QZEventManager instance
    {
        get
        {
            if (!Alive(eventManager))
            {
                eventManager = SceneObject.FindFirst<QZEventManager>();
                if (eventManager == null)
                {
                    PresentationLog.ConsoleError(MissingManagerError);
                    return null;
                }
                eventManager.eventDictionary ??= new EventTable();
            }
            return eventManager;
        }
    }

    protected override void OnDestroyed()
    {
        eventDictionary?.Clear();
        if (eventManager == this) eventManager = null;
    }

    public static void AddEventListener<T>(Action<QZEvent> handler) where T : QZEvent =>
        instance?.eventDictionary.Add(typeof(T), handler);

    /// <summary>Removes the handlers equal to <paramref name="handler"/>; does nothing while no bus is alive.</summary>
    public static void RemoveEventListener<T>(Action<QZEvent> handler) where T : QZEvent
    {
        if (!Alive(eventManager)) return;
        eventManager.eventDictionary?.Remove(typeof(T), handler);
    }

    /// <summary>Delivers the event to the listeners of its exact run-time type.</summary>
    public static void DispatchEvent(QZEvent evt)
    {
        if (evt == null) return;
        instance?.eventDictionary.Dispatch(evt.GetType(), evt);
    }

    /// <summary>Delivers no event object to the listeners of T.</summary>
    public static void DispatchEvent<T>() where T : QZEvent => instance?.eventDictionary.Dispatch(typeof(T), null);

    public static bool HasListeners<T>() where T : QZEvent
    {
        QZEventManager bus = instance;
        return bus != null && bus.eventDictionary.Has(typeof(T));
    }

    internal static void ForgetInstance() => eventManager = null;
}
