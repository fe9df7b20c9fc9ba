using Gearpath.Platform.Core;
using Gearpath.Platform.Input;

namespace Gearpath.Game.Mechanics.Actors;

/// <summary>Horizontal and vertical movement of one finger in a frame.</summary>
public delegate void MouseMoved(float xMovement, float yMovement);

/// <summary>The level's touch input source: turns one moving finger into <see cref="MouseMoved"/> events.</summary>
public sealed class InputManager : Component
{
    public static InputManager? insta;

    public static event MouseMoved? MouseMoved;

    [NonSerialized] public int lastTouchCount;
    [NonSerialized] public bool isDown;
    [NonSerialized] private float _xMovement;
    [NonSerialized] private float _yMovement;

    protected override void Start() => insta = this;

    protected override void Update() => InvokeActionOnInput();

    public void OnMouseMoved(float xmovement, float ymovement) => MouseMoved?.Invoke(xmovement, ymovement);

    /// <summary>
    /// The frame step: a moving finger raises the event once in the touch walk and once more in the single-finger
    /// check, so one moving finger raises it twice a frame with the same values.
    /// </summary>
    public void InvokeActionOnInput()
    {
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase == TouchPhase.Moved && Input.TouchCount <= 1)
            {
                ReadAxes();
                OnMouseMoved(_xMovement, _yMovement);
            }
        }
        if (Input.TouchCount == 1 && Input.TouchCount >= lastTouchCount && Input.GetTouch(0).Phase == TouchPhase.Moved)
        {
            lastTouchCount = Input.TouchCount;
            ReadAxes();
            OnMouseMoved(_xMovement, _yMovement);
        }
    }

    private void ReadAxes()
    {
        _xMovement = Input.GetAxis(InputState.MouseX);
        _yMovement = Input.GetAxis(InputState.MouseY);
    }
}
