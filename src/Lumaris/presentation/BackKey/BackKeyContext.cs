namespace Lumaris.Presentation;

/// <summary>
/// The state behind <see cref="QZBackKeyManager"/>: a stack of actions, the action on top being what the
/// back key does now, plus a default action for when nothing on the stack handles the key.
/// Kept apart from the component so it can be driven without a frame loop.
/// </summary>
public sealed class BackKeyContext
{
    public const string NoRegisteredActionsWarning = "QZBackKeyManager: No registered actions";
    public const string NoDefaultActionWarning = "QZBackKeyManager: no defaultBackKeyAction registered";

    private readonly Stack<QZBackKeyAction> contextStack = new Stack<QZBackKeyAction>();
    private readonly Action<string> warn;

    public BackKeyContext(Action<string> warn)
    {
        this.warn = warn ?? (_ => { });
    }

    public bool initialized { get; private set; } = true;
    public bool useDefaultAction { get; private set; } = true;
    public bool isHandlingBackKey { get; private set; } = true;
    public Action defaultBackKeyAction { get; private set; }

    /// <summary>Number of actions on the stack.</summary>
    public int Count => contextStack.Count;

    public void RegisterBackKeyEvent(Action newBackAction, bool shouldPopAutomatically)
    {
        DropDestroyedOwners();
        contextStack.Push(new QZBackKeyAction(newBackAction, shouldPopAutomatically));
    }

    /// <summary>
    /// Takes off the stack the actions of components destroyed since they registered (a scene that went while a
    /// popup was up), so that the stack, which outlives scenes, does not keep each level's objects alive.
    /// </summary>
    private void DropDestroyedOwners()
    {
        bool any = false;
        foreach (QZBackKeyAction entry in contextStack)
        {
            if (entry.Action?.Target is Lumaris.Engine.Behaviour { IsDestroyed: true })
            {
                any = true;
                break;
            }
        }

        if (!any) return;
        QZBackKeyAction[] entries = contextStack.ToArray(); // top first
        contextStack.Clear();
        for (int i = entries.Length - 1; i >= 0; i--)
            if (entries[i].Action?.Target is not Lumaris.Engine.Behaviour { IsDestroyed: true }) contextStack.Push(entries[i]);
    }

    public void RegisterRecurringBackKeyEvent(Action newBackAction) => RegisterBackKeyEvent(newBackAction, false);

    /// <summary>Pops the top action, whoever registered it.</summary>
    public void DeRegisterBackKeyEvent()
    {
        if (contextStack.Count == 0)
        {
            warn(NoRegisteredActionsWarning);
            return;
        }
        contextStack.Pop();
    }

    /// <summary>True when the action on top runs <paramref name="action"/>.</summary>
    public bool IsOnTop(Action action) => contextStack.Count > 0 && contextStack.Peek().Action == action;

    /// <summary>True when some entry of the stack runs <paramref name="action"/>.</summary>
    public bool Contains(Action action)
    {
        foreach (QZBackKeyAction entry in contextStack)
            if (entry.Action == action) return true;
        return false;
    }

    /// <summary>Takes the entries that run <paramref name="action"/> off the stack, wherever they are.</summary>
    public void Remove(Action action)
    {
        if (!Contains(action)) return;
        QZBackKeyAction[] entries = contextStack.ToArray(); // top first
        contextStack.Clear();
        for (int i = entries.Length - 1; i >= 0; i--)
            if (entries[i].Action != action) contextStack.Push(entries[i]);
    }

    public void SetDefaultAction(Action newDefaultAction, bool useDefault)
    {
        defaultBackKeyAction = newDefaultAction;
        useDefaultAction = useDefault;
    }

    public void EnableDefaultAction(bool value) => useDefaultAction = value;

    public void EnableHandleBackKey(bool value) => isHandlingBackKey = value;

    /// <summary>Acts on one press, whatever <see cref="isHandlingBackKey"/> says.</summary>
    public void HandleBackKey()
    {
        if (contextStack.Count > 0)
        {
            QZBackKeyAction top = contextStack.Peek();
            if (top.ShouldPopAutomatically) contextStack.Pop();
            if (top.Action != null)
            {
                top.Action();
                return;
            }
        }
        else
        {
            warn(NoRegisteredActionsWarning);
        }

        if (defaultBackKeyAction != null && useDefaultAction)
            defaultBackKeyAction();
        else
            warn(NoDefaultActionWarning);
    }

    /// <summary>The per-frame check: acts when handling is on and the key went down this frame.</summary>
    public void OnFrame(bool backKeyDown)
    {
        if (isHandlingBackKey && backKeyDown) HandleBackKey();
    }
}
