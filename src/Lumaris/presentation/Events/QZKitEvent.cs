namespace Lumaris.Presentation;

/// <summary>
/// The listener list of one event type: an ordered multicast list of handlers. Handlers compare by
/// receiver and method, so a handler built afresh from the same receiver and method equals the one
/// added earlier. The list is copied on change, so a handler added or removed while the type is being
/// dispatched does not take part in (or drop out of) that dispatch, and dispatching allocates nothing.
/// </summary>
public sealed class QZKitEvent
{
    private Action<QZEvent>[] handlers = Array.Empty<Action<QZEvent>>();

    public int Count => handlers.Length;

    public void AddListener(Action<QZEvent> handler)
    {
        if (handler == null) return;
        var next = new Action<QZEvent>[handlers.Length + 1];
        Array.Copy(handlers, next, handlers.Length);
        next[handlers.Length] = handler;
        handlers = next;
    }

    /// <summary>Removes every handler equal to <paramref name="handler"/>.</summary>
    public void RemoveListener(Action<QZEvent> handler)
    {
        if (handler == null) return;
        int kept = 0;
        foreach (Action<QZEvent> h in handlers)
            if (!h.Equals(handler)) kept++;
        if (kept == handlers.Length) return;
        var next = new Action<QZEvent>[kept];
        int i = 0;
        foreach (Action<QZEvent> h in handlers)
            if (!h.Equals(handler)) next[i++] = h;
        handlers = next;
    }

    /// <summary>Calls every handler in the order they were added.</summary>
    public void Invoke(QZEvent evt)
    {
        Action<QZEvent>[] current = handlers;
        for (int i = 0; i < current.Length; i++) current[i](evt);
    }
}
