/*
 * Drives the clip playback of one object from a state graph. While enabled it is registered with
 * AnimationSystem, whose frame step calls AdvanceAnimation: at most one transition is taken, then
 * the state's time and the ClipPlayback move on together. Parameter calls, the state name and the
 * frame step all pass through Prepare first, which restarts everything when Graph is no longer the
 * graph in _running, so the code after it can rely on _state and _values fitting that graph.
 * Setters only store a value; its effect on the state comes with the next frame step.
 */
using Gearpath.Platform.Core;

namespace Gearpath.Platform.Animation;

/// <summary>
/// Runs an <see cref="AnimatorGraph"/> on its object: plays the current state's clip and, once a frame before
/// advancing it, moves along the first transition whose conditions hold (transitions from any state first).
/// A trigger stays set until a transition testing it fires. Switched off, the pose stays and nothing advances.
/// Names that are not parameters of the graph are reported once each and ignored.
/// </summary>
public sealed class Animator : Component, IAnimated
{
    /// <summary>
    /// Can be swapped during play: the next call that reaches Prepare notices the different
    /// reference and starts over, dropping the parameter values set under the previous graph.
    /// </summary>
    public AnimatorGraph? Graph;

    [NonSerialized]
    private AnimatorGraph? _running;

    /// <summary>
    /// One slot per graph parameter, at the same index as in graph.Parameters. All types share
    /// float storage: bools and triggers as 0 or 1, ints converted.
    /// </summary>
    [NonSerialized]
    private float[] _values = [];

    [NonSerialized]
    private int _state = -1;

    /// <summary>
    /// Seconds in the current state, scaled by its speed. It isn't wrapped when the clip loops, so
    /// an exit time of 2.5 means two and a half loops.
    /// </summary>
    [NonSerialized]
    private double _stateTime;

    [NonSerialized]
    private ClipPlayback? _playback;

    /// <summary>
    /// Keys of the warnings already logged. It outlives a change of graph, so a name missing from
    /// two graphs in turn is logged once.
    /// </summary>
    [NonSerialized]
    private HashSet<string>? _reported;

    private ClipPlayback Playback => _playback ??= new ClipPlayback(this);

    /// <summary>The current state's name, or "" without a graph.</summary>
    public string GetCurrentStateName() => Prepare() is { } graph ? graph.States[_state].Name : "";

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    /// <summary>True while the trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    void IAnimated.AdvanceAnimation(float deltaTime)
    {
        if (Prepare() is not { } graph)
        {
            return;
        }
        // Transitions come first, so a state entered now also receives this frame's time, and exit
        // times are judged by the time reached in the previous frame.
        TakeTransition(graph);
        _stateTime += deltaTime * graph.States[_state].Speed;
        Playback.Advance(deltaTime);
    }

    protected internal override void OnEnable() => Engine.RequireSystem<AnimationSystem>().Add(this);

    protected internal override void OnDisable() => Engine.RequireSystem<AnimationSystem>().Remove(this);

    /// <summary>The graph in use, starting it afresh (parameters at their defaults, in its default state) when it was changed.</summary>
    private AnimatorGraph? Prepare()
    {
        var graph = Graph;
        if (ReferenceEquals(graph, _running))
        {
            return graph;
        }
        _running = graph;
        if (graph is null)
        {
            // _values can stay as it is, because Find gives up on a null graph before any value is
            // read.
            _state = -1;
            Playback.Stop();
            return null;
        }
        _values = new float[graph.Parameters.Count];
        for (var i = 0; i < _values.Length; i++)
        {
            _values[i] = graph.Parameters[i].DefaultValue;
        }
        Enter(graph, graph.DefaultStateIndex);
        return graph;
    }

