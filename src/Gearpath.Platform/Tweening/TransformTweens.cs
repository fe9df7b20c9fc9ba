using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Platform.Tweening;

/// <summary>Tweens of a transform's position, scale and rotation. Each starts playing at once and ends with the transform's object.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="target"/>.</summary>
    public static Tweener MoveTo(this Transform transform, Vector3 target, float duration) =>
        Runner(transform).Add(VectorTween.AllOf(Runner(transform), transform, VectorProperty.Position, target, duration));

    /// <summary>Moves the world x only; y and z stay free for anything else that moves the transform.</summary>
    public static Tweener MoveX(this Transform transform, float x, float duration) => MoveAxis(transform, VectorProperty.Position, 0, x, duration);

    public static Tweener MoveY(this Transform transform, float y, float duration) => MoveAxis(transform, VectorProperty.Position, 1, y, duration);

    public static Tweener MoveZ(this Transform transform, float z, float duration) => MoveAxis(transform, VectorProperty.Position, 2, z, duration);

    /// <summary>Moves the position relative to the parent to <paramref name="target"/>.</summary>
    public static Tweener LocalMove(this Transform transform, Vector3 target, float duration) =>
        Runner(transform).Add(VectorTween.AllOf(Runner(transform), transform, VectorProperty.LocalPosition, target, duration));

    public static Tweener LocalMoveX(this Transform transform, float x, float duration) => MoveAxis(transform, VectorProperty.LocalPosition, 0, x, duration);

    public static Tweener LocalMoveY(this Transform transform, float y, float duration) => MoveAxis(transform, VectorProperty.LocalPosition, 1, y, duration);

    public static Tweener LocalMoveZ(this Transform transform, float z, float duration) => MoveAxis(transform, VectorProperty.LocalPosition, 2, z, duration);

    /// <summary>Scales the local scale to <paramref name="target"/>.</summary>
    public static Tweener ScaleTo(this Transform transform, Vector3 target, float duration) =>
        Runner(transform).Add(VectorTween.AllOf(Runner(transform), transform, VectorProperty.LocalScale, target, duration));

    /// <summary>Scales the local scale to <paramref name="target"/> on all axes.</summary>
    public static Tweener ScaleTo(this Transform transform, float target, float duration) => ScaleTo(transform, new Vector3(target), duration);

    /// <summary>Turns the world rotation to euler angles (degrees).</summary>
    public static Tweener RotateTo(this Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Normal) =>
        Runner(transform).Add(new EulerRotationTween(Runner(transform), transform, euler, mode, world: true, duration));

    /// <summary>Turns the rotation relative to the parent to euler angles (degrees).</summary>
    public static Tweener LocalRotateTo(this Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Normal) =>
        Runner(transform).Add(new EulerRotationTween(Runner(transform), transform, euler, mode, world: false, duration));

    /// <summary>
    /// Turns by euler angles (degrees) from the rotation at the start, about the transform's own axes or the
    /// world's; a turn about one axis goes round at a steady rate, a whole turn and more included.
    /// </summary>
    public static Tweener RotateBy(this Transform transform, Vector3 turn, float duration, Space space = Space.Self) =>
        Runner(transform).Add(new TurnTween(Runner(transform), transform, turn, space, duration));

    /// <summary>Turns until the transform faces a world point, with <paramref name="up"/> (the world's by default) as up.</summary>
    public static Tweener LookAtTween(this Transform transform, Vector3 worldPosition, float duration, Vector3? up = null) =>
        Runner(transform).Add(new LookAtTween(Runner(transform), transform, worldPosition, up ?? Vector3.UnitY, duration));

    /// <summary>
    /// Moves along a path from the transform's position at the start through world points. A curved path is
    /// measured in <paramref name="resolution"/> steps per segment.
    /// </summary>
    public static PathTween PathTo(
        this Transform transform,
        IReadOnlyList<Vector3> points,
        float duration,
        PathType type = PathType.Linear,
        PathMode mode = PathMode.Full3D,
        int resolution = 10) =>
        Runner(transform).Add(new PathTween(Runner(transform), transform, points, type, mode, resolution, duration));

    private static Tweener MoveAxis(Transform transform, VectorProperty property, int axis, float value, float duration) =>
        Runner(transform).Add(VectorTween.OneAxis(Runner(transform), transform, property, axis, value, duration));

    private static TweenRunner Runner(Transform transform) => transform.GameObject.Engine.Tweens();
}
