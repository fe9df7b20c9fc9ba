using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Tweening;

namespace Gearpath.Game.Mechanics.Actors;

/// <summary>
/// Sends an object along a smooth curve through a row of points from the start of the scene, facing its way,
/// one pass in the time its straight segments take at <see cref="moveSpeed"/>; endlessly while <see cref="loop"/> is set.
/// </summary>
public sealed class PathMover : Component
{
    public Transform? Move_Object;
    public Transform[] pathPoints = [];
    public float moveSpeed = 5f;
    public bool loop = true;

    private PathTween? pathTween;

    protected override void Start() => MoveAlongPath();

    public void MoveAlongPath()
    {
        if (pathPoints.Length < 2 || Move_Object == null || !(moveSpeed > 0f))
        {
            return;
        }
        var points = new Vector3[pathPoints.Length];
        var length = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = pathPoints[i].Position;
            if (i > 0)
            {
                length += Vector3.Distance(points[i - 1], points[i]);
            }
        }
        pathTween = Move_Object.PathTo(FromWhereItStands(points), length / moveSpeed, PathType.CatmullRom, PathMode.Full3D, 10)
            .LookAhead(0.01f)
            .SetEase(Ease.Linear);
        if (loop)
        {
            pathTween.SetLoops(-1, LoopType.Restart);
        }
    }

    // A path tween starts where the object stands; a first point on that very spot would only add a kink.
    private ArraySegment<Vector3> FromWhereItStands(Vector3[] points)
    {
        var skip = 0;
        while (skip < points.Length - 1 && Vector3.DistanceSquared(points[skip], Move_Object!.Position) < 1e-8f)
        {
            skip++;
        }
        return new ArraySegment<Vector3>(points, skip, points.Length - skip);
    }
}
