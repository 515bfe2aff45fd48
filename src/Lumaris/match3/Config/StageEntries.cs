namespace Lumaris.Match3;

/// <summary>The contents and flags of one stage cell.</summary>
public sealed class TileEntry
{
    /// <summary>Piece id per layer (0 cover, 1 piece, 2 under-layer, 3 treasure), −1 empty; four entries.</summary>
    public List<int> piecesId;
    public bool isSpawner;
    public bool isNoDrinkSpawner;
    public bool isVanish;
    public bool isEmpty;
    public bool isBubbleSpawner;
    public bool isBubbleVanish;
    /// <summary>Bit n set: the cell is lit in tutorial step n.</summary>
    public int isSpotlightVisual;
    /// <summary>Bit n set: the cell accepts input in tutorial step n.</summary>
    public int isSpotlightInput;
    public int x;
    public int y;

    /// <summary>For the JSON reader: no layers and every flag false.</summary>
    public TileEntry() { }

    /// <summary>An empty playable cell: four empty layers and no flags.</summary>
    public TileEntry(int x, int y)
    {
        this.x = x;
        this.y = y;
        piecesId = new List<int> { -1, -1, -1, -1 };
    }

    public bool AllLayersEmpty()
    {
        if (piecesId == null) return true;
        foreach (int id in piecesId)
            if (id != -1) return false;
        return true;
    }

    /// <summary>Whether the stage file needs to list this cell.</summary>
    public bool ShouldSerialize() =>
        isSpawner || isNoDrinkSpawner || isVanish || isEmpty || isBubbleSpawner || isBubbleVanish
        || isSpotlightVisual > 0 || isSpotlightInput > 0 || !AllLayersEmpty();

    public bool IsSpotlightVisual(int step) => (isSpotlightVisual & (1 << Bit(step))) != 0;
    public bool IsSpotlightInput(int step) => (isSpotlightInput & (1 << Bit(step))) != 0;

    private static int Bit(int step) => ((step % 32) + 32) % 32;
}

/// <summary>A piece that random fill and spawners may create, with its relative weight.</summary>
public sealed class PieceProbabilityEntry
{
    public int pieceId;
    public int probability;
    /// <summary>For drinks: most pieces of this kind on the board at once.</summary>
    public int limitOnBoard;
    /// <summary>Growth factor of a drink's (or bubble's) spawn chance.</summary>
    public int randomMultiplier;

    public PieceProbabilityEntry() { }

    public PieceProbabilityEntry(int pieceId, int probability, int limitOnBoard = 0, int randomMultiplier = 0)
    {
        this.pieceId = pieceId;
        this.probability = probability;
        this.limitOnBoard = limitOnBoard;
        this.randomMultiplier = randomMultiplier;
    }
}

/// <summary>Pieces of one id to collect.</summary>
public sealed class GoalCollectPieceEntry
{
    public int pieceId;
    public int amount;

    public GoalCollectPieceEntry() { }

    public GoalCollectPieceEntry(int pieceId, int amount)
    {
        this.pieceId = pieceId;
        this.amount = amount;
    }
}

/// <summary>A treasure hidden under grass.</summary>
public sealed class TreasureEntry
{
    public int treasureConfigId;
    /// <summary>Visual centre (presentation only).</summary>
    public GridPositionF center = new();
    /// <summary>The cells the treasure occupies, each once.</summary>
    public List<GridPositionF> positions = new();
    public int rotation;
    public bool flip;
    public GridPositionF dimension = new();
}

/// <summary>A piece falling into the in cell continues at the out cell.</summary>
public sealed class TeleportEntry
{
    public GridPositionF teleportIn = new();
    public GridPositionF teleportOut = new();

    public TeleportEntry() { }

    public TeleportEntry(GridPositionF teleportIn, GridPositionF teleportOut)
    {
        this.teleportIn = teleportIn;
        this.teleportOut = teleportOut;
    }
}

/// <summary>Dynamic balancing settings of a stage.</summary>
public sealed class DynamicBalancingConfig
{
    public int MovesThreshold;
    public int DelayedMovesThreshold;
    public bool MissingFruitEnabled;
    public bool DoubleFruitEnabled;
    /// <summary>Percent share given to a missing colour; takes no part in equality.</summary>
    public int MinimumDropProbability;

    public override bool Equals(object obj) =>
        obj is DynamicBalancingConfig other
        && MovesThreshold == other.MovesThreshold
        && DelayedMovesThreshold == other.DelayedMovesThreshold
        && MissingFruitEnabled == other.MissingFruitEnabled
        && DoubleFruitEnabled == other.DoubleFruitEnabled;

    public override int GetHashCode() => HashCode.Combine(MovesThreshold, DelayedMovesThreshold, MissingFruitEnabled, DoubleFruitEnabled);

    public static string FieldsToCSV() =>
        "MissingFruitEnabled, DoubleFruitEnabled, MovesThreshold, DelayedMovesThreshold, MinimumDropProbability";

    public string ValuesToCSV() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}, {1}, {2}, {3}, {4}",
            MissingFruitEnabled, DoubleFruitEnabled, MovesThreshold, DelayedMovesThreshold, MinimumDropProbability);
}
