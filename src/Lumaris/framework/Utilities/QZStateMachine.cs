namespace Lumaris.Framework;

/// <summary>One state of a <see cref="QZStateMachine"/>: named transitions to other states and two callbacks.</summary>
public class State
{
    public delegate void OnEvent();

    public Dictionary<string, string> transitions = new Dictionary<string, string>();
    public OnEvent OnStart;
    public OnEvent OnStop;
}

/// <summary>A state machine whose states and transitions are keyed by text.</summary>
public abstract class QZStateMachine
{
    protected Dictionary<string, State> states = new Dictionary<string, State>();
    protected State currentState;
    protected string currentStateName;

    public State CurrentState => currentState;
    public string CurrentStateName => currentStateName;

    /// <summary>Fills <see cref="states"/> and sets the first state.</summary>
    public abstract void Initialize();

    /// <summary>True when the current state is the very state stored under <paramref name="name"/>.</summary>
    public bool IsCurrentState(string name) => ReferenceEquals(currentState, states[name]);

    public void TransitionState(string transition)
    {
        if (!currentState.transitions.TryGetValue(transition, out var target) || target == null)
        {
            return;
        }

        currentState.OnStop();
        var next = states[target];
        currentStateName = target;
        currentState = next;
        currentState.OnStart();
    }
}
