/*
 * Checks which component receives pointer down, drag and up calls, and when. A test builds its
 * scene through Scene, moves and presses the simulated pointer on host.Input, and steps the host
 * so that the engine turns that input into calls. The recorder on the target writes the calls down
 * in order, and the test compares that list. The order of moves, presses and steps therefore
 * decides the expected result.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Physics;
using Gearpath.Platform.Rendering;
using static Gearpath.Platform.Tests.Physics.PhysicsFixtures;

namespace Gearpath.Platform.Tests.Physics;

public sealed class PointerPickerTests
{
    /// <summary>
    /// The middle of a 960 × 540 screen, where the camera of Scene looks straight along +z into the
    /// target.
    /// </summary>
    private static readonly Vector2 ScreenCenter = new(480f, 270f);
    /// <summary>
    /// Far enough from the middle that the ray passes beside the unit box.
    /// </summary>
    private static readonly Vector2 ScreenCorner = new(10f, 10f);

    /// <summary>A main camera at z = −10 looking along +z at a unit box "Target" at the origin.</summary>
    private static PointerRecorder Scene(HeadlessHost host, Action<Engine>? more = null)
    {
        // Filled in by the load callback, which has run by the time Load returns; hence the
        // null-forgiving return.
        PointerRecorder? target = null;
        host.Load("s", engine =>
        {
            var camera = Object(engine, "Camera", new Vector3(0f, 0f, -10f));
            camera.Tag = Tags.MainCamera;
            camera.AddComponent<Camera>();
            target = Record<PointerRecorder>(Box(engine, "Target", Vector3.Zero, Vector3.One));
            more?.Invoke(engine);
        });
        return target!;
    }

    [Fact]
    public void A_press_drags_every_held_frame_moving_or_not_and_releases_even_after_leaving()
    {
        var host = Host();
        var target = Scene(host);

        host.Input.MoveTo(ScreenCenter);
        host.Input.Press();
        host.Step();
        Assert.Equal(["Down"], target.Events);

        // Three held frames without movement give three drags and the frame in the corner a
        // fourth, because the object picked at the press stays the receiver. The second step after
        // the release adds nothing.
        host.Step(3);
        host.Input.MoveTo(ScreenCorner);
        host.Step();
        host.Input.Release();
        host.Step(2);

        Assert.Equal(["Down", "Drag", "Drag", "Drag", "Drag", "Up"], target.Events);
    }

    [Fact]
    public void A_press_beside_every_collider_picks_nothing_even_when_the_pointer_moves_onto_one()
    {
        var host = Host();
        var target = Scene(host);

        host.Input.MoveTo(ScreenCorner);
        host.Input.Press();
        host.Step();
        host.Input.MoveTo(ScreenCenter);
        host.Step(2);
        host.Input.Release();
        host.Step();

        Assert.Empty(target.Events);
    }

    [Fact]
    public void The_nearest_collider_wins_whatever_its_layer_and_triggers_count()
    {
        var host = Host();
        PointerRecorder? front = null;
        // The front face of Volume lies 7.5 from the camera, that of Target 9.5. Neither being a
        // trigger nor the layer that default raycasts skip may keep Volume from winning.
        var target = Scene(host, engine => front = Record<PointerRecorder>(
            Box(engine, "Volume", new Vector3(0f, 0f, -2f), Vector3.One, trigger: true, layer: PhysicsWorld.IgnoreRaycastLayer)));

        host.Click(ScreenCenter);

        Assert.Equal(["Down", "Up"], front!.Events);
        Assert.Empty(target.Events);
    }

    [Fact]
    public void An_object_destroyed_or_switched_off_while_held_gets_nothing_more()
    {
        var host = Host();
        var target = Scene(host);
        host.Input.MoveTo(ScreenCenter);
        host.Input.Press();
        host.Step(2);

        // One step while inactive ends the press for good: switching the object back on brings
        // neither further drags nor the final up.
        target.GameObject.SetActive(false);
        host.Step();
        target.GameObject.SetActive(true);
        host.Step();
        host.Input.Release();
        host.Step();

        Assert.Equal(["Down", "Drag"], target.Events);
        Assert.Null(host.Engine.GetSystem<PointerPicker>()!.Pressed);
    }

    [Fact]
    public void Without_a_main_camera_a_press_picks_nothing()
    {
        var host = Host();
        var target = Scene(host);
        host.Engine.Find("Camera")!.Tag = Tags.Untagged;

        host.Click(ScreenCenter);

        Assert.Empty(target.Events);
    }

    private sealed class PointerRecorder : Component
    {
        public List<string> Events { get; } = [];

        protected internal override void OnPointerDown() => Events.Add("Down");

        protected internal override void OnPointerDrag() => Events.Add("Drag");

        protected internal override void OnPointerUp() => Events.Add("Up");
    }
}
