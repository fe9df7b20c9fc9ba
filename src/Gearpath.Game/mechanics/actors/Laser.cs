using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Mechanics.Actors;

/// <summary>
/// The puzzle's laser emitter: its beam runs along its forward axis every frame, and reaching an object tagged
/// "Target" or "Target1" switches on the colliders given for that target (for good), the second also starting
/// the glow group's blink once.
/// </summary>
public sealed class Laser : Component
{
    public ArcEffect? arc;
    public BoxCollider? objBox;
    public BoxCollider? objBox1;
    public BoxCollider? obj1box;
    public BoxCollider? obj1Box1;
    public BoxCollider? obj1Box2;
    public BoxCollider? obj1Box3;

    private Transform? trans;
    private bool _blinkStarted;

    protected override void Update()
    {
        if (!BeamRay.Cast(Transform, out var hit))
        {
            BeamRay.SetEnd(arc, trans);
            return;
        }
        BeamRay.SetStart(arc, Transform);
        BeamRay.SetEnd(arc, hit.Transform);
        trans = hit.Transform;
        if (hit.GameObject.CompareTag("Target"))
        {
            SwitchOn(objBox);
            SwitchOn(objBox1);
        }
        if (hit.GameObject.CompareTag("Target1"))
        {
            SwitchOn(obj1box);
            SwitchOn(obj1Box1);
            StartBlinkOnce();
            SwitchOn(obj1Box2);
            SwitchOn(obj1Box3);
        }
    }

    private void StartBlinkOnce()
    {
        if (_blinkStarted)
        {
            return;
        }
        _blinkStarted = true;
        var glow = obj1Box1 != null ? obj1Box1.GetComponent<BoxGlow>() : null;
        if (glow != null)
        {
            glow.StartCoroutine(glow.Glow_ForTouch());
        }
    }

    private static void SwitchOn(BoxCollider? collider)
    {
        if (collider != null)
        {
            collider.Enabled = true;
        }
    }
}
