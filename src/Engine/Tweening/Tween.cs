namespace Lumaris.Engine.Tweening;

/// <summary>How a tween with several loops plays them.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start again.</summary>
    Restart,
    /// <summary>Every second loop plays backwards.</summary>
    Yoyo,
    /// <summary>Every loop continues from where the previous one ended (value tweens only).</summary>
    Incremental,
}

/// <summary>
/// Base of every tween and sequence. A tween has a timeline of <see cref="Delay"/> followed by
/// <see cref="Loops"/> × <see cref="Duration"/> seconds and a playhead on it. New tweens are created
/// stopped unless <see cref="Tweens.DefaultAutoPlay"/> is set: call <see cref="Play"/>, or put the tween
/// into a <see cref="Sequence"/>, which then owns it. A tween that completes is killed when
/// <see cref="AutoKill"/> is set (the default). Start values are read when the tween starts, not when it is made.
/// </summary>
public abstract class Tween
{
    private float elapsed;
    private int lastLoop;
    private bool started, completed, killed;
    private Ease ease;
    private KeyframeCurve curve;

    protected Tween()
    {
        ease = Tweens.DefaultEase;
        AutoKill = Tweens.DefaultAutoKill;
    }

    /// <summary>The object the tween changes (for kill-by-target); may be null.</summary>
    public object Target { get; private set; }

    /// <summary>Any id the caller wants to find the tween by.</summary>
    public object Id { get; set; }

    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease => ease;

    /// <summary>True when the tween follows unscaled (real) time and keeps running at time scale 0.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>Multiplies the time the tween advances by.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Killed once complete (default from <see cref="Tweens.DefaultAutoKill"/>).</summary>
    public bool AutoKill { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool IsBackwards { get; private set; }

    /// <summary>False once killed. A killed tween does nothing any more.</summary>
    public bool IsActive => !killed;

    public bool IsComplete => completed;

    /// <summary>True once the playhead passed the delay for the first time.</summary>
    public bool HasStarted => started;

    /// <summary>The sequence that owns this tween, or null for a top-level tween.</summary>
    public Sequence Parent { get; internal set; }

    /// <summary>The playhead in seconds from the start of the timeline (the delay included).</summary>
    public float Elapsed => elapsed;

    /// <summary>Delay plus all loops; infinity for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    public event Action OnStart;
    public event Action OnPlay;
    public event Action OnPause;
    public event Action OnUpdate;
    public event Action OnStepComplete;
    public event Action OnComplete;
    public event Action OnRewind;
    public event Action OnKill;

    // ---- configuration (fluent) ----

    public Tween SetTarget(object target) { Target = target; return this; }

    public Tween SetId(object id) { Id = id; return this; }

    public Tween SetEase(Ease value) { ease = value; curve = null; return this; }

    /// <summary>Eases with a keyframe curve over 0..1 (values may leave 0..1 to overshoot).</summary>
    public Tween SetEase(KeyframeCurve value)
    {
        curve = value;
        ease = value == null ? Tweens.DefaultEase : Ease.Custom;
        return this;
    }

    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true) { IsUnscaled = unscaled; return this; }

    public Tween SetAutoKill(bool autoKill = true) { AutoKill = autoKill; return this; }

    public Tween OnStarted(Action a) { OnStart += a; return this; }

    public Tween OnCompleted(Action a) { OnComplete += a; return this; }

    public Tween OnUpdated(Action a) { OnUpdate += a; return this; }

    public Tween OnKilled(Action a) { OnKill += a; return this; }

    public Tween OnRewound(Action a) { OnRewind += a; return this; }

    public Tween OnStepCompleted(Action a) { OnStepComplete += a; return this; }

    // ---- control ----

    /// <summary>Plays in the current direction (forwards for a new tween).</summary>
    public Tween Play()
    {
        if (killed || Parent != null) return this;
        if (IsBackwards ? elapsed <= 0f && started : completed) return this;
        if (!IsPlaying)
        {
            IsPlaying = true;
            Raise(OnPlay);
        }
        return this;
    }

    public Tween PlayForward()
    {
        if (killed || Parent != null) return this;
        IsBackwards = false;
        return Play();
    }

    public Tween PlayBackwards()
    {
        if (killed || Parent != null) return this;
        IsBackwards = true;
        if (elapsed <= 0f) return this;
        if (!IsPlaying) { IsPlaying = true; Raise(OnPlay); }
        return this;
    }

    public void Pause()
    {
        if (killed || !IsPlaying) return;
        IsPlaying = false;
        Raise(OnPause);
    }

    /// <summary>Pauses or plays depending on the current state.</summary>
    public void TogglePause()
    {
        if (IsPlaying) Pause(); else Play();
    }

    /// <summary>Moves the playhead to the start (start values shown), pauses, and raises the rewind event.</summary>
    public void Rewind()
    {
        if (killed) return;
        IsPlaying = false;
        bool wasAway = elapsed > 0f || started;
        Seek(0f, false);
        completed = false;
        if (wasAway) Raise(OnRewind);
    }

    /// <summary>Rewinds and plays forwards from the start.</summary>
    public void Restart()
    {
        if (killed || Parent != null) return;
        Rewind();
        IsBackwards = false;
        IsPlaying = true;
        Raise(OnPlay);
    }

