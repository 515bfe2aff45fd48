/*
 * Runs the OneShotSound and AudioLoader components in a headless engine against a real QZAudio and
 * checks what is playing and which cues stay configured. xUnit builds a new instance of the class
 * for each test, so the constructor and Dispose surround every case and put the service into the
 * static QZApp.Audio and take it out again. The components depend on that static, which is why
 * some tests set it to null to show the behaviour without a service. A typical case builds cues
 * with Cue and Config, adds a component to a scene object, steps the engine, destroys the object
 * and steps again before reading the handles.
 */
using Lumaris.Engine;
using Lumaris.Engine.Audio;
using Lumaris.Framework;
using Lumaris.Presentation;
using Xunit;
using LogLevel = Lumaris.Engine.LogLevel;

namespace Lumaris.Tests.Presentation2;

public class SoundComponentsTests : IDisposable
{
    private readonly HeadlessEngine engine;
    private readonly QZAudio audio;

    public SoundComponentsTests()
    {
        engine = HeadlessEngine.Create();
        // The random streams here and for AudioLoader are built from constants, so a test that
        // depends on a random pick does not vary from run to run.
        audio = new QZAudio { Random = new RandomStream(3) };
        QZApp.Audio = audio;
        audio.Initialize();
        AudioLoader.Random = new RandomStream(11);
        // Warned and the check for errors search the recent console entries, so entries left by an
        // earlier test would be taken for this one's.
        EngineConsole.ClearRecent();
    }

    public void Dispose()
    {
        // Shutdown goes through the field and not through QZApp.Audio, because some tests have
        // already set the static to null by the time they end.
        audio.Shutdown();
        QZApp.Audio = null;
    }

    /// <summary>
    /// Builds a cue with a single tone clip that carries the cue's name. clipSeconds decides when a
    /// cue that does not loop ends by itself, which the one-shot test uses to choose between an
    /// early and a late destroy.
    /// </summary>
    private static QZAudioConfigEntry Cue(string name, string group = "Ingame", bool loop = false, float clipSeconds = 2f) => new QZAudioConfigEntry
    {
        soundName = name,
        group = group,
        isLoop = loop,
        audioClips = new List<AudioClip> { AudioClip.Tone(name, 440f, clipSeconds) },
    };

    private static QZAudioConfig Config(params QZAudioConfigEntry[] entries) => new QZAudioConfig { name = "Scene", audioEntries = entries.ToList() };

    private static bool Warned(string text) => EngineConsole.Contains(LogLevel.Warning, text);

    [Theory]
    [InlineData(2f, 3, 1, true)] // destroyed while the cue plays: stopped then
    [InlineData(0.05f, 12, 1, false)] // the cue ended by itself first: no second stop
    public void OneShotSoundPlaysWhenItStartsAndStopsItsCueWhenDestroyedEarly(float clipSeconds, int frames, int expectedStops, bool playingAtDestroy)
    {
        audio.AddCustomConfig(Config(Cue("jingle", clipSeconds: clipSeconds)));
        var obj = new SceneObject("Popup");
        var shot = obj.AddComponent(new OneShotSound { AudioKey = "jingle" });
        Assert.Null(shot.Handle); // it plays when it starts, not when created
        engine.Step();
        QZAudioHandle handle = shot.Handle;
        Assert.True(handle.IsPlaying);
        int stops = 0;
        // OnStop is raised both by a natural end and by a stop, so the two rows expect 1. In the
        // row with the 0.05 second clip the count would reach 2 if destroying the object stopped
        // the finished cue again.
        handle.OnStop += () => stops++;

        engine.StepFrames(frames);
        Assert.Equal(playingAtDestroy, handle.IsPlaying);
        SceneObject.Destroy(obj);
        // Destroy is followed by a step before anything is read, so that the destruction and the
        // component's own clean-up have run.
        engine.Step();

        Assert.True(handle.IsStopped);
        Assert.Equal(expectedStops, stops);
        Assert.False(audio.IsSoundPlaying("jingle"));
        Assert.Equal(0, audio.ActivePlayerCount);
    }

