/*
 * Draws the match-3 debugging page and passes its input on to the tool objects it owns. Each Draw
 * call lays out the controls afresh and acts at once on those that report a click or change, so
 * what must outlast a call (speed index, result texts, last seen level) sits in fields. Without a
 * running level the page shrinks to the CSV export, boosters and popups. DrawOverlay is a separate
 * entry point that projects onto the screen the debug lines collected by the distance graph tools.
 * The popup list is refilled when the current level object changes.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;

namespace Lumaris.Tools.QA;

/// <summary>The popup previewer: every screen configuration by id, shown at once or queued.</summary>
public sealed class QAScreenTools
{
    private readonly List<string> _ids = new();

    /// <summary>
    /// Index into the list, which a refill can shorten without resetting this; GetPopupId answers
    /// null for an index out of range, and the show and schedule calls then do nothing.
    /// </summary>
    public int Selected;

    public IReadOnlyList<string> AvailableScreens => _ids;

    /// <summary>Fills the list from the screen manager's configurations, in its order.</summary>
    public void Start()
    {
        // Clearing comes before the manager check, so a repeated call adds no duplicates and a
        // missing manager leaves the list empty.
        _ids.Clear();
        if (!ScreenManager.Exists) return;
        foreach (var config in ScreenManager.instance.GetAllScreenConfigs()) _ids.Add(config.id);
    }

    public string GetPopupId() => Selected >= 0 && Selected < _ids.Count ? _ids[Selected] : null;

    public void ShowPopup()
    {
        string id = GetPopupId();
        if (id != null && ScreenManager.Exists) ScreenManager.instance.ShowPopup(id);
    }

    public void SchedulePopup()
    {
        string id = GetPopupId();
        if (id != null && ScreenManager.Exists) ScreenManager.instance.SchedulePopup(id);
    }
}

/// <summary>The level's QA page: speed, forced end, distance graph and paths, overlay texts, booster stocks, popups.</summary>
public sealed class Match3QAPanel : IQAPanel, IQAOverlay
{
    /// <summary>
    /// Paired by index with SpeedNames: the combo shows the names and its index picks the value
    /// here, so both arrays must keep the same length and order.
    /// </summary>
    private static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };
    private static readonly string[] SpeedNames = { "x0.25", "x0.5", "x1", "x2", "x4" };

    public Match3QATools Tools { get; } = new();
    public QAScreenTools Screens { get; } = new();

    private readonly QAInGameBoosterButton[] _inGame =
    {
        new(BoosterInfo.InGameBoosters.POPSICLE), new(BoosterInfo.InGameBoosters.POPSICLE_LINE), new(BoosterInfo.InGameBoosters.RAINBOW),
    };

    private readonly QAPreGameBoosterButton[] _preGame =
    {
        new(BoosterInfo.PreGameBoosters.MORE_MOVES), new(BoosterInfo.PreGameBoosters.LINE_AREA), new(BoosterInfo.PreGameBoosters.RAINBOW),
    };

    /// <summary>
    /// Index 2 is x1 in Speeds. It holds the last choice made here and is not read back from the
    /// engine's time scale.
    /// </summary>
    private int _speed = 2;
    /// <summary>
    /// Remembers whether the booster section was open on the previous draw, so that opening it can
    /// be told from its staying open.
    /// </summary>
    private bool _boostersShown;
    private string _stateText = "";
    private double _nextStateRead;
    private Match3Level _screensFor;
    private string _obstacles = "";
    private string _csv = "";
    private readonly ResaveStagesButton _resave = new();

    public Match3QAPanel() => _resave.Start();

    public string Title => "Match-3";

    public void Draw(IToolPanels ui)
    {
        var level = Match3Level.Current;
        var controller = level?.Controller;
        Tools.ExpireLines(GameTime.TimeAsDouble);
        // Compared by reference, so a new level object counts as a change even for the same stage.
        // The obstacle report is dropped with it because it described the previous level's stage.
        if (!ReferenceEquals(_screensFor, level))
        {
            _screensFor = level;
            Screens.Start();
            _obstacles = "";
        }

        if (ui.Button("Write progression CSV"))
        {
            string path = StageDebugTools.GenerateCSVFromProgressionStageConfigs();
            _csv = path == null ? "no progression to write" : "written to " + path;
        }

        if (_csv.Length > 0) ui.Text(_csv);
        if (controller == null)
        {
            ui.Text("No level is running.");
            DrawBoosters(ui);
            DrawPopups(ui);
            return;
        }

        // Interactive only while the board accepts touches.
        ui.PushDisabled(controller.isTouchLocked());
        ui.Text(string.Format(CultureInfo.InvariantCulture, "Stage {0}, moves {1}", controller.stageConfig?.name, controller.MoveCounter));
        // The tool sets both the engine's time scale and the level's default one, so the chosen
        // speed is also what the level restores on unpausing.
        if (ui.Combo("Speed", ref _speed, SpeedNames)) Tools.SetTimescale(Speeds[_speed]);
        // Win and Lose set the goals, zero the moves and force a board check; the level then ends
        // through its own settle step, not in this call.
        if (ui.Button("Win")) Tools.WinStage();
        ui.SameLine();
        if (ui.Button("Lose")) Tools.LoseStage();
        ui.PopDisabled();

        if (ui.CollapsingHeader("Distance graph", false))
        {
            // The weights stay text until the run button is pressed. Text that does not parse
            // counts as 1 and stores nothing: an empty field gives 1, "2.5" gives 2.5 and is
            // saved.
            ui.InputText("horizontal", ref Tools.HorizontalWeightField, 8);
            ui.InputText("vertical", ref Tools.VerticalWeightField, 8);
            ui.InputText("diagonal", ref Tools.DiagonalWeightField, 8);
            ui.InputText("teleport", ref Tools.TeleportWeightField, 8);
            if (ui.Button("Run Floyd-Warshall")) Tools.QARunFloydWarshall();
            // Cells are typed 1-based and turned 0-based by the tool, so "11" means column 10. Its
            // console messages print the 0-based numbers.
            ui.InputText("from x (1-11)", ref Tools.XFromField, 3);
            ui.InputText("from y (1-9)", ref Tools.YFromField, 3);
            ui.InputText("to x", ref Tools.XToField, 3);
            ui.InputText("to y", ref Tools.YToField, 3);
            // Needs a graph from the run above, else it just logs a message. A path of 5 cells
            // adds 12 lines: 4 edges for each end cell and 4 segments.
            if (ui.Button("Show shortest path")) Tools.QAShowShortestPath();
            ui.Text(string.Format(CultureInfo.InvariantCulture, "{0} debug lines", Tools.Lines.Count));
        }

        // A property cannot be passed by ref, so the checkbox edits a copy; the toggle then flips
        // the real flag, which is read again below so the texts react in the same draw.
        bool fruit = Tools.ShowDynamicBalancingTexts;
        if (ui.Checkbox("Balancing texts", ref fruit)) Tools.ToggleDynamicBalancingDisplayTexts();
        ui.SameLine();
        bool state = Tools.ShowStateText;
        if (ui.Checkbox("Animator state", ref state)) Tools.ToggleStateDisplayTexts();
        if (Tools.ShowDynamicBalancingTexts)
        {
            ui.Text(Match3QATools.DoubleFruitText(controller));
            ui.Text(Match3QATools.MissingFruitText(controller));
        }

        if (Tools.ShowStateText)
        {
            // The state is read at most once per 0.2 seconds of game time, and the last text is
            // shown in between. It also stays when the animator is missing or in no listed state.
            if (GameTime.TimeAsDouble >= _nextStateRead)
            {
                _nextStateRead = GameTime.TimeAsDouble + 0.2;
                _stateText = Match3QATools.StateText(BoardAnimationController.instance, _stateText);
            }

            ui.Text("State: " + _stateText);
        }

        if (ui.Button("Check obstacles"))
        {
            StageDebugTools.VerifyStageObstacles(controller.stageConfig, out string teleport, out string box, out string rope, out string coconut, out string bubble);
            _obstacles = "teleport " + teleport + ", box " + box + ", rope " + rope + ", coconut " + coconut + ", bubble " + bubble;
        }

        if (_obstacles.Length > 0) ui.Text(_obstacles);
        DrawBoosters(ui);
        DrawPopups(ui);
    }

    /// <summary>The distance graph's debug lines over the board while they last.</summary>
    public void DrawOverlay(IToolPanels ui)
    {
        // Expired here as well as in Draw, so old lines go even when the page itself is not being
        // drawn.
        Tools.ExpireLines(GameTime.TimeAsDouble);
        var camera = Camera.Main;
        if (Tools.Lines.Count == 0 || camera == null) return;
        // Lines are stored in board positions and converted on each call with the camera's current
        // position and scale, so they stay on their cells if it moves.
        float upp = camera.UnitsPerPixel;
        var at = camera.Transform.Position;
        foreach (QADebugLine line in Tools.Lines)
        {
            ui.DrawLine(DebugDrawPhysics2D.ToScreen(line.From, at, upp, Screen.Width, Screen.Height),
                DebugDrawPhysics2D.ToScreen(line.To, at, upp, Screen.Width, Screen.Height), line.Color, 2f);
        }
    }

    private void DrawBoosters(IToolPanels ui)
    {
        bool open = ui.CollapsingHeader("Boosters", false);
        if (!open)
        {
            _boostersShown = false;
            return;
        }

        // Runs once per opening: OnEnable reads the lock state into lockText and logs the stock,
        // which would otherwise be logged on every draw.
        if (!_boostersShown)
        {
            _boostersShown = true;
            foreach (var b in _inGame) b.OnEnable();
            foreach (var b in _preGame) b.OnEnable();
        }

        foreach (var b in _inGame)
        {
            // The amount is read from the profile on each draw, while lockText is the cached word
            // from OnEnable or the last ToggleLock.
            ui.Text(string.Format(CultureInfo.InvariantCulture, "{0} = {1} ({2})", b.booster, Lumaris.Game.PlayerStatus.GetInGameBoosterAmount(b.booster), b.lockText));
            // The suffix keeps the labels distinct between boosters and between the two groups:
            // RAINBOW is in both, giving "+##inRAINBOW" here and "+##preRAINBOW" below.
            if (ui.Button("+##in" + b.booster)) b.Increase();
            ui.SameLine();
            if (ui.Button("-##in" + b.booster)) b.Decrease();
            ui.SameLine();
            if (ui.Button("lock/unlock##in" + b.booster)) b.ToggleLock();
        }

        foreach (var b in _preGame)
        {
            ui.Text(string.Format(CultureInfo.InvariantCulture, "{0} = {1} ({2})", b.booster, Lumaris.Game.PlayerStatus.GetPreGameBoosterAmount(b.booster), b.lockText));
            if (ui.Button("+##pre" + b.booster)) b.Increase();
            ui.SameLine();
            if (ui.Button("-##pre" + b.booster)) b.Decrease();
            ui.SameLine();
            if (ui.Button("lock/unlock##pre" + b.booster)) b.ToggleLock();
        }
    }

    private void DrawPopups(IToolPanels ui)
    {
        if (!ui.CollapsingHeader("Popups", false)) return;
        if (Screens.AvailableScreens.Count == 0)
        {
            ui.Text("No screen configurations.");
            return;
        }

        int selected = Screens.Selected;
        if (ui.Combo("Popup", ref selected, Screens.AvailableScreens)) Screens.Selected = selected;
        if (ui.Button("Show")) Screens.ShowPopup();
        ui.SameLine();
        if (ui.Button("Schedule")) Screens.SchedulePopup();
        ui.SameLine();
        // Straight from the popup's template, outside the screen manager's queue.
        if (ui.Button("Show from template"))
        {
            string id = Screens.GetPopupId();
            // The button list holds just popup-layer configurations with a registered template.
            // For another id FirstOrDefault yields a default tuple whose button is null, and the
            // click does nothing.
            ShowPopupQAButton.ForScreenConfigs().FirstOrDefault(p => p.id == id).button?.OnClick();
        }

        // The constructor's Start call has already set interactable to false, so the button is
        // drawn disabled and its result is ignored.
        ui.PushDisabled(!_resave.interactable);
        ui.Button("Resave stages");
        ui.PopDisabled();
    }
}
