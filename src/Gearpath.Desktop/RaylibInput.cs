using System.Numerics;
using Gearpath.Platform.Input;
using Raylib_cs;

namespace Gearpath.Desktop;

/// <summary>
/// The window's mouse and keyboard as the engine's input: pointer y flipped to a bottom-left origin. Mouse
/// buttons follow the X server's ordered button events where there are any, so a quick click is never lost.
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private static readonly IReadOnlyList<(Key Key, KeyboardKey Raylib)> Keys = BuildKeyTable();

    /// <summary>raylib's names of the engine's buttons: primary, secondary, middle.</summary>
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly X11RawButtons? _buttonEvents = X11RawButtons.Open();
    private readonly List<(int Button, bool Pressed)> _events = [];
    private readonly ButtonFrames[] _buttons = [new(), new(), new()];

    public void Sample(InputSample sample)
    {
        var mouse = Raylib.GetMousePosition();
        // Pixel row r from the top is row height - 1 - r from the bottom.
        sample.PointerPosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - 1 - mouse.Y);
        SampleButtons(sample);
        sample.Wheel = Raylib.GetMouseWheelMove();
        sample.KeysHeld.Clear();
        for (var i = 0; i < Keys.Count; i++)
        {
            if (Raylib.IsKeyDown(Keys[i].Raylib))
            {
                sample.KeysHeld.Add(Keys[i].Key);
            }
        }
        sample.Touches = null;
    }

    public void Dispose() => _buttonEvents?.Dispose();

    private void SampleButtons(InputSample sample)
    {
        _events.Clear();
        _buttonEvents?.Drain(_events);
        // The events are the whole display's: a press counts only while the pointer is over the window, as
        // a press elsewhere never reaches it. A release always counts, as the window keeps the pointer while held.
        var overWindow = Raylib.IsCursorOnScreen();
        foreach (var (button, pressed) in _events)
        {
            // X numbers the buttons left 1, middle 2, right 3.
            var index = button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (index >= 0 && (overWindow || !pressed))
            {
                _buttons[index].Add(pressed);
            }
        }
        for (var i = 0; i < Buttons.Length; i++)
        {
            sample.ButtonsHeld[i] = _buttons[i].Next(Raylib.IsMouseButtonDown(Buttons[i]));
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape),
            (Key.Space, KeyboardKey.Space),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
        };
        for (var i = 0; i < 26; i++)
        {
            table.Add((Key.A + i, KeyboardKey.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            table.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        }
        for (var i = 0; i < 12; i++)
        {
            table.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        return [.. table];
    }
}
