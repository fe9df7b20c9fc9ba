using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gearpath.Platform.Physics;

/// <summary>
/// Jitter2 grows its contact storage, arbiter pool, island lists and narrow-phase scratch on the first contacts
/// of a world and cannot size them up front. A new world therefore runs a few steps of throwaway bodies of every
/// shape kind the colliders use, resting on a floor and on each other, lets them fall asleep and removes them:
/// the storage stays, and the first contacts of play allocate little.
/// </summary>
internal static class JitterWarmUp
{
    private const int Bodies = 16;
    private const float Step = 1f / 50f;

    /// <summary>Warms a new world, before any body of its own enters it.</summary>
    public static void Run(World world)
    {
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(60f, 1f, 60f));
        floor.MotionType = MotionType.Static;
        var bodies = new List<RigidBody>(Bodies + 1) { floor };
        for (var i = 0; i < Bodies; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape((i % 4) switch
            {
                0 => new BoxShape(1f),
                1 => new SphereShape(0.5f),
                2 => new CapsuleShape(0.3f, 1f),
                _ => new CylinderShape(1f, 0.5f),
            });
            // In pairs that overlap each other and sink into the floor, so both the shallow and the deep contact paths run.
            body.Position = new JVector((i / 2 * 3f) + (i % 2 * 0.8f), 0.6f, 0f);
            bodies.Add(body);
        }
        for (var step = 0; step < 3; step++)
        {
            world.Step(Step, multiThread: false);
        }
        foreach (var body in bodies)
        {
            body.SetActivationState(false);
        }
        world.Step(Step, multiThread: false);
        foreach (var body in bodies)
        {
            world.Remove(body);
        }
    }
}
