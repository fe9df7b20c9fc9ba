/*
 * Rotates a transform by interpolating its three euler angles separately rather than blending
 * quaternions. Begin reads the current angles, in world or local space, and works out the change
 * for each axis; Evaluate adds a scaled part of that change and writes the rotation back in the
 * same space. Evaluate depends on the start and change that Begin stored.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Platform.Tweening;

/// <summary>Turns a transform to target euler angles by moving each angle from its current value.</summary>
internal sealed class EulerRotationTween : Tweener
{
    private readonly Transform _target;
    private readonly Vector3 _end;
    private readonly RotateMode _mode;
    private readonly bool _world;
    private Vector3 _start;
    private Vector3 _change;

    public EulerRotationTween(TweenRunner runner, Transform target, Vector3 endEuler, RotateMode mode, bool world, float duration)
        : base(runner, duration)
    {
        if (!float.IsFinite(endEuler.X) || !float.IsFinite(endEuler.Y) || !float.IsFinite(endEuler.Z))
        {
            throw new ArgumentException($"The target angles {endEuler} of a rotation tween of '{target.Name}' must be finite.", nameof(endEuler));
        }
        if (!Enum.IsDefined(mode))
        {
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown rotate mode.");
        }
        _target = target;
        _end = endEuler;
        _mode = mode;
        _world = world;
    }

    internal override bool TargetsAlive => _target.IsAlive;

    /// <summary>The turn from one angle to another the shorter way round, in [-180, 180).</summary>
    public static float ShortestTurn(float from, float to)
    {
        // The remainder keeps the sign of the difference and stays within one turn, so a single
        // correction is enough: 350 to 10 gives -340, then 20. A half turn of 180 comes out as
        // -180.
        var turn = (to - from) % 360f;
        if (turn >= 180f)
        {
            turn -= 360f;
        }
        else if (turn < -180f)
        {
            turn += 360f;
        }
        return turn;
    }

    internal override string Describe() => $"a rotation tween of '{_target.Name}'";

    private protected override bool Begin()
    {
        if (!_target.IsAlive)
        {
            return false;
        }
        _start = _world ? _target.EulerAngles : _target.LocalEulerAngles;
        if (IsRelative)
        {
            // A relative target is itself the change and the rotate mode is not consulted, so 720
            // means two full turns.
            _change = _end;
        }
        else if (_mode == RotateMode.ShortestRoute)
        {
            _change = new Vector3(ShortestTurn(_start.X, _end.X), ShortestTurn(_start.Y, _end.Y), ShortestTurn(_start.Z, _end.Z));
        }
        else
        {
            _change = _end - _start;
        }
        return true;
    }

    private protected override void Evaluate(float eased, int loopOffset, bool travellingBackward)
    {
        // The loop offset adds whole changes: a change of 90 at eased 0.5 and offset 2 turns 225
        // degrees from the start.
        var rotation = Rotations.FromEuler(_start + (_change * (eased + loopOffset)));
        if (_world)
        {
            _target.Rotation = rotation;
        }
        else
        {
            _target.LocalRotation = rotation;
        }
    }
}
