using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>
/// Remembers the owner (a screen manager, a HUD) a set-up last ran for, so screens and elements are registered
/// once per owner: a scene load that makes a new manager registers them again, the same manager never twice.
/// Forgotten when the engine resets.
/// </summary>
public sealed class OncePerOwner<T> where T : class
{
    private T done;

    public OncePerOwner()
    {
        EngineHost.AfterReset += () => done = null;
    }

    /// <summary>True the first time it is asked about <paramref name="owner"/> in a row (and remembers it); false for null.</summary>
    public bool First(T owner)
    {
        if (owner == null || ReferenceEquals(done, owner)) return false;
        done = owner;
        return true;
    }
}
