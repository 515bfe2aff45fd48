/*
 * Tests the mixer, the audio sources and WAV reading and writing without sound hardware. Mixer
 * tests build an AudioMixer from the JSON below and move time either through engine frames or by
 * calling Update directly. Source tests attach an AudioSource to a scene object and step the
 * engine, since playback ends by simulated time. The audio system is static and shared, so each
 * test starts on a new engine and Dispose creates another one.
 */
using Lumaris.Engine;
using Lumaris.Engine.Audio;
using Xunit;

namespace Engine.Tests.Audio;

public class AudioTests : IDisposable
{
    private readonly HeadlessEngine engine = HeadlessEngine.Create();

    public void Dispose() => HeadlessEngine.Create();

    /// <summary>
    /// Master is not listed as a group, yet "Volume" is exposed on it. UI hangs under SFX, which
    /// gives the gain test a chain of groups to follow.
    /// </summary>
    private const string MixerJson = """
    {
      "name": "GameMixer",
      "groups": [ {"name":"BGM"}, {"name":"SFX"}, {"name":"UI","parent":"SFX"} ],
      "exposedParameters": [ {"name":"Volume","group":"Master"}, {"name":"MusicVolume","group":"BGM"} ],
      "snapshots": [
        {"name":"Default","volumes":{"BGM":0,"SFX":0}},
        {"name":"On_Popup_Shown","volumes":{"BGM":-20,"SFX":0}},
        {"name":"Mute_All","volumes":{"BGM":-80,"SFX":-80}}
      ],
      "startSnapshot": "Default"
    }
    """;

    /// <summary>
    /// The blend is linear in decibels: BGM goes from 0 to -20 in one second, so 0.25 s gives -5.
    /// Past the end it stays at -20, as the 2 s case shows.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0f)]
    [InlineData(0.25f, -5f)]
    [InlineData(0.5f, -10f)]
    [InlineData(1.0f, -20f)]
    [InlineData(2.0f, -20f)]
    public void SnapshotBlendOverUnscaledTime(float seconds, float expectedBgmDb)
    {
        var mixer = AudioMixer.FromJson(MixerJson);
        AudioSystem.Mixer = mixer;
        GameTime.TimeScale = 0f; // paused game: the blend still runs
        Assert.True(mixer.TransitionToSnapshot("On_Popup_Shown", 1f));
        // Rounded because a bare cast would drop a frame whenever the float quotient fell just
        // below a whole number.
        int frames = (int)Math.Round(seconds / 0.05f);
        for (int i = 0; i < frames; i++) engine.Step(0.05f);
        Assert.Equal(expectedBgmDb, mixer.FindGroup("BGM").VolumeDb, 3);
        Assert.Equal(0f, mixer.FindGroup("SFX").VolumeDb, 3);
    }

    [Fact]
    public void RetargetingMidBlendStartsFromTheCurrentValue()
    {
        var mixer = AudioMixer.FromJson(MixerJson);
        mixer.TransitionToSnapshot("Mute_All", 1f);
        // This mixer is not assigned to AudioSystem, so only these direct Update calls advance it.
        mixer.Update(0.5f);                       // BGM at -40
        Assert.Equal(-40f, mixer.FindGroup("BGM").VolumeDb, 3);
        mixer.TransitionToSnapshot("Default", 0.5f);
        // Half of the way from -40 to 0 is -20. Had the new blend started from the old target of
        // -80, the value here would be -40.
        mixer.Update(0.25f);
        Assert.Equal(-20f, mixer.FindGroup("BGM").VolumeDb, 3);
        // An unknown snapshot name returns false and leaves the current snapshot in place.
        Assert.False(mixer.TransitionToSnapshot("Nope", 1f));
        Assert.Equal("Default", mixer.CurrentSnapshot.Name);
    }

