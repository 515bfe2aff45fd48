using System.Globalization;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Match3;
using Lumaris.Match3View;
using Color = Lumaris.Engine.Rendering.Color;

namespace Lumaris.Tools.QA;

/// <summary>A debug line: from, to, colour, and the game time until which it lasts.</summary>
public readonly record struct QADebugLine(Vector3 From, Vector3 To, Color Color, double Until);

/// <summary>
/// The in-level QA tools: game speed, forced win or loss, the board's distance graph with its weights (kept in the
/// engine preferences) and its shortest paths, and the overlay texts' switches. They act on the current level.
/// </summary>
public sealed class Match3QATools
{
    public const string NO_GRAPH = "Floyd-Warshall hasn't run yet!";
    public const string INVALID_VALUES = "Invalid values: from ({0},{1}) to ({2},{3})!";
    public const string NO_PATH = "Inexistent path between ({0},{1}) to ({2},{3})!";
    public const float LINE_SECONDS = 10f;

    public static readonly Color FromColor = Color.Blue;
    public static readonly Color ToColor = Color.Green;
    public static readonly Color PathColor = new Color(1, 0, 1, 1);

    // The fields of the panel (text as typed).
    public string XFromField = "1", YFromField = "1", XToField = "11", YToField = "9";
    public string HorizontalWeightField = "", VerticalWeightField = "", DiagonalWeightField = "", TeleportWeightField = "";

    public float horizontalWeight, verticalWeight, diagonalWeight, teleportWeight;

    public bool ShowDynamicBalancingTexts { get; private set; }
    public bool ShowStateText { get; private set; }

    public Match3BoardGraph boardToGraph { get; private set; }

    /// <summary>The debug lines drawn so far (they last 10 seconds).</summary>
    public List<QADebugLine> Lines { get; } = new();

    /// <summary>Where the engine console's messages go (the log pipeline); replaced in tests.</summary>
    public Action<string> Console = message => QZDebug.Log(message, nameof(Match3QATools));

    /// <summary>A cell's board position on a layer; the visual board's, replaced in tests.</summary>
    public Func<int, int, Vector3> CellPosition = (x, y) => VisualBoard.Instance != null ? VisualBoard.Instance.GetPiecePosition(x, y, 2) : new Vector3(x, y, 0);

    private static Match3Level Level => Match3Level.Current;

    /// <summary>The engine's time scale and the level's (restored by its unpause) both become the value.</summary>
    public void SetTimescale(float timescale)
    {
        GameTime.TimeScale = timescale;
        Level?.Controller?.SetDefaultTimeScale(timescale);
    }

    public void WinStage() => ForceWinningCondition(true);

    public void LoseStage() => ForceWinningCondition(false);

    /// <summary>Every goal reached (win) or at zero (loss), no moves left, and the board checked: the settle step ends the level.</summary>
    public void ForceWinningCondition(bool winningCondition)
    {
        var level = Level;
        var controller = level?.Controller;
        if (controller == null || level.Goals == null) return;
        level.Goals.SetAllGoalsStatusForWinOrLose(winningCondition);
        controller.MoveCounter = 0;
        controller.ForceCheckAllBoard();
    }

