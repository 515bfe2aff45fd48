using System.Text.Json;

namespace Lumaris.Engine.Audio;

/// <summary>A bus of the mixer. Its gain is its own volume (dB) times its parent's.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup parent, float volumeDb)
    {
        Mixer = mixer; Name = name; Parent = parent; VolumeDb = volumeDb;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup Parent { get; }

    /// <summary>Volume in decibels: 0 is unchanged, -80 is silent.</summary>
    public float VolumeDb { get; internal set; }

    /// <summary>Linear gain of this group and its parents.</summary>
    public float EffectiveGain
    {
        get
        {
            float g = 1f;
            for (var p = this; p != null; p = p.Parent) g *= AudioMixer.DbToGain(p.VolumeDb);
            return g;
        }
    }

    public override string ToString() => Name;
}

/// <summary>A named set of group volumes the mixer can blend to.</summary>
public sealed class AudioMixerSnapshot
{
    public string Name { get; set; }
    /// <summary>Group name → volume in dB. Groups not listed keep their values.</summary>
    public Dictionary<string, float> Volumes { get; set; } = new Dictionary<string, float>(StringComparer.Ordinal);
}

/// <summary>Mixer layout as data.</summary>
public sealed class AudioMixerData
{
    public sealed class Group
    {
        public string Name { get; set; }
        public string Parent { get; set; }
        public float VolumeDb { get; set; }
    }

    public sealed class Exposed
    {
        /// <summary>The parameter's name (for instance "Volume", "MusicVolume").</summary>
        public string Name { get; set; }
        /// <summary>The group whose volume it controls.</summary>
        public string Group { get; set; }
    }

    public string Name { get; set; } = "Mixer";
    public List<Group> Groups { get; set; } = new List<Group>();
    public List<Exposed> ExposedParameters { get; set; } = new List<Exposed>();
    public List<AudioMixerSnapshot> Snapshots { get; set; } = new List<AudioMixerSnapshot>();
    public string StartSnapshot { get; set; }
}

/// <summary>
/// A mixer of named groups under "Master", with exposed volume parameters and snapshots. A snapshot
/// transition blends every listed group volume linearly in dB from its value when the transition began
/// to the snapshot's value over the given seconds, on unscaled time (it runs at time scale 0).
/// An exposed parameter set with <see cref="SetFloat"/> is no longer moved by snapshots until
/// <see cref="ClearFloat"/>.
/// </summary>
public sealed class AudioMixer
{
    public const float SilentDb = -80f;

    private readonly Dictionary<string, AudioMixerGroup> groups = new Dictionary<string, AudioMixerGroup>(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> groupList = new List<AudioMixerGroup>();
    private readonly Dictionary<string, AudioMixerGroup> exposed = new Dictionary<string, AudioMixerGroup>(StringComparer.Ordinal);
    private readonly HashSet<AudioMixerGroup> overridden = new HashSet<AudioMixerGroup>();
    private readonly Dictionary<string, AudioMixerSnapshot> snapshots = new Dictionary<string, AudioMixerSnapshot>(StringComparer.Ordinal);
    private float[] blendFrom = Array.Empty<float>();
    private float[] blendTo = Array.Empty<float>();
    private bool[] blendOn = Array.Empty<bool>();
    private float blendTime, blendDuration;
    private bool blending;

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = AddGroup("Master", null, 0f);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    /// <summary>The snapshot last transitioned to (null before any).</summary>
    public AudioMixerSnapshot CurrentSnapshot { get; private set; }

    public IReadOnlyList<AudioMixerGroup> Groups => groupList;

    public static float DbToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);

    public static float GainToDb(float gain) => gain <= 0.0001f ? SilentDb : Math.Max(SilentDb, 20f * MathF.Log10(gain));

    /// <summary>Builds a mixer from data; unknown parents fall back to Master with a warning.</summary>
    public static AudioMixer FromData(AudioMixerData data)
    {
        var m = new AudioMixer(data?.Name ?? "Mixer");
        if (data == null) return m;
        foreach (var g in data.Groups ?? new List<AudioMixerData.Group>())
        {
            if (string.IsNullOrEmpty(g?.Name)) continue;
            if (g.Name == "Master") { m.Master.VolumeDb = g.VolumeDb; continue; }
            AudioMixerGroup parent = m.Master;
            if (!string.IsNullOrEmpty(g.Parent) && !m.groups.TryGetValue(g.Parent, out parent))
            {
                EngineConsole.Warning($"AudioMixer: group {g.Name} names unknown parent {g.Parent}; put under Master");
                parent = m.Master;
            }
            m.AddGroup(g.Name, parent, g.VolumeDb);
        }
        foreach (var e in data.ExposedParameters ?? new List<AudioMixerData.Exposed>()) m.Expose(e.Name, e.Group);
        foreach (var s in data.Snapshots ?? new List<AudioMixerSnapshot>()) m.AddSnapshot(s);
        if (!string.IsNullOrEmpty(data.StartSnapshot)) m.TransitionToSnapshot(data.StartSnapshot, 0f);
        return m;
    }

