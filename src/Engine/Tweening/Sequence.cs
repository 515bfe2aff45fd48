namespace Lumaris.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks. Tweens put into a sequence belong to it: they are no
/// longer played on their own, and they start (and read their start values) when the sequence's playhead
/// reaches them. Callbacks run when the playhead passes their time, forwards or backwards.
/// The sequence itself is a tween: it can loop, be eased (its whole timeline), played backwards, rewound,
/// completed and killed (which kills its tweens).
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public float At;
        public Tween Tween;
        public Action Callback;
    }

    private readonly List<Item> items = new List<Item>();
    private float lastAppendStart;
    private float lastTime;
    private bool zeroPending = true;
    private bool sorted = true;

    internal Sequence() => SetEase(Ease.Linear);

    /// <summary>Number of tweens and callbacks held.</summary>
    public int Count => items.Count;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween, true);

    /// <summary>Adds a tween that starts together with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Insert(lastAppendStart, tween, false);

    /// <summary>Adds a tween at a time of the timeline (it may overlap others).</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Insert(atSeconds, tween, false);

    /// <summary>Adds an empty stretch at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanEdit()) return this;
        lastAppendStart = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds a callback at the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Adds a callback at a time of the timeline.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (callback == null || !CanEdit()) return this;
        float at = Math.Max(0f, atSeconds);
        Add(new Item { At = at, Callback = callback });
        if (at > Duration) Duration = at;
        return this;
    }

    /// <summary>Adds a stretch at the start, moving everything already held later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CanEdit() || seconds <= 0f) return this;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            it.At += seconds;
            items[i] = it;
        }
        Duration += seconds;
        lastAppendStart += seconds;
        return this;
    }

    private Sequence Insert(float atSeconds, Tween tween, bool append)
    {
        if (tween == null || !CanEdit()) return this;
        if (tween == this || tween.Parent != null || !tween.IsActive)
        {
            Tweens.Warn("Sequence: a tween that is killed, already nested or the sequence itself cannot be added");
            return this;
        }
        tween.Adopt(this); // the engine drops it from its top-level list at the end of the next step

        float at = Math.Max(0f, atSeconds);
        Add(new Item { At = at, Tween = tween });
        lastAppendStart = at;
        float end = at + tween.TotalDuration;
        if (end > Duration) Duration = end;
        _ = append;
        return this;
    }

    private void Add(Item item)
    {
        if (items.Count > 0 && items[^1].At > item.At) sorted = false;
        items.Add(item);
    }

    private bool CanEdit()
    {
        if (!IsActive || HasStarted)
        {
            Tweens.Warn("Sequence: cannot change a sequence that has started or was killed");
            return false;
        }
        return true;
    }

    private void EnsureSorted()
    {
        if (sorted) return;
        // Stable insertion sort by time (callbacks and tweens keep their insertion order at equal times).
        for (int i = 1; i < items.Count; i++)
        {
            var x = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].At > x.At) { items[j + 1] = items[j]; j--; }
            items[j + 1] = x;
        }
        sorted = true;
    }

    protected override void BeginValues()
    {
        EnsureSorted();
        lastTime = 0f;
        zeroPending = true;
    }

    protected override void BeginLoop(int loop)
    {
        if (LoopType == LoopType.Yoyo) return;
        // A restarting loop puts every tween back at its start without events.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var t = items[i].Tween;
            if (t != null && t.IsActive && t.HasStarted) t.Seek(0f, false);
        }
        lastTime = 0f;
        zeroPending = true;
    }

    protected override void EndLoopBackwards(int loop)
    {
        if (LoopType == LoopType.Yoyo) return;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Tween != null && it.Tween.IsActive) it.Tween.Seek(it.Tween.TotalDuration, false);
        }
        lastTime = Duration;
    }

    protected override void Apply(float eased, int loopOffset, bool forward)
    {
        float time = eased * Duration;
        float prev = lastTime;
        bool fire = Firing;
        if (time >= prev)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.Callback != null)
                {
                    if (fire && (it.At > prev || (it.At == prev && zeroPending && prev == 0f)) && it.At <= time) Raise(it.Callback);
                    continue;
                }
                var t = it.Tween;
                if (!t.IsActive || time < it.At) continue;
                t.Seek(Math.Min(time - it.At, t.TotalDuration), fire);
            }
            zeroPending = false;
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                if (it.Callback != null)
                {
                    if (fire && it.At < prev && it.At >= time && it.At > 0f) Raise(it.Callback);
                    continue;
                }
                var t = it.Tween;
                if (!t.IsActive || !t.HasStarted || prev < it.At) continue;
                t.Seek(Math.Max(0f, time - it.At), fire);
            }
            if (time <= 0f) zeroPending = true;
        }
        lastTime = time;
    }

    internal override void KillChildren()
    {
        for (int i = 0; i < items.Count; i++) items[i].Tween?.KillNow();
    }

    /// <summary>True when one of the held tweens (at any depth) targets <paramref name="target"/>.</summary>
    internal bool HoldsTarget(object target)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var t = items[i].Tween;
            if (t == null) continue;
            if (ReferenceEquals(t.Target, target)) return true;
            if (t is Sequence s && s.HoldsTarget(target)) return true;
        }
        return false;
    }
}
