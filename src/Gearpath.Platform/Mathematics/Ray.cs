using System.Numerics;

namespace Gearpath.Platform.Mathematics;

/// <summary>A ray with a normalised direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}
