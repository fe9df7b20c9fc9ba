/*
 * Swings the camera with finger drags and lets the swing fade out. Start subscribes Rotate to the
 * static InputManager.MouseMoved event, and Rotate only adds to two running totals. Update shrinks
 * those totals once a frame and adds what remains to rot, which it writes out as Euler angles.
 */
using System.Numerics;
using Gearpath.Game.Flow;
using Gearpath.Platform.Core;

namespace Gearpath.Game.Mechanics.Actors;

/// <summary>The level camera's drag orbit: one-finger drags swing the view in pitch and yaw, coasting to a stop.</summary>
public sealed class CameraController : Component
{
    public const float MinPitch = -5f;
    public const float MaxPitch = 15f;
    public const string ReversedPitchScene = "Puzzle_5";

    public static CameraController? Instance;

    [NonSerialized] private float _lerpRate;
    [NonSerialized] private float _xRotation;
    [NonSerialized] private float _yYRotation;
    [NonSerialized] public Vector3 rot;
    [NonSerialized] public bool Is_Move;
    [NonSerialized] public bool Is_Slow;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Is_Move = true;
        _lerpRate = 0.35f;
        InputManager.MouseMoved += Rotate;
    }

    /// <summary>
    /// The event is static, so without this it would go on calling a destroyed camera.
    /// </summary>
    protected override void OnDestroy() => InputManager.MouseMoved -= Rotate;

    protected override void Update()
    {
        if (!Is_Move)
        {
            return;
        }
        var t = Math.Clamp(_lerpRate, 0f, 1f);
        // The totals keep 0.65 of their value per frame, before use: a movement of 10 turns the
        // yaw by 6.5, then by 4.225.
        _xRotation += (0f - _xRotation) * t;
        _yYRotation += (0f - _yYRotation) * t;
        var level = LevelManager.insta;
        // Checked after the fading, so movement gathered while the view is locked still dies away.
        if (level != null && (level.isMovable || level.isClickedOnGui))
        {
            return;
        }
        var vertical = Scenes.ActiveSceneName == ReversedPitchScene ? _yYRotation : -_yYRotation;
        rot.X = Math.Clamp(rot.X + vertical, MinPitch, MaxPitch);
        rot.Y += _xRotation;
        Transform.EulerAngles = rot;
    }

    /// <summary>The handler of the input source's movement event: gathers the movement for the orbit.</summary>
    public void Rotate(float xMovement, float yMovement)
    {
        _xRotation += xMovement;
        _yYRotation += yMovement;
    }
}
