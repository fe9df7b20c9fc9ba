using System.Numerics;

namespace Gearpath.Platform.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen in this frame; positions are pixels from the bottom-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

public enum Key
{
    None,
    Escape,
    Space,
    Enter,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift,
    LeftControl,
}

/// <summary>What an input backend reports for one frame: the raw pointer, buttons, wheel, keys and touches.</summary>
public sealed class InputSample
{
    public Vector2 PointerPosition { get; set; }

    /// <summary>Buttons held now: 0 primary, 1 secondary, 2 middle.</summary>
    public bool[] ButtonsHeld { get; } = new bool[3];

    public float Wheel { get; set; }

    public HashSet<Key> KeysHeld { get; } = [];

    /// <summary>
    /// Explicit touches (a touch screen or a scripted pinch). When null, the primary button held counts as one
    /// touch at the pointer, so one-finger behaviour works with a mouse.
    /// </summary>
    public List<Touch>? Touches { get; set; }
}

/// <summary>A source of input samples: the window on the desktop, a script in tests.</summary>
public interface IInputSource
{
    void Sample(InputSample sample);
}

/// <summary>
/// The input the game reads in a frame: pointer position, button transitions, the named axes
/// "Mouse X"/"Mouse Y" (pointer movement this frame, in pixels times <see cref="AxisSensitivity"/>) and
/// "Mouse ScrollWheel", touches and keys.
/// </summary>
public sealed class InputState
{
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string ScrollWheel = "Mouse ScrollWheel";

    private readonly InputSample _sample = new();
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _wasHeld = new bool[3];
    private readonly HashSet<Key> _keys = [];
    private readonly HashSet<Key> _previousKeys = [];
    // Held while input was off: hidden until released, so closing an ad is not a fresh press in the game.
    private readonly bool[] _heldWhileOff = new bool[3];
    private readonly HashSet<Key> _keysHeldWhileOff = [];
    private readonly List<Touch> _touches = [];
    private bool _hasPointer;
    private bool _mouseTouchActive;

    /// <summary>Scale from pixels of pointer movement to the "Mouse X"/"Mouse Y" axes, as the common engines default it.</summary>
    public float AxisSensitivity { get; set; } = 0.1f;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public float ScrollDelta { get; private set; }

    public int TouchCount => _touches.Count;

    /// <summary>Off while something outside the scene (a shown ad) owns the screen: the game then sees no input.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The pointer as the backend sampled it, also while input is off: an ad overlay's own buttons read it.</summary>
    public Vector2 RawPointerPosition => _sample.PointerPosition;

    /// <summary>Whether the primary button is held as sampled, also while input is off.</summary>
    public bool RawPrimaryHeld => _sample.ButtonsHeld[0];

    public bool GetMouseButton(int button) => IsValid(button) && _held[button];

    public bool GetMouseButtonDown(int button) => IsValid(button) && _held[button] && !_wasHeld[button];

    public bool GetMouseButtonUp(int button) => IsValid(button) && !_held[button] && _wasHeld[button];

    public bool GetKey(Key key) => _keys.Contains(key);

    public bool GetKeyDown(Key key) => _keys.Contains(key) && !_previousKeys.Contains(key);

    public bool GetKeyUp(Key key) => !_keys.Contains(key) && _previousKeys.Contains(key);

    public Touch GetTouch(int index) => _touches[index];

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>A named axis; unknown names read 0.</summary>
    public float GetAxis(string name) => name switch
    {
        MouseX => MouseDelta.X * AxisSensitivity,
        MouseY => MouseDelta.Y * AxisSensitivity,
        ScrollWheel => ScrollDelta,
        _ => 0f,
    };

    /// <summary>Takes this frame's sample from the source and derives transitions, movement and touches.</summary>
    internal void Update(IInputSource? source)
    {
        Array.Copy(_held, _wasHeld, _held.Length);
        _previousKeys.Clear();
        _previousKeys.UnionWith(_keys);
        _sample.Wheel = 0f;
        _sample.Touches = null;
        source?.Sample(_sample);

        var position = _sample.PointerPosition;
        MouseDelta = _hasPointer && Enabled ? position - MousePosition : Vector2.Zero;
        MousePosition = position;
        _hasPointer = true;
        ScrollDelta = Enabled ? _sample.Wheel : 0f;
        _keys.Clear();
        for (var i = 0; i < _held.Length; i++)
        {
            var down = _sample.ButtonsHeld[i];
            _heldWhileOff[i] = down && (_heldWhileOff[i] || !Enabled);
            _held[i] = Enabled && down && !_heldWhileOff[i];
        }
        if (Enabled)
        {
            _keysHeldWhileOff.IntersectWith(_sample.KeysHeld);
            _keys.UnionWith(_sample.KeysHeld);
            _keys.ExceptWith(_keysHeldWhileOff);
        }
        else
        {
            _keysHeldWhileOff.UnionWith(_sample.KeysHeld);
        }
        UpdateTouches();
    }

    private void UpdateTouches()
    {
        _touches.Clear();
        if (!Enabled)
        {
            _mouseTouchActive = false;
            return;
        }
        if (_sample.Touches is { } explicitTouches)
        {
            _touches.AddRange(explicitTouches);
            return;
        }
        if (_held[0])
        {
            var phase = !_mouseTouchActive ? TouchPhase.Began : MouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(0, MousePosition, _mouseTouchActive ? MouseDelta : Vector2.Zero, phase));
            _mouseTouchActive = true;
        }
        else if (_mouseTouchActive)
        {
            _touches.Add(new Touch(0, MousePosition, MouseDelta, TouchPhase.Ended));
            _mouseTouchActive = false;
        }
    }

    private static bool IsValid(int button) => button is >= 0 and < 3;
}
