using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Platform.Core;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Mechanics.Actors;

/// <summary>
/// The deadly beam: its ray along the forward axis ends the arc on whatever it hits, or on the authored end
/// when nothing is hit; a character in it becomes a falling body pushed back every frame, and the level is lost.
/// </summary>
public sealed class LaserBeam : Component
{
    /// <summary>The push along the character's own back axis, added in every frame the beam hits it.</summary>
    public static readonly Vector3 Push = new(0f, 0f, -10f);

    public ArcEffect? arc;

    private Transform? trans;

    protected override void Start() => trans = BeamRay.End(arc);

    protected override void Update()
    {
        if (!BeamRay.Cast(Transform, out var hit))
        {
            BeamRay.SetEnd(arc, trans);
            return;
        }
        BeamRay.SetEnd(arc, hit.Transform);
        if (!hit.GameObject.CompareTag("Player"))
        {
            return;
        }
        var body = CarController.FallFree(hit.GameObject);
        if (body != null)
        {
            body.AddRelativeForce(Push);
        }
        if (MyManager.Instance != null)
        {
            MyManager.Instance.GameOver();
        }
    }
}
