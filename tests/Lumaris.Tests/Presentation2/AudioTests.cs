/*
 * Exercises the QZAudio module on a headless engine: cue limits, cooldowns, handles, pooling,
 * pitch, custom configs and mixer snapshots. Each test gets a freshly initialized module, adds its
 * own tone cues with Cue and Config, plays them and reads the result from the returned handle, the
 * pool counts or the console. Time moves only when a test steps the engine, so plays made without
 * a step in between happen at the same moment.
 */
using Lumaris.Engine;
using Lumaris.Engine.Audio;
using Lumaris.Framework;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation2;

public class AudioTests
{
    private readonly HeadlessEngine engine;
    private readonly QZAudio audio;

    public AudioTests()
    {
        engine = HeadlessEngine.Create();
        // A fixed seed keeps the random draws the same from run to run.
        audio = new QZAudio { Random = new RandomStream(7) };
        // Published before use because AudioManager, called in the snapshot test, is static and is
        // handed no module.
        QZApp.Audio = audio;
        audio.Initialize();
        // Drops whatever start-up logged, so console assertions see only what the test caused.
        EngineConsole.ClearRecent();
    }

    private static QZAudioConfig Config(params QZAudioConfigEntry[] entries) => new QZAudioConfig { name = "Test", audioEntries = entries.ToList() };

    /// <summary>
    /// Builds a cue in the "Ingame" group with generated tones as clips. Clip i is named after the
    /// cue plus its index and lies 100 Hz above the one before: 440 Hz, 540 Hz and so on. By
    /// default it loops, so a play stays active until something stops it.
    /// </summary>
    private static QZAudioConfigEntry Cue(string name, bool loop = true, int simultaneous = 1, double cooldown = 0, float clipSeconds = 1f, int clips = 1) => new QZAudioConfigEntry
    {
        soundName = name,
        group = "Ingame",
        isLoop = loop,
        simultaneous = simultaneous,
        cooldown = cooldown,
        audioClips = Enumerable.Range(0, clips).Select(i => AudioClip.Tone(name + i, 440f + i * 100, clipSeconds)).ToList(),
    };

    [Fact]
    public void PackagedAssetsGiveEveryCueAGroupAClipAndTheSixSnapshots()
    {
        Assert.True(audio.Initialized());
        Assert.Equal("GameMixer", audio.Mixer.Name);
        Assert.True(audio.Config.Count >= 87);
        foreach (QZAudioConfigEntry e in audio.Config.Values)
        {
            Assert.NotNull(e.audioGroup);
            Assert.NotEmpty(e.audioClips);
            // A clip that loaded as pure silence would pass the checks above, so at least one
            // sample must be non-zero.
            Assert.Contains(e.audioClips[0].Samples, s => s != 0);
        }
        foreach (string s in new[] { "Default", "Mute_BGM", "Mute_SFX", "Mute_All", "On_Popup_Shown", "On_Popup_Shown_Mute_SFX" })
        {
            Assert.True(audio.HasSnapshot(s), s);
        }
        Assert.Equal(audio.Mixer, AudioSystem.Mixer);
    }

    [Fact]
    public void SimultaneousOneLetsTwoAdditivePlaysOverlapAndRefusesTheThird()
    {
        // The limit counts the plays allowed on top of the first: with 1, the second play is
        // accepted and the third gets the invalid handle. That gives two active plays, not one.
        audio.AddCustomConfig(Config(Cue("overlap", simultaneous: 1)));

        QZAudioHandle a = audio.PlaySound("overlap");
        QZAudioHandle b = audio.PlaySound("overlap");
        QZAudioHandle c = audio.PlaySound("overlap");

        Assert.True(a.IsPlaying);
        Assert.True(b.IsPlaying);
        Assert.Equal(QZAudioHandle.INVALID_NAME, c.Name);
        Assert.True(c.IsStopped);
        Assert.Equal(2, audio.ActiveCount("overlap"));
    }

    [Fact]
    public void NonAdditivePlayIsRefusedWhileAPlayIsPaused()
    {
        audio.AddCustomConfig(Config(Cue("paused")));
        // The second argument false makes the play non-additive: it is refused while the cue
        // already has a play.
        QZAudioHandle a = audio.PlaySound("paused", false);
        a.Pause();
        Assert.True(a.IsPaused);
        // A paused play still counts as playing, which is why the next non-additive call is
        // refused; only Stop frees the cue.
        Assert.True(audio.IsSoundPlaying("paused"));

        Assert.False(audio.PlaySound("paused", false).IsValid);

        a.Resume();
        Assert.True(a.IsPlaying);
        a.Stop();
        Assert.True(audio.PlaySound("paused", false).IsPlaying);
    }

