namespace Lumaris.Fuzz;

/// <summary>
/// One loader of outside input under the fuzzer: its seeds and how one input goes through the loader's public
/// entry, the way the game calls it. An input may be accepted or refused with the loader's documented error;
/// anything else escaping <see cref="Run"/> is a crash.
/// </summary>
public abstract class FuzzTarget
{
    /// <summary>The name the benchmark's --loader option and the test cases use.</summary>
    public abstract string Name { get; }

    /// <summary>What the target feeds and through which entry, in one line.</summary>
    public abstract string Description { get; }

    /// <summary>Whether the inputs are JSON text, so that the document-aware mutations apply.</summary>
    public virtual bool Json => true;

    /// <summary>Sets the loader's world up (engine, registrations) and gives the seeds; runs once, on the fuzzing thread.</summary>
    public abstract IReadOnlyList<byte[]> Prepare();

    /// <summary>Feeds one input; throws only when the loader lets an undocumented error escape.</summary>
    public abstract void Run(byte[] input);

    /// <summary>Whether the exception is the loader's documented refusal (one its caller handles).</summary>
    public virtual bool IsDocumented(Exception e) => false;

    /// <summary>Lets go of what <see cref="Prepare"/> set up.</summary>
    public virtual void Finish()
    {
    }
}

/// <summary>A finding that is not an exception of the loader: a server's 5xx answer, a broken promise of a loader.</summary>
public sealed class FuzzFindingException : Exception
{
    public FuzzFindingException(string message)
        : base(message)
    {
    }
}
