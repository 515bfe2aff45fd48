using Lumaris.Engine;
using Lumaris.Match3;

namespace Lumaris.Tools.Editor;

/// <summary>
/// On a level opened from the stage editor's visual mode: once the level is ready for the player's first move
/// (its opening shown, the board taking touches), the automatic player takes over the visible board and plays a
/// move every time the board settles (<see cref="AIMatch3Controller.PlayOnVisualBoard"/>).
/// </summary>
public sealed class VisualBoardAutoplay : Behaviour
{
    /// <summary>Seconds the level's opening is given before the first move.</summary>
    public const float START_DELAY = 1.5f;

    public Match3Controller Controller { get; private set; }
    public AIMatch3Controller Player { get; private set; }
    private float _waited;

    /// <summary>Attaches the automatic player to a started level.</summary>
    public static VisualBoardAutoplay Attach(Match3Controller controller, SceneObject root, float intelligence, float maxIntelligence)
    {
        var autoplay = root.AddComponent<VisualBoardAutoplay>();
        autoplay.Controller = controller;
        autoplay.Player = AIMatch3Controller.ForVisualBoard(controller, intelligence, maxIntelligence);
        return autoplay;
    }

    protected override void OnUpdate()
    {
        if (Player == null || (!Player.playingOnVisualBoard && Player.visualMoves > 0)) return;
        if (Controller == null || !Controller.IsLoaded || Controller.isTouchLocked())
        {
            _waited = 0;
            return;
        }
        // The board waits for the player: the first time the automatic player binds (and asks for a settle, whose
        // end plays the first move); later, a settle that raised no move (the level idle for a while) gets one here.
        _waited += GameTime.UnscaledDeltaTime;
        if (_waited < START_DELAY) return;
        _waited = 0;
        Player.PlayOnVisualBoard();
    }

    protected override void OnDestroyed() => Player?.StopOnVisualBoard();
}
