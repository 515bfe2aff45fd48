using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json.Serialization;

namespace Lumaris.Engine;

/// <summary>
/// Base of every component. Override the callbacks you need; the engine calls them in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, synchronously when added to an active object (or when its object first becomes active).</item>
/// <item><see cref="OnEnabled"/>: each time the behaviour becomes enabled and its object active in the hierarchy.</item>
/// <item><see cref="OnStart"/>: once, at the beginning of the next frame's update phase, before its first update.</item>
/// <item><see cref="OnUpdate"/> then, after all updates and routine steps, <see cref="OnLateUpdate"/>: every frame while enabled.</item>
/// <item><see cref="OnDisabled"/>: each time it stops being enabled and active.</item>
/// <item><see cref="OnDestroyed"/>: once, when destroyed (only if it was created).</item>
/// </list>
/// Application events reach every enabled behaviour on an active object:
/// <see cref="OnPause"/>, <see cref="OnFocus"/> and <see cref="OnQuit"/>.
/// An exception thrown by a callback is logged to the <see cref="EngineConsole"/> and the frame goes on.
/// </summary>
public abstract class Behaviour : EngineObject
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> overrides = new ConcurrentDictionary<Type, CallbackMask>();
    private bool enabled = true;
    internal bool created, running, started, queuedForStart;
    internal CallbackMask mask;

    [JsonIgnore] public SceneObject SceneObject { get; private set; }

    [JsonIgnore] public Transform Transform => SceneObject?.Transform;

    [JsonIgnore] public string Name => SceneObject?.Name;

    /// <summary>The behaviour's own enabled flag (true by default).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (SceneObject == null || IsDestroyed || !created) return;
            if (value) Activate(); else Deactivate();
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    [JsonIgnore] public bool IsActiveAndEnabled => running && !IsDestroyed;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected virtual void OnPause(bool paused) { }
    /// <summary>The application window gained (true) or lost (false) focus.</summary>
    protected virtual void OnFocus(bool focused) { }
    /// <summary>The application is quitting.</summary>
    protected virtual void OnQuit() { }

    /// <summary>Starts a routine owned by this behaviour; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator steps)
    {
        if (steps == null) throw new ArgumentNullException(nameof(steps));
        if (IsDestroyed || SceneObject == null || !SceneObject.ActiveInHierarchy)
        {
            EngineConsole.Warning($"Behaviour: cannot start a routine on {GetType().Name} of '{Name}' because its object is inactive or destroyed");
            return Routine.Finished(this);
        }
        return Routine.Start(this, steps);
    }

    /// <summary>Stops a routine started by this behaviour (null and finished routines are ignored).</summary>
    public void StopRoutine(Routine routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllRoutines() => Routine.StopAllOf(this);

    public T GetComponent<T>() where T : class => SceneObject?.GetComponent<T>();

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject?.GetComponentInChildren<T>(includeInactive);

    public T GetComponentInParent<T>() where T : class => SceneObject?.GetComponentInParent<T>();

    public override string ToString() => $"{Name} ({GetType().Name})";

    // ---- engine side ----

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        mask = overrides.GetOrAdd(GetType(), static t => MaskOf(t));
    }

    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!created)
        {
            created = true;
            World.Register(this);
            Invoke(Callback.Created);
        }
        if (enabled && !running && !IsDestroyed && SceneObject.ActiveInHierarchy)
        {
            running = true;
            Invoke(Callback.Enabled);
            if (!started && !queuedForStart && running)
            {
                queuedForStart = true;
                World.PendingStart.Add(this);
            }
        }
    }

    internal void Deactivate()
    {
        if (!running) return;
        running = false;
        Invoke(Callback.Disabled);
    }

    internal void DestroyNow(bool fromObject = false)
    {
        if (IsDestroyed) return;
        Deactivate();
        Routine.StopAllOf(this);
        if (created) Invoke(Callback.Destroyed);
        IsDestroyed = true;
        World.NoteDead();
        if (!fromObject) SceneObject.RemoveComponent(this);
    }

    internal void RunStart()
    {
        queuedForStart = false;
        if (started || !running || IsDestroyed) return;
        started = true;
        Invoke(Callback.Start);
    }

    internal void Invoke(Callback callback, bool flag = false)
    {
        try
        {
            switch (callback)
            {
                case Callback.Created: OnCreated(); break;
                case Callback.Enabled: OnEnabled(); break;
                case Callback.Start: OnStart(); break;
                case Callback.Update: OnUpdate(); break;
                case Callback.LateUpdate: OnLateUpdate(); break;
                case Callback.Disabled: OnDisabled(); break;
                case Callback.Destroyed: OnDestroyed(); break;
                case Callback.Pause: OnPause(flag); break;
                case Callback.Focus: OnFocus(flag); break;
                case Callback.Quit: OnQuit(); break;
            }
        }
        catch (Exception e)
        {
            EngineConsole.Exception(e, $"{GetType().Name}.On{callback} on '{Name}'");
        }
    }

    // Only behaviours that override a per-frame callback are visited for it each frame.
    private static CallbackMask MaskOf(Type t)
    {
        bool Overrides(string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            return m != null && m.DeclaringType != typeof(Behaviour);
        }
        var mask = CallbackMask.None;
        if (Overrides(nameof(OnUpdate))) mask |= CallbackMask.Update;
        if (Overrides(nameof(OnLateUpdate))) mask |= CallbackMask.LateUpdate;
        if (Overrides(nameof(OnPause)) || Overrides(nameof(OnFocus)) || Overrides(nameof(OnQuit))) mask |= CallbackMask.AppEvents;
        return mask;
    }

    internal enum Callback { Created, Enabled, Start, Update, LateUpdate, Disabled, Destroyed, Pause, Focus, Quit }

    [Flags]
    internal enum CallbackMask
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        AppEvents = 4,

    }

}
