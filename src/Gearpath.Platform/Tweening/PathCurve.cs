using System.Numerics;

namespace Gearpath.Platform.Tweening;

/// <summary>
/// A path through waypoints, walked by distance so that a linear ease gives a steady speed. Curved paths are
/// measured in <c>resolution</c> steps per segment; within a step the point is solved for on the curve itself,
/// at the right distance from the step's start.
/// </summary>
internal sealed class PathCurve
{
    private readonly Vector3[] _points;
    private readonly PathType _type;
    private readonly int _steps;
    private readonly float[] _distances;
    private readonly Vector3[] _samples;

    // Each curved segment as a cubic a + b t + c t² + d t³, four entries per segment.
    private readonly Vector3[] _cubics;

    public PathCurve(Vector3[] points, PathType type, int resolution)
    {
        _points = points;
        _type = type;
        _steps = type == PathType.Linear ? 1 : resolution;
        var segments = Math.Max(points.Length - 1, 0);
        _cubics = type == PathType.CatmullRom ? CatmullRomCubics(points) : [];
        _distances = new float[(segments * _steps) + 1];
        _samples = new Vector3[_distances.Length];
        _samples[0] = points[0];
        for (var i = 1; i < _distances.Length; i++)
        {
            _samples[i] = PointOnSegment((i - 1) / _steps, (float)(((i - 1) % _steps) + 1) / _steps);
            _distances[i] = _distances[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
        }
    }

    public float Length => _distances[^1];

    /// <summary>The point at a fraction (0 to 1) of the path's length.</summary>
    public Vector3 PointAt(float fraction)
    {
        if (_points.Length == 1 || Length <= 0f)
        {
            return _points[0];
        }
        var distance = Math.Clamp(fraction, 0f, 1f) * Length;
        var index = Array.BinarySearch(_distances, distance);
        if (index < 0)
        {
            index = ~index;
        }
        // The step ending at or after the distance; step 0 is the start point itself.
        index = Math.Clamp(index, 1, _distances.Length - 1);
        var stepStart = _distances[index - 1];
        var stepLength = _distances[index] - stepStart;
        var within = stepLength > 0f ? (distance - stepStart) / stepLength : 1f;
        var step = index - 1;
        var segment = step / _steps;
        var t0 = (float)(step % _steps) / _steps;
        var t1 = (float)((step % _steps) + 1) / _steps;
        var t = t0 + ((t1 - t0) * within);
        if (_type == PathType.Linear)
        {
            return Vector3.Lerp(_points[segment], _points[segment + 1], t);
        }
        return PointOnCurve(segment, Refine(segment, t, t0, t1, _samples[index - 1], distance - stepStart));
    }

    /// <summary>
    /// The ends are continued by mirroring, so the curve leaves and reaches them heading straight on; each
    /// segment's Catmull-Rom curve is then written out as a cubic once.
    /// </summary>
    private static Vector3[] CatmullRomCubics(Vector3[] points)
    {
        var segments = points.Length - 1;
        var cubics = new Vector3[segments * 4];
        for (var segment = 0; segment < segments; segment++)
        {
            var p1 = points[segment];
            var p2 = points[segment + 1];
            var p0 = segment > 0 ? points[segment - 1] : (2f * p1) - p2;
            var p3 = segment + 2 < points.Length ? points[segment + 2] : (2f * p2) - p1;
            cubics[segment * 4] = p1;
            cubics[(segment * 4) + 1] = 0.5f * (p2 - p0);
            cubics[(segment * 4) + 2] = 0.5f * ((2f * p0) - (5f * p1) + (4f * p2) - p3);
            cubics[(segment * 4) + 3] = 0.5f * ((3f * p1) - p0 - (3f * p2) + p3);
        }
        return cubics;
    }

    /// <summary>A Newton step towards the curve parameter whose point lies <paramref name="distance"/> from the step's start.</summary>
    private float Refine(int segment, float t, float t0, float t1, Vector3 stepStart, float distance)
    {
        var offset = PointOnCurve(segment, t) - stepStart;
        var length = offset.Length();
        var tangent = TangentOnCurve(segment, t);
        var slope = length > 1e-6f ? Vector3.Dot(offset, tangent) / length : tangent.Length();
        return slope > 1e-6f ? Math.Clamp(t - ((length - distance) / slope), t0, t1) : t;
    }

    private Vector3 PointOnSegment(int segment, float t) =>
        _type == PathType.Linear ? Vector3.Lerp(_points[segment], _points[segment + 1], t) : PointOnCurve(segment, t);

    private Vector3 PointOnCurve(int segment, float t)
    {
        var i = segment * 4;
        return _cubics[i] + (t * (_cubics[i + 1] + (t * (_cubics[i + 2] + (t * _cubics[i + 3])))));
    }

    private Vector3 TangentOnCurve(int segment, float t)
    {
        var i = segment * 4;
        return _cubics[i + 1] + (t * ((2f * _cubics[i + 2]) + (3f * t * _cubics[i + 3])));
    }
}
