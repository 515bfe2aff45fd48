using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>
/// Plays one cue through the audio service when it starts and stops it when its object goes away
/// before the cue ended (a pop-up's jingle does not outlive the pop-up).
/// </summary>
public sealed class OneShotSound : Behaviour
{
    public string AudioKey;

    private QZAudioHandle handle;

    /// <summary>The play started by this component, or null before it started (or without an audio service).</summary>
    public QZAudioHandle Handle => handle;

    protected override void OnStart()
    {
        var audio = QZApp.Audio;
        if (audio == null || string.IsNullOrEmpty(AudioKey)) return;
        handle = audio.PlaySound(AudioKey);
    }

    protected override void OnDestroyed()
    {
        // A paused play counts too: nothing would ever resume it once its owner is gone.
        if (handle != null && !handle.IsStopped) handle.Stop();
        handle = null;
    }
}

/// <summary>
/// A scene's sound set-up: when created it replaces the audio service's cue configurations with the
/// scene's own (given here or named by resource path), starts one of the scene's music cues picked at
/// random and drops the configurations of the others, then lets go of what it loaded. The music it
/// started stops when it is destroyed.
/// </summary>
public sealed class AudioLoader : Behaviour
{
    /// <summary>Cue configurations given directly; emptied once they were handed to the audio service.</summary>
    public List<QZAudioConfig> AudioConfigs = new List<QZAudioConfig>();

    /// <summary>Resource paths of cue configurations loaded when the component is created.</summary>
    public List<string> WeakRefAudioConfigs = new List<string>();

    /// <summary>The scene's music cues; one of them plays.</summary>
    public List<string> BGMTriggers = new List<string>();

    /// <summary>Where the music pick comes from (interface randomness, apart from the game's generator).</summary>
    public static RandomStream Random { get; set; } = new RandomStream(Environment.TickCount);

    private QZAudioHandle music;

    /// <summary>The music this loader started, or null.</summary>
    public QZAudioHandle Music => music;

    protected override void OnCreated()
    {
        var audio = QZApp.Audio;
        if (audio == null)
        {
            PresentationLog.Warning("AudioLoader: there is no audio service; the scene's sounds are not loaded");
            return;
        }

        audio.RemoveAllConfigs();
        if (AudioConfigs != null)
        {
            foreach (QZAudioConfig config in AudioConfigs)
            {
                if (config != null) audio.AddCustomConfig(config);
            }
        }

        if (WeakRefAudioConfigs != null)
        {
            foreach (string path in WeakRefAudioConfigs)
            {
                QZAudioConfig config = string.IsNullOrWhiteSpace(path) ? null : Assets.Load<QZAudioConfig>(path);
                if (config == null)
                {
                    PresentationLog.Warning("AudioLoader: invalid config path:" + path);
                    continue;
                }
                audio.AddCustomConfig(config);
            }
        }

        if (BGMTriggers != null && BGMTriggers.Count > 0)
        {
            string chosen = BGMTriggers[Random.Range(0, BGMTriggers.Count)];
            music = audio.PlaySound(chosen);
            foreach (string other in BGMTriggers)
            {
                // A cue listed twice is the chosen one still: removing it would stop the music just started.
                if (other != chosen) audio.RemoveAudioConfigEntry(other);
            }
        }

        AudioConfigs?.Clear();
        Assets.ClearCache();
    }

    protected override void OnDestroyed()
    {
        if (music != null && !music.IsStopped) music.Stop();
        music = null;
    }
}
