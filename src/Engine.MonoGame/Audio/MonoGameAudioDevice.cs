using Lumaris.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Lumaris.Engine.MonoGame.Audio;

/// <summary>
/// Plays clips with MonoGame's sound effects. Pitch ratios map to MonoGame's octaves (log2, clamped to
/// one octave either way). When the machine has no audio device (OpenAL cannot open one) the engine's
/// silent device stays installed and nothing throws.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice
{
    public bool IsAudible => true;

    /// <summary>Installs this device when sound works here; otherwise keeps the silent device and says why.</summary>
    public static bool TryInstall()
    {
        if (!SoundOutput.MayExist(out string why))
        {
            // Opening the sound library here would only fill the console with its own complaints.
            EngineConsole.Warning($"MonoGameAudioDevice: no audio device ({why}); sound runs silently");
            AudioSystem.SetDevice(null);
            return false;
        }

        try
        {
            // A tiny buffer proves the device opens; MonoGame throws NoAudioHardwareException otherwise.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            using var inst = probe.CreateInstance();
            inst.Volume = 0f;
            AudioSystem.SetDevice(new MonoGameAudioDevice());
            return true;
        }
        catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException or DllNotFoundException or TypeInitializationException or ArgumentException or InstancePlayLimitException)
        {
            EngineConsole.Warning($"MonoGameAudioDevice: no audio device ({e.GetType().Name}); sound runs silently");
            AudioSystem.SetDevice(null);
            return false;
        }
    }

    /// <summary>Octaves for a speed ratio (MonoGame's pitch range is -1..1).</summary>
    public static float RatioToOctaves(float ratio) => ratio <= 0f ? 0f : Math.Clamp(MathF.Log2(ratio), -1f, 1f);

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (clip == null) return SilentAudioDevice.Instance.CreateVoice(null);
        if (clip.BackendData is not SoundEffect effect)
        {
            var bytes = new byte[clip.Samples.Length * 2];
            Buffer.BlockCopy(clip.Samples, 0, bytes, 0, bytes.Length);
            effect = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            clip.BackendData = effect;
        }
        return new Voice(effect.CreateInstance());
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly SoundEffectInstance inst;

        public Voice(SoundEffectInstance inst) => this.inst = inst;

        public bool IsPlaying => inst.State == SoundState.Playing;
        public bool IsPaused => inst.State == SoundState.Paused;
        public float Volume { set => inst.Volume = Math.Clamp(value, 0f, 1f); }
        public float Pitch { set => inst.Pitch = RatioToOctaves(value); }
        public bool Loop { set { if (inst.State == SoundState.Stopped) inst.IsLooped = value; } }
        public float Pan { set => inst.Pan = Math.Clamp(value, -1f, 1f); }
        public void Play() => inst.Play();
        public void Pause() => inst.Pause();
        public void Resume() => inst.Resume();
        public void Stop() => inst.Stop();
        public void Advance(float seconds) { }
        public void Dispose() => inst.Dispose();
    }
}

/// <summary>Reads OGG Vorbis clips with NVorbis (registered for the "ogg" extension).</summary>
public static class OggReader
{
    public static AudioClip Read(string path)
    {
        using var vorbis = new NVorbis.VorbisReader(path);
        int channels = Math.Clamp(vorbis.Channels, 1, 2);
        var samples = new List<short>((int)Math.Min(int.MaxValue / 2, vorbis.TotalSamples * vorbis.Channels));
        var buffer = new float[4096 * vorbis.Channels];
        int read;
        while ((read = vorbis.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < read; i++)
            {
                // Keep the first two channels of wider files.
                if (vorbis.Channels > 2 && (i % vorbis.Channels) >= 2) continue;
                samples.Add((short)(Math.Clamp(buffer[i], -1f, 1f) * short.MaxValue));
            }
        }
        return new AudioClip(Path.GetFileNameWithoutExtension(path), samples.ToArray(), vorbis.SampleRate, channels);
    }
}

/// <summary>Whether this machine can have a sound output at all, told without opening the sound library.</summary>
public static class SoundOutput
{
    /// <summary>
    /// False on Linux when there is neither a sound card's playback device (/dev/snd/pcm*) nor a sound server's
    /// socket (PulseAudio, PipeWire, or one named by PULSE_SERVER); true elsewhere, where the library is asked.
    /// </summary>
    public static bool MayExist(out string reason) =>
        MayExist(OperatingSystem.IsLinux(), "/dev/snd", Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"),
            Environment.GetEnvironmentVariable("PULSE_SERVER"), out reason);

    public static bool MayExist(bool linux, string deviceDir, string runtimeDir, string pulseServer, out string reason)
    {
        reason = null;
        if (!linux || !string.IsNullOrEmpty(pulseServer)) return true;
        try
        {
            if (Directory.Exists(deviceDir) && Directory.EnumerateFileSystemEntries(deviceDir, "pcm*").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }

        if (!string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        reason = "no sound card and no sound server";
        return false;
    }
}
