using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Platform.Tweening;

/// <summary>
/// Moves a transform's world position along a path that starts where the transform stands when the tween
/// begins and runs through the given points, at a steady speed along the path for a linear ease. With a
/// look-ahead the transform faces the point that far ahead along the path in the direction it travels.
/// Incremental loops shift each pass by the path's start-to-end offset.
/// </summary>
public sealed class PathTween : Tweener
{
    private readonly Transform _target;
    private readonly Vector3[] _waypoints;
    private readonly PathType _type;
    private readonly int _resolution;
    private PathCurve? _curve;
    private float _lookAhead;

    internal PathTween(TweenRunner runner, Transform target, IReadOnlyList<Vector3> points, PathType type, PathMode mode, int resolution, float duration)
        : base(runner, duration)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            throw new ArgumentException($"A path for '{target.Name}' needs at least one point.", nameof(points));
        }
        if (!Enum.IsDefined(type))
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown path type.");
        }
        if (!Enum.IsDefined(mode))
        {
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown path mode.");
        }
        if (resolution < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "A path's resolution must be 1 or more.");
        }
        _waypoints = new Vector3[points.Count + 1];
        for (var i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
            {
                throw new ArgumentException($"Point {i} of the path for '{target.Name}' is not finite: {point}.", nameof(points));
            }
            _waypoints[i + 1] = point;
        }
        _target = target;
        _type = type;
        _resolution = resolution;
    }

    internal override bool TargetsAlive => _target.IsAlive;

    /// <summary>Turns the transform to face the point <paramref name="fraction"/> of the path ahead (0 to 1; 0 switches it off).</summary>
    public PathTween LookAhead(float fraction)
    {
        if (!float.IsFinite(fraction) || fraction is < 0f or > 1f)
        {
            throw new ArgumentOutOfRangeException(nameof(fraction), fraction, "The look-ahead is a fraction of the path from 0 to 1.");
        }
        RequireEditable("its look-ahead");
        _lookAhead = fraction;
        return this;
    }

    internal override string Describe() => $"a path tween of '{_target.Name}'";

    private protected override bool Begin()
    {
        if (!_target.IsAlive)
        {
            return false;
        }
        _waypoints[0] = _target.Position;
        _curve = new PathCurve(_waypoints, _type, _resolution);
        return true;
    }

    private protected override void Evaluate(float eased, int loopOffset, bool travellingBackward)
    {
        var curve = _curve!;
        var offset = loopOffset == 0 ? Vector3.Zero : (_waypoints[^1] - _waypoints[0]) * loopOffset;
        var fraction = Math.Clamp(eased, 0f, 1f);
        var position = curve.PointAt(fraction);
        _target.Position = position + offset;
        if (_lookAhead <= 0f)
        {
            return;
        }
        var direction = travellingBackward ? FacingBackward(curve, fraction, position) : FacingForward(curve, fraction, position);
        if (direction.LengthSquared() > 1e-12f)
        {
            _target.Rotation = Rotations.LookRotation(direction, Vector3.UnitY);
        }
    }

    // Near the end there is no point far enough ahead: the last stretch of the path gives the heading.
    private Vector3 FacingForward(PathCurve curve, float fraction, Vector3 position) =>
        fraction + _lookAhead <= 1f
            ? curve.PointAt(fraction + _lookAhead) - position
            : curve.PointAt(1f) - curve.PointAt(1f - _lookAhead);

    private Vector3 FacingBackward(PathCurve curve, float fraction, Vector3 position) =>
        fraction - _lookAhead >= 0f
            ? curve.PointAt(fraction - _lookAhead) - position
            : curve.PointAt(0f) - curve.PointAt(_lookAhead);
}
