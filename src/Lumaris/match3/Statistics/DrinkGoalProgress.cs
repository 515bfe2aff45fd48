using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Lumaris.Match3;

/// <summary>One tracked drink.</summary>
public sealed class DrinkProgressEntry
{
    public double CurrentDistance;
    public double InitialDistance;
}

/// <summary>
/// Progress on the drink goal as distance: every drink on the board, and every drink still to come, is given its
/// shortest weighted path length to the nearest exit cell on the board distance graph.
/// </summary>
public partial class DrinkGoalProgress
{
    /// <summary>Reported to analytics in place of an infinite or undefined distance.</summary>
    public const double UNREACHABLE_DISTANCE = -1.0;

    private readonly Dictionary<GridPosition, DrinkProgressEntry> spawnedDrinks = new();
    private readonly List<DrinkProgressEntry> collectedDrinks = new();
    // Records made at level start for the drinks still to come, so a drink entering during play needs no new one.
    private readonly List<DrinkProgressEntry> _preparedEntries = new();
    private int notSpawnedDrinks;
    private double notSpawnedDrinkDistance;
    private Match3BoardGraph boardToGraph;
    private LogicalBoard _board;
    public bool enabled = true;
    /// <summary>Moves reported since creation (a diagnostic).</summary>
    public int reportedMoves;

    public int NotSpawnedDrinks => notSpawnedDrinks;
    public double NotSpawnedDrinkDistance => notSpawnedDrinkDistance;
    public IReadOnlyDictionary<GridPosition, DrinkProgressEntry> SpawnedDrinks => spawnedDrinks;
    public IReadOnlyList<DrinkProgressEntry> CollectedDrinks => collectedDrinks;

    public void Enable() => enabled = true;
    public void Disable() => enabled = false;

    private LogicalBoard Board => _board ?? LogicalBoard.Instance;

    /// <summary>Starts tracking for a level on <paramref name="board"/> (the current board when none is given).</summary>
    public void Init(int totalDrinkGoals, Match3BoardGraph boardGraph, LogicalBoard board = null)
    {
        _board = board;
        boardToGraph = boardGraph;
        notSpawnedDrinks = totalDrinkGoals;
        notSpawnedDrinkDistance = GetNotSpawnedDrinkDistanceToVanisher();
        // Room for every drink of the goal, on the board and collected, so play adds without growing.
        spawnedDrinks.EnsureCapacity(Math.Max(0, totalDrinkGoals));
        UpdateDrinksOnBoard();
        foreach (var pair in spawnedDrinks)
            pair.Value.CurrentDistance = pair.Value.InitialDistance = GetShortestDistanceToVanisher(pair.Key);
        collectedDrinks.EnsureCapacity(Math.Max(totalDrinkGoals, spawnedDrinks.Count));
        while (_preparedEntries.Count < notSpawnedDrinks) _preparedEntries.Add(new DrinkProgressEntry());
    }

    /// <summary>A fresh record for a drink entering the board: a prepared one while any is left.</summary>
    private DrinkProgressEntry NewEntry()
    {
        int last = _preparedEntries.Count - 1;
        if (last < 0) return new DrinkProgressEntry();
        var entry = _preparedEntries[last];
        _preparedEntries.RemoveAt(last);
        return entry;
    }

    /// <summary>The drink probability of a spawner cell: the stage's drink weight / 100, 0 for a cell that never spawns drinks.</summary>
    public float GetDrinkProbability(TileEntry spawner)
    {
        var board = Board;
        var stage = board?.GetLoadedStageConfig();
        if (stage == null || spawner == null) return 0f;
        int drink = board.piecesConfig.JuiceId;
        foreach (var entry in stage.piecesProbability)
        {
            if (entry.pieceId != drink) continue;
            return spawner.isNoDrinkSpawner ? 0f : entry.probability / 100f;
        }
        return 0f;
    }

    /// <summary>The smallest graph distance from a cell to any exit cell; positive infinity without one.</summary>
    public double GetShortestDistanceToVanisher(GridPosition position)
    {
        double best = double.PositiveInfinity;
        var board = Board;
        if (board == null || boardToGraph == null) return best;
        foreach (var exit in board.vanishPoints)
        {
            double d = boardToGraph.GetDistanceBetweenTiles(position.x, position.y, exit.x, exit.y);
            if (d < best) best = d;
        }
        return best;
    }

    /// <summary>The expected distance of a drink still to come: drink-weighted spawner distances over the drink-spawning cells.</summary>
    public double GetNotSpawnedDrinkDistanceToVanisher()
    {
        var board = Board;
        if (board == null || board.spawnerPoints.Count == 0)
        {
            Match3Log.Error("DrinkGoalProgress - there should be at least 1 spawner point!");
            return -1;
        }
        var stage = board.GetLoadedStageConfig();
        double sum = 0;
        int count = 0;
        foreach (var cell in board.spawnerPoints)
        {
            float p = GetDrinkProbability(stage?.GetGridTile(cell.x, cell.y));
            if (p <= 0) continue;
            sum += GetShortestDistanceToVanisher(cell) * p;
            count++;
        }
        return count > 0 ? sum / count : 0;
    }

