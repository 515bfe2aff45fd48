using Lumaris.Engine;

namespace Lumaris.Match3;

/// <summary>
/// Everything one level owns: its board, its statistics, its random generator (and the other rule parts).
/// The static accessors of the rule parts (<see cref="LogicalBoard.Instance"/>, <see cref="Match3Statistics.Instance"/>)
/// answer from the current level of the calling thread, so tests and the automatic player can run many levels in
/// one process, and on several threads at once.
/// </summary>
public sealed partial class Match3Level
{
    [ThreadStatic] private static Match3Level _current;

    /// <summary>The level being played on this thread, or null.</summary>
    public static Match3Level Current => _current;

    public LogicalBoard Board { get; }
    public Match3Statistics Statistics { get; }

    /// <summary>
    /// The generator every draw of this level's rules uses (spawns, gravity, shuffles, bubbles, boosters, the
    /// destroyer): a level replays from its seed and its list of moves, whatever else runs in the process.
    /// </summary>
    public RandomStream Random { get; }

    /// <summary>
    /// A level without a seed of its own: its generator continues the engine's generator (which then moves on one
    /// draw, so the next such level differs). Seeding the engine before the level starts thus still fixes the board.
    /// </summary>
    public Match3Level() : this(ForkEngineGenerator()) { }

    /// <summary>A level whose generator starts from <paramref name="seed"/>.</summary>
    public Match3Level(int seed) : this(new RandomStream(seed)) { }

    private Match3Level(RandomStream random)
    {
        Random = random;
        Statistics = new Match3Statistics();
        Board = new LogicalBoard(this);
    }

    internal Match3Level(LogicalBoard board)
    {
        Random = ForkEngineGenerator();
        Statistics = new Match3Statistics();
        Board = board;
    }

    private static RandomStream ForkEngineGenerator()
    {
        var stream = new RandomStream(0) { State = Rng.State };
        Rng.Range(0, 2);
        return stream;
    }

    /// <summary>Makes this the current level of the calling thread and returns it.</summary>
    public Match3Level MakeCurrent()
    {
        _current = this;
        return this;
    }

    /// <summary>Leaves no current level on the calling thread (between levels, and between tests).</summary>
    public static void ClearCurrent() => _current = null;

    public bool IsCurrent => ReferenceEquals(_current, this);

    /// <summary>Reseeds this level's generator. Call before loading the board to replay a level from its seed.</summary>
    public void Seed(int seed) => Random.Reset(seed);
}
