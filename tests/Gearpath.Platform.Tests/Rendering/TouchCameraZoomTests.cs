/*
 * Feeds wheel and touch input to a zoom component on the main camera and checks the zoom and field
 * of view after one frame. The constructor gives each test the same start: zoom 50, limits 30 and
 * 70, 4 per wheel unit and 0.1 per unit of finger distance. Input is set first and takes effect in
 * the next Step; a smaller value means zoomed in.
 */
using System.Numerics;
using Gearpath.Platform.Core;
using Gearpath.Platform.Input;
using Gearpath.Platform.Rendering;

namespace Gearpath.Platform.Tests.Rendering;

public sealed class TouchCameraZoomTests
{
    private readonly HeadlessHost _host = new();
    private Camera _camera = null!;
    private TouchCameraZoom _zoom = null!;

    public TouchCameraZoomTests()
    {
        _host.Load("scene", engine =>
        {
            var gameObject = new GameObject(engine, "Main Camera") { Tag = Tags.MainCamera };
            _camera = gameObject.AddComponent<Camera>();
            _zoom = gameObject.AddComponent<TouchCameraZoom>();
            _zoom.Zoom = 50f;
            _zoom.MinZoom = 30f;
            _zoom.MaxZoom = 70f;
            _zoom.WheelSensitivity = 4f;
            _zoom.PinchSensitivity = 0.1f;
        });
    }

    [Fact]
    public void The_zoom_set_by_code_reaches_the_field_of_view_every_frame()
    {
        _host.Step();
        Assert.Equal(50f, _camera.FieldOfView);

        _zoom.Zoom = 42.5f;
        // This value must be overwritten by the step, since the component writes its zoom to the
        // camera each frame.
        _camera.FieldOfView = 90f;
        _host.Step();

        Assert.Equal(42.5f, _camera.FieldOfView);
    }

    /// <summary>
    /// The result is 50 - 4 × wheel, held within the limits: 1 gives 46, -2.5 gives 60, 10 would
    /// give 10 and stops at 30, -10 would give 90 and stops at 70.
    /// </summary>
    [Theory]
    [InlineData(1f, 46f)]
    [InlineData(-2.5f, 60f)]
    [InlineData(10f, 30f)]
    [InlineData(-10f, 70f)]
    public void The_wheel_zooms_in_when_turned_forward_within_the_limits(float wheel, float expected)
    {
        _host.Input.Scroll(wheel);
        _host.Step();

        Assert.Equal(expected, _zoom.Zoom, 4);
        Assert.Equal(expected, _camera.FieldOfView, 4);
    }

    /// <summary>
    /// The result is 50 - 0.1 × (after - before): 100 to 160 gives 44, and 100 to 600 would give 0
    /// but stops at 30.
    /// </summary>
    [Theory]
    [InlineData(100f, 160f, 44f)]
    [InlineData(160f, 100f, 56f)]
    [InlineData(100f, 600f, 30f)]
    [InlineData(600f, 100f, 70f)]
    public void Spreading_two_fingers_zooms_in_and_pinching_zooms_out_within_the_limits(float before, float after, float expected)
    {
        Pinch(before, after);

        Assert.Equal(expected, _zoom.Zoom, 4);
        Assert.Equal(expected, _camera.FieldOfView, 4);
    }

    [Fact]
    public void One_finger_does_not_zoom()
    {
        _host.Input.NextTouches = [new Touch(0, new Vector2(300f, 200f), new Vector2(50f, 0f), TouchPhase.Moved)];
        _host.Step();

        Assert.Equal(50f, _zoom.Zoom);
    }

    /// <summary>Two fingers on a horizontal line, moving apart symmetrically from one distance to another in one frame.</summary>
    private void Pinch(float before, float after)
    {
        var centre = new Vector2(480f, 270f);
        // Each finger makes half the change. From 100 to 160 the shift is 30: the fingers end 80
        // from the centre, and position minus shift gives the earlier 50.
        var shift = new Vector2((after - before) / 2f, 0f);
        _host.Input.NextTouches =
        [
            new Touch(0, centre + new Vector2(after / 2f, 0f), shift, TouchPhase.Moved),
            new Touch(1, centre - new Vector2(after / 2f, 0f), -shift, TouchPhase.Moved),
        ];
        _host.Step();
    }
}
