namespace Lumora.Game.Core.States;

/// <summary>
/// The plain finite state machine (see <see cref="IFiniteStateMachine"/>). States are kept in the
/// order added; transitions are grouped by their (from, to) pair, pairs in the order first added,
/// the conditions of a pair in the order added. Each condition of a transition is watched: when it
/// turns true while the machine is in the transition's from-state, the machine switches to its
/// target at once, without a call of <see cref="Update"/>. A machine without a current state is in
/// its "no state", which a null from-state names.
/// </summary>
public sealed class FinitStateMachine : IFiniteStateMachine
{
    private readonly List<IState> states = new();
    private readonly List<Transition> transitions = new();
    private readonly NullState nullState = new();
    private IState? currentState;

    public event Action<IState?, IState?>? OnStateChanged;

    public IState? State => currentState;

    /// <summary>The added states, in the order added.</summary>
    public IReadOnlyList<IState> States => states;

    public void AddState(IState? state)
    {
        state ??= nullState;
        if (!states.Contains(state)) states.Add(state);
    }

    public IState? GetState(string name)
    {
        foreach (var state in states)
            if (string.Equals(state.Name, name, StringComparison.Ordinal)) return state;
        return null;
    }

    public void SetState(IState? state)
    {
        if (ReferenceEquals(state, currentState)) return;
        var previous = currentState;
        previous?.Exit();
        currentState = state;
        state?.Enter();
        OnStateChanged?.Invoke(previous, state);
    }

    public void AddTransition(IState? from, IState? to, ICondition? condition)
    {
        if (to is null || condition is null) return;
        from ??= nullState;
        if (ReferenceEquals(from, to)) return;
        var transition = Find(from, to);
        if (transition is null)
        {
            transition = new Transition(from, to);
            transitions.Add(transition);
        }
        if (transition.Conditions.Contains(condition)) return;
        Action<bool> watcher = value =>
        {
            if (value && ReferenceEquals(currentState ?? nullState, from)) SetState(to);
        };
        transition.Conditions.Add(condition);
        transition.Watchers.Add(watcher);
        condition.OnChanged += watcher;
    }

    public void RemoveTransition(IState? from, IState? to, ICondition? condition = null)
    {
        if (to is null) return;
        from ??= nullState;
        var transition = Find(from, to);
        if (transition is null) return;
        if (condition is null)
        {
            transition.UnwatchAll();
            transitions.Remove(transition);
            return;
        }
        var index = transition.Conditions.IndexOf(condition);
        if (index < 0) return;
        condition.OnChanged -= transition.Watchers[index];
        transition.Conditions.RemoveAt(index);
        transition.Watchers.RemoveAt(index);
    }

    /// <summary>
    /// Removes the state and every transition from or to it. When it was the current state the
    /// machine moves on: to the target of the first dropped transition that left it, else to the
    /// first remaining state, else to no state. Removing another state leaves the current one.
    /// </summary>
    public void RemoveState(IState? state)
    {
        state ??= nullState;
        if (!states.Remove(state)) return;
        IState? next = null;
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (!ReferenceEquals(transition.From, state) && !ReferenceEquals(transition.To, state)) continue;
            if (next is null && ReferenceEquals(transition.From, state)) next = transition.To;
            transition.UnwatchAll();
            transitions.RemoveAt(i--);
        }
        if (!ReferenceEquals(currentState, state)) return;
        SetState(next ?? (states.Count > 0 ? states[0] : null));
    }

    public void Update()
    {
        var from = currentState ?? nullState;
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            if (!ReferenceEquals(transition.From, from)) continue;
            var conditions = transition.Conditions;
            for (var c = 0; c < conditions.Count; c++)
            {
                if (!conditions[c].Value) continue;
                SetState(transition.To);
                return;
            }
        }
    }

    private Transition? Find(IState from, IState to)
    {
        foreach (var transition in transitions)
            if (ReferenceEquals(transition.From, from) && ReferenceEquals(transition.To, to)) return transition;
        return null;
    }

    /// <summary>The conditions of one (from, to) pair, each with the watcher subscribed to it at the same index.</summary>
    private sealed class Transition(IState from, IState to)
    {
        public IState From { get; } = from;

        public IState To { get; } = to;

        public List<ICondition> Conditions { get; } = new();

        public List<Action<bool>> Watchers { get; } = new();

        public void UnwatchAll()
        {
            for (var i = 0; i < Conditions.Count; i++) Conditions[i].OnChanged -= Watchers[i];
            Conditions.Clear();
            Watchers.Clear();
        }
    }

    /// <summary>Stands for the absence of a state: the from-state of transitions that leave "no state".</summary>
    private sealed class NullState : IState
    {
        public string? Name => null;

        public event Action<IState>? OnEnter;

        public event Action<IState>? OnExit;

        public void Enter() => OnEnter?.Invoke(this);

        public void Exit() => OnExit?.Invoke(this);
    }
}
