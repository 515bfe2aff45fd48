using System.Text.Json.Serialization;
using Lumaris.Engine.Audio;

namespace Lumaris.Framework;

/// <summary>Sound cues played by name through pooled players routed to the mixer's groups, and mixer snapshots.</summary>
public interface IAudioManager
{
    void AddCustomConfig(QZAudioConfig config);

    void RemoveCustomConfig(QZAudioConfig config);

    void RemoveAudioConfigEntry(string soundName);

    void RemoveAllConfigs();

    QZAudioHandle PlaySound(QZAudioConfigEntry entry, bool additively = true, int variation = -1);

    QZAudioHandle PlaySound(string name, bool additively = true, int variation = -1);

    QZAudioHandle PlaySound(QZAudioHandle handle, bool additively = true, int variation = -1);

    QZAudioHandle Play3DSound(QZAudioConfigEntry entry, System.Numerics.Vector3 position, bool additively = true, int variation = -1);

    QZAudioHandle Play3DSound(string name, System.Numerics.Vector3 position, bool additively = true, int variation = -1);

    void ResumeSound(QZAudioHandle handle);

    void PauseSound(QZAudioHandle handle);

    void StopSound(QZAudioHandle handle);

    void ResumeAllSounds(string name);

    void PauseAllSounds(string name);

    void StopAllSounds(string name);

    bool IsSoundPlaying(string key);

    void SetMixerFloat(string key, float value);

    void TransitionToSnapshot(string snapshotName, float time);

    void Prewarm(int amount);
}

public enum AudioState
{
    Playing = 0,
    Paused = 1,
    Stopped = 2,
}

/// <summary>The caller's view of one play of a cue. A handle made without a cue is inert.</summary>
public sealed class QZAudioHandle
{
    public const string INVALID_NAME = "Invalid handle";

    /// <summary>An inert handle: never registered, always stopped.</summary>
    public QZAudioHandle()
    {
        IsValid = false;
        Name = INVALID_NAME;
        State = AudioState.Stopped;
    }

    public QZAudioHandle(QZAudioConfigEntry entry)
    {
        IsValid = entry != null;
        Name = entry?.soundName ?? INVALID_NAME;
        IsLoop = entry != null && entry.isLoop;
        State = AudioState.Stopped;
    }

    public string Name { get; }

    public bool IsLoop { get; }

    public AudioState State { get; set; }

    /// <summary>False for an inert handle (a refused or unknown play).</summary>
    public bool IsValid { get; }

    public event Action OnPause;

    public event Action OnStop;

    public event Action OnResume;

    public bool IsPlaying => State == AudioState.Playing;

    public bool IsPaused => State == AudioState.Paused;

    public bool IsStopped => State == AudioState.Stopped;

    public void Pause() => QZApp.Audio?.PauseSound(this);

    public void Resume() => QZApp.Audio?.ResumeSound(this);

    public void Stop() => QZApp.Audio?.StopSound(this);

    public void RaisePause() => OnPause?.Invoke();

    public void RaiseStop() => OnStop?.Invoke();

    public void RaiseResume() => OnResume?.Invoke();

    public override string ToString() => Name + " (" + State + ")";
}

/// <summary>
/// One sound cue. Stored with its clips as resource paths (<see cref="clips"/>) and its mixer group by
/// name (<see cref="group"/>); the audio module resolves them into <see cref="audioClips"/> and
/// <see cref="audioGroup"/>.
/// </summary>
public sealed class QZAudioConfigEntry
{
    public string soundName;

    /// <summary>Resource paths of the variations, without extension ("Audio/Sfx/sfx_task_done").</summary>
    public List<string> clips = new List<string>();

    /// <summary>Name of the mixer group the cue plays through.</summary>
    public string group;

    [JsonIgnore]
    public List<AudioClip> audioClips = new List<AudioClip>();

    [JsonIgnore]
    public AudioMixerGroup audioGroup;

    public bool isLoop = true;

    /// <summary>Additive plays are allowed while at most this many plays of the cue are active.</summary>
    public int simultaneous = 1;

    /// <summary>Minimum game time between two starts of an additive play, in milliseconds; 0 or less: none.</summary>
    public double cooldown;

    public FloatRange Pitch = new FloatRange(1f, 1f);

    public FloatRange Volume = new FloatRange(1f, 1f);

    public override string ToString() => soundName;
}

/// <summary>A configuration asset of sound cues.</summary>
public sealed class QZAudioConfig
{
    public string name;

    public List<QZAudioConfigEntry> audioEntries = new List<QZAudioConfigEntry>();
}

/// <summary>A configuration asset naming mixer snapshots.</summary>
public sealed class QZAudioSnapshotConfig
{
    public List<string> snapshotEntries = new List<string>();
}
