using System.Numerics;

namespace Gearpath.Platform.Input;

/// <summary>Input for headless runs: tests set the pointer, buttons, keys and touches before stepping frames.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _keys = [];
    private readonly bool[] _buttons = new bool[3];
    private float _wheel;

    public Vector2 PointerPosition { get; set; }

    /// <summary>Touches to report next frame instead of the mouse-as-touch; cleared after one frame.</summary>
    public List<Touch>? NextTouches { get; set; }

    public void MoveTo(Vector2 position) => PointerPosition = position;

    public void Press(int button = 0) => _buttons[button] = true;

    public void Release(int button = 0) => _buttons[button] = false;

    public void KeyDown(Key key) => _keys.Add(key);

    public void KeyUp(Key key) => _keys.Remove(key);

    public void Scroll(float amount) => _wheel += amount;

    public void Sample(InputSample sample)
    {
        sample.PointerPosition = PointerPosition;
        Array.Copy(_buttons, sample.ButtonsHeld, _buttons.Length);
        sample.Wheel = _wheel;
        _wheel = 0f;
        sample.KeysHeld.Clear();
        sample.KeysHeld.UnionWith(_keys);
        sample.Touches = NextTouches;
        NextTouches = null;
    }
}