    public void UpdateDrinksOnBoard()
    {
        var board = Board;
        if (board == null) return;
        foreach (var cell in board.FetchOnBoardDrinksPositions()) UpdateDrinkPosition(cell);
    }

    /// <summary>Registers a drink standing on the board at the start.</summary>
    public void UpdateDrinkPosition(GridPosition startPosition)
    {
        if (!enabled) return;
        if (spawnedDrinks.ContainsKey(startPosition))
        {
            Match3Log.Error($"DrinkGoalProgress: adding new drink to the board ({startPosition}), but it's already there!");
            return;
        }
        spawnedDrinks[startPosition] = new DrinkProgressEntry();
        DecreaseNotSpawnedDrinksCounter();
    }

    /// <summary>A drink moved; an untracked <paramref name="oldPos"/> means a new drink entered the board.</summary>
    public virtual void UpdateDrinkPosition(GridPosition newPos, GridPosition oldPos)
    {
        if (!enabled) return;
        reportedMoves++;
        // A drink moves at every step of every fall: one lookup per cell where one would do.
        DrinkProgressEntry entry = null;
        bool tracked = oldPos == newPos ? spawnedDrinks.ContainsKey(oldPos) : spawnedDrinks.Remove(oldPos, out entry);
        if (!tracked)
        {
            entry = NewEntry();
            if (boardToGraph != null)
            {
                var from = Board != null && Board.IsSpawner(oldPos.x, oldPos.y + 1) ? new GridPosition(oldPos.x, oldPos.y + 1) : oldPos;
                entry.CurrentDistance = entry.InitialDistance = GetShortestDistanceToVanisher(from);
            }
            spawnedDrinks[newPos] = entry;
            DecreaseNotSpawnedDrinksCounter();
            return;
        }
        if (oldPos == newPos) return;
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(spawnedDrinks, newPos, out bool taken);
        if (taken)
            Match3Log.Error($"DrinkGoalProgress: spawnedDrinks already contains key at old polition {oldPos} and new position {newPos}");
        slot = entry;
    }

    public void DecreaseNotSpawnedDrinksCounter()
    {
        notSpawnedDrinks--;
        if (notSpawnedDrinks < 0)
        {
            Match3Log.Error("DrinkGoalProgress: notSpawnedDrinks can not be lesser than zero");
            notSpawnedDrinks = 0;
        }
    }

    /// <summary>The drink at <paramref name="finalPos"/> left the board.</summary>
    public void CollectDrink(GridPosition finalPos)
    {
        if (!enabled) return;
        if (!spawnedDrinks.TryGetValue(finalPos, out var entry))
        {
            Match3Log.Error($"DrinkGoalProgress: tried to collect a drink that is not spawned!? (drink position: {finalPos})");
            return;
        }
        entry.CurrentDistance = 0;
        collectedDrinks.Add(entry);
        spawnedDrinks.Remove(finalPos);
    }

    /// <summary>The distance still to go.</summary>
    public double GetSumMinClosestDistanceToVanisher()
    {
        if (!enabled) Match3Log.Error("DrinkGoalProgress: drink updates are disabled!");
        double sum = 0;
        foreach (var pair in spawnedDrinks)
        {
            pair.Value.CurrentDistance = GetShortestDistanceToVanisher(pair.Key);
            sum += pair.Value.CurrentDistance;
        }
        return sum + notSpawnedDrinkDistance * notSpawnedDrinks;
    }

    /// <summary>The total starting distance.</summary>
    public double GetSumInitialMinDistanceToVanisher()
    {
        if (!enabled) Match3Log.Error("DrinkGoalProgress: drink updates are disabled!");
        double sum = 0;
        foreach (var entry in spawnedDrinks.Values) sum += entry.InitialDistance;
        foreach (var entry in collectedDrinks) sum += entry.InitialDistance;
        return sum + notSpawnedDrinkDistance * notSpawnedDrinks;
    }

    /// <summary>A distance fit for analytics: infinite or undefined values become <see cref="UNREACHABLE_DISTANCE"/>.</summary>
    public static double Finite(double distance) => double.IsFinite(distance) ? distance : UNREACHABLE_DISTANCE;

    public void DebugStatus()
    {
        var text = new StringBuilder("Spawned drinks:\n");
        foreach (var pair in spawnedDrinks)
            text.AppendFormat(CultureInfo.InvariantCulture, "Current Position: {0}, Initial Distance: {1}, Current Distance: {2}\n",
                pair.Key, pair.Value.InitialDistance, pair.Value.CurrentDistance);
        text.Append("Collected drinks:\n");
        foreach (var entry in collectedDrinks)
            text.AppendFormat(CultureInfo.InvariantCulture, "Initial Distance: {0}, Current Distance: {1}\n", entry.InitialDistance, entry.CurrentDistance);
        Lumaris.Engine.EngineConsole.Info(text.ToString());
        Lumaris.Engine.EngineConsole.Info(string.Format(CultureInfo.InvariantCulture, "Not spawned: {0}. Distance per drink: {1}",
            notSpawnedDrinks, notSpawnedDrinkDistance));
    }
}
