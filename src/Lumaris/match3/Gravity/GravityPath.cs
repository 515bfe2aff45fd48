namespace Lumaris.Match3;

/// <summary>The cells one piece passed through in one gravity run, and the pass in which it first moved.</summary>
public sealed class GravityPath
{
    // Room for a fall from the top row to the bottom one, so a reused path rarely grows.
    public readonly List<GridPosition> positions = new(Match3Constants.BOARD_HEIGHT + 2);
    public int tick;
    /// <summary>Indices in <see cref="positions"/> of the cells reached through a teleport.</summary>
    public readonly List<int> teleportPoints = new(1);

    public GridPosition GetStartPosition() => positions[0];
    public GridPosition GetEndPosition() => positions[positions.Count - 1];
    public void AddNewPosition(GridPosition cell) => positions.Add(cell);

    internal void Reset(int startTick)
    {
        positions.Clear();
        teleportPoints.Clear();
        tick = startTick;
    }
}

/// <summary>Spawn chance of one drink kind.</summary>
public sealed class VanishableProbability
{
    /// <summary>Current chance, in percent before the multiplier.</summary>
    public int probability;
    public int defaultProbability;
    public int multiplier;
}
