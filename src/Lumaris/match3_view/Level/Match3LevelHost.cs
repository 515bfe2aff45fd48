using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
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
        var audio = QZApp.Audio;
        if (audio == null)
        {
            Match3ViewServices.PlaySound(cue, true);
            return null;
        }
        var handle = audio.PlaySound(cue, true, -1);
        return handle == null ? null : new LevelAudioHandle(audio, handle);
    }

    /// <summary>The level's mix follows the player's mute setting (muted music stays muted in the level and its bonus loop).</summary>
    public void TransitionToDefaultSnapshot(float seconds) => Lumaris.Presentation.AudioManager.TransitionToDefaultSnapshot(seconds);


    public float TimeScale
    {
        get => GameTime.TimeScale;
        set => GameTime.TimeScale = value;
    }
}

/// <summary>A sound the level started through the audio service (its music loop), with the service's handle.</summary>
public sealed class LevelAudioHandle : IMatch3AudioHandle
{
    private readonly IAudioManager audio;

    public LevelAudioHandle(IAudioManager audio, QZAudioHandle handle)
    {
        this.audio = audio;
        Handle = handle;
    }

    /// <summary>The audio service's handle: its state tells whether the sound plays, is paused or stopped.</summary>
    public QZAudioHandle Handle { get; }

    public void Pause() => audio.PauseSound(Handle);
    public void Resume() => audio.ResumeSound(Handle);
    public void Stop() => audio.StopSound(Handle);
}
