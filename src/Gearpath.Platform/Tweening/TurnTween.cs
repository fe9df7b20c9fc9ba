/*
 * Turns a transform by an angle offset, rebuilding the rotation from a captured start on every
 * step, so seeks, yoyo passes and rewinds don't accumulate error. The constructor checks the turn
 * and reduces it to one axis where it can. Begin captures the start once any delay is over and
 * must run before Evaluate, which the base class calls with eased progress.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Platform.Tweening;

/// <summary>Turns a transform by euler angles from where it was, about its own axes or the world's.</summary>
internal sealed class TurnTween : Tweener
{
    private readonly Transform _target;
    private readonly Vector3 _turn;
    private readonly Space _space;
    /// <summary>
    /// Stays zero when two or more components are non-zero, which sends Evaluate through Euler
    /// angles; a zero turn gets the X axis with angle 0.
    /// </summary>
    private readonly Vector3 _singleAxis;
    private readonly float _singleAngle;
    private Quaternion _start;

    public TurnTween(TweenRunner runner, Transform target, Vector3 turn, Space space, float duration)
        : base(runner, duration)
    {
        if (!float.IsFinite(turn.X) || !float.IsFinite(turn.Y) || !float.IsFinite(turn.Z))
        {
            throw new ArgumentException($"The turn {turn} of '{target.Name}' must be finite.", nameof(turn));
        }
        if (!Enum.IsDefined(space))
        {
            throw new ArgumentOutOfRangeException(nameof(space), space, "Unknown space.");
        }
        _target = target;
        _turn = turn;
        _space = space;
        // A turn about one axis (the usual spin) needs one sine and cosine a frame instead of three.
        if (turn.Y == 0f && turn.Z == 0f)
        {
            (_singleAxis, _singleAngle) = (Vector3.UnitX, turn.X);
        }
        else if (turn.X == 0f && turn.Z == 0f)
        {
            (_singleAxis, _singleAngle) = (Vector3.UnitY, turn.Y);
        }
        else if (turn.X == 0f && turn.Y == 0f)
        {
            (_singleAxis, _singleAngle) = (Vector3.UnitZ, turn.Z);
        }
    }

    internal override bool TargetsAlive => _target.IsAlive;

    internal override string Describe() => $"a turn tween of '{_target.Name}'";

    private protected override bool Begin()
    {
        if (!_target.IsAlive)
        {
            return false;
        }
        // Evaluate must write the same property that is read here.
        _start = _space == Space.Self ? _target.LocalRotation : _target.Rotation;
        return true;
    }

    private protected override void Evaluate(float eased, int loopOffset, bool travellingBackward)
    {
        // On the second incremental pass, a 90 degree turn at eased 0.5 gives 1.5, so 135 degrees.
        var amount = eased + loopOffset;
        // Scaling the angles first lets a 360 degree turn pass through 180; blending end rotations
        // would show no movement.
        var turn = _singleAxis == Vector3.Zero
            ? Rotations.FromEuler(_turn * amount)
            : Quaternion.CreateFromAxisAngle(_singleAxis, _singleAngle * amount * Rotations.Deg2Rad);
        // The right-hand factor applies first, so the order of multiplication selects own or world
        // axes.
        if (_space == Space.Self)
        {
            _target.LocalRotation = _start * turn;
        }
        else
        {
            _target.Rotation = turn * _start;
        }
    }
}
