using System.Globalization;
using Lumaris.Match3;

namespace Lumaris.Tools.Editor;

/// <summary>One random-fill row: a layer-1 piece with its weight, limit on board and random multiplier.</summary>
public sealed class PieceWeightRow
{
    public PieceConfigEntry tile;
    public float weight;
    /// <summary>Text mirroring the weight; typing a whole number here moves the weight.</summary>
    public string weightInput = "0";
    public string limitOnBoard = "0";
    public string randomMultiplier = "1";
    /// <summary>Limit and multiplier are editable only for drinks and the general bubble.</summary>
    public bool limitsEditable;
}

/// <summary>One goal row: the amount of a piece to collect, as typed.</summary>
public sealed class GoalRow
{
    public PieceConfigEntry tile;
    public string amount = "0";
    /// <summary>Only pieces collected by the player (goal type Default) take an amount.</summary>
    public bool editable;
}

/// <summary>
/// The values of the editor's side panels that are not painted on cells: the palette filters, the random-fill
/// weights, the collect goals with the moves and the hard-level flag, and the dynamic-balancing settings. The
/// panels show and edit these; saving reads them and loading writes them back.
/// </summary>
public sealed class StageParameters
{
    public const float MAX_WEIGHT = 100;
    private readonly TileEditorManager _board;

    public readonly List<PieceWeightRow> weightRows = new();
    public readonly List<GoalRow> goalRows = new();

    /// <summary>
    /// The goal order of the loaded stage: saving lists those goals first, in that order, then the others in row
    /// order, so a stage opened and saved unchanged keeps its stage id.
    /// </summary>
    public readonly List<int> loadedGoalOrder = new();

    /// <summary>The goal rows in the order a save lists them.</summary>
    public IEnumerable<GoalRow> GoalRowsInSaveOrder()
    {
        foreach (int id in loadedGoalOrder)
        {
            var row = goalRows.FirstOrDefault(r => r.tile.id == id);
            if (row != null) yield return row;
        }
        foreach (var row in goalRows)
            if (!loadedGoalOrder.Contains(row.tile.id)) yield return row;
    }

    public string numberOfMoves = "20";
    public bool isHardLevel;

    public bool MissingFruitEnabled;
    public bool DoubleFruitEnabled;
    public string DelayMoves = "0";
    public string MovesThrehold = "0";
    public string MinimumDropProbability = "0";

    // Palette filters.
    public bool specials = true;
    public bool normal = true;
    public bool other = true;

    /// <summary>Log lines of the balance setters ("Number of DelayMoves: 3").</summary>
    public Action<string> Log = message => Lumaris.Framework.QZDebug.Log(message, "");

    internal StageParameters(TileEditorManager board)
    {
        _board = board;
        foreach (var entry in board.tilesetConfig.entries)
            goalRows.Add(new GoalRow { tile = entry, editable = entry.goalType == PieceConfigEntry.PieceGoalType.Default });
    }

    /// <summary>Palette: every catalogue piece the filters let through, in catalogue order.</summary>
    public IEnumerable<PieceConfigEntry> VisibleBrushes() => _board.tilesetConfig.entries.Where(IsBrushShown);

    public bool IsBrushShown(PieceConfigEntry e)
    {
        if (e.special) return specials;
        if (e.matchable && e.destructible) return normal;
        return other;
    }

    /// <summary>A row's label: the translation of the piece's singular name, or the name itself.</summary>
    public static string Label(PieceConfigEntry entry, Func<string, string> translate)
    {
        string text = translate?.Invoke(entry.name + "_singular") ?? "";
        return string.IsNullOrEmpty(text) ? entry.name : text;
    }

