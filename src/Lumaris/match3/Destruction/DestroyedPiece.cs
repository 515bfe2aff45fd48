namespace Lumaris.Match3;

/// <summary>Why a removal happened beyond the plain rules.</summary>
public enum DestroyTriggerType
{
    Default = 0,
    /// <summary>The centre of an Area + Area combo.</summary>
    Combo = 1,
    /// <summary>A piece removed because a treasure was uncovered.</summary>
    Seahorse = 2,
}

/// <summary>
/// One removal of one layer of one cell in a step, with its delay in board ticks. Two records are equal when
/// their cells and layers are equal, so a cell's layer occurs at most once in a step.
/// </summary>
public sealed class DestroyedPiece
{
    public Piece piece;
    public int layer;
    public int delay;
    public int rainbowDelay;
    public int collapseX = -1;
    public int collapseY = -1;
    public int matchableId = -1;
    public DestroyMethod destroyMethod = DestroyMethod.Default;
    public bool isObjective;
    public DestroyedPiece triggerPiece;
    public DestroyTriggerType triggerType = DestroyTriggerType.Default;

    /// <summary>
    /// The record strikes as a rainbow (its targets go without distance delay): the rainbow piece itself, or the
    /// piece a rainbow booster was used on, which keeps its own id.
    /// </summary>
    public bool actsAsRainbow;

    public DestroyedPiece(Piece piece, int layer, int matchableId, int delay, bool isObjective = false, int collapseX = -1, int collapseY = -1)
    {
        this.piece = piece;
        this.layer = layer;
        this.matchableId = matchableId;
        this.delay = delay;
        this.isObjective = isObjective;
        this.collapseX = collapseX;
        this.collapseY = collapseY;
    }

    /// <summary>Makes a recycled record a fresh one (the destroyer's record pool).</summary>
    internal void Reuse(int x, int y, int id, int layer, int matchableId, int delay)
    {
        piece.x = x;
        piece.y = y;
        piece.id = id;
        this.layer = layer;
        this.matchableId = matchableId;
        this.delay = delay;
        rainbowDelay = 0;
        collapseX = -1;
        collapseY = -1;
        destroyMethod = DestroyMethod.Default;
        isObjective = false;
        triggerPiece = null;
        triggerType = DestroyTriggerType.Default;
        actsAsRainbow = false;
    }

    public bool CheckDestroyMethodBits(DestroyMethod m) => (destroyMethod & m) == m;
    public void RemoveDestroyMethodBits(DestroyMethod m) => destroyMethod &= ~m;

    public override bool Equals(object obj) =>
        obj is DestroyedPiece other && other.layer == layer && other.piece.x == piece.x && other.piece.y == piece.y;

    public override int GetHashCode() => HashCode.Combine(piece.x, piece.y, layer);

    public override string ToString() => $"{piece} layer {layer} delay {delay}";
}
