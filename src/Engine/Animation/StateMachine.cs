namespace Lumaris.Engine.Animation;

/// <summary>What a state behaviour is told about the state.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, float time, float length)
    {
        Name = name; Time = time; Length = length;
    }

    public string Name { get; }
    /// <summary>Seconds since the state was entered (times its speed).</summary>
    public float Time { get; }
    public float Length { get; }
    /// <summary>Time / length; loops count up past 1. An empty state (length 0) is at 1.</summary>
    public float NormalizedTime => Length > 0f ? Time / Length : 1f;
    public bool IsName(string name) => Name == name;
}

/// <summary>Code attached to one state; the machine calls it when the state is entered, each update and when it is left.</summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(AnimatorStateMachine machine, AnimatorStateInfo state) { }
    public virtual void OnStateUpdate(AnimatorStateMachine machine, AnimatorStateInfo state) { }
    public virtual void OnStateExit(AnimatorStateMachine machine, AnimatorStateInfo state) { }
}

/// <summary>Receives the values of a clip's property curves.</summary>
public interface IClipCurveBinder
{
    void Apply(string path, string property, float value);
}

/// <summary>
/// A running state machine built from <see cref="AnimatorControllerData"/>. Each <see cref="Update"/>:
/// the first update enters the starting state; then the current state's time advances (clip events
/// whose time is passed fire, curves are applied, behaviours get their update), then transitions are
/// checked, any-state ones first, each in its list order, and the first that holds is taken (at most one
/// per update): the old state's behaviours exit, the new state's enter. Triggers stay set until a taken
/// transition consumes them or they are reset.
/// </summary>
public sealed class AnimatorStateMachine
{
    private sealed class State
    {
        public string Name;
        public AnimationClipData Clip;
        public float Speed;
        public Transition[] Transitions;
        public readonly List<StateBehaviour> Behaviours = new List<StateBehaviour>();
    }

    private sealed class Transition
    {
        public State To;
        public bool HasExitTime;
        public float ExitTime;
        public Condition[] Conditions;
    }

    private struct Condition
    {
        public int Parameter;
        public AnimatorConditionMode Mode;
        public float Threshold;
    }

    private readonly AnimatorParameterType[] types;
    private readonly float[] values;
    private readonly Dictionary<string, int> parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
    private readonly Dictionary<string, State> states = new Dictionary<string, State>(StringComparer.Ordinal);
    private readonly Transition[] anyState;
    private readonly State defaultState;
    private readonly HashSet<string> warned = new HashSet<string>(StringComparer.Ordinal);
    private State current;
    private float stateTime;
    private bool entered;

    public AnimatorStateMachine(AnimatorControllerData data)
    {
        if (data == null) throw new ArgumentNullException(nameof(data));
        Name = data.Name ?? "Animator";
        var clips = new Dictionary<string, AnimationClipData>(StringComparer.Ordinal);
        foreach (var c in data.Clips ?? new List<AnimationClipData>())
            if (!string.IsNullOrEmpty(c?.Name)) clips[c.Name] = c;

        var ps = data.Parameters ?? new List<AnimatorParameterData>();
        types = new AnimatorParameterType[ps.Count];
        values = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            if (string.IsNullOrEmpty(p?.Name) || parameterIndex.ContainsKey(p.Name))
            {
                Log($"AnimatorStateMachine: {Name}: parameter {i} has no name or a duplicate name; ignored");
                continue;
            }
            parameterIndex[p.Name] = i;
            types[i] = p.Type;
            values[i] = p.Type switch
            {
                AnimatorParameterType.Bool => p.DefaultBool ? 1f : 0f,
                AnimatorParameterType.Int => p.DefaultInt,
                AnimatorParameterType.Float => p.DefaultFloat,
                _ => 0f,
            };
        }

        foreach (var s in data.States ?? new List<AnimatorStateData>())
        {
            if (string.IsNullOrEmpty(s?.Name) || states.ContainsKey(s.Name))
            {
                Log($"AnimatorStateMachine: {Name}: a state without a name or with a duplicate name is ignored");
                continue;
            }
            AnimationClipData clip = null;
            if (!string.IsNullOrEmpty(s.Clip) && !clips.TryGetValue(s.Clip, out clip))
                Log($"AnimatorStateMachine: {Name}: state {s.Name} names unknown clip {s.Clip}; it plays as an empty state");
            states[s.Name] = new State { Name = s.Name, Clip = clip, Speed = s.Speed };
        }
        foreach (var s in data.States ?? new List<AnimatorStateData>())
        {
            if (s?.Name == null || !states.TryGetValue(s.Name, out var st) || st.Transitions != null) continue;
            st.Transitions = Build(s.Transitions, s.Name);
        }
        anyState = Build(data.AnyStateTransitions, "Any State");