    [Fact]
    public void OneShotSoundStopsAPausedCueAndDoesNothingWithoutAKeyOrAudioService()
    {
        audio.AddCustomConfig(Config(Cue("jingle")));
        var obj = new SceneObject("Popup");
        var shot = obj.AddComponent(new OneShotSound { AudioKey = "jingle" });
        engine.Step();
        // Pausing first means that the stop on destruction has to reach a suspended cue too, and
        // not only one that is sounding.
        shot.Handle.Pause();
        SceneObject.Destroy(obj);
        engine.Step();
        Assert.False(audio.IsSoundPlaying("jingle"));

        var silent = new SceneObject("Silent").AddComponent(new OneShotSound());
        // A one-shot plays when it starts, so clearing the static before the step is early enough
        // for orphan to start with a key but no service. The audio field still refers to the
        // service, which allows the player count to be read below.
        QZApp.Audio = null;
        var orphan = new SceneObject("Orphan").AddComponent(new OneShotSound { AudioKey = "jingle" });
        engine.Step();
        Assert.Null(silent.Handle);
        Assert.Null(orphan.Handle);
        Assert.Equal(0, audio.ActivePlayerCount);
        Assert.DoesNotContain(EngineConsole.Recent, r => r.Level == LogLevel.Error);
    }

    [Fact]
    public void AudioLoaderReplacesTheConfigurationsPlaysOneMusicCueAndDropsTheOthers()
    {
        Assert.True(audio.Config.ContainsKey("BGM_Intro")); // packaged cues before the scene's loader
        string[] music = { "music_a", "music_b", "music_c" };
        var loader = new AudioLoader
        {
            AudioConfigs = new List<QZAudioConfig>
            {
                Config(Cue("scene_sfx"), Cue("music_a", "Music", true), Cue("music_b", "Music", true), Cue("music_c", "Music", true)),
            },
            WeakRefAudioConfigs = new List<string> { "QZAudio/Configs/NoSuchConfig" },
            BGMTriggers = music.ToList(),
        };
        var obj = new SceneObject("SceneAudio");
        // The loader does its work inside AddComponent: the assertions follow without a step. Its
        // lists must therefore be filled before it is added, as the object initializer does.
        obj.AddComponent(loader);

        Assert.False(audio.Config.ContainsKey("BGM_Intro"));
        Assert.True(audio.Config.ContainsKey("scene_sfx"));
        Assert.Empty(loader.AudioConfigs);
        Assert.True(Warned("AudioLoader: invalid config path:QZAudio/Configs/NoSuchConfig"));
        // Assert.Single with a predicate demands exactly one match and returns it, so this proves
        // that two of the three music cues were removed and also gives the name of the one kept.
        string chosen = Assert.Single(music, audio.Config.ContainsKey);
        Assert.Equal(chosen, loader.Music.Name);
        Assert.True(loader.Music.IsPlaying);
        Assert.True(audio.IsSoundPlaying(chosen));
        Assert.Equal("Music", audio.Config[chosen].audioGroup.Name);

        engine.StepSeconds(3f); // a looping cue goes on past its clip
        Assert.True(loader.Music.IsPlaying);
        // The handle is held in a local so that its state can still be read once the loader is
        // gone.
        QZAudioHandle handle = loader.Music;
        SceneObject.Destroy(obj);
        engine.Step();
        Assert.True(handle.IsStopped);
        Assert.Equal(0, audio.ActivePlayerCount);
    }

