using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>Touch on the board: only piece views are hit, and only while the board takes input.</summary>
public sealed class BoardTouchLayer : CameraTouchLayer
{
    public override bool Hit(System.Numerics.Vector2 screenPosition, out SceneObject hit)
    {
        if (!base.Hit(screenPosition, out hit) || hit == null || hit.GetComponent<VisualPieceBehaviour>() == null)
        {
            hit = null;
            return false;
        }
        return true;
    }
}

/// <summary>The level scene's platform services for the turn controller: board touch, the HUD's interactivity, cues and time scale.</summary>
public sealed class Match3LevelHost : IMatch3LevelHost
{
    public BoardTouchLayer TouchLayer;
    public FadeGroup Hud;
    public FadeGroup QATools;

    public void SetTouchEnabled(bool enabled)
    {
        if (TouchLayer != null) TouchLayer.Enabled = enabled;
    }

    public bool IsTouchEnabled => TouchLayer != null && TouchLayer.Enabled;

    public void SetHudInteractable(bool interactable)
    {
        if (Hud != null) Hud.Interactable = interactable;
    }

    public void SetQAToolsInteractable(bool interactable)
    {
        if (QATools != null) QATools.Interactable = interactable;
    }

    public IMatch3AudioHandle PlayCue(string cue)
    {
        Match3ViewServices.PlaySound(cue, true);
        return null;
    }

    public void TransitionToDefaultSnapshot(float seconds) { }

    public float TimeScale
    {
        get => GameTime.TimeScale;
        set => GameTime.TimeScale = value;
    }
}
