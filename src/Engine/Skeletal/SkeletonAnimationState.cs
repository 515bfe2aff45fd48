/*
 * Turns named rig animations into a posed skeleton, frame by frame. An enabled component advances
 * its state by the frame's delta and then applies it, in that order, so the pose matches the new
 * time. Each track holds one current entry, and entries waiting behind it form a linked chain that
 * the advance step walks forward. Advancing only moves time and raises callbacks; applying only
 * reads time and writes bones and slots, starting from the setup pose. Callbacks run synchronously
 * inside the call that caused them.
 */
using Lumaris.Engine.Tweening;

namespace Lumaris.Engine.Skeletal;

/// <summary>One animation playing (or queued) on a track.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, SkeletonAnimationData animation, bool loop, float delay)
    {
        TrackIndex = track; Animation = animation; Loop = loop; Delay = delay;
    }

    public int TrackIndex { get; }
    public SkeletonAnimationData Animation { get; }
    public bool Loop { get; set; }
    /// <summary>For a queued entry: seconds after the previous entry started (0 or less: when it completes, plus that much).</summary>
    public float Delay { get; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Seconds played.</summary>
    public float TrackTime { get; internal set; }
    /// <summary>
    /// Without an explicit duration in the data, each read scans all keys and events of the
    /// animation, so callers take it into a local.
    /// </summary>
    public float Duration => Animation.Length;
    /// <summary>
    /// Link to the entry queued behind this one; only the head of the chain sits in the track list.
    /// </summary>
    internal TrackEntry Next;
    internal bool ended;

    public event Action<TrackEntry> Start;
    public event Action<TrackEntry> Complete;
    public event Action<TrackEntry> End;
    public event Action<TrackEntry, SkeletonEventData> Event;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    /// <summary>
    /// The flag limits this entry's own End event to one raise; it does not guard the state's Ended
    /// event.
    /// </summary>
    internal void RaiseEnd() { if (!ended) { ended = true; End?.Invoke(this); } }
    internal void RaiseEvent(SkeletonEventData e) => Event?.Invoke(this, e);
}

/// <summary>
/// Plays named animations on numbered tracks over a <see cref="Skeleton"/>: set one now, queue the next
/// with a delay, loop, scale time, and hear of start, complete (each loop), end and named events. Higher
/// tracks apply over lower ones. Keys are interpolated with the tween engine's eases.
/// </summary>
public sealed class SkeletonAnimationState
{
    /// <summary>
    /// Index is the track number and null marks an empty track: playing on track 3 first pads the
    /// list to four items.
    /// </summary>
    private readonly List<TrackEntry> tracks = new List<TrackEntry>();

    public SkeletonAnimationState(SkeletonData data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    public SkeletonData Data { get; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Raised for every entry's events, after the entry's own.</summary>
    public event Action<TrackEntry> Started, Completed, Ended;
    public event Action<TrackEntry, SkeletonEventData> EventFired;

    public TrackEntry GetCurrent(int track) => track >= 0 && track < tracks.Count ? tracks[track] : null;

    /// <summary>Plays an animation now on a track, ending what played there. Unknown names log and return null.</summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        var anim = Find(name);
        // Checked before the track is touched, so a failed lookup leaves the current animation and
        // its queue running.
        if (anim == null || track < 0) return null;
        while (tracks.Count <= track) tracks.Add(null);
        var old = tracks[track];
        if (old != null) EndChain(old);
        var entry = new TrackEntry(track, anim, loop, 0f);
        // Stored before it is started, so a start handler that asks for the current entry already
        // gets this one.
        tracks[track] = entry;
        StartEntry(entry);
        return entry;
    }

    /// <summary>Queues an animation after the last one on the track (plays at once on an empty track).</summary>
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay)
    {
        var anim = Find(name);
        if (anim == null || track < 0) return null;
        while (tracks.Count <= track) tracks.Add(null);
        var last = tracks[track];
        if (last == null)
        {
            // With nothing to wait for, the delay is stored on the entry but has no effect. A
            // finished one-shot still counts as current, so this branch needs a track never used
            // or cleared.
            var first = new TrackEntry(track, anim, loop, delay);
            tracks[track] = first;
            StartEntry(first);
            return first;
        }
        while (last.Next != null) last = last.Next;
        var entry = new TrackEntry(track, anim, loop, delay);
        last.Next = entry;
        return entry;
    }