        if (!string.IsNullOrEmpty(data.DefaultState) && states.TryGetValue(data.DefaultState, out var d)) defaultState = d;
        else
        {
            if (!string.IsNullOrEmpty(data.DefaultState)) Log($"AnimatorStateMachine: {Name}: unknown starting state {data.DefaultState}; the first state starts");
            foreach (var s in data.States ?? new List<AnimatorStateData>())
                if (s?.Name != null && states.TryGetValue(s.Name, out d)) { defaultState = d; break; }
        }
    }

    private Transition[] Build(List<AnimatorTransitionData> list, string from)
    {
        var result = new List<Transition>();
        foreach (var t in list ?? new List<AnimatorTransitionData>())
        {
            if (t == null) continue;
            if (string.IsNullOrEmpty(t.To) || !states.TryGetValue(t.To, out var to))
            {
                Log($"AnimatorStateMachine: {Name}: transition from {from} to unknown state {t.To}; ignored");
                continue;
            }
            var conds = new List<Condition>();
            bool ok = true;
            foreach (var c in t.Conditions ?? new List<AnimatorConditionData>())
            {
                if (c == null || c.Parameter == null || !parameterIndex.TryGetValue(c.Parameter, out int pi))
                {
                    Log($"AnimatorStateMachine: {Name}: transition {from} -> {t.To} names unknown parameter {c?.Parameter}; ignored");
                    ok = false;
                    break;
                }
                conds.Add(new Condition { Parameter = pi, Mode = c.Mode, Threshold = c.Threshold });
            }
            if (!ok) continue;
            if (conds.Count == 0 && !t.HasExitTime)
            {
                Log($"AnimatorStateMachine: {Name}: transition {from} -> {t.To} has neither a condition nor an exit time; ignored");
                continue;
            }
            result.Add(new Transition { To = to, HasExitTime = t.HasExitTime, ExitTime = t.ExitTime, Conditions = conds.ToArray() });
        }
        return result.ToArray();
    }

    public string Name { get; }

    /// <summary>Where warnings go (unknown parameters and states); the engine console by default.</summary>
    public static Action<string> Log { get; set; } = static m => Console.Error.WriteLine(m);

    /// <summary>Name of the current state; null before the first update.</summary>
    public string CurrentStateName => current?.Name;

    public AnimatorStateInfo CurrentState => current == null ? default : Info(current);

    public bool IsInState(string name) => current != null && current.Name == name;

    public bool HasState(string name) => name != null && states.ContainsKey(name);

    /// <summary>Multiplies the time that updates advance by.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Receives clip property values (none by default).</summary>
    public IClipCurveBinder CurveBinder { get; set; }

    /// <summary>A clip's keyframe event fired (in the order of their times).</summary>
    public event Action<AnimationEventData> ClipEvent;

    /// <summary>A state was entered (after its behaviours' enter).</summary>
    public event Action<string> StateEntered;

    /// <summary>A state was left (after its behaviours' exit).</summary>
    public event Action<string> StateExited;

    // ---- behaviours ----

    public void AddBehaviour(string stateName, StateBehaviour behaviour)
    {
        if (behaviour == null) throw new ArgumentNullException(nameof(behaviour));
        if (!states.TryGetValue(stateName ?? "", out var s))
        {
            Log($"AnimatorStateMachine: {Name}: no state {stateName} to attach {behaviour.GetType().Name} to");
            return;
        }
        s.Behaviours.Add(behaviour);
    }

    /// <summary>The first attached behaviour of type T in any state, or null.</summary>
    public T GetBehaviour<T>() where T : StateBehaviour
    {
        foreach (var s in states.Values)
            foreach (var b in s.Behaviours)
                if (b is T t) return t;
        return null;
    }

    // ---- parameters ----

    public void SetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger, out int i)) values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger, out int i)) values[i] = 0f;
    }

    /// <summary>True while a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Find(name, AnimatorParameterType.Trigger, out int i) && values[i] != 0f;

    public void SetBool(string name, bool value)
    {
        if (Find(name, AnimatorParameterType.Bool, out int i)) values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool, out int i) && values[i] != 0f;

    public void SetInteger(string name, int value)
    {
        if (Find(name, AnimatorParameterType.Int, out int i)) values[i] = value;
    }

    public int GetInteger(string name) => Find(name, AnimatorParameterType.Int, out int i) ? (int)values[i] : 0;

    public void SetFloat(string name, float value)
    {
        if (Find(name, AnimatorParameterType.Float, out int i)) values[i] = value;
    }

    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float, out int i) ? values[i] : 0f;

    private bool Find(string name, AnimatorParameterType type, out int index)
    {
        if (name != null && parameterIndex.TryGetValue(name, out index) && types[index] == type) return true;
        index = -1;
        string key = name + "/" + type;
        if (warned.Add(key)) Log($"AnimatorStateMachine: {Name}: no {type.ToString().ToLowerInvariant()} parameter named {name}");
        return false;
    }

    // ---- running ----

    /// <summary>Jumps to a state at once (exit and enter run), keeping the parameters.</summary>
    public void Play(string stateName)
    {
        if (!states.TryGetValue(stateName ?? "", out var s))
        {
            Log($"AnimatorStateMachine: {Name}: no state {stateName} to play");
            return;
        }
        entered = true;
        Enter(s);
    }

    /// <summary>Back to the starting state with every parameter at its default (no exit or enter calls).</summary>
    public void Rebind()
    {
        current = null;
        entered = false;
        stateTime = 0f;
    }

    public void Update(float deltaTime)
    {
        if (!entered)
        {
            entered = true;
            if (defaultState == null) return;
            Enter(defaultState);
        }
        if (current == null) return;

        float dt = deltaTime * Speed * current.Speed;
        float prev = stateTime;
        stateTime += dt;
        var clip = current.Clip;
        if (clip != null) Advance(clip, prev, stateTime);
        var info = Info(current);
        var st = current;
        for (int i = 0; i < st.Behaviours.Count; i++)
        {
            try { st.Behaviours[i].OnStateUpdate(this, info); }
            catch (Exception e) { Log($"AnimatorStateMachine: {Name}: {st.Behaviours[i].GetType().Name}.OnStateUpdate failed: {e}"); }
        }
        if (current != st) return; // a behaviour jumped elsewhere
        var t = Choose(anyState) ?? Choose(current.Transitions);
        if (t == null) return;
        Consume(t);
        Enter(t.To);
    }

    private Transition Choose(Transition[] list)
    {
        if (list == null) return null;
        float nt = Info(current).NormalizedTime;
        for (int i = 0; i < list.Length; i++)
        {
            var t = list[i];
            if (list == anyState && t.To == current) continue;
            if (t.HasExitTime && nt < t.ExitTime) continue;
            bool ok = true;
            for (int c = 0; c < t.Conditions.Length && ok; c++) ok = Holds(t.Conditions[c]);
            if (ok) return t;
        }
        return null;
    }

    private bool Holds(Condition c)
    {
        float v = values[c.Parameter];
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }

    private void Consume(Transition t)
    {
        for (int c = 0; c < t.Conditions.Length; c++)
        {
            int p = t.Conditions[c].Parameter;
            if (types[p] == AnimatorParameterType.Trigger) values[p] = 0f;
        }
    }

    private void Enter(State next)
    {
        var old = current;
        if (old != null)
        {
            var info = Info(old);
            for (int i = 0; i < old.Behaviours.Count; i++)
            {
                try { old.Behaviours[i].OnStateExit(this, info); }
                catch (Exception e) { Log($"AnimatorStateMachine: {Name}: {old.Behaviours[i].GetType().Name}.OnStateExit failed: {e}"); }
            }
            StateExited?.Invoke(old.Name);
        }
        current = next;
        stateTime = 0f;
        if (next.Clip != null) { Advance(next.Clip, -1f, 0f); }
        var ni = Info(next);
        for (int i = 0; i < next.Behaviours.Count; i++)
        {
            if (current != next) return;
            try { next.Behaviours[i].OnStateEnter(this, ni); }
            catch (Exception e) { Log($"AnimatorStateMachine: {Name}: {next.Behaviours[i].GetType().Name}.OnStateEnter failed: {e}"); }
        }
        if (current == next) StateEntered?.Invoke(next.Name);
    }

    private AnimatorStateInfo Info(State s) => new AnimatorStateInfo(s.Name, stateTime, s.Clip?.Length ?? 0f);

    /// <summary>Fires the events passed between two state times and applies the curves at the new time.</summary>
    private void Advance(AnimationClipData clip, float from, float to)
    {
        float len = clip.Length;
        if (len <= 0f) return;
        var events = clip.Events;
        if (events != null && events.Count > 0 && to > from)
        {
            if (!clip.Loop) FireBetween(events, from, Math.Min(to, len));
            else
            {
                // Walk every loop passed in this step; a new loop fires its events from time 0 on.
                int k0 = from < 0f ? 0 : (int)MathF.Floor(from / len);
                for (int k = k0; k < k0 + 1000; k++)
                {
                    float loopStart = k * len;
                    float lo = k == k0 && from >= 0f ? from - loopStart : -1f;
                    FireBetween(events, lo, Math.Min(to - loopStart, len));
                    if (to <= loopStart + len) break;
                }
            }
        }
        if (CurveBinder != null && clip.Curves != null)
        {
            float t = clip.Loop ? to % len : Math.Min(to, len);
            for (int i = 0; i < clip.Curves.Count; i++)
            {
                var c = clip.Curves[i];
                if (c?.Curve != null) CurveBinder.Apply(c.Path ?? "", c.Property, c.Curve.Evaluate(t));
            }
        }
    }

    /// <summary>Fires the events with from &lt; time &lt;= to (from below 0 includes time 0).</summary>
    private void FireBetween(List<AnimationEventData> events, float from, float to)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e == null || e.Time <= from || e.Time > to) continue;
            try { ClipEvent?.Invoke(e); }
            catch (Exception ex) { Log($"AnimatorStateMachine: {Name}: clip event {e.Function} failed: {ex}"); }
        }
    }
}
