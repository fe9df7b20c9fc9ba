/*
 * Loads actor prefabs from the game's content into a running level and checks both how they are
 * authored and how they move. Place puts an unturned copy at a point clear of the level, so its
 * forward is +Z and its offsets can be read against that point. Tests then step the host for a set
 * time and compare positions, angles or beam points with ranges. The Playthrough owns the engine
 * and is disposed of after the test.
 */
using System.Numerics;
using Gearpath.Game.Mechanics.Actors;
using Gearpath.Game.Mechanics.Pieces;
using Gearpath.Platform.Core;
using Gearpath.Platform.Mathematics;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;
using Gearpath.Platform.SceneData;

namespace Gearpath.Playthrough.Tests;

/// <summary>
/// The hazard, mover and beam prefabs that no shipped level uses yet, loaded from the content and put into a
/// level high above its floor, where they do their work alone.
/// </summary>
public sealed class ActorPrefabTests : IDisposable
{
    private static readonly Vector3 Aloft = new(50f, 20f, 50f);

    private readonly Playthrough _game = new(levelsDone: 15);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheTurretSweepsOncePlayRunsWithItsSightAheadAndItsShotReady()
    {
        var turret = Place("prefabs/Turret", Aloft);
        _game.Host.Step();
        var sight = turret.GetComponent<BoxCollider>()!;
        Assert.True(sight.IsTrigger);
        // The nearest face lies in front of the turret, so the sight does not cover the turret's
        // own position, and it reaches more than 8 units ahead.
        Assert.True(sight.Bounds.Min.Z > Aloft.Z && sight.Bounds.Max.Z > Aloft.Z + 8f);
        Assert.NotNull(turret.GetComponent<Enemy_Rotate>()!.Bullet_Sound!.Clip);

        // The sweep belongs to running play, so the level is started before the time is counted.
        _game.TapToPlay();
        _game.Host.StepSeconds(3f);

        Assert.InRange(turret.Transform.EulerAngles.Y, 5f, 60f);
    }

