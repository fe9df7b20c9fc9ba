/*
 * Holds the definition of an animator's states, parameters and transitions, and compiles it into a
 * form that is quick to test every frame. The constructor copies the lists, indexes parameters and
 * states by name, then compiles each transition, replacing names with list positions, so both
 * indexes must be filled before that step. Invalid input throws there, which lets an Animator use
 * the compiled indexes without checking them. Values that change in play are kept by each
 * Animator, so several can run the same graph at once.
 */
namespace Gearpath.Platform.Animation;

/// <summary>
/// Decides which Animator setter and getter reach the parameter and which condition modes may test
/// it; CompileCondition holds the table of allowed pairs.
/// </summary>
public enum AnimatorParameterType
{
    /// <summary>Set until a transition that tests it fires.</summary>
    Trigger,
    Bool,
    Float,
    Int,
}

public enum AnimatorConditionMode
{
    /// <summary>The trigger is set.</summary>
    Trigger,

    /// <summary>A bool or int equals the threshold (a bool's true is 1).</summary>
    Equals,

    /// <summary>A float or int is above the threshold.</summary>
    Greater,

    /// <summary>A float or int is below the threshold.</summary>
    Less,
}

/// <summary>A named value of an animator; bools and triggers are 0 or 1.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);

/// <summary>
/// Names its parameter; the graph resolves the name to an index when built. With the default
/// threshold of 0, Equals on a bool tests for false, so testing for true needs a threshold of 1.
/// </summary>
public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>A state plays its clip (if any) looping or once (holding the last pose), at a speed.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, bool Loop = true, float Speed = 1f);

/// <summary>
/// A move to another state, from one state or (with a null <see cref="From"/>) from any other state, when all
/// its conditions hold and, with an exit time, once the state has played that many lengths of its clip.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, IReadOnlyList<AnimatorCondition> Conditions, float? ExitTime = null);