    /// <summary>Jumps to the end (the end of the current loop for endless loops) and completes.</summary>
    public void Complete()
    {
        if (killed || completed) return;
        if (Loops < 0)
        {
            float t = Math.Max(0f, elapsed - Delay);
            int loop = Duration > 0f ? (int)(t / Duration) : 0;
            Seek(Delay + (loop + 1) * Duration - 1e-5f, true);
            IsPlaying = false;
            return;
        }
        Seek(TotalDuration, true);
        Finish();
    }

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete) Complete();
        if (killed) return; // completing with auto-kill already killed it
        KillNow();
    }

    /// <summary>Moves the playhead to <paramref name="seconds"/> (delay included) and applies the values.</summary>
    public void Goto(float seconds, bool andPlay = false)
    {
        if (killed) return;
        Seek(seconds, true);
        if (andPlay) Play();
    }

    // ---- engine side ----

    internal void KillNow()
    {
        if (killed) return;
        killed = true;
        IsPlaying = false;
        KillChildren();
        Raise(OnKill);
    }

    internal virtual void KillChildren() { }

    /// <summary>Advances a top-level tween by one frame.</summary>
    internal void Step(float scaledDelta, float unscaledDelta)
    {
        if (killed || !IsPlaying) return;
        float dt = (IsUnscaled ? unscaledDelta : scaledDelta) * TimeScale;
        if (dt <= 0f && started) return;
        if (IsBackwards)
        {
            Seek(elapsed - dt, true);
            if (elapsed <= 0f)
            {
                IsPlaying = false;
                Raise(OnRewind);
            }
        }
        else
        {
            Seek(elapsed + dt, true);
            if (completed) Finish();
        }
    }

    private void Finish()
    {
        IsPlaying = false;
        if (AutoKill && Parent == null) KillNow();
    }

    /// <summary>
    /// Moves the playhead and applies the tween at the new place, raising start, step-complete, update
    /// and complete events on the way (only when <paramref name="fire"/>).
    /// </summary>
    internal void Seek(float newElapsed, bool fire)
    {
        float total = TotalDuration;
        if (newElapsed < 0f) newElapsed = 0f;
        if (newElapsed > total) newElapsed = total;
        float prev = elapsed;
        if (newElapsed == prev && started) return;
        elapsed = newElapsed;
        Firing = fire;
        bool forward = newElapsed >= prev;

        if (!started)
        {
            if (newElapsed < Delay || (!forward)) return;
            started = true;
            lastLoop = 0;
            BeginValues();
            if (fire) Raise(OnStart);
        }

        float t = Math.Max(0f, newElapsed - Delay);
        int loop;
        float local;
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Loops - 1;
            local = 1f;
        }
        else
        {
            loop = (int)(t / Duration);
            local = (t - loop * Duration) / Duration;
            if (Loops > 0 && loop >= Loops) { loop = Loops - 1; local = 1f; }
            else if (loop > 0 && local == 0f && newElapsed >= total) { loop--; local = 1f; }
        }

        if (forward)
        {
            while (lastLoop < loop)
            {
                // Close the loop being left before entering the next one.
                ApplyAt(lastLoop, 1f, forward: true);
                if (fire) Raise(OnStepComplete);
                lastLoop++;
                BeginLoop(lastLoop);
            }
        }
        else if (loop < lastLoop)
        {
            while (lastLoop > loop)
            {
                ApplyAt(lastLoop, 0f, forward: false);
                lastLoop--;
                EndLoopBackwards(lastLoop);
            }
        }
        ApplyAt(loop, local, forward);
        if (fire) Raise(OnUpdate);

        if (newElapsed < total) completed = false;
        else if (forward) MarkComplete(fire);
    }

    /// <summary>True while the current move of the playhead raises events (false for silent jumps).</summary>
    protected bool Firing { get; private set; } = true;

    private void MarkComplete(bool fire)
    {
        if (completed) return;
        completed = true;
        if (fire && Loops > 0 && Duration > 0f) Raise(OnStepComplete);
        if (fire) Raise(OnComplete);
    }

    private void ApplyAt(int loop, float local, bool forward)
    {
        bool mirrored = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float n = mirrored ? 1f - local : local;
        float eased = ease == Ease.Custom && curve != null ? curve.Evaluate(n) : Easing.Evaluate(ease, n);
        Apply(eased, LoopType == LoopType.Incremental ? loop : 0, mirrored ? !forward : forward);
    }

    /// <summary>Reads the start values (called once, when the tween starts).</summary>
    protected virtual void BeginValues() { }

    /// <summary>A new loop begins while playing forwards.</summary>
    protected virtual void BeginLoop(int loop) { }

    /// <summary>A loop was left backwards; <paramref name="loop"/> is the loop now entered (at its end).</summary>
    protected virtual void EndLoopBackwards(int loop) { }

    /// <summary>Shows the tween at an eased position; <paramref name="loopOffset"/> counts incremental loops.</summary>
    protected abstract void Apply(float eased, int loopOffset, bool forward);

    protected static void Raise(Action a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Tweens.Report(e); }
    }

    /// <summary>Clears the playhead for a tween entering a sequence.</summary>
    internal void Adopt(Sequence parent)
    {
        Parent = parent;
        IsPlaying = false;
        AutoKill = false;
        if (Loops < 0) Loops = 1;
    }
}
