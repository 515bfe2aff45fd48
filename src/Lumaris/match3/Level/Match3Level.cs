namespace Lumaris.Match3;

/// <summary>
/// Everything one level owns: its board and its statistics (and, as they are built, the other rule parts).
/// The static accessors of the rule parts (<see cref="LogicalBoard.Instance"/>, <see cref="Match3Statistics.Instance"/>)
/// answer from the current level, so tests and the automatic player can run many levels in one process.
/// </summary>
public sealed partial class Match3Level
{
    /// <summary>The level being played, or null.</summary>
    public static Match3Level Current { get; private set; }

    public LogicalBoard Board { get; }
    public Match3Statistics Statistics { get; }

    public Match3Level()
    {
        Statistics = new Match3Statistics();
        Board = new LogicalBoard(this);
    }

    internal Match3Level(LogicalBoard board)
    {
        Statistics = new Match3Statistics();
        Board = board;
    }

    /// <summary>Makes this the current level and returns it.</summary>
    public Match3Level MakeCurrent()
    {
        Current = this;
        return this;
    }

    /// <summary>Leaves no current level (between levels, and between tests).</summary>
    public static void ClearCurrent() => Current = null;

    public bool IsCurrent => ReferenceEquals(Current, this);

    /// <summary>
    /// Seeds the engine-wide generator that every draw of the rules uses, so a level replays from its seed and its
    /// list of moves. Call before loading the board.
    /// </summary>
    public static void Seed(int seed) => Lumaris.Engine.Rng.Seed(seed);
}
