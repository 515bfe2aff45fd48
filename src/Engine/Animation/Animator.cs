using System.Numerics;
using Lumaris.Engine.UI;

namespace Lumaris.Engine.Animation;

/// <summary>Components that hear the keyframe events of their object's animator (the event's function name says what to do).</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEventData e);
}

/// <summary>
/// A state machine on a scene object: built from <see cref="Controller"/> data when enabled (or when the
/// controller is set), updated every frame after the behaviours' updates, on scaled time unless
/// <see cref="Unscaled"/>. Clip curves move the object and its children by path ("localPosition.x",
/// "localPosition.y", "localScale", "localScale.x", "localScale.y", "angle", "alpha", "active"); keyframe
/// events reach every <see cref="IAnimationEventReceiver"/> on the object.
/// Disabling the animator keeps its state; <see cref="Rebind"/> starts it over.
/// </summary>
public sealed class Animator : Behaviour, IClipCurveBinder
{
    private AnimatorControllerData controller;
    private readonly List<IAnimationEventReceiver> receivers = new List<IAnimationEventReceiver>(4);

    public AnimatorControllerData Controller
    {
        get => controller;
        set
        {
            controller = value;
            Machine = value == null ? null : new AnimatorStateMachine(value) { CurveBinder = this };
            if (Machine != null) Machine.ClipEvent += Dispatch;
        }
    }

    public AnimatorStateMachine Machine { get; private set; }

    public bool Unscaled;

    public float Speed
    {
        get => Machine?.Speed ?? 1f;
        set { if (Machine != null) Machine.Speed = value; }
    }

    public string CurrentStateName => Machine?.CurrentStateName;

    public bool IsInState(string name) => Machine != null && Machine.IsInState(name);

    public void SetTrigger(string name) => Machine?.SetTrigger(name);

    public void ResetTrigger(string name) => Machine?.ResetTrigger(name);

    public void SetBool(string name, bool value) => Machine?.SetBool(name, value);

    public bool GetBool(string name) => Machine != null && Machine.GetBool(name);

    public void SetInteger(string name, int value) => Machine?.SetInteger(name, value);

    public int GetInteger(string name) => Machine?.GetInteger(name) ?? 0;

    public void Play(string state) => Machine?.Play(state);

    public void Rebind() => Machine?.Rebind();

    public T GetBehaviour<T>() where T : StateBehaviour => Machine?.GetBehaviour<T>();

    protected override void OnUpdate() => Machine?.Update(Unscaled ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime);

    private void Dispatch(AnimationEventData e)
    {
        receivers.Clear();
        SceneObject?.GetComponents(receivers);
        for (int i = 0; i < receivers.Count; i++)
        {
            try { receivers[i].OnAnimationEvent(e); }
            catch (Exception ex) { EngineConsole.Exception(ex, $"Animator: event {e.Function} on '{Name}'"); }
        }
        receivers.Clear();
    }

    void IClipCurveBinder.Apply(string path, string property, float value)
    {
        var t = string.IsNullOrEmpty(path) ? Transform : Transform.Find(path);
        if (t == null) return;
        switch (property)
        {
            case "localPosition.x": t.LocalPosition = t.LocalPosition with { X = value }; break;
            case "localPosition.y": t.LocalPosition = t.LocalPosition with { Y = value }; break;
            case "localScale": t.LocalScale = new Vector3(value, value, t.LocalScale.Z); break;
            case "localScale.x": t.LocalScale = t.LocalScale with { X = value }; break;
            case "localScale.y": t.LocalScale = t.LocalScale with { Y = value }; break;
            case "angle": t.LocalAngle = value; break;
            case "active": t.SceneObject.SetActive(value >= 0.5f); break;
            case "alpha":
                var obj = t.SceneObject;
                var group = obj.GetComponent<FadeGroup>();
                if (group != null) { group.Alpha = value; break; }
                var graphic = obj.GetComponent<Graphic>();
                if (graphic != null) { graphic.Color = graphic.Color.WithAlpha(value); break; }
                var sprite = obj.GetComponent<SpriteRenderer>();
                if (sprite != null) sprite.Color = sprite.Color.WithAlpha(value);
                break;
        }
    }
}