    /// <summary>The field's text as a float, stored under the key; 1 (nothing stored) when it does not parse.</summary>
    public static float WriteWeightInput(string prefKey, string field)
    {
        if (float.TryParse(field, NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
        {
            Prefs.SetFloat(prefKey, value);
            return value;
        }

        return 1f;
    }

    /// <summary>Builds the distance graph of the current stage with the four weights and its shortest paths.</summary>
    public void QARunFloydWarshall()
    {
        horizontalWeight = WriteWeightInput(Match3BoardGraph.QA_HORIZONTAL_WEIGHT_KEY, HorizontalWeightField);
        verticalWeight = WriteWeightInput(Match3BoardGraph.QA_VERTICAL_WEIGHT_KEY, VerticalWeightField);
        diagonalWeight = WriteWeightInput(Match3BoardGraph.QA_DIAGONAL_WEIGHT_KEY, DiagonalWeightField);
        teleportWeight = WriteWeightInput(Match3BoardGraph.QA_TELEPORT_WEIGHT_KEY, TeleportWeightField);
        var stage = Level?.Controller?.stageConfig;
        if (stage == null) return;
        boardToGraph = new Match3BoardGraph(stage, true, Match3BoardGraph.QA_USE_WEIGHT_KEYS);
    }

    /// <summary>Replaces the graph (tests and other tools that built one).</summary>
    public void UseGraph(Match3BoardGraph graph) => boardToGraph = graph;

    /// <summary>Outlines the two end cells and draws the shortest path between them; the 1-based fields give the cells.</summary>
    public void QAShowShortestPath()
    {
        short.TryParse(XFromField, NumberStyles.Integer, CultureInfo.InvariantCulture, out short xFrom);
        short.TryParse(YFromField, NumberStyles.Integer, CultureInfo.InvariantCulture, out short yFrom);
        short.TryParse(XToField, NumberStyles.Integer, CultureInfo.InvariantCulture, out short xTo);
        short.TryParse(YToField, NumberStyles.Integer, CultureInfo.InvariantCulture, out short yTo);
        if (boardToGraph == null)
        {
            Console(NO_GRAPH);
            return;
        }

        int fx = xFrom - 1, fy = yFrom - 1, tx = xTo - 1, ty = yTo - 1;
        if (!InRange(xFrom, Match3Constants.BOARD_WIDTH) || !InRange(yFrom, Match3Constants.BOARD_HEIGHT)
            || !InRange(xTo, Match3Constants.BOARD_WIDTH) || !InRange(yTo, Match3Constants.BOARD_HEIGHT))
        {
            Console(string.Format(CultureInfo.InvariantCulture, INVALID_VALUES, fx, fy, tx, ty));
            return;
        }

        QADrawTile(fx, fy, FromColor);
        QADrawTile(tx, ty, ToColor);
        var path = boardToGraph.GetPathTiles(fx, fy, tx, ty);
        if (path == null || path.Count == 0)
        {
            Console(string.Format(CultureInfo.InvariantCulture, NO_PATH, fx, fy, tx, ty));
            return;
        }

        var current = CellPosition(path[0].x, path[0].y);
        for (int i = 1; i < path.Count; i++)
        {
            Console(current.X.ToString(CultureInfo.InvariantCulture) + " " + current.Y.ToString(CultureInfo.InvariantCulture));
            var next = CellPosition(path[i].x, path[i].y);
            AddLine(current, next, PathColor);
            current = next;
        }
    }

    private static bool InRange(int oneBased, int size) => oneBased >= 1 && oneBased <= size;

    /// <summary>The four edges of the unit square centred on the cell.</summary>
    public void QADrawTile(int x, int y, Color color)
    {
        var c = CellPosition(x, y);
        var a = new Vector3(c.X - 0.5f, c.Y - 0.5f, c.Z);
        var b = new Vector3(c.X + 0.5f, c.Y - 0.5f, c.Z);
        var d = new Vector3(c.X + 0.5f, c.Y + 0.5f, c.Z);
        var e = new Vector3(c.X - 0.5f, c.Y + 0.5f, c.Z);
        AddLine(a, b, color);
        AddLine(b, d, color);
        AddLine(d, e, color);
        AddLine(e, a, color);
    }

    private void AddLine(Vector3 from, Vector3 to, Color color) => Lines.Add(new QADebugLine(from, to, color, GameTime.TimeAsDouble + LINE_SECONDS));

    /// <summary>Both fruit texts show when the missing-fruit text is hidden; otherwise both hide.</summary>
    public void ToggleDynamicBalancingDisplayTexts() => ShowDynamicBalancingTexts = !ShowDynamicBalancingTexts;

    public void ToggleStateDisplayTexts() => ShowStateText = !ShowStateText;

    // ---- overlay texts ----

    /// <summary>"Double Fruit: ON" while the aid is active, else "Double Fruit: OFF".</summary>
    public static string DoubleFruitText(Match3Controller controller) =>
        controller != null && controller.IsDoubleFruitOn() ? "Double Fruit: ON" : "Double Fruit: OFF";

    /// <summary>"Missing Fruit: " and the missing piece's name while the aid is active, else "Missing Fruit: OFF".</summary>
    public static string MissingFruitText(Match3Controller controller)
    {
        if (controller == null || !controller.IsMissingFruitOn()) return "Missing Fruit: OFF";
        int id = controller.SpawnerManager?.GetMissingFruit() ?? -1;
        return "Missing Fruit: " + MissingFruitName(controller.pieceConfig, id);
    }

    /// <summary>The name of a missing-fruit id in the piece catalogue.</summary>
    public static string MissingFruitName(PieceConfig pieces, int id)
    {
        if (pieces == null || !pieces.TryGetEntry(id, out var entry)) return "ON, although Piece Name Not Found";
        return entry.isBasic ? entry.name : string.Format(CultureInfo.InvariantCulture, "{0} piece is not basic", entry.name);
    }

    /// <summary>The board animator's state on layer 0 (the first state name, in enum order, that it is in), or the previous text.</summary>
    public static string StateText(BoardAnimationController animator, string previous)
    {
        if (animator == null) return previous;
        foreach (Match3AnimationState state in Enum.GetValues(typeof(Match3AnimationState)))
        {
            if (animator.IsStateMachineInState(state)) return state.ToString();
        }

        return previous;
    }

    /// <summary>Drops the lines whose 10 seconds are over.</summary>
    public void ExpireLines(double now) => Lines.RemoveAll(l => l.Until <= now);
}