    /// <summary>
    /// One row per layer-1 piece (bubbles only as the general bubble), back at the defaults: weight 50 for a plain
    /// falling colour, else 0; limit "0", multiplier "1". Then the board's weight table is rebuilt.
    /// </summary>
    public void ResetProbabilities()
    {
        var pieces = _board.tilesetConfig;
        int generalBubble = pieces.entries.Any(e => e.isBubble && e.matchableId == -1) ? pieces.generalBubbleId : int.MinValue;
        foreach (var entry in pieces.entries)
        {
            if (entry.layer != Match3Constants.MATCHABLE_LAYER) continue;
            if (entry.isBubble && entry.id != generalBubble) continue;
            var row = weightRows.FirstOrDefault(r => r.tile == entry);
            if (row == null)
            {
                row = new PieceWeightRow { tile = entry };
                weightRows.Add(row);
            }
            bool plain = entry.destroyMethod == DestroyMethod.Default && entry.gravity && !entry.vanish && entry.matchable;
            SetWeight(row, plain ? 50 : 0);
            row.limitsEditable = entry.vanish || entry.isBubble;
            row.limitOnBoard = "0";
            row.randomMultiplier = "1";
        }
        _board.UpdateRandomParameters();
    }

    private static void SetWeight(PieceWeightRow row, float value)
    {
        row.weight = Math.Clamp(value, 0, MAX_WEIGHT);
        row.weightInput = row.weight.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The weight slider moved: the field follows and the weight table is rebuilt.</summary>
    public void SetRowWeight(PieceWeightRow row, float value)
    {
        SetWeight(row, value);
        _board.UpdateRandomParameters();
    }

    /// <summary>
    /// The weight field was edited: a whole number moves the slider, an empty field counts as 0, any other text
    /// leaves the slider and the table as they were.
    /// </summary>
    public void SetRowWeightText(PieceWeightRow row, string text)
    {
        row.weightInput = text ?? "";
        if (string.IsNullOrEmpty(row.weightInput)) row.weight = 0;
        else if (int.TryParse(row.weightInput, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) row.weight = Math.Clamp(v, 0, MAX_WEIGHT);
        else return;
        _board.UpdateRandomParameters();
    }

    /// <summary>The limit or multiplier field of a row was edited.</summary>
    public void RowFieldsChanged() => _board.UpdateRandomParameters();

    public void SetProbability(int pieceId, int probability)
    {
        var row = weightRows.FirstOrDefault(r => r.tile.id == pieceId);
        if (row != null) SetRowWeight(row, probability);
    }

    public void SetLimitOnBoard(int pieceId, int limit)
    {
        var row = weightRows.FirstOrDefault(r => r.tile.id == pieceId);
        if (row == null) return;
        row.limitOnBoard = limit.ToString(CultureInfo.InvariantCulture);
        _board.UpdateRandomParameters();
    }

    public void SetMultiplier(int pieceId, int multiplier)
    {
        var row = weightRows.FirstOrDefault(r => r.tile.id == pieceId);
        if (row == null) return;
        row.randomMultiplier = multiplier.ToString(CultureInfo.InvariantCulture);
        _board.UpdateRandomParameters();
    }

    /// <summary>Every goal back to "0"; moves and the hard-level flag are kept.</summary>
    public void ResetGoals()
    {
        loadedGoalOrder.Clear();
        foreach (var row in goalRows) row.amount = "0";
    }

    public void SetStageMoves(int value) => numberOfMoves = value.ToString(CultureInfo.InvariantCulture);

    public void SetCollectPiece(int pieceId, int value)
    {
        var row = goalRows.FirstOrDefault(r => r.tile.id == pieceId);
        if (row != null) row.amount = value.ToString(CultureInfo.InvariantCulture);
    }

    public void SetDelayMoves(int value)
    {
        DelayMoves = value.ToString(CultureInfo.InvariantCulture);
        Log("Number of DelayMoves: " + DelayMoves);
    }

    public void SetMovesThrehold(int value)
    {
        MovesThrehold = value.ToString(CultureInfo.InvariantCulture);
        Log("Number of MovesThrehold: " + MovesThrehold);
    }

    public void SetMinimumDropProbability(int value)
    {
        MinimumDropProbability = value.ToString(CultureInfo.InvariantCulture);
        Log("Number of MinimumDropProbability: " + MinimumDropProbability);
    }
}