    [Fact]
    public void AudioLoaderFromTemplateDataLoadsConfigurationsByResourcePath()
    {
        Templates.RegisterJson("Test/SceneAudio", """
            {
              "Name": "SceneAudio",
              "Components": [
                {
                  "Type": "AudioLoader",
                  "Settings": {
                    "WeakRefAudioConfigs": [ "QZAudio/Configs/GameAudio" ],
                    "BGMTriggers": [ "mus_lagoonmatch3_map_loop", "mus_lagoonmatch3_gameplay_loop" ]
                  }
                }
              ]
            }
            """);
        // Initialize has already loaded packaged cues, BGM_Intro among them. Without emptying the
        // configurations, the checks below could pass even if the loader had loaded nothing.
        audio.RemoveAllConfigs();

        var obj = SceneObject.Instantiate(Templates.Get("Test/SceneAudio"));
        var loader = obj.GetComponent<AudioLoader>();

        Assert.True(audio.Config.ContainsKey("sfx_interface_generic_button"));
        Assert.True(audio.Config.ContainsKey("BGM_Intro"));
        Assert.True(loader.Music.IsPlaying);
        // Works out which cue was not picked, so the test holds whichever of the two the random
        // stream chooses.
        string other = loader.Music.Name == "mus_lagoonmatch3_map_loop" ? "mus_lagoonmatch3_gameplay_loop" : "mus_lagoonmatch3_map_loop";
        Assert.False(audio.Config.ContainsKey(other));
        Assert.False(Warned("AudioLoader"));
    }

    [Fact]
    public void AudioLoaderPicksEachMusicCueAboutEquallyOften()
    {
        string[] music = { "music_a", "music_b", "music_c" };
        var picks = music.ToDictionary(m => m, _ => 0);
        // 300 rounds over three cues give an expected 100 picks each, and the range below allows
        // 30 either way.
        for (int i = 0; i < 300; i++)
        {
            var obj = new SceneObject("SceneAudio");
            // Each round needs a newly built configuration, since a loader empties its
            // AudioConfigs list once it has used it.
            var loader = obj.AddComponent(new AudioLoader
            {
                AudioConfigs = new List<QZAudioConfig> { Config(music.Select(m => Cue(m, "Music", true)).ToArray()) },
                BGMTriggers = music.ToList(),
            });
            // The increment reads the entry first, so a name outside the three would throw
            // KeyNotFoundException instead of being counted.
            picks[loader.Music.Name]++;
            SceneObject.Destroy(obj);
            engine.Step();
        }

        foreach (var (name, count) in picks) Assert.InRange(count, 70, 130);
    }

    [Fact]
    public void AudioLoaderEdgeCases()
    {
        // A cue named twice among the music cues still plays: the other entries removed are never the chosen one.
        var twice = new SceneObject("Twice").AddComponent(new AudioLoader
        {
            AudioConfigs = new List<QZAudioConfig> { Config(Cue("only", "Music", true)) },
            BGMTriggers = new List<string> { "only", "only" },
        });
        Assert.True(twice.Music.IsPlaying);
        Assert.True(audio.Config.ContainsKey("only"));

        // No music cues: the configurations are replaced and nothing plays.
        var quiet = new SceneObject("Quiet").AddComponent(new AudioLoader
        {
            AudioConfigs = new List<QZAudioConfig> { Config(Cue("scene_sfx")) },
        });
        Assert.Null(quiet.Music);
        // Comparing the whole key list shows that the cue "only" from the first loader is gone, as
        // well as that scene_sfx has arrived.
        Assert.Equal(new[] { "scene_sfx" }, audio.Config.Keys.ToArray());
        Assert.True(twice.Music.IsStopped); // removing every configuration stopped the previous scene's music

        // Without an audio service: a warning and nothing else.
        QZApp.Audio = null;
        var orphan = new SceneObject("Orphan").AddComponent(new AudioLoader { BGMTriggers = new List<string> { "only" } });
        Assert.Null(orphan.Music);
        Assert.True(Warned("AudioLoader: there is no audio service"));
        SceneObject.Destroy(orphan.SceneObject);
        engine.Step();
    }
}
