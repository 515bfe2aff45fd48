using System.Numerics;

namespace Lumaris.Engine.Tweening;

/// <summary>
/// The tween engine: makes tweens and sequences, advances every top-level tween once a frame and
/// finds them by target. Scaled tweens follow the game's scaled time, unscaled ones real time.
/// Defaults: created stopped (<see cref="DefaultAutoPlay"/> false), killed on completion
/// (<see cref="DefaultAutoKill"/> true), eased out-quadratically.
/// Stepping allocates nothing; killed tweens are dropped at the end of the step.
/// </summary>
public static class Tweens
{
    private static readonly List<Tween> active = new List<Tween>(256);
    private static bool stepping;

    public static bool DefaultAutoPlay { get; set; }

    public static bool DefaultAutoKill { get; set; } = true;

    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Decides whether a target still exists (for <see cref="Validate"/>); the scene layer installs it.</summary>
    public static Func<object, bool> IsTargetAlive { get; set; } = static _ => true;

    /// <summary>Where errors thrown by tween callbacks and setters are reported.</summary>
    public static Action<string> ErrorSink { get; set; } = static m => Console.Error.WriteLine(m);

    /// <summary>Top-level tweens alive (playing or not).</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++) if (active[i].IsActive) n++;
            return n;
        }
    }

    /// <summary>Reserves room for this many live tweens and sequences, so that the first busy frames do not grow lists.</summary>
    public static void SetCapacity(int tweens, int sequences)
    {
        int want = Math.Max(0, tweens) + Math.Max(0, sequences);
        if (active.Capacity < want) active.Capacity = want;
    }

    /// <summary>Forgets every tween and restores the defaults (tests and engine reset).</summary>
    public static void Reset()
    {
        active.Clear();
        DefaultAutoPlay = false;
        DefaultAutoKill = true;
        DefaultEase = Ease.OutQuad;
        stepping = false;
    }

    // ---- creation ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new Tweener<float>(getter, setter, end, duration, FloatMath.Instance));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new Tweener<Vector2>(getter, setter, end, duration, Vector2Math.Instance));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new Tweener<Vector3>(getter, setter, end, duration, Vector3Math.Instance));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(new Tweener<Color>(getter, setter, end, duration, ColorMath.Instance));

    /// <summary>A tween of any value type with its own arithmetic.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, ITweenMath<T> math) =>
        Register(new Tweener<T>(getter, setter, end, duration, math ?? throw new ArgumentNullException(nameof(math))));

    /// <summary>A plain number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/>.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        float v = from;
        var t = To(() => v, x => { v = x; onValue?.Invoke(x); }, to, duration);
        t.From(from);
        return t;
    }

    public static PunchTweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Register(new PunchTweener(getter, setter, punch, duration, vibrato, elasticity));

    public static ShakeTweener Shake(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato = 10, int seed = 0) =>
        Register(new ShakeTweener(getter, setter, strength, duration, vibrato, seed));

    public static PathTweener Path(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, PathType type = PathType.CatmullRom, int resolution = 10) =>
        Register(new PathTweener(getter, setter, waypoints, duration, type, resolution));

    /// <summary>A wait of <paramref name="seconds"/>; hook its completion.</summary>
    public static DelayTween Delay(float seconds) => Register(new DelayTween(seconds));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> on the tween clock; plays at once.</summary>
    public static DelayTween DelayedCall(float seconds, Action callback, bool unscaled = false)
    {
        var d = Delay(seconds);
        d.OnComplete += callback;
        d.SetUnscaled(unscaled);
        d.Play();
        return d;
    }

    public static Sequence Sequence() => Register(new Sequence());

    private static T Register<T>(T tween) where T : Tween
    {
        active.Add(tween);
        if (DefaultAutoPlay) tween.Play();
        return tween;
    }

    // ---- stepping ----

    /// <summary>Advances every playing top-level tween. Tweens created during the step start on the next one.</summary>
    public static void Update(float scaledDelta, float unscaledDelta)
    {
        if (stepping) return;
        stepping = true;
        try
        {
            int n = active.Count;
            for (int i = 0; i < n && i < active.Count; i++)
            {
                var t = active[i];
                if (t.IsActive && t.Parent == null) t.Step(scaledDelta, unscaledDelta);
            }
            active.RemoveAll(static t => !t.IsActive || t.Parent != null);
        }
        finally
        {
            stepping = false;
        }
    }

    // ---- queries and bulk control ----

    /// <summary>Kills every top-level tween with that target (or id); with <paramref name="complete"/> they jump to their end first. Returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        if (targetOrId == null) return 0;
        int count = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.IsActive || t.Parent != null) continue;
            if (ReferenceEquals(t.Target, targetOrId) || Equals(t.Id, targetOrId))
            {
                t.Kill(complete);
                count++;
            }
        }
        return count;
    }

    /// <summary>Completes every top-level tween with that target without killing those that do not auto-kill.</summary>
    public static int Complete(object targetOrId)
    {
        int count = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.IsActive && t.Parent == null && (ReferenceEquals(t.Target, targetOrId) || Equals(t.Id, targetOrId))) { t.Complete(); count++; }
        }
        return count;
    }

    public static void KillAll(bool complete = false)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.IsActive && t.Parent == null) t.Kill(complete);
        }
    }

    /// <summary>True when a live top-level tween (optionally only a playing one) has that target or id.</summary>
    public static bool IsTweening(object targetOrId, bool onlyPlaying = false)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.IsActive || t.Parent != null || (onlyPlaying && !t.IsPlaying)) continue;
            if (ReferenceEquals(t.Target, targetOrId) || Equals(t.Id, targetOrId)) return true;
        }
        return false;
    }

    /// <summary>Adds the live top-level tweens with that target to <paramref name="results"/>.</summary>
    public static void TweensOf(object target, List<Tween> results)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.IsActive && t.Parent == null && ReferenceEquals(t.Target, target)) results.Add(t);
        }
    }

    /// <summary>Kills every tween whose target (or a target inside its sequence) no longer exists. Returns how many.</summary>
    public static int Validate()
    {
        int count = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.IsActive || t.Parent != null) continue;
            if (t.Target != null && !IsTargetAlive(t.Target)) { t.KillNow(); count++; }
        }
        return count;
    }

    internal static void Report(Exception e) => ErrorSink?.Invoke("Tweens: a tween callback failed: " + e);

    internal static void Warn(string message) => ErrorSink?.Invoke(message);
}
