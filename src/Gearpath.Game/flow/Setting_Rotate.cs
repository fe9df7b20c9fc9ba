/*
 * Turns its object about z by 45 degrees a second at any frame rate, one full turn in 8 s.
 */
using System.Numerics;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Flow;

/// <summary>The settings icon's slow spin.</summary>
public sealed class Setting_Rotate : Component
{
    protected override void Update() => Transform.Rotate(new Vector3(0f, 0f, -45f * Time.DeltaTime));
}