    [Fact]
    public void CooldownCountsGameTimeBetweenStarts()
    {
        // The cooldown is in milliseconds while steps are in seconds: after 0.05 s (50 ms) a play
        // is refused, after 0.1 s (100 ms) it is accepted. The high simultaneous limit keeps that
        // rule from causing the refusal.
        audio.AddCustomConfig(Config(Cue("cool", simultaneous: 10, cooldown: 100)));
        Assert.True(audio.PlaySound("cool").IsValid);
        engine.Step(0.05f);
        Assert.False(audio.PlaySound("cool").IsValid);
        engine.Step(0.05f);
        Assert.True(audio.PlaySound("cool").IsValid);
        // The refused play did not move the last start: the next one is counted from the accepted play.
        engine.Step(0.06f);
        // 60 ms after the accepted play is again too early. Had the start stayed at the very first
        // play, 160 ms would have passed and this would be valid.
        Assert.False(audio.PlaySound("cool").IsValid);
    }

    [Fact]
    public void OneShotEndsStopsItsHandleAndReturnsThePlayerToThePool()
    {
        audio.AddCustomConfig(Config(Cue("shot", loop: false, clipSeconds: 0.05f)));
        // Taken before the play, since playing takes one player out of the store; the test ends by
        // comparing with this count.
        int stored = audio.StoredPlayers;
        int stops = 0;
        QZAudioHandle h = audio.PlaySound("shot");
        h.OnStop += () => stops++;
        Assert.Equal(stored - 1, audio.StoredPlayers);

        // Six frames outlast the 0.05 s clip, after which the module itself must stop the handle
        // and return the player.
        engine.StepFrames(6);

        Assert.True(h.IsStopped);
        Assert.Equal(1, stops);
        Assert.False(audio.IsSoundPlaying("shot"));
        Assert.Equal(stored, audio.StoredPlayers);
        Assert.Equal(0, audio.ActivePlayerCount);
    }

    [Fact]
    public void LoopingPlayKeepsPlayingUntilStopped()
    {
        audio.AddCustomConfig(Config(Cue("loop", loop: true, clipSeconds: 0.05f)));
        QZAudioHandle h = audio.PlaySound("loop");
        // Twenty frames run well past the 0.05 s clip, so only looping can keep the handle
        // playing.
        engine.StepFrames(20);
        Assert.True(h.IsPlaying);
        audio.StopAllSounds("loop");
        Assert.True(h.IsStopped);
        Assert.False(audio.IsSoundPlaying("loop"));
    }

