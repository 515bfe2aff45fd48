namespace Lumaris.Engine.Audio;

/// <summary>
/// Decoded sound: interleaved 16-bit samples. The backend keeps its own playable copy in
/// <see cref="BackendData"/>. Clips are loaded from WAV or OGG files under assets by the loaders the backend
/// registers (<see cref="AudioSystem.LoadClip(string)"/>), or made in code.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, int channels)
    {
        Name = name ?? "clip";
        Samples = samples ?? Array.Empty<short>();
        SampleRate = Math.Max(1, sampleRate);
        Channels = Math.Clamp(channels, 1, 2);
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Seconds of sound.</summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);

    /// <summary>The backend's playable form (a sound effect), made on first play.</summary>
    public object BackendData { get; set; }

    /// <summary>A sine tone (handy for generated cues and tests).</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, int sampleRate = 22050, float amplitude = 0.4f)
    {
        int n = Math.Max(1, (int)(seconds * sampleRate));
        var s = new short[n];
        for (int i = 0; i < n; i++)
        {
            float env = Math.Min(1f, Math.Min(i, n - i) / (sampleRate * 0.01f));
            s[i] = (short)(MathF.Sin(2f * MathF.PI * frequency * i / sampleRate) * amplitude * env * short.MaxValue);
        }
        return new AudioClip(name, s, sampleRate, 1);
    }
}

/// <summary>One playing sound on the device.</summary>
public interface IAudioVoice : IDisposable
{
    void Play();
    void Pause();
    void Resume();
    void Stop();
    bool IsPlaying { get; }
    bool IsPaused { get; }
    /// <summary>Linear gain 0..1.</summary>
    float Volume { set; }
    /// <summary>Playback speed as a ratio (1 normal, 2 an octave up).</summary>
    float Pitch { set; }
    bool Loop { set; }
    /// <summary>-1 left .. 1 right.</summary>
    float Pan { set; }
    /// <summary>Advances devices that keep their own clock (the silent device).</summary>
    void Advance(float seconds);
}

/// <summary>The sound output. With no usable device the engine runs on <see cref="SilentAudioDevice"/>.</summary>
public interface IAudioDevice
{
    /// <summary>False for the silent device.</summary>
    bool IsAudible { get; }

    /// <summary>A voice for the clip; never null and never throws (a failing device gives a silent voice).</summary>
    IAudioVoice CreateVoice(AudioClip clip);
}

/// <summary>
/// Plays nothing but keeps time: a voice that is not looping stops after the clip's length divided by its
/// pitch, so game logic that waits for sounds to end behaves as with a real device.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new SilentAudioDevice();

    public bool IsAudible => false;

    public IAudioVoice CreateVoice(AudioClip clip) => new SilentVoice(clip?.Length ?? 0f);

    internal sealed class SilentVoice : IAudioVoice
    {
        private readonly float length;
        private float position, pitch = 1f;
        private bool loop;

        public SilentVoice(float length) => this.length = length;

        public bool IsPlaying { get; private set; }
        public bool IsPaused { get; private set; }
        public float Volume { set { } }
        public float Pitch { set => pitch = value > 0f ? value : 1f; }
        public bool Loop { set => loop = value; }
        public float Pan { set { } }

        public void Play() { position = 0f; IsPlaying = true; IsPaused = false; }
        public void Pause() { if (IsPlaying) { IsPlaying = false; IsPaused = true; } }
        public void Resume() { if (IsPaused) { IsPaused = false; IsPlaying = true; } }
        public void Stop() { IsPlaying = false; IsPaused = false; position = 0f; }

        public void Advance(float seconds)
        {
            if (!IsPlaying) return;
            position += seconds * pitch;
            if (position < length) return;
            if (loop && length > 0f) position %= length;
            else IsPlaying = false;
        }

        public void Dispose() => Stop();
    }
}
