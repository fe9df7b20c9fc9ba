using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Actors;

/// <summary>The spinner: turns its object about its own z axis, 45 degrees a second with selector 1, 90 with 2.</summary>
public sealed class ObjectRotator : Component
{
    public int _Chakkar;

    protected override void Update()
    {
        var speed = _Chakkar switch
        {
            1 => 45f,
            2 => 90f,
            _ => 0f,
        };
        if (speed != 0f)
        {
            Transform.Rotate(new Vector3(0f, 0f, speed * Time.DeltaTime));
        }
    }
}