    [Fact]
    public void UnknownNameGivesAnInertHandleWhoseStopOnlyWarns()
    {
        // An unknown id yields a handle object rather than null, so callers can call Stop on it
        // without a check.
        QZAudioHandle h = audio.PlaySound("nope");
        Assert.Equal("Invalid handle", h.Name);
        Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Error, "QZAudio: invalid sound id nope"));

        h.Stop();
        Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Warning, "[QZAudio]: Invalid handle!"));
    }

    [Theory]
    [InlineData(0.9f, 1.1f)]
    [InlineData(1.0f, 1.005f)]
    [InlineData(0.5f, 2.0f)]
    public void PitchDrawsStayInTheRangeAndNarrowRangesGiveTheMaximum(float min, float max)
    {
        var values = Enumerable.Range(0, 500).Select(_ => audio.Draw(new FloatRange(min, max))).ToList();
        Assert.All(values, v => Assert.InRange(v, min, max));
        // Ranges no wider than 0.01 give the maximum without variation: 1.0 to 1.005 yields 1.005
        // each time. Wider ranges must give more than ten different values in 500 draws.
        if (max - min <= 0.01f) Assert.All(values, v => Assert.Equal(max, v));
        else Assert.True(values.Distinct().Count() > 10);
    }

    [Fact]
    public void PitchOfAPlayComesFromTheCueRange()
    {
        // A limit of 100 lets all twenty plays overlap.
        QZAudioConfigEntry cue = Cue("pitch", simultaneous: 100);
        cue.Pitch = new FloatRange(0.9f, 1.1f);
        audio.AddCustomConfig(Config(cue));
        var players = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            audio.PlaySound("pitch");
        }
        // Players are found as root scene objects. Roots without a player are filtered out, as are
        // players serving another cue or holding no handle. The looping plays are all still active
        // here, so twenty matches are expected.
        foreach (QZAudioPlayer p in SceneObject.Roots.Select(r => r.GetComponent<QZAudioPlayer>()).Where(p => p != null && p.handle?.Name == "pitch"))
        {
            Assert.InRange(p.AudioSource.Pitch, 0.9f, 1.1f);
            players.Add(p.AudioSource.Pitch);
        }
        Assert.Equal(20, players.Count);
    }

    [Fact]
    public void ReAddingAKnownCueKeepsTheOldEntryAndRemovingTheAssetForgetsTheCue()
    {
        QZAudioConfigEntry first = Cue("twice");
        audio.AddCustomConfig(Config(first));
        QZAudioConfigEntry second = Cue("twice", simultaneous: 9);
        // Kept in a variable because removal below takes this same config object.
        QZAudioConfig later = Config(second);
        audio.AddCustomConfig(later);
        Assert.Same(first, audio.Config["twice"]);

        QZAudioHandle h = audio.PlaySound("twice");
        // Removal goes by cue name: the later config never replaced the first entry, yet removing
        // it drops that entry and stops its play.
        audio.RemoveCustomConfig(later);

        Assert.False(audio.Config.ContainsKey("twice"));
        Assert.True(h.IsStopped);
        Assert.False(audio.PlaySound("twice").IsValid);
    }

    [Fact]
    public void AddedCuesPlayThroughTheModuleMixerGroupOfTheSameName()
    {
        QZAudioConfigEntry cue = Cue("grouped");
        audio.AddCustomConfig(Config(cue));
        // The entry carries only a group name; adding the config resolves it against the module's
        // mixer to the very same group object.
        Assert.Same(audio.Mixer.FindGroup("Ingame"), audio.Config["grouped"].audioGroup);
        QZAudioConfigEntry lost = Cue("lost");
        lost.group = "NoSuchGroup";
        audio.AddCustomConfig(Config(lost));
        Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Error, "QZAudio: Could not find the specified audio mixer group"));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-3)]
    [InlineData(2)]
    public void OutOfRangeVariationPlaysAValidClipAndLeaksNoPlayer(int variation)
    {
        audio.AddCustomConfig(Config(Cue("vary", loop: false, clips: 2, clipSeconds: 0.05f)));
        int stored = audio.StoredPlayers;
        QZAudioHandle h = audio.PlaySound("vary", true, variation);
        Assert.True(h.IsPlaying);
        // The cue has two clips, so 5 and 2 are past the end, and 2 is the first index that fails.
        // Values below -1 get a different message. In each case a clip still plays, and its player
        // returns to the store afterwards.
        Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Error, variation < -1 ? "[QZAudio]: Invalid variation range" : "[QZAudio]: Variation out of range"));
        engine.StepFrames(6);
        Assert.True(h.IsStopped);
        Assert.Equal(stored, audio.StoredPlayers);
    }

    [Fact]
    public void ReplayingAHandleMakesANewPlay()
    {
        audio.AddCustomConfig(Config(Cue("again", simultaneous: 3)));
        QZAudioHandle h = audio.PlaySound("again");
        h.Stop();
        // Replaying takes the stopped handle only as a description of what to play; the old handle
        // stays stopped.
        QZAudioHandle next = audio.PlaySound(h);
        Assert.NotSame(h, next);
        Assert.True(next.IsPlaying);
        Assert.True(h.IsStopped);
    }

    [Fact]
    public void UnknownSnapshotChangesNothingAndLogsNothing()
    {
        audio.TransitionToSnapshot("Mute_All", 0f);
        // The count is taken after the valid transition, so any line logged by the unknown name
        // would change it.
        int before = EngineConsole.Recent.Length;
        audio.TransitionToSnapshot("NoSuchSnapshot", 0f);
        Assert.Equal("Mute_All", audio.Mixer.CurrentSnapshot.Name);
        Assert.Equal(before, EngineConsole.Recent.Length);
    }

    [Fact]
    public void SnapshotBlendsInRealTimeWhileTheGameIsFrozen()
    {
        audio.TransitionToSnapshot("Default", 0f);
        GameTime.TimeScale = 0f;
        audio.TransitionToSnapshot("Mute_BGM", 0.5f);
        // 0.6 s of real time outlasts the 0.5 s blend. With TimeScale at 0, a blend on game time
        // would not have moved.
        engine.StepSeconds(0.6f);
        Assert.Equal(AudioMixer.SilentDb, audio.Mixer.FindGroup("Music").VolumeDb, 2);
        GameTime.TimeScale = 1f;
    }

    [Fact]
    public void PrewarmAndShutdownManageThePool()
    {
        audio.Prewarm(30);
        Assert.True(audio.StoredPlayers >= 30);
        audio.AddCustomConfig(Config(Cue("end")));
        QZAudioHandle h = audio.PlaySound("end");
        // Shutdown stops running plays, empties the pool and clears the cue table, so a caller
        // must copy what it needs first.
        audio.Shutdown();
        Assert.True(h.IsStopped);
        Assert.False(audio.Initialized());
        Assert.Equal(0, audio.StoredPlayers);
        Assert.Empty(audio.Config);
    }

    /// <summary>
    /// 1 mutes music, 2 mutes effects and 3 mutes both. 5 picks the same snapshots as 0, so the
    /// value is matched as a whole and not as bits, where 5 would include 1. With music muted, a
    /// popup keeps the same snapshot.
    /// </summary>
    [Theory]
    [InlineData(0, "Default", "On_Popup_Shown")]
    [InlineData(1, "Mute_BGM", "Mute_BGM")]
    [InlineData(2, "Mute_SFX", "On_Popup_Shown_Mute_SFX")]
    [InlineData(3, "Mute_All", "Mute_All")]
    [InlineData(5, "Default", "On_Popup_Shown")]
    public void MuteSettingPicksTheSnapshot(int mute, string defaultSnapshot, string popupSnapshot)
    {
        Prefs.SetInt(AudioManager.MUTE_SETTINGS_KEY, mute);

        AudioManager.TransitionToDefaultSnapshot(0.2f);
        Assert.Equal(defaultSnapshot, audio.Mixer.CurrentSnapshot.Name);
        AudioManager.TransitionToPopupSnapshot(0.2f);
        Assert.Equal(popupSnapshot, audio.Mixer.CurrentSnapshot.Name);
    }
}
