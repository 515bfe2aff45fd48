using System.Text.Json;
using System.Text.Json.Serialization;
using Lumaris.Engine.Tweening;

namespace Lumaris.Engine.Animation;

public enum AnimatorParameterType { Trigger, Bool, Int, Float }

/// <summary>A named parameter of a state machine with its starting value.</summary>
public sealed class AnimatorParameterData
{
    public string Name { get; set; }
    public AnimatorParameterType Type { get; set; }
    public bool DefaultBool { get; set; }
    public int DefaultInt { get; set; }
    public float DefaultFloat { get; set; }
}

/// <summary>How a condition tests its parameter: a trigger or bool with If / IfNot, numbers against the threshold.</summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorConditionData
{
    public string Parameter { get; set; }
    public AnimatorConditionMode Mode { get; set; }
    public float Threshold { get; set; }
}

/// <summary>
/// A transition to another state. It is taken when every condition holds and, with <see cref="HasExitTime"/>,
/// once the state's normalised time reached <see cref="ExitTime"/> (1 = the end of the clip). A transition
/// needs a condition or an exit time. Triggers named by its conditions are consumed when it is taken.
/// </summary>
public sealed class AnimatorTransitionData
{
    public string To { get; set; }
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    public List<AnimatorConditionData> Conditions { get; set; } = new List<AnimatorConditionData>();

    /// <summary>Short form: a transition taken on one trigger.</summary>
    public static AnimatorTransitionData OnTrigger(string trigger, string to) => new AnimatorTransitionData
    {
        To = to,
        Conditions = { new AnimatorConditionData { Parameter = trigger, Mode = AnimatorConditionMode.If } },
    };

    /// <summary>Short form: a transition taken at the end of the state's clip.</summary>
    public static AnimatorTransitionData AtClipEnd(string to) => new AnimatorTransitionData { To = to, HasExitTime = true, ExitTime = 1f };
}

public sealed class AnimatorStateData
{
    public string Name { get; set; }
    /// <summary>Name of the clip the state plays; none for an empty state (length 0).</summary>
    public string Clip { get; set; }
    public float Speed { get; set; } = 1f;
    public List<AnimatorTransitionData> Transitions { get; set; } = new List<AnimatorTransitionData>();
}

/// <summary>A function called when a clip's playhead passes its time.</summary>
public sealed class AnimationEventData
{
    public float Time { get; set; }
    public string Function { get; set; }
    public string StringParameter { get; set; }
    public int IntParameter { get; set; }
    public float FloatParameter { get; set; }
}

/// <summary>One animated property of a clip: an object path below the animated object (empty for itself) and a property name.</summary>
public sealed class ClipCurveData
{
    public string Path { get; set; } = "";
    /// <summary>For instance "localPosition.x", "localScale.y", "angle", "alpha", "active".</summary>
    public string Property { get; set; }
    public KeyframeCurve Curve { get; set; } = new KeyframeCurve();
}

/// <summary>A named clip: its length, whether it loops, its keyframe events and property curves.</summary>
public sealed class AnimationClipData
{
    public string Name { get; set; }
    public float Length { get; set; }
    public bool Loop { get; set; }
    public List<AnimationEventData> Events { get; set; } = new List<AnimationEventData>();
    public List<ClipCurveData> Curves { get; set; } = new List<ClipCurveData>();
}

/// <summary>
/// A whole state machine as data: parameters, states with their transitions, transitions from any state,
/// the starting state and the clips the states play. Read from JSON with <see cref="FromJson"/>.
/// </summary>
public sealed class AnimatorControllerData
{
    public string Name { get; set; }
    public string DefaultState { get; set; }
    public List<AnimatorParameterData> Parameters { get; set; } = new List<AnimatorParameterData>();
    public List<AnimatorStateData> States { get; set; } = new List<AnimatorStateData>();
    public List<AnimatorTransitionData> AnyStateTransitions { get; set; } = new List<AnimatorTransitionData>();
    public List<AnimationClipData> Clips { get; set; } = new List<AnimationClipData>();

    public static readonly JsonSerializerOptions JsonOptions = new JsonSerializerOptions
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Parses a machine from JSON; throws <see cref="JsonException"/> on malformed text.</summary>
    public static AnimatorControllerData FromJson(string json) =>
        JsonSerializer.Deserialize<AnimatorControllerData>(json, JsonOptions) ?? throw new JsonException("AnimatorControllerData: empty document");

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>Adds a trigger parameter (fluent, for machines built in code).</summary>
    public AnimatorControllerData Trigger(params string[] names)
    {
        foreach (var n in names) Parameters.Add(new AnimatorParameterData { Name = n, Type = AnimatorParameterType.Trigger });
        return this;
    }

    /// <summary>Adds a state with trigger transitions given as (trigger, target) pairs.</summary>
    public AnimatorControllerData State(string name, params (string trigger, string to)[] onTriggers)
    {
        var s = new AnimatorStateData { Name = name };
        foreach (var (trigger, to) in onTriggers) s.Transitions.Add(AnimatorTransitionData.OnTrigger(trigger, to));
        States.Add(s);
        return this;
    }
}
