using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Animation;

namespace Lumaris.Match3View;

/// <summary>The display data of one piece kind, set on its template.</summary>
public sealed class PieceFX : Behaviour
{
    public const string RESET_TRIGGER = "reset";
    public const string ACTIVE_PARAMETER = "active";

    public Sprite pieceFragmentTexture;
    public Sprite pieceSprite;
    public Color pieceMainColor = Color.White;
    public Sprite onDestroySprite;
    public bool animateOnCreate = true;
    public bool animateOnDestroy = true;
    public bool punchDestroy;
    public bool shouldScale;
    public bool collectable = true;
    /// <summary>Template of the kind's own destroy effect (a <see cref="VisualFxController"/>), or none.</summary>
    public Template fxOnDestroy;
    public string destroySFXTrigger = "";
    public bool ignoreInstantiateFX;
    public string collectSFXTrigger = "sfx_ingame_objective_piece_collect";

    /// <summary>The piece's own animation state machine, or none.</summary>
    public AnimatorStateMachine pieceAnimationController;

    public void ActivatePiece() => pieceAnimationController?.SetBool(ACTIVE_PARAMETER, true);

    public void DeactivatePiece() => pieceAnimationController?.SetBool(ACTIVE_PARAMETER, false);

    public void SetAnimationTrigger(string trigger) => pieceAnimationController?.SetTrigger(trigger);

    public void ResetAnimation() => pieceAnimationController?.SetTrigger(RESET_TRIGGER);
}
