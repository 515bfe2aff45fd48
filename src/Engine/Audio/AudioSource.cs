namespace Lumaris.Engine.Audio;

/// <summary>
/// Plays a clip through a mixer group. Volume is linear 0..1; pitch a speed ratio (the backend maps it to
/// its own range). With no audio device everything runs silently; nothing here throws.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private IAudioVoice voice;
    private float volume = 1f, pitch = 1f;
    private bool loop;

    public AudioClip Clip { get; set; }

    /// <summary>The mixer group it plays through (null: the mixer's Master).</summary>
    public AudioMixerGroup Output { get; set; }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); Refresh(); }
    }

    public float Pitch
    {
        get => pitch;
        set { pitch = value > 0f ? value : 1f; Refresh(); }
    }

    public bool Loop
    {
        get => loop;
        set { loop = value; if (voice != null) Safe(() => voice.Loop = value); }
    }

    /// <summary>-1 left .. 1 right (3D sounds are placed by their horizontal screen position).</summary>
    public float Pan { get; set; }

    public bool PlayOnEnable;

    public bool IsPlaying => voice != null && Safe(() => voice.IsPlaying);

    public bool IsPaused => voice != null && Safe(() => voice.IsPaused);

    public void Play()
    {
        StopVoice();
        if (Clip == null) return;
        var device = AudioSystem.Device;
        voice = Safe(() => device.CreateVoice(Clip)) ?? SilentAudioDevice.Instance.CreateVoice(Clip);
        Refresh();
        Safe(() => { voice.Loop = loop; voice.Pan = Pan; voice.Play(); });
        AudioSystem.Track(this);
    }

    public void Pause() { if (voice != null) Safe(voice.Pause); }

    public void UnPause() { if (voice != null) Safe(voice.Resume); }

    public void Stop() => StopVoice();

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDestroyed() => StopVoice();

    internal void Refresh()
    {
        if (voice == null) return;
        var group = Output ?? AudioSystem.Mixer.Master;
        float gain = volume * group.EffectiveGain;
        float p = pitch;
        Safe(() => { voice.Volume = gain; voice.Pitch = p; });
    }

    /// <summary>Per frame: the silent device's clock, gains from the mixer; false once the voice is done.</summary>
    internal bool Tick(float dt)
    {
        if (voice == null || IsDestroyed) return false;
        Safe(() => voice.Advance(dt * 1f));
        Refresh();
        return Safe(() => voice.IsPlaying || voice.IsPaused);
    }

    private void StopVoice()
    {
        if (voice == null) return;
        var v = voice;
        voice = null;
        Safe(() => { v.Stop(); v.Dispose(); });
    }

    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { AudioSystem.Failed(e); }
    }

    private static T Safe<T>(Func<T> f)
    {
        try { return f(); }
        catch (Exception e) { AudioSystem.Failed(e); return default; }
    }
}

/// <summary>
/// The audio side of the engine: the device (silent until a backend installs a working one), the mixer,
/// clip loaders by file extension, and the per-frame upkeep of playing sources on unscaled time.
/// </summary>
public static class AudioSystem
{
    private static readonly List<AudioSource> playing = new List<AudioSource>(32);
    private static readonly Dictionary<string, Func<string, AudioClip>> loaders = new Dictionary<string, Func<string, AudioClip>>(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, AudioClip> clipCache = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
    private static bool failureLogged;

    static AudioSystem() => RegisterDefaults();

    public static IAudioDevice Device { get; private set; } = SilentAudioDevice.Instance;

    public static AudioMixer Mixer { get; set; } = new AudioMixer();

    public static bool IsAudible => Device.IsAudible;

    public static int PlayingCount => playing.Count;

    /// <summary>Installs a device (null: the silent one).</summary>
    public static void SetDevice(IAudioDevice device) => Device = device ?? SilentAudioDevice.Instance;

    /// <summary>Reads a clip file with the loader of its extension ("wav", "ogg").</summary>
    public static void RegisterLoader(string extension, Func<string, AudioClip> loader)
    {
        if (!string.IsNullOrEmpty(extension) && loader != null) loaders[extension.TrimStart('.')] = loader;
    }

    /// <summary>
    /// A clip from the assets folder by path without extension ("Audio/sfx_tap"); tries every registered
    /// extension. Missing or unreadable files log an error and give null.
    /// </summary>
    public static AudioClip LoadClip(string path) => LoadClip(path, quiet: false);

    /// <summary>Like <see cref="LoadClip(string)"/>; with <paramref name="quiet"/> a missing file is not logged.</summary>
    public static AudioClip LoadClip(string path, bool quiet)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (clipCache.TryGetValue(path, out var cached)) return cached;
        foreach (var (ext, loader) in loaders)
        {
            var full = Assets.FullPath(path, "." + ext);
            if (full == null || !File.Exists(full)) continue;
            try
            {
                var clip = loader(full);
                if (clip != null) { clipCache[path] = clip; return clip; }
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or FormatException or ArgumentException or InvalidOperationException)
            {
                EngineConsole.Error($"AudioSystem: cannot read clip {full}: {e.Message}");
                return null;
            }
        }
        if (!quiet) EngineConsole.Error($"AudioSystem: no clip at {path}");
        return null;
    }

    internal static void Track(AudioSource s)
    {
        if (!playing.Contains(s)) playing.Add(s);
    }

    internal static void Update(float unscaledDelta)
    {
        Mixer.Update(unscaledDelta);
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            if (!playing[i].Tick(unscaledDelta)) playing.RemoveAt(i);
        }
    }

    internal static void Failed(Exception e)
    {
        if (failureLogged) return;
        failureLogged = true;
        EngineConsole.Warning($"AudioSystem: the audio device failed ({e.GetType().Name}: {e.Message}); sound continues silently");
        Device = SilentAudioDevice.Instance;
    }

    internal static void Reset()
    {
        playing.Clear();
        clipCache.Clear();
        Mixer = new AudioMixer();
        failureLogged = false;
    }

    private static void RegisterDefaults() => RegisterLoader("wav", WavReader.Read);
}