/// <summary>
/// The states, parameters and transitions an <see cref="Animator"/> runs, checked once when built. An asset,
/// shared by every animator that names it.
/// </summary>
public sealed class AnimatorGraph
{
    /// <summary>
    /// Names compare ordinally, so "Run" and "run" are two parameters. The index is the position in
    /// Parameters and also in an Animator's value array.
    /// </summary>
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    /// <param name="defaultState">The state entered first; the first state when null.</param>
    public AnimatorGraph(
        string name,
        IReadOnlyList<AnimatorParameter> parameters,
        IReadOnlyList<AnimatorState> states,
        IReadOnlyList<AnimatorTransition> transitions,
        string? defaultState = null)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("An animator graph needs a name.", nameof(name));
        }
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(states);
        ArgumentNullException.ThrowIfNull(transitions);
        // Set before the indexing below, whose error messages quote it.
        Name = name;
        // The lists are copied, so adding to or removing from the caller's lists later can't put
        // the indexes out of step.
        Parameters = [.. parameters];
        States = [.. states];
        Transitions = [.. transitions];
        IndexParameters();
        IndexStates();
        // Falling back to 0 is valid because IndexStates has already refused a graph without
        // states.
        DefaultStateIndex = defaultState is null ? 0 : RequireState(defaultState, $"Graph '{name}': the default state");
        var fromState = new List<CompiledTransition>[States.Count];
        // Each state gets a list, even if nothing leaves it, so an Animator can loop over
        // TransitionsFrom[state] without a null check.
        for (var i = 0; i < fromState.Length; i++)
        {
            fromState[i] = [];
        }
        var anyState = new List<CompiledTransition>();
        // Walking in the given order keeps that order within each group, and the order decides
        // which transition wins when several hold.
        for (var i = 0; i < Transitions.Count; i++)
        {
            var compiled = Compile(Transitions[i], i);
            if (compiled.From < 0)
            {
                anyState.Add(compiled);
            }
            else
            {
                fromState[compiled.From].Add(compiled);
            }
        }
        AnyStateTransitions = [.. anyState];
        TransitionsFrom = [.. fromState.Select(list => list.ToArray())];
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorState> States { get; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    public AnimatorState DefaultState => States[DefaultStateIndex];

    internal int DefaultStateIndex { get; }

    /// <summary>Transitions from any state, in the order given; they are checked before the current state's own.</summary>
    internal CompiledTransition[] AnyStateTransitions { get; }

    /// <summary>
    /// Indexed by the position of the state being left, then in the order given.
    /// </summary>
    internal CompiledTransition[][] TransitionsFrom { get; }

    public override string ToString() => Name;

    /// <summary>The index of a parameter, or -1.</summary>
    internal int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out var index) ? index : -1;

    internal int StateIndex(string name) => _stateIndex.TryGetValue(name, out var index) ? index : -1;

    private void IndexParameters()
    {
        for (var i = 0; i < Parameters.Count; i++)
        {
            var parameter = Parameters[i] ?? throw new ArgumentException($"Graph '{Name}': parameter {i} is missing.");
            if (string.IsNullOrEmpty(parameter.Name))
            {
                throw new ArgumentException($"Graph '{Name}': parameter {i} has no name.");
            }
            if (!Enum.IsDefined(parameter.Type))
            {
                throw new ArgumentException($"Graph '{Name}': parameter '{parameter.Name}' has unknown type {parameter.Type}.");
            }
            // A NaN value would make every Greater, Less and Equals test on it false, so
            // non-finite defaults are refused here.
            if (!float.IsFinite(parameter.DefaultValue))
            {
                throw new ArgumentException($"Graph '{Name}': parameter '{parameter.Name}' has default {parameter.DefaultValue}; it must be finite.");
            }
            if (!_parameterIndex.TryAdd(parameter.Name, i))
            {
                throw new ArgumentException($"Graph '{Name}': parameter '{parameter.Name}' is declared twice.");
            }
        }
    }

    private void IndexStates()
    {
        if (States.Count == 0)
        {
            throw new ArgumentException($"Graph '{Name}' has no states.");
        }
        for (var i = 0; i < States.Count; i++)
        {
            var state = States[i] ?? throw new ArgumentException($"Graph '{Name}': state {i} is missing.");
            if (string.IsNullOrEmpty(state.Name))
            {
                throw new ArgumentException($"Graph '{Name}': state {i} has no name.");
            }
            // Zero is allowed: the state's time then stands still, so with a clip of some length
            // an exit time above 0 is not reached and only transitions without one can leave it.
            if (!float.IsFinite(state.Speed) || state.Speed < 0f)
            {
                throw new ArgumentException($"Graph '{Name}': state '{state.Name}' has speed {state.Speed}; it must be finite and 0 or more.");
            }
            if (!_stateIndex.TryAdd(state.Name, i))
            {
                throw new ArgumentException($"Graph '{Name}': state '{state.Name}' is declared twice.");
            }
        }
    }

    /// <summary>
    /// Resolves names to indexes, with -1 as From for a transition from any state. The index
    /// argument only serves the error messages.
    /// </summary>
    private CompiledTransition Compile(AnimatorTransition transition, int index)
    {
        if (transition is null)
        {
            throw new ArgumentException($"Graph '{Name}': transition {index} is missing.");
        }
        // Built ahead of the checks so that each message names the transition, for example
        // "transition 2 (Idle -> Run)".
        var label = $"Graph '{Name}', transition {index} ({transition.From ?? "any state"} -> {transition.To})";
        var from = transition.From is null ? -1 : RequireState(transition.From, label + ": the state it leaves");
        var to = RequireState(transition.To, label + ": the state it enters");
        // A null list counts as empty, which the check below accepts only together with an exit
        // time.
        var conditions = transition.Conditions ?? [];
        if (transition.ExitTime is { } exitTime && (!float.IsFinite(exitTime) || exitTime < 0f))
        {
            throw new ArgumentException($"{label}: exit time {exitTime} must be finite and 0 or more.");
        }
        if (conditions.Count == 0 && transition.ExitTime is null)
        {
            throw new ArgumentException($"{label}: it has neither conditions nor an exit time, so it would fire every frame.");
        }
        // The conditions are copied into an array of their own, so later changes to the caller's
        // list don't reach the compiled transition.
        var compiled = new CompiledCondition[conditions.Count];
        for (var i = 0; i < compiled.Length; i++)
        {
            compiled[i] = CompileCondition(conditions[i], $"{label}, condition {i}");
        }
        return new CompiledTransition(from, to, transition.ExitTime, compiled);
    }

    private CompiledCondition CompileCondition(AnimatorCondition condition, string label)
    {
        if (condition is null)
        {
            throw new ArgumentException($"{label}: missing.");
        }
        var parameter = ParameterIndex(condition.Parameter ?? "");
        if (parameter < 0)
        {
            throw new ArgumentException($"{label}: '{condition.Parameter}' is not a parameter of the graph.");
        }
        var type = Parameters[parameter].Type;
        // Equals is not offered for floats, where an exact match is unreliable, nor for triggers,
        // which have their own mode. Ints accept Equals, Greater and Less; an undefined mode fits
        // nothing and is refused.
        var fits = condition.Mode switch
        {
            AnimatorConditionMode.Trigger => type == AnimatorParameterType.Trigger,
            AnimatorConditionMode.Equals => type is AnimatorParameterType.Bool or AnimatorParameterType.Int,
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
            _ => false,
        };
        if (!fits)
        {
            throw new ArgumentException($"{label}: mode {condition.Mode} does not apply to {type} parameter '{condition.Parameter}'.");
        }
        // Checked for trigger conditions too, although their test ignores the threshold.
        if (!float.IsFinite(condition.Threshold))
        {
            throw new ArgumentException($"{label}: threshold {condition.Threshold} must be finite.");
        }
        return new CompiledCondition(parameter, condition.Mode, condition.Threshold);
    }

    /// <summary>
    /// Turns a state name into its index or throws; the label says which role the name plays, such
    /// as the state a transition enters.
    /// </summary>
    private int RequireState(string name, string label)
    {
        var index = StateIndex(name ?? "");
        return index >= 0 ? index : throw new ArgumentException($"{label} '{name}' is not one of the graph's states.");
    }
}

/// <summary>
/// Parameter is an index into the graph's Parameters and the animator's values, so testing a
/// condition needs no name lookup.
/// </summary>
internal sealed record CompiledCondition(int Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// From and To are state indexes, with From -1 for any state. A null ExitTime means that the time
/// played doesn't matter.
/// </summary>
internal sealed record CompiledTransition(int From, int To, float? ExitTime, CompiledCondition[] Conditions);
