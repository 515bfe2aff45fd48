using Lumaris.Engine;

namespace Lumaris.LiveOps;

/// <summary>One named animation of an interface track: its length and how it poses its object at a time.</summary>
public sealed class UiClip
{
    public UiClip(string name, float duration, Action<float> pose)
    {
        Name = name;
        Duration = Math.Max(0.01f, duration);
        Pose = pose;
    }

    public string Name { get; }
    public float Duration { get; }
    /// <summary>Called with the time into the clip (0 to its duration).</summary>
    public Action<float> Pose { get; }
}

/// <summary>
/// One animation track of an interface object, over named clips: set a clip now, or queue one after the current.
/// A queued clip with delay 0 follows the current one when that ends (a looping one at the end of its current loop);
/// with a positive delay it starts that many seconds after the current one began, or at once when that moment has
/// passed. When a clip gives way to the next queued one, <see cref="AnimationEnded"/> is raised with the ending clip.
/// </summary>
public sealed class UiAnimationTrack : Behaviour
{
    private sealed class Entry
    {
        public UiClip Clip;
        public bool Loop;
        public float Delay;
        public float? QueuedAt;
    }

    private readonly Dictionary<string, UiClip> clips = new(StringComparer.Ordinal);
    private readonly Queue<Entry> queued = new();
    private Entry current;
    private float time;

    /// <summary>Raised with the clip name when a clip gives way to the next queued one.</summary>
    public event Action<string> AnimationEnded;

    public bool Unscaled = true;

    public string CurrentName => current?.Clip.Name;

    public bool CurrentLoops => current?.Loop ?? false;

    public int QueuedCount => queued.Count;

    public void AddClip(UiClip clip)
    {
        if (clip != null) clips[clip.Name] = clip;
    }

    public bool HasClip(string name) => name != null && clips.ContainsKey(name);

    /// <summary>Plays a clip now, dropping the current one and the queue. Unknown names are ignored (false).</summary>
    public bool SetAnimation(string name, bool loop)
    {
        if (name == null || !clips.TryGetValue(name, out UiClip clip)) return false;
        queued.Clear();
        current = new Entry { Clip = clip, Loop = loop };
        time = 0f;
        clip.Pose?.Invoke(0f);
        return true;
    }

    /// <summary>Queues a clip after the last one; on an idle track it plays at once.</summary>
    public bool AddAnimation(string name, bool loop, float delay)
    {
        if (name == null || !clips.TryGetValue(name, out UiClip clip)) return false;
        if (current == null)
        {
            current = new Entry { Clip = clip, Loop = loop };
            time = 0f;
            clip.Pose?.Invoke(0f);
            return true;
        }

        queued.Enqueue(new Entry { Clip = clip, Loop = loop, Delay = delay, QueuedAt = queued.Count == 0 ? time : null });
        return true;
    }

    /// <summary>Moves the track on by <paramref name="delta"/> seconds.</summary>
    public void Advance(float delta)
    {
        if (current == null) return;
        time += delta;
        while (queued.Count > 0)
        {
            Entry next = queued.Peek();
            float startAt = StartOf(next);
            if (time < startAt) break;
            string ended = current.Clip.Name;
            queued.Dequeue();
            float over = time - startAt;
            current = next;
            time = over;
            AnimationEnded?.Invoke(ended);
            if (current == null) return;
        }

        float t = current.Loop ? time % current.Clip.Duration : MathF.Min(time, current.Clip.Duration);
        current.Clip.Pose?.Invoke(t);
    }

    /// <summary>When, in the current clip's time, a queued clip takes over.</summary>
    private float StartOf(Entry next)
    {
        if (next.Delay > 0f) return next.Delay;
        float length = current.Clip.Duration;
        if (!current.Loop) return length;
        // The end of the loop that was playing when the clip was queued.
        float queuedAt = next.QueuedAt ?? 0f;
        return MathF.Max(length, MathF.Floor(queuedAt / length) * length + length);
    }

    protected override void OnUpdate() => Advance(Unscaled ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime);
}
