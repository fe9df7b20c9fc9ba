/*
 * Tests a tutorial hand that animates in a mode chosen by its Anim_Type, and the trigger around it
 * that advances the tutorial. Each test builds a HandScene, whose load callback wires the hand,
 * its rings, a camera and the sequencer on a headless host. The test then steps frames by hand and
 * reads positions, scales, rotations or the sequencer's counter. Elapsed time comes only from
 * those steps, so the expected values depend on how many have run and in which order.
 */
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;

namespace Gearpath.Game.Tests.Flow;

public sealed class PointingHandTests
{
    private sealed class HandScene : IDisposable
    {
        /// <param name="shownLater">The hand is switched off at load and listed as a step's hand, as in the tutorial.</param>
        public HandScene(int type, Vector3? cameraAt = null, bool shownLater = false)
        {
            Host.Load("hand", engine =>
            {
                var camera = new GameObject(engine, "Camera") { Tag = Tags.MainCamera };
                camera.AddComponent<Camera>();
                // A Vector3 like this cannot be the default of an optional parameter, so null
                // stands for it.
                camera.Transform.Position = cameraAt ?? new Vector3(0f, 5f, -10f);
                var root = new GameObject(engine, "Hand0");
                root.AddComponent<SphereCollider>().IsTrigger = true;
                Hand = root.AddComponent<Hand_Ring_move>();
                Hand.Anim_Type = type;
                Hand.hand = Child(root, "Hand").Transform;
                Hand.ring1 = Ring(root, "Ring1");
                Hand.ring2 = Ring(root, "Ring2");
                Hand.ring3 = Ring(root, "Ring3");
                Hand.Join_Obj = new GameObject(engine, "Bridge").Transform;
                var sequencer = new GameObject(engine, "Demo").AddComponent<Demo_script>();
                Hand.mainScript = sequencer;
                if (shownLater)
                {
                    root.SetActive(false);
                    sequencer.Hand.Add(root);
                }
            });
        }

        public HeadlessHost Host { get; } = new();

        /// <summary>
        /// Set inside the load callback, which has run by the time the constructor returns, so
        /// tests can read it at once.
        /// </summary>
        public Hand_Ring_move Hand { get; private set; } = null!;

        public void Dispose() => Host.Dispose();

        private static GameObject Child(GameObject parent, string name)
        {
            var child = new GameObject(parent.Engine, name);
            child.Transform.SetParent(parent.Transform, worldPositionStays: false);
            return child;
        }

        private static Transform Ring(GameObject parent, string name)
        {
            // The plain name "Ring" lets a test tell this material from the "Ring (Instance)" that
            // the hand fades.
            var ring = Child(parent, name);
            ring.AddComponent<MeshRenderer>().SharedMaterial = new Material("Ring");
            return ring.Transform;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTapGoesDownAndStartsARingWaveAtTheBottom(bool shownLater)
    {
        using var scene = new HandScene(0, shownLater: shownLater);
        var hand = scene.Hand;
        if (shownLater)
        {
            // While the hand is off its rings must keep full size and opacity. The timings below
            // are the same for both cases, so the animation has to count from activation, not from
            // load.
            scene.Host.StepSeconds(1f);
            Assert.Equal(Vector3.One, hand.ring1!.LocalScale);
            Assert.Equal(1f, hand.mat1!.Color.W);
            hand.GameObject.SetActive(true);
        }
        scene.Host.Step();
        Assert.Equal(4.5f, hand.hand!.LocalPosition.Y, 1);

        scene.Host.StepSeconds(0.5f);
        Assert.Equal(2f, hand.hand.LocalPosition.Y, 1);
        // The hand was at the bottom after about 0.5 s, so the first ring has now grown for about
        // 0.45 s and the third for only about 0.05 s.
        scene.Host.StepSeconds(0.45f);

        Assert.Equal(2.5f, hand.ring1!.LocalScale.X, 1);
        Assert.True(hand.ring3!.LocalScale.X < 2.5f, "the third ring starts 0.4 s after the first");
        Assert.NotSame(hand.mat1, hand.mat2);
        Assert.True(hand.mat1!.Color.W < 1f, "the first ring fades while it grows");
        Assert.Equal("Ring (Instance)", hand.mat1.Name);
    }

    [Fact]
    public void TheRiseLoopsFromItsStartAndLeavesTheRotationAlone()
    {
        using var scene = new HandScene(2);
        var hand = scene.Hand;
        var rotation = hand.hand!.Rotation;

        scene.Host.StepSeconds(1.05f);
        Assert.Equal(4.55f, hand.hand.LocalPosition.Y, 2);
        Assert.Equal(4.55f, hand.Join_Obj!.LocalPosition.Y, 2);
        // At 1.9 s in all, a height below 1 after 4.55 shows that the hand went back to its start
        // instead of climbing on.
        scene.Host.StepSeconds(0.85f);

        Assert.True(hand.hand.LocalPosition.Y < 1f, "each loop starts over from the first height");
        Assert.Equal(rotation, hand.hand.Rotation);
    }

    /// <summary>
    /// The hand stands over the origin, so the yaw follows from the camera's x and z alone:
    /// atan2(0, -10) is 180 degrees and atan2(10, 0) is 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, -10f, 180f)]
    [InlineData(10f, 5f, 0f, 90f)]
    public void TheHandTurnsItsYawTowardTheCamera(float x, float y, float z, float yaw)
    {
        using var scene = new HandScene(4, new Vector3(x, y, z));

        scene.Host.Step(2);

        Assert.Equal(yaw, scene.Hand.hand!.EulerAngles.Y, 1);
    }

    [Fact]
    public void ACameraStraightAboveLeavesTheHandAlone()
    {
        // With no x or z offset there is no horizontal direction to turn toward, so the rotation
        // must stay exactly as it was.
        using var scene = new HandScene(4, new Vector3(0f, 10f, 0f));
        var before = scene.Hand.hand!.Rotation;

        scene.Host.Step(2);

        Assert.Equal(before, scene.Hand.hand.Rotation);
    }

    [Fact]
    public void ThePlayerWalkingInAdvancesTheTutorialOnce()
    {
        using var scene = new HandScene(4);
        var player = new GameObject(scene.Host.Engine, "Run") { Tag = "Player" };
        player.Transform.Position = new Vector3(0f, 0f, -5f);
        player.AddComponent<SphereCollider>().Radius = 0.3f;
        player.AddComponent<Rigidbody>().IsKinematic = true;
        // These frames run with the player outside the trigger, so that the move to the origin
        // counts as walking in.
        scene.Host.Step(2);

        player.Transform.Position = Vector3.Zero;
        scene.Host.Step(3);
        // Leaving and coming back makes a second entry, which must not raise Current_Demo past 1.
        player.Transform.Position = new Vector3(0f, 0f, -5f);
        scene.Host.Step(3);
        player.Transform.Position = Vector3.Zero;
        scene.Host.Step(3);

        Assert.Equal(1, scene.Hand.mainScript!.Current_Demo);
        Assert.False(scene.Hand.GetComponent<Collider>()!.Enabled);
    }
}
