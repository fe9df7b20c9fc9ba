/*
 * Interpolates one vector of a transform from the value it holds when the tween begins to a fixed
 * end, or by a fixed offset when the tween is relative. The factories choose between the whole
 * vector and one axis. Begin has to succeed before Evaluate, because it captures the start and the
 * change that Evaluate scales by the eased progress and writes back.
 */
using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.Tweening;

/// <summary>Which vector of a transform a <see cref="VectorTween"/> changes.</summary>
internal enum VectorProperty
{
    Position,
    LocalPosition,
    LocalScale,
}

/// <summary>Moves or scales a transform, on all axes or on one (the other axes are left as they are each frame).</summary>
internal sealed class VectorTween : Tweener
{
    private const int AllAxes = -1;

    private readonly Transform _target;
    private readonly VectorProperty _property;
    private readonly int _axis;
    private readonly Vector3 _end;
    /// <summary>
    /// Set by Begin and read by Evaluate, together with _change.
    /// </summary>
    private Vector3 _start;
    private Vector3 _change;

    private VectorTween(TweenRunner runner, Transform target, VectorProperty property, int axis, Vector3 end, float duration)
        : base(runner, duration)
    {
        // A NaN or infinity here would carry through _change into the values written to the
        // transform.
        if (!float.IsFinite(end.X) || !float.IsFinite(end.Y) || !float.IsFinite(end.Z))
        {
            throw new ArgumentException($"The target {end} of a {property} tween of '{target.Name}' must be finite.", nameof(end));
        }
        _target = target;
        _property = property;
        _axis = axis;
        _end = end;
    }

    internal override bool TargetsAlive => _target.IsAlive;

    public static VectorTween AllOf(TweenRunner runner, Transform target, VectorProperty property, Vector3 end, float duration) =>
        new(runner, target, property, AllAxes, end, duration);

    /// <summary>
    /// The unused axes of the end are zero placeholders; Begin and Evaluate keep them from reaching
    /// the transform.
    /// </summary>
    public static VectorTween OneAxis(TweenRunner runner, Transform target, VectorProperty property, int axis, float end, float duration) =>
        new(runner, target, property, axis, Vector3.Zero.WithElement(axis, end), duration);

    internal override string Describe() => $"a {_property} tween of '{_target.Name}'";

    private protected override bool Begin()
    {
        if (!_target.IsAlive)
        {
            return false;
        }
        _start = Read();
        var end = IsRelative ? _start + _end : _end;
        _change = end - _start;
        if (_axis != AllAxes)
        {
            // Without this, an absolute tween's zero placeholders would leave a change of minus
            // the start on the other axes.
            _change = Vector3.Zero.WithElement(_axis, _change[_axis]);
        }
        return true;
    }

    private protected override void Evaluate(float eased, int loopOffset, bool travellingBackward)
    {
        // Each loop offset adds one whole change: start 2, change 3, eased 0.5 and offset 1 give 2
        // + 3 * 1.5 = 6.5.
        var value = _start + (_change * (eased + loopOffset));
        if (_axis != AllAxes)
        {
            // Reads the vector afresh, so changes made elsewhere to the other two axes since Begin
            // survive.
            value = Read().WithElement(_axis, value[_axis]);
        }
        switch (_property)
        {
            case VectorProperty.Position:
                _target.Position = value;
                break;
            case VectorProperty.LocalPosition:
                _target.LocalPosition = value;
                break;
            default:
                _target.LocalScale = value;
                break;
        }
    }

    /// <summary>
    /// Must pair each property with the same vector as the switch in Evaluate.
    /// </summary>
    private Vector3 Read() => _property switch
    {
        VectorProperty.Position => _target.Position,
        VectorProperty.LocalPosition => _target.LocalPosition,
        _ => _target.LocalScale,
    };
}
