using Gearpath.Platform.Core;

namespace Gearpath.Platform.Rendering;

/// <summary>
/// Zoom for a camera: <see cref="Zoom"/> is the camera's vertical field of view in degrees, written to it every
/// frame after the late per-frame calls of this component. A two-finger pinch (spreading zooms in) and the
/// mouse wheel (forward zooms in) change it within <see cref="MinZoom"/> and <see cref="MaxZoom"/>; game code
/// may also set it, for example to ease toward zoom steps.
/// </summary>
public sealed class TouchCameraZoom : Component
{
    public float Zoom = 60f;

    public float MinZoom = 20f;

    public float MaxZoom = 80f;

    /// <summary>Degrees of field of view per pixel of change in the distance between the two fingers.</summary>
    public float PinchSensitivity = 0.1f;

    /// <summary>Degrees of field of view per step of the wheel.</summary>
    public float WheelSensitivity = 4f;

    /// <summary>The camera to drive; null means the camera on this object.</summary>
    public Camera? TargetCamera;

    [NonSerialized]
    private bool _warnedNoCamera;

    protected internal override void OnEnable() => Apply();

    protected internal override void LateUpdate()
    {
        var change = (-Input.ScrollDelta * WheelSensitivity) + PinchChange();
        if (change != 0f)
        {
            Zoom = Math.Clamp(Zoom + change, MathF.Min(MinZoom, MaxZoom), MathF.Max(MinZoom, MaxZoom));
        }
        Apply();
    }

    /// <summary>Fingers moving apart shrink the field of view (zoom in); pinching together widens it.</summary>
    private float PinchChange()
    {
        if (Input.TouchCount < 2)
        {
            return 0f;
        }
        var first = Input.GetTouch(0);
        var second = Input.GetTouch(1);
        var now = (first.Position - second.Position).Length();
        var before = (first.Position - first.DeltaPosition - (second.Position - second.DeltaPosition)).Length();
        return (before - now) * PinchSensitivity;
    }

    private void Apply()
    {
        var camera = EngineObject.Alive(TargetCamera) ? TargetCamera : GetComponent<Camera>();
        if (camera is null)
        {
            if (!_warnedNoCamera)
            {
                _warnedNoCamera = true;
                Log.Warning($"TouchCameraZoom on '{Name}' has no camera to zoom.");
            }
            return;
        }
        camera.FieldOfView = Zoom;
    }
}
