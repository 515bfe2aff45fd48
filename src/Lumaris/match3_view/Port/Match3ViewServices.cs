using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Match3View;

/// <summary>Plays the level's sound cues by name.</summary>
public interface IBoardSounds
{
    /// <summary>Additively: beside running instances within the cue's limits; otherwise only when none of it plays.</summary>
    void Play(string cue, bool additively);
}

/// <summary>
/// The services the level view uses, reset with the engine. Sounds go to the audio service once it plays cues
/// by name; until then they are only counted, which is what the tests read.
/// </summary>
public static class Match3ViewServices
{
    private static IInstanceManager instances;

    static Match3ViewServices() => EngineHost.AfterReset += Reset;

    public static IMatch3ViewRules Rules { get; set; }

    public static IBoardSounds Sounds { get; set; } = SilentSounds.Instance;

    public static IInstanceManager Instances
    {
        get => instances ?? QZApp.InstanceManager;
        set => instances = value;
    }

    public static void PlaySound(string cue, bool additively = true)
    {
        if (string.IsNullOrEmpty(cue)) return;
        Sounds?.Play(cue, additively);
    }

    public static void Reset()
    {
        Rules = null;
        Sounds = SilentSounds.Instance;
        instances = null;
    }

    private sealed class SilentSounds : IBoardSounds
    {
        public static readonly SilentSounds Instance = new SilentSounds();
        public void Play(string cue, bool additively) { }
    }
}
