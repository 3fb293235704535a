namespace Cordon.Engine.Animation;

/// <summary>
/// The states, trigger parameters and transitions an <see cref="Animator"/> runs. Built in code; shared by every
/// animator that uses it. The first state added is the default one.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _transitions = [];
    private readonly Dictionary<int, string> _triggers = [];

    public AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state an animator starts in.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Adds a state; the first one becomes <see cref="DefaultState"/>.</summary>
    public AnimatorState AddState(string name, float length = 1f, bool loop = true, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null)
        {
            throw new ArgumentException($"controller '{Name}' already has a state '{name}'", nameof(name));
        }
        var state = new AnimatorState(name, length, loop, speed);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    /// <summary>Declares a trigger parameter; returns its identifier.</summary>
    public int AddTrigger(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int id = Animator.StringToHash(name);
        if (_triggers.TryGetValue(id, out var existing) && existing != name)
        {
            throw new ArgumentException($"controller '{Name}': trigger '{name}' has the same identifier as '{existing}'", nameof(name));
        }
        _triggers[id] = name;
        return id;
    }

    /// <summary>Number of trigger parameters declared.</summary>
    public int TriggerCount => _triggers.Count;

    /// <summary>Whether the controller declares the trigger with identifier <paramref name="id"/>.</summary>
    public bool HasTrigger(int id) => _triggers.ContainsKey(id);

    /// <summary>Name of a declared trigger, or null.</summary>
    public string? TriggerName(int id) => _triggers.GetValueOrDefault(id);

    /// <summary>
    /// A transition taken when <paramref name="trigger"/> is set; <paramref name="from"/> null means from any state.
    /// The trigger is declared if it was not.
    /// </summary>
    public AnimatorTransition AddTransition(AnimatorState? from, AnimatorState to, string trigger, bool canTransitionToSelf = false)
    {
        ArgumentNullException.ThrowIfNull(to);
        var transition = new AnimatorTransition(from, to, AddTrigger(trigger), 0f, canTransitionToSelf);
        _transitions.Add(transition);
        return transition;
    }

    /// <summary>A transition taken once <paramref name="from"/> has played to normalised time <paramref name="exitTime"/>.</summary>
    public AnimatorTransition AddExitTransition(AnimatorState from, AnimatorState to, float exitTime = 1f)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var transition = new AnimatorTransition(from, to, 0, exitTime, false);
        _transitions.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var state in _states)
        {
            if (state.Name == name)
            {
                return state;
            }
        }
        return null;
    }
}
