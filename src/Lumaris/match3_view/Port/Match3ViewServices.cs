using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Match3View;

/// <summary>Plays the level's sound cues by name.</summary>
public interface IBoardSounds
{
    /// <summary>Additively: beside running instances within the cue's limits; otherwise only when none of it plays.</summary>
    void Play(string cue, bool additively);
}

/// <summary>The level's cues played through the framework's audio service (nothing when it is not running).</summary>
public sealed class AudioServiceSounds : IBoardSounds
{
    public static readonly AudioServiceSounds Instance = new AudioServiceSounds();

    public void Play(string cue, bool additively) => QZApp.Audio?.PlaySound(cue, additively, -1);
}

/// <summary>The services the level view uses, reset with the engine: the turn controller, the sound cues, the instance manager.</summary>
public static class Match3ViewServices
{
    private static IInstanceManager instances;

    static Match3ViewServices() => EngineHost.AfterReset += Reset;

    public static IMatch3ViewRules Rules { get; set; }

    public static IBoardSounds Sounds { get; set; } = AudioServiceSounds.Instance;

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
        Sounds = AudioServiceSounds.Instance;
        instances = null;
    }
}
