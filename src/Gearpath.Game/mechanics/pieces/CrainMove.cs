using Gearpath.Platform.Audio;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;

namespace Gearpath.Game.Mechanics.Pieces;

/// <summary>
/// The crane: the first tap plays its sound and sets its arm swinging back for good, each frame by the frame
/// time's share of the way toward a rotation built from the arm's own quaternion parts read as euler angles,
/// which for an arm turned only about the vertical is yaw 0.
/// </summary>
public sealed class CrainMove : Component
{
    public GameObject? movable;

    private bool isLerping;
    private int counter;

    protected override void OnPointerDown()
    {
        isLerping = true;
        if (counter != 0)
        {
            return;
        }
        var source = GetComponent<AudioSource>();
        if (source != null)
        {
            source.Play();
        }
        counter = 1;
    }

    protected override void Update()
    {
        if (!isLerping || movable == null)
        {
            return;
        }
        var arm = movable.Transform;
        var q = arm.Rotation;
        var target = Rotations.FromEuler(q.X, 0f, q.Z);
        arm.Rotation = Rotations.Nlerp(q, target, Time.DeltaTime);
    }
}