    /// <summary>
    /// Takes the first match only, so the order in the graph is the priority and a chain of states
    /// needs one frame per step.
    /// </summary>
    private void TakeTransition(AnimatorGraph graph)
    {
        foreach (var transition in graph.AnyStateTransitions)
        {
            // The current state is skipped as a target; otherwise a bool condition that stays true
            // would restart the state every frame. A state's own transitions below may lead back
            // to itself.
            if (transition.To != _state && Holds(graph, transition))
            {
                Fire(graph, transition);
                return;
            }
        }
        foreach (var transition in graph.TransitionsFrom[_state])
        {
            if (Holds(graph, transition))
            {
                Fire(graph, transition);
                return;
            }
        }
    }

    /// <summary>How many lengths of its clip the current state has played (1 at once for a state without a clip).</summary>
    private double NormalizedTime(AnimatorGraph graph)
    {
        var length = graph.States[_state].Clip?.Length ?? 0f;
        // A 2 second clip at speed 1.5 has _stateTime 1.5 after one second, which gives 0.75.
        return length > 0f ? _stateTime / length : 1d;
    }

    /// <summary>
    /// Every condition must hold. With an empty list the exit time alone decides.
    /// </summary>
    private bool Holds(AnimatorGraph graph, CompiledTransition transition)
    {
        if (transition.ExitTime is { } exitTime && NormalizedTime(graph) < exitTime)
        {
            return false;
        }
        foreach (var condition in transition.Conditions)
        {
            var value = _values[condition.Parameter];
            // The last arm stands for Less, as the graph refuses conditions with undefined modes
            // when it is built.
            var holds = condition.Mode switch
            {
                AnimatorConditionMode.Trigger => value != 0f,
                AnimatorConditionMode.Equals => value == condition.Threshold,
                AnimatorConditionMode.Greater => value > condition.Threshold,
                _ => value < condition.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    private void Fire(AnimatorGraph graph, CompiledTransition transition)
    {
        // Only the triggers this transition tested are used up; others stay set for later
        // transitions.
        foreach (var condition in transition.Conditions)
        {
            if (condition.Mode == AnimatorConditionMode.Trigger)
            {
                _values[condition.Parameter] = 0f;
            }
        }
        Enter(graph, transition.To);
    }

    /// <summary>
    /// Also restarts a state entered from itself, since time and playback begin again without
    /// comparing the old state.
    /// </summary>
    private void Enter(AnimatorGraph graph, int state)
    {
        _state = state;
        _stateTime = 0d;
        var definition = graph.States[state];
        if (definition.Clip is { } clip)
        {
            Playback.Play(clip, definition.Loop ? WrapMode.Loop : WrapMode.ClampForever, definition.Speed);
        }
        else
        {
            Playback.Stop();
        }
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        if (Find(name, type) is var index and >= 0)
        {
            _values[index] = value;
        }
    }

    private float Get(string name, AnimatorParameterType type) => Find(name, type) is var index and >= 0 ? _values[index] : 0f;

    /// <summary>
    /// Returns -1 after reporting a missing graph, an unknown name or another type; setters then do
    /// nothing and getters give 0 or false. Types must match exactly, so SetFloat doesn't write an
    /// int parameter.
    /// </summary>
    private int Find(string name, AnimatorParameterType type)
    {
        if (Prepare() is not { } graph)
        {
            Report($"graph:{name}", $"Animator on '{Name}' has no graph, so parameter '{name}' means nothing.");
            return -1;
        }
        var index = graph.ParameterIndex(name ?? "");
        if (index < 0)
        {
            Report($"missing:{name}", $"Animator on '{Name}': graph '{graph.Name}' has no parameter '{name}'.");
            return -1;
        }
        var actual = graph.Parameters[index].Type;
        if (actual != type)
        {
            Report($"type:{name}:{type}", $"Animator on '{Name}': parameter '{name}' of graph '{graph.Name}' is a {actual}, not a {type}.");
            return -1;
        }
        return index;
    }

    private void Report(string key, string message)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(key))
        {
            Log.Warning(message);
        }
    }
}