    /// <summary>
    /// Drops the queue along with the current entry. The skeleton keeps its last pose until the
    /// next Apply, which starts again from the setup pose.
    /// </summary>
    public void ClearTrack(int track)
    {
        if (track < 0 || track >= tracks.Count || tracks[track] == null) return;
        EndChain(tracks[track]);
        tracks[track] = null;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++) ClearTrack(i);
    }

    public void Update(float delta)
    {
        float dt = delta * TimeScale;
        for (int i = 0; i < tracks.Count; i++)
        {
            var e = tracks[i];
            if (e == null) continue;
            float step = dt * e.TimeScale;
            float prev = e.TrackTime;
            // Runs on past the animation's length and is not folded for loops, because the queue
            // check below compares total time played: a 2 second animation can hand over after 5.
            e.TrackTime += step;
            // Raises what the old entry reached in this step before the handover below can end it.
            Fire(e, prev, e.TrackTime);
            var next = e.Next;
            if (next != null)
            {
                // With a length of 2, a delay of 0.5 starts the next entry at 0.5, 0 starts it at
                // 2, and -0.25 at 1.75. A looping entry with a follower of delay 0 therefore ends
                // after its first loop.
                float startAt = next.Delay > 0f ? next.Delay : e.Duration + next.Delay;
                if (e.TrackTime >= startAt)
                {
                    float over = e.TrackTime - startAt;
                    e.Next = null;
                    e.RaiseEnd();
                    Ended?.Invoke(e);
                    tracks[i] = next;
                    StartEntry(next);
                    // The overshoot carries over so that no time is lost: a start due at 1.75 and
                    // reached at 1.8 puts the next entry at 0.05. StartEntry has already raised
                    // events at time 0, so the following call covers only later ones.
                    next.TrackTime = over;
                    Fire(next, 0f, over);
                }
            }
        }
    }

    /// <summary>Poses the skeleton: setup pose, then each track's animation at its time.</summary>
    public void Apply(Skeleton skeleton)
    {
        // Clears last frame's values, so parts that no track animates return to setup. Timelines
        // compute from setup values, not from the current ones, so on a shared property a higher
        // track replaces a lower one: setup 10 with +20 below and +5 above gives 15.
        skeleton.SetToSetupPose();
        for (int i = 0; i < tracks.Count; i++)
        {
            var e = tracks[i];
            if (e == null) continue;
            float t = Local(e, e.TrackTime);
            ApplyAnimation(skeleton, e.Animation, t);
        }
        // Must come last, since world matrices are derived from the local values written above.
        skeleton.UpdateWorldTransforms();
    }

    private static float Local(TrackEntry e, float time)
    {
        // For length 2 and time 5, a loop gives 1 and a one-shot holds at 2. Zero length returns 0
        // before the modulo could yield NaN.
        float d = e.Duration;
        if (d <= 0f) return 0f;
        return e.Loop ? time % d : Math.Min(time, d);
    }

    private void StartEntry(TrackEntry e)
    {
        e.RaiseStart();
        Started?.Invoke(e);
        // Starting from -1 lets events at exactly time 0 pass the exclusive lower bound, and lets
        // a zero-length animation complete once.
        Fire(e, -1f, 0f);
    }

    private void EndChain(TrackEntry e)
    {
        for (var x = e; x != null; x = x.Next)
        {
            // Queued entries that never played have a track time of 0 and are dropped without an
            // end callback.
            if (x == e || x.TrackTime > 0f) { x.RaiseEnd(); Ended?.Invoke(x); }
        }
    }

    /// <summary>Events and completions between two track times (loops walked through).</summary>
    private void Fire(TrackEntry e, float from, float to)
    {
        float d = e.Duration;
        if (to <= from) return;
        if (d <= 0f)
        {
            if (from < 0f) { e.RaiseComplete(); Completed?.Invoke(e); }
            return;
        }
        // Each pass handles one loop, at most 1000 per call. With length 1, going from 0.9 to 2.3
        // raises events in (0.9, 1], then the whole second loop, then those up to 0.3 of the
        // third, with two completions.
        int k0 = from < 0f ? 0 : (int)MathF.Floor(from / d);
        for (int k = k0; k < k0 + 1000; k++)
        {
            float start = k * d;
            // A one-shot that already reached its end begins at k = 1 or more and stops here, so
            // it does not complete again.
            if (!e.Loop && k > 0) break;
            // The lower bound is exclusive and the upper inclusive, so an event lying on the
            // border of two updates is not raised twice. Loops entered during this call use -1 to
            // include time 0.
            float lo = k == k0 && from >= 0f ? from - start : -1f;
            float hi = Math.Min(to - start, d);
            foreach (var ev in e.Animation.Events)
            {
                if (ev == null || ev.Time <= lo || ev.Time > hi) continue;
                e.RaiseEvent(ev);
                EventFired?.Invoke(e, ev);
            }
            if (to - start >= d && (from - start) < d)
            {
                e.RaiseComplete();
                Completed?.Invoke(e);
            }
            if (to <= start + d) break;
        }
    }

    private SkeletonAnimationData Find(string name)
    {
        var a = Data.FindAnimation(name);
        if (a == null) EngineConsole.Warning($"SkeletonAnimationState: {Data.Name}: no animation named {name}");
        return a;
    }

    internal static void ApplyAnimation(Skeleton skeleton, SkeletonAnimationData anim, float t)
    {
        foreach (var tl in anim.Bones)
        {
            // A null timeline looks up a null name and finds no bone, so the check below skips it
            // before its keys are read.
            var bone = skeleton.FindBone(tl?.Bone);
            if (bone == null || tl.Keys.Count == 0) continue;
            float v = Sample(tl.Keys, t);
            switch (tl.Property)
            {
                case "rotate": bone.Rotation = bone.Data.Rotation + v; break;
                case "x": bone.X = bone.Data.X + v; break;
                case "y": bone.Y = bone.Data.Y + v; break;
                case "scaleX": bone.ScaleX = bone.Data.ScaleX * v; break;
                case "scaleY": bone.ScaleY = bone.Data.ScaleY * v; break;
                case "scale": bone.ScaleX = bone.Data.ScaleX * v; bone.ScaleY = bone.Data.ScaleY * v; break;
            }
        }
        foreach (var tl in anim.Slots)
        {
            var slot = skeleton.FindSlot(tl?.Slot);
            if (slot == null || tl.Keys.Count == 0) continue;
            if (tl.Property == "attachment")
            {
                KeyData key = tl.Keys[0];
                // Attachments switch without blending, and the last listed key at or before t
                // wins, so keys must be in time order. Before the first key the slot keeps what
                // setup or a lower track gave it.
                foreach (var k in tl.Keys) if (k.Time <= t) key = k;
                if (key.Time <= t) slot.Attachment = skeleton.Resolve(slot.Name, key.Name);
            }
            else if (tl.Property == "color")
            {
                slot.Color = SampleColor(tl.Keys, t);
            }
        }
    }

    /// <summary>
    /// Needs a non-empty list in ascending time; outside the keys the nearest end value holds.
    /// Linear keys of 10 at time 1 and 30 at time 3 give 15 at 1.5. Two keys at the same time make
    /// a jump: the first applies at that instant, the second right after.
    /// </summary>
    private static float Sample(List<KeyData> keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 0; i < keys.Count - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (t > b.Time) continue;
            float span = b.Time - a.Time;
            float n = span <= 0f ? 1f : (t - a.Time) / span;
            return a.Value + (b.Value - a.Value) * Easing.Evaluate(a.Ease, n);
        }
        return keys[^1].Value;
    }

    private static Color SampleColor(List<KeyData> keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 0; i < keys.Count - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (t > b.Time) continue;
            float span = b.Time - a.Time;
            float n = span <= 0f ? 1f : (t - a.Time) / span;
            // Unclamped, so an ease that leaves the 0 to 1 range carries the colour past its keys.
            return Color.LerpUnclamped(a.Color, b.Color, Easing.Evaluate(a.Ease, n));
        }
        return keys[^1].Color;
    }
}

