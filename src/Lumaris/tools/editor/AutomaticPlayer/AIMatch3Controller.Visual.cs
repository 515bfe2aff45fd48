using Lumaris.Engine;
using Lumaris.Match3;

namespace Lumaris.Tools.Editor;

/// <summary>
/// The visual mode: the automatic player drives the visible level. Each time the live board settles it chooses the
/// next move on the level's own parts and hands it to the level controller, which plays it with its animations.
/// </summary>
public sealed partial class AIMatch3Controller
{
    /// <summary>The live level the visual mode plays (none: the visual mode is not bound).</summary>
    public Match3Controller VisualController { get; private set; }
    /// <summary>The intelligence scale the visual mode plays with (the QA slider's value and maximum).</summary>
    public float visualIntelligence = 20, visualMaxIntelligence = 20;
    /// <summary>Moves the visual mode has handed to the level.</summary>
    public int visualMoves { get; private set; }
    /// <summary>True while the visual mode follows the level's settles.</summary>
    public bool playingOnVisualBoard { get; private set; }

    private Action _playOnVisualBoard;

    /// <summary>An automatic player for the visible level of <paramref name="controller"/>.</summary>
    public static AIMatch3Controller ForVisualBoard(Match3Controller controller, float intelligence, float maxIntelligence) => new()
    {
        VisualController = controller,
        visualIntelligence = intelligence,
        visualMaxIntelligence = maxIntelligence,
    };

    /// <summary>
    /// Binds the live level controller's parts with settings from its stage (its moves as the budget) and the
    /// intelligence scale, follows the level's settles and asks the level for a settle check.
    /// </summary>
    public void InitOnVisualBoard()
    {
        var controller = VisualController ?? Match3Controller.instance;
        if (controller == null || !controller.IsLoaded) return;
        var settings = new RunSettings
        {
            StageToTest = controller.stageConfig,
            NumberOfMovesToTest = controller.stageConfig.numberOfMoves,
            MaxIntelligence = visualMaxIntelligence,
            Intelligence = visualIntelligence,
        };
        VisualController = controller;
        Level = controller.Level;
        LevelController = controller;
        stage = controller.stageConfig;
        maxIntelligence = settings.MaxIntelligence;
        intelligence = settings.Intelligence;
        // The profile stays unset: the first score binds the default one.
        profile = null;
        Output = null;
        _seeds = new RandomStream(unchecked((int)DateTime.Now.Ticks));
        BindLevelParts();
        visualMoves = 0;
        _playOnVisualBoard ??= PlayOnVisualBoard;
        controller.OnStabilize -= _playOnVisualBoard;
        controller.OnStabilize += _playOnVisualBoard;
        playingOnVisualBoard = true;
        controller.ForceCheckAllBoard();
    }

    /// <summary>
    /// The control's action and the level's settle handler: binds first when nothing is bound; then, while the level
    /// has moves left, is neither won nor over and its stage not lost, chooses and plays the next move on the
    /// visible board; otherwise stops following the level.
    /// </summary>
    public void PlayOnVisualBoard()
    {
        if (Board == null || VisualController == null)
        {
            InitOnVisualBoard();
            return;
        }
        var controller = VisualController;
        if (controller.IsLoaded && controller.MoveCounter > 0 && !Goals.CheckWinCondition() && !GetGameOverStatus() && !controller.gameOver)
        {
            visualMoves++;
            PlayOneMove(true);
            return;
        }
        StopOnVisualBoard();
    }

    /// <summary>Stops following the level's settles.</summary>
    public void StopOnVisualBoard()
    {
        if (VisualController != null && _playOnVisualBoard != null) VisualController.OnStabilize -= _playOnVisualBoard;
        playingOnVisualBoard = false;
    }
}
