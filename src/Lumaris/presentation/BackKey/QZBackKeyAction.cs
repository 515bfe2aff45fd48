namespace Lumaris.Presentation;

/// <summary>One entry of the back-key stack: what the key does while this entry is on top.</summary>
public sealed class QZBackKeyAction
{
    public QZBackKeyAction(Action action, bool shouldPopAutomatically)
    {
        Action = action;
        ShouldPopAutomatically = shouldPopAutomatically;
    }

    /// <summary>The callback; may be empty, in which case the key falls through to the default action.</summary>
    public Action Action { get; }

    /// <summary>The entry is taken off the stack when it runs.</summary>
    public bool ShouldPopAutomatically { get; }
}
