using System.Numerics;

namespace Gearpath.Desktop;

/// <summary>
/// The one place where the engine's left-handed frame (+z forward) meets raylib's right-handed one: positions
/// and directions have z negated, rotations have their x and y parts negated.
/// </summary>
internal static class RaylibFrame
{
    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Vector3 Direction(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Quaternion Rotation(Quaternion engine) => new(-engine.X, -engine.Y, engine.Z, engine.W);

    /// <summary>
    /// The model matrix raylib expects (column vectors, hence the transpose of the System.Numerics product) for
    /// an object at a world pose, with a mesh-local adjustment applied first.
    /// </summary>
    public static Matrix4x4 Model(Vector3 position, Quaternion rotation, Vector3 scale, Matrix4x4 meshLocal) =>
        Matrix4x4.Transpose(
            meshLocal
            * Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromQuaternion(Rotation(rotation))
            * Matrix4x4.CreateTranslation(Point(position)));
}
