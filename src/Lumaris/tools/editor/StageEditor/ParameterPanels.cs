using System.Globalization;
using System.Text.RegularExpressions;
using Lumaris.Match3;

namespace Lumaris.Tools.Editor;

/// <summary>Row labels of the editor's panels: the translated singular name of a piece.</summary>
public static class PieceLabels
{
    private static readonly Regex Placeholder = new(@"\{\[[^\]]*\]\}", RegexOptions.CultureInvariant);

    /// <summary>The game's translation lookup (key, default text); the editor scene sets the game's own.</summary>
    public static string Label(PieceConfigEntry entry, Func<string, string> translate)
    {
        string key = Lumaris.Presentation.QZLocalizationUtils.GetLocaleKey(entry.name, 1);
        string text = translate?.Invoke(key) ?? "";
        // A singular text counts an amount ("{[value]} red ball"); the label is the name without it.
        text = Placeholder.Replace(text, "").Trim();
        return string.IsNullOrEmpty(text) ? entry.name : text;
    }
}

/// <summary>
/// The piece brush palette: a <see cref="PieceBrush"/> per catalogue piece (every layer, catalogue order) and the
/// three filters that show special pieces, plain colours (matchable and destructible) and every other piece.
/// </summary>
public sealed class PiecesBrushPanel
{
    private readonly TileEditorManager _board;
    public bool specials = true;
    public bool normal = true;
    public bool other = true;
    public readonly List<PieceBrush> piecesBrush = new();
    private readonly List<PieceBrush> _shown = new();

    internal PiecesBrushPanel(TileEditorManager board)
    {
        _board = board;
        UpdatePanel();
    }

    /// <summary>One brush per catalogue piece; then the filters are applied.</summary>
    public void UpdatePanel()
    {
        piecesBrush.Clear();
        foreach (var entry in _board.tilesetConfig.entries) piecesBrush.Add(new PieceBrush(_board, entry));
        FilterSpecials();
    }

    /// <summary>Shows or hides each brush by the filters.</summary>
    public void FilterSpecials()
    {
        _shown.Clear();
        foreach (var brush in piecesBrush)
            if (IsBrushShown(brush.tile)) _shown.Add(brush);
    }

    /// <summary>The brushes the filters show, in catalogue order (as of the last <see cref="FilterSpecials"/>).</summary>
    public IReadOnlyList<PieceBrush> shownBrushes => _shown;

    public bool IsBrushShown(PieceConfigEntry e)
    {
        if (e.special) return specials;
        if (e.matchable && e.destructible) return normal;
        return other;
    }

    public PieceBrush BrushOf(PieceConfigEntry entry) => piecesBrush.FirstOrDefault(b => b.tile == entry);
}

/// <summary>One random-fill row: a layer-1 piece with its weight slider, the field mirroring it, limit on board and random multiplier.</summary>
public sealed class PiecesRandomParameter
{
    private readonly ProbabilityParametersManager _owner;
    public readonly PieceConfigEntry tile;
    public string label;
    /// <summary>The slider's value.</summary>
    public float weight;
    /// <summary>The text field mirroring the slider; a whole number typed here moves it.</summary>
    public string WeightInput = "0";
    public string limitOnBoard = "0";
    public string randomMultiplier = "1";
    /// <summary>Limit and multiplier are editable only for vanishing pieces and the general bubble.</summary>
    public bool limitsEditable;
    /// <summary>True while a slider change is being handled.</summary>
    public bool updatingSlider { get; private set; }

    // The panels' control ids, made once (no text is built per frame).
    internal readonly string sliderId, inputId, limitId, multiplierId;

    internal PiecesRandomParameter(ProbabilityParametersManager owner, PieceConfigEntry tile, string label)
    {
        _owner = owner;
        this.tile = tile;
        this.label = label;
        string id = tile.id.ToString(CultureInfo.InvariantCulture);
        sliderId = "##w" + id;
        inputId = label + "##wi" + id;
        limitId = "limit##l" + id;
        multiplierId = "multiplier##m" + id;
    }

    /// <summary>The slider moved: the field takes its value, then the board's weight table is rebuilt.</summary>
    public void SetSlider(float value)
    {
        updatingSlider = true;
        weight = Math.Clamp(value, 0, ProbabilityParametersManager.MAX_WEIGHT);
        ValueChangeCheck();
        updatingSlider = false;
    }

    /// <summary>The weight field was edited.</summary>
    public void SetWeightText(string text)
    {
        WeightInput = text ?? "";
        ValueChangeCheck();
    }

    /// <summary>
    /// After any change of the row: while a slider change is handled the field first takes the slider's value;
    /// then the slider takes the field as a whole number (0 when empty) and the board's weight table is rebuilt.
    /// A field that is not a whole number leaves the slider and the table as they were.
    /// </summary>
    public void ValueChangeCheck()
    {
        if (updatingSlider) WeightInput = weight.ToString(CultureInfo.InvariantCulture);
        if (string.IsNullOrEmpty(WeightInput)) weight = 0;
        else if (int.TryParse(WeightInput, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) weight = Math.Clamp(v, 0, ProbabilityParametersManager.MAX_WEIGHT);
        else return;
        _owner.board.UpdateRandomParameters();
    }
}

/// <summary>The random-fill weight panel: one row per layer-1 piece (bubbles only as the general bubble).</summary>
public sealed class ProbabilityParametersManager
{
    public const float MAX_WEIGHT = 100;
    internal readonly TileEditorManager board;
    private readonly Func<string, string> _translate;

