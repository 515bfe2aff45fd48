namespace Lumaris.Framework;

/// <summary>
/// Runs callbacks handed in from any thread on the main thread, once per frame, in the order they
/// were queued. A callback queued while the frame step runs waits for the next frame.
/// </summary>
public class MainThreadQueue : QZSingleton<MainThreadQueue>
{
    private readonly object lockObject = new object();
    private readonly List<Action> queuedActions = new List<Action>();
    private readonly List<Action> executingActions = new List<Action>();

    /// <summary>Hands a callback in; callable from any thread.</summary>
    public void QueueEvent(Action action)
    {
        if (action == null)
        {
            return;
        }

        lock (lockObject)
        {
            queuedActions.Add(action);
        }
    }

    protected override void OnUpdate()
    {
        MoveQueuedActionsToExecuting();
        // A callback that throws leaves the ones after it for the next frame.
        while (executingActions.Count > 0)
        {
            var action = executingActions[0];
            executingActions.RemoveAt(0);
            action();
        }
    }

    private void MoveQueuedActionsToExecuting()
    {
        lock (lockObject)
        {
            executingActions.AddRange(queuedActions);
            queuedActions.Clear();
        }
    }
}