    public static AudioMixer FromJson(string json) =>
        FromData(JsonSerializer.Deserialize<AudioMixerData>(json, new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }));

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup parent, float volumeDb = 0f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a group needs a name", nameof(name));
        if (groups.TryGetValue(name, out var existing)) return existing;
        var g = new AudioMixerGroup(this, name, parent ?? (groupList.Count > 0 ? Master : null), volumeDb);
        groups[name] = g;
        groupList.Add(g);
        blending = false;
        return g;
    }

    /// <summary>The group of that exact name, or null.</summary>
    public AudioMixerGroup FindGroup(string name) => name != null && groups.TryGetValue(name, out var g) ? g : null;

    public void Expose(string parameter, string group)
    {
        var g = FindGroup(group);
        if (string.IsNullOrEmpty(parameter) || g == null)
        {
            EngineConsole.Warning($"AudioMixer: cannot expose {parameter} for unknown group {group}");
            return;
        }
        exposed[parameter] = g;
    }

    public void AddSnapshot(AudioMixerSnapshot snapshot)
    {
        if (string.IsNullOrEmpty(snapshot?.Name)) return;
        snapshots[snapshot.Name] = snapshot;
    }

    public AudioMixerSnapshot FindSnapshot(string name) => name != null && snapshots.TryGetValue(name, out var s) ? s : null;

    public bool HasSnapshot(string name) => FindSnapshot(name) != null;

    /// <summary>Sets an exposed parameter (dB); false when the name is not exposed.</summary>
    public bool SetFloat(string parameter, float valueDb)
    {
        if (parameter == null || !exposed.TryGetValue(parameter, out var g)) return false;
        g.VolumeDb = Math.Max(SilentDb, valueDb);
        overridden.Add(g);
        return true;
    }

    public bool GetFloat(string parameter, out float valueDb)
    {
        if (parameter != null && exposed.TryGetValue(parameter, out var g)) { valueDb = g.VolumeDb; return true; }
        valueDb = 0f;
        return false;
    }

    /// <summary>Hands an exposed parameter back to the snapshots.</summary>
    public bool ClearFloat(string parameter)
    {
        if (parameter == null || !exposed.TryGetValue(parameter, out var g)) return false;
        overridden.Remove(g);
        return true;
    }

    /// <summary>Blends to a snapshot over <paramref name="seconds"/> (0 or less: at once). Unknown names do nothing and return false.</summary>
    public bool TransitionToSnapshot(string name, float seconds)
    {
        var s = FindSnapshot(name);
        if (s == null) return false;
        CurrentSnapshot = s;
        int n = groupList.Count;
        if (blendFrom.Length != n) { blendFrom = new float[n]; blendTo = new float[n]; blendOn = new bool[n]; }
        for (int i = 0; i < n; i++)
        {
            var g = groupList[i];
            blendFrom[i] = g.VolumeDb;
            blendOn[i] = s.Volumes != null && s.Volumes.TryGetValue(g.Name, out blendTo[i]) && !overridden.Contains(g);
        }
        blendTime = 0f;
        blendDuration = Math.Max(0f, seconds);
        blending = true;
        Update(0f);
        return true;
    }

    public bool IsBlending => blending;

    /// <summary>Advances a running snapshot blend by unscaled seconds.</summary>
    public void Update(float unscaledDelta)
    {
        if (!blending) return;
        blendTime += Math.Max(0f, unscaledDelta);
        float k = blendDuration <= 0f ? 1f : Math.Min(1f, blendTime / blendDuration);
        int n = Math.Min(groupList.Count, blendOn.Length);
        for (int i = 0; i < n; i++)
        {
            if (!blendOn[i] || overridden.Contains(groupList[i])) continue;
            groupList[i].VolumeDb = blendFrom[i] + (blendTo[i] - blendFrom[i]) * k;
        }
        if (k >= 1f) blending = false;
    }
}