    /// <summary>The rows by piece.</summary>
    public readonly Dictionary<PieceConfigEntry, PiecesRandomParameter> parameters = new();
    /// <summary>The rows in catalogue order.</summary>
    public readonly List<PiecesRandomParameter> rows = new();

    internal ProbabilityParametersManager(TileEditorManager board, Func<string, string> translate)
    {
        this.board = board;
        _translate = translate;
    }

    /// <summary>
    /// Every row back at the defaults: weight 50 for a plain falling colour, else 0; limit "0", multiplier "1".
    /// Then the board's weight table is rebuilt.
    /// </summary>
    public void ResetProbabilities()
    {
        var pieces = board.tilesetConfig;
        int generalBubble = pieces.entries.Any(e => e.isBubble && e.matchableId == -1) ? pieces.generalBubbleId : int.MinValue;
        foreach (var entry in pieces.entries)
        {
            if (entry.layer != Match3Constants.MATCHABLE_LAYER) continue;
            if (entry.isBubble && entry.id != generalBubble) continue;
            if (!parameters.TryGetValue(entry, out var row))
            {
                row = new PiecesRandomParameter(this, entry, PieceLabels.Label(entry, _translate));
                parameters[entry] = row;
                rows.Add(row);
            }
            bool plain = entry.destroyMethod == DestroyMethod.Default && entry.gravity && !entry.vanish && entry.matchable;
            row.weight = plain ? 50 : 0;
            row.WeightInput = row.weight.ToString(CultureInfo.InvariantCulture);
            row.limitsEditable = entry.vanish || entry.isBubble;
            row.limitOnBoard = "0";
            row.randomMultiplier = "1";
        }
        board.UpdateRandomParameters();
    }

    private PiecesRandomParameter RowOf(int pieceId) => rows.FirstOrDefault(r => r.tile.id == pieceId);

    public void SetProbability(int pieceId, int probability) => RowOf(pieceId)?.SetSlider(probability);

    public void SetLimitOnBoard(int pieceId, int limit)
    {
        var row = RowOf(pieceId);
        if (row == null) return;
        row.limitOnBoard = limit.ToString(CultureInfo.InvariantCulture);
        row.ValueChangeCheck();
    }

    public void SetMultiplier(int pieceId, int multiplier)
    {
        var row = RowOf(pieceId);
        if (row == null) return;
        row.randomMultiplier = multiplier.ToString(CultureInfo.InvariantCulture);
        row.ValueChangeCheck();
    }
}

/// <summary>One goal row: the amount of a piece to collect, as typed.</summary>
public sealed class GoalRow
{
    public readonly PieceConfigEntry tile;
    public readonly string label;
    public string amount = "0";
    /// <summary>Only pieces collected by the player (goal type Default) take an amount.</summary>
    public readonly bool editable;
    internal readonly string inputId;

    internal GoalRow(PieceConfigEntry tile, string label)
    {
        this.tile = tile;
        this.label = label;
        editable = tile.goalType == PieceConfigEntry.PieceGoalType.Default;
        inputId = label + "##g" + tile.id.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The goal panel: the moves, the hard-level flag and a collect-goal row per catalogue piece.</summary>
public sealed class GoalParametersManager
{
    public string numberOfMoves = "20";
    public bool isHardLevel;
    /// <summary>The goal rows in catalogue order.</summary>
    public readonly List<GoalRow> rows = new();
    /// <summary>The goal rows by piece id.</summary>
    public readonly Dictionary<int, GoalRow> collectTile = new();

    /// <summary>
    /// The goal order of the loaded stage: saving lists those goals first, in that order, then the others in row
    /// order, so a stage opened and saved unchanged keeps its stage id.
    /// </summary>
    public readonly List<int> loadedGoalOrder = new();

    internal GoalParametersManager(PieceConfig pieces, Func<string, string> translate)
    {
        foreach (var entry in pieces.entries)
        {
            var row = new GoalRow(entry, PieceLabels.Label(entry, translate));
            rows.Add(row);
            collectTile.TryAdd(entry.id, row);
        }
    }

    /// <summary>The goal rows in the order a save lists them.</summary>
    public IEnumerable<GoalRow> RowsInSaveOrder()
    {
        foreach (int id in loadedGoalOrder)
            if (collectTile.TryGetValue(id, out var row)) yield return row;
        foreach (var row in rows)
            if (!loadedGoalOrder.Contains(row.tile.id)) yield return row;
    }

    /// <summary>Every goal back to "0"; moves and the hard-level flag are kept.</summary>
    public void ResetGoals()
    {
        loadedGoalOrder.Clear();
        foreach (var row in rows) row.amount = "0";
    }

    public void SetStageMoves(int value) => numberOfMoves = value.ToString(CultureInfo.InvariantCulture);

    public void SetCollectPiece(int pieceId, int value)
    {
        if (collectTile.TryGetValue(pieceId, out var row)) row.amount = value.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The dynamic-balancing panel: the two fruit toggles and three whole-number fields.</summary>
public sealed class BalanceParametersManager
{
    public bool MissingFruitEnabled;
    public bool DoubleFruitEnabled;
    public string DelayMoves = "0";
    public string MovesThrehold = "0";
    public string MinimumDropProbability = "0";

    /// <summary>Log lines of the setters ("Number of DelayMoves: 3").</summary>
    public Action<string> Log = message => Lumaris.Framework.QZDebug.Log(message, "");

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
