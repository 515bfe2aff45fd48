/*
 * Plays sounds by cue name: a play is checked against the cue's rules, given a player from the
 * pool, and tracked by a handle until it stops. Initialize must run first, because it picks the
 * mixer and then resolves cue groups and snapshots against it. Every play goes through Play,
 * CanPlaySound and CreateAndPlaySound, which enter the handle in both activeHandles and
 * activePlayers. A stop, asked for or at the clip's end, runs through QZAudioPlayer.Stop, whose
 * events take the handle out of both and then return the player to the pool. Shutdown stops the
 * plays, destroys the players and empties the tables.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Audio;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>
/// The audio module: named sound cues from the configuration assets in "QZAudio", each play on a pooled
/// player routed to a group of the one mixer, with the per-cue overlap and cooldown rules, and mixer
/// snapshots by name. Refused and unknown plays give an inert handle.
/// </summary>
public class QZAudio : IAudioManager, IQZAppComponent
{
    public const string RESOURCES_FOLDER = "QZAudio";
    public const string MIXERS_FOLDER = RESOURCES_FOLDER + "/Mixers";
    public const string CONFIGS_FOLDER = RESOURCES_FOLDER + "/Configs";
    public const string SNAPSHOTS_FOLDER = RESOURCES_FOLDER + "/Snapshots";
    public const string MASTER_VOLUME_KEY = "Volume";
    public const int INITIAL_HANDLES_LIST_SIZE = 16;
    public const int INITIAL_POOL_CAPACITY = 16;

    /// <summary>
    /// Ordinal comparison makes cue names case-sensitive, here and in the other tables keyed by
    /// name.
    /// </summary>
    private readonly Dictionary<string, QZAudioConfigEntry> config = new Dictionary<string, QZAudioConfigEntry>(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerSnapshot> snapshots = new Dictionary<string, AudioMixerSnapshot>(StringComparer.Ordinal);
    /// <summary>
    /// Handles are appended as plays start, so a list runs oldest to newest. An emptied list stays
    /// under its name for the next play.
    /// </summary>
    private readonly Dictionary<string, List<QZAudioHandle>> activeHandles = new Dictionary<string, List<QZAudioHandle>>(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same handles as activeHandles; a handle missing here counts as finished for pause,
    /// resume and stop.
    /// </summary>
    private readonly Dictionary<QZAudioHandle, QZAudioPlayer> activePlayers = new Dictionary<QZAudioHandle, QZAudioPlayer>();
    /// <summary>
    /// The GameTime.Time at which a cue last started, kept only for configured cues with a cooldown
    /// above 0.
    /// </summary>
    private readonly Dictionary<string, float> activeCooldowns = new Dictionary<string, float>(StringComparer.Ordinal);
    /// <summary>
    /// Holds stored and active players alike, so that Shutdown can destroy both kinds.
    /// </summary>
    private readonly List<QZAudioPlayer> allPlayers = new List<QZAudioPlayer>();
    private QZObjectPool audioSources = new QZObjectPool("QZAudio", INITIAL_POOL_CAPACITY);
    private AudioMixer mixer;
    private string className = nameof(QZAudio);
    private bool initialized;

    /// <summary>Where random draws of clips, pitch and volume come from (not the rules engine's generator).</summary>
    public RandomStream Random { get; set; } = new RandomStream(Environment.TickCount);

    public AudioMixer Mixer => mixer;

    public IReadOnlyDictionary<string, QZAudioConfigEntry> Config => config;

    public int StoredPlayers => audioSources.Count();

    public int ActivePlayerCount => activePlayers.Count;

    /// <summary>Plays of a cue that are active (playing or paused), oldest first.</summary>
    public int ActiveCount(string name) => name != null && activeHandles.TryGetValue(name, out List<QZAudioHandle> l) ? l.Count : 0;

    public bool HasSnapshot(string name) => name != null && snapshots.ContainsKey(name);

    public void Initialize()
    {
        // The runtime type is used so that a subclass logs under its own name.
        className = GetType().Name;
        AudioMixerData[] mixers = Assets.LoadAll<AudioMixerData>(MIXERS_FOLDER);
        if (mixers.Length == 0)
        {
            QZDebug.LogError(Prefix("Could not find a mixer on Resources/QZAudio/Mixer"));
            mixer = AudioSystem.Mixer;
        }
        else
        {
            // Extra mixers are only reported; the first one loaded is used.
            if (mixers.Length > 1) QZDebug.LogError(Prefix("More than one mixer on QZAudio folder"));
            mixer = AudioMixer.FromData(mixers[0]);
        }
        // The engine mixer blends on unscaled time, so snapshot transitions run while the time scale is 0.
        AudioSystem.Mixer = mixer;

        // Collects distinct groups only to size the first stock of players: 40 cues over 3 groups
        // create 3 players. Players are not tied to a group, as the output is set at each play.
        var groupNames = new List<string>();
        foreach (QZAudioConfig c in Assets.LoadAll<QZAudioConfig>(CONFIGS_FOLDER))
        {
            foreach (QZAudioConfigEntry entry in c.audioEntries ?? new List<QZAudioConfigEntry>())
            {
                if (entry?.soundName == null) continue;
                Resolve(entry);
                // A cue without a group is left out of config, so playing it by name later ends as
                // an invalid sound id.
                if (entry.audioGroup == null)
                {
                    this.LogError("{0} entry audioGroup can't be null.", entry.soundName);
                    continue;
                }
                // A later entry with the same name replaces the earlier one, whereas
                // AddCustomConfig keeps the one already there.
                config[entry.soundName] = entry;
                if (!groupNames.Contains(entry.audioGroup.Name)) groupNames.Add(entry.audioGroup.Name);
            }
        }
        foreach (QZAudioSnapshotConfig s in Assets.LoadAll<QZAudioSnapshotConfig>(SNAPSHOTS_FOLDER))
        {
            foreach (string name in s.snapshotEntries ?? new List<string>())
            {
                AudioMixerSnapshot snapshot = mixer.FindSnapshot(name);
                // Names the mixer does not know are dropped here, which makes TransitionToSnapshot
                // ignore them.
                if (snapshot != null) snapshots[name] = snapshot;
            }
        }
        foreach (string _ in groupNames) StorePlayer(CreatePoolablePlayer());
        InterfaceSound.Player = PlayInterfaceCue;
        initialized = true;
    }

    public bool Initialized() => initialized;

    private void PlayInterfaceCue(string cue) => PlaySound(cue, true, -1);

    public void Shutdown()
    {
        // The keys are copied because a stop callback may start another cue and add a key, which
        // would break a live enumeration.
        foreach (string name in activeHandles.Keys.ToList())
        {
            List<QZAudioHandle> list = activeHandles[name];
            for (int i = list.Count - 1; i >= 0; i--)
            {
                // Stopping one handle can remove others through callbacks, so the index is checked
                // again against the shrinking list.
                if (i < list.Count) StopSound(list[i]);
            }
        }
        activeHandles.Clear();
        audioSources.Clear();
        // Catches players that the handle lists did not lead to.
        foreach (QZAudioPlayer p in activePlayers.Values.ToList())
        {
            if (p != null && !p.IsDestroyed) p.Stop();
        }
        activePlayers.Clear();
        foreach (QZAudioPlayer p in allPlayers)
        {
            if (p != null && !p.IsDestroyed && !p.SceneObject.IsDestroyed) SceneObject.Destroy(p.SceneObject);
        }
        allPlayers.Clear();
        // Players stopped in the loop above were handed to the old pool after it was cleared, and
        // have since been destroyed. A new pool leaves those references behind.
        audioSources = new QZObjectPool("QZAudio", INITIAL_POOL_CAPACITY);
        activeCooldowns.Clear();
        config.Clear();
        snapshots.Clear();
        // Delegates are equal when target and method match, so a hook set by another object stays
        // in place.
        if (InterfaceSound.Player == PlayInterfaceCue) InterfaceSound.Player = null;
        initialized = false;
    }

    public void NotifyAppPause()
    {
    }

    public void NotifyAppResume()
    {
    }

    public void NotifyGotFocus()
    {
    }

    public void NotifyLostFocus()
    {
    }

    public void ForcePersist()
    {
    }

    /// <summary>
    /// Adds only cues whose name is still free. Call it after Initialize, since groups are looked
    /// up in the mixer chosen there.
    /// </summary>
    public void AddCustomConfig(QZAudioConfig newConfig)
    {
        if (newConfig == null)
        {
            QZDebug.LogError("QZAudio: config to be added is null");
            return;
        }
        if (newConfig.audioEntries == null)
        {
            QZDebug.LogError("QZAudio: there is no audio entry to be added.");
            return;
        }
        foreach (QZAudioConfigEntry entry in newConfig.audioEntries)
        {
            if (entry?.soundName == null) continue;
            if (config.ContainsKey(entry.soundName))
            {
                QZDebug.Log("QZAudio already have this audio config: " + entry.soundName);
                continue;
            }
            ResolveClips(entry);
            // The group is looked up again by name even when the entry already has one, so that it
            // belongs to this module's mixer. The name of an assigned audioGroup wins over the
            // group text.
            entry.audioGroup = FindAudioMixerGroup(entry.audioGroup?.Name ?? entry.group);
            config[entry.soundName] = entry;
        }
    }

    /// <summary>
    /// Cues are matched by name alone, so whichever entry now holds the name is stopped and
    /// removed.
    /// </summary>
    public void RemoveCustomConfig(QZAudioConfig oldConfig)
    {
        if (oldConfig == null)
        {
            QZDebug.LogError("QZAudio: config to be added is null");
            return;
        }
        if (oldConfig.audioEntries == null) return;
        foreach (QZAudioConfigEntry entry in oldConfig.audioEntries)
        {
            if (entry?.soundName != null) RemoveAudioConfigEntry(entry.soundName);
        }
    }

    public void RemoveAudioConfigEntry(string soundName)
    {
        if (soundName == null || !config.ContainsKey(soundName)) return;
        StopAllSounds(soundName);
        config.Remove(soundName);
        // Without its old start time, a cue added again under this name can play at once.
        activeCooldowns.Remove(soundName);
    }

    public void RemoveAllConfigs()
    {
        // Only configured names are stopped; a play started from an entry that is not in config
        // goes on.
        foreach (string name in config.Keys.ToList()) StopAllSounds(name);
        config.Clear();
        activeCooldowns.Clear();
    }

    /// <summary>
    /// The entry need not be in config. Its clips and group are used as they stand, because only
    /// Initialize and AddCustomConfig resolve them.
    /// </summary>
    public QZAudioHandle PlaySound(QZAudioConfigEntry entry, bool additively = true, int variation = -1) =>
        Play(entry, additively, variation, false, Vector3.Zero);

    public QZAudioHandle PlaySound(string name, bool additively = true, int variation = -1)
    {
        if (name == null || !config.TryGetValue(name, out QZAudioConfigEntry entry))
        {
            QZDebug.LogError("QZAudio: invalid sound id " + name);
            // This handle is never entered in activePlayers, so pausing or stopping it only logs a
            // warning.
            return new QZAudioHandle();
        }
        return Play(entry, additively, variation, false, Vector3.Zero);
    }

    public QZAudioHandle PlaySound(QZAudioHandle handle, bool additively = true, int variation = -1) =>
        PlaySound(handle?.Name, additively, variation);

    public QZAudioHandle Play3DSound(QZAudioConfigEntry entry, Vector3 position, bool additively = true, int variation = -1) =>
        Play(entry, additively, variation, true, position);

    public QZAudioHandle Play3DSound(string name, Vector3 position, bool additively = true, int variation = -1)
    {
        if (name == null || !config.TryGetValue(name, out QZAudioConfigEntry entry))
        {
            QZDebug.LogError("QZAudio: invalid sound id " + name);
            return new QZAudioHandle();
        }
        return Play(entry, additively, variation, true, position);
    }

    public void ResumeSound(QZAudioHandle handle) => GetActiveAudioPlayer(handle)?.Resume();

    public void PauseSound(QZAudioHandle handle) => GetActiveAudioPlayer(handle)?.Pause();

    public void StopSound(QZAudioHandle handle)
    {
        QZAudioPlayer player = GetActiveAudioPlayer(handle);
        if (player == null) return;
        player.Stop();
        // The handle's OnStop normally has removed it already; a second removal finds nothing and
        // changes nothing.
        DeactivateHandle(handle);
    }

    public void ResumeAllSounds(string name)
    {
        if (name == null || !activeHandles.TryGetValue(name, out List<QZAudioHandle> list)) return;
        // Works on a copy, since a callback that stops or starts this cue would change the list
        // during the loop.
        foreach (QZAudioHandle h in list.ToArray()) ResumeSound(h);
    }

    public void PauseAllSounds(string name)
    {
        if (name == null || !activeHandles.TryGetValue(name, out List<QZAudioHandle> list)) return;
        foreach (QZAudioHandle h in list.ToArray()) PauseSound(h);
    }

    public void StopAllSounds(string name)
    {
        if (name == null || !activeHandles.TryGetValue(name, out List<QZAudioHandle> list)) return;
        QZAudioHandle[] snapshot = list.ToArray();
        // Goes from newest to oldest over a copy, because each stop takes its handle out of the
        // live list.
        for (int i = snapshot.Length - 1; i >= 0; i--)
        {
            if (!activePlayers.TryGetValue(snapshot[i], out QZAudioPlayer player) || player == null)
            {
                QZDebug.LogError("QZAudio: Active handle has not an associated player!");
                continue;
            }
            player.Stop();
            activePlayers.Remove(snapshot[i]);
        }
        list.Clear();
    }

    /// <summary>
    /// A paused sound counts as playing, because pausing leaves its handle in the list.
    /// </summary>
    public bool IsSoundPlaying(string key) => ActiveCount(key) > 0;

    public void SetMixerFloat(string key, float value) => mixer?.SetFloat(key, value);

    public void TransitionToSnapshot(string snapshotName, float time)
    {
        if (snapshotName == null || !snapshots.ContainsKey(snapshotName) || mixer == null) return;
        mixer.TransitionToSnapshot(snapshotName, time);
    }

    /// <summary>
    /// The amount is a target for stored players, not a number to add: with 3 stored, Prewarm(5)
    /// creates 2 and Prewarm(2) none.
    /// </summary>
    public void Prewarm(int amount)
    {
        while (audioSources.Count() < amount) StorePlayer(CreatePoolablePlayer());
    }

    /// <summary>The play rules of a cue: see <see cref="QZAudioConfigEntry"/>.</summary>
    public bool CanPlaySound(QZAudioConfigEntry entry, bool additively)
    {
        List<QZAudioHandle> list = HandlesOf(entry.soundName);
        // A non-additive play needs the cue to be silent, and skips the cooldown check.
        if (!additively) return list.Count == 0;
        // The count is taken before the new play joins: with simultaneous at 2, a third play
        // starts and a fourth is refused.
        if (list.Count > entry.simultaneous) return false;
        // The cooldown is in milliseconds and the clock in seconds. With a cooldown of 500 and a
        // last start at 10.0, a play at 10.3 is refused (500 > 300) and one at 10.5 is allowed.
        if (entry.cooldown > 0 && activeCooldowns.TryGetValue(entry.soundName, out float lastStart)
            && entry.cooldown > (GameTime.Time - lastStart) * 1000.0)
        {
            return false;
        }
        return true;
    }

    /// <summary>A draw from a range: uniform over [Min, Max] when it is wider than 0.01, else Max.</summary>
    public float Draw(FloatRange range)
    {
        // A reversed range is logged but still gives a value: Min 1.2 and Max 0.8 differ by a
        // negative amount, so 0.8 is returned.
        if (range.Min > range.Max) QZDebug.LogError("Assertion Failed!");
        if (range.Max - range.Min > 0.01f) return Random.Range(range.Min, range.Max);
        return range.Max;
    }

    private QZAudioHandle Play(QZAudioConfigEntry entry, bool additively, int variation, bool is3D, Vector3 position)
    {
        if (entry == null)
        {
            QZDebug.LogError(Prefix("Invalid config"));
            return new QZAudioHandle();
        }
        if (!CanPlaySound(entry, additively)) return new QZAudioHandle();
        return CreateAndPlaySound(entry, variation, is3D, position);
    }

    private QZAudioHandle CreateAndPlaySound(QZAudioConfigEntry entry, int variation, bool is3D, Vector3 position)
    {
        // The state must be Playing before SetAudioHandle copies it, because the player's OnUpdate
        // looks for the clip's end only in that state.
        var handle = new QZAudioHandle(entry) { State = AudioState.Playing };
        // When a clip ends by itself, StopSound is not called, so this subscription is what clears
        // the tables.
        handle.OnStop += () => DeactivateHandle(handle);
        QZAudioPlayer player = GetAudioPlayer();
        player.SetAudioHandle(handle);

        // With 3 clips, variations 0 to 2 pick a clip, -1 asks for a random one, and 3 or -2 log
        // an error before falling back to random.
        int clipCount = entry.audioClips?.Count ?? 0;
        int index = variation;
        if (variation < -1)
        {
            QZDebug.LogError(Prefix("Invalid variation range"));
            index = -1;
        }
        else if (variation >= clipCount)
        {
            QZDebug.LogError(Prefix("Variation out of range"));
            index = -1;
        }
        // An index outside the clips plays a random one instead; without clips the play ends next frame.
        if (index == -1) index = clipCount > 0 ? Random.Range(0, clipCount) : -1;

        // The player may come from an earlier play, so each setting is written again before Play.
        AudioSource source = player.AudioSource;
        source.Clip = index >= 0 ? entry.audioClips[index] : null;
        source.Loop = entry.isLoop;
        source.Output = entry.audioGroup;
        source.Pitch = Draw(entry.Pitch);
        source.Volume = Draw(entry.Volume);
        player.SpatialBlend = is3D ? 1f : 0f;
        if (is3D) player.Transform.Position = position;
        source.Play();

        // The start is recorded from the configured entry, not the one passed in, so an entry
        // unknown to config leaves no start time.
        if (config.TryGetValue(handle.Name, out QZAudioConfigEntry known) && known.cooldown > 0) activeCooldowns[handle.Name] = GameTime.Time;

        HandlesOf(handle.Name).Add(handle);
        activePlayers[handle] = player;
        return handle;
    }

    private List<QZAudioHandle> HandlesOf(string name)
    {
        if (!activeHandles.TryGetValue(name, out List<QZAudioHandle> list))
        {
            list = new List<QZAudioHandle>(INITIAL_HANDLES_LIST_SIZE);
            activeHandles[name] = list;
        }
        return list;
    }

    /// <summary>
    /// Accepts null and handles already removed, as one stop can reach it twice.
    /// </summary>
    private void DeactivateHandle(QZAudioHandle handle)
    {
        if (handle?.Name != null && activeHandles.TryGetValue(handle.Name, out List<QZAudioHandle> list)) list.Remove(handle);
        if (handle != null) activePlayers.Remove(handle);
    }

    private QZAudioPlayer GetActiveAudioPlayer(QZAudioHandle handle)
    {
        if (handle != null && activePlayers.TryGetValue(handle, out QZAudioPlayer p) && p != null && !p.IsDestroyed) return p;
        QZDebug.LogWarning(Prefix("Invalid handle!"));
        return null;
    }

    private QZAudioPlayer GetAudioPlayer()
    {
        // Read before taking a player, to tell an empty pool, where creating one is normal, from a
        // stored player that could not be used.
        bool hadStored = audioSources.Count() > 0;
        PoolableObject taken = audioSources.GetInstance(null, true);
        QZAudioPlayer player = taken != null ? taken.SceneObject.GetComponent<QZAudioPlayer>() : null;
        // A player still serving a handle must not be reused: SetAudioHandle would replace that
        // handle, which would then miss its stop.
        if (player != null && !activePlayers.ContainsValue(player)) return player;
        if (hadStored) QZDebug.LogError(Prefix("Player is already active!"));
        player = CreatePoolablePlayer();
        // Passes false where StorePlayer passes true, because this player goes straight into use.
        audioSources.AddInstance(player.SceneObject.GetComponent<PoolableObject>(), false);
        return player;
    }

    private QZAudioPlayer CreatePoolablePlayer()
    {
        var obj = new SceneObject("QZAudioPlayer");
        QZApp.InstanceManager.KeepAcrossScenes(obj);
        PoolableObject poolable = obj.AddComponent<PoolableObject>();
        poolable.hash = GetHashCode();
        // The source is added before QZAudioPlayer, whose Init looks it up on the same object.
        obj.AddComponent<AudioSource>();
        QZAudioPlayer player = obj.AddComponent<QZAudioPlayer>();
        player.Init();
        // Subscribed once for the player's life. Stop raises the handle's event before this one,
        // so the player has left activePlayers by the time it is stored.
        player.OnSoundStop += () => StoreAudioPlayer(player);
        allPlayers.Add(player);
        return player;
    }

    private void StorePlayer(QZAudioPlayer player)
    {
        PoolableObject poolable = player.SceneObject.GetComponent<PoolableObject>();
        if (poolable == null)
        {
            QZDebug.LogError(Prefix("Null poolable"));
            return;
        }
        audioSources.AddInstance(poolable, true);
    }

    private void StoreAudioPlayer(QZAudioPlayer player)
    {
        if (player == null || player.IsDestroyed) return;
        PoolableObject poolable = player.SceneObject.GetComponent<PoolableObject>();
        if (poolable == null)
        {
            QZDebug.LogError(Prefix("Null poolable"));
            return;
        }
        audioSources.StoreInstance(poolable);
    }

    /// <summary>Resolves a cue's clips and group against this module's mixer.</summary>
    private void Resolve(QZAudioConfigEntry entry)
    {
        ResolveClips(entry);
        // A group already assigned is kept. If the name is not found the group stays null, and
        // Initialize then rejects the cue.
        if (entry.audioGroup == null && !string.IsNullOrEmpty(entry.group)) entry.audioGroup = mixer?.FindGroup(entry.group);
    }

    private static void ResolveClips(QZAudioConfigEntry entry)
    {
        // Clips already present win over the paths, which also keeps a second call from loading
        // again.
        if (entry.audioClips != null && entry.audioClips.Count > 0) return;
        entry.audioClips = new List<AudioClip>();
        foreach (string path in entry.clips ?? new List<string>())
        {
            AudioClip clip = AudioSystem.LoadClip(path);
            // Clips that fail to load leave no gap: if the second of three paths fails, variation
            // 1 plays the third.
            if (clip != null) entry.audioClips.Add(clip);
        }
    }

    private AudioMixerGroup FindAudioMixerGroup(string name)
    {
        AudioMixerGroup g = mixer?.FindGroup(name);
        // The group found must carry exactly the requested name, including case; otherwise it
        // counts as missing.
        if (g == null || g.Name != name)
        {
            QZDebug.LogError("QZAudio: Could not find the specified audio mixer group");
            return null;
        }
        return g;
    }

    private string Prefix(string message) => "[" + className + "]: " + message;
}