/// <summary>
/// A rig on a scene object: holds the skeleton and its animation state, advances them each frame and
/// exposes a tint (tweened for portrait fades). The window backend draws its slots.
/// </summary>
public sealed class SkeletonAnimation : Behaviour
{
    private SkeletonData data;

    public SkeletonData Data
    {
        get => data;
        set
        {
            // Skeleton and state are rebuilt together, so the old skin, tracks and event
            // subscriptions do not carry over. StartAnimation is read only on enabling, so data
            // assigned later does not start it.
            data = value;
            Skeleton = value == null ? null : new Skeleton(value);
            State = value == null ? null : new SkeletonAnimationState(value);
        }
    }

    public Skeleton Skeleton { get; private set; }
    public SkeletonAnimationState State { get; private set; }
    public Color Tint { get; set; } = Color.White;
    /// <summary>The (shared) material of every part; null draws with the default one (a silhouette material draws the shape only).</summary>
    public Material Material { get; set; }
    public string SortingLayer = "Default";
    public int SortingOrder;
    public bool Unscaled;
    /// <summary>Animation started on track 0 when enabled (looping).</summary>
    public string StartAnimation;

    /// <summary>
    /// Holds the enabled rigs; All exposes this same live list, not a snapshot.
    /// </summary>
    internal static readonly List<SkeletonAnimation> Active = new List<SkeletonAnimation>();

    public static IReadOnlyList<SkeletonAnimation> All => Active;

    protected override void OnEnabled()
    {
        Active.Add(this);
        // An animation already on track 0 is left alone, so enabling again resumes it instead of
        // restarting.
        if (!string.IsNullOrEmpty(StartAnimation) && State != null && State.GetCurrent(0) == null) State.SetAnimation(0, StartAnimation, true);
        // Poses at once, so the rig does not wait for its first update to take shape.
        State?.Apply(Skeleton);
    }

    protected override void OnDisabled() => Active.Remove(this);

    protected override void OnUpdate()
    {
        if (State == null) return;
        State.Update(Unscaled ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime);
        State.Apply(Skeleton);
    }
}