    [Fact]
    public void TheTankIsAContainerThatDrivesToItsWaypoint()
    {
        var tank = Place("prefabs/Tank", Aloft);
        var patrol = tank.GetComponent<TankAI>()!;
        var waypoint = new GameObject(_game.Engine, "Waypoint");
        waypoint.Transform.Position = Aloft + new Vector3(10f, 0f, 0f);
        // The waypoint is given after placing, since the prefab cannot refer to an object of the
        // level. It lies 10 units along +X.
        patrol.wayPoints = [waypoint];

        _game.Host.StepSeconds(1f);

        Assert.True(tank.CompareTag("Container"));
        Assert.True(tank.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.NotNull(patrol.explosionPrefab);
        var colliders = tank.GetComponents<BoxCollider>();
        // The order matters: the first collider is the solid one, the second the trigger.
        Assert.Equal([false, true], colliders.Select(c => c.IsTrigger));
        // About 4 units in one second, well short of the waypoint, so the tank is still driving
        // when it is measured.
        Assert.InRange(tank.Transform.Position.X - Aloft.X, 3.5f, 4.5f);
    }

    [Fact]
    public void TheHelicoptersRotorsSpinFromTheStartAndItsSoundWaits()
    {
        var helicopter = Place("prefabs/Helicopter", Aloft).GetComponent<Helicopter>()!;
        var main = helicopter.Main_Fan!.Transform;
        var back = helicopter.Back_Fan!.Transform;
        // The spin axes are kept from before the step: the main rotor must turn about its own up
        // and the back rotor about its own forward, so neither may tilt.
        var (mainUp, backAxis) = (main.Up, back.Forward);

        _game.Host.StepSeconds(0.25f);

        Assert.Same(helicopter, Helicopter.Instance);
        // The angle from the helicopter's right axis, in degrees. A quarter second giving 60 to 90
        // means 240 to 360 degrees a second. The clamp keeps a dot product rounded just past 1
        // from making Acos return NaN.
        Assert.InRange(MathF.Acos(Math.Clamp(Vector3.Dot(main.Right, helicopter.Transform.Right), -1f, 1f)) * 57.29578f, 60f, 90f);
        Assert.True(Vector3.Distance(mainUp, main.Up) < 1e-4f);
        Assert.True(Vector3.Distance(backAxis, back.Forward) < 1e-4f);
        Assert.NotNull(helicopter.Main_Sound!.Clip);
        Assert.False(helicopter.Main_Sound.IsPlaying);
    }

    [Fact]
    public void TheCartCarriesItsGasTankAlongItsLoop()
    {
        var cart = Place("prefabs/PathCart", Aloft).Transform.Find("Cart")!;
        Assert.Single(cart.GameObject.GetComponentsInChildren<Collider>(), c => c.IsTrigger && c.CompareTag("GasTank"));

        _game.Host.StepSeconds(1f);

        // After one second the cart is passing close to the placement's x while facing +X, so both
        // its place on the loop and its direction of travel are checked.
        Assert.InRange(cart.Position.X - Aloft.X, -0.6f, 0.6f);
        Assert.InRange(cart.Forward.X, 0.9f, 1f);
    }

    [Fact]
    public void TheSweepersDeadlyArmTurnsClockwiseSeenFromAbove()
    {
        var sweeper = Place("prefabs/Sweeper", Aloft);
        var arm = sweeper.Transform.Find("Hub/Arm")!;
        Assert.True(arm.GameObject.CompareTag("Hammer"));
        Assert.True(arm.GameObject.GetComponent<BoxCollider>()!.IsTrigger);
        var bearing = Bearing(arm.Position - Aloft);
        Assert.Equal(180f, bearing, 1f);

        _game.Host.StepSeconds(2f);

        // From 180 (-Z) to 270 (-X) in two seconds is 45 degrees a second, clockwise when +Z
        // points up the page and +X to the right.
        Assert.Equal(270f, Bearing(arm.Position - Aloft), 2f);
        // The arm's underside must stay level with the point of placement, or it would pass over
        // what it should sweep.
        Assert.InRange(arm.GameObject.GetComponent<BoxCollider>()!.Bounds.Min.Y - Aloft.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void TheLaserEmitterIsDrawnFullLengthUntilItsBeamReachesATargetPylonAndThenSwitchesItsColliders()
    {
        var emitter = Place("prefabs/LaserEmitter", Aloft);
        // Turns the emitter's forward from +Z to +X, the direction in which the pylon is placed
        // later.
        emitter.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var laser = emitter.GetComponent<Laser>()!;
        var bridge = new GameObject(_game.Engine, "Bridge").AddComponent<BoxCollider>();
        bridge.Enabled = false;
        laser.objBox = bridge;
        _game.Host.Step();

        var arc = laser.arc!;
        Assert.True(arc.IsVisible);
        // With nothing in the way the beam ends 100 units ahead.
        Assert.True(Vector3.Distance(arc.Points[^1], Aloft + new Vector3(100f, 0f, 0f)) < 1e-2f);

        var pylon = Place("prefabs/TargetPylon", Aloft + new Vector3(6f, 0f, 0f));
        _game.Host.Step();

        // The arc's end is now tied to the pylon's own transform, and the hit has switched on the
        // collider that started disabled.
        Assert.Same(pylon.Transform, arc.ShapePoints[1]);
        Assert.True(bridge.Enabled);
    }

    [Fact]
    public void TheDeadlyBeamEmitterIsDrawnToItsAuthoredEnd()
    {
        var beam = Place("prefabs/BeamEmitter", Aloft).GetComponent<LaserBeam>()!;

        _game.Host.Step();

        var arc = beam.arc!;
        Assert.True(arc.IsVisible);
        Assert.Equal(Aloft, arc.Points[0]);
        // The beam's end is 10 units along the emitter's forward.
        Assert.True(Vector3.Distance(arc.Points[^1], Aloft + new Vector3(0f, 0f, 10f)) < 1e-3f);
    }

    [Fact]
    public void TheGlowBoxIsAWalkTargetSwitchedOffAtLoadShowingItsDimTexture()
    {
        var box = Place("prefabs/GlowBox", Aloft);
        var glow = box.GetComponent<BoxGlow>()!;

        // No step is run before these checks, so they see the box as it is right after being
        // placed.
        Assert.Equal(_game.Engine.Scenes.List.Layers.NameToLayer("Box"), box.Layer);
        Assert.Equal("StandPoint", box.Transform.GetChild(0).Name);
        var pad = box.GetComponent<BoxCollider>()!;
        // Walkable but disabled: the pad is marked as a walk target, yet its collider is off until
        // something enables it.
        Assert.False(pad.Enabled);
        Assert.True(pad.Walkable);
        Assert.Equal("GlowLit", glow.glowTexture!.Name);
        Assert.Equal("GlowDim", glow.deamTexture!.Name);
        Assert.Equal("GlowDim", glow.boxes[0].GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!.Name);
    }

    /// <summary>
    /// Compass bearing in degrees: 0 is +Z and 90 is +X, because x is passed to Atan2 first. The
    /// wrap turns the -90 that Atan2 gives for -X into 270.
    /// </summary>
    private static float Bearing(Vector3 direction) => Rotations.WrapDegrees(MathF.Atan2(direction.X, direction.Z) * 57.29578f);

    private GameObject Place(string prefab, Vector3 at)
    {
        var template = _game.Engine.RequireSystem<AssetDatabase>().Load<GameObject>(prefab);
        return _game.Engine.Instantiate(template, at, Quaternion.Identity);
    }
}
