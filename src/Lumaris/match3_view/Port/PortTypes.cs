using Lumaris.Match3;

namespace Lumaris.Match3View;

// Records the turn controller hands to the board view. Minimal module until the rules engine's
// gravity, bubble and goal parts land; the field names are the ones those parts use.

/// <summary>The cells one piece passed in a gravity run, the pass it started in and where it jumped through teleports.</summary>
public sealed class GravityPath
{
    /// <summary>Cells in order: first the start, last the end.</summary>
    public List<GridPosition> positions = new List<GridPosition>();
    /// <summary>The gravity pass in which the piece started moving.</summary>
    public int tick;
    /// <summary>Indices k into <see cref="positions"/>: positions[k - 1] is a teleport entrance, positions[k] its exit.</summary>
    public List<int> teleportPoints = new List<int>();
}

/// <summary>A bubble (or the piece it pushes) moved from one cell to another.</summary>
public struct SwapPair
{
    public GridPosition from;
    public GridPosition to;

    public SwapPair(GridPosition from, GridPosition to)
    {
        this.from = from;
        this.to = to;
    }
}

/// <summary>The bubble phase after a swap: bubbles that rose and bubbles that appeared.</summary>
public sealed class PreIdleData
{
    public List<SwapPair> movedBubbles = new List<SwapPair>();
    public List<Piece> spawnedBubbles = new List<Piece>();
}

/// <summary>Progress of one collect goal (id -1: none).</summary>
public sealed class CollectGoalState
{
    public int id = -1;
    public int collected;
    public int goal;

    public CollectGoalState() { }

    public CollectGoalState(int id, int collected, int goal)
    {
        this.id = id;
        this.collected = collected;
        this.goal = goal;
    }
}
