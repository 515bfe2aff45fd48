using Lumaris.Engine;
using Lumaris.Engine.Audio;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>One pooled player: an audio source and the handle of the play it serves.</summary>
public sealed class QZAudioPlayer : Behaviour
{
    private AudioState state = AudioState.Stopped;

    public AudioSource AudioSource { get; private set; }

    public QZAudioHandle handle { get; private set; }

    /// <summary>0 for interface sounds, 1 for sounds placed in the world.</summary>
    public float SpatialBlend { get; set; }

    public event Action OnSoundPause;

    public event Action OnSoundResume;

    public event Action OnSoundStop;

    public AudioState State
    {
        get => state;
        private set
        {
            state = value;
            if (handle != null) handle.State = value;
        }
    }

    public void Init() => AudioSource ??= GetComponent<AudioSource>();

    protected override void OnCreated() => Init();

    public void SetAudioHandle(QZAudioHandle newHandle)
    {
        handle = newHandle;
        state = newHandle?.State ?? AudioState.Stopped;
    }

    public void Pause()
    {
        AudioSource?.Pause();
        State = AudioState.Paused;
        handle?.RaisePause();
        OnSoundPause?.Invoke();
    }

    public void Resume()
    {
        AudioSource?.UnPause();
        State = AudioState.Playing;
        handle?.RaiseResume();
        OnSoundResume?.Invoke();
    }

    public void Stop()
    {
        AudioSource?.Stop();
        State = AudioState.Stopped;
        handle?.RaiseStop();
        OnSoundStop?.Invoke();
    }

    protected override void OnUpdate()
    {
        // A one-shot clip that has ended stops its play.
        if (state == AudioState.Playing && AudioSource != null && !AudioSource.IsPlaying) Stop();
    }
}
