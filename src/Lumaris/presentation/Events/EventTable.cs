namespace Lumaris.Presentation;

/// <summary>
/// The map behind <see cref="QZEventManager"/>: event type to listener list. A type has an entry only
/// while it has at least one handler. Dispatch is by exact type.
/// </summary>
public sealed class EventTable
{
    private readonly Dictionary<Type, QZKitEvent> eventDictionary = new Dictionary<Type, QZKitEvent>();

    public void Add(Type type, Action<QZEvent> handler)
    {
        if (type == null || handler == null) return;
        if (!eventDictionary.TryGetValue(type, out QZKitEvent list))
        {
            list = new QZKitEvent();
            eventDictionary.Add(type, list);
        }
        list.AddListener(handler);
    }

    public void Remove(Type type, Action<QZEvent> handler)
    {
        if (type == null || handler == null) return;
        if (!eventDictionary.TryGetValue(type, out QZKitEvent list)) return;
        list.RemoveListener(handler);
        if (list.Count == 0) eventDictionary.Remove(type);
    }

    public void Dispatch(Type type, QZEvent evt)
    {
        if (type != null && eventDictionary.TryGetValue(type, out QZKitEvent list)) list.Invoke(evt);
    }

    public bool Has(Type type) => type != null && eventDictionary.ContainsKey(type);

    public void Clear() => eventDictionary.Clear();
}
