using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Flow;

/// <summary>A loading-screen gear: 1 and 3 turn one way at 45° a second, 2 the other way.</summary>
public sealed class GearsLoading : Component
{
    public int i;

    protected override void Update()
    {
        var speed = i switch
        {
            1 or 3 => 45f,
            2 => -45f,
            _ => 0f,
        };
        if (speed != 0f)
        {
            Transform.Rotate(new Vector3(0f, 0f, speed * Time.DeltaTime));
        }
    }
}