    [Fact]
    public void ExposedParametersAndGroupGains()
    {
        var mixer = AudioMixer.FromJson(MixerJson);
        Assert.True(mixer.SetFloat("Volume", -6f));
        Assert.False(mixer.SetFloat("Unknown", 0f));
        var ui = mixer.FindGroup("UI");
        Assert.Equal("SFX", ui.Parent.Name);
        // UI and SFX both sit at 0 dB, so the -6 dB set on Master is all that lowers the gain at
        // the end of the chain.
        Assert.Equal(AudioMixer.DbToGain(-6f), ui.EffectiveGain, 4);
        mixer.SetFloat("MusicVolume", -10f);
        // A duration of zero applies at once, without an Update. BGM keeps -10 because SetFloat
        // took it over, while SFX drops to -80.
        mixer.TransitionToSnapshot("Mute_All", 0f);   // overridden parameter is not moved
        Assert.Equal(-10f, mixer.FindGroup("BGM").VolumeDb);
        Assert.Equal(0f, mixer.FindGroup("SFX").EffectiveGain);
        // -80 dB counts as full silence: the plain formula would give 0.0001, not exactly 0.
        Assert.Equal(0f, AudioMixer.DbToGain(-80f));
    }

    [Fact]
    public void WithoutADeviceSourcesRunSilentlyAndEndOnTime()
    {
        Assert.False(AudioSystem.IsAudible);
        var src = new SceneObject("sound").AddComponent<AudioSource>();
        src.Clip = AudioClip.Tone("beep", 440f, 0.5f);
        src.Pitch = 2f;                 // twice as fast: ends after 0.25 s
        src.Play();
        Assert.True(src.IsPlaying);
        // 0.2 s at double pitch uses 0.4 s of the 0.5 s clip, so 0.05 s of real playing time is
        // left.
        engine.StepSeconds(0.2f, 0.05f);
        Assert.True(src.IsPlaying);
        src.Pause();
        Assert.True(src.IsPaused);
        // If paused time counted, the clip would end here; the remaining 0.05 s is used up only
        // after UnPause.
        engine.StepSeconds(1f, 0.05f);
        src.UnPause();
        engine.StepSeconds(0.1f, 0.05f);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        // Two seconds is eight passes of the clip, so only looping can keep it playing.
        engine.StepSeconds(2f, 0.05f);
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);

        var nothing = new SceneObject("empty").AddComponent<AudioSource>();
        nothing.Play();   // no clip: nothing happens, nothing throws
        Assert.False(nothing.IsPlaying);
    }

    [Fact]
    public void AFailingDeviceFallsBackToSilence()
    {
        AudioSystem.SetDevice(new BrokenDevice());
        var src = new SceneObject("sound").AddComponent<AudioSource>();
        src.Clip = AudioClip.Tone("beep", 440f, 0.5f);
        // CreateVoice throws inside this call; Play must absorb that, log a warning and go on with
        // a silent voice.
        src.Play();
        Assert.True(src.IsPlaying);  // on a silent voice
        Assert.False(AudioSystem.IsAudible);
        Assert.True(EngineConsole.Contains(LogLevel.Warning, "AudioSystem: the audio device failed"));
        // The device is static state, so the broken one is taken out before other tests run.
        AudioSystem.SetDevice(null);
    }

    [Fact]
    public void WavRoundTripAndBadFiles()
    {
        var clip = AudioClip.Tone("t", 220f, 0.1f, 8000);
        var ms = new MemoryStream();
        WavReader.Write(ms, clip);
        // Rewound because writing leaves the position at the end, where there is nothing to read.
        ms.Position = 0;
        var back = WavReader.Read(ms, "t");
        Assert.Equal(clip.Samples, back.Samples);
        Assert.Equal(8000, back.SampleRate);
        // Twelve bytes are enough for a RIFF header, so the error comes from the wrong content and
        // not from a short stream.
        Assert.Throws<InvalidDataException>(() => WavReader.Read(new MemoryStream(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }), "bad"));
        Assert.Null(AudioSystem.LoadClip("Audio/does_not_exist"));
    }

    private sealed class BrokenDevice : IAudioDevice
    {
        /// <summary>
        /// Claims to be audible, so the test's IsAudible being false shows that the device was
        /// dropped.
        /// </summary>
        public bool IsAudible => true;
        public IAudioVoice CreateVoice(AudioClip clip) => throw new InvalidOperationException("no audio hardware");
    }
}
