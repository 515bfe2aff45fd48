namespace Lumaris.Engine;

/// <summary>
/// Base of everything the engine tracks by identity: scene objects, behaviours and templates.
/// <see cref="Id"/> is unique for the whole process and never reused, so it is safe as a dictionary key
/// (object pools key their templates by it).
/// </summary>
public abstract class EngineObject
{
    private static int lastId;

    protected EngineObject()
    {
        Id = Interlocked.Increment(ref lastId);
    }

    /// <summary>Stable, process-wide identity of this object.</summary>
    public int Id { get; }

    /// <summary>True once the object was destroyed. A destroyed object must no longer be used.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when <paramref name="obj"/> is set and not destroyed.</summary>
    public static bool Alive(EngineObject obj) => obj != null && !obj.IsDestroyed;
}
