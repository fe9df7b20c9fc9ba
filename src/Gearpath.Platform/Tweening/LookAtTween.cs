/*
 * Turns a transform towards a fixed world point. Begin captures the current world rotation and
 * computes the one that faces the point; Evaluate blends between the two.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Platform.Tweening;

/// <summary>Turns a transform until it faces a world point, along the shorter arc.</summary>
internal sealed class LookAtTween : Tweener
{
    private readonly Transform _target;
    private readonly Vector3 _point;
    private readonly Vector3 _up;
    private Quaternion _start;
    private Quaternion _end;

    public LookAtTween(TweenRunner runner, Transform target, Vector3 point, Vector3 up, float duration)
        : base(runner, duration)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            throw new ArgumentException($"The point {point} for '{target.Name}' to look at must be finite.", nameof(point));
        }
        _target = target;
        _point = point;
        _up = up;
    }

    internal override bool TargetsAlive => _target.IsAlive;

    internal override string Describe() => $"a look-at tween of '{_target.Name}'";

    private protected override bool Begin()
    {
        if (!_target.IsAlive)
        {
            return false;
        }
        _start = _target.Rotation;
        // The direction is taken once, from the position at the start; if the transform moves
        // during the tween, the final rotation is not recomputed.
        var forward = _point - _target.Position;
        // Standing on the point there is nothing to face: the rotation stays.
        _end = forward.LengthSquared() > 1e-12f ? Rotations.LookRotation(forward, _up) : _start;
        return true;
    }

    /// <summary>
    /// Slerp takes the shorter arc between the two rotations. The loop offset is unused, so
    /// repeated loops cover the same arc rather than adding further turns.
    /// </summary>
    private protected override void Evaluate(float eased, int loopOffset, bool travellingBackward) =>
        _target.Rotation = Quaternion.Slerp(_start, _end, eased);
}
